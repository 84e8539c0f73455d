/// <summary>
/// Escape in a sample scene goes back to the browser's list once it has nothing left to close: when the scene
/// shows nothing the player could use any more, or when the key changed nothing on it. A sample's own back
/// handling runs first, so a dialog over a screen still closes by itself before the list comes back.
/// </summary>
public sealed class BackToIndex : Behaviour
{
    /// <summary>How long a close may take to show (a dialog fading out) before the scene is judged.</summary>
    const float SettleSeconds = 0.25f;

    float judgeAt = -1;
    int shownBefore;

    protected internal override void Update()
    {
        if (Input.backPressed && judgeAt < 0)
        {
            shownBefore = UsableControls();
            judgeAt = Time.time + SettleSeconds;
        }
        if (judgeAt < 0 || Time.time < judgeAt) return;
        judgeAt = -1;
        int shown = UsableControls();
        if (shown == 0 || shown == shownBefore) SceneManager.LoadScene(ScreenBrowser.IndexSceneName);
    }

    static int UsableControls()
    {
        int usable = 0;
        foreach (var control in FindObjectsOfType<Selectable>(includeInactive: false))
            if (control.IsInteractable()) usable++;
        return usable;
    }
}
