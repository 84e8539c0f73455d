/*
 * Exercises the static PlayerPrefs store against real files in the data directory of a headless
 * host. A typical test sets values, calls Save, drops the in-memory state with Restart and reads
 * again, so the answers come from disk. Tests that look at the file itself first call Flush or
 * Application.Quit, because a returned Save does not yet mean a finished write. Others plant
 * damaged, foreign or locked files beside the store and check what is kept, set aside or logged.
 * The store and the Debug log are static, so whatever a test changes there outlives its instance.
 */
using Plumbrook.Platform;

namespace Plumbrook.Tests.Engine;

public class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each case gets its
    /// own host. The exact counts of .tmp and .corrupt- files below depend on starting without
    /// leftovers.
    /// </summary>
    readonly HeadlessHost host = new();
    string file => Path.Combine(host.dataDir, PlayerPrefs.FileName);

    public void Dispose() => host.Dispose();

    /// <summary>Forgets what is in memory, the way a restart does.</summary>
    static void Restart() => PlayerPrefs.Reset();

    [Fact]
    public void Values_keep_their_kind_across_save_and_load()
    {
        PlayerPrefs.SetInt("count", 3);
        PlayerPrefs.SetFloat("ratio", 0.1f);
        // A float without a fraction is the hard case: if only its digits were stored, 2 would
        // come back as an integer.
        PlayerPrefs.SetFloat("whole", 2f);
        PlayerPrefs.SetString("email", "a@b.c");
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.Save();
        Restart();

        Assert.Equal(3, PlayerPrefs.GetInt("count"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("ratio"));
        Assert.Equal(2f, PlayerPrefs.GetFloat("whole"));
        Assert.Equal(0, PlayerPrefs.GetInt("whole", 0)); // a float is not read back as an integer
        // The kinds are kept apart in this direction too: count holds the integer 3, so reading it
        // as a float gives the fallback -1, not 3.
        Assert.Equal(-1f, PlayerPrefs.GetFloat("count", -1f));
        Assert.Equal("a@b.c", PlayerPrefs.GetString("email"));
        Assert.True(PlayerPrefs.HasKey("empty"));
        Assert.False(PlayerPrefs.HasKey("missing"));
        Assert.Equal("fallback", PlayerPrefs.GetString("missing", "fallback"));
    }

    [Fact]
    public void A_save_writes_only_when_the_store_differs_from_its_file()
    {
        PlayerPrefs.SetInt("count", 3);
        PlayerPrefs.SetString("email", "a@b.c");
        PlayerPrefs.Save();
        PlayerPrefs.Flush();
        // Swapping the contents behind the store's back turns the file into a detector: a write
        // would replace the marker, so finding it intact after the next save proves that nothing
        // was written.
        const string untouched = "{\"marker\":{\"int\":1}}";
        File.WriteAllText(file, untouched);

        PlayerPrefs.SetInt("count", 3);
        PlayerPrefs.SetString("email", "a@b.c");
        PlayerPrefs.Save();
        PlayerPrefs.Flush();
        Assert.Equal(untouched, File.ReadAllText(file));

        PlayerPrefs.SetFloat("count", 3f); // the same number as another kind is a change
        PlayerPrefs.Save();
        PlayerPrefs.Flush();
        Assert.NotEqual(untouched, File.ReadAllText(file));

        // No value has changed since the last save, yet a missing file also counts as a
        // difference. Both values surviving the restart shows that the file was written again.
        File.Delete(file);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(3f, PlayerPrefs.GetFloat("count"));
        Assert.Equal("a@b.c", PlayerPrefs.GetString("email"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        PlayerPrefs.SetInt("kept", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("lost", 1);
        // At this point lost exists in memory alone, so the reset must discard it rather than save
        // it on the way.
        Restart();
        Assert.True(PlayerPrefs.HasKey("kept"));
        Assert.False(PlayerPrefs.HasKey("lost"));
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_a_crashed_save_leaves_the_old_store()
    {
        PlayerPrefs.SetString("name", "first");
        PlayerPrefs.Save();
        // A save that died while writing leaves only its temporary file behind.
        File.WriteAllText(file + ".tmp", "{\"name\": {\"str");
        Restart();
        Assert.Equal("first", PlayerPrefs.GetString("name"));

        PlayerPrefs.SetString("name", "second");
        PlayerPrefs.Save();
        PlayerPrefs.Flush();
        // The planted file is the single match: the second save neither touched that name nor left
        // a temporary file of its own.
        Assert.Equal(new[] { file + ".tmp" }, Directory.GetFiles(host.dataDir, "*.tmp"));
        Restart();
        Assert.Equal("second", PlayerPrefs.GetString("name"));
    }

    /// <summary>
    /// No row holds a readable entry. They cover text that is not JSON, roots that are not objects,
    /// entries without a kind, unknown kinds, and values that are null or do not fit their kind.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"a\": {\"int\": \"text\"}}")]
    [InlineData("{\"a\": {\"colour\": 1}}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Currency\":{\"float\":null}}")]
    [InlineData("{\"Email\":{\"string\":null}}")]
    [InlineData("{\"a\": 3}")]
    [InlineData("{\"a\": {}}")]
    [InlineData("{\"a\": {\"int\": 1.5}}")]
    [InlineData("7")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(file, content);
        var errors = new List<string>();
        Debug.writeToConsole = false;
        Debug.lineLogged += Collect;
        try
        {
            Restart();
            // The file is read on first access, not by Restart, so this call has to happen while
            // Collect is still subscribed.
            Assert.False(PlayerPrefs.HasKey("a"));
        }
        finally
        {
            Debug.lineLogged -= Collect;
            Debug.writeToConsole = true;
        }
        var aside = Directory.GetFiles(host.dataDir, PlayerPrefs.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(errors, e => e.Contains("could not be read"));

        // Setting the bad file aside must leave a working store, so a value has to survive a full
        // save and reload under the normal name.
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));

        void Collect(Debug.Level level, string text)
        {
            if (level == Debug.Level.Error) errors.Add(text);
        }
    }

    [Fact]
    public async Task A_save_succeeds_while_another_process_holds_a_temporary_file_open_and_saves_race_safely()
    {
        // Another process in the middle of its own save holds its temporary file without sharing.
        using var other = new FileStream(file + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None);
        // The stream above stays open with FileShare.None until the method ends, so a save that
        // insisted on that same temporary name could not open it.
        PlayerPrefs.SetString("name", "kept");
        // Four tasks with 25 calls each make 100 saves competing over one changed value. An
        // exception in any of them surfaces at the await.
        var savers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 25; i++) PlayerPrefs.Save();
        })).ToArray();
        await Task.WhenAll(savers);
        Restart();
        Assert.Equal("kept", PlayerPrefs.GetString("name"));
        Assert.Single(Directory.GetFiles(host.dataDir, "*.tmp"));
    }

    [Fact]
    public void The_store_is_readable_by_its_owner_only()
    {
        // File.GetUnixFileMode is not supported on Windows, so there is nothing to compare there.
        if (OperatingSystem.IsWindows()) return;
        PlayerPrefs.SetString("Email", "a@b.c");
        PlayerPrefs.Save();
        PlayerPrefs.Flush();
        // The comparison is exact: mode 600 passes, while a single group or other bit, as in 640,
        // fails.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void Entries_that_cannot_be_read_are_dropped_and_logged_and_every_other_entry_stays()
    {
        // Three of the seven entries are readable, among them Ratio, whose number is in quotes.
        // The other four fail for different reasons: 1e20 is beyond the int range, Empty has no
        // kind, Both has two, and Currency is null.
        const string original = """
            {
              "WelcomeBonus_HasClaimed": {"int": 1},
              "Huge": {"int": 1e20},
              "Email": {"string": "a@b.c"},
              "Empty": {},
              "Ratio": {"float": "0.5"},
              "Both": {"int": 1, "string": "x"},
              "Currency": {"float": null}
            }
            """;
        File.WriteAllText(file, original);
        var errors = Errors(() =>
        {
            Restart();
            PlayerPrefs.HasKey("Email"); // the first access reads the file
        });

        Assert.Equal((1, "a@b.c", 0.5f), (PlayerPrefs.GetInt("WelcomeBonus_HasClaimed"), PlayerPrefs.GetString("Email"), PlayerPrefs.GetFloat("Ratio")));
        Assert.All(new[] { "Huge", "Empty", "Both", "Currency" }, key => Assert.False(PlayerPrefs.HasKey(key), key));
        var line = Assert.Single(errors);
        Assert.Contains("4 entries could not be read", line);
        Assert.Contains("\"Huge\": {\"int\": 1e20}", line);
        Assert.Contains("\"Empty\": {}", line);
        var aside = Assert.Single(Directory.GetFiles(host.dataDir, PlayerPrefs.FileName + ".corrupt-*"));
        // The copy set aside is the whole original text, good entries included, so the dropped
        // values can still be recovered by hand.
        Assert.Equal(original, File.ReadAllText(aside));

        // The readable entries are the store's file again at once: the next start reads them without a word.
        Assert.Empty(Errors(() =>
        {
            Restart();
            Assert.Equal(1, PlayerPrefs.GetInt("WelcomeBonus_HasClaimed"));
        }));
        Assert.Single(Directory.GetFiles(host.dataDir, PlayerPrefs.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_store_whose_file_is_a_folder_says_so_once_and_quitting_still_completes()
    {
        Directory.CreateDirectory(file);
        Restart();
        var errors = Errors(() =>
        {
            // The value changes in each round, so each save has something new to write and fails
            // on the folder. Five failures must still add up to one logged line.
            for (int i = 0; i < 5; i++)
            {
                PlayerPrefs.SetInt("count", i);
                PlayerPrefs.Save();
                PlayerPrefs.Flush();
            }
            Application.Quit();
        });

        Assert.Contains("could not be saved", Assert.Single(errors));
        // Failed saves do not cost the running app its values: the last one set, 4, is still
        // answered from memory.
        Assert.Equal(4, PlayerPrefs.GetInt("count"));
    }

    [Fact]
    public void A_save_handed_over_is_on_disk_once_quit_returns()
    {
        PlayerPrefs.SetString("Email", "before-quit@example.com");
        PlayerPrefs.Save();
        // There is no Flush here on purpose: Quit itself has to wait for the pending write.
        // Reading the file directly keeps the in-memory value from hiding a lost one.
        Application.Quit();
        Assert.Contains("before-quit@example.com", File.ReadAllText(file));
    }

    /// <summary>The error lines logged while <paramref name="action"/> runs, kept off the console.</summary>
    static List<string> Errors(Action action)
    {
        var errors = new List<string>();
        Debug.writeToConsole = false;
        Debug.lineLogged += Collect;
        try { action(); }
        finally
        {
            // Both settings are static, so they are restored even when the action throws;
            // otherwise later tests would run with a silent console and a stale collector.
            Debug.lineLogged -= Collect;
            Debug.writeToConsole = true;
        }
        return errors;

        void Collect(Debug.Level level, string text)
        {
            // The lock keeps the list intact when lines are logged from more than one thread.
            if (level == Debug.Level.Error) lock (errors) errors.Add(text);
        }
    }
}
