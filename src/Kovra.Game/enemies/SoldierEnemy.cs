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
            fsm.Initialize(MoveState);
        }

        public override void OnDead()
        {
            if (DeathReported) return;
            base.OnDead();
            stateMachine?.ChangeState(DeadState);
        }
    }

    public class Soldier_MoveState : MoveState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isPlayerInFrontRange || isPlayerInBehindRange) stateMachine.ChangeState(enemy.PlayerDetectedState);
            if (isDetectingWall || !isGround) Turn();
        }
    }

    public class Soldier_PlayerDetectedState : PlayerDetectedState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            if (isInRangeAction) stateMachine.ChangeState(enemy.AttackState);
            else if (isPlayerInBehindRange && Movement is { } m && m.CheckCanFlip())
            {
                Turn();
                stateMachine.ChangeState(enemy.ChargingState);
            }
            else if (isPlayerInFrontRange) stateMachine.ChangeState(enemy.ChargingState);
            else stateMachine.ChangeState(enemy.MoveState);
        }
    }

    public class Soldier_ChargingState : ChargingState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            isPlayerInBehindRange = enemyBase.CheckPlayerInBehindRange(0);
            isPlayerInFrontRange = enemyBase.CheckPlayerInFrontRange(0);
            isDetectingWall = Senses?.CheckWall ?? false;
            isInRangeAction = enemyBase.CheckPlayerInCloseRangeAction();
        }

        public override void Enter()
        {
            base.Enter();
            SetVelocityX(config.ChargeSpeed * Facing);
        }

        public override void LogicUpdate()
        {
            SetVelocityX(config.ChargeSpeed * Facing);
            if (isPlayerInBehindRange) Turn();
            if (isDetectingWall || !isGround)
            {
                if (Movement is { } m && m.CheckCanFlip()) m.Flip(true);
                else SetVelocityX(0);
            }
            if (isPlayerInFrontRange && isInRangeAction) stateMachine.ChangeState(enemy.PrepareAttackState);
            else if (!isPlayerInFrontRange && !isPlayerInBehindRange) stateMachine.ChangeState(enemy.MoveState);
        }
    }

    public class Soldier_PrepareAttackState : PrepareAttackState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (!isInRangeAction) stateMachine.ChangeState(enemy.ChargingState);
            delayTime -= Time.deltaTime;
            if (!isPlayerInFrontRange && !isPlayerInBehindRange) stateMachine.ChangeState(enemy.MoveState);
            if (delayTime <= 0)
            {
                delayTime = DelayTime;
                stateMachine.ChangeState(enemy.AttackState);
            }
        }
    }

    public class Soldier_AttackState : MeleAttackState
    {
        public readonly SoldierEnemy enemy;
        public AudioClipType audioClip;
        private static readonly RaycastHit2D[] s_thrust = new RaycastHit2D[16];

        public Soldier_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        private bool IsSpear => enemyBase.EnemyType == EnemyType.SpearSoldier;

        public override void Enter()
        {
            audioClip = IsSpear ? AudioClipType.EnemySpearThrust : AudioClipType.EnemySwordSlash;
            Kovra.Player.HeroSounds.Play(audioClip, 1f);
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
            var hero = Kovra.Player.Player.Instance;
            var r = enemyBase.transform.right;
            int n = Physics2D.RaycastNonAlloc(AttackPoint, new Vector2(r.X, r.Y), s_thrust, config.AtkRange / EnemyBase.PixelsPerUnit);
            for (int i = 0; i < n; i++)
            {
                var c = s_thrust[i].collider;
                if (c is null || !c.CompareTag("PlayerCombat")) continue;
                if (hero is not null && !hero.IsInvi)
                {
                    hero.TakeDamage(config.Atk, false, 0f, DamageType.None, false);
                    break;
                }
            }
        }

        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    public class Soldier_DeadState : DeadState
    {
        public readonly SoldierEnemy enemy;

        public Soldier_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SoldierEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }
    }
}
