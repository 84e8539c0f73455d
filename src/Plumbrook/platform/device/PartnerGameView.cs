using System.Numerics;
using Plumbrook.PartnerGames;

namespace Plumbrook.Platform;

/// <summary>
/// Shows a partner game's field whole in its rectangle, the scenery filling the rest, and turns a press on it into
/// the game's pointer action at that point of the field.
/// </summary>
internal sealed class PartnerGameView : Graphic, IPointerDownHandler
{
    readonly UiGamePainter painter = new();

    public MiniGame? game;

    /// <summary>A press not yet handed to the game, in field units.</summary>
    internal bool pressed;
    internal Vector2 pressedAt;

    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        pressedAt = ToField(eventData.position);
    }

    /// <summary>A screen point in the field's units.</summary>
    internal Vector2 ToField(Vector2 screenPoint)
    {
        var screen = rectTransform.screenRect;
        GameArea.Fit(screen.width, screen.height, out float scale, out float dx, out float dy);
        return (screenPoint - new Vector2(screen.x + dx, screen.y + dy)) / scale;
    }

    /// <summary>A point of the field on the screen.</summary>
    internal Vector2 ToScreen(Vector2 fieldPoint)
    {
        var screen = rectTransform.screenRect;
        GameArea.Fit(screen.width, screen.height, out float scale, out float dx, out float dy);
        return new Vector2(screen.x + dx, screen.y + dy) + fieldPoint * scale;
    }

    internal override void Paint(IUiPainter ui, in UIFrame frame, Rect clip)
    {
        if (game == null) return;
        var screen = frame.screenRect;
        var view = GameArea.Fit(screen.width, screen.height, out float scale, out float dx, out float dy);
        painter.Begin(ui);
        painter.SetTransform(scale, screen.x + dx, screen.y + dy);
        game.Draw(painter, view);
    }
}
