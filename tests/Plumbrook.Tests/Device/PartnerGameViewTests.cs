/*
 * Plays every game on the partner shelf with its own autoplay and paints it through the game view,
 * to prove that a running game allocates no managed memory. Both loops call the same local Frame;
 * the first runs before the byte count is read, so one-time costs stay out of the measurement.
 */
using Plumbrook.PartnerGames;
using Plumbrook.Tests.UI;

namespace Plumbrook.Tests.Device;

/// <summary>The game page's field, drawn through the UI painter frame after frame.</summary>
public class PartnerGameViewTests
{
    public static TheoryData<string> Games => new(PartnerGameShelf.Games.Select(g => g.PackageName));

    [Theory, MemberData(nameof(Games))]
    public void Playing_and_drawing_a_game_allocates_nothing_once_it_runs(string packageName)
    {
        using var host = new HeadlessHost();
        var view = new GameObject("Game", typeof(RectTransform)).AddComponent<PartnerGameView>();
        var game = view.game = MiniGame.Create(PartnerGameShelf.Find(packageName)!, 1);
        var painter = new RecordingPainter { recording = false };
        var frame = new UIFrame(Vector2.Zero, new Vector2(1000, 1060), Vector2.One);
        void Frame()
        {
            game.Step(game.Autoplay());
            game.Step(game.Autoplay());
            view.Paint(painter, frame, new Rect(0, 0, 1000, 1060));
        }

        // Warm-up: the glyph atlases of the sizes drawn, the first calls' compilation.
        for (int i = 0; i < 600; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A game that stood still could pass the allocation check by doing nothing, so some score
        // must have been made.
        Assert.True(game.score > 0, "the game was played");
    }
}
