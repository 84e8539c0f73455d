namespace Plumbrook.Platform;

/// <summary>
/// A full-screen page of the phone outside our app. While one shows, the app has lost focus and gets no keys;
/// closing it gives focus back, which runs the app's start-up again as on a phone.
/// </summary>
internal abstract class DeviceScreen : Behaviour
{
    protected Transform root = null!;

    /// <summary>Builds the page under a canvas above everything the app draws.</summary>
    public void Build(Color background)
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        root = DeviceUi.Panel(transform, "Background", background, Vector2.Zero, Vector2.One).transform;
        Layout();
    }

    protected abstract void Layout();

    protected internal override void Update()
    {
        // Read past the app's block on keys: that block is there because this page has the keyboard.
        if (Input.frame.down.Contains(KeyCode.Escape)) OnBack();
    }

    /// <summary>The back button; by default it leaves the page.</summary>
    protected virtual void OnBack() => Close();

    public void Close() => Close(byItself: false);

    /// <summary>
    /// Leaves the page because of something the player did on it (turning a switch on), not by going back: a back
    /// press the player makes in the next moment was still meant for this page.
    /// </summary>
    protected void Return() => Close(byItself: true);

    void Close(bool byItself)
    {
        if (destroying) return;
        Destroy(gameObject);
        SimulatedDevice.ScreenClosed(this, byItself);
    }
}
