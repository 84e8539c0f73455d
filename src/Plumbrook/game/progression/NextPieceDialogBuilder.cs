using Velmora.Corvana;
using static UiBuild;

/// <summary>Builds the next-piece dialog: its picture and description, the progress, the Buy button and a hint.</summary>
public static class NextPieceDialogBuilder
{
    public static DialogBase Build(Transform canvas)
    {
        var parts = Dialog(canvas, "Next Piece Dialog", "Next piece", "", null, null, 900);
        // A bare picture, so that hiding it once everything is unlocked leaves no empty frame behind.
        var picture = Fill(Box(parts.card, "Picture").Sized(380), Color.white);
        picture.preserveAspect = true;
        picture.transform.SetSiblingIndex(1);
        var progress = ProgressBar(Box(parts.card, "Progress").Sized(28), "Bar", Theme.Primary, 14);
        var hint = Paragraph(parts.card, "Hint", "You have enough diamonds for it!", Theme.CaptionSize, Theme.Accent,
            TextAnchor.UpperCenter, FontStyle.Bold);
        var buy = PrimaryButton(parts.card, "Buy");
        buy.rectTransform.Sized(Theme.ButtonHeight);
        var caption = buy.Caption();
        caption.sprites = new[] { ThemeIcons.Diamond };
        var close = SecondaryButton(parts.card, "Close");
        close.rectTransform.Sized(Theme.ButtonHeight);

        var dialog = GameDialogs.Make(parts.root.gameObject, close);
        dialog.ClosesWith(close);
        var nextPiece = dialog.gameObject.AddComponent<ProgressionDialog2>();
        nextPiece.labelUnlockText = parts.message;
        nextPiece.labelUnlockButton = caption;
        nextPiece.imageUnlock = picture;
        nextPiece.buttonUnlock = buy;
        nextPiece.unlockCallToAction = hint.gameObject;
        nextPiece.imageProgressBar = progress;
        return dialog;
    }
}
