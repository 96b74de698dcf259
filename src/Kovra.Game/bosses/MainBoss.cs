using Kovra.Base;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;
using System.Runtime.CompilerServices;

namespace Kovra.Enemy
{
    /// <summary>
    /// The frame every zone's main boss stands on: a skill table indexed by the boss's own skill enumeration, a phase
    /// ladder on the ratio of health to configured health, a priority walk over the skills that are ready and in
    /// range, per-skill cooldowns, moves built from chained action states, the boss bar at first contact, the spot it
    /// stood on when the hero fell, and a death that drops every pending call so nothing can lead it out of dying.
    /// </summary>
    public abstract class MainBoss<TSkill> : EnemyBase where TSkill : struct, Enum
    {
        public float targetPhase2 = 0.8f;
        public float targetPhase3 = 0.4f;
        /// <summary>The skill table; when empty at start it is read from the content tables by kind.</summary>
        public EnemyExtraData2 skillConfigData = new();
        public SkeletonAnimation? skeleton;

        [NonSerializedField] public Phase _phase = Phase.Phase1;
        [NonSerializedField] public TSkill _currentSkill;
        [NonSerializedField] public bool hpBarShowed;
        private readonly SkillFlags<TSkill> _skills = new();
        /// <summary>Ready (true) or cooling down, by skill.</summary>
        public Dictionary<TSkill, bool> _dictSkill => _skills.Ready;

        private readonly List<TweenHandle> _pending = new();
        private Action<int>? _onHealth;
        private Action? _onHeroFell;
        private bool _heroFellAttached;

        public Phase CurrentPhase => _phase;
        public TSkill CurrentSkill => _currentSkill;
        public EnemyExtraData2 SkillConfig => skillConfigData;

        /// <summary>Whether the ladder may climb back up when health returns (the oni's only goes down).</summary>
        protected virtual bool PhaseOnlyDown => true;

        /// <summary>The boss's idle state, entered first.</summary>
        protected abstract State FirstState { get; }

        /// <summary>Builds the boss's states (before the state machine starts).</summary>
        protected abstract void CreateStates();

        /// <summary>The per-phase table that holds the running speed.</summary>
        protected abstract TSkill ChargeSpeedEntry { get; }

        protected override void Start()
        {
            base.Start();
            MainStats.OnPlayerDieAtMapBoss += _onHeroFell ??= SavePostionWhenPlayerDied;
            _heroFellAttached = true;
            if (MainStats.Instance is { } stats && stats.PositionWhenPlayerDied != Vector3.Zero)
                transform.position = stats.PositionWhenPlayerDied;
            isDead = false;
            if (skillConfigData.ExtraConfig.Count == 0) skillConfigData = BossMoveTables.Skills(enemyType);
            CreateStates();
            _skills.ReadyAll();
            BossSetUp();
            if (GetHealth is { } h) h.OnHealthChange += _onHealth ??= OnHealthChange;
            stateMachine!.Initialize(FirstState);
        }

        /// <summary>What a boss adds to the set-up after its states and cooldowns exist.</summary>
        protected virtual void BossSetUp() { }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            KillPending();
            if (GetHealth is { } h && _onHealth is not null) h.OnHealthChange -= _onHealth;
            if (UIManager.Instance is { IsDestroyed: false } hud) hud.DisableBossHpBar();
            if (_heroFellAttached && _onHeroFell is not null) MainStats.OnPlayerDieAtMapBoss -= _onHeroFell;
        }

        // ---- skill table ---------------------------------------------------------------------------

        /// <summary>Entry k of the skill table, or null when the table has no such entry.</summary>
        public EnemySkillConfig? Entry(TSkill skill)
        {
            int k = SkillIndex(skill);
            var list = skillConfigData.ExtraConfig;
            return k >= 0 && k < list.Count ? list[k] : null;
        }

        /// <summary>The value of entry k for the current phase (element phase − 1 of its StatLevel); 0, logged, when missing.</summary>
        public int PerPhase(TSkill skill) => PerPhase(skill, (int)_phase - 1);

        public int PerPhase(TSkill skill, int index)
        {
            var levels = Entry(skill)?.StatLevel;
            if (levels is not null && index >= 0 && index < levels.Count) return levels[index];
            Log.Once("boss-phase:" + enemyType + ":" + skill, $"{enemyType}: the skill table has no value of {skill} for element {index}");
            return 0;
        }

