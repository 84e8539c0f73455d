using System.Runtime.CompilerServices;
using Velmora.Corvana;

/// <summary>
/// Follows the character and types messages letter by letter, keeps each up for a while, and makes an idle
/// remark after a stretch of silence. A message printed while another is typed takes over where the typing is,
/// shown from its start.
/// </summary>
public class SpeechBalloon : Behaviour
{
    public const string CharacterTag = "Character";
    public const string IsPrintingParameter = "isPrinting";
    const float HoldSeconds = 5f;

    public static SpeechBalloon? active;

    public Text? uiText;
    public Transform? character;
    public Animator? animator;
    public string textEntered = "";
    public char[] textEnteredSplit = Array.Empty<char>();
    /// <summary>
    /// What has been typed so far; '\0' marks a position not typed, which ShowTyped relies on.
    /// </summary>
    public char[] textToPrintSplit = Array.Empty<char>();
    /// <summary>
    /// True while the Typing coroutine runs, its hold included; it keeps Update from starting a
    /// second one.
    /// </summary>
    public bool isPrinting;
    public float offsetY = 1.5f;
    public bool startPrinting;
    public float charPrintDelay;
    public float idleMessageIntervalS = 30f;
    public StopWatch idleTimer = new();

    public string welcomeMessage = "Welcome to Plumbrook! Let's play some games and earn real money!";
    public string payoutMessage = "Play games, earn money and claim any voucher you like!";
    public string payoutSuccessMessage = "Amazing! You got your first payout really fast, let's try other games and earn more!";
    public List<string> backToAppMessages = new()
    {
        "Oh you are back, let's play some games!",
        "Cool, you are back! Let's play!",
        "Have you seen these apps? They look so fun!",
        "Time to relax and play some games!",
    };
    public string levelUpMessage = "Great job! Each time we level up, we will get new furniture and earn more!";
    /// <summary>A claim our team credited: the game's name, then what it brought.</summary>
    public string claimCreditedMessage = "Good news! Our team checked your claim for {0}: {1} are ours!";
    /// <summary>A claim our team turned down: the game's name, then the reason.</summary>
    public string claimRejectedMessage = "Our team checked your claim for {0}. It was not credited: {1}";
    public List<string> idleMessages = new()
    {
        "Our room is so empty, let's play some games and level up for more furniture to earn faster!",
        "Don't forget to try different games to earn more!",
        "Earning money by playing games is so much fun!",
        "I wonder what we will play next!",
    };

    // What typing a message needs is made the first time the message is printed, so typing it again (the idle
    // remarks come back) allocates nothing. Kept while the text lives.
    readonly ConditionalWeakTable<string, TypedMessage> typedMessages = new();
    TypedMessage message = TypedMessage.None;

    // Typing is stepped here rather than by a routine, whose every start allocates: at most once per frame,
    // after every Update as routines are, each step after its wait: the next place, then the hold, then the end.
    int nextPlace;
    bool holding;
    float resumeAt;
    int steppedInFrame = -1;
    // A message printed while the last one is only held has no place left to take over: it is typed after the hold.
    bool printedDuringHold;

    protected internal override void Awake()
    {
        // A balloon of a scene that is gone (destroyed or unloaded) no longer counts.
        if (active != null && active != this && !active.destroying && active.gameObject.scene.isLoaded)
        {
            Destroy(gameObject);
            return;
        }
        active = this;
        character = GameObject.FindWithTag(CharacterTag)?.transform;
        uiText = GetComponentInChildren<Text>(includeInactive: true);
        animator = GetComponent<Animator>();
    }

    protected internal override void OnDestroy()
    {
        // Only the registered balloon clears the field, so destroying a duplicate leaves the
        // active one in place.
        if (active == this) active = null;
    }

    public void Print(string text)
    {
        textEntered = text ?? "";
        message = typedMessages.GetValue(textEntered, static text => new TypedMessage(text));
        textEnteredSplit = message.characters;
        textToPrintSplit = message.Untyped();
        animator?.SetBool(IsPrintingParameter, true);
        startPrinting = true;
        if (isPrinting && holding) printedDuringHold = true;
        else if (isPrinting) ShowTakenOver();
    }

    /// <summary>
    /// A message that takes over the typing goes on from where the typing is, with the places before it shown at
    /// once: left empty, the player would read the message without its start (a level-up's message printed again
    /// by the next level-up read "time we level up…").
    /// </summary>
    void ShowTakenOver()
    {
        int typed = Math.Min(nextPlace, textEnteredSplit.Length);
        Array.Copy(textEnteredSplit, textToPrintSplit, typed);
        if (typed > 0) ShowTyped(typed - 1);
        else if (uiText != null) uiText.text = "";
    }

    public void PrintRandom(IReadOnlyList<string> texts)
    {
        if (texts.Count == 0) return;
        // The upper bound of the integer range is exclusive, so the index stays inside the list.
        Print(texts[Random.Range(0, texts.Count)]);
    }

    protected internal override void Update()
    {
        if (character != null)
        {
            var at = character.position;
            transform.position = new Vector3(at.X, offsetY, at.Z);
        }
        if (!isPrinting && idleTimer.Every(idleMessageIntervalS)) PrintRandom(idleMessages);
        if (startPrinting && !isPrinting)
        {
            textToPrintSplit = message.Untyped();
            isPrinting = true;
            (nextPlace, holding) = (0, false);
            StepTyping();
        }
    }

    protected internal override void LateUpdate()
    {
        if (isPrinting && steppedInFrame != Time.frameCount && Time.time >= resumeAt) StepTyping();
    }

    void StepTyping()
    {
        steppedInFrame = Time.frameCount;
        if (holding)
        {
            animator?.SetBool(IsPrintingParameter, printedDuringHold);
            isPrinting = false;
            startPrinting = printedDuringHold;
            printedDuringHold = false;
            idleTimer.Restart();
        }
        else if (nextPlace < textEnteredSplit.Length)
        {
            int i = nextPlace++;
            textToPrintSplit[i] = textEnteredSplit[i];
            ShowTyped(i);
            resumeAt = Time.time + charPrintDelay;
        }
        else
        {
            holding = true;
            resumeAt = Time.time + HoldSeconds;
        }
    }

    /// <summary>Shows the typed characters; positions not typed yet (after a replacement) show nothing.</summary>
    void ShowTyped(int last)
    {
        if (uiText == null) return;
        bool whole = true;
        for (int i = 0; i <= last && whole; i++) whole = textToPrintSplit[i] != '\0';
        if (whole)
        {
            uiText.text = message.prefixes[last];
            return;
        }
        var shown = new System.Text.StringBuilder(last + 1);
        for (int i = 0; i <= last; i++)
            if (textToPrintSplit[i] != '\0') shown.Append(textToPrintSplit[i]);
        uiText.text = shown.ToString();
    }

    /// <summary>A message's characters, every prefix (typing shows each once) and the buffer of the typed places.</summary>
    sealed class TypedMessage
    {
        public static readonly TypedMessage None = new("");

        public readonly char[] characters;
        public readonly string[] prefixes;
        readonly char[] typed;

        public TypedMessage(string text)
        {
            characters = text.ToCharArray();
            typed = new char[characters.Length];
            prefixes = new string[characters.Length];
            for (int i = 0; i < prefixes.Length; i++) prefixes[i] = text[..(i + 1)];
        }

        /// <summary>The typed places, none typed yet.</summary>
        public char[] Untyped()
        {
            Array.Clear(typed);
            return typed;
        }
    }
}
