using BenchmarkDotNet.Attributes;
using Kovra.Desktop.Rendering;
using Kovra.Engine;

namespace Kovra.Bench;

/// <summary>
/// The desktop renderer's own share of a z1map1 frame (its display included): the frame's sorted draw list, taken
/// once from the shipped stage with the hero on it, turned into window-pixel triangles at 1152x648 as the desktop
/// does it, shape by shape and sprite by sprite, into a triangle batch that counts what it sends. Not included: text
/// (its glyphs need the graphics device), the draw calls and the pixels (the software rasteriser's work), and the
/// game's frame that fills the list. Goal: nothing allocated.
/// The second benchmark sends what the window sends: the clear is left out under the sky, and shapes and stroke
/// pieces wholly off the window are not tessellated; it counts the shapes left out and the triangles kept.
/// The third is the window's search for what the hills and the ground paint over: the sky bands left out and the far
/// hills' feet cut off; the same list, the later opaque fills tested strip by strip against the bands and the hills.
/// The fourth is all the window does with the sky each frame before it draws: whether the sky covers the window (the
/// clear left out), and that search.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DesktopRenderBench
{
    private const int Width = 1152, Height = 648;
    private GameHost _host = null!;
    private readonly CountingBatch _batch = new();
    private readonly HiddenBlocks _hidden = new();
    private ShapeTessellator _shapes = null!;
    private readonly object _white = new(), _sprites = new();
    private SpaceMap _world, _screen;

    [GlobalSetup]
    public void Setup()
    {
        _host = ShippedStage.Open("z1map1", "kovra-bench-render");
        _host.StepSeconds(1f);
        _shapes = new ShapeTessellator(_batch, _white);
        var cam = Camera.main ?? throw new InvalidOperationException("no camera");
        var p = cam.transform.position;
        _world = SpaceMap.ForWorld(p.X, p.Y, cam.orthographicSize, Width, Height);
        _screen = SpaceMap.ForScreen(Width, Height);
        Tessellate();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "z1map1's draw list to triangles as the window culls it: off-window shapes and stroke pieces left out")]
    public int TessellateCulled() => Send(cull: true);

    [Benchmark(Description = "z1map1's draw list to triangles: shapes and sprites, no text, no pixels")]
    public int Tessellate() => Send(cull: false);

    [Benchmark(Description = "z1map1's sky bands and far-hill feet painted over by the hills and the ground, found in its draw list")]
    public int FindHiddenSky()
    {
        var list = _host.DrawList;
        ulong hidden = _hidden.Find(list, _world, _screen, Width, Height, new ReadOnlySpan<Microsoft.Xna.Framework.Vector2>(list.Points, 0, list.PointCount));
        return System.Numerics.BitOperations.PopCount(hidden) * 100 + _hidden.TrimCount;
    }

    [Benchmark(Description = "z1map1's sky as the window takes it each frame: the clear left out under it, the bands and hill feet painted over found")]
    public int SkyBeforeDrawing()
    {
        var list = _host.DrawList;
        var points = new ReadOnlySpan<Microsoft.Xna.Framework.Vector2>(list.Points, 0, list.PointCount);
        Span<Microsoft.Xna.Framework.Vector4> blocks = stackalloc Microsoft.Xna.Framework.Vector4[HiddenBlocks.MaxBlocks];
        blocks = blocks[..ViewCull.LeadingBlocks(list, _world, _screen, blocks)];
        bool covers = ViewCull.LeadingBlocksCoverWindow(blocks, Width, Height);
        ulong hidden = _hidden.Find(list, blocks, _world, _screen, Width, Height, points);
        return (covers ? 10000 : 0) + System.Numerics.BitOperations.PopCount(hidden) * 100 + _hidden.TrimCount;
    }

    /// <summary>Keeps nothing but the number of triangles sent.</summary>
    private sealed class CountingBatch : TriangleBatch
    {
        public int Triangles;
        protected override void Submit() => Triangles += IndexCount / 3;
    }

    /// <summary>The frame's shapes into the batch; the triangles sent (times 1000, plus the shapes and clear left out when culling).</summary>
    private int Send(bool cull)
    {
        var list = _host.DrawList;
        var points = new ReadOnlySpan<Microsoft.Xna.Framework.Vector2>(list.Points, 0, list.PointCount);
        var window = new Microsoft.Xna.Framework.Rectangle(0, 0, Width, Height);
        _shapes.CullBox = cull
            ? new Microsoft.Xna.Framework.Vector4(-ViewCull.Slack, -ViewCull.Slack, Width + ViewCull.Slack, Height + ViewCull.Slack)
            : new Microsoft.Xna.Framework.Vector4(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        _batch.Flush();
        _batch.ResetStats();
        _batch.Triangles = 0;
        int culled = cull && ViewCull.LeadingBlocksCoverWindow(list, _world, _screen, Width, Height) ? 1 : 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[list.SortedIndex(i)];
            if (c.Shape is DrawShape.Text or DrawShape.ClipPush or DrawShape.ClipPop) continue;
            var m = (c.Space == DrawSpace.Screen ? _screen : _world).Compose(c);
            if (cull && ViewCull.TryPixelBounds(c, m, points, out var bounds) && ViewCull.Outside(bounds, window)) { culled++; continue; }
            _shapes.SetTransform(m);
            if (c.Shape == DrawShape.Sprite) _shapes.Sprite(c, _sprites, 0, 0, 1, 1);
            else _shapes.Draw(c, points);
        }
        _batch.Flush();
        return cull ? _batch.Triangles * 1000 + culled : _batch.Triangles;
    }
}
