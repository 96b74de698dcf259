using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// Draws a region of a texture, sized in world units (source pixels / <see cref="pixelsPerUnit"/>, or
/// <see cref="size"/> when set), placed by its <see cref="pivot"/> under the object's transform.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Texture id as handed out by the texture registry; 0 = none.</summary>
    public int textureId;
    /// <summary>Region in the texture, in pixels; empty = the whole texture.</summary>
    public Rectangle sourceRect;
    public float pixelsPerUnit = 100f;
    /// <summary>Drawn size in world units; zero = from the source rectangle.</summary>
    public Vector2 size;
    /// <summary>Point of the sprite at the object's origin: (0.5, 0.5) is the centre, (0, 0) the bottom-left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public bool flipX, flipY;

    /// <summary>The drawn size in world units.</summary>
    public Vector2 worldSize
    {
        get
        {
            if (size != Vector2.Zero) return size;
            float ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
            return sourceRect.IsEmpty ? Vector2.One : new Vector2(sourceRect.Width / ppu, sourceRect.Height / ppu);
        }
    }

    private Vector4 LocalRect
    {
        get
        {
            var s = worldSize;
            return new Vector4(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    // The world bounds last computed, kept while the transform's pose and the drawn rectangle stay the same:
    // most sprites stand still, and culling asks every one of them every frame.
    private Bounds2 _bounds;
    private Vector4 _boundsRect;
    private int _boundsVersion;
    private bool _hasBounds;

    public override Bounds2 bounds
    {
        get
        {
            var r = LocalRect;
            var t = transform;
            if (_hasBounds && t.Version == _boundsVersion && r == _boundsRect) return _bounds;
            var b = new Bounds2(t.TransformPoint(new Vector2(r.X, r.Y)), t.TransformPoint(new Vector2(r.X, r.Y)));
            b.Encapsulate(t.TransformPoint(new Vector2(r.X + r.Z, r.Y)));
            b.Encapsulate(t.TransformPoint(new Vector2(r.X, r.Y + r.W)));
            b.Encapsulate(t.TransformPoint(new Vector2(r.X + r.Z, r.Y + r.W)));
            // read after the points: working them out brings the pose up to date, and any later change moves the version on
            _boundsVersion = t.Version;
            _boundsRect = r;
            _bounds = b;
            _hasBounds = true;
            return b;
        }
    }

    public override void Draw(DrawList list)
    {
        if (color.A == 0) return;
        ref var c = ref list.Add(DrawShape.Sprite, DrawSpace.World, sortingLayerValue, sortingOrder);
        ApplyTransform(ref c);
        c.Rect = LocalRect;
        c.Fill = color;
        c.FlipX = flipX;
        c.FlipY = flipY;
        c.TextureId = textureId;
        c.Source = sourceRect;
    }
}
