using Velmora.Corvana;
using static UiBuild;

/// <summary>
/// The templates of the offerwall's list entries: an offer as a card with its banner or video, and an installed
/// game as a compact row with the play time the vendor credited. Both are white cards that take the tap.
/// </summary>
public static class PartnerAppEntries
{
    public const string OfferTemplate = "Offerwall Offer Entry", InstalledTemplate = "Offerwall Installed Entry";
    public const float OfferHeight = 690, InstalledHeight = 210;
    const float Pad = Theme.Gap, MediaHeight = 440, IconSize = 150;

    /// <summary>
    /// A banner keeps its title right of this share of its width; the video plays in the part left of it, under
    /// the store badge, so neither is ever covered.
    /// </summary>
    public const float BannerTitleFrom = 0.45f;

    const float MediaInset = 20, BadgeHeight = 56, VideoSize = MediaHeight - MediaInset - BadgeHeight - Theme.Gap - MediaInset;

    public static void Register()
    {
        Resources.Register(OfferTemplate, BuildOffer);
        Resources.Register(InstalledTemplate, BuildInstalled);
    }

    static GameObject BuildOffer()
    {
        var (card, widget) = EntryCard("Offer", OfferHeight);
        card.gameObject.AddComponent<PBOfferApp>().widget = widget;

        var media = Stretch(card, "Media", Pad, Pad, Pad, 0).Top(MediaHeight);
        Fill(media, Theme.Track, Theme.CardRadius - 8);
        widget.videoPlayer = VideoArea(media);
        widget.playStoreBadge = StoreBadge(media);

        float infoTop = Pad + MediaHeight + Pad;
        widget.iconImage = Icon(card, infoTop, out widget.loadingSpinner);
        float textLeft = Pad + IconSize + Pad, rewardWidth = 210, besideReward = rewardWidth + Pad + Theme.Gap;
        widget.Title = LabelOn(Stretch(card, "Title", textLeft, infoTop, besideReward, 0).Top(52), "",
            36, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        widget.Title.enableWordWrapping = false;
        // Two lines of description at most: the box clips what a longer text would add.
        var about = Stretch(card, "Description", textLeft, infoTop + 58, besideReward, 0).Top(84);
        about.gameObject.AddComponent<RectMask2D>();
        widget.Description = Label(about, "", Theme.CaptionSize, Theme.Muted, TextAnchor.UpperLeft);
        widget.RewardText = RewardPill(card, infoTop, rewardWidth);
        return card.gameObject;
    }

    static GameObject BuildInstalled()
    {
        var (card, widget) = EntryCard("Installed", InstalledHeight);
        widget.iconImage = Icon(card, (InstalledHeight - IconSize) / 2, out widget.loadingSpinner);
        float textLeft = Pad + IconSize + Pad, playWidth = 210;
        widget.Title = LabelOn(Stretch(card, "Title", textLeft, 30, playWidth + 2 * Pad, 0).Top(52), "",
            36, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        widget.Title.enableWordWrapping = false;
        var line = Stretch(card, "Play Time", textLeft, 88, playWidth + 2 * Pad, 0).Top(96);
        widget.playTime = PlayTimeLine(line, inDiamonds: true);

        PlayButton(card, playWidth).onClick.AddListener(widget.OnClickInstall);
        widget.missingCoinsButton = MissingCoins(card, playWidth);
        widget.missingCoinsButton.onClick.AddListener(widget.OnMissingCoins);
        return card.gameObject;
    }

    /// <summary>
    /// The pill that plays, as the card does: a control of its own, so Tab stops on it between the card and
    /// "Missing coins?".
    /// </summary>
    static Button PlayButton(RectTransform card, float width)
    {
        var place = Pinned(card, "Play", new Vector2(1, 0), new Vector2(width, 84), new Vector2(-Pad, 30));
        var button = Button(place, "Play", Theme.Primary, Color.white);
        button.rectTransform.Stretch();
        ((Image)button.targetGraphic!).cornerRadius = 42;
        return button;
    }

    /// <summary>Under the Play pill, a small button of its own that opens the claim sheet instead of the game.</summary>
    static Button MissingCoins(RectTransform card, float width)
    {
        var place = Pinned(card, "Missing Coins", new Vector2(1, 0), new Vector2(width, 64), new Vector2(-Pad, 122));
        var button = Button(place, ClaimTexts.Action, Theme.Card, Theme.Primary);
        button.rectTransform.Stretch();
        var caption = button.Caption();
        caption.fontSize = 24;
        caption.rectTransform.anchoredPosition = Vector2.Zero;
        caption.rectTransform.sizeDelta = Vector2.Zero;
        return button;
    }

    /// <summary>The credited play time in a caption of two lines, what was played and what comes next.</summary>
    public static CreditedPlayTime PlayTimeLine(RectTransform area, bool inDiamonds)
    {
        var label = LabelOn(area, CreditedPlayTime.Waiting, 26, Theme.Primary, TextAnchor.UpperLeft);
        var line = area.gameObject.AddComponent<CreditedPlayTime>();
        line.label = label;
        line.inDiamonds = inDiamonds;
        return line;
    }

    /// <summary>A template root: a white card of the given height that is one big button bound to the widget.</summary>
    static (RectTransform card, PartnerAppWidget widget) EntryCard(string kind, float height)
    {
        var card = (RectTransform)new GameObject(kind + " Entry", typeof(RectTransform)).transform;
        card.Sized(height);
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = Fill(card, Theme.Card, Theme.CardRadius, blocksTaps: true);
        button.colors = Theme.ButtonColors;
        var widget = card.gameObject.AddComponent<PartnerAppWidget>();
        button.onClick.AddListener(widget.OnClickInstall);
        return (card, widget);
    }

    /// <summary>The icon's rounded tile, grey until the picture arrives, with a spinner on it meanwhile.</summary>
    static Image Icon(RectTransform card, float top, out GameObject spinner)
    {
        var tile = Pinned(card, "Icon", Vector2.Zero, new Vector2(IconSize, IconSize), new Vector2(Pad, top));
        var icon = Fill(tile, Theme.Track, 32);
        spinner = RingSpinner(tile, "Loading", 72).gameObject;
        return icon;
    }

    /// <summary>
    /// The banner as the video's preview, the video in a square of the banner's lower left once it plays, and a
    /// play button.
    /// </summary>
    static CorvanaVideoPlayer VideoArea(RectTransform area)
    {
        var preview = Stretch(area, "Preview").gameObject.AddComponent<RawImage>();
        preview.raycastTarget = false;
        var slot = Pinned(area, "Video", new Vector2(0, 1), new Vector2(VideoSize, VideoSize), new Vector2(MediaInset, -MediaInset));
        var canvas = Stretch(slot, "Video Canvas").gameObject.AddComponent<RawImage>();
        canvas.raycastTarget = false;
        canvas.fit = PictureFit.Fit;
        var loading = RingSpinner(slot, "Loading", 96, Color.white);
        // In a corner, so the banner's picture and title stay in view.
        var play = Pinned(area, "Play Button", Vector2.One, new Vector2(112, 112), new Vector2(-Theme.Gap, -Theme.Gap));
        var playButton = play.gameObject.AddComponent<Button>();
        playButton.targetGraphic = Fill(play, Theme.Dim, 56, blocksTaps: true);
        LabelOn(play, "▶", 48, Color.white, TextAnchor.MiddleCenter);

        area.gameObject.AddComponent<VideoPlayer>();
        var player = area.gameObject.AddComponent<CorvanaVideoPlayer>();
        (player.previewImage, player.videoCanvas, player.loading, player.playButton) =
            (preview, canvas, loading.gameObject, play.gameObject);
        // A list of offers plays one video at a time: each waits for its own tap.
        player.autoPlay = false;
        playButton.onClick.AddListener(player.Play);
        return player;
    }

    static GameObject StoreBadge(RectTransform media)
    {
        var badge = Pinned(media, "Store Badge", Vector2.Zero, new Vector2(270, BadgeHeight), new Vector2(MediaInset, MediaInset));
        Fill(badge, new Color(Theme.Ink.r, Theme.Ink.g, Theme.Ink.b, 0.8f), 28);
        LabelOn(badge, "Free on the store", 24, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        return badge.gameObject;
    }

    /// <summary>The reward per minute in a light pill at the entry's right: the diamond, the figure, "per minute".</summary>
    static Text RewardPill(RectTransform card, float top, float width)
    {
        var pill = Pinned(card, "Reward", new Vector2(1, 0), new Vector2(width, IconSize), new Vector2(-Pad, top));
        Fill(pill, Theme.PrimaryLight, Theme.CardRadius);
        var figure = LabelOn(Stretch(pill, "Figure", 12, 18, 12, 0).Top(64), "", 44, Theme.Diamond,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        figure.enableWordWrapping = false;
        LabelOn(Stretch(pill, "Per Minute", 8, 88, 8, 0).Top(40), Theme.DiamondGlyph + " per minute", 24, Theme.Muted,
            TextAnchor.MiddleCenter);
        return figure;
    }
}
