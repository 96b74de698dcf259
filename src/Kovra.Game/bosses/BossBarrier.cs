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
            go.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(0.8f, 7f); b.offset = new Vector2(0, 3.5f); });
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                for (int i = -1; i <= 1; i++) r.Add(Shape.RoundBox(0.22f, 7f, 0.08f, Wood, Ink, 0.05f, i * 0.28f, 3.5f));
                for (int i = 0; i < 4; i++) r.Add(Shape.Box(0.9f, 0.16f, Iron, Ink, 0.04f, 0, 0.8f + i * 1.8f));
            });
            go.AddComponent<CheckBossTrigger>();
        }
    }
}
