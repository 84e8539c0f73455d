namespace Plumbrook.Platform;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to the camera's background colour.</summary>
    SolidColor,
    /// <summary>Only depth: the picture keeps what was drawn before.</summary>
    Depth,
    /// <summary>Nothing.</summary>
    Nothing,
}
