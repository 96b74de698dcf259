/*
 * Drives a walking melee enemy through a small state machine. Start builds one object per state
 * and begins with the walk. Walking leads to a wind-up once the hero is in close range, the
 * wind-up leads to the strike or back to the walk, and a finished strike passes through the
 * detection state, which picks another strike or the walk. The states find each other through the
 * enemy's properties, so these must be filled before the machine runs.
 */
using Kovra.Base;
using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>
    /// A slow zombie with a stick that shambles in a stop-and-go rhythm, turning at walls, at ledges and to a hero
    /// behind it. It never chases: a hero within reach ahead makes it wind up and strike, and a hero still in reach
    /// after a strike is struck again at once.
    /// </summary>
    public class ZBWithStick : EnemyBase
    {
        public ZBWithStick_MoveState MoveState { get; set; } = null!;
        public ZBWithStick_PlayerDetectedState PlayerDetectedState { get; set; } = null!;
        public ZBWithStick_PrepareAttackState PrepareAttackState { get; set; } = null!;
        public ZBWithStick_AttackState AttackState { get; set; } = null!;
        public ZBWithStick_DeadState DeadState { get; set; } = null!;
        /// <summary>
        /// Read once, when Start builds the strike state; a position assigned later does not reach
        /// that state.
        /// </summary>
        public Transform? meleeAttackPosition;
        /// <summary>Length of each walking and each standing phase, seconds.</summary>
        public float timeCanMove = 1.2f;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            // The phase length is copied into a readonly field here, so changing timeCanMove
            // afterwards has no effect on the walk.
            MoveState = new ZBWithStick_MoveState(this, fsm, EnemyAnimState.Move, this, timeCanMove);
            PlayerDetectedState = new ZBWithStick_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            PrepareAttackState = new ZBWithStick_PrepareAttackState(this, fsm, EnemyAnimState.none, this);
            AttackState = new ZBWithStick_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack_Weapon, this);
            DeadState = new ZBWithStick_DeadState(this, fsm, EnemyAnimState.Die);
            // Comes last because the walk may ask for PrepareAttackState on an update, and the
            // properties hold null until assigned above.
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;
    }

    /// <summary>The stop-and-go walk: each entry starts a full walking phase; walking and standing then take turns.</summary>
    public class ZBWithStick_MoveState : ChargingState
    {
        /// <summary>
        /// Typed reference, needed because the sibling states are properties of ZBWithStick.
        /// </summary>
        public readonly ZBWithStick enemy;
        public float _timer;
        public readonly float _timeCanMove;
        public bool _isStop;

        public ZBWithStick_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ZBWithStick enemy, float timeCanMove) : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            _timeCanMove = timeCanMove;
        }

        public bool IsStop => _isStop;

        public override void Enter()
        {
            base.Enter();
            SetVelocityX(config.ChargeSpeed * Facing);
            // The same state object is reused, so a walk that was left while standing must have
            // its flag and timer reset here.
            _isStop = false;
            _timer = _timeCanMove;
        }

        public override void DoChecks()
        {
            base.DoChecks();
            // Without senses the wall check counts as no wall.
            isDetectingWall = Senses?.CheckWall ?? false;
            isInRangeAction = enemyBase.CheckPlayerInCloseRangeAction();
        }

        public override void LogicUpdate()
        {
            _timer -= Time.deltaTime;
            // Time past zero is dropped, not carried over: with 1.2 s phases and 0.5 s updates the
            // timer reads 0.7, 0.2, -0.3, so the phase flips after 1.5 s and restarts at 1.2.
            if (_timer < 0)
            {
                _isStop = !_isStop;
                SetVelocityX(_isStop ? 0 : config.ChargeSpeed * Facing);
                _timer = _timeCanMove;
                if (!_isStop) Log.Info("Can Move");
            }
            if (isInRangeAction) stateMachine.ChangeState(enemy.PrepareAttackState);
            if (isDetectingWall || !isGround || isPlayerInBehindRange)
            {
                Turn();
                // Speed is otherwise set only on entry and at a phase change, so it is renewed
                // with the facing read after the turn.
                SetVelocityX(config.ChargeSpeed * Facing);
            }
        }
    }

    public class ZBWithStick_PlayerDetectedState : PlayerDetectedState
    {
        public readonly ZBWithStick enemy;

        public ZBWithStick_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ZBWithStick enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Decides on entry without waiting for an update; going straight to AttackState skips
            // the wind-up, while MoveState restarts a full walking phase.
            stateMachine.ChangeState(isInRangeAction ? enemy.AttackState : enemy.MoveState);
        }
    }

    public class ZBWithStick_PrepareAttackState : PrepareAttackState
    {
        public readonly ZBWithStick enemy;

        public ZBWithStick_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ZBWithStick enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // The strike state sets no speed itself, so the standstill has to be made here.
            SetVelocityX(0);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            // Two of the three exits are the walk, as this enemy has no chase state to offer.
            SoldierWindUpStep(enemy.MoveState, enemy.MoveState, enemy.AttackState);
        }
    }

    /// <summary>The stick comes down on what is in front; the strike keeps whatever motion the zombie had.</summary>
    public class ZBWithStick_AttackState : MeleAttackState
    {
        public readonly ZBWithStick enemy;

        public ZBWithStick_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, ZBWithStick enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Played on entry, so each repeated strike sounds again, whether or not it hits.
            Kovra.Player.HeroSounds.Play(AudioClipType.EnemySwordSlash, 0.8f);
        }

        /// <summary>
        /// Leaves the choice of the next move to the detection state, which makes a repeated strike
        /// enter AttackState afresh.
        /// </summary>
        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    public class ZBWithStick_DeadState : DeadState
    {
        public ZBWithStick_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }
    }
}
