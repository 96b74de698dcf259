/*
 * Runs an ambush enemy in two phases on one state machine: a single airborne entrance, then a
 * ground fight that repeats. Awake freezes the body and listens for health changes; Start builds
 * the states and begins in HangingBandit_Idle. Both ways of waking, the hero's approach and a
 * health change, meet in OnWakeUp, where _isWakeUp lets only the first one through. From there
 * completion callbacks and the ground check carry the bandit through somersault, fall and landing
 * to HangingBandit_StandState. On the ground HangingBandit_PlayerDetectedState is the junction,
 * choosing between strike, chase and standing, and each finished strike returns to it.
 */
using Kovra.Base;
using Kovra.Engine;
using Kovra.Player;

namespace Kovra.Enemy
{
    /// <summary>
    /// An ambusher waiting motionless, hanging from above or clinging to a wall, held in place by a kinematic body. It
    /// wakes once, when the hero comes into its sight line or at its first hit: a hanging bandit drops, a clinging one
    /// pushes off the wall (and leaps up too when the hero's approach woke it); after a somersault, a fall and a landing
    /// it fights on the ground: stand, notice, chase, wind up (still running) and strike.
    /// </summary>
    public class HangingBandit : EnemyBase
    {
        public HangingBandit_StandState StandState { get; set; } = null!;
        public HangingBandit_PlayerDetectedState PlayerDetectedState { get; set; } = null!;
        public HangingBandit_ChargingState ChargingState { get; set; } = null!;
        public HangingBandit_PrepareAttackState PrepareAttackState { get; set; } = null!;
        public HangingBandit_AttackState AttackState { get; set; } = null!;
        public HangingBandit_DeadState DeadState { get; set; } = null!;
        public HangingBandit_Idle IdleState { get; set; } = null!;
        public HangingBandit_WakeUp WakeUp { get; set; } = null!;
        public HangingBandit_Rotation RotationState { get; set; } = null!;
        public HangingBandit_InAir InAirState { get; set; } = null!;
        public HangingBandit_LandState LandState { get; set; } = null!;
        public Transform? meleeAttackPosition;
        public float jumpSpeed = 4f;
        /// <summary>
        /// A vertical velocity despite its name: it goes to SetVelocityY and is read at the moment
        /// of waking. jumpSpeed differs in that HangingBandit_WakeUp copies it in its constructor,
        /// so a change after Start does not reach that state.
        /// </summary>
        public float jumpForce = 8f;
        /// <summary>
        /// Read once in Start for the idle clip but again on waking for the route, so it has to be
        /// set before Start for the two to agree.
        /// </summary>
        public bool isIdleOnWall;
        [NonSerializedField] public Health? _health;
        [NonSerializedField] public bool _isWakeUp;
        [NonSerializedField] public Rigidbody2D? _rigi;
        private Action<int>? _onWake;

        public bool IsWakeUp => _isWakeUp;

