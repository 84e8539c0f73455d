using System.Diagnostics;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Bench;

/// <summary>
/// The house game with 50 pieces: the cost of the unlock check on a fixed step (with half the pieces unlocked,
/// with all but the last, and with a dialog open), and the game screen's frame (diamond counter, the bar towards
/// the next piece, the buttons), updated and drawn to a painter that draws nothing, when nothing changes.
/// </summary>
public sealed class GameBench : IBench
{
    const int Pieces = 50, Checks = 200_000, Frames = 2000;

    public string Name => "game";

    public bool Run()
    {
        using var host = new HeadlessHost(focused: false);
        host.SetScreenSize(1080, 1920);
        GameManager.ForgetProcessState();
        DialogBase.ForgetProcessState();
        var game = Controller(out var pieces);
        _ = new GameObject("EventSystem", typeof(EventSystem));
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var screen = GameScreenBuilder.Build(canvas.transform);
        var dialog = GameDialogs.Make(UiBuild.Panel(canvas.transform, "Dialog", Theme.Paper).gameObject, null);

        // Diamonds below every cost, so the check finds its piece and unlocks nothing.
        GameManager.SpentDiamonds = 0;
        Unlock(pieces, Pieces / 2);
        var (halfUs, halfBytes) = MeasureCheck(game);
        Unlock(pieces, Pieces - 1);
        var (lastUs, lastBytes) = MeasureCheck(game);
        dialog.Show();
        var (dialogUs, _) = MeasureCheck(game);
        dialog.Close();

        var painter = new UiBench.NullPainter();
        Action frame = () =>
        {
            host.Step();
            CanvasTraversal.Draw(painter);
        };
        // The first frames lay out the screen and shape its texts once.
        for (int i = 0; i < 120; i++) frame();
        var (frameMs, frameBytes) = MeasureFrames(frame);

        Console.WriteLine($"unlock check, {Pieces} pieces, half unlocked: {halfUs:F3} µs, {halfBytes} bytes per check");
        Console.WriteLine($"unlock check, all but the last unlocked: {lastUs:F3} µs, {lastBytes} bytes per check");
        Console.WriteLine($"unlock check with a dialog open: {dialogUs:F4} µs");
        Console.WriteLine($"game screen frame ({screen.name}, nothing changing), update, layout and draw traversal: {frameMs:F4} ms, {frameBytes} bytes per frame");
        bool met = lastUs <= 5 && halfBytes == 0 && lastBytes == 0 && frameBytes == 0;
        Console.WriteLine(met ? "targets met: ≤ 5 µs per check and 0 bytes per check and per frame" : "TARGETS MISSED");
        return met;
    }

    static GameManager Controller(out List<Unlockable> pieces)
    {
        pieces = new List<Unlockable>();
        var picture = new Texture2D(8, 8);
        var sprite = Sprite.Create(picture, new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f));
        for (int i = 0; i < Pieces; i++)
            pieces.Add(new Unlockable { id = i, diamondCost = 1000 * (i + 1), name = "Piece " + i, sprite = sprite });
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var game = go.AddComponent<GameManager>();
        game.unlockables = pieces;
        go.SetActive(true);
        return game;
    }

    static void Unlock(List<Unlockable> pieces, int count)
    {
        for (int i = 0; i < count; i++) PlayerPrefs.SetInt(Unlockable.PrefsUnlockedIds + pieces[i].id, 1);
    }

    static (double microseconds, long bytes) MeasureCheck(GameManager game)
    {
        for (int i = 0; i < 1000; i++) game.CheckForNewUnlock();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Checks; i++) game.CheckForNewUnlock();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (clock.Elapsed.TotalMilliseconds * 1000 / Checks, bytes / Checks);
    }

    static (double ms, long bytes) MeasureFrames(Action frame)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (clock.Elapsed.TotalMilliseconds / Frames, bytes / Frames);
    }
}
