/// <summary>Fades the dim in and scales a dialog's card up from slightly smaller whenever the dialog shows.</summary>
public class DialogAppear : Behaviour
{
    const float StartScale = 0.92f;

    public RectTransform? card;
    Image? dim;
    /// <summary>
    /// A negative appearedAt means no animation is running, and Update then returns at once.
    /// </summary>
    float dimAlpha, appearedAt = -1;

    protected internal override void Awake()
    {
        dim = GetComponent<Image>();
        // Read before the first Apply, which overwrites the image's alpha; this is the full value
        // the fade ends on.
        if (dim != null) dimAlpha = dim.color.a;
    }

    protected internal override void OnEnable()
    {
        appearedAt = Time.time;
        // Puts the dialog in its starting state right away, so it doesn't flash at full size
        // before the first Update.
        Apply(0);
    }

    protected internal override void Update()
    {
        if (appearedAt < 0) return;
        float t = (Time.time - appearedAt) / Theme.DialogAppearSeconds;
        if (t >= 1)
        {
            appearedAt = -1;
            Apply(1);
            return;
        }
        Apply(t);
    }

    void Apply(float t)
    {
        // Fast at first, then slowing: t = 0.5 gives 0.75, so the scale is already 0.98.
        float eased = 1 - (1 - t) * (1 - t);
        if (card != null)
        {
            float s = StartScale + (1 - StartScale) * eased;
            card.localScale = new Vector3(s, s, 1);
        }
        if (dim != null)
        {
            var c = dim.color;
            c.a = dimAlpha * eased;
            dim.color = c;
        }
    }
}
