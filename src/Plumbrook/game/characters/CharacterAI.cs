using System.Collections;

/// <summary>Walks the character from patrol point to patrol point in a cycle, pausing briefly at each.</summary>
public class CharacterAI : Behaviour
{
    public const string PatrolPointTag = "PatrolPoint";
    const float ArrivedWithin = 0.5f, ShortestPause = 0.5f, LongestPause = 2f;

    public List<Transform> patrolPoints = new();
    public NavMeshAgent? agent;
    public int destPoint;
    public bool isMoving;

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
        if (!agent.pathPending && agent.remainingDistance < ArrivedWithin && isMoving) StartCoroutine(PauseThenGoOn());
    }

    IEnumerator PauseThenGoOn()
    {
        isMoving = false; // at once, so the pause starts only once
        yield return new WaitForSeconds(Random.Range(ShortestPause, LongestPause));
        GotoNextPoint();
    }

    void GotoNextPoint()
    {
        if (patrolPoints.Count == 0 || agent == null) return;
        isMoving = true;
        agent.SetDestination(patrolPoints[destPoint].position);
        destPoint = (destPoint + 1) % patrolPoints.Count;
    }
}
