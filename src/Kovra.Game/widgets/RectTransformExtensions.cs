using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>
/// Setting the edges, size and anchoring of user-interface boxes from code. The edge and size setters are the
/// box's own (called here so that code written against these helpers reads the same).
/// </summary>
public static class RectTransformExtensions
{
    /// <summary>Lower-left offset x.</summary>
    public static void SetLeft(this RectTransform rt, float left) => rt.SetLeft(left);

    /// <summary>Upper-right offset x = −right.</summary>
    public static void SetRight(this RectTransform rt, float right) => rt.SetRight(right);

    /// <summary>Upper-right offset y = −top.</summary>
    public static void SetTop(this RectTransform rt, float top) => rt.SetTop(top);

    /// <summary>Lower-left offset y.</summary>
    public static void SetBottom(this RectTransform rt, float bottom) => rt.SetBottom(bottom);

    public static void SetWidth(this RectTransform rt, float width) => rt.SetWidth(width);

    public static void SetHeight(this RectTransform rt, float height) => rt.SetHeight(height);

    /// <summary>Stretches over the whole parent, centred pivot.</summary>
    public static void SetFullScreen(this RectTransform rt) => rt.SetFullScreen();

    /// <summary>Grows or shrinks the box around its pivot to <paramref name="newSize"/>.</summary>
    public static void SetSize(this RectTransform rt, Vector2 newSize) => rt.SetSize(newSize);

    /// <summary>Hangs the box from the middle of the parent's top edge.</summary>
    public static void SetTopCenterScreen(this RectTransform rt, bool isResetWidthHeight)
    {
        rt.anchorMin = new Vector2(0.5f, 1);
        rt.anchorMax = new Vector2(0.5f, 1);
        if (isResetWidthHeight)
        {
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
        rt.pivot = new Vector2(0.5f, 1);
    }

    /// <summary>
    /// Moves the box so that its pivot sits at <paramref name="local"/> in the parent's space, whatever its anchors;
    /// the layout pass would otherwise put back the old place.
    /// </summary>
    public static void PlaceAtLocalPoint(this RectTransform rt, Vector2 local)
    {
        var parent = rt.parentRect;
        var p = parent is null ? new Rect(Vector2.Zero, RectTransform.ReferenceSize) : parent.rect;
        var aMin = p.min + rt.anchorMin * p.size;
        var aMax = p.min + rt.anchorMax * p.size;
        var reference = aMin + (aMax - aMin) * rt.pivot;
        rt.anchoredPosition = local - reference;
        rt.transform.localPosition = new Vector3(local, 0);
    }
}
