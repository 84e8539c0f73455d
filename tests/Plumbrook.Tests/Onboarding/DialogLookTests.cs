/*
 * Checks the dialogs from two sides. Open loads a sample scene in a headless host and gives the
 * rectangles the layout computed; Screenshots runs the window and gives the pixels. The window
 * tests look up colours in the shot at the headless rectangles, so both must have the same size.
 * The text test needs the layout alone and also runs where no window can open.
 */
using Plumbrook.Tests.Support;
using Velmora.Corvana;

namespace Plumbrook.Tests.Onboarding;

/// <summary>
/// Every onboarding and service dialog at the window's size and on a small phone: its text fits, nothing leaves
/// the card or the screen, and the window draws the card and its Teal primary button where the layout put them.
/// </summary>
public class DialogLookTests
{
    /// <summary>
    /// Nine scenes at two sizes make 18 cases. The second value is the button's caption and also
    /// the start of its object's name: "Accept" is looked up as "Accept Button" under the card.
    /// </summary>
    public static TheoryData<string, string, int, int> Dialogs()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var (scene, button) in new[]
                 {
                     ("terms", "Accept"), ("usage", "Go to settings"), ("welcome", "Collect"), ("welcome-diamonds", "Collect"),
                     ("character", "Let's go"), ("forceupdate", "Update now"), ("error", "OK"), ("fatal", "Close app"),
                     ("rating", "Rate now"),
                 })
            foreach (var (w, h) in new[] { (540, 960), (360, 640) })
                data.Add(scene, button, w, h);
        return data;
    }

    /// <summary>The sample laid out headless at that size.</summary>
    static HeadlessHost Open(string scene, int width, int height)
    {
        // Static state survives from one case to the next, so it is cleared before the new host
        // starts. The caller disposes the host.
        SafeAreaCanvas.ResetStatics();
        var host = new HeadlessHost();
        host.SetScreenSize(width, height);
        // Sample names must be registered before one can be resolved and loaded.
        ScreenBrowser.RegisterAll();
        SceneManager.LoadScene(ScreenBrowser.Resolve(scene));
        // Half a second of frames lets the dialog start and its layout settle before rectangles
        // are read.
        host.StepSeconds(0.5f);
        return host;
    }

    /// <summary>
    /// Single makes the test fail when no dialog, or more than one, is active.
    /// </summary>
    static RectTransform Card() => (RectTransform)EngineObject.FindObjectsOfType<DialogBase>(includeInactive: false)
        .Single().transform.Find("Card")!;

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_text_fits_inside_the_card_and_the_card_inside_the_screen(string scene, string _, int width, int height)
    {
        using var host = Open(scene, width, height);
        var card = Card().screenRect;
        Assert.True(card.x >= 0 && card.y >= 0 && card.xMax <= width && card.yMax <= height, $"card {card} off a {width}×{height} screen");
        // Empty labels draw nothing, so they are left out.
        var texts = Card().gameObject.GetComponentsInChildren<Text>().Where(t => t.text.Length > 0).ToList();
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var rect = text.rectTransform.screenRect;
            // Pixels per layout unit. A label 100 units high that covers 50 pixels has scale 0.5,
            // so a preferred height of 90 needs 45 pixels and fits.
            float scale = rect.height / text.rectTransform.rect.height;
            Assert.True(text.preferredHeight * scale <= rect.height + 1,
                $"\"{text.text}\" needs {text.preferredHeight * scale:F1} px of height, has {rect.height:F1}");
            // Half a pixel of slack on each side absorbs rounding from the scaling.
            Assert.True(rect.x >= card.x - 0.5f && rect.xMax <= card.xMax + 0.5f && rect.y >= card.y - 0.5f && rect.yMax <= card.yMax + 0.5f,
                $"\"{text.text}\" at {rect} leaves the card {card}");
        }
    }

    [WindowTheory]
    [MemberData(nameof(Dialogs))]
    public void The_window_draws_the_white_card_and_its_teal_primary_button(string scene, string button, int width, int height)
    {
        var shot = Screenshots.Take(["--scene", scene, "--window", $"{width}x{height}"], frames: 30);
        Assert.Equal((width, height), (shot.width, shot.height));
        using var layout = Open(scene, width, height);
        var card = Card();
        var primary = (RectTransform)card.Find(button + " Button")!;
        var buttonRect = primary.screenRect;
        // Until a character is chosen its confirm button is faded over the white card.
        var teal = primary.GetComponent<Button>()!.interactable ? Theme.Primary : Color.Lerp(Color.white, Theme.Primary, 0.45f);
        // Only 60% has to match, because the caption takes up part of the button.
        Assert.InRange(Screenshots.Share(shot, buttonRect, teal, 0.08f), 0.6, 1);
        // The caption is drawn: light letters on the Teal.
        Assert.InRange(Screenshots.Share(shot, buttonRect, Color.white, 0.15f), 0.003, 0.4);
        var cardRect = card.screenRect;
        // A strip eight pixels high, set in by four pixels so that the card's edge stays out of
        // the sample.
        Assert.InRange(Screenshots.Share(shot, new Rect(cardRect.x + 4, cardRect.y + 4, cardRect.width - 8, 8), Color.white, 0.02f), 0.9, 1);
        // Ends two pixels above the card, but is at least two high: a card at y = 1 would
        // otherwise give a negative height. Hardly any white here means the card starts no higher
        // than laid out.
        var above = new Rect(0, 0, width, MathF.Max(2, cardRect.y - 2));
        Assert.InRange(Screenshots.Share(shot, above, Color.white, 0.1f), 0, 0.01);
    }

    [WindowFact]
    public void An_install_below_a_raised_minimum_version_starts_into_the_blocking_update_dialog()
    {
        // One above the running version is the smallest minimum that blocks it. No scene is named,
        // so the program goes through its normal start-up, which is given 240 frames instead of
        // 30.
        var shot = Screenshots.Take(["--min-version", (Application.versionCode + 1).ToString()], frames: 240);
        // The sample scene supplies the places, so the dialog reached by start-up must be laid out
        // just like it.
        using var layout = Open("forceupdate", WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        var card = Card();
        Assert.InRange(Screenshots.Share(shot, ((RectTransform)card.Find("Update now Button")!).screenRect, Theme.Primary, 0.08f), 0.6, 1);
        Assert.InRange(Screenshots.Share(shot, ((RectTransform)card.Find("Close app Button")!).screenRect, Theme.PrimaryLight, 0.08f), 0.6, 1);
    }

    [WindowFact]
    public void The_characters_show_as_renders_of_their_room_models_not_as_the_drawn_portraits()
    {
        var shot = Screenshots.OfScene("character", frames: 30);
        using var layout = Open("character", WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        // Both options must pass. An empty circle would exceed the 80% of backdrop colour allowed
        // below, and a picture filling it would fall short of 35%.
        foreach (var option in new[] { "Male Option", "Female Option" })
        {
            var backdrop = ((RectTransform)GameObject.Find(option)!.transform.Find("Inside")!.Find("Backdrop")!).screenRect;
            // The middle half of the backdrop at full height: one 100 wide starting at x = 20 has
            // its centre at 70 and is sampled from 45 to 95.
            var middle = new Rect(backdrop.center.X - backdrop.width / 4, backdrop.y, backdrop.width / 2, backdrop.height);
            // A drawn portrait fills its circle with a face; the render is a small standing figure on the backdrop.
            Assert.InRange(Screenshots.Share(shot, middle, Theme.PrimaryLight, 0.03f), 0.35, 0.8);
            Assert.InRange(Screenshots.Share(shot, middle, Theme.Hex("#F1C7A3"), 0.05f), 0, 0.02);
        }
    }
}
