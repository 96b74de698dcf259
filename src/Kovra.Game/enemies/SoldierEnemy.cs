/*
 * Drives a ground soldier through patrol, chase, wind-up and strike on one state machine that
 * Start fills and sets going. The states mostly name the targets of a change and leave the
 * decision to shared steps in their base classes, which read flags sensed on entry and at physics
 * updates. A finished strike returns to the detected state, which decides afresh. The enemy type
 * alone separates the spear's line thrust from the ordinary circular slash.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The ground soldier: patrols, notices the hero ahead or behind, chases, winds up and strikes, and gives up when
    /// it loses sight. A spear soldier thrusts along a line (through walls) instead of slashing a circle.
    /// </summary>
    public class SoldierEnemy : EnemyBase
    {
        public Soldier_MoveState MoveState { get; set; } = null!;
        public Soldier_PlayerDetectedState PlayerDetectedState { get; set; } = null!;
        public Soldier_ChargingState ChargingState { get; set; } = null!;
        public Soldier_PrepareAttackState PrepareAttackState { get; set; } = null!;
        public Soldier_AttackState AttackState { get; set; } = null!;
        public Soldier_DeadState DeadState { get; set; } = null!;
        public Transform? meleeAttackPosition;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            MoveState = new Soldier_MoveState(this, fsm, EnemyAnimState.Move, this);
            PlayerDetectedState = new Soldier_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            ChargingState = new Soldier_ChargingState(this, fsm, EnemyAnimState.Chase, this);
            PrepareAttackState = new Soldier_PrepareAttackState(this, fsm, EnemyAnimState.none, this);
            AttackState = new Soldier_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack, this);
            DeadState = new Soldier_DeadState(this, fsm, EnemyAnimState.Die, this);
            // Starts the machine only after the states are assigned, since they look one another
            // up on this enemy when they change.
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;
    }

    public class Soldier_MoveState : MoveState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            // The base step has already set the walking speed and turned at the anchors; this adds
            // noticing the hero and turning at walls and ledges.
            PatrolStep(enemy.PlayerDetectedState);
        }
    }

    public class Soldier_PlayerDetectedState : PlayerDetectedState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Needs the flags that base.Enter has just sensed. A hero already in close reach is
            // struck at once, without a wind-up, so a soldier whose hero stays in reach after a
            // strike goes straight into the next one; the wind-up is reached only through the
            // chase.
            WalkerDecide(enemy.AttackState, enemy.ChargingState, enemy.MoveState);
        }
    }

    public class Soldier_ChargingState : SoldierChargingState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate() => SoldierChaseStep(enemy.PrepareAttackState, enemy.MoveState);
    }

    public class Soldier_PrepareAttackState : PrepareAttackState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            // Follows the base step, which turns to a hero seen only behind. The wind-up lasts
            // AtkSpeed less the strike's length: 2 s less 0.5 s gives 1.5 s. Losing the hero
            // halfway keeps the remainder for the next wind-up.
            SoldierWindUpStep(enemy.ChargingState, enemy.MoveState, enemy.AttackState);
        }
    }

    public class Soldier_AttackState : MeleAttackState
    {
        public readonly SoldierEnemy enemy;
        public AudioClipType audioClip;

        public Soldier_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        private bool IsSpear => enemyBase.EnemyType == EnemyType.SpearSoldier;

        public override void Enter()
        {
            audioClip = IsSpear ? AudioClipType.EnemySpearThrust : AudioClipType.EnemySwordSlash;
            Kovra.Player.HeroSounds.Play(audioClip, 1f);
            // The base strike never sets the velocity, so the chase speed has to be cleared here.
            SetVelocityX(0);
            base.Enter();
        }

        public override void TriggerAttack()
        {
            if (!IsSpear)
            {
                base.TriggerAttack();
                return;
            }
            // Reaches AtkRange along the enemy's right axis and deals Atk, whereas the slash uses
            // MeleAtkRadius and MeleDamage. Only the hero's "PlayerCombat" collider counts, and an
            // invisible hero is not hit.
            SpearThrust.Strike(enemyBase, AttackPoint, bodyToo: false);
        }

        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    public class Soldier_DeadState : DeadState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }
    }
}
