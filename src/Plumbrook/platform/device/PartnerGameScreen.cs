namespace Plumbrook.Platform;

/// <summary>
/// A partner game: tap the bubble before it jumps away. The time played goes to the vendor every few seconds and
/// when the player goes home; repeated reports of one session never add up twice. The page shows this session's
/// time beside the total the vendor counted, the next reward, and the coins of every reward level reached.
/// The phone's usage records keep the session's time whatever the vendor heard of it.
/// </summary>
internal sealed class PartnerGameScreen : DeviceScreen
{
    const float ReportEverySeconds = 5, JumpEverySeconds = 1.4f, PopSeconds = 0.18f, CoinsShownSeconds = 2.5f;
    const float BubbleRadius = 110;

    string packageName = "", title = "", iconUrl = "";
    readonly string sessionId = Guid.NewGuid().ToString("N");
    double played, lastReport = double.NegativeInfinity;
    // The vendor's last totals, and this session's play time when they came.
    OrvelPlayTotals? totals;
    double playedAtTotals;
    long shownRemaining = -1, shownSecond = -1;
    float nextJump, popStarted = float.NegativeInfinity, coinsShownUntil;
    int score;
    // Cleared while the vendor refuses the reports: no countdown runs for time that does not count.
    bool counting = true;
    // Set when the phone stops the game: it gets no chance to send its last report.
    bool killed;
    Text scoreLabel = null!, titleLabel = null!;
    Image sky = null!, bubbleImage = null!;
    // What the player reads and taps, open to tests.
    internal Text session = null!, counted = null!, rewardLabel = null!, notice = null!, coinsLabel = null!;
    internal Image bar = null!, playArea = null!, coinsToast = null!;
    internal RectTransform bubble = null!;
    Color theme;

    static readonly Color Warning = new(0.80f, 0.27f, 0.16f);

    public void Describe(string pPackageName, string pTitle, string pIconUrl = "")
    {
        packageName = pPackageName;
        title = pTitle;
        iconUrl = pIconUrl;
    }

    static readonly Color[] themes =
    {
        new(0.91f, 0.36f, 0.33f), new(0.96f, 0.62f, 0.20f), new(0.30f, 0.69f, 0.42f), new(0.20f, 0.60f, 0.86f),
        new(0.56f, 0.39f, 0.82f), new(0.89f, 0.35f, 0.62f), new(0.15f, 0.65f, 0.65f), new(0.45f, 0.55f, 0.25f),
    };

    /// <summary>A colour of the partner's own until its icon tells the real one, the same on every visit.</summary>
    static Color Theme(string packageName)
    {
        uint hash = 2166136261;
        foreach (var c in packageName) hash = (hash ^ c) * 16777619;
        return themes[hash % themes.Length];
    }

    protected override void Layout()
    {
        sky = DeviceUi.Panel(root, "Sky", Color.white, Vector2.Zero, Vector2.One);
        bar = DeviceUi.Panel(root, "Bar", Color.white, new(0, 0), new(1, 0), new(0, 0), new(0, 190));
        DeviceUi.Button(bar.transform, "◀ Home", new Color(1, 1, 1, 0.9f), DeviceUi.Ink, new(0, 0.5f), new(0, 0.5f),
            new(30, -55), new(290, 55), Close);
        titleLabel = DeviceUi.Label(bar.transform, title, 52, Color.white, TextAnchor.MiddleLeft, new(0, 0), new(1, 1),
            new(320, 0), new(-20, 0));
        BuildFigures();
        playArea = DeviceUi.Panel(root, "Play area", Color.white, new(0, 0), new(1, 1), new(40, 640), new(-40, -220), 40);
        playArea.raycastTarget = false;
        DeviceUi.Label(root, "Tap the bubble before it jumps away!", 40, DeviceUi.Muted, TextAnchor.MiddleCenter,
            new(0, 1), new(1, 1), new(0, -200), new(0, -100));
        var target = DeviceUi.Button(playArea.transform, "", Color.white, Color.white, new(0.5f, 0.5f), new(0.5f, 0.5f),
            new(-BubbleRadius, -BubbleRadius), new(BubbleRadius, BubbleRadius), Pop);
        bubbleImage = target.GetComponent<Image>()!;
        bubbleImage.cornerRadius = BubbleRadius;
        bubble = target.rectTransform;
        BuildCoinsToast();
        Paint(Theme(packageName));
        DeviceUsage.Began(packageName, sessionId);
        ShowClock();
        if (title.Length == 0 || title == packageName || iconUrl.Length == 0) LookUp();
        else PartnerLookup.LoadPicture(iconUrl, TakeIconColours);
        FetchTotals();
    }

