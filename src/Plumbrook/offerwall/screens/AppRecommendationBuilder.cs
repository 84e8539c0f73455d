/*
 * Builds the recommendation screen under a canvas and returns its dialog, still hidden. Build
 * makes the root and puts an AppRecommendationDialog on it; Countdown, VideoArea and AppRow then
 * each lay out one part and store its labels, pictures and buttons in that component. The labels
 * for app data start empty, for the component to fill. Offsets count down from the top edge, so a
 * change to one block's height also moves or crowds what lies beneath it.
 */
using Velmora.Corvana;
using static UiBuild;

/// <summary>
/// The app recommendation: a full screen with the countdown on top, the pitch, the square video over the app's
/// banner, the app's icon, name and reward, and the install button. Asleep until a button shows it.
/// </summary>
public static class AppRecommendationBuilder
{
    public const string Name = "App Recommendation";
    /// <summary>
    /// Sizes the square and places the row beneath it: the video runs from 300 to 300 + 840 = 1140,
    /// and the app row starts one Gap lower.
    /// </summary>
    const float VideoSide = 840;

    public static DialogBase Build(Transform canvas)
    {
        var root = Sheet(canvas, Name);
        // Switched off before the components are added, so that they do not wake while the fields
        // set below are still null.
        root.gameObject.SetActive(false);
        var dialog = root.gameObject.AddComponent<DialogBase>();
        var pitch = root.gameObject.AddComponent<AppRecommendationDialog>();

        Countdown(root, pitch);
        pitch.TitleText = Label(Stretch(root, "Title", Theme.Margin, 170, Theme.Margin, 0).Top(110), "", Theme.ScreenTitleSize,
            Theme.Primary, TextAnchor.MiddleCenter, FontStyle.Bold);
        VideoArea(root, pitch, top: 300);
        AppRow(root, pitch, top: 300 + VideoSide + Theme.Gap);

        var install = PrimaryButton(Stretch(root, "Install", Theme.Margin, 0, Theme.Margin, Theme.Margin).Bottom(Theme.ButtonHeight),
            "Install & earn");
        // The button fills its holder, which carries the margins and ButtonHeight.
        install.rectTransform.Stretch();
        pitch.InstallButton = install;
        return dialog;
    }

    /// <summary>The bar filling over ten seconds with the seconds left beside it; the close button takes their place.</summary>
    static void Countdown(RectTransform root, AppRecommendationDialog pitch)
    {
        var bar = Stretch(root, "Countdown", Theme.Margin, 60, 180, 0).Top(22);
        pitch.CountdownBar = ProgressBar(bar, "Countdown Bar", Theme.Primary);
        // Centred on the bar: 60 + 22 / 2 = 71 and 23 + 96 / 2 = 71. Half of 96 as the corner
        // radius makes it a disc.
        var seconds = Pinned(root, "Countdown Seconds", new Vector2(1, 0), new Vector2(96, 96), new Vector2(-Theme.Margin, 23));
        Fill(seconds, Theme.PrimaryLight, 48);
        pitch.CountdownText = Label(seconds, "10", Theme.BodySize, Theme.Primary, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Takes the same corner, size and offset as the seconds, so the two must be moved
        // together.
        var close = Button(Pinned(root, "Close", new Vector2(1, 0), new Vector2(96, 96), new Vector2(-Theme.Margin, 23)),
            "✕", Theme.Ink, Color.white);
        close.GetComponent<Image>()!.cornerRadius = 48;
        pitch.CloseButton = close.gameObject;
        close.gameObject.SetActive(false);
    }

    /// <summary>The square where the banner shows, then the video; a tap on it goes to the app.</summary>
    static void VideoArea(RectTransform root, AppRecommendationDialog pitch, float top)
    {
        var frame = Pinned(root, "Media", new Vector2(0.5f, 0), new Vector2(VideoSide, VideoSide), new Vector2(0, top));
        Fill(frame, Theme.Track, Theme.CardRadius);
        var video = Stretch(frame, "Video", 12, 12, 12, 12);
        var picture = video.gameObject.AddComponent<RawImage>();
        // The ClickHandler added next gets its taps through this picture, so the picture has to
        // catch them.
        picture.raycastTarget = true;
        pitch.Video = video.gameObject.AddComponent<ClickHandler>();
        pitch.videoPlayer = Stretch(frame, "Video Player").gameObject.AddComponent<VideoPlayer>();
        pitch.Loading = Spinner(frame, "Loading", 140, Color.white).gameObject;

        // Created after the video and the spinner, so the pill is drawn over them.
        var prize = Pinned(frame, "Max Prize", Vector2.Zero, new Vector2(330, 70), new Vector2(28, 28));
        Fill(prize, Theme.Accent, 35);
        Label(Stretch(prize, "Caption", 24, 0, 0, 0), "WIN UP TO", 24, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        pitch.MaxPrizeText = Label(Stretch(prize, "Amount", 0, 0, 24, 0), "", 34, Color.white, TextAnchor.MiddleRight,
            FontStyle.Bold);
    }

    /// <summary>Icon, the app's name and its description beside it, then the reward per minute.</summary>
    static void AppRow(RectTransform root, AppRecommendationDialog pitch, float top)
    {
        var icon = Pinned(root, "App Icon", Vector2.Zero, new Vector2(180, 180), new Vector2(Theme.Margin, top));
        Fill(icon, Theme.Track, 36);
        pitch.AppIcon = Stretch(icon, "Picture").gameObject.AddComponent<RawImage>();
        pitch.AppIcon.raycastTarget = false;
        // The 180 is the icon's side, which prizeTop below repeats; resize them together.
        float left = Theme.Margin + 180 + Theme.Gap;
        pitch.InstalledAppText = Label(Stretch(root, "App Name", left, top, Theme.Margin, 0).Top(64), "", Theme.ScreenTitleSize,
            Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var about = Stretch(root, "About", left, top + 70, Theme.Margin, 0).Top(110);
        // Clips a longer description. The box ends at 70 + 110 = 180, level with the icon's bottom
        // edge.
        about.gameObject.AddComponent<RectMask2D>();
        var widget = about.gameObject.AddComponent<PartnerAppWidget>();
        widget.Description = Label(about, "", Theme.CaptionSize, Theme.Muted, TextAnchor.UpperLeft);
        pitch.partnerAppWidget = widget;

        float prizeTop = top + 180 + Theme.Gap;
        pitch.ContentText = Label(Stretch(root, "Content", Theme.Margin, prizeTop, Theme.Margin, 0).Top(44), "",
            Theme.CardTitleSize, Theme.Muted, TextAnchor.MiddleCenter, FontStyle.Bold);
        pitch.Prize = Label(Stretch(root, "Prize", Theme.Margin, prizeTop + 44, Theme.Margin, 0).Top(84), "", Theme.FigureSize,
            Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
    }
}
