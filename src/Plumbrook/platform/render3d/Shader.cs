namespace Plumbrook.Platform;

/// <summary>
/// How a material is shaded, found by name. "Standard" is lit by the scene's directional light and ambient
/// light; "Unlit/Color" shows the material's colour as it is.
/// </summary>
public sealed class Shader
{
    public const string StandardName = "Standard", UnlitName = "Unlit/Color";

    static readonly Shader standard = new(StandardName, lit: true), unlit = new(UnlitName, lit: false);

    public string name { get; }

    /// <summary>Whether the light and the ambient colour change the material's colour.</summary>
    public bool lit { get; }

    Shader(string name, bool lit)
    {
        this.name = name;
        this.lit = lit;
    }

    /// <summary>The shader of that name, or null when the project has none.</summary>
    public static Shader? Find(string name) => name switch
    {
        StandardName => standard,
        UnlitName => unlit,
        _ => null,
    };

    public override string ToString() => name;
}