        /// <summary>The skill's number, read without boxing (the chase asks every step).</summary>
        public static int SkillIndex(TSkill skill) =>
            Unsafe.SizeOf<TSkill>() == sizeof(int) ? Unsafe.As<TSkill, int>(ref skill) : Convert.ToInt32(skill);

        public float VisionOf(TSkill skill) => Entry(skill)?.Vision ?? 0f;

        /// <summary>Ready: the cooldown table says so and the skill table holds the entry.</summary>
        public bool CheckSkillCD(TSkill skill) => _skills.IsReady(skill) && Entry(skill) is not null;

        /// <summary>Starts the skill's cooldown: not ready for its CD in seconds of game time.</summary>
        public virtual void UseSkill(TSkill skill)
        {
            _dictSkill[skill] = false;
            float cd = Entry(skill)?.CD ?? 0f;
            var s = skill;
            Later(cd, () => _dictSkill[s] = true);
        }

        public int GetChargingSpeed() => PerPhase(ChargeSpeedEntry);

        /// <summary>
        /// The priority walk's one step: when the skill is ready and its distance test holds, the boss changes to the
        /// move's first state and the walk stops.
        /// </summary>
        protected bool TryStart(TSkill skill, bool inRange, State move)
        {
            if (!inRange || !CheckSkillCD(skill)) return false;
            stateMachine!.ChangeState(move);
            return true;
        }

        // ---- phases --------------------------------------------------------------------------------

        /// <summary>Current health over configured health, as floats.</summary>
        public float HealthRatio(int currentHealth)
        {
            float configured = EnemyConfig.Health;
            return configured > 0 ? currentHealth / configured : 0f;
        }

        /// <summary>
        /// The ladder: below the third threshold phase 3, else below the second phase 2 (from phase 1, or from above
        /// when the boss may climb back), the strict tests keep a ratio exactly on a threshold where it is.
        /// </summary>
        public static Phase NextPhase(Phase current, float ratio, float toPhase2, float toPhase3, bool onlyDown)
        {
            if (onlyDown)
            {
                if (current == Phase.Phase3) return current;
                if (ratio < toPhase3) return Phase.Phase3;
                if (current == Phase.Phase1 && ratio < toPhase2) return Phase.Phase2;
                return current;
            }
            if (ratio < toPhase3) return Phase.Phase3;
            if (ratio < toPhase2) return Phase.Phase2;
            return Phase.Phase1;
        }

        public virtual void OnHealthChange(int currentHealth)
        {
            if (isDead) return;
            ShowHpBar();
            var next = NextPhase(_phase, HealthRatio(currentHealth), targetPhase2, targetPhase3, PhaseOnlyDown);
            if (next != _phase) ChangePhase(next);
        }

        /// <summary>The phase changes at once, whatever the boss is doing.</summary>
        protected virtual void ChangePhase(Phase next) => _phase = next;

        /// <summary>Asks the heads-up display for the boss bar, once per boss.</summary>
        public void ShowHpBar()
        {
            if (hpBarShowed || GetHealth is not { } h) return;
            hpBarShowed = true;
            UIManager.Instance?.SetupBossHpBar(h, EnemyConfig, EnemyType);
            OnFightStarts();
        }

        /// <summary>The fight has begun (the bar shows): the boss's music.</summary>
        protected virtual void OnFightStarts() { }

        // ---- pending calls ------------------------------------------------------------------------

        /// <summary>
        /// A delayed call that belongs to the fight: it never runs after the boss has died or gone (death drops them
        /// all). Game time unless <paramref name="realTime"/>.
        /// </summary>
        public TweenHandle Later(float seconds, Action action, bool realTime = false)
        {
            _pending.RemoveAll(s_ended);
            var handle = Tweens.Delay(MathF.Max(0, seconds), () =>
            {
                if (!isDead && !IsDestroyed) action();
            }, realTime).Bind(this);
            _pending.Add(handle);
            return handle;
        }

