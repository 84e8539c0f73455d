using System.Collections;
using System.Reflection;

namespace Plumbrook.Platform;

/// <summary>
/// Copies object trees for <c>Instantiate</c>: every object and component is copied field by field, then
/// fields, lists, arrays and delegates that point into the original tree are redirected to the copies.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Filled by FieldsOf on first use of a component type, so the reflection walk runs once per
    /// type rather than once per copy.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> fieldPlans = new();

    // Originals to copies, kept between copies so a list of many entries does not grow a new map for each.
    static readonly Dictionary<object, object> sharedMap = new(ReferenceEqualityComparer.Instance);
    static bool sharedMapInUse;

    public static EngineObject Instantiate(GameObject template, Transform? parent, EngineObject wanted)
    {
        var result = Copy(template, wanted, out var copy);
        Place(copy, parent);
        return result;
    }

    /// <summary>
    /// A copy that belongs to no scene and gets no calls until <see cref="Place"/> puts it somewhere: for copies
    /// made ahead of the frame that needs them.
    /// </summary>
    public static GameObject CopyUnplaced(GameObject template)
    {
        Copy(template, template, out var copy);
        return copy;
    }

    /// <summary>Puts a fresh copy under its parent (or at the top of the scene being made) and wakes it if it is live.</summary>
    public static void Place(GameObject copy, Transform? parent)
    {
        if (parent != null) copy.transform.AttachCopyTo(parent);
        else SceneManager.creationScene.AddRoot(copy);

        // Awake and OnEnable may make copies of their own, so they run once the map is free again.
        if (copy.isLive) Lifecycle.Activate(copy);
    }

    static EngineObject Copy(GameObject template, EngineObject wanted, out GameObject copy)
    {
        if (template.destroyed) throw new ArgumentException("cannot instantiate a destroyed object");
        // A copy made while another is being made (from a field's own copy hook, say) gets a map of its own.
        bool shared = !sharedMapInUse;
        var map = shared ? sharedMap : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        sharedMapInUse = true;
        EngineObject result;
        try
        {
            copy = CopyTree(template, map);
            LinkTransforms(template.transform, map);
            Func<object?, object?> remap = value => value != null && map.TryGetValue(value, out var found) ? found : value;
            foreach (var pair in map)
                if (pair.Value is Component component) RemapFields(component, remap);
            result = (EngineObject)map[wanted];
        }
        finally
        {
            if (shared)
            {
                sharedMap.Clear();
                sharedMapInUse = false;
            }
        }

        copy.name = template.name + "(Clone)";
        return result;
    }

    static GameObject CopyTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.name, source.components.Count) { tag = source.tag, layer = source.layer };
        copy.SetActiveWithoutNotify(source.activeSelf);
        map[source] = copy;
        foreach (var component in source.components)
        {
            component.BeforeCopy();
            var clone = component.ShallowCopy();
            clone.ResetForCopy();
            map[component] = clone;
            if (clone is Transform t && component == source.transform) copy.AttachTransform(t);
            else copy.AttachNew(clone);
        }
        foreach (var child in source.transform.children) CopyTree(child.gameObject, map);
        return copy;
    }

    static void LinkTransforms(Transform source, Dictionary<object, object> map)
    {
        var copy = (Transform)map[source];
        copy.ClearCopiedLinks(source.children.Count);
        foreach (var child in source.children)
        {
            LinkTransforms(child, map);
            ((Transform)map[child]).AttachCopyTo(copy);
        }
    }

    static void RemapFields(Component component, Func<object?, object?> remap)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value == null) continue;
            var copied = CopyValue(value, remap);
            if (!ReferenceEquals(copied, value)) field.SetValue(component, copied);
        }
    }

    static object? CopyValue(object value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case EngineObject:
                return remap(value);
            case IInstantiateCopy own:
                return own.CopyForInstance(remap);
            case Delegate handler:
                return RemapDelegate(handler, remap);
            // Nothing can be put into an empty array, so the copy may share it.
            case Array { Length: 0 }:
                return value;
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Numbers, structs and strings are copied as they are: only references need a look each.
                if (!MayPointIntoTree(array.GetType().GetElementType()!)) return arrayCopy;
                for (int i = 0; i < arrayCopy.Length; i++)
                    if (arrayCopy.GetValue(i) is { } item) arrayCopy.SetValue(CopyValue(item, remap), i);
                return arrayCopy;
            case IList list when value.GetType().IsGenericType:
                var listType = value.GetType();
                if (PlainListCopier(listType) is { } copyWhole) return copyWhole(value);
                var listCopy = (IList)Activator.CreateInstance(listType)!;
                foreach (var item in list) listCopy.Add(item == null ? null : CopyValue(item, remap));
                return listCopy;
            default:
                return value;
        }
    }

    static readonly Dictionary<Type, Func<object, object>?> plainListCopiers = new();

    /// <summary>
    /// For a list of numbers, structs or strings, a copier that copies it in one go without boxing each item;
    /// null for other lists.
    /// </summary>
    static Func<object, object>? PlainListCopier(Type listType)
    {
        if (plainListCopiers.TryGetValue(listType, out var copier)) return copier;
        if (listType.GetGenericTypeDefinition() == typeof(List<>) && !MayPointIntoTree(listType.GetGenericArguments()[0]))
            copier = typeof(Cloner).GetMethod(nameof(CopyPlainList), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(listType.GetGenericArguments()[0]).CreateDelegate<Func<object, object>>();
        return plainListCopiers[listType] = copier;
    }

    static object CopyPlainList<T>(object list) => new List<T>((List<T>)list);

    /// <summary>Listeners bound to objects of the original tree are re-bound to their copies.</summary>
    public static Delegate? RemapDelegate(Delegate handler, Func<object?, object?> remap)
    {
        Delegate? result = null;
        foreach (var single in handler.GetInvocationList())
        {
            // A static handler has a null target, which remaps to null and so keeps the delegate
            // as it is. Combining in invocation order preserves the order of the listeners.
            var target = remap(single.Target);
            var rebound = ReferenceEquals(target, single.Target)
                ? single
                : Delegate.CreateDelegate(single.GetType(), target, single.Method);
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }

    /// <summary>The fields a copy must fix up: those of the game's own types, not the engine's bookkeeping.</summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        if (fieldPlans.TryGetValue(type, out var plan)) return plan;
        var fields = new List<FieldInfo>();
        // Reflection does not return private fields of base classes, so each level is read
        // separately with DeclaredOnly until an engine base is reached.
        for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                               BindingFlags.DeclaredOnly))
                if (MayPointIntoTree(field.FieldType)) fields.Add(field);
        return fieldPlans[type] = fields.ToArray();
    }

    /// <summary>
    /// Whether a field of this type can hold something the copy must redirect or copy. A sealed type that is none
    /// of those (a string, say) never can, so its fields are not read at all.
    /// </summary>
    static bool MayPointIntoTree(Type fieldType) => mayPointIntoTree.TryGetValue(fieldType, out bool may)
        ? may
        : mayPointIntoTree[fieldType] = LooksIntoTree(fieldType);

    static readonly Dictionary<Type, bool> mayPointIntoTree = new();

    static bool LooksIntoTree(Type fieldType) =>
        !fieldType.IsValueType &&
        (!fieldType.IsSealed || fieldType.IsArray || typeof(EngineObject).IsAssignableFrom(fieldType) ||
         typeof(IInstantiateCopy).IsAssignableFrom(fieldType) || typeof(Delegate).IsAssignableFrom(fieldType) ||
         fieldType.IsGenericType && typeof(IList).IsAssignableFrom(fieldType));

    /// <summary>
    /// Fields from these levels up are left out of the plan; gameObject, for one, is already set
    /// when the clone is attached.
    /// </summary>
    static bool IsEngineBase(Type t) =>
        t == typeof(Transform) || t == typeof(Behaviour) || t == typeof(Component) || t == typeof(EngineObject);
}
