/*
 * Walks a skeleton's slots in array order and either appends one draw command per visible
 * attachment to a draw list or measures the box the attachments cover. Both paths build the same
 * matrix: root, then the bone's world matrix, then the attachment's own offset. Bone world values
 * are only read here, so the skeleton must be posed before either call. Colours are multiplied
 * down from tint to skeleton to slot to attachment, and the flash is blended in last.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Turns a posed skeleton into draw commands, slot by slot in draw order.</summary>
public static class SkeletonDrawer
{
    public static void Draw(DrawList list, Skeleton skeleton, in Affine2 root, DrawSpace space, int sortingLayer, int order, Color tint)
    {
        var slots = skeleton.Slots;
        var skTint = Mul(skeleton.Color, tint);
        // Clamped because it is used as a blend weight: 0 leaves colours alone, 1 replaces their
        // RGB entirely.
        float flash = Math.Clamp(skeleton.FlashAmount, 0f, 1f);
        var flashColor = skeleton.FlashColor;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var att = slot.Attachment;
            if (att is null) continue;
            var col = Mul(slot.Color, skTint);
            // Fully transparent slots add no command.
            if (col.A == 0) continue;
            var bone = slot.Bone;
            var m = root.Then(bone.A, bone.B, bone.C, bone.D, bone.WorldX, bone.WorldY);
            // The offset is applied inside the bone's space, so it turns and scales with the bone;
            // with no offset or rotation the extra multiply is skipped.
            if (att.Rotation != 0 || att.X != 0 || att.Y != 0) m = m.Then(Affine2.Trs(att.X, att.Y, att.Rotation));
            var shape = att.Kind switch
            {
                AttachmentKind.Rect => DrawShape.Rect,
                AttachmentKind.RoundRect => DrawShape.RoundRect,
                AttachmentKind.Ellipse => DrawShape.Ellipse,
                AttachmentKind.Polygon => DrawShape.Polygon,
                AttachmentKind.Line => att.Points is { Length: > 2 } ? DrawShape.Polyline : DrawShape.Line,
                _ => DrawShape.Sprite,
            };
            // This test must come before the Add below, or a command without usable points would
            // stay in the list.
            if ((shape == DrawShape.Polygon || shape == DrawShape.Line || shape == DrawShape.Polyline) && (att.Points is null || att.Points.Length < 2)) continue;
            // The ref lets the assignments below write straight into the list's command.
            ref var c = ref list.Add(shape, space, sortingLayer, order);
            m.CopyTo(ref c);
            c.Rect = new Vector4(-att.Width * 0.5f, -att.Height * 0.5f, att.Width, att.Height);
            c.Radius = att.Radius;
            if (shape == DrawShape.Line || shape == DrawShape.Polyline)
            {
                // A line has no interior, so its Fill colour is sent as the stroke colour, and
                // Width serves as thickness, with OutlineWidth used when Width is not positive.
                c.Outline = Flash(Mul(att.Fill, col), flashColor, flash);
                c.OutlineWidth = att.Width > 0 ? att.Width : att.OutlineWidth;
            }
            else
            {
                c.Fill = Flash(Mul(att.Fill, col), flashColor, flash);
                c.Outline = Flash(Mul(att.Outline, col), flashColor, flash);
                c.OutlineWidth = att.OutlineWidth;
            }
            if (att.Points is not null && shape != DrawShape.Sprite && shape != DrawShape.Rect && shape != DrawShape.RoundRect && shape != DrawShape.Ellipse)
            {
                c.PointStart = list.AddPoints(att.Points);
                c.PointCount = att.Points.Length;
            }
            if (shape == DrawShape.Sprite) { c.TextureId = att.TextureId; c.Source = att.Source; }
        }
    }

    /// <summary>World (or screen) bounds of the drawn attachments under <paramref name="root"/>.</summary>
    public static Bounds2 Bounds(Skeleton skeleton, in Affine2 root)
    {
        // Starts inverted, so the first point encapsulated sets both corners.
        var b = new Bounds2(new Vector2(float.MaxValue), new Vector2(float.MinValue));
        bool any = false;
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var att = slots[i].Attachment;
            if (att is null) continue;
            var bone = slots[i].Bone;
            var m = root.Then(bone.A, bone.B, bone.C, bone.D, bone.WorldX, bone.WorldY);
            if (att.Rotation != 0 || att.X != 0 || att.Y != 0) m = m.Then(Affine2.Trs(att.X, att.Y, att.Rotation));
            if (att.Points is { Length: > 0 } && (att.Kind == AttachmentKind.Polygon || att.Kind == AttachmentKind.Line))
            {
                // Half the stroke lies on either side of the line: Width 4 pads each point by 2.
                float pad = att.Kind == AttachmentKind.Line ? att.Width * 0.5f : 0;
                for (int p = 0; p < att.Points.Length; p++)
                {
                    var w = m.Apply(att.Points[p]);
                    b.Encapsulate(w - new Vector2(pad)); b.Encapsulate(w + new Vector2(pad));
                }
            }
            else
            {
                float hw = att.Width * 0.5f, hh = att.Height * 0.5f;
                // Under rotation any corner can be the extreme one, so all four are transformed;
                // ellipses are measured by their box too.
                b.Encapsulate(m.Apply(new Vector2(-hw, -hh))); b.Encapsulate(m.Apply(new Vector2(hw, -hh)));
                b.Encapsulate(m.Apply(new Vector2(-hw, hh))); b.Encapsulate(m.Apply(new Vector2(hw, hh)));
            }
            any = true;
        }
        // With no attachment, a zero-size box at the root's position replaces the inverted one.
        if (!any) { var p = new Vector2(root.Tx, root.Ty); return new Bounds2(p, p); }
        return b;
    }

    private static Color Flash(Color c, Color to, float amount)
    {
        if (amount <= 0) return c;
        var r = Color.Lerp(c, to, amount);
        // Lerp blends alpha as well; restoring it keeps faded parts faded during a flash.
        r.A = c.A;
        return r;
    }

    /// <summary>
    /// Treats 255 as 1, so white leaves the other colour unchanged; division truncates, e.g. 128 *
    /// 128 / 255 gives 64.
    /// </summary>
    public static Color Mul(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
