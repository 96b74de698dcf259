using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The enemy yard with the wild kinds: a wolf, a guard dog and a wolf-dog that charge and leap at the hero; a strong
    /// goblin that heaves its boulder at him; a bat man and a big bat hanging under beams; an eater flower, a long-neck
    /// and a ghost tree, each with the hero close enough to meet it, and the early walker.
    /// </summary>
    public static class WildYard
    {
        public const string WolfScene = "WolfYard";
        public const string GoblinScene = "StrongGoblinYard";
        public const string BatScene = "BatYard";
        public const string FlowerScene = "FlowerYard";
        public const string LongNeckScene = "LongNeckYard";
        public const string GhostTreeScene = "GhostTreeYard";
        private static readonly Color Sky = new(236, 200, 178);

        [DemoScene(WolfScene)]
        public static void BuildWolves(Scene scene)
        {
            EnemyYard.BuildWithHero(new Vector2(-7, 0), Sky);
            WildTemplates.Spawn<Dog_1>(new Vector2(1, 0), go => WildTemplates.BuildWolf(go, EnemyType.Dog_1), faceLeft: true);
            WildTemplates.Spawn<Dog_1>(new Vector2(10, 0), go => WildTemplates.BuildWolf(go, EnemyType.GuardDog), faceLeft: true);
            WildTemplates.Spawn<Dog_1>(new Vector2(17, 0), go => WildTemplates.BuildWolf(go, EnemyType.WolfDog), faceLeft: true);
        }

        [DemoScene(GoblinScene)]
        public static void BuildGoblin(Scene scene)
        {
            EnemyYard.BuildWithHero(new Vector2(-7, 0), Sky);
            WildTemplates.Spawn<StrongGoblin>(new Vector2(-1, 0), WildTemplates.BuildStrongGoblin, faceLeft: true);
            WildTemplates.Spawn<StrongGoblin>(new Vector2(14, 0), WildTemplates.BuildStrongGoblin, faceLeft: true);
        }

        [DemoScene(BatScene)]
        public static void BuildBats(Scene scene) => BuildBats(false);

        /// <summary>The big bat's corner: it notices the hero at once and homes in.</summary>
        [DemoScene(BatScene + "Big")]
        public static void BuildBigBat(Scene scene) => BuildBats(true);

        private static void BuildBats(bool big)
        {
            EnemyYard.BuildWithHero(new Vector2(big ? 9 : -2.5f, 0), Sky);
            Beam(new Vector2(0, 5.2f));
            Beam(new Vector2(13, 6.2f));
            WildTemplates.Spawn<BatMan>(new Vector2(0, 5.2f), WildTemplates.BuildBatMan, faceLeft: true);
            WildTemplates.Spawn<BigBat>(new Vector2(13, 6.2f), WildTemplates.BuildBigBat, faceLeft: true);
        }

        [DemoScene(FlowerScene)]
        public static void BuildFlower(Scene scene)
        {
            EnemyYard.BuildWithHero(new Vector2(-0.6f, 0), Sky);
            WildTemplates.Spawn<EaterFlowerEnemy>(new Vector2(1.5f, 0), WildTemplates.BuildEaterFlower, faceLeft: true);
            WildTemplates.Spawn<EaterFlowerEnemy>(new Vector2(14, 0), WildTemplates.BuildEaterFlower, faceLeft: true);
        }

        [DemoScene(LongNeckScene)]
        public static void BuildLongNeck(Scene scene)
        {
            EnemyYard.BuildWithHero(new Vector2(-4f, 0), Sky);
            WildTemplates.Spawn<LongNeck>(new Vector2(0, 0), WildTemplates.BuildLongNeck, faceLeft: true);
            var walker = new GameObject("Walker");
            walker.transform.position = new Vector3(12, 0, 0);
            WildTemplates.BuildLegacyWalker(walker);
        }

        [DemoScene(GhostTreeScene)]
        public static void BuildGhostTree(Scene scene)
        {
            EnemyYard.BuildWithHero(new Vector2(-3f, 0), Sky);
            WildTemplates.Spawn<GhostTree>(new Vector2(1, 0), WildTemplates.BuildGhostTree, faceLeft: true);
        }

        /// <summary>A wooden beam whose underside is at <paramref name="under"/>, for a bat to hang from.</summary>
        public static void Beam(Vector2 under) =>
            StageKit.Solid("Beam", new Vector2(under.X, under.Y + 0.2f), new Vector2(3, 0.4f), new Color(112, 80, 58), new Color(150, 112, 80));
    }
}
