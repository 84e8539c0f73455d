using Plumbrook.Tests.Cashout;
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Game;

/// <summary>The scripted player plays the real app in its window from a fresh install, by taps, keys and typing.</summary>
public class AutoplayTests
{
    [WindowFact]
    public void The_scripted_player_plays_a_fresh_install_through_every_step_and_a_restart_returns_to_the_same_room()
    {
        // Kept beside the test binaries, so a CI run keeps the pictures of the last run.
        var folder = Path.Combine(AppContext.BaseDirectory, "autoplay");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);

        var run = AppProcess.Run(new[] { "--autoplay", folder }, Display.Name, timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        int steps = AutoplayScript.WholeLoop().Count;
        Assert.Contains($"all {steps} steps held", run.Output);
        var shots = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(steps, shots.Length);
        Assert.StartsWith("01-", shots[0]);
        // Both payouts of the run end on their receipt, alone over the dimmed cash-out and readable.
        foreach (var step in new[] { AutoplayScript.FirstReceiptStep, AutoplayScript.SecondReceiptStep })
            ReceiptPicture.AssertAlone(Path.Combine(folder, shots.Single(s => s![3..] == ReceiptPicture.Slug(step) + ".png")!));

        // The same data directory again, as a returning player: the room at once, with what the first run left.
        var data = Path.Combine(folder, "data");
        var before = File.ReadAllText(Path.Combine(data, "prefs.json"));
        var again = AppProcess.Run(new[] { "--frames", "240", "--data-dir", data }, Display.Name);
        Assert.True(again.ExitCode == 0, again.Errors);
        Assert.Contains("startup: room shown after", again.Output);
        Assert.DoesNotContain("startup: first onboarding dialog", again.Output);
        var after = File.ReadAllText(Path.Combine(data, "prefs.json"));
        foreach (var key in new[] { "pb_character_actor_type", "HasToSAccepted", "WelcomeBonus_HasClaimed" })
            Assert.Equal(Entry(before, key), Entry(after, key));
        // The room counts what the wallet booked as the balance moves; the second payout's dollar may still be
        // uncounted when the run ends. Either way the restart leaves every entry of the books counted once.
        Assert.Contains(Total(before) - Total(after), new[] { 0m, 1m });
        Assert.Equal(BooksTotal(data), Total(after));
    }

    [WindowFact]
    public void With_keys_only_the_scripted_player_gets_from_install_to_two_payouts_by_tab_enter_and_escape()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "autoplay-keys");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);

        var run = AppProcess.Run(new[] { "--autoplay", folder, "--keys-only" }, Display.Name, timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains($"all {AutoplayScript.WholeLoop().Count} steps held", run.Output);
        foreach (var step in new[] { AutoplayScript.FirstReceiptStep, AutoplayScript.SecondReceiptStep })
            Assert.Single(Directory.GetFiles(folder, $"*-{ReceiptPicture.Slug(step)}.png"));
    }

    static decimal Total(string prefs)
    {
        using var document = System.Text.Json.JsonDocument.Parse(prefs);
        var text = document.RootElement.GetProperty("pb_progression_total").GetProperty("string").GetString();
        return decimal.Parse(text!, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The sum of every entry in the embedded services' books: the one player's whole history.</summary>
    static decimal BooksTotal(string dataDir)
    {
        using var books = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataDir, "services.db")};Pooling=False");
        books.Open();
        using var sum = books.CreateCommand();
        sum.CommandText = "SELECT SUM(amount_micros) FROM entries";
        return Convert.ToInt64(sum.ExecuteScalar()) / 1_000_000m;
    }

    /// <summary>A key's stored value as the store writes it, or null when the key is absent.</summary>
    static string? Entry(string prefs, string key)
    {
        using var document = System.Text.Json.JsonDocument.Parse(prefs);
        return document.RootElement.TryGetProperty(key, out var value) ? value.GetRawText() : null;
    }

    [Fact]
    public void The_scripted_player_needs_the_window()
    {
        var run = AppProcess.Run(new[] { "--headless", "--autoplay", Path.Combine(Path.GetTempPath(), "plumbrook-autoplay-" + Guid.NewGuid().ToString("N")) });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--autoplay plays in the window", run.Errors);
    }

    // Each case: what the folder holds before the run, then whether the run may use it and what stays of it.
    public static TheoryData<string, string[], bool, string[]> Folders() => new()
    {
        { "absent", [], true, [AutoplayDataDirectory.Marker] },
        { "empty", [], true, [AutoplayDataDirectory.Marker] },
        { "an earlier scripted run", [AutoplayDataDirectory.Marker, "prefs.json", "services.db"], true, [AutoplayDataDirectory.Marker] },
        { "a player's own files", ["prefs.json", "notes.txt"], false, ["notes.txt", "prefs.json"] },
    };

    [Theory, MemberData(nameof(Folders))]
    public void The_scripted_player_starts_from_a_folder_it_made_and_never_touches_another(
        string before, string[] files, bool usable, string[] after)
    {
        var data = Path.Combine(Path.GetTempPath(), "plumbrook-autoplay-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (before != "absent") Directory.CreateDirectory(data);
            foreach (var file in files) File.WriteAllText(Path.Combine(data, file), "kept");

            var refusal = AutoplayDataDirectory.MakeFresh(data);

            Assert.Equal(usable, refusal == null);
            if (!usable) Assert.Equal(
                $"--autoplay starts from a fresh data directory, but {data} holds files that no scripted run made; " +
                "move them away or give --data-dir", refusal);
            Assert.Equal(after, Directory.GetFiles(data).Select(Path.GetFileName).Order().ToArray());
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Reading_the_command_line_deletes_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "plumbrook-autoplay-" + Guid.NewGuid().ToString("N"));
        var kept = Path.Combine(folder, "data", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, "a player's own preferences");
        try
        {
            Assert.True(AppOptions.Parse(["--autoplay", folder, "--help"]).help);
            Assert.Equal(Path.Combine(folder, "data"), AppOptions.Parse(["--autoplay", folder]).dataDir);
            Assert.Equal("a player's own preferences", File.ReadAllText(kept));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [WindowFact]
    public void A_run_whose_folder_holds_a_players_files_is_refused_in_one_line_and_leaves_them()
    {
        Assert.True(Display.Name != null, "no display: Xvfb could not be started");
        var folder = Path.Combine(Path.GetTempPath(), "plumbrook-autoplay-" + Guid.NewGuid().ToString("N"));
        var kept = Path.Combine(folder, "data", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, "a player's own preferences");
        try
        {
            var run = AppProcess.Run(new[] { "--autoplay", folder }, Display.Name);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("holds files that no scripted run made", Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal("a player's own preferences", File.ReadAllText(kept));
            Assert.DoesNotContain("startup: first frame", run.Output);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
