/// <summary>The settings of one preview picture.</summary>
public class RenderConfig
{
    /// <summary>Only orthographic previews can be made.</summary>
    public bool orthographic = true;

    /// <summary>Reserved; the generator does not read it.</summary>
    public Vector3 lookAt = Vector3.Zero;

    /// <summary>Reserved; the generator does not read it.</summary>
    public Vector3 rotation = Vector3.Zero;

    /// <summary>Share of the picture left free around the object: 0 lets it touch the border.</summary>
    public float padding = 0.1f;

    /// <summary>The layer the copy is moved to; the preview camera sees only this layer.</summary>
    public string layer = "Default";

    /// <summary>The last change to the copy before it is shown.</summary>
    public Action<GameObject>? modifyObject;

    public Vector2Int size = new(256, 256);

    /// <summary>Reserved; the generator does not read it.</summary>
    public string? saveAsFile;
}
