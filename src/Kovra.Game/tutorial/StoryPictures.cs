/*
 * Draws the intro story's pages in code, as lists of flat shapes chosen by picture name.
 * StoryBoard passes a page's picture name to Get and hands the resulting list to its ShapeArt. Get
 * picks a scene method, which lays down a backdrop and then has shared helpers append hills,
 * houses and figures to the same list. Shapes are added back to front, so the order of the lines
 * in a scene decides what covers what. No list is kept between calls.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;
using static Kovra.ShapeArt;

namespace Kovra
{
    /// <summary>
    /// The intro story's pictures in the game's flat vector look: skies in bands, silhouettes in two tones, the hero
    /// in navy with the red scarf and the pale mask. Coordinates run from -0.5 to 0.5 across, -0.28 to 0.28 up.
    /// </summary>
    public static class StoryPictures
    {
        private static readonly Color Edge = new(40, 28, 40);
        internal static readonly Color Navy = new(34, 42, 74), NavyLit = new(58, 70, 112);
        private static readonly Color Scarf = new(206, 52, 58), Mask = new(236, 230, 214), Eyes = new(255, 214, 70);

        /// <summary>
        /// Kept by hand beside the switch in Get, which does not read it: a new picture needs its
        /// name in both places.
        /// </summary>
        public static readonly IReadOnlyList<string> Names = new[] { "village", "bandits", "elder", "hero", "road" };

        /// <summary>
        /// Builds a new list on each call, so a caller may change its result without touching
        /// another page. Names match exactly, case included: "Village" falls through to Missing.
        /// </summary>
        public static List<Shape> Get(string name) => name switch
        {
            "village" => Village(),
            "bandits" => Bandits(),
            "elder" => Elder(),
            "hero" => HeroPortrait(),
            "road" => Road(),
            _ => Missing(name),
        };

        /// <summary>
        /// An unknown name costs a warning, not the page: a plain sky comes back, so the story
        /// keeps its caption and timing.
        /// </summary>
        private static List<Shape> Missing(string name)
        {
            Log.Warning("The story names no picture " + name);
            return Sky(new Color(60, 56, 90), new Color(90, 80, 120), new Color(120, 100, 140));
        }

        /// <summary>
        /// Three overlapping boxes, placed by their centres. The top one spans 0.05 to 0.35, the
        /// middle -0.1 to 0.1 and the bottom -0.33 to -0.03, so the colour changes show at 0.1 and
        /// -0.03. Together they reach past the picture's edges on all sides, and the overlaps leave
        /// no gap between bands.
        /// </summary>
        private static List<Shape> Sky(Color top, Color middle, Color bottom)
        {
            var s = new List<Shape>
            {
                Shape.Box(1.2f, 0.3f, top, default, 0, 0, 0.2f),
                Shape.Box(1.2f, 0.2f, middle, default, 0, 0, 0.0f),
                Shape.Box(1.2f, 0.3f, bottom, default, 0, 0, -0.18f),
            };
            return s;
        }

        /// <summary>
        /// Two ridges around height y, the far one first. Its foot at y - 0.1 lies below the near
        /// ridge's lowest dip at y - 0.04, so no gap opens between them. The near foot at y - 0.2
        /// is left for the scene's ground to cover: with y = -0.06 it ends at -0.26, inside a
        /// ground box running from -0.29 to -0.15.
        /// </summary>
        private static void Hills(List<Shape> s, Color far, Color near, float y)
        {
            s.Add(Shape.Polygon(P(-0.6f, y - 0.1f, -0.6f, y + 0.02f, -0.35f, y + 0.09f, -0.1f, y + 0.03f, 0.15f, y + 0.1f, 0.4f, y + 0.04f, 0.6f, y + 0.08f, 0.6f, y - 0.1f), far));
            s.Add(Shape.Polygon(P(-0.6f, y - 0.2f, -0.6f, y - 0.04f, -0.3f, y + 0.02f, 0f, y - 0.03f, 0.3f, y + 0.03f, 0.6f, y - 0.02f, 0.6f, y - 0.2f), near));
        }

        /// <summary>
        /// Here x is the middle of the house and y the ground under it; the other measures are
        /// shares of w. For w = 0.12 and y = -0.15 the wall is 0.084 high, its top at -0.066, and
        /// the roof peaks at -0.012, overhanging the wall by 0.0144 on each side. Outline widths
        /// are fixed, so they do not shrink with a small house.
        /// </summary>
        private static void House(List<Shape> s, float x, float y, float w, Color wall, Color roof, bool lit)
        {
            s.Add(Shape.Box(w, w * 0.7f, wall, Edge, 0.004f, x, y + w * 0.35f));
            s.Add(Shape.Polygon(P(x - w * 0.62f, y + w * 0.7f, x, y + w * 1.15f, x + w * 0.62f, y + w * 0.7f), roof, Edge, 0.004f));
            s.Add(Shape.Box(w * 0.26f, w * 0.22f, lit ? new Color(255, 214, 120) : new Color(70, 60, 80), Edge, 0.003f, x - w * 0.2f, y + w * 0.4f));
            s.Add(Shape.Box(w * 0.2f, w * 0.36f, new Color(110, 70, 50), Edge, 0.003f, x + w * 0.22f, y + w * 0.18f));
        }

        /// <summary>The hero standing, feet at (x, y), <paramref name="h"/> tall, scarf trailing to the left.</summary>
        private static void Hero(List<Shape> s, float x, float y, float h, float wind = 1f)
        {
            // The figure is laid out on a grid of ten units to its height, outlines included, so
            // one drawing serves both the 0.09 figure in the village and the 0.46 portrait.
            float u = h / 10f;
            // The scarf's tail goes in first so that the body covers its root. Wind stretches only
            // the two far corners: at h = 0.2 and wind 0.6 a unit is 0.02, and the tip lies 5.2 *
            // 0.02 * 0.6 = 0.0624 left of x.
            s.Add(Shape.Polygon(P(x - u * 0.6f, y + u * 6.9f, x - u * 5.2f * wind, y + u * 7.6f, x - u * 4.6f * wind, y + u * 6.6f, x - u * 0.4f, y + u * 6.2f), Scarf, Edge, u * 0.15f));
            s.Add(Shape.RoundBox(u * 1.1f, u * 3.2f, u * 0.4f, Navy, Edge, u * 0.15f, x - u * 0.8f, y + u * 1.6f));
            s.Add(Shape.RoundBox(u * 1.1f, u * 3.2f, u * 0.4f, Navy, Edge, u * 0.15f, x + u * 0.8f, y + u * 1.6f));
            // The torso starts at 3.0 units and the legs end at 3.2, so the small overlap hides
            // the joint.
            s.Add(Shape.RoundBox(u * 3.4f, u * 3.8f, u * 0.8f, Navy, Edge, u * 0.15f, x, y + u * 4.9f));
            s.Add(Shape.Box(u * 3.4f, u * 0.6f, Scarf, Edge, u * 0.1f, x, y + u * 6.6f));
            s.Add(Shape.Circle(u * 1.9f, Navy, Edge, u * 0.15f, x, y + u * 8.2f));
            // The mask sits 0.2 units right of the head's middle and the eyes are spaced evenly
            // about that same point, which turns the face to the right. Shift all three together.
            s.Add(Shape.RoundBox(u * 3.0f, u * 1.1f, u * 0.5f, Mask, Edge, u * 0.1f, x + u * 0.2f, y + u * 8.3f));
            s.Add(Shape.Ellipse(u * 0.7f, u * 0.45f, Eyes, default, 0, x - u * 0.45f, y + u * 8.3f));
            s.Add(Shape.Ellipse(u * 0.7f, u * 0.45f, Eyes, default, 0, x + u * 0.85f, y + u * 8.3f));
        }

        /// <summary>
        /// Uses the same ten-unit grid as Hero, with y at the foot of the cloak. The blade reaches
        /// 4.2 units right of x, so at h = 0.18 allow 0.0756 on that side when spacing figures.
        /// </summary>
        private static void Bandit(List<Shape> s, float x, float y, float h)
        {
            float u = h / 10f;
            var cloth = new Color(70, 50, 60);
            s.Add(Shape.Polygon(P(x - u * 2.2f, y, x - u * 1.6f, y + u * 6.5f, x + u * 1.6f, y + u * 6.5f, x + u * 2.2f, y), cloth, Edge, u * 0.15f));
            s.Add(Shape.Circle(u * 1.8f, cloth, Edge, u * 0.15f, x, y + u * 8f));
            s.Add(Shape.Box(u * 2.6f, u * 0.8f, new Color(130, 40, 44), default, 0, x, y + u * 8.1f));
            s.Add(Shape.Circle(u * 0.3f, Color.White, default, 0, x - u * 0.6f, y + u * 8.1f));
            s.Add(Shape.Circle(u * 0.3f, Color.White, default, 0, x + u * 0.6f, y + u * 8.1f));
            s.Add(Shape.Line(new Vector2(x + u * 2f, y + u * 3f), new Vector2(x + u * 4.2f, y + u * 8.5f), new Color(190, 196, 206), u * 0.5f));
        }

        private static List<Shape> Village()
        {
            var s = Sky(new Color(236, 150, 140), new Color(246, 186, 160), new Color(250, 214, 170));
            s.Add(Shape.Circle(0.07f, new Color(255, 236, 190), default, 0, 0.26f, 0.1f));
            Hills(s, new Color(178, 156, 196), new Color(128, 104, 150), -0.06f);
            // The ground's top edge is at -0.22 + 0.07 = -0.15, the height the houses, posts and
            // hero stand on. It also lies above the caption band, whose top is about -0.182.
            s.Add(Shape.Box(1.2f, 0.14f, new Color(176, 98, 70), default, 0, 0, -0.22f));
            s.Add(Shape.Box(1.2f, 0.02f, new Color(122, 150, 78), default, 0, 0, -0.15f));
            House(s, -0.3f, -0.15f, 0.12f, new Color(214, 160, 118), new Color(150, 70, 72), true);
            House(s, -0.13f, -0.15f, 0.15f, new Color(200, 150, 110), new Color(120, 60, 70), true);
            House(s, 0.06f, -0.15f, 0.11f, new Color(214, 160, 118), new Color(150, 70, 72), false);
            House(s, 0.22f, -0.15f, 0.13f, new Color(206, 156, 112), new Color(130, 64, 70), true);
            // Posts stand at x = -0.4, -0.2, 0, 0.2 and 0.4. The last shares its x with the hero,
            // who is added later and so stands in front of it.
            for (int i = 0; i < 5; i++)
            {
                float x = -0.4f + i * 0.2f;
                s.Add(Shape.Line(new Vector2(x, -0.15f), new Vector2(x, -0.04f), new Color(90, 60, 50), 0.005f));
                s.Add(Shape.Circle(0.012f, new Color(255, 190, 90), Edge, 0.002f, x, -0.035f));
            }
            Hero(s, 0.4f, -0.15f, 0.09f);
            return s;
        }

        private static List<Shape> Bandits()
        {
            var s = Sky(new Color(40, 36, 70), new Color(70, 54, 90), new Color(110, 70, 90));
            // Stars run from x = -0.48 to 0.469 and cycle through heights 0.2, 0.225 and 0.25,
            // which keeps them inside the top sky band; the fifth, i = 4, is at (-0.188, 0.225).
            for (int i = 0; i < 14; i++) s.Add(Shape.Circle(0.003f, new Color(250, 240, 220), default, 0, -0.48f + i * 0.073f, 0.2f + (i % 3) * 0.025f));
            Hills(s, new Color(70, 60, 100), new Color(50, 44, 76), -0.05f);
            s.Add(Shape.Box(1.2f, 0.14f, new Color(90, 56, 50), default, 0, 0, -0.22f));
            House(s, 0.34f, -0.15f, 0.12f, new Color(120, 90, 80), new Color(80, 40, 50), false);
            // The see-through glow goes in before the bandits, so it tints the hills but not the
            // figures. It shares x = -0.06 with the torch flame added at the end; move them
            // together.
            s.Add(Shape.Circle(0.09f, new Color(255, 140, 60, 70), default, 0, -0.06f, -0.02f));
            Bandit(s, -0.2f, -0.15f, 0.16f);
            Bandit(s, -0.04f, -0.15f, 0.18f);
            Bandit(s, 0.12f, -0.15f, 0.15f);
            s.Add(Shape.Line(new Vector2(-0.09f, -0.1f), new Vector2(-0.06f, 0.02f), new Color(110, 70, 40), 0.008f));
            s.Add(Shape.Polygon(P(-0.075f, 0.02f, -0.06f, 0.07f, -0.045f, 0.02f), new Color(255, 170, 60), new Color(200, 80, 30), 0.003f));
            return s;
        }

        private static List<Shape> Elder()
        {
            var s = new List<Shape>
            {
                Shape.Box(1.2f, 0.6f, new Color(196, 140, 96), default, 0, 0, 0.02f),
                Shape.Box(1.2f, 0.16f, new Color(150, 100, 70), default, 0, 0, -0.22f),
            };
            // Posts stand every 0.2 from -0.5 to 0.5 and reach down to -0.2, over a floor whose
            // top is at -0.14. They must follow the floor in the list to look set on it.
            for (int i = 0; i < 6; i++) s.Add(Shape.Box(0.02f, 0.5f, new Color(150, 96, 64), default, 0, -0.5f + i * 0.2f, 0.05f));
            s.Add(Shape.RoundBox(0.3f, 0.14f, 0.02f, new Color(244, 228, 196), Edge, 0.004f, 0, 0.17f));
            s.Add(Shape.Circle(0.04f, new Color(206, 52, 58), default, 0, 0, 0.17f));
            // the elder with his staff
            var robe = new Color(110, 130, 90);
            s.Add(Shape.Polygon(P(-0.3f, -0.15f, -0.27f, 0.04f, -0.15f, 0.04f, -0.12f, -0.15f), robe, Edge, 0.004f));
            s.Add(Shape.Circle(0.045f, new Color(246, 214, 178), Edge, 0.004f, -0.21f, 0.08f));
            s.Add(Shape.Polygon(P(-0.3f, 0.1f, -0.21f, 0.16f, -0.12f, 0.1f), new Color(236, 232, 220), Edge, 0.004f));
            s.Add(Shape.Line(new Vector2(-0.1f, -0.15f), new Vector2(-0.08f, 0.13f), new Color(120, 84, 50), 0.01f));
            Hero(s, 0.14f, -0.15f, 0.2f, 0.6f);
            return s;
        }

        private static List<Shape> HeroPortrait()
        {
            var s = Sky(new Color(60, 60, 110), new Color(120, 90, 140), new Color(236, 150, 140));
            // The pale disc has to come before the hero to stay behind the figure.
            s.Add(Shape.Circle(0.2f, new Color(250, 214, 170), default, 0, 0, 0.02f));
            // feet well above the caption band, even at the end of the page's zoom
            Hero(s, 0, -0.22f, 0.46f, 0.8f);
            return s;
        }

        private static List<Shape> Road()
        {
            var s = Sky(new Color(250, 200, 150), new Color(252, 222, 170), new Color(250, 236, 196));
            // The sun's centre is below the far ridge, which is at about 0.012 there, so adding it
            // before the hills leaves only its upper part showing.
            s.Add(Shape.Circle(0.09f, new Color(255, 240, 180), default, 0, 0.05f, -0.02f));
            Hills(s, new Color(190, 170, 200), new Color(140, 120, 160), -0.06f);
            s.Add(Shape.Box(1.2f, 0.14f, new Color(176, 98, 70), default, 0, 0, -0.22f));
            // The path narrows from 0.4 wide at the foot to 0.04 at the ground's top edge. At the
            // hero's feet, y = -0.17, it runs from about -0.069 to 0.023, which is why he stands
            // at x = -0.04; changing either means working this out again.
            s.Add(Shape.Polygon(P(-0.6f, -0.29f, 0.02f, -0.15f, 0.06f, -0.15f, -0.2f, -0.29f), new Color(214, 170, 120)));
            House(s, -0.42f, -0.15f, 0.1f, new Color(214, 160, 118), new Color(150, 70, 72), true);
            Hero(s, -0.04f, -0.17f, 0.13f);   // on the path, clear of the caption band
            return s;
        }
    }
}
