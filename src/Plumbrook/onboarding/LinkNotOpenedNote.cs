namespace Velmora.Frontend;

/// <summary>
/// Says in the dialog, in plain words, when a link could not be opened because no web browser would take it,
/// and gives the address to read elsewhere. Hidden until that happens while the dialog shows.
/// </summary>
public sealed class LinkNotOpenedNote : Behaviour
{
    public Text? note;

    protected internal override void OnEnable() => SystemBrowser.failed += Show;

    protected internal override void OnDisable() => SystemBrowser.failed -= Show;

    void Show(string url)
    {
        if (note == null) return;
        note.text = "No web browser could open this page. You can read it at " + url;
        note.gameObject.SetActive(true);
    }
}
