/*
 * Turns button presses into jumps, skills and popups for a physics body. Update reads the buttons
 * and leaves requests in jump.Y and IsSlideAttack; FixedUpdate then carries them out on the
 * Rigidbody2D, a dash before a jump. CanMove is off while a dash lasts, and PlayerMove, which
 * writes the horizontal speed, obeys it too. Ground and wall state comes in through IsGround,
 * IsLeftWall and IsRightWall.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Player.Prototype
{
    /// <summary>Maximum speed per axis of the early controller.</summary>
    [Serializable]
    public class ControllerParameters
    {
        /// <summary>
        /// Used as a limit in both directions, so neither part may be negative: Math.Clamp throws
        /// when its minimum exceeds its maximum.
        /// </summary>
        public Vector2 MaxVelocity = new(10f, 25f);
    }

    /// <summary>
    /// The early hero controller, on a sprite renderer and <see cref="MainAnimator"/>. The stages use
    /// <see cref="Player"/>; this one answers the same buttons when a scene places it.
    /// </summary>
    public class PlayerController : MonoBehaviour
    {
        private static readonly Color Opaque = Color.White;
        private static readonly Color SeeThrough = new(255, 255, 255, 140);
        private const float InvisibleSeconds = 2f, SlideAttackSeconds = 0.25f;

        /// <summary>The early controller's own keys (I, T and U on the keyboard), as virtual buttons.</summary>
        public const string SlideButton = "Slide", GateButton = "OpenGate", InventoryButton = "OpenInventory";

        public Gathering? gathering;
        public Transform? main;
        public Rigidbody2D? rb;
        public Vector2 velocity;
        /// <summary>
        /// Y is a jump request: AskJump sets it to 1, and Jump multiplies by it and clears it.
        /// </summary>
        public Vector2 jump = Vector2.Zero;
        public MainAnimator? mainAnimator;
        public SpriteRenderer? spriteRenderer;
        public object? CurrentSurfaceModifier { get; set; }
        public bool IsGrounded;
        public bool CanDoubleJump = true;
        public bool OnLeftWall { get; set; }
        public bool OnRighttWall { get; set; }
        public bool isDoubleJump;
        public bool IsSlideAttack;
        public bool CanMove { get; set; } = true;
        public float attackThrowSpeed = 0.5f;
        /// <summary>
        /// Seconds until Skill1 may throw again; zero or less means ready.
        /// </summary>
        public float timer;
        public ControllerParameters DefaultParameters = new();
        public ControllerParameters? _overrideParameters;

        [NonSerializedField] private TweenHandle _invisible;

        public bool OnWall => OnLeftWall || OnRighttWall;
        public ControllerParameters Parameters => _overrideParameters ?? DefaultParameters;

        private static MainPlayerStat Stats => MainStats.Instance?.Stats ?? DefaultStats;
        private static readonly MainPlayerStat DefaultStats = FromRaw(new Kovra.Data.PlayerStat());
        /// <summary>
        /// Copies these three values and no others; a further stat read through Stats needs a line
        /// here, or it keeps the MainPlayerStat default when no MainStats exists.
        /// </summary>
        private static MainPlayerStat FromRaw(Kovra.Data.PlayerStat s) => new() { HightJump = s.HightJump, MoveSpeed = s.MoveSpeed, chemluotSpeed = s.chemluotSpeed };

        /// <summary>
        /// Replaces whatever was assigned to these fields. The renderer and animator may sit on a
        /// child, but the body is looked up on this object.
        /// </summary>
        protected override void Awake()
        {
            spriteRenderer = GetComponentInChildren<SpriteRenderer>();
            mainAnimator = GetComponentInChildren<MainAnimator>();
            main = transform;
            rb = GetComponent<Rigidbody2D>();
        }

        /// <summary>
        /// Landing gives the air jump back.
        /// </summary>
        public void IsGround(bool value)
        {
            IsGrounded = value;
            if (value) isDoubleJump = false;
        }

        public void IsLeftWall(bool value) => OnLeftWall = value;
        public void IsRightWall(bool value) => OnRighttWall = value;

        protected override void Update()
        {
            if (timer > 0) timer -= Time.deltaTime;
            if (Input.GetButtonDown("Jump")) AskJump();
            if (Input.GetButtonDown("Skill1")) Skill1();
            if (Input.GetButtonDown("Skill2")) Skill2();
            if (Input.GetButtonDown("Skill3")) Skill3();
            // Plays the animation alone, and not for a body at rest; the dash itself comes from
            // Skill3.
            if (Input.GetButtonDown(SlideButton) && rb is not null && rb.velocity.X != 0) mainAnimator?.SetTrigger("Slide");
            if (Input.GetButtonDown(GateButton)) PopupManager.Instance?.OnShowScreen(PopupName.Gate, ParentPopup.Default);
            if (Input.GetButtonDown(InventoryButton)) PopupManager.Instance?.OnShowScreen(PopupName.Inventory, ParentPopup.Default);
        }

        /// <summary>
        /// Allows one jump from the ground and one in the air. A ground jump leaves isDoubleJump
        /// false, so the next press in the air still counts and a third does nothing until
        /// IsGround(true).
        /// </summary>
        private void AskJump()
        {
            if (IsGrounded) jump.Y = 1;
            else if (CanDoubleJump && !isDoubleJump) { isDoubleJump = true; jump.Y = 1; }
        }

        protected override void FixedUpdate()
        {
            if (rb is null) return;
            velocity = rb.velocity;
            if (IsSlideAttack) { SlideAttack(rb); return; }
            // A jump asked for during a dash stays in jump.Y and is carried out once CanMove is
            // true again.
            if (!CanMove) return;
            if (jump.Y != 0) Jump();
            // Squared so that running left counts as well: MainAnimator shows "Run" for values
            // above 0, and a speed of -3 arrives as 9.
            mainAnimator?.SetFloat("velocityX", velocity.X * velocity.X);
            float axis = Input.GetAxis("Horizontal");
            if (axis != 0) Flip(axis, 0);
        }

        /// <summary>
        /// Consumes the request and sets a level speed towards the side the sprite faces. With
        /// CanMove off, PlayerMove leaves that speed alone until the delay of 0.25 seconds stops
        /// the body and returns control.
        /// </summary>
        private void SlideAttack(Rigidbody2D body)
        {
            IsSlideAttack = false;
            CanMove = false;
            body.gravityScale = 0;
            mainAnimator?.SetTrigger("Attack");
            // flipX means facing left; a missing renderer counts as facing right.
            float facing = spriteRenderer is { flipX: true } ? -1f : 1f;
            body.velocity = new Vector2(facing * Stats.chemluotSpeed * Time.fixedDeltaTime, 0);
            Tweens.Delay(SlideAttackSeconds, () => { CanMove = true; body.velocity = Vector2.Zero; }).Bind(this);
        }

        public void Jump()
        {
            if (spriteRenderer is not null) spriteRenderer.color = Opaque;
            if (rb is not null) rb.velocity = new Vector2(0, jump.Y * Stats.HightJump * Time.fixedDeltaTime);
            jump.Y = 0;
            mainAnimator?.SetTrigger("Jump");
        }

        public void Flip(float x, float y)
        {
            if (spriteRenderer is null) return;
            // Input within 0.01 of zero keeps the facing, so a tiny axis value does not turn the
            // sprite.
            if ((spriteRenderer.flipX && x > 0.01f) || (!spriteRenderer.flipX && x < -0.01f)) spriteRenderer.flipX = !spriteRenderer.flipX;
        }

        /// <summary>
        /// Throws come at least attackThrowSpeed apart, 0.5 seconds by default; an early press is
        /// dropped and does not end invisibility.
        /// </summary>
        public void Skill1()
        {
            if (timer > 0) return;
            timer = attackThrowSpeed;
            UnInvisible();
            Shoot();
        }

        public void Skill2() => Invisible();

        public void Skill3()
        {
            UnInvisible();
            IsSlideAttack = true;
        }

        public void Shoot()
        {
            mainAnimator?.SetTrigger("Attack");
            // With no potion selected the animation still plays, but nothing is used up.
            if (PlayerData.Inventory is { } inventory && inventory.currentPotionItem != Kovra.Defines.InventoryItem.None)
                inventory.UsedItem(inventory.currentPotionItem, 1, true);
        }

        public void Invisible()
        {
            // Cancels the earlier timer, so a second use lasts its full 2 seconds instead of
            // ending when the first would have.
            _invisible.Kill();
            if (spriteRenderer is null) return;
            spriteRenderer.color = SeeThrough;
            _invisible = Tweens.Delay(InvisibleSeconds, () => spriteRenderer.color = Opaque).Bind(this);
        }

        public void UnInvisible()
        {
            _invisible.Kill();
            if (spriteRenderer is not null) spriteRenderer.color = Opaque;
        }

        public void BeginGather(CollectionObject item) => gathering?.BeginGather(item);
        public void StopGathering() => gathering?.StopGather();

        public void AddHorizontalForce(float x) { velocity.X += x; Clamp(); }
        public void AddVerticalForce(float y) { velocity.Y += y; Clamp(); }
        public void SetHorizontalForce(float x) { velocity.X = x; Clamp(); }
        public void SetVerticalForce(float y) { velocity.Y = y; Clamp(); }

        private void Clamp() { ClampSpeed(); ClampExternalForce(); }

        /// <summary>
        /// Limits each axis on its own: with the default limits (13, -30) becomes (10, -25).
        /// </summary>
        private void ClampSpeed()
        {
            var max = Parameters.MaxVelocity;
            velocity = new Vector2(Math.Clamp(velocity.X, -max.X, max.X), Math.Clamp(velocity.Y, -max.Y, max.Y));
        }

        private void ClampExternalForce() => ClampSpeed();

        public void Move() { }
        public void SlideOnWall() { }
    }
}
