using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// A barred gate across a boss arena's way out: solid ground while the slot's boss is alive, gone once it is
    /// defeated (or resting before it comes back), so the stage's end is reached by the fight.
    /// </summary>
    public static class BossBarrier
    {
        public const string TemplatePath = "BossBarrier";

        /// <summary>Out of a double jump's reach (about 5.1) even from a ledge 4 units up beside it.</summary>
        public const float Height = 10f;
        private const int Bands = 5;
        private static readonly Color Wood = new(74, 58, 52), Iron = new(120, 128, 140), Ink = new(30, 24, 30);

        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(TemplatePath)) Resources.RegisterTemplate(TemplatePath, Build);
        }

        private static void Build(GameObject go)
        {
            go.name = "Boss barrier";
            go.layer = 6;
            go.tag = "Ground";
            go.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(0.8f, Height); b.offset = new Vector2(0, Height / 2); });
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                for (int i = -1; i <= 1; i++) r.Add(Shape.RoundBox(0.22f, Height, 0.08f, Wood, Ink, 0.05f, i * 0.28f, Height / 2));
                for (int i = 0; i < Bands; i++) r.Add(Shape.Box(0.9f, 0.16f, Iron, Ink, 0.04f, 0, 0.8f + i * (Height - 1.6f) / (Bands - 1)));
            });
            // Without a hold, so the way out opens only with the boss's fall.
            go.AddComponent<Kovra.Enemy.SheerWall>();
            go.AddComponent<CheckBossTrigger>();
        }
    }
}
