/*
 * Tests the text field through the input a player gives: clicks, typed text, keys and clipboard
 * shortcuts. The fixture builds a field with its text and hint labels and records the change and
 * end-of-edit events. Input is queued on the host and takes effect when a frame is stepped, so
 * each action is followed by a step before its result is read. Most expected texts depend on where
 * the caret or selection was left by the action before.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The field covers 300 by 60 from the origin, so a tap at (20, 20) focuses it. The second
    /// image starts at y = 200, so (20, 220) is a click elsewhere.
    /// </summary>
    sealed class FieldFixture
    {
        public readonly InputField field;
        public readonly Text hint;
        public readonly List<string> changes = new(), ends = new();

        public FieldFixture()
        {
            Ui.EventSystem();
            var canvas = Ui.Canvas();
            var image = Ui.Image(canvas, "Field", 0, 0, 300, 60);
            var text = Ui.Label(image, "", 0, 0, 300, 60);
            hint = Ui.Label(image, "you@example.com", 0, 0, 300, 60);
            field = image.gameObject.AddComponent<InputField>();
            field.textComponent = text;
            field.placeholder = hint;
            field.onValueChanged.AddListener(changes.Add);
            field.onEndEdit.AddListener(ends.Add);
            Ui.Image(canvas, "Elsewhere", 0, 200, 300, 60);
        }
    }

    [Fact]
    public void A_click_focuses_the_field_and_typing_backspace_and_arrows_edit_at_the_caret()
    {
        using var host = new HeadlessHost();
        var f = new FieldFixture();
        host.Step();
        // Typed before the field has focus, so it must be lost and not turn up once the field is
        // clicked.
        host.Type("ignored");
        host.Step();
        Assert.Equal("", f.field.text);

        host.Tap(new Vector2(20, 20));
        host.StepFrames(2);
        Assert.True(f.field.isFocused);
        host.Type("ab");
        host.Step();
        host.Type("d");
        host.Step();
        // The text is "abd" with the caret at its end. One step left puts the caret before the d,
        // so typing c gives "abcd"; End and Backspace then remove the d.
        host.PressKey(KeyCode.LeftArrow);
        host.Step();
        host.Type("c");
        host.Step();
        host.PressKey(KeyCode.End);
        host.Step();
        host.PressKey(KeyCode.Backspace);
        host.Step();

        Assert.Equal("abc", f.field.text);
        Assert.Equal("abc", f.field.textComponent!.text);
        // Text typed within one frame makes one change, so "ab" appears whole, and moving the
        // caret adds no entry.
        Assert.Equal(new[] { "ab", "abd", "abcd", "abc" }, f.changes);
        Assert.False(f.hint.enabled);
    }

    [Fact]
    public void A_click_elsewhere_or_return_ends_editing_and_later_typing_goes_nowhere()
    {
        using var host = new HeadlessHost();
        var f = new FieldFixture();
        host.Step();
        host.Tap(new Vector2(20, 20));
        host.StepFrames(2);
        host.Type("x@y.z");
        host.Step();

        host.Tap(new Vector2(20, 220));
        host.StepFrames(2);
        host.Type("more");
        host.Step();
        Assert.False(f.field.isFocused);
        Assert.Equal("x@y.z", f.field.text);
        // Losing focus reports the final text once; the later typing adds neither text nor another
        // end.
        Assert.Equal(new[] { "x@y.z" }, f.ends);

        host.Tap(new Vector2(20, 20));
        host.StepFrames(2);
        host.PressKey(KeyCode.Return);
        host.StepFrames(2);
        Assert.False(f.field.isFocused);
        // The second edit ends by Return without any change to the text and is reported all the
        // same.
        Assert.Equal(2, f.ends.Count);
    }

    [Fact]
    public void Control_characters_and_text_over_the_limit_are_dropped_and_the_placeholder_returns_when_empty()
    {
        using var host = new HeadlessHost();
        var f = new FieldFixture();
        f.field.characterLimit = 4;
        host.Step();
        f.field.ActivateInputField();
        // The tab and the control character are dropped first, which leaves "abcdef", and the
        // limit of 4 cuts that to "abcd". Dropped characters take up no room in the limit.
        host.Type("a\tb\u0001cdef");
        host.Step();
        Assert.Equal("abcd", f.field.text);

        // Five presses for four characters: the last one meets an empty field and must do nothing.
        for (int i = 0; i < 5; i++)
        {
            host.PressKey(KeyCode.Backspace);
            host.StepFrames(2);
        }
        Assert.Equal("", f.field.text);
        Assert.True(f.hint.enabled);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus()
    {
        using var host = new HeadlessHost();
        var f = new FieldFixture();
        f.field.interactable = false;
        host.Step();
        // The same tap focuses an interactable field in the tests above, so the setting alone
        // makes the difference.
        host.Tap(new Vector2(20, 20));
        host.StepFrames(2);
        host.Type("x");
        host.Step();
        Assert.False(f.field.isFocused);
        Assert.Equal("", f.field.text);
    }

    /// <summary>Ctrl held with another key in the same frame, as a player presses a shortcut.</summary>
    static void Shortcut(HeadlessHost host, KeyCode key)
    {
        host.PressKey(KeyCode.LeftControl);
        host.PressKey(key);
        host.StepFrames(2);
    }

    [Fact]
    public void Select_all_cut_and_paste_go_through_the_clipboard_and_an_edit_replaces_the_selection()
    {
        using var host = new HeadlessHost();
        var f = new FieldFixture();
        f.field.characterLimit = 12;
        host.Step();
        f.field.ActivateInputField();
        host.Type("robin");
        host.Step();

        Shortcut(host, KeyCode.A);
        Assert.Equal("robin", f.field.selectedText);
        Shortcut(host, KeyCode.X);
        Assert.Equal(("", "robin"), (f.field.text, Clipboard.text));
        // The first paste fills the emptied field and leaves the caret behind the text with
        // nothing selected. The second one therefore appends, giving "robinrobin".
        Shortcut(host, KeyCode.V);
        Shortcut(host, KeyCode.V);
        Assert.Equal("robinrobin", f.field.text);
        // A paste beyond the limit keeps what fits; the line break of a copied line is dropped.
        Clipboard.text = "@example.com\n";
        Shortcut(host, KeyCode.V);
        Assert.Equal("robinrobin@e", f.field.text);

        Shortcut(host, KeyCode.A);
        // With everything selected, one Backspace clears the whole text and not merely its last
        // character.
        host.PressKey(KeyCode.Backspace);
        host.StepFrames(2);
        Assert.Equal("", f.field.text);
        host.Type("sam");
        host.Step();
        Shortcut(host, KeyCode.A);
        Shortcut(host, KeyCode.C);
        // End drops the selection; without it the "!" would replace "sam". The clipboard still
        // holds "sam", as copying leaves the text in place.
        host.PressKey(KeyCode.End);
        host.StepFrames(2);
        Assert.Equal("", f.field.selectedText);
        host.Type("!");
        host.Step();
        Assert.Equal(("sam!", "sam"), (f.field.text, Clipboard.text));

        // A quick Ctrl+V lets go of Control in the very frame V goes down: still a paste.
        host.PressKey(KeyCode.LeftControl);
        // Unlike in Shortcut, Control gets a frame of its own and V follows in the next. The caret
        // stands after the "!", so the pasted "sam" lands at the end.
        host.Step();
        host.PressKey(KeyCode.V);
        host.StepFrames(2);
        Assert.Equal("sam!sam", f.field.text);
    }
}
