/*
 * Checks that HiddenBlocks.Find drops or cuts draw commands only where later opaque fills cover
 * them, by painting a frame in full and again with the result applied, then comparing pixels.
 * Frame and Make build a sorted DrawList of sky bands with shapes over them. Find returns a bit
 * mask over sorted positions and keeps its cuts in the finder, so it must run before that finder
 * is handed to Paint. Paint turns commands into triangles, and Fill and In decide which pixel
 * centres those cover.
 */
using Kovra.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class HiddenBlocksTests
{
    private const int W = 320, H = 180;
    private static readonly SpaceMap Map = new(1, 0, H);   // y-up local units straight to pixels

    /// <summary>A stage-like frame: 18 overlapping sky bands over the window, then what the case puts over them.</summary>
    private static DrawList Frame(Action<DrawList> over)
    {
        var list = new DrawList();
        const int bands = 18;
        // Bands start 200 / 18 = 11.11 units apart and are 0.37 taller than that, so neighbours
        // overlap. Band 0 runs from local y -10 to 1.48 at the window's bottom; band 17 ends at
        // 190.37, above its top.
        float step = (H + 20f) / bands;
        for (int i = 0; i < bands; i++)
        {
            ref var c = ref list.Add(DrawShape.Rect, DrawSpace.World, -3, 0);
            c.SetIdentity(W / 2f, H / 2f);
            c.Rect = new Vector4(-W, -(H + 20f) / 2 + step * i, 2 * W, step + 0.37f);
            // Blue differs from band to band, so a pixel painted by the wrong band gets another
            // value.
            c.Fill = new Color(200, 150, 100 + i);
        }
        over(list);
        // The bands share their sort keys, and the tests count on the sort keeping them in the
        // order added: bit i of the mask is read as band i, and position 18 as the first shape
        // over them.
        list.Sort();
        return list;
    }

    /// <summary>
    /// Takes two corners, not a corner and a size. The key -2 draws the box after the bands at -3,
    /// and order ranks it among the other shapes at -2.
    /// </summary>
    private static void Box(DrawList list, float x0, float y0, float x1, float y1, Color fill, int order = 0)
    {
        ref var c = ref list.Add(DrawShape.Rect, DrawSpace.World, -2, order);
        c.SetIdentity(0, 0);
        c.Rect = new Vector4(x0, y0, x1 - x0, y1 - y0);
        c.Fill = fill;
    }

    /// <summary>
    /// xy holds x, y pairs. The points go into the list's shared store and the command keeps only
    /// their start and count, which is why Find and Paint need the list's points too.
    /// </summary>
    private static void Polygon(DrawList list, Color fill, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        ref var c = ref list.Add(DrawShape.Polygon, DrawSpace.World, -2, 0);
        c.SetIdentity(0, 0);
        c.Fill = fill;
        c.Outline = new Color(40, 30, 30);
        c.OutlineWidth = 1.5f;
        c.PointStart = list.AddPoints(pts);
        c.PointCount = pts.Length;
    }

    private static readonly Color Ground = new(90, 60, 40), Hill = new(120, 100, 140);

    // Local y runs up from the window's bottom edge (pixel row H).
    public static TheoryData<string, bool> Cases => new()
    {
        { "a ground box over the lower third", true },
        { "a hill with a jagged top", true },
        { "two boxes meeting edge to edge", true },
        { "a hill above and the ground below", true },
        { "two boxes a pixel apart", false },
        { "a ground box a step see-through", false },
        { "a ground box inside a clip", false },
        { "a hill narrower than the window", false },
        { "a turned ground box", false },
        { "an outline crossing itself", false },
        { "a ground box drawn over by a see-through veil", true },
        { "nothing over the sky", false },
    };

    /// <summary>
    /// Names are matched as text against Cases. A name with no case here leaves the bare bands,
    /// which is how "nothing over the sky" works, so a rename has to be made in both places.
    /// </summary>
    private static DrawList Make(string name) => Frame(l =>
    {
        switch (name)
        {
            case "a ground box over the lower third": Box(l, -20, -10, W + 20, 60, Ground); break;
            case "a hill with a jagged top":
                Polygon(l, Hill, -20, -10, W + 20, -10, W + 20, 90, 250, 70, 200, 110, 150, 60, 100, 100, 50, 80, -20, 95);
                break;
            case "two boxes meeting edge to edge":
                Box(l, -20, -10, 160.3f, 60, Ground); Box(l, 160.3f, -10, W + 20, 60, Ground); break;
            case "a hill above and the ground below":
                Polygon(l, Hill, -20, 40, W + 20, 40, W + 20, 100, 160, 120, -20, 100);
                Box(l, -20, -10, W + 20, 45, Ground);
                break;
            case "two boxes a pixel apart":
                // Column 160 has its centre at 160.5. Edges at 159.8 and 160.9 leave it bare, so
                // the sky shows there; in the edge-to-edge case both edges are at 160.3 and the
                // right box covers it.
                Box(l, -20, -10, 159.8f, 60, Ground); Box(l, 160.9f, -10, W + 20, 60, Ground); break;
            case "a ground box a step see-through": Box(l, -20, -10, W + 20, 60, new Color(90, 60, 40, 254)); break;
            case "a ground box inside a clip":
            {
                // Orders -1, 0 and 1 sort the push before the box and the pop after it. The clip
                // contains the whole box, yet nothing may be hidden: being inside a clip is
                // enough.
                ref var push = ref l.Add(DrawShape.ClipPush, DrawSpace.World, -2, -1);
                push.SetIdentity(0, 0);
                push.Rect = new Vector4(-20, -10, W + 40, 200);
                Box(l, -20, -10, W + 20, 60, Ground);
                ref var pop = ref l.Add(DrawShape.ClipPop, DrawSpace.World, -2, 1);
                pop.SetIdentity(0, 0);
                break;
            }
            // Starting at x 0.7 misses the centre of column 0, at 0.5, so the bands stay visible
            // in that column.
            case "a hill narrower than the window": Polygon(l, Hill, 0.7f, -10, W + 20, -10, W + 20, 90, 0.7f, 95); break;
            case "a turned ground box":
            {
                ref var c = ref l.Add(DrawShape.Rect, DrawSpace.World, -2, 0);
                // A turn of about 0.01 radians, which tilts the top edge by roughly 3 pixels
                // across the window.
                c.SetAffine(0.99995f, 0.01f, -0.01f, 0.99995f, W / 2f, 20);
                c.Rect = new Vector4(-W, -40, 2 * W, 60);
                c.Fill = Ground;
                break;
            }
            case "an outline crossing itself":
                // the bottom corners are swapped: the outline runs back across itself below the window
                Polygon(l, Hill, W + 20, -10, -20, -30, -20, 90, W + 20, 90, W + 20, -30, -20, -10);
                break;
            case "a ground box drawn over by a see-through veil":
                Box(l, -20, -10, W + 20, 60, Ground);
                Box(l, -20, -10, W + 20, H + 10, new Color(0, 0, 0, 100), order: 5);
                break;
        }
    });

    [Theory]
    [MemberData(nameof(Cases))]
    public void Sky_bands_left_out_under_later_fills_change_no_pixel(string name, bool someHidden)
    {
        var list = Make(name);
        var points = new ReadOnlySpan<Vector2>(list.Points, 0, list.PointCount);
        var finder = new HiddenBlocks();
        ulong hidden = finder.Find(list, Map, Map, W, H, points);
        Assert.Equal(someHidden, hidden != 0);
        Assert.Equal(Paint(list, 0, null), Paint(list, hidden, finder));
        if (someHidden) Assert.NotEqual(~0UL >> (64 - 18), hidden);   // the bands above stay
    }

    // A far hill whose foot the ground paints over is drawn above the ground's top row only.
    [Theory]
    [InlineData("a far hill with the ground across its foot", 18, 120)]
    [InlineData("a far hill and the ground a pixel short of the window's edge", -1, 0)]
    public void Shapes_painted_over_from_a_row_down_are_cut_there_and_no_pixel_changes(string name, int order, int row)
    {
        var list = Frame(l =>
        {
            Polygon(l, Hill, -20, 30, W + 20, 30, W + 20, 100, 200, 130, 120, 90, -20, 110);
            // An edge at 319.3 misses the centre of the last column, at 319.5. The hill shows
            // there down to its foot, so it must not be cut.
            float right = name.Contains("short") ? W - 0.7f : W + 20;
            ref var ground = ref l.Add(DrawShape.Rect, DrawSpace.World, -1, 0);
            ground.SetIdentity(0, 0);
            ground.Rect = new Vector4(-20, -10, right + 20, 70);
            ground.Fill = Ground;
        });
        var points = new ReadOnlySpan<Vector2>(list.Points, 0, list.PointCount);
        var finder = new HiddenBlocks();
        ulong hidden = finder.Find(list, Map, Map, W, H, points);
        // Position 18 is the hill, the first command after bands 0 to 17. The ground's top lies at
        // row 180 - 60 = 120, and the cut may be up to 8 rows off; row is ignored when order is
        // negative.
        var cuts = Enumerable.Range(0, finder.TrimCount).Select(finder.Trim).ToList();
        if (order < 0) Assert.DoesNotContain(cuts, t => t.order == 18);
        else Assert.Contains(cuts, t => t.order == order && t.row <= row + 8 && t.row >= row - 8);
        Assert.Equal(Paint(list, 0, null), Paint(list, hidden, finder));
    }

    [Fact]
    public void Every_band_wholly_under_the_ground_is_left_out()
    {
        var list = Make("a ground box over the lower third");
        var points = new ReadOnlySpan<Vector2>(list.Points, 0, list.PointCount);
        ulong hidden = new HiddenBlocks().Find(list, Map, Map, W, H, points);
        // the ground's top edge is at pixel row 120: every band whose rows all lie at or below it is hidden
        float step = (H + 20f) / 18;
        for (int i = 0; i < 18; i++)
        {
            // The band's upper edge in pixels, 189.63 - 11.11 * (i + 1). Band 5 gives 122.96 and
            // is hidden, band 6 gives 111.85 and stays. The limit 119.55 is just past 119.5, the
            // centre of the last row above the ground.
            float top = H - (-(H + 20f) / 2 + step * i + step + 0.37f + H / 2f);
            Assert.Equal(top > 119.55f, (hidden >> i & 1) != 0);
        }
    }

    /// <summary>
    /// The frame painted the way a rasteriser fills triangles: a pixel whose centre lies inside a triangle, or on an
    /// edge that the triangle owns (so neighbours sharing an edge never both paint it, nor leave it). The left-out
    /// commands are skipped, the cut ones drawn above their row only. Opaque colours replace, see-through ones mix
    /// with what lies under.
    /// </summary>
    private static long[] Paint(DrawList list, ulong skip, HiddenBlocks? cuts)
    {
        // Maps a sorted position to the row where its cut starts; commands without an entry are
        // painted down to H.
        var below = new Dictionary<int, int>();
        for (int k = 0; k < (cuts?.TrimCount ?? 0); k++) below[cuts!.Trim(k).order] = cuts.Trim(k).row;
        var pixels = new long[W * H];
        var batch = new TriangleBatch();
        var shapes = new ShapeTessellator(batch, new object());
        var points = new ReadOnlySpan<Vector2>(list.Points, 0, list.PointCount);
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[list.SortedIndex(i)];
            // Clips are not applied when painting. The result still holds because the one clip in
            // the cases contains its whole box.
            if (c.Shape is DrawShape.ClipPush or DrawShape.ClipPop) continue;
            // C# takes a ulong shift count modulo 64, so without the limit position 64 would read
            // bit 0.
            if (i < 64 && (skip >> i & 1) != 0) continue;
            // The batch has to be empty here: the triangle loop below starts at index 0, and
            // triangles left from earlier commands would be painted again.
            batch.Flush();
            shapes.SetTransform(Map.Compose(c));
            shapes.Draw(c, points);
            var v = batch.Vertices; var idx = batch.Indices;
            int rows = below.TryGetValue(i, out int r) ? r : H;
            for (int t = 0; t + 2 < idx.Length; t += 3)
                Fill(pixels, v[idx[t]].Position, v[idx[t + 1]].Position, v[idx[t + 2]].Position, v[idx[t]].Color, rows);
        }
        batch.Flush();
        return pixels;
    }

    private static void Fill(long[] pixels, Vector3 a, Vector3 b, Vector3 c, Color colour, int rows)
    {
        double area = ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)c.X - a.X) * ((double)b.Y - a.Y);
        if (area == 0) return;
        // Swapping two corners gives every triangle the same winding, so In is positive on the
        // inner side of all three edges.
        if (area < 0) (b, c) = (c, b);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))) - 1), x1 = Math.Min(W - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))) + 1);
        // Stopping at rows - 1 is what applies a cut: with rows at 120, the last row painted is
        // 119.
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))) - 1), y1 = Math.Min(rows - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))) + 1);
        long code = colour.R << 16 | colour.G << 8 | colour.B;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            double px = x + 0.5, py = y + 0.5;
            // The see-through value is no real blend, but it depends on what lies under and on the
            // paint order. The black veil at alpha 100 gives 100 over an empty pixel and 5913640 *
            // 31 + 100 = 183322940 over the ground.
            if (In(a, b, px, py) && In(b, c, px, py) && In(c, a, px, py))
                pixels[y * W + x] = colour.A == 255 ? code : pixels[y * W + x] * 31 + code * 7 + colour.A;
        }
    }

    /// <summary>On the inner side of the edge from u to w, or on the edge when the edge is one its triangle owns.</summary>
    private static bool In(Vector3 u, Vector3 w, double px, double py)
    {
        // Neighbouring triangles run along a shared edge in opposite directions, so just one owns
        // it. For a centre on a vertical edge, dy = 10 counts as in and dy = -10 as out.
        double dx = (double)w.X - u.X, dy = (double)w.Y - u.Y;
        double e = dx * (py - u.Y) - dy * (px - u.X);
        return e > 0 || e == 0 && (dy > 0 || dy == 0 && dx < 0);
    }
}
