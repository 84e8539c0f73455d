using System.Globalization;

namespace Velmora.Corvana;

/// <summary>
/// The player's claims of missing play time, newest first, each with its game, its session and how it ended. It
/// shows what is known at once and asks the vendor again on every opening, so a claim our team decided meanwhile
/// shows its new state.
/// </summary>
public sealed class ClaimsScreen : Behaviour
{
    public const string EmptyMessage = "No claims yet. If a game missed some of your play time, tap “Missing coins?” on it.";
    public const string FailedMessage = "Your claims could not be loaded. Check your connection and open this page again.";

    public Transform? Content;
    public GameObject? RowTemplate;
    public GameObject? LoadingSpinner;
    public Text? StatusText;

    DialogBase? dialog;
    bool heard;

    protected internal override void Awake()
    {
        dialog = GetComponent<DialogBase>();
        if (dialog != null) dialog.OnNavigateBack += Close;
    }

    public void Close() => dialog?.Close();

    protected internal override void OnEnable()
    {
        Events.Claims.OnClaimsUpdated += Show;
        heard = false;
        var watch = ClaimWatch.active;
        if (LoadingSpinner != null) LoadingSpinner.SetActive(true);
        SetStatus("");
        if (watch == null)
        {
            Failed();
            return;
        }
        if (watch.claims.Count > 0) Show(watch.claims);
        // The names come with the installed games; the list is asked for once they are known.
        watch.WithNames(watch.Refresh);
        StartCoroutine(GiveUpLater());
    }

    protected internal override void OnDisable() => Events.Claims.OnClaimsUpdated -= Show;

    System.Collections.IEnumerator GiveUpLater()
    {
        yield return new WaitForSeconds(10);
        if (!heard) Failed();
    }

    void Show(IReadOnlyList<OrvelClaim> claims)
    {
        heard = true;
        if (LoadingSpinner != null) LoadingSpinner.SetActive(false);
        SetStatus(claims.Count == 0 ? EmptyMessage : "");
        if (Content == null || RowTemplate == null) return;
        Content.DestroyAllChildren();
        foreach (var claim in claims)
            Instantiate(RowTemplate, Content).GetComponent<ClaimRowWidget>()?.Show(claim, ClaimWatch.active?.NameOf(claim.packageName) ?? claim.packageName);
    }

    void Failed()
    {
        if (LoadingSpinner != null) LoadingSpinner.SetActive(false);
        if (Content == null || Content.childCount == 0) SetStatus(FailedMessage);
    }

    void SetStatus(string text)
    {
        if (StatusText != null) StatusText.text = text;
    }

    /// <summary>When the claimed session began: "28 Dec 2026, 20:30".</summary>
    public static string SessionDate(long pStartedAtMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(pStartedAtMs).ToLocalTime().ToString("d MMM yyyy, H:mm", CultureInfo.InvariantCulture);
}
