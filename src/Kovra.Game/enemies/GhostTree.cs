using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The ghost tree: stands dormant, its hurt box off, until the hero comes near; it wakes for a second and from then
    /// on strikes a hero close in front, shoots at one farther in front and turns to one behind. It never walks.
    /// </summary>
    public class GhostTree : EnemyBase
    {
        public GhostTree_IdleState IdleState { get; set; } = null!;
        public GhostTree_Temp_IdleState IdleActive { get; set; } = null!;
        public GhostTree_ChargingState ChargingState { get; set; } = null!;
        public GhostTree_MeleAttackState MeleAttackState { get; set; } = null!;
        public GhostTree_RangeAttackState RangeAttackState { get; set; } = null!;
        public GhostTree_DeadState DeadState { get; set; } = null!;
        public Transform? meleeAttackPosition;
        public Transform? rangeAttackPos;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            IdleState = new GhostTree_IdleState(this, fsm, EnemyAnimState.Idle, this);
            IdleActive = new GhostTree_Temp_IdleState(this, fsm, EnemyAnimState.Temp_Idle, this);
            MeleAttackState = new GhostTree_MeleAttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack, this);
            RangeAttackState = new GhostTree_RangeAttackState(this, fsm, rangeAttackPos, EnemyAnimState.Chase1, this);
            ChargingState = new GhostTree_ChargingState(this, fsm, EnemyAnimState.Chase, this);
            DeadState = new GhostTree_DeadState(this, fsm, EnemyAnimState.Die);
            fsm.Initialize(IdleState);
        }

        protected override State? DyingState => DeadState;

        /// <summary>The box collider on the hit box's object, which blades and the dash slash strike.</summary>
        internal BoxCollider2D? HurtBox => Core?._combat?.GetComponent<BoxCollider2D>();

        internal bool Front(float distance) => CheckPlayerInFrontRange(distance);

        /// <summary>What the awake tree sees: the hero ahead or behind within its front sight, and within striking reach ahead.</summary>
        internal (bool front, bool behind, bool melee) AwakeSight()
        {
            float sight = EnemyConfig.Vision.Front;
            return (Front(sight), Behind(sight), CheckPlayerInCloseRangeAction());
        }
        internal bool Behind(float distance) => CheckPlayerInBehindRange(distance);
    }

    /// <summary>Dormant, its hurt box off: it wakes for a hero within its behind-sight on either side, turning to one behind.</summary>
    public class GhostTree_IdleState : State
    {
        public readonly GhostTree enemy;
        public bool _isInFrontVision, _isInBehindVision;
        public BoxCollider2D? _collider;

        public GhostTree_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GhostTree enemy) : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            _collider = enemy.HurtBox;
            if (_collider is not null) _collider.enabled = false;
        }

        public override void DoChecks()
        {
            float wake = config.Vision.Behind;
            _isInFrontVision = enemy.Front(wake);
            _isInBehindVision = enemy.Behind(wake);
        }

        public override void LogicUpdate()
        {
            if (_isInBehindVision)
            {
                Turn();
                DoChecks();
                if (_isInBehindVision) stateMachine.ChangeState(enemy.ChargingState);
            }
            if (_isInFrontVision) stateMachine.ChangeState(enemy.ChargingState);
        }
    }

    /// <summary>Waking for a second, turning to a hero behind; then a strike, a shot or a wait by where the hero is.</summary>
    public class GhostTree_ChargingState : ChargingState
    {
        public readonly GhostTree enemy;
        public bool _isInMeleAction, _isPlayerInFrontRange, _isPlayerInBehindRange;
        public float _animTime;
        public BoxCollider2D? _collider;

        public GhostTree_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GhostTree enemy) : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            _collider = enemy.HurtBox;
        }

        public override void Enter()
        {
            base.Enter();
            _animTime = 1f;
            EnemySounds.Play(EnemySounds.TreeWake);
        }

        public override void DoChecks()
        {
            base.DoChecks();
            (_isPlayerInFrontRange, _isPlayerInBehindRange, _isInMeleAction) = enemy.AwakeSight();
        }

        public override void LogicUpdate()
        {
            _animTime -= Time.deltaTime;
            if (_isPlayerInBehindRange)
            {
                Turn();
                DoChecks();
            }
            if (_animTime > 0) return;
            if (!_isPlayerInFrontRange && !_isPlayerInBehindRange) stateMachine.ChangeState(enemy.IdleActive);
            else if (_isInMeleAction) stateMachine.ChangeState(enemy.MeleAttackState);
            else if (_isPlayerInFrontRange) stateMachine.ChangeState(enemy.RangeAttackState);
        }

        /// <summary>Awake for good: the hurt box stays on from here.</summary>
        public override void Exit()
        {
            if (_collider is not null) _collider.enabled = true;
        }
    }

    /// <summary>Awake between attacks: turns to a hero behind, strikes one close ahead, shoots one farther ahead.</summary>
    public class GhostTree_Temp_IdleState : IdleState
    {
        public readonly GhostTree enemy;
        public bool _isInFrontVision, _isInBehindVision, _isInMeleAction;

        public GhostTree_Temp_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GhostTree enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            (_isInFrontVision, _isInBehindVision, _isInMeleAction) = enemy.AwakeSight();
        }

        public override void LogicUpdate()
        {
            if (_isInBehindVision)
            {
                Turn();
                DoChecks();
            }
            if (_isInMeleAction) stateMachine.ChangeState(enemy.MeleAttackState);
            else if (_isInFrontVision) stateMachine.ChangeState(enemy.RangeAttackState);
        }
    }

    public class GhostTree_MeleAttackState : MeleAttackState
    {
        public readonly GhostTree enemy;

        public GhostTree_MeleAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, GhostTree enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void FinishAttack() => stateMachine.ChangeState(enemy.IdleActive);
    }

    /// <summary>The shot: a thrown branch from the tree's pool of them.</summary>
    public class GhostTree_RangeAttackState : RangedAttackState
    {
        public readonly GhostTree enemy;

        public GhostTree_RangeAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, GhostTree enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void DoChecks() => isPlayerInActionRange = enemy.Front(config.Vision.Front);

        public override void FinishAttack() => stateMachine.ChangeState(enemy.IdleActive);
    }

    public class GhostTree_DeadState : DeadState
    {
        public GhostTree_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }
    }

    /// <summary>
    /// A piece that hurts the hero it touches; <see cref="Init"/> sends it sideways to a target x and removes it when it
    /// arrives.
    /// </summary>
    public class GhostTreeWeapon : MonoBehaviour
    {
        public int damage;

        public void Init(float target, float speed, Ease typeMove, int damage)
        {
            this.damage = damage;
            float duration = speed > 0 ? 10f / speed : 1f;
            var t = transform;
            Tweens.To(() => t.position.X, x => t.position = new Vector3(x, t.position.Y, t.position.Z), target, duration)
                .WithEase(typeMove).OnFinished(() => Destroy(gameObject)).Bind(this);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat")) Kovra.Player.Player.Instance?.TakeDamage(damage, false, 0f, DamageType.None, false);
        }
    }
}
