using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The enemy yard with the oni lord eight units from the hero. The fury variant starts it at a third of its health,
    /// in its last phase, to watch its leaps, earthshakers and great slams.
    /// </summary>
    public static class OniYard
    {
        public const string SceneName = "OniYard";
        private static readonly Color Sky = new(160, 206, 214);

        [DemoScene(SceneName)] public static void Build(Scene scene) => Build(1f);
        [DemoScene(SceneName + "Fury")] public static void BuildFury(Scene scene) => Build(0.3f);

        public static void Build(float healthShare)
        {
            EnemyYard.BuildWithHero(new Vector2(-6, 0), Sky);
            var oni = EnemyTemplates.Spawn<OniLord>(new Vector2(8, 0), EnemyType.OniLord, (go, _) => OniTemplates.BuildOniLord(go), faceLeft: true);
            if (healthShare < 1f) oni.gameObject.AddComponent<StartWounded>(w => { w.boss = oni; w.share = healthShare; });
        }

        /// <summary>Once the boss has its health, takes it down to a share of it (its phase follows).</summary>
        public sealed class StartWounded : MonoBehaviour
        {
            public EnemyBase? boss;
            public float share = 1f;

            protected override void Update()
            {
                if (boss is null || !boss.InitComplte || boss.GetHealth is not { } h) return;
                h.SetHealth((int)(boss.EnemyConfig.Health * share));
                Destroy(this);
            }
        }
    }
}
