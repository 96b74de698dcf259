using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>Points the stage camera's follow rig at the hero when nothing else was given to follow.</summary>
    public class FollowCamera : MonoBehaviour
    {
        public CameraFollow? followcamera;

        protected override void Awake() => followcamera ??= GetComponent<CameraFollow>();

        protected override void Start() => TakeHero();

        // The hero of a stage is built by its map after the camera starts; it is taken as soon as it exists.
        protected override void Update() { if (followcamera is { target: null }) TakeHero(); }

        private void TakeHero()
        {
            if (followcamera is null || followcamera.target is not null) return;
            if (Player.Player.Instance is { } hero && !hero.IsDestroyed) followcamera.target = hero.transform;
        }
    }

    /// <summary>Keeps the stage camera's height between two limits, applied to the final position of each frame only.</summary>
    public class CameraController : MonoBehaviour, ICameraExtension
    {
        public float m_MinYPosition;
        public float m_MaxYPosition = 500f;

        private CameraFollow? _rig;

        protected override void OnEnable() { _rig = GetComponent<CameraFollow>(); _rig?.AddExtension(this); }
        protected override void OnDisable() => _rig?.RemoveExtension(this);

        public virtual void PostPipelineStageCallback(CameraFollow vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            if (stage != CameraStage.Finalize) return;
            if (state.RawPosition.Y < m_MinYPosition) state.RawPosition.Y = m_MinYPosition;
            if (state.RawPosition.Y > m_MaxYPosition) state.RawPosition.Y = m_MaxYPosition;
        }
    }

    /// <summary>
    /// How the stage camera frames the hero: the ground it stands on sits in the lower part of the view with room
    /// ahead in the running direction. The view keeps the height of the ground last stood on (or clung to) through a
    /// jump, looks up only after a long climb, and during a fall moves down to the landing it can see below the hero;
    /// over a pit with nothing below it holds at the rim. Once the hero is dead the view stands still.
    /// </summary>
    public class StageFraming : MonoBehaviour, ICameraExtension
    {
        /// <summary>How far above the standing ground the view's centre sits (the view is twice the camera's size tall).</summary>
        public float groundToCentre = 5f;
        /// <summary>How far the hero may rise above the ground it last stood on before the view follows upwards.</summary>
        public float lookUpAfter = 4f;
        /// <summary>How far below a falling hero a landing is looked for.</summary>
        public float landingReach = 16f;
        public int groundMask = GameAsset.DefaultGroundMask;

        private CameraFollow? _rig;
        private Transform? _followed;
        private Player.Player? _hero;
        private float _groundY;
        private bool _held;
        private Vector2 _heldAt;

        /// <summary>The height of the ground the view frames now.</summary>
        public float GroundY => _groundY;
        /// <summary>The view stands still because the hero is dead.</summary>
        public bool Held => _held;

        protected override void OnEnable() { _rig = GetComponent<CameraFollow>(); _rig?.AddExtension(this); }
        protected override void OnDisable() => _rig?.RemoveExtension(this);

        public void PostPipelineStageCallback(CameraFollow vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            if (stage != CameraStage.Body) return;
            var target = vcam.target;
            if (target is null) return;
            if (target != _followed) Retarget(target);
            if (_hero is not null && !_hero.IsDestroyed && _hero.IsDead())
            {
                if (!_held) { _held = true; _heldAt = new Vector2(vcam.transform.position.X, vcam.transform.position.Y); }
                state.RawPosition = _heldAt;
                return;
            }
            _held = false;
            var p = target.position;
            if (HasFooting()) _groundY = p.Y;
            else if (p.Y > _groundY + lookUpAfter) _groundY = p.Y - lookUpAfter;
            else if (p.Y < _groundY && Landing(p) is float landing && landing < _groundY) _groundY = MathF.Max(landing, p.Y - landingReach);
            state.RawPosition.Y = _groundY + groundToCentre;
        }

        private void Retarget(Transform target)
        {
            _followed = target;
            _hero = target.GetComponent<Player.Player>();
            _groundY = target.position.Y;
            _held = false;
            // A new target (the hero of a fresh or reloaded stage) is framed at once, not swept to.
            if (_rig is not null) Tweens.Delay(0f, () => { if (_rig) _rig.SnapToTarget(); }).Bind(this);
        }

        private bool HasFooting()
        {
            if (_hero is null || _hero.IsDestroyed) return true;
            var senses = _hero.Core?._collisionSenses;
            return senses is null || senses.Ground || _hero.StateMachine.CurrentState == _hero.WallSlideState;
        }

        private float? Landing(Vector3 p)
        {
            var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), -Vector2.UnitY, landingReach, groundMask);
            return hit.collider is null ? null : hit.point.Y;
        }
    }
}

