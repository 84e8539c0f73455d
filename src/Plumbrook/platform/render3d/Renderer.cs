namespace Plumbrook.Platform;

/// <summary>Something a camera draws, with a material and a box around it in world space.</summary>
public abstract class Renderer : Component
{
    Material? materialValue;
    bool ownsMaterial;

    /// <summary>A switched-off renderer is skipped by every camera; its object stays as it is.</summary>
    public bool enabled = true;

    /// <summary>The material as set, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => materialValue;
        set
        {
            materialValue = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first access, so changes stay here.</summary>
    public Material? material
    {
        get
        {
            if (materialValue != null && !ownsMaterial)
            {
                materialValue = new Material(materialValue);
                ownsMaterial = true;
            }
            return materialValue;
        }
        set
        {
            materialValue = value;
            ownsMaterial = value != null;
        }
    }

    /// <summary>The box around what is drawn, in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The batch that draws this renderer as part of its mesh, once it has gathered it.</summary>
    internal StaticBatch? batch;

    /// <summary>Drawn by cameras only while enabled on a live object.</summary>
    internal bool isDrawn => enabled && !destroyed && gameObject.isLive;

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        ownsMaterial = false; // a copy shares the original's material until it asks for its own
        batch = null;
    }
}
