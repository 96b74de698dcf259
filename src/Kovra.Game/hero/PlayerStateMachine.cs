using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>The hero's animation names; a state plays the animation named like its value.</summary>
    public enum PlayerAnimState
    {
        none = 0,
        idle = 1,
        attack = 2,
        invi = 3,
        death = 4,
        bamtuong = 5,
        bamtuong2 = 6,
        jumpUp = 7,
        inAir = 8,
        jumpDown = 9,
        jumpUp2 = 10,
        nemphitieu = 11,
        run = 12,
        bamtuongnemtieu = 13,
        runAttack = 14,
        nhaynemtieu = 15,
        victory1 = 16,
        victory2 = 17,
        victory3 = 18,
    }

    /// <summary>Holds the hero's current state; a change exits the old state and enters the new one at once.</summary>
    public class PlayerStateMachine
    {
        public PlayerState? CurrentState { get; set; }

        public void Initialize(PlayerState startingState)
        {
            CurrentState = startingState;
            startingState.Enter();
        }

        /// <summary>Changing to the current state runs its exit and entry again (the second jump relies on it).</summary>
        public void ChangeState(PlayerState newState)
        {
            CurrentState?.Exit();
            CurrentState = newState;
            newState.Enter();
        }
    }

    /// <summary>The body shapes the states switch between (world units, relative to the hero's feet).</summary>
    public static class PlayerShapes
    {
        public static readonly Vector2 StandingSize = new(0.9480896f, 2.48f);
        public static readonly Vector2 StandingOffset = new(-0.0730896f, 1.262f);
        public static readonly Vector2 StandingCircle = new(-0.11f, -0.08f);
        public static readonly Vector2 RunningSize = new(1.62f, 2.48f);
        public static readonly Vector2 RunningOffset = new(0.216f, 1.262f);
        public static readonly Vector2 RunningCircle = new(0.51f, -0.08f);
        public static readonly Vector2 DeadSize = new(0.9480896f, 0.9916339f);
        public static readonly Vector2 DeadOffset = new(-0.0730896f, 0.5178168f);

        public static readonly Vector2 NormalBoxOffset = new(-0.07542419f, -1.291833f);
        public static readonly Vector2 NormalBoxSize = new(1.403015f, 1.775064f);
        public static readonly Vector2 NormalCircleOffset = new(-0.11f, -0.08f);
        public const float NormalCircleRadius = 0.3f;
        public static readonly Vector2 WallBoxOffset = new(0.03599548f, -1.904556f);
        public static readonly Vector2 WallBoxSize = new(1f, 2.518555f);
        public static readonly Vector2 WallCircleOffset = new(0.53f, -1.51f);
        public const float WallCircleRadius = 0.62f;
    }

    /// <summary>
    /// What the controls ask for at one moment: the input handler's flags read in one go, so a state decides on one
    /// picture of the controls however many of them it looks at.
    /// </summary>
    public readonly struct PlayerControls
    {
        /// <summary>The direction held: -1, 0 or 1.</summary>
        public readonly int X;
        /// <summary>A jump pressed (kept for the handler's short buffer), and the jump button held.</summary>
        public readonly bool Jump, JumpHeld;
        public readonly bool Invi, Mele, Range;

        public PlayerControls(PlayerInputHandler input)
        {
            X = input.NormInputX;
            Jump = input.JumpInput;
            JumpHeld = input.JumpInputHold;
            Invi = input.InviSkill;
            Mele = input.MeleAttack;
            Range = input.RangeAttack;
        }

        /// <summary>On the ground a held jump button counts as a press, so a held jump jumps again on landing.</summary>
        public bool GroundJump => Jump || JumpHeld;
    }

    /// <summary>Base of every hero state: entry plays its animation, the physics step refreshes its probes.</summary>
    public abstract class PlayerState
    {
        protected Core core;
        protected Player player;
        protected PlayerStateMachine stateMachine;
        protected bool isAnimationFinished;
        protected bool isExitingState;
        protected float startTime;
        protected PlayerAnimState animState;
        protected CapsuleCollider2D? capsuleParent;
        protected BoxCollider2D? boxChild;
        protected CircleCollider2D? circleChild;
        protected bool isDead;
        protected Action? _eventCallback;
        protected string _eventName;

        protected PlayerState(Player player, PlayerStateMachine stateMachine, PlayerAnimState animBoolName, Action? eventCallback = null, string eventName = "")
        {
            this.player = player;
            this.stateMachine = stateMachine;
            animState = animBoolName;
            _eventCallback = eventCallback;
            _eventName = eventName;
            core = player.Core!;
            capsuleParent = player.GetComponent<CapsuleCollider2D>();
            var combatObject = core._combat?.gameObject;
            if (combatObject is not null)
            {
                boxChild = combatObject.GetComponentInChildren<BoxCollider2D>(true);
                circleChild = combatObject.GetComponentInChildren<CircleCollider2D>(true);
            }
        }

        /// <summary>The hero's effective stats.</summary>
        protected MainPlayerStat playerStats => MainStats.Instance?.Stats ?? Player.FallbackStats;

        protected Movement Movement => core._movement!;
        protected CollisionSenses Senses => core._collisionSenses!;
        protected PlayerInputHandler Input => player.InputHandler!;

        /// <summary>The controls as the input handler holds them now; each state reads them once where it decides.</summary>
        protected PlayerControls ReadControls() => new(Input);

        public PlayerAnimState AnimState => animState;
        public bool IsExitingState => isExitingState;

        public virtual void Enter()
        {
            DoChecks();
            player.Anim?.PlayAnim(animState, _eventCallback, _eventName);
            startTime = Time.time;
            isAnimationFinished = false;
            isExitingState = false;
        }

        public virtual void Exit() => isExitingState = true;
        public virtual void LogicUpdate() { }
        public virtual void PhysicsUpdate() => DoChecks();
        public virtual void DoChecks() { }
        public virtual void AnimationTrigger() { }
        public virtual void AnimationFinishTrigger() => isAnimationFinished = true;

        /// <summary>Horizontal speed for a direction input: the running speed, turned round while controls are inverted.</summary>
        protected void SetRunVelocity(float xInput, float speed)
        {
            float v = speed * xInput;
            if (player.InvertMove) v = -v;
            Movement.SetVelocityX(v);
        }

        /// <summary>
        /// The ways off a wall the hero slides down (or throws from): a jump leaves it, ground or a ledge underfoot
        /// stands him up, holding the way he faces lets go of it, and while it is there he slides on down it.
        /// </summary>
        protected void OffOrDownTheWall(bool jump, bool footing, bool wall, float xInput)
        {
            if (jump)
            {
                Movement.Flip(false);
                stateMachine.ChangeState(player.JumpState);
            }
            else if (footing) stateMachine.ChangeState(player.IdleState);
            else if (wall && xInput != 0 && xInput == Movement.FacingDirection)
            {
                Movement.SetVelocityX(playerStats.MoveSpeed * xInput);
                stateMachine.ChangeState(player.InAirState);
            }
            else if (wall) Movement.SetVelocityY(playerStats.WallSlideVelocity);
            else stateMachine.ChangeState(player.InAirState);
        }

        protected void ApplyStandingShape() => SetCapsule(PlayerShapes.StandingSize, PlayerShapes.StandingOffset, PlayerShapes.StandingCircle);
        protected void ApplyRunningShape() => SetCapsule(PlayerShapes.RunningSize, PlayerShapes.RunningOffset, PlayerShapes.RunningCircle);

        protected void SetCapsule(Vector2 size, Vector2 offset, Vector2? circle)
        {
            if (capsuleParent is not null) { capsuleParent.size = size; capsuleParent.offset = offset; }
            if (circle is { } c && circleChild is not null) circleChild.offset = c;
        }

        protected void SetCombatShape(bool wall)
        {
            if (boxChild is not null)
            {
                boxChild.offset = wall ? PlayerShapes.WallBoxOffset : PlayerShapes.NormalBoxOffset;
                boxChild.size = wall ? PlayerShapes.WallBoxSize : PlayerShapes.NormalBoxSize;
            }
            if (circleChild is not null)
            {
                circleChild.offset = wall ? PlayerShapes.WallCircleOffset : PlayerShapes.NormalCircleOffset;
                circleChild.radius = wall ? PlayerShapes.WallCircleRadius : PlayerShapes.NormalCircleRadius;
            }
        }
    }
}
