using Plumbrook.PartnerGames;

namespace Plumbrook.Platform;

/// <summary>
/// A partner game, played by its own rules (<see cref="MiniGame"/>) with the arrow keys, Space or Return and taps on
/// its field, stepped at the game's fixed rate whatever the frame rate. The time played goes to the vendor every few seconds and
/// when the player goes home; repeated reports of one session never add up twice. The page shows this session's
/// time beside the total the vendor counted, the next reward, and the coins of every reward level reached.
/// The phone's usage records keep the session's time whatever the vendor heard of it.
/// </summary>
internal sealed class PartnerGameScreen : DeviceScreen
{
    const float ReportEverySeconds = 5, CoinsShownSeconds = 2.5f;
    // A long frame (a stall, a test's big step) plays at most this much of the game; the rest is dropped.
    const int MaxStepsPerFrame = 15;

    string packageName = "", title = "", iconUrl = "";
    readonly string sessionId = Guid.NewGuid().ToString("N");
    double played, lastReport = double.NegativeInfinity;
    // The vendor's last totals, and this session's play time when they came.
    OrvelPlayTotals? totals;
    double playedAtTotals;
    long shownRemaining = -1, shownSecond = -1;
    float coinsShownUntil, stepClock;
    int shownScore = -1;
    GameInput pending;
    // Cleared while the vendor refuses the reports: no countdown runs for time that does not count.
    bool counting = true;
    // Set when the phone stops the game: it gets no chance to send its last report.
    bool killed;
    Text titleLabel = null!;
    Image sky = null!, icon = null!;
    // What the player reads and taps, open to tests.
    internal Text session = null!, counted = null!, rewardLabel = null!, notice = null!, coinsLabel = null!, scoreLabel = null!;
    internal Image bar = null!, playArea = null!, coinsToast = null!;
    internal PartnerGameView view = null!;
    internal MiniGame game = null!;

    static readonly Color Warning = new(0.80f, 0.27f, 0.16f);

    public void Describe(string pPackageName, string pTitle, string pIconUrl = "")
    {
        packageName = pPackageName;
        title = pTitle;
        iconUrl = pIconUrl;
    }

    protected override void Layout()
    {
        var look = PartnerGameShelf.ForPackage(packageName);
        game = MiniGame.Create(look, (uint)Environment.TickCount);
        sky = DeviceUi.Panel(root, "Sky", Color.white, Vector2.Zero, Vector2.One);
        bar = DeviceUi.Panel(root, "Bar", Color.white, new(0, 0), new(1, 0), new(0, 0), new(0, 190));
        DeviceUi.Button(bar.transform, "◀ Home", new Color(1, 1, 1, 0.9f), DeviceUi.Ink, new(0, 0.5f), new(0, 0.5f),
            new(30, -55), new(290, 55), Close);
        icon = DeviceUi.Panel(bar.transform, "Icon", Color.white, new(0, 0.5f), new(0, 0.5f), new(320, -60), new(440, 60), 24);
        icon.preserveAspect = true;
        icon.gameObject.SetActive(false);
        titleLabel = DeviceUi.Label(bar.transform, title, 52, Color.white, TextAnchor.MiddleLeft, new(0, 0), new(1, 1),
            new(320, 0), new(-20, 0));
        BuildFigures();
        BuildPlayArea(look);
        DeviceUi.Label(root, look.Hint, 36, DeviceUi.Muted, TextAnchor.MiddleCenter,
            new(0, 1), new(1, 1), new(40, -210), new(-40, -60));
        BuildCoinsToast();
        Paint(look);
        KeyboardNavigation.TakeKeys(this);
        DeviceUsage.Began(packageName, sessionId);
        ShowClock();
        ShowScore();
        if (title.Length == 0 || title == packageName || iconUrl.Length == 0) LookUp();
        else PartnerLookup.LoadPicture(iconUrl, ShowIcon);
        FetchTotals();
    }

    /// <summary>The game's field, cut to its rectangle so scenery drawn past the edge stays inside.</summary>
    void BuildPlayArea(GameLook look)
    {
        playArea = DeviceUi.Panel(root, "Play area", Color.white, new(0, 0), new(1, 1), new(40, 640), new(-40, -220));
        playArea.raycastTarget = false;
        playArea.gameObject.AddComponent<RectMask2D>();
        view = DeviceUi.Box(playArea.transform, "Game", Vector2.Zero, Vector2.One).gameObject.AddComponent<PartnerGameView>();
        view.game = game;
        view.color = Color.white;
        playArea.color = ToColor(look.SkyBottom);
    }

