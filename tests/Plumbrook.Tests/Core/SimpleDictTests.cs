/*
 * Checks SimpleDict, an ordered map that keeps its values as text, writes them in a loose brace
 * form and converts them on reading. ToJson and FromJson are tested as a pair, then FromJson alone
 * on untidy input, then the typed getters. The form has no quoting or escaping, so commas, colons
 * and braces inside a value do not survive it.
 */
using System.Globalization;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class SimpleDictTests
{
    [Fact]
    public void TextFormRoundTripKeepsOrderAndGivesTexts()
    {
        var map = new SimpleDict { ["com.b.game"] = 250, ["com.a.game"] = 40 };
        // Overwriting keeps the key's place, so com.b.game is still written first.
        map["com.b.game"] = 300;
        Assert.Equal("{com.b.game: 300,com.a.game: 40}", map.ToJson());
        Assert.Equal(map.ToJson(), map.ToString());

        var read = SimpleDict.FromJson(map.ToJson());
        Assert.Equal(new[] { "com.b.game", "com.a.game" }, read.dict.Keys);
        Assert.Equal("300", read["com.b.game"]);
        Assert.Equal(300, read.GetInt("com.b.game"));
        Assert.Equal(40L, read.GetLong("com.a.game"));
    }

    /// <summary>
    /// The text is split at commas, and a piece without a colon, such as junk, is dropped. Keys and
    /// values are trimmed, braces vanish even inside a key, and a second colon cuts the value: "a:
    /// 1:2" gives 1.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("{}", "")]
    [InlineData(" { } ", "")]
    [InlineData("{a: 1, b: 2}", "a=1;b=2")]
    [InlineData("a:1,junk,b : 2 ", "a=1;b=2")]
    [InlineData("{a: 1:2}", "a=1")]
    [InlineData("{a: }", "a=")]
    [InlineData("{a{: 1}", "a=1")]
    public void ReadingTheTextForm(string? text, string entries)
    {
        var read = SimpleDict.FromJson(text);
        Assert.Equal(entries, string.Join(";", read.dict.Select(e => $"{e.Key}={e.Value}")));
    }

    [Fact]
    public void AKeyGivenTwiceIsAnError()
    {
        Assert.Throws<ArgumentException>(() => SimpleDict.FromJson("{a: 1,b: 2,a: 3}"));
        // The second "a " equals the first key only after trimming, so duplicates are judged on
        // trimmed keys.
        Assert.Throws<ArgumentException>(() => SimpleDict.FromJson("{a: 1, a :1}"));
    }

    [Fact]
    public void AbsentValuesAndMissingKeys()
    {
        var map = new SimpleDict { ["none"] = null, ["text"] = "x" };
        // A null value is written as empty text while its key stays in the map.
        Assert.Equal("{none: ,text: x}", map.ToJson());
        Assert.True(map.Contains("none"));
        Assert.Throws<KeyNotFoundException>(() => map["missing"]);
        Assert.Throws<KeyNotFoundException>(() => map.GetInt("missing"));
        Assert.Throws<FormatException>(() => map.GetInt("text"));
    }

    [Fact]
    public void TypedGettersConvertWithTheCurrentCulture()
    {
        // The culture outlives the test body on this thread, so it is saved here and put back in
        // the finally block.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // The pieces are "rate: 0" and "5"; the latter has no colon and is dropped.
            var read = SimpleDict.FromJson("{rate: 0,5}");
            Assert.Equal("{rate: 0}", read.ToJson()); // the comma splits: the form has no room for it
            var map = new SimpleDict { ["rate"] = "2,5" };
            Assert.Equal(2.5m, map.GetDecimal("rate"));
            Assert.Equal(2.5, map.GetDouble("rate"));
            Assert.Equal(2.5f, map.GetFloat("rate"));
            Assert.Equal((short)7, new SimpleDict { ["n"] = "7" }.GetShort("n"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
