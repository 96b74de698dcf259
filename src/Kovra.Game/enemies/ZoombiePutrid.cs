/*
 * Drives a shooting enemy through a state machine: patrol leads to detection, detection to a
 * wind-up or back to patrol, the wind-up to the strike or back to patrol, and the strike to
 * detection again. Start creates the states once and hands all but the dead one the enemy, through
 * whose properties they find their successors. The base states hold the shared behaviour, while
 * the classes here supply the targets of the transitions and choose between bomb and bullet. Death
 * enters through DyingState instead of a transition named by another state.
 */
using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>
    /// A bloated zombie that shambles on its patrol, stops to aim at the hero it sees and throws up: a bomb lobbed at
    /// the hero for the putrid zombie (and the bomb thrower), the pooled bullet for any other kind placed on it.
    /// </summary>
    public class ZoombiePutrid : EnemyBase
    {
        /// <summary>
        /// The state properties hold null until Start has filled them; null! only quiets the
        /// compiler, so nothing may read them earlier.
        /// </summary>
        public ZoombiePutrid_MoveState MoveState { get; set; } = null!;
        public ZoombiePutrid_DetectedState PlayerDetectedState { get; set; } = null!;
        public ZoombiePutrid_PrepareAttackState PrepareAttackState { get; set; } = null!;
        public ZoombiePutrid_AttackState Attack { get; set; } = null!;
        public ZoombiePutrid_DeadState DeadState { get; set; } = null!;
        /// <summary>
        /// Start hands this reference to the attack state once, so assigning another transform
        /// later does not reach that state. Null is allowed for a bomb, which then leaves from the
        /// enemy's own transform.
        /// </summary>
        public Transform? RangeAttackPosition;
        public Transform? boomPos;
        /// <summary>Resource path of the bomb template.</summary>
        public string boom = EnemyTemplates.BoomPath;
        public int boomDamage = 1;
        public float timeDrop;
        /// <summary>The lobbed bomb's fuse.</summary>
        public float timeExplode = 1.5f;

        public Transform? BoomPos => boomPos;
        public string Boom => boom;
        public int BoomDamage => boomDamage;
        public float TimeDrop => timeDrop;
        public float TimeExplode => timeExplode;

        /// <summary>The kinds on this body that lob a bomb rather than fire the pooled bullet.</summary>
        public bool LobsBombs => EnemyType is EnemyType.BombardGuard;

        protected override void Start()
        {
            base.Start();
            // The ! checks nothing at run time: stateMachine has to be set by the time base.Start
            // returns, which is why that call comes first.
            var fsm = stateMachine!;
            MoveState = new ZoombiePutrid_MoveState(this, fsm, EnemyAnimState.Move3, this);
            PlayerDetectedState = new ZoombiePutrid_DetectedState(this, fsm, EnemyAnimState.none, this);
            PrepareAttackState = new ZoombiePutrid_PrepareAttackState(this, fsm, EnemyAnimState.none, this);
            Attack = new ZoombiePutrid_AttackState(this, fsm, RangeAttackPosition, EnemyAnimState.Attack, this);
            DeadState = new ZoombiePutrid_DeadState(this, fsm, EnemyAnimState.Die);
            // Initialize comes last because the patrol can ask for its successors once it runs,
            // and they are read from the properties assigned above.
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;
    }

    public class ZoombiePutrid_MoveState : ShooterMoveState
    {
        public readonly ZoombiePutrid enemy;

        public ZoombiePutrid_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ZoombiePutrid enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        /// <summary>
        /// Read from the enemy at each use rather than stored in the constructor, because the
        /// patrol state is built before the detected state exists.
        /// </summary>
        protected override State Detected => enemy.PlayerDetectedState;
    }

    public class ZoombiePutrid_DetectedState : AimingDetectedState
    {
        public readonly ZoombiePutrid enemy;

        public ZoombiePutrid_DetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ZoombiePutrid enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        protected override State WindUp => enemy.PrepareAttackState;
        protected override State Patrol => enemy.MoveState;
    }

    public class ZoombiePutrid_PrepareAttackState : StillWindUpState
    {
        public readonly ZoombiePutrid enemy;

        public ZoombiePutrid_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ZoombiePutrid enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        protected override State Patrol => enemy.MoveState;

        protected override State Strike() => enemy.Attack;
    }

    public class ZoombiePutrid_AttackState : RangedAttackState
    {
        public readonly ZoombiePutrid enemy;

        public ZoombiePutrid_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, ZoombiePutrid enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void TriggerAttack()
        {
            // The kind is tested at each strike, not fixed in Start. BombardGuard lobs with
            // config.Atk and the enemy's own fuse time; other kinds take the base class's shot.
            if (enemy.LobsBombs) Kovra.Enemy.Boom.Lob(enemy.Boom, attackPosition ?? enemy.transform, enemy.gameObject.name, config.Atk, enemy.TimeExplode, 0);
            else base.TriggerAttack();
        }

        /// <summary>
        /// Going back to detection rather than patrol lets the enemy wind up again, or give up the
        /// chase, from there.
        /// </summary>
        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    public class ZoombiePutrid_DeadState : DeadState
    {
        public ZoombiePutrid_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }
    }
}
