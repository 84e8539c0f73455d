/// <summary>Walks the character from patrol point to patrol point in a cycle, pausing briefly at each.</summary>
public class CharacterAI : Behaviour
{
    public const string PatrolPointTag = "PatrolPoint";
    const float ArrivedWithin = 0.5f, ShortestPause = 0.5f, LongestPause = 2f;

    public List<Transform> patrolPoints = new();
    public NavMeshAgent? agent;
    public int destPoint;
    public bool isMoving;

    // When the pause at a point ends; a timer instead of a routine, so pausing allocates nothing each time.
    float walkOnAt = float.PositiveInfinity;

    protected internal override void Awake()
    {
        patrolPoints = new List<Transform>();
        foreach (var point in GameObject.FindGameObjectsWithTag(PatrolPointTag)) patrolPoints.Add(point.transform);
        agent = GetComponent<NavMeshAgent>();
        if (agent != null) agent.autoBraking = true;
    }

    protected internal override void Start() => GotoNextPoint();

    protected internal override void Update()
    {
        if (agent == null) return;
        agent.nextPosition = transform.position;
        if (Time.time >= walkOnAt)
        {
            walkOnAt = float.PositiveInfinity;
            GotoNextPoint();
        }
        else if (!agent.pathPending && agent.remainingDistance < ArrivedWithin && isMoving)
        {
            isMoving = false; // at once, so the pause starts only once
            walkOnAt = Time.time + Random.Range(ShortestPause, LongestPause);
        }
    }

    void GotoNextPoint()
    {
        if (patrolPoints.Count == 0 || agent == null) return;
        isMoving = true;
        agent.SetDestination(patrolPoints[destPoint].position);
        destPoint = (destPoint + 1) % patrolPoints.Count;
    }
}
