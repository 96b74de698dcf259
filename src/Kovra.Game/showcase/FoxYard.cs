using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>The enemy yard with the fox spirit at its far end, facing the hero.</summary>
    public static class FoxYard
    {
        public const string SceneName = "FoxYard";
        private static readonly Color Sky = new(28, 30, 52);

        [DemoScene(SceneName)]
        public static void Build(Scene scene)
        {
            EnemyYard.BuildWithHero(new Vector2(2, 0), Sky);
            if (Resources.Load<GameObject>(KiyomiLooks.TemplatePath) is { } template)
                Behaviour.Instantiate(template, new Vector3(12, 0, 0), 0).transform.localMirrored = true;
        }
    }
}
