using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// A flat vector picture on the interface: shapes laid out with x from -0.5 to 0.5 across the element's width
    /// (y the same scale, centred), tinted by the graphic's colour and alpha.
    /// </summary>
    public sealed class ShapeArt : VectorArtGraphic
    {
        [NonSerializedField] public List<Shape> shapes = new();

        public ShapeArt() { raycastTarget = false; }

        protected override void Populate(in UIDrawContext ctx)
        {
            var r = rectTransform.rect;
            if (r.width <= 0 || r.height <= 0 || shapes.Count == 0) return;
            var tint = Final(color, ctx);
            if (tint.A == 0) return;
            DrawShapes(ctx, shapes, r.center, r.width, tint);
        }

        public static Vector2[] P(params float[] xy)
        {
            var pts = new Vector2[xy.Length / 2];
            for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
            return pts;
        }

        /// <summary>The tutorial's pointing hand, the fingertip at the top-left of its box.</summary>
        public static List<Shape> PointingHand()
        {
            var skin = new Color(250, 226, 196);
            var edge = new Color(90, 56, 40);
            var cuff = new Color(206, 52, 58);
            const float w = 0.035f;
            return new List<Shape>
            {
                Shape.RoundBox(0.34f, 0.18f, 0.05f, cuff, edge, w, 0.12f, -0.38f),
                Shape.RoundBox(0.44f, 0.4f, 0.14f, skin, edge, w, 0.1f, -0.1f),
                Shape.RoundBox(0.13f, 0.5f, 0.065f, skin, edge, w, -0.06f, 0.22f),
                Shape.RoundBox(0.11f, 0.22f, 0.05f, skin, edge, w, 0.06f, 0.06f),
                Shape.RoundBox(0.11f, 0.2f, 0.05f, skin, edge, w, 0.17f, 0.04f),
                Shape.RoundBox(0.1f, 0.17f, 0.05f, skin, edge, w, 0.27f, 0.0f),
                Shape.Circle(0.03f, new Color(255, 246, 232), default, 0, -0.08f, 0.38f),
            };
        }
    }
}
