/*
 * Drives a walking soldier whose shield collider can be switched off and on as it fights.
 * MoveState patrols until the hero is noticed, PlayerDetectedState decides, ChargingState chases,
 * PrepareAttackState winds up and Attack strikes, then hands back to PlayerDetectedState. The
 * shield collider is what they share: Attack and DeadState change it through SetShield, and only
 * for kinds where LowersShield holds. EnemyType also selects the chase clip, the strike sound and
 * the way the blow lands.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// A soldier behind a shield: it never strikes straight from noticing the hero, stands still while it winds up
    /// and (the sword kinds that hold the shield in their guard arm) lowers the shield while it strikes and when it
    /// dies. The shield itself may turn the hero's blades back (<see cref="EnemyShield"/>).
    /// </summary>
    public class ShieldSoldierEnemy : EnemyBase
    {
        public ShieldSoldier_MoveState MoveState { get; set; } = null!;
        public ShieldSoldier_PlayerDetectedState PlayerDetectedState { get; set; } = null!;
        public ShieldSoldier_ChargingState ChargingState { get; set; } = null!;
        public ShieldSoldier_PrepareAttackState PrepareAttackState { get; set; } = null!;
        public ShieldSoldier_AttackState Attack { get; set; } = null!;
        public ShieldSoldier_DeadState DeadState { get; set; } = null!;
        public Transform? meleeAttackPosition;
        public BoxCollider2D? shieldCollider;
        /// <summary>
        /// Read through CanFlip on every patrol update, so a change takes effect at the next one.
        /// </summary>
        public bool canFlip = true;

        public BoxCollider2D? ShieldCollider { get => shieldCollider; set => shieldCollider = value; }
        /// <summary>Whether it turns at a ledge (else it walks off).</summary>
        public bool CanFlip => canFlip;
        /// <summary>The kinds that drop their guard while striking and on death.</summary>
        public bool LowersShield => EnemyType is EnemyType.GoblinSoldier or EnemyType.ShieldSoldier;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            MoveState = new ShieldSoldier_MoveState(this, fsm, EnemyAnimState.Move, this);
            PlayerDetectedState = new ShieldSoldier_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            // The clip is chosen once, so EnemyType must be settled before this runs. A
            // SkeletonGuard chases with its walking clip.
            ChargingState = new ShieldSoldier_ChargingState(this, fsm, EnemyType == EnemyType.SkeletonGuard ? EnemyAnimState.Move : EnemyAnimState.Chase, this);
            PrepareAttackState = new ShieldSoldier_PrepareAttackState(this, fsm, EnemyAnimState.none, this);
            Attack = new ShieldSoldier_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack, this);
            DeadState = new ShieldSoldier_DeadState(this, fsm, EnemyAnimState.Die, this);
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;

        /// <summary>
        /// Switches only the collider; for a soldier without one the call does nothing.
        /// </summary>
        public void SetShield(bool on)
        {
            if (shieldCollider is not null) shieldCollider.enabled = on;
        }
    }

    public class ShieldSoldier_MoveState : MoveState
    {
        public readonly ShieldSoldierEnemy enemy;

        public ShieldSoldier_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ShieldSoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            PatrolStep(enemy.PlayerDetectedState, enemy.CanFlip);
        }
    }

    public class ShieldSoldier_PlayerDetectedState : PlayerDetectedState
    {
        public readonly ShieldSoldierEnemy enemy;

        public ShieldSoldier_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ShieldSoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // The null stands where a direct strike could be given, so even a hero already within
            // reach is met with the chase and its wind-up first.
            WalkerDecide(null, enemy.ChargingState, enemy.MoveState);
        }
    }

    public class ShieldSoldier_ChargingState : SoldierChargingState
    {
        public readonly ShieldSoldierEnemy enemy;

        public ShieldSoldier_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ShieldSoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        /// <summary>
        /// Replaces the base update instead of adding to it: SoldierChaseStep is the whole chase,
        /// and it leaves for the wind-up or the patrol.
        /// </summary>
        public override void LogicUpdate() => SoldierChaseStep(enemy.PrepareAttackState, enemy.MoveState);
    }

    public class ShieldSoldier_PrepareAttackState : PrepareAttackState
    {
        public readonly ShieldSoldierEnemy enemy;

        public ShieldSoldier_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ShieldSoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Without this the speed of the chase would carry over into the wind-up.
            SetVelocityX(0);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            SoldierWindUpStep(enemy.ChargingState, enemy.MoveState, enemy.Attack);
        }
    }

    public class ShieldSoldier_AttackState : MeleAttackState
    {
        public readonly ShieldSoldierEnemy enemy;
        public AudioClipType audioClip;

        public ShieldSoldier_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, ShieldSoldierEnemy enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        /// <summary>
        /// Consulted by both Enter and TriggerAttack, so the sound and the blow agree.
        /// </summary>
        private bool IsSpear => enemyBase.EnemyType == EnemyType.ShieldSpearSoldier;

        public override void Enter()
        {
            audioClip = IsSpear ? AudioClipType.EnemySpearThrust : AudioClipType.EnemySwordSlash;
            Kovra.Player.HeroSounds.Play(audioClip, 1f);
            SetVelocityX(0);
            // The guard is down for the whole strike, not just at the blow: a GoblinSoldier's
            // collider goes off here and comes back in Exit, while a ShieldSpearSoldier's is left
            // as it was.
            if (enemy.LowersShield) enemy.SetShield(false);
            base.Enter();
        }

        public override void Exit()
        {
            // Death can cut a strike short; the DeathReported test keeps the shield from coming
            // back up on a dying soldier.
            if (enemy.LowersShield && !enemy.DeathReported) enemy.SetShield(true);
        }

        public override void TriggerAttack()
        {
            // The spear's blow goes through SpearThrust from the same attack point and takes the
            // place of the base blow.
            if (IsSpear) SpearThrust.Strike(enemyBase, AttackPoint, bodyToo: true);
            else base.TriggerAttack();
        }

        /// <summary>
        /// A further blow has to pass through the decision, the chase and the wind-up again.
        /// </summary>
        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    public class ShieldSoldier_DeadState : DeadState
    {
        public readonly ShieldSoldierEnemy enemy;

        public ShieldSoldier_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, ShieldSoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            // Needed although Attack lowers the shield too: death can also come during the patrol
            // or the chase, when it is still up. Kinds that do not lower it keep the collider as
            // it was.
            if (enemy.LowersShield) enemy.SetShield(false);
            base.Enter();
        }
    }
}
