using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// What the bats share: a nest (where they wake) they fly home to, a body collider reshaped for hanging and for
    /// flying, and a death that is final. A dead bat stops its scripted flight at once, so nothing it was doing
    /// (flying home, homing in) can later ask for another state; and no state is entered once its death is reported.
    /// </summary>
    public abstract class RoostingFlyer : EnemyBase
    {
        public BoxCollider2D? col;
        [NonSerializedField] public Vector2 nestPos;

        public Vector2 NestPos { get => nestPos; set => nestPos = value; }

        /// <summary>The hanging shape (offset, size) and the flying shape of the body collider.</summary>
        protected abstract (Vector2 offset, Vector2 size) IdleShape { get; }
        protected abstract (Vector2 offset, Vector2 size) MoveShape { get; }

        protected override void Awake()
        {
            base.Awake();
            var p = transform.position;
            nestPos = new Vector2(p.X, p.Y);
        }

        public void SetSizeColliderIdle() => Shape(IdleShape);
        public void SetSizeColiderMove() => Shape(MoveShape);

        private void Shape((Vector2 offset, Vector2 size) s)
        {
            if (col is null) return;
            col.offset = s.offset;
            col.size = s.size;
        }

        /// <summary>Whether the bat has died: it then takes no new state.</summary>
        public bool IsDown => isDead || DeathReported;

        /// <summary>Changes state unless the bat is dead (its dead state is never left).</summary>
        public void Go(State next)
        {
            if (IsDown && next is not DeadState) return;
            stateMachine?.ChangeState(next);
        }

        /// <summary>Flies straight home to the nest at the move speed; on arrival <paramref name="arrived"/> runs (not for a dead bat).</summary>
        public void FlyHome(Action arrived) =>
            Core?._movement?.MoveToPos(new Vector3(nestPos, 0), EnemyConfig.MoveSpeed, () => { if (!IsDown) arrived(); });

        /// <summary>Ends any scripted flight (home or after the hero) and stops the body.</summary>
        public void StopScriptedMoves()
        {
            if (Core?._movement is not { } m) return;
            m.moveToPos = false;
            m.moveToPlayer = false;
            m.callback = null;
            m.SetVelocityZero();
        }
    }

    /// <summary>Hanging at the nest in the hanging shape until the hero comes in sight, then off after him.</summary>
    public abstract class RoostIdleState : State
    {
        private readonly RoostingFlyer _bat;
        public bool isInRangeDetect;

        protected RoostIdleState(RoostingFlyer bat, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(bat, stateMachine, animState) { _bat = bat; }

        /// <summary>The state the bat leaves its roost for.</summary>
        protected abstract State Next { get; }

        public override void DoChecks() => isInRangeDetect = enemyBase.CheckPlayerInCircleRange();

        public override void Enter()
        {
            base.Enter();
            _bat.SetSizeColliderIdle();
        }

        public override void Exit() => _bat.SetSizeColiderMove();

        public override void LogicUpdate()
        {
            if (isInRangeDetect) _bat.Go(Next);
        }
    }

    /// <summary>A bat's death: its scripted flight ends first, then the common death plays out.</summary>
    public class FlyerDeadState : DeadState
    {
        private readonly RoostingFlyer _bat;

        public FlyerDeadState(RoostingFlyer bat, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(bat, stateMachine, animState) { _bat = bat; }

        public override void Enter()
        {
            _bat.StopScriptedMoves();
            base.Enter();
        }
    }
}