namespace Kovra.Stage
{
    /// <summary>
    /// Lets a death read before the stage reloads: the hero bursts into its own colours where it fell (kept inside
    /// the view, so a fall into a pit bursts at the pit), then the view fades to dark just before the reload, and a
    /// stage opens from dark.
    /// </summary>
    public class DeathRead : MonoBehaviour
    {
        /// <summary>Seconds after the death before the view starts to darken, and how long the darkening takes.</summary>
        public float fadeAfter = 2.7f, fadeTime = 1.1f;
        /// <summary>Seconds a stage takes to come out of the dark, on real time: a dialogue that opens on arrival
        /// pauses play, and the stage behind it must still come into view.</summary>
        public float openTime = 0.4f;
        public Color dark = new(16, 14, 26);

        public ShapeRenderer? veil;
        public ParticleSystem? burst;

        private Player.Player? _hero;
        private float _sinceDeath = -1f, _sinceOpen;

        /// <summary>How dark the view is now, 0 to 1.</summary>
        public float Darkness { get; private set; } = 1f;

        protected override void LateUpdate()
        {
            var hero = Player.Player.Instance;
            if (hero is not null && hero != _hero) { _hero = hero; _sinceDeath = -1f; }
            _sinceOpen += Time.unscaledDeltaTime;
            float darkness = openTime <= 0 ? 0 : 1f - MathHelper.Clamp(_sinceOpen / openTime, 0, 1);
            if (_hero is not null && !_hero.IsDestroyed && _hero.IsDead())
            {
                if (_sinceDeath < 0) { _sinceDeath = 0; Burst(_hero.GetBodyPos()); }
                else _sinceDeath += Time.deltaTime;
                darkness = MathF.Max(darkness, fadeTime <= 0 ? 1 : MathHelper.Clamp((_sinceDeath - fadeAfter) / fadeTime, 0, 1));
            }
            Darkness = darkness;
            if (veil is null) return;
            veil.enabled = darkness > 0;
            veil.color = new Color(dark, darkness);
            if (Camera.main is { } cam)
            {
                float h = cam.orthographicSize * 2 + 1, w = h * MathF.Max(cam.aspect, 1f) + 1;
                veil.transform.localScale = new Vector3(w, h, 1);
            }
        }

        private void Burst(Vector3 at)
        {
            if (burst is null) return;
            if (Camera.main is { } cam)
            {
                var view = cam.ViewBounds;
                at.Y = MathHelper.Clamp(at.Y, view.Min.Y + 0.8f, view.Max.Y - 0.8f);
                at.X = MathHelper.Clamp(at.X, view.Min.X + 0.8f, view.Max.X - 0.8f);
            }
            burst.transform.position = new Vector3(at.X, at.Y, 0);
            burst.Emit(36);
        }

