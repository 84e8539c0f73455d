using static UiBuild;

/// <summary>
/// The speech balloon: an anchor in the room that follows the character, carrying a canvas of its own that
/// draws under the app's screens. Its panel is a white card with a tail pointing down at the character.
/// </summary>
public static class SpeechBalloonBuilder
{
    public const float Width = 620, Padding = 30, TailSize = 40;

    public static SpeechBalloon Build(Transform root)
    {
        var anchor = RoomParts.Group(root, "Speech Balloon", Vector3.Zero).gameObject;
        anchor.AddComponent<Animator>().animation = new BalloonPop();
        var balloon = anchor.AddComponent<SpeechBalloon>();
        balloon.charPrintDelay = 0.04f;
        balloon.offsetY = CharacterModels.BalloonHeight;

        var canvasObject = new GameObject("Balloon Canvas");
        canvasObject.transform.SetParent(anchor.transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = Theme.ReferenceResolution;
        canvas.sortingOrder = -1; // in the room: under every screen and dialog

        var panel = Pinned(canvas.rectTransform, BalloonPop.PanelName, Vector2.Zero, new Vector2(Width, 120));
        panel.pivot = new Vector2(0.5f, 1f);
        Fill(panel, Theme.Card, Theme.CardRadius);
        var tail = Pinned(panel, "Tail", new Vector2(0.5f, 1f), new Vector2(TailSize, TailSize * 0.75f));
        tail.pivot = new Vector2(0.5f, 0f);
        tail.gameObject.AddComponent<Image>().sprite = BalloonTail.Sprite;
        var typed = Label(Stretch(panel, "Text", Padding, Padding * 0.7f, Padding, Padding * 0.7f), "", Theme.BodySize, Theme.Ink,
            TextAnchor.MiddleCenter);
        var measure = Label(Stretch(panel, "Measure", Padding, Padding * 0.7f, Padding, Padding * 0.7f), "", Theme.BodySize,
            Color.clear, TextAnchor.MiddleCenter);
        var follower = panel.gameObject.AddComponent<BalloonFollower>();
        follower.balloon = balloon;
        follower.typed = typed;
        follower.measure = measure;
        follower.tail = tail;
        panel.localScale = Vector3.Zero; // hidden until the first message
        return balloon;
    }
}
