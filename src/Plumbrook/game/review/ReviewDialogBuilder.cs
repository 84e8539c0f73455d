using Velmora.Corvana;
using static UiBuild;

/// <summary>Builds the small dialog that leads to the store review.</summary>
public static class ReviewDialogBuilder
{
    public const string Title = "Enjoying Plumbrook?";

    public static DialogBase Build(Transform canvas)
    {
        var parts = Dialog(canvas, "Review Dialog", Title,
            "You have earned enough for your first payout. Would you tell others what you think of Plumbrook in the store?",
            "Write a review", null, 840);
        var go = parts.root.gameObject;
        // Hidden before the dialog's behaviours are added, so they wake with their buttons set, on first showing.
        go.SetActive(false);
        var dialog = go.AddComponent<DialogBase>();
        dialog.PrimaryButton = parts.primary;
        go.AddComponent<ReviewDialog>();
        return dialog;
    }
}
