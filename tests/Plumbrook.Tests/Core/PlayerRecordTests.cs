/*
 * Checks how a player record maps its [Field] properties to PlayerPrefs entries: defaults, text
 * encodings, unreadable entries, null values and unsupported types. PlayerBase.Create fills a
 * record from the entries and Save writes them back, so most tests save one record and create
 * another to compare. PlayerPrefs.Reset drops the values held in memory, which makes the next read
 * go to the file. The nested record classes supply property types that DefaultPlayer alone would
 * not cover.
 */
using System.Globalization;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class PlayerRecordTests
{
    /// <summary>A game's own record with one persisted property of every supported kind, and one unsupported.</summary>
    public sealed class GamePlayer : PlayerBase
    {
        [Field("volume", 0.5f)] public float Volume { get; set; }
        [Field("level", 1)] public int Level { get; set; }
        /// <summary>
        /// Attribute arguments can't be DateTime values, so the default is given as text and
        /// parsed; the Z marks it as UTC.
        /// </summary>
        [Field("last_seen", "2024-01-01T00:00:00.0000000Z")] public DateTime LastSeen { get; set; }
        /// <summary>
        /// A collection can't be an attribute argument either, so the flag asks for a newly
        /// constructed value as the default.
        /// </summary>
        [Field("rewards", pUseDefaultConstructor: true)] public SimpleDict Rewards { get; set; } = new();
        [Field("installed", pUseDefaultConstructor: true)] public List<string> Installed { get; set; } = new();
        [Field("scores", pUseDefaultConstructor: true)] public List<int> Scores { get; set; } = new();
    }

    /// <summary>
    /// A class type that the preferences can't encode, used for the read side.
    /// </summary>
    public sealed class OddPlayer : PlayerBase
    {
        [Field("odd", pUseDefaultConstructor: true)] public System.Text.StringBuilder? Odd { get; set; }
    }

    /// <summary>
    /// Guid is a value type and so never null, which means Save can't pass over it as an absent
    /// value and has to try to write it.
    /// </summary>
    public sealed class OddValuePlayer : PlayerBase
    {
        [Field("guid", pUseDefaultConstructor: true)] public Guid Id { get; set; } = Guid.NewGuid();
    }

    [Fact]
    public void AFreshInstallHasTheDefaults()
    {
        using var kit = new KitHost();
        var player = PlayerBase.Create<GamePlayer>();
        Assert.Equal(("", "", "", "", false), (player.Uuid, player.Network, player.Channel, player.CurrencySymbol, player.GamePlayPaused));
        Assert.Equal("", player.Email);
        Assert.Equal(0m, player.Currency);
        Assert.Equal(0m, player.WelcomeBonus_Amount);
        Assert.False(player.HasToSAccepted || player.HasRatedApp || player.HasGrantedUsagePermission || player.WelcomeBonus_IsAvailable);
        Assert.Equal((0.5f, 1), (player.Volume, player.Level));
        // Converted to UTC before comparing, so the check doesn't depend on the time zone of the
        // machine.
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), player.LastSeen.ToUniversalTime());
        Assert.Empty(player.Rewards.dict);
        Assert.Empty(player.Installed);
        Assert.Empty(player.Scores);
    }

    [Fact]
    public void EveryEncodingSurvivesASaveAndALaterRun()
    {
        using var kit = new KitHost();
        var player = PlayerBase.Create<GamePlayer>();
        player.Uuid = "u-1";
        player.Email = "p@example.com";
        // Has 29 significant digits, more than a double can hold, so any detour through floating
        // point would show.
        player.Currency = 12.345678901234567890123456789m;
        player.HasToSAccepted = true;
        player.WelcomeBonus_IsAvailable = true;
        player.WelcomeBonus_Amount = 0.10m;
        player.Volume = 0.25f;
        player.Level = 7;
        player.LastSeen = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        player.Rewards["com.a.game"] = 120;
        player.Installed = new List<string> { "com.a.game", "com.b.game" };
        player.Scores = new List<int> { 3, -1, 40 };
        player.Save();

        PlayerPrefs.Reset(); // the next run reads the file again
        // The property WelcomeBonus_IsAvailable is stored under the key WelcomeBonus_HasClaimed,
        // not inverted: true becomes 1. The fallback -1 would mean that no entry was written.
        var next = PlayerPrefs.GetInt("WelcomeBonus_HasClaimed", -1);
        Assert.Equal(1, next);
        var again = PlayerPrefs.GetString("WelcomeBonus_Amount");
        // A decimal keeps its scale, so the stored text is 0.10 and not 0.1.
        Assert.Equal("0.10", again);

        var read = PlayerBase.Create<GamePlayer>();
        // Uuid has no persisted key, so it comes back empty although it was set before the save.
        Assert.Equal("", read.Uuid);
        Assert.Equal("p@example.com", read.Email);
        Assert.Equal(12.345678901234567890123456789m, read.Currency);
        Assert.True(read.HasToSAccepted);
        Assert.True(read.WelcomeBonus_IsAvailable);
        Assert.Equal(0.10m, read.WelcomeBonus_Amount);
        Assert.Equal((0.25f, 7), (read.Volume, read.Level));
        Assert.Equal(player.LastSeen, read.LastSeen);
        Assert.Equal(120, read.Rewards.GetInt("com.a.game"));
        Assert.Equal(new[] { "com.a.game", "com.b.game" }, read.Installed);
        Assert.Equal(new[] { 3, -1, 40 }, read.Scores);
    }

    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("fr-FR", "de-CH")]
    public void ADecimalWrittenUnderOneCultureReadsTheSameUnderAnother(string written, string read)
    {
        // With culture-dependent text, de-DE would write 1234,25, and en-US would take that comma
        // for a group separator and read 123425.
        using var kit = new KitHost();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(written);
        var player = PlayerBase.Create<DefaultPlayer>();
        player.Currency = 1234.25m;
        player.WelcomeBonus_Amount = 0.25m;
        player.Save();

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(read);
        var later = PlayerBase.Create<DefaultPlayer>();
        Assert.Equal(1234.25m, later.Currency);
        Assert.Equal(0.25m, later.WelcomeBonus_Amount);
    }

    /// <summary>
    /// The comma is refused both as decimal and as group separator: 0,25 must give neither 0.25 nor
    /// 25, and 1,234.5 must not become 1234.5. Each gives the default 0 and a log line with key and
    /// text.
    /// </summary>
    [Theory]
    [InlineData("Currency", "0,25")]
    [InlineData("Currency", "1,234.5")]
    [InlineData("Currency", "twelve")]
    public void AnUnreadableEntryGivesTheDefaultAndNamesKeyAndText(string key, string stored)
    {
        using var kit = new KitHost();
        PlayerPrefs.SetString(key, stored);
        var player = PlayerBase.Create<DefaultPlayer>();
        Assert.Equal(0m, player.Currency);
        Assert.Contains(kit.Lines(), l => l.StartsWith($"couldn't read preference {key}=`{stored}`: "));
    }

    [Fact]
    public void EmptyListsAndListsThatDoNotParse()
    {
        using var kit = new KitHost();
        var player = PlayerBase.Create<GamePlayer>();
        player.Save();
        // The fallback "?" tells an entry stored as empty text from a missing one.
        Assert.Equal("", PlayerPrefs.GetString("installed", "?"));
        Assert.Equal("", PlayerPrefs.GetString("scores", "?"));
        var read = PlayerBase.Create<GamePlayer>();
        Assert.Empty(read.Installed);
        Assert.Empty(read.Scores);
        // Empty text must read as no elements; taken as one empty number it would fail to parse
        // and be logged.
        Assert.DoesNotContain(kit.Lines(), l => l.StartsWith("couldn't read"));

        // One bad element discards the whole list: the result is empty, not 1 and 3.
        PlayerPrefs.SetString("scores", "1,x,3");
        // Any text is a valid string element, so the two outer commas yield empty strings and the
        // list has three entries.
        PlayerPrefs.SetString("installed", ",a,");
        read = PlayerBase.Create<GamePlayer>();
        Assert.Empty(read.Scores);
        Assert.Equal(new[] { "", "a", "" }, read.Installed);
        Assert.Contains(kit.Lines(), l => l.StartsWith("couldn't read preference scores=`1,x,3`: "));
    }

    [Fact]
    public void AnAbsentValueLeavesTheStoredEntry()
    {
        using var kit = new KitHost();
        var player = PlayerBase.Create<DefaultPlayer>();
        player.Email = "kept@example.com";
        player.Save();
        // Save passes over a null and leaves the old entry in place, while the currency set beside
        // it is still written. Assigning null therefore doesn't erase a stored value.
        player.Email = null;
        player.Currency = 3m;
        player.Save();
        var read = PlayerBase.Create<DefaultPlayer>();
        Assert.Equal("kept@example.com", read.Email);
        Assert.Equal(3m, read.Currency);
    }

    [Fact]
    public void AnUnsupportedTypeIsLoggedOnReadAndRaisesOnWriteWithoutFlushing()
    {
        using var kit = new KitHost();
        PlayerBase.Create<OddPlayer>();
        Assert.DoesNotContain(kit.Lines(), l => l.Contains("is not supported")); // no entry: the default, silently

        PlayerPrefs.SetString("odd", "text");
        var read = PlayerBase.Create<OddPlayer>();
        Assert.Contains("preference of type StringBuilder is not supported (`odd`)", kit.Lines());
        // The unsupported entry is logged and the property still gets its default-constructed
        // value.
        Assert.NotNull(read.Odd);

        var odd = PlayerBase.Create<OddValuePlayer>();
        // Gives the record a writable value too, so that a partial save would have something to
        // put in the file.
        odd.Currency = 9m;
        var error = Assert.Throws<NotSupportedException>(odd.Save);
        Assert.Contains("cannot be set", error.Message);
        Assert.EndsWith("Guid", error.Message);
        // The exception leaves Save before anything is flushed, so no preferences file exists.
        Assert.False(File.Exists(Path.Combine(kit.host.dataDir, PlayerPrefs.FileName)));
    }

    [Fact]
    public void PersistedPropertiesAreFoundOnceForTheRecordsOwnClass()
    {
        using var kit = new KitHost();
        var player = new GamePlayer();
        var keys = player.CachedFieldMetaData.Select(m => m.field.Key).ToList();
        // Six keys from GamePlayer and seven from the base class; both sides are sorted, so the
        // order of discovery doesn't matter.
        Assert.Equal(new[]
        {
            "volume", "level", "last_seen", "rewards", "installed", "scores",
            "Email", "Currency", "HasToSAccepted", "HasRatedApp", "HasGrantedUsagePermission",
            "WelcomeBonus_HasClaimed", "WelcomeBonus_Amount",
        }.Order(), keys.Order());
        Assert.Same(player.CachedFieldMetaData, player.CachedFieldMetaData);
        // The list is shared between instances of one class, so it must not be changed through any
        // single record.
        Assert.Same(player.CachedFieldMetaData, new GamePlayer().CachedFieldMetaData);
        // DefaultPlayer has just the seven base keys, which shows that the cache is kept apart for
        // each class.
        Assert.Equal(7, new DefaultPlayer().CachedFieldMetaData.Count);
    }
}
