/*
 * Checks the synthesised sounds as raw samples, then how they play without an audio device and how
 * the player's sound settings are kept. The sample tests need no scene; the other two build the
 * few objects they use and step the headless host. Log lines are collected from construction to
 * disposal, so a test can count what was reported.
 */
namespace Plumbrook.Tests.Game;

/// <summary>The game's sounds: made to play cleanly, silent without a device, and the player's choice kept.</summary>
public sealed class SoundTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> lines = new();
    readonly Action<Debug.Level, string> record;

    public SoundTests()
    {
        Debug.writeToConsole = false;
        host.SetScreenSize(540, 960);
        // The delegate is kept in a field because the static event needs the same one again to
        // unsubscribe.
        record = (_, text) => lines.Add(text);
        Debug.lineLogged += record;
    }

    public void Dispose()
    {
        Debug.lineLogged -= record;
        host.Dispose();
    }

    public static TheoryData<string> Effects => new() { "tap", "reward", "unlock", "payout sent", "error" };

    /// <summary>
    /// Any name not listed falls to the error sound, so a new entry in Effects needs its own arm
    /// here or it only tests Error again.
    /// </summary>
    static AudioClip Effect(string name) => name switch
    {
        "tap" => SoundSynth.Tap(),
        "reward" => SoundSynth.Reward(),
        "unlock" => SoundSynth.Unlock(),
        "payout sent" => SoundSynth.PayoutSent(),
        _ => SoundSynth.Error(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_short_audible_within_full_scale_and_ends_in_silence(string name)
    {
        var clip = Effect(name);
        float peak = clip.samples.Max(MathF.Abs);
        Assert.InRange(clip.length, 0.03f, 1f);
        // The lower bound makes the effect audible; above 1 the samples would exceed full scale
        // and distort.
        Assert.InRange(peak, 0.1f, 1f);
        Assert.True(MathF.Abs(clip.samples[0]) < 0.02f, "it starts with a click");
        // The last 20 samples must all be near zero, as a single one could be a wave just crossing
        // zero.
        Assert.True(clip.samples.TakeLast(20).All(s => MathF.Abs(s) < 0.02f), "it is cut off while still sounding");
    }

    [Fact]
    public void The_room_loop_is_soft_and_joins_its_end_to_its_start_without_a_jump()
    {
        var loop = SoundSynth.RoomLoop().samples;
        float largestStep = 0;
        // The largest step between neighbours serves as the measure for the seam, so the limit
        // follows the sound's own content.
        for (int i = 1; i < loop.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.InRange(loop.Max(MathF.Abs), 0.05f, 0.35f);
        // Going round, the last sample leads to the first no more abruptly than any two neighbours inside it.
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= largestStep * 1.01f, $"a jump of {MathF.Abs(loop[0] - loop[^1])} where it loops");
    }

    [Fact]
    public void Without_a_device_sounds_play_silently_and_the_log_says_so_once()
    {
        var go = new GameObject("Sounds");
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundSynth.RoomLoop();
        source.loop = true;
        source.Play();
        // With the loop this makes four sounds started, yet the log may hold only one line about
        // the missing device.
        for (int i = 0; i < 3; i++) source.PlayOneShot(SoundSynth.Tap());
        host.StepFrames(3);

        Assert.False(AudioDevice.isOpen);
        Assert.Single(lines, l => l.StartsWith("sound: no audio device"));
    }

    [Fact]
    public void The_settings_sheet_switches_sound_off_and_on_and_keeps_the_volume_for_the_next_start()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The switch is tapped through the host like a real touch, which needs an event system to
        // reach it.
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var dialog = SoundSettingsBuilder.Build(canvas.transform);
        var sheet = dialog.GetComponent<SoundSettingsSheet>()!;
        dialog.Show();
        // A dialog ignores taps for this long after it opens, so an earlier tap on the switch
        // would be lost.
        host.StepSeconds(Theme.DialogTapGuardSeconds);
        Assert.Equal(SoundSettingsSheet.On, sheet.onOffLabel!.text);
        Assert.Equal(SoundSettings.DefaultVolume, AudioListener.volume, 3);

        sheet.volumeSlider!.value = 0.3f;
        Assert.Equal(0.3f, AudioListener.volume, 3);
        host.Tap(sheet.onOffSwitch!.rectTransform.screenRect.center);
        host.StepFrames(2);
        Assert.Equal(SoundSettingsSheet.Off, sheet.onOffLabel.text);
        // Switching off silences the listener but leaves the chosen volume at 0.3, which is how
        // switching on can bring it back.
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(sheet.volumeSlider.interactable);
        Assert.Equal(0.3f, SoundSettings.volume, 3);
        dialog.Close();
        Assert.Equal(0.3f, SoundSettings.volume, 3);

        PlayerPrefs.Reset(); // read back from the file, as a new start does
        Assert.False(SoundSettings.on);
        Assert.Equal(0.3f, SoundSettings.volume, 3);
        // Switching on after the reload must apply the stored 0.3 to the listener, not the default
        // volume.
        SoundSettings.on = true;
        Assert.Equal(0.3f, AudioListener.volume, 3);
    }
}
