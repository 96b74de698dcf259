namespace Kovra.Enemy
{
    /// <summary>
    /// An ambusher's chase: gives up when the hero is gone, turns at a wall, a ledge or to a hero behind (when the flip
    /// lock allows), runs on at the chase speed and winds up once the hero is in reach ahead.
    /// </summary>
    public abstract class AmbusherChargingState : SoldierChargingState
    {
        protected AmbusherChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        protected abstract State Lost { get; }
        protected abstract State WindUp { get; }

        public override void LogicUpdate()
        {
            if (!isPlayerInFrontRange && !isPlayerInBehindRange) stateMachine.ChangeState(Lost);
            if (isDetectingWall || !isGround || isPlayerInBehindRange) Turn();
            SetVelocityX(config.ChargeSpeed * Facing);
            if (isInRangeAction) stateMachine.ChangeState(WindUp);
        }
    }

    /// <summary>A clip played once that keeps the enemy turned to a hero behind it and leaves when the clip has played.</summary>
    public class TurningActionState : ActionState
    {
        public bool isPlayerInBehindRange;

        public TurningActionState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Action? complete = null)
            : base(enemyBase, stateMachine, animState, false, null, complete) { }

        public override void DoChecks() => isPlayerInBehindRange = enemyBase.CheckPlayerInBehindRange(0);

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isPlayerInBehindRange) Turn();
        }
    }
}
