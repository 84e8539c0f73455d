/*
 * Drives a speech balloon in a headless engine and checks, in simulated time, what text it shows
 * and for how long. The constructor builds a controller, a character and then the balloon, in that
 * order, and each test steps the host and reads the label's text. A message goes through typing at
 * one character per charPrintDelay, then a five second hold, and after thirty seconds of silence
 * an idle remark is typed. The balloon registers itself in the static SpeechBalloon.active, which
 * Dispose clears between tests. Many waiting loops carry a time limit, so that a stuck balloon
 * ends in a failed assertion.
 */
using Plumbrook.Tests.Engine;

namespace Plumbrook.Tests.Game;

public class SpeechBalloonTests : IDisposable
{
    const string Forty = "Forty characters of speech, typed slowly";

    readonly HeadlessHost host = new();
    readonly Callback before; // updates before the balloon, like a controller made earlier in the scene
    readonly GameObject character;
    readonly SpeechBalloon balloon;

    public SpeechBalloonTests()
    {
        Debug.writeToConsole = false;
        before = new GameObject("controller").AddComponent<Callback>();
        character = new GameObject("Character") { tag = "Character" };
        character.transform.position = new Vector3(2, 0, 3);
        balloon = Balloon();
    }

    public void Dispose()
    {
        // The static reference outlives the test. If it stayed set, the next test's balloon could
        // take itself for a second one and be destroyed.
        SpeechBalloon.active = null;
        host.Dispose();
    }

    static SpeechBalloon Balloon()
    {
        var go = new GameObject("Balloon");
        // The object stays inactive while it is put together, so the balloon wakes only at
        // SetActive(true), when its Animator and the Text in its child are there to be found.
        go.SetActive(false);
        go.AddComponent<Animator>();
        var b = go.AddComponent<SpeechBalloon>();
        b.charPrintDelay = 0.05f;
        var label = new GameObject("Label");
        label.transform.SetParent(go.transform, false);
        label.AddComponent<Text>();
        go.SetActive(true);
        return b;
    }

    string shown => balloon.uiText!.text;

    [Fact]
    public void It_finds_its_parts_and_follows_the_character_at_its_height()
    {
        Assert.Same(balloon, SpeechBalloon.active);
        Assert.Same(character.transform, balloon.character);
        Assert.NotNull(balloon.uiText);
        Assert.Same(balloon.GetComponent<Animator>(), balloon.animator);

        character.transform.position = new Vector3(-1, 0, 0.5f);
        host.Step();

        // x and z come from the character and y is the balloon's height of 1.5, checked after one
        // update because the following happens there.
        Assert.Equal(new Vector3(-1, 1.5f, 0.5f), balloon.transform.position);
    }

    [Fact]
    public void Forty_characters_at_a_twentieth_of_a_second_are_typed_in_about_two_seconds_and_taken_down_five_later()
    {
        Assert.Equal(40, Forty.Length);
        host.Step();
        balloon.Print(Forty);
        Assert.True(balloon.animator!.GetBool("isPrinting"));
        Assert.Equal("", shown); // typing starts at the balloon's next update
        float printedAt = Time.time;

        while (shown != Forty && Time.time < 10) host.Step();
        // 40 characters × 0.05 s make 2.0 s. The accepted range leaves room for rounding to whole
        // frames.
        float typed = Time.time - printedAt;
        while (balloon.isPrinting && Time.time < 20) host.Step();
        float held = Time.time - printedAt - typed;

        Assert.InRange(typed, 1.95f, 2.2f);
        Assert.InRange(held, 5f, 5.1f);
        Assert.False(balloon.animator.GetBool("isPrinting"));
        Assert.False(balloon.startPrinting);
        // The end of the hold turns isPrinting off but leaves the text in the label, so tests read
        // isPrinting, not an empty label, to see that a message is over.
        Assert.Equal(Forty, shown);
    }

    [Fact]
    public void A_message_printed_while_another_is_typed_takes_over_at_the_current_position_shown_from_its_start()
    {
        host.Step();
        balloon.Print(new string('a', 40));
        while (shown.Length < 10) host.Step();
        int typedSoFar = shown.Length;

        balloon.Print(new string('b', 40));
        var seen = new List<string> { shown };
        while (balloon.isPrinting && Time.time < 20)
        {
            host.Step();
            seen.Add(shown);
        }

        Assert.Equal(new string('b', 40), shown);
        Assert.Equal(new string('b', typedSoFar), seen[0]); // the places already typed show the new message at once
        Assert.DoesNotContain(seen, text => text.Contains('a') || text.Length < typedSoFar);
        // Time runs from the start of the test: 40 × 0.05 + 5 = 7 s. Typing again from the first
        // character after ten were shown would add about half a second and miss the range.
        Assert.InRange(Time.time, 2f + 5f, 2.2f + 5f); // one typing of forty places and one hold, not two
    }

