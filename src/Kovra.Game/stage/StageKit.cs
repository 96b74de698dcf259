using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>What every stage scene needs: the managers (once per run), the world's physics, the hero and a follow camera.</summary>
    public static class StageKit
    {
        public static readonly Color Outline = new(46, 30, 36);

        /// <summary>Creates the run's managers when they do not exist yet (they survive scene loads).</summary>
        public static void EnsureManagers()
        {
            PickupLooks.Register();
            if (MainStats.Instance is not null) return;
            var go = new GameObject("Managers");
            if (GameConfig.Instance is null) go.AddComponent<GameConfig>(c => c.dontDestroyOnload = true);
            if (GameAsset.Instance is null) go.AddComponent<GameAsset>(c => c.dontDestroyOnload = true);
            if (Kovra.Base.SoundPalette.Instance is null) go.AddComponent<Kovra.Base.SoundPalette>(c => c.dontDestroyOnload = true);
            if (BossSpawnManager.Instance is null) go.AddComponent<BossSpawnManager>(c => c.dontDestroyOnload = true);
            go.AddComponent<MainStats>(c => c.dontDestroyOnload = true);
            if (PlayerData.Instance is null) go.AddComponent<PlayerData>(c => c.dontDestroyOnload = true);
        }

        /// <summary>The hero at the given feet position, with the world's gravity and layer matrix applied.</summary>
        public static Player.Player SpawnHero(Vector2 feet)
        {
            var physics = HeroPhysics.Load();
            physics.ApplyToWorld();
            return HeroBuilder.Build(feet, physics);
        }

        /// <summary>A camera that follows the hero a little ahead of where it faces.</summary>
        public static CameraFollow FollowCamera(Player.Player hero, Color sky, float minY = -2f)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            var p = hero.transform.position;
            cam.transform.position = new Vector3(p.X, p.Y + 2f, -10);
            cam.AddComponent<Camera>(c => { c.orthographicSize = 6.5f; c.backgroundColor = sky; });
            return cam.AddComponent<CameraFollow>(f =>
            {
                f.target = hero.transform; f.offset = new Vector2(0, 2.2f); f.lookAhead = 1.6f; f.smoothTime = 0.18f; f.minY = minY;
            });
        }

        /// <summary>Solid terrain: a shaded body with a lit top edge and a darker outline.</summary>
        public static GameObject Solid(string name, Vector2 center, Vector2 size, Color body, Color top, int layer = 6)
        {
            var go = new GameObject(name) { layer = layer, tag = "Ground" };
            go.transform.position = new Vector3(center, 0);
            go.AddComponent<BoxCollider2D>(b => b.size = size);
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Ground";
                r.Add(Shape.Box(size.X, size.Y, body, Outline, 0.06f));
                float band = MathF.Min(0.35f, size.Y * 0.3f);
                r.Add(Shape.Box(size.X - 0.06f, band, top, default, 0, 0, size.Y / 2 - band / 2 - 0.03f));
            });
            return go;
        }

        /// <summary>A deadly pit: a deep trigger tagged "Hole" below a gap.</summary>
        public static GameObject Hole(string name, Vector2 center, Vector2 size)
        {
            var go = new GameObject(name) { tag = "Hole" };
            go.transform.position = new Vector3(center, 0);
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = size; });
            return go;
        }

        /// <summary>A flat silhouette for the parallax backdrop.</summary>
        public static void Backdrop(string name, Vector2[] points, Color fill, string layer = "Far")
        {
            var go = new GameObject(name);
            go.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = layer; r.Add(Shape.Polygon(points, fill)); });
        }
    }
}
