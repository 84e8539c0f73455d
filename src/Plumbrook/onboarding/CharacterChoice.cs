using Tessaly.Tools;
using Velmora.Corvana;

/// <summary>
/// Shows the characters to choose from and which one is chosen: the first time it shows, each picture becomes a
/// rendered preview of that character's model in the room (the drawn portrait stays when there is no model or
/// nothing to render with); the
/// chosen one's frame turns Teal, and the button that confirms the choice becomes usable once there is one.
/// Follows the stored choice, however it was made.
/// </summary>
public sealed class CharacterChoice : Behaviour
{
    /// <summary>The frame around each character's picture, by the character's type.</summary>
    public Image? maleFrame, femaleFrame;

    /// <summary>The pictures, and the names of the models they show.</summary>
    public Image? malePicture, femalePicture;
    public string maleModel = CharacterModels.Male, femaleModel = CharacterModels.Female;

    public Button? confirm;

    bool rendered;

    protected internal override void OnEnable()
    {
        if (!rendered) RenderPreviews();
        _Player.onActorTypeChanged += Show;
        Show(_Player.actorType);
    }

    protected internal override void OnDisable() => _Player.onActorTypeChanged -= Show;

    /// <summary>Once, when the dialog first shows, so start-up does not pay for pictures most starts never show.</summary>
    void RenderPreviews()
    {
        rendered = true;
        Preview(malePicture, maleModel);
        Preview(femalePicture, femaleModel);
    }

    static void Preview(Image? picture, string modelName)
    {
        // Without a GPU (a headless run) nothing can be rendered: the drawn portrait is better than an empty picture.
        if (picture == null || !GraphicsDevice.hasContext) return;
        var model = Resources.Load(modelName);
        if (model == null)
        {
            CharacterModels.Register(); // a scene without the room, such as the screen browser's sample
            model = Resources.Load(modelName);
        }
        if (model == null) return;
        // Rendered on the preview layer, which the room's camera leaves out and which holds nothing of the room,
        // lit like the furniture's pictures. The models face −Z and the preview camera looks from +X +Z: the copy
        // turns to face it.
        var config = new RenderConfig
        {
            padding = 0.06f,
            layer = "Preview",
            modifyObject = copy =>
            {
                copy.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -3 * MathF.PI / 4);
                copy.ForEachChild(node =>
                {
                    foreach (var renderer in node.gameObject.GetComponents<Renderer>())
                        if (renderer.material is { } material) material.shader = Shader.Find(Shader.StandardName)!;
                });
            },
        };
        picture.sprite = PreviewGenerator.PreviewSprite(model, config);
        picture.preserveAspect = true;
    }

    void Show(ActorType chosen)
    {
        if (maleFrame != null) maleFrame.color = chosen == ActorType.Male ? Theme.Primary : Theme.Track;
        if (femaleFrame != null) femaleFrame.color = chosen == ActorType.Female ? Theme.Primary : Theme.Track;
        if (confirm != null && chosen != ActorType.NotSelected) confirm.interactable = true;
    }
}
