namespace Plumbrook.Platform;

/// <summary>
/// Lays out a tree of rectangles. Widths first, then heights (a wrapped label's height depends on its width):
/// for each axis, sizes are gathered from the leaves up (content, layout groups, layout elements), then
/// applied from the root down (content-size fitters size their own rectangle, groups place their children).
/// A rectangle's own sizes are read only by its parent's group or its own fitter, so only those are measured:
/// a label placed by anchors is not measured at all.
/// </summary>
internal static class LayoutPass
{
    public static void Rebuild(RectTransform root)
    {
        bool outer = !RectTransform.layingOut;
        RectTransform.layingOut = true;
        try
        {
            for (int axis = 0; axis < 2; axis++)
            {
                GatherSizes(root, axis, sizeRead: true);
                Apply(root, axis);
            }
        }
        finally
        {
            if (outer) RectTransform.layingOut = false;
        }
    }

    static void GatherSizes(RectTransform rt, int axis, bool sizeRead)
    {
        bool arranges = Has<LayoutGroup>(rt);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child && child.takesPartInLayout) GatherSizes(child, axis, arranges);
        // A group still sums its children: it places them from those sums.
        if (!sizeRead && !arranges && !Has<ContentSizeFitter>(rt)) return;

        float min = 0, preferred = 0, flexible = 0;
        LayoutElement? element = null;
        var components = rt.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case LayoutGroup group when group.enabled:
                    group.CollectChildren();
                    group.CalculateLayoutInput(axis, out float gMin, out float gPreferred, out float gFlexible);
                    group.totalMinSize[axis] = gMin;
                    group.totalPreferredSize[axis] = gPreferred;
                    group.totalFlexibleSize[axis] = gFlexible;
                    min = MathF.Max(min, gMin);
                    preferred = MathF.Max(preferred, gPreferred);
                    flexible = MathF.Max(flexible, gFlexible);
                    break;
                case Graphic graphic when graphic.enabled:
                    if (graphic.TryGetLayoutSize(axis, out float cMin, out float cPreferred))
                    {
                        min = MathF.Max(min, cMin);
                        preferred = MathF.Max(preferred, cPreferred);
                    }
                    break;
                case LayoutElement e when e.enabled:
                    element = e;
                    break;
            }
        }
        if (element != null)
        {
            float eMin = axis == 0 ? element.minWidth : element.minHeight;
            float ePreferred = axis == 0 ? element.preferredWidth : element.preferredHeight;
            float eFlexible = axis == 0 ? element.flexibleWidth : element.flexibleHeight;
            if (eMin >= 0) min = eMin;
            if (ePreferred >= 0) preferred = ePreferred;
            if (eFlexible >= 0) flexible = eFlexible;
        }
        rt.layoutMin[axis] = min;
        rt.layoutPreferred[axis] = MathF.Max(min, preferred);
        rt.layoutFlexible[axis] = flexible;
    }

    static bool Has<T>(RectTransform rt) where T : Behaviour
    {
        var components = rt.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T wanted && wanted.enabled) return true;
        return false;
    }

    static void Apply(RectTransform rt, int axis)
    {
        var components = rt.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter fitter && fitter.enabled) fitter.SetLayout(axis);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup group && group.enabled) group.SetLayout(axis);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child && child.takesPartInLayout) Apply(child, axis);
    }
}
