/*
 * Moves the hero while off the ground, through three states that hand over to one another via the
 * state machine. A jump gives upward speed and runs on a countdown; once the rise is over it
 * passes to the fall state, which lands, clings to a wall or jumps again. The jump state owns the
 * count of jumps left: the fall state asks it before jumping, and the wall slide refills it.
 * LogicUpdate reads the controls afresh but decides on contacts stored by DoChecks.
 */
using Kovra.Base;
using Kovra.Engine;

namespace Kovra.Player
{
    /// <summary>The first and second jump: two per touch of ground or wall, air control at running speed.</summary>
    public class PlayerJumpState : PlayerAbilityState
    {
        private int _amountOfJumpsLeft = 2;
        private bool _isMeleAttack, _isRangeAttack, _inviInput, _jumpInput;
        private readonly PlayerAnimState _animJump2;
        private readonly PlayerAnimState _animJump;
        /// <summary>
        /// Full length of the current jump; _timer counts down from it, so _animTime - _timer is
        /// the time since take-off.
        /// </summary>
        private float _animTime = 0.5f;
        private float _timer;
        private readonly Player _player;

        public PlayerJumpState(Player player, PlayerStateMachine stateMachine, PlayerAnimState animJump, PlayerAnimState animJump2, Action? eventCallback, string eventName)
            : base(player, stateMachine, animJump, eventCallback, eventName)
        {
            _player = player;
            _animJump = animJump;
            _animJump2 = animJump2;
        }

        public int AmountOfJumpsLeft => _amountOfJumpsLeft;
        public float TimeLeft => _timer;

        /// <summary>
        /// Needs both a jump in the count and Movement's own permission, so a refilled count alone
        /// does not allow a jump.
        /// </summary>
        public bool CanJump() => Movement.CanJump && _amountOfJumpsLeft > 0;
        public void ResetAmountOfJumpsLeft() => _amountOfJumpsLeft = 2;
        /// <summary>
        /// Has no floor: below zero CanJump still refuses, as it tests for more than 0.
        /// </summary>
        public void DecreaseAmountOfJumpsLeft() => _amountOfJumpsLeft--;

        /// <summary>
        /// Does its own set-up without base.Enter. With no jump allowed it only marks the ability
        /// done, leaving speed, sound and count untouched.
        /// </summary>
        public override void Enter()
        {
            if (!CanJump())
            {
                isAbilityDone = true;
                return;
            }
            DoChecks();
            // The same state object serves every jump, so flags left by the last one must be
            // cleared here.
            isAbilityDone = false;
            isAnimationFinished = false;
            isExitingState = false;
            startTime = Time.time;
            // Must be read before the decrement below. Entering with 2 left is the first jump (0.5
            // s, 1 left after); entering again with 1 is the second (timeAnimJump2, 0 left after).
            bool second = _amountOfJumpsLeft == 1;
            _timer = _animTime = second ? _player.timeAnimJump2 : 0.5f;
            _player.Anim?.PlayAnim(second ? _animJump2 : _animJump, _eventCallback, _eventName);
            // Comes before the next LogicUpdate, where a press still pending would start the
            // second jump at once.
            Input.UseJumpInput();
            Movement.SetVelocityY(playerStats.HightJump);
            HeroSounds.Play(AudioClipType.PlayerJump);
            _amountOfJumpsLeft--;
            _player.InAirState.SetIsJumping();
        }

        public override void DoChecks()
        {
            base.DoChecks();
            isTouchingWall = Senses.WallFront;
            isTouchingWallBack = Senses.WallBack;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            var controls = ReadControls();
            xInput = controls.X;
            _isMeleAttack = controls.Mele;
            _isRangeAttack = controls.Range;
            _inviInput = controls.Invi;
            _jumpInput = controls.Jump;     // in the air a held button does not count
            float vy = Movement.CurrentVelocity.Y;

            // The first jump starts at 0.5, so ground contact is ignored for its first 0.1 s and
            // cannot end it at take-off.
            if (isGrounded && _timer <= 0.4f) { stateMachine.ChangeState(_player.IdleState); return; }
            if (!isGrounded && vy < 0.01f && _timer <= 0.25f) { stateMachine.ChangeState(_player.InAirState); return; }
            // Needs 0.25 s since take-off. In a 0.5 s jump the air check above fires at that same
            // moment and wins, so this branch matters only when timeAnimJump2 is longer: at 0.8 it
            // opens at 0.55.
            if ((isTouchingWall || isTouchingWallBack) && _timer <= _animTime - 0.25f && vy < 0.01f)
            {
                stateMachine.ChangeState(_player.WallSlideState);
                return;
            }
            // Throws without leaving the jump.
            if (_isRangeAttack) _player.RangeAttack();

            _timer -= Time.deltaTime;
            // Running out of time outranks dash, invisibility and another jump. The second jump
            // re-enters this same state, which restarts the timer.
            if (_timer <= 0) isAbilityDone = true;
            else if (_isMeleAttack) stateMachine.ChangeState(_player.MeleAttackState);
            else if (_inviInput) stateMachine.ChangeState(_player.InviState);
            else if (_jumpInput && CanJump()) stateMachine.ChangeState(this);

            // With a wall behind and the hero not yet falling, input towards that wall (facing 1,
            // input -1) neither turns the hero nor sets a run speed.
            if (isTouchingWallBack && Movement.CurrentVelocity.Y > -0.1f && xInput * Movement.FacingDirection < 0) return;
            Movement.CheckIfShouldFlip(xInput);
            SetRunVelocity(xInput, playerStats.MoveSpeed);
        }
    }

