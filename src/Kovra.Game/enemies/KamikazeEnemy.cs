using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// Runs at the hero it sees and, within reach, blows itself up (no drops, no kill counted); killed first, it drops
    /// its bomb armed for the hero's touch.
    /// </summary>
    public class KamikazeEnemy : EnemyBase
    {
        public Kamikaze_MoveState MoveState { get; set; } = null!;
        public Kamikaze_ChargingState ChargingState { get; set; } = null!;
        public Kamikaze_AttackState AttackState { get; set; } = null!;
        public Kamikaze_DeadState DeadState { get; set; } = null!;
        public Transform? meleeAttackPosition;
        public Transform? boomPos;
        /// <summary>Resource path of the bomb template.</summary>
        public string boom = EnemyTemplates.BoomPath;

        public string Boom => boom;
        public Transform BoomPos => boomPos ?? transform;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            MoveState = new Kamikaze_MoveState(this, fsm, EnemyAnimState.Move, this);
            ChargingState = new Kamikaze_ChargingState(this, fsm, EnemyAnimState.Chase, this);
            DeadState = new Kamikaze_DeadState(this, fsm, EnemyAnimState.Die, this);
            AttackState = new Kamikaze_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack, this);
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;

        /// <summary>A bomb made at <paramref name="at"/> (its turn too) and armed; null when the template is missing.</summary>
        public Boom? PlaceBoom(Transform at, int atk, float drop, float fuse)
        {
            var b = Kovra.Enemy.Boom.Make(boom, at, true, gameObject.name);
            b?.Init(atk, drop, fuse, 0);
            return b;
        }
    }

    public class Kamikaze_MoveState : MoveState
    {
        public readonly KamikazeEnemy enemy;

        public Kamikaze_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, KamikazeEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isDetectingWall || !isGround)
            {
                Turn();
                return;
            }
            if (isPlayerInBehindRange && Movement is { } m && m.CheckCanFlip())
            {
                Turn();
                stateMachine.ChangeState(enemy.ChargingState);
            }
            else if (isPlayerInFrontRange) stateMachine.ChangeState(enemy.ChargingState);
        }
    }

    public class Kamikaze_ChargingState : SoldierChargingState
    {
        public readonly KamikazeEnemy enemy;

        public Kamikaze_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, KamikazeEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            DoChecks();
            PlayEntryAnimation();
            SetVelocityX(0);   // the run starts on the next step
        }

        public override void LogicUpdate()
        {
            SetVelocityX(config.ChargeSpeed * Facing);
            if (isPlayerInBehindRange) Turn();
            // the walls and the attack range are still read on the step it asks to patrol: a hero within reach is
            // attacked at once, the patrol dropped
            if (!isPlayerInFrontRange && !isPlayerInBehindRange) stateMachine.ChangeState(enemy.MoveState);
            if (isDetectingWall || !isGround)
            {
                if (Movement is { } m && m.CheckCanFlip()) m.Flip(true);
                else SetVelocityX(0);
            }
            if (isInRangeAction) stateMachine.ChangeState(enemy.AttackState);
        }
    }

    /// <summary>The self-destruction: drawn over the hero, it stops, plays its attack and leaves a bomb that goes off at once.</summary>
    public class Kamikaze_AttackState : MeleAttackState
    {
        public readonly KamikazeEnemy _enemy;
        public readonly Transform? _atkPos;
        public int layerAbovePlayer = 13;

        public Kamikaze_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, KamikazeEnemy enemy) : base(enemyBase, stateMachine, attackPos, animState)
        {
            _enemy = enemy;
            _atkPos = attackPos;
        }

        public override void Enter()
        {
            base.Enter();
            SetVelocityX(0);
            if (enemyBase.Anim?.GetSkeleton() is { } s) s.sortingOrder = layerAbovePlayer;
        }

        public override void TriggerAttack() { }

        public override void FinishAttack()
        {
            if (_enemy.IsDestroyed) return;
            _enemy.PlaceBoom(_atkPos ?? _enemy.transform, config.Atk, 0, 0);
            EngineObject.Destroy(_enemy.gameObject);
        }
    }

    public class Kamikaze_DeadState : DeadState
    {
        public readonly KamikazeEnemy enemy;

        public Kamikaze_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, KamikazeEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DeadAction()
        {
            if (!enemy.IsDestroyed) enemy.PlaceBoom(enemy.BoomPos, config.Atk, -1, -1);
            base.DeadAction();
        }
    }
}
