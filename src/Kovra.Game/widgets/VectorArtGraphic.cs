using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// A user-interface graphic drawn from vector shapes laid out in a unit box (x and y from -0.5 to 0.5), scaled to
    /// <c>size</c> around the element's centre and tinted by the graphic's colour and alpha.
    /// </summary>
    public abstract class VectorArtGraphic : Graphic
    {
        protected void DrawShapes(in UIDrawContext ctx, IReadOnlyList<Shape> shapes, Vector2 centre, float size, Color tint)
        {
            for (int i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                ref var c = ref Add(ctx, s.Kind);
                // scale the unit box into the element's local box, then through the element's transform
                float a = c.A, b = c.B, cc = c.C, d = c.D;
                c.Tx += a * centre.X + cc * centre.Y;
                c.Ty += b * centre.X + d * centre.Y;
                c.A = a * size; c.B = b * size; c.C = cc * size; c.D = d * size;
                c.Rect = s.Rect;
                c.Radius = s.Radius;
                c.Fill = Tint(s.Fill, tint);
                c.Outline = Tint(s.Outline, tint);
                c.OutlineWidth = s.OutlineWidth;
                c.FillAmount = s.FillAmount;
                c.FillOrigin = s.FillOrigin;
                if (s.Points is not null) { c.PointStart = ctx.List.AddPoints(s.Points); c.PointCount = s.Points.Length; }
            }
        }

        private static Color Tint(Color a, Color t) =>
            new((byte)(a.R * t.R / 255), (byte)(a.G * t.G / 255), (byte)(a.B * t.B / 255), (byte)(a.A * t.A / 255));
    }
}
