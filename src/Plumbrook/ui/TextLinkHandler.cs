/// <summary>
/// Turns taps on the links of its object's label into <see cref="OnClickedLink"/> with the link's id: once per
/// touch, on the frame the touch starts. A mouse press counts as a touch where there are no fingers.
/// </summary>
public class TextLinkHandler : Behaviour
{
    public UIEvent<string> OnClickedLink = new();
    List<int> m_CurFrameClickedLinks = new();
    Text? m_Text;

    protected internal override void Awake() => m_Text = GetComponent<Text>();

    protected internal override void Update()
    {
        m_CurFrameClickedLinks.Clear();
        if (m_Text == null) return;
        bool touchBegan = false;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase != TouchPhase.Began) continue;
            touchBegan = true;
            AddLinkAt(touch.position);
        }
        if (!touchBegan && Input.GetMouseButtonDown(0)) AddLinkAt(Input.mousePosition);
        if (m_CurFrameClickedLinks.Count == 0) return;
        var links = m_Text.links;
        foreach (int index in m_CurFrameClickedLinks)
            if (index < links.Count && OnClickedLink.listenerCount > 0) OnClickedLink.Invoke(links[index].linkId);
    }

    void AddLinkAt(Vector2 screenPosition)
    {
        int index = m_Text!.FindIntersectingLink(screenPosition);
        if (index != -1) m_CurFrameClickedLinks.Add(index);
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        m_CurFrameClickedLinks = new List<int>();
    }
}
