using System.Collections;
using Velmora.Backend;

namespace Velmora.Corvana;

/// <summary>
/// The screen on which the balance becomes a voucher: it lists the payout service's options (grouped by category
/// when a category template is set, flat otherwise) and runs a tapped option through the balance test, the e-mail
/// dialog, the identity verification, the request, a balance refresh and the success dialog.
/// </summary>
public class PayoutScreen : Behaviour
{
    public IdentityVerificationModule? IdentityVerificationModule;
    public DialogBase? EmailDialog;
    public DialogBase? SuccessDialog;
    public DialogBase? NotEnoughCoinsDialog;
    public DialogBase? RateUs;

    /// <summary>The player's earlier payouts, opened from the screen's header.</summary>
    public DialogBase? HistoryScreen;

    /// <summary>Grouped list when set: one copy per category, its options inside.</summary>
    public GameObject? PayoutCategoryTemplate;

    /// <summary>One copy per option.</summary>
    public GameObject? PayoutOptionTemplate;

    public GameObject? LoadingSpinner;

    /// <summary>Holds the list; the first scroll view of the screen when not set.</summary>
    public ScrollRect? ScrollRect;

    public PayoutWidget? LastClickedWidget;

    // Options whose request is on its way: a second one would be paid too when the balance covers both.
    readonly HashSet<(string?, int)> requestsInFlight = new();

    PayoutEmailDialog? emailDialog;
    Coroutine? population;

    protected internal override void Awake()
    {
        ScrollRect ??= gameObject.GetComponentInChildren<ScrollRect>(includeInactive: true);
        // Each goes directly after the screen, so the last moved ends up nearest it: the verification covers all.
        PlaceAfterScreen(IdentityVerificationModule?.gameObject);
        PlaceAfterScreen(EmailDialog?.gameObject);
        PlaceAfterScreen(SuccessDialog?.gameObject);
        PlaceAfterScreen(NotEnoughCoinsDialog?.gameObject);
        if (SuccessDialog != null) SuccessDialog.OnClose += ShowRateUs;
    }

    void PlaceAfterScreen(GameObject? dialog) => dialog?.transform.PlaceDirectlyAfter(transform);

    void ShowRateUs()
    {
        if (RateUs != null) RateUs.Show();
    }

    protected internal override void OnEnable()
    {
        Events.Payout.OnShown?.Invoke();
        var player = Corvana.Player;
        if (player != null)
        {
            player.GamePlayPaused = true;
            player.Save();
        }
        emailDialog = EmailDialog?.GetComponent<PayoutEmailDialog>();
        if (emailDialog != null)
        {
            emailDialog.OnEnteredValidEmail += OnEmailDialogFinished;
            emailDialog.OnAbortAction += OnEmailAborted;
            EmailDialog!.Close();
        }
        if (IdentityVerificationModule != null)
        {
            IdentityVerificationModule.OnSuccess += OnIdentityVerificationSuccessful;
            IdentityVerificationModule.OnCancel += OnIdentityVerificationCanceled;
            IdentityVerificationModule.OnFailure += OnIdentityVerificationFailed;
        }
        NotEnoughCoinsDialog?.Close();
        FetchPayoutOptions();
    }

    protected internal override void OnDisable()
    {
        if (emailDialog != null)
        {
            emailDialog.OnEnteredValidEmail -= OnEmailDialogFinished;
            emailDialog.OnAbortAction -= OnEmailAborted;
        }
        if (IdentityVerificationModule != null)
        {
            IdentityVerificationModule.OnSuccess -= OnIdentityVerificationSuccessful;
            IdentityVerificationModule.OnCancel -= OnIdentityVerificationCanceled;
            IdentityVerificationModule.OnFailure -= OnIdentityVerificationFailed;
        }
    }

    protected internal override void Update()
    {
        if (Input.backPressed && !DialogAbove()) gameObject.SetActive(false);
    }

    /// <summary>
    /// Whether one of the screen's dialogs (or the kit's error dialog) shows over it: the back key is that
    /// dialog's then, and leaving the screen as well would take the player two steps back.
    /// </summary>
    bool DialogAbove() =>
        IsShowing(EmailDialog) || IsShowing(SuccessDialog) || IsShowing(NotEnoughCoinsDialog) || IsShowing(HistoryScreen) ||
        IdentityVerificationModule?.IsShowingDialog == true || Corvana.Instance?.GeneralError?.activeInHierarchy == true;

