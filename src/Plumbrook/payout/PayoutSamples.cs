using Velmora.Corvana;

/// <summary>The payout screens with sample data for the screen browser: the balance of a player who can cash out.</summary>
internal static class PayoutSamples
{
    public const decimal SampleBalance = 12.50m;
    public const string SampleEmail = "robin@example.com";

    static readonly PayoutOption SampleVoucher = new()
    {
        Id = new PayoutId { Type = "giftcard", Id = 2 },
        Name = "Gift card $10",
        Payout = new Payout { Amount = 10m, Currency = "USD" },
        Units = 10,
    };

    static void Player(PlayerBase player, decimal balance, string email)
    {
        player.Currency = balance;
        player.Email = email;
    }

    /// <summary>The payout screen over the real sandbox options.</summary>
    public static void Screen()
    {
        var screen = PayoutScreenBuilder.Build(ScreenBrowser.Stage("Payout"));
        SampleKit.Add(p => Player(p, SampleBalance, SampleEmail), () => screen.gameObject.SetActive(true));
    }

    /// <summary>The e-mail dialog over the screen, holding an address that is not valid yet.</summary>
    public static void Email()
    {
        var screen = PayoutScreenBuilder.Build(ScreenBrowser.Stage("Payout"));
        SampleKit.Add(p => Player(p, SampleBalance, ""), () =>
        {
            screen.gameObject.SetActive(true);
            screen.EmailDialog!.Show();
            // As typed by the player, so the hint shows.
            screen.EmailDialog.GetComponent<PayoutEmailDialog>()!.EmailInput!.text = "robin@example";
        });
    }

    /// <summary>The success dialog with the receipt of a sample voucher.</summary>
    public static void Success()
    {
        var screen = PayoutScreenBuilder.Build(ScreenBrowser.Stage("Payout"));
        SampleKit.Add(p => Player(p, SampleBalance - SampleVoucher.Payout!.Amount, SampleEmail), () =>
        {
            screen.gameObject.SetActive(true);
            screen.SuccessDialog!.GetComponent<PayoutSuccessDialog>()!.ShowReceipt(
                new PayoutReceipt(SampleVoucher.Name!, PayoutWidget.PriceText(SampleVoucher), SampleEmail, 1042));
            screen.SuccessDialog.Show();
        });
    }

    /// <summary>The confirmation of a real voucher, with its picture, as it asks before the request.</summary>
    public static void Confirm()
    {
        var screen = PayoutScreenBuilder.Build(ScreenBrowser.Stage("Payout"));
        SampleKit.Add(p => Player(p, SampleBalance, SampleEmail), () =>
        {
            screen.gameObject.SetActive(true);
            PayoutAPI.GetPayoutOptions(Corvana.Player!.Uuid, categories =>
            {
                var voucher = (categories ?? []).SelectMany(c => c.Options ?? []).First(o => o.Name == SampleVoucher.Name);
                screen.ConfirmDialog!.GetComponent<PayoutConfirmDialog>()!.Show(voucher, null, SampleEmail,
                    SampleBalance - voucher.Payout!.Amount, Corvana.Player.CurrencySymbol);
            }, e => Log.Error("the sample's vouchers could not be fetched: " + e.Message));
        });
    }

    public static void NotEnough()
    {
        var screen = PayoutScreenBuilder.Build(ScreenBrowser.Stage("Payout"));
        SampleKit.Add(p => Player(p, 0.42m, SampleEmail), () =>
        {
            screen.gameObject.SetActive(true);
            screen.NotEnoughCoinsDialog!.Show();
        });
    }

    /// <summary>The payouts-disabled notice over the screen; nothing in the app opens it on its own.</summary>
    public static void Disabled()
    {
        var stage = ScreenBrowser.Stage("Payout");
        var screen = PayoutScreenBuilder.Build(stage);
        var notice = PayoutDialogsBuilder.Disabled(stage);
        notice.gameObject.SetActive(false);
        SampleKit.Add(p => Player(p, SampleBalance, SampleEmail), () =>
        {
            screen.gameObject.SetActive(true);
            notice.gameObject.SetActive(true);
        });
    }

    /// <summary>The history after two payouts of the sample player.</summary>
    public static void History()
    {
        var screen = PayoutScreenBuilder.Build(ScreenBrowser.Stage("Payout"));
        SampleKit.Add(p => Player(p, 20m, SampleEmail), () =>
        {
            screen.gameObject.SetActive(true);
            screen.ShowHistory();
        }, async user =>
        {
            await SampleServices.PayoutAsync(user, "donation", 1, SampleEmail);
            await SampleServices.PayoutAsync(user, "giftcard", 2, SampleEmail);
        });
    }

    /// <summary>One of the face check's dialogs over the payout screen.</summary>
    public static Action Verification(Func<IdentityVerificationModule, DialogBase?> dialog) => () =>
    {
        var screen = PayoutScreenBuilder.Build(ScreenBrowser.Stage("Payout"));
        SampleKit.Add(p => Player(p, SampleBalance, SampleEmail), () =>
        {
            screen.gameObject.SetActive(true);
            dialog(screen.IdentityVerificationModule!)?.Show();
        });
    };
}
