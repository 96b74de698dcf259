using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>A short label drawn in the stage (a bag's "+25"), centred on its object, following its alpha.</summary>
    public sealed class Text3D : Renderer
    {
        public string text = "";
        public float fontSize = 0.5f;
        public Color outline = new(60, 40, 20);

        /// <summary>Rough width of one character relative to the size, for centring.</summary>
        private const float CharWidth = 0.56f;

        public override Bounds2 bounds
        {
            get
            {
                var p = transform.position;
                return Bounds2.FromCenter(new Vector2(p.X, p.Y), new Vector2(Math.Max(1, text.Length) * fontSize * CharWidth, fontSize * 1.4f));
            }
        }

        public override void Draw(DrawList list)
        {
            if (string.IsNullOrEmpty(text) || color.A == 0) return;
            var p = transform.position;
            float w = text.Length * fontSize * CharWidth;
            ref var c = ref list.Add(DrawShape.Text, DrawSpace.World, sortingLayerValue, sortingOrder);
            c.SetIdentity(p.X - w / 2, p.Y + fontSize * 0.6f);
            c.Text = text;
            c.FontSize = fontSize;
            c.Style = TextStyle.Bold;
            c.Fill = color;
            c.TextLength = -1;
        }
    }
}
