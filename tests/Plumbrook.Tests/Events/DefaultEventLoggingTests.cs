/*
 * Checks which analytics lines the kit's default logging writes when its event slots are raised,
 * and that a viewed offer also reaches the offerwall SDK. The first class starts a kit, raises a
 * slot directly and parses the analytics file back into Report records to compare. The second runs
 * against a local vendor server and steps frames until each answer arrives. The slots are static
 * delegates, so listeners outlive a kit, and the order of subscribing and starting the kit
 * matters.
 */
using System.Text.Json;
using Plumbrook.Tests.Core;
using Plumbrook.Tests.Offerwall;
using Velmora.Corvana;

namespace Plumbrook.Tests.EventHub;

using Events = Velmora.Corvana.Events;

/// <summary>Every slot the default logging serves, raised once, and the analytics lines the tracking SDK wrote.</summary>
public class DefaultEventLoggingTests
{
    /// <summary>One analytics line as the tracking SDK wrote it.</summary>
    public sealed record Report(string name, string dimensions = "", double? value = null, string? unit = null)
    {
        /// <summary>
        /// Used in failure messages: a missing value or unit shows as a dash, and the invariant
        /// culture keeps the decimal point the same on every machine.
        /// </summary>
        public override string ToString() => $"{name} [{dimensions}] {value?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"} {unit ?? "-"}";
    }

    static readonly IRewardedApp App = new MockRewardedApp();

    /// <summary>
    /// The amount, like the others in the rows, is exact in binary, so converting the decimal to a
    /// double and comparing for equality is reliable.
    /// </summary>
    static PayoutOption Voucher() => new()
    {
        Name = "Gift card 5", Payout = new Payout { Amount = 5.25m, Currency = "USD" },
        Category = new PayoutCategory { Name = "Shopping" },
    };

    /// <summary>
    /// The placeholder takes the placement, either the word offerwall or a position in the list.
    /// Keys stand in ordinal order because Lines sorts them that way before comparing.
    /// </summary>
    const string Orvel = "ad_network=orvel,ad_placement={0},ad_sdk_name=orvel";

    /// <summary>
    /// Each row holds a label for the failure message, the raise and the expected lines in order.
    /// The raise is a lambda, so the slot is read only when the test runs it, after the kit has
    /// installed its listeners. A slot left empty would throw there, which fails the row. Note the
    /// pairs that differ: an empty offerwall reports its load but no show, and a view carries its
    /// position while a click at 7 still reports offerwall.
    /// </summary>
    public static TheoryData<string, Action, Report[]> Slots() => new()
    {
        { "terms shown to a new player", () => Events.TermsOfService.OnShown!(), [new("registration_process_start"), new("registration_tos_show")] },
        { "terms accepted", () => Events.TermsOfService.OnAccepted!(), [new("registration_tos_accept")] },
        { "terms declined", () => Events.TermsOfService.OnDeclined!(), [new("registration_tos_decline")] },
        { "usage shown", () => Events.UsagePermission.OnShown!(), [new("usage_request_show")] },
        { "usage accepted", () => Events.UsagePermission.OnAccepted!(), [new("usage_request_accept")] },
        { "usage declined", () => Events.UsagePermission.OnDeclined!(), [new("usage_request_decline")] },
        { "usage given", () => Events.UsagePermission.OnPermissionGiven!(), [new("usage_permission_grant")] },
        { "usage missing", () => Events.UsagePermission.OnPermissionMissing!(), [new("usage_permission_required")] },
        { "welcome shown", () => Events.WelcomeBonus.OnShown!(), [new("user_dialog_show", "element_name=welcomeBonus")] },
        {
            "welcome claimed", () => Events.WelcomeBonus.OnClaimed!(0.25m),
            [
                new("user_dialog_show", "element_name=confirmWelcomeBonus"),
                new("progression_resource_source", "item_id=welcome_bonus,item_name=welcome_bonus,item_type=welcome_bonus", 0.25, "count"),
                new("registration_process_finish"),
            ]
        },
        { "verification shown", () => Events.IdentityVerification.OnShown!(), [new("user_dialog_show", "element_name=confirmPhoneVerificationDisclosure")] },
        { "verification started", () => Events.IdentityVerification.OnVerificationStarted!(), [new("verification_process_start")] },
        { "verification finished", () => Events.IdentityVerification.OnVerificationSuccessful!(), [new("verification_process_finish")] },
        { "offerwall open", () => Events.Offerwall.OnOpen!(), [new("user_screen_show", "element_name=offerwall")] },
        {
            "offerwall loaded", () => Events.Offerwall.OnLoaded!([App], 1.5),
            [new("ad_offerwall_load", string.Format(Orvel, "offerwall"), 1.5, "seconds"), new("ad_offerwall_show", string.Format(Orvel, "offerwall"))]
        },
        { "offerwall loaded empty", () => Events.Offerwall.OnLoaded!([], 0.75), [new("ad_offerwall_load", string.Format(Orvel, "offerwall"), 0.75, "seconds")] },
        { "app viewed at 12", () => Events.Offerwall.OnAppViewed!(App, 12), [new("ad_offerwall_show", string.Format(Orvel, "12"))] },
        { "app viewed at 0", () => Events.Offerwall.OnAppViewed!(App, 0), [new("ad_offerwall_show", string.Format(Orvel, "0"))] },
        { "app clicked", () => Events.Offerwall.OnAppClicked!(App, 7), [new("ad_offerwall_click", string.Format(Orvel, "offerwall"))] },
        { "payout shown", () => Events.Payout.OnShown!(), [new("user_dialog_show", "element_name=payouts")] },
        { "payout clicked", () => Events.Payout.OnClickedPayout!(Voucher()), [new("payout_option_click", "category_name=Shopping,provider_name=Gift card 5")] },
        {
            "payout confirmed", () => Events.Payout.OnSuccessfulPayout!(Voucher()),
            [new("payout_option_requested"), new("payout_option_confirm", "category_name=Shopping,provider_name=Gift card 5", 5.25, "count")]
        },
        { "rating shown", () => Events.Rating.OnShown!(), [new("user_rating_provide", "element_name=ratingDialog")] },
        { "rating accepted", () => Events.Rating.OnAccepted!(), [new("user_rating_positive", "element_name=ratingDialog")] },
        { "rating declined", () => Events.Rating.OnDeclined!(), [new("user_rating_negative", "element_name=ratingDialog")] },
    };

    /// <summary>A kit that woke (installing the logging) and was given a new player, as at a first start.</summary>
    static KitHost StartedKit(bool termsAccepted = false)
    {
        var kit = new KitHost();
        KitScene.AddKit(KitScene.Sandbox());
        var player = PlayerBase.Create<DefaultPlayer>();
        // Decides what showing the terms reports: false gives registration_process_start and
        // registration_tos_show, true only the latter.
        player.HasToSAccepted = termsAccepted;
        // The host is not stepped here, so the rows raise their slots right after Init, before
        // later start-up frames could add lines of their own.
        Corvana.Init(player, () => { }, () => { });
        return kit;
    }

    static List<Report> Lines()
    {
        // No file means nothing has been reported yet, so callers get an empty list to compare
        // with.
        if (!File.Exists(Scoutline.eventsFile)) return new();
        return File.ReadAllLines(Scoutline.eventsFile).Select(line =>
        {
            // The document is disposed when the lambda returns, so only strings and numbers copied
            // out of it go into the Report.
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            // Sorting makes the comparison independent of the order in which the SDK wrote the
            // dimensions.
            var dimensions = string.Join(",", root.GetProperty("dimensions").EnumerateObject()
                .Select(d => d.Name + "=" + d.Value.GetString()).Order(StringComparer.Ordinal));
            // GetProperty throws when a name is absent, so each line must carry value and unit,
            // with JSON null where there is none.
            var value = root.GetProperty("value");
            var unit = root.GetProperty("unit");
            return new Report(root.GetProperty("name").GetString()!, dimensions,
                value.ValueKind == JsonValueKind.Null ? null : value.GetDouble(),
                unit.ValueKind == JsonValueKind.Null ? null : unit.GetString());
        }).ToList();
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_served_slot_writes_its_reports_to_the_analytics_file_in_order(string slot, Action raise, Report[] expected)
    {
        using var kit = StartedKit();
        raise();
        // Reports are records and compare by content; SequenceEqual also requires the same count
        // and order, so an extra line fails as surely as a missing one.
        Assert.True(expected.SequenceEqual(Lines()), $"{slot}: expected {string.Join("; ", expected)}, got {string.Join("; ", Lines())}");
    }

    [Fact]
    public void A_player_who_accepted_the_terms_only_reports_the_dialog_shown()
    {
        using var kit = StartedKit(termsAccepted: true);
        Events.TermsOfService.OnShown!();
        Assert.Equal([new Report("registration_tos_show")], Lines());
    }

    [Fact]
    public void Slots_without_default_logging_report_nothing_and_keep_their_listeners()
    {
        int kept = 0;
        // Kept in variables because removing a listener needs an equal delegate; a lambda written
        // again at the end would not match.
        Action keep = () => kept++;
        Action<PayoutOption> keepOption = _ => kept++;
        // Subscribed before the kit starts, so hearing the event later proves that installing the
        // logging did not overwrite these slots.
        Events.Payout.OnRequestedPayout += keepOption;
        Events.Session.OnAppClosed += keep;
        try
        {
            using var kit = StartedKit();
            kit.StepUntil(() => Corvana.IsInitialized, "the start-up");
            // Start-up may have reported lines of its own; removing them makes the emptiness check
            // below cover just the raises that follow.
            File.Delete(Scoutline.eventsFile);
            var dialog = new GameObject("Dialog").AddComponent<DialogBase>();
            // The conditional call allows for a slot nobody listens to. The two slots with kept
            // listeners are called without it, since a null there would mean the listener was
            // lost.
            Events.Dialogs.OnShown?.Invoke(dialog);
            Events.Dialogs.OnClosed?.Invoke(dialog);
            Events.Payout.OnRequestedPayout!(Voucher());
            Events.Payout.OnNotEnoughCurrency?.Invoke(Voucher());
            Events.Session.OnAppClosed!();
            Events.Onboarding.onStart?.Invoke();
            Events.Wallet.onBalanceUpdated?.Invoke(1m);
            Assert.Empty(Lines());
            // One call from the requested payout and one from the closed session.
            Assert.Equal(2, kept);
        }
        finally
        {
            // The slots are static, so listeners left behind would also run in later tests.
            Events.Payout.OnRequestedPayout -= keepOption;
            Events.Session.OnAppClosed -= keep;
        }
    }

    [Fact]
    public void Installing_replaces_earlier_listeners_of_a_served_slot_and_later_ones_run_after_the_report()
    {
        var heard = new List<string>();
        // Assigned before the kit starts, whose logging then takes the slot over, so this entry
        // must not appear in the result.
        Events.Payout.OnSuccessfulPayout = _ => heard.Add("before");
        using var kit = StartedKit();
        // Delegates run in the order they were added. Both lines of a confirmed payout, requested
        // and confirm, are therefore already in the file when this listener counts them.
        Events.Payout.OnSuccessfulPayout += _ => heard.Add("after: " + Lines().Count + " lines");
        Events.Payout.OnSuccessfulPayout!(Voucher());
        Assert.Equal(["after: 2 lines"], heard);
    }
}

