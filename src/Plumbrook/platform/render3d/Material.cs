namespace Plumbrook.Platform;

/// <summary>A shader and a colour; shared between renderers until one asks for its own copy.</summary>
public sealed class Material
{
    public string name = "";
    public Shader shader;
    public Color color = Color.white;

    public Material(Shader shader) => this.shader = shader ?? throw new ArgumentNullException(nameof(shader));

    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        color = source.color;
    }

    /// <summary>A material of the "Standard" shader in the colour.</summary>
    public static Material Lit(Color color) => new(Shader.Find(Shader.StandardName)!) { color = color };

    /// <summary>A material of the unlit shader in the colour.</summary>
    public static Material Unlit(Color color) => new(Shader.Find(Shader.UnlitName)!) { color = color };
}
