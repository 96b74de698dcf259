using Kovra.Analytics;
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// Invisibility: unseen by enemies for its duration and a little slower; a jump or a dash ends it, a throw after
    /// its first 0.2 s ends it with the blade leaving at once.
    /// </summary>
    public class PlayerInviState : PlayerGroundedState
    {
        private float _timer;
        private bool isRangeAttack;
        private readonly Player _player;

        public PlayerInviState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim) : base(player, stateMachine, anim) { _player = player; }

        public float TimeLeft => _timer;

        public override void Enter()
        {
            _player.IsInvi = true;   // before the grounded entry, so entering restores no jumps
            base.Enter();
            _timer = playerStats.TimeInvi;
            Input.UseInviSkillInput();
            _player.SetHandVisible(false);
            _player.Anim?.SetGhost(true);
            AnalyticsManager.Count(AnalyticLevelParam.invisible, 1);
        }

        public override void Exit()
        {
            base.Exit();
            _player.IsInvi = false;
            _player.SetHandVisible(true);
            _player.Anim?.SetGhost(false);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isExitingState) return;
            isRangeAttack = Input.RangeAttack;
            Movement.CheckIfShouldFlip(xInput);
            float speed = playerStats.MoveSpeed + playerStats.MoveSpeed * playerStats.MoveReducePecent / -100f;
            SetRunVelocity(xInput, speed);
            _timer -= Time.deltaTime;
            if (isGrounded && Movement.CurrentVelocity.Y < 0.01f) _player.JumpState.ResetAmountOfJumpsLeft();
            if (_timer <= 0)
            {
                stateMachine.ChangeState(_player.IdleState);
            }
            else if (isRangeAttack && _timer <= playerStats.TimeInvi - 0.2f)
            {
                stateMachine.ChangeState(isGrounded ? _player.IdleState : _player.InAirState);
                _player.RangeAttack();
            }
        }
    }

    /// <summary>
    /// The dash slash: a straight dash in the facing direction that ignores gravity, cannot be steered or
    /// cancelled, frees the hero from roots and keeps ordinary hits off; the slash detector hurts what it passes.
    /// </summary>
    public class PlayerMeleAttackState : PlayerAbilityState
    {
        private readonly Action? m_BeginAction, m_EndAction;
        private float _timer;
        private readonly Player _player;

        public PlayerMeleAttackState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Action? beginAction, Action? endAction)
            : base(player, stateMachine, anim) { _player = player; m_BeginAction = beginAction; m_EndAction = endAction; }

        public float TimeLeft => _timer;

        public override void Enter()
        {
            base.Enter();
            HeroSounds.Play(AudioClipType.PlayerChemLuot);
            SetCapsule(PlayerShapes.RunningSize, PlayerShapes.RunningOffset, null);
            Input.UseMeleAttack();
            _player.SetHandVisible(false);
            _player.ChemLuotActive = true;
            _player.UnlockMoveAndJump();
            _timer = playerStats.TimeChemluot;
            Guard(m_BeginAction);
            AnalyticsManager.Count(AnalyticLevelParam.slashes, 1);
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            if (isAbilityDone || isExitingState) return;
            Movement.SetVelocityX(playerStats.chemluotSpeed * Movement.FacingDirection);
            Movement.SetVelocityY(0);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isAbilityDone || isExitingState) return;
            _timer -= Time.deltaTime;
            // a hair of tolerance so that a whole number of frames ends the dash, not one frame late
            if (_timer > 1e-4f) return;
            isAbilityDone = true;
            _player.ChemLuotActive = false;
            Movement.SetVelocityX(0);
        }

        public override void Exit()
        {
            base.Exit();
            ApplyStandingShape();
            _player.SetHandVisible(true);
            isAbilityDone = true;
            _player.ChemLuotActive = false;
            Guard(m_EndAction);
        }

        private void Guard(Action? action)
        {
            if (action is null) return;
            try { action(); } catch (Exception e) { Log.Exception(e, _player); }
        }
    }

    /// <summary>
    /// Base of the throw states: the hero stops, the blade leaves 0.31 s after entry and the state ends after 0.5 s;
    /// a dash or invisibility press cuts it short.
    /// </summary>
    public abstract class PlayerRangeAttackState : PlayerAbilityState
    {
        protected float _timer = 0.2f;
        protected readonly float _timeAttack = 0.19f;
        protected bool _isAttack;
        protected readonly Transform? _atkPos;
        protected bool jumpInput;
        protected bool _isMeleAttack, _inviInput;
        protected readonly Player _player;

        protected PlayerRangeAttackState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Transform? atkPos)
            : base(player, stateMachine, anim) { _player = player; _atkPos = atkPos; }

        public Transform? ThrowPoint => _atkPos;
        public bool HasThrown => _isAttack;

        public override void DoChecks()
        {
            base.DoChecks();
            jumpInput = Input.JumpInput;
        }

        public override void Enter()
        {
            base.Enter();
            _isAttack = false;
            Input.UseRangeAttack();
            _timer = 0.5f;
            Movement.SetVelocityX(0);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isExitingState) return;
            _timer -= Time.deltaTime;
            var controls = ReadControls();
            _inviInput = controls.Invi;
            _isMeleAttack = controls.Mele;
            if (_isMeleAttack) stateMachine.ChangeState(_player.MeleAttackState);
            else if (_inviInput) stateMachine.ChangeState(_player.InviState);
            else if (_timer <= _timeAttack && !_isAttack)
            {
                TriggerAttack();
                _player.RaiseRangerAttack();
            }
            if (_timer <= 0) isAbilityDone = true;
        }

        /// <summary>The blade leaves from the state's throw point (no cooldown, no hand animation).</summary>
        public virtual void TriggerAttack()
        {
            _isAttack = true;
            HeroSounds.Play(AudioClipType.PlayerRangeAttack);
            _player.LaunchBlade(_atkPos);
        }

        /// <summary>Faces the input and moves at running speed with it (the unused ground and air throws).</summary>
        protected void FollowInput()
        {
            xInput = Input.NormInputX;
            Movement.CheckIfShouldFlip(xInput);
            Movement.SetVelocityX(playerStats.MoveSpeed * xInput);
        }
    }

    /// <summary>The throw from a wall: the hero keeps sliding, throws away from the wall, then jumps, lands or clings again.</summary>
    public class PlayerSlideWallAttack : PlayerRangeAttackState
    {
        private new bool jumpInput;
        private new bool isTouchingLedge;

        public PlayerSlideWallAttack(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Transform? throwPoint)
            : base(player, stateMachine, anim, throwPoint) { }

        public override void Enter()
        {
            base.Enter();
            _player.SetHandVisible(false);
        }

        public override void Exit()
        {
            base.Exit();
            _player.SetHandVisible(true);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isExitingState) return;
            var controls = ReadControls();
            xInput = controls.X;
            jumpInput = controls.Jump;
            isTouchingLedge = Senses.LedgeVertical;
            Movement.SetVelocityY(playerStats.WallSlideVelocity);
            if (isTouchingWall) Movement.Flip(false);
            if (!_isAttack) return;

            OffOrDownTheWall(jumpInput, isGrounded || isTouchingLedge, isTouchingWall || isTouchingWallBack, xInput);
        }
    }

    /// <summary>A throw on the run (kept for a running-throw animation; no transition leads here yet).</summary>
    public class PlayerRunAttackRange : PlayerRangeAttackState
    {
        public PlayerRunAttackRange(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Transform? atkPos)
            : base(player, stateMachine, anim, atkPos) { }

        public override void Enter()
        {
            base.Enter();
            ApplyRunningShape();
        }

        public override void Exit()
        {
            base.Exit();
            ApplyStandingShape();
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isExitingState) return;
            FollowInput();
            if (jumpInput) { if (_isAttack) stateMachine.ChangeState(_player.JumpState); }
            else if (xInput == 0) stateMachine.ChangeState(_player.IdleState);
        }
    }

    /// <summary>A standing throw (kept for a standing-throw animation; no transition leads here yet).</summary>
    public class PlayerIdleRangeAttackState : PlayerRangeAttackState
    {
        public PlayerIdleRangeAttackState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Transform? atkPos)
            : base(player, stateMachine, anim, atkPos) { }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isExitingState) return;
            FollowInput();
            if (jumpInput && _isAttack) stateMachine.ChangeState(_player.JumpState);
        }
    }

    /// <summary>A throw in a jump (kept for a jumping-throw animation; no transition leads here yet).</summary>
    public class PlayerJumpAttackState : PlayerRangeAttackState
    {
        public PlayerJumpAttackState(Player player, PlayerStateMachine stateMachine, PlayerAnimState anim, Transform? atkPos)
            : base(player, stateMachine, anim, atkPos) { }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isExitingState) return;
            FollowInput();
            if (jumpInput && _player.JumpState.CanJump()) { if (_isAttack) stateMachine.ChangeState(_player.JumpState); }
            else if (isGrounded && Movement.CurrentVelocity.Y < 0.01f) stateMachine.ChangeState(_player.IdleState);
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
        public static Func<bool> VictoryShowing = () => PopupManager.Instance?.IsPopupShowing(PopupName.Victory) ?? false;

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
            player.StopGathering();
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

        /// <summary>
        /// Loads the stage again, after an interstitial when the remote flag asks for one and adverts are not removed
        /// (not when the stage was won meanwhile). The run state's own reloads after a death do not come this way.
        /// </summary>
        public void ReLoadMap()
        {
            static void Reload()
            {
                var scenes = GameHost.Current.Scenes;
                scenes.LoadScene(scenes.ActiveScene.name);
            }
            bool inter = FirebaseManager.GetBoolConfig(FirebaseManager.RemoteConfigKey.show_interstitial_ads, false)
                         && IAPManager.Instance is not { IsRemoveAds: true } && AdController.Instance is not null;
            if (!inter) { Reload(); return; }
            AdController.Instance!.ShowInterstitial(() =>
            {
                var popups = PopupManager.Instance;
                if (popups is not null && (popups.IsPopupShowing(PopupName.Victory) || popups.IsPopupShowing(PopupName.BossSlay))) return;
                Reload();
            });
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
