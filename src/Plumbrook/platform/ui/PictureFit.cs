namespace Plumbrook.Platform;

/// <summary>How a picture meets a rectangle of another shape; it never stretches out of its proportions.</summary>
public enum PictureFit
{
    /// <summary>Fills the rectangle, its middle shown and the overhang cut off.</summary>
    Cover,
    /// <summary>Shows whole, centred, leaving bands of the rectangle empty.</summary>
    Fit,
}
