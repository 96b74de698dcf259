/*
 * Builds the bandit's states in Start and runs them on one state machine, beginning with the
 * patrol. A noticed hero leads through the detected state to a still aim, which measures knife
 * reach and picks the stab or the shot; both strikes then return to the detected state for a new
 * decision. The states find one another through the shared SniperBandit at the moment they change,
 * so its properties must be filled before the machine starts. Strike timing and hits come from the
 * base states.
 */
using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>
    /// A bandit with a gun and a knife: it patrols, stops to aim at the hero it sees and, when the aim is done,
    /// stabs a hero standing within knife reach ahead or shoots otherwise.
    /// </summary>
    public class SniperBandit : EnemyBase
    {
        public SniperBandit_MoveState MoveState { get; set; } = null!;
        public SniperBandit_DetectedState PlayerDetectedState { get; set; } = null!;
        public SniperBandit_PrepareAttackState PrepareAttackState { get; set; } = null!;
        public SniperBandit_AttackState Attack { get; set; } = null!;
        public SniperBandit_DeadState DeadState { get; set; } = null!;
        public SniperBandit_MeleAttackState MeleAttack { get; set; } = null!;
        /// <summary>
        /// This point and the knife point below are read once, when Start builds the strikes, so a
        /// later change has no effect. A null point makes the strike start from the enemy's own
        /// transform.
        /// </summary>
        public Transform? rangeAttackPos;
        public Transform? meleAttackPos;

        protected override void Start()
        {
            // Must run first: the next line takes the state machine as non-null, and every state
            // stores the enemy's Core as it is constructed.
            base.Start();
            var fsm = stateMachine!;
            MoveState = new SniperBandit_MoveState(this, fsm, EnemyAnimState.Move, this);
            PlayerDetectedState = new SniperBandit_DetectedState(this, fsm, EnemyAnimState.none, this);
            PrepareAttackState = new SniperBandit_PrepareAttackState(this, fsm, EnemyAnimState.none, this);
            Attack = new SniperBandit_AttackState(this, fsm, rangeAttackPos, EnemyAnimState.Attack2_Shoot, this);
            DeadState = new SniperBandit_DeadState(this, fsm, EnemyAnimState.Die);
            MeleAttack = new SniperBandit_MeleAttackState(this, fsm, meleAttackPos, EnemyAnimState.Attack1, this);
            // Comes last because the patrol may look up PlayerDetectedState or, with health at 0,
            // run the enemy's death.
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;
    }

    public class SniperBandit_MoveState : ShooterMoveState
    {
        public readonly SniperBandit enemy;

        public SniperBandit_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SniperBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        protected override State Detected => enemy.PlayerDetectedState;
    }

    public class SniperBandit_DetectedState : AimingDetectedState
    {
        public readonly SniperBandit enemy;

        public SniperBandit_DetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SniperBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        protected override State WindUp => enemy.PrepareAttackState;
        protected override State Patrol => enemy.MoveState;
    }

    /// <summary>The still aim; its end picks the knife for a hero within reach ahead (after turning to one behind), else the gun.</summary>
    public class SniperBandit_PrepareAttackState : StillWindUpState
    {
        public readonly SniperBandit enemy;
        public bool isInMeleRange;

        public SniperBandit_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SniperBandit enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        protected override State Patrol => enemy.MoveState;

        /// <summary>
        /// Senses ahead only, out to MeleAtkRange, and keeps the answer for Strike, which does not
        /// sense again.
        /// </summary>
        protected override void BeforeRunDown() => isInMeleRange = enemyBase.CheckPlayerInFrontRange(config.MeleAtkRange);

        protected override State Strike() => isInMeleRange ? enemy.MeleAttack : enemy.Attack;
    }

    public class SniperBandit_AttackState : RangedAttackState
    {
        public readonly SniperBandit enemy;

        public SniperBandit_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, SniperBandit enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    public class SniperBandit_MeleAttackState : MeleAttackState
    {
        public readonly SniperBandit enemy;

        public SniperBandit_MeleAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, SniperBandit enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        /// <summary>
        /// Runs at the end of the strike timer, or already at the hit moment when the hero is
        /// missing or invisible. With a 0.6 s strike and a hit time of 0.2, such a stab ends after
        /// 0.4 s.
        /// </summary>
        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    public class SniperBandit_DeadState : DeadState
    {
        public SniperBandit_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }
    }
}
