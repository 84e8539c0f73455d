namespace Plumbrook.Platform;

/// <summary>
/// Moves its object over the navigation mesh to a destination, around footprints, turning to face where it
/// walks. The path is found in the agent's next update after <see cref="SetDestination"/> (until then
/// <see cref="pathPending"/> is true), and found again when the floor is rebuilt.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    const float ArrivalTolerance = 0.01f;

    NavMeshPath path = new();
    Vector3 simulatedPosition, destinationValue;
    int corner, pathVersion;
    float currentSpeed;
    bool placed;

    /// <summary>Top speed in world units per second.</summary>
    public float speed = 3.5f;

    /// <summary>How fast it speeds up and slows down, in world units per second squared.</summary>
    public float acceleration = 8f;

    /// <summary>How fast it turns, in degrees per second.</summary>
    public float angularSpeed = 360f;

    /// <summary>Slow down so as to stop at the destination instead of running through it.</summary>
    public bool autoBraking = true;

    public bool updatePosition = true, updateRotation = true;

    public bool pathPending { get; private set; }

    public bool hasPath => path.cornerList.Count > 0 && !pathPending;

    public NavMeshPathStatus pathStatus => path.status;

    public Vector3 destination => destinationValue;

    public Vector3 velocity { get; private set; }

    public bool isStopped { get; set; }

    /// <summary>What is left of the path, along its corners; 0 without a path.</summary>
    public float remainingDistance { get; private set; }

    /// <summary>Where the agent is in its own simulation; writing it moves the agent there.</summary>
    public Vector3 nextPosition
    {
        get => simulatedPosition;
        set
        {
            simulatedPosition = value;
            placed = true;
        }
    }

    public IReadOnlyList<Vector3> pathCorners => path.cornerList;

    public bool SetDestination(Vector3 target)
    {
        destinationValue = target;
        pathPending = true;
        isStopped = false;
        return NavMesh.grid != null;
    }

    /// <summary>Puts the agent at the position at once and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        simulatedPosition = position;
        placed = true;
        ResetPath();
        if (updatePosition) transform.position = position;
        return NavMesh.IsWalkable(position);
    }

    public void ResetPath()
    {
        path.ClearCorners();
        pathPending = false;
        remainingDistance = 0;
        velocity = Vector3.Zero;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        path = new NavMeshPath();
        placed = false;
    }

    protected internal override void OnEnable()
    {
        if (!placed) simulatedPosition = transform.position;
        placed = true;
    }

    protected internal override void Update()
    {
        if (pathPending || (path.cornerList.Count > 0 && pathVersion != NavMesh.version)) FindPath();
        float dt = Time.deltaTime;
        var before = simulatedPosition;
        if (path.cornerList.Count > 0 && !isStopped && dt > 0) Walk(dt);
        velocity = dt > 0 ? (simulatedPosition - before) / dt : Vector3.Zero;
        remainingDistance = Remaining();
        if (updatePosition) transform.position = simulatedPosition;
        if (updateRotation && velocity.LengthSquared() > 1e-4f) Turn(dt);
    }

    void FindPath()
    {
        pathPending = false;
        pathVersion = NavMesh.version;
        NavMesh.CalculatePath(simulatedPosition, destinationValue, path);
        corner = 1;
        remainingDistance = Remaining();
    }

    void Walk(float dt)
    {
        float remaining = Remaining();
        float wanted = speed;
        // Braking distance at this deceleration is v² / 2a, so the speed for what is left is √(2 a d).
        if (autoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2 * acceleration * remaining) + 0.05f);
        currentSpeed = currentSpeed < wanted ? MathF.Min(wanted, currentSpeed + acceleration * dt) : wanted;
        float step = currentSpeed * dt;
        while (step > 0 && corner < path.cornerList.Count)
        {
            var target = path.cornerList[corner];
            var toTarget = target - simulatedPosition;
            float distance = toTarget.Length();
            if (distance <= step)
            {
                simulatedPosition = target;
                step -= distance;
                corner++;
            }
            else
            {
                simulatedPosition += toTarget / distance * step;
                step = 0;
            }
        }
        if (corner >= path.cornerList.Count || Remaining() <= ArrivalTolerance) Arrive();
    }

    void Arrive()
    {
        path.cornerList.Clear(); // the status stays, so a partial path can be told apart afterwards
        currentSpeed = 0;
    }

    float Remaining()
    {
        if (path.cornerList.Count == 0 || corner >= path.cornerList.Count) return 0;
        float sum = Vector3.Distance(simulatedPosition, path.cornerList[corner]);
        for (int i = corner + 1; i < path.cornerList.Count; i++) sum += Vector3.Distance(path.cornerList[i - 1], path.cornerList[i]);
        return sum;
    }

    void Turn(float dt)
    {
        var facing = new Vector3(velocity.X, 0, velocity.Z);
        if (facing.LengthSquared() < 1e-6f) return;
        var wanted = Orientation.LookRotation(facing);
        var current = transform.rotation;
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, wanted)), 0f, 1f)) * 180f / MathF.PI;
        float t = angle <= 1e-3f ? 1f : MathF.Min(1f, angularSpeed * dt / angle);
        transform.rotation = Quaternion.Slerp(current, wanted, t);
    }
}
