using System.Collections;
using Velmora.Backend;

namespace Velmora.Corvana;

/// <summary>
/// The screen on which the balance becomes a voucher: it lists the payout service's options (grouped by category
/// when a category template is set, flat otherwise) and runs a tapped option through the balance test, the e-mail
/// dialog, the identity verification, the confirmation, the request, a balance refresh and the success dialog.
/// A confirmed payout is a <see cref="PayoutIntent"/>: until an answer settles it, every tap on a voucher and
/// every opening of the screen sends that same payout again instead of starting another.
/// </summary>
public class PayoutScreen : Behaviour
{
    public IdentityVerificationModule? IdentityVerificationModule;
    public DialogBase? EmailDialog;
    public DialogBase? SuccessDialog;
    public DialogBase? NotEnoughCoinsDialog;
    public DialogBase? RateUs;

    /// <summary>Asks the player before every payout request; without it a payout is sent once the checks pass.</summary>
    public DialogBase? ConfirmDialog;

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

    // The confirmed payout no answer has settled yet, and whether a send of it is on its way.
    PayoutIntent? intent;
    bool sending;
    // The spinner shows while the list is on its way (and stays after a failed fetch) or a payout is.
    bool listLoading;
    // The e-mail dialog was opened from the confirmation: its outcome leads back there.
    bool changingEmail;

    PayoutEmailDialog? emailDialog;
    PayoutConfirmDialog? confirmDialog;
    Coroutine? population;

    protected internal override void Awake()
    {
        ScrollRect ??= gameObject.GetComponentInChildren<ScrollRect>(includeInactive: true);
        // Each goes directly after the screen, so the last moved ends up nearest it: the verification covers all.
        PlaceAfterScreen(IdentityVerificationModule?.gameObject);
        PlaceAfterScreen(EmailDialog?.gameObject);
        PlaceAfterScreen(SuccessDialog?.gameObject);
        PlaceAfterScreen(NotEnoughCoinsDialog?.gameObject);
        // The last dialog before the request: over the face check's, which it follows.
        ConfirmDialog?.transform.PlaceDirectlyAfter(IdentityVerificationModule != null ? IdentityVerificationModule.transform : transform);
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
        confirmDialog = ConfirmDialog?.GetComponent<PayoutConfirmDialog>();
        if (confirmDialog != null)
        {
            confirmDialog.OnConfirm += OnConfirmed;
            confirmDialog.OnCancel += OnConfirmCanceled;
            confirmDialog.OnChangeEmail += OnChangeEmail;
        }
        NotEnoughCoinsDialog?.Close();
        SendStoredIntent();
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
        if (confirmDialog != null)
        {
            confirmDialog.OnConfirm -= OnConfirmed;
            confirmDialog.OnCancel -= OnConfirmCanceled;
            confirmDialog.OnChangeEmail -= OnChangeEmail;
        }
    }

    protected internal override void Update()
    {
        if (this.BackPressed()) gameObject.SetActive(false);
    }

    /// <summary>Opens the list of the player's earlier payouts.</summary>
    public void ShowHistory() => HistoryScreen?.Show();

    void FetchPayoutOptions()
    {
        ShowLoadingSpinner(true);
        PayoutAPI.GetPayoutOptions(Corvana.Player?.Uuid ?? "", OnPayoutsFetched, OnFailedPayoutsFetch);
    }

    void ShowLoadingSpinner(bool show)
    {
        listLoading = show;
        UpdateSpinner();
    }

    void SetSending(bool value)
    {
        sending = value;
        UpdateSpinner();
    }

