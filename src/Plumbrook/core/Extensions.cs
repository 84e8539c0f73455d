using System.Collections;

namespace Velmora.Corvana;

/// <summary>Small conveniences on scene objects and components.</summary>
public static class Extensions
{
    public static bool HasComponent<T>(this GameObject pObject) where T : class => pObject.GetComponent<T>() != null;

    public static bool HasComponent<T>(this Component pComponent) where T : class =>
        pComponent.gameObject.HasComponent<T>();

    public static T GetOrAddComponent<T>(this GameObject pObject) where T : Component, new() =>
        pObject.GetComponent<T>() ?? pObject.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component pComponent) where T : Component, new() =>
        pComponent.gameObject.GetOrAddComponent<T>();

    /// <summary>Destroys every direct child object; they go at the end of the frame.</summary>
    public static void DestroyAllChildren(this Transform pNode)
    {
        for (int i = 0; i < pNode.childCount; i++) EngineObject.Destroy(pNode.GetChild(i).gameObject);
    }

    /// <summary>All components of the type in all loaded scenes, inactive ones too, in scene search order.</summary>
    public static List<T> FindAllObjectsOfType<T>() where T : class => EngineObject.FindObjectsOfType<T>();

    public static T? FindFirstObjectOfType<T>() where T : class => EngineObject.FindObjectOfType<T>();

    /// <summary>Runs the action one frame from now on the host; an absent action is skipped.</summary>
    public static Coroutine ExecuteNextFrame(this Behaviour pHost, Action? pAction) =>
        pHost.StartCoroutine(NextFrame(pAction));

    /// <summary>
    /// Whether the component belongs to the running engine: not being destroyed and in a loaded scene. A singleton
    /// left by an earlier engine run in this process (tests boot a fresh engine each time) is not.
    /// </summary>
    internal static bool IsLive(this Component pComponent) =>
        !pComponent.destroying && SceneManager.loadedScenes.Contains(pComponent.gameObject.scene);

    /// <summary>
    /// This frame's back press, when it is the component's: its object's dialog base is the topmost open one (or
    /// the object has none).
    /// </summary>
    public static bool BackPressed(this Component pComponent) =>
        Input.backPressed && (pComponent.GetComponent<DialogBase>() is not { } dialog || dialog.backPressed);

    internal static IEnumerator NextFrame(Action? action)
    {
        yield return null;
        action?.Invoke();
    }
}
