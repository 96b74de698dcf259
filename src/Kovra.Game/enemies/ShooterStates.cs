namespace Kovra.Enemy
{
    /// <summary>The ranged walkers' patrol: the walk, then a fresh look; the hero seen ahead or behind is noticed, a wall or ledge turns it.</summary>
    public abstract class ShooterMoveState : MoveState
    {
        protected ShooterMoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        protected abstract State Detected { get; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            DoChecks();
            PatrolStep(Detected);
        }
    }

    /// <summary>A shooter noticing the hero: it aims at once when it sees him, else patrols on, and patrols again once he is gone.</summary>
    public abstract class AimingDetectedState : PlayerDetectedState
    {
        protected AimingDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        protected abstract State WindUp { get; }
        protected abstract State Patrol { get; }

        public override void Enter()
        {
            base.Enter();
            stateMachine.ChangeState(Seen ? WindUp : Patrol);
        }

        public override void LogicUpdate()
        {
            if (!Seen) stateMachine.ChangeState(Patrol);
        }
    }

    /// <summary>
    /// A wind-up stood still: it turns to a hero only behind, goes back to the patrol (keeping what is left) when the
    /// hero is gone and strikes once it has run out.
    /// </summary>
    public abstract class StillWindUpState : PrepareAttackState
    {
        protected StillWindUpState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        protected abstract State Patrol { get; }

        /// <summary>The strike chosen as the wind-up ends.</summary>
        protected abstract State Strike();

        public override void Enter()
        {
            base.Enter();
            SetVelocityX(0);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            BeforeRunDown();
            if (RunDownWindUp(Patrol, DelayTime)) stateMachine.ChangeState(Strike());
        }

        /// <summary>Senses what the strike choice needs, after the turn and before the wind-up runs down.</summary>
        protected virtual void BeforeRunDown() { }
    }
}
