/*
 * Checks payout widgets, the e-mail and success dialogs, and the money and coin displays on a
 * headless host, with a scripted HTTP server in place of the backend. The constructor starts the
 * kit against that server and lays out an event system and a canvas, under which each test builds
 * what it needs. A test then sets a balance, binds an option or sends input, steps frames so the
 * change reaches the labels, and reads them back. Picture downloads run beside the frames, so
 * tests about them wait with Settle or StepUntil instead of counting frames.
 */
using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Cashout;

/// <summary>The payout widgets, dialogs and displays as the builders make them, with the kit's player record.</summary>
public sealed class PayoutWidgetTests : IDisposable
{
    readonly StubServer stub = new();
    readonly BackendHost backend = new();
    readonly DefaultPlayer player;
    readonly Transform canvas;

    public PayoutWidgetTests()
    {
        backend.host.SetScreenSize(1080, 1920);
        player = backend.StartKit(PlayerBase.Create<DefaultPlayer>(), stub.BaseUrl, "token");
        player.CurrencySymbol = "$";
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = new GameObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
        canvas = root.transform;
    }

    public void Dispose()
    {
        // The host goes first, so that the kit is shut down while the server it talks to still
        // answers.
        backend.Dispose();
        stub.Dispose();
    }

    HeadlessHost host => backend.host;

    /// <summary>
    /// Units stays at 7 whatever the amount, and the Id is the same for every option. A test that
    /// expects another diamond count therefore proves it comes from the price, and one that expects
    /// a refresh proves the Id alone does not decide it.
    /// </summary>
    PayoutOption Option(decimal amount, string picture = "/a.png") => new()
    {
        Id = new PayoutId { Type = "giftcard", Id = 1 },
        Name = "Gift card $5",
        ImagePath = stub.BaseUrl + picture,
        Payout = new Velmora.Corvana.Payout { Amount = amount, Currency = "USD" },
        Units = 7,
    };

    /// <summary>A copy of the screen's own voucher template, as the list makes them.</summary>
    PayoutWidget Widget()
    {
        var screen = PayoutScreenBuilder.Build(canvas);
        return EngineObject.Instantiate(screen.PayoutOptionTemplate!, canvas).GetComponent<PayoutWidget>()!;
    }

    /// <summary>
    /// Amounts are strings because an attribute cannot hold a decimal. The diamonds are the price
    /// times 1000, rounded: 2.005 gives 2,005 and 0.0015 gives 1.5, shown as 2. The price 2.005
    /// must read $2.01, where rounding halves to even would give $2.00.
    /// </summary>
    [Theory]
    [InlineData("2.005", "$", "$2.01", "2,005")]
    [InlineData("1000", "$", "$1,000.00", "1,000,000")]
    [InlineData("1234.5", "€", "€1,234.50", "1,234,500")]
    [InlineData("0.0015", "$", "$0.00", "2")]
    public void A_voucher_shows_its_name_its_price_rounded_halves_up_and_the_diamonds_it_takes(string amount, string symbol,
        string price, string diamonds)
    {
        // Set before the option is bound, so that the first refresh already writes the price with
        // this symbol.
        player.CurrencySymbol = symbol;
        var widget = Widget();
        widget.payoutOption = Option(decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture));
        host.StepFrames(2);

