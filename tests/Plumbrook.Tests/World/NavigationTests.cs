/*
 * Checks path finding and walking on a small floor centred on the origin, with frames stepped by
 * hand. Each test builds its floor, blocks and walker through the static helpers, then steps the
 * host once so the floor is built before a path is asked for. SetDestination only registers a
 * request; later steps find the path and move the walker, so the asserts depend on how many steps
 * came before them.
 */
namespace Plumbrook.Tests.World;

public class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host, and it exists before the first GameObject is made.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static void Floor(float width = 8, float depth = 8)
    {
        var floor = new GameObject("Floor");
        floor.SetActive(false); // set up like a scene object, before it wakes
        floor.AddComponent<NavMeshSurface>().size = new Vector2(width, depth);
        floor.SetActive(true);
    }

    static GameObject Obstacle(Vector3 at, Vector3 size)
    {
        var block = new GameObject("Block");
        // Position and size are set while the block is inactive, so it first becomes active with
        // its final footprint.
        block.SetActive(false);
        block.transform.position = at;
        block.AddComponent<NavMeshObstacle>().size = size;
        block.SetActive(true);
        return block;
    }

    static NavMeshAgent Agent(Vector3 at)
    {
        var walker = new GameObject("Walker");
        // The walker is active from the start, so it is put in place before the agent component is
        // added.
        walker.transform.position = at;
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.speed = 2;
        return agent;
    }

    /// <summary>
    /// Compares X and Z only, ignoring height, and strictly: with X running from -1 to 1, a point
    /// at X = 1 counts as outside, so touching an edge is allowed.
    /// </summary>
    static bool Inside(Bounds footprint, Vector3 p) =>
        p.X > footprint.min.X && p.X < footprint.max.X && p.Z > footprint.min.Z && p.Z < footprint.max.Z;

    [Fact]
    public void A_path_goes_around_a_footprint_and_the_walker_never_steps_into_it()
    {
        Floor();
        var block = Obstacle(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3)).GetComponent<NavMeshObstacle>()!;
        var agent = Agent(new Vector3(-3, 0, 0.2f));
        host.Step();
        // The straight line from (-3, 0.2) to (3, -0.3) passes X = 0 at Z = -0.05, well within the
        // block's -1.5 to 1.5, so only a detour can succeed.
        var target = new Vector3(3, 0, -0.3f);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(agent.transform.position, target, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.corners.Count > 2, "a straight line would cross the block");
        // Corners alone could all lie outside while a leg cuts through the block, so each leg is
        // sampled at about a hundred points.
        for (int i = 1; i < path.corners.Count; i++)
            for (float t = 0; t <= 1; t += 0.01f)
                Assert.False(Inside(block.worldBounds, Vector3.Lerp(path.corners[i - 1], path.corners[i], t)));

        agent.SetDestination(target);
        // Testing pathPending keeps the loop going before the first step, when no path has been
        // found yet; the 600-frame cap ends it if the walker never arrives.
        for (int frame = 0; frame < 600 && (agent.pathPending || agent.hasPath); frame++)
        {
            host.Step();
            Assert.False(Inside(block.worldBounds, agent.transform.position), $"inside the block at {agent.transform.position}");
        }
        Assert.True(Vector3.Distance(target, agent.transform.position) < 0.05f, $"ended at {agent.transform.position}");
        host.Step();
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    /// <summary>
    /// The text both names the case and selects the scene below; any text without its own switch
    /// arm gets the target beyond the floor.
    /// </summary>
    [Theory]
    [InlineData("inside a footprint", 1.0f)]   // the block's side is 0.75 away, and the walker keeps its radius off it
    [InlineData("walled in", 1.45f)]          // just outside the nearer wall (its face at 1.85, less the radius)
    [InlineData("off the floor", 6.25f)]      // the floor ends at 4, minus the walker's radius
    public void An_unreachable_destination_ends_with_the_walker_stopped_at_the_nearest_reachable_point(string where, float nearest)
    {
        Floor();
        Vector3 target = where switch
        {
            "inside a footprint" => new Vector3(2, 0, 0),
            "walled in" => new Vector3(3, 0, 3),
            _ => new Vector3(10, 0, 0),
        };
        if (where == "inside a footprint") Obstacle(new Vector3(2, 0.5f, 0), new Vector3(1.5f, 1, 1.5f));
        // The walls overlap near (2, 2) and run to the floor's edge at 4, so the room around (3,
        // 0, 3) is closed on every side.
        if (where == "walled in")
        {
            Obstacle(new Vector3(2, 0.5f, 3), new Vector3(0.3f, 1, 2)); // the corner room's two walls
            Obstacle(new Vector3(3, 0.5f, 2), new Vector3(2, 1, 0.3f));
        }
        var agent = Agent(new Vector3(-3, 0, -3));
        host.Step();

        agent.SetDestination(target);
        // Ample time: even the longest straight walk here, about 7.4 units, takes under 4 seconds
        // at speed 2.
        host.StepSeconds(10);

        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        Assert.False(agent.pathPending);
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(0, agent.remainingDistance);
        float distance = Vector3.Distance(agent.transform.position, target);
        Assert.True(Math.Abs(distance - nearest) < 0.15f, $"stopped {distance} from the destination, at {agent.transform.position}");
        var stoppedAt = agent.transform.position;
        host.StepSeconds(1);
        Assert.Equal(stoppedAt, agent.transform.position);
    }

    [Fact]
    public void Furniture_that_appears_is_walked_around_from_the_next_frame()
    {
        Floor();
        var block = Obstacle(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 4));
        // Switched off before the first step, so the first path is a straight line with just its
        // two end corners.
        block.SetActive(false);
        var agent = Agent(new Vector3(-3, 0, 0));
        host.Step();
        agent.SetDestination(new Vector3(3, 0, 0));
        host.Step();
        Assert.Equal(2, agent.pathCorners.Count);

        block.SetActive(true);
        host.Step(); // the floor rebuilds
        host.Step(); // the walker finds its way again

        Assert.True(agent.pathCorners.Count > 2);
        Assert.True(agent.pathCorners.All(c => !Inside(block.GetComponent<NavMeshObstacle>()!.worldBounds, c)));
    }

    [Fact]
    public void The_path_is_found_in_the_next_update_and_warping_drops_it()
    {
        Floor();
        var agent = Agent(new Vector3(-2, 0, 0));
        host.Step();

        agent.SetDestination(new Vector3(2, 0, 0));
        Assert.True(agent.pathPending);
        host.Step();
        Assert.False(agent.pathPending);
        // The walk is 4 units long and one step has already covered a little of it, hence just
        // under 4.
        Assert.True(agent.remainingDistance is > 3.5f and < 4f, $"{agent.remainingDistance}");
        Assert.True(agent.velocity.X > 0);

        Assert.True(agent.Warp(new Vector3(1, 0, 1)));
        Assert.Equal(new Vector3(1, 0, 1), agent.transform.position);
        Assert.False(agent.hasPath);
        // One more step shows that nothing left of the dropped path pulls the walker away from
        // where it was put.
        host.Step();
        Assert.Equal(new Vector3(1, 0, 1), agent.nextPosition);
    }
}