    void UpdateSpinner()
    {
        if (LoadingSpinner != null) LoadingSpinner.SetActive(listLoading || sending);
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
        if (sending)
        {
            Log.Debug("payout: a payout is on its way already");
            return;
        }
        // A payout whose fate is unknown is settled before any other: it may have been paid already.
        if (intent != null)
        {
            if (intent.IsFor(option))
            {
                LastClickedWidget = widget;
                widget.Interactable = false;
            }
            Send(intent);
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
        Confirm(option);
    }

    /// <summary>Shows the confirmation for the option; the payout goes on only from its confirm button.</summary>
    void Confirm(PayoutOption option)
    {
        var player = Corvana.Player!;
        if (confirmDialog == null)
        {
            RequestPayout(option);
            return;
        }
        decimal after = player.Currency - (option.Payout?.Amount ?? 0);
        confirmDialog.Show(option, LastClickedWidget?.image?.sprite, player.Email ?? "", after, player.CurrencySymbol);
    }

    void OnConfirmed()
    {
        if (LastClickedWidget?.payoutOption is { } option) RequestPayout(option);
    }

    void OnConfirmCanceled()
    {
        if (LastClickedWidget != null) LastClickedWidget.Interactable = true;
        LastClickedWidget = null;
    }

    void OnChangeEmail()
    {
        changingEmail = true;
        EmailDialog?.Show();
    }

    /// <summary>Back from changing the address: the confirmation again, with the address as it is now.</summary>
    void ReturnToConfirmation()
    {
        changingEmail = false;
        if (LastClickedWidget?.payoutOption is { } option) Confirm(option);
    }

    /// <summary>The player committed to the option: the intent is stored, then sent.</summary>
    void RequestPayout(PayoutOption option)
    {
        var player = Corvana.Player!;
        // Without an address nothing could ever be sent: no intent to keep.
        if (string.IsNullOrEmpty(player.Email))
        {
            OnFailedPayout(new ArgumentException("Email is invalid."));
            return;
        }
        intent = PayoutIntent.New(option, player.Email ?? "", player.Network);
        intent.Store();
        Log.Debug(string.Format("payout: requsting payout {0}", option.Units));
        Events.Payout.OnRequestedPayout?.Invoke(option);
        Send(intent);
    }

    /// <summary>A payout that an earlier opening or an earlier run confirmed and no answer settled goes first.</summary>
    void SendStoredIntent()
    {
        if (sending) return;
        intent ??= PayoutIntent.Stored();
        if (intent != null) Send(intent);
    }

    void Send(PayoutIntent sent)
    {
        SetSending(true);
        PayoutConfirmation? confirmation = null;
        PayoutAPI.RequestPayout(sent.Option, Corvana.Player?.Uuid, sent.Email, sent.Network,
            accepted =>
            {
                Settle(sent);
                OnSuccessfulPayout(accepted, ReceiptOf(accepted, sent.Email, confirmation), confirmation);
            },
            e =>
            {
                SetSending(false);
                if (PayoutIntent.IsSettledBy(e)) Settle(sent);
                OnFailedPayout(e);
            },
            answer => confirmation = answer, sent.Key);
    }

    void Settle(PayoutIntent settled)
    {
        SetSending(false);
        if (intent != settled) return;
        intent = null;
        PayoutIntent.Clear();
    }

    static PayoutReceipt ReceiptOf(PayoutOption option, string email, PayoutConfirmation? confirmation) =>
        new(option.Name ?? option.Id?.Type ?? "", PayoutWidget.PriceText(option), email, confirmation?.PayoutId);

    void OnSuccessfulPayout(PayoutOption option, PayoutReceipt receipt, PayoutConfirmation? confirmation)
    {
        Dispatcher.RunOnMainThread(() => WalletAPI.GetWalletBalance(Corvana.Player?.Uuid ?? "",
            balance => OnBalanceAfterPayout(option, receipt, balance),
            e => OnBalanceAfterPayoutFailed(option, receipt, confirmation, e)));
        LastClickedWidget = null;
    }

    void OnBalanceAfterPayout(PayoutOption option, PayoutReceipt receipt, WalletBalance? balance)
    {
        var player = Corvana.Player;
        if (player != null && balance != null)
        {
            player.CurrencySymbol = balance.Currency == null ? "" : Tools.GetCurrencySymbol(balance.Currency) ?? "";
            player.Currency = BackendHttp.ToDecimal(balance.Balance);
            player.Save();
        }
        ShowPaid(option, receipt);
    }

    /// <summary>
    /// The payout is booked even though the balance could not be fetched: the receipt shows all the same, with
    /// the balance the payout's answer left, and the wallet manager fetches the balance again on its schedule.
    /// </summary>
    void OnBalanceAfterPayoutFailed(PayoutOption option, PayoutReceipt receipt, PayoutConfirmation? confirmation, Exception e)
    {
        Log.Error("balance after the payout failed: " + e.Message);
        var player = Corvana.Player;
        if (player != null && confirmation?.Balance is { } left)
        {
            player.Currency = left;
            player.Save();
        }
        WalletManager.TryUpdatingPlayerBalance();
        ShowPaid(option, receipt);
    }

    void ShowPaid(PayoutOption option, PayoutReceipt receipt)
    {
        Events.Payout.OnSuccessfulPayout?.Invoke(option);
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
        if (changingEmail)
        {
            ReturnToConfirmation();
            return;
        }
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
        if (changingEmail)
        {
            ReturnToConfirmation();
            return;
        }
        OnFailedPayout(new Exception("User didn't enter an email."));
        if (LastClickedWidget != null) LastClickedWidget.Interactable = true;
    }

    void OnIdentityVerificationSuccessful()
    {
        if (LastClickedWidget?.payoutOption is { } option) Confirm(option);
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