        Assert.Equal(("Gift card $5", price, diamonds),
            (widget.labelName!.text, widget.labelCurrencyAmount!.text, widget.labelRequiredUnits!.text));
    }

    /// <summary>
    /// The price is 5, and null stands for a covered voucher, which a balance of exactly 5 already
    /// is. The shortfall is rounded up to whole cents: 5 - 4.999 = 0.001 reads as $0.01, never as
    /// $0.00.
    /// </summary>
    [Theory]
    [InlineData("4.65", "$0.35 more to go")]
    [InlineData("4.999", "$0.01 more to go")] // a shortfall under a cent still reads as one
    [InlineData("0", "$5.00 more to go")]
    [InlineData("5", null)]
    [InlineData("12", null)]
    public void A_voucher_the_balance_does_not_cover_looks_locked_and_says_what_is_missing(string balance, string? missing)
    {
        player.Currency = decimal.Parse(balance, System.Globalization.CultureInfo.InvariantCulture);
        var widget = Widget();
        widget.payoutOption = Option(5m);
        host.StepFrames(2);
        Assert.Equal(missing != null, widget.lockedLook!.activeSelf);
        if (missing != null) Assert.Equal(missing, widget.labelMoreToGo!.text);

        // The balance reaching the price unlocks the voucher where it stands.
        player.Currency = 5m;
        // No option is bound again here: the widget has to notice the new balance by itself within
        // these frames. In the row that starts at 12 the balance drops to the exact price, which
        // must keep it unlocked.
        host.StepFrames(2);
        Assert.False(widget.lockedLook.activeSelf);
        Assert.True(widget.Interactable);
    }

    [Fact]
    public void A_vouchers_picture_waits_as_a_grey_tile_under_a_spinner_and_shows_white_once_it_arrives()
    {
        using var arrived = new ManualResetEventSlim();
        // Holds the answer back until the test has looked at the waiting state; the ten second
        // limit keeps a failed assertion from blocking the server for good. The body is JSON, so
        // the test relies on a sprite being set once an answer arrives, not on a decoded picture.
        stub.answer = _ =>
        {
            arrived.Wait(TimeSpan.FromSeconds(10));
            return StubAnswer.Json("{}");
        };
        var widget = Widget();
        widget.payoutOption = Option(5m);
        backend.Settle();
        Assert.Null(widget.image!.sprite);
        Assert.True(widget.loadingSpinner!.activeInHierarchy);
        Assert.NotEqual(Color.white, widget.image.color);

        arrived.Set();
        backend.StepUntil(() => widget.image.sprite != null, "the picture");
        Assert.False(widget.loadingSpinner.activeSelf);
        Assert.Equal(Color.white, widget.image.color);
    }

    /// <summary>
    /// A null or blank name falls back to the type, with its first letter in upper case and the
    /// rest in lower case, so GIFTCARD becomes Giftcard.
    /// </summary>
    [Theory]
    [InlineData("Game credit $2", "gamecredit", "Game credit $2")]
    [InlineData(null, "gamecredit", "Gamecredit")]
    [InlineData(" ", "GIFTCARD", "Giftcard")]
    public void A_voucher_reads_as_a_name_and_one_without_a_name_as_its_kind_in_words(string? name, string type, string shown) =>
        Assert.Equal(shown, PayoutWidget.DisplayName(new PayoutOption { Name = name, Id = new PayoutId { Type = type, Id = 1 } }));

    [Fact]
    public void Binding_the_same_voucher_again_changes_nothing_and_another_one_refreshes_and_downloads_its_picture()
    {
        var widget = Widget();
        var first = Option(5m, "/first.png");
        widget.payoutOption = first;
        host.StepFrames(2);
        int refreshes = 0;
        // Subscribed after the first binding has been drawn, so that refresh is not counted. The
        // picture may still arrive in the Settle below, and the expected zero means that its
        // arrival does not count as a refresh either.
        widget.onAfterUiUpdate += () => refreshes++;
        backend.Settle();

        widget.payoutOption = first;
        backend.Settle();
        Assert.Equal(0, refreshes);
        // One path after two bindings: the same option does not download its picture again.
        Assert.Equal(["/first.png"], stub.requests.Select(r => r.Path));

        widget.payoutOption = Option(10m, "/second.png");
        backend.Settle();
        Assert.Equal(1, refreshes);
        Assert.Equal("$10.00", widget.labelCurrencyAmount!.text);
        Assert.Equal(["/first.png", "/second.png"], stub.requests.Select(r => r.Path));
    }

    /// <summary>
    /// With a target of 5, a balance of 0.4 fills 0.4 / 5 = 0.08 of the bar. With -1 there is no
    /// target, so the bar keeps the 0.5 it was built with.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.08f, "$0.40/5$")]
    [InlineData(-1f, 0.5f, "$0.40")]
    public void The_money_display_shows_progress_toward_its_target_only_when_one_is_set(float max, float slider, string text)
    {
        player.Currency = 0.4m;
        player.CurrencySymbol = "$";
        var box = UiBuild.Stretch(canvas, "Display");
        var display = box.gameObject.AddComponent<MoneyDisplay>();
        display.Text = UiBuild.Label(box, "");
        display.progressBar = UiBuild.Slider(box, 0.5f);
        display.maxProgressValue = max;
        host.StepFrames(2);

        Assert.Equal(slider, display.progressBar.value, 3);
        Assert.Equal(text, display.Text.text);
        // Only a display with a target takes the slider over and stops it from reacting to input.
        Assert.Equal(max <= 0, display.progressBar.interactable);
    }

    [Fact]
    public void The_e_mail_field_works_like_a_text_field_and_only_a_valid_address_can_be_confirmed()
    {
        player.Email = "";
        var dialog = PayoutDialogsBuilder.Email(canvas);
        var email = dialog.GetComponent<PayoutEmailDialog>()!;
        int confirmed = 0;
        email.OnEnteredValidEmail += () => confirmed++;
        dialog.Show();
        // Input only counts once the guard time after showing has passed.
        host.StepSeconds(Theme.DialogTapGuardSeconds);
        var field = email.EmailInput!;
        (bool hint, bool button) State() => (email.HintShown, dialog.PrimaryButton!.interactable);
        Rect ButtonPlace() => dialog.PrimaryButton!.rectTransform.screenRect;

        // Nothing typed yet: no error, only a button that waits for an address.
        Assert.True(field.isFocused);
        Assert.Equal((false, false), State());
        var place = ButtonPlace();
        host.Type("robin@exa");
        host.StepFrames(2);
        Assert.Equal((true, false), State());
        // The hint had its place already: nothing under it moves when it shows.
        Assert.Equal(place, ButtonPlace());
        // Return must not get round the disabled button: with half an address it neither confirms
        // nor closes.
        host.PressKey(KeyCode.Return);
        host.StepFrames(2);
        Assert.Equal(0, confirmed);
        Assert.True(dialog.gameObject.activeSelf);

        // Takes the focus again after Return, so that the typing continues the kept text:
        // robin@exa plus mple.com.
        field.ActivateInputField();
        host.Type("mple.com");
        host.StepFrames(2);
        Assert.Equal(("robin@example.com", false, true), (field.text, State().hint, State().button));
        Assert.Equal(place, ButtonPlace());

        // Select all and type over it; paste from the clipboard replaces a selection too.
        host.PressKey(KeyCode.LeftControl);
        // Pressed in the same frame as Control, so it selects everything instead of typing an a.
        // The x typed next replaces the whole address.
        host.PressKey(KeyCode.A);
        host.StepFrames(2);
        host.Type("x");
        host.StepFrames(2);
        Assert.Equal(("x", true, false), (field.text, State().hint, State().button));
        Clipboard.text = " sam@example.org \n";
        host.PressKey(KeyCode.LeftControl);
        host.PressKey(KeyCode.A);
        // Gives the selection a frame of its own before the paste, for which Control is pressed
        // anew.
        host.Step();
        host.PressKey(KeyCode.LeftControl);
        host.PressKey(KeyCode.V);
        host.StepFrames(2);
        // Pasting drops the line break but keeps the spaces. The address still counts as valid,
        // and the spaces go only when it is stored on confirming.
        Assert.Equal(" sam@example.org ", field.text);
        Assert.Equal((false, true), State());

        host.PressKey(KeyCode.Return);
        host.StepFrames(2);
        // A count of one also shows that the earlier Return on the unfinished address raised
        // nothing.
        Assert.Equal((1, "sam@example.org"), (confirmed, player.Email));
        Assert.False(dialog.gameObject.activeSelf);
    }

    [Fact]
    public void The_success_dialog_closes_on_back_and_on_its_button_every_time_it_shows()
    {
        var dialog = PayoutDialogsBuilder.Success(canvas);
        int closes = 0;
        dialog.OnClose += () => closes++;
        // The same dialog is reused for all rounds, twice closed by back and once by its button.
        // Each round must add exactly one close, so a handler lost or doubled on showing again
        // would show up in the count.
        for (int round = 1; round <= 3; round++)
        {
            dialog.Show();
            host.StepSeconds(Theme.DialogTapGuardSeconds);
            if (round == 3) host.Tap(dialog.PrimaryButton!.rectTransform.screenRect.center);
            else host.PressKey(KeyCode.Escape);
            host.StepFrames(3);
            Assert.False(dialog.gameObject.activeSelf, $"still open after round {round}");
            Assert.Equal(round, closes);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_focus_returns_the_coin_display_is_busy_until_the_balance_changes_or_ten_seconds_pass(bool balanceChanges)
    {
        player.Currency = 0.25m;
        var slot = UiBuild.Pinned(canvas, "Slot", Vector2.Zero, new Vector2(380, 104));
        CoinDisplayBuilder.Build(slot);
        var coins = slot.gameObject.GetComponentInChildren<PBCoinDisplay>()!;
        // The engine reports focus to a behaviour's first frame as well, so the display starts busy.
        host.StepSeconds(PBCoinDisplay.maxLoadingTime + 0.1f);
        // A balance of 0.25 reads as 250 coins, at 1000 coins to one unit of currency.
        Assert.Equal("250", coins.coinLabel!.text);
        Assert.False(coins.loadingSpinner!.activeSelf);

        // Focus has to be lost for a frame first, so that gaining it counts as a return.
        host.SetFocus(false);
        host.Step();
        host.SetFocus(true);
        host.Step();
        Assert.True(coins.loadingSpinner.activeSelf);
        host.StepSeconds(9.5f);
        Assert.True(coins.loadingSpinner.activeSelf);

        // Only the event is raised and the player's balance stays as it was, so the event itself
        // must end the wait. Otherwise 9.5 + 0.6 seconds carry the display past its ten second
        // limit.
        if (balanceChanges) Events.Wallet.onBalanceUpdated?.Invoke(1m);
        else host.StepSeconds(0.6f);
        host.Step();
        Assert.False(coins.loadingSpinner.activeSelf);
    }
}
