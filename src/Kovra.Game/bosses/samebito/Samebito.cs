/*
 * Runs the samebito's fight as a state machine whose states decide when to act, while the boss
 * class holds the moves, cooldowns and skill table. Start builds the states and enters MoveState,
 * whose physics step asks ChooseMove for an attack. The strike state it picks calls back into the
 * boss on its animation event and moves on when the clip ends. The throw is different: it waits on
 * a timer before TeleportToWeapon brings the boss up again. The ready flags, OnWaterBurst, the
 * tween handles and myTrident are shared between states, and OnDead and OnDestroy stop the pending
 * timers.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The shark-man mini-boss. It walks at the hero and picks a move by the hero's distance: a tsunami that rolls
    /// along the ground, a row of water columns, a lunge with its trident, or a throw of the trident after which it
    /// sinks and surfaces where the trident stuck, hurting whoever stands there.
    /// </summary>
    public class Samebito : EnemyBase
    {
        /// <summary>
        /// The states are null until Start has run, since only Start assigns them; code that may
        /// run earlier, such as OnDestroy, has to allow for that.
        /// </summary>
        public Samebito_IdleState IdleState { get; private set; } = null!;
        public Samebito_TsunamiState TsunamiState { get; private set; } = null!;
        public Samebito_WaterBurstState WaterBurstState { get; private set; } = null!;
        public Samebito_LungAtkState LungAtkState { get; private set; } = null!;
        public Samebito_ThrowWeaponState ThrowWeaponState { get; private set; } = null!;
        public Samebito_MoveState MoveState { get; private set; } = null!;
        public Samebito_DeadState DeadState { get; private set; } = null!;
        public ActionState TeleportToWeapon { get; private set; } = null!;

        public Transform? throwTridentPosition;
        public GameObject? infoBar;
        public EnemyExtraData2 extraData2 = new();
        public Samebito_MeleHit? meleDmgPos;
        public Samebito_WaterBurstManager? waterBurstManager;

        /// <summary>
        /// Each Can flag is true while its move is ready and is set back by that move's rearm
        /// callback. OnWaterBurst is true from the moment a burst is chosen until tween4 ends.
        /// </summary>
        [NonSerializedField] public bool CanTsunami = true, CanWaterBurst = true, OnWaterBurst, CanLungAttack = true, CanThrowWeapon = true;
        /// <summary>
        /// Direction and length of the throw's line of sight, measured once in Start;
        /// throwCheckFacing keeps the facing of that moment so the direction can be mirrored later.
        /// </summary>
        [NonSerializedField] public Vector3 vectorThrowTridentCheck;
        [NonSerializedField] public float distainThrowTridentCheck;
        [NonSerializedField] public int throwCheckFacing = 1;
        /// <summary>
        /// The trident of the latest throw, taken from the pool. Surface asks it for the landing
        /// point and then hides it.
        /// </summary>
        [NonSerializedField] public Samebito_Trident? myTrident;
        /// <summary>
        /// The numbers do not follow the skill order: tween rearms the tsunami, tween1 the throw,
        /// tween2 the water burst and tween3 the lunge, while tween4 closes the burst's window.
        /// </summary>
        [NonSerializedField] public TweenHandle tween, tween1, tween2, tween3, tween4;
        /// <summary>
        /// True from Surface to SurfaceDone; DyingState reads it.
        /// </summary>
        [NonSerializedField] public bool onTelepos;
        /// <summary>Where the boss surfaces when its trident finds no ground below: where it stood to throw.</summary>
        [NonSerializedField] public Vector3 lastSurfacePoint;

        /// <summary>
        /// Created on first use and then kept, so repeated moves do not allocate a new delegate
        /// each time.
        /// </summary>
        private Action? _rearmTsunami, _rearmThrow, _rearmBurst, _rearmLunge, _burstOver;
        /// <summary>
        /// The entries are addressed by position: 0 is the tsunami, 1 the water burst, 2 the lunge
        /// and 3 the trident throw. Reordering the table would swap the moves' numbers without any
        /// error here.
        /// </summary>
        public EnemySkillConfig Skill(int n) => extraData2.Entry(n);

        protected override void Start()
        {
            base.Start();
            isDead = false;
            // A table that was already filled in wins; the built-in one is loaded only when there
            // are no entries.
            if (extraData2.ExtraConfig.Count == 0) extraData2 = BossMoveTables.Skills(EnemyType.Samebito);
            var fsm = stateMachine!;
            IdleState = new Samebito_IdleState(this, fsm, EnemyAnimState.Idle, this);
            TsunamiState = new Samebito_TsunamiState(this, fsm, EnemyAnimState.Attack01, this);
            WaterBurstState = new Samebito_WaterBurstState(this, fsm, EnemyAnimState.Attack02, this);
            LungAtkState = new Samebito_LungAtkState(this, fsm, EnemyAnimState.Attack03, this);
            ThrowWeaponState = new Samebito_ThrowWeaponState(this, fsm, EnemyAnimState.Attack04, this);
            MoveState = new Samebito_MoveState(this, fsm, EnemyAnimState.Move, this);
            DeadState = new Samebito_DeadState(this, fsm, EnemyAnimState.Death);
            // Surfacing needs no class of its own: ActionState takes the two steps, Surface and
            // SurfaceDone, as callbacks.
            TeleportToWeapon = new ActionState(this, fsm, EnemyAnimState.Teleport, false, Surface, SurfaceDone);
            meleDmgPos ??= GetComponentInChildren<Samebito_MeleHit>(true);
            SetMeleHitBox(false);
            var from = (throwTridentPosition ?? transform).position;
            var to = (playerCheck ?? transform).position;
            distainThrowTridentCheck = Vector3.Distance(from, to);
            // With the start at (1, 2) and the sight point at (4, -2) the length is 5 and the
            // direction (0.6, -0.8). If both points coincide the length is 0, and the zero vector
            // avoids a division by it; CheckCanThrowWeapon then skips its ray.
            vectorThrowTridentCheck = distainThrowTridentCheck > 0 ? Vector3.Normalize(to - from) : Vector3.Zero;
            throwCheckFacing = FacingDirection;
            lastSurfacePoint = transform.position;
            // Comes last because MoveState can switch to the other states and reads the skill
            // table, so both must be ready before the machine starts.
            fsm.Initialize(MoveState);
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // The burst's window timer is not bound to this object, so it has to be stopped by
            // hand or its callback would still run after the boss is gone. ThrowWeaponState is
            // null if the boss is destroyed before Start.
            FlagMiniBoss.KillAll(tween, tween1, tween2, tween3, tween4, ThrowWeaponState?.tween ?? default);
        }

        public int FacingDirection => Core?._movement?.FacingDirection ?? 1;

        // ---- move choice ---------------------------------------------------------------------------

        public static bool InBand(EnemySkillConfig e, float d) => e.MinVision <= d && d <= e.Vision;

        /// <summary>
        /// The moves by distance, first to last: tsunami, water burst, lunge, trident throw (not at a wall). A check is
        /// asked only inside its band, so standing in a band never spends a cooldown. True when a move started.
        /// </summary>
        public bool ChooseMove(float d, bool wallAhead)
        {
            // Where bands overlap, the order decides. At a distance inside both the lunge's and
            // the throw's band the lunge is asked first, and the throw gets its turn only if the
            // lunge is refused. Because && stops at the first false, a wall ahead rules out the
            // throw before its cooldown check is reached.
            var fsm = stateMachine!;
            if (InBand(Skill(0), d) && CheckStunami()) { fsm.ChangeState(TsunamiState); return true; }
            if (InBand(Skill(1), d) && CheckCanWaterBurst()) { fsm.ChangeState(WaterBurstState); return true; }
            if (InBand(Skill(2), d) && CheckCanLungAttack()) { fsm.ChangeState(LungAtkState); return true; }
            if (InBand(Skill(3), d) && !wallAhead && CheckCanThrowWeapon()) { fsm.ChangeState(ThrowWeaponState); return true; }
            return false;
        }

        /// <summary>
        /// CheckCooldown gets the ready flag and the tween by reference, so it can change both; the
        /// callback makes the move ready again. The last argument is true while the boss is dead or
        /// a water burst is still running.
        /// </summary>
        public bool CheckStunami() => FlagMiniBoss.CheckCooldown(ref CanTsunami, Skill(0).CD, ref tween, _rearmTsunami ??= () => CanTsunami = true, isDead || OnWaterBurst);
        public bool CheckCanLungAttack() => FlagMiniBoss.CheckCooldown(ref CanLungAttack, Skill(2).CD, ref tween3, _rearmLunge ??= () => CanLungAttack = true, isDead || OnWaterBurst);

        public bool CheckCanWaterBurst()
        {
            if (!FlagMiniBoss.CheckCooldown(ref CanWaterBurst, Skill(1).CD, ref tween2, _rearmBurst ??= () => CanWaterBurst = true, isDead || OnWaterBurst)) return false;
            // Set only once the cooldown check has agreed, and before the state changes, so that
            // IdleState later finds the window open.
            OnWaterBurst = true;
            var e = Skill(1);
            int columns = e.StatLevel.Count > 0 ? e.StatLevel[0] : 0;
            // An older window must not end in the middle of this burst and clear the flag too
            // early.
            tween4.Kill();
            // The window grows with the number of columns: a Duration of 1, a Speed of 0.2 and 5
            // columns give 1 + 0.2 * 5 = 2 s.
            tween4 = Tweens.Delay(e.Duration + e.Speed * columns, _burstOver ??= () => OnWaterBurst = false);
            return true;
        }

        /// <summary>
        /// The throw: refused while ground lies on the line from the trident's start to the sight point (the line is
        /// mirrored with the boss's facing); then its cooldown check.
        /// </summary>
        public bool CheckCanThrowWeapon()
        {
            var from = (throwTridentPosition ?? transform).position;
            var dir = ThrowCheckDirection;
            // Tested before the cooldown, so a throw refused because of ground in the way does not
            // use it up.
            if (distainThrowTridentCheck > 0 && Physics2D.Raycast(new Vector2(from.X, from.Y), new Vector2(dir.X, dir.Y), distainThrowTridentCheck, GroundMask)) return false;
            return FlagMiniBoss.CheckCooldown(ref CanThrowWeapon, Skill(3).CD, ref tween1, _rearmThrow ??= () => CanThrowWeapon = true, isDead || OnWaterBurst);
        }

        /// <summary>The throw-check line as it points now: taken at start, mirrored when the boss faces the other way.</summary>
        public Vector3 ThrowCheckDirection =>
            FacingDirection == throwCheckFacing ? vectorThrowTridentCheck : new Vector3(-vectorThrowTridentCheck.X, vectorThrowTridentCheck.Y, vectorThrowTridentCheck.Z);

        public bool HeroInRange() => CheckPlayerInCircleRange();

        // ---- moves ---------------------------------------------------------------------------------

        public void SetMeleHitBox(bool show)
        {
            if (meleDmgPos is null) return;
            // Init runs before the box is shown, so the damage and the cleared hit mark are in
            // place when the first contact arrives. The box carries the lunge's damage even when
            // Surface shows it.
            if (show) meleDmgPos.Init(Skill(2).ATK);
            meleDmgPos.gameObject.SetActive(show);
        }

        public void SetInfoBar(bool show) => infoBar?.SetActive(show);

        public void WaterBurstAttack()
        {
            waterBurstManager ??= GetComponentInChildren<Samebito_WaterBurstManager>(true);
            var e = Skill(1);
            // An empty StatLevel means zero columns, the same reading that CheckCanWaterBurst uses
            // for the length of the window.
            waterBurstManager?.Attack(e.StatLevel.Count > 0 ? e.StatLevel[0] : 0, e.Speed, e.Range.X, e.ATK);
        }

        public void SendTsunami()
        {
            var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.SamebitoWave);
            // With no pool or no object to take, the strike sends nothing and the state still ends
            // with its clip.
            if (go is null) return;
            go.transform.position = transform.position;
            go.SetActive(true);
            var e = Skill(0);
            go.GetComponent<Samebito_Wave>()?.Init(e.Speed, e.ATK, e.Duration, FacingDirection, new Vector3(e.Range.X, e.Range.Y, 0));
        }

        /// <summary>The throw angle from the vertical to the hero, clamped to the entry's least and greatest.</summary>
        public static float ThrowAngle(Vector3 from, Vector3 hero, float least, float greatest)
        {
            // The factor turns radians into degrees. From (0, 3) to a hero at (3, 0) both
            // differences are 3 and the angle is 45; a hero straight below gives 0, one at the
            // same height 90. The absolute values drop left and right, so ThrowTrident adds the
            // facing itself.
            float angle = MathF.Atan2(MathF.Abs(hero.X - from.X), MathF.Abs(from.Y - hero.Y)) * 57.295776f;
            if (angle < least) angle = least;
            if (angle > greatest) angle = greatest;
            return angle;
        }

        public void ThrowTrident()
        {
            var e = Skill(3);
            var from = (throwTridentPosition ?? transform).position;
            // Without a hero the aim is a point one unit ahead at the same height, which gives 90
            // degrees before the clamp.
            var heroPos = Kovra.Player.Player.Instance?.transform.position ?? from + new Vector3(FacingDirection, 0, 0);
            // Stored before the pool is asked, so Surface has a place to fall back on even if no
            // trident leaves.
            lastSurfacePoint = transform.position;
            // StatLevel holds the least angle first and the greatest second; missing values leave
            // the range open from 0 to 90.
            float a = ThrowAngle(from, heroPos, e.StatLevel.Count > 0 ? e.StatLevel[0] : 0, e.StatLevel.Count > 1 ? e.StatLevel[1] : 90);
            var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.SamebitoTrident);
            if (go is null) return;
            myTrident = go.GetComponent<Samebito_Trident>();
            go.transform.position = from;
            // The rotation below already carries the facing, so a mirror on top of it would turn
            // the trident the wrong way.
            go.transform.localMirrored = false;
            // An angle of 45 becomes -45 when facing right and -135 when facing left, mirror
            // images about the vertical; an angle of 0 becomes -90 on both sides.
            go.transform.localRotationZ = FacingDirection == 1 ? a - 90 : -(a + 90);
            go.SetActive(true);
            myTrident?.FireProjectile(e.Speed, e.ATK);
        }

        private void Surface()
        {
            var spot = lastSurfacePoint;
            // The trident is read here, while it is still active, and hidden further down. If it
            // reports no ground, the stored throwing position stays in use.
            if (myTrident is { } t && t.TryGetGroundPos(out var ground)) spot = ground;
            lastSurfacePoint = spot;
            transform.position = spot;
            // The physics body is moved together with the transform so the two agree, and its
            // speed is cleared so that no earlier motion carries on at the new spot.
            if (Core?._movement?.RB is { } rb) { rb.position = new Vector2(spot.X, spot.Y); rb.velocity = Vector2.Zero; }
            SetInfoBar(true);
            if (myTrident is { } stuck) stuck.gameObject.SetActive(false);
            SetMeleHitBox(true);
            onTelepos = true;
        }

        private void SurfaceDone()
        {
            // If something else has taken over the machine meanwhile, this late call must not pull
            // the boss out of that state.
            if (stateMachine!.currentState != TeleportToWeapon) return;
            SetMeleHitBox(false);
            onTelepos = false;
            // A boss that died while surfacing goes into its death here instead of walking on.
            stateMachine.ChangeState(isDead ? DeadState : MoveState);
        }

        /// <summary>
        /// While the boss is surfacing no dying state is offered; SurfaceDone makes that change
        /// once the move is over.
        /// </summary>
        protected override State? DyingState => onTelepos ? null : DeadState;

        public override void OnDead()
        {
            // A death that was already reported is not handled twice.
            if (DeathReported) return;
            isDead = true;
            // This also stops the throw's waiting timer, which would otherwise come due after
            // death.
            FlagMiniBoss.KillAll(tween, tween1, tween2, tween3, tween4, ThrowWeaponState.tween);
            // it will not surface at its trident any more: the trident goes with it
            if (myTrident is { IsDestroyed: false } trident) trident.gameObject.SetActive(false);
            stateMachine?.Cancel();
            base.OnDead();
        }
    }

    /// <summary>The walk: at the hero in range it turns (beyond the throw's least distance) and picks a move.</summary>
    public class Samebito_MoveState : MoveState
    {
        public readonly Samebito enemy;
        public bool isPlayerInRange;
        public float distance;

        public Samebito_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Samebito enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        /// <summary>
        /// The range flag and the distance are stored here, and PhysicsUpdate decides from these
        /// stored values instead of asking the boss again.
        /// </summary>
        public override void DoChecks()
        {
            base.DoChecks();
            isPlayerInRange = enemy.HeroInRange();
            distance = enemy.GetPlayerDistance();
        }

        public override void Enter()
        {
            // Refreshed on entry so that the first physics step does not decide on values left
            // from the previous walk.
            DoChecks();
            PlayEntryAnimation();
        }

        public override void LogicUpdate() { }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            // The base step may already have changed the state; going on would set a walking speed
            // on top of the new state's own.
            if (stateMachine.currentState != this) return;
            SetVelocityX(config.MoveSpeed * Facing);
            if (!isPlayerInRange)
            {
                FlagMiniBoss.WalkingRules(enemy, this);
                return;
            }
            // Closer than the throw's least distance the boss keeps its heading. With a MinVision
            // of 3 and the hero at 2 it walks on past him instead of flipping back and forth on
            // top of him.
            if (distance >= enemy.Skill(3).MinVision) FlagMiniBoss.TurnToHero(enemy);
            if (enemy.ChooseMove(distance, isDetectingWall)) return;
            // Reached only when no attack started: the boss turns back at a wall or where the
            // ground ends.
            if (isDetectingWall || !isGround) Turn();
        }
    }

    /// <summary>Standing after a water burst, watching its columns, until the burst's window ends.</summary>
    public class Samebito_IdleState : IdleState
    {
        public readonly Samebito enemy;
        public bool isPlayerInRange;
        public float distance;

        public Samebito_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Samebito enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            isPlayerInRange = enemy.HeroInRange();
            distance = enemy.GetPlayerDistance();
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            if (stateMachine.currentState != this) return;
            // The facing is held while the columns are still rising, and follows the hero only
            // after the window closes.
            if (!enemy.OnWaterBurst) FlagMiniBoss.TurnToHero(enemy);
            // An attack gets the first chance and walking is the fallback below. Missing senses
            // count as no wall.
            if (isPlayerInRange && enemy.ChooseMove(distance, Senses?.CheckWall ?? false)) return;
            if (!enemy.OnWaterBurst) stateMachine.ChangeState(enemy.MoveState);
        }
    }

    /// <summary>A strike state of the samebito: it stops, listens for the "Attack" event, and ends in the state its move names.</summary>
    public abstract class Samebito_StrikeState : ActionState
    {
        public readonly Samebito enemy;
        public string eventAttack = "Attack";
        private readonly StrikeEvent _strike;

        /// <summary>
        /// The field initialiser for eventAttack runs before this body, so StrikeEvent receives
        /// "Attack"; assigning the field later does not change the event already passed on.
        /// </summary>
        protected Samebito_StrikeState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Samebito enemy) : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            _strike = new StrikeEvent(enemy, Strike, eventAttack);
        }

        /// <summary>
        /// Enter subscribes and Exit unsubscribes, so Strike answers only to events that arrive
        /// during this state. An override of either must call the base, or the pair is broken.
        /// </summary>
        public override void Enter()
        {
            SetVelocityX(0);
            base.Enter();
            _strike.Subscribe();
        }

        public override void Exit() => _strike.Unsubscribe();

        protected abstract void Strike();
        protected abstract State Next { get; }

        public override void OnAnimComplele()
        {
            // A clip may report its end after the state has been left or the boss has died;
            // neither case may start the next move.
            if (stateMachine.currentState == this && !enemy.isDead) stateMachine.ChangeState(Next);
        }
    }

    public class Samebito_TsunamiState : Samebito_StrikeState
    {
        public Samebito_TsunamiState(EnemyBase b, FiniteStateMachine f, EnemyAnimState a, Samebito e) : base(b, f, a, e) { }
        protected override void Strike() => enemy.SendTsunami();
        protected override State Next => enemy.MoveState;
    }

    public class Samebito_WaterBurstState : Samebito_StrikeState
    {
        public Samebito_WaterBurstState(EnemyBase b, FiniteStateMachine f, EnemyAnimState a, Samebito e) : base(b, f, a, e) { }
        protected override void Strike() => enemy.WaterBurstAttack();
        /// <summary>
        /// Goes to IdleState rather than to the walk, so the boss stands still until OnWaterBurst
        /// is cleared.
        /// </summary>
        protected override State Next => enemy.IdleState;
    }

    /// <summary>The lunge: from the strike frame it rushes with its hit box out until the clip ends.</summary>
    public class Samebito_LungAtkState : Samebito_StrikeState
    {
        /// <summary>
        /// False during the wind-up and true from the strike on; PhysicsUpdate drives the rush only
        /// while it is set.
        /// </summary>
        public bool canDamage;

        public Samebito_LungAtkState(EnemyBase b, FiniteStateMachine f, EnemyAnimState a, Samebito e) : base(b, f, a, e) { }

        public override void Enter()
        {
            canDamage = false;
            enemy.SetMeleHitBox(false);
            base.Enter();
        }

        protected override void Strike()
        {
            canDamage = true;
            enemy.SetMeleHitBox(true);
            SetVelocityX(enemy.Skill(2).Speed * Facing);
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            // Set anew at each physics step, so the rush keeps its full speed and does not depend
            // on the single push given in Strike.
            if (canDamage) SetVelocityX(enemy.Skill(2).Speed * Facing);
        }

        /// <summary>
        /// Clears the speed, the flag and the hit box on any way out, not only at the clip's end,
        /// so an interrupted lunge leaves no active hit box behind.
        /// </summary>
        public override void Exit()
        {
            SetVelocityX(0);
            canDamage = false;
            enemy.SetMeleHitBox(false);
            base.Exit();
        }

        protected override State Next => enemy.MoveState;
    }

    /// <summary>The throw: the trident leaves on the strike frame; after the entry's Duration of real time the boss surfaces at it.</summary>
    public class Samebito_ThrowWeaponState : Samebito_StrikeState
    {
        /// <summary>
        /// Public because the boss stops it in OnDead and OnDestroy.
        /// </summary>
        public TweenHandle tween;
        private Action? _surface;

        public Samebito_ThrowWeaponState(EnemyBase b, FiniteStateMachine f, EnemyAnimState a, Samebito e) : base(b, f, a, e) { }

        public override void Enter()
        {
            tween.Kill();
            base.Enter();
        }

        protected override void Strike() => enemy.ThrowTrident();
        protected override State Next => enemy.TeleportToWeapon;

        /// <summary>
        /// Replaces the direct change to the next state with a wait. The count starts at the end of
        /// the clip, not at the strike, and this state stays current until the timer fires.
        /// </summary>
        public override void OnAnimComplele()
        {
            if (stateMachine.currentState != this || enemy.isDead) return;
            // Hidden while the boss is under; Surface shows it again.
            enemy.SetInfoBar(false);
            tween.Kill();
            tween = Tweens.Delay(enemy.Skill(3).Duration, _surface ??= () =>
            {
                // Checked when the timer fires, since the boss may have died or been destroyed
                // during the wait.
                if (!enemy.IsDestroyed && !enemy.isDead) stateMachine.ChangeState(enemy.TeleportToWeapon);
            }, realTime: true).Bind(enemy);
        }
    }

    public class Samebito_DeadState : StandingDeadState
    {
        public Samebito_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }
    }

    /// <summary>The samebito's melee hit box: each showing hurts the hero once.</summary>
    public class Samebito_MeleHit : MonoBehaviour
    {
        [NonSerializedField] public int _atk;
        /// <summary>
        /// Set by the first hit and cleared only by Init, so leaving and entering the box again
        /// during one showing does no further damage.
        /// </summary>
        [NonSerializedField] public bool _hitPlayer;

        public void Init(int dmg)
        {
            _atk = dmg;
            _hitPlayer = false;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (_hitPlayer || other.gameObject.layer != HeroLayer) return;
            // Returns before the hit is marked, so a hero passed over because of IsInvi can still
            // be hurt by a later contact in the same showing.
            if (Kovra.Player.Player.Instance is not { IsInvi: false } hero) return;
            _hitPlayer = true;
            hero.TakeDamage(_atk, false, 0f, DamageType.None, false);
        }

        public const int HeroLayer = 10;
    }
}
