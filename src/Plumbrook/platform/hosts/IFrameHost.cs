namespace Plumbrook.Platform;

/// <summary>What a host does around each frame that <see cref="FrameLoop"/> runs: the input before, the picture after.</summary>
internal interface IFrameHost
{
    /// <summary>The player closed the window.</summary>
    bool closeRequested { get; }

    /// <summary>Frames per second the display shows; the pace when the app asks for none.</summary>
    int displayRate { get; }

    /// <summary>Something asked for this frame's picture (a screenshot), so it is shown even while the app only waits.</summary>
    bool pictureWanted { get; }

    /// <summary>Before a frame: the screen's size, focus and what the player did since the last one.</summary>
    void ReadInput(InputFrame input);

    /// <summary>After a frame: shows it; <paramref name="last"/> when the run ends with it.</summary>
    void Present(bool last);

    /// <summary>After a frame that is not shown: keeps hearing the window meanwhile.</summary>
    void PollEvents();
}