        /// <summary>The veil and the burst, as children of the camera.</summary>
        public static DeathRead AddTo(GameObject camera)
        {
            var veilObject = new GameObject("Death Veil");
            veilObject.transform.SetParent(camera.transform, false);
            var veil = veilObject.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Foreground"; r.sortingOrder = 1000; r.Add(Shape.Box(1, 1, Color.White)); });
            var burstObject = new GameObject("Death Burst");
            burstObject.transform.SetParent(camera.transform, false);
            var burst = burstObject.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.loop = false; p.playOnAwake = false; p.rateOverTime = 0;
                p.simulationSpace = ParticleSpace.World;
                p.startLifetime = new MinMax(0.6f, 1.3f); p.startSpeed = new MinMax(1.5f, 5.5f); p.startSize = new MinMax(0.18f, 0.42f);
                // The hero's navy and its scarf's red.
                p.startColor = new ColorRange(new Color(28, 32, 64), new Color(214, 46, 52));
                p.shape = ParticleShape.Circle; p.shapeRadius = 0.5f; p.look = ParticleLook.Diamond;
                p.drag = 1.8f; p.gravityModifier = -0.15f; p.endSizeScale = 0.2f;
            });
            return camera.AddComponent<DeathRead>(d => { d.veil = veil; d.burst = burst; });
        }
    }
}

namespace Kovra.Stage
{
    /// <summary>
    /// Keeps a fight in view: while a live boss or mini-boss stands near enough to the hero for both to fit in the
    /// view, the view slides sideways so that both are inside it. A boss out of view would stand still and decide
    /// nothing, and a player could not see what comes.
    /// </summary>
    public class BossFraming : MonoBehaviour, ICameraExtension
    {
        /// <summary>Room kept between each of the two and the view's side.</summary>
        public float margin = 1.5f;
        /// <summary>Frames between two looks for the stage's bosses.</summary>
        public int lookEvery = 25;

        private CameraFollow? _rig;
        private Camera? _cam;
        private readonly List<Kovra.Enemy.EnemyBase> _bosses = new();
        private static readonly Predicate<Kovra.Enemy.EnemyBase> s_notBoss = e => !e.EnemyConfig.isBoss;
        private int _sinceLook = 1 << 20;

        protected override void OnEnable() { _rig = GetComponent<CameraFollow>(); _cam = GetComponent<Camera>(); _rig?.AddExtension(this); }
        protected override void OnDisable() => _rig?.RemoveExtension(this);

        /// <summary>The boss the view frames now, if any.</summary>
        public Kovra.Enemy.EnemyBase? Framed { get; private set; }

        public void PostPipelineStageCallback(CameraFollow vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            if (stage != CameraStage.Body || _cam is null) return;
            if (Player.Player.Instance is not { IsDestroyed: false } hero || hero.IsDead()) { Framed = null; return; }
            if (deltaTime > 0 && _sinceLook++ >= lookEvery) Look();
            float hx = hero.transform.position.X;
            Framed = Nearest(hx);
            if (Framed is null) return;
            float bx = Framed.transform.position.X;
            float room = _cam.orthographicSize * _cam.aspect - margin;
            // a boss further off than the view is wide is left to the ordinary framing
            if (room <= 0 || MathF.Abs(bx - hx) > 2 * room) { Framed = null; return; }
            state.RawPosition.X = Frame(state.RawPosition.X, hx, bx, room);
        }

        /// <summary>
        /// The view's centre nearest <paramref name="goal"/> that keeps both points within <paramref name="room"/>
        /// of it; when they are too far apart for that, the one that keeps the hero in and comes nearest the boss.
        /// </summary>
        public static float Frame(float goal, float heroX, float bossX, float room)
        {
            float lo = MathF.Max(heroX, bossX) - room, hi = MathF.Min(heroX, bossX) + room;
            if (lo <= hi) return Math.Clamp(goal, lo, hi);
            return Math.Clamp(bossX, heroX - room, heroX + room);
        }

        private void Look()
        {
            _sinceLook = 0;
            // filled in place and thinned to the bosses: this look comes round every few frames and allocates nothing
            GameHost.Current.World.FindObjectsOfType(_bosses);
            _bosses.RemoveAll(s_notBoss);
        }

        private Kovra.Enemy.EnemyBase? Nearest(float hx)
        {
            Kovra.Enemy.EnemyBase? best = null;
            float bestGap = float.MaxValue;
            foreach (var b in _bosses)
            {
                if (b.IsDestroyed || b.isDead || !b.gameObject.activeInHierarchy) continue;
                float gap = MathF.Abs(b.transform.position.X - hx);
                if (gap < bestGap) { bestGap = gap; best = b; }
            }
            return best;
        }
    }
}
