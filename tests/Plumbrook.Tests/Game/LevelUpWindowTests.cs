using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Game;

public class LevelUpWindowTests
{
    [WindowFact]
    public void The_level_up_dialog_shows_the_new_piece_rendered_on_its_tile()
    {
        var shot = Screenshots.OfScene("levelup", frames: 30);
        SafeAreaCanvas.ResetStatics();
        using var host = new HeadlessHost();
        host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        ScreenBrowser.RegisterAll();
        SceneManager.LoadScene(ScreenBrowser.Resolve("levelup"));
        host.StepFrames(30);
        var dialog = GameObject.Find("Level Up Dialog")!;
        Rect Of(string name) => ((RectTransform)dialog.transform.Find("Card")!.Find(name)!.transform).screenRect;

        var tile = Of("Picture Tile");
        double background = Screenshots.Share(shot, tile, Theme.PrimaryLight, 0.04f);
        // The piece covers a good part of its tile, and it is drawn in its own colours, not in the tile's.
        Assert.InRange(background, 0.3, 0.85);
        Assert.InRange(Screenshots.Share(shot, Of("Great! Button"), Theme.Primary), 0.6, 1);
    }
}
