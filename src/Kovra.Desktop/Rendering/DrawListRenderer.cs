using Kovra.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kovra.Desktop.Rendering;

/// <summary>
/// Executes a frame's draw list on the device: world commands through the main camera, then screen commands
/// in the letterboxed UI reference, in sorted order, with clip rectangles as scissor boxes.
/// Nothing here allocates per frame once textures and glyphs are loaded.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private const int MaxClipDepth = 32;

    private readonly GraphicsDevice _device;
    private readonly DeviceBatch _batch;
    private readonly ShapeTessellator _shapes;
    private readonly TextPainter _text;
    private readonly TextureStore _textures;
    private readonly HiddenBlocks _hidden = new();
    private readonly Texture2D _white;
    private readonly Rectangle[] _clips = new Rectangle[MaxClipDepth];
    private int _clipDepth, _clipOverflow;
    // The scissor test stays on: unclipped drawing uses the whole window as its box, so GL state never toggles.
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Rectangle _fullWindow;

    public DrawListRenderer(GraphicsDevice device, FontFiles fonts, string contentRoot, ITexturePaths texturePaths)
    {
        _device = device;
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { Color.White });
        _batch = new DeviceBatch(device, _white);
        _shapes = new ShapeTessellator(_batch, _white);
        _text = new TextPainter(fonts);
        _textures = new TextureStore(device, contentRoot, texturePaths);
    }

    public TextureStore Textures => _textures;

    /// <summary>Whether the last frame left out the clear (its first shapes covered the window).</summary>
    public bool SkippedClear { get; private set; }
    /// <summary>Shapes the last frame left out because they lay wholly outside the window or their clip.</summary>
    public int Culled { get; private set; }
    /// <summary>Leading blocks (sky bands), or big shapes after them, the last frame left out because later opaque fills
    /// paint all of them over.</summary>
    public int Hidden { get; private set; }
    /// <summary>Shapes the last frame left out because the next command drew them again, opaque, in the same place.</summary>
    public int Repainted { get; private set; }
    /// <summary>Shapes the last frame drew only down to the row from which later opaque fills paint them over.</summary>
    public int Cut { get; private set; }

    /// <summary>Clears to the camera's background and draws the list.</summary>
    public void Render(DrawList list, Camera? camera, int width, int height)
    {
        SpaceMap world, screen = SpaceMap.ForScreen(width, height);
        Color clear;
        if (camera is not null && !camera.IsDestroyed)
        {
            var p = camera.transform.position;
            world = SpaceMap.ForWorld(p.X, p.Y, camera.orthographicSize, width, height);
            clear = camera.backgroundColor;
        }
        else
        {
            world = SpaceMap.ForWorld(0, 0, 5f, width, height);
            clear = Color.Black;
        }

        _device.Viewport = new Viewport(0, 0, width, height);
        // Only the colour is ever drawn (no depth or stencil test), so only the colour is cleared; and not even that
        // when the first shapes are opaque blocks across the whole window (the stage's sky) that paint it all over.
        // The leading blocks are read once and serve both that and the search for what later fills paint over.
        Span<Vector4> blocks = stackalloc Vector4[HiddenBlocks.MaxBlocks];
        blocks = blocks[..ViewCull.LeadingBlocks(list, world, screen, blocks)];
        SkippedClear = ViewCull.LeadingBlocksCoverWindow(blocks, width, height);
        if (!SkippedClear) _device.Clear(ClearOptions.Target, new Color(clear.R, clear.G, clear.B, (byte)255), 0f, 0);
        Culled = 0;
        _device.BlendState = BlendState.NonPremultiplied;
        _device.DepthStencilState = DepthStencilState.None;
        _fullWindow = new Rectangle(0, 0, width, height);
        _device.RasterizerState = _rasterizer;
        _device.ScissorRectangle = _fullWindow;
        _batch.BeginFrame(width, height);
        _clipDepth = 0;
        _clipOverflow = 0;

        var points = new ReadOnlySpan<Vector2>(list.Points, 0, list.PointCount);
        // Coverage is judged at pixel centres; with multisampled edges a sample off the centre could still show what
        // a left-out band would have painted, so nothing is left out there.
        ulong hidden = _device.PresentationParameters.MultiSampleCount > 1
            ? _hidden.None()
            : _hidden.Find(list, blocks, world, screen, width, height, points);
        Hidden = 0;
        Repainted = 0;
        Cut = 0;
        int count = list.Count, nextCut = 0;
        for (int i = 0; i < count; i++)
        {
            if (i < HiddenBlocks.MaxBlocks && (hidden >> i & 1) != 0) { Hidden++; continue; }
            // a command painted over from some row down is drawn above that row only (none is inside a clip)
            int cutRow = -1;
            if (nextCut < _hidden.TrimCount && _hidden.Trim(nextCut).order == i) cutRow = _hidden.Trim(nextCut++).row;
            if (cutRow == 0) { Hidden++; continue; }
            ref var c = ref list[list.SortedIndex(i)];
            if (i + 1 < count && ViewCull.RepaintedByNext(c, list[list.SortedIndex(i + 1)], points)) { Repainted++; continue; }
            var map = c.Space == DrawSpace.Screen ? screen : world;
            var m = map.Compose(c);
            var box = cutRow > 0 ? new Rectangle(0, 0, width, cutRow) : _clipDepth == 0 ? _fullWindow : _clips[_clipDepth - 1];
            if (c.Shape is not (DrawShape.Text or DrawShape.ClipPush or DrawShape.ClipPop)
                && ViewCull.TryPixelBounds(c, m, points, out var bounds)
                && ViewCull.Outside(bounds, box))
            {
                Culled++;
                continue;
            }
            if (cutRow > 0)
            {
                Cut++;
                _batch.Flush();
                _device.ScissorRectangle = box;
            }
            try
            {
                switch (c.Shape)
                {
                    case DrawShape.Text:
                        _text.Draw(_batch, c, m);
                        break;
                    case DrawShape.Sprite:
                        DrawSprite(c, m);
                        break;
                    case DrawShape.ClipPush:
                        PushClip(c, m, width, height);
                        break;
                    case DrawShape.ClipPop:
                        PopClip();
                        break;
                    default:
                        _shapes.CullBox = new Vector4(box.Left - ViewCull.Slack, box.Top - ViewCull.Slack, box.Right + ViewCull.Slack, box.Bottom + ViewCull.Slack);
                        _shapes.SetTransform(m);
                        _shapes.Draw(c, points);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Once("draw:" + c.Shape + ":" + e.GetType().Name, $"Drawing a {c.Shape} failed: {e.Message}", LogLevel.Error);
            }
            if (cutRow > 0)
            {
                _batch.Flush();
                _device.ScissorRectangle = _fullWindow;
            }
        }
        _batch.Flush();
        _device.ScissorRectangle = _fullWindow;
    }

    private void DrawSprite(in DrawCommand c, in PixelAffine m)
    {
        var tex = _textures.Get(c.TextureId);
        if (tex is null) return;
        var src = c.Source.IsEmpty ? new Rectangle(0, 0, tex.Width, tex.Height) : c.Source;
        float u0 = (float)src.X / tex.Width, v0 = (float)src.Y / tex.Height;
        float u1 = (float)src.Right / tex.Width, v1 = (float)src.Bottom / tex.Height;
        _shapes.SetTransform(m);
        _shapes.Sprite(c, tex, u0, v0, u1, v1);
    }

    private void PushClip(in DrawCommand c, in PixelAffine m, int width, int height)
    {
        if (_clipDepth >= MaxClipDepth) { _clipOverflow++; return; }
        var r = c.Rect;
        var a = m.Apply(r.X, r.Y); var b = m.Apply(r.X + r.Z, r.Y + r.W);
        var d = m.Apply(r.X, r.Y + r.W); var e = m.Apply(r.X + r.Z, r.Y);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y));
        var box = ClipBox(minX, minY, maxX, maxY, width, height);
        if (_clipDepth > 0) box = Rectangle.Intersect(box, _clips[_clipDepth - 1]);
        _clips[_clipDepth++] = box;
        ApplyClip();
    }

    private void PopClip()
    {
        if (_clipOverflow > 0) { _clipOverflow--; return; }
        if (_clipDepth == 0) { Log.Once("draw:clip-pop", "A clip was closed that was never opened."); return; }
        _clipDepth--;
        ApplyClip();
    }

    private void ApplyClip()
    {
        _batch.Flush();
        _device.ScissorRectangle = _clipDepth == 0 ? _fullWindow : _clips[_clipDepth - 1];
    }

    /// <summary>Pixel bounds rounded outwards and kept inside the window.</summary>
    public static Rectangle ClipBox(float minX, float minY, float maxX, float maxY, int width, int height)
    {
        int x0 = Math.Clamp((int)MathF.Floor(minX), 0, width), y0 = Math.Clamp((int)MathF.Floor(minY), 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling(maxX), 0, width), y1 = Math.Clamp((int)MathF.Ceiling(maxY), 0, height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        _batch.Dispose();
        _text.Dispose();
        _textures.Dispose();
        _white.Dispose();
        _rasterizer.Dispose();
    }
}
