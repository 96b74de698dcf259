using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// Stage pieces as maps place them beyond the platforms and traps: "InvisibleGround" (a plank that waits until the
    /// hero steps on it, set going by an unseen trigger on its top; `rockFallFx` names a "TriggerRockFallFx" that
    /// rocks then tumble from), "TriggerRockFallFx" (the rock fall, played once), "ActivateDoor" (a barred door that
    /// slides up out of the way when the enemy named by `enemyHealth` dies) and "Rotator" (turning scenery: a
    /// windmill's sails, a water wheel).
    /// </summary>
    public static class StagePieceLooks
    {
        public const string WaitingPlankTemplate = "InvisibleGround";
        public const string RockFallTemplate = "TriggerRockFallFx";
        public const string DoorTemplate = "ActivateDoor";
        public const string RotatorTemplate = "Rotator";

        /// <summary>The door: one unit wide and this high (out of a double jump's reach), rising by its height when it opens.</summary>
        public const float DoorHeight = 10f;

        private static readonly Color Plank = new(150, 110, 70), PlankLit = new(196, 150, 96), Marker = new(236, 210, 120);
        private static readonly Color Rock = new(120, 108, 100), RockLit = new(168, 156, 146);
        private static readonly Color Iron = new(92, 90, 100), IronLit = new(146, 144, 156);
        private static readonly Color Sail = new(232, 214, 180), SailFrame = new(110, 76, 52);

        private static bool _registered;

        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            Resources.RegisterTemplate(WaitingPlankTemplate, BuildWaitingPlank);
            Resources.RegisterTemplate(RockFallTemplate, BuildRockFall);
            Resources.RegisterTemplate(DoorTemplate, BuildDoor);
            Resources.RegisterTemplate(RotatorTemplate, BuildSails);
        }

        /// <summary>A plank 3 wide standing still on its origin until the hero lands on it; then it runs its `travel` once.</summary>
        private static void BuildWaitingPlank(GameObject root)
        {
            const float w = 3f, h = 0.4f;
            PlatformLooks.SolidBody(root, w, h);
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Ground";
                r.Add(Shape.RoundBox(w, h, 0.08f, Plank, TrapLooks.Outline, 0.05f, 0, h / 2));
                r.Add(Shape.Box(w - 0.1f, 0.1f, PlankLit, default, 0, 0, h - 0.08f));
                // two pale pegs: the plank is loose and will move once weighed down
                r.Add(Shape.Circle(0.07f, Marker, TrapLooks.Outline, 0.02f, -1.1f, h / 2));
                r.Add(Shape.Circle(0.07f, Marker, TrapLooks.Outline, 0.02f, 1.1f, h / 2));
            });
            root.AddComponent<PlatformCatcher>();
            root.AddComponent<MovingPlatform>(p =>
            {
                p.speed = 2f; p.travel = new Vector2(6, 0); p.waitTimes = new[] { 0.3f };
                p.isMovingAtStart = false; p.platformType = MovingPlatform.MovingPlatformType.ONCE;
            });
            PlatformLooks.Riders(root, w, h);
            // the unseen trigger on the plank's top (its sensor is a child; the plank's body passes the touch on)
            var sensor = new GameObject("Trigger") { layer = TrapLooks.TrapLayer };
            sensor.transform.SetParent(root.transform, false);
            sensor.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(w - 0.6f, 0.3f); b.offset = new Vector2(0, h + 0.15f); });
            // the trigger's own outline, for the editor's eye: hidden once the stage starts
            var marker = sensor.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.Add(Shape.Box(w - 0.6f, 0.3f, new Color(255, 255, 255, 60), default, 0, 0, h + 0.15f)); });
            root.AddComponent<InvisibleGround>(g => g.img = marker);
        }

        /// <summary>Rocks tumbling from the point, once, when the plank that names them is set going.</summary>
        private static void BuildRockFall(GameObject root)
        {
            var ps = root.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect";
                p.loop = false; p.duration = 1.6f; p.playOnAwake = false; p.rateOverTime = 14;
                p.startLifetime = new MinMax(1.2f, 1.8f); p.startSpeed = new MinMax(0.2f, 1.2f);
                p.startSize = new MinMax(0.18f, 0.42f); p.startColor = new ColorRange(Rock, RockLit);
                p.shape = ParticleShape.Circle; p.shapeRadius = 1.2f; p.gravityModifier = 0.9f;
                p.look = ParticleLook.Square; p.maxParticles = 30;
            });
            root.AddComponent<TriggerRockFallFx>(f => f.rockFallPS = ps);
        }

        /// <summary>A barred door standing on its origin; when its guard dies it slides up out of the way.</summary>
        private static void BuildDoor(GameObject root)
        {
            const float h = DoorHeight;
            PlatformLooks.SolidBody(root, 1, h);
            var box = root.GetComponent<BoxCollider2D>()!;
            // the door's upright edge, which the fitting reads for its box
            var edge = root.AddComponent<EdgeCollider2D>(e => { e.points = new[] { new Vector2(0, 0), new Vector2(0, h) }; e.isTrigger = true; });
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Ground";
                r.Add(Shape.Box(1f, h, Iron, TrapLooks.Outline, 0.06f, 0, h / 2));
                for (int i = 0; i < 3; i++) r.Add(Shape.Box(0.12f, h - 0.2f, IronLit, default, 0, -0.3f + i * 0.3f, h / 2));
                r.Add(Shape.Box(1f, 0.16f, IronLit, TrapLooks.Outline, 0.03f, 0, h * 0.3f));
                r.Add(Shape.Box(1f, 0.16f, IronLit, TrapLooks.Outline, 0.03f, 0, h * 0.75f));
            });
            var platform = root.AddComponent<MovingPlatform>(p =>
            {
                p.speed = 2.5f; p.travel = new Vector2(0, h + 0.2f); p.waitTimes = new[] { 0f };
                p.isMovingAtStart = false; p.platformType = MovingPlatform.MovingPlatformType.ONCE;
            });
            root.AddComponent<ActivateDoor>(d => { d.boxCol = box; d.edgeCol = edge; d.movingPlatform = platform; });
            // no hold for wall jumps: the way on opens only with the guard's fall
            root.AddComponent<Kovra.Enemy.SheerWall>();
        }

        /// <summary>Four sails on a hub that turn by `speed` degrees a second (scenery).</summary>
        private static void BuildSails(GameObject root)
        {
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Default";
                r.sortingOrder = -1;
                for (int i = 0; i < 4; i++)
                {
                    float a = MathHelper.PiOver2 * i;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var side = new Vector2(-dir.Y, dir.X);
                    r.Add(Shape.Line(Vector2.Zero, dir * 2.2f, SailFrame, 0.1f));
                    r.Add(Shape.Polygon(new[] { dir * 0.5f, dir * 2.1f, dir * 2.1f + side * 0.6f, dir * 0.6f + side * 0.5f }, Sail, SailFrame, 0.04f));
                }
                r.Add(Shape.Circle(0.2f, SailFrame, TrapLooks.Outline, 0.04f));
            });
            root.AddComponent<Rotator>(t => { t.speed = 30f; t.ReverseZ = true; });
        }
    }
}
