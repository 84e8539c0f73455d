namespace Plumbrook.Platform;

/// <summary>
/// The project's rendering layers by name, and a set of layers as bits. An object's <c>layer</c> is a number
/// from 0 to 31; a camera draws the objects whose layer bit is in its culling mask.
/// </summary>
public struct LayerMask
{
    static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[0] = "Default";
        names[5] = "UI";
        names[8] = "Preview";
    }

    public int value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int bits) => new() { value = bits };

    /// <summary>The layer number of the name, or -1 when the project has no such layer.</summary>
    public static int NameToLayer(string layerName)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of the layer number, or an empty text for an unnamed layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < names.Length ? names[layer] ?? "" : "";

    /// <summary>The bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var layerName in layerNames)
        {
            int layer = NameToLayer(layerName);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
