/*
 * Runs an ambush enemy as a state machine: Start builds one object per state, and the states find
 * their successors through their reference to the bandit. The opening path is IdleState, WakeUp,
 * Jump, AttackState, then PlayerDetectedState, which decides in its Enter between another leap, a
 * chase and a walk. The chase leads through PrepareAttackState back to Jump, or to MoveState when
 * the hero is lost. MoveState lasts one update and returns to the decision or goes through
 * HideState to IdleState. The state objects are reused, so their fields carry over from one visit
 * to the next.
 */
using Kovra.Base;
using Kovra.Engine;
using Kovra.Player;

namespace Kovra.Enemy
{
    /// <summary>
    /// An ambusher lying in wait: a hero within reach ahead makes it rise and leap, striking where it lands. It then
    /// chases, leaps again from close range and, once it has lost the hero, hides and lies in wait once more.
    /// </summary>
    public class LurkingBandit : EnemyBase
    {
        /// <summary>
        /// These stay null until Start fills them. The states read them only when they change
        /// state, so the order of creation in Start does not matter as long as Initialize comes
        /// last.
        /// </summary>
        public LurkingBandit_MoveState MoveState { get; set; } = null!;
        public LurkingBandit_PlayerDetectedState PlayerDetectedState { get; set; } = null!;
        public LurkingBandit_ChargingState ChargingState { get; set; } = null!;
        public LurkingBandit_PrepareAttackState PrepareAttackState { get; set; } = null!;
        public LurkingBandit_AttackState AttackState { get; set; } = null!;
        public LurkingBandit_DeadState DeadState { get; set; } = null!;
        public LurkingBandit_Idle IdleState { get; set; } = null!;
        public LurkingBandit_WakeUp WakeUp { get; set; } = null!;
        public LurkingBandit_Hiden HideState { get; set; } = null!;
        public LurkingBandit_Jump Jump { get; set; } = null!;
        /// <summary>
        /// Handed to AttackState once in Start, so it must be set before then; a later change does
        /// not reach the state.
        /// </summary>
        public Transform? meleeAttackPosition;
        /// <summary>
        /// timeJump and speedJump are copied into Jump when Start builds it, while jumpForce is
        /// read at each take-off and can still be retuned later. At speed 5 for 0.45, a full leap
        /// covers about 2.25 units if nothing slows it.
        /// </summary>
        public float timeJump = 0.45f;
        public float speedJump = 5f;
        public float jumpForce = 7f;

