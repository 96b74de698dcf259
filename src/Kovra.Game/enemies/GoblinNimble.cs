/*
 * Drives a small ground enemy through a state machine whose states find one another through the
 * state properties of GoblinNimble. Start builds the states and begins with the patrol; a sighting
 * passes through GoblinNimble_PlayerDetectedState, which picks the next state on entry, and the
 * chase leads through the wind-up to the lunge. GoblinNimble_AttackState and the goblin's trigger
 * handler share one flag, isAttack: the leap raises it, leaving the state lowers it, and a touch
 * can cost the hero health only in between.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// A quick goblin on the soldier's patrol, chase and wind-up whose attack is a lunge: it crouches, and 0.3 s later
    /// leaps forward at its own speed, its body hurting the hero it meets until the leap is over.
    /// </summary>
    public class GoblinNimble : EnemyBase
    {
        public GoblinNimble_MoveState MoveState { get; set; } = null!;
        public GoblinNimble_PlayerDetectedState PlayerDetectedState { get; set; } = null!;
        public GoblinNimble_ChargingState ChargingState { get; set; } = null!;
        public GoblinNimble_PrepareAttackState PrepareAttackState { get; set; } = null!;
        public GoblinNimble_AttackState AttackState { get; set; } = null!;
        public DeadState DeadState { get; set; } = null!;
        public float speedJump = 7f;

        public float SpeedJump => speedJump;

        /// <summary>
        /// Initialize comes last because a running state reads its targets from these properties,
        /// which hold null until assigned here. The order among the constructors is free: each
        /// stores the goblin and looks up a target only when it changes state.
        /// </summary>
        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            MoveState = new GoblinNimble_MoveState(this, fsm, EnemyAnimState.Move, this);
            PlayerDetectedState = new GoblinNimble_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            ChargingState = new GoblinNimble_ChargingState(this, fsm, EnemyAnimState.Chase, this);
            PrepareAttackState = new GoblinNimble_PrepareAttackState(this, fsm, EnemyAnimState.none, this);
            AttackState = new GoblinNimble_AttackState(this, fsm, EnemyAnimState.Attack, this);
            DeadState = new DeadState(this, fsm, EnemyAnimState.Die);
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // The property pattern also fails on a null AttackState, so a contact before Start has
            // built the states is ignored, like one during the patrol or the crouch.
            if (!other.CompareTag("PlayerCombat") || AttackState is not { IsAttack: true }) return;
            if (Kovra.Player.Player.Instance is { IsInvi: false, ChemLuotActive: false } hero)
                hero.TakeDamage(EnemyConfig.Atk, false, 0f, DamageType.None, false);
        }
    }

    public class GoblinNimble_MoveState : MoveState
    {
        public readonly GoblinNimble enemy;

        public GoblinNimble_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GoblinNimble enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            PatrolStep(enemy.PlayerDetectedState);
        }
    }

    public class GoblinNimble_PlayerDetectedState : PlayerDetectedState
    {
        public readonly GoblinNimble enemy;

        public GoblinNimble_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GoblinNimble enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // AttackState is handed over here, not PrepareAttackState, so a lunge chosen on
            // sighting has only its own crouch as a warning.
            WalkerDecide(enemy.AttackState, enemy.ChargingState, enemy.MoveState);
        }
    }

    public class GoblinNimble_ChargingState : SoldierChargingState
    {
        public readonly GoblinNimble enemy;

        public GoblinNimble_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GoblinNimble enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            SetVelocityX(config.ChargeSpeed * Facing);
            // No return follows, so the turn and the range test below still run on this step with
            // the same flags; a hero within action range then brings the wind-up even though the
            // patrol was just asked for.
            if (!isPlayerInFrontRange && !isPlayerInBehindRange) stateMachine.ChangeState(enemy.MoveState);
            if (isDetectingWall || !isGround || isPlayerInBehindRange)
            {
                if (Movement is { } m && m.CheckCanFlip()) m.Flip(false);
                else if (!isGround) SetVelocityX(0);   // stops at a ledge it cannot turn from yet
            }
            if (isInRangeAction) stateMachine.ChangeState(enemy.PrepareAttackState);
        }
    }

    public class GoblinNimble_PrepareAttackState : PrepareAttackState
    {
        public readonly GoblinNimble enemy;

        public GoblinNimble_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GoblinNimble enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            SetVelocityX(0);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            SoldierWindUpStep(enemy.ChargingState, enemy.MoveState, enemy.AttackState);
        }
    }

    /// <summary>
    /// The lunge: a crouch, then 0.3 s in a leap that hurts on contact until the clip ends. Leaving the state (its end,
    /// a death) clears the harm and cancels a leap not yet begun, so a goblin never hurts by touch while it patrols.
    /// </summary>
    public class GoblinNimble_AttackState : ActionState
    {
        public readonly GoblinNimble enemy;
        /// <summary>
        /// Raised by Leap, not by Enter, so a touch during the crouch does no harm; the goblin's
        /// OnTriggerEnter2D reads it through IsAttack.
        /// </summary>
        public bool isAttack;
        private TweenHandle _leap;
        private Action? _leapNow;

        /// <summary>How long the goblin crouches before it leaps.</summary>
        public const float Crouch = 0.3f;

        public GoblinNimble_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GoblinNimble enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; complete = () => stateMachine.ChangeState(enemy.MoveState); }

        public bool IsAttack => isAttack;

        public override void Enter()
        {
            base.Enter();
            SetVelocityX(0);
            _leap.Kill();
            // The delegate is kept in _leapNow and reused on later entries; the handle is kept so
            // that Exit can cancel the delay.
            _leap = Tweens.Delay(Crouch, _leapNow ??= Leap).Bind(enemy);
        }

        /// <summary>
        /// Runs from the delay, not from the state's update, so it checks for itself that the
        /// goblin is still alive. Speed and facing are read now, after the crouch: with speedJump 7
        /// and a Facing of -1 the velocity becomes -7.
        /// </summary>
        private void Leap()
        {
            if (enemy.IsDestroyed || enemy.DeathReported) return;
            isAttack = true;
            SetVelocityX(enemy.SpeedJump * Facing);
        }

        public override void Exit()
        {
            // Only the delay and the flag are cleared; the horizontal velocity stays as the leap
            // set it until something else changes it.
            _leap.Kill();
            isAttack = false;
        }
    }
}
