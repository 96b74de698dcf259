using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Enemy;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The ranged walker: patrols, stops when it sees the hero, winds up and fires; where it has a melee point it
    /// strikes a hero who comes close instead. One body serves the gunman, the archer, the bomb thrower, the
    /// marksman and the skeleton casters; the kind decides the shot, its sound, the marksman's steady aim and the
    /// bomb the gunman and the bomb thrower leave when they die.
    /// </summary>
    public class SniperEnemy : EnemyBase
    {
        public Sniper_MoveState MoveState { get; set; } = null!;
        public Sniper_DetectedState PlayerDetectedState { get; set; } = null!;
        public Sniper_PrepareAttackState PrepareAttackState { get; set; } = null!;
        public Sniper_AttackState Attack { get; set; } = null!;
        public Sniper_DeadState DeadState { get; set; } = null!;
        /// <summary>Made only for an enemy with a melee point.</summary>
        public Sniper_MeleeAtackState? MeleeAttackState { get; set; }
        public Transform? RangeAttackPosition;
        public Transform? meleeAttackPosition;
        public Transform? boomPos;
        /// <summary>Resource path of the bomb template (the death bomb and the lobbed bomb).</summary>
        public string boom = EnemyTemplates.BoomPath;
        /// <summary>Resource path of the hazard a dead fire or poison caster leaves; empty for none.</summary>
        public string deadArea = "";
        public int boomDamage = 1;
        public float timeDrop = 0.3f;
        public float timeExplode = 1.5f;
        public DamageType counteractDmg = DamageType.None;

        public Transform? MeleeAttackPosition { get => meleeAttackPosition; set => meleeAttackPosition = value; }
        public Transform BoomPos => boomPos ?? transform;
        public string Boom => boom;
        public string DeadArea => deadArea;
        public int BoomDamage => boomDamage;
        public float TimeDrop => timeDrop;
        public float TimeExplode => timeExplode;
        public DamageType CounteractDmg => counteractDmg;

        /// <summary>The marksman's wind-up: always this long, never broken off.</summary>
        public const float MarkmanAim = 0.5f;

        public bool IsMarkman => EnemyType == EnemyType.Markman;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            MoveState = new Sniper_MoveState(this, fsm, EnemyAnimState.Move, this);
            PlayerDetectedState = new Sniper_DetectedState(this, fsm, EnemyAnimState.none, this);
            PrepareAttackState = new Sniper_PrepareAttackState(this, fsm, IsMarkman ? EnemyAnimState.Pre_Attack : EnemyAnimState.none, this);
            Attack = new Sniper_AttackState(this, fsm, RangeAttackPosition, EnemyAnimState.Attack, this);
            DeadState = new Sniper_DeadState(this, fsm, EnemyAnimState.Die, this);
            if (meleeAttackPosition is not null) MeleeAttackState = new Sniper_MeleeAtackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack2, this);
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;
    }

    public class Sniper_MoveState : ShooterMoveState
    {
        public readonly SniperEnemy enemy;

        public Sniper_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SniperEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        protected override State Detected => enemy.PlayerDetectedState;
    }

    /// <summary>The decision, every step: patrol when the hero is gone, strike in melee when he is close (with a melee point), else aim.</summary>
    public class Sniper_DetectedState : PlayerDetectedState
    {
        public readonly SniperEnemy enemy;
        public bool isInMeleeAttackFrontRange, isInMeleeAttackBehindRange;

        public Sniper_DetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SniperEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            bool melee = enemy.meleeAttackPosition is not null;
            isInMeleeAttackFrontRange = melee && enemyBase.CheckPlayerInFrontRange(config.MeleAtkRange);
            isInMeleeAttackBehindRange = melee && enemyBase.CheckPlayerInBehindRange(config.MeleAtkRange);
        }

        public override void LogicUpdate()
        {
            bool canFlip = Movement?.CheckCanFlip() ?? false;
            if (!Seen) stateMachine.ChangeState(enemy.MoveState);
            if (isPlayerInFrontRange && !isInMeleeAttackFrontRange) stateMachine.ChangeState(enemy.PrepareAttackState);
            if (isPlayerInBehindRange && canFlip && !isInMeleeAttackBehindRange)
            {
                Turn();
                stateMachine.ChangeState(enemy.PrepareAttackState);
            }
            if (enemy.MeleeAttackState is not { } melee) return;
            if (isInMeleeAttackFrontRange) stateMachine.ChangeState(melee);
            else if (isInMeleeAttackBehindRange && canFlip)
            {
                Turn();
                stateMachine.ChangeState(melee);
            }
        }
    }

    /// <summary>
    /// The still wind-up. The marksman aims a fixed half second and fires whatever happens; the others go back to
    /// their patrol when they lose the hero and keep what was left of the wind-up for the next one.
    /// </summary>
    public class Sniper_PrepareAttackState : PrepareAttackState
    {
        public readonly SniperEnemy enemy;

        public Sniper_PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SniperEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            if (enemy.IsMarkman) delayTime = SniperEnemy.MarkmanAim;
            SetVelocityX(0);
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            bool markman = enemy.IsMarkman;
            if (RunDownWindUp(markman ? null : enemy.MoveState, markman ? SniperEnemy.MarkmanAim : DelayTime))
                stateMachine.ChangeState(enemy.Attack);
        }
    }

    /// <summary>The shot by kind: an arrow or a bullet with its sound, a bomb lobbed at the hero, or the caster's own bullet.</summary>
    public class Sniper_AttackState : RangedAttackState
    {
        public readonly SniperEnemy enemy;
        public float timeBlinkBoom = 0.1f;
        public float modifyTimeExplode = 0.7f;

        public Sniper_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, SniperEnemy enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void TriggerAttack()
        {
            switch (enemyBase.EnemyType)
            {
                case EnemyType.Archer:
                case EnemyType.Markman:
                    Kovra.Player.HeroSounds.Play(AudioClipType.ArrowShoot);
                    base.TriggerAttack();
                    break;
                case EnemyType.Sniper:
                    Kovra.Player.HeroSounds.Play(AudioClipType.ShootGun);
                    base.TriggerAttack();
                    break;
                case EnemyType.BombardGuard:
                    Kovra.Enemy.Boom.Lob(enemy.Boom, attackPosition ?? enemy.transform, enemy.gameObject.name, config.Atk, enemy.TimeExplode + modifyTimeExplode, timeBlinkBoom);
                    break;
                default:
                    base.TriggerAttack();
                    break;
            }
        }

        public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
    }

    /// <summary>The gunman and the bomb thrower drop a timed bomb as they fall; a fire or poison caster leaves its hazard behind.</summary>
    public class Sniper_DeadState : DeadState
    {
        public readonly SniperEnemy enemy;
        public float timeBlinkBoom = 0.2f;

        public Sniper_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SniperEnemy enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            if (enemyBase.EnemyType is EnemyType.Sniper or EnemyType.BombardGuard)
                Kovra.Enemy.Boom.Make(enemy.Boom, enemy.BoomPos, false, enemy.gameObject.name)?.Init(enemy.BoomDamage, enemy.TimeDrop, enemy.TimeExplode, timeBlinkBoom);
            base.Enter();
        }

        public override void DeadAction()
        {
            if (!enemy.IsDestroyed && enemyBase.EnemyType is EnemyType.SkeletonFire or EnemyType.SkeletonPoision
                && enemyBase.deadBy != enemy.CounteractDmg && !string.IsNullOrEmpty(enemy.DeadArea))
                PlaceDeadArea();
            base.DeadAction();
        }

        private void PlaceDeadArea()
        {
            if (Resources.Load<GameObject>(enemy.DeadArea) is not { } template)
            {
                Log.Error("Missing the dead area '" + enemy.DeadArea + "' of " + enemy.gameObject.name);
                return;
            }
            var copy = Behaviour.Instantiate(template);
            copy.transform.position = enemy.transform.position;
            copy.SetActive(true);
        }
    }
}

/// <summary>The ranged walker's melee strike at its melee point; it stops to strike.</summary>
public class Sniper_MeleeAtackState : MeleAttackState
{
    public readonly SniperEnemy enemy;

    public Sniper_MeleeAtackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, SniperEnemy enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

    public override void Enter()
    {
        SetVelocityX(0);
        base.Enter();
    }

    public override void FinishAttack() => stateMachine.ChangeState(enemy.PlayerDetectedState);
}
