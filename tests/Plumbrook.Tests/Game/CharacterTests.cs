/*
 * Checks the player's stored choice of character, the model shown for it and the walk between
 * patrol points. The choice lives in PlayerPrefs and a static event announces its changes, so each
 * test has its own headless host and event subscription, both released in Dispose. Characters are
 * put together while inactive and then switched on, because their components read their fields,
 * the stored choice and the tagged scene objects on waking. Game time advances only when a test
 * steps the host, which makes walks and pauses measurable.
 */
namespace Plumbrook.Tests.Game;

public class CharacterTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<ActorType> changes = new();
    /// <summary>
    /// Kept so that Dispose takes off the same handler the constructor added; the event is static
    /// and would go on calling it in later tests.
    /// </summary>
    readonly Action<ActorType> onChange;

    public CharacterTests()
    {
        Debug.writeToConsole = false;
        onChange = changes.Add;
        _Player.onActorTypeChanged += onChange;
    }

    public void Dispose()
    {
        _Player.onActorTypeChanged -= onChange;
        host.Dispose();
    }

    [Fact]
    public void The_choice_is_stored_and_announced_once_per_change()
    {
        Assert.Equal(ActorType.NotSelected, _Player.actorType);

        _Player.actorType = ActorType.Female;
        // Setting the value it already has must raise no second event, so the list below holds a
        // single entry.
        _Player.actorType = ActorType.Female;

        Assert.Equal(2, PlayerPrefs.GetInt("pb_character_actor_type"));
        Assert.Equal([ActorType.Female], changes);
        // Writes the store to disk, so that the file can be read on the next line.
        PlayerPrefs.Flush();
        Assert.Contains("pb_character_actor_type", File.ReadAllText(Path.Combine(host.dataDir, PlayerPrefs.FileName)));

        PlayerPrefs.SetInt("pb_character_actor_type", 1); // read afresh on every access
        Assert.Equal(ActorType.Male, _Player.actorType);
    }

    /// <summary>
    /// Carries an Animator because the actor is expected to expose the one on its copy of the
    /// model.
    /// </summary>
    static GameObject Model(string name)
    {
        var model = new GameObject(name);
        model.AddComponent<Animator>();
        return model;
    }

    /// <summary>A character as the room lays it out: fields set before it wakes.</summary>
    static CharacterActor Character(GameObject male, GameObject female)
    {
        var character = new GameObject("Character");
        // On an active object AddComponent wakes the component at once, before the two models
        // could be assigned; here waking waits for SetActive(true).
        character.SetActive(false);
        var actor = character.AddComponent<CharacterActor>();
        actor.prototypeCharacterM = male;
        actor.prototypeCharacterF = female;
        character.SetActive(true);
        return actor;
    }

    /// <summary>
    /// Besides the two real choices, a stored number outside them (7) shows the female model, and
    /// no choice shows none.
    /// </summary>
    [Theory]
    [InlineData(ActorType.Male, "Male")]
    [InlineData(ActorType.Female, "Female")]
    [InlineData((ActorType)7, "Female")]
    [InlineData(ActorType.NotSelected, null)]
    public void The_stored_choice_picks_the_model_shown_at_the_spawn_point(ActorType stored, string? model)
    {
        var spawn = new GameObject("Spawn") { tag = "SpawnPoint" };
        spawn.transform.position = new Vector3(1, 0, 2);
        // Written to the store directly, past the property, and before the character wakes and
        // reads it.
        PlayerPrefs.SetInt("pb_character_actor_type", (int)stored);
        var actor = Character(Model("Male"), Model("Female"));

        if (model == null)
        {
            Assert.Null(actor.actor);
            Assert.Equal(0, actor.transform.childCount);
            return;
        }
        // The suffix shows that a copy of the prototype was made; the animator has to be the
        // copy's, not the prototype's.
        Assert.Equal(model + "(Clone)", actor.actor!.name);
        Assert.Same(actor.transform, actor.actor.transform.parent);
        Assert.Same(actor.actor.GetComponent<Animator>(), actor.animator);
        Assert.Equal(new Vector3(1, 0, 2), actor.transform.position);
    }

    [Fact]
    public void Without_a_spawn_point_the_character_stands_at_the_origin_and_a_new_choice_swaps_the_model()
    {
        _Player.actorType = ActorType.Male;
        var character = new GameObject("Character");
        // Starts away from the origin, so that standing at zero afterwards proves it was moved
        // there.
        character.transform.position = new Vector3(5, 0, 5);
        character.SetActive(false);
        var actor = character.AddComponent<CharacterActor>();
        actor.prototypeCharacterM = Model("Male");
        actor.prototypeCharacterF = Model("Female");
        character.SetActive(true);
        var first = actor.actor!;
        Assert.Equal(Vector3.Zero, character.transform.position);

        _Player.actorType = ActorType.Female;
        // Destroying an object takes effect only as the frame ends, so the old model is checked
        // after a step.
        host.Step();

        Assert.True(first.destroyed);
        Assert.Equal("Female(Clone)", actor.actor!.name);
    }

    /// <summary>A floor, three patrol points and a walking character with its agent and patrol.</summary>
    static CharacterAI Patrol(params Vector3[] points)
    {
        // The order matters: the floor gets its size before it is switched on, and the floor and
        // points exist before the character wakes. It takes any number of points, none included.
        var floor = new GameObject("Floor");
        floor.SetActive(false);
        floor.AddComponent<NavMeshSurface>().size = new Vector2(8, 8);
        floor.SetActive(true);
        foreach (var at in points) new GameObject("Point") { tag = "PatrolPoint" }.transform.position = at;
        var character = new GameObject("Character") { tag = "Character" };
        character.SetActive(false);
        character.AddComponent<NavMeshAgent>().speed = 2f;
        var ai = character.AddComponent<CharacterAI>();
        character.SetActive(true);
        return ai;
    }

    [Fact]
    public void The_character_visits_the_patrol_points_in_a_cycle_and_pauses_half_a_second_to_two_at_each()
    {
        // A fixed seed gives the same pauses in each run.
        Random.InitState(42);
        var points = new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(0, 0, 2) };
        var ai = Patrol(points);
        var agent = ai.agent!;
        Assert.True(agent.autoBraking);

        var visits = new List<int>();
        var pauses = new List<float>();
        // Negative means no arrival yet, so the first departure records no pause: 7 visits give 6
        // pauses.
        float arrivedAt = -1;
        // NaN equals nothing, so the first destination counts as new whatever it is.
        var lastDestination = new Vector3(float.NaN);
        bool wasMoving = false;
        // The limit of 60 seconds of game time ends the loop if the character gets stuck; the list
        // of visits then comes out short and fails.
        while (visits.Count < 7 && Time.time < 60)
        {
            host.Step();
            if (agent.destination != lastDestination)
            {
                lastDestination = agent.destination;
                // A destination that is no patrol point is recorded as -1, which breaks the
                // expected cycle.
                visits.Add(Array.IndexOf(points, agent.destination));
                if (arrivedAt >= 0) pauses.Add(Time.time - arrivedAt);
            }
            // Changing from moving to standing marks the arrival, which has to be within half a
            // unit of the point.
            if (wasMoving && !ai.isMoving)
            {
                arrivedAt = Time.time;
                Assert.True(Vector3.Distance(agent.transform.position, lastDestination) < 0.5f);
            }
            wasMoving = ai.isMoving;
        }

        Assert.Equal([0, 1, 2, 0, 1, 2, 0], visits);
        Assert.Equal(6, pauses.Count);
        // A departure is seen only after a whole step, so the longest pause may appear up to one
        // frame longer.
        Assert.All(pauses, pause => Assert.InRange(pause, 0.5f, 2f + host.frameTime));
        Assert.True(pauses.Max() - pauses.Min() > 0.2f, "pauses are drawn at random");
    }

    [Fact]
    public void A_character_switched_off_during_its_pause_walks_on_once_switched_on_again()
    {
        var points = new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0) };
        var ai = Patrol(points);
        while (!ai.isMoving && Time.time < 1) host.Step();
        Assert.True(ai.isMoving);
        while (ai.isMoving && Time.time < 10) host.Step();
        Assert.False(ai.isMoving);
        // During the pause the destination is still the point just reached, so a different one
        // later proves that the walk went on.
        var pausedAt = ai.agent!.destination;

        ai.gameObject.SetActive(false);
        // Longer than the longest pause of two seconds: a pause that ended with the switching off
        // and never began again would leave the character standing.
        host.StepSeconds(3);
        ai.gameObject.SetActive(true);
        host.StepSeconds(1); // the pause is over, the next point two seconds' walk away

        Assert.True(ai.isMoving);
        Assert.NotEqual(pausedAt, ai.agent.destination);
    }

    [Fact]
    public void Without_patrol_points_the_character_stands_still()
    {
        var ai = Patrol();
        var start = ai.transform.position;
        // Three seconds outlast the longest pause, so a walk that merely began late would show.
        host.StepSeconds(3);
        Assert.False(ai.isMoving);
        Assert.Equal(start, ai.transform.position);
    }

    [Fact]
    public void The_model_walks_while_the_agent_moves_faster_than_a_tenth_of_a_unit_per_second()
    {
        PlayerPrefs.SetInt("pb_character_actor_type", 1);
        var ai = Patrol(new Vector3(3, 0, 0));
        var character = ai.gameObject;
        // Switched off again so that the actor gets its models before it wakes, on the same object
        // as the agent whose speed it watches.
        character.SetActive(false);
        var actor = character.AddComponent<CharacterActor>();
        actor.prototypeCharacterM = Model("Male");
        actor.prototypeCharacterF = Model("Female");
        character.SetActive(true);
        // Gives the agent a few frames to gather speed beyond the threshold.
        host.StepFrames(10);
        Assert.True(actor.animator!.GetBool("isWalking"));

        while (ai.isMoving && Time.time < 10) host.Step(); // half a unit from the only point: the pause begins
        host.StepSeconds(0.45f); // the agent has braked to a stop, and the shortest pause is not over
        // Checked first, so that the animation is judged with the agent truly at rest.
        Assert.Equal(Vector3.Zero, ai.agent!.velocity);
        Assert.False(actor.animator.GetBool("isWalking"));
    }
}
