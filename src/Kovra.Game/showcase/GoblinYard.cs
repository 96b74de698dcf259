using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The enemy yard with nimble goblins. The close variant puts the hero within a goblin's reach to watch its crouch
    /// and leap.
    /// </summary>
    public static class GoblinYard
    {
        public const string SceneName = "GoblinYard";
        private static readonly Color Sky = new(200, 224, 206);

        [DemoScene(SceneName)] public static void Build(Scene scene) => Build(false);
        [DemoScene(SceneName + "Close")] public static void BuildClose(Scene scene) => Build(true);

        public static void Build(bool close)
        {
            EnemyYard.BuildWithHero(close ? new Vector2(0.5f, 0) : new Vector2(-6, 0), Sky);
            EnemyTemplates.Spawn<GoblinNimble>(new Vector2(3, 0), EnemyType.GoblinNimble, (go, _) => EnemyTemplates.BuildGoblinNimble(go), faceLeft: true);
            if (!close) EnemyTemplates.Spawn<GoblinNimble>(new Vector2(12, 0), EnemyType.GoblinNimble, (go, _) => EnemyTemplates.BuildGoblinNimble(go), faceLeft: true);
        }
    }
}
