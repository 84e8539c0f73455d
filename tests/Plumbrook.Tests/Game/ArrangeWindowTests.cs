using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Game;

/// <summary>Arranging in a real window: a piece dragged with the pointer stands at its new place after a restart.</summary>
public class ArrangeWindowTests
{
    [WindowFact(NeedsXdotool = true)]
    public void A_table_dragged_across_the_room_is_drawn_at_its_new_place_after_a_restart()
    {
        var (press, release, oldTop, newTop) = PlanTheDrag();
        var dir = Path.Combine(Path.GetTempPath(), "plumbrook-arrange-" + Guid.NewGuid().ToString("N"));
        try
        {
            var fresh = Shot(Path.Combine(dir, "fresh"), Path.Combine(dir, "fresh.png"));

            var data = Path.Combine(dir, "data");
            using (var app = AppProcess.Start(["--scene", "arrange-room", "--data-dir", data], Display.Name))
            {
                app.WaitForLine("startup: first frame");
                Thread.Sleep(1500); // arranging opens in the scene's first frames
                Drag(press, release);
                Thread.Sleep(500);
                app.Signal("TERM");
                Assert.Equal(143, app.WaitForExit());
            }
            var after = Shot(data, Path.Combine(dir, "after.png"));

            // The book on the table looks as it did, only elsewhere; where it lay the rug shows, where it went the floor is covered.
            double moved = Difference(fresh, oldTop, after, newTop), left = Difference(fresh, oldTop, after, oldTop),
                arrived = Difference(fresh, newTop, after, newTop);
            Assert.True(moved < 0.06 && left > 0.15 && arrived > 0.15,
                $"the book differs from before by {moved:F3} at its new place; the old place changed by {left:F3}, the new one by {arrived:F3}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Where to press and let go to move the coffee table from the rug to free floor, and where its top is drawn before and after.</summary>
    static (Vector2 press, Vector2 release, Rect oldTop, Rect newTop) PlanTheDrag()
    {
        SafeAreaCanvas.ResetStatics();
        using var host = new HeadlessHost();
        host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        ScreenBrowser.RegisterAll();
        SceneManager.LoadScene(ScreenBrowser.Resolve("arrange-room"));
        host.StepFrames(5);
        var arranger = EngineObject.FindObjectsOfType<RoomArranger>().Single();
        var view = arranger.view!;
        Vector2 ScreenPoint(Vector3 world)
        {
            var p = view.WorldToScreenPoint(world);
            return new Vector2(p.X, view.pixelHeight - p.Y);
        }
        var table = arranger.layout!.pieces.Single(p => p.unlockable.name == "Coffee Table");
        Vector3 Top(Bounds box) => box.center with { Y = box.max.Y };
        var home = table.placement.position;
        var before = Top(table.BoxAt(table.placement));
        var press = ScreenPoint(before);
        var release = ScreenPoint(before + new Vector3(-0.7f, 0, 2.2f));
        Assert.True(arranger.isArranging);
        Assert.True(arranger.PickUp(press));
        arranger.Drag(release);
        Assert.True(arranger.heldFits, "the planned spot is not free");
        arranger.PutDown();
        Assert.Equal(0, table.placement.turns);
        // The navy book on the table's top, which neither the floor nor the rug has.
        Vector3 Book(Vector3 tableAt) => tableAt + new Vector3(0.22f, 0.44f, -0.04f);
        Rect Around(Vector2 p) => new(p.X - 5, p.Y - 2, 10, 4);
        return (press, release, Around(ScreenPoint(Book(home))), Around(ScreenPoint(Book(table.placement.position))));
    }

    static Texture2D Shot(string data, string png)
    {
        var run = AppProcess.Run(["--scene", "arrange-room", "--data-dir", data, "--frames", "30", "--screenshot", png], Display.Name);
        Assert.True(run.ExitCode == 0, run.Errors);
        var shot = new Texture2D(1, 1);
        shot.LoadImage(File.ReadAllBytes(png));
        return shot;
    }

    /// <summary>The mean difference per channel between two areas of the same size.</summary>
    static double Difference(Texture2D a, Rect areaA, Texture2D b, Rect areaB)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < (int)areaA.height; y++)
            for (int x = 0; x < (int)areaA.width; x++)
            {
                var p = a.GetPixel((int)areaA.x + x, (int)areaA.y + y);
                var q = b.GetPixel((int)areaB.x + x, (int)areaB.y + y);
                sum += (MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b)) / 3;
                n++;
            }
        return sum / n;
    }

    /// <summary>Presses, moves in small steps and lets go, as a hand on a mouse does.</summary>
    static void Drag(Vector2 from, Vector2 to)
    {
        var args = new List<string> { "search", "--sync", "--onlyvisible", "--name", "^Plumbrook$",
            "mousemove", "--window", "%1", XdoTool.X(from), XdoTool.Y(from), "sleep", "0.3", "mousedown", "1", "sleep", "0.3" };
        for (int i = 1; i <= 10; i++)
        {
            var p = Vector2.Lerp(from, to, i / 10f);
            args.AddRange(["mousemove", "--window", "%1", XdoTool.X(p), XdoTool.Y(p), "sleep", "0.1"]);
        }
        args.AddRange(["sleep", "0.3", "mouseup", "1"]);
        XdoTool.Run(args);
    }
}
