using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The enemy yard with the great skeleton lying at its far end. The awake variant starts the hero inside its wake
    /// zone, to watch it rise and choose its skills.
    /// </summary>
    public static class GraveYard
    {
        public const string SceneName = "GraveYard";
        private static readonly Color Sky = new(40, 62, 62);

        [DemoScene(SceneName)] public static void Build(Scene scene) => Build(false);
        [DemoScene(SceneName + "Awake")] public static void BuildAwake(Scene scene) => Build(true);

        public static void Build(bool awake)
        {
            EnemyYard.BuildWithHero(awake ? new Vector2(2, 0) : new Vector2(-9, 0), Sky);
            if (Resources.Load<GameObject>(SkeletonKingLooks.TemplatePath) is { } template)
                Behaviour.Instantiate(template, new Vector3(16, 0, 0), 0);
        }
    }
}
