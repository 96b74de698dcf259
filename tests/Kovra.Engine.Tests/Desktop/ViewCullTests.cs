/*
 * Checks that drawing work is skipped only where the picture cannot change. Some tests tessellate
 * real shapes and compare the triangles with the answers of ViewCull.TryPixelBounds and Outside,
 * or with a stroke thinned out by CullBox. Others ask LeadingBlocksCoverWindow whether opaque
 * bands hide the clear, and RepaintedByNext whether a shape is wholly painted over by the one
 * after it. Make, Pieces and Sky build the input. The strings in the theory data also pick the
 * case, so a renamed row needs its switch arm or name test changed with it.
 */
using Kovra.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class ViewCullTests
{
    private const int W = 320, H = 180;
    private static readonly Rectangle Window = new(0, 0, W, H);

    /// <summary>Shapes with the parts that reach furthest past their points: thick outlines, a sharp mitred spike,
    /// lines, a turned rectangle.</summary>
    public static TheoryData<string> Kinds => new() { "rect", "outlined rect", "turned rect", "round rect", "ellipse", "spike", "line", "polyline", "radial" };

    /// <summary>
    /// The kind chooses both the shape and its extras, and a name without an arm of its own becomes
    /// RadialFill, as "radial" does. The geometry is laid around the origin and stays within 13
    /// units of it before any outline, so x and y place roughly the middle of the shape.
    /// </summary>
    private static DrawCommand Make(string kind, DrawList list, float x, float y)
    {
        DrawShape shape = kind switch
        {
            "rect" or "outlined rect" or "turned rect" => DrawShape.Rect,
            "round rect" => DrawShape.RoundRect,
            "ellipse" => DrawShape.Ellipse,
            "spike" => DrawShape.Polygon,
            "line" => DrawShape.Line,
            "polyline" => DrawShape.Polyline,
            _ => DrawShape.RadialFill,
        };
        ref var c = ref list.Add(shape, DrawSpace.Screen, 0, 0);
        c.Fill = Color.White;
        c.Outline = Color.Black;
        c.Rect = new Vector4(-10, -6, 20, 12);
        c.Radius = 4;
        c.FillAmount = 0.7f;
        c.OutlineWidth = kind is "rect" or "radial" ? 0 : 3;
        // 0.8 and 0.6 are the cosine and sine of one angle (0.64 + 0.36 = 1), so the box turns
        // without changing size. Its half extents grow from 10 by 6 to 11.6 by 10.8, which bounds
        // taken from the unturned box would miss.
        if (kind == "turned rect") c.SetAffine(0.8f, 0.6f, -0.6f, 0.8f, x, y);
        else c.SetIdentity(x, y);
        Vector2[]? pts = kind switch
        {
            "spike" => new[] { new Vector2(-10, 0), new Vector2(12, 1.5f), new Vector2(-10, 3) },
            "line" => new[] { new Vector2(-10, -4), new Vector2(10, 4) },
            "polyline" => new[] { new Vector2(-10, 0), new Vector2(0, 8), new Vector2(10, -8) },
            _ => null,
        };
        // The points live in the list and the command holds only a start and a count, so whatever
        // reads the command has to be handed the list's points too.
        if (pts is not null) { c.PointStart = list.AddPoints(pts); c.PointCount = pts.Length; }
        return c;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_shape_left_out_has_no_triangle_on_the_window_and_one_well_outside_is_left_out(string kind)
    {
        var batch = new TriangleBatch();
        var white = new object();
        var shapes = new ShapeTessellator(batch, white);
        var map = new SpaceMap(1, 0, H);   // y-up local units straight to pixels
        int culled = 0, kept = 0;
        // every spot on a grid from well outside the window on each side to well inside it
        for (float x = -60; x <= W + 60; x += 1.5f)
        for (float y = -60; y <= H + 60; y += 7.5f)
        {
            var list = new DrawList();
            var c = Make(kind, list, x, y);
            var m = map.Compose(c);
            var points = new ReadOnlySpan<Vector2>(list.Points, 0, list.PointCount);
            Assert.True(ViewCull.TryPixelBounds(c, m, points, out var bounds));
            // One batch serves the whole grid and the check below reads all its indices, so the
            // flush must come before the draw for the result to speak of this position alone.
            batch.Flush();
            shapes.SetTransform(m);
            shapes.Draw(c, points);
            bool touches = false;
            var v = batch.Vertices; var idx = batch.Indices;
            for (int i = 0; i + 2 < idx.Length && !touches; i += 3)
            {
                var a = v[idx[i]].Position; var b = v[idx[i + 1]].Position; var d = v[idx[i + 2]].Position;
                float minX = MathF.Min(a.X, MathF.Min(b.X, d.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, d.X));
                float minY = MathF.Min(a.Y, MathF.Min(b.Y, d.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, d.Y));
                // The triangle's bounding box stands in for the triangle, and touching an edge
                // counts. This can take a near miss for a touch but cannot overlook a real one, so
                // it errs on the strict side.
                touches = maxX >= 0 && minX <= W && maxY >= 0 && minY <= H;
            }
            // Only one direction is an error: a kept shape that touches nothing merely costs time,
            // while a culled one that touches would lose part of the picture.
            if (ViewCull.Outside(bounds, Window))
            {
                culled++;
                Assert.False(touches, $"{kind} at ({x}, {y}) was left out but reaches the window");
            }
            else kept++;
        }
        // The assertion in the loop runs only for culled shapes, so a cull that keeps everything
        // would pass without this.
        Assert.True(culled > 0 && kept > 0);
        // well away from the window a shape is left out, inside it is drawn
        var far = new DrawList();
        // At x = -50 the geometry ends near -38, which leaves room for an outline before the
        // window starts at 0.
        var fc = Make(kind, far, -50, H / 2f);
        Assert.True(ViewCull.TryPixelBounds(fc, map.Compose(fc), new ReadOnlySpan<Vector2>(far.Points, 0, far.PointCount), out var fb));
        Assert.True(ViewCull.Outside(fb, Window));
        Assert.False(ViewCull.Outside(fb, new Rectangle(-60, 0, 20, H)));   // but not from a box it lies in
    }

    [Fact]
    public void A_stroke_across_the_window_keeps_every_piece_that_reaches_it()
    {
        // a zigzag running from far left of the window to far right of it, dipping in and out at the top
        var pts = new Vector2[40];
        // x runs from -400 to 770. After the flip in Pieces the even points land on pixel row -6,
        // just above the window, and the odd ones on row 5 inside it, so the segments keep
        // crossing the top edge.
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(-400 + i * 30, H - (i % 2 == 0 ? -6 : 5));
        var all = Pieces(pts, null);
        var kept = Pieces(pts, new Vector4(0, 0, W, H));
        Assert.True(kept.Count < all.Count);
        // Corners are compared exactly and in order: the box may drop triangles that miss the
        // window, but may not shift, split or reorder one that reaches it.
        Assert.Equal(all.Where(Touches).ToList(), kept.Where(Touches).ToList());

        static bool Touches((Vector2 A, Vector2 B, Vector2 C) t) =>
            MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X)) >= 0 && MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X)) <= W
            && MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y)) >= 0 && MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y)) <= H;
    }

    /// <summary>
    /// Returns the stroke's triangles in index order with Z dropped. A null box leaves CullBox as a
    /// new tessellator has it, which gives the full stroke to compare against.
    /// </summary>
    private static List<(Vector2, Vector2, Vector2)> Pieces(Vector2[] path, Vector4? box)
    {
        var batch = new TriangleBatch();
        var shapes = new ShapeTessellator(batch, new object());
        if (box is { } b) shapes.CullBox = b;
        shapes.SetTransform(new PixelAffine(1, 0, 0, -1, 0, H));
        shapes.Stroke(path, closed: false, 2f, Color.Black);
        var v = batch.Vertices; var idx = batch.Indices;
        var list = new List<(Vector2, Vector2, Vector2)>();
        for (int i = 0; i + 2 < idx.Length; i += 3)
            list.Add((P(v[idx[i]].Position), P(v[idx[i + 1]].Position), P(v[idx[i + 2]].Position)));
        return list;
        static Vector2 P(Vector3 p) => new(p.X, p.Y);
    }

    [Fact]
    public void Text_and_broken_points_are_never_left_out()
    {
        var list = new DrawList();
        ref var t = ref list.Add(DrawShape.Text, DrawSpace.Screen, 0, 0);
        t.Text = "far away";
        t.SetIdentity(-5000, -5000);
        // False means that no bounds are known, so there is nothing to cull by, even for text
        // placed 5000 units away.
        Assert.False(ViewCull.TryPixelBounds(t, new SpaceMap(1, 0, 0).Compose(t), default, out _));
        ref var p = ref list.Add(DrawShape.Polygon, DrawSpace.Screen, 0, 0);
        p.PointStart = 10; p.PointCount = 3;   // past the points there are
        Assert.False(ViewCull.TryPixelBounds(p, new SpaceMap(1, 0, 0).Compose(p), default, out _));
    }

    /// <summary>Bands as the stage sky draws them: full-width opaque boxes stacked up the view, each a little taller
    /// than its step so they overlap.</summary>
    private static DrawList Sky(int bands, float width, Action<int, DrawList>? spoil = null)
    {
        var list = new DrawList();
        // Six bands give a step of 200 / 6, about 33.3, and around the centre at 90 the stack runs
        // from y = -10 to past 190, beyond both ends of the window. For zero bands the float
        // division yields infinity instead of throwing, and the loop does not run.
        float step = (H + 20f) / bands;
        for (int i = 0; i < bands; i++)
        {
            ref var c = ref list.Add(DrawShape.Rect, DrawSpace.World, -3, 0);
            c.SetIdentity(W / 2f, H / 2f);
            c.Rect = new Vector4(-width / 2, -(H + 20f) / 2 + step * i, width, step + 0.5f);
            c.Fill = new Color(200, 150, 160 + i);
            // Called while this band is still the newest command, which is why the callers reach
            // it as l[l.Count - 1].
            spoil?.Invoke(i, list);
        }
        ref var hill = ref list.Add(DrawShape.Polygon, DrawSpace.World, -2, 0);
        hill.Fill = Color.Gray;
        list.Sort();
        return list;
    }

    public static TheoryData<string, bool> Skies => new()
    {
        { "bands over the whole window", true },
        { "one band see-through", false },
        { "a gap between two bands", false },
        { "bands narrower than the window", false },
        { "one band outlined", false },
        { "a band first that is not opaque in sort order", false },
        { "bands stopping short of the bottom", false },
        { "no bands", false },
    };

    [Theory]
    [MemberData(nameof(Skies))]
    public void The_clear_is_left_out_only_when_opaque_blocks_cover_the_window_first(string sky, bool skipped)
    {
        // Each spoiled sky breaks one condition. Cutting 8 off band 2 opens a gap of 7.5, because
        // bands overlap by only 0.5. A width of W - 2 spans 1 to 319 and bares a column on either
        // side. Raising the lowest band by 12 while shortening it by 12 keeps its top in place and
        // lifts its foot from -10 to 2, inside the window.
        var list = sky switch
        {
            "one band see-through" => Sky(6, W + 40, (i, l) => { if (i == 3) l[l.Count - 1].Fill = new Color(200, 150, 160, 254); }),
            "a gap between two bands" => Sky(6, W + 40, (i, l) => { if (i == 2) l[l.Count - 1].Rect.W -= 8; }),
            "bands narrower than the window" => Sky(6, W - 2),
            "one band outlined" => Sky(6, W + 40, (i, l) => { if (i == 4) { l[l.Count - 1].OutlineWidth = 1; l[l.Count - 1].Outline = Color.Black; } }),
            "a band first that is not opaque in sort order" => Sky(6, W + 40, (i, l) => { if (i == 0) l[l.Count - 1].Shape = DrawShape.Ellipse; }),
            "bands stopping short of the bottom" => Sky(6, W + 40, (i, l) => { if (i == 0) { l[l.Count - 1].Rect.Y += 12; l[l.Count - 1].Rect.W -= 12; } }),
            "no bands" => Sky(0, W + 40),
            _ => Sky(6, W + 40),
        };
        var map = new SpaceMap(1, 0, H);   // y-up local units straight to pixels
        Assert.Equal(skipped, ViewCull.LeadingBlocksCoverWindow(list, map, map, W, H));
    }

    // An empty heart and then a full one drawn over it: the first is left out only when the second paints every
    // pixel of it again in opaque colours.
    public static TheoryData<string, bool> Repaints => new()
    {
        { "the same outline, opaque", true },
        { "the same outline, the first not outlined", true },
        { "the second see-through", false },
        { "the second's outline see-through", false },
        { "the second's outline see-through, the first not outlined", true },
        { "a thinner outline on the second", false },
        { "one point moved", false },
        { "moved a little", false },
        { "in the other space", false },
        { "a round box, the same", true },
        { "a round box with a smaller corner", false },
        { "a box of another size", false },
        { "a line drawn twice", false },
        { "points past the list", false },
    };

    [Theory]
    [MemberData(nameof(Repaints))]
    public void A_shape_drawn_again_right_after_in_opaque_colours_is_left_out(string name, bool repainted)
    {
        var list = new DrawList();
        var heart = new[] { new Vector2(0, 0), new Vector2(4, 5), new Vector2(0, 8), new Vector2(-4, 5) };
        DrawShape shape = name.StartsWith("a round box") || name == "a box of another size" ? DrawShape.RoundRect
            : name == "a line drawn twice" ? DrawShape.Polyline : DrawShape.Polygon;
        // Each call appends the heart again, so the two commands start at points 0 and 4. Equal
        // outlines must be recognised by the values of the points, not by where they are stored.
        DrawCommand Make(Color fill, Color outline)
        {
            ref var c = ref list.Add(shape, DrawSpace.Screen, 0, 0);
            c.SetIdentity(20, 30);
            c.Fill = fill;
            c.Outline = outline;
            c.OutlineWidth = 3;
            c.Rect = new Vector4(0, 0, 10, 6);
            c.Radius = 2;
            c.PointStart = list.AddPoints(heart);
            c.PointCount = heart.Length;
            return c;
        }
        // Two rows contain this phrase. Their first shape leaves no outline pixels, so only its
        // fill has to be covered by the second.
        var first = Make(new Color(70, 60, 76), name.Contains("first not outlined") ? Color.Transparent : Color.Black);
        var second = Make(new Color(226, 58, 70), Color.Black);
        // Names without a case leave the pair alike apart from colours. Alpha 254 already counts
        // as see-through, and a shift of 0.001 as another place, so a comparison with a tolerance
        // would fail here.
        switch (name)
        {
            case "the second see-through": second.Fill.A = 254; break;
            case "the second's outline see-through":
            case "the second's outline see-through, the first not outlined": second.Outline.A = 200; break;
            case "a thinner outline on the second": second.OutlineWidth = 2; break;
            case "one point moved": heart[2].Y += 0.01f; second.PointStart = list.AddPoints(heart); break;
            case "moved a little": second.Tx += 0.001f; break;
            case "in the other space": second.Space = DrawSpace.World; break;
            case "a round box with a smaller corner": second.Radius = 1.5f; break;
            case "a box of another size": second.Rect.Z = 9; break;
            // With 8 points stored the start becomes 6, and 4 points from there would end at 10.
            // Both commands get the same start, so being equal must not be enough for a true
            // result.
            case "points past the list": second.PointStart = list.PointCount - 2; first.PointStart = second.PointStart; break;
        }
        // Taken after the switch, so that the points appended for the moved-point row lie inside
        // the span.
        var points = new ReadOnlySpan<Vector2>(list.Points, 0, list.PointCount);
        Assert.Equal(repainted, ViewCull.RepaintedByNext(first, second, points));
    }
}
