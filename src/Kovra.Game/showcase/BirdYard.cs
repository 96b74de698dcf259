using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>The enemy yard under the bird of death's patrol; the hero stands in the middle of its arena.</summary>
    public static class BirdYard
    {
        public const string SceneName = "BirdYard";
        private static readonly Color Sky = new(36, 52, 60);

        [DemoScene(SceneName)]
        public static void Build(Scene scene)
        {
            EnemyYard.BuildWithHero(new Vector2(2, 0), Sky);
            if (Resources.Load<GameObject>(BirdOfDeathLooks.TemplatePath) is { } template)
                Behaviour.Instantiate(template, new Vector3(5, 0, 0), 0);
        }
    }
}
