/// <summary>
/// The game's sounds, made from sine tones at start instead of shipped as files: short effects, and a soft pad
/// for the room whose tones all complete whole cycles in its length, so it loops without a click.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;
    const float LoopSeconds = 8f;

    /// <summary>The clips the game plays, made once per process: about ten milliseconds of arithmetic.</summary>
    public sealed record GameClips(AudioClip tap, AudioClip reward, AudioClip unlock, AudioClip payoutSent, AudioClip error,
        AudioClip roomLoop);

    static readonly Lazy<Task<GameClips>> gameClips = new(() => Task.Run(static () =>
        new GameClips(Tap(), Reward(), Unlock(), PayoutSent(), Error(), RoomLoop())));

    /// <summary>Starts making <see cref="Clips"/> on a worker, so the scene's wake need not.</summary>
    public static void MakeInBackground() => _ = gameClips.Value;

    /// <summary>The game's clips; waits for them when they are still being made.</summary>
    public static GameClips Clips => gameClips.Value.GetAwaiter().GetResult();

    public static AudioClip Tap() => Clip("tap", 0.06f, (t, s) => Bell(t, 1180, 0.35f, 0.012f) + Bell(t, 2360, 0.1f, 0.008f));

    public static AudioClip Reward() => Clip("reward", 0.32f, (t, s) => Note(t, 0, 660) + Note(t, 0.1f, 990));

    public static AudioClip Unlock() => Clip("unlock", 0.75f, (t, s) =>
        Note(t, 0, 523.25f) + Note(t, 0.09f, 659.25f) + Note(t, 0.18f, 783.99f) + Note(t, 0.27f, 1046.5f, 0.35f, 0.18f));

    public static AudioClip PayoutSent() => Clip("payout sent", 0.6f, (t, s) =>
        Note(t, 0, 1567.98f, 0.2f, 0.12f) + Note(t, 0.08f, 2093f, 0.2f, 0.2f) + Note(t, 0.16f, 2637f, 0.16f, 0.25f));

    public static AudioClip Error() => Clip("error", 0.34f, (t, s) => Buzz(t, 0, 233.08f) + Buzz(t, 0.15f, 174.61f));

    /// <summary>A quiet major-seventh pad that swells and settles over eight seconds.</summary>
    public static AudioClip RoomLoop()
    {
        // Cycles per loop, so every tone ends where it began: 174.625, 220, 261.625 and 329.625 Hz.
        int[] cycles = { 1397, 1760, 2093, 2637 };
        return Clip("room loop", LoopSeconds, (t, s) =>
        {
            float sum = 0;
            for (int i = 0; i < cycles.Length; i++)
            {
                float swell = 1 + 0.35f * MathF.Sin(2 * MathF.PI * (t / LoopSeconds + i * 0.25f));
                sum += 0.045f * swell * MathF.Sin(2 * MathF.PI * cycles[i] / LoopSeconds * t);
            }
            return sum;
        });
    }

    static AudioClip Clip(string name, float seconds, Func<float, int, float> sample)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = sample(i / (float)Rate, i);
        if (seconds < LoopSeconds) FadeOut(samples);
        return AudioClip.Create(name, samples, Rate);
    }

    /// <summary>The last 20 ms die away, so an effect never stops while its tone still sounds (a click).</summary>
    static void FadeOut(float[] samples)
    {
        int fade = Math.Min(samples.Length, Rate / 50);
        for (int i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
    }

    /// <summary>A struck tone that dies away with the time constant <paramref name="decay"/>.</summary>
    static float Bell(float t, float frequency, float level, float decay) =>
        t < 0 ? 0 : level * MathF.Exp(-t / decay) * MathF.Sin(2 * MathF.PI * frequency * t);

    /// <summary>A soft chime starting at <paramref name="at"/>, with a short rise so it does not click.</summary>
    static float Note(float t, float at, float frequency, float level = 0.3f, float decay = 0.09f)
    {
        float local = t - at;
        if (local < 0) return 0;
        float rise = MathF.Min(1, local / 0.004f);
        return rise * (Bell(local, frequency, level, decay) + Bell(local, 2 * frequency, level * 0.25f, decay * 0.6f));
    }

    /// <summary>A dull low tone with a little of its third harmonic, for something that did not work.</summary>
    static float Buzz(float t, float at, float frequency)
    {
        float local = t - at;
        if (local < 0 || local > 0.17f) return 0;
        float envelope = MathF.Min(1, local / 0.01f) * MathF.Min(1, (0.17f - local) / 0.04f);
        return 0.22f * envelope * (MathF.Sin(2 * MathF.PI * frequency * local) + 0.3f * MathF.Sin(6 * MathF.PI * frequency * local));
    }
}
