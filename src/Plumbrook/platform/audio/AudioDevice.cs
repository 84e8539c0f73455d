using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plumbrook.Platform;

/// <summary>
/// The engine's audio output. A window run may use the machine's sound device; it is opened on the first sound,
/// so start-up never waits for it. Without a device (a headless run, a machine with none such as a virtual
/// display or CI) every sound is silent and the log says so once.
/// </summary>
internal static class AudioDevice
{
    enum State { Untried, Open, Silent }

    static State state = State.Untried;
    static readonly Dictionary<AudioClip, Sound> sounds = new();
    static readonly List<(Music music, IntPtr data)> streams = new();

    /// <summary>Whether sounds reach a device; tries to open it the first time.</summary>
    public static bool isOpen => Ready();

    static bool Ready()
    {
        if (state == State.Untried) Start();
        return state == State.Open;
    }

    static void Start()
    {
        // Only a window run has a machine whose device may be tried: headless runs and tests stay silent. Where the
        // machine plainly has none, the sound libraries are not even asked, as each prints its failures on the console.
        state = State.Silent;
        if (!WindowHost.isOpen) Debug.Log("sound: no audio device in a run without a window; the app runs silent");
        else if (!MayHaveDevice()) Debug.Log("sound: this machine has no audio device; the app runs silent");
        else
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Debug.Log("sound: the audio device could not be opened; the app runs silent");
                return;
            }
            state = State.Open;
            Raylib.SetMasterVolume(AudioListener.volume);
        }
    }

    /// <summary>On Linux: a sound server's socket, or a sound card's playback device. Elsewhere the device is just tried.</summary>
    static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try { return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static void SetMasterVolume(float volume)
    {
        if (state == State.Open) Raylib.SetMasterVolume(volume);
    }

    public static void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Ready()) return;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            sounds[clip] = sound;
        }
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    /// <summary>A looping stream of the clip, or -1 when silent. Its file stays in native memory while it streams.</summary>
    public static unsafe int StartLoop(AudioClip clip, float volume)
    {
        if (!Ready()) return -1;
        var wav = clip.ToWav();
        var data = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)data, wav.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, (byte*)data, wav.Length);
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        streams.Add((music, data));
        return streams.Count - 1;
    }

    /// <summary>Feeds the stream what it plays next; called every frame while it plays.</summary>
    public static void UpdateLoop(int loop)
    {
        if (state == State.Open && loop >= 0 && loop < streams.Count) Raylib.UpdateMusicStream(streams[loop].music);
    }

    public static void SetLoopVolume(int loop, float volume)
    {
        if (state == State.Open && loop >= 0 && loop < streams.Count) Raylib.SetMusicVolume(streams[loop].music, volume);
    }

    public static unsafe void StopLoop(int loop)
    {
        if (state != State.Open || loop < 0 || loop >= streams.Count || streams[loop].data == IntPtr.Zero) return;
        var (music, data) = streams[loop];
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        NativeMemory.Free((void*)data);
        streams[loop] = (default, IntPtr.Zero);
    }

    /// <summary>Lets go of every sound and the device, before the window closes.</summary>
    public static void Close()
    {
        if (state == State.Open)
        {
            for (int i = 0; i < streams.Count; i++) StopLoop(i);
            foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
            Raylib.CloseAudioDevice();
        }
        Reset();
    }

    internal static void Reset()
    {
        sounds.Clear();
        streams.Clear();
        state = State.Untried;
    }
}