    void BuildFigures()
    {
        Figure("This session", 0, out session);
        Figure("Counted in all", 0.5f, out counted);
        rewardLabel = DeviceUi.Label(root, "", 38, DeviceUi.Ink, TextAnchor.MiddleCenter, new(0, 0), new(1, 0),
            new(40, 400), new(-40, 460));
        notice = DeviceUi.Label(root, "", 34, Warning, TextAnchor.MiddleCenter, new(0, 0), new(1, 0), new(40, 460), new(-40, 530));
        scoreLabel = DeviceUi.Label(root, "Score 0", 44, DeviceUi.Ink, TextAnchor.MiddleCenter, new(0, 0), new(1, 0),
            new(0, 540), new(0, 620));
    }

    /// <summary>A caption with its figure under it, in the left or right half of the page.</summary>
    void Figure(string caption, float left, out Text value)
    {
        DeviceUi.Label(root, caption, 34, DeviceUi.Muted, TextAnchor.MiddleCenter, new(left, 0), new(left + 0.5f, 0),
            new(0, 220), new(0, 270));
        value = DeviceUi.Label(root, "", 64, DeviceUi.Ink, TextAnchor.MiddleCenter, new(left, 0), new(left + 0.5f, 0),
            new(0, 270), new(0, 380));
    }

