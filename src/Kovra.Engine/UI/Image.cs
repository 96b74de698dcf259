using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>A picture for the UI: a texture and the region of it to show, with optional nine-slice borders
/// (left, bottom, right, top, in texture pixels).</summary>
public struct UISprite
{
    public int TextureId;
    public Rectangle Region;
    public Vector4 Border;
    public UISprite(int textureId, Rectangle region, Vector4 border = default) { TextureId = textureId; Region = region; Border = border; }
    public Vector2 Size => new(Region.Width, Region.Height);
    public bool HasBorder => Border != Vector4.Zero;
}

public enum ImageType : byte { Simple, Sliced, Filled }
public enum FillMethod : byte { Horizontal, Vertical, Radial360 }
/// <summary>The drawn shape of an image without a sprite.</summary>
public enum ImageShape : byte { Rect, RoundRect, Ellipse }

/// <summary>
/// A UI picture: a sprite, or a flat shape (rectangle, rounded panel with outline, ellipse) in its colour.
/// Filled images show a part of themselves: horizontal (origin 0 left, 1 right), vertical (0 bottom, 1 top) or
/// radial over 360° (origin 0 bottom, 1 right, 2 top, 3 left; clockwise or not), by <see cref="fillAmount"/>.
/// </summary>
public sealed class Image : Graphic, ILayoutSource
{
    public UISprite? sprite;
    public ImageType type;
    public ImageShape shape;
    public float cornerRadius = 16f;
    public Color outlineColor = Color.Transparent;
    public float outlineWidth;
    public FillMethod fillMethod;
    public int fillOrigin;
    public bool fillClockwise = true;
    [SerializeField] private float _fillAmount = 1f;
    public bool preserveAspect;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    public float preferredWidth => sprite?.Size.X ?? 0;
    public float preferredHeight => sprite?.Size.Y ?? 0;

    /// <summary>Sizes the box to the sprite's region.</summary>
    public void SetNativeSize()
    {
        if (sprite is not { } s) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.Size;
    }

    /// <summary>Makes the image a rounded panel with an outline.</summary>
    public Image Panel(Color fill, Color outline, float radius = 18f, float outlineThickness = 3f)
    {
        shape = ImageShape.RoundRect; color = fill; outlineColor = outline; cornerRadius = radius; outlineWidth = outlineThickness;
        return this;
    }

    protected internal override void Populate(in UIDrawContext ctx)
    {
        var r = rectTransform.CachedRect;
        if (r.width <= 0 || r.height <= 0) return;
        if (ctx.Clipped && !InView(ctx)) return;
        if (preserveAspect && sprite is { } ps && ps.Region.Width > 0 && ps.Region.Height > 0) r = FitAspect(r, ps.Size);
        var fill = Final(color, ctx);
        if (fill.A == 0 && (outlineWidth <= 0 || outlineColor.A == 0)) return;

        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0) return;
            if (fillMethod == FillMethod.Radial360)
            {
                ref var c = ref Add(ctx, DrawShape.RadialFill);
                c.Rect = r.ToVector4();
                c.Fill = fill;
                c.FillAmount = _fillAmount;
                c.FillOrigin = fillOrigin switch { 0 => 270f, 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                c.Clockwise = fillClockwise;
                if (sprite is { } rs) { c.TextureId = rs.TextureId; c.Source = rs.Region; }
                return;
            }
            var src = sprite?.Region ?? Rectangle.Empty;
            float f = _fillAmount;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = r.width * f;
                int sw = (int)MathF.Round(src.Width * f);
                if (fillOrigin == 1) { r = new Rect(r.xMax - w, r.y, w, r.height); src = new Rectangle(src.Right - sw, src.Y, sw, src.Height); }
                else { r = new Rect(r.x, r.y, w, r.height); src = new Rectangle(src.X, src.Y, sw, src.Height); }
            }
            else
            {
                float h = r.height * f;
                int sh = (int)MathF.Round(src.Height * f);
                // texture rows run downwards: the bottom of the picture is the bottom of the region
                if (fillOrigin == 1) { r = new Rect(r.x, r.yMax - h, r.width, h); src = new Rectangle(src.X, src.Y, src.Width, sh); }
                else { r = new Rect(r.x, r.y, r.width, h); src = new Rectangle(src.X, src.Bottom - sh, src.Width, sh); }
            }
            if (sprite is { } fs) AddSprite(ctx, r, fs.TextureId, src, fill);
            else AddShape(ctx, r, fill);
            return;
        }

        if (sprite is { } s)
        {
            if (type == ImageType.Sliced && s.HasBorder) AddSliced(ctx, r, s, fill);
            else AddSprite(ctx, r, s.TextureId, s.Region, fill);
            return;
        }
        AddShape(ctx, r, fill);
    }

    private void AddShape(in UIDrawContext ctx, Rect r, Color fill)
    {
        var kind = shape switch { ImageShape.RoundRect => DrawShape.RoundRect, ImageShape.Ellipse => DrawShape.Ellipse, _ => DrawShape.Rect };
        ref var c = ref Add(ctx, kind);
        c.Rect = r.ToVector4();
        c.Fill = fill;
        c.Radius = Math.Min(cornerRadius, Math.Min(r.width, r.height) * 0.5f);
        if (outlineWidth > 0 && outlineColor.A > 0) { c.Outline = Final(outlineColor, ctx); c.OutlineWidth = outlineWidth; }
    }

    private void AddSprite(in UIDrawContext ctx, Rect r, int texture, Rectangle src, Color fill)
    {
        if (r.width <= 0 || r.height <= 0) return;
        ref var c = ref Add(ctx, DrawShape.Sprite);
        c.Rect = r.ToVector4();
        c.Fill = fill;
        c.TextureId = texture;
        c.Source = src;
    }

    private void AddSliced(in UIDrawContext ctx, Rect r, UISprite s, Color fill)
    {
        // border: left, bottom, right, top (texture pixels map 1:1 to reference pixels, shrunk when the box is small)
        float l = s.Border.X, b = s.Border.Y, rt = s.Border.Z, t = s.Border.W;
        float sx = Math.Min(1f, r.width / Math.Max(1f, l + rt)), sy = Math.Min(1f, r.height / Math.Max(1f, b + t));
        float k = Math.Min(sx, sy);
        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + l * k, r.xMax - rt * k, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + b * k, r.yMax - t * k, r.yMax };
        var g = s.Region;
        Span<int> us = stackalloc int[4] { g.Left, g.Left + (int)l, g.Right - (int)rt, g.Right };
        Span<int> vs = stackalloc int[4] { g.Bottom, g.Bottom - (int)b, g.Top + (int)t, g.Top }; // texture v runs downwards
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var cell = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                var src = new Rectangle(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                if (src.Width <= 0 || src.Height <= 0) continue;
                AddSprite(ctx, cell, s.TextureId, src, fill);
            }
    }

    private static Rect FitAspect(Rect r, Vector2 size)
    {
        float ar = size.X / size.Y;
        if (r.width / r.height > ar) { float w = r.height * ar; return new Rect(r.center.X - w / 2, r.y, w, r.height); }
        float h = r.width / ar; return new Rect(r.x, r.center.Y - h / 2, r.width, h);
    }
}
