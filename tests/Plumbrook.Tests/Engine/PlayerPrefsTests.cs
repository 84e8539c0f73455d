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
        Assert.False(File.Exists(file + ".tmp"));
        Restart();
        Assert.Equal("second", PlayerPrefs.GetString("name"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"a\": {\"int\": \"text\"}}")]
    [InlineData("{\"a\": {\"colour\": 1}}")]
    [InlineData("[1, 2]")]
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
}
