/*
 * Builds each trap as a small tree of game objects, with its shapes, particles, colliders, rig and
 * controller, and registers the builders as templates by name. Register has to run before a trap
 * or the pooled poison ball is asked for by its template name. A builder first makes the parts
 * that others refer to, then hands them to the trap's controller. The flame, lightning and poison
 * traps also get a HazardTell, which reads the trap's timers or particles and warms one drawn
 * shape, picked by its index. SpikeStrip draws a row of teeth and sizes its trigger from a single
 * width.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The traps' looks and the templates stage maps place them by ("Spike", "FireTrapController", "LightingConfig",
    /// "PoisonTrapController", "SwingBladeController", "SwingTrapController", "SpikeTrigger", "BearTrapTrigger"), and
    /// the pooled poison ball. What hurts is warm and sharp, and shows a tell before it strikes.
    /// </summary>
    public static class TrapLooks
    {
        /// <summary>
        /// The values are lookup keys matched as text, so changing one cuts off the maps that use
        /// it, while the constant's own name is free to change. The two can differ: SpearTemplate
        /// holds "SpikeTrigger", which is not the plain spike strip.
        /// </summary>
        public const string SpikeTemplate = "Spike";
        public const string FireTemplate = "FireTrapController";
        public const string LightningTemplate = "LightingConfig";
        public const string PoisonTemplate = "PoisonTrapController";
        public const string SwingBladeTemplate = "SwingBladeController";
        public const string SwingTrapTemplate = "SwingTrapController";
        public const string SpearTemplate = "SpikeTrigger";
        public const string BearTemplate = "BearTrapTrigger";

        /// <summary>Hazard triggers sit on the default layer, which the hero's body and hit box both meet.</summary>
        public const int TrapLayer = 0;
        /// <summary>Swinging weights meet nothing (the physics table's layer matrix).</summary>
        public const int SwingWeightLayer = 30;

        /// <summary>
        /// Taken from the pickups' palette, so a change there recolours the traps too, including
        /// the dark nozzle slot that the flame's tell warms up.
        /// </summary>
        public static readonly Color Outline = PickupLooks.Outline;
        /// <summary>
        /// Shared by the spike teeth, the log's teeth and the bear trap's jaws, and the colour the
        /// flame's particles end on.
        /// </summary>
        public static readonly Color Hot = new(226, 82, 48);
        public static readonly Color HotLit = new(255, 186, 96);
        public static readonly Color Metal = new(92, 88, 104);
        public static readonly Color MetalLit = new(150, 146, 162);
        public static readonly Color Poison = new(110, 190, 70);
        public static readonly Color PoisonLit = new(190, 240, 120);
        public static readonly Color Spark = new(255, 232, 90);
        private static readonly Color LogBark = new(112, 80, 54), LogLit = new(158, 118, 80), Rope = new(206, 184, 134);

        /// <summary>
        /// Set on the first Register call, which turns later calls into no-ops.
        /// </summary>
        private static bool _registered;

        /// <summary>
        /// Ties each template name to the method that fills in an empty object. Calling it again is
        /// harmless, as the flag returns early before anything is registered twice.
        /// </summary>
        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            // A template builder receives nothing but the object, so the lambda fixes the width at
            // 2.4. Other widths need a direct call to BuildSpikes.
            Resources.RegisterTemplate(SpikeTemplate, go => BuildSpikes(go, 2.4f));
            Resources.RegisterTemplate(FireTemplate, BuildFlame);
            Resources.RegisterTemplate(LightningTemplate, BuildLightning);
            Resources.RegisterTemplate(PoisonTemplate, BuildSpitter);
            // The key comes from the pool's own TemplatePath instead of a constant here, so the
            // registration follows the pool if its naming changes.
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.PoisonTrap), BuildPoisonBall);
            Resources.RegisterTemplate(SwingBladeTemplate, BuildSwingBlade);
            Resources.RegisterTemplate(SwingTrapTemplate, BuildSwingTrap);
            Resources.RegisterTemplate(SpearTemplate, BuildSpear);
            Resources.RegisterTemplate(BearTemplate, BuildBear);
        }

        /// <summary>
        /// Adds an empty child at a position local to the parent. Passing false to SetParent stops
        /// the world position from being preserved, and the local position is then set outright.
        /// The layer is not inherited from the parent: it is TrapLayer unless given, and the
        /// swinging blade's weight is the one child that passes another.
        /// </summary>
        private static GameObject Child(GameObject parent, string name, Vector2 at, int layer = TrapLayer)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(at, 0);
            return go;
        }

        /// <summary>A hurting area that rides a bone of the trap's rig.</summary>
        private static Spike BoneSpike(GameObject root, string name, SkeletonAnimation rig, string bone, Vector2 offset, Vector2 size, bool followRotation)
        {
            // Starts at zero because the BoneFollower places it from the bone. The bone name must
            // match one added to the rig's data, or the hurting area has nothing to ride.
            var area = Child(root, name, Vector2.Zero);
            area.AddComponent<BoneFollower>(f => { f.skeletonAnimation = rig; f.boneName = bone; f.offset = offset; f.followRotation = followRotation; });
            area.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = size; });
            return area.AddComponent<Spike>();
        }

        // ---- spikes --------------------------------------------------------------------------------

        /// <summary>A strip of red teeth on a dark plate, <paramref name="width"/> wide, standing on its origin.</summary>
        public static void BuildSpikes(GameObject root, float width)
        {
            root.layer = TrapLayer;
            // SpikeStrip.Awake looks up the renderer and the box added below and rewrites both
            // from its width, so the box's size and offset given here last until that runs.
            root.AddComponent<SpikeStrip>(s => s.width = width);
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(width, 0.4f); b.offset = new Vector2(0, 0.2f); });
            root.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Props");
            root.AddComponent<Spike>();
        }

        // ---- flame jet -----------------------------------------------------------------------------

        private static void BuildFlame(GameObject root)
        {
            root.layer = TrapLayer;
            var nozzle = root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Box(1.0f, 0.45f, Metal, Outline, 0.05f, 0, 0.225f));
                r.Add(Shape.Box(0.9f, 0.1f, MetalLit, default, 0, 0, 0.4f));
                r.Add(Shape.Box(0.5f, 0.12f, Outline, default, 0, 0, 0.46f));
            });
            // Placed at the top of the 0.45 high nozzle box, so the flame starts at its mouth.
            var flame = Child(root, "Flame", new Vector2(0, 0.45f));
            flame.AddComponent<ParticleSystem>(p =>
            {
                // Nothing burns on creation, since playOnAwake is off and the system must be
                // started. With speeds of 6 to 8 and lifetimes of 0.4 to 0.55 seconds, a particle
                // travels about 2.4 to 4.4 units if nothing stops it; changing either range
                // changes the reach of the trap, not just its look.
                p.sortingLayerName = "Effect"; p.playOnAwake = false; p.loop = true; p.rateOverTime = 70;
                p.startLifetime = new MinMax(0.4f, 0.55f); p.startSpeed = new MinMax(6f, 8f); p.startSize = new MinMax(0.45f, 0.75f);
                p.startColor = new ColorRange(new Color(255, 236, 130), new Color(255, 150, 50)); p.useEndColor = true; p.endColor = Hot;
                p.endSizeScale = 0.5f; p.fadeOut = false; p.shape = ParticleShape.Cone; p.coneAngle = 7; p.shapeRadius = 0.2f; p.look = ParticleLook.Circle;
                p.collisionEnabled = true; p.collisionMask = GameAsset.DefaultPlayerMask | GameAsset.DefaultEnemyMask; p.collisionLifetimeLoss = 0.3f; p.bounce = 0;
            });
            // Sits on the same object as the particle system. The one config is given to both the
            // controller and the tell, so the glow follows the very timer that drives the jet.
            var config = flame.AddComponent<FlameConfig>();
            var body = Child(root, "Body", Vector2.Zero);
            // The reach of the flame, faintly: heat over the nozzle (and what tells the jet it is on screen).
            body.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Props"; r.Add(Shape.Box(0.5f, 1f, new Color(255, 160, 80, 26))); });
            body.AddComponent<FireTrapController>(c => c.flameConfig = config);
            // glowShape counts the nozzle's shapes from zero in the order they were added: 2 is
            // the dark slot on top. A shape inserted before it would make another part glow.
            root.AddComponent<HazardTell>(t => { t.glow = nozzle; t.glowShape = 2; t.flame = config; });
        }

        // ---- lightning -----------------------------------------------------------------------------

        private static void BuildLightning(GameObject root)
        {
            root.layer = TrapLayer;
            // Height that the post, the electrode and the strike are all laid out from. The
            // electrode's point is at top - 0.2 = 4.0, the same place the Strike child is put, so
            // the bolt leaves from the tip. The bolt's length does not follow this value; it comes
            // from the particles' speed and lifetime.
            const float top = 4.2f;
            var post = root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Box(1.1f, 0.25f, Metal, Outline, 0.05f, 0, 0.125f));
                r.Add(Shape.Box(0.16f, top - 0.2f, Metal, Outline, 0.04f, -0.62f, top / 2));
                r.Add(Shape.Line(new Vector2(-0.62f, top + 0.35f), new Vector2(-0.3f, top + 0.35f), Metal, 0.1f));
                r.Add(Shape.Box(0.9f, 0.3f, Metal, Outline, 0.05f, 0, top + 0.35f));
                r.Add(Shape.Polygon(new[] { new Vector2(-0.45f, top + 0.2f), new Vector2(0.45f, top + 0.2f), new Vector2(0, top - 0.2f) }, Spark, Outline, 0.05f));
                r.Add(Shape.Box(0.7f, 0.08f, new Color(Spark, 0.2f), default, 0, 0, 0.28f));
            });
            var strike = Child(root, "Strike", new Vector2(0, top - 0.2f));
            var second = Child(root, "Flash", new Vector2(0, 0.3f));
            var flash = second.AddComponent<ParticleSystem>(p =>
            {
                // The flash at the foot of the trap: rateOverTime is 0, so its 24 sparks come from
                // the single burst at time 0 each time it is played.
                p.sortingLayerName = "Effect"; p.playOnAwake = false; p.loop = false; p.duration = 0.2f; p.rateOverTime = 0;
                p.bursts.Add(new ParticleBurst(0, 24)); p.startLifetime = new MinMax(0.2f, 0.4f); p.startSpeed = new MinMax(3f, 7f);
                p.startSize = new MinMax(0.1f, 0.22f); p.startColor = new ColorRange(Color.White, Spark); p.shape = ParticleShape.Cone; p.coneAngle = 80;
                p.look = ParticleLook.Spark;
            });
            strike.AddComponent<ParticleSystem>(p =>
            {
                // One burst of 40 sparks makes the bolt. The shape is turned 180 degrees to fire
                // down in a narrow cone, and speeds of 13 to 17 over 0.22 to 0.3 seconds carry a
                // spark about 2.9 to 5.1 units from its start 4 units up. Collisions take no
                // lifetime and give no bounce.
                p.sortingLayerName = "Effect"; p.playOnAwake = false; p.loop = false; p.duration = 0.25f; p.rateOverTime = 0;
                p.bursts.Add(new ParticleBurst(0, 40)); p.startLifetime = new MinMax(0.22f, 0.3f); p.startSpeed = new MinMax(13f, 17f);
                p.startSize = new MinMax(0.14f, 0.3f); p.startColor = new ColorRange(Color.White, Spark); p.shape = ParticleShape.Cone;
                p.shapeRotation = 180; p.coneAngle = 4; p.shapeRadius = 0.15f; p.look = ParticleLook.Spark; p.sparkStretch = 0.04f;
                p.collisionEnabled = true; p.collisionMask = GameAsset.DefaultPlayerMask | GameAsset.DefaultEnemyMask; p.collisionLifetimeLoss = 0;
                p.bounce = 0;
            });
            // The bolt's system shares this object with the config, while the flash is on a
            // sibling and has to be handed over through ps.
            var config = strike.AddComponent<LightingConfig>(c => c.ps = flash);
            // Index 5 is the faint plate on the base, the last shape added above. It rests at
            // alpha 0.2, and as the tell blends alpha along with colour, it turns solid as well as
            // warm before the strike.
            root.AddComponent<HazardTell>(t => { t.glow = post; t.glowShape = 5; t.lightning = config; });
        }

        // ---- poison --------------------------------------------------------------------------------

        private static void BuildSpitter(GameObject root)
        {
            root.layer = TrapLayer;
            var head = root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.RoundBox(1.1f, 1.0f, 0.25f, new Color(96, 110, 92), Outline, 0.05f, 0, 0.5f));
                r.Add(Shape.Box(0.9f, 0.12f, new Color(140, 156, 130), default, 0, 0, 0.92f));
                r.Add(Shape.Circle(0.2f, new Color(40, 60, 30), Outline, 0.04f, 0.45f, 0.5f));
                r.Add(Shape.Ellipse(0.3f, 0.12f, Poison, default, 0, 0.35f, 0.25f));
            });
            // At the right-hand side of the head, level with the dark mouth drawn at (0.45, 0.5).
            // Its transform is also passed to the controller as position, so moving it moves more
            // than the puff.
            var muzzle = Child(root, "Muzzle", new Vector2(0.55f, 0.5f));
            var puff = muzzle.AddComponent<ParticleSystem>(p =>
            {
                // Plays once for 1.2 seconds at 18 drops a second, about 21 in all. HazardTell
                // takes this emission as its signal, so the duration is also how long the head
                // stays lit.
                p.sortingLayerName = "Effect"; p.playOnAwake = false; p.loop = false; p.duration = 1.2f; p.rateOverTime = 18;
                p.startLifetime = new MinMax(0.4f, 0.7f); p.startSpeed = new MinMax(0.5f, 1.2f); p.startSize = new MinMax(0.12f, 0.26f);
                p.startColor = new ColorRange(Poison, PoisonLit); p.shape = ParticleShape.Cone; p.coneAngle = 40; p.shapeRotation = -90;
                p.endSizeScale = 1.6f;
            });
            root.AddComponent<PoisonTrapController>(c => { c.pts = puff; c.position = muzzle.transform; });
            // Index 3 is the green ellipse under the mouth. With poison as the source there is no
            // gradual ramp: the shape is fully hot while the puff emits and calm otherwise.
            root.AddComponent<HazardTell>(t => { t.glow = head; t.glowShape = 3; t.poison = puff; });
        }

        /// <summary>
        /// Assembles the pooled ball from the inside out: the body and both particle systems must
        /// exist before the bullet can refer to them, and the bullet before Poision can. No
        /// collider is added; the ball's contact with the world comes from its Flight drops, whose
        /// system has collision enabled.
        /// </summary>
        private static void BuildPoisonBall(GameObject root)
        {
            root.layer = TrapLayer;
            var rb = root.AddComponent<Rigidbody2D>(b => { b.gravityScale = 0.35f; });
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Circle(0.24f, Poison, new Color(40, 80, 30), 0.05f));
                r.Add(Shape.Circle(0.08f, PoisonLit, default, 0, -0.07f, 0.08f));
            });
            var flight = PoisonFlight(Child(root, "Flight", Vector2.Zero), 30, 0.15f);
            var splashPs = PoisonSplash(Child(root, "Splash", Vector2.Zero));
            // The two systems are easy to swap: particleSystem is the splash and particleSystem2
            // the flight trail.
            var bullet = root.AddComponent<PoisonTrapBullet>(b => { b.rb = rb; b.particleSystem = splashPs; b.particleSystem2 = flight; });
            // Goes on the Flight object, next to the system whose drops collide, and points back
            // to the bullet on the root.
            flight.gameObject.AddComponent<Poision>(p => p.bullet = bullet);
        }

        /// <summary>The drops a flying poison ball sheds: they meet the ground and the hero's body, and are spent on what they touch.</summary>
        public static ParticleSystem PoisonFlight(GameObject on, float rate, float radius) => on.AddComponent<ParticleSystem>(p =>
        {
            p.sortingLayerName = "Effect"; p.playOnAwake = false; p.loop = true; p.rateOverTime = rate;
            p.startLifetime = new MinMax(0.2f, 0.35f); p.startSpeed = 0.3f; p.startSize = new MinMax(0.14f, 0.28f);
            p.startColor = new ColorRange(Poison, PoisonLit); p.shape = ParticleShape.Circle; p.shapeRadius = radius;
            // World space leaves each drop where it was shed, so a moving ball draws a trail
            // instead of carrying a cloud along. At the ball's rate of 30 a second and lifetimes
            // of 0.2 to 0.35 seconds, roughly 6 to 10 drops are alive at once.
            p.simulationSpace = ParticleSpace.World; p.endSizeScale = 0.3f;
            // BodyLayer is a layer number, not a mask, so it is shifted into a bit before being
            // joined to the ground mask.
            p.collisionEnabled = true; p.collisionMask = GameAsset.DefaultGroundMask | (1 << HeroPhysics.BodyLayer);
            p.collisionLifetimeLoss = 1f;
        });

        /// <summary>The splash of a poison ball that has hit.</summary>
        public static ParticleSystem PoisonSplash(GameObject on) => on.AddComponent<ParticleSystem>(p =>
        {
            // Emits nothing over time: the 22 drops all come from the burst when it is played.
            // They fly in world space under gravity, so the splash stays where the ball hit even
            // if the ball's object moves.
            p.sortingLayerName = "Effect"; p.playOnAwake = false; p.loop = false; p.duration = 0.3f; p.rateOverTime = 0;
            p.bursts.Add(new ParticleBurst(0, 22)); p.startLifetime = new MinMax(0.3f, 0.6f); p.startSpeed = new MinMax(2f, 4.5f);
            p.startSize = new MinMax(0.1f, 0.24f); p.startColor = new ColorRange(Poison, PoisonLit); p.shape = ParticleShape.Circle;
            p.shapeRadius = 0.1f; p.gravityModifier = 1f; p.simulationSpace = ParticleSpace.World;
        });

        // ---- swinging blades -------------------------------------------------------------------------

        /// <summary>A row of <paramref name="n"/> teeth standing on the line from <paramref name="a"/> to <paramref name="b"/>, their tips <paramref name="tip"/> out.</summary>
        private static Vector2[] Comb(Vector2 a, Vector2 b, Vector2 tip, int n)
        {
            // Returns 2n + 1 points: the start, then for each tooth its tip and the foot it shares
            // with the next. For the log's lower teeth, from y -0.7 to 0.7 with n = 4, each tooth
            // is 0.35 wide, so the first tip is at y -0.525 and the first shared foot at -0.35.
            // The tip offset is added as it stands, so it has to point away from the body.
            var pts = new List<Vector2> { a };
            for (int i = 0; i < n; i++)
            {
                pts.Add(Vector2.Lerp(a, b, (i + 0.5f) / n) + tip);
                pts.Add(Vector2.Lerp(a, b, (i + 1f) / n));
            }
            return pts.ToArray();
        }

        /// <summary>
        /// Outlines a blade hanging below its centre. The outer arc runs from 207 to 333 degrees,
        /// and the inner one comes back from 324 to 216, so the 26 points form one loop without
        /// crossing. The inner arc is also raised by 0.6 of thick, which makes the middle 1.6 times
        /// thick: with r 0.9 and thick 0.35 the lowest point is at y -0.765 and the inner edge
        /// above it at -0.205, 0.56 apart.
        /// </summary>
        private static Vector2[] Crescent(float r, float thick)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i <= 12; i++) { float a = MathHelper.Pi * (1.15f + 0.7f * i / 12f); pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + r * 0.15f)); }
            for (int i = 12; i >= 0; i--) { float a = MathHelper.Pi * (1.2f + 0.6f * i / 12f); pts.Add(new Vector2(MathF.Cos(a) * (r - thick), MathF.Sin(a) * (r - thick) + r * 0.15f + thick * 0.6f)); }
            return pts.ToArray();
        }

        /// <summary>A blade on a chain from a pivot 3.5 units above its origin, pushed along by its controller.</summary>
        private static void BuildSwingBlade(GameObject root)
        {
            root.layer = TrapLayer;
            const float length = 3.2f;
            // With the blade 3.2 below it, the pivot at 3.6 leaves the blade's origin 0.4 above
            // the trap's origin when it hangs straight.
            var pivot = Child(root, "Pivot", new Vector2(0, 3.6f));
            pivot.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Props"; r.Add(Shape.Line(Vector2.Zero, new Vector2(0, 12f), Outline, 0.06f)); r.Add(Shape.Circle(0.2f, Metal, Outline, 0.05f)); });
            // The blade's body has its origin at the blade, so it hangs and swings below the pivot.
            var blade = Child(pivot, "Blade", new Vector2(0, -length));
            var rb = blade.AddComponent<Rigidbody2D>(b => { b.gravityScale = 1f; b.mass = 2f; b.angularDrag = 0.05f; });
            // The anchor is in the blade's own space, and length above the blade is exactly the
            // pivot. The child's offset, the anchor and the drawn chain must use the same length,
            // or the blade swings about a point away from the drawn pivot.
            blade.AddComponent<HingeJoint2D>(h => h.anchor = new Vector2(0, length));
            blade.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Line(new Vector2(0, length), new Vector2(0, 0.3f), Metal, 0.08f));
                r.Add(Shape.Polygon(Crescent(0.9f, 0.35f), MetalLit, Outline, 0.05f));
                r.Add(Shape.Circle(0.12f, Hot, Outline, 0.04f, 0, 0.25f));
            });
            // The blade's weight: a solid disc on a layer that meets nothing, so the blade hangs and swings like one.
            var weight = Child(blade, "Weight", Vector2.Zero, SwingWeightLayer);
            // The one solid collider of the trap; the Edge below is a trigger and gives the body
            // no weight.
            weight.AddComponent<CircleCollider2D>(c => c.radius = 0.4f);
            var edgeArea = Child(blade, "Edge", new Vector2(0, -0.45f));
            // Spans y -0.7 to -0.2 in the blade's space, the lower part of the crescent, so the
            // chain and hub above it do not hurt.
            edgeArea.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.5f, 0.5f); });
            edgeArea.AddComponent<Spike>(s => s.damage = 1);
            blade.AddComponent<SwingBladeController>(c => { c.body2d = rb; c.velocityThreshold = 220f; });
        }

        /// <summary>An axe swung by its rig from left to right and back, with a pause at each end.</summary>
        private static void BuildSwingTrap(GameObject root)
        {
            root.layer = TrapLayer;
            var data = new SkeletonData { Name = "swing_trap" };
            data.AddBone("root", null);
            // The arm hangs from y 3.6 and is turned -90 degrees, so its x axis points down. A
            // part at x 3.3, such as the log, therefore rests 0.3 above the trap's origin.
            data.AddBone("arm", "root", 0, 3.6f, -90, 3.2f);
            // A spiked log slung on two ropes from a crossbeam: it swings side to side across the way, its teeth
            // leading. In the arm's space x runs down the ropes and y across the swing.
            data.AddSlot("hanger", "root", new Attachment { Name = "hanger", Kind = AttachmentKind.Rect, X = 0, Y = 9.6f, Width = 0.06f, Height = 12f, Fill = Outline });
            data.AddSlot("beam", "root", new Attachment { Name = "beam", Kind = AttachmentKind.RoundRect, X = 0, Y = 3.78f, Width = 3.4f, Height = 0.34f, Radius = 0.1f, Fill = LogBark, Outline = Outline, OutlineWidth = 0.05f });
            data.AddSlot("pivot", "root", RigArchetypes.Oval("pivot", 0, 3.6f, 0.3f, 0.3f, Metal, Outline, 0.05f));
            // One rope outline, mirrored by the sign of side: close to the arm's line at the
            // pivot, and 0.5 to 0.62 away from it at the log.
            foreach (var side in new[] { -1f, 1f })
                data.AddSlot(side < 0 ? "rope left" : "rope right", "arm", RigArchetypes.Poly(side < 0 ? "rope left" : "rope right", Rope, Outline, 0.02f,
                    new Vector2(0, side * 0.02f), new Vector2(0, side * 0.1f), new Vector2(3.05f, side * 0.62f), new Vector2(3.05f, side * 0.5f)));
            data.AddSlot("log", "arm", new Attachment { Name = "log", Kind = AttachmentKind.RoundRect, X = 3.3f, Y = 0, Width = 0.62f, Height = 1.5f, Radius = 0.22f, Fill = LogBark, Outline = Outline, OutlineWidth = 0.05f });
            data.AddSlot("log lit", "arm", new Attachment { Name = "log lit", Kind = AttachmentKind.Rect, X = 3.08f, Y = 0, Width = 0.1f, Height = 1.3f, Fill = LogLit });
            data.AddSlot("teeth", "arm", RigArchetypes.Poly("teeth", Hot, Outline, 0.04f, Comb(new Vector2(3.58f, -0.7f), new Vector2(3.58f, 0.7f), new Vector2(0.34f, 0), 4)));
            data.AddSlot("teeth left", "arm", RigArchetypes.Poly("teeth left", Hot, Outline, 0.04f, Comb(new Vector2(3.5f, -0.72f), new Vector2(3.1f, -0.72f), new Vector2(0, -0.28f), 2)));
            data.AddSlot("teeth right", "arm", RigArchetypes.Poly("teeth right", Hot, Outline, 0.04f, Comb(new Vector2(3.1f, 0.72f), new Vector2(3.5f, 0.72f), new Vector2(0, 0.28f), 2)));
            // Angles are added to the arm's resting -90 degrees. Each clip ends in the pose the
            // other starts from, 60 degrees to one side, so playing them in turn gives a full
            // swing with no jump. Changing an end angle in one needs the same change in the other.
            new AnimationBuilder(data, "active1", 0.9f).Rotate("arm", (0, -60), (0.45f, 0), (0.9f, 60)).Add();
            new AnimationBuilder(data, "active2", 0.9f).Rotate("arm", (0, 60), (0.45f, 0), (0.9f, -60)).Add();
            var rig = root.AddComponent<SkeletonAnimation>(s => { s.skeletonData = data; s.startAnimation = "active1"; s.startLoop = false; s.sortingLayerName = "Props"; });
            // Follows the arm's rotation, so the 0.6 by 1.4 box stays lined up with the log: its
            // long side runs across the swing, as the log's does.
            BoneSpike(root, "Edge", rig, "arm", new Vector2(3.6f, 0), new Vector2(0.6f, 1.4f), true);
            root.AddComponent<SwingTrapController>(c => c.skeletonAnimation = rig);
        }

        // ---- spears and jaws -----------------------------------------------------------------------

        /// <summary>A plate in the ground; stepping on it (or a blade) drives three spears up for two seconds.</summary>
        private static void BuildSpear(GameObject root)
        {
            root.layer = TrapLayer;
            var data = new SkeletonData { Name = "spear_trap" };
            data.AddBone("root", null);
            data.AddSlot("plate", "root", new Attachment { Name = "plate", Kind = AttachmentKind.Rect, X = 0, Y = 0.08f, Width = 2.2f, Height = 0.16f, Fill = Metal, Outline = Outline, OutlineWidth = 0.05f });
            float[] xs = { -0.7f, 0, 0.7f };
            for (int i = 0; i < xs.Length; i++)
            {
                string bone = "spear" + i;
                // Turned 90 degrees so the outline's x axis points up. The base starts at -1.3 and
                // the tip is 1.4 along the bone, so at rest the tip is at 0.1, within the height
                // of the plate.
                data.AddBone(bone, "root", xs[i], -1.3f, 90, 1.3f);
                data.AddSlot(bone, bone, RigArchetypes.Poly(bone, MetalLit, Outline, 0.04f,
                    new Vector2(0, -0.06f), new Vector2(1.05f, -0.06f), new Vector2(1.05f, -0.14f), new Vector2(1.4f, 0), new Vector2(1.05f, 0.14f), new Vector2(1.05f, 0.06f), new Vector2(0, 0.06f)));
            }
            var active = new AnimationBuilder(data, "Active", 1.6f);
            // Keys are time, x and y, added to the resting position. Each spear rises 1.3 in 0.08
            // seconds, which puts its tip at 1.4, holds until 1.3 seconds, and has sunk by 0.2
            // when the clip ends at 1.6.
            for (int i = 0; i < xs.Length; i++) active.Move("spear" + i, (0, 0, 0), (0.08f, 0, 1.3f), (1.3f, 0, 1.3f), (1.6f, 0, 1.1f));
            // The event falls halfway through the 0.08 second rise. Add comes last, once the keys
            // of all three spears are in the builder.
            active.Event(0.04f, "SpearActive").Add();
            // Drawn behind the ground, so the spears hide in it until they strike.
            var rig = root.AddComponent<SkeletonAnimation>(s => { s.skeletonData = data; s.sortingLayerName = "Default"; });
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2f, 0.5f); b.offset = new Vector2(0, 0.25f); });
            // Does not follow rotation: the bones stand at 90 degrees, and turning with them would
            // lay the narrow, upright 0.3 by 0.8 box on its side.
            for (int i = 0; i < xs.Length; i++) BoneSpike(root, "Spear" + i, rig, "spear" + i, new Vector2(1.0f, 0), new Vector2(0.3f, 0.8f), false);
            root.AddComponent<SpikeTrigger>(t => t.skeletonAnimation = rig);
        }

        /// <summary>Open iron jaws on the ground: they bite once and snap shut.</summary>
        private static void BuildBear(GameObject root)
        {
            root.layer = TrapLayer;
            var data = new SkeletonData { Name = "bear_trap" };
            data.AddBone("root", null);
            // The jaws lie flat in opposite directions, left at 180 degrees and right at 0, so a
            // single outline drawn along the bone's x axis serves both.
            data.AddBone("left", "root", -0.05f, 0.1f, 180, 0.7f);
            data.AddBone("right", "root", 0.05f, 0.1f, 0, 0.7f);
            data.AddSlot("base", "root", new Attachment { Name = "base", Kind = AttachmentKind.RoundRect, X = 0, Y = 0.08f, Width = 0.7f, Height = 0.16f, Radius = 0.06f, Fill = Metal, Outline = Outline, OutlineWidth = 0.04f });
            foreach (var side in new[] { "left", "right" })
            {
                var jaw = new List<Vector2> { new(0, -0.05f) };
                // Adds a tip and the valley after it for each of four teeth, 0.17 apart: the tips
                // are at x 0.08, 0.25, 0.42 and 0.59. The last valley, at 0.68, leads to the
                // closing corner at 0.72.
                for (int t = 0; t < 4; t++) { jaw.Add(new Vector2(0.17f * t + 0.08f, 0.18f)); jaw.Add(new Vector2(0.17f * t + 0.17f, 0.02f)); }
                jaw.Add(new Vector2(0.72f, -0.05f));
                data.AddSlot(side, side, RigArchetypes.Poly(side, Hot, Outline, 0.04f, jaw.ToArray()));
            }
            // Opposite turns bring the jaws together: left goes from 180 to 95 degrees and right
            // from 0 to 85, both near upright. Nearly all of the movement is in the first 0.08
            // seconds, which makes it a snap.
            new AnimationBuilder(data, "active", 0.25f).Rotate("left", (0, 0), (0.08f, -80), (0.25f, -85)).Rotate("right", (0, 0), (0.08f, 80), (0.25f, 85)).Add();
            var rig = root.AddComponent<SkeletonAnimation>(s => { s.skeletonData = data; s.sortingLayerName = "Props"; });
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.2f, 0.35f); b.offset = new Vector2(0, 0.18f); });
            var jaws = Child(root, "Jaws", Vector2.Zero);
            // The area that hurts is a separate child from the root's trigger, and slightly larger
            // than it. Its Spike is handed to the controller in childeSpikes, so the bite can be
            // handled apart from the touch that sets off the trap.
            jaws.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.3f, 0.4f); b.offset = new Vector2(0, 0.2f); });
            var bite = jaws.AddComponent<Spike>(s => s.damage = 1);
            root.AddComponent<BearTrapTrigger>(t => { t.skeletonAnimation = rig; t.childeSpikes = new[] { bite }; });
        }
    }

    /// <summary>Draws a spike strip of its width and sizes its trigger to match.</summary>
    public class SpikeStrip : MonoBehaviour
    {
        /// <summary>
        /// Read in Awake, so it must be set before that runs; a later change does not redraw the
        /// teeth or resize the trigger.
        /// </summary>
        public float width = 2.4f;

        /// <summary>
        /// Rebuilds the drawing and the trigger from width. The renderer and the box are each
        /// optional, and a missing one is skipped.
        /// </summary>
        protected override void Awake()
        {
            var r = GetComponent<ShapeRenderer>();
            if (r is not null)
            {
                // The strip owns the whole shape list, so anything added to this renderer
                // beforehand is dropped.
                r.Shapes.Clear();
                r.Add(Shape.Box(width, 0.14f, TrapLooks.Metal, TrapLooks.Outline, 0.04f, 0, 0.07f));
                // Teeth aim for 0.4 each and are then stretched to fill the strip exactly: 2.4
                // gives 6 teeth of 0.4, and 1.0 gives 2 teeth of 0.5. The minimum of one keeps the
                // division below from being by zero on a very narrow strip.
                int teeth = Math.Max(1, (int)MathF.Round(width / 0.4f));
                float w = width / teeth;
                for (int i = 0; i < teeth; i++)
                {
                    float cx = -width / 2 + w * (i + 0.5f);
                    r.Add(Shape.Polygon(new[] { new Vector2(cx - w / 2, 0.12f), new Vector2(cx, 0.55f), new Vector2(cx + w / 2, 0.12f) }, TrapLooks.Hot, TrapLooks.Outline, 0.04f));
                    // The lit tip shares the tooth's apex and is 0.24 of its width at y 0.42,
                    // where the tooth itself is about 0.3 of it, so the highlight stays inside the
                    // outline.
                    r.Add(Shape.Polygon(new[] { new Vector2(cx - w * 0.12f, 0.42f), new Vector2(cx, 0.55f), new Vector2(cx + w * 0.12f, 0.42f) }, TrapLooks.HotLit));
                }
            }
            // Covers y 0.05 to 0.45, so the drawn tips at 0.55 reach 0.1 above the area that
            // hurts.
            if (GetComponent<BoxCollider2D>() is { } box) { box.size = new Vector2(width, 0.4f); box.offset = new Vector2(0, 0.25f); }
        }
    }

    /// <summary>
    /// A trap's wind-up tell: one of its shapes glows and flickers for a moment before the flame burns, the bolt
    /// strikes or the spitter fires.
    /// </summary>
    public class HazardTell : MonoBehaviour
    {
        public ShapeRenderer? glow;
        /// <summary>
        /// Position in glow.Shapes, counted from zero in the order the builder added them. An index
        /// out of range turns the glow off, but Heat is still worked out.
        /// </summary>
        public int glowShape;
        public FlameConfig? flame;
        public LightingConfig? lightning;
        public ParticleSystem? poison;
        /// <summary>
        /// Seconds of wind-up before the strike. Zero or less removes the ramp, which leaves the
        /// flame's glow to the time it is burning.
        /// </summary>
        public float warning = 0.6f;
        public Color calm = TrapLooks.Outline, hot = TrapLooks.HotLit;

        /// <summary>
        /// The shape's own colour, kept from the first frame it is drawn hot or calm. Every frame
        /// overwrites the fill, so reading it afresh would blend from an already heated colour and
        /// it would never cool fully.
        /// </summary>
        private Color? _calm;

        /// <summary>0 at rest, rising to 1 just before the trap strikes (and while it burns).</summary>
        public float Heat { get; private set; }

        protected override void LateUpdate()
        {
            float heat = 0;
            // The first source that is set wins, in the order flame, lightning, poison. Flame and
            // lightning pass Ramp the seconds left before they strike, the wait minus the time
            // already counted; a burning flame skips the ramp and stays at 1.
            if (flame is not null) heat = flame.Burning ? 1 : Ramp(flame.delayTime - flame.PhaseTime);
            else if (lightning is not null) heat = Ramp(lightning.timeBetweenShoot - lightning.lastFired);
            else if (poison is not null) heat = poison.isEmitting ? 1 : 0;
            // Stored before the check on the glow shape, so Heat is right for other readers even
            // when there is nothing to colour.
            Heat = heat;
            if (glow is null || glowShape < 0 || glowShape >= glow.Shapes.Count) return;
            var s = glow.Shapes[glowShape];
            _calm ??= s.Fill;
            // Swings between 0.5 and 1, about six times a second, during the wind-up alone; at
            // rest and at full heat it is a steady 1. At heat 0.5 the blend towards hot therefore
            // moves between 0.25 and 0.5.
            float flicker = heat > 0 && heat < 1 ? 0.75f + 0.25f * MathF.Sin(Time.time * 40f) : 1f;
            s.Fill = Color.Lerp(_calm.Value, hot, heat * flicker);
            glow.Shapes[glowShape] = s;
        }

        /// <summary>
        /// Turns seconds left into heat. With a warning of 0.6, having 0.6 or more left gives 0,
        /// 0.15 gives 0.75, and zero or an overdue strike gives 1 through the clamp. The early
        /// return also avoids dividing by zero.
        /// </summary>
        private float Ramp(float left) => warning <= 0 ? 0 : MathHelper.Clamp(1f - left / warning, 0, 1);
    }
}
