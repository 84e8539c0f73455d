using Velmora.Corvana;

/// <summary>
/// Sizes the cells of a fixed-column grid so the columns fill the grid's width; the cell height follows the
/// first child's preferred height when it has one.
/// </summary>
public class ScaledGridLayout : Behaviour
{
    public GridLayoutGroup? m_GridLayoutGroup;
    public RectTransform? m_Rect;
    StopWatch m_UpdateTimer = new();

    protected internal override void Start()
    {
        m_GridLayoutGroup = GetComponent<GridLayoutGroup>();
        m_Rect = GetComponent<RectTransform>();
        if (m_GridLayoutGroup == null || m_Rect == null) return;
        float side = m_Rect.rect.height;
        m_GridLayoutGroup.cellSize = new Vector2(side, side);
    }

    protected internal override void Update()
    {
        if (!m_UpdateTimer.Every(0.1f)) return;
        if (m_GridLayoutGroup == null || m_Rect == null) return;
        if (m_GridLayoutGroup.constraint != GridLayoutGroup.Constraint.FixedColumnCount) return;
        // The spacing is taken off once, whatever the column count.
        float width = (m_Rect.rect.width - m_GridLayoutGroup.padding.horizontal - m_GridLayoutGroup.spacing.X) /
                      m_GridLayoutGroup.constraintCount;
        float height = m_GridLayoutGroup.cellSize.Y;
        if (transform.childCount > 0 &&
            transform.GetChild(0).gameObject.GetComponent<LayoutElement>() is { } element &&
            element.preferredHeight != -1)
            height = element.preferredHeight;
        m_GridLayoutGroup.cellSize = new Vector2(width, height);
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        m_UpdateTimer = new StopWatch();
    }
}