    void BuildFigures()
    {
        Figure("This session", 0, out session);
        Figure("Counted in all", 0.5f, out counted);
        rewardLabel = DeviceUi.Label(root, "", 38, DeviceUi.Ink, TextAnchor.MiddleCenter, new(0, 0), new(1, 0),
            new(40, 400), new(-40, 460));
        notice = DeviceUi.Label(root, "", 34, Warning, TextAnchor.MiddleCenter, new(0, 0), new(1, 0), new(40, 460), new(-40, 530));
        scoreLabel = DeviceUi.Label(root, "", 44, DeviceUi.Ink, TextAnchor.MiddleCenter, new(0, 0), new(1, 0),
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

    /// <summary>Colours the page after the game's own palette: its hero colour on the bar, a pale tint of it behind.</summary>
    void Paint(GameLook look)
    {
        var color = ToColor(look.Hero);
        sky.color = Color.Lerp(color, Color.white, 0.82f);
        bar.color = color;
        // White on a light game colour would not read; the title turns dark there.
        titleLabel.color = Luminance(color) > 0.55f ? DeviceUi.Ink : Color.white;
    }

    static Color ToColor(Rgb c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>A game opened by package alone learns its title and icon from the vendor's lists.</summary>
    void LookUp()
    {
        if (!Orvel.IsInitialized()) return;
        PartnerLookup.Find(packageName, app =>
        {
            if (app == null || destroying) return;
            titleLabel.text = title = app.GetName();
            PartnerLookup.LoadPicture(app.GetIconURL(), ShowIcon);
        }, e => Debug.LogWarning($"{packageName}: not looked up: {e.Message}"));
    }

    /// <summary>The game's icon beside its title on the bar.</summary>
    void ShowIcon(Texture2D picture)
    {
        if (destroying) return;
        icon.sprite = Sprite.Create(picture, new Rect(0, 0, picture.width, picture.height), new Vector2(0.5f, 0.5f));
        icon.gameObject.SetActive(true);
        titleLabel.rectTransform.anchoredPosition += new Vector2(70, 0);
        titleLabel.rectTransform.sizeDelta -= new Vector2(140, 0);
    }

    protected internal override void Update()
    {
        base.Update();
        played += Time.deltaTime;
        ShowClock();
        ShowNextReward();
        Play();
        ShowScore();
        if (coinsToast.gameObject.activeSelf && Time.time >= coinsShownUntil) coinsToast.gameObject.SetActive(false);
        if (played - lastReport >= ReportEverySeconds) Report();
    }

    /// <summary>Steps the game to the frame's clock; a press goes to the first step after it.</summary>
    void Play()
    {
        ReadInput(ref pending);
        stepClock += Time.deltaTime;
        int steps = 0;
        while (stepClock >= MiniGame.StepSeconds && steps < MaxStepsPerFrame)
        {
            game.Step(pending);
            pending = default;
            stepClock -= MiniGame.StepSeconds;
            steps++;
        }
        if (steps == MaxStepsPerFrame) stepClock = 0;
    }

    /// <summary>The keys and the press of this frame as the game's actions, added to any not yet stepped.</summary>
    void ReadInput(ref GameInput input)
    {
        // Read past the app's block on keys: this page has the keyboard.
        var down = Input.frame.down;
        input.left |= down.Contains(KeyCode.LeftArrow);
        input.right |= down.Contains(KeyCode.RightArrow);
        input.up |= down.Contains(KeyCode.UpArrow);
        input.down |= down.Contains(KeyCode.DownArrow);
        input.action |= down.Contains(KeyCode.Space) || down.Contains(KeyCode.Return);
        if (!view.pressed) return;
        view.pressed = false;
        input.pointer = true;
        input.at = view.pressedAt;
    }

    void ShowScore()
    {
        if (game.score == shownScore) return;
        shownScore = game.score;
        scoreLabel.text = "Score " + shownScore;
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
        KeyboardNavigation.GiveBackKeys(this);
        if (killed) DeviceUsage.Lasted(sessionId, (long)played);
        else Report();
    }
}
