/*
 * Runs a two-form mini-boss as a state machine in which Kappa holds the shared data and the state
 * classes hold the behaviour. Start builds the states and enters a disguised gait, and the first
 * health change sends the machine to the transform state, which ends by setting nowPhase to Phase1
 * and starting the chase. From the chase, Hunt picks the dive, the claw or the water shot; the two
 * attacks return to the chase by themselves, while the dive leads into healing, which a hit ends.
 * Animation callbacks can arrive after a state has been left, so they compare currentState with
 * themselves before changing anything.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The water mini-boss. Disguised as a straw-caped fisher it ambles between two gaits, turns its back on the hero
    /// and cannot be killed: the first hit restores its health and it throws off the disguise. In its true form it
    /// chases, hurts on contact, lobs water, lunges with its claw and, below half health, dives, surfaces elsewhere
    /// and heals until it is hit. It keeps acting off screen.
    /// </summary>
    public class Kappa : EnemyBase
    {
        /// <summary>
        /// The states are null until Start has built them, whatever their declared types say, so
        /// nothing may use them earlier.
        /// </summary>
        public Kappa_AttackState1 AttackState1 { get; private set; } = null!;
        public Kappa_AttackState2 AttackState2 { get; private set; } = null!;
        public Kappa_HeallingState HeallingState { get; private set; } = null!;
        /// <summary>
        /// One class serves three gaits: MoveState1 is the true-form chase, MoveState2 and
        /// MoveState3 are the disguised ambles.
        /// </summary>
        public Kappa_MoveState MoveState1 { get; private set; } = null!;
        public Kappa_MoveState MoveState2 { get; private set; } = null!;
        public Kappa_MoveState MoveState3 { get; private set; } = null!;
        public Kappa_TeleportState TeleportState { get; private set; } = null!;
        public Kappa_TransformState TransformState { get; private set; } = null!;
        public Kappa_DeadState DeadState { get; private set; } = null!;
        /// <summary>
        /// Bridges out of an amble. There is one for each amble so that the bridge uses the same
        /// animation state as the gait being left; their callbacks then choose the next gait.
        /// </summary>
        public ActionState ChangeMoveFromMove2 { get; private set; } = null!;
        public ActionState ChangeMoveFromMove3 { get; private set; } = null!;
        public ActionState ForbackOnMove2 { get; private set; } = null!;
        public ActionState ForbackOnMove3 { get; private set; } = null!;

        public Transform? meleeHitPos;
        public Transform? shootWaterPosition;
        /// <summary>
        /// Start replaces both data objects from the boss tables when extraData2 has no entries; if
        /// it has some, both are kept as they are.
        /// </summary>
        public EnemyExtraData extraData = new();
        public EnemyExtraData2 extraData2 = new();
        public BoxCollider2D? combatCollider;
        public Vector2 size1, offset1, size2, offset2, size3, offset3;

        /// <summary>
        /// True means the action is ready. The re-arm callbacks below set the flags back to true
        /// when a cooldown has run out.
        /// </summary>
        [NonSerializedField] public bool CanChangeMove = true, CanClawSkill = true, CanForback = true, CanWaterAttack = true, CanDive = true;
        /// <summary>
        /// None stands for the disguise and Phase1 for the true form. Contact damage, lasting
        /// health loss and the ambles' checks all depend on it.
        /// </summary>
        [NonSerializedField] public Phase nowPhase = Phase.None;
        /// <summary>
        /// One handle for each cooldown, in order: water, claw, turning back, gait change, dive.
        /// Sharing one would let a cooldown overwrite another's timer.
        /// </summary>
        [NonSerializedField] public TweenHandle tween, tween1, tween2, tween3, tween4;

        /// <summary>
        /// Kept in a field so that OnDestroy removes the same delegate instance that Start added.
        /// </summary>
        private Action<int>? _onHealth;
        private Action? _rearmWater, _rearmClaw, _rearmForback, _rearmChange, _rearmDive;

        /// <summary>
        /// Entries are used by fixed index: 0 water shot, 1 claw, 2 chase speed, 3 and 4 the speeds
        /// of the two ambles, 5 dive and healing, 6 turning back on meeting the hero, 7 gait
        /// change. Reordering the table would mix up these skills.
        /// </summary>
        public EnemySkillConfig Skill(int n) => extraData2.Entry(n);

        protected override void Start()
        {
            base.Start();
            isDead = false;
            if (extraData2.ExtraConfig.Count == 0)
            {
                var table = BossMoveTables.For(EnemyType.MiniBossKappa);
                extraData2 = BossMoveTables.Skills(EnemyType.MiniBossKappa);
                extraData = new EnemyExtraData { ExtraConfig = table.Extra };
            }
            var fsm = stateMachine!;
            AttackState1 = new Kappa_AttackState1(this, fsm, EnemyAnimState.Attack1, this);
            AttackState2 = new Kappa_AttackState2(this, fsm, EnemyAnimState.Attack2, this);
            HeallingState = new Kappa_HeallingState(this, fsm, EnemyAnimState.Healling, this);
            MoveState1 = new Kappa_MoveState(this, fsm, EnemyAnimState.Move1, this);
            MoveState2 = new Kappa_MoveState(this, fsm, EnemyAnimState.Move2, this);
            MoveState3 = new Kappa_MoveState(this, fsm, EnemyAnimState.Move3, this);
            TeleportState = new Kappa_TeleportState(this, fsm, EnemyAnimState.Teleport, this);
            TransformState = new Kappa_TransformState(this, fsm, EnemyAnimState.Transform, this);
            DeadState = new Kappa_DeadState(this, fsm, EnemyAnimState.Death);
            ChangeMoveFromMove2 = new ActionState(this, fsm, EnemyAnimState.Move2, false, RandomChangeMoveType);
            ChangeMoveFromMove3 = new ActionState(this, fsm, EnemyAnimState.Move3, false, RandomChangeMoveType);
            ForbackOnMove2 = new ActionState(this, fsm, EnemyAnimState.Move2, true, () => TurnBack(MoveState2));
            ForbackOnMove3 = new ActionState(this, fsm, EnemyAnimState.Move3, true, () => TurnBack(MoveState3));
            fsm.Initialize(MoveState2);
            // Subscribed last because the handler switches to TransformState, which must exist by
            // then.
            if (GetHealth is { } h) h.OnHealthChange += _onHealth ??= OnHealthChange;
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (GetHealth is { } h && _onHealth is not null) h.OnHealthChange -= _onHealth;
            // Pending delays are stopped here so that their callbacks do not outlive the boss.
            FlagMiniBoss.KillAll(tween, tween1, tween2, tween3, tween4);
        }

        /// <summary>
        /// Ends a turn-back bridge. A hit may have started the transformation meanwhile, and that
        /// must not be replaced by a gait. The flip comes before the state change because the
        /// gait's Enter multiplies its speed by Facing.
        /// </summary>
        private void TurnBack(Kappa_MoveState gait)
        {
            if (stateMachine!.currentState == TransformState) return;
            Core?._movement?.Flip(false);
            stateMachine.ChangeState(gait);
        }

        // ---- disguise and transformation ---------------------------------------------------------

        /// <summary>
        /// Any counted hit on the disguised kappa restores its health and throws off the disguise. A hit while the
        /// disguise is falling restores the health too but lets the change run on: restarting it on every blade would
        /// keep a kappa under a stream of blades unmasking for ever.
        /// </summary>
        /// <summary>The health it throws off its disguise with: full, or what it was left with before the hero fell.</summary>
        private int? _unmaskHealth;

        /// <summary>Back after the hero fell, it wanders disguised (unhurtable) and unmasks with the health it had lost.</summary>
        public override void RestoreKeptHealth(int health) => _unmaskHealth = health;

        /// <summary>
        /// The value passed in is ignored. In Phase1 the method returns at once, so damage stays;
        /// before that, health is set to the kept amount or, without one, to the configured full
        /// amount. With 120 kept and 500 configured, it unmasks at 120 of 500. Phase1 begins only
        /// when the transformation ends, so hits during it still come through here.
        /// </summary>
        public void OnHealthChange(int value)
        {
            if (nowPhase == Phase.Phase1 || isDead) return;
            GetHealth?.SetupHealth(_unmaskHealth ?? (int)EnemyConfig.Health, (int)EnemyConfig.Health);
            ResetHealthBar();
            if (stateMachine!.currentState != TransformState) stateMachine.ChangeState(TransformState);
        }

        // ---- cooldown checks ---------------------------------------------------------------------

        public bool CheckWaterAttackSkill() => FlagMiniBoss.CheckCooldown(ref CanWaterAttack, Skill(0).CD, ref tween, _rearmWater ??= () => CanWaterAttack = true, isDead);
        /// <summary>
        /// Not a plain query: the flag and the timer go in by reference with a callback that
        /// re-arms the flag. Callers therefore test distance first and ask this last.
        /// </summary>
        public bool CheckClawSkill() => FlagMiniBoss.CheckCooldown(ref CanClawSkill, Skill(1).CD, ref tween1, _rearmClaw ??= () => CanClawSkill = true, isDead);
        /// <summary>
        /// Phase1 is passed as a blocking condition along with death, since turning its back and
        /// changing gait belong to the disguise.
        /// </summary>
        public bool CheckMeet() => FlagMiniBoss.CheckCooldown(ref CanForback, Skill(6).CD, ref tween2, _rearmForback ??= () => CanForback = true, isDead || nowPhase == Phase.Phase1);
        public bool CheckChangeMoveType() => FlagMiniBoss.CheckCooldown(ref CanChangeMove, Skill(7).CD, ref tween3, _rearmChange ??= () => CanChangeMove = true, isDead || nowPhase == Phase.Phase1);

        /// <summary>The dive: only below half the configured health; its cooldown starts when the healing ends.</summary>
        public bool CheckDiveSkill()
        {
            // The comparison is strict and uses the configured health: with 1000 configured, 500
            // does not allow a dive but 499 does. A true answer also spends the dive, so the
            // caller must go on to start it.
            if (!CanDive || isDead || GetHealth is not { } h || !(h.HealthPoints < EnemyConfig.Health * 0.5f)) return false;
            CanDive = false;
            return true;
        }

        public void StartCooldownDiveSkill()
        {
            // An older delay is dropped first, so that only one re-arm is pending and the dive
            // cannot come back early.
            tween4.Kill();
            tween4 = Tweens.Delay(Skill(5).CD, _rearmDive ??= () => CanDive = true);
        }

        /// <summary>
        /// Next(0, 2) yields 0 or 1, so each amble has an even chance and the kappa may resume the
        /// gait it has just left.
        /// </summary>
        public void RandomChangeMoveType() => stateMachine!.ChangeState(GameHost.Current.Random.Next(0, 2) == 1 ? MoveState2 : MoveState3);

        /// <summary>
        /// The three sizes match the three gaits; each gait applies its own on Enter, and the box
        /// then stays that way through the attacks until another gait is entered.
        /// </summary>
        public void SetColliderSize1() => SetCollider(size1, offset1);
        public void SetColliderSize2() => SetCollider(size2, offset2);
        public void SetColliderSize3() => SetCollider(size3, offset3);

        private void SetCollider(Vector2 size, Vector2 offset)
        {
            if (combatCollider is null) return;
            combatCollider.size = size;
            combatCollider.offset = offset;
        }

        /// <summary>
        /// Without a separate muzzle, shots start from the kappa's own position.
        /// </summary>
        public Vector3 GetShootPos() => (shootWaterPosition ?? transform).position;
        public void SetAtkPhase(bool on) => nowPhase = on ? Phase.Phase1 : Phase.None;

        /// <summary>Hides or shows the hit box the hero's slash reaches.</summary>
        public void ShowCombat(bool show)
        {
            // A state that hides the hit box has to show it again, or the hero's slash can no
            // longer reach the boss.
            if (Core?._combat is { } c) c.gameObject.SetActive(show);
        }

        // ---- distances -----------------------------------------------------------------------------

        public bool HeroInRange() => CheckPlayerInCircleRange();
        public bool HeroWithin(float vision) => CheckPlayerInCircleRange(vision, true);
        /// <summary>
        /// Takes its distance from entry 6, the same entry that gives CheckMeet its cooldown.
        /// </summary>
        public bool HeroMet() => CheckPlayerInFrontRange(Skill(6).Vision);

        // ---- contact and death ---------------------------------------------------------------------

        protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);
        /// <summary>
        /// Staying in contact is handled like entering it, so a hero who stands against the boss is
        /// hurt again as soon as he is no longer invincible.
        /// </summary>
        protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

        private void Touch(Collider2D other)
        {
            // Touching the disguised kappa does nothing; only Phase1 makes contact hurt.
            if (!other.CompareTag("PlayerCombat") || isDead || nowPhase != Phase.Phase1) return;
            if (Kovra.Player.Player.Instance is { IsInvi: false } hero) hero.TakeDamage(EnemyConfig.Atk, false, 0f, DamageType.None, false);
        }

        protected override State? DyingState => DeadState;

        public override void OnDead()
        {
            // A death already reported makes further calls do nothing. isDead is set before the
            // rest so that late animation and health callbacks refuse to act, and the timers and
            // state machine are stopped before the common death handling runs.
            if (DeathReported) return;
            isDead = true;
            FlagMiniBoss.KillAll(tween, tween1, tween2, tween3, tween4);
            stateMachine?.Cancel();
            base.OnDead();
        }
    }

    /// <summary>A gait (true-form chase or one of the two disguised ambles): the walking rules, then its gait's decisions.</summary>
    public class Kappa_MoveState : MoveState
    {
        public readonly Kappa enemy;
        private Action? _loopEnd;

        public Kappa_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Kappa enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        /// <summary>
        /// Does not call the base Enter. Without an animator it logs and leaves, so neither the
        /// collider nor the speed is set. The speed given at the end is only a starting value: on
        /// the ground and clear of walls, PhysicsUpdate replaces it with the gait's own.
        /// </summary>
        public override void Enter()
        {
            if (enemy.Anim is not { } anim) { Log.Error("Miss Anim with " + enemy.gameObject.name); return; }
            anim.PlayAnim(animState, true, _loopEnd ??= OnAnimComplate, 1f, null, "");
            switch (animState)
            {
                case EnemyAnimState.Move1: enemy.SetColliderSize1(); break;
                case EnemyAnimState.Move2: enemy.SetColliderSize2(); break;
                case EnemyAnimState.Move3: enemy.SetColliderSize3(); break;
                default: Log.Error("some thing error"); return;
            }
            SetVelocityX(config.MoveSpeed * Facing);
        }

        /// <summary>
        /// Left empty on purpose of the override: the base class's logic step does not run, and the
        /// gait decides everything in PhysicsUpdate.
        /// </summary>
        public override void LogicUpdate() { }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            // The base step may already have changed state; going on would steer the boss for a
            // gait it has left.
            if (stateMachine.currentState != this) return;
            FlagMiniBoss.WalkingRules(enemy, this);
            // At a wall or off the ground, no gait decision is made in this step.
            if (isDetectingWall || !isGround) return;
            switch (animState)
            {
                case EnemyAnimState.Move2: Amble(3, enemy.ForbackOnMove2); break;
                case EnemyAnimState.Move3: Amble(4, enemy.ForbackOnMove3); break;
                case EnemyAnimState.Move1: Hunt(); break;
                default: Log.Error("some thing error"); break;
            }
        }

        private void Amble(int speedEntry, State turnBack)
        {
            SetVelocityX(enemy.Skill(speedEntry).Speed * Facing);
            // The order matters: the cooldown check is reached only when the hero is in front, so
            // an empty path does not use up the turn.
            if (enemy.HeroMet() && enemy.CheckMeet()) stateMachine.ChangeState(turnBack);
        }

        private void Hunt()
        {
            SetVelocityX(enemy.Skill(2).Speed * Facing);
            if (!enemy.HeroInRange()) return;
            // Only a hero known to be dead stops the turning; a missing hero instance still goes
            // through TurnToHero.
            if (Kovra.Player.Player.Instance is not { } hero || !hero.IsDead()) FlagMiniBoss.TurnToHero(enemy);
            var extra = enemy.extraData.ExtraConfig;
            // Order of choice: dive, claw, water. The claw owns the band beyond MediumVision and
            // within RangeVision. With 100 and 200, a hero at 150 gets the claw and one at 60 gets
            // water. While the claw cools down inside its band, the kappa just keeps chasing
            // instead of shooting.
            if (enemy.CheckDiveSkill()) stateMachine.ChangeState(enemy.TeleportState);
            else if (!enemy.HeroWithin(extra.MediumVision) && enemy.HeroWithin(extra.RangeVision))
            {
                if (enemy.CheckClawSkill()) stateMachine.ChangeState(enemy.AttackState2);
            }
            else if (enemy.CheckWaterAttackSkill()) stateMachine.ChangeState(enemy.AttackState1);
        }

        /// <summary>The end of each loop of a disguised gait may change the gait.</summary>
        public void OnAnimComplate()
        {
            if (stateMachine.currentState != this || animState == EnemyAnimState.Move1) return;
            // Goes to the bridge that shares the current gait's animation state; the bridge's
            // callback then draws the next gait.
            if (enemy.CheckChangeMoveType() && stateMachine.currentState != enemy.TransformState)
                stateMachine.ChangeState(animState == EnemyAnimState.Move3 ? enemy.ChangeMoveFromMove3 : enemy.ChangeMoveFromMove2);
        }
    }

    /// <summary>The disguise falls: the kappa stands, its hit box out of reach, until it stands in its true form.</summary>
    public class Kappa_TransformState : ActionState
    {
        public readonly Kappa enemy;

        public Kappa_TransformState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Kappa enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            enemy.Core?._movement?.SetVelocityX(0);
            // Hidden here but shown again in OnAnimComplele, as this state has no Exit of its own.
            enemy.ShowCombat(false);
            base.Enter();
        }

        public override void OnAnimComplele()
        {
            if (stateMachine.currentState != this || enemy.isDead) return;
            // The phase is set before the chase starts and the hit box returns last. The next
            // slash to land therefore finds Phase1, and OnHealthChange lets the damage stand
            // instead of restoring health.
            enemy.nowPhase = Phase.Phase1;
            stateMachine.ChangeState(enemy.MoveState1);
            enemy.ShowCombat(true);
        }
    }

    /// <summary>The water shot: a lob from its muzzle at the hero, or five units ahead when the hero is behind the muzzle.</summary>
    public class Kappa_AttackState1 : ActionState
    {
        public readonly Kappa enemy;
        public string eventAttack = "Attack";
        public readonly Vector3 defaultRang = new(5, 0, 0);
        public Vector3 backUpPos;
        private readonly StrikeEvent _strike;

        public Kappa_AttackState1(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Kappa enemy) : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            // Field initialisers run before the constructor body, so eventAttack is already set
            // here. Changing the field later does not alter the event that was handed over.
            _strike = new StrikeEvent(enemy, Shoot, eventAttack);
        }

        public override void Enter()
        {
            // Turning comes first because Shoot aims by Facing.
            FlagMiniBoss.TurnToHero(enemy, forced: true);
            base.Enter();
            _strike.Subscribe();
        }

        /// <summary>
        /// The claw state listens for the same event name on the same enemy, so a subscription left
        /// behind could fire water on a claw strike.
        /// </summary>
        public override void Exit() => _strike.Unsubscribe();

        /// <summary>Where the shot lands for a hero at <paramref name="heroX"/> (the rule the table in the design gives).</summary>
        public static Vector3 AimPoint(float heroX, float muzzleX, int facing, Vector3 kappaPos, Vector3 heroBody, Vector3 ahead)
        {
            // With the muzzle at 10 and the kappa at 9 facing right, a hero at 8 is behind, so the
            // shot lands at 14; facing left, the same hero is hit at his body. A hero exactly at
            // the muzzle's x falls to the second line, where facing right targets him.
            if (heroX < muzzleX) return facing == 1 ? kappaPos + ahead : heroBody;
            return facing == -1 ? kappaPos - ahead : heroBody;
        }

        private void Shoot()
        {
            var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.KappaWaterBullet);
            // When the pool gives no bullet, this shot is skipped and the attack simply plays out.
            if (go is null) return;
            var muzzle = enemy.GetShootPos();
            var hero = Kovra.Player.Player.Instance;
            // With no hero, the muzzle stands in for him: facing right the target is the muzzle
            // itself, facing left it is the point ahead of the kappa.
            var body = hero?.GetBodyPos() ?? muzzle;
            backUpPos = AimPoint(hero?.transform.position.X ?? muzzle.X, muzzle.X, Facing, enemy.transform.position, body, defaultRang);
            var e = enemy.Skill(0);
            go.GetComponent<Kappa_WaterBullet>()?.Shoot(backUpPos, muzzle, e.ATK, e.Speed, 0.5f);
        }

        public override void OnAnimComplele()
        {
            if (stateMachine.currentState == this && !enemy.isDead) stateMachine.ChangeState(enemy.MoveState1);
        }
    }

    /// <summary>The claw: a lunge until the strike frame, then one sweep of the claw's circle.</summary>
    public class Kappa_AttackState2 : ActionState
    {
        public readonly Kappa enemy;
        public string eventAttack = "Attack";
        /// <summary>
        /// True from Enter until the strike frame or Exit; while it holds, PhysicsUpdate sets the
        /// lunge speed again on each step.
        /// </summary>
        public bool movingAtk;
        private readonly StrikeEvent _strike;
        /// <summary>
        /// One buffer shared by all kappas, cleared before each sweep. At most ten colliders are
        /// looked at.
        /// </summary>
        private static readonly Collider2D?[] s_hits = new Collider2D?[10];

        public Kappa_AttackState2(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Kappa enemy) : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            _strike = new StrikeEvent(enemy, Strike, eventAttack);
        }

        public override void Enter()
        {
            SetVelocityX(0);
            movingAtk = true;
            base.Enter();
            _strike.Subscribe();
        }

        public override void Exit()
        {
            movingAtk = false;
            _strike.Unsubscribe();
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            if (movingAtk) SetVelocityX(enemy.Skill(1).Speed * Facing);
        }

        private void Strike()
        {
            // The lunge ends before the hero is checked, so the boss also stops when he is missing
            // or invincible.
            SetVelocityX(0);
            movingAtk = false;
            if (Kovra.Player.Player.Instance is not { IsInvi: false } hero) return;
            Array.Clear(s_hits);
            var p = (enemy.meleeHitPos ?? enemy.transform).position;
            // The configured radius is in pixels and the physics query works in world units, hence
            // the division: at 16 pixels per unit, a radius of 32 would be 2 units.
            int n = Physics2D.OverlapCircleNonAlloc(new Vector2(p.X, p.Y), config.MeleAtkRadius / EnemyBase.PixelsPerUnit, s_hits!, EnemyBase.PlayerMask);
            for (int i = 0; i < n && i < s_hits.Length; i++)
            {
                if (s_hits[i] is not { } c || !c.CompareTag("Player")) continue;
                hero.TakeDamage(enemy.Skill(1).ATK, false, 0f, DamageType.None, false);
                // Leaving after the first match keeps a hero with several colliders in the circle
                // from being hurt more than once.
                return;
            }
        }

        public override void OnAnimComplele()
        {
            if (stateMachine.currentState == this && !enemy.isDead) stateMachine.ChangeState(enemy.MoveState1);
        }
    }

    /// <summary>The dive: out of reach it sinks and comes up at a spot within its distance band, then heals.</summary>
    public class Kappa_TeleportState : ActionState
    {
        public readonly Kappa enemy;
        /// <summary>
        /// Scratch list that ChooseSpot refills on each call, which avoids a new list for every
        /// dive.
        /// </summary>
        public readonly List<Vector3> listRandomTele = new();

        public Kappa_TeleportState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Kappa enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            SetVelocityX(0);
            enemy.ShowCombat(false);
            base.Enter();
        }

        /// <summary>
        /// Shown again on Exit, so the hit box returns whichever state follows.
        /// </summary>
        public override void Exit() => enemy.ShowCombat(true);

        /// <summary>A random candidate within [least, greatest] pixels of <paramref name="from"/>; the first candidate when none is.</summary>
        public static Vector3 ChooseSpot(List<Vector3> candidates, List<Vector3> work, Vector3 from, float least, float greatest, System.Random random)
        {
            // With no spots configured, it surfaces where it dived.
            if (candidates.Count == 0) return from;
            work.Clear();
            // Works on a copy because rejected spots are removed, and the configured list must
            // stay whole.
            work.AddRange(candidates);
            int ppu = EnemyBase.PixelsPerUnit;
            while (work.Count > 0)
            {
                int i = random.Next(work.Count);
                // Positions are in units but the band is in pixels: at 16 pixels per unit, a spot
                // 3 units away counts as 48 and fits a band of 40 to 60.
                float d = Vector3.Distance(work[i], from) * ppu;
                if (d >= least && d <= greatest) return work[i];
                // Each pass either returns or removes one spot, so the loop ends after at most as
                // many draws as there are candidates.
                work.RemoveAt(i);
            }
            return candidates[0];
        }

        public override void OnAnimComplele()
        {
            if (stateMachine.currentState != this || enemy.isDead) return;
            var e = enemy.Skill(5);
            // Missing limits leave the band open on that side: a single value of 64 means 64
            // pixels or more, and no values accept any distance.
            float least = e.StatLevel.Count > 0 ? e.StatLevel[0] : 0, greatest = e.StatLevel.Count > 1 ? e.StatLevel[1] : float.MaxValue;
            var spot = ChooseSpot(e.pointPos, listRandomTele, enemy.transform.position, least, greatest, GameHost.Current.Random);
            enemy.transform.position = spot;
            // The physics body is moved along with the transform so the two agree, and its speed
            // is cleared so that it surfaces at rest.
            if (enemy.Core?._movement?.RB is { } rb) { rb.position = new Vector2(spot.X, spot.Y); rb.velocity = Vector2.Zero; }
            stateMachine.ChangeState(enemy.HeallingState);
        }
    }

    /// <summary>Surfaced, it heals its entry's amount at most once a second until a hit sends it back to the chase.</summary>
    public class Kappa_HeallingState : State
    {
        public readonly Kappa enemy;
        public float timeHeal = 1f;
        public bool loop = true;
        private Action<int>? _onHit;

        public Kappa_HeallingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Kappa enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            if (enemy.Anim is { } anim) anim.PlayAnim(animState, loop, null, 1f, null, "");
            if (enemy.GetHealth is { } h)
            {
                // The handler is created once and removed in Exit; without that pairing, each dive
                // would add another call per hit.
                h.OnTakeDamage += _onHit ??= _ => { if (stateMachine.currentState == this) stateMachine.ChangeState(enemy.MoveState1); };
                h.timeBetweenHealing = timeHeal;
            }
        }

        public override void PhysicsUpdate()
        {
            SetVelocityX(0);
            // Asked for on every physics step; timeBetweenHealing, set in Enter, is what spaces
            // the healing out. The amount is the ATK of the dive's entry, and full health does not
            // end the state.
            enemy.GetHealth?.Healing(enemy.Skill(5).ATK, false);
        }

        public override void Exit()
        {
            if (enemy.GetHealth is { } h && _onHit is not null) h.OnTakeDamage -= _onHit;
            // CheckDiveSkill cleared CanDive before the dive, so no second dive can start until
            // this delay has run its course.
            enemy.StartCooldownDiveSkill();
        }
    }

    /// <summary>A mini-boss's death: it stops where it is, then the common death plays.</summary>
    public class StandingDeadState : DeadState
    {
        public StandingDeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        public override void Enter()
        {
            // Only the horizontal speed is cleared, and before the base Enter, so the body does
            // not slide on while dying.
            enemyBase.Core?._movement?.SetVelocityX(0);
            base.Enter();
        }
    }

    /// <summary>
    /// Adds no behaviour of its own; the stop and the common death both come from the base classes.
    /// </summary>
    public class Kappa_DeadState : StandingDeadState
    {
        public Kappa_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }
    }
}