    static bool IsShowing(DialogBase? dialog) => dialog != null && dialog.gameObject.activeInHierarchy;

    /// <summary>Opens the list of the player's earlier payouts.</summary>
    public void ShowHistory() => HistoryScreen?.Show();

    void FetchPayoutOptions()
    {
        ShowLoadingSpinner(true);
        PayoutAPI.GetPayoutOptions(Corvana.Player?.Uuid ?? "", OnPayoutsFetched, OnFailedPayoutsFetch);
    }

    void ShowLoadingSpinner(bool show)
    {
        if (LoadingSpinner != null) LoadingSpinner.SetActive(show);
    }

    void OnPayoutsFetched(PayoutCategory[]? categories)
    {
        // An answer that arrives after the screen closed is dropped: the next opening fetches anew.
        if (!gameObject.activeInHierarchy) return;
        var content = ScrollRect?.content;
        if (content == null) return;
        // A list still being filled from an earlier answer stops, or it would add to this one.
        StopCoroutine(population);
        content.DestroyAllChildren();
        ResetScrollbar();
        if (PayoutCategoryTemplate != null)
        {
            PopulatePayoutsWithCategories(categories ?? [], content);
            ShowLoadingSpinner(false);
        }
        else population = StartCoroutine(PopulatePayoutsLinear(categories ?? [], content));
    }

    void ResetScrollbar()
    {
        if (ScrollRect?.verticalScrollbar != null) ScrollRect.verticalScrollbar.value = 1;
    }

    void PopulatePayoutsWithCategories(PayoutCategory[] categories, Transform content)
    {
        foreach (var category in categories)
        {
            if (category == null) continue;
            var block = Instantiate(PayoutCategoryTemplate!, content).GetComponent<PayoutCategoryWidget>();
            if (block == null) continue;
            block.category = category;
            var blockContent = block.scrollRect?.content;
            if (blockContent == null) continue;
            foreach (var option in category.Options ?? [])
            {
                if (option == null) continue;
                var widget = AddOptionWidget(blockContent);
                if (widget != null) widget.payoutOption = option;
            }
        }
    }

    /// <summary>One option at a time, each after its picture arrived; a picture that fails ends the list there.</summary>
    IEnumerator PopulatePayoutsLinear(PayoutCategory[] categories, Transform content)
    {
        foreach (var category in categories)
        {
            foreach (var option in category?.Options ?? [])
            {
                if (option == null) continue;
                var widget = AddOptionWidget(content);
                var picture = PayoutAPI.HTTPDownloadPayoutImage(option);
                yield return picture;
                if (!picture.IsCompletedSuccessfully) yield break;
                if (widget == null) continue;
                if (widget.image != null) widget.image.sprite = picture.Result;
                widget.payoutOption = option;
            }
        }
        ShowLoadingSpinner(false);
    }

    PayoutWidget? AddOptionWidget(Transform parent)
    {
        if (PayoutOptionTemplate == null) return null;
        var widget = Instantiate(PayoutOptionTemplate, parent).GetComponent<PayoutWidget>();
        if (widget != null) widget.OnClick += ProcessPayout;
        return widget;
    }

    void OnFailedPayoutsFetch(Exception e)
    {
        Log.Error("get payout options failed: " + e.Message);
        Corvana.Instance?.ShowGenericErrorDialog();
    }

    void ProcessPayout(PayoutWidget? widget)
    {
        if (widget == null) return;
        var option = widget.payoutOption;
        if (option == null) return;
        if (requestsInFlight.Contains(KeyOf(option)))
        {
            Log.Debug("payout: a request for this option is on its way already");
            return;
        }
        var player = Corvana.Player;
        if (player == null) return;
        if (player.Currency < (option.Payout?.Amount ?? 0))
        {
            Events.Payout.OnClickedPayout?.Invoke(option);
            NotEnoughCoinsDialog?.Show();
            return;
        }
        LastClickedWidget = widget;
        widget.Interactable = false;
        if (EmailDialog != null && !Tools.IsValidEmailAddress(player.Email))
        {
            EmailDialog.Show();
            return;
        }
        if (IdentityVerificationModule != null)
        {
            IdentityVerificationModule.StartVerification();
            return;
        }
        RequestPayout(option);
    }

