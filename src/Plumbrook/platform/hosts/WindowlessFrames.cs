namespace Plumbrook.Platform;

/// <summary>The app's own run without a window: no input, nothing to show, paced as a display of 60 Hz would be.</summary>
internal sealed class WindowlessFrames : IFrameHost
{
    public bool closeRequested => false;

    public int displayRate => 60;

    public bool pictureWanted => false;

    public void ReadInput(InputFrame input) { }

    public void Present(bool last) { }

    public void PollEvents() { }
}
