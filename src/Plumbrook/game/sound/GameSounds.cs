using Velmora.Corvana;

/// <summary>
/// The game's sounds: a tap for every button, a chime when the balance rises, a fanfare for a new piece, a
/// shimmer for a payout sent, a low buzz when something did not work, and a soft loop while the room shows.
/// Loudness follows the player's <see cref="SoundSettings"/>.
/// </summary>
public class GameSounds : Behaviour
{
    public AudioSource? effects, roomLoop;
    /// <summary>The loop plays while this shows.</summary>
    public GameObject? room;
    public RoomArranger? arranger;

    AudioClip tap = null!, reward = null!, unlock = null!, payoutSent = null!, error = null!;
    decimal? lastBalance;
    bool looping;

    protected internal override void Awake()
    {
        var clips = SoundSynth.Clips;
        (tap, reward, unlock, payoutSent, error) = (clips.tap, clips.reward, clips.unlock, clips.payoutSent, clips.error);
        if (roomLoop != null)
        {
            roomLoop.clip = clips.roomLoop;
            roomLoop.loop = true;
            roomLoop.volume = 0.6f;
        }
        SoundSettings.Apply();
    }

    protected internal override void OnEnable()
    {
        Button.tapped += OnTapped;
        Events.Wallet.onBalanceUpdated += OnBalance;
        PB_Events.OnUnlockableUnlocked += OnUnlocked;
        Events.Payout.OnSuccessfulPayout += OnPayout;
        Events.Dialogs.OnShown += OnDialogShown;
        if (arranger != null) arranger.OnPutDown += OnPutDown;
    }

    protected internal override void OnDisable()
    {
        Button.tapped -= OnTapped;
        Events.Wallet.onBalanceUpdated -= OnBalance;
        PB_Events.OnUnlockableUnlocked -= OnUnlocked;
        Events.Payout.OnSuccessfulPayout -= OnPayout;
        Events.Dialogs.OnShown -= OnDialogShown;
        if (arranger != null) arranger.OnPutDown -= OnPutDown;
    }

    protected internal override void Update()
    {
        if (roomLoop == null) return;
        bool wanted = room != null && room.activeInHierarchy && Application.isFocused;
        if (wanted == looping) return;
        looping = wanted;
        if (wanted) roomLoop.Play();
        else roomLoop.Stop();
    }

    void Play(AudioClip clip) => effects?.PlayOneShot(clip);

    void OnTapped(Button _) => Play(tap);

    // The first balance of a run is where the count starts, not a reward.
    void OnBalance(decimal balance)
    {
        if (lastBalance is { } before && balance > before) Play(reward);
        lastBalance = balance;
    }

    void OnUnlocked(Unlockable _) => Play(unlock);

    void OnPayout(PayoutOption _) => Play(payoutSent);

    void OnDialogShown(DialogBase dialog)
    {
        if (Corvana.Instance?.GeneralError is { } errorDialog && dialog.gameObject == errorDialog) Play(error);
    }

    void OnPutDown(bool fitted)
    {
        if (!fitted) Play(error);
    }
}