        /// <summary>A sound that follows a blow; it still plays when the boss dies meanwhile.</summary>
        public void LaterSound(float seconds, AudioClipType clip, float volume = 1f, bool realTime = true) =>
            Tweens.Delay(MathF.Max(0, seconds), () => HeroSounds.Play(clip, volume), realTime);

        private static readonly Predicate<TweenHandle> s_ended = h => !h.IsActive;

        /// <summary>Delayed calls of the fight still waiting.</summary>
        public int PendingCalls
        {
            get { _pending.RemoveAll(s_ended); return _pending.Count; }
        }

        private void KillPending()
        {
            for (int i = 0; i < _pending.Count; i++) _pending[i].Kill();
            _pending.Clear();
        }

        // ---- sight helpers -------------------------------------------------------------------------

        /// <summary>The idle state's in-range test: circle and sight within <paramref name="vision"/>, the hero at most 6 units above.</summary>
        public bool HeroInRange(float vision) => CheckPlayerInCircleRange(vision, true) && HeroNotFarAbove();

        /// <summary>The hero stands at most 6 units higher than the boss.</summary>
        public bool HeroNotFarAbove() =>
            Kovra.Player.Player.Instance is { } hero && hero.transform.position.Y - transform.position.Y <= 6f;

        public int FacingDirection => Core?._movement?.FacingDirection ?? 1;

        /// <summary>At the start of a move: turns (forced, ignoring the flip lock) to a hero behind it within <paramref name="range"/>.</summary>
        public void TurnToHero(float range)
        {
            if (CheckPlayerBehindCircleRange(range)) Core?._movement?.Flip(true);
        }

        public void SetVelocityX(float v) => Core?._movement?.SetVelocityX(v);
        public void SetVelocityY(float v) => Core?._movement?.SetVelocityY(v);

        /// <summary>
        /// The chase when no skill is chosen: stop and turn at a wall or ledge; otherwise turn to a hero behind when it
        /// may, and run at the phase's speed.
        /// </summary>
        public void ChaseFallback(bool wallAhead, bool onGround, bool heroBehind)
        {
            var m = Core?._movement;
            if (wallAhead || !onGround)
            {
                SetVelocityX(0);
                m?.Flip(false);
                return;
            }
            if (heroBehind && m is { canFlip: true }) m.Flip(false);
            SetVelocityX(GetChargingSpeed() * FacingDirection);
        }

        // ---- moves ---------------------------------------------------------------------------------

        /// <summary>
        /// One link of a move chain. Its completion runs only while the link is still the boss's state and the boss
        /// lives, so a clip ending late never leads a dying boss anywhere.
        /// </summary>
        protected ActionState Move(EnemyAnimState anim, Action? begin, Action? complete, Action? physics = null,
            float timeScale = 1f, Action? onEvent = null, string eventName = "")
        {
            ActionState? state = null;
            Action? guarded = complete is null ? null : () =>
            {
                if (!isDead && stateMachine?.currentState == state) complete();
            };
            state = new ActionState(this, stateMachine!, anim, false, begin, guarded, physics, null, timeScale, onEvent, eventName);
            return state;
        }

        // ---- remembered position and death ---------------------------------------------------------

        /// <summary>The hero fell in the boss stage: the next life starts with the boss where it stands now.</summary>
        public void SavePostionWhenPlayerDied()
        {
            MainStats.Instance?.SetBossPosition(transform.position);
            if (_onHeroFell is not null) MainStats.OnPlayerDieAtMapBoss -= _onHeroFell;
            _heroFellAttached = false;
        }

        public override void OnDead()
        {
            if (DeathReported) return;
            isDead = true;
            KillPending();
            stateMachine?.Cancel();
            base.OnDead();
        }
    }

    /// <summary>
    /// A main boss's last state: it stands, pays straight into the purse rather than dropping coins, hides the
    /// controls, and 3 s later sounds its fall; then the common death plays.
    /// </summary>
    public class MainBossDeadState : DeadState
    {
        public MainBossDeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        public override void Enter()
        {
            enemyBase.Core?._movement?.SetVelocityX(0);
            _dropRewardEffect = false;
            UIManager.Instance?.ToggleUI(true);
            Tweens.Delay(3f, () => HeroSounds.Play(AudioClipType.OniDead), realTime: true);
            base.Enter();
        }
    }
}
