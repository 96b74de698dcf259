/*
 * Runs an enemy that patrols until it notices the hero, then charges without end, and leaves a
 * damaging shield behind when it dies. Leaving the patrol alive moves the shield to the front and
 * sets _isChasing, which later selects one of two death states with their own animation, drop
 * point and angle. The death action places a copy of the shield template and hands it the enemy's
 * attack values. From then on the dropped shield works alone, using its own cooldown between hits.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// Carries a spiked shield on its head while it patrols; on noticing the hero it brings the shield down in front
    /// and charges back and forth for the rest of its life, the shield hurting whoever it meets. It leaves the shield
    /// behind as a standing hazard: lying where it fell on patrol, upright where it fell charging.
    /// </summary>
    public class SpikeShieldMan : EnemyBase
    {
        public SpikeShieldMan_MoveState MoveState { get; set; } = null!;
        public SpikeShieldMan_PlayerDetectedState PlayerDetectedState { get; set; } = null!;
        public SpikeShieldMan_ChargingState ChargingState { get; set; } = null!;
        public SpikeShieldMan_DeadState DeadState { get; set; } = null!;
        public SpikeShieldMan_DeadState DeadState2 { get; set; } = null!;
        /// <summary>
        /// Set by ChangeShield and not cleared here, so it tells a death on patrol from one during
        /// the charge.
        /// </summary>
        public bool _isChasing;
        public GameObject? shield;
        public GameObject? shieldTop;
        public Transform? posInitShieldHozital;
        public Transform? posInitShieldVertical;
        /// <summary>Resource path of the left-behind shield.</summary>
        public string enemyShield = EnemyTemplates.SpikeShieldDropPath;

        public string EnemyShield => enemyShield;

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            MoveState = new SpikeShieldMan_MoveState(this, fsm, EnemyAnimState.Move1, this);
            PlayerDetectedState = new SpikeShieldMan_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            ChargingState = new SpikeShieldMan_ChargingState(this, fsm, EnemyAnimState.Move2, this);
            // Both drop points are read here once; a null one makes the shield appear at the
            // enemy's own position.
            DeadState = new SpikeShieldMan_DeadState(this, fsm, posInitShieldHozital, false, EnemyAnimState.Die1);
            DeadState2 = new SpikeShieldMan_DeadState(this, fsm, posInitShieldVertical, true, EnemyAnimState.Die2);
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => _isChasing ? DeadState2 : DeadState;

        /// <summary>Brings the shield down from the head to the front.</summary>
        public void ChangeShield()
        {
            _isChasing = true;
            shieldTop?.SetActive(false);
            shield?.SetActive(true);
        }

        public void DisableColliderShieldOnDead()
        {
            if (shield is null) return;
            // Passing true includes inactive children, so the colliders are found even while the
            // front shield is still hidden.
            foreach (var c in shield.GetComponentsInChildren<Collider2D>(true)) c.enabled = false;
        }
    }

    public class SpikeShieldMan_MoveState : MoveState
    {
        public readonly SpikeShieldMan enemy;

        public SpikeShieldMan_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SpikeShieldMan enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            PatrolStep(enemy.PlayerDetectedState);
        }

        public override void Exit()
        {
            base.Exit();
            // A patrol ended by a reported death must not lower the shield: that would set
            // _isChasing and make DyingState pick the charging death.
            if (!enemy.DeathReported) enemy.ChangeShield();
        }
    }

    public class SpikeShieldMan_PlayerDetectedState : PlayerDetectedState
    {
        public readonly SpikeShieldMan enemy;

        public SpikeShieldMan_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SpikeShieldMan enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Passes straight on to the charge; the shield is already down, because leaving the
            // patrol lowered it.
            stateMachine.ChangeState(enemy.ChargingState);
        }
    }

    /// <summary>The endless charge: only death ends it.</summary>
    public class SpikeShieldMan_ChargingState : SoldierChargingState
    {
        public readonly SpikeShieldMan enemy;

        public SpikeShieldMan_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SpikeShieldMan enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            if (Movement?.RB is { } rb) rb.isKinematic = true;
        }

        public override void LogicUpdate()
        {
            // One condition joined by "or" gives a single turn: a wall ahead and a hero behind in
            // the same step must not flip it twice and leave it facing the wall.
            if (isDetectingWall || !isGround || isPlayerInBehindRange) Turn();
            // Set after the turn so that it uses the new facing: at a charge speed of 4, turning
            // from 1 to -1 gives -4 in the same step.
            SetVelocityX(config.ChargeSpeed * Facing);
        }
    }

    public class SpikeShieldMan_DeadState : DeadState
    {
        public readonly SpikeShieldMan _enemy;
        public readonly Transform? _shieldPos;
        public readonly bool _vertical;
        public readonly EnemyAnimState anim;

        public SpikeShieldMan_DeadState(SpikeShieldMan enemy, FiniteStateMachine stateMachine, Transform? shieldPos, bool vertical, EnemyAnimState anim) : base(enemy, stateMachine, anim)
        {
            _enemy = enemy;
            _shieldPos = shieldPos;
            _vertical = vertical;
            this.anim = anim;
        }

        public override void Enter()
        {
            // Die1 is the animation of the patrol death, so only that death switches off the front
            // shield's colliders.
            if (anim == EnemyAnimState.Die1) _enemy.DisableColliderShieldOnDead();
            SetVelocityX(0);
            base.Enter();
        }

        public override void DeadAction()
        {
            // A destroyed enemy leaves no shield and logs nothing, while a missing template is
            // logged; base.DeadAction runs in every case.
            if (!_enemy.IsDestroyed && Resources.Load<GameObject>(_enemy.EnemyShield) is { } template)
            {
                var at = _shieldPos ?? _enemy.transform;
                var copy = Behaviour.Instantiate(template);
                copy.transform.position = at.position;
                var turn = _enemy.transform.eulerAngles;
                // Hands over damage and cooldown before the copy is activated below. The search
                // covers inactive children too.
                if (copy.GetComponentInChildren<SpikeShield>(true) is { } spikes) spikes.Init(config.Atk, config.AtkSpeed);
                // Tips the shield a quarter turn from the enemy's own rotation, so a Z of 0
                // becomes -90.
                if (_vertical) turn.Z -= 90;
                copy.transform.eulerAngles = turn;
                copy.SetActive(true);
            }
            else if (!_enemy.IsDestroyed) Log.Error("Missing the left-behind shield '" + _enemy.EnemyShield + "' of " + _enemy.gameObject.name);
            base.DeadAction();
        }
    }

    /// <summary>The shield a spike-shield man leaves: it stops enemy bullets and hurts the hero on contact once per cycle.</summary>
    public class SpikeShield : MonoBehaviour
    {
        public int _damage;
        public float _atkSpeed;
        /// <summary>
        /// Despite its name, this says whether the shield may deal damage; it is false while the
        /// cooldown runs.
        /// </summary>
        public bool canTakeDamage = true;
        private Action? _ready;

        public void Init(int damage, float atkSpeed)
        {
            _damage = damage;
            _atkSpeed = atkSpeed;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // Bullets are deactivated, not destroyed, and do not touch the cooldown.
            if (other.CompareTag("Bullet")) other.gameObject.SetActive(false);
            else Spike(other);
        }

        /// <summary>
        /// Lets a hero who stays in contact be hurt again once the cooldown ends, without having to
        /// leave and re-enter.
        /// </summary>
        protected override void OnTriggerStay2D(Collider2D other) => Spike(other);

        private void Spike(Collider2D other)
        {
            // Returning here leaves the cooldown unspent, so other colliders or a missing hero
            // never delay the next hit.
            if (!canTakeDamage || !other.CompareTag("PlayerCombat") || Kovra.Player.Player.Instance is not { } hero) return;
            hero.TakeDamage(_damage, false, 0f, DamageType.None, false);
            canTakeDamage = false;
            // With an _atkSpeed of 1.5, a hit at 0 s blocks further ones until 1.5 s. The callback
            // is created once and reused for later hits.
            Tweens.Delay(_atkSpeed, _ready ??= () => canTakeDamage = true).Bind(this);
        }
    }
}
