using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The enemy yard with the wild kinds: a wolf, a guard dog and a wolf-dog that charge and leap at the hero; a strong
    /// goblin that heaves its boulder at him.
    /// </summary>
    public static class WildYard
    {
        public const string WolfScene = "WolfYard";
        public const string GoblinScene = "StrongGoblinYard";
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
    }
}
