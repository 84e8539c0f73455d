using Velmora.Corvana;
using static UiBuild;

/// <summary>Builds the small dialog that leads to the store review; the controller starts the review when it closes.</summary>
public static class ReviewDialogBuilder
{
    public const string Title = "Enjoying Plumbrook?";

    public static DialogBase Build(Transform canvas)
    {
        var parts = Dialog(canvas, "Review Dialog", Title,
            "You have earned enough for your first payout. Would you tell others what you think of Plumbrook in the store?",
            "Write a review", null, 840);
        var dialog = GameDialogs.Make(parts.root.gameObject, parts.primary);
        dialog.ClosesWith(parts.primary);
        return dialog;
    }
}
