using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>Looks up a part an actor needs and names what is missing when it is not there.</summary>
    public static class GenericNotImplementedError<T> where T : class
    {
        public static T? TryGet(T? value, string name)
        {
            if (value is not null && value is not EngineObject { IsDestroyed: true }) return value;
            Log.Error(typeof(T).Name + " not implemented on " + name);
            return null;
        }
    }

    /// <summary>
    /// Holder of an actor's core parts — movement, senses and combat — found on its object or below it when it wakes.
    /// The hero runs it every frame, enemies every physics step.
    /// </summary>
    public class Core : MonoBehaviour
    {
        public Movement? _movement;
        public CollisionSenses? _collisionSenses;
        public Combat? _combat;

        public Movement? Movement { get => GenericNotImplementedError<Movement>.TryGet(_movement, OwnerName); set => _movement = value; }
        public CollisionSenses? CollisionSenses { get => GenericNotImplementedError<CollisionSenses>.TryGet(_collisionSenses, OwnerName); set => _collisionSenses = value; }
        public Combat? Combat { get => GenericNotImplementedError<Combat>.TryGet(_combat, OwnerName); set => _combat = value; }

        private string OwnerName => transform.parent?.gameObject.name ?? gameObject.name;

        protected override void Awake()
        {
            _movement ??= GetComponentInChildren<Movement>(true);
            _collisionSenses ??= GetComponentInChildren<CollisionSenses>(true);
            _combat ??= GetComponentInChildren<Combat>(true);
        }

        /// <summary>Refreshes the movement from the body, then ends a finished knockback.</summary>
        public void LogicUpdate()
        {
            _movement?.LogicUpdate();
            _combat?.CheckKnockback();
        }
    }

    /// <summary>Base of the core parts: each knows the core on its parent.</summary>
    public abstract class CoreComponent : MonoBehaviour
    {
        public Core? Core;

        protected override void Awake()
        {
            var t = transform;
            Core = t.GetComponent<Core>() ?? t.parent?.GetComponent<Core>();
            if (Core is null) Log.Error("There is no Core on the parent");
        }
    }

    /// <summary>Velocity and facing of an actor: setters scaled by the game speed, flips with an enemy's flip lock, scripted moves.</summary>
    public class Movement : CoreComponent
    {
        public Rigidbody2D? RB;
        public int FacingDirection = 1;
        public bool CanSetVelocity = true;
        public bool CanJump = true;
        public Vector2 CurrentVelocity;
        public event Action<int>? OnFlip;
        public Vector2 workspace;
        public float delayFlip = 0.5f;
        public bool moveToPlayer, moveToPos;
        public float speedToMove;
        public Vector3 targetPos;
        public Action? callback;
        public bool isPlayer;
        public bool canFlip = true;

        private Action? _releaseFlip;

        /// <summary>Whether the actor's controls are inverted (the hero answers this; enemies never invert).</summary>
        public Func<bool>? InvertedControls;

        protected override void Awake()
        {
            base.Awake();
            FacingDirection = 1;
            RB ??= GetComponentInParent<Rigidbody2D>(true);
            CanSetVelocity = true;
            CanJump = true;
            if (GetComponentInParent<Kovra.Player.Player>(true) is not null)
            {
                isPlayer = true;
                delayFlip = 0;
            }
        }

        internal static float GameSpeed => GameConfig.Instance is { } c ? c.gameSpeed : 1f;

        public void SetVelocityZero()
        {
            workspace = Vector2.Zero;
            SetFinalVelocity();
        }

        public void SetVelocity(float velocity, Vector2 angle, int direction)
        {
            if (angle != Vector2.Zero) angle.Normalize();
            float s = GameSpeed;
            workspace = new Vector2(angle.X * velocity * direction * s, angle.Y * velocity * s);
            SetFinalVelocity();
        }

        public void SetVelocity(float velocity, Vector2 direction)
        {
            float s = GameSpeed;
            workspace = new Vector2(direction.X * velocity * s, direction.Y * velocity * s);
            SetFinalVelocity();
        }

        public void SetVelocityX(float velocity)
        {
            if (!CanSetVelocity) return;
            workspace = new Vector2(velocity * GameSpeed, CurrentVelocity.Y);
            SetFinalVelocity();
        }

        /// <summary>
        /// Sets the vertical speed (not scaled) and keeps the horizontal motion as it is; the kept horizontal part
        /// already carries the game speed from the setter that made it, so it is not scaled a second time.
        /// </summary>
        public void SetVelocityY(float velocity)
        {
            if (!CanJump || !CanSetVelocity) return;
            workspace = new Vector2(CurrentVelocity.X, velocity);
            SetFinalVelocity();
        }

        private void SetFinalVelocity()
        {
            if (RB is not null) RB.velocity = workspace;
            CurrentVelocity = workspace;
        }

        public void CheckIfShouldFlip(float xInput)
        {
            if (xInput == 0) return;
            int sign = xInput > 0 ? 1 : -1;
            bool inverted = isPlayer && InvertedControls is not null && InvertedControls();
            if (inverted ? sign == FacingDirection : sign != FacingDirection) Flip(false);
        }

        public void CheckIfShouldFlip(int xInput)
        {
            if (xInput != 0 && xInput != FacingDirection) Flip(false);
        }

        public bool CheckCanFlip() => canFlip;

        public void Flip(bool forceFlip = false)
        {
            if (!canFlip && !forceFlip) return;
            FacingDirection = -FacingDirection;
            var body = RB is not null ? RB.transform : transform;
            body.localMirrored = !body.localMirrored;
            if (!isPlayer && delayFlip > 0)
            {
                canFlip = false;
                Tweens.Delay(delayFlip, _releaseFlip ??= () => canFlip = true);
            }
            var h = OnFlip;
            if (h is null) return;
            try { h(FacingDirection); } catch (Exception e) { Log.Exception(e, this); }
        }

        public void MoveToPlayer(float speed) { moveToPlayer = true; moveToPos = false; speedToMove = speed; }
        public void StopMoveToPlayer() => moveToPlayer = false;

        public void MoveToPos(Vector3 position, float speed, Action? onReached)
        {
            speedToMove = speed; targetPos = position; callback = onReached;
            moveToPlayer = false; moveToPos = true;
        }

        public void LogicUpdate()
        {
            if (RB is not null) CurrentVelocity = RB.velocity;
            if (isPlayer || RB is null) return;
            if (moveToPlayer && Kovra.Player.Player.Instance is { } hero)
            {
                var p = hero.transform.position;
                StepTowards(new Vector2(p.X, p.Y + 3f));
                float x = RB.transform.position.X;
                if ((FacingDirection == 1 && x > p.X) || (FacingDirection == -1 && x < p.X)) Flip(false);
            }
            else if (moveToPos)
            {
                StepTowards(new Vector2(targetPos.X, targetPos.Y));
                float x = RB.transform.position.X;
                if ((FacingDirection == 1 && x > targetPos.X) || (FacingDirection == -1 && x < targetPos.X)) Flip(false);
                if (Vector3.DistanceSquared(RB.transform.position, targetPos) < 1e-10f)
                {
                    moveToPos = false;
                    var cb = callback; callback = null;
                    if (cb is not null) { try { cb(); } catch (Exception e) { Log.Exception(e, this); } }
                }
            }
        }

        private void StepTowards(Vector2 goal)
        {
            var t = RB!.transform;
            var from = new Vector2(t.position.X, t.position.Y);
            float max = speedToMove * Time.deltaTime * 0.5f;
            var d = goal - from;
            float len = d.Length();
            var next = len <= max || len < 1e-6f ? goal : from + d / len * max;
            t.position = new Vector3(next, 0);
        }
    }

    /// <summary>
    /// Marks a solid face that offers no hold: the hero neither clings to it nor jumps off it, so climbing it by wall
    /// jumps (each cling gives the double jump back) cannot take him over it. Enemies meet it as any wall.
    /// </summary>
    public sealed class SheerWall : MonoBehaviour { }

    /// <summary>
    /// The actor's probes: ground, ceiling, hole, walls in front and behind, and the two ledge rays. Each reads
    /// the probe points as they are at the call (they mirror with the actor's facing).
    /// </summary>
    public class CollisionSenses : CoreComponent
    {
        public Transform? groundCheck;
        public Transform? wallCheck;
        public Transform? ledgeCheckHorizontal;
        public Transform? ledgeCheckVertical;
        public Transform? ceilingCheck;
        public float groundCheckRadius = 0.3f;
        public float wallCheckDistance = 0.2f;
        public Transform? holeCheck;
        public int whatIsGround = GameAsset.DefaultGroundMask;
        public int whatIsWall = GameAsset.DefaultGroundMask;
        public int whatIsStaticGround = GameAsset.DefaultGroundMask;

        private string ActorName => Core is not null ? (Core.transform.parent?.gameObject.name ?? Core.gameObject.name) : gameObject.name;

        public Transform? GroundCheck => GenericNotImplementedError<Transform>.TryGet(groundCheck, ActorName);
        public Transform? WallCheck => GenericNotImplementedError<Transform>.TryGet(wallCheck, ActorName);
        public Transform? LedgeCheckHorizontal => GenericNotImplementedError<Transform>.TryGet(ledgeCheckHorizontal, ActorName);
        public Transform? LedgeCheckVertical => GenericNotImplementedError<Transform>.TryGet(ledgeCheckVertical, ActorName);
        public Transform? CeilingCheck => GenericNotImplementedError<Transform>.TryGet(ceilingCheck, ActorName);
        public Transform? HoleCheck => holeCheck;

        public float GroundCheckRadius { get => groundCheckRadius; set => groundCheckRadius = value; }
        public float WallCheckDistance { get => wallCheckDistance; set => wallCheckDistance = value; }
        public int WhatIsGround { get => whatIsGround; set => whatIsGround = value; }
        public int WhatIsWall { get => whatIsWall; set => whatIsWall = value; }

        private int Facing => Core?._movement?.FacingDirection ?? 1;

        private static Vector2 At(Transform t) { var p = t.position; return new Vector2(p.X, p.Y); }

        public bool Ground => GroundCheck is { } g && Physics2D.OverlapCircle(At(g), groundCheckRadius, whatIsGround) is not null;
        public bool StaticGround => GroundCheck is { } g && Physics2D.OverlapCircle(At(g), groundCheckRadius, whatIsStaticGround) is not null;
        public bool Ceiling => CeilingCheck is { } c && Physics2D.OverlapCircle(At(c), groundCheckRadius, whatIsGround) is not null;
        public bool? Hole => holeCheck is null ? null : Physics2D.OverlapCircle(At(holeCheck), groundCheckRadius, whatIsGround) is null;
        public bool CheckWall => WallCheck is { } w && Physics2D.OverlapCircle(At(w), wallCheckDistance, whatIsGround) is not null;

        private static readonly Collider2D[] s_wallHits = new Collider2D[8];

        /// <summary>A wall ahead that stops a runner: as <see cref="CheckWall"/>, but a one-way ledge overhead is none.</summary>
        public bool CheckSolidWall
        {
            get
            {
                if (WallCheck is not { } w) return false;
                int n = Physics2D.OverlapCircleNonAlloc(At(w), wallCheckDistance, s_wallHits, whatIsGround);
                for (int i = 0; i < n; i++)
                    if (s_wallHits[i] is { } c && c.GetComponent<PlatformEffector2D>() is null) return true;
                return false;
            }
        }
        /// <summary>A wall to cling to in front (the hero's wall slide and wall jump); a <see cref="SheerWall"/> is none.</summary>
        public bool WallFront => WallCheck is { } w && Clingable(Physics2D.Raycast(At(w), new Vector2(Facing, 0), wallCheckDistance, whatIsWall));
        public bool WallBack => WallCheck is { } w && Clingable(Physics2D.Raycast(At(w), new Vector2(-Facing, 0), wallCheckDistance, whatIsWall));

        private static bool Clingable(RaycastHit2D hit) => hit.collider is { } c && c.GetComponent<SheerWall>() is null;
        public bool LedgeHorizontal => LedgeCheckHorizontal is { } l && Physics2D.Raycast(At(l), new Vector2(Facing, 0), groundCheckRadius, whatIsGround);
        public bool LedgeVertical => LedgeCheckVertical is { } l && Physics2D.Raycast(At(l), new Vector2(0, -1), wallCheckDistance, whatIsGround);

        /// <summary>The hero's object position.</summary>
        public Vector3 GetPlayerPos() => Kovra.Player.Player.Instance is { } p ? p.transform.position : Vector3.Zero;
    }

    /// <summary>Damage intake of the hero's dash slash on an enemy, and the knockback end check.</summary>
    public class Combat : CoreComponent
    {
        public EnemyBase? _enemyBase;
        public bool CanUseSkill { get; set; } = true;
        public bool isKnockbackActive;

        public EnemyBase? GetEnemyBase() => _enemyBase;
        public void InitEnemy(EnemyBase enemy) => _enemyBase = enemy;

        protected override void Start() => CanUseSkill = true;

        /// <summary>Ends an active knockback once the actor has settled on the ground; the hero never starts one.</summary>
        public void CheckKnockback()
        {
            if (!isKnockbackActive || Core is null) return;
            var m = Core._movement;
            var s = Core._collisionSenses;
            if (m is null || s is null) return;
            if (m.CurrentVelocity.Y <= 0.01f && s.Ground)
            {
                isKnockbackActive = false;
                m.CanSetVelocity = true;
            }
        }

        /// <summary>A dash-slash hit: doubled once per weakness matching the hero's element, then passed to the enemy.</summary>
        public virtual bool Damage(int amount)
        {
            var enemy = _enemyBase ?? GetComponentInParent<EnemyBase>(true);
            if (enemy is null) return false;
            var element = Kovra.Player.Player.Instance is { } hero ? hero.DamageType : DamageType.None;
            amount = WeaknessDamage(amount, enemy.EnemyConfig?.Weaks, element, enemy.enemyType);
            return enemy.GetDamage(amount, 0f, element, false, null);
        }

        /// <summary>The damage after the weakness doubling of a dash slash of the given element.</summary>
        public static int WeaknessDamage(int amount, EnemyWeak[]? weaks, DamageType element, EnemyType kind)
        {
            if (weaks is null) return amount;
            foreach (var w in weaks)
            {
                if (!EnemyWeaks.Matches(w, element)) continue;
                amount *= 2;
                if (kind == EnemyType.Gashadokuro && w == EnemyWeak.Holy && element == DamageType.Holy) amount *= 2;
            }
            return amount;
        }
    }
}
