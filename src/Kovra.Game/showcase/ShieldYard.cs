using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The enemy yard with the shield-bearers: a sword soldier with a blade-turning shield, a spear soldier behind a
    /// shield and, at the far end, a spike-shield man carrying its shield on its head. The close variants put the hero
    /// within reach of one of them, to watch its wind-up and blow (or, for the spike man, its charge).
    /// </summary>
    public static class ShieldYard
    {
        public const string SceneName = "ShieldYard";
        private static readonly Color Sky = new(214, 206, 232);

        public enum Close { None, ShieldSoldier, ShieldSpear, SpikeMan }

        [DemoScene(SceneName)] public static void Build(Scene scene) => Build(Close.None);
        [DemoScene(SceneName + "Sword")] public static void BuildSword(Scene scene) => Build(Close.ShieldSoldier);
        [DemoScene(SceneName + "Spear")] public static void BuildSpear(Scene scene) => Build(Close.ShieldSpear);
        [DemoScene(SceneName + "Spike")] public static void BuildSpike(Scene scene) => Build(Close.SpikeMan);

        public static void Build(Close close)
        {
            float sword = 2, spear = 9, spike = 16;
            var heroAt = close switch
            {
                Close.ShieldSoldier => new Vector2(sword - 2.6f, 0),
                Close.ShieldSpear => new Vector2(spear - 3f, 0),
                Close.SpikeMan => new Vector2(spike - 6.5f, 0),
                _ => new Vector2(-6, 0),
            };
            EnemyYard.BuildWithHero(heroAt, Sky);
            if (close is Close.None or Close.ShieldSoldier) EnemyTemplates.Spawn<ShieldSoldierEnemy>(new Vector2(sword, 0), EnemyType.ShieldSoldier, EnemyTemplates.BuildShieldSoldier, faceLeft: true);
            if (close is Close.None or Close.ShieldSpear) EnemyTemplates.Spawn<ShieldSoldierEnemy>(new Vector2(spear, 0), EnemyType.ShieldSpearSoldier, EnemyTemplates.BuildShieldSoldier, faceLeft: true);
            if (close is Close.None or Close.SpikeMan) EnemyTemplates.Spawn<SpikeShieldMan>(new Vector2(spike, 0), EnemyType.SpikeShield, (go, _) => EnemyTemplates.BuildSpikeShieldMan(go), faceLeft: true);
        }
    }
}
