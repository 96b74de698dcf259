using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The wolf: patrols between walls and ledges, charges when it sees the hero, leaps at him (the leap itself hurts on
    /// contact) and bites at close range. With a boss configuration it is the pack's alpha: it keeps seeing an invisible
    /// hero on patrol, leaps as soon as it charges and never bites straight out of a charge.
    /// </summary>
    public class Dog_1 : EnemyBase
    {
        public Dog_1_MoveState MoveState { get; set; } = null!;
        public Dog_1_JumpState JumpState { get; set; } = null!;
        public Dog_1_ChargingState ChargingState { get; set; } = null!;
        public Dog_1_AttackState AttackState { get; set; } = null!;
        public DeadState DeadState { get; set; } = null!;
        public Dog_1_PlayerDetectedState DetectedState { get; set; } = null!;
        public Transform? meleeAttackPosition;
        public float timeJump = 0.4f;
        public float timeBeforJump = 0.5f;
        public float hightJump = 9f;

        public float TimeJump => timeJump;
        public float TimeBeforJump => timeBeforJump;
        public float HightJump => hightJump;

        /// <summary>The configuration in force is a boss's.</summary>
        public bool IsBoss => EnemyConfig.isBoss;

        private bool _barBound;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            JumpState = new Dog_1_JumpState(this, fsm, EnemyAnimState.Jump, this);
            MoveState = new Dog_1_MoveState(this, fsm, EnemyAnimState.Move, this);
            ChargingState = new Dog_1_ChargingState(this, fsm, EnemyAnimState.Chase, this);
            DeadState = new DeadState(this, fsm, EnemyAnimState.Die);
            AttackState = new Dog_1_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack, this);
            DetectedState = new Dog_1_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;

        public override void OnDead()
        {
            base.OnDead();
            // the fight is over: the alpha's bar goes with it rather than staying on screen empty
            if (_barBound && UIManager.Instance is { IsDestroyed: false } hud && hud.BossHPBar?.health == GetHealth)
                hud.DisableBossHpBar();
        }

        protected override void FixedUpdate()
        {
            // The alpha takes its place on the boss bar as soon as its health is set.
            if (!_barBound && InitComplte && IsBoss && GetHealth is { } health && UIManager.Instance is { } hud)
            {
                _barBound = true;
                hud.SetupBossHpBar(health, EnemyConfig, EnemyType);
            }
            base.FixedUpdate();
        }

        /// <summary>The leap hurts a visible hero who is not dash-slashing, by the wolf's own authored attack.</summary>
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerCombat") || JumpState is not { IsJump: true }) return;
            if (Kovra.Player.Player.Instance is { IsInvi: false, ChemLuotActive: false } hero)
                hero.TakeDamage(enemyConfig.Atk, false, 0f, DamageType.None, false);
        }

        public bool BossCheckPlayerInFrontRange(float distance) =>
            BossCheckRaycast(distance == 0 ? EnemyConfig.Vision.Front : distance, Facing);

        public bool BossCheckPlayerInBehindRange(float distance) =>
            BossCheckRaycast(distance == 0 ? EnemyConfig.Vision.Behind : distance, -Facing);

        /// <summary>The sight ray of the regular checks, except that an invisible hero hides only from a regular wolf.</summary>
        public bool BossCheckRaycast(float distance, int direction)
        {
            if (!IsBoss && Kovra.Player.Player.Instance is { IsInvi: true }) return false;
            return CheckRaycast(distance, new Vector2(direction, 0));
        }

        private int Facing => Core?._movement?.FacingDirection ?? 1;
    }

    public class Dog_1_MoveState : MoveState
    {
        public readonly Dog_1 enemy;

        public Dog_1_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Dog_1 enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            if (!enemy.IsBoss) return;
            isPlayerInFrontRange = enemy.BossCheckPlayerInFrontRange(0);
            isPlayerInBehindRange = enemy.BossCheckPlayerInBehindRange(0);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isDetectingWall || !isGround)
            {
                Turn();
                return;
            }
            bool canFlip = Movement?.CheckCanFlip() ?? false;
            if (!enemy.IsBoss)
            {
                if (isPlayerInBehindRange && canFlip)
                {
                    Turn();
                    stateMachine.ChangeState(enemy.ChargingState);
                }
                else if (isPlayerInFrontRange) stateMachine.ChangeState(enemy.ChargingState);
                return;
            }
            bool invisible = Kovra.Player.Player.Instance is { IsInvi: true };
            if (isPlayerInBehindRange && canFlip)
            {
                Turn();
                if (!invisible) stateMachine.ChangeState(enemy.ChargingState);
            }
            else if (isPlayerInFrontRange && !invisible) stateMachine.ChangeState(enemy.ChargingState);
        }
    }

    /// <summary>The run-up: after its time, on ground, with the hero ahead out of biting reach and ground to land on, the wolf leaps.</summary>
    public class Dog_1_ChargingState : ChargingState
    {
        public readonly Dog_1 enemy;
        public float _timer;
        public bool isHole;

        public Dog_1_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Dog_1 enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            _timer = enemy.TimeBeforJump;
            if (enemy.IsBoss) AnalyticsManager.Set(AnalyticLevelParam.miniboss_meet, 1);
        }

        public override void DoChecks()
        {
            base.DoChecks();
            isPlayerInBehindRange = enemyBase.CheckPlayerInBehindRange(0);
            isPlayerInFrontRange = enemyBase.CheckPlayerInFrontRange(0);
            if (Senses is { } s)
            {
                isDetectingWall = s.CheckWall;
                isGround = s.Ground;
                if (!enemy.IsBoss && s.Hole is { } hole) isHole = hole;
            }
            isInRangeAction = enemyBase.CheckPlayerInCloseRangeAction();
        }

        public override void LogicUpdate()
        {
            bool canFlip = Movement?.CheckCanFlip() ?? false;
            if (isPlayerInBehindRange && canFlip) Turn();
            if (enemy.IsBoss)
            {
                stateMachine.ChangeState(enemy.JumpState);
                return;
            }
            _timer -= Time.deltaTime;
            if (isGround && _timer <= 0 && !isInRangeAction && !isHole && isPlayerInFrontRange) stateMachine.ChangeState(enemy.JumpState);
            if (!isPlayerInFrontRange && !isPlayerInBehindRange) stateMachine.ChangeState(enemy.MoveState);
            if (isDetectingWall || !isGround)
            {
                Turn();
                SetVelocityX(config.ChargeSpeed * Facing);
            }
            if (isInRangeAction) stateMachine.ChangeState(enemy.AttackState);
            if (isHole && isPlayerInFrontRange) SetVelocityX(config.ChargeSpeed * Facing);
        }
    }

    /// <summary>The leap: up at the wolf's take-off speed and forward at twice its charge; it hurts on contact until it ends on ground.</summary>
    public class Dog_1_JumpState : State
    {
        public readonly Dog_1 enemy;
        public float _timer;
        public bool isGround;
        public bool isJump;

        public Dog_1_JumpState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Dog_1 enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public bool IsJump => isJump;

        public override void Enter()
        {
            base.Enter();
            _timer = enemy.TimeJump;
            Movement?.SetVelocityY(enemy.HightJump);
            SetVelocityX(2 * config.ChargeSpeed * Facing);
            isJump = true;
            EnemySounds.Play(EnemySounds.WolfLeap);
        }

        public override void DoChecks() => isGround = Senses?.Ground ?? false;

        public override void LogicUpdate()
        {
            _timer -= Time.deltaTime;
            if (_timer <= 0 && isGround) stateMachine.ChangeState(enemy.DetectedState);
        }

        public override void Exit() => isJump = false;
    }

    public class Dog_1_PlayerDetectedState : PlayerDetectedState
    {
        public readonly Dog_1 enemy;

        public Dog_1_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Dog_1 enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            WalkerDecide(enemy.AttackState, enemy.ChargingState, enemy.MoveState);
        }
    }

    /// <summary>The bite: the wolf stops, and the bite lands at the very end of the strike time, then it decides again.</summary>
    public class Dog_1_AttackState : MeleAttackState
    {
        public readonly Dog_1 enemy;

        public Dog_1_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, Dog_1 enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            SetVelocityX(0);
        }

        public override void LogicUpdate()
        {
            timer -= Time.deltaTime;
            if (timer > 0) return;
            isTriggerAttack = true;
            EnemySounds.Play(EnemySounds.WolfBite);
            TriggerAttack();
            // a bite at an invisible hero has already ended itself
            if (stateMachine.currentState == this && !stateMachine.waitingChangeState) FinishAttack();
        }

        public override void FinishAttack() => stateMachine.ChangeState(enemy.DetectedState);
    }
}
