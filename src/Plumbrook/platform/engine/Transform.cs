/*
 * Keeps a node's pose relative to its parent, plus the links that form the tree; world poses are
 * worked out on demand by walking up the parents, so moving an ancestor needs no refresh below it.
 * A link has two sides that must agree: the parent field here, and either the parent's child list
 * or, for a root, the scene's list of root objects. Re-parenting rewrites both sides, then raises
 * the shared version and calls the change hook. A copy must have its links cleared before it is
 * attached to its new parent.
 */
using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    internal List<Transform> children = new();
    Transform? parentTransform;

    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    /// <summary>Counts every change of any parent or sibling order, so caches can tell when to rebuild.</summary>
    public static int hierarchyVersion { get; private set; }

    internal static void NoteHierarchyChanged() => hierarchyVersion++;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Whether this is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsWithin(Transform ancestor)
    {
        for (var t = this; t != null; t = t.parentTransform)
            if (t == ancestor) return true;
        return false;
    }

    public int GetSiblingIndex() => parentTransform != null
        ? parentTransform.children.IndexOf(this)
        : gameObject.scene.rootObjects.IndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform != null) Move(parentTransform.children, this, index);
        else Move(gameObject.scene.rootObjects, gameObject, index);
        hierarchyVersion++;
        OnHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    static void Move<T>(List<T> list, T item, int index)
    {
        // Removal comes first, so the index counts places in the shortened list: moving A in [A,
        // B, C] to int.MaxValue leaves [B, C], clamps to 2 and gives [B, C, A].
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        // Walks up from the new parent before anything is changed, so a refused move leaves the
        // tree intact; a loop would make the upward walks endless.
        for (var t = newParent; t != null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException($"{name} cannot become a child of its own child");

        // Pose, liveness and scene are read while the old links still stand, as all three can
        // change with them. An object that becomes a root joins the scene it was in before.
        var world = localToWorldMatrix;
        bool wasLive = gameObject.isLive;
        var scene = gameObject.scene;

        OnLeavingParent();
        if (parentTransform != null) parentTransform.children.Remove(this);
        else scene.RemoveRoot(gameObject);

        parentTransform = newParent;
        if (newParent != null) newParent.children.Add(this);
        else scene.AddRoot(gameObject);

        if (worldPositionStays) SetLocalFromWorld(world);
        hierarchyVersion++;
        OnHierarchyChanged();

        // Compared last, so that an object woken by the move already has its new parent and final
        // pose; a move that leaves liveness unchanged triggers neither call.
        bool nowLive = gameObject.isLive;
        if (wasLive && !nowLive) Lifecycle.Deactivate(gameObject);
        else if (!wasLive && nowLive) Lifecycle.Activate(gameObject);
    }

    /// <summary>Called after this transform's parent or sibling order changed.</summary>
    protected virtual void OnHierarchyChanged() { }

    /// <summary>Called just before this transform leaves its parent.</summary>
    protected virtual void OnLeavingParent() { }

    /// <summary>
    /// Searches direct children only, in sibling order, so the first of several equal names wins.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var child in children)
            if (child.name == childName) return child;
        return null;
    }

    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
        Matrix4x4.CreateTranslation(localPosition);

    /// <summary>
    /// Vectors are rows here, so the local matrix stands on the left and is applied before the
    /// parent's.
    /// </summary>
    public Matrix4x4 localToWorldMatrix =>
        parentTransform == null ? localMatrix : localMatrix * parentTransform.localToWorldMatrix;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parentTransform == null) { localPosition = value; return; }
            // Brings the world point into the parent's space: under an unrotated root parent at x
            // = 10 with scale 2, setting x = 14 stores a local x of 2.
            Matrix4x4.Invert(parentTransform.localToWorldMatrix, out var toParent);
            localPosition = Vector3.Transform(value, toParent);
        }
    }

    public Quaternion rotation
    {
        get => parentTransform == null ? localRotation : parentTransform.rotation * localRotation;
        set => localRotation = parentTransform == null
            ? value
            : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it is only approximate below a
    /// rotated parent with unequal scales.
    /// </summary>
    public Vector3 lossyScale => parentTransform == null ? localScale : localScale * parentTransform.lossyScale;

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);

    /// <summary>Turns the transform so its forward direction points at the world point, keeping up where it can.</summary>
    public void LookAt(Vector3 worldPoint) => rotation = Orientation.LookRotation(worldPoint - position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    void SetLocalFromWorld(Matrix4x4 world)
    {
        var local = world;
        if (parentTransform != null)
        {
            Matrix4x4.Invert(parentTransform.localToWorldMatrix, out var toParent);
            local = world * toParent;
        }
        // A matrix that cannot be split into scale, rotation and translation leaves the local
        // values as they were, so the world pose then changes with the parent.
        if (Matrix4x4.Decompose(local, out var scale, out var rotationPart, out var translation))
        {
            localScale = scale;
            localRotation = rotationPart;
            localPosition = translation;
        }
    }

    /// <summary>Takes over the place of a transform being replaced (a plain transform by a rect transform).</summary>
    internal void TakeHierarchyFrom(Transform old)
    {
        parentTransform = old.parentTransform;
        children = old.children;
        foreach (var child in children) child.parentTransform = this;
        // Written into the old transform's slot rather than appended, which preserves the sibling
        // order.
        if (parentTransform != null) parentTransform.children[parentTransform.children.IndexOf(old)] = this;
        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        // The old transform needs a list of its own, because its former one now belongs to this
        // transform.
        old.children = new List<Transform>();
        hierarchyVersion++;
        OnHierarchyChanged();
    }

    /// <summary>For the cloner: a fresh copy drops the original's links, then joins its own parent.</summary>
    internal void ClearCopiedLinks(int childCount)
    {
        parentTransform = null;
        // The count only reserves room; the list starts empty and fills as the copied children
        // attach themselves.
        children = new List<Transform>(childCount);
    }

    internal void AttachCopyTo(Transform copyParent)
    {
        parentTransform = copyParent;
        copyParent.children.Add(this);
        hierarchyVersion++;
        OnHierarchyChanged();
    }

    /// <summary>
    /// Leaves the object with no parent and in no scene's root list, unlike SetParent(null), which
    /// makes it a root.
    /// </summary>
    internal void DetachFromParent()
    {
        if (parentTransform == null) return;
        OnLeavingParent();
        parentTransform.children.Remove(this);
        parentTransform = null;
        hierarchyVersion++;
    }
}
