using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// Every trap side by side on one flat stretch (Maps/Showcase_Traps), walked through by the hero with the stage
    /// camera; the hero is given enough health to see them all.
    /// </summary>
    public static class StageObjectsShowcase
    {
        public const string SceneName = "StageObjects";
        public const string PiecePath = "Maps/Showcase_Traps";

        [DemoScene(SceneName)]
        public static void Build(Scene scene)
        {
            StageKit.EnsureManagers();
            MapSetup.Register();
            var piece = Resources.Load<GameObject>(PiecePath);
            if (piece is null) { Log.Error("The showcase piece " + PiecePath + " is missing"); return; }
            var stage = new GameObject("Stage");
            var copy = Behaviour.Instantiate(piece, stage.transform);
            var spawn = copy.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == "spawn");
            var feet = spawn is null ? new Vector2(3, 2) : new Vector2(spawn.position.X, spawn.position.Y);
            var hero = StageKit.SpawnHero(feet);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(feet.X, feet.Y, -10);
            cam.AddComponent<Camera>(c => { c.orthographicSize = StageScenes.ViewHalfHeight; c.backgroundColor = MapSetup.Palette(MapType.Suburban).Sky; });
            StageScenes.AddStageCamera(cam);
            StageScenes.Sky(cam.transform, MapType.Suburban);
            stage.AddComponent<ShowcaseStart>(s => { s.hero = hero; s.root = copy.GetComponent<TiledMapRoot>(); });
        }

        private sealed class ShowcaseStart : MonoBehaviour
        {
            public Player.Player? hero;
            public TiledMapRoot? root;
            private bool _done;

            protected override void Update()
            {
                if (hero is null || hero.StateMachine.CurrentState is null) return;
                // A walk past every trap costs more than a first-stage hero has: it is topped up on the way.
                if (hero.Health is { } health && health.HealthPoints < 20 && !hero.IsDead()) health.SetupHealth(99, 99);
                if (_done) return;
                _done = true;
                if (root is null) return;
                if (Camera.main is { } cam) StageEntry.KeepInside(cam, root.Bounds);
                StageEntry.AddParallax(root, 0.55f, 0.3f);
            }
        }
    }
}
