namespace Plumbrook.Platform;

/// <summary>
/// A directional light: it shines along its object's forward direction everywhere in the scene. The first
/// enabled one lights every lit material; without one only the ambient light shows.
/// </summary>
public sealed class Light : Behaviour
{
    internal static readonly List<Light> enabledLights = new();

    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>The light that shades the scene now, or null.</summary>
    public static Light? main
    {
        get
        {
            foreach (var light in enabledLights)
                if (light.gameObject.isLive) return light;
            return null;
        }
    }

    protected internal override void OnEnable() => enabledLights.Add(this);

    protected internal override void OnDisable() => enabledLights.Remove(this);
}
