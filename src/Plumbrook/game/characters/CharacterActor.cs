/// <summary>Shows the model of the chosen character at the spawn point and tells its animation when it walks.</summary>
public class CharacterActor : Behaviour
{
    public const string SpawnPointTag = "SpawnPoint";
    const float WalkingSpeed = 0.1f;

    public GameObject? actor;
    public Animator? animator;
    public CharacterAI? ai;
    public GameObject? prototypeCharacterM;
    public GameObject? prototypeCharacterF;

    protected internal override void Awake()
    {
        ShowModel(_Player.actorType);
        ai = GetComponent<CharacterAI>();
    }

    protected internal override void OnEnable() => _Player.onActorTypeChanged += ShowModel;

    protected internal override void OnDisable() => _Player.onActorTypeChanged -= ShowModel;

    protected internal override void Update()
    {
        if (ai == null || animator == null || ai.agent == null) return;
        animator.SetBool("isWalking", ai.agent.velocity.Length() > WalkingSpeed);
    }

    /// <summary>Replaces the model with the one for the type, at the spawn point; none for <see cref="ActorType.NotSelected"/>.</summary>
    public void ShowModel(ActorType type)
    {
        if (actor != null) Destroy(actor);
        actor = null;
        animator = null;
        if (type == ActorType.NotSelected) return;
        var prototype = type == ActorType.Male ? prototypeCharacterM : prototypeCharacterF;
        var spawn = GameObject.FindWithTag(SpawnPointTag);
        transform.position = spawn != null ? spawn.transform.position : Vector3.Zero;
        if (prototype == null) return;
        actor = Instantiate(prototype, transform);
        animator = actor.GetComponentInChildren<Animator>(includeInactive: true);
    }
}
