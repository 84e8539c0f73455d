using Velmora.Corvana;
using static UiBuild;

/// <summary>The sheet that asks before a payout is sent: picture, the voucher's lines, confirm and cancel.</summary>
public static class PayoutConfirmDialogBuilder
{
    const float PictureHeight = 220, LineHeight = 58, ChangeWidth = 150;

    public static DialogBase Build(Transform canvas)
    {
        var (parts, dialog) = PayoutDialogsBuilder.Hidden(canvas, "Payout Confirm Dialog", "Send this voucher?",
            "Its price leaves your balance when you confirm.", "Confirm", "Cancel");
        var sheet = parts.root.gameObject.AddComponent<PayoutConfirmDialog>();
        sheet.image = Picture(parts.card);
        var lines = Lines(parts.card);
        sheet.labelVoucher = Line(lines, "Voucher");
        sheet.labelPrice = Line(lines, "Price");
        (sheet.labelEmail, sheet.ChangeEmailButton) = EmailLine(lines);
        sheet.labelBalanceAfter = Line(lines, "Balance after");
        return dialog;
    }

    /// <summary>The voucher's picture under the message, on paper like its card in the list.</summary>
    static Image Picture(RectTransform card)
    {
        var frame = Box(card, "Picture Frame").Sized(PictureHeight);
        frame.SetSiblingIndex(2);
        Fill(frame, Theme.Paper, Theme.ButtonRadius);
        var picture = Fill(Stretch(frame, "Picture", 16, 16, 16, 16), Color.white);
        picture.preserveAspect = true;
        return picture;
    }

    static RectTransform Lines(RectTransform card)
    {
        var lines = Box(card, "Details").Sized(4 * LineHeight + 2 * Theme.Gap);
        lines.SetSiblingIndex(3);
        Fill(lines, Theme.Paper, Theme.ButtonRadius);
        Column(lines, 0, new RectOffset((int)Theme.Gap, (int)Theme.Gap, (int)Theme.Gap, (int)Theme.Gap));
        return lines;
    }

    /// <summary>What the line is on the left, muted; its value on the right, returned.</summary>
    static Text Line(RectTransform lines, string what, float valueRight = 0)
    {
        var line = Box(lines, what).Sized(LineHeight);
        Label(line, what, Theme.CaptionSize, Theme.Muted);
        var value = LabelOn(Stretch(line, what + " Value", 0, 0, valueRight, 0), "", Theme.BodySize, Theme.Ink,
            TextAnchor.MiddleRight, FontStyle.Bold);
        return value;
    }

    /// <summary>The address, with "change" at its end, which takes the player back to the e-mail dialog.</summary>
    static (Text address, Button change) EmailLine(RectTransform lines)
    {
        var address = Line(lines, "Send to", ChangeWidth + Theme.Gap / 2);
        var change = Button(address.transform.parent!, "change", Theme.PrimaryLight, Theme.Primary);
        change.name = "Change Email Button";
        var pill = change.rectTransform;
        pill.anchorMin = pill.anchorMax = pill.pivot = new Vector2(1, 0.5f);
        pill.sizeDelta = new Vector2(ChangeWidth, LineHeight - 6);
        change.Caption().fontSize = Theme.CaptionSize;
        return (address, change);
    }
}