    /// <summary>Rising or falling without a jump in progress.</summary>
    public class PlayerInAirState : PlayerState
    {
        private int xInput;
        private bool jumpInput, isGrounded, isTouchingWall, isTouchingWallBack, isMeleAttack, isRangeAttack, inviInput;
        /// <summary>Set by every jump; nothing decides on it.</summary>
        public bool IsJumping { get; private set; }
        private readonly Player _player;

        public PlayerInAirState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim) : base(player, stateMachine, anim) { _player = player; }

        public void SetIsJumping() => IsJumping = true;

        /// <summary>
        /// Drops the wall contacts so that a later fall does not start with those of this one.
        /// </summary>
        public override void Exit()
        {
            base.Exit();
            isTouchingWall = false;
            isTouchingWallBack = false;
        }

        public override void DoChecks()
        {
            base.DoChecks();
            inviInput = Input.InviSkill;
            isGrounded = Senses.Ground;
            isTouchingWall = Senses.WallFront;
            isTouchingWallBack = Senses.WallBack;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            var controls = ReadControls();
            xInput = controls.X;
            jumpInput = controls.Jump;
            isMeleAttack = controls.Mele;
            isRangeAttack = controls.Range;
            if (isRangeAttack) _player.RangeAttack();
            float vy = Movement.CurrentVelocity.Y;

            // The first match wins: dash, ground, wall, jump, invisibility. Landing with a
            // direction held goes straight to running and skips LandState; a wall catches the hero
            // only when not rising.
            if (isMeleAttack) stateMachine.ChangeState(_player.MeleAttackState);
            else if (isGrounded && xInput != 0) stateMachine.ChangeState(_player.MoveState);
            else if (isGrounded) stateMachine.ChangeState(_player.LandState);
            else if ((isTouchingWall || isTouchingWallBack) && vy <= 0) stateMachine.ChangeState(_player.WallSlideState);
            else if (jumpInput && _player.JumpState.CanJump()) stateMachine.ChangeState(_player.JumpState);
            else if (inviInput) stateMachine.ChangeState(_player.InviState);
            else
            {
                // With a wall behind, the hero keeps facing away from it, though the input still
                // sets the run speed.
                if (!isTouchingWallBack) Movement.CheckIfShouldFlip(xInput);
                SetRunVelocity(xInput, playerStats.MoveSpeed);
            }
        }
    }

    /// <summary>Clinging to a wall with the back to it and sliding down at a steady speed; jump or push off.</summary>
    public class PlayerWallSlideState : PlayerState
    {
        private bool isGrounded, isTouchingWall, isTouchingWallBack, jumpInput, isTouchingLedge;
        private int xInput;
        private bool _isRangeAttack, _isMeleAttack, _inviInput;
        private readonly Player _player;

        public PlayerWallSlideState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim) : base(player, stateMachine, anim) { _player = player; }

        public override void Enter()
        {
            base.Enter();
            SetCombatShape(true);
            _player.SetHandVisible(false);
            // Touching a wall restores both jumps, even after a double jump.
            _player.JumpState.ResetAmountOfJumpsLeft();
            // A wall in front means the hero arrived facing it; turning puts the wall behind, as
            // the slide expects.
            if (isTouchingWall) Movement.Flip(false);
        }

        /// <summary>
        /// Sets isExitingState itself because base.Exit is not called, so anything added there will
        /// not run for this state.
        /// </summary>
        public override void Exit()
        {
            isExitingState = true;
            SetCombatShape(false);
            _player.SetHandVisible(true);
        }

        public override void DoChecks()
        {
            base.DoChecks();
            isGrounded = Senses.Ground;
            isTouchingWall = Senses.WallFront;
            isTouchingWallBack = Senses.WallBack;
            isTouchingLedge = Senses.LedgeVertical;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            var controls = ReadControls();
            xInput = controls.X;
            jumpInput = controls.Jump;
            _inviInput = controls.Invi;
            _isRangeAttack = controls.Range;
            _isMeleAttack = controls.Mele;

            // Unlike the jump and the fall, a throw here has a state of its own, which keeps the
            // slide going.
            if (_isRangeAttack) stateMachine.ChangeState(_player.PlayerSlideWallAttack);
            if (isTouchingWall) Movement.Flip(false);

            // Either side counts, so the turn above does not lose the wall.
            bool wall = isTouchingWall || isTouchingWallBack;
            if (_isMeleAttack) stateMachine.ChangeState(_player.MeleAttackState);
            else if (_inviInput) stateMachine.ChangeState(_player.InviState);
            else OffOrDownTheWall(jumpInput, isGrounded || isTouchingLedge, wall, xInput);
        }

        /// <summary>
        /// Only refreshes the contacts, without the base step; LogicUpdate then decides on them.
        /// </summary>
        public override void PhysicsUpdate() => DoChecks();
    }
}
