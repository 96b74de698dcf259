using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Utils
{
    /// <summary>
    /// A flat vector picture in the interface: one or more filled polygons with an outline, their points given in
    /// the element's box from (0, 0) bottom-left to (1, 1) top-right, so the picture scales with the box.
    /// </summary>
    public sealed class ShapeGraphic : Graphic
    {
        /// <summary>The polygons, drawn in order; each is filled with its colour (white takes the graphic's colour).</summary>
        public List<(Vector2[] points, Color fill)> polygons = new();
        public Color outlineColor = new(40, 28, 30);
        public float outlineWidth = 3f;

        public ShapeGraphic() { raycastTarget = false; }

        public ShapeGraphic Add(Color fill, params Vector2[] unitPoints)
        {
            polygons.Add((unitPoints, fill));
            return this;
        }

        protected override void Populate(in UIDrawContext ctx)
        {
            var r = rectTransform.rect;
            if (r.width <= 0 || r.height <= 0 || !InView(ctx)) return;
            foreach (var (points, fill) in polygons)
            {
                if (points.Length < 3) continue;
                var tint = fill == Color.White ? color : new Color(fill.R * color.R / 255, fill.G * color.G / 255, fill.B * color.B / 255, fill.A * color.A / 255);
                var f = Final(tint, ctx);
                if (f.A == 0) continue;
                ref var c = ref Add(ctx, DrawShape.Polygon);
                var pts = ctx.List.ReservePoints(points.Length, out int start);
                for (int i = 0; i < points.Length; i++) pts[i] = new Vector2(r.xMin + points[i].X * r.width, r.yMin + points[i].Y * r.height);
                c.PointStart = start;
                c.PointCount = points.Length;
                c.Fill = f;
                // An outline never shows stronger than its fill, so a faded picture fades whole.
                var outline = Final(outlineColor, ctx);
                if (outline.A > f.A) outline.A = f.A;
                c.Outline = outline;
                c.OutlineWidth = outlineWidth;
            }
        }
    }
}
