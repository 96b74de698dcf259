using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Desktop.Rendering;

/// <summary>
/// What a frame can leave out without a pixel changing. On a software rasteriser every pixel filled costs CPU, and
/// so does every triangle sent, even one that lands wholly off the window:
/// - a shape whose pixel bounds (its outline and mitred corners included) lie outside the window or the clip box
///   is not tessellated at all;
/// - when the first things drawn are opaque flat rectangles that together cover the whole window (the stage's sky),
///   clearing the window first would only be painted over, so the clear is skipped;
/// - a shape that the very next command draws again in the same place, with the same outline, in opaque colours
///   (an empty heart under a full one), is wholly painted over and left out.
/// </summary>
public static class ViewCull
{
    /// <summary>Pixels of slack around every bound: rounding and the rasteriser's own sub-pixel snapping.</summary>
    public const float Slack = 2f;

    /// <summary>
    /// The window-pixel bounds a shape command can touch (minX, minY, maxX, maxY), or false when they cannot be told
    /// (text, clips, bad data): such a command is always drawn.
    /// </summary>
    public static bool TryPixelBounds(in DrawCommand c, in PixelAffine m, ReadOnlySpan<Vector2> allPoints, out Vector4 bounds)
    {
        bounds = default;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float reach;   // local units a stroke can stand out past the outline it follows
        switch (c.Shape)
        {
            case DrawShape.Rect:
            case DrawShape.RoundRect:
            case DrawShape.Ellipse:
            case DrawShape.RadialFill:
            case DrawShape.Sprite:
            {
                var r = c.Rect;
                Add(m.Apply(r.X, r.Y)); Add(m.Apply(r.X + r.Z, r.Y));
                Add(m.Apply(r.X, r.Y + r.W)); Add(m.Apply(r.X + r.Z, r.Y + r.W));
                reach = c.Shape is DrawShape.Sprite or DrawShape.RadialFill ? 0 : c.OutlineWidth;
                break;
            }
            case DrawShape.Polygon:
            case DrawShape.Line:
            case DrawShape.Polyline:
            {
                if (c.PointStart < 0 || c.PointCount <= 0 || c.PointStart + c.PointCount > allPoints.Length) return false;
                foreach (var p in allPoints.Slice(c.PointStart, c.PointCount)) Add(m.Apply(p));
                reach = c.OutlineWidth;
                break;
            }
            default:
                return false;
        }
        // A stroke is centred on its path and mitred: at a sharp corner it reaches up to four half-widths out
        // (the tessellator cuts longer spikes), and it is never thinner than a pixel.
        float pad = Slack;
        if (reach > 0 || c.Shape is DrawShape.Line or DrawShape.Polyline)
            pad += 2f * MathF.Max(MathF.Abs(reach) * MaxStretch(m), 1f);
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY) || !float.IsFinite(pad)) return false;
        bounds = new Vector4(minX - pad, minY - pad, maxX + pad, maxY + pad);
        return true;

        void Add(Vector2 p)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
    }

    /// <summary>The most a local length can stretch in pixels under the map (the larger of its two axes' scales).</summary>
    private static float MaxStretch(in PixelAffine m) =>
        MathF.Max(MathF.Sqrt(m.A * m.A + m.B * m.B), MathF.Sqrt(m.C * m.C + m.D * m.D)) * 1.5f;

    /// <summary>True when a command with these pixel bounds cannot touch the box.</summary>
    public static bool Outside(in Vector4 bounds, in Rectangle box) =>
        bounds.Z < box.Left || bounds.X > box.Right || bounds.W < box.Top || bounds.Y > box.Bottom;

    /// <summary>
    /// True when the command is an opaque flat rectangle, square to the window, drawn with no outline, and its pixel
    /// rectangle (minX, minY, maxX, maxY) is given.
    /// </summary>
    public static bool IsOpaqueBlock(in DrawCommand c, in PixelAffine m, out Vector4 pixels)
    {
        pixels = default;
        if (c.Shape != DrawShape.Rect || c.Fill.A != 255 || c.OutlineWidth > 0 && c.Outline.A > 0) return false;
        if (m.B != 0 || m.C != 0) return false;
        var a = m.Apply(c.Rect.X, c.Rect.Y);
        var b = m.Apply(c.Rect.X + c.Rect.Z, c.Rect.Y + c.Rect.W);
        pixels = new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return float.IsFinite(pixels.X) && float.IsFinite(pixels.Y) && float.IsFinite(pixels.Z) && float.IsFinite(pixels.W);
    }

    /// <summary>
    /// Reads the leading commands of the sorted list (mapped by their space's map) that are opaque flat blocks, up to
    /// the first that is not or until <paramref name="pixels"/> is full: each one's pixel rectangle (minX, minY, maxX,
    /// maxY), in sorted order. Returns how many there are.
    /// </summary>
    public static int LeadingBlocks(DrawList list, in SpaceMap world, in SpaceMap screen, Span<Vector4> pixels)
    {
        int n = 0, count = list.Count;
        for (; n < count && n < pixels.Length; n++)
        {
            ref var c = ref list[list.SortedIndex(n)];
            if (!IsOpaqueBlock(c, (c.Space == DrawSpace.Screen ? screen : world).Compose(c), out pixels[n])) break;
        }
        return n;
    }

    /// <summary>
    /// True when the leading commands of the sorted list (mapped by their space's map) are opaque flat
    /// blocks, each as wide as the window, that together leave no row of it uncovered: what the clear would paint is
    /// all painted over before anything else is drawn.
    /// </summary>
    public static bool LeadingBlocksCoverWindow(DrawList list, in SpaceMap world, in SpaceMap screen, int width, int height)
    {
        Span<Vector4> blocks = stackalloc Vector4[HiddenBlocks.MaxBlocks];
        return LeadingBlocksCoverWindow(blocks[..LeadingBlocks(list, world, screen, blocks)], width, height);
    }

    /// <summary>
    /// True when the leading blocks (<see cref="LeadingBlocks"/>), up to the first that is not as wide as the window,
    /// together leave no row of it uncovered.
    /// </summary>
    public static bool LeadingBlocksCoverWindow(ReadOnlySpan<Vector4> blocks, int width, int height)
    {
        // Rows are covered from the top down; the blocks may come in any order, so passes go on while they gather more.
        int n = 0;
        while (n < blocks.Length && blocks[n].X <= -Slack && blocks[n].Z >= width + Slack) n++;
        if (n == 0) return false;
        float covered = -Slack;   // every row above this is painted
        bool grew = true;
        while (grew && covered < height + Slack)
        {
            grew = false;
            for (int i = 0; i < n; i++)
            {
                if (blocks[i].Y <= covered && blocks[i].W > covered) { covered = blocks[i].W; grew = true; }
            }
        }
        return covered >= height + Slack;
    }

    /// <summary>
    /// True when <paramref name="next"/>, drawn right after <paramref name="c"/>, paints every pixel of it over: the
    /// same shape through the same map with the same outline width, so its triangles are the very same, and opaque in
    /// every part that <paramref name="c"/> draws.
    /// </summary>
    public static bool RepaintedByNext(in DrawCommand c, in DrawCommand next, ReadOnlySpan<Vector2> allPoints)
    {
        if (c.Shape != next.Shape || c.Space != next.Space || c.Shape is not (DrawShape.Rect or DrawShape.RoundRect or DrawShape.Ellipse or DrawShape.Polygon)) return false;
        if (c.A != next.A || c.B != next.B || c.C != next.C || c.D != next.D || c.Tx != next.Tx || c.Ty != next.Ty) return false;
        if (c.OutlineWidth != next.OutlineWidth || next.Fill.A != 255) return false;
        bool outlined = c.OutlineWidth > 0 && c.Outline.A > 0;
        if (outlined && next.Outline.A != 255) return false;
        if (c.Shape != DrawShape.Polygon) return c.Rect == next.Rect && (c.Shape != DrawShape.RoundRect || c.Radius == next.Radius);
        if (c.PointCount != next.PointCount || c.PointStart < 0 || next.PointStart < 0
            || c.PointStart + c.PointCount > allPoints.Length || next.PointStart + next.PointCount > allPoints.Length) return false;
        return allPoints.Slice(c.PointStart, c.PointCount).SequenceEqual(allPoints.Slice(next.PointStart, next.PointCount));
    }
}
