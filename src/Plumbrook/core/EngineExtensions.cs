using Velmora.Corvana;

namespace Tessaly.Tools;

/// <summary>Scene-tree helpers: next-frame actions, walking descendants and moving them between layers.</summary>
public static class EngineExtensions
{
    public static void DestroyAllChildren(this Transform pNode) => Extensions.DestroyAllChildren(pNode);

    public static T GetOrAddComponent<T>(this GameObject pObject) where T : Component, new() =>
        Extensions.GetOrAddComponent<T>(pObject);

    public static Coroutine DoNextFrame(this Behaviour pHost, Action? pAction) => pHost.ExecuteNextFrame(pAction);

    /// <summary>Calls the function on the object's node and every descendant, breadth first.</summary>
    public static void ForEachChild(this GameObject pObject, Action<Transform>? pFunction)
    {
        if (pFunction == null) return;
        var queue = new Queue<Transform>();
        queue.Enqueue(pObject.transform);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            pFunction(node);
            for (int i = 0; i < node.childCount; i++) queue.Enqueue(node.GetChild(i));
        }
    }

    public static void SetLayerRecursivly(this GameObject pObject, int pTo) =>
        pObject.ForEachChild(node => node.gameObject.layer = pTo);

    /// <summary>Moves only the nodes now on layer <paramref name="pFrom"/>.</summary>
    public static void SetLayerRecursivly(this GameObject pObject, int pFrom, int pTo) =>
        pObject.ForEachChild(node =>
        {
            if (node.gameObject.layer == pFrom) node.gameObject.layer = pTo;
        });
}
