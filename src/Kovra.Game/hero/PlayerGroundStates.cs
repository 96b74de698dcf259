/*
 * Holds the hero's idle, run and landing states, and the shared base of states that perform one
 * ability and then leave. DoChecks caches the probe results on entry and on each physics step, and
 * LogicUpdate decides from that cache. Grounded states run the base logic first. A change made
 * there calls Exit, which raises isExitingState, so the input-driven transitions of the derived
 * states test that flag before making another. State objects are entered again and again, so Enter
 * has to reset what an earlier stay left behind.
 */
using Kovra.Engine;

namespace Kovra.Player
{
    /// <summary>Base of the states on the ground: reads the input and leaves for a slash, invisibility, a jump or a fall.</summary>
    public abstract class PlayerGroundedState : PlayerState
    {
        protected float xInput;
        protected bool isGrounded;
        protected bool _jumpInput;
        protected bool _inviInput;
        protected bool _isTouchingWall;
        protected bool _isTouchingLedge;
        protected bool _isMeleAttack;
        protected bool _isRangeAttack;

        protected PlayerGroundedState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Action? eventCallback = null, string eventName = "")
            : base(player, stateMachine, anim, eventCallback, eventName) { }

        public override void DoChecks()
        {
            base.DoChecks();
            isGrounded = Senses.Ground;
            _isTouchingWall = Senses.WallFront;
            _isTouchingLedge = Senses.LedgeHorizontal;
        }

        public override void Enter()
        {
            base.Enter();
            // Standing on the ground refills the jumps, except while invisible, when the remaining
            // count is left as it is.
            if (!player.IsInvi) player.JumpState.ResetAmountOfJumpsLeft();
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            var controls = ReadControls();
            xInput = controls.X;
            _jumpInput = controls.GroundJump;
            _inviInput = controls.Invi;
            _isMeleAttack = controls.Mele;
            _isRangeAttack = controls.Range;

            // The throw stands outside the chain below, so a throw and a change of state can both
            // happen in one update.
            if (_isRangeAttack && !player.IsInvi) player.RangeAttack();
            // At most one branch runs, in this priority: slash, invisibility, jump, fall. With
            // slash and jump pressed together the slash wins; a jump with none left drops through
            // to the fall test.
            if (_isMeleAttack) stateMachine.ChangeState(player.MeleAttackState);
            else if (_inviInput) stateMachine.ChangeState(player.InviState);
            else if (_jumpInput && player.JumpState.CanJump()) stateMachine.ChangeState(player.JumpState);
            else if (!isGrounded && !player.IsInvi) stateMachine.ChangeState(player.InAirState);
        }
    }

    /// <summary>Standing still.</summary>
    public class PlayerIdleState : PlayerGroundedState
    {
        public PlayerIdleState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim) : base(player, stateMachine, anim) { }

        public override void Enter()
        {
            base.Enter();
            Movement.SetVelocityX(0);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            // The base logic may already have started a slash or a jump; without the flag test, a
            // held direction would replace it with a run.
            if (!isExitingState && xInput != 0) stateMachine.ChangeState(player.MoveState);
            Movement.SetVelocityX(0);
        }
    }

    /// <summary>Running: faces the way it runs, with the wider running shape a moment after entry.</summary>
    public class PlayerMoveState : PlayerGroundedState
    {
        private readonly Player _player;
        private readonly Action _applyRunningShape;

        public PlayerMoveState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Action? eventCallback, string eventName)
            : base(player, stateMachine, anim, eventCallback, eventName)
        {
            _player = player;
            // The delay can fire after the hero has left the run, so the callback checks that this
            // state is still current; otherwise it would widen the body of whichever state came
            // next.
            _applyRunningShape = () => { if (stateMachine.CurrentState == this && !isExitingState) ApplyRunningShape(); };
        }

        public override void Enter()
        {
            base.Enter();
            Tweens.Delay(0.03f, _applyRunningShape).Bind(_player);
        }

        public override void Exit()
        {
            base.Exit();
            // Exit runs before the next state's Enter, so the narrow shape is back in place before
            // that state picks its own.
            ApplyStandingShape();
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            Movement.CheckIfShouldFlip(xInput);
            // A direction of -1 at speed 6 gives -6, or +6 while the hero's controls are inverted.
            SetRunVelocity(xInput, playerStats.MoveSpeed);
            if (!isExitingState && xInput == 0) stateMachine.ChangeState(player.IdleState);
        }
    }

    /// <summary>The landing squash: at most a quarter second before idle, over at once with a direction input.</summary>
    public class PlayerLandState : PlayerGroundedState
    {
        private float _timer;

        public PlayerLandState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim) : base(player, stateMachine, anim) { }

        public override void Enter()
        {
            base.Enter();
            ApplyRunningShape();
            // Refilled on each landing, since the last one ran it down; at 60 updates a second it
            // lasts about 15 of them.
            _timer = 0.25f;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (!isExitingState && xInput != 0) stateMachine.ChangeState(player.MoveState);
            _timer -= Time.deltaTime;
            if (_timer <= 0) stateMachine.ChangeState(player.IdleState);
        }

        public override void Exit()
        {
            base.Exit();
            ApplyStandingShape();
        }
    }

    /// <summary>Base of the jump and the attacks: once the ability is done, back to the ground, a wall or the air.</summary>
    public abstract class PlayerAbilityState : PlayerState
    {
        protected bool isAbilityDone;
        /// <summary>
        /// Only read in this class: a derived state has to set it, before calling the base
        /// LogicUpdate, for the move branch to be taken.
        /// </summary>
        protected float xInput;
        protected bool isGrounded;
        protected bool isTouchingWall;
        protected bool isTouchingWallBack;
        protected bool isTouchingLedge;

        protected PlayerAbilityState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Action? eventCallback = null, string eventName = "")
            : base(player, stateMachine, anim, eventCallback, eventName) { }

        public bool IsAbilityDone => isAbilityDone;

        public override void DoChecks()
        {
            base.DoChecks();
            isGrounded = Senses.Ground;
            isTouchingWall = Senses.WallFront;
            isTouchingWallBack = Senses.WallBack;
            // Uses the vertical ledge probe, whereas the grounded states read the horizontal one.
            isTouchingLedge = Senses.LedgeVertical;
        }

        public override void Enter()
        {
            base.Enter();
            // Still true from the previous use; left so, the ability would end on its first
            // update.
            isAbilityDone = false;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (!isAbilityDone) return;
            float vy = Movement.CurrentVelocity.Y;
            // The ground probe can still report ground just after take-off, so the vertical speed
            // must also be below 0.01. Rising at 5 with the probe true, the hero goes on to the
            // wall or air branch instead of standing.
            if (isGrounded && vy < 0.01f && xInput != 0) stateMachine.ChangeState(player.MoveState);
            else if (isGrounded && vy < 0.01f) stateMachine.ChangeState(player.IdleState);
            else if (isTouchingWall || isTouchingWallBack) stateMachine.ChangeState(player.WallSlideState);
            else stateMachine.ChangeState(player.InAirState);
        }
    }
}
