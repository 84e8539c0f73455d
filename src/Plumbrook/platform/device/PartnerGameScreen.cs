namespace Plumbrook.Platform;

/// <summary>
/// A partner game: tap the bubble before it jumps away. The time played shows on screen and goes to the
/// vendor every few seconds and when the player goes home; repeated reports of one session never add up twice.
/// </summary>
internal sealed class PartnerGameScreen : DeviceScreen
{
    const float ReportEverySeconds = 5, JumpEverySeconds = 1.4f;

    string packageName = "", title = "";
    readonly string sessionId = Guid.NewGuid().ToString("N");
    double played, lastReport = double.NegativeInfinity;
    // What the vendor last said about the next reward, and the play time it was said at.
    RewardLevel? nextReward;
    long remainingAtReport;
    double playedAtReport;
    long shownRemaining = -1;
    float nextJump;
    int score;
    long shownSecond = -1;
    Text clock = null!, scoreLabel = null!, rewardLabel = null!;
    RectTransform bubble = null!;

    public void Describe(string pPackageName, string pTitle)
    {
        packageName = pPackageName;
        title = pTitle;
    }

    static readonly Color[] themes =
    {
        new(0.91f, 0.36f, 0.33f), new(0.96f, 0.62f, 0.20f), new(0.30f, 0.69f, 0.42f), new(0.20f, 0.60f, 0.86f),
        new(0.56f, 0.39f, 0.82f), new(0.89f, 0.35f, 0.62f), new(0.15f, 0.65f, 0.65f), new(0.45f, 0.55f, 0.25f),
    };

    /// <summary>A colour of the partner's own, the same on every visit.</summary>
    static Color Theme(string packageName)
    {
        uint hash = 2166136261;
        foreach (var c in packageName) hash = (hash ^ c) * 16777619;
        return themes[hash % themes.Length];
    }

    protected override void Layout()
    {
        var theme = Theme(packageName);
        DeviceUi.Panel(root, "Sky", theme * 0.35f + new Color(0.6f, 0.6f, 0.6f, 0.65f), Vector2.Zero, Vector2.One);
        var bar = DeviceUi.Panel(root, "Bar", theme, new(0, 0), new(1, 0), new(0, 0), new(0, 190)).transform;
        DeviceUi.Button(bar, "◀ Home", new Color(1, 1, 1, 0.9f), DeviceUi.Ink, new(0, 0.5f), new(0, 0.5f),
            new(30, -55), new(290, 55), Close);
        DeviceUi.Label(bar, title, 52, Color.white, TextAnchor.MiddleLeft, new(0, 0), new(1, 1), new(320, 0), new(-20, 0));
        clock = DeviceUi.Label(root, "", 64, DeviceUi.Ink, TextAnchor.MiddleCenter, new(0, 0), new(1, 0),
            new(0, 220), new(0, 320));
        scoreLabel = DeviceUi.Label(root, "Score 0", 48, DeviceUi.Ink, TextAnchor.MiddleCenter, new(0, 0), new(1, 0),
            new(0, 320), new(0, 400));
        rewardLabel = DeviceUi.Label(root, "", 38, DeviceUi.Muted, TextAnchor.MiddleCenter, new(0, 0), new(1, 0),
            new(0, 400), new(0, 460));
        DeviceUi.Label(root, "Tap the bubble before it jumps away!", 40, DeviceUi.Muted, TextAnchor.MiddleCenter,
            new(0, 1), new(1, 1), new(0, -200), new(0, -100));
        var target = DeviceUi.Button(root, "", theme, Color.white, new(0.5f, 0.5f), new(0.5f, 0.5f),
            new(-110, -110), new(110, 110), Pop);
        target.GetComponent<Image>()!.cornerRadius = 110;
        bubble = target.rectTransform;
        ShowClock();
    }

    void Pop()
    {
        score++;
        scoreLabel.text = "Score " + score;
        Jump();
    }

    void Jump()
    {
        nextJump = Time.time + JumpEverySeconds;
        bubble.anchoredPosition = new Vector2(Random.Range(-380f, 380f), Random.Range(-520f, 560f));
    }

    protected internal override void Update()
    {
        base.Update();
        played += Time.deltaTime;
        ShowClock();
        ShowNextReward();
        if (Time.time >= nextJump) Jump();
        if (played - lastReport >= ReportEverySeconds) Report();
    }

    void ShowClock()
    {
        long second = (long)played;
        if (second == shownSecond) return;
        shownSecond = second;
        clock.text = "Played " + DeviceUi.Clock(played);
    }

    void ShowNextReward()
    {
        if (nextReward == null) return;
        long remaining = Math.Max(0, remainingAtReport - (long)(played - playedAtReport));
        if (remaining == shownRemaining) return;
        shownRemaining = remaining;
        rewardLabel.text = $"Next reward: {nextReward.Value} coins in {DeviceUi.Clock(remaining)}";
    }

    void Report()
    {
        lastReport = played;
        var seconds = (long)played;
        Orvel.ReportPlayTime(packageName, sessionId, seconds).ContinueWith(t =>
        {
            if (t.IsFaulted)
            {
                Debug.LogWarning($"{title}: play time not reported: {t.Exception!.GetBaseException().Message}");
                return;
            }
            SimulatedDevice.Post(() => Reported(t.Result, seconds));
        }, TaskScheduler.Default);
    }

    void Reported(OrvelPartnerApp app, long seconds)
    {
        if (destroying) return;
        nextReward = app.GetNextRewardLevel();
        remainingAtReport = app.GetRemainingUntilNextReward();
        playedAtReport = seconds;
        shownRemaining = -1;
        if (nextReward == null) rewardLabel.text = "Every reward of this game is yours.";
    }

    protected internal override void OnDestroy() => Report();
}
