/*
 * Runs the program as a separate process on the room scene, has it save a screenshot, and judges
 * that image by counting pixels close to known colours. The process writes its data and the
 * picture into one temporary folder, which is read after the run and deleted when the test ends.
 */
using Plumbrook.Tests.Support;
using Raylib_cs;

namespace Plumbrook.Tests.World;

/// <summary>The room alone, as the screen browser opens it, in a real window.</summary>
public class RoomWindowTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps runs apart, so preferences left by another run cannot affect the unlock
    /// check.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-room-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is made during the run, not here, so it may be missing if the process failed
        // early.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [WindowFact]
    public void The_room_shows_its_floor_walls_every_piece_the_character_and_the_balloon_and_records_no_unlock()
    {
        Assert.True(Display.Name != null, "no display: Xvfb could not be started");
        var shot = Path.Combine(dataDir, "room.png");
        var run = AppProcess.Run(["--scene", "room", "--frames", "300", "--screenshot", shot, "--data-dir", dataDir], Display.Name);
        Assert.True(run.ExitCode == 0, run.Errors);

        // Loads the picture into ordinary memory, which needs no window in this process; the
        // finally block releases it.
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var counts = new Dictionary<string, int>();
            (string name, (int, int, int) rgb)[] looks =
            {
                ("paper background", (244, 239, 231)), ("lit floor", (211, 160, 108)), ("sofa teal", (31, 122, 109)),
                ("coral fabric", (228, 87, 46)), ("balloon white", (255, 255, 255)), ("daylight", (207, 233, 247)),
            };
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    foreach (var (name, (r, g, b)) in looks)
                        if (Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 60)
                            counts[name] = counts.GetValueOrDefault(name) + 1;
                }
            // Every second pixel is read in both directions, giving 270 × 480 = 129600 samples;
            // the background needs over 32400 and the floor over 6480.
            int total = image.Width * image.Height / 4;
            Assert.True(counts.GetValueOrDefault("paper background") > total / 4, Report(counts));
            Assert.True(counts.GetValueOrDefault("lit floor") > total / 20, Report(counts));
            foreach (var (name, _) in looks) Assert.True(counts.GetValueOrDefault(name) > 40, $"no {name}: {Report(counts)}");
            // The room sits in the middle band: the top and bottom rows are bare background.
            Assert.Equal(new Raylib_cs.Color(244, 239, 231, 255), Raylib.GetImageColor(image, 270, 20));
            Assert.Equal(new Raylib_cs.Color(244, 239, 231, 255), Raylib.GetImageColor(image, 270, 940));
        }
        finally { Raylib.UnloadImage(image); }

        // No preferences file at all also passes, since then nothing was recorded.
        var prefs = Path.Combine(dataDir, "prefs.json");
        Assert.True(!File.Exists(prefs) || !File.ReadAllText(prefs).Contains("pb_progression_unlocked_"), "the sample unlocked a piece");
    }

    /// <summary>
    /// Lists only colours that were seen at least once; one with no matching pixel is left out.
    /// </summary>
    static string Report(Dictionary<string, int> counts) => string.Join(", ", counts.Select(kv => $"{kv.Key} {kv.Value}"));
}
