using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Cashout;

/// <summary>The cash-out screens drawn in a real window with their sample data (540 × 960, the window's first size).</summary>
public class CashOutWindowTests
{
    // Start-up of the samples' services and the kit takes about a second.
    const int Frames = 150;

    static double Share(Texture2D shot, float x, float y, float width, float height, Color color, float tolerance = 0.12f) =>
        Screenshots.Share(shot, new Rect(x, y, width, height), color, tolerance);

    [WindowFact]
    public void The_payout_screen_shows_the_header_the_balance_and_the_vouchers_with_their_pictures()
    {
        var shot = Screenshots.OfScene("payout", Frames);
        Assert.InRange(Share(shot, 0, 0, 400, 70, Theme.Primary), 0.8, 1);
        Assert.InRange(Share(shot, 30, 100, 480, 80, Color.white, 0.02f), 0.6, 1);
        // The first gift card's picture, drawn by the payout service in Teal, sits on its paper tile.
        Assert.InRange(Share(shot, 46, 280, 130, 55, Theme.Primary, 0.15f), 0.3, 1);
        Assert.InRange(Share(shot, 36, 350, 150, 80, Theme.Paper, 0.03f), 0.3, 1);
    }

    [WindowFact]
    public void The_e_mail_dialog_with_an_invalid_address_shows_the_hint_and_a_faded_button()
    {
        var shot = Screenshots.OfScene("payout-email", Frames);
        Assert.InRange(Share(shot, 50, 305, 440, 350, Color.white, 0.02f), 0.4, 1);
        Assert.InRange(Share(shot, 70, 480, 280, 20, Theme.Accent, 0.2f), 0.03, 1);
        // A usable primary button would be solid Teal.
        Assert.InRange(Share(shot, 80, 515, 380, 45, Theme.Primary, 0.05f), 0, 0.05);
    }

    [WindowFact]
    public void The_face_check_consent_offers_the_check_as_its_primary_button()
    {
        var shot = Screenshots.OfScene("verification-consent", Frames);
        Assert.InRange(Share(shot, 80, 500, 380, 45, Theme.Primary, 0.05f), 0.7, 1);
        Assert.InRange(Share(shot, 80, 570, 380, 45, Theme.PrimaryLight, 0.05f), 0.7, 1);
    }

    [WindowFact]
    public void The_confirmation_shows_the_vouchers_picture_its_lines_and_confirm_over_cancel()
    {
        var shot = Screenshots.OfScene("payout-confirm", Frames);
        double Part(float x, float y, float width, float height, Color color, float tolerance = 0.05f) =>
            Share(shot, x * shot.width, y * shot.height, width * shot.width, height * shot.height, color, tolerance);
        // The sample voucher's card, drawn by the payout service in Teal, on the sheet's paper frame.
        Assert.InRange(Part(0.38f, 0.35f, 0.24f, 0.06f, Theme.Primary, 0.15f), 0.3, 1);
        Assert.InRange(Part(0.16f, 0.34f, 0.16f, 0.08f, Theme.Paper, 0.03f), 0.8, 1);
        Assert.InRange(Part(0.16f, 0.63f, 0.68f, 0.03f, Theme.Primary), 0.7, 1);
        Assert.InRange(Part(0.16f, 0.70f, 0.68f, 0.03f, Theme.PrimaryLight), 0.7, 1);
        Assert.InRange(Part(0, 0.80f, 1, 0.04f, Color.white, 0.1f), 0, 0.01);
    }

    [WindowFact]
    public void The_success_dialog_shows_the_receipt_over_the_dimmed_screen()
    {
        var shot = Screenshots.OfScene("payout-success", Frames);
        Assert.InRange(Share(shot, 80, 400, 380, 150, Theme.Paper, 0.03f), 0.5, 1);
        Assert.InRange(Share(shot, 80, 625, 380, 40, Theme.Primary, 0.05f), 0.7, 1);
        // Dimmed around the card: no white beside it.
        Assert.InRange(Share(shot, 0, 735, 540, 40, Color.white, 0.1f), 0, 0.01);
    }
}
