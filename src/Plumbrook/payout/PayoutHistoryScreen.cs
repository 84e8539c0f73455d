using System.Globalization;

namespace Velmora.Corvana;

/// <summary>The player's earlier payouts from the payout service, newest first, each with its state; loaded on every opening.</summary>
public class PayoutHistoryScreen : Behaviour
{
    public const string EmptyMessage = "No payouts yet. Your vouchers will be listed here.";
    public const string FailedMessage = "Your payouts could not be loaded. Check your connection and open this page again.";

    public Transform? Content;
    public GameObject? RowTemplate;
    public GameObject? LoadingSpinner;

    /// <summary>Says why the list is empty: no payouts yet, or the service could not be asked.</summary>
    public Text? StatusText;

    DialogBase? dialog;
    int opening;

    protected internal override void Awake()
    {
        dialog = GetComponent<DialogBase>();
        if (dialog != null) dialog.OnNavigateBack += Close;
    }

    public void Close() => dialog?.Close();

    protected internal override void OnEnable()
    {
        Content?.DestroyAllChildren();
        SetStatus(null);
        if (LoadingSpinner != null) LoadingSpinner.SetActive(true);
        int thisOpening = ++opening;
        // Only the answer to the latest opening fills the list.
        PayoutAPI.GetPayoutHistory(Corvana.Player?.Uuid ?? "",
            entries => { if (thisOpening == opening) Show(entries ?? []); },
            e => { if (thisOpening == opening) Failed(e); });
    }

    void Show(PayoutHistoryEntry[] entries)
    {
        if (LoadingSpinner != null) LoadingSpinner.SetActive(false);
        SetStatus(entries.Length == 0 ? EmptyMessage : null);
        if (Content == null || RowTemplate == null) return;
        foreach (var entry in entries)
        {
            var row = Instantiate(RowTemplate, Content).GetComponent<PayoutHistoryRow>();
            row?.Show(entry);
        }
    }

    void Failed(Exception e)
    {
        Log.Error("payout history failed: " + e.Message);
        if (LoadingSpinner != null) LoadingSpinner.SetActive(false);
        SetStatus(FailedMessage);
    }

    void SetStatus(string? text)
    {
        if (StatusText == null) return;
        StatusText.text = text ?? "";
        StatusText.enabled = text != null;
    }

    /// <summary>The state as the player reads it; a state this app does not know shows as the service wrote it.</summary>
    public static string StateText(string? pState) => pState switch
    {
        PayoutHistoryEntry.Accepted => "Accepted",
        null or "" => "",
        _ => CultureInfo.CurrentCulture.TextInfo.ToTitleCase(pState.Replace('_', ' ')),
    };
}
