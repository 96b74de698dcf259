/*
 * Computes sizes for UI elements and places children in rows, columns or grids. LayoutUtility
 * answers size queries for one element; when a row or column group answers, it asks LayoutUtility
 * about its children in turn, so a query can descend through nested groups. Arrange reads the
 * group's CachedRect, so that box must be placed beforehand, and writes the children's anchors,
 * sizeDelta and anchoredPosition; their own cached boxes change only at their next placement.
 * ContentSizeFitter uses the same queries to write its element's own sizeDelta. The parts find
 * each other through the RectTransform fields that Register fills in.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Overrides an element's sizes for layout groups (negative = not set), or takes it out of layout.</summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
    internal override void Register(RectTransform rt) { rt.LayoutElement = this; }
}

/// <summary>Sizes reported to layout: the element's override, its layout group, or its text or image.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// A LayoutElement that is not running has no say, so its child is laid out even with
    /// ignoreLayout set.
    /// </summary>
    public static bool IgnoresLayout(RectTransform rt) => rt.LayoutElement is { Running: true, ignoreLayout: true };

    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.LayoutElement;
        // Zero counts as set, so an override of 0 wins over the group or source below; only a
        // negative value falls through.
        if (le is not null && le.Running) { float v = axis == 0 ? le.minWidth : le.minHeight; if (v >= 0) return v; }
        var g = rt.LayoutGroup;
        if (g is not null && g.Running) return g.GetSizes(axis).min;
        var src = rt.LayoutSource;
        // A source counts only while it is a running Behaviour; otherwise the minimum is 0.
        if (src is Behaviour { Running: true }) return axis == 0 ? src.minWidth : src.minHeight;
        return 0;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        float pref = 0;
        var le = rt.LayoutElement;
        bool set = false;
        if (le is not null && le.Running) { float v = axis == 0 ? le.preferredWidth : le.preferredHeight; if (v >= 0) { pref = v; set = true; } }
        if (!set)
        {
            var g = rt.LayoutGroup;
            if (g is not null && g.Running) pref = g.GetSizes(axis).preferred;
            else if (rt.LayoutSource is Behaviour { Running: true } and ILayoutSource src) pref = axis == 0 ? src.preferredWidth : src.preferredHeight;
        }
        // The minimum is a floor even for an explicit override: preferredWidth 80 with minWidth
        // 120 gives 120. ArrangeAxis relies on preferred never being below minimum when it blends
        // the two.
        return Math.Max(pref, GetMinSize(rt, axis));
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.LayoutElement;
        if (le is not null && le.Running) { float v = axis == 0 ? le.flexibleWidth : le.flexibleHeight; if (v >= 0) return v; }
        var g = rt.LayoutGroup;
        if (g is not null && g.Running) return g.GetSizes(axis).flexible;
        // Text and images claim no flexible space, so they grow past their preferred size only
        // through an override or a parent's force-expand.
        return 0;
    }
}

/// <summary>Base of the layout groups: arranges the active children that do not ignore layout.</summary>
public abstract class LayoutGroup : UIBehaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    internal override void Register(RectTransform rt) { rt.LayoutGroup = this; }

    /// <summary>Min, preferred and flexible size of the group along an axis (0 = x, 1 = y).</summary>
    public abstract (float min, float preferred, float flexible) GetSizes(int axis);

    /// <summary>Positions and sizes the children in the group's current box.</summary>
    public abstract void Arrange();

    /// <summary>
    /// Scratch list owned by the group and refilled by CollectItems, so its contents are only as
    /// fresh as the last GetSizes or Arrange call.
    /// </summary>
    protected readonly List<RectTransform> Items = new();

    /// <summary>
    /// Keeps the transform's child order, which becomes the visual order. Inactive children, those
    /// without a RectTransform and those ignoring layout take no slot and no spacing.
    /// </summary>
    protected void CollectItems()
    {
        Items.Clear();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.IgnoresLayout(rt)) continue;
            Items.Add(rt);
        }
    }

    /// <summary>
    /// Reads TextAnchor as a 3 by 3 grid stored row by row, so the enum's numbering matters: value
    /// 5 gives 5 % 3 = 2, hence 1.0 (right), and 5 / 3 = 1, hence 0.5 (middle).
    /// </summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Where content of the given size starts along an axis (from the left or the top).</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var r = rectTransform.CachedRect;
        float available = axis == 0 ? r.width : r.height;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // Width 300 with padding 10 + 10 and content 200 leaves 80; centred, the start is 10 + 40
        // = 50. Content that is too large makes the surplus negative, so centred content spills
        // over both sides equally.
        float surplus = available - (requiredWithoutPadding + pad);
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child along one axis, measured from the group's left or top edge; size &lt; 0 keeps its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size = -1)
    {
        var amin = child.anchorMin; var amax = child.anchorMax;
        // Collapsing both anchors onto the left or top edge makes the anchor span zero, so
        // sizeDelta becomes the child's full size and positions no longer depend on the group's
        // size.
        if (axis == 0) { amin.X = 0; amax.X = 0; } else { amin.Y = 1; amax.Y = 1; }
        child.anchorMin = amin; child.anchorMax = amax;
        var sd = child.sizeDelta;
        if (size >= 0) { if (axis == 0) sd.X = size; else sd.Y = size; child.sizeDelta = sd; }
        else size = axis == 0 ? sd.X : sd.Y;
        var ap = child.anchoredPosition;
        // Converts an edge distance to a pivot position: pos 50, size 100 and pivot 0.5 give X =
        // 100. On the y axis the sign flips because UI space is y-up, so pos 20 with size 40 gives
        // -40.
        if (axis == 0) ap.X = pos + size * child.pivot.X;
        else ap.Y = -pos - size * (1 - child.pivot.Y);
        child.anchoredPosition = ap;
    }

    protected static float CurrentSize(RectTransform rt, int axis) { var r = rt.CachedRect; return axis == 0 ? r.width : r.height; }
}

/// <summary>A row or a column of children with spacing, padding and alignment.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true, childControlHeight = true;
    public bool childForceExpandWidth, childForceExpandHeight;
    public bool reverseArrangement;

    protected abstract bool IsVertical { get; }

    public override (float min, float preferred, float flexible) GetSizes(int axis)
    {
        CollectItems();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // True on the axis the children are stacked along, where sizes add up; on the other axis
        // the largest child decides.
        bool along = IsVertical == (axis == 1);
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float tMin = pad, tPref = pad, tFlex = 0;
        for (int i = 0; i < Items.Count; i++)
        {
            ChildSizes(Items[i], axis, control, expand, out float min, out float pref, out float flex);
            if (along) { tMin += min + spacing; tPref += pref + spacing; tFlex += flex; }
            else { tMin = Math.Max(min + pad, tMin); tPref = Math.Max(pref + pad, tPref); tFlex = Math.Max(flex, tFlex); }
        }
        // The loop added one gap per child, but there is one fewer gap than children. Three
        // children of 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190.
        if (along && Items.Count > 0) { tMin -= spacing; tPref -= spacing; }
        return (tMin, Math.Max(tMin, tPref), tFlex);
    }

    /// <summary>
    /// An uncontrolled child reports its sizeDelta as both minimum and preferred, so shrinking
    /// never affects it. Force-expand raises its flex to at least 1, which widens its slot without
    /// resizing the child.
    /// </summary>
    private static void ChildSizes(RectTransform c, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (control)
        {
            min = LayoutUtility.GetMinSize(c, axis);
            pref = LayoutUtility.GetPreferredSize(c, axis);
            flex = LayoutUtility.GetFlexibleSize(c, axis);
        }
        else { min = pref = axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y; flex = 0; }
        if (expand) flex = Math.Max(flex, 1);
    }

    public override void Arrange()
    {
        // Each axis measures and places independently, using the group's box as last placed.
        ArrangeAxis(0);
        ArrangeAxis(1);
    }

    private void ArrangeAxis(int axis)
    {
        var (tMin, tPref, tFlex) = GetSizes(axis); // also collects the items
        var r = rectTransform.CachedRect;
        float size = axis == 0 ? r.width : r.height;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool along = IsVertical == (axis == 1);
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float align = AlignmentOnAxis(axis);
        int n = Items.Count;
        if (!along)
        {
            float inner = size - pad;
            for (int k = 0; k < n; k++)
            {
                var c = Items[k];
                ChildSizes(c, axis, control, expand, out float min, out float pref, out float flex);
                // Without flex a child stops at its preferred size; with flex it may fill the box.
                // For inner 200, min 50 and pref 120, flex 0 gives 120 and flex 1 gives 200.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(c, axis, start, required);
                else SetChildAlongAxis(c, axis, start + (required - pref) * align);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMul = 0;
        float surplus = size - tPref;
        if (surplus > 0)
        {
            // With no flexible child the whole block is shifted by the alignment; the padding is
            // taken off because StartOffset adds it back. Otherwise the surplus is shared per unit
            // of flex: size 400, tPref 300 and tFlex 2 give 50 per unit.
            if (tFlex == 0) pos = StartOffset(axis, tPref - pad);
            else flexMul = surplus / tFlex;
        }
        // Blends between minimum and preferred when space is short: size 250 with totals 200 and
        // 300 gives 0.5, so a child of 50 to 100 gets 75. Equal totals would divide by zero; 0 is
        // harmless there because each child's two sizes match.
        float lerp = tMin != tPref ? Math.Clamp((size - tMin) / (tPref - tMin), 0f, 1f) : 0f;
        for (int k = 0; k < n; k++)
        {
            // Reversal changes only the order of placement; the totals above do not depend on
            // order.
            var c = Items[reverseArrangement ? n - 1 - k : k];
            ChildSizes(c, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * lerp + flex * flexMul;
            // A controlled child is resized to its slot, while an uncontrolled one keeps its size
            // and is aligned inside it. Either way the next child starts after the slot.
            if (control) SetChildAlongAxis(c, axis, pos, childSize);
            else SetChildAlongAxis(c, axis, pos + (childSize - pref) * align);
            pos += childSize + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => false; }
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => true; }

/// <summary>Children in a grid of equal cells, filled left to right, top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint : byte { Flexible, FixedColumnCount, FixedRowCount }
    /// <summary>
    /// Cells have this size whatever the children report, and Arrange overwrites each child's size
    /// with it.
    /// </summary>
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint;
    public int constraintCount = 2;

    private int Columns(int n)
    {
        int count = Math.Max(1, constraintCount);
        if (constraint == Constraint.FixedColumnCount) return count;
        // Rounds up so that all items fit: 7 items in 3 rows need (7 + 2) / 3 = 3 columns.
        if (constraint == Constraint.FixedRowCount) return Math.Max(1, (n + count - 1) / count);
        float w = rectTransform.CachedRect.width - padding.horizontal;
        // The last column needs no gap after it, so one spacing is added to the width before
        // dividing: 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3. The small extra
        // keeps rounding error from dropping a column that fits exactly.
        return Math.Max(1, (int)MathF.Floor((w + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    public override (float min, float preferred, float flexible) GetSizes(int axis)
    {
        CollectItems();
        int n = Items.Count;
        if (axis == 0)
        {
            // A flexible grid prefers a roughly square shape, so 10 items ask for 4 columns, while
            // its minimum is a single column. This avoids deriving the width from the current
            // width.
            int cols = constraint == Constraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n);
            float min = constraint == Constraint.Flexible ? padding.horizontal + cellSize.X : Span(cols, cellSize.X, spacing.X) + padding.horizontal;
            return (min, Span(cols, cellSize.X, spacing.X) + padding.horizontal, 0);
        }
        // In flexible mode the height follows from the width last placed, so a width change
        // reaches it only after the box is placed again.
        int c = Columns(n);
        int rows = n == 0 ? 0 : (n + c - 1) / c;
        float h = Span(rows, cellSize.Y, spacing.Y) + padding.vertical;
        return (h, h, 0);
    }

    private static float Span(int count, float cell, float space) => count <= 0 ? 0 : count * cell + (count - 1) * space;

    public override void Arrange()
    {
        CollectItems();
        int n = Items.Count;
        if (n == 0) return;
        // Capping at the item count lets alignment see the real width: 2 items in a 5-column grid
        // are centred as 2 columns.
        int cols = Math.Min(Columns(n), n);
        int rows = (n + cols - 1) / cols;
        float sx = StartOffset(0, Span(cols, cellSize.X, spacing.X));
        float sy = StartOffset(1, Span(rows, cellSize.Y, spacing.Y));
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            SetChildAlongAxis(Items[i], 0, sx + (cellSize.X + spacing.X) * col, cellSize.X);
            SetChildAlongAxis(Items[i], 1, sy + (cellSize.Y + spacing.Y) * row, cellSize.Y);
        }
    }
}

/// <summary>Sizes its element to the element's own preferred or minimum size (per axis).</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode : byte { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit, verticalFit;

    internal override void Register(RectTransform rt) { rt.Fitter = this; }

    /// <summary>
    /// Writes only sizeDelta, so the new size shows in the cached box after the next placement. The
    /// parent box is needed to discount the anchor span.
    /// </summary>
    internal void Apply(RectTransform rt, in Rect parent)
    {
        if (horizontalFit != FitMode.Unconstrained) Fit(rt, 0, horizontalFit, parent.width);
        if (verticalFit != FitMode.Unconstrained) Fit(rt, 1, verticalFit, parent.height);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode, float parentSize)
    {
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var sd = rt.sizeDelta;
        // Placement adds the anchor span to sizeDelta, so it is subtracted here: with parent 400,
        // anchors 0.25 to 0.75 and wanted size 260, the span is 200 and sizeDelta becomes 60.
        float span = axis == 0 ? (rt.anchorMax.X - rt.anchorMin.X) * parentSize : (rt.anchorMax.Y - rt.anchorMin.Y) * parentSize;
        if (axis == 0) sd.X = size - span; else sd.Y = size - span;
        rt.sizeDelta = sd;
    }
}
