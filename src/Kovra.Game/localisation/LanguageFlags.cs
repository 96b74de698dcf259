using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Localization
{
    /// <summary>
    /// The flag that stands for each language beside the language choice, painted once per run into a small
    /// texture: the Union flag for English, the red flag with the gold star for Vietnamese.
    /// </summary>
    public static class LanguageFlags
    {
        public const int Width = 96, Height = 64;
        private const int Samples = 4;        // per side of a pixel, so the star and the diagonals have soft edges

        private static readonly Dictionary<LanguageCode, UISprite> s_made = new();

        static LanguageFlags() { GameHost.OnHostCreated(_ => s_made.Clear()); }

        /// <summary>The flag of a language (the English one for a code with no flag of its own).</summary>
        public static UISprite Of(LanguageCode code)
        {
            if (code != LanguageCode.VN) code = LanguageCode.EN;
            if (s_made.TryGetValue(code, out var sprite)) return sprite;
            var pixels = Paint(code == LanguageCode.VN ? Vietnamese : English);
            var texture = TextureRegistry.Current.Create(Width, Height, pixels, "Flag_" + code);
            sprite = new UISprite(texture.id, new Rectangle(0, 0, Width, Height));
            s_made[code] = sprite;
            return sprite;
        }

        /// <summary>One entry per language, for the localised picture of a flag.</summary>
        public static List<I18NSprites> Entries()
        {
            var list = new List<I18NSprites>();
            foreach (var code in Enum.GetValues<LanguageCode>()) list.Add(new I18NSprites { language = code, image = Of(code) });
            return list;
        }

        private static byte[] Paint(Func<float, float, Color> colourAt)
        {
            var rgba = new byte[Width * Height * 4];
            for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int r = 0, g = 0, b = 0;
                for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                {
                    var c = colourAt(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                    r += c.R; g += c.G; b += c.B;
                }
                int i = (y * Width + x) * 4, n = Samples * Samples;
                rgba[i] = (byte)(r / n);
                rgba[i + 1] = (byte)(g / n);
                rgba[i + 2] = (byte)(b / n);
                rgba[i + 3] = 255;
            }
            return rgba;
        }

        private static readonly Color Navy = new(1, 33, 105), Red = new(200, 16, 46), White = Color.White;

        private static Color English(float x, float y)
        {
            float cx = x - Width / 2f, cy = y - Height / 2f;
            if (MathF.Abs(cy) < Height / 10f || MathF.Abs(cx) < Height / 10f) return Red;
            if (MathF.Abs(cy) < Height / 6f || MathF.Abs(cx) < Height / 6f) return White;
            // the two diagonals, distance from the lines through opposite corners
            float len = MathF.Sqrt(Width * Width + Height * Height);
            float d1 = MathF.Abs(Height * cx - Width * cy) / len, d2 = MathF.Abs(Height * cx + Width * cy) / len;
            float d = MathF.Min(d1, d2);
            if (d < Height / 30f) return Red;
            if (d < Height / 10f) return White;
            return Navy;
        }

        private static readonly Color FlagRed = new(218, 37, 29), Gold = new(255, 221, 0);
        private static readonly Vector2[] s_star = Star(new Vector2(Width / 2f, Height / 2f), Height * 0.3f);

        private static Color Vietnamese(float x, float y) => Inside(s_star, new Vector2(x, y)) ? Gold : FlagRed;

        /// <summary>A five-pointed star, one point up (y grows downwards in the pixels).</summary>
        private static Vector2[] Star(Vector2 centre, float outer)
        {
            float inner = outer * 0.382f;
            var points = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float a = -MathF.PI / 2 + i * MathF.PI / 5;
                float radius = i % 2 == 0 ? outer : inner;
                points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
            return points;
        }

        private static bool Inside(Vector2[] polygon, Vector2 p)
        {
            bool inside = false;
            for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            {
                var a = polygon[i];
                var b = polygon[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }
    }
}
