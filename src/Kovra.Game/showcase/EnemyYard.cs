using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// A walled yard where the hero meets a sword soldier, a spear soldier and, at the far end, the guard captain's
    /// stand-in (a soldier with the captain's numbers), which announces itself and shows the boss health bar.
    /// </summary>
    public static class EnemyYard
    {
        public const string SceneName = "EnemyYard";
        public static readonly Vector2 Spawn = new(-6, 0);

        private static readonly Color Sky = new(240, 196, 170);
        private static readonly Color Body = new(170, 96, 72);
        private static readonly Color Top = new(122, 150, 80);
        private static readonly Color Stone = new(132, 104, 120);
        private static readonly Color StoneTop = new(170, 140, 150);

        [DemoScene(SceneName)]
        public static void Build(Scene scene)
        {
            StageScenes.EnsureManagers();
            MapSetup.Register();
            BuildYard();
            var hero = StageKit.SpawnHero(Spawn);
            StageKit.FollowCamera(hero, Sky);
            EnemyTemplates.SpawnSoldier(new Vector2(2, 0), faceLeft: true);
            EnemyTemplates.SpawnSoldier(new Vector2(11, 0), EnemyType.SpearSoldier, faceLeft: true);
            var captain = EnemyTemplates.SpawnSoldier(new Vector2(18, 0), faceLeft: true);
            captain.enemyType = EnemyType.BossGuardCaptain;
            captain.transform.localScale = new Vector3(1.2f, 1.2f, 1);
            captain.gameObject.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockMiniBoss1);
            captain.gameObject.AddComponent<BindBossBar>(b => b.boss = captain);
        }

        /// <summary>The yard with its managers and the hero at <paramref name="heroAt"/>, the camera following him under <paramref name="sky"/>.</summary>
        public static void BuildWithHero(Vector2 heroAt, Color sky)
        {
            StageScenes.EnsureManagers();
            MapSetup.Register();
            BuildYard();
            var hero = StageKit.SpawnHero(heroAt);
            StageKit.FollowCamera(hero, sky);
        }

        /// <summary>The yard alone: flat ground from x −12 to 22 with walls at both ends (tests place their own actors).</summary>
        public static void BuildYard()
        {
            StageKit.Backdrop("Hills far", new[] { new Vector2(-30, -4), new Vector2(-12, 5), new Vector2(4, 3), new Vector2(20, 7), new Vector2(40, 4), new Vector2(40, -4) }, new Color(206, 170, 200));
            StageKit.Solid("Yard ground", new Vector2(5, -2), new Vector2(34, 4), Body, Top);
            StageKit.Solid("Wall west", new Vector2(-12.5f, 4), new Vector2(1, 12), Stone, StoneTop);
            StageKit.Solid("Wall east", new Vector2(22.5f, 4), new Vector2(1, 12), Stone, StoneTop);
        }

        /// <summary>Asks the heads-up display for the boss health bar once the boss's health is set.</summary>
        public sealed class BindBossBar : MonoBehaviour
        {
            public EnemyBase? boss;
            private bool _bound;

            protected override void Update()
            {
                if (_bound || boss is null || !boss.InitComplte || boss.GetHealth is not { } health || UIManager.Instance is not { } hud) return;
                _bound = true;
                hud.SetupBossHpBar(health, boss.EnemyConfig, boss.EnemyType);
            }
        }
    }
}
