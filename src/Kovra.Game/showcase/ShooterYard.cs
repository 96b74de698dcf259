/*
 * Sets up the enemy yard with a hero and places ranged enemies in it, either one of each listed
 * kind in a row or a single kind at a fixed spot. The scene methods only choose the kind and the
 * distance. BuildAll and BuildOne both build the yard with its hero first and then go through
 * Place, which picks the component class and body builder for a kind.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The enemy yard with the ranged walkers, all facing the hero's end. Each single-kind variant puts one of them
    /// in front of the hero at its shooting distance (or, with "Close", within its melee reach), to watch its aim and
    /// its shot.
    /// </summary>
    public static class ShooterYard
    {
        /// <summary>
        /// A constant because attribute arguments must be known at compile time. It also prefixes
        /// the variants, as in "ShooterYardSniper", so changing it renames every scene here.
        /// </summary>
        public const string SceneName = "ShooterYard";
        private static readonly Color Sky = new(226, 214, 188);

        /// <summary>
        /// The order is the row's order from left to right. A kind added here joins the row only: a
        /// scene of its own needs another method, and without its own case in Place it is spawned
        /// as a SniperEnemy.
        /// </summary>
        private static readonly EnemyType[] s_kinds =
        {
            EnemyType.Sniper, EnemyType.Archer, EnemyType.BombardGuard, EnemyType.Markman, EnemyType.SkeletonFire,
            EnemyType.SkeletonPoision, EnemyType.SkeletonLightning, EnemyType.SniperBandit, EnemyType.ZoombiePutrid,
        };

        [DemoScene(SceneName)] public static void Build(Scene scene) => BuildAll();
        [DemoScene(SceneName + "Sniper")] public static void BuildSniper(Scene scene) => BuildOne(EnemyType.Sniper, false);
        [DemoScene(SceneName + "SniperClose")] public static void BuildSniperClose(Scene scene) => BuildOne(EnemyType.Sniper, true);
        [DemoScene(SceneName + "Archer")] public static void BuildArcher(Scene scene) => BuildOne(EnemyType.Archer, false);
        [DemoScene(SceneName + "Bombard")] public static void BuildBombard(Scene scene) => BuildOne(EnemyType.BombardGuard, false);
        [DemoScene(SceneName + "Markman")] public static void BuildMarkman(Scene scene) => BuildOne(EnemyType.Markman, false);
        [DemoScene(SceneName + "Fire")] public static void BuildFire(Scene scene) => BuildOne(EnemyType.SkeletonFire, false);
        [DemoScene(SceneName + "Poison")] public static void BuildPoison(Scene scene) => BuildOne(EnemyType.SkeletonPoision, false);
        [DemoScene(SceneName + "Lightning")] public static void BuildLightning(Scene scene) => BuildOne(EnemyType.SkeletonLightning, false);
        [DemoScene(SceneName + "Bandit")] public static void BuildBandit(Scene scene) => BuildOne(EnemyType.SniperBandit, false);
        [DemoScene(SceneName + "BanditClose")] public static void BuildBanditClose(Scene scene) => BuildOne(EnemyType.SniperBandit, true);
        [DemoScene(SceneName + "Putrid")] public static void BuildPutrid(Scene scene) => BuildOne(EnemyType.ZoombiePutrid, false);

        public static void BuildAll()
        {
            EnemyYard.BuildWithHero(new Vector2(-9, 0), Sky);
            // The nine kinds stand 2.6 apart from x = -1 to -1 + 8 * 2.6 = 19.8, which leaves 8
            // between the hero at -9 and the first of them.
            for (int i = 0; i < s_kinds.Length; i++) Place(s_kinds[i], new Vector2(-1 + i * 2.6f, 0));
        }

        /// <summary>
        /// The enemy stays at x = 4 and only the hero moves: to 4 - 1.2 = 2.8 when close, otherwise
        /// to 4 - 5.2 = -1.2. Both lie to the left, the side Place makes the enemy face.
        /// </summary>
        public static void BuildOne(EnemyType kind, bool close)
        {
            const float at = 4;
            EnemyYard.BuildWithHero(new Vector2(close ? at - 1.2f : at - 5.2f, 0), Sky);
            Place(kind, new Vector2(at, 0));
        }

        /// <summary>A ranged walker of <paramref name="kind"/> facing left with its feet at <paramref name="feet"/>.</summary>
        public static EnemyBase Place(EnemyType kind, Vector2 feet) => kind switch
        {
            EnemyType.SniperBandit => EnemyTemplates.Spawn<SniperBandit>(feet, kind, (go, _) => RangedTemplates.BuildSniperBandit(go), faceLeft: true),
            EnemyType.ZoombiePutrid => EnemyTemplates.Spawn<ZoombiePutrid>(feet, kind, (go, _) => RangedTemplates.BuildZoombiePutrid(go), faceLeft: true),
            _ => EnemyTemplates.Spawn<SniperEnemy>(feet, kind, RangedTemplates.BuildSniper, faceLeft: true),
        };
    }
}
