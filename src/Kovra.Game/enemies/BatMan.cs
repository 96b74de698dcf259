using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The bat man: roosts at its nest; seeing the hero it flies a little way towards him, hovers a second, then dives
    /// in a straight line through where he was and one unit beyond, its hitbox hurting him on the way. It dives again
    /// every two seconds while it sees him, and flies home when he is gone.
    /// </summary>
    public class BatMan : RoostingFlyer
    {
        public BatMan_MoveState MoveState { get; set; } = null!;
        public BatMan_IdleState IdleState { get; set; } = null!;
        public BatMan_AttackState AttackState { get; set; } = null!;
        public DeadState DeadState { get; set; } = null!;
        public BatMan_WaitForNextAttackState WaitForNextAttackState { get; set; } = null!;
        public BatMan_HitCollider? batMan_HitCollider;
        public GameObject? trailFx;
        [NonSerializedField] public bool isMoveToPos;

        public BatMan_HitCollider? BatMan_HitCollider { get => batMan_HitCollider; set => batMan_HitCollider = value; }
        public GameObject? TrailFx { get => trailFx; set => trailFx = value; }
        public bool IsMoveToPos { get => isMoveToPos; set => isMoveToPos = value; }

        protected override (Vector2 offset, Vector2 size) IdleShape => (new Vector2(-0.04821396f, -0.6187735f), new Vector2(1.127419f, 1.340662f));
        protected override (Vector2 offset, Vector2 size) MoveShape => (new Vector2(0.2223902f, 0.6260114f), new Vector2(1.668627f, 1.178298f));

        protected override void Start()
        {
            base.Start();
            if (batMan_HitCollider is not null) batMan_HitCollider._atk = EnemyConfig.Atk;
            var fsm = stateMachine!;
            IdleState = new BatMan_IdleState(this, fsm, EnemyAnimState.Idle, this);
            MoveState = new BatMan_MoveState(this, fsm, EnemyAnimState.Chase, this);
            DeadState = new FlyerDeadState(this, fsm, EnemyAnimState.Die);
            AttackState = new BatMan_AttackState(this, fsm, EnemyAnimState.Attack, this);
            WaitForNextAttackState = new BatMan_WaitForNextAttackState(this, fsm, EnemyAnimState.Chase, this);
            fsm.Initialize(IdleState);
        }

        protected override State? DyingState => DeadState;

        internal bool InSight => CheckPlayerInCircleRange();
        internal bool Behind => CheckPlayerBehindCircleRange(EnemyConfig.Vision.Behind);

        internal Vector2 Position { get { var p = transform.position; return new Vector2(p.X, p.Y); } }

        internal static Vector2 HeroBody
        {
            get
            {
                if (Kovra.Player.Player.Instance is not { } hero) return Vector2.Zero;
                var b = hero.GetBodyPos();
                return new Vector2(b.X, b.Y);
            }
        }
    }

    /// <summary>
    /// The dive's hitbox, active for one dive: hurts the hero each time his hit box comes into it (his hit box is more
    /// than one shape: only the first shape in counts) and says while that hit box is inside.
    /// </summary>
    public class BatMan_HitCollider : MonoBehaviour
    {
        public int _atk;
        [NonSerializedField] public bool hitPlayer;
        private int _inside;
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerCombat")) return;
            if (_inside++ == 0) Kovra.Player.Player.Instance?.TakeDamage(_atk, false, 0f, DamageType.None, false);
            hitPlayer = true;
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerCombat")) return;
            if (_inside > 0) _inside--;
            // inside while any of his shapes still is
            hitPlayer = _inside > 0;
        }

        protected override void OnDisable() { hitPlayer = false; _inside = 0; }
    }

    public class BatMan_IdleState : RoostIdleState
    {
        public readonly BatMan enemy;

        public BatMan_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BatMan enemy) : base(enemy, stateMachine, animState) { this.enemy = enemy; }

        protected override State Next => enemy.MoveState;
    }

    /// <summary>The approach: 64 pixels towards where the hero's body was, then a hover of a second before the dive.</summary>
    public class BatMan_MoveState : State
    {
        public readonly BatMan enemy;
        public bool isInRangeAttack, isInBehindRangeVision;
        public Vector2 startPos, dir, playerPos;
        public float distanceFly = 64f;
        public float timeDelay;

        public BatMan_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BatMan enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            isInRangeAttack = enemy.InSight;
            isInBehindRangeVision = enemy.Behind;
        }

        public override void Enter()
        {
            base.Enter();
            timeDelay = 1f;
            startPos = enemy.Position;
            playerPos = BatMan.HeroBody;
            dir = Direction(startPos, playerPos);
        }

        private bool Arrived => Vector2.Distance(enemy.Position, startPos) > distanceFly / EnemyBase.PixelsPerUnit;

        public override void LogicUpdate()
        {
            if (isInBehindRangeVision) Turn();
            if (Arrived)
            {
                Movement?.SetVelocityZero();
                timeDelay -= Time.deltaTime;
            }
            if (isInRangeAttack && timeDelay <= 0) enemy.Go(enemy.AttackState);
        }

        public override void PhysicsUpdate()
        {
            DoChecks();
            if (!Arrived) Movement?.SetVelocity(config.MoveSpeed, dir);
        }

        internal static Vector2 Direction(Vector2 from, Vector2 to)
        {
            var d = to - from;
            return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
        }
    }

    /// <summary>The dive: straight through where the hero's body was at its start and one unit beyond; half speed once it has touched him.</summary>
    public class BatMan_AttackState : State
    {
        public readonly BatMan enemy;
        public Vector2 startPos, dir, playerPos;
        public float distance;
        public float modifyDistance = 1f;
        public float acceleration = 1f;

        public BatMan_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BatMan enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            enemy.trailFx?.SetActive(true);
            enemy.batMan_HitCollider?.gameObject.SetActive(true);
            startPos = enemy.Position;
            playerPos = BatMan.HeroBody;
            dir = BatMan_MoveState.Direction(startPos, playerPos);
            distance = Vector2.Distance(startPos, playerPos) + modifyDistance;
            EnemySounds.Play(EnemySounds.BatDive, 0.8f);
        }

        public override void LogicUpdate()
        {
            if (enemy.batMan_HitCollider is { hitPlayer: true }) acceleration = 0.5f;
            if (Vector2.Distance(enemy.Position, startPos) >= distance) enemy.Go(enemy.WaitForNextAttackState);
        }

        public override void PhysicsUpdate() => Movement?.SetVelocity(acceleration * config.ChargeSpeed, dir);

        public override void Exit()
        {
            enemy.batMan_HitCollider?.gameObject.SetActive(false);
            acceleration = 1f;
        }
    }

    /// <summary>Between dives: a two-second hover, then another dive at a hero still in sight; a hero gone sends the bat home.</summary>
    public class BatMan_WaitForNextAttackState : State
    {
        public readonly BatMan enemy;
        public bool isInRangeDetect, isInBehindRangeVision;
        public float timeDelay;
        private Action? _hideTrail, _home;

        public BatMan_WaitForNextAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BatMan enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            isInRangeDetect = enemy.InSight;
            isInBehindRangeVision = enemy.Behind;
        }

        public override void Enter()
        {
            base.Enter();
            timeDelay = 2f;
            Tweens.Delay(0.3f, _hideTrail ??= () => enemy.trailFx?.SetActive(false), realTime: true).Bind(enemy);
            Movement?.SetVelocityZero();
        }

        public override void LogicUpdate()
        {
            if (isInBehindRangeVision && !enemy.isMoveToPos) Turn();
            timeDelay -= Time.deltaTime;
            if (timeDelay <= 0 && isInRangeDetect && !enemy.isMoveToPos)
            {
                enemy.Go(enemy.AttackState);
                return;
            }
            if (isInRangeDetect) return;
            enemy.isMoveToPos = true;
            Movement?.SetVelocityZero();
            enemy.FlyHome(_home ??= Home);
        }

        private void Home()
        {
            enemy.isMoveToPos = false;
            enemy.Go(enemy.IdleState);
        }

        public override void Exit()
        {
            enemy.SetSizeColiderMove();
            Movement?.SetVelocityZero();
        }
    }
}
