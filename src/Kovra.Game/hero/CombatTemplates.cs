/*
 * Builds the fight's pooled objects in code and replays them on use. CombatTemplates.Register
 * pairs pool kinds with builder delegates under the pool's template paths, and EnsurePool calls it
 * before making a pool, so the templates are known first. The builders only attach and set up
 * components. CombatEffects.Place takes an object from the pool, positions it and switches it on,
 * and that switch-on restarts the effect through OnEnable in EffectBurst and CutFade. An object
 * must therefore go off and on again before its effect can replay.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>A pooled burst of particles that plays again each time its object is switched on.</summary>
    public class EffectBurst : MonoBehaviour
    {
        /// <summary>
        /// BuildBurst sets this when it adds the component; where it is left unset, Awake looks for
        /// a system on the same object.
        /// </summary>
        public ParticleSystem? particles;
        public Color baseColour = Color.White;

        protected override void Awake() => particles ??= GetComponent<ParticleSystem>();

        protected override void OnEnable()
        {
            if (particles is null) return;
            // The object is reused, so particles left from its last use are dropped before the new
            // burst starts.
            particles.Clear();
            particles.Play();
        }

        /// <summary>
        /// Gives new particles a range from the colour to 45% of the way to white, the same mix
        /// BuildBurst uses: a channel of 100 reaches about 170. OnEnable does not touch the range,
        /// so a tint carries over to later switch-ons.
        /// </summary>
        public void Tint(Color c) { if (particles is not null) particles.startColor = new ColorRange(c, Color.Lerp(c, Color.White, 0.45f)); }
    }

    /// <summary>Takes pooled effects and places them.</summary>
    public static class CombatEffects
    {
        /// <summary>
        /// A pooled effect of the kind, at <paramref name="position"/>, switched on and set to switch itself off;
        /// null (and nothing else happens) when the pool has none.
        /// </summary>
        public static GameObject? Place(ObjectPoolType type, Vector3 position, bool mirrored = false)
        {
            // A missing pool and a pool with nothing to give both end as null here, so callers
            // have one case to check.
            var fx = ObjectPool.Instance?.GetPoolObject(type);
            if (fx is null) return null;
            // Position and mirroring are set before the switch-on, because OnEnable starts the
            // burst at once and world-space particles would be born at the previous place.
            fx.transform.position = position;
            fx.transform.localMirrored = mirrored;
            fx.SetActive(true);
            // The timer is optional: an object without a DelayDisable is still placed, but nothing
            // here will switch it off.
            fx.GetComponent<DelayDisable>()?.Init();
            return fx;
        }
    }

    /// <summary>
    /// The pooled blades, bullets, hit effects and marks of the fight and the hero's dust, registered under the pool's
    /// template paths, and the pool itself for scenes that have none yet.
    /// </summary>
    public static class CombatTemplates
    {
        /// <summary>
        /// Static, so the registrations are made once for the process and not once per scene or
        /// pool.
        /// </summary>
        private static bool _registered;

        private static readonly Color Steel = new(201, 206, 216);
        private static readonly Color Dust = new(186, 160, 128);
        private static readonly Color Spark = new(255, 240, 200);
        /// <summary>
        /// Nearly white on purpose of the set-up below: the splash's red or blue comes from
        /// BloodSplashFx, which is handed the particle system in Register.
        /// </summary>
        private static readonly Color Blood = new(236, 236, 240);
        private static readonly Color SplashRim = new(40, 8, 14, 230);

        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.BasicShuriken), BuildBlade);
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.SniperBullet), go => BuildBullet(go, false));
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.ArrowBullet), go => BuildBullet(go, true));
            // With these numbers ten squares fly out at 1.4 to 3.5 units a second and live 0.21 to
            // 0.35 seconds; BuildBurst derives the lower bounds from the upper ones.
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.GoundHit), go => BuildBurst(go, Dust, 10, 3.5f, 0.35f, ParticleLook.Square));
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.ObjectHit), go => BuildBurst(go, Spark, 8, 4f, 0.3f, ParticleLook.Spark));
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.ShurikenHitEnemyEffect), go =>
            {
                // This must come first, since the lines after it fetch the ParticleSystem that
                // BuildBurst adds and rely on it being there.
                BuildBurst(go, Blood, 12, 5f, 0.35f, ParticleLook.Spark, cone: true, size: new MinMax(0.1f, 0.22f));
                // a dark rim under each drop keeps a red splash readable on red cloth and warm stages
                var splash = go.GetComponent<ParticleSystem>()!;
                splash.sparkOutline = SplashRim;
                splash.sparkOutlineWidth = 0.3f;
                // the splash's colour: red, or blue where a blade meets water
                go.AddComponent<Kovra.Stage.BloodSplashFx>(b => b.bloodSplash = go.GetComponent<ParticleSystem>());
            });
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.SlashHit), BuildSlashHit);
            // the hero's dust: a few puffs behind the feet while running, a ring of them at a take-off
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.SmokeRunFx), go => BuildBurst(go, Dust, 4, 1.2f, 0.35f, ParticleLook.Circle, size: new MinMax(0.12f, 0.24f)));
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.SmokeJumpFx), go => BuildBurst(go, Dust, 9, 2.6f, 0.4f, ParticleLook.Circle, size: new MinMax(0.14f, 0.28f)));
            // The type argument picks the component that runs the mark and the method picks its
            // drawing. Health.TakeDamage later fetches that same component and calls Init on it,
            // so the two must stay in step.
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.CritEffect), go => BuildHitMark<CriticalItem>(go, CriticalMark));
            Resources.RegisterTemplate(ObjectPool.TemplatePath(ObjectPoolType.EffectiveEffect), go => BuildHitMark<EffectiveEffect>(go, EffectiveMark));
        }

        /// <summary>The run's pool, made (with the game's entries) when the scene has none.</summary>
        public static ObjectPool EnsurePool()
        {
            Register();
            // A destroyed pool can still be held by Instance, so it counts as none and a new one
            // is made.
            if (ObjectPool.Instance is { IsDestroyed: false } pool) return pool;
            var go = new GameObject("ObjectPool");
            return go.AddComponent<ObjectPool>(p => p.itemsToPool = ObjectPool.DefaultEntries());
        }

        private static void BuildBlade(GameObject go)
        {
            // Blades and enemy bullets share one layer, so the tag is what tells the two apart.
            go.tag = "PlayerBullet";
            go.layer = Projectile.Layer;
            // Without gravity the flight is not bent, and the body itself does not turn:
            // RotationBullet sits on the Image child, which leaves the collider, trails and
            // coating out of the spin.
            var rb = go.AddComponent<Rigidbody2D>(r => { r.gravityScale = 0; r.freezeRotation = true; });
            var col = go.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.24f; });

            var trailA = Trail(go, "Trail0");
            var trailB = Trail(go, "Trail1");

            var coat = new GameObject("Coating") { layer = go.layer };
            coat.transform.SetParent(go.transform, false);
            coat.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect";
                p.rateOverTime = 40; p.startLifetime = new MinMax(0.2f, 0.35f); p.startSpeed = new MinMax(0.3f, 0.9f);
                p.startSize = new MinMax(0.08f, 0.16f); p.shape = ParticleShape.Circle; p.shapeRadius = 0.2f;
                // World space leaves the particles where they were born, as a wake behind the
                // moving blade. At 40 a second and at most 0.35 seconds of life about 14 exist at
                // once, well under the cap.
                p.simulationSpace = ParticleSpace.World; p.look = ParticleLook.Diamond; p.maxParticles = 40;
            });
            coat.SetActive(false);

            var spin = new GameObject("Image") { layer = go.layer };
            spin.transform.SetParent(go.transform, false);
            var shape = spin.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.sortingOrder = 2; });
            // The blade starts with the look for None; the renderer is passed to Projectile as its
            // image.
            BladeTable.DrawBlade(shape, WeaponType.None);
            var rot = spin.AddComponent<RotationBullet>();

            var fx = new Dictionary<DamageType, GameObject>();
            // All damage types except None point to the same coating object, so switching it for
            // one switches it for all. None has no entry, and a lookup must allow for that.
            foreach (var e in Enum.GetValues<DamageType>()) if (e != DamageType.None) fx[e] = coat;
            // Added last because it takes references to the body, collider, trails, image and
            // coating made above.
            go.AddComponent<Projectile>(p =>
            {
                p._rb = rb; p._cl = col; p.image = shape; p.rotationBullet = rot;
                p.trails.Add(trailA); p.trails.Add(trailB);
                p.dictFxProjectile = fx;
                p.timerDestroy = 1.2f;   // about 19 units at the shipped blade speed: a little past the screen's edge
                p.timerDisable = 0.4f;
            });
        }

        /// <summary>
        /// Returns the renderer while its object is switched off, so whoever uses the trail must
        /// switch on the object. The trail sits at the parent's origin.
        /// </summary>
        private static TrailRenderer Trail(GameObject parent, string name)
        {
            var t = new GameObject(name) { layer = parent.layer };
            t.transform.SetParent(parent.transform, false);
            // The blade covers about 19 units in 1.2 seconds, so a trail lasting 0.12 seconds is
            // about 1.9 units long, tapering to a point.
            var trail = t.AddComponent<TrailRenderer>(r => { r.sortingLayerName = "Effect"; r.time = 0.12f; r.startWidth = 0.18f; r.endWidth = 0; r.startColor = Steel; });
            t.SetActive(false);
            return trail;
        }

        private static void BuildBullet(GameObject go, bool arrow)
        {
            go.tag = "EnemyBullet";
            go.layer = Projectile.Layer;
            var rb = go.AddComponent<Rigidbody2D>(r => { r.gravityScale = 0; r.freezeRotation = true; });
            // The circle is centred on the object, so for an arrow, drawn from -0.45 to 0.45, only
            // the middle of the shaft can hit.
            var col = go.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = arrow ? 0.14f : 0.18f; });
            var look = go.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Effect");
            if (arrow)
            {
                look.Add(Shape.Line(new Vector2(-0.45f, 0), new Vector2(0.3f, 0), new Color(110, 74, 46), 0.06f));
                // The head begins at 0.25 and the shaft ends at 0.3, so they overlap and no gap
                // shows. The arrow is drawn pointing along positive x, which is the direction to
                // keep if it is redrawn.
                look.Add(Shape.Polygon(new[] { new Vector2(0.45f, 0), new Vector2(0.25f, 0.1f), new Vector2(0.25f, -0.1f) }, new Color(215, 80, 60), new Color(90, 30, 24), 0.02f));
            }
            else look.Add(Shape.Circle(0.16f, new Color(235, 92, 60), new Color(110, 30, 20), 0.035f));
            go.AddComponent<Projectile>(p => { p._rb = rb; p._cl = col; p.timerDestroy = 3f; });
        }

        /// <summary>
        /// Makes a one-shot effect: the steady rate is zero and the whole count leaves in a single
        /// burst at time zero. Count, speed and life are upper values from which the ranges and the
        /// switch-off time are derived.
        /// </summary>
        private static void BuildBurst(GameObject go, Color colour, int count, float speed, float life, ParticleLook look, bool cone = false, MinMax? size = null)
        {
            var ps = go.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect";
                // Playing on awake is off because EffectBurst starts the system on each switch-on.
                p.loop = false; p.duration = life; p.playOnAwake = false; p.rateOverTime = 0;
                p.bursts.Add(new ParticleBurst(0, count));
                p.startLifetime = new MinMax(life * 0.6f, life); p.startSpeed = new MinMax(speed * 0.4f, speed);
                p.startSize = size ?? new MinMax(0.07f, 0.16f); p.startColor = new ColorRange(colour, Color.Lerp(colour, Color.White, 0.45f));
                p.shape = cone ? ParticleShape.Cone : ParticleShape.Circle; p.coneAngle = 40; p.shapeRadius = 0.05f;
                p.look = look; p.sparkStretch = 0.06f; p.drag = 2f; p.maxParticles = count * 2;
            });
            go.AddComponent<EffectBurst>(b => { b.particles = ps; b.baseColour = colour; });
            // The object outlives its longest-lived particle by a tenth of a second, so none is
            // cut off: a life of 0.35 gives a delay of 0.45.
            go.AddComponent<DelayDisable>(d => d.delayTime = life + 0.1f);
        }

        /// <summary>
        /// Puts the drawing on a child and the component T on the root. The drawing is made once
        /// per built object; later uses only show it again.
        /// </summary>
        private static void BuildHitMark<T>(GameObject go, Action<ShapeRenderer> draw) where T : PooledHitMark, new()
        {
            var mark = new GameObject("Mark") { layer = go.layer };
            mark.transform.SetParent(go.transform, false);
            draw(mark.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.sortingOrder = 9; }));
            // The child starts off, so switching the root on does not show the mark by itself; T
            // holds it as txtEffect.
            mark.SetActive(false);
            go.AddComponent<T>(m => { m.txtEffect = mark; m.timeEffect = 0.6f; });
        }

        private static readonly Color MarkOutline = new(70, 30, 24);

        // A jagged burst in hot colours with a bright exclamation at its heart.
        private static void CriticalMark(ShapeRenderer r)
        {
            // The large outlined star is added first, then a smaller yellow one without an
            // outline, then the exclamation's stroke and dot.
            r.Add(Shape.Polygon(BladeTable.StarPoints(9, 0.62f, 0.62f), new Color(236, 72, 48), MarkOutline, 0.05f));
            r.Add(Shape.Polygon(BladeTable.StarPoints(9, 0.44f, 0.66f), new Color(255, 200, 70)));
            r.Add(Shape.Polygon(new[] { new Vector2(-0.07f, 0.3f), new Vector2(0.07f, 0.3f), new Vector2(0.035f, -0.06f), new Vector2(-0.035f, -0.06f) }, Color.White, MarkOutline, 0.03f));
            r.Add(Shape.Circle(0.055f, Color.White, MarkOutline, 0.03f, 0, -0.2f));
        }

        // Two green chevrons pointing up: the blow found the weakness.
        private static void EffectiveMark(ShapeRenderer r)
        {
            var green = new Color(110, 220, 90);
            var edge = new Color(24, 70, 30);
            for (int i = 0; i < 2; i++)
            {
                // The two passes give y = -0.2 and y = 0.1, which puts the tips at 0.02 and 0.32.
                float y = -0.2f + i * 0.3f;
                // The points run along the upper edge from left to right and back along the lower
                // edge, which lies 0.2 beneath it throughout. Keep that order, or the outline
                // crosses itself.
                var pts = new[] { new Vector2(-0.42f, y - 0.16f), new Vector2(0, y + 0.22f), new Vector2(0.42f, y - 0.16f), new Vector2(0.42f, y - 0.36f), new Vector2(0, y + 0.02f), new Vector2(-0.42f, y - 0.36f) };
                r.Add(Shape.Polygon(pts, i == 0 ? green : Color.Lerp(green, Color.White, 0.35f), edge, 0.04f));
            }
        }

        // The cut left where the dash slash meets an enemy: a bright cross-stroke and a spray of sparks.
        private static void BuildSlashHit(GameObject go)
        {
            // This also adds the EffectBurst and the DelayDisable, which switches the root off
            // after 0.4 seconds, when the cut has long shrunk away in its 0.2.
            BuildBurst(go, new Color(255, 250, 225), 14, 6f, 0.3f, ParticleLook.Spark);
            var cut = new GameObject("Cut");
            cut.transform.SetParent(go.transform, false);
            // The tilt is on the child, so the sparks on the root are not turned with it.
            cut.transform.localRotationZ = -28;
            cut.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect"; r.sortingOrder = 3;
                r.Add(Shape.Ellipse(2.2f, 0.16f, new Color(255, 255, 240, 230)));
                r.Add(Shape.Ellipse(1.4f, 0.07f, Color.White));
            });
            // The cut stays switched on under the root, so it is enabled again with the root and
            // CutFade restarts on each use.
            cut.AddComponent<CutFade>();
        }
    }

    /// <summary>Shrinks a hit mark away over a fifth of a second from each switch-on.</summary>
    public class CutFade : MonoBehaviour
    {
        /// <summary>
        /// Seconds until the mark is flat. Update divides by it, so it must stay above zero.
        /// </summary>
        public float time = 0.2f;
        private float _age;

        /// <summary>
        /// Age and scale are both reset, otherwise a reused mark would come back already flattened.
        /// </summary>
        protected override void OnEnable() { _age = 0; transform.localScale = Vector3.One; }

        protected override void Update()
        {
            _age += Time.deltaTime;
            float k = Math.Clamp(1 - _age / time, 0, 1);
            // The mark stretches to 1.3 times its width while its height falls to zero. Halfway,
            // at 0.1 seconds, k is 0.5 and the scale is 1.15 by 0.5; past the end the clamp keeps
            // it flat.
            transform.localScale = new Vector3(1 + (1 - k) * 0.3f, k, 1);
        }
    }
}
