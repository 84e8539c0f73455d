/// <summary>
/// What the game screen shows while the player arranges the room: a hint, and buttons to turn the last piece
/// touched, to put every piece back where it started, and to finish. Finishing, or the back key, calls
/// <see cref="OnDone"/>.
/// </summary>
public class ArrangeOverlay : Behaviour
{
    public const string Hint = "Drag a piece to move it", DoesNotFit = "It does not fit there", NoRoomToTurn = "No room to turn it here",
        PickFirst = "Tap a piece first, then turn it", WallPiece = "Pictures and clocks hang straight", LayoutReset = "Everything is back in its place";

    public RoomArranger? arranger;
    public Text? hint;
    public Button? turnButton, resetButton, doneButton;
    public event Action? OnDone;

    protected internal override void Start()
    {
        turnButton?.onClick.AddListener(Turn);
        resetButton?.onClick.AddListener(ResetLayout);
        doneButton?.onClick.AddListener(() => OnDone?.Invoke());
    }

    protected internal override void OnEnable()
    {
        if (arranger != null) arranger.OnPutDown += ShowPutDown;
        Say(Hint);
    }

    protected internal override void OnDisable()
    {
        if (arranger != null) arranger.OnPutDown -= ShowPutDown;
    }

    protected internal override void Update()
    {
        if (Input.backPressed) OnDone?.Invoke();
        else if (arranger?.held != null) Say(arranger.heldFits ? Hint : DoesNotFit);
    }

    void Turn()
    {
        if (arranger == null) return;
        if (arranger.selected == null) Say(PickFirst);
        else if (arranger.selected.onWall) Say(WallPiece);
        else if (!arranger.TurnSelected()) Say(NoRoomToTurn);
    }

    void ResetLayout()
    {
        arranger?.ResetLayout();
        Say(LayoutReset);
    }

    void ShowPutDown(bool fitted) => Say(fitted ? Hint : DoesNotFit);

    void Say(string text)
    {
        if (hint != null && hint.text != text) hint.text = text;
    }
}