    [Fact]
    public void The_same_message_printed_again_while_it_is_typed_keeps_its_first_word()
    {
        const string levelUp = "Great job! Each time we level up, we will get new furniture and earn more!";
        host.Step();
        balloon.Print(levelUp);
        while (shown.Length < 16) host.Step();

        balloon.Print(levelUp); // the next level-up, before the first one's message is typed
        var seen = new List<string> { shown };
        while (balloon.isPrinting && Time.time < 20)
        {
            host.Step();
            seen.Add(shown);
        }

        Assert.Equal(levelUp, shown);
        // The prefix has 15 characters, and the loop above waits for 16, so it is already complete
        // in the first sample. A restart of the typing would show a shorter text and fail here.
        Assert.All(seen, text => Assert.StartsWith("Great job! Each", text));
    }

    [Fact]
    public void A_message_printed_during_the_hold_is_typed_whole_once_the_hold_ends()
    {
        host.Step();
        balloon.Print("First");
        while (!balloon.isPrinting || shown != "First") host.Step();
        // One second of the five has passed, so the next Print falls into the hold and its text
        // has to wait for the end of it.
        host.StepSeconds(1); // well inside the hold
        Assert.True(balloon.isPrinting);

        balloon.Print(Forty);
        while (shown != Forty && Time.time < 20) host.Step();

        Assert.Equal(Forty, shown);
        while (balloon.isPrinting && Time.time < 30) host.Step();
        Assert.False(balloon.startPrinting);
        Assert.Equal(Forty, shown);
    }

    [Fact]
    public void A_message_shown_before_takes_over_at_the_current_position_like_a_new_one_and_shows_whole()
    {
        string again = new('a', 40);
        host.Step();
        balloon.Print(again);
        // Typing begins at the balloon's next update, so one frame runs before the loop below
        // relies on isPrinting.
        host.Step();
        while (balloon.isPrinting && Time.time < 10) host.Step();
        Assert.Equal(again, shown);
        balloon.Print(new string('b', 40));
        while (shown[0] != 'b' || shown.Length < 10) host.Step();
        int typedSoFar = shown.Length;

        // The 'a' message has already been shown whole once. Its second printing interrupts the
        // 'b' message after ten or more places and must still end with all 40 characters.
        balloon.Print(again);
        while (balloon.isPrinting && Time.time < 30) host.Step();

        Assert.Equal(again, shown);
    }

    [Fact]
    public void After_thirty_seconds_of_silence_an_idle_remark_replaces_a_message_printed_before_the_balloon_updates()
    {
        bool printed = false;
        // This callback updates before the balloon, so the message arrives in the very frame in
        // which the thirty seconds are up, and the balloon's own idle check then runs after it.
        // The flag limits it to one Print.
        before.onUpdate = () =>
        {
            if (printed || Time.time < 30f) return;
            printed = true;
            balloon.Print("This is replaced");
        };
        while (!printed) host.Step();
        host.Step();

        Assert.True(balloon.isPrinting);
        Assert.Contains(balloon.textEntered, balloon.idleMessages);
    }

    [Fact]
    public void The_idle_timer_starts_again_when_a_message_is_taken_down()
    {
        host.StepSeconds(20);
        balloon.Print("Hi!");
        host.StepSeconds(5.5f); // typed and held: silent again from about 25.2 s
        Assert.False(balloon.isPrinting);

        // Three characters and the hold take 0.15 + 5 s, so the silence starts near 25.2 s and the
        // remark is due near 55.2 s. This step reaches 54.5 s, just before it, and the next one
        // reaches 56 s. A timer counted from the Print at 20 s would already have fired at 50 s.
        host.StepSeconds(29);
        Assert.Equal("Hi!", balloon.textEntered);
        host.StepSeconds(1.5f);
        Assert.Contains(balloon.textEntered, balloon.idleMessages);
    }

    [Fact]
    public void An_empty_message_types_nothing_and_is_held_five_seconds()
    {
        host.Step();
        balloon.Print("");
        // With no characters to type only the hold is left, and the checks at 4.9 s and 5.1 s
        // enclose its end.
        host.StepSeconds(4.9f);
        Assert.True(balloon.isPrinting);
        Assert.Equal("", shown);
        host.StepSeconds(0.2f);
        Assert.False(balloon.isPrinting);
    }

    [Fact]
    public void A_second_balloon_destroys_itself()
    {
        var second = Balloon();
        host.Step();
        Assert.True(second.destroyed);
        Assert.Same(balloon, SpeechBalloon.active);
    }
}
