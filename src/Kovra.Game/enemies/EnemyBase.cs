using System.Collections;
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Quest;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// Every regular enemy and boss: finds its parts, reads its configuration, takes its health and binds its name
    /// panel when its first frame ends, drives its state machine every physics step while it is on screen, answers
    /// the states' sight and reach questions, takes damage and runs the common part of dying. Kinds derive from it,
    /// create their states at start and switch to their dead state in <see cref="OnDead"/>.
    /// </summary>
    public class EnemyBase : MonoBehaviour
    {
        public Transform? pos1, pos2;
        public bool flipWhenGetHit = true;
        public bool hasAnchorX;
        public bool manualConfig;
        public Transform? playerCheck;
        public EnemyConfig enemyConfig = new();
        public float timeAnimAttackState = 0.6f;
        public float timeTakeAttack = 0.3f;
        public ObjectPoolType projectile;
        public CoinReward? coinReward;
        public EnemyType enemyType;
        /// <summary>Run first when the enemy dies.</summary>
        public event Action? OnEnemyDead;
        /// <summary>Half size of the box that counts as the enemy being on screen, around its object.</summary>
        public Vector2 visibleExtent = new(1.2f, 1.6f);

        [NonSerializedField] public FiniteStateMachine? stateMachine;
        [NonSerializedField] public DamageType deadBy;
        [NonSerializedField] public bool isDead;
        private EnemyAnimation? _anim;
        private bool _initComplete;
        private bool _isVisible;
        private Core? _core;
        private readonly List<float> _posX = new();
        private Health? _health;
        private EnemyCanvasForNameAndHPBar? _canvas;

        public EnemyAnimation? Anim => _anim;
        public bool InitComplte => _initComplete;
        public bool IsVisible => _isVisible;
        public Core? Core => _core;
        public List<float> posX => _posX;
        public CoinReward? CoinReward => coinReward;
        public ObjectPoolType Projectile => projectile;
        public float TimeAnimAttackState => timeAnimAttackState;
        public float TimeTakeAttack => timeTakeAttack;
        public bool HasAnchorX => hasAnchorX;
        public EnemyType EnemyType => enemyType;
        public bool FlipWhenGetHit => flipWhenGetHit;
        public Transform? PlayerCheckTransform => playerCheck;
        public Health? GetHealth => _health;
        public EnemyCanvasForNameAndHPBar? Canvas => _canvas;

        /// <summary>The configuration in force: the table's record for the kind, or the enemy's own.</summary>
        public EnemyConfig EnemyConfig => EnemyConfigs.Resolve(enemyType, enemyConfig, manualConfig);

        internal static int PixelsPerUnit => GameConfig.Instance is { PixelsPerUnit: > 0 } c ? c.PixelsPerUnit : GameConfig.DefaultPixelsPerUnit;
        internal static int PlayerMask => GameAsset.Instance is { } a ? a.IsPlayer : GameAsset.DefaultPlayerMask;
        internal static int GroundMask => GameAsset.Instance is { } a ? a.IsGround : GameAsset.DefaultGroundMask;

        /// <summary>A collider that belongs to the hero's body or to its hittable part.</summary>
        internal static bool IsHeroCollider(Collider2D c) => c.CompareTag("Player") || c.CompareTag("PlayerCombat");

        protected override void Awake()
        {
            _core = GetComponentInChildren<Core>(true);
            coinReward ??= GetComponentInChildren<CoinReward>(true);
            _anim = GetComponent<EnemyAnimation>();
            _health = GetComponent<Health>();
            if (_health is not null) _health.OnHealthChange += _rearm ??= Rearm;
            EnemyConfigs.ApplyWakeFallback(enemyConfig);
            if (GetComponent<VisibilityProbe>() is null) gameObject.AddComponent<VisibilityProbe>(p => p.extent = visibleExtent);
        }

        protected override void Start()
        {
            if (_core?._combat is { } combat) combat.InitEnemy(this);
            if (_core?._movement is { } m) m.FacingDirection = transform.isMirrored ? -1 : 1;
            SetPos();
            stateMachine = new FiniteStateMachine();
            StartCoroutine(EndOfFirstFrame());
        }

        /// <summary>An enemy hidden before its first frame ended (a boss waiting for its record) sets itself up when shown.</summary>
        protected override void OnEnable()
        {
            if (stateMachine is not null && !_initComplete) StartCoroutine(EndOfFirstFrame());
        }

        protected override void OnDestroy()
        {
            if (_health is not null && _keepHealth is not null) _health.OnHealthChange -= _keepHealth;
            stateMachine?.Cancel();
            if (_health is not null && _rearm is not null) _health.OnHealthChange -= _rearm;
        }

        /// <summary>The patrol bounds from the two anchors, left first; without both anchors the enemy patrols unbounded.</summary>
        public void SetPos()
        {
            if (hasAnchorX && pos1 is not null && pos2 is not null && !pos1.IsDestroyed && !pos2.IsDestroyed)
            {
                float a = pos1.position.X, b = pos2.position.X;
                _posX.Clear();
                if (a < b) { _posX.Add(a); _posX.Add(b); }
                else { _posX.Add(b); _posX.Add(a); }
            }
            else hasAnchorX = false;
        }

        private IEnumerator EndOfFirstFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            var config = EnemyConfig;
            _health?.SetupHealth((int)config.Health);
            if ((enemyType == EnemyType.OniLord || enemyType == EnemyType.BossTree)
                && MainStats.Instance is { TotalRebirthInMap: not 0 }
                && BossHpBarManager.Instance is { curentHealth: > 0 })
                Rebirth();
            else if (config.isBoss && KeepsLostHealth && MainStats.Instance is { TotalRebirthInMap: not 0 } stats
                && stats.TryKeptBossHealth(enemyType, out int kept) && kept > 0 && kept < (int)config.Health)
                RestoreKeptHealth(kept);
            // a boss's health is kept for the hero's next life in this stage run: a death does not heal it
            if (config.isBoss && KeepsLostHealth && _health is not null) _health.OnHealthChange += _keepHealth ??= KeepHealth;
            _canvas = GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true);
            if (_canvas is not null && _health is not null) _canvas.Init(_health, config, enemyType);
            _initComplete = true;
        }

        protected override void OnBecameVisible() => _isVisible = true;
        protected override void OnBecameInvisible() => _isVisible = false;

        public virtual void ResetBoss()
        {
            _health?.SetupHealth((int)EnemyConfig.Health);
        }

        /// <summary>Whether a boss comes back to the hero's next life in the stage with the health it had lost.</summary>
        protected virtual bool KeepsLostHealth => true;

        private Action<int>? _keepHealth;
        private void KeepHealth(int health) => MainStats.Instance?.KeepBossHealth(enemyType, health);

        /// <summary>After the hero's death the boss comes back with the health it was left with (no event: nothing is hit).</summary>
        public virtual void RestoreKeptHealth(int health) => _health?.SetupHealth(health, (int)EnemyConfig.Health);

        public virtual void Rebirth()
        {
            if (BossHpBarManager.Instance is { } bar) _health?.SetHealth(bar.curentHealth);
        }

        public void ResetHealthBar() => _canvas?.ResetBar();

        protected override void FixedUpdate()
        {
            if (!_isVisible && enemyType != EnemyType.MiniBossKappa)
            {
                _core?._movement?.SetVelocityZero();
                return;
            }
            _core?.LogicUpdate();
            var state = stateMachine?.currentState;
            if (state is null) return;
            state.LogicUpdate();
            stateMachine!.currentState?.PhysicsUpdate();
        }

        // ---- sight and reach ----------------------------------------------------------------------

        private static readonly RaycastHit2D[] s_rayHits = new RaycastHit2D[24];

        private static bool HeroInvisible => Kovra.Player.Player.Instance is { IsInvi: true };

        private Vector2 CheckPoint
        {
            get { var p = (playerCheck ?? transform).position; return new Vector2(p.X, p.Y); }
        }

        private int Facing => _core?._movement?.FacingDirection ?? 1;

        /// <summary>
        /// The sight probe: walks everything along the ray, nearest first. Ground or a spike blocks sight, the hero's
        /// body ends it with true, anything else is looked through.
        /// </summary>
        public bool CheckRaycast(float distancePixels, Vector2 direction)
        {
            if (direction == Vector2.Zero) return false;
            // only what sight stops at or looks for: other soldiers on the line are not collected at all
            var world = GameHost.Current.World;
            int mask = world.LayersEverTagged("Ground") | world.LayersEverTagged("EnemySpike") | world.LayersEverTagged("Player");
            if (mask == 0) return false;
            int n = Physics2D.RaycastNonAlloc(CheckPoint, direction, s_rayHits, distancePixels / PixelsPerUnit, mask);
            for (int i = 0; i < n; i++)
            {
                var c = s_rayHits[i].collider;
                if (c is null) continue;
                if (c.CompareTag("Ground") || c.CompareTag("EnemySpike")) return false;
                if (c.CompareTag("Player")) return true;
            }
            return false;
        }

        private Vector2 FacingVector => new(Facing, 0);

        public virtual bool CheckPlayerInFrontRange(float distance)
        {
            if (HeroInvisible) return false;
            return CheckRaycast(distance == 0 ? EnemyConfig.Vision.Front : distance, FacingVector);
        }

        public virtual bool CheckPlayerInBehindRange(float distance)
        {
            if (HeroInvisible) return false;
            return CheckRaycast(distance == 0 ? EnemyConfig.Vision.Behind : distance, -FacingVector);
        }

        public virtual bool CheckPlayerInCloseRangeAction()
        {
            if (HeroInvisible) return false;
            return CheckRaycast(EnemyConfig.AtkRange, FacingVector);
        }

        public virtual bool CheckPlayerInCircleRange()
        {
            if (HeroInvisible) return false;
            var found = Physics2D.OverlapCircle(CheckPoint, EnemyConfig.Vision.Front / PixelsPerUnit, PlayerMask);
            if (found is null) return false;
            if (enemyType is EnemyType.BossGuardCaptain or EnemyType.MiniBossKappa or EnemyType.Samebito)
            {
                var t = found.transform.position;
                var to = new Vector2(t.X, t.Y + 1f) - CheckPoint;
                return !Physics2D.Raycast(CheckPoint, to, to.Length(), GroundMask);
            }
            return true;
        }

        public virtual bool CheckPlayerBehindCircleRange(float vision)
        {
            if (!CheckPlayerInCircleRange(vision, true) || Kovra.Player.Player.Instance is not { } hero) return false;
            float hx = hero.transform.position.X, ex = transform.position.X;
            return Facing == 1 ? hx < ex : hx > ex;
        }

        public virtual bool CheckPlayerInCircleRange(float vision, bool skipPlayerInvi)
        {
            if (skipPlayerInvi && HeroInvisible) return false;
            if (Kovra.Player.Player.Instance is not { } hero) return false;
            if (Physics2D.OverlapCircle(CheckPoint, vision / PixelsPerUnit, PlayerMask) is null) return false;
            var b = hero.GetBodyPos();
            return CheckRaycast(vision, new Vector2(b.X, b.Y) - CheckPoint);
        }

        public virtual bool CheckPlayerInCircleRange(Vector3 pos)
        {
            if (HeroInvisible) return false;
            return Physics2D.OverlapCircle(new Vector2(pos.X, pos.Y), EnemyConfig.Vision.Front / PixelsPerUnit, PlayerMask) is not null;
        }

        public virtual bool CheckPlayerInCloseCircleAction()
        {
            if (HeroInvisible) return false;
            return Physics2D.OverlapCircle(CheckPoint, EnemyConfig.AtkRange / PixelsPerUnit, PlayerMask) is not null;
        }

        public virtual bool CheckPlayerInCloseCircleAction(float range)
        {
            if (HeroInvisible || Kovra.Player.Player.Instance is not { } hero) return false;
            var h = hero.transform.position; var e = transform.position;
            return CheckRaycast(range, new Vector2(h.X - e.X, h.Y - e.Y));
        }

        /// <summary>Pixels from the sight point to the hero; the largest float without a hero.</summary>
        public virtual float GetPlayerDistance()
        {
            if (Kovra.Player.Player.Instance is not { } hero) return float.MaxValue;
            var h = hero.transform.position;
            return Vector2.Distance(new Vector2(h.X, h.Y), CheckPoint) * PixelsPerUnit;
        }

        public virtual void DamageHop(float velocity) { }

        public virtual bool GetDamage(int damage, float criticalRateWeapon, DamageType damageType, bool isDamageFromPlayer, Action? callback) =>
            _health is not null && _health.TakeDamage(damage, false, criticalRateWeapon, damageType, isDamageFromPlayer, callback);

        /// <summary>
        /// The common part of dying, once per enemy: the death listeners, a stop, the boss rules, the stage counters and
        /// the achievements, then the kind's <see cref="DyingState"/>.
        /// </summary>
        public virtual void OnDead()
        {
            if (_deathReported) return;
            _deathReported = true;
            DeadCount++;
            try { OnEnemyDead?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
            _core?._movement?.SetVelocityX(0);
            var config = EnemyConfig;
            if (config.isBoss)
            {
                bool bossStage = PlayerData.Instance is not null && PlayerData.PlayerMapInfo.GetCurrentMap().Level == KovraUtils.BossLevel;
                if (bossStage) { if (Kovra.Player.Player.Instance?.Health is { } h) h.canHit = false; }
                else AnalyticsManager.Set(AnalyticLevelParam.miniboss_kill, 1);
            }
            AnalyticsManager.Count(AnalyticLevelParam.kills, 1);
            bool byFirstWeak = config.Weaks is { Length: > 0 } w && EnemyWeaks.Matches(w[0], deadBy);
            AchievementManager.Instance?.KillEnemy(enemyType, config.isBoss, byFirstWeak);
            if (DyingState is { } dying) stateMachine?.ChangeState(dying);
        }

        /// <summary>The state a kind enters once its death is reported (none: it keeps its current state).</summary>
        protected virtual State? DyingState => null;

        private bool _deathReported;
        private Action<int>? _rearm;

        /// <summary>Whether this death has been reported: a second call of <see cref="OnDead"/> does nothing until the enemy has health again.</summary>
        public bool DeathReported => _deathReported;

        /// <summary>Deaths reported over the enemy's life (a boss that rises again can die again).</summary>
        public int DeadCount { get; private set; }

        private void Rearm(int points) { if (points > 0) _deathReported = false; }

        public void Destroy() => Destroy(gameObject);
    }

    /// <summary>An invisible renderer whose box tells whether the enemy's object is within the camera's view.</summary>
    public sealed class VisibilityProbe : Renderer
    {
        public Vector2 extent = new(1.2f, 1.6f);

        public override Bounds2 bounds
        {
            get
            {
                var p = transform.position;
                return Bounds2.FromCenter(new Vector2(p.X, p.Y + extent.Y), extent * 2);
            }
        }

        public override void Draw(DrawList list) { }
    }
}
