using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>What a graphic needs to add its commands: the list, the alpha of its canvas groups, the canvas layer and
/// the current clip box (for skipping what cannot be seen).</summary>
public struct UIDrawContext
{
    public DrawList List;
    public float Alpha;
    public int Layer;
    public bool Clipped;
    public Rect Clip;
}

/// <summary>
/// Something the UI draws in its element's box: a colour, an alpha that tweens can drive, and whether it takes
/// touches (<see cref="raycastTarget"/>). One graphic per element.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] private Color _color = Color.White;
    public bool raycastTarget = true;
    /// <summary>Tint from a selectable's state (hover, pressed, disabled), multiplied into the colour.</summary>
    internal Color StateTint = Color.White;

    public Color color { get => _color; set => _color = value; }

    /// <summary>Opacity 0..1 (the colour's alpha).</summary>
    public float alpha
    {
        get => _color.A / 255f;
        set => _color.A = (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255);
    }

    internal override void Register(RectTransform rt)
    {
        if (rt.Graphic is null || rt.Graphic.IsDestroyed) rt.Graphic = this;
        if (this is ILayoutSource s && (rt.LayoutSource is null || rt.LayoutSource is Component { IsDestroyed: true })) rt.LayoutSource = s;
    }

    /// <summary>Adds this graphic's commands.</summary>
    protected internal abstract void Populate(in UIDrawContext ctx);

    /// <summary>Whether a reference-screen point hits this graphic (its box by default).</summary>
    public virtual bool IsRaycastHit(Vector2 referencePoint) => rectTransform.ContainsReferencePoint(referencePoint);

    /// <summary>A colour with the state tint and the inherited alpha applied (straight alpha).</summary>
    protected Color Final(Color c, in UIDrawContext ctx)
    {
        var t = StateTint;
        if (t != Color.White) c = new Color(c.R * t.R / 255, c.G * t.G / 255, c.B * t.B / 255, c.A * t.A / 255);
        if (ctx.Alpha < 1f) c.A = (byte)(c.A * ctx.Alpha);
        return c;
    }

    /// <summary>Adds a screen-space command mapped through the element's transform.</summary>
    protected ref DrawCommand Add(in UIDrawContext ctx, DrawShape shape)
    {
        ref var c = ref ctx.List.Add(shape, DrawSpace.Screen, ctx.Layer, 0);
        transform.GetWorldAffine(out c.A, out c.B, out c.C, out c.D, out c.Tx, out c.Ty);
        return ref c;
    }

    /// <summary>Whether the graphic's box can be seen inside the current clip.</summary>
    protected bool InView(in UIDrawContext ctx) => !ctx.Clipped || rectTransform.WorldRect().Overlaps(ctx.Clip);
}