    static (string?, int) KeyOf(PayoutOption option) => (option.Id?.Type, option.Id?.Id ?? 0);

    void RequestPayout(PayoutOption option)
    {
        var key = KeyOf(option);
        if (!requestsInFlight.Add(key))
        {
            Log.Debug("payout: a request for this option is on its way already");
            return;
        }
        Log.Debug(string.Format("payout: requsting payout {0}", option.Units));
        Events.Payout.OnRequestedPayout?.Invoke(option);
        var player = Corvana.Player!;
        string email = player.Email ?? "";
        PayoutConfirmation? confirmation = null;
        PayoutAPI.RequestPayout(option, player.Uuid, player.Email, player.Network,
            accepted =>
            {
                requestsInFlight.Remove(key);
                OnSuccessfulPayout(accepted, ReceiptOf(accepted, email, confirmation));
            },
            e =>
            {
                requestsInFlight.Remove(key);
                OnFailedPayout(e);
            },
            answer => confirmation = answer);
    }

    static PayoutReceipt ReceiptOf(PayoutOption option, string email, PayoutConfirmation? confirmation) =>
        new(option.Name ?? option.Id?.Type ?? "", PayoutWidget.PriceText(option), email, confirmation?.PayoutId);

    void OnSuccessfulPayout(PayoutOption option, PayoutReceipt receipt)
    {
        Dispatcher.RunOnMainThread(() => WalletAPI.GetWalletBalance(Corvana.Player?.Uuid ?? "",
            balance => OnBalanceAfterPayout(option, receipt, balance),
            e =>
            {
                Log.Error(e.Message);
                Corvana.Instance?.ShowGenericErrorDialog();
            }));
        LastClickedWidget = null;
    }

    void OnBalanceAfterPayout(PayoutOption option, PayoutReceipt receipt, WalletBalance? balance)
    {
        Events.Payout.OnSuccessfulPayout?.Invoke(option);
        var player = Corvana.Player;
        if (player != null && balance != null)
        {
            player.CurrencySymbol = balance.Currency == null ? "" : Tools.GetCurrencySymbol(balance.Currency) ?? "";
            player.Currency = BackendHttp.ToDecimal(balance.Balance);
            player.Save();
        }
        SuccessDialog?.GetComponent<PayoutSuccessDialog>()?.ShowReceipt(receipt);
        SuccessDialog?.Show();
    }

    void OnFailedPayout(Exception e)
    {
        Log.Error("payout failed: " + e.Message);
        Corvana.Instance?.ShowGenericErrorDialog();
        if (LastClickedWidget != null) LastClickedWidget.Interactable = true;
    }

    void OnEmailDialogFinished()
    {
        var player = Corvana.Player;
        if (Tools.IsValidEmailAddress(player?.Email))
        {
            if (LastClickedWidget != null) ProcessPayout(LastClickedWidget);
            else OnFailedPayout(new Exception("LastClickedWidget is null after Email-Dialog verification."));
        }
        else
        {
            OnFailedPayout(new Exception("Player email is invalid after Email-Dialog verification: `" + player?.Email + "`"));
        }
    }

    void OnEmailAborted()
    {
        OnFailedPayout(new Exception("User didn't enter an email."));
        if (LastClickedWidget != null) LastClickedWidget.Interactable = true;
    }

    void OnIdentityVerificationSuccessful()
    {
        if (LastClickedWidget?.payoutOption is { } option) RequestPayout(option);
        else OnFailedPayout(new Exception("LastClickedWidget is null after Verification-Dialog verification."));
    }

    void OnIdentityVerificationCanceled()
    {
        Log.Debug("User cancel the face verification.");
        if (LastClickedWidget != null) LastClickedWidget.Interactable = true;
    }

    /// <summary>
    /// The verification's error or try-again-later dialog was closed: it told the player already, and trying
    /// again means tapping the voucher again, so the voucher becomes usable again.
    /// </summary>
    void OnIdentityVerificationFailed()
    {
        if (LastClickedWidget != null) LastClickedWidget.Interactable = true;
    }
}
