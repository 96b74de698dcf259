/*
 * Turns table strings such as "ore:#A0A0A0:#484848" into lists of flat shapes and draws them into
 * user-interface boxes. A draw starts in UIItemIcon.Populate, which passes its string to
 * IconArt.Shapes; that looks in a static cache under a lock and on a miss has Build parse the
 * string with TryParse and assemble the art. Lists are shared by all callers that ask for the same
 * string, so changing one changes the icon wherever it shows. Art is built once in unit
 * coordinates, and size, position and tint are applied only at draw time.
 */
using System.Globalization;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Draws the game's item and reward icons from their table strings, "shape:#fill:#outline" (a "-question"
    /// suffix on the shape adds a question mark). Every look is a few flat shapes in a unit box centred on 0, so
    /// the same icon serves the user interface (<see cref="UIItemIcon"/>) and the world (a shape renderer).
    /// Unknown shapes and malformed strings draw the grey "unknown" look.
    /// </summary>
    public static class IconArt
    {
        public static readonly Color DefaultFill = new(160, 160, 160);
        public static readonly Color DefaultOutline = new(72, 72, 72);

        /// <summary>
        /// Keyed by the raw string, compared ordinally, so "#ff0000" and "#FF0000" make two entries
        /// with equal art. Entries stay for the life of the process, which suits a bounded set of
        /// table strings. Touch it only under its lock.
        /// </summary>
        private static readonly Dictionary<string, List<Shape>> s_cache = new(StringComparer.Ordinal);

        // The art is drawn in a unit box centred on 0 (edges at ±0.5; shapes keep within ±0.45 so outlines show).
        // Colours every icon shares whatever its table colours: wooden handles, green stems, a blade's dark hub,
        // the question mark's ink.
        private static readonly Color Handle = new(150, 100, 60), Stem = new(90, 140, 60), Hub = new(40, 40, 48);
        private static readonly Color QuestionInk = new(250, 248, 240);
        /// <summary>The main outline's width, and the finer one of small parts.</summary>
        private const float Outline = 0.06f, FineOutline = 0.04f;

        /// <summary>The shapes of an icon string, in a unit box (cached; do not change the list).</summary>
        public static List<Shape> Shapes(string? icon)
        {
            // A dictionary key cannot be null, so null shares the entry of the empty string, which
            // fails to parse and gets the unknown look.
            icon ??= "";
            // The lock spans lookup, build and store, so threads asking for the same new string
            // get one list and the dictionary is not read while it is being written. Build must
            // not call back into the cache for another icon's list without keeping that in mind.
            lock (s_cache)
            {
                if (s_cache.TryGetValue(icon, out var cached)) return cached;
                var made = Build(icon);
                s_cache[icon] = made;
                return made;
            }
        }

        /// <summary>Splits an icon string; false (with the grey look) when it is malformed.</summary>
        public static bool TryParse(string? icon, out string shape, out Color fill, out Color outline, out bool question)
        {
            // The outputs get the complete unknown look first, so each early return of false still
            // leaves values that Build can draw.
            shape = "unknown"; fill = DefaultFill; outline = DefaultOutline; question = false;
            if (string.IsNullOrWhiteSpace(icon)) return false;
            var parts = icon.Split(':');
            // Exactly three parts are needed: "ore:#A0A0A0" has two and fails. The colours go into
            // temporaries, so a good fill beside a bad outline does not leave a half-coloured
            // result.
            if (parts.Length != 3 || !TryColour(parts[1], out var f) || !TryColour(parts[2], out var o)) return false;
            shape = parts[0];
            // "ore-question" becomes "ore" with the flag set. The match is case-sensitive and only
            // at the end. The remaining name is not checked here, so true does not mean that Build
            // has a case for it.
            if (shape.EndsWith("-question", StringComparison.Ordinal)) { question = true; shape = shape[..^"-question".Length]; }
            fill = f; outline = o;
            return true;
        }

        private static bool TryColour(string s, out Color c)
        {
            c = default;
            // A length of 7 with a leading '#' rules out the short form "#FFF" and eight-digit
            // forms that carry alpha.
            if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Takes one byte a channel, red highest: "#FF8040" gives 255, 128, 64. The
            // three-argument constructor makes the colour opaque.
            c = new Color((int)(v >> 16) & 255, (int)(v >> 8) & 255, (int)v & 255);
            return true;
        }

        /// <summary>
        /// Moves each channel the fraction k of its way to 255 and keeps alpha: 160 at 0.35 gives
        /// 160 + 95 * 0.35 = 193 after truncation. Keep k within 0 to 1 so the channels stay in
        /// range.
        /// </summary>
        private static Color Lighter(Color c, float k = 0.35f) =>
            new((int)(c.R + (255 - c.R) * k), (int)(c.G + (255 - c.G) * k), (int)(c.B + (255 - c.B) * k), c.A);

        /// <summary>
        /// Reads the numbers as x, y pairs in drawing order. The integer division drops an odd
        /// number at the end without an error, so count the values when editing a shape.
        /// </summary>
        private static Vector2[] P(params float[] xy)
        {
            var pts = new Vector2[xy.Length / 2];
            for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
            return pts;
        }

        /// <summary>
        /// Walks round the centre in steps of 180 / points degrees, alternating tips at the outer
        /// radius and notches at the inner one. The turn is the angle of the first tip: 90 points
        /// it along +y, while 45 with four points puts the tips on the diagonals.
        /// </summary>
        private static Vector2[] Star(int points, float outer, float inner, float cx = 0, float cy = 0, float turn = 90)
        {
            var pts = new Vector2[points * 2];
            for (int i = 0; i < pts.Length; i++)
            {
                float r = i % 2 == 0 ? outer : inner;
                float a = MathHelper.ToRadians(turn + i * 180f / points);
                pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            }
            return pts;
        }

        /// <summary>
        /// Composes the art back to front: highlights and details are added after the body they lie
        /// on, so the order of the Add calls matters. New shapes should keep to the unit box, with
        /// +y as up.
        /// </summary>
        private static List<Shape> Build(string icon)
        {
            // The returned bool can be ignored, because a failed parse leaves the name "unknown",
            // which lands in the default case with the grey colours.
            TryParse(icon, out var shape, out var f, out var o, out var question);
            const float w = Outline;
            var lit = Lighter(f);
            var s = new List<Shape>();
            switch (shape)
            {
                case "ore":
                    s.Add(Shape.Polygon(P(-0.4f, -0.3f, -0.3f, 0.15f, 0f, 0.38f, 0.34f, 0.2f, 0.42f, -0.25f, 0.05f, -0.4f), f, o, w));
                    s.Add(Shape.Polygon(P(-0.2f, 0.1f, 0f, 0.28f, 0.15f, 0.12f, -0.02f, 0.02f), lit));
                    break;
                case "mushroom":
                    s.Add(Shape.RoundBox(0.22f, 0.42f, 0.08f, new Color(240, 228, 200), o, w, 0, -0.2f));
                    s.Add(Shape.Polygon(P(-0.45f, -0.02f, -0.3f, 0.28f, 0f, 0.4f, 0.3f, 0.28f, 0.45f, -0.02f), f, o, w));
                    s.Add(Shape.Circle(0.06f, lit, default, 0, -0.15f, 0.18f));
                    s.Add(Shape.Circle(0.05f, lit, default, 0, 0.14f, 0.22f));
                    break;
                case "flower":
                    s.Add(Shape.Line(new Vector2(0, -0.45f), new Vector2(0, 0f), Stem, 0.07f));
                    // Five petals stand 72 degrees apart on a ring of radius 0.18 round (0, 0.12);
                    // the first is at the top, at (0, 0.3). The yellow centre uses the same
                    // midpoint, so move both together.
                    for (int i = 0; i < 5; i++)
                    {
                        float a = MathHelper.ToRadians(90 + i * 72);
                        s.Add(Shape.Circle(0.14f, f, o, FineOutline, 0.18f * MathF.Cos(a), 0.12f + 0.18f * MathF.Sin(a)));
                    }
                    s.Add(Shape.Circle(0.1f, new Color(250, 220, 90), o, FineOutline, 0, 0.12f));
                    break;
                case "leaf":
                case "sprig":
                    s.Add(Shape.Polygon(P(-0.35f, -0.35f, -0.3f, 0.1f, 0f, 0.38f, 0.35f, 0.35f, 0.3f, 0f, 0f, -0.3f), f, o, w));
                    s.Add(Shape.Line(new Vector2(-0.35f, -0.35f), new Vector2(0.25f, 0.25f), o, FineOutline));
                    // The sprig is the leaf with a small side leaf added, so a change to the
                    // shared shapes above alters both icons.
                    if (shape == "sprig") s.Add(Shape.Polygon(P(-0.1f, -0.15f, -0.42f, 0f, -0.3f, -0.25f), lit, o, 0.03f));
                    break;
                case "reed":
                    // The stalks fan out, from x = ±0.14 at the foot to ±0.18 at the top. Each
                    // head is centred at y 0.3 and 0.24 high, so it starts at 0.18 and covers the
                    // stalk's end at 0.2.
                    for (int i = -1; i <= 1; i++)
                    {
                        s.Add(Shape.Line(new Vector2(i * 0.14f, -0.45f), new Vector2(i * 0.18f, 0.2f), new Color(110, 130, 70), 0.06f));
                        s.Add(Shape.RoundBox(0.1f, 0.24f, 0.05f, f, o, 0.03f, i * 0.18f, 0.3f));
                    }
                    break;
                case "droplet":
                    s.Add(Shape.Circle(0.28f, f, o, w, 0, -0.12f));
                    // The tip has no outline, so it paints over the circle's outline where the two
                    // join. At y = -0.02 the circle is about 0.26 wide to each side, so the base
                    // corners at ±0.25 fall just inside it and leave no gap.
                    s.Add(Shape.Polygon(P(-0.25f, -0.02f, 0f, 0.45f, 0.25f, -0.02f), f));
                    s.Add(Shape.Circle(0.07f, lit, default, 0, -0.1f, -0.05f));
                    break;
                case "crystal":
                    s.Add(Shape.Polygon(P(0f, 0.45f, 0.25f, 0.1f, 0.15f, -0.42f, -0.15f, -0.42f, -0.25f, 0.1f), f, o, w));
                    s.Add(Shape.Polygon(P(0f, 0.45f, 0.08f, 0.05f, -0.05f, -0.35f, -0.1f, 0.1f), lit));
                    break;
                case "runestone":
                    s.Add(Shape.RoundBox(0.6f, 0.78f, 0.2f, f, o, w));
                    s.Add(Shape.Polyline(P(-0.12f, 0.2f, 0.1f, 0f, -0.1f, -0.2f), lit, 0.06f));
                    break;
                case "jar":
                    s.Add(Shape.RoundBox(0.62f, 0.58f, 0.18f, f, o, w, 0, -0.12f));
                    s.Add(Shape.RoundBox(0.36f, 0.14f, 0.05f, new Color(150, 110, 70), o, w, 0, 0.26f));
                    s.Add(Shape.Box(0.4f, 0.12f, lit, default, 0, 0, -0.1f));
                    break;
                case "flask":
                    s.Add(Shape.Circle(0.3f, f, o, w, 0, -0.15f));
                    s.Add(Shape.Box(0.16f, 0.3f, Lighter(f, 0.6f), o, w, 0, 0.25f));
                    s.Add(Shape.Circle(0.08f, lit, default, 0, -0.08f, -0.05f));
                    break;
                case "shuriken":
                    s.Add(Shape.Polygon(Star(4, 0.46f, 0.14f, 0, 0, 45), f, o, w));
                    s.Add(Shape.Circle(0.08f, Hub, default, 0));
                    break;
                case "shuriken-stack":
                    // The back star is lighter and shifted down and left; only the front one gets
                    // a hub, which must keep the front star's centre of (0.12, 0.12).
                    s.Add(Shape.Polygon(Star(4, 0.34f, 0.1f, -0.12f, -0.1f, 45), Lighter(f, 0.15f), o, 0.05f));
                    s.Add(Shape.Polygon(Star(4, 0.34f, 0.1f, 0.12f, 0.12f, 45), f, o, 0.05f));
                    s.Add(Shape.Circle(0.06f, Hub, default, 0, 0.12f, 0.12f));
                    break;
                case "sigil":
                    s.Add(Shape.Circle(0.42f, f, o, w));
                    s.Add(Shape.Polygon(Star(5, 0.3f, 0.12f), lit, o, 0.03f));
                    break;
                case "shield":
                    s.Add(Shape.Polygon(P(-0.38f, 0.35f, 0.38f, 0.35f, 0.34f, -0.05f, 0f, -0.45f, -0.34f, -0.05f), f, o, w));
                    s.Add(Shape.Polygon(P(-0.2f, 0.22f, 0.2f, 0.22f, 0.18f, 0f, 0f, -0.22f, -0.18f, 0f), lit));
                    break;
                case "doll":
                    s.Add(Shape.RoundBox(0.5f, 0.5f, 0.2f, f, o, w, 0, -0.2f));
                    s.Add(Shape.Circle(0.22f, new Color(245, 225, 200), o, w, 0, 0.22f));
                    s.Add(Shape.Circle(0.04f, o, default, 0, -0.08f, 0.24f));
                    s.Add(Shape.Circle(0.04f, o, default, 0, 0.08f, 0.24f));
                    break;
                case "coin":
                    s.Add(Shape.Circle(0.42f, f, o, w));
                    s.Add(Shape.Circle(0.28f, lit, default, 0));
                    // The bar takes the fill colour again, so it reads as a mark cut into the
                    // lighter disc.
                    s.Add(Shape.Box(0.08f, 0.3f, f, default, 0));
                    break;
                case "coin-stack":
                    // Stacks from the bottom up at y = -0.3, -0.1 and 0.1. Each ellipse is 0.26
                    // high, so neighbours overlap by 0.06, and only the top coin is lit.
                    for (int i = 0; i < 3; i++) s.Add(Shape.Ellipse(0.72f, 0.26f, i == 2 ? lit : f, o, 0.05f, 0, -0.3f + i * 0.2f));
                    s.Add(Shape.Polygon(P(0.2f, 0.3f, 0.32f, 0.45f, 0.44f, 0.3f), new Color(250, 250, 240), o, 0.03f));
                    break;
                case "gem":
                    s.Add(Shape.Polygon(P(-0.42f, 0.12f, -0.22f, 0.38f, 0.22f, 0.38f, 0.42f, 0.12f, 0f, -0.42f), f, o, w));
                    s.Add(Shape.Polygon(P(-0.22f, 0.12f, -0.1f, 0.32f, 0.1f, 0.32f, 0.22f, 0.12f, 0f, -0.2f), lit));
                    break;
                case "bag":
                    s.Add(Shape.Circle(0.36f, f, o, w, 0, -0.1f));
                    s.Add(Shape.Polygon(P(-0.16f, 0.2f, -0.26f, 0.42f, 0.26f, 0.42f, 0.16f, 0.2f), f, o, w));
                    // The tie spans y 0.185 to 0.255 and hides the seam between the neck, which
                    // starts at 0.2, and the round body, which ends at 0.26.
                    s.Add(Shape.Box(0.36f, 0.07f, o, default, 0, 0, 0.22f));
                    s.Add(Shape.Circle(0.09f, lit, default, 0, -0.12f, 0f));
                    break;
                case "scroll":
                    s.Add(Shape.Box(0.6f, 0.62f, f, o, w));
                    s.Add(Shape.RoundBox(0.76f, 0.14f, 0.07f, lit, o, w, 0, 0.33f));
                    s.Add(Shape.RoundBox(0.76f, 0.14f, 0.07f, lit, o, w, 0, -0.33f));
                    s.Add(Shape.Line(new Vector2(-0.18f, 0.1f), new Vector2(0.18f, 0.1f), o, FineOutline));
                    s.Add(Shape.Line(new Vector2(-0.18f, -0.08f), new Vector2(0.12f, -0.08f), o, FineOutline));
                    break;
                case "anvil":
                    s.Add(Shape.Polygon(P(-0.45f, 0.22f, 0.42f, 0.22f, 0.3f, 0.05f, 0.12f, 0f, 0.16f, -0.22f, -0.16f, -0.22f, -0.12f, 0f, -0.3f, 0.08f), f, o, w));
                    s.Add(Shape.Box(0.54f, 0.14f, f, o, w, 0, -0.3f));
                    break;
                case "sickle":
                    s.Add(Shape.Line(new Vector2(-0.3f, -0.42f), new Vector2(-0.05f, -0.05f), Handle, 0.1f));
                    // The blade's first point is the handle's end, (-0.05, -0.05); move both or
                    // they come apart.
                    s.Add(Shape.Polygon(P(-0.05f, -0.05f, -0.2f, 0.25f, 0.05f, 0.42f, 0.35f, 0.3f, 0.1f, 0.26f, -0.02f, 0.1f), f, o, 0.05f));
                    break;
                case "pickaxe":
                    s.Add(Shape.Line(new Vector2(-0.35f, -0.42f), new Vector2(0.2f, 0.25f), Handle, 0.1f));
                    s.Add(Shape.Polygon(P(-0.2f, 0.3f, 0.2f, 0.42f, 0.45f, 0.1f, 0.2f, 0.28f), f, o, 0.05f));
                    break;
                case "sprout":
                    s.Add(Shape.Ellipse(0.7f, 0.22f, new Color(140, 100, 70), o, w, 0, -0.34f));
                    s.Add(Shape.Line(new Vector2(0, -0.3f), new Vector2(0, 0.12f), Stem, 0.07f));
                    s.Add(Shape.Polygon(P(0f, 0.1f, -0.36f, 0.3f, -0.1f, 0.02f), f, o, FineOutline));
                    s.Add(Shape.Polygon(P(0f, 0.12f, 0.36f, 0.38f, 0.12f, 0.02f), f, o, FineOutline));
                    break;
                case "hand":
                    s.Add(Shape.RoundBox(0.48f, 0.42f, 0.16f, f, o, w, 0, -0.16f));
                    // Fingers sit at x = -0.18, -0.06, 0.06 and 0.18, leaving gaps of 0.02. They
                    // start at y 0.02, below the palm's top at 0.05, so they join it.
                    for (int i = 0; i < 4; i++) s.Add(Shape.RoundBox(0.1f, 0.32f, 0.05f, f, o, FineOutline, -0.18f + i * 0.12f, 0.18f));
                    s.Add(Shape.Circle(0.1f, lit, default, 0, 0, -0.1f));
                    break;
                // Reached by malformed strings and by well-formed ones with an unlisted name; the
                // latter keep their own colours. Forcing the flag adds the mark below once, even
                // if the string also had the suffix.
                default:
                    s.Add(Shape.RoundBox(0.8f, 0.8f, 0.18f, f, o, w));
                    question = true;
                    break;
            }
            // Comes after the switch so that the mark lies over the finished shape.
            if (question)
            {
                // a question mark: hook and dot
                var ink = QuestionInk;
                s.Add(Shape.Polyline(P(-0.12f, 0.14f, -0.08f, 0.26f, 0.06f, 0.28f, 0.12f, 0.16f, 0.02f, 0.04f, 0f, -0.08f), ink, 0.08f));
                s.Add(Shape.Circle(0.05f, ink, default, 0, 0, -0.22f));
            }
            return s;
        }
    }

    /// <summary>A user-interface graphic that draws an <see cref="IconArt"/> icon into its box (keeping it square).</summary>
    public sealed class UIItemIcon : VectorArtGraphic
    {
        /// <summary>The icon string, as in the item and reward tables.</summary>
        public string icon = "";

        /// <summary>
        /// Only stores the string; parsing waits until the next draw, so a bad string raises no
        /// error here.
        /// </summary>
        public void SetIcon(string? value) => icon = value ?? "";

        /// <summary>
        /// Leaves early for an empty box, a clipped icon out of view or a fully transparent tint,
        /// before the cache is asked and anything is built.
        /// </summary>
        protected override void Populate(in UIDrawContext ctx)
        {
            var r = rectTransform.rect;
            if (r.width <= 0 || r.height <= 0) return;
            if (ctx.Clipped && !InView(ctx)) return;
            var tint = Final(color, ctx);
            if (tint.A == 0) return;
            // The shorter side sets the scale: a 120 by 80 box gives an 80 by 80 icon in the
            // middle with 20 free on the left and right, and a point at 0.45 lands 36 from the
            // centre.
            float size = Math.Min(r.width, r.height);
            DrawShapes(ctx, IconArt.Shapes(icon), r.center, size, tint);
        }
    }
}
