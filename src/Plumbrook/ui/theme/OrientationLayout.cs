/// <summary>
/// Places its rectangle one way in a portrait window and another in a landscape one, and switches on the
/// behaviours (layout groups, mostly) that only one of the two ways uses. Applied when it shows and whenever the
/// window turns from one shape to the other.
/// </summary>
public sealed class OrientationLayout : Behaviour
{
    public RectPlacement portrait, landscape;
    public Behaviour[] portraitOnly = Array.Empty<Behaviour>(), landscapeOnly = Array.Empty<Behaviour>();

    // Nothing is placed before the placements are given: a fresh component would squash its rectangle to nothing.
    public bool configured;
    bool placed, placedWide;

    /// <summary>Whether the window is wider than high, the shape the landscape placements are for.</summary>
    public static bool wide => Screen.width > Screen.height;

    /// <summary>Keeps the rectangle's place now as the portrait one and places it by the window's shape.</summary>
    public void Configure(RectPlacement landscapePlacement, Behaviour[]? portraitOnlyBehaviours = null,
        Behaviour[]? landscapeOnlyBehaviours = null)
    {
        if (portraitOnlyBehaviours != null) portraitOnly = portraitOnlyBehaviours;
        if (landscapeOnlyBehaviours != null) landscapeOnly = landscapeOnlyBehaviours;
        if (!configured) portrait = RectPlacement.Of((RectTransform)transform);
        landscape = landscapePlacement;
        configured = true;
        placed = false;
        if (isActiveAndEnabled) Apply();
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Apply();

    void Apply()
    {
        bool nowWide = wide;
        if (!configured || (placed && placedWide == nowWide)) return;
        (placed, placedWide) = (true, nowWide);
        (nowWide ? landscape : portrait).ApplyTo((RectTransform)transform);
        foreach (var behaviour in portraitOnly) behaviour.enabled = !nowWide;
        foreach (var behaviour in landscapeOnly) behaviour.enabled = nowWide;
    }
}
