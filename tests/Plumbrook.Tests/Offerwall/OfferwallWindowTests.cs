using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Offerwall;

/// <summary>
/// The three screens in a real window on the local vendor, with the sample player's two played games. The window
/// is 540 × 960, half the reference canvas, so the places below are the builders' places halved.
/// </summary>
public class OfferwallWindowTests
{
    const int Frames = 480;

    static Color Rgb(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    [WindowFact]
    public void The_offerwall_lists_the_played_games_with_their_icons_above_the_offers_with_banners()
    {
        var shot = Screenshots.OfScene("offerwall", Frames);
        Assert.InRange(Screenshots.Share(shot, new Rect(0, 0, 540, 70), Theme.Primary), 0.7, 1);
        // The two installed games' icons where the list begins: each title band in its game's own ink.
        Assert.InRange(Screenshots.Share(shot, new Rect(32, 202, 70, 17), Rgb(0x2A1A10)), 0.5, 1);
        Assert.InRange(Screenshots.Share(shot, new Rect(32, 319, 70, 17), Rgb(0x23303F)), 0.5, 1);
        // Their credited play time, in the theme's teal, beside the icons.
        Assert.InRange(Screenshots.Share(shot, new Rect(117, 172, 270, 40), Theme.Primary, 0.2f), 0.03, 0.6);
        // The first offer's banner fills its media area instead of the grey placeholder.
        var media = new Rect(40, 420, 440, 100);
        Assert.InRange(Screenshots.PlaceholderShare(shot, media, Theme.Track), 0, 0.05);
        Assert.InRange(Screenshots.Share(shot, new Rect(32, 665, 70, 17), Rgb(0x3A1724)), 0.5, 1);
    }

    [WindowFact]
    public void The_recommendation_shows_the_countdown_the_banner_and_the_install_button()
    {
        // Four seconds in, the countdown bar has filled its first part.
        var early = Screenshots.OfScene("recommendation", 240);
        Assert.InRange(Screenshots.Share(early, new Rect(20, 31, 40, 8), Theme.Primary), 0.8, 1);
        Assert.InRange(Screenshots.Share(early, new Rect(400, 31, 40, 8), Theme.Track), 0.8, 1);
        // Nine seconds in, still before the close button, the banner has had time to arrive on a busy machine: it
        // shows whole across the square (bands of the frame above and below it), or the video fills it.
        var late = Screenshots.OfScene("recommendation", 540);
        Assert.InRange(Screenshots.PlaceholderShare(late, new Rect(100, 260, 340, 180), Theme.Track), 0, 0.05);
        Assert.InRange(Screenshots.Share(late, new Rect(30, 895, 480, 40), Theme.Primary), 0.8, 1);
    }

    [WindowFact]
    public void The_usage_wallet_shows_the_balance_and_each_played_game_with_its_icon_and_open_button()
    {
        var shot = Screenshots.OfScene("usagewallet", Frames);
        Assert.InRange(Screenshots.Share(shot, new Rect(0, 0, 540, 70), Theme.Primary), 0.7, 1);
        Assert.InRange(Screenshots.Share(shot, new Rect(40, 140, 80, 30), Theme.Ink, 0.1f), 0.1, 0.9);
        Assert.InRange(Screenshots.Share(shot, new Rect(104, 342, 84, 20), Rgb(0x2A1A10)), 0.5, 1);
        Assert.InRange(Screenshots.Share(shot, new Rect(60, 522, 170, 40), Theme.Primary), 0.8, 1);
    }
}
