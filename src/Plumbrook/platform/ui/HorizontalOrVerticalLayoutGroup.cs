/*
 * Measures and places a row or column of children, one axis per call. LayoutPass first calls
 * CalculateLayoutInput and stores the results in the group's totals, then calls SetLayout, which
 * reads them back, so the order matters. Both take each child's figures from ChildSizes, which
 * keeps measuring and placing in agreement. A subclass picks the stacking axis through isVertical.
 */
namespace Plumbrook.Platform;

/// <summary>
/// Lines children up along one axis with spacing. Children get their minimum size, then a share of the
/// room up to their preferred size, then of what is left by their flexible size; on the other axis they fill
/// the group (when sizes are controlled and forced to expand) or keep their size, placed by the alignment.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float spacingValue;
    bool forceExpandWidth = true, forceExpandHeight = true, controlWidth = true, controlHeight = true;

    public float spacing { get => spacingValue; set => Set(ref spacingValue, value); }
    public bool childForceExpandWidth { get => forceExpandWidth; set => Set(ref forceExpandWidth, value); }
    public bool childForceExpandHeight { get => forceExpandHeight; set => Set(ref forceExpandHeight, value); }

    /// <summary>Whether the group sets its children's widths (else it only places them).</summary>
    public bool childControlWidth { get => controlWidth; set => Set(ref controlWidth, value); }

    public bool childControlHeight { get => controlHeight; set => Set(ref controlHeight, value); }

    protected abstract bool isVertical { get; }

    bool ControlSize(int axis) => axis == 0 ? controlWidth : controlHeight;

    bool ForceExpand(int axis) => axis == 0 ? forceExpandWidth : forceExpandHeight;

    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!ControlSize(axis))
        {
            // An uncontrolled child has a fixed size, so minimum and preferred are equal and
            // squeezing the group cannot shrink it.
            min = preferred = child.sizeDelta[axis];
            flexible = 0;
        }
        else
        {
            min = child.layoutMin[axis];
            preferred = child.layoutPreferred[axis];
            flexible = child.layoutFlexible[axis];
        }
        // Applies to uncontrolled children too: their slot grows while their own size stays, and
        // SetLayout aligns them inside it.
        if (ForceExpand(axis)) flexible = MathF.Max(flexible, 1);
    }

    internal override void CalculateLayoutInput(int axis, out float totalMin, out float totalPreferred, out float totalFlexible)
    {
        float padding = PaddingOnAxis(axis);
        totalMin = totalPreferred = padding;
        totalFlexible = 0;
        // True on the cross axis: a column (isVertical) stacks along axis 1, so axis 0 gives true
        // ^ false = true.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacingValue;
                totalPreferred += preferred + spacingValue;
                totalFlexible += flexible;
            }
        }
        // The loop added spacing after the last child as well. Three children of 10 with spacing 5
        // sum to 45, less 5 is 40; an empty group reports its padding alone.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacingValue;
            totalPreferred -= spacingValue;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
    }

    internal override void SetLayout(int axis)
    {
        var rt = rectTransform;
        float size = rt.rect.size[axis];
        bool control = ControlSize(axis);
        float alignment = AlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        if (alongOtherAxis)
        {
            float inner = size - PaddingOnAxis(axis);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // With size 100, padding 10, min 20 and preferred 50, inner is 90: a child with no
                // flexible size gets 50, a flexible one 90.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = StartOffset(axis, required, size);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.sizeDelta[axis]) * alignment);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float totalMin = totalMinSize[axis], totalPreferred = totalPreferredSize[axis], totalFlexible = totalFlexibleSize[axis];
        float flexibleMultiplier = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // Nobody takes the surplus, so the whole block is aligned. StartOffset adds the
            // padding itself, hence it is subtracted here first.
            if (totalFlexible == 0) pos = StartOffset(axis, totalPreferred - PaddingOnAxis(axis), size);
            else flexibleMultiplier = surplus / totalFlexible;
        }
        // How far children grow from minimum to preferred: totals 100 and 200 in size 150 give
        // 0.5. Below the total minimum it stays 0 and children overflow; equal totals would divide
        // by zero.
        float minToPreferred = totalMin != totalPreferred
            ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f)
            : 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            // Flexible shares come on top of the full preferred size, because the multiplier is
            // nonzero only when size exceeds the preferred total.
            float childSize = min + (preferred - min) * minToPreferred + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.sizeDelta[axis]) * alignment);
            pos += childSize + spacingValue;
        }
    }
}
