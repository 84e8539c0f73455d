using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// A one-line text entry. A click focuses it (and a click elsewhere ends the focus); while focused, typed
/// characters go in at the caret, Backspace and Delete remove, the arrows, Home and End move the caret, and
/// Return ends editing. The text is shown in <see cref="textComponent"/> (without rich text), the
/// <see cref="placeholder"/> while empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    string textValue = "";
    bool focused;
    int caret;
    float blinkStart;
    Image? caretImage;

    public Text? textComponent;
    public Graphic? placeholder;

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int characterLimit;

    public Color caretColor = new(0.2f, 0.2f, 0.2f);

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float caretBlinkRate = 0.85f;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public UIEvent<string> onValueChanged = new();

    /// <summary>Raised with the text when editing ends (Return, or the focus moving away).</summary>
    public UIEvent<string> onEndEdit = new();

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    public bool isFocused => focused;

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, textValue.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == textValue) return;
        textValue = value;
        caret = Math.Clamp(caret, 0, value.Length);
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
            textComponent.text = textValue;
        }
        if (placeholder != null) placeholder.enabled = textValue.Length == 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
        caret = textValue.Length;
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
        caret = textValue.Length;
        blinkStart = Time.time;
    }

    public void OnDeselect()
    {
        if (!focused) return;
        focused = false;
        if (caretImage != null) caretImage.enabled = false;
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
        string typed = Input.inputString;
        if (typed.Length > 0) Insert(typed);
        if (Input.GetKeyDown(KeyCode.Backspace) && caret > 0)
        {
            bool pair = caret >= 2 && char.IsLowSurrogate(textValue[caret - 1]) && char.IsHighSurrogate(textValue[caret - 2]);
            int count = pair ? 2 : 1;
            caret -= count;
            SetText(textValue.Remove(caret, count), notify: true);
        }
        if (Input.GetKeyDown(KeyCode.Delete) && caret < textValue.Length)
        {
            int count = char.IsHighSurrogate(textValue[caret]) && caret + 1 < textValue.Length ? 2 : 1;
            SetText(textValue.Remove(caret, count), notify: true);
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caret = Math.Max(0, caret - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) caret = Math.Min(textValue.Length, caret + 1);
        if (Input.GetKeyDown(KeyCode.Home)) caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) caret = textValue.Length;
        if (caret != before) blinkStart = Time.time;
        if (Input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    void Insert(string typed)
    {
        Span<char> kept = stackalloc char[typed.Length];
        int n = 0;
        foreach (char c in typed)
            if (c >= ' ' && c != '\u007F') kept[n++] = c;
        if (n == 0) return;
        int room = characterLimit > 0 ? Math.Max(0, characterLimit - textValue.Length) : n;
        n = Math.Min(n, room);
        if (n == 0) return;
        string inserted = new(kept[..n]);
        int at = caret;
        caret = at + n;
        SetText(textValue.Insert(at, inserted), notify: true);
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
        caretImage.enabled = on;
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
    }
}
