namespace Plumbrook.Platform;

/// <summary>A sound held in memory: mono samples from −1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int frequency;

    AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public static AudioClip Create(string name, float[] samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive sample rate");
        return new AudioClip(name, samples, frequency);
    }

    /// <summary>The clip's length in seconds.</summary>
    public float length => samples.Length / (float)frequency;

    /// <summary>The clip as a 16-bit mono WAV file, the form the audio device loads.</summary>
    internal byte[] ToWav()
    {
        const int header = 44;
        var wav = new byte[header + samples.Length * 2];
        var w = new BinaryWriter(new MemoryStream(wav));
        w.Write("RIFF"u8);
        w.Write(wav.Length - 8);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(frequency);
        w.Write(frequency * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        return wav;
    }
}
