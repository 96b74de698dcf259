using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The long-neck: a low, long-bodied patroller whose head is an object of its own. When the hero comes within its
    /// sight circle and is not far below it, it stops, faces him, stretches its neck until its head is 1.5 units above
    /// the hero's feet, strikes along its facing, pulls the head back down and walks on.
    /// </summary>
    public class LongNeck : EnemyBase
    {
        public LongNeck_MoveState MoveState { get; set; } = null!;
        public LongNeck_AttackState AttackState { get; set; } = null!;
        public LongNeck_DeadState DeadState { get; set; } = null!;
        public LongNeck_PlayerDetectedState DetectPlayerState { get; set; } = null!;
        public ActionState BeforeAttack { get; set; } = null!;
        public ActionState AfterAttack { get; set; } = null!;
        public Transform? meleeAttackPosition;
        public LongNeck_Head? Head;

        /// <summary>How far above the hero's feet the head rises.</summary>
        public const float HeadAboveHero = 1.5f;
        /// <summary>How far below the long-neck the hero may stand and still be reached.</summary>
        public const float ReachBelow = 2f;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            MoveState = new LongNeck_MoveState(this, fsm, EnemyAnimState.Move, this);
            AttackState = new LongNeck_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack, this);
            DeadState = new LongNeck_DeadState(this, fsm, EnemyAnimState.Die, this);
            DetectPlayerState = new LongNeck_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            BeforeAttack = new ActionState(this, fsm, EnemyAnimState.Vuonco, false, BeforeAttackState, () =>
            {
                Head?.Attack();
                fsm.ChangeState(AttackState);
            });
            AfterAttack = new ActionState(this, fsm, EnemyAnimState.Thuco, false, () => Head?.DownHead(), () =>
            {
                DisableHead();
                fsm.ChangeState(MoveState);
            });
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;

        /// <summary>The head comes out and rises to 1.5 units above the hero.</summary>
        public void BeforeAttackState()
        {
            if (Head is null) return;
            Head.gameObject.SetActive(true);
            EnemySounds.Play(EnemySounds.NeckStretch, 0.8f);
            if (Kovra.Player.Player.Instance is { } hero) Head.UpHead(hero.transform.position.Y + HeadAboveHero);
        }

        public void DisableHead() => Head?.gameObject.SetActive(false);

        /// <summary>The hero is within the sight circle and above, level with or less than two units below the long-neck.</summary>
        public bool HeroInReach =>
            CheckPlayerInCircleRange() && Kovra.Player.Player.Instance is { } hero && transform.position.Y <= hero.transform.position.Y + ReachBelow;
    }

    public class LongNeck_MoveState : MoveState
    {
        public readonly LongNeck enemy;
        public bool _isPlayerInRange;

        public LongNeck_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LongNeck enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            _isPlayerInRange = enemy.HeroInReach;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (_isPlayerInRange) stateMachine.ChangeState(enemy.DetectPlayerState);
            if (isDetectingWall || !isGround) Turn();
        }
    }

    /// <summary>Stops, turns to a hero behind, and stretches its neck at a hero in reach (else walks on).</summary>
    public class LongNeck_PlayerDetectedState : PlayerDetectedState
    {
        public readonly LongNeck enemy;
        public bool _isPlayerInRange;

        public LongNeck_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LongNeck enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            _isPlayerInRange = enemy.HeroInReach;
        }

        public override void Enter()
        {
            base.Enter();
            SetVelocityX(0);
            if (isPlayerInBehindRange) Turn();
            stateMachine.ChangeState(_isPlayerInRange ? enemy.BeforeAttack : enemy.MoveState);
        }
    }

    /// <summary>The strike: a line along the long-neck's facing from its head, through walls and invisibility alike.</summary>
    public class LongNeck_AttackState : MeleAttackState
    {
        public readonly LongNeck enemy;

        public LongNeck_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, LongNeck enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void TriggerAttack() => SpearThrust.Strike(enemyBase, AttackPoint, bodyToo: false, evenInvisible: true);

        public override void FinishAttack() => stateMachine.ChangeState(enemy.AfterAttack);
    }

    public class LongNeck_DeadState : DeadState
    {
        public readonly LongNeck enemy;

        public LongNeck_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, LongNeck enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            enemy.DisableHead();
            base.Enter();
        }
    }

    /// <summary>
    /// The long-neck's head: its own skeleton, risen and lowered by a tween, the neck below it stretched to follow
    /// (vertical scale = the head's height over its rest / <see cref="scale"/> + 2).
    /// </summary>
    public class LongNeck_Head : MonoBehaviour
    {
        public float timeUpHead = 0.5f;
        public GameObject? neck;
        public float scale = 0.14f;
        [NonSerializedField] public SkeletonAnimation? skeleton;

        private TweenHandle _move;

        protected override void Awake()
        {
            skeleton = GetComponentInChildren<SkeletonAnimation>(true);
            if (skeleton is null) return;
            var t = skeleton.transform;
            t.localPosition = new Vector3(t.localPosition.X, 0f, t.localPosition.Z);
        }

        protected override void OnEnable() => skeleton?.AnimationState.SetAnimation(0, "Idle", false);

        /// <summary>Raises the head to the world height <paramref name="transformY"/> (nothing when that is not above the head object).</summary>
        public void UpHead(float transformY)
        {
            if (skeleton is null || transformY <= transform.position.Y) return;
            var t = skeleton.transform;
            _move.Kill();
            _move = Tweens.To(() => t.position.Y, y => { t.position = new Vector3(t.position.X, y, t.position.Z); StretchNeck(); }, transformY, timeUpHead).Bind(this);
        }

        /// <summary>Lowers the head back to its rest and plays its idle.</summary>
        public void DownHead()
        {
            if (skeleton is null) return;
            var t = skeleton.transform;
            _move.Kill();
            _move = Tweens.To(() => t.localPosition.Y, y => { t.localPosition = new Vector3(t.localPosition.X, y, t.localPosition.Z); StretchNeck(); }, 0f, timeUpHead).Bind(this);
            skeleton.AnimationState.SetAnimation(0, "Idle", false);
        }

        public void Attack() => skeleton?.AnimationState.SetAnimation(0, "Attack", false);

        /// <summary>The neck's scale for the head's current height.</summary>
        public void StretchNeck()
        {
            if (neck is null || skeleton is null) return;
            neck.transform.localScale = new Vector3(1.2f, skeleton.transform.localPosition.Y / scale + 2, 1);
        }
    }
}