    void BuildCoinsToast()
    {
        coinsToast = DeviceUi.Panel(playArea.transform, "Coins", new Color(0.89f, 0.34f, 0.18f), new(0.5f, 0), new(0.5f, 0),
            new(-230, 40), new(230, 150), 55);
        coinsToast.raycastTarget = false;
        coinsLabel = DeviceUi.Label(coinsToast.transform, "", 52, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
        coinsToast.gameObject.SetActive(false);
    }

    /// <summary>Colours the page after the game's own colour: a pale sky, a lighter play area, the bar and bubble in full.</summary>
    void Paint(Color color)
    {
        theme = color;
        sky.color = Color.Lerp(color, Color.white, 0.82f);
        playArea.color = Color.Lerp(color, Color.white, 0.6f);
        bar.color = color;
        bubbleImage.color = color;
        // White on a light game colour would not read; the title turns dark there.
        titleLabel.color = Luminance(color) > 0.55f ? DeviceUi.Ink : Color.white;
    }

    static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>A game opened by package alone learns its title and icon from the vendor's lists.</summary>
    void LookUp()
    {
        if (!Orvel.IsInitialized()) return;
        PartnerLookup.Find(packageName, app =>
        {
            if (app == null || destroying) return;
            titleLabel.text = title = app.GetName();
            PartnerLookup.LoadPicture(app.GetIconURL(), TakeIconColours);
        }, e => Debug.LogWarning($"{packageName}: not looked up: {e.Message}"));
    }

    /// <summary>The icon's tile colour, read beside its emblem, becomes the game's colour.</summary>
    void TakeIconColours(Texture2D icon)
    {
        if (destroying) return;
        Color tile = icon.GetPixel(icon.width / 8, icon.height / 2);
        if (tile.a > 0.5f) Paint(new Color(tile.r, tile.g, tile.b));
    }

    void Pop()
    {
        score++;
        scoreLabel.text = "Score " + score;
        popStarted = Time.time;
        Jump();
    }

    /// <summary>Moves the bubble to a random place where all of it stays inside the play area.</summary>
    void Jump()
    {
        nextJump = Time.time + JumpEverySeconds;
        var area = playArea.rectTransform.rect;
        float reachX = Math.Max(0, area.width / 2 - BubbleRadius - 20), reachY = Math.Max(0, area.height / 2 - BubbleRadius - 20);
        bubble.anchoredPosition = new Vector2(Random.Range(-reachX, reachX), Random.Range(-reachY, reachY));
    }

    protected internal override void Update()
    {
        base.Update();
        played += Time.deltaTime;
        ShowClock();
        ShowNextReward();
        ShowTapFeedback();
        if (coinsToast.gameObject.activeSelf && Time.time >= coinsShownUntil) coinsToast.gameObject.SetActive(false);
        if (Time.time >= nextJump) Jump();
        if (played - lastReport >= ReportEverySeconds) Report();
    }

    /// <summary>A tapped bubble comes up large and light at its new place and settles within a moment.</summary>
    void ShowTapFeedback()
    {
        float t = (Time.time - popStarted) / PopSeconds;
        if (t > 1.5f) return;
        float grow = t < 1 ? 0.35f * (1 - t) : 0;
        bubble.localScale = new Vector3(1 + grow, 1 + grow, 1);
        bubbleImage.color = Color.Lerp(theme, Color.white, grow);
    }

    void ShowClock()
    {
        long second = (long)played;
        if (second == shownSecond) return;
        shownSecond = second;
        session.text = DeviceUi.Clock(played);
    }

    void ShowNextReward()
    {
        var next = totals?.GetNextRewardLevel();
        if (next == null || !counting) return;
        long remaining = Math.Max(0, totals!.GetRemainingUntilNextReward() - (long)(played - playedAtTotals));
        if (remaining == shownRemaining) return;
        shownRemaining = remaining;
        rewardLabel.text = $"Next reward: {next.Value} coins in {DeviceUi.Clock(remaining)}";
    }

    /// <summary>The phone stops the game at once, as a crash or a swipe from the recent apps does.</summary>
    internal void Kill()
    {
        killed = true;
        Close();
    }

    void Report()
    {
        lastReport = played;
        var seconds = (long)played;
        DeviceUsage.Lasted(sessionId, seconds);
        if (DeviceNetwork.offline)
        {
            NotCounted(DeviceNetwork.NoConnection());
            return;
        }
        Orvel.ReportPlayTime(packageName, sessionId, seconds).ContinueWith(t =>
        {
            if (t.IsFaulted)
            {
                var error = t.Exception!.GetBaseException();
                SimulatedDevice.Post(() => NotCounted(error));
                return;
            }
            SimulatedDevice.Post(Counted);
        }, TaskScheduler.Default);
    }

    void Counted()
    {
        if (destroying) return;
        counting = true;
        notice.text = "";
        FetchTotals();
    }

    /// <summary>Tells the player in plain words why the time does not count, or will count later.</summary>
    void NotCounted(Exception error)
    {
        if (destroying)
        {
            Debug.LogWarning($"{title}: the last play time was not reported: {error.Message}");
            return;
        }
        counting = false;
        rewardLabel.text = "";
        var app = Application.productName;
        var reason = (error as OrvelException)?.code switch
        {
            OrvelErrorCode.TermsNotAccepted => $"Your play time is not counted: accept the terms in {app} first.",
            OrvelErrorCode.UsagePermissionMissing => $"Your play time is not counted: allow usage access for {app}.",
            OrvelErrorCode.NotInitialized => $"Your play time is not counted: open {app} first.",
            OrvelErrorCode.AppNotFound or OrvelErrorCode.AppNotInstalled => "This game is not available right now.",
            _ => "Your play time could not be sent just now; it counts at the next try.",
        };
        // Reports repeat every few seconds; the log hears of a refusal when its reason changes.
        if (reason == notice.text) return;
        Debug.LogWarning($"{title}: play time not reported: {error.Message}");
        notice.text = reason;
    }

    void FetchTotals()
    {
        if (!Orvel.IsInitialized() || DeviceNetwork.offline) return;
        double asked = played;
        Orvel.RequestPlayTotals(packageName, answer => SimulatedDevice.Post(() => ShowTotals(answer, asked)),
            e => Debug.LogWarning($"{title}: totals not fetched: {e.Message}"));
    }

    void ShowTotals(OrvelPlayTotals answer, double asked)
    {
        if (destroying) return;
        long newCoins = totals == null ? 0 : answer.GetCoinsCredited() - totals.GetCoinsCredited();
        totals = answer;
        playedAtTotals = asked;
        shownRemaining = -1;
        counted.text = DeviceUi.Clock(answer.GetSecondsPlayed());
        if (answer.GetNextRewardLevel() == null) rewardLabel.text = "Every reward of this game is yours.";
        if (newCoins > 0) ShowCoins(newCoins);
    }

    void ShowCoins(long coins)
    {
        coinsLabel.text = $"+{coins} coins";
        coinsToast.gameObject.SetActive(true);
        coinsShownUntil = Time.time + CoinsShownSeconds;
    }

    protected internal override void OnDestroy()
    {
        if (killed) DeviceUsage.Lasted(sessionId, (long)played);
        else Report();
    }
}