/// <summary>Offerwall views reach the offerwall SDK through the default logging, with the real vendor on loopback.</summary>
public class DefaultViewReportTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    LocalVendor vendor = null!;

    public async Task InitializeAsync() => vendor = await LocalVendor.StartAsync();

    public async Task DisposeAsync() => await vendor.DisposeAsync();

    [Fact]
    public void A_partner_app_seen_in_the_offerwall_is_reported_to_the_offerwall_sdk_and_logged_on_the_main_thread()
    {
        using var kit = new KitHost();
        // Set before the kit is added and initialised, so the SDK talks to the local server from
        // its first request.
        Orvel.serverUrl = vendor.orvelUrl;
        var config = KitScene.Sandbox(walletKey: "");
        config.OrvelSDKApiKey = vendor.tokens.VendorApiKey;
        KitScene.AddKit(config);
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => { }, () => { });
        kit.StepUntil(() => Orvel.IsInitialized(), "the offerwall SDK");

        PartnerApps? offers = null;
        // The answer comes while frames are stepped, so offers stays null until then and serves as
        // the signal to wait for. The error callback throws instead of letting a refusal pass
        // silently.
        Orvel.RequestPartnerApps("", "", apps => offers = apps, e => throw e);
        kit.StepUntil(() => offers != null, "the offers");
        var app = OrvelOfferApp.From(offers!.apps[0]);

        Events.Offerwall.OnAppViewed!(app, 3);
        // Raising the slot only sends the view; this log line shows that the SDK received the
        // vendor's answer, which takes further frames.
        kit.StepUntil(() => kit.Lines().Contains("Executed view event for " + app.name), "the view's answer");
        // Position 3 must appear as the placement, written as a string. Any line may match,
        // because start-up can write others to the same file.
        Assert.Contains(File.ReadAllLines(Scoutline.eventsFile), l => l.Contains("\"ad_placement\":\"3\""));
    }
}
