using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The enemy yard with bombs: two kamikazes and a bomb left lying for the hero to walk into. The close variant puts
    /// the hero in front of a kamikaze to watch it shake, flash and blow up.
    /// </summary>
    public static class BombYard
    {
        public const string SceneName = "BombYard";
        private static readonly Color Sky = new(236, 214, 190);

        [DemoScene(SceneName)] public static void Build(Scene scene) => Build(false);
        [DemoScene(SceneName + "Close")] public static void BuildClose(Scene scene) => Build(true);

        public static void Build(bool close)
        {
            EnemyYard.BuildWithHero(close ? new Vector2(-1.5f, 0) : new Vector2(-6, 0), Sky);
            EnemyTemplates.Spawn<KamikazeEnemy>(new Vector2(3, 0), EnemyType.Kamikaze, (go, _) => EnemyTemplates.BuildKamikaze(go), faceLeft: true);
            if (close) return;
            EnemyTemplates.Spawn<KamikazeEnemy>(new Vector2(14, 0), EnemyType.Kamikaze, (go, _) => EnemyTemplates.BuildKamikaze(go), faceLeft: true);
            if (Resources.Load<GameObject>(EnemyTemplates.BoomPath) is { } template)
            {
                var bomb = Behaviour.Instantiate(template);
                bomb.transform.position = new Vector3(-9, 0.4f, 0);
                bomb.SetActive(true);
                bomb.GetComponent<Boom>()?.Init(2, -1, -1, 0);
            }
        }
    }
}
