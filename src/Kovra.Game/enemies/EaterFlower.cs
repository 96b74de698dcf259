using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The man-eating flower: rooted to its spot. Closed it cannot be struck; seeing the hero ahead or behind it turns to
    /// him, opens over a second and bites along its facing, again and again while it sees him; two seconds after it lost
    /// him it closes.
    /// </summary>
    public class EaterFlowerEnemy : EnemyBase
    {
        public EaterFlower_IdleState IdleState { get; set; } = null!;
        public EaterFlower_PlayerDetectedState PlayerDetectedState { get; set; } = null!;
        public EaterFlower_ChargingState ChargingState { get; set; } = null!;
        public EaterFlower_AttackState AttackState { get; set; } = null!;
        public DeadState DeadState { get; set; } = null!;
        public Transform? meleeAttackPosition;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            IdleState = new EaterFlower_IdleState(this, fsm, EnemyAnimState.Idle1, this);
            AttackState = new EaterFlower_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Chase2, this);
            DeadState = new DeadState(this, fsm, EnemyAnimState.Die);
            ChargingState = new EaterFlower_ChargingState(this, fsm, EnemyAnimState.Chase1, this);
            PlayerDetectedState = new EaterFlower_PlayerDetectedState(this, fsm, EnemyAnimState.Idle2, this);
            fsm.Initialize(IdleState);
        }

        protected override State? DyingState => DeadState;
    }

    /// <summary>
    /// Closed: the hurt box is off (a closed flower has nothing to strike; the shape kept is the closed one) until the
    /// flower turns to the hero and starts to open.
    /// </summary>
    public class EaterFlower_IdleState : IdleState
    {
        public readonly EaterFlowerEnemy enemy;
        public BoxCollider2D? _collider;

        public static readonly Vector2 ClosedSize = Vector2.Zero, ClosedOffset = new(-0.4f, 0);
        public static readonly Vector2 OpenSize = new(1.588724f, 2.339301f), OpenOffset = new(-0.4f, 1.158383f);

        public EaterFlower_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, EaterFlowerEnemy enemy) : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            _collider = enemyBase.Core?._combat?.GetComponent<BoxCollider2D>();
        }

        public override void Enter()
        {
            base.Enter();
            Shape(closed: true);
        }

        public override void Exit()
        {
            base.Exit();
            Shape(closed: false);
        }

        /// <summary>The closed shape has no size, so the collider is switched off rather than left as a degenerate shape.</summary>
        private void Shape(bool closed)
        {
            if (_collider is null) return;
            _collider.offset = closed ? ClosedOffset : OpenOffset;
            if (!closed) _collider.size = OpenSize;
            _collider.enabled = !closed;
        }

        public override void LogicUpdate()
        {
            if (isPlayerInBehindRange)
            {
                Turn();
                stateMachine.ChangeState(enemy.ChargingState);
                return;
            }
            if (isPlayerInFrontRange) stateMachine.ChangeState(enemy.ChargingState);
        }
    }

    /// <summary>Opening: a second, turning to a hero behind, then the bite.</summary>
    public class EaterFlower_ChargingState : ChargingState
    {
        public readonly EaterFlowerEnemy enemy;
        public float _animTime;

        public EaterFlower_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, EaterFlowerEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            _animTime = 1f;
        }

        public override void LogicUpdate()
        {
            _animTime -= Time.deltaTime;
            if (_animTime <= 0)
            {
                stateMachine.ChangeState(enemy.AttackState);
                return;
            }
            if (isPlayerInBehindRange) Turn();
        }
    }

    /// <summary>The bite: along its facing to the hero's hit box for its attack, or, missing that, the close bite around its jaws.</summary>
    public class EaterFlower_AttackState : MeleAttackState
    {
        public readonly EaterFlowerEnemy enemy;

        public EaterFlower_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, EaterFlowerEnemy enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void TriggerAttack()
        {
            EnemySounds.Play(EnemySounds.FlowerBite);
            if (SpearThrust.Strike(enemyBase, AttackPoint, bodyToo: false)) return;
            base.TriggerAttack();
        }

        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    /// <summary>Open, watching: bites again at a hero in sight; two seconds from first losing him it closes.</summary>
    public class EaterFlower_PlayerDetectedState : PlayerDetectedState
    {
        public readonly EaterFlowerEnemy enemy;
        public bool _isStartTimer;
        public float _timer;

        public EaterFlower_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, EaterFlowerEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            _isStartTimer = false;
            _timer = 2f;
        }

        public override void LogicUpdate()
        {
            if (_isStartTimer)
            {
                _timer -= Time.deltaTime;
                if (_timer <= 0) stateMachine.ChangeState(enemy.IdleState);
            }
            if (isPlayerInBehindRange)
            {
                Turn();
                stateMachine.ChangeState(enemy.AttackState);
                return;
            }
            if (isPlayerInFrontRange)
            {
                stateMachine.ChangeState(enemy.AttackState);
                return;
            }
            _isStartTimer = true;
        }
    }
}
