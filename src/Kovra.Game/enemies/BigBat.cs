/*
 * Runs a flying enemy as four states sharing one BigBat: rest, chase, bite and death. Awake
 * records where the name and health bar sit at rest; Start then builds the states and enters
 * IdleState. Rest leads to MoveState, which picks between AttackState and the flight home on the
 * two range checks; a finished bite returns to MoveState, and arriving home returns to IdleState.
 * The chase only gives orders to the shared Movement, whose own LogicUpdate moves the body. The
 * flying states shift the name and bar on entry, and the chase and the bite put them back on exit.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The big bat: hangs at its nest; seeing the hero it homes in and hovers over him, bites within reach, and flies
    /// straight home when it loses him. Its body hurts on contact; in flight its name and bar move to fit its spread wings.
    /// </summary>
    public class BigBat : RoostingFlyer
    {
        public BigBat_MoveState MoveState { get; set; } = null!;
        public BigBat_IdleState IdleState { get; set; } = null!;
        public BigBat_AttackState AttackState { get; set; } = null!;
        public BigBat_DeadState DeadState { get; set; } = null!;
        /// <summary>
        /// Handed to AttackState by value in Start, so it has to be assigned before then.
        /// </summary>
        public Transform? meleeAttackPosition;
        [NonSerializedField] public EnemyCanvasForNameAndHPBar? hpBarNameUI;
        [NonSerializedField] public Vector2 hpBarDefaultPos;
        [NonSerializedField] public Vector2 txtContainerDefaultPos;
        public Vector2 hpBarNewPos = new(0, -1.09f);
        public Vector2 txtContainerNewPos = new(0, 2.2f);

        public EnemyCanvasForNameAndHPBar? HpBarNameUI => hpBarNameUI;

        protected override (Vector2 offset, Vector2 size) IdleShape => (new Vector2(0.08156967f, -0.27f), new Vector2(1.517296f, 2.845961f));
        /// <summary>
        /// Wide and low where the idle shape is tall: about 4.01 by 1.38 against 1.52 by 2.85, with
        /// its centre about 1.95 higher.
        /// </summary>
        protected override (Vector2 offset, Vector2 size) MoveShape => (new Vector2(-0.096710205f, 1.6826019f), new Vector2(4.0123596f, 1.3846436f));

        protected override void Awake()
        {
            base.Awake();
            hpBarNameUI = GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true);
            if (hpBarNameUI is null) return;
            // Read here, before Start enters the first state, because a flying state overwrites
            // these positions and the rest places would be lost.
            hpBarDefaultPos = hpBarNameUI.GetPosHpBar();
            txtContainerDefaultPos = hpBarNameUI.GetPosTextContainer();
        }

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            IdleState = new BigBat_IdleState(this, fsm, EnemyAnimState.Idle, this);
            MoveState = new BigBat_MoveState(this, fsm, EnemyAnimState.Chase, this);
            DeadState = new BigBat_DeadState(this, fsm, EnemyAnimState.Die);
            AttackState = new BigBat_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack, this);
            // Comes last because the states reach each other through the bat's properties, which
            // are null until assigned above.
            fsm.Initialize(IdleState);
        }

        public override void OnDead()
        {
            if (DeathReported) return;
            // Set before the base call, so that whatever it runs already sees a dead bat and
            // contact stops hurting.
            isDead = true;
            base.OnDead();
        }

        protected override State? DyingState => DeadState;

        /// <summary>The body hurts a hero it touches while alive.</summary>
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerCombat") || isDead) return;
            Kovra.Player.Player.Instance?.TakeDamage(EnemyConfig.Atk, false, 0f, DamageType.None, false);
        }

        public void SetPosEnemyNameAndHPBar()
        {
            hpBarNameUI?.SetPosOfHpBar(hpBarNewPos);
            hpBarNameUI?.SetPosOfTextContainer(txtContainerNewPos);
        }

        public void ResetPosEnemyNameAndHPBar()
        {
            hpBarNameUI?.SetPosOfHpBar(hpBarDefaultPos);
            hpBarNameUI?.SetPosOfTextContainer(txtContainerDefaultPos);
        }
    }

    public class BigBat_IdleState : RoostIdleState
    {
        public readonly BigBat enemy;

        public BigBat_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BigBat enemy) : base(enemy, stateMachine, animState) { this.enemy = enemy; }

        protected override State Next => enemy.MoveState;
    }

    /// <summary>Homing in over the hero; a hero lost sends the bat home once, a hero seen again on the way turns it back.</summary>
    public class BigBat_MoveState : State
    {
        public readonly BigBat enemy;
        public bool isInRangeAttack, isInRangeDetect, moveToNest;
        /// <summary>
        /// Built on the first flight home and reused on later ones.
        /// </summary>
        private Action? _home;

        public BigBat_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BigBat enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        /// <summary>
        /// LogicUpdate decides on these stored results and does not probe again itself.
        /// </summary>
        public override void DoChecks()
        {
            isInRangeAttack = enemyBase.CheckPlayerInCloseCircleAction();
            isInRangeDetect = enemyBase.CheckPlayerInCircleRange();
        }

        public override void Enter()
        {
            base.Enter();
            // Still true after a flight home that ended in IdleState; left so, the next loss of
            // the hero would not call FlyHome.
            moveToNest = false;
            // Movement aims 3 units above the hero's position and halves the speed: at speed 4 and
            // a 0.02 s step, one call moves at most 0.04.
            Movement?.MoveToPlayer(config.MoveSpeed);
            enemy.SetPosEnemyNameAndHPBar();
        }

        public override void LogicUpdate()
        {
            // Tested first, so a hero within reach is bitten even while the bat is flying home.
            if (isInRangeAttack)
            {
                enemy.Go(enemy.AttackState);
                return;
            }
            if (isInRangeDetect)
            {
                // The homing order stands until replaced, so it is renewed only when the bat had
                // turned for home.
                if (!moveToNest) return;
                moveToNest = false;
                Movement?.MoveToPlayer(config.MoveSpeed);
            }
            else if (!moveToNest)
            {
                moveToNest = true;
                enemy.FlyHome(_home ??= () => enemy.Go(enemy.IdleState));
            }
        }

        /// <summary>
        /// Leaves the homing order in force, which is what carries the bat along during the bite.
        /// </summary>
        public override void Exit() => enemy.ResetPosEnemyNameAndHPBar();
    }

    /// <summary>The bite; the homing goes on, so the bat keeps closing on the hero while it bites.</summary>
    public class BigBat_AttackState : MeleAttackState
    {
        public readonly BigBat enemy;

        public BigBat_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, BigBat enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // MoveState's Exit puts the name and bar back at rest, so the bite has to shift them
            // again.
            enemy.SetPosEnemyNameAndHPBar();
        }

        /// <summary>
        /// Goes through MoveState even if the hero is gone; its checks then choose another bite,
        /// the chase or the flight home.
        /// </summary>
        public override void FinishAttack() => enemy.Go(enemy.MoveState);

        public override void Exit() => enemy.ResetPosEnemyNameAndHPBar();
    }

    public class BigBat_DeadState : FlyerDeadState
    {
        public BigBat_DeadState(BigBat bat, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(bat, stateMachine, animState) { _big = bat; }

        private readonly BigBat _big;

        public override void Enter()
        {
            base.Enter();
            _big.SetPosEnemyNameAndHPBar();
        }
    }
}
