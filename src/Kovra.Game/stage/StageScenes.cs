using System.Globalization;
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The playable stages: one scene per stage piece under "Maps/", named as the stage records name stages
    /// ("z1map1" for Maps/Map1_1). Each scene has the run's managers, a <see cref="MapManager"/> that builds the
    /// piece with the hero at its entry gate, a follow camera kept inside the piece, the zone's sky and parallax hills.
    /// Dying reloads the scene by its name, so the death flow comes back here.
    /// </summary>
    public static class StageScenes
    {
        /// <summary>The hero template the stages place at their entry gate.</summary>
        public const string HeroTemplatePath = "Characters/Hero";
        public const string PieceFolder = "Maps";

        /// <summary>Half the height the stage camera shows, in world units: the hero (2.6 tall) stands about a seventh
        /// of the view, and a 16:9 window shows some twenty units ahead of it, several long jumps.</summary>
        public const float ViewHalfHeight = 9f;

        /// <summary>Registers a scene for every stage piece in the content folder.</summary>
        [SceneRegistrar]
        public static void Register(SceneDirector scenes)
        {
            foreach (var path in Resources.List(PieceFolder, ".tmj"))
            {
                if (TryParsePiece(path, out var map)) scenes.Register(KovraUtils.GetMapName(map), _ => Build(new MapInfo(map.MapType, map.Level)));
            }
        }

        /// <summary>"Maps/Map2_5" is zone 2 (<see cref="MapType.FishingVillage"/>), level 5; anything else is not a stage piece.</summary>
        public static bool TryParsePiece(string path, out MapInfo map)
        {
            map = new MapInfo(MapType.None, 0);
            var name = path.Replace('\\', '/');
            int slash = name.LastIndexOf('/');
            if (slash >= 0) name = name[(slash + 1)..];
            if (!name.StartsWith("Map", StringComparison.Ordinal)) return false;
            var parts = name[3..].Split('_');
            if (parts.Length != 2) return false;
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int zone)) return false;
            if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level)) return false;
            if (zone < (int)MapType.Suburban || zone > (int)MapType.Citadel || level < 1) return false;
            map = new MapInfo((MapType)zone, level);
            return true;
        }

        /// <summary>Builds the stage scene of <paramref name="map"/> (called inside the scene's build), the hero made from <paramref name="heroTemplate"/>.</summary>
        public static void Build(MapInfo map, string heroTemplate = HeroTemplatePath)
        {
            bool freshRun = MainStats.Instance is null;
            EnsureManagers();
            MapSetup.Register();
            var physics = HeroPhysics.Load();
            physics.ApplyToWorld();
            RegisterHeroTemplate();

            var palette = MapSetup.Palette(map.MapType);
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.transform.position = new Vector3(0, ViewHalfHeight, -10);
            camera.AddComponent<Camera>(c => { c.orthographicSize = ViewHalfHeight; c.backgroundColor = palette.Sky; });
            AddStageCamera(camera);
            Sky(camera.transform, map.MapType);

            var stage = new GameObject("Stage");
            var manager = stage.AddComponent<MapManager>(m =>
            {
                m._mapInfo = map;
                m.mainChar = Resources.Load<GameObject>(heroTemplate);
            });
            // In a developer run, placed objects with no look of their own (triggers, switches, a type the game
            // has no template for) show where they stand; a player never sees these stand-ins.
            if (DevFlags.DevMode) stage.AddComponent<MapMarkerPreview>();
            stage.AddComponent<StageEntry>(e => { e.map = map; e.freshRun = freshRun; e.manager = manager; });
        }

        /// <summary>
        /// The stage camera's rig on <paramref name="camera"/>: it follows the hero with room ahead in the running
        /// direction, frames the ground low in the view, keeps its height between limits and lets a death read.
        /// </summary>
        public static void AddStageCamera(GameObject camera)
        {
            camera.AddComponent<CameraFollow>(f => { f.lookAhead = 5f; f.smoothTime = 0.22f; f.clampX = true; });
            camera.AddComponent<FollowCamera>();
            camera.AddComponent<StageFraming>();
            camera.AddComponent<BossFraming>();
            camera.AddComponent<CameraController>();
            camera.AddComponent<ParallaxCamera>();
            DeathRead.AddTo(camera);
            StageWeather.AddRain(camera);
            if (DevFlags.DevMode) StageWeather.AddPositionLabel(camera);
        }

        /// <summary>The run's managers on keep-alive objects, each made once (a reloaded stage finds them).</summary>
        public static void EnsureManagers()
        {
            StageKit.EnsureManagers();
            GameObject? keep = null;
            GameObject Keep() => keep ??= new GameObject("Stage Managers");
            // A stage opened on its own reads the texts itself (the splash does it on the normal road).
            if (I18N.Instance is null) Keep().AddComponent<I18N>(c => c.dontDestroyOnload = true).LoadData(null);
            if (ObjectPool.Instance is null) Keep().AddComponent<ObjectPool>(c => { c.dontDestroyOnload = true; c.itemsToPool = ObjectPool.DefaultEntries(); });
            if (UpdateManager.Instance is null) Keep().AddComponent<UpdateManager>(c => c.dontDestroyOnload = true);
            if (NoticeManager.Instance is null) Keep().AddComponent<NoticeManager>(c => c.dontDestroyOnload = true);
            if (IAPManager.Instance is null) Keep().AddComponent<IAPManager>(c => c.dontDestroyOnload = true);
            if (AdController.Instance is null) Keep().AddComponent<AdController>(c => c.dontDestroyOnload = true);
            // the analytics and remote-configuration service, as the splash makes it, so the run's stage events are kept
            if (!FirebaseManager.IsInstanceValid) Keep().AddComponent<FirebaseManager>(c => c.dontDestroyOnload = true);
            if (PopupManager.Instance is null) PopupTemplates.CreatePopupCanvas().dontDestroyOnload = true;
            if (UIManager.Instance is null) HudBuilder.Create();
            TutorialCatalogue.Ensure();
            // Gates travel through the loading screen, also from a stage opened directly.
            if (LoadingScene.Instance is null) LoadingScene.Create();
        }

        /// <summary>The hero as a template: its feet at the template's origin.</summary>
        public static void RegisterHeroTemplate()
        {
            if (Resources.IsTemplateRegistered(HeroTemplatePath)) return;
            Resources.RegisterTemplate(HeroTemplatePath, root =>
            {
                var hero = HeroBuilder.Build(Vector2.Zero, HeroPhysics.Load());
                hero.transform.SetParent(root.transform, false);
            });
        }

        /// <summary>The zone's sky behind everything: soft bands from its high colour down to the horizon, and a low sun.</summary>
        public static void Sky(Transform camera, MapType zone)
        {
            var (top, bottom, sun) = SkyColours(zone);
            var sky = new GameObject("Sky");
            sky.transform.SetParent(camera, false);
            sky.transform.localPosition = new Vector3(0, 0, 10);
            var shapes = sky.AddComponent<ShapeRenderer>();
            shapes.sortingLayerName = "Background";
            const int bands = 18;
            const float height = ViewHalfHeight * 2 + 2;
            // Wide enough for any window shape the game allows.
            const float width = ViewHalfHeight * 2 * 4;
            for (int i = 0; i < bands; i++)
            {
                float y = -height / 2 + height * (i + 0.5f) / bands;
                shapes.Add(Shape.Box(width, height / bands + 0.02f, Color.Lerp(bottom, top, i / (float)(bands - 1)), default, 0, 0, y));
            }
            shapes.Add(Shape.Circle(1.1f, sun, default, 0, -5.5f, -1.2f));
        }

        public static (Color top, Color bottom, Color sun) SkyColours(MapType zone) => zone switch
        {
            MapType.FishingVillage => (new Color(160, 206, 214), new Color(222, 238, 230), new Color(255, 250, 226)),
            MapType.Forest => (new Color(14, 24, 34), new Color(40, 62, 62), new Color(220, 236, 170)),
            MapType.HillLand => (new Color(222, 186, 120), new Color(246, 226, 176), new Color(255, 240, 196)),
            MapType.Citadel => (new Color(22, 22, 58), new Color(60, 58, 112), new Color(236, 232, 250)),
            // Suburban dusk: rose high up fading to peach at the horizon.
            _ => (new Color(214, 150, 170), new Color(250, 206, 168), new Color(255, 236, 200)),
        };
    }

    /// <summary>
    /// Runs a stage scene once its piece and hero exist: keeps the stage camera inside the piece, gives the
    /// silhouettes their parallax and, when the stage was opened directly rather than from the stage map, starts the
    /// run and tells the stage record where the player is.
    /// </summary>
    public sealed class StageEntry : MonoBehaviour
    {
        public MapInfo map = new(MapType.Suburban, 1);
        /// <summary>No run state existed before this scene: this is a new run of the stage.</summary>
        public bool freshRun;
        public MapManager? manager;

        /// <summary>How much of the camera's travel each silhouette layer copies (1 would stand still on screen).</summary>
        public float farFollow = 0.55f, nearFollow = 0.3f;

        /// <summary>How far below the piece's bottom a hero counts as lost: well under the deepest pit.</summary>
        public const float LostBelow = 10f;

        private bool _bound, _runNoted;
        /// <summary>The piece's extent once bound (none for a scene without a built piece).</summary>
        private Bounds2? _piece;

        public Player.Player? Hero => manager?.Hero?.GetComponentInChildren<Player.Player>();

        protected override void Update()
        {
            if (!_runNoted) NoteRun();
            if (!_bound) Bind();
            else KeepHeroOnPiece();
        }

        // Keeps the living hero on the piece.
        // - A hero that got past a pit's trigger (it fell through while it could not be hit) would otherwise fall on for
        //   ever out of sight, the camera trailing along the bottom: far below the piece it dies as in a pit.
        // - The piece's sides are its outer walls' far faces: a hero who climbs a wall there stands on its top and goes
        //   no further, rather than dropping off the far side of the piece out of sight.
        private void KeepHeroOnPiece()
        {
            if (_piece is not { } piece || Player.Player.Instance is not { } hero || hero.IsDestroyed || hero.IsDead()) return;
            if (hero.transform.position.Y < piece.Min.Y - LostBelow) { hero.OnDead(); return; }
            if (hero.Rb is not { } body) return;
            var at = body.position;
            if (at.X >= piece.Min.X && at.X <= piece.Max.X) return;
            body.position = new Vector2(Math.Clamp(at.X, piece.Min.X, piece.Max.X), at.Y);
            var v = body.velocity;
            if (at.X < piece.Min.X && v.X < 0 || at.X > piece.Max.X && v.X > 0) body.velocity = new Vector2(0, v.Y);
        }

        private void NoteRun()
        {
            if (PlayerData.Instance is not { InitData: true }) return;
            _runNoted = true;
            var records = PlayerData.PlayerMapInfo;
            var current = records.GetCurrentMap();
            if (current.MapType != map.MapType || current.Level != map.Level)
            {
                records.SetCurrentMap(map, true);
                UIManager.Instance?.mapProgress?.SetMap(map);
            }
            if (freshRun) MainStats.Instance?.ResetLevel();
        }

        private void Bind()
        {
            // The hero has started once its states exist; by then a reload has moved it to its checkpoint.
            if (Hero is not { } hero || hero.StateMachine.CurrentState is null) return;
            _bound = true;
            if (manager!.CurrentMap?.GetComponent<TiledMapRoot>() is not { } root) return;
            _piece = root.Bounds;
            if (Camera.main is { } cam) KeepInside(cam, root.Bounds);
            AddParallax(root, farFollow, nearFollow);
        }

        /// <summary>The camera never shows past the piece's sides or below its bottom; above its top only when the
        /// piece is lower than the view.</summary>
        public static void KeepInside(Camera cam, Bounds2 bounds)
        {
            float half = cam.orthographicSize, halfWidth = half * cam.aspect;
            if (cam.GetComponent<CameraFollow>() is { } rig)
            {
                rig.minX = bounds.Min.X + halfWidth;
                rig.maxX = MathF.Max(rig.minX, bounds.Max.X - halfWidth);
            }
            if (cam.GetComponent<CameraController>() is { } limits)
            {
                limits.m_MinYPosition = bounds.Min.Y + half;
                limits.m_MaxYPosition = MathF.Max(limits.m_MinYPosition, bounds.Max.Y - half);
            }
            cam.GetComponent<CameraFollow>()?.SnapToTarget();
        }

        /// <summary>Gives the piece's far and near silhouettes the share of the camera's travel they copy.</summary>
        public static void AddParallax(TiledMapRoot root, float farFollow, float nearFollow)
        {
            foreach (var r in root.GetComponentsInChildren<ShapeRenderer>(true))
            {
                float amount = r.sortingLayerName switch { "Far" => farFollow, "Near" => nearFollow, _ => 0f };
                if (amount <= 0 || r.GetComponent<Collider2D>() is not null) continue;
                r.gameObject.AddComponent<Parallax>(p => { p.HorizontalSpeed = amount; p.MoveInOppositeDirection = false; });
            }
        }
    }
}
