/*
 * Checks the desktop's drawing geometry without a window or graphics device, along with its
 * coordinate maps, clip boxes and stick input. Most shape tests take one path: Cmd builds a
 * DrawCommand, a ShapeTessellator turns it into triangles in a TriangleBatch, and the test
 * measures the vertices and indices left there. Results are mostly judged by area, added up
 * triangle by triangle, so a gap lowers the sum and an overlap raises it. A transform has to be
 * set on the tessellator before it draws, which Make does for the tests that use it. The batch
 * must be read before a flush, as it then starts over.
 */
using Kovra.Desktop.Input;
using Kovra.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class DesktopGeometryTests
{
    /// <summary>
    /// Stands for the plain texture of untextured shapes. A bare object is enough, because the
    /// batch only has to tell one texture from another.
    /// </summary>
    private static readonly object White = new();

    /// <summary>
    /// Reads the numbers as x, y pairs, so P(0, 0, 4, 0) gives two points. An odd number at the end
    /// would be dropped by the integer division.
    /// </summary>
    private static Vector2[] P(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    /// <summary>
    /// Adds up absolute areas, so triangles that overlap or spill outside raise the sum instead of
    /// cancelling out.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> v, ReadOnlySpan<int> tris)
    {
        float sum = 0;
        for (int i = 0; i < tris.Length; i += 3) sum += TriArea(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
        return sum;
    }

    /// <summary>
    /// Half the cross product of two edges. The absolute value makes the result the same for either
    /// winding.
    /// </summary>
    private static float TriArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    /// <summary>
    /// Goes through the indices, not the vertices, since triangles share corners: a rect is four
    /// vertices but six indices.
    /// </summary>
    private static float BatchArea(TriangleBatch b)
    {
        var v = b.Vertices; var idx = b.Indices;
        float sum = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var p0 = v[idx[i]].Position; var p1 = v[idx[i + 1]].Position; var p2 = v[idx[i + 2]].Position;
            sum += TriArea(new(p0.X, p0.Y), new(p1.X, p1.Y), new(p2.X, p2.Y));
        }
        return sum;
    }

    /// <summary>
    /// The areas can be checked by hand. The L is a 4×1 bar plus a 1×3 one, so 7; the U is 6×1 plus
    /// two of 1×3, so 12; the star is a 2×2 square plus four points of area 2, so 12; the notch
    /// takes a triangle of area 1 out of a 2×2 square, leaving 3.
    /// </summary>
    public static TheoryData<float[], float> Polygons => new()
    {
        { new float[] { 0, 0, 4, 0, 4, 4, 0, 4 }, 16 },                          // square
        { new float[] { 0, 0, 4, 0, 4, 1, 1, 1, 1, 4, 0, 4 }, 7 },               // L shape
        { new float[] { 0, 4, 1, 4, 1, 1, 4, 1, 4, 0, 0, 0 }, 7 },               // the L wound clockwise
        { new float[] { 0, 0, 6, 0, 6, 4, 5, 4, 5, 1, 1, 1, 1, 4, 0, 4 }, 12 },  // U shape
        { new float[] { 0, 3, 1, 1, 3, 0, 1, -1, 0, -3, -1, -1, -3, 0, -1, 1 }, 12 }, // four-point star
        { new float[] { 0, 0, 2, 0, 2, 2, 1, 1, 0, 2 }, 3 },                     // notch with a reflex corner
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Ear_clipping_covers_the_polygon_exactly(float[] xy, float area)
    {
        var pts = P(xy);
        var tri = new Triangulator();
        // Room for a single triangle only. Each outline here needs more, so Triangulate has to put
        // a larger array into the ref argument, or the span taken below would throw.
        int[] indices = new int[3];
        int n = tri.Triangulate(pts, ref indices);
        // A simple polygon with n corners splits into n − 2 triangles: the L with 6 corners gives
        // 4 triangles, so 12 indices.
        Assert.Equal((pts.Length - 2) * 3, n);
        Assert.Equal(area, Area(pts, indices.AsSpan(0, n)), 3);
        // SignedArea2 gives twice the area with a sign that depends on the winding, hence the
        // absolute value and the halving.
        Assert.Equal(area, MathF.Abs(Triangulator.SignedArea2(pts)) / 2, 3);
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 4, 0, 4, 4, 0, 4 }, true)]
    [InlineData(new float[] { 0, 4, 4, 4, 4, 0, 0, 0 }, true)]
    [InlineData(new float[] { 0, 0, 4, 0, 4, 1, 1, 1, 1, 4, 0, 4 }, false)]
    [InlineData(new float[] { 0, 0, 2, 0, 4, 0, 4, 4 }, true)]   // a straight run of points is still convex
    public void Convexity(float[] xy, bool convex) => Assert.Equal(convex, Triangulator.IsConvex(P(xy)));

    [Fact]
    public void A_self_crossing_outline_still_ends_with_triangles()
    {
        // The outline crosses itself, so no exact area is asked for, only that the call ends with
        // whole triangles and no more than a simple outline of 6 points would give: 4 triangles,
        // 12 indices. Starting from an empty array also makes the triangulator provide all the
        // room.
        var bowtie = P(0, 0, 4, 4, 4, 0, 0, 4, 2, 6, -1, 3);
        int[] indices = Array.Empty<int>();
        int n = new Triangulator().Triangulate(bowtie, ref indices);
        Assert.True(n > 0 && n % 3 == 0 && n <= (bowtie.Length - 2) * 3);
    }

    public static TheoryData<float[]> TouchingOutlines => new()
    {
        // a roof with a spire whose foot runs back along the roof it rose from (the fishing village's skyline)
        new float[] { 0, 0, 0, 6.5f, 3, 6.5f, 3.5f, 7.3f, 6, 7.3f, 5.2f, 9.3f, 4.6f, 7.3f, 6.5f, 7.3f, 7, 6.5f, 13, 6.5f, 13, 0 },
        // the same spire wound the other way round
        new float[] { 13, 0, 13, 6.5f, 7, 6.5f, 6.5f, 7.3f, 4.6f, 7.3f, 5.2f, 9.3f, 6, 7.3f, 3.5f, 7.3f, 3, 6.5f, 0, 6.5f, 0, 0 },
        // two squares meeting at one corner, passed through twice
        new float[] { 0, 0, 2, 0, 2, 2, 4, 2, 4, 4, 2, 4, 2, 2, 0, 2 },
    };

    /// <summary>Every sampled point inside the outline (by its winding) is covered exactly once, every other point never.</summary>
    [Theory]
    [MemberData(nameof(TouchingOutlines))]
    public void An_outline_that_touches_itself_is_covered_once_and_nowhere_else(float[] xy)
    {
        var pts = P(xy);
        int[] indices = Array.Empty<int>();
        int n = new Triangulator().Triangulate(pts, ref indices);
        Assert.True(n > 0 && n % 3 == 0);
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        // StrictlyInside leaves edges out, so a sample on an edge between two triangles would
        // count as covered by neither. The odd offsets and steps keep the grid away from the round
        // coordinates of the outlines.
        for (float y = minY + 0.0371f; y < maxY; y += 0.0913f)
        for (float x = minX + 0.0173f; x < maxX; x += 0.0897f)
        {
            var q = new Vector2(x, y);
            int covered = 0;
            for (int i = 0; i < n; i += 3) if (StrictlyInside(q, pts[indices[i]], pts[indices[i + 1]], pts[indices[i + 2]])) covered++;
            // A non-zero winding means inside, whichever way round the outline runs, so the
            // outline and its reversed twin are held to the same rule.
            Assert.True(covered == (Winding(q, pts) != 0 ? 1 : 0), $"({x}, {y}) covered {covered} times");
        }
    }

    /// <summary>
    /// The three cross products tell on which side of each edge the point lies. All of one sign
    /// means inside, for either winding; a point on an edge gives a zero and counts as outside. A
    /// triangle without area holds no point, since the three values add up to twice its signed
    /// area.
    /// </summary>
    private static bool StrictlyInside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d2 = (c.X - b.X) * (p.Y - b.Y) - (c.Y - b.Y) * (p.X - b.X);
        float d3 = (a.X - c.X) * (p.Y - c.Y) - (a.Y - c.Y) * (p.X - c.X);
        return d1 > 0 && d2 > 0 && d3 > 0 || d1 < 0 && d2 < 0 && d3 < 0;
    }

    /// <summary>
    /// Winding number of the outline around p: an edge going up with p on its left adds one, an
    /// edge going down with p on its right takes one away. Each edge counts its lower end and not
    /// its upper one, so a corner at exactly the height of p is not counted twice.
    /// </summary>
    private static int Winding(Vector2 p, Vector2[] pts)
    {
        int w = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            float side = (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);
            if (a.Y <= p.Y && b.Y > p.Y && side > 0) w++;
            else if (a.Y > p.Y && b.Y <= p.Y && side < 0) w--;
        }
        return w;
    }

    /// <summary>
    /// One local unit becomes pixelsPerUnit pixels, with no offset and no flip, so at the default
    /// of 1 areas in pixels equal areas in local units.
    /// </summary>
    private static (TriangleBatch batch, ShapeTessellator shapes) Make(float pixelsPerUnit = 1)
    {
        var batch = new TriangleBatch();
        var shapes = new ShapeTessellator(batch, White);
        shapes.SetTransform(new PixelAffine(pixelsPerUnit, 0, 0, pixelsPerUnit, 0, 0));
        return (batch, shapes);
    }

    /// <summary>
    /// Starts from an opaque white fill and an identity transform, so that the tessellator's
    /// transform alone decides where the shape lands. Tests change the copy they get back.
    /// </summary>
    private static DrawCommand Cmd(DrawShape shape, Vector4 rect = default)
    {
        var c = new DrawCommand { Shape = shape, Rect = rect, Fill = Color.White, TextLength = -1 };
        c.SetIdentity();
        return c;
    }

    /// <summary>
    /// An amount above 1 is held to the full disc and NaN fills nothing. The disc is built from
    /// straight-edged triangles and falls a little short of the true area, so 2 percent is allowed;
    /// the extra 1 keeps some tolerance when the expected area is zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Radial_fill_covers_its_share_of_the_disc(float amount, float share)
    {
        var (batch, shapes) = Make();
        var c = Cmd(DrawShape.RadialFill, new Vector4(-100, -100, 200, 200));
        c.FillAmount = amount;
        c.FillOrigin = 90;
        shapes.Draw(c, ReadOnlySpan<Vector2>.Empty);
        Assert.Equal(share * MathF.PI * 100 * 100, BatchArea(batch), share * MathF.PI * 100 * 100 * 0.02f + 1);
    }

    [Theory]
    [InlineData(false, 1f)]    // counter-clockwise from +x: the upper half (pixel y < 0)
    [InlineData(true, -1f)]    // clockwise from +x: the lower half
    public void Radial_fill_runs_the_asked_way(bool clockwise, float side)
    {
        var (batch, shapes) = Make();
        var c = Cmd(DrawShape.RadialFill, new Vector4(-10, -10, 20, 20));
        c.FillAmount = 0.5f;
        c.Clockwise = clockwise;
        // y-up local to y-down pixels
        shapes.SetTransform(new PixelAffine(1, 0, 0, -1, 0, 0));
        shapes.Draw(c, ReadOnlySpan<Vector2>.Empty);
        // Only the sign of the sum matters. Vertices at the centre and at both ends of a half disc
        // lie at y 0 or close to it, so the rest of the arc decides which half was filled. Pixel y
        // grows downwards, so the upper half gives a negative sum, which is why side is negated
        // below.
        float sumY = 0;
        foreach (var v in batch.Vertices) sumY += v.Position.Y;
        Assert.Equal(-side, MathF.Sign(sumY));
    }

    [Fact]
    public void Shapes_land_where_the_affine_puts_them()
    {
        var (batch, shapes) = Make();
        shapes.SetTransform(new PixelAffine(2, 0, 0, -2, 100, 50));   // doubled, flipped to pixels
        shapes.Draw(Cmd(DrawShape.Rect, new Vector4(0, 0, 10, 5)), ReadOnlySpan<Vector2>.Empty);
        // The 10×5 box becomes 20×10 pixels. Local x 0 to 10 lands on 100 to 120, and y 0 to 5 on
        // 50 down to 40, which gives the ranges below.
        Assert.Equal(200f, BatchArea(batch), 3);
        foreach (var v in batch.Vertices)
        {
            Assert.InRange(v.Position.X, 100, 120);
            Assert.InRange(v.Position.Y, 40, 50);
        }
    }

    /// <summary>
    /// The ellipse is a circle of radius 50, so π · 2500. Each rounded corner loses a 20×20 square
    /// less a quarter disc, and the four together lose (4 − π) · 400, about 343. The radius is set
    /// for all three shapes, and the plain rect and the ellipse must ignore it.
    /// </summary>
    [Theory]
    [InlineData(DrawShape.Rect, 10000f)]
    [InlineData(DrawShape.Ellipse, 7853.98f)]
    [InlineData(DrawShape.RoundRect, 10000f - (4 - MathF.PI) * 400)]
    public void Filled_shapes_have_their_area(DrawShape shape, float area)
    {
        var (batch, shapes) = Make();
        var c = Cmd(shape, new Vector4(0, 0, 100, 100));
        c.Radius = 20;
        shapes.Draw(c, ReadOnlySpan<Vector2>.Empty);
        Assert.Equal(area, BatchArea(batch), area * 0.01f);
    }

    [Fact]
    public void A_corner_radius_larger_than_the_box_is_cut_to_half_its_side()
    {
        var (batch, shapes) = Make();
        var c = Cmd(DrawShape.RoundRect, new Vector4(0, 0, 100, 40));
        // Half the shorter side is 20, so 500 has to act as 20.
        c.Radius = 500;
        shapes.Draw(c, ReadOnlySpan<Vector2>.Empty);
        // a stadium: a 60×40 box plus a disc of radius 20
        Assert.Equal(60 * 40 + MathF.PI * 400, BatchArea(batch), 30f);
    }

    [Fact]
    public void Outlines_are_centred_on_the_edge()
    {
        var (batch, shapes) = Make();
        var c = Cmd(DrawShape.Rect, new Vector4(0, 0, 100, 100));
        c.Fill = Color.Transparent;
        c.Outline = Color.Black;
        c.OutlineWidth = 4;
        shapes.Draw(c, ReadOnlySpan<Vector2>.Empty);
        // A width of 4 reaches 2 outwards and 2 inwards, so the frame lies between a 104 and a 96
        // square: 1600. The transparent fill must add no triangles, and the sides must not overlap
        // at the corners, as either would raise the sum.
        Assert.Equal(104 * 104 - 96 * 96, BatchArea(batch), 1);
    }

    /// <summary>
    /// The width is in local units and is scaled along with the points. In the last case 0.01 at 10
    /// pixels a unit is 0.1 pixel and is raised to 1. The line is 10 pixels long in each case, so
    /// the area is ten times the width in pixels.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10f)]       // no width: one pixel
    [InlineData(3f, 1f, 30f)]
    [InlineData(0.01f, 10f, 10f)]   // thinner than a pixel at this zoom: one pixel
    public void Lines_are_at_least_one_pixel_wide(float width, float pixelsPerUnit, float pixelArea)
    {
        var (batch, shapes) = Make(pixelsPerUnit);
        var pts = new[] { new Vector2(0, 0), new Vector2(10f / pixelsPerUnit, 0) };
        var c = Cmd(DrawShape.Line);
        c.Outline = Color.Red;
        c.OutlineWidth = width;
        c.PointStart = 0;
        c.PointCount = 2;
        shapes.Draw(c, pts);
        Assert.Equal(pixelArea, BatchArea(batch), 2);
    }

    [Fact]
    public void A_sharp_polyline_corner_stays_bounded()
    {
        var (batch, shapes) = Make();
        // The path turns back on itself at (100, 1). With a half width of 1 and a half angle of
        // about 0.01 radians, an unlimited mitre would stick out about 100 units, to x near 200,
        // so the join has to be cut short.
        var pts = new[] { new Vector2(0, 0), new Vector2(100, 1), new Vector2(0, 2) };
        var c = Cmd(DrawShape.Polyline);
        c.Outline = Color.Red;
        c.OutlineWidth = 2;
        c.PointCount = 3;
        shapes.Draw(c, pts);
        foreach (var v in batch.Vertices) Assert.InRange(v.Position.X, -5, 105);
    }

    /// <summary>
    /// The list holds four points. A negative start and a count running past the end are refused as
    /// a whole, not trimmed to the part that fits, and a count of zero draws nothing even from a
    /// start that is in range.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(0, 99)]
    [InlineData(2, 0)]
    public void Point_ranges_outside_the_list_draw_nothing(int start, int count)
    {
        var (batch, shapes) = Make();
        var c = Cmd(DrawShape.Polygon);
        c.PointStart = start;
        c.PointCount = count;
        shapes.Draw(c, P(0, 0, 1, 0, 1, 1, 0, 1));
        Assert.Equal(0, batch.IndexCount);
    }

    [Fact]
    public void Concave_polygons_fill_by_ear_clipping()
    {
        var (batch, shapes) = Make();
        var pts = P(0, 0, 6, 0, 6, 4, 5, 4, 5, 1, 1, 1, 1, 4, 0, 4);
        var c = Cmd(DrawShape.Polygon);
        c.PointCount = pts.Length;
        shapes.Draw(c, pts);
        Assert.Equal(12f, BatchArea(batch), 3);   // a fan would have covered the gap of the U
    }

    [Fact]
    public void A_texture_change_flushes_and_a_full_batch_starts_over()
    {
        var batch = new TriangleBatch();
        var shapes = new ShapeTessellator(batch, White);
        shapes.SetTransform(new PixelAffine(1, 0, 0, 1, 0, 0));
        var rect = Cmd(DrawShape.Rect, new Vector4(0, 0, 1, 1));
        shapes.Draw(rect, ReadOnlySpan<Vector2>.Empty);
        // The new object is a texture other than White, so the rect already waiting is sent first.
        // The four vertices left in the batch are then the sprite's own.
        shapes.Sprite(Cmd(DrawShape.Sprite, new Vector4(0, 0, 1, 1)), new object(), 0, 0, 1, 1);
        Assert.Equal(1, batch.FlushCount);
        Assert.Equal(4, batch.VertexCount);

        // Empties the batch and zeroes the counters, so the loop is counted by itself. Going back
        // from the sprite's texture to White then meets an empty batch and must not count as a
        // flush.
        batch.Flush();
        batch.ResetStats();
        // Each rect takes four vertices, so ten more than fit force exactly one flush, and the
        // last few stay waiting in the batch.
        for (int i = 0; i < TriangleBatch.MaxVertices / 4 + 10; i++) shapes.Draw(rect, ReadOnlySpan<Vector2>.Empty);
        Assert.Equal(1, batch.FlushCount);
        Assert.True(batch.VertexCount <= TriangleBatch.MaxVertices);
    }

    /// <summary>A batch that keeps, for every run it sends, whether it was announced opaque and whether it truly is.</summary>
    private sealed class RunLog : TriangleBatch
    {
        public readonly List<(bool announced, bool allOpaque, int triangles)> Runs = new();
        protected override void Submit()
        {
            // The vertices are still in the batch when Submit is called, so the true opacity of
            // the run can be worked out here and set beside what Opaque announced.
            bool all = true;
            foreach (var v in Vertices) all &= v.Color.A == 255;
            Runs.Add((Opaque, all, IndexCount / 3));
        }
    }

    // Shapes in drawing order (o = an opaque rect, t = a translucent one, s = an opaque rect with a translucent
    // outline, x = a sprite) and the runs they must be sent in: "O" opaque, "T" translucent, with their triangles.
    [Theory]
    [InlineData("ooo", "O6")]
    [InlineData("ttt", "T6")]
    [InlineData("oto", "O2 T2 O2")]
    [InlineData("ootto", "O4 T4 O2")]
    [InlineData("s", "O2 T8")]
    [InlineData("oxo", "O2 T2 O2")]
    public void Opaque_and_translucent_pieces_go_in_runs_of_their_own_in_drawing_order(string shapes, string runs)
    {
        // A rect is 2 triangles and its outline 8, two for each side, so "s" gives O2 T8.
        // Neighbours of one kind share a run, but pieces are never reordered to join runs: "oto"
        // stays three runs, because a translucent piece must blend over what was drawn before it.
        var batch = new RunLog();
        var tess = new ShapeTessellator(batch, White);
        tess.SetTransform(new PixelAffine(1, 0, 0, 1, 0, 0));
        var sprite = new object();
        foreach (char k in shapes)
        {
            var c = Cmd(k == 'x' ? DrawShape.Sprite : DrawShape.Rect, new Vector4(0, 0, 4, 4));
            // A sprite keeps the opaque white fill, yet its run is expected to be announced
            // translucent: the colour of its vertices says nothing about the pixels of its
            // texture.
            c.Fill = k == 't' ? new Color(255, 255, 255, 200) : Color.White;
            if (k == 's') { c.Outline = new Color(0, 0, 0, 100); c.OutlineWidth = 1; }
            if (k == 'x') tess.Sprite(c, sprite, 0, 0, 1, 1);
            else tess.Draw(c, ReadOnlySpan<Vector2>.Empty);
        }
        // Sends the last run, which would otherwise stay in the batch and be missing from Runs.
        batch.Flush();
        Assert.Equal(runs, string.Join(" ", batch.Runs.Select(r => (r.announced ? "O" : "T") + r.triangles)));
        // a run announced opaque holds nothing translucent
        Assert.All(batch.Runs, r => Assert.True(!r.announced || r.allOpaque));
    }

    /// <summary>
    /// A flip swaps the texture's edges and leaves the corners where they are: with FlipX the
    /// top-left corner reads u 1 in place of 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 0f, 1f, 1f)]
    [InlineData(true, false, 1f, 0f, 0f, 1f)]
    [InlineData(false, true, 0f, 1f, 1f, 0f)]
    public void Sprites_flip_their_texture_coordinates(bool flipX, bool flipY, float tlU, float tlV, float brU, float brV)
    {
        var (batch, shapes) = Make();
        var c = Cmd(DrawShape.Sprite, new Vector4(0, 0, 2, 2));
        c.FlipX = flipX;
        c.FlipY = flipY;
        shapes.Sprite(c, White, 0, 0, 1, 1);
        var v = batch.Vertices;
        Assert.Equal(new Vector2(tlU, tlV), v[0].TextureCoordinate);   // top-left corner
        Assert.Equal(new Vector2(brU, brV), v[3].TextureCoordinate);   // bottom-right corner
    }

    // ---- spaces ------------------------------------------------------------------------------

    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 720)]
    [InlineData(1280, 720, 1920, 1080, 1280, 0)]
    [InlineData(1000, 1000, 0, 0, 0, 781.25f)]          // bars above and below
    [InlineData(1000, 1000, 960, 540, 500, 500)]
    [InlineData(3000, 1080, 0, 1080, 540, 0)]           // bars left and right
    public void Screen_space_is_letterboxed(int w, int h, float x, float y, float px, float py)
    {
        // The reference screen is 1920×1080 with y upwards, scaled by the smaller of the two
        // ratios and centred. In a 1000×1000 window the scale is 0.5208 and the picture 562.5
        // high, so each bar is 218.75 and reference y 0 lands at 781.25. At 3000×1080 the scale is
        // 1 and the side bars are 540 each.
        var m = SpaceMap.ForScreen(w, h);
        Assert.Equal(px, m.Ox + m.K * x, 2);
        Assert.Equal(py, m.Oy - m.K * y, 2);
    }

    [Theory]
    [InlineData(0, 0, 0, 5, 640, 360)]
    [InlineData(0, 0, 5, 5, 640, 0)]
    [InlineData(0, -8.888889f, -5, 5, 0, 720)]
    [InlineData(9, 10, 0, 10, 676, 360)]                 // camera at x 9 with a view 20 units tall
    public void World_space_follows_the_camera(float camX, float x, float y, float size, float px, float py)
    {
        // The size is half the height of the view: 5 gives 720 / 10 = 72 pixels a unit, and 10
        // gives 36. The camera's position lands in the middle of the window, so x 10 seen from a
        // camera at 9 is 640 + 36 = 676.
        var m = SpaceMap.ForWorld(camX, 0, size, 1280, 720);
        Assert.Equal(px, m.Ox + m.K * x, 2);
        Assert.Equal(py, m.Oy - m.K * y, 2);
    }

    /// <summary>
    /// Zero, negative and NaN sizes would give no usable scale. The 72 expected here is what a size
    /// of 5 gives in a window 720 high.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_broken_camera_size_falls_back(float size) => Assert.Equal(72f, SpaceMap.ForWorld(0, 0, size, 1280, 720).K, 3);

    [Fact]
    public void Composing_keeps_rotation_and_flips_y()
    {
        var c = new DrawCommand();
        c.SetAffine(0, 1, -1, 0, 10, 20);   // a quarter turn, moved
        // At 1920×1080 the scale is 1 and there are no bars, so only the command's own rotation
        // and the flip of y show in the result.
        var m = SpaceMap.ForScreen(1920, 1080).Compose(c);
        var p = m.Apply(1, 0);               // local +x → reference (10, 21) → pixels (10, 1059)
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(1059f, p.Y, 3);
    }

    /// <summary>
    /// Lower edges round down and upper ones up, so 50.2 becomes 51 and no partly covered pixel is
    /// lost. Everything is then held inside the target: a box wholly outside ends up empty at its
    /// border, not with a negative size, and a NaN edge counts as 0.
    /// </summary>
    [Theory]
    [InlineData(-10.5f, -3, 50.2f, 40, 100, 100, 0, 0, 51, 40)]
    [InlineData(90, 90, 200, 200, 100, 100, 90, 90, 10, 10)]
    [InlineData(150, 150, 200, 200, 100, 100, 100, 100, 0, 0)]
    [InlineData(float.NaN, 0, 10, 10, 100, 100, 0, 0, 10, 10)]
    public void Clip_boxes_round_outwards_and_stay_inside(float x0, float y0, float x1, float y1, int w, int h, int rx, int ry, int rw, int rh)
    {
        Assert.Equal(new Rectangle(rx, ry, rw, rh), DrawListRenderer.ClipBox(x0, y0, x1, y1, w, h));
    }

    // ---- input -------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(true, false, 0f, -1f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, true, 0.9f, 0f)]     // both keys: they cancel, the stick is not asked
    [InlineData(false, false, 0.3f, 0f)]   // inside the dead zone
    [InlineData(false, false, 0.5f, 1f)]
    [InlineData(false, false, -0.8f, -1f)]
    [InlineData(true, false, 0.9f, -1f)]   // keys win over the stick
    [InlineData(false, false, float.NaN, 0f)]
    public void Axis_from_keys_and_stick(bool negative, bool positive, float stick, float expected) =>
        Assert.Equal(expected, DesktopInput.DigitalAxis(negative, positive, stick, DesktopInput.StickDeadZone));
}
