/*
 * Builds the overlay hidden and fills the fields that ArrangeOverlay and ArrangeSurface work from.
 * Drags go from the surface straight to the arranger, while the buttons go through the overlay,
 * which wires them in its Start.
 */
using static UiBuild;

/// <summary>Builds the arranging overlay: a surface over the room that takes the drags, and a bar with the hint and the buttons.</summary>
public static class ArrangeOverlayBuilder
{
    const float BarHeight = 300;

    public static ArrangeOverlay Build(Transform parent, RoomArranger? arranger)
    {
        var root = Stretch(parent, "Arrange");
        var overlay = root.gameObject.AddComponent<ArrangeOverlay>();
        overlay.arranger = arranger;
        Surface(root, arranger);
        Bar(root, overlay);
        // GameScreen takes this object's active state as the sign that arranging is on, so it must
        // start inactive. Showing it later runs OnEnable with the arranger already set, which is
        // when the overlay subscribes to OnPutDown.
        root.gameObject.SetActive(false);
        return overlay;
    }

    static void Surface(RectTransform root, RoomArranger? arranger)
    {
        var surface = Stretch(root, "Surface");
        // Nothing is drawn, but the fill gives presses a target.
        Fill(surface, Color.clear, blocksTaps: true);
        surface.gameObject.AddComponent<ArrangeSurface>().arranger = arranger;
    }

    static void Bar(RectTransform root, ArrangeOverlay overlay)
    {
        var card = Stretch(BottomBar(root, "Arrange Bar", BarHeight), "Card", Theme.Gap, 0, Theme.Gap, Theme.Gap);
        Fill(card, Theme.Card, Theme.CardRadius, blocksTaps: true);
        overlay.hint = Label(Stretch(card, "Hint", Theme.Margin, 20, Theme.Margin, 0).Top(72), ArrangeOverlay.Hint, Theme.BodySize,
            Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var buttons = Stretch(card, "Buttons", 16, 100, 16, 16);
        Row(buttons, 16);
        overlay.turnButton = SecondaryButton(buttons, "↻ Turn");
        overlay.resetButton = SecondaryButton(buttons, "Reset layout");
        overlay.doneButton = PrimaryButton(buttons, "Done");
    }
}