        public float JumpForce => jumpForce;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            MoveState = new LurkingBandit_MoveState(this, fsm, EnemyAnimState.Move, this);
            PlayerDetectedState = new LurkingBandit_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            ChargingState = new LurkingBandit_ChargingState(this, fsm, EnemyAnimState.Chase, this);
            PrepareAttackState = new LurkingBandit_PrepareAttackState(this, fsm, EnemyAnimState.none, this);
            AttackState = new LurkingBandit_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Jump3, this);
            DeadState = new LurkingBandit_DeadState(this, fsm, EnemyAnimState.Die);
            IdleState = new LurkingBandit_Idle(this, fsm, EnemyAnimState.Idle, this);
            WakeUp = new LurkingBandit_WakeUp(this, fsm, EnemyAnimState.Jump1, this);
            HideState = new LurkingBandit_Hiden(this, fsm, EnemyAnimState.Idle2, this);
            Jump = new LurkingBandit_Jump(this, fsm, EnemyAnimState.Jump2, this, speedJump, timeJump);
            fsm.Initialize(IdleState);
        }

        protected override State? DyingState => DeadState;

        /// <summary>The hero's body met mid-leap ends the leap at once.</summary>
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat") && stateMachine?.currentState == Jump) Jump.EndJump();
        }
    }

    /// <summary>Lying in wait: turns to a hero behind; a hero within reach ahead makes it rise.</summary>
    public class LurkingBandit_Idle : IdleState
    {
        public readonly LurkingBandit enemy;
        public bool isRangeAttack;

        public LurkingBandit_Idle(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LurkingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            isRangeAttack = enemyBase.CheckPlayerInCloseRangeAction();
        }

        /// <summary>
        /// The range flag dates from the last DoChecks, so a turn here does not refresh it. Both
        /// tests can pass in one update, and the bandit then turns and rises together.
        /// </summary>
        public override void LogicUpdate()
        {
            if (isPlayerInBehindRange) Turn();
            if (isRangeAttack) stateMachine.ChangeState(enemy.WakeUp);
        }
    }

    public class LurkingBandit_WakeUp : TurningActionState
    {
        public readonly LurkingBandit enemy;

        /// <summary>
        /// The callback reads enemy.Jump when it runs, not when it is built, which lets Start
        /// create WakeUp before Jump exists.
        /// </summary>
        public LurkingBandit_WakeUp(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LurkingBandit enemy)
            : base(enemyBase, stateMachine, animState, () => stateMachine.ChangeState(enemy.Jump)) { this.enemy = enemy; }
    }

    /// <summary>Back into hiding: the clip once, turned to a hero behind, then lying in wait again.</summary>
    public class LurkingBandit_Hiden : TurningActionState
    {
        public readonly LurkingBandit enemy;

        public LurkingBandit_Hiden(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LurkingBandit enemy)
            : base(enemyBase, stateMachine, animState, () => stateMachine.ChangeState(enemy.IdleState)) { this.enemy = enemy; }
    }

    /// <summary>The leap: up and forward for its time, or until it meets the hero; either way the strike follows once.</summary>
    public class LurkingBandit_Jump : TimeState
    {
        public readonly LurkingBandit enemy;
        public readonly float _jumVelocity;
        /// <summary>
        /// Set by the first EndJump of a leap, so that time running out and contact with the hero
        /// cannot both start the strike.
        /// </summary>
        public bool m_IsAction;

        public LurkingBandit_Jump(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LurkingBandit enemy, float speedJump, float timeJump)
            : base(enemyBase, stateMachine, animState, timeJump, true)
        {
            this.enemy = enemy;
            _jumVelocity = speedJump;
        }

        /// <summary>
        /// Facing is read once, at take-off: speed 5 becomes -5 when Facing is -1. The flag must be
        /// cleared here because the same object serves every leap; left set, it would make EndJump
        /// return at once and the second leap could not end.
        /// </summary>
        public override void Enter()
        {
            base.Enter();
            SetVelocityX(_jumVelocity * Facing);
            Movement?.SetVelocityY(enemy.JumpForce);
            m_IsAction = false;
            HeroSounds.Play(AudioClipType.PlayerJump, 0.7f);
        }

        public override void OnAnimComplele() => EndJump();

        public void EndJump()
        {
            if (m_IsAction) return;
            m_IsAction = true;
            stateMachine.ChangeState(enemy.AttackState);
        }
    }

    public class LurkingBandit_AttackState : MeleAttackState
    {
        public readonly LurkingBandit enemy;

        public LurkingBandit_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, LurkingBandit enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Cancels the forward speed of the leap so that the strike does not slide on; vertical
            // speed is not touched.
            SetVelocityX(0);
            HeroSounds.Play(AudioClipType.EnemySwordSlash);
        }

        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    public class LurkingBandit_PlayerDetectedState : PlayerDetectedState
    {
        public readonly LurkingBandit enemy;

        public LurkingBandit_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LurkingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Reach is tested before sight: a hero within reach brings another leap, one seen but
            // out of reach a chase, and neither leads to MoveState. One of the three is requested
            // on every entry, so the bandit does not linger here.
            stateMachine.ChangeState(isInRangeAction ? enemy.Jump : Seen ? enemy.ChargingState : enemy.MoveState);
        }
    }

    public class LurkingBandit_ChargingState : AmbusherChargingState
    {
        public readonly LurkingBandit enemy;

        public LurkingBandit_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LurkingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        /// <summary>
        /// Losing the hero does not hide the bandit directly: MoveState checks ahead and behind
        /// once more before it chooses HideState.
        /// </summary>
        protected override State Lost => enemy.MoveState;
        protected override State WindUp => enemy.PrepareAttackState;
    }

    /// <summary>The wind-up before a leap: the first of its life waits the configured time, every later one a tenth of a second.</summary>
    public class LurkingBandit_PrepareAttackState : PrepareAttackState
    {
        public readonly LurkingBandit enemy;
        public float _delayTime = 0.1f;

        public LurkingBandit_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LurkingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            // The shared step gets its three ways out, the chase, the walk and the leap, with
            // _delayTime as the wait for wind-ups after the first.
            SoldierWindUpStep(enemy.ChargingState, enemy.MoveState, enemy.Jump, _delayTime);
        }
    }

    /// <summary>A single step of walking: straight on to the decision when the hero is seen, else back into hiding.</summary>
    public class LurkingBandit_MoveState : MoveState
    {
        public readonly LurkingBandit enemy;

        public LurkingBandit_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LurkingBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            // Runs on each update without a condition, which limits the walk to one step. A hero
            // on either side is enough to go back to the decision.
            stateMachine.ChangeState(isPlayerInFrontRange || isPlayerInBehindRange ? enemy.PlayerDetectedState : enemy.HideState);
            // Tested after the change of state is requested, so a wall or missing ground turns the
            // bandit whichever state was chosen.
            if (isDetectingWall || !isGround) Turn();
        }
    }

    /// <summary>
    /// Names no next state and so needs no reference to the bandit; it is reached through
    /// DyingState.
    /// </summary>
    public class LurkingBandit_DeadState : DeadState
    {
        public LurkingBandit_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }
    }
}
