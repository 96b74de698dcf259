using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// A hulking goblin with a boulder on its back. It patrols; seeing the hero ahead it heaves the boulder at him in an
    /// arc and, its job done, leaves (no death, no drops). Killed first, it lets the boulder slip off harmlessly.
    /// </summary>
    public class StrongGoblin : EnemyBase
    {
        public StrongGoblin_MoveState MoveState { get; set; } = null!;
        public StrongGoblin_PlayerDetectedState PlayerDetectedState { get; set; } = null!;
        public StrongGoblin_DeadState DeadState { get; set; } = null!;
        public StrongGoblin_AttackState AttackState { get; set; } = null!;
        public StrongGoblinRock? rock;
        public Rigidbody2D? rb;
        public Collider2D? parentCol;
        public Collider2D? combatCol;
        public Collider2D? rockBlockCol;

        public StrongGoblinRock? Rock { get => rock; set => rock = value; }
        public Rigidbody2D? Rb { get => rb; set => rb = value; }
        public Collider2D? ParentCol { get => parentCol; set => parentCol = value; }
        public Collider2D? CombatCol { get => combatCol; set => combatCol = value; }
        public Collider2D? RockBlockCol { get => rockBlockCol; set => rockBlockCol = value; }

        protected override void Start()
        {
            base.Start();
            var fsm = stateMachine!;
            MoveState = new StrongGoblin_MoveState(this, fsm, EnemyAnimState.Move, this);
            PlayerDetectedState = new StrongGoblin_PlayerDetectedState(this, fsm, EnemyAnimState.none, this);
            AttackState = new StrongGoblin_AttackState(this, fsm, EnemyAnimState.Attack, this);
            DeadState = new StrongGoblin_DeadState(this, fsm, EnemyAnimState.Die, this);
            fsm.Initialize(MoveState);
        }

        protected override State? DyingState => DeadState;

        /// <summary>Stops the goblin's body taking part: its colliders off and gravity gone.</summary>
        internal void StandDown(bool rockBlockToo)
        {
            if (parentCol is not null) parentCol.enabled = false;
            if (combatCol is not null) combatCol.enabled = false;
            if (rockBlockToo && rockBlockCol is not null) rockBlockCol.enabled = false;
            if (rb is not null) rb.gravityScale = 0;
        }
    }

    public class StrongGoblin_MoveState : MoveState
    {
        public readonly StrongGoblin enemy;

        public StrongGoblin_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, StrongGoblin enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            DoChecks();
            if (isPlayerInFrontRange || isPlayerInBehindRange) stateMachine.ChangeState(enemy.PlayerDetectedState);
            if (isDetectingWall || !isGround) Turn();
        }
    }

    /// <summary>Throws at a hero ahead; a hero seen only behind sends it back to its patrol without turning it.</summary>
    public class StrongGoblin_PlayerDetectedState : PlayerDetectedState
    {
        public readonly StrongGoblin enemy;

        public StrongGoblin_PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, StrongGoblin enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void LogicUpdate()
        {
            if (isPlayerInFrontRange) stateMachine.ChangeState(enemy.AttackState);
            else stateMachine.ChangeState(enemy.MoveState);
        }
    }

    /// <summary>The heave: the boulder flies on the clip's "Attack" event; when the clip ends the goblin is gone.</summary>
    public class StrongGoblin_AttackState : ActionState
    {
        public readonly StrongGoblin enemy;
        public EnemyAnimState _animState;
        public string eventAttack = "Attack";
        private Action<TrackEntry, AnimationEvent>? _onEvent;
        private AnimationState? _listening;

        public StrongGoblin_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, StrongGoblin enemy)
            : base(enemyBase, stateMachine, animState, false, null, null, null, null, 1f)
        {
            this.enemy = enemy;
            _animState = animState;
        }

        public override void Enter()
        {
            if (enemyBase.Anim is not { } anim)
            {
                Log.Error("Miss Anim with " + enemyBase.gameObject.name);
                return;
            }
            anim.PlayAnim(_animState, false, OnAnimComplele, 1f, null, "");
            if (anim.GetSkeleton() is { } skeleton)
            {
                _listening = skeleton.AnimationState;
                _listening.Event += _onEvent ??= OnEvent;
            }
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            if (e.Name != eventAttack)
            {
                Log.Info("dont had this event");
                return;
            }
            enemy.StandDown(true);
            EnemySounds.Play(EnemySounds.RockThrow);
            if (enemy.rock is { } rock && Kovra.Player.Player.Instance is { } hero)
                rock.Shoot(hero.GetBodyPos(), rock.transform.position, config.Atk, config.BulletSpeed);
        }

        public override void OnAnimComplele() => enemy.Destroy();

        public override void Exit()
        {
            base.Exit();
            StopListening();
        }

        internal void StopListening()
        {
            if (_listening is not null && _onEvent is not null) _listening.Event -= _onEvent;
            _listening = null;
        }
    }

    /// <summary>The goblin's death: on the clip's "Swap" event the boulder slips off and lies beside it, harmless.</summary>
    public class StrongGoblin_DeadState : DeadState
    {
        public readonly StrongGoblin enemy;
        public string eventAttack = "Swap";
        public Vector3 posModify = new(0, 1, 0);
        private Action<TrackEntry, AnimationEvent>? _onEvent;
        private AnimationState? _listening;

        public StrongGoblin_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, StrongGoblin enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            enemy.AttackState.StopListening();
            enemy.StandDown(false);
            base.Enter();
            if (enemy.Anim?.GetSkeleton() is { } skeleton)
            {
                _listening = skeleton.AnimationState;
                _listening.Event += _onEvent ??= OnEvent;
            }
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            if (e.Name != eventAttack) return;
            StopListening();
            if (enemy.rock is not { IsDestroyed: false } rock || rock.Thrown) return;
            rock.transform.SetParent(null, true);
            rock.transform.position = enemy.transform.position + posModify;
            rock.transform.localRotationZ = 0;
            rock.gameObject.SetActive(true);
            rock.canHit = false;
            rock.Drop();
        }

        public override void Exit() => StopListening();

        private void StopListening()
        {
            if (_listening is not null && _onEvent is not null) _listening.Event -= _onEvent;
            _listening = null;
        }
    }

    /// <summary>
    /// The strong goblin's boulder: thrown on a ballistic arc that tops out <see cref="h"/> above its release (or at the
    /// target, when that is higher) and lands on the target. It hurts and shoves the hero once, then turns too heavy
    /// to be pushed.
    /// </summary>
    public class StrongGoblinRock : MonoBehaviour
    {
        public const float pushForce = 10f;
        public const float massChangeToNotBePush = 1000f;

        public Rigidbody2D? _rb;
        public int _dmg;
        public Vector3 _target;
        public Vector3 _shootPos;
        public float h = 5f;
        public float _hight;
        public bool canHit = true;
        public float gravity = -9.8f;
        public float _speed = 10f;

        /// <summary>Whether the boulder has left the goblin's back.</summary>
        public bool Thrown { get; private set; }

        public void SetCanHit(bool value) => canHit = value;

        /// <summary>
        /// Throws the boulder from <paramref name="shootPos"/> at <paramref name="target"/> with <paramref name="speed"/> as
        /// its gravity scale. A throw whose arc cannot exist (no downward pull) is refused and logged: the boulder stays put.
        /// </summary>
        public void Shoot(Vector3 target, Vector3 shootPos, int damage, float speed)
        {
            // The arc is worked out for the gravity the world really has, so the boulder lands where it is aimed.
            if (Physics2D.gravity.Y < 0) gravity = Physics2D.gravity.Y;
            if (!(speed > 0) || !float.IsFinite(speed) || !(gravity < 0) || !float.IsFinite(gravity))
            {
                Log.Error($"A boulder cannot be thrown with gravity {gravity} at gravity scale {speed}");
                return;
            }
            _hight = h;
            _dmg = damage;
            _target = target;
            _shootPos = shootPos;
            _speed = speed;
            _rb ??= GetComponent<Rigidbody2D>();
            if (_rb is null) { Log.Error("The boulder " + gameObject.name + " has no body"); return; }
            _rb.isKinematic = true;
            _rb.gravityScale = speed;
            transform.SetParent(null, true);
            transform.position = shootPos;
            gameObject.SetActive(true);
            Thrown = true;
            Launch();
        }

        public void Launch()
        {
            if (_rb is null) return;
            float rise = _target.Y - transform.position.Y;
            if (rise > _hight) _hight = rise;
            var data = CalculateLaunchData();
            if (!(data.timeToTarget > 0) || !float.IsFinite(data.initialVelocity.X) || !float.IsFinite(data.initialVelocity.Y))
            {
                Log.Error("A boulder's throw has no arc to its target; it stays where it is");
                return;
            }
            _rb.simulated = true;
            _rb.isKinematic = false;
            _rb.velocity = data.initialVelocity;
        }

        public LaunchData CalculateLaunchData() => BallisticArc.Solve(transform.position, _target, _hight, gravity * _speed);

        /// <summary>Lets a boulder that slipped off a dying goblin fall where it is, heavy and harmless.</summary>
        public void Drop()
        {
            Thrown = true;
            _rb ??= GetComponent<Rigidbody2D>();
            if (_rb is null) return;
            _rb.simulated = true;
            _rb.isKinematic = false;
            _rb.gravityScale = 3f;
            _rb.mass = massChangeToNotBePush;
        }

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            var other = collision.gameObject;
            if (other.CompareTag("Player") && canHit && _rb is not null)
            {
                canHit = false;
                EnemySounds.Play(EnemySounds.RockHit);
                if (Kovra.Player.Player.Instance is { } hero)
                {
                    hero.TakeDamage(_dmg, false, 0f, DamageType.None, false);
                    var r = transform.right;
                    hero.Rb?.AddForce(new Vector2(r.X, r.Y) * pushForce, ForceMode2D.Impulse);
                }
                _rb.mass = massChangeToNotBePush;
                _rb.velocity = new Vector2(1, 1);
            }
            if (other.layer is 6 or 16 or 18 or 24 && _rb is not null) _rb.mass = massChangeToNotBePush;
        }
    }
}
