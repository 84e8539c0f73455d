using Velmora.Corvana;

/// <summary>
/// The claim sheet and the claims list alone, on the local vendor: the sample player's sessions of one game as the
/// phone timed them, one counted in full, one in part, one not at all after its first report, and one the game
/// never heard of.
/// </summary>
internal static class ClaimSamples
{
    const string Game = "com.tinmoth.lanternhop";

    /// <summary>Each session: hours ago, seconds on the phone, seconds reported to the vendor (null: never reported).</summary>
    static readonly (double hoursAgo, long phone, long? reported)[] Sessions =
    {
        (1.5, 300, 300), (20, 420, 120), (26, 400, 0), (50, 180, null),
    };

    public static void Sheet() => OfferwallSamples.Open("Claim Sheet Sample", MissingCoinsSheetBuilder.Build,
        sheet => Prepare().ContinueWith(_ => Dispatcher.RunOnMainThread(() => OpenSheet(sheet)), TaskScheduler.Default));

    /// <summary>The same sheet after the player picked the three sessions that fell short and sent them.</summary>
    public static void SheetSent() => OfferwallSamples.Open("Claim Sheet Sent Sample", MissingCoinsSheetBuilder.Build,
        sheet => Prepare().ContinueWith(_ => Dispatcher.RunOnMainThread(() => SendShortSessions(OpenSheet(sheet))),
            TaskScheduler.Default));

    public static void List() => OfferwallSamples.Open("Claims Sample", ClaimsList, screen =>
        Prepare().ContinueWith(_ => SendAll(), TaskScheduler.Default).Unwrap()
            .ContinueWith(_ => Dispatcher.RunOnMainThread(screen.Show), TaskScheduler.Default));

    static DialogBase ClaimsList(Transform stage)
    {
        new GameObject("Claims").AddComponent<ClaimWatch>();
        return ClaimsScreenBuilder.Build(stage);
    }

    static MissingCoinsSheet OpenSheet(DialogBase dialog)
    {
        var sheet = dialog.GetComponent<MissingCoinsSheet>()!;
        sheet.Open(new MockRewardedApp { packageName = Game, name = "Lantern Hop", installDate = DateTime.UtcNow });
        return sheet;
    }

    /// <summary>Taps the sessions that can be claimed once they are listed, then Send.</summary>
    static void SendShortSessions(MissingCoinsSheet sheet) => sheet.StartCoroutine(TapWhenListed(sheet));

    static System.Collections.IEnumerator TapWhenListed(MissingCoinsSheet sheet)
    {
        while (sheet.rows.Count == 0) yield return null;
        foreach (var row in sheet.rows)
            if (row.row!.claimable) row.button!.onClick.Invoke();
        sheet.Dialog.PrimaryButton!.onClick.Invoke();
    }

    /// <summary>The phone's records of the sessions, and the vendor's reports of those it heard of.</summary>
    static async Task Prepare()
    {
        var now = DateTimeOffset.UtcNow;
        var phoneClock = DeviceUsage.clock;
        try
        {
            foreach (var (hoursAgo, phone, reported) in Sessions)
            {
                var id = "sample-" + Guid.NewGuid().ToString("N");
                var start = now.AddHours(-hoursAgo);
                await OnMainThread(() =>
                {
                    DeviceUsage.clock = new FixedClock(start);
                    DeviceUsage.Began(Game, id);
                    DeviceUsage.clock = new FixedClock(start.AddSeconds(phone));
                    DeviceUsage.Lasted(id, phone);
                });
                if (reported is not { } seconds) continue;
                await Orvel.ReportPlayTime(Game, id, 0);
                if (seconds > 0) await Orvel.ReportPlayTime(Game, id, seconds);
            }
        }
        catch (OrvelException e) { Debug.LogWarning("sample: sessions not reported (" + e.Message + ")"); }
        finally { await OnMainThread(() => DeviceUsage.clock = phoneClock); }
    }

    /// <summary>A claim of every session the phone timed, as the list would hold them after a while.</summary>
    static async Task SendAll()
    {
        var sessions = await OnMainThread(() => DeviceUsage.Sessions(Game));
        foreach (var session in sessions)
        {
            try
            {
                await Orvel.SendClaim(ClaimSessionRow.ClaimIdFor(session.sessionId), Game, session.sessionId, session.startedAt,
                    session.endedAt, session.seconds);
            }
            catch (OrvelException e) { Debug.LogWarning("sample: claim not sent (" + e.Message + ")"); }
        }
    }

    static Task<T> OnMainThread<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        Dispatcher.RunOnMainThread(() => done.SetResult(work()));
        return done.Task;
    }

    static Task OnMainThread(Action work) => OnMainThread(() =>
    {
        work();
        return true;
    });

    sealed class FixedClock(DateTimeOffset at) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => at;
    }
}
