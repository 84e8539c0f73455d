using Velmora.Corvana;
using static UiBuild;

/// <summary>Builds the earnings dialog: the total earned and the five level marks as a row of steps.</summary>
public static class EarningsDialogBuilder
{
    public static DialogBase Build(Transform canvas)
    {
        var parts = Dialog(canvas, "Earnings Dialog", "Your earnings", "", "Close", null, 900);
        var marks = Box(parts.card, "Marks").Sized(150);
        Row(marks, 16);
        var images = new Image[ProgressionDialog.Thresholds.Length];
        for (int i = 0; i < images.Length; i++) images[i] = Mark(marks, i);
        marks.SetSiblingIndex(2);
        var dialog = GameDialogs.Make(parts.root.gameObject, parts.primary);
        dialog.ClosesWith(parts.primary);
        var earnings = dialog.gameObject.AddComponent<ProgressionDialog>();
        // Dark enough for the white number on a mark not reached yet.
        earnings.lockedColor = Theme.Muted;
        earnings.totalEarnings = parts.message;
        (earnings.level1, earnings.level2, earnings.level3, earnings.level4, earnings.level5) =
            (images[0], images[1], images[2], images[3], images[4]);
        return dialog;
    }

    /// <summary>A round mark with its level number, and the amount that reaches it under it.</summary>
    static Image Mark(Transform row, int index)
    {
        var cell = Box(row, "Level " + (index + 1));
        var circle = Fill(Pinned(cell, "Mark", new Vector2(0.5f, 0), new Vector2(96, 96)), Theme.Muted, 48);
        Label(circle.transform, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.BodySize,
            Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        Label(Stretch(cell, "Amount", 0, 104, 0, 0), Tools.FormatCurrency(ProgressionDialog.Thresholds[index]),
            Theme.CaptionSize - 2, Theme.Muted, TextAnchor.UpperCenter);
        return circle;
    }
}
