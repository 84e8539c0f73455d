using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// A one-line text entry. A click focuses it (and a click elsewhere ends the focus); while focused, typed
/// characters go in at the caret, Backspace and Delete remove, the arrows, Home and End move the caret,
/// Ctrl+A selects the whole text, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste through the clipboard (typing,
/// pasting and deleting replace the selection), and Return ends editing and submits. The text is shown in
/// <see cref="textComponent"/> (without rich text), the <see cref="placeholder"/> while empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    string textValue = "";
    bool focused;
    int caret, anchor;
    float blinkStart;
    Image? caretImage, selectionImage;

    public Text? textComponent;
    public Graphic? placeholder;

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int characterLimit;

    public Color caretColor = new(0.2f, 0.2f, 0.2f);

    /// <summary>Laid over the selected characters.</summary>
    public Color selectionColor = new(0.2f, 0.45f, 0.9f, 0.3f);

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float caretBlinkRate = 0.85f;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public UIEvent<string> onValueChanged = new();

    /// <summary>Raised with the text when editing ends (Return, or the focus moving away).</summary>
    public UIEvent<string> onEndEdit = new();

    /// <summary>Raised with the text when Return is pressed, after editing ended (a listener may take the focus back).</summary>
    public UIEvent<string> onSubmit = new();

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    public bool isFocused => focused;

    public int caretPosition
    {
        get => caret;
        set => caret = anchor = Math.Clamp(value, 0, textValue.Length);
    }

    /// <summary>The selected characters run from the anchor to the caret; empty when the two are equal.</summary>
    public int selectionAnchorPosition => anchor;

    public string selectedText => textValue.Substring(SelectionStart, SelectionEnd - SelectionStart);

    int SelectionStart => Math.Min(anchor, caret);

    int SelectionEnd => Math.Max(anchor, caret);

    bool HasSelection => anchor != caret;

    public void SelectAll()
    {
        anchor = 0;
        caret = textValue.Length;
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == textValue) return;
        textValue = value;
        caret = Math.Clamp(caret, 0, value.Length);
        anchor = Math.Clamp(anchor, 0, value.Length);
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (focused) DeactivateInputField();
    }

    void Show()
    {
        if (textComponent != null)
        {
            textComponent.richText = false;
            textComponent.fitToRect = false; // the caret walks the whole text
            textComponent.text = textValue;
        }
        if (placeholder != null) placeholder.enabled = textValue.Length == 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
        caret = anchor = textValue.Length;
    }

    /// <summary>Takes the keyboard.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var events = EventSystem.current;
        if (events != null && events.currentSelectedGameObject != gameObject) events.SetSelectedGameObject(gameObject);
        else OnSelect();
    }

    public void DeactivateInputField()
    {
        var events = EventSystem.current;
        if (events != null && events.currentSelectedGameObject == gameObject) events.SetSelectedGameObject(null);
        else OnDeselect();
    }

    public void OnSelect()
    {
        if (focused) return;
        focused = true;
        caret = anchor = textValue.Length;
        blinkStart = Time.time;
    }

    public void OnDeselect()
    {
        if (!focused) return;
        focused = false;
        anchor = caret;
        if (caretImage != null) caretImage.enabled = false;
        if (selectionImage != null) selectionImage.enabled = false;
        onEndEdit.Invoke(textValue);
    }

    protected internal override void Update()
    {
        if (!focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        HandleKeys();
        UpdateCaret();
    }

    void HandleKeys()
    {
        int before = caret;
        if (ControlHeld()) HandleShortcuts();
        else if (Input.inputString.Length > 0) Insert(Input.inputString);
        if (Input.GetKeyDown(KeyCode.Backspace)) DeleteBackward();
        if (Input.GetKeyDown(KeyCode.Delete)) DeleteForward();
        if (Input.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(HasSelection ? SelectionStart : Math.Max(0, caret - 1));
        if (Input.GetKeyDown(KeyCode.RightArrow)) MoveCaret(HasSelection ? SelectionEnd : Math.Min(textValue.Length, caret + 1));
        if (Input.GetKeyDown(KeyCode.Home)) MoveCaret(0);
        if (Input.GetKeyDown(KeyCode.End)) MoveCaret(textValue.Length);
        if (caret != before) blinkStart = Time.time;
        if (Input.GetKeyDown(KeyCode.Return))
        {
            DeactivateInputField();
            onSubmit.Invoke(textValue);
        }
    }

    /// <summary>Control was down at some moment of this frame: a quick Ctrl+V may release Control in the frame V goes down.</summary>
    static bool ControlHeld() =>
        Input.GetKey(KeyCode.LeftControl) || Input.GetKeyUp(KeyCode.LeftControl) ||
        Input.GetKey(KeyCode.RightControl) || Input.GetKeyUp(KeyCode.RightControl);

    void HandleShortcuts()
    {
        if (Input.GetKeyDown(KeyCode.A)) SelectAll();
        if (Input.GetKeyDown(KeyCode.C) && HasSelection) Clipboard.text = selectedText;
        if (Input.GetKeyDown(KeyCode.X) && HasSelection)
        {
            Clipboard.text = selectedText;
            DeleteSelection();
        }
        if (Input.GetKeyDown(KeyCode.V)) Insert(Clipboard.text);
    }

    void MoveCaret(int to) => caret = anchor = to;

    void DeleteBackward()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (caret == 0) return;
        bool pair = caret >= 2 && char.IsLowSurrogate(textValue[caret - 1]) && char.IsHighSurrogate(textValue[caret - 2]);
        int count = pair ? 2 : 1;
        caret = anchor = caret - count;
        SetText(textValue.Remove(caret, count), notify: true);
    }

    void DeleteForward()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (caret >= textValue.Length) return;
        int count = char.IsHighSurrogate(textValue[caret]) && caret + 1 < textValue.Length ? 2 : 1;
        SetText(textValue.Remove(caret, count), notify: true);
    }

    void DeleteSelection()
    {
        int start = SelectionStart, count = SelectionEnd - start;
        caret = anchor = start;
        SetText(textValue.Remove(start, count), notify: true);
    }

    /// <summary>Typed or pasted text at the caret, in place of the selection; control characters (line breaks) are dropped.</summary>
    void Insert(string typed)
    {
        Span<char> kept = typed.Length <= 256 ? stackalloc char[typed.Length] : new char[typed.Length];
        int n = 0;
        foreach (char c in typed)
            if (c >= ' ' && c != '\u007F') kept[n++] = c;
        if (n == 0) return;
        string rest = HasSelection ? textValue.Remove(SelectionStart, SelectionEnd - SelectionStart) : textValue;
        int at = SelectionStart;
        int room = characterLimit > 0 ? Math.Max(0, characterLimit - rest.Length) : n;
        n = Math.Min(n, room);
        if (n == 0 && !HasSelection) return;
        caret = anchor = at + n;
        SetText(rest.Insert(at, new string(kept[..n])), notify: true);
    }

    void UpdateCaret()
    {
        if (textComponent == null) return;
        caretImage ??= CreateCaret(textComponent);
        var (topLeft, height) = textComponent.CaretPlace(caret);
        var rt = caretImage.rectTransform;
        rt.anchoredPosition = topLeft + new Vector2(-1, height * 0.1f);
        rt.sizeDelta = new Vector2(MathF.Max(2, textComponent.fontSize * 0.07f), height * 0.8f);
        caretImage.color = caretColor;
        bool on = caretBlinkRate <= 0 || (int)((Time.time - blinkStart) * caretBlinkRate * 2) % 2 == 0;
        caretImage.enabled = on && !HasSelection;
        UpdateSelection(height);
    }

    void UpdateSelection(float height)
    {
        if (!HasSelection)
        {
            if (selectionImage != null) selectionImage.enabled = false;
            return;
        }
        if (selectionImage == null)
        {
            selectionImage = CreateCaret(textComponent!);
            selectionImage.gameObject.name = "Selection";
        }
        var (start, _) = textComponent!.CaretPlace(SelectionStart);
        var (end, _) = textComponent.CaretPlace(SelectionEnd);
        var rt = selectionImage.rectTransform;
        rt.anchoredPosition = start + new Vector2(0, height * 0.05f);
        rt.sizeDelta = new Vector2(end.X - start.X, height * 0.9f);
        selectionImage.color = selectionColor;
        selectionImage.enabled = true;
    }

    static Image CreateCaret(Text label)
    {
        var go = new GameObject("Caret", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(label.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        focused = false;
        anchor = caret;
    }
}
