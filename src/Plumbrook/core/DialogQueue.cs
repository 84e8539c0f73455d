namespace Velmora.Corvana;

/// <summary>
/// One dialog at a time. A dialog (a card over the dimmed screen) that is shown while another dialog shows waits
/// until that one has closed; waiting dialogs then show in the order they were asked for. Full screens do not
/// wait. A dialog activated directly (the kit's error dialogs) jumps the queue. The back key belongs to the
/// topmost open dialog or screen only.
/// </summary>
public static class DialogQueue
{
    // Every enabled dialog base (screens too), for the back key; dialogs that take turns among them, and the waiting.
    static readonly List<DialogBase> open = new(), showing = new(), waiting = new();

    // The frame whose back press was given away, by its number and scene: a later engine run counts frames anew.
    static int backFrame = -1;
    static Scene? backScene;
    static DialogBase? backOwner;

    /// <summary>Whether any dialog shows or waits for its turn.</summary>
    public static bool IsBusy => showing.Count > 0 || waiting.Count > 0;

    /// <summary>Whether the dialog waits for its turn.</summary>
    public static bool IsWaiting(DialogBase pDialog) => waiting.Contains(pDialog);

    /// <summary>Holds the dialog back when another dialog shows; false when it may show now.</summary>
    internal static bool Defer(DialogBase dialog)
    {
        if (!dialog.TakesTurns || showing.Contains(dialog)) return false;
        ForgetGone(showing);
        if (showing.Count == 0) return false;
        if (!waiting.Contains(dialog)) waiting.Add(dialog);
        return true;
    }

    /// <summary>A dialog closed before its turn came leaves the queue.</summary>
    internal static void Forget(DialogBase dialog) => waiting.Remove(dialog);

    internal static void Enabled(DialogBase dialog)
    {
        open.Add(dialog);
        waiting.Remove(dialog);
        if (dialog.TakesTurns) showing.Add(dialog);
    }

    /// <summary>The next waiting dialog shows once no dialog shows any more.</summary>
    internal static void Disabled(DialogBase dialog, bool showsAgain)
    {
        open.Remove(dialog);
        if (!showing.Remove(dialog) || showsAgain) return;
        while (showing.Count == 0 && waiting.Count > 0)
        {
            var next = waiting[0];
            waiting.RemoveAt(0);
            if (next.IsLive()) next.Show();
        }
    }

    /// <summary>
    /// Whether this frame's back press is the dialog's: it is the topmost open dialog or screen. Decided once
    /// per frame, so a dialog that closes on it does not pass the same press to the one beneath.
    /// </summary>
    internal static bool OwnsBack(DialogBase dialog)
    {
        if (!Input.backPressed) return false;
        if (backFrame != Time.frameCount || backScene != SceneManager.activeScene)
        {
            backFrame = Time.frameCount;
            backScene = SceneManager.activeScene;
            backOwner = Topmost();
        }
        return backOwner == dialog;
    }

    static DialogBase? Topmost()
    {
        ForgetGone(open);
        DialogBase? top = null;
        for (int i = 0; i < open.Count; i++)
            if (top == null || DrawsOver(open[i].transform, top.transform)) top = open[i];
        return top;
    }

    /// <summary>
    /// Drops dialogs of an engine run that ended without closing them (the tests run several in one process).
    /// </summary>
    static void ForgetGone(List<DialogBase> dialogs)
    {
        for (int i = dialogs.Count - 1; i >= 0; i--)
            if (!dialogs[i].IsLive()) dialogs.RemoveAt(i);
    }

    /// <summary>Whether a is drawn after b: later siblings draw over earlier ones, children over their parent.</summary>
    static bool DrawsOver(Transform a, Transform b)
    {
        int depthA = Depth(a), depthB = Depth(b);
        var x = a;
        var y = b;
        for (int d = depthA; d > depthB; d--) x = x.parent!;
        for (int d = depthB; d > depthA; d--) y = y.parent!;
        if (x == y) return depthA > depthB;
        while (x.parent != y.parent)
        {
            x = x.parent!;
            y = y.parent!;
        }
        if (x.parent != null) return x.GetSiblingIndex() > y.GetSiblingIndex();
        Scene? scene = x.gameObject.scene;
        if (scene == null || scene != y.gameObject.scene) return false;
        return scene.rootObjects.IndexOf(x.gameObject) > scene.rootObjects.IndexOf(y.gameObject);
    }

    static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.parent; p != null; p = p.parent) depth++;
        return depth;
    }

    /// <summary>A fresh engine run in the same process (the tests) starts with no dialog open or waiting.</summary>
    internal static void ForgetProcessState()
    {
        open.Clear();
        showing.Clear();
        waiting.Clear();
        backFrame = -1;
        backScene = null;
        backOwner = null;
    }
}
