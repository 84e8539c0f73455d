namespace Plumbrook.Platform;

/// <summary>Lighting shared by every camera.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every face, also those turned away from the light.</summary>
    public static Color ambientLight = new(0.45f, 0.45f, 0.48f);
}
