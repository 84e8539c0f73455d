/// <summary>
/// Puts the balloon's panel over the character on the screen, its tail tip at the balloon's point in the room,
/// kept inside the screen's sides with the tail still pointing at the character. The panel takes the height
/// of the whole message when it arrives, so it does not grow while the message is typed.
/// </summary>
public class BalloonFollower : Behaviour
{
    const float SideMargin = 24;

    public SpeechBalloon? balloon;
    public Text? typed, measure;
    public RectTransform? tail;

    RectTransform? panel;
    Canvas? canvas;
    string? measured;

    protected internal override void Awake()
    {
        panel = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
    }

    protected internal override void LateUpdate()
    {
        if (balloon == null || panel == null || canvas == null || Camera.main is not { } view) return;
        FitMessage();
        float scale = canvas.scaleFactor;
        var point = view.WorldToScreenPoint(balloon.transform.position);
        var wanted = new Vector2(point.X / scale, (Screen.height - point.Y) / scale);
        float half = panel.sizeDelta.X / 2, width = Screen.width / scale;
        float x = Math.Clamp(wanted.X, half + SideMargin, MathF.Max(half + SideMargin, width - half - SideMargin));
        panel.anchoredPosition = new Vector2(x, wanted.Y - SpeechBalloonBuilder.TailSize * 0.75f);
        if (tail != null) tail.anchoredPosition = new Vector2(Math.Clamp(wanted.X - x, -half + 40, half - 40), 0);
    }

    void FitMessage()
    {
        if (measure == null || ReferenceEquals(measured, balloon!.textEntered)) return;
        measured = balloon.textEntered;
        measure.text = measured;
        float height = measure.preferredHeight + 2 * SpeechBalloonBuilder.Padding * 0.7f;
        panel!.sizeDelta = new Vector2(panel.sizeDelta.X, MathF.Max(height, 96));
    }
}