        protected override void Awake()
        {
            base.Awake();
            _health = GetComponent<Health>();
            _rigi = GetComponent<Rigidbody2D>();
            if (_health is not null) _health.OnHealthChange += _onWake ??= OnWakeUp;
            if (_rigi is not null) _rigi.isKinematic = true;
        }

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            StandState = new HangingBandit_StandState(this, fsm, EnemyAnimState.Idle0, this);
            PlayerDetectedState = new HangingBandit_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            ChargingState = new HangingBandit_ChargingState(this, fsm, EnemyAnimState.Chase, this);
            PrepareAttackState = new HangingBandit_PrepareAttackState(this, fsm, EnemyAnimState.none, this);
            AttackState = new HangingBandit_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack, this);
            DeadState = new HangingBandit_DeadState(this, fsm, EnemyAnimState.Die);
            IdleState = new HangingBandit_Idle(this, fsm, isIdleOnWall ? EnemyAnimState.Idle1 : EnemyAnimState.Idle2, this);
            // Its completion callback names RotationState, which is still null here; the lambda
            // reads the property only when it runs, so the later assignment is seen. RotationState
            // relies on the same delay to reach InAirState.
            WakeUp = new HangingBandit_WakeUp(this, fsm, EnemyAnimState.Jump1, this);
            RotationState = new HangingBandit_Rotation(this, fsm, EnemyAnimState.Jump2, this);
            InAirState = new HangingBandit_InAir(this, fsm, EnemyAnimState.Jump3, this);
            LandState = new HangingBandit_LandState(this, fsm, EnemyAnimState.Jump4, this);
            fsm.Initialize(IdleState);
        }

        protected override State? DyingState => DeadState;

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // After a wake-up the handler is already gone, and removing it again changes nothing,
            // so no check of _isWakeUp is needed.
            if (_health is not null && _onWake is not null) _health.OnHealthChange -= _onWake;
        }

        /// <summary>Wakes the bandit, once: gravity takes it and it pushes off its wall or drops.</summary>
        public void OnWakeUp(int currentHealth)
        {
            // Two callers arrive here, the health event and HangingBandit_Idle. currentHealth is
            // not read, which is why the latter can pass 0 and why a raise of the event wakes the
            // bandit whatever the amount.
            if (_isWakeUp) return;
            Log.Info("Awake Hanging");
            // Set before the state change, so a further call made during it returns at the check
            // above.
            _isWakeUp = true;
            // Gravity does not move a kinematic body; without this a hanging bandit would
            // somersault in place and HangingBandit_InAir would wait for ground it never reaches.
            if (_rigi is not null) _rigi.isKinematic = false;
            if (_health is not null && _onWake is not null) _health.OnHealthChange -= _onWake;
            stateMachine?.ChangeState(isIdleOnWall ? WakeUp : RotationState);
        }
    }

    /// <summary>Waiting in ambush: a hero in its sight line wakes it (a clinging bandit leaps up as it does).</summary>
    public class HangingBandit_Idle : IdleState
    {
        public readonly HangingBandit enemy;
        public bool isPlayerInRange;

        public HangingBandit_Idle(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, HangingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            isPlayerInRange = enemyBase.CheckPlayerInCloseCircleAction(config.Vision.Front);
        }

        public override void LogicUpdate()
        {
            if (!isPlayerInRange) return;
            // Done here and not in OnWakeUp, because a hit calls that method directly and is meant
            // to give only the sideways push. With jumpForce at 8 the vertical velocity becomes 8.
            if (enemy.isIdleOnWall) Movement?.SetVelocityY(enemy.jumpForce);
            enemy.OnWakeUp(0);
        }
    }

    /// <summary>The push-off from the wall: out at the push-off speed while the clip plays, turned to a hero behind.</summary>
    public class HangingBandit_WakeUp : TurningActionState
    {
        public readonly HangingBandit enemy;
        public readonly float _speedJump;

        public HangingBandit_WakeUp(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, HangingBandit enemy)
            : base(enemyBase, stateMachine, animState, () => stateMachine.ChangeState(enemy.RotationState))
        {
            this.enemy = enemy;
            _speedJump = enemy.jumpSpeed;
        }

        public override void Enter()
        {
            base.Enter();
            // Facing is read after base.Enter(), so a turn made there decides the direction: with
            // jumpSpeed 4, a Facing of -1 gives -4.
            SetVelocityX(_speedJump * Facing);
            HeroSounds.Play(AudioClipType.PlayerJump, 0.7f);
        }

        /// <summary>
        /// Ends the sideways motion with the push-off; the somersault and the fall set no
        /// horizontal speed of their own.
        /// </summary>
        public override void Exit() => SetVelocityX(0);
    }

    /// <summary>The somersault: one turn of its looping clip, then the fall.</summary>
    public class HangingBandit_Rotation : ActionState
    {
        public readonly HangingBandit enemy;

        /// <summary>
        /// The clip loops, so it is the completion callback, not the clip stopping, that leaves
        /// this state.
        /// </summary>
        public HangingBandit_Rotation(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, HangingBandit enemy)
            : base(enemyBase, stateMachine, animState, loop: true, complete: () => stateMachine.ChangeState(enemy.InAirState)) { this.enemy = enemy; }
    }

    /// <summary>Falling until the feet find ground.</summary>
    public class HangingBandit_InAir : State
    {
        public readonly HangingBandit enemy;
        public bool _isLanding;

        public HangingBandit_InAir(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, HangingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            DoChecks();
            if (enemyBase.Anim is { } anim) anim.PlayAnim(animState, true, null, 1f, null, "");
        }

        /// <summary>
        /// Missing Senses count as no ground, so the bandit stays in the fall; LogicUpdate leaves
        /// it only when this flag is true.
        /// </summary>
        public override void DoChecks() => _isLanding = Senses?.Ground ?? false;

        public override void LogicUpdate()
        {
            if (_isLanding) stateMachine.ChangeState(enemy.LandState);
        }
    }

    /// <summary>
    /// Joins the entrance to the ground fight: when the landing clip completes, StandState takes
    /// over. The airborne states are not entered again, since OnWakeUp acts only once.
    /// </summary>
    public class HangingBandit_LandState : ActionState
    {
        public readonly HangingBandit enemy;

        public HangingBandit_LandState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, HangingBandit enemy)
            : base(enemyBase, stateMachine, animState, complete: () => stateMachine.ChangeState(enemy.StandState)) { this.enemy = enemy; }
    }

    /// <summary>Standing on the ground: a hero behind is faced and noticed, a hero ahead noticed.</summary>
    public class HangingBandit_StandState : IdleState
    {
        public readonly HangingBandit enemy;

        public HangingBandit_StandState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, HangingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            // Behind is tested first and returns, so with both flags set the bandit turns and asks
            // for just one state change. The turn comes before the change so that the next state
            // makes its checks after it.
            if (isPlayerInBehindRange)
            {
                Turn();
                stateMachine.ChangeState(enemy.PlayerDetectedState);
                return;
            }
            if (isPlayerInFrontRange) stateMachine.ChangeState(enemy.PlayerDetectedState);
        }
    }

    public class HangingBandit_PlayerDetectedState : PlayerDetectedState
    {
        public readonly HangingBandit enemy;

        public HangingBandit_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, HangingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Moves on from within Enter, so the bandit does not linger here. Action range wins
            // over sight: a hero both seen and in reach is struck at once, without the wind-up,
            // which only the chase leads to.
            stateMachine.ChangeState(isInRangeAction ? enemy.AttackState : Seen ? enemy.ChargingState : enemy.StandState);
        }
    }

    public class HangingBandit_ChargingState : AmbusherChargingState
    {
        public readonly HangingBandit enemy;

        public HangingBandit_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, HangingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        /// <summary>
        /// The chase itself runs in AmbusherChargingState; this and WindUp name its exits. Both are
        /// looked up on access, so PrepareAttackState may be built after this state.
        /// </summary>
        protected override State Lost => enemy.StandState;
        protected override State WindUp => enemy.PrepareAttackState;
    }

    /// <summary>The wind-up on the run: the bandit keeps its chase speed until it strikes.</summary>
    public class HangingBandit_PrepareAttackState : PrepareAttackState
    {
        public readonly HangingBandit enemy;

        public HangingBandit_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, HangingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            SoldierWindUpStep(enemy.ChargingState, enemy.StandState, enemy.AttackState);
        }
    }

    public class HangingBandit_AttackState : MeleAttackState
    {
        public readonly HangingBandit enemy;

        public HangingBandit_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, HangingBandit enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Stops the run that the wind-up kept going, so the strike is made standing.
            SetVelocityX(0);
            HeroSounds.Play(AudioClipType.EnemySwordSlash);
        }

        /// <summary>
        /// Goes back to the junction, not to the chase, so the choice is made afresh: a hero still
        /// in reach is struck again with no wind-up, one merely seen is chased, and otherwise the
        /// bandit stands.
        /// </summary>
        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    /// <summary>
    /// Adds nothing to the behaviour of DeadState; the constructor only passes its arguments on.
    /// </summary>
    public class HangingBandit_DeadState : DeadState
    {
        public HangingBandit_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }
    }
}
