using Plumbrook.Platform;

namespace Plumbrook.Tests.Engine;

public class PlayerPrefsTests : IDisposable
{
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
        PlayerPrefs.SetFloat("whole", 2f);
        PlayerPrefs.SetString("email", "a@b.c");
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.Save();
        Restart();

        Assert.Equal(3, PlayerPrefs.GetInt("count"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("ratio"));
        Assert.Equal(2f, PlayerPrefs.GetFloat("whole"));
        Assert.Equal(0, PlayerPrefs.GetInt("whole", 0)); // a float is not read back as an integer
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
        const string untouched = "{\"marker\":{\"int\":1}}";
        File.WriteAllText(file, untouched);

        PlayerPrefs.SetInt("count", 3);
        PlayerPrefs.SetString("email", "a@b.c");
        PlayerPrefs.Save();
        Assert.Equal(untouched, File.ReadAllText(file));

        PlayerPrefs.SetFloat("count", 3f); // the same number as another kind is a change
        PlayerPrefs.Save();
        Assert.NotEqual(untouched, File.ReadAllText(file));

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
        Assert.Equal(new[] { file + ".tmp" }, Directory.GetFiles(host.dataDir, "*.tmp"));
        Restart();
        Assert.Equal("second", PlayerPrefs.GetString("name"));
    }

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
        PlayerPrefs.SetString("name", "kept");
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
        if (OperatingSystem.IsWindows()) return;
        PlayerPrefs.SetString("Email", "a@b.c");
        PlayerPrefs.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }
}
