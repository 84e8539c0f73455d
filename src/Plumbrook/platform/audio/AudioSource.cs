namespace Plumbrook.Platform;

/// <summary>
/// Plays sounds from its object: short ones with <see cref="PlayOneShot"/>, and its <see cref="clip"/> with
/// <see cref="Play"/>, over and over when <see cref="loop"/> is set, until stopped or disabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;

    int stream = -1;

    public bool isPlaying => stream >= 0;

    public void Play()
    {
        Stop();
        if (clip == null) return;
        if (loop) stream = AudioDevice.StartLoop(clip, volume);
        else AudioDevice.PlayOneShot(clip, volume);
    }

    public void Stop()
    {
        AudioDevice.StopLoop(stream);
        stream = -1;
    }

    public void PlayOneShot(AudioClip shot, float volumeScale = 1f) => AudioDevice.PlayOneShot(shot, volume * volumeScale);

    protected internal override void Update()
    {
        if (stream < 0) return;
        AudioDevice.SetLoopVolume(stream, volume);
        AudioDevice.UpdateLoop(stream);
    }

    protected internal override void OnDisable() => Stop();
}
