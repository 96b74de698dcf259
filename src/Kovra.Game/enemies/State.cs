using Kovra.Base;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>One behaviour of an enemy: entered and left by its state machine, ticked every physics step.</summary>
    public abstract class State
    {
        public FiniteStateMachine stateMachine;
        public EnemyBase enemyBase;
        public Core? core;
        public EnemyAnimState animState;
        public Action? _eventCallback;
        public string _eventName;

        protected State(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Action? eventCallback = null, string eventName = "")
        {
            this.enemyBase = enemyBase;
            this.stateMachine = stateMachine;
            this.animState = animState;
            _eventCallback = eventCallback;
            _eventName = eventName;
            core = enemyBase.Core;
        }

        public EnemyConfig config => enemyBase.EnemyConfig;
        protected Movement? Movement => core?._movement;
        protected CollisionSenses? Senses => core?._collisionSenses;

        public virtual void Enter()
        {
            DoChecks();
            PlayEntryAnimation();
        }

        protected void PlayEntryAnimation()
        {
            if (enemyBase.Anim is { } anim) anim.PlayAnim(animState, null, null, _eventCallback, _eventName);
            else Log.Error("Miss Anim with " + enemyBase.gameObject.name);
        }

        public virtual void Exit() { }
        public virtual void LogicUpdate() { }
        public virtual void PhysicsUpdate() => DoChecks();
        public virtual void DoChecks() { }

        /// <summary>True (and the enemy's death run) when its health is gone after its set-up.</summary>
        protected bool DiedWithoutHealth()
        {
            if (enemyBase.InitComplte && enemyBase.GetHealth is { } h && h.HealthPoints <= 0)
            {
                enemyBase.OnDead();
                return true;
            }
            return false;
        }

        protected void SetVelocityX(float v) => Movement?.SetVelocityX(v);
        protected int Facing => Movement?.FacingDirection ?? 1;
        protected void Turn() => Movement?.Flip(false);

        /// <summary>Turns to a hero that hit from behind.</summary>
        protected void TurnIfHitFromBehind()
        {
            if (Kovra.Player.Player.Instance is not { } hero) return;
            float ex = enemyBase.transform.position.X, hx = hero.transform.position.X;
            if ((ex < hx && Facing == -1) || (ex > hx && Facing == 1)) Turn();
        }
    }

    /// <summary>Standing still, watching ahead and behind; turns to face a hero that hits it from behind.</summary>
    public class IdleState : State
    {
        public bool isPlayerInFrontRange, isPlayerInBehindRange;
        private Action<int>? _onHit;

        public IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        public override void DoChecks()
        {
            isPlayerInFrontRange = enemyBase.CheckPlayerInFrontRange(0);
            isPlayerInBehindRange = enemyBase.CheckPlayerInBehindRange(0);
        }

        public override void Enter()
        {
            base.Enter();
            if (DiedWithoutHealth()) return;
            if (enemyBase.EnemyType != EnemyType.BossTree && enemyBase.GetHealth is { } h) h.OnTakeDamage += _onHit ??= CheckBackHit;
            SetVelocityX(0);
        }

        public override void Exit()
        {
            if (_onHit is not null && enemyBase.GetHealth is { } h) h.OnTakeDamage -= _onHit;
        }

        public virtual void CheckBackHit(int dmg) => TurnIfHitFromBehind();
    }

    /// <summary>The patrol: walks at the move speed, turns at its anchors and (when allowed) towards a hero hitting it from behind.</summary>
    public class MoveState : State
    {
        public bool isDetectingWall, isGround, isPlayerInFrontRange, isPlayerInBehindRange;
        private Action<int>? _onHit;

        public MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        public override void DoChecks()
        {
            if (Senses is { } s)
            {
                isGround = s.Ground;
                isDetectingWall = s.CheckWall;
            }
            isPlayerInFrontRange = enemyBase.CheckPlayerInFrontRange(0);
            isPlayerInBehindRange = enemyBase.CheckPlayerInBehindRange(0);
            DiedWithoutHealth();
        }

        public override void Enter()
        {
            base.Enter();
            if (DiedWithoutHealth()) return;
            if (enemyBase.EnemyType != EnemyType.BossTree && enemyBase.GetHealth is { } h) h.OnTakeDamage += _onHit ??= CheckBackHit;
            SetVelocityX(config.MoveSpeed * Facing);
        }

        public override void LogicUpdate()
        {
            SetVelocityX(config.MoveSpeed * Facing);
            var bounds = enemyBase.posX;
            if (enemyBase.HasAnchorX && bounds.Count == 2)
            {
                float x = enemyBase.transform.position.X;
                if ((x < bounds[0] && Facing == -1) || (x > bounds[1] && Facing == 1)) Turn();
            }
        }

        public override void Exit()
        {
            if (_onHit is not null && enemyBase.GetHealth is { } h) h.OnTakeDamage -= _onHit;
        }

        public void CheckBackHit(int dmg)
        {
            if (enemyBase.FlipWhenGetHit) TurnIfHitFromBehind();
        }

        /// <summary>A walker's patrol step: notices a hero ahead or behind, turns at a wall and (when it may) at a ledge.</summary>
        protected void PatrolStep(State detected, bool turnAtLedge = true)
        {
            if (isPlayerInFrontRange || isPlayerInBehindRange) stateMachine.ChangeState(detected);
            if (isDetectingWall || (!isGround && turnAtLedge)) Turn();
        }
    }

    /// <summary>The moment of noticing: senses ahead, behind and within striking reach; the kind decides on entry.</summary>
    public class PlayerDetectedState : State
    {
        public bool isPlayerInFrontRange, isPlayerInBehindRange, isInRangeAction;

        public PlayerDetectedState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        /// <summary>
        /// A walker's decision on noticing: strike at once when in reach (kinds that may), else turn to a hero behind
        /// and chase, chase a hero ahead, or patrol on.
        /// </summary>
        protected void WalkerDecide(State? strike, State chase, State patrol)
        {
            if (strike is not null && isInRangeAction) stateMachine.ChangeState(strike);
            else if (isPlayerInBehindRange && Movement is { } m && m.CheckCanFlip())
            {
                Turn();
                stateMachine.ChangeState(chase);
            }
            else if (isPlayerInFrontRange) stateMachine.ChangeState(chase);
            else stateMachine.ChangeState(patrol);
        }

        public override void DoChecks()
        {
            isPlayerInFrontRange = enemyBase.CheckPlayerInFrontRange(0);
            isPlayerInBehindRange = enemyBase.CheckPlayerInBehindRange(0);
            isInRangeAction = enemyBase.CheckPlayerInCloseRangeAction();
        }

        /// <summary>The hero is seen ahead or behind.</summary>
        protected bool Seen => isPlayerInFrontRange || isPlayerInBehindRange;
    }

    /// <summary>The chase: the kinds set the chase speed and fill the reach and wall flags.</summary>
    public class ChargingState : State
    {
        public bool isPlayerInFrontRange, isPlayerInBehindRange, isInRangeAction, isDetectingWall, isGround;

        public ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        public override void DoChecks()
        {
            if (Senses is { } s) isGround = s.Ground;
            bool invisible = Kovra.Player.Player.Instance is { IsInvi: true };
            isPlayerInBehindRange = !invisible && enemyBase.CheckPlayerInBehindRange(0);
            isPlayerInFrontRange = !invisible && enemyBase.CheckPlayerInFrontRange(0);
        }
    }

    /// <summary>
    /// The walking soldiers' chase: senses ahead and behind (an invisible hero too), the wall and striking reach, and
    /// sets off at the chase speed.
    /// </summary>
    public abstract class SoldierChargingState : ChargingState
    {
        protected SoldierChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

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

        /// <summary>
        /// One step of a walking soldier's chase: runs at the chase speed, turns to a hero behind, turns (or stops when
        /// it may not) at a wall or ledge, winds up with the hero ahead in reach and patrols again once the hero is gone.
        /// </summary>
        protected void SoldierChaseStep(State windUp, State patrol)
        {
            SetVelocityX(config.ChargeSpeed * Facing);
            if (isPlayerInBehindRange) Turn();
            if (isDetectingWall || !isGround)
            {
                if (Movement is { } m && m.CheckCanFlip()) m.Flip(true);
                else SetVelocityX(0);
            }
            if (isPlayerInFrontRange && isInRangeAction) stateMachine.ChangeState(windUp);
            else if (!isPlayerInFrontRange && !isPlayerInBehindRange) stateMachine.ChangeState(patrol);
        }
    }

    /// <summary>The wind-up before a strike; an interrupted wind-up resumes with the time it had left.</summary>
    public class PrepareAttackState : State
    {
        public bool isInRangeAction, isPlayerInFrontRange, isPlayerInBehindRange;
        public float delayTime;

        public PrepareAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        /// <summary>The attack cycle less the strike's own length, never below 0.</summary>
        public float DelayTime => MathF.Max(0f, config.AtkSpeed - enemyBase.TimeAnimAttackState);

        public override void DoChecks()
        {
            isInRangeAction = enemyBase.CheckPlayerInCloseRangeAction();
            isPlayerInBehindRange = enemyBase.CheckPlayerInBehindRange(0);
            isPlayerInFrontRange = enemyBase.CheckPlayerInFrontRange(0);
        }

        public override void Enter()
        {
            base.Enter();
            if (delayTime <= 0) delayTime = DelayTime;
        }

        public override void LogicUpdate()
        {
            if (isPlayerInBehindRange && !isPlayerInFrontRange) Turn();
        }

        /// <summary>
        /// Runs the wind-up down by this step; with <paramref name="patrolOnLoss"/>, a hero seen neither ahead nor
        /// behind sends the enemy back to it (keeping what is left for the next wind-up). True once the wind-up has
        /// run out, when it is refilled with <paramref name="refill"/> and the caller strikes.
        /// </summary>
        protected bool RunDownWindUp(State? patrolOnLoss, float refill)
        {
            delayTime -= Time.deltaTime;
            if (patrolOnLoss is not null && !isPlayerInFrontRange && !isPlayerInBehindRange) stateMachine.ChangeState(patrolOnLoss);
            if (delayTime > 0) return false;
            delayTime = refill;
            return true;
        }

        /// <summary>
        /// One step of a walking soldier's wind-up (after the turn above): back to the chase when out of reach, to the
        /// patrol when the hero is gone, the strike once the wind-up has run out (refilled with the configured
        /// wind-up, or <paramref name="refill"/>).
        /// </summary>
        protected void SoldierWindUpStep(State chase, State patrol, State strike, float? refill = null)
        {
            if (!isInRangeAction) stateMachine.ChangeState(chase);
            if (RunDownWindUp(patrol, refill ?? DelayTime)) stateMachine.ChangeState(strike);
        }
    }

    /// <summary>A strike of fixed length: the hit lands once when the timer reaches the hit time, the strike ends at 0.</summary>
    public class AttackState : State
    {
        public Transform? attackPosition;
        public float timer;
        public bool isPlayerInActionRange, isTriggerAttack;

        public AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState) : base(enemyBase, stateMachine, animState)
        {
            attackPosition = attackPos;
        }

        public override void DoChecks() => isPlayerInActionRange = enemyBase.CheckPlayerInCloseRangeAction();

        public override void Enter()
        {
            base.Enter();
            isTriggerAttack = false;
            timer = enemyBase.TimeAnimAttackState;
        }

        public override void LogicUpdate()
        {
            timer -= Time.deltaTime;
            if (!isTriggerAttack && timer <= enemyBase.TimeTakeAttack)
            {
                isTriggerAttack = true;
                TriggerAttack();
            }
            if (timer <= 0) FinishAttack();
        }

        public virtual void TriggerAttack() { }
        public virtual void FinishAttack() { }

        protected Vector2 AttackPoint
        {
            get { var p = (attackPosition ?? enemyBase.transform).position; return new Vector2(p.X, p.Y); }
        }
    }

    /// <summary>A melee strike: every hero collider inside the strike circle around the attack point is hit (the hero's hit window lets one count).</summary>
    public class MeleAttackState : AttackState
    {
        private static readonly Collider2D?[] s_hits = new Collider2D?[10];

        public MeleAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState) : base(enemyBase, stateMachine, attackPos, animState) { }

        /// <summary>Stands still and sounds the strike (a thrust for a spear, else a slash); returns the sound played.</summary>
        protected AudioClipType StandAndSoundStrike(bool spear)
        {
            var clip = spear ? AudioClipType.EnemySpearThrust : AudioClipType.EnemySwordSlash;
            Kovra.Player.HeroSounds.Play(clip, 1f);
            SetVelocityX(0);
            return clip;
        }

        public override void TriggerAttack()
        {
            var hero = Kovra.Player.Player.Instance;
            if (hero is null || hero.IsInvi)
            {
                FinishAttack();
                return;
            }
            Array.Clear(s_hits);
            float radius = config.MeleAtkRadius / EnemyBase.PixelsPerUnit;
            int n = Physics2D.OverlapCircleNonAlloc(AttackPoint, radius, s_hits!, EnemyBase.PlayerMask);
            for (int i = 0; i < n && i < s_hits.Length; i++)
            {
                var c = s_hits[i];
                if (c is null) break;
                if (EnemyBase.IsHeroCollider(c)) hero.TakeDamage(config.MeleDamage, false, 0f, DamageType.None, false);
            }
        }
    }

    /// <summary>A thrust along a line from the attack point: the ray passes walls and hits the hero once.</summary>
    public static class SpearThrust
    {
        private static readonly RaycastHit2D[] s_hits = new RaycastHit2D[16];

        /// <param name="bodyToo">The hero's body collider ("Player") counts as well as its hit box ("PlayerCombat").</param>
        /// <param name="evenInvisible">The thrust finds an invisible hero too.</param>
        /// <returns>Whether the thrust hit the hero.</returns>
        public static bool Strike(EnemyBase enemy, Vector2 from, bool bodyToo, bool evenInvisible = false)
        {
            var hero = Kovra.Player.Player.Instance;
            var r = enemy.transform.right;
            int n = Physics2D.RaycastNonAlloc(from, new Vector2(r.X, r.Y), s_hits, enemy.EnemyConfig.AtkRange / EnemyBase.PixelsPerUnit);
            for (int i = 0; i < n; i++)
            {
                var c = s_hits[i].collider;
                if (c is null || !(c.CompareTag("PlayerCombat") || (bodyToo && c.CompareTag("Player")))) continue;
                if (hero is not null && (evenInvisible || !hero.IsInvi))
                {
                    hero.TakeDamage(enemy.EnemyConfig.Atk, false, 0f, DamageType.None, false);
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>A shot: a pooled bullet placed at the attack point and launched by kind.</summary>
    public class RangedAttackState : AttackState
    {
        public RangedAttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState) : base(enemyBase, stateMachine, attackPos, animState) { }

        public override void TriggerAttack()
        {
            var go = ObjectPool.Instance?.GetPoolObject(enemyBase.Projectile);
            if (go is null) return;
            var from = (attackPosition ?? enemyBase.transform);
            go.transform.position = from.position;
            go.transform.eulerAngles = from.eulerAngles;
            go.SetActive(true);
            var c = config;
            switch (enemyBase.EnemyType)
            {
                case EnemyType.SkeletonFire:
                    var target = Kovra.Player.Player.Instance is { } hero ? hero.GetBodyPos() : from.position;
                    go.GetComponent<Kappa_WaterBullet>()?.Shoot(target, from.position, c.Atk, c.BulletSpeed, 1f);
                    break;
                case EnemyType.SkeletonPoision:
                    go.GetComponent<MagicBullet>()?.Shoot(c.BulletSpeed, c.Atk);
                    break;
                case EnemyType.SkeletonLightning:
                    go.GetComponent<LightningSkeletonAtk>()?.Shoot((int)c.Atk);
                    break;
                default:
                    go.GetComponent<Projectile>()?.FireProjectile(c.BulletSpeed, c.Atk, false, DamageType.None, WeaponType.None);
                    break;
            }
        }
    }
}

namespace Kovra.Enemy
{
    /// <summary>
    /// A state made of actions: one on entry, one each logic and physics step, one when its animation completes and
    /// one on a named animation event. Most boss moves are chains of these.
    /// </summary>
    public class ActionState : State
    {
        public bool animloop;
        public Action? complete, begin, physicUpdate, logicUpdate, eventCallback;
        public float timeScaleAnim;
        public string eventName;
        private Action? _onComplete;

        public ActionState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, bool loop = false,
            Action? begin = null, Action? complete = null, Action? physicUpdate = null, Action? logicUpdate = null,
            float timeScaleAnim = 1f, Action? eventCallback = null, string eventName = "")
            : base(enemyBase, stateMachine, animState, eventCallback, eventName)
        {
            animloop = loop;
            this.begin = begin;
            this.complete = complete;
            this.physicUpdate = physicUpdate;
            this.logicUpdate = logicUpdate;
            this.timeScaleAnim = timeScaleAnim;
            this.eventCallback = eventCallback;
            this.eventName = eventName;
        }

        public override void Enter()
        {
            DoChecks();
            begin?.Invoke();
            if (enemyBase.Anim is { } anim) anim.PlayAnim(animState, animloop, _onComplete ??= OnAnimComplele, timeScaleAnim, eventCallback, eventName);
            else Kovra.Engine.Log.Error("Miss Anim with " + enemyBase.gameObject.name);
        }

        public override void LogicUpdate() => logicUpdate?.Invoke();

        public override void PhysicsUpdate()
        {
            DoChecks();
            physicUpdate?.Invoke();
        }

        public virtual void OnAnimComplele() => complete?.Invoke();

        public override void Exit() { }
    }

    /// <summary>A state that plays its animation from the start and, once its time is up, asks to leave every step until it does.</summary>
    public class TimeState : State
    {
        public float timeState;
        public bool m_loop;
        public float m_timer;

        public TimeState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, float timeState, bool loop)
            : base(enemyBase, stateMachine, animState)
        {
            this.timeState = timeState;
            m_loop = loop;
        }

        public override void Enter()
        {
            DoChecks();
            if (enemyBase.Anim is { } anim) anim.PlayAnimTime(animState, m_loop);
            else Kovra.Engine.Log.Error("Miss Anim with " + enemyBase.gameObject.name);
            m_timer = timeState;
        }

        public override void LogicUpdate()
        {
            m_timer -= Kovra.Engine.Time.deltaTime;
            if (m_timer <= 0) OnAnimComplele();
        }

        /// <summary>Runs once the time is up; kinds leave the state here.</summary>
        public virtual void OnAnimComplele() { }
    }
}
