/*
 * Finds by reflection which frame methods a behaviour type overrides and caches the answer, so
 * that later reads of Behaviour.hooks for that type cost one dictionary look-up.
 */
using System.Reflection;

namespace Plumbrook.Platform;

/// <summary>Which of the frame methods a behaviour type overrides; looked up once per type.</summary>
internal sealed class BehaviourHooks
{
    static readonly Dictionary<Type, BehaviourHooks> cache = new();

    public readonly bool start, update, fixedUpdate, lateUpdate, focus;

    BehaviourHooks(Type type)
    {
        start = Overrides(type, nameof(Behaviour.Start));
        update = Overrides(type, nameof(Behaviour.Update));
        fixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate));
        lateUpdate = Overrides(type, nameof(Behaviour.LateUpdate));
        focus = Overrides(type, nameof(Behaviour.OnApplicationFocus));
    }

    public static BehaviourHooks For(Type type)
    {
        if (!cache.TryGetValue(type, out var hooks)) cache[type] = hooks = new BehaviourHooks(type);
        return hooks;
    }

    /// <summary>
    /// Reflection returns the most derived override, so the declaring type is Behaviour only when
    /// no subclass overrides the method. NonPublic is needed because these methods are protected
    /// internal.
    /// </summary>
    static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!
            .DeclaringType != typeof(Behaviour);
}
