using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Cashout;

/// <summary>What a screenshot of the payout's receipt must show, in shares of the window so any size fits.</summary>
public static class ReceiptPicture
{
    /// <summary>The scripted player's file name for a step's screenshot, after its number.</summary>
    public static string Slug(string step) =>
        new string(step.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');

    /// <summary>
    /// The receipt's card and nothing else over the dimmed screen: its rows on their paper box with their values
    /// in ink, its Done button, and no other card or sheet above or below it.
    /// </summary>
    public static void AssertAlone(string path)
    {
        var shot = new Texture2D(1, 1);
        shot.LoadImage(File.ReadAllBytes(path));
        double Share(float x, float y, float width, float height, Color color, float tolerance) => Screenshots.Share(shot,
            new Rect(x * shot.width, y * shot.height, width * shot.width, height * shot.height), color, tolerance);
        string name = Path.GetFileName(path);

        Assert.True(Share(0.15f, 0.39f, 0.7f, 0.19f, Theme.Paper, 0.03f) > 0.5, $"{name}: no receipt rows on their paper box");
        // The values (voucher, price, address, id, date, balance) stand in ink on the right of the rows.
        Assert.True(Share(0.47f, 0.395f, 0.38f, 0.18f, Theme.Ink, 0.15f) > 0.04, $"{name}: the receipt's values cannot be read");
        Assert.True(Share(0.15f, 0.66f, 0.7f, 0.04f, Theme.Primary, 0.05f) > 0.7, $"{name}: no Done button under the receipt");
        // Above and below the card the screen is dimmed: another dialog or the store's sheet would show white there.
        Assert.True(Share(0, 0.09f, 1, 0.15f, Color.white, 0.05f) < 0.01, $"{name}: something white above the receipt");
        Assert.True(Share(0, 0.75f, 1, 0.25f, Color.white, 0.05f) < 0.01, $"{name}: something white below the receipt");
    }
}
