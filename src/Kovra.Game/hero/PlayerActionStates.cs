using Kovra.Base;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>Invisibility: unseen by enemies for its duration, moving a little slower.</summary>
    public class PlayerInviState : PlayerGroundedState
    {
        private float _timer;

        public PlayerInviState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim) : base(player, stateMachine, anim) { }

        public override void Enter()
        {
            player.IsInvi = true;
            base.Enter();
            Input.UseInviSkillInput();
            player.JumpState.ResetAmountOfJumpsLeft();
            _timer = playerStats.TimeInvi;
        }

        public override void Exit()
        {
            base.Exit();
            player.IsInvi = false;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isExitingState) return;
            if (isGrounded) player.JumpState.ResetAmountOfJumpsLeft();
            Movement.CheckIfShouldFlip(xInput);
            SetRunVelocity(xInput, playerStats.MoveSpeed * (1f - playerStats.MoveReducePecent / 100f));
            _timer -= Time.deltaTime;
            if (_timer <= 0) stateMachine.ChangeState(isGrounded ? player.IdleState : player.InAirState);
        }
    }

    /// <summary>The dash slash: a fast straight dash in the facing direction; the slash detector hurts what it passes.</summary>
    public class PlayerMeleAttackState : PlayerAbilityState
    {
        private readonly Action? _begin, _end;
        private float _timer;

        public PlayerMeleAttackState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Action? begin, Action? end)
            : base(player, stateMachine, anim) { _begin = begin; _end = end; }

        public override void Enter()
        {
            base.Enter();
            Input.UseMeleAttack();
            player.UnlockMoveAndJump();
            player.ChemLuotActive = true;
            _begin?.Invoke();
            _timer = playerStats.TimeChemluot;
            Movement.SetVelocityX(playerStats.chemluotSpeed * Movement.FacingDirection);
            Movement.SetVelocityY(0);
        }

        public override void Exit()
        {
            base.Exit();
            player.ChemLuotActive = false;
            _end?.Invoke();
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isExitingState || isAbilityDone) return;
            Movement.SetVelocityY(0);
            _timer -= Time.deltaTime;
            if (_timer > 0) return;
            Movement.SetVelocityX(0);
            isAbilityDone = true;
        }
    }

    /// <summary>The throw from a wall: one blade away from the wall, then back to the cling.</summary>
    public class PlayerSlideWallAttack : PlayerAbilityState
    {
        private readonly Transform? _throwPoint;
        private float _timer;

        public PlayerSlideWallAttack(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Transform? throwPoint)
            : base(player, stateMachine, anim) { _throwPoint = throwPoint; }

        public Transform? ThrowPoint => _throwPoint;

        public override void Enter()
        {
            base.Enter();
            Input.UseRangeAttack();
            player.RangeAttack();
            _timer = 0.25f;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isExitingState) return;
            xInput = Input.NormInputX;
            Movement.SetVelocityY(playerStats.WallSlideVelocity);
            _timer -= Time.deltaTime;
            if (_timer <= 0) isAbilityDone = true;
        }
    }

    /// <summary>Lying still for 4 s of play, then the run state decides what follows, once.</summary>
    public class PlayerDeadState : PlayerState
    {
        private float _timeToRebirth = 4f;
        private bool flagEnd;

        public PlayerDeadState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim) : base(player, stateMachine, anim) { }

        public bool HandedOn => flagEnd;

        /// <summary>Whether the victory screen shows (a death after the stage is won changes nothing).</summary>
        public static Func<bool> VictoryShowing = () => false;

        public override void Enter()
        {
            base.Enter();
            Movement.SetVelocityZero();
            SetFriction(1f);
            if (core._combat is { } combat) combat.CanUseSkill = false;
            Movement.CanSetVelocity = false;
            var input = Input;
            input.MeleAttack = false; input.RangeAttack = false; input.JumpInput = false;
            input.InviSkill = false; input.RangeAttackHold = false; input.JumpInputHold = false;
            player.SetHandVisible(false);
            player.IsInvi = true;
            player.Health?.SetCanHit(false);
            SetCapsule(PlayerShapes.DeadSize, PlayerShapes.DeadOffset, null);
            flagEnd = false;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            _timeToRebirth -= Time.deltaTime;
            if (_timeToRebirth > 0 || flagEnd) return;
            flagEnd = true;
            if (VictoryShowing()) return;
            SetFriction(0f);
            Input.CanControl = false;
            MainStats.Instance?.OnPlayerDead();
        }

        public override void Exit()
        {
            base.Exit();
            SetFriction(0f);
            Movement.CanSetVelocity = true;
            if (core._combat is { } combat) combat.CanUseSkill = true;
            Input.ResetAbility();
            player.SetHandVisible(true);
            player.IsInvi = false;
            player.Health?.SetCanHit(true);
            ApplyStandingShape();
        }

        private void SetFriction(float friction)
        {
            if (player.Rb?.sharedMaterial is { } material)
            {
                material.friction = friction;
                player.Rb.sharedMaterial = material;
            }
        }
    }

    /// <summary>At the end gate the hero walks on by itself; with stars it stops and celebrates.</summary>
    public class PlayerEndGateReach : PlayerState
    {
        private float timeDelay = 1f;
        private bool isPlayed;
        private bool run;

        public PlayerEndGateReach(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim) : base(player, stateMachine, anim) { }

        private bool IsVictory => animState != PlayerAnimState.run;

        public override void Enter()
        {
            Movement.SetVelocityZero();
            Input.UseInviSkillInput();
            if (core._combat is { } combat) combat.CanUseSkill = false;
            player.Health?.SetCanHit(false);
            base.Enter();
            if (!Senses.Ground) player.Anim?.PlayAnim(PlayerAnimState.inAir);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (!Senses.Ground || isPlayed) return;
            isPlayed = true;
            player.Anim?.PlayAnim(PlayerAnimState.run);
            if (!IsVictory || run) return;
            if (animState == PlayerAnimState.victory2) timeDelay = 0.3f;
            Tweens.Delay(timeDelay, () =>
            {
                run = true;
                player.SetHandVisible(false);
                player.Anim?.PlayAnim(animState);
            }, realTime: true).Bind(player);
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            if (!Senses.Ground) return;
            Movement.CanSetVelocity = true;
            Movement.SetVelocityX(run ? 0 : playerStats.MoveSpeed * Movement.FacingDirection);
        }

        public override void Exit()
        {
            base.Exit();
            isPlayed = false;
            if (IsVictory) { player.SetHandVisible(true); run = false; }
        }
    }
}
