/*
 * Draws the icons of the heads-up display as stacks of flat polygons and picks the tints for
 * potions and items. Picture makes an element holding an empty ShapeGraphic; an icon method then
 * adds its layers to that graphic and returns the same object, so the two calls can be chained.
 * Points lie in a unit box with y growing upward, and Pts and Circle build the point arrays.
 * Layers go in from back to front, so changing the order of the Add calls changes which parts stay
 * visible. Nothing here keeps state beyond the fixed colours.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The pictures and colours of the heads-up display: flat shapes with a dark outline on deep slate plates, so
    /// every part reads over every zone's sky, from rose dusk to the citadel's night.
    /// </summary>
    public static class HudLook
    {
        /// <summary>
        /// The last number is alpha: 200 of 255 leaves the plate about 78 percent opaque, so the
        /// scene still shows faintly through it.
        /// </summary>
        public static readonly Color Plate = new(30, 36, 52, 200);
        public static readonly Color PlateEdge = new(14, 18, 28, 200);
        public static readonly Color Ink = new(40, 28, 30);
        public static readonly Color HeartRed = new(226, 58, 70);
        public static readonly Color HeartEmpty = new(70, 60, 76);
        public static readonly Color FlameColour = new(255, 150, 40);
        public static readonly Color Gold = new(250, 200, 60);
        public static readonly Color GoldEdge = new(150, 100, 20);
        public static readonly Color GemColour = new(90, 220, 230);
        public static readonly Color Navy = new(30, 36, 70);
        public static readonly Color Mask = new(236, 228, 214);
        public static readonly Color Scarf = new(206, 52, 58);
        public static readonly Color Steel = new(214, 222, 232);
        public static readonly Color Shield = new(120, 170, 240);
        public static readonly Color Slash = new(255, 236, 190);

        /// <summary>Potions deepen from rose to violet as they heal more.</summary>
        public static Color PotionColour(InventoryItem potion) => potion switch
        {
            InventoryItem.LargeHeal => new Color(236, 84, 110),
            InventoryItem.GreatHeal => new Color(214, 60, 150),
            InventoryItem.VastHeal => new Color(170, 70, 200),
            InventoryItem.FullHeal => new Color(120, 80, 220),
            _ => new Color(250, 120, 120),
        };

        /// <summary>The colour of an item's picture in the quick panels: a blade's body, a coating's element.</summary>
        public static Color ItemColour(InventoryItem item)
        {
            // Relies on the coatings standing together in InventoryItem in the same order as
            // DamageType, whose matching values start at 1. PoisonGrease gives 0 + 1 = 1, the next
            // coating gives 2, and so on; inserting an item inside the range shifts every later
            // colour.
            if (item >= InventoryItem.PoisonGrease && item <= InventoryItem.DarkGrease)
                return Kovra.Player.BladeTable.Coating((DamageType)(item - InventoryItem.PoisonGrease + 1));
            // The default blade is tested by itself next to the Bronze to Orihalcon range. The
            // colour comes from the Body of the blade's look, with Steel handed over as the
            // fallback.
            if (item == InventoryItem.DefautShuriken || (item >= InventoryItem.BronzeShuriken && item <= InventoryItem.OrihalconShuriken))
                return Kovra.Player.BladeTable.ParseOr(Kovra.Player.BladeTable.Look(KovraUtils.MatchWeaponType(item)).Body, Steel);
            // Potions end here too, since their tints come from PotionColour and not from this
            // method.
            return UITheme.Muted;
        }

        /// <summary>
        /// A null anchor means the centre of the parent. The graphic comes back with its outline
        /// colour set but no layers, so it has no shape until one of the icon methods, or the
        /// caller, adds some.
        /// </summary>
        public static ShapeGraphic Picture(Component parent, string name, Vector2 size, Vector2 position, Vector2? anchor = null)
        {
            var rt = UIFactory.Element(name, parent, size);
            rt.At(anchor ?? new Vector2(0.5f), position, size);
            var g = rt.gameObject.AddComponent<ShapeGraphic>();
            g.outlineColor = Ink;
            return g;
        }

        /// <summary>
        /// Reads the numbers as x, y pairs, so eight numbers make four points. The halving is a
        /// whole-number division: an odd number at the end is dropped silently.
        /// </summary>
        private static Vector2[] Pts(params float[] xy)
        {
            var p = new Vector2[xy.Length / 2];
            for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
            return p;
        }

        /// <summary>
        /// Walks the circle counter-clockwise from its rightmost point. With n = 18 the points
        /// stand 20 degrees apart; the start point is not repeated at the end, so the polygon must
        /// be closed by whoever draws it.
        /// </summary>
        private static Vector2[] Circle(float cx, float cy, float r, int n = 18)
        {
            var p = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                float a = MathHelper.TwoPi * i / n;
                p[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            }
            return p;
        }

        /// <summary>
        /// The outer body is plain white, not FlameColour, which this method does not apply; the
        /// small pale core has its own fixed colour. The body's left side is notched at (0.3, 0.5),
        /// so the outline is not convex.
        /// </summary>
        public static ShapeGraphic Flame(ShapeGraphic g)
        {
            g.Add(Color.White, Pts(0.5f, 1f, 0.62f, 0.8f, 0.8f, 0.6f, 0.88f, 0.36f, 0.8f, 0.14f, 0.62f, 0.02f, 0.38f, 0.02f, 0.2f, 0.14f,
                0.12f, 0.36f, 0.18f, 0.56f, 0.3f, 0.5f, 0.36f, 0.72f));
            g.Add(new Color(255, 236, 150), Pts(0.5f, 0.62f, 0.62f, 0.4f, 0.6f, 0.18f, 0.5f, 0.1f, 0.4f, 0.18f, 0.38f, 0.4f));
            return g;
        }

        /// <summary>A heart from the classic curve, filling the unit box.</summary>
        public static Vector2[] HeartPoints()
        {
            // With 28 points, a multiple of four, the samples land exactly on the notch (i = 0),
            // the widest points (i = 7 and 21) and the bottom tip (i = 14).
            const int n = 28;
            var p = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                float t = MathHelper.TwoPi * i / n;
                float x = 16 * MathF.Pow(MathF.Sin(t), 3);
                float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                // The raw curve spans 32 units in x, from -16 to 16, so dividing by 34 gives 0.03
                // to 0.97. In y the tip is -17, which becomes 0.56 - 0.5 = 0.06, and the notch is
                // 5, which becomes about 0.71. Both axes share one divisor to keep the
                // proportions.
                p[i] = new Vector2(0.5f + x / 34f, 0.56f + y / 34f);
            }
            return p;
        }

        /// <summary>
        /// A four-pointed star: the tips lie 0.5 from the centre and the inner corners about 0.14.
        /// The outline is concave, so it needs a fill that copes with more than convex shapes.
        /// </summary>
        public static ShapeGraphic Blade(ShapeGraphic g)
        {
            g.Add(Steel, Pts(0.5f, 1f, 0.6f, 0.6f, 1f, 0.5f, 0.6f, 0.4f, 0.5f, 0f, 0.4f, 0.4f, 0f, 0.5f, 0.4f, 0.6f));
            g.Add(Ink, Circle(0.5f, 0.5f, 0.08f, 10));
            return g;
        }

        public static ShapeGraphic Invisibility(ShapeGraphic g)
        {
            // Three layers share the centre (0.5, 0.5) and shrink as they go, from the eye's white
            // to iris to pupil; added in another order, the larger ones would cover the smaller.
            g.Add(Mask, Pts(0.04f, 0.5f, 0.2f, 0.72f, 0.5f, 0.82f, 0.8f, 0.72f, 0.96f, 0.5f, 0.8f, 0.28f, 0.5f, 0.18f, 0.2f, 0.28f));
            g.Add(new Color(110, 200, 255), Circle(0.5f, 0.5f, 0.17f, 14));
            g.Add(Navy, Circle(0.5f, 0.5f, 0.07f, 10));
            return g;
        }

        public static ShapeGraphic DashSlash(ShapeGraphic g)
        {
            g.Add(Slash, Pts(0.08f, 0.2f, 0.4f, 0.42f, 0.7f, 0.7f, 0.92f, 0.96f, 0.74f, 0.56f, 0.44f, 0.26f));
            g.Add(Scarf, Pts(0.06f, 0.56f, 0.3f, 0.6f, 0.28f, 0.66f, 0.04f, 0.64f));
            g.Add(Scarf, Pts(0.12f, 0.8f, 0.42f, 0.82f, 0.4f, 0.88f, 0.1f, 0.88f));
            return g;
        }

        public static ShapeGraphic JumpArrow(ShapeGraphic g)
        {
            g.Add(Mask, Pts(0.5f, 0.94f, 0.9f, 0.52f, 0.66f, 0.52f, 0.66f, 0.08f, 0.34f, 0.08f, 0.34f, 0.52f, 0.1f, 0.52f));
            return g;
        }

        public static ShapeGraphic Arrow(ShapeGraphic g, bool right)
        {
            // The left arrow mirrors each x around 0.5, so 0.2 becomes 0.8 and 0.9 becomes 0.1.
            // The point order stays the same, which means the two arrows wind in opposite
            // directions.
            g.Add(Mask, right ? Pts(0.2f, 0.1f, 0.9f, 0.5f, 0.2f, 0.9f) : Pts(0.8f, 0.1f, 0.1f, 0.5f, 0.8f, 0.9f));
            return g;
        }

        public static ShapeGraphic ShieldIcon(ShapeGraphic g)
        {
            g.Add(Shield, Pts(0.5f, 0.98f, 0.9f, 0.84f, 0.86f, 0.4f, 0.5f, 0.02f, 0.14f, 0.4f, 0.1f, 0.84f));
            g.Add(new Color(200, 226, 255), Pts(0.5f, 0.86f, 0.76f, 0.76f, 0.72f, 0.44f, 0.5f, 0.2f));
            return g;
        }

        public static ShapeGraphic Potion(ShapeGraphic g)
        {
            g.Add(new Color(170, 130, 90), Pts(0.4f, 1f, 0.6f, 1f, 0.6f, 0.86f, 0.4f, 0.86f));
            // The neck reaches down to 0.66 while the round body tops out at 0.36 + 0.34 = 0.70,
            // so the two overlap and leave no gap.
            g.Add(new Color(220, 236, 240), Pts(0.42f, 0.86f, 0.58f, 0.86f, 0.58f, 0.66f, 0.42f, 0.66f));
            // The body is white here; PotionColour is not applied by this method.
            g.Add(Color.White, Circle(0.5f, 0.36f, 0.34f, 20));
            g.Add(new Color(255, 255, 255, 150), Circle(0.4f, 0.46f, 0.08f, 8));
            return g;
        }

        public static ShapeGraphic Gem(ShapeGraphic g)
        {
            g.Add(GemColour, Pts(0.5f, 0.02f, 0.96f, 0.6f, 0.76f, 0.92f, 0.24f, 0.92f, 0.04f, 0.6f));
            g.Add(new Color(200, 250, 255), Pts(0.3f, 0.86f, 0.5f, 0.86f, 0.38f, 0.62f, 0.2f, 0.62f));
            return g;
        }

        public static ShapeGraphic Coin(ShapeGraphic g)
        {
            // Radius 0.46 under radius 0.3 leaves a rim of Gold 0.16 wide around the paler middle.
            g.Add(Gold, Circle(0.5f, 0.5f, 0.46f, 20));
            g.Add(new Color(255, 230, 130), Circle(0.5f, 0.5f, 0.3f, 16));
            return g;
        }

        public static ShapeGraphic HeroHead(ShapeGraphic g)
        {
            g.Add(Navy, Circle(0.5f, 0.52f, 0.44f, 20));
            g.Add(Mask, Pts(0.2f, 0.62f, 0.86f, 0.62f, 0.86f, 0.42f, 0.2f, 0.42f));
            // The eye sits at x = 0.66, right of the centre, which makes the head look to the
            // right.
            g.Add(new Color(110, 200, 255), Circle(0.66f, 0.52f, 0.06f, 8));
            g.Add(Scarf, Pts(0.1f, 0.2f, 0.9f, 0.2f, 0.9f, 0.08f, 0.1f, 0.08f));
            return g;
        }

        public static ShapeGraphic Menu(ShapeGraphic g)
        {
            for (int i = 0; i < 3; i++)
            {
                // The bars start at 0.24, 0.50 and 0.76; each is 0.12 high, which leaves gaps of
                // 0.14.
                float y = 0.24f + i * 0.26f;
                g.Add(Mask, Pts(0.14f, y, 0.86f, y, 0.86f, y + 0.12f, 0.14f, y + 0.12f));
            }
            return g;
        }

        public static ShapeGraphic Bag(ShapeGraphic g)
        {
            g.Add(new Color(196, 140, 86), Pts(0.16f, 0.08f, 0.84f, 0.08f, 0.9f, 0.6f, 0.66f, 0.74f, 0.34f, 0.74f, 0.1f, 0.6f));
            // The lower edge repeats the body's top edge, from 0.34 to 0.66 at y = 0.74, so the
            // two parts meet exactly; move them together.
            g.Add(new Color(150, 100, 60), Pts(0.34f, 0.74f, 0.66f, 0.74f, 0.6f, 0.94f, 0.4f, 0.94f));
            return g;
        }
    }
}
