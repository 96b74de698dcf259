/*
 * Runs a flying boss as a state machine with three skills. Start builds the states and enters
 * IdleState1, which passes to MoveState; there each "Check" event of the clip calls CheckUseSkill.
 * The feathers return to MoveState when their clip completes, while a dive runs through
 * prepareBeak, BeakState, landingBeak, StunState, JumpState and FlyToMaxHeightState back to
 * IdleState1. Two gates hold skills back: a ready flag for each skill, and CanSkill, which
 * UseSkill clears and MoveState sets again. The states also share BeakCollisionWithGround, which
 * ends the dive, and maxHeight, which ends the climb.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The bird of death: it patrols high over its arena and, whenever its flight clip says "Check", may fan its wing
    /// feathers at the hero, dive beak first into the ground (and lie stunned before it climbs back), or sweep the arena
    /// raining ravage. It sees only a hero well below it, and heals itself while wounded.
    /// </summary>
    public class BirdOfDeath : EnemyBase
    {
        /// <summary>
        /// The numbers are indexes into extraData2.ExtraConfig: UseSkill casts them to find the
        /// cooldown, and other code asks for Skill(0), Skill(1) and Skill(2) directly. Keep this
        /// order and the order of the list the same.
        /// </summary>
        public enum SkillType { Wings = 0, Beak = 1, Ravage = 2 }

        /// <summary>How far above the hero's feet the bird must fly to see him: his height and one unit more.</summary>
        public const float SightAbove = 2.45f, SightMargin = 1f;

        /// <summary>
        /// The states are null until Start has run. Each is built once and entered again and again,
        /// so a field in a state keeps its value from one visit to the next.
        /// </summary>
        public BirdOfDeath_IdleState1 IdleState1 { get; set; } = null!;
        public BirdOfDeath_MoveState MoveState { get; set; } = null!;
        public BirdOfDeath_DeadState DeadState { get; set; } = null!;
        public BirdOfDeath_MoveActionState ravageActivated { get; set; } = null!;
        public BirdOfDeath_BeakState BeakState { get; set; } = null!;
        public BirdOfDeath_JumpState JumpState { get; set; } = null!;
        public BirdOfDeath_StunState StunState { get; set; } = null!;
        public BirdOfDeath_FlyToMaxHeightState FlyToMaxHeightState { get; set; } = null!;
        public ActionState wingsActivated { get; set; } = null!;
        public ActionState prepareBeak { get; set; } = null!;
        public ActionState landingBeak { get; set; } = null!;

        /// <summary>
        /// A gate over all skills, beside their own ready flags: UseSkill closes it, and MoveState
        /// opens it half a second after the bird is back on patrol.
        /// </summary>
        public bool CanSkill = true;
        /// <summary>
        /// Set on contact with layer 6, read by BeakState to end the dive and cleared when that
        /// state exits.
        /// </summary>
        [NonSerializedField] public bool BeakCollisionWithGround;
        public float delayDestroyParticle = 7f;
        private readonly SkillFlags<SkillType> _skills = new();
        /// <summary>The skills' ready flags.</summary>
        public Dictionary<SkillType, bool> _dictSkill => _skills.Ready;
        /// <summary>
        /// These particles and the helper parts below may be null; the states test for that and go
        /// on without the part.
        /// </summary>
        public ParticleSystem? deadParticle, flameParticle;
        public BirdOfDeath_Beak_DetectPlayer? detectPlayer;
        public EnemyExtraData2 extraData2 = new();
        public BirdOfDeath_WingsSetUp? wingsSetUp;
        public BirdOfDeath_Skill_Beak? skillBeak;
        public BirdOfDeath_RavageActivate? ravageActive;
        public float delayBeakActive = 0.3f;
        /// <summary>
        /// The bird's Y when Start runs, taken as its patrol height, so it must already be placed
        /// there by then. The climb after a dive ends at this value.
        /// </summary>
        [NonSerializedField] public float maxHeight;

        /// <summary>
        /// Dives decided but not yet begun, kept so that OnDead can cancel them.
        /// </summary>
        private readonly List<TweenHandle> _pending = new();

        public EnemyExtraData2 ExtraData2 => extraData2;
        public BirdOfDeath_Beak_DetectPlayer? DetectPlayer => detectPlayer;
        public BirdOfDeath_Skill_Beak? SkillBeak => skillBeak;
        public BirdOfDeath_RavageActivate? RavageActive => ravageActive;
        public BirdOfDeath_WingsSetUp? WingsSetUp => wingsSetUp;

        /// <summary>
        /// Gives null for an index outside the list, and callers then fall back to a default:
        /// attack 0, cooldown 5 seconds, dive speed 10, vision 0.
        /// </summary>
        public EnemySkillConfig? Skill(int index) => index >= 0 && index < extraData2.ExtraConfig.Count ? extraData2.ExtraConfig[index] : null;

        /// <summary>
        /// Runs the base first, because the state machine is used right after it. The callbacks
        /// below read the state properties when they run, not when they are made, so the states may
        /// refer to each other in any order as long as all exist before Initialize.
        /// </summary>
        protected override void Start()
        {
            base.Start();
            maxHeight = transform.position.Y;
            CanSkill = true;
            skillBeak?.Init(Skill(1)?.ATK ?? 0);
            ravageActive?.InitAtk(Skill(2)?.ATK ?? 0);
            var fsm = stateMachine!;
            IdleState1 = new BirdOfDeath_IdleState1(this, fsm, EnemyAnimState.none, this);
            MoveState = new BirdOfDeath_MoveState(this, fsm, EnemyAnimState.Idle1, this);
            DeadState = new BirdOfDeath_DeadState(this, fsm, EnemyAnimState.Die, this);
            ravageActivated = new BirdOfDeath_MoveActionState(this, fsm, EnemyAnimState.Attack03, this);
            BeakState = new BirdOfDeath_BeakState(this, fsm, EnemyAnimState.Attack02b, this);
            JumpState = new BirdOfDeath_JumpState(this, fsm, EnemyAnimState.Jump1, this);
            StunState = new BirdOfDeath_StunState(this, fsm, EnemyAnimState.none, this);
            FlyToMaxHeightState = new BirdOfDeath_FlyToMaxHeightState(this, fsm, EnemyAnimState.Idle1, this);
            wingsActivated = new ActionState(this, fsm, EnemyAnimState.Attack01, begin: () => SetVelocityX(0), complete: () => fsm.ChangeState(MoveState));
            // Stops the bird for the tell and switches off the dive column's detector, which
            // MoveState.Enter switches on again.
            prepareBeak = new ActionState(this, fsm, EnemyAnimState.Attack02a,
                begin: () => { SetVelocityX(0); Core?._movement?.SetVelocityZero(); detectPlayer?.gameObject.SetActive(false); },
                complete: () => fsm.ChangeState(BeakState));
            landingBeak = new ActionState(this, fsm, EnemyAnimState.Attack02c, begin: () => Core?._movement?.SetVelocityZero(), complete: () => fsm.ChangeState(StunState));
            // A skill without an entry counts as not ready, so without this call none could ever
            // start.
            _skills.ReadyAll();
            // Comes last, since the idle state moves on to MoveState at its first physics step.
            fsm.Initialize(IdleState1);
        }

        internal void SetVelocityX(float v) => Core?._movement?.SetVelocityX(v);
        internal void SetVelocityY(float v) => Core?._movement?.SetVelocityY(v);

        protected override State? DyingState => DeadState;

        /// <summary>
        /// Returns at once when the death was already reported. Otherwise it cancels waiting dives,
        /// puts out the flame and stops the ravage before the base handles the death, so no
        /// leftover attack acts for a dead bird.
        /// </summary>
        public override void OnDead()
        {
            if (DeathReported) return;
            foreach (var t in _pending) t.Kill();
            _pending.Clear();
            if (flameParticle is not null) flameParticle.gameObject.SetActive(false);
            ravageActive?.CancelShoot();
            base.OnDead();
        }

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            // Layer 6 is taken as the ground; contacts with other layers leave the flag as it is.
            if (collision.collider is { } c && c.gameObject.layer == 6) BeakCollisionWithGround = true;
        }

        // ---- cooldowns ---------------------------------------------------------------------------------

        public bool CanUseSKill(SkillType type) => _skills.IsReady(type);

        /// <summary>
        /// True as soon as one flag is ready, whatever CanSkill says, so callers that start a skill
        /// test CanSkill as well.
        /// </summary>
        public bool CanUseSkill() => _skills.AnyReady();

        /// <summary>Spends a ready skill: no other starts until the bird is back on patrol, and it is ready again after its cooldown.</summary>
        public void UseSkill(SkillType type)
        {
            // Ravage, for example, has the value 2 and takes its cooldown from Skill(2), or 5
            // seconds when there is no such entry. If the skill is not ready, Use returns false
            // and CanSkill keeps its value.
            if (_skills.Use(type, Skill((int)type)?.CD ?? 5f, this)) CanSkill = false;
        }

        /// <summary>The dive, a moment after it was decided (real time); dropped at the bird's death.</summary>
        public void ScheduleBeak()
        {
            // Drops the handles of delays that are over, so the list does not grow with every
            // dive.
            _pending.RemoveAll(t => !t.IsActive);
            _pending.Add(Tweens.Delay(delayBeakActive, () =>
            {
                // The bird may have died or been destroyed during the delay, and must not change
                // state then.
                if (DeathReported || IsDestroyed || stateMachine is null) return;
                // The skill is spent here and not when the dive is decided, so its cooldown counts
                // from the start of the tell.
                UseSkill(SkillType.Beak);
                stateMachine.ChangeState(prepareBeak);
            }, realTime: true).Bind(this));
        }

        // ---- sight -------------------------------------------------------------------------------------

        private static readonly RaycastHit2D[] s_hits = new RaycastHit2D[24];

        /// <summary>
        /// The flat position that sight starts from: the player check, or the bird itself when none
        /// is set.
        /// </summary>
        private Vector2 CheckPoint { get { var p = (playerCheck ?? transform).position; return new Vector2(p.X, p.Y); } }

        /// <summary>
        /// The hero within <paramref name="vision"/> pixels, seen along a clear line, and well below the bird (more than
        /// 3.45 units under it); never while he is invisible.
        /// </summary>
        public override bool CheckPlayerInCircleRange(float vision, bool skipPlayerInvi = true)
        {
            if (Kovra.Player.Player.Instance is not { IsInvi: false } hero) return false;
            // Vision is given in pixels while physics works in units; the same radius then serves
            // as the length of the ray.
            float r = vision / PixelsPerUnit;
            // The circle rules out a hero who is too far away before a ray is cast.
            if (Physics2D.OverlapCircle(CheckPoint, r, PlayerMask) is null) return false;
            var b = hero.GetBodyPos();
            return RaycastCheck(new Vector2(b.X, b.Y) - CheckPoint, r);
        }

        /// <summary>
        /// A call with one argument binds here, because C# prefers an overload that needs no
        /// default value. Passing true explicitly reaches the override above; without it this
        /// method would call itself without end.
        /// </summary>
        public bool CheckPlayerInCircleRange(float vision) => CheckPlayerInCircleRange(vision, true);

        /// <summary>Along the ray the hero's body comes before any ground, and it stands well below the bird.</summary>
        public bool RaycastCheck(Vector2 direction, float length)
        {
            // A zero vector gives the ray no direction, so a hero exactly at the check point
            // counts as not seen.
            if (direction == Vector2.Zero) return false;
            // Fills a buffer of 24 hits shared by all birds, so its content is good only until the
            // next cast. The loop relies on the hits being ordered from near to far.
            int n = Physics2D.RaycastNonAlloc(CheckPoint, direction, s_hits, length);
            for (int i = 0; i < n; i++)
            {
                var c = s_hits[i].collider;
                if (c is null) continue;
                if (c.CompareTag("Ground") || c.CompareTag("EnemySpike")) return false;
                // The hero's hit settles the answer either way. The bird must be more than 2.45 +
                // 1 = 3.45 above him: at height 5.2 it sees a hero at 0, but not one on a ledge at
                // 2, which would need more than 5.45.
                if (c.CompareTag("Player")) return transform.position.Y > c.transform.position.Y + SightAbove + SightMargin;
            }
            return false;
        }

        /// <summary>
        /// Compares the two X positions with the facing, where 1 is right and also the default
        /// without a movement part. A hero at exactly the same X counts as behind; with no hero the
        /// answer is false for both questions.
        /// </summary>
        private bool HeroAhead(bool ahead)
        {
            if (Kovra.Player.Player.Instance is not { } hero) return false;
            float hx = hero.transform.position.X, bx = transform.position.X;
            bool right = (Core?._movement?.FacingDirection ?? 1) == 1;
            bool front = right ? hx > bx : hx < bx;
            return front == ahead;
        }

        public bool CheckPlayerInFrontCircleRange(float vision) => CheckPlayerInCircleRange(vision, true) && HeroAhead(true);
        public override bool CheckPlayerBehindCircleRange(float vision) => CheckPlayerInCircleRange(vision, true) && HeroAhead(false);

        // ---- the skill choice --------------------------------------------------------------------------

        /// <summary>On each "Check" of the patrol: the feathers at a hero ahead, the dive at a hero below, the sweep from an arena end.</summary>
        public void CheckUseSkill()
        {
            // The range flags were set by this state's last DoChecks, so the choice rests on the
            // latest check and not on a new look.
            var move = MoveState;
            if (!move._isPlayerInRangeDetect || !CanUseSkill()) return;
            // The feathers are tried first, and the return keeps a second skill from starting on
            // the same event.
            if (move._isPlayerInRangeWingsSkill && CanSkill && HeroAhead(true) && CanUseSKill(SkillType.Wings))
            {
                UseSkill(SkillType.Wings);
                stateMachine!.ChangeState(wingsActivated);
                return;
            }
            // Needs the hero inside the dive column. This only starts a delay, so the bird stays
            // on patrol until the callback changes the state.
            if (detectPlayer is { IsInZone: true } && CanSkill && CanUseSKill(SkillType.Beak)) ScheduleBeak();
            // The sweep starts only when the bird faces into the arena: right (1) in the left
            // zone, left (-1) in the right zone.
            if (CanSkill && ravageActive is { } r && CanUseSKill(SkillType.Ravage) && r.playerInsideRavageZone
                && ((r.inLeftZoneRavage && Facing == 1) || (r.inRightZoneRavage && Facing == -1)))
            {
                UseSkill(SkillType.Ravage);
                stateMachine!.ChangeState(ravageActivated);
            }
        }

        private int Facing => Core?._movement?.FacingDirection ?? 1;
    }

    /// <summary>
    /// A short stop at the start and after each climb: it halts sideways motion and hands over to
    /// the patrol at its first physics step, without any condition.
    /// </summary>
    public class BirdOfDeath_IdleState1 : IdleState
    {
        public readonly BirdOfDeath enemy;

        public BirdOfDeath_IdleState1(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BirdOfDeath enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            DoChecks();
            SetVelocityX(0);
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            stateMachine.ChangeState(enemy.MoveState);
        }
    }

    /// <summary>The high patrol: flies at its height, turns at walls, its anchors and to a hero behind it, and listens for "Check".</summary>
    public class BirdOfDeath_MoveState : MoveState
    {
        public readonly BirdOfDeath enemy;
        /// <summary>
        /// Renewed by DoChecks; CheckUseSkill reads the first two to choose a skill, and
        /// PhysicsUpdate turns the bird by _isPlayerBehind.
        /// </summary>
        public bool _isPlayerInRangeDetect, _isPlayerInRangeWingsSkill, _isPlayerBehind, _isPlayerInFront;
        public EnemyAnimState _animState = EnemyAnimState.Idle1;
        /// <summary>
        /// Made on the first visit and kept, so Enter and Exit add and remove the same delegate.
        /// </summary>
        private Action<TrackEntry, AnimationEvent>? _onEvent;
        private TweenHandle _allow;

        public BirdOfDeath_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BirdOfDeath enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            SetVelocityX(0);
            Movement?.SetVelocityZero();
            // Undoes prepareBeak, which switched the detector off for the dive.
            enemy.DetectPlayer?.gameObject.SetActive(true);
            if (enemy.Anim?.GetSkeleton() is { } sk) sk.AnimationState.Event += _onEvent ??= OnEvent;
            if (!enemy.CanSkill)
            {
                // Ends an earlier delay first, so the half second counts from this entry.
                _allow.Kill();
                _allow = Tweens.Delay(0.5f, () => enemy.CanSkill = true).Bind(enemy);
            }
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            // The state test drops an event that arrives when another state has already taken
            // over.
            if (e.Name == "Check" && stateMachine.currentState == this) enemy.CheckUseSkill();
        }

        public override void Exit()
        {
            base.Exit();
            // Must match the subscription in Enter; otherwise each return to patrol would add one
            // more handler and a single "Check" would choose several times.
            if (_onEvent is not null && enemy.Anim?.GetSkeleton() is { } sk) sk.AnimationState.Event -= _onEvent;
        }

        public override void DoChecks()
        {
            base.DoChecks();
            float front = config.Vision.Front;
            _isPlayerInRangeDetect = enemy.CheckPlayerInCircleRange(front);
            _isPlayerBehind = enemy.CheckPlayerBehindCircleRange(front);
            _isPlayerInFront = enemy.CheckPlayerInFrontCircleRange(front);
            // The feathers have their own range, taken from skill 0; with no such entry the radius
            // is 0.
            _isPlayerInRangeWingsSkill = enemy.CheckPlayerInCircleRange(enemy.Skill(0)?.Vision ?? 0);
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            // The base logic is run from here, at the physics step, because LogicUpdate is
            // overridden below to do nothing.
            base.LogicUpdate();
            if ((isDetectingWall || _isPlayerBehind) && Movement is { } m && m.CheckCanFlip()) m.Flip(false);
            // The anchors are ignored while the bird sees the hero and has some skill ready, so it
            // can follow him past them; otherwise they turn it back.
            if (!(_isPlayerInRangeDetect && enemy.CanUseSkill())) AnchorTurn();
        }

        public override void LogicUpdate() { }

        private void AnchorTurn()
        {
            var bounds = enemy.posX;
            if (!enemy.HasAnchorX || bounds.Count != 2) return;
            float x = enemy.transform.position.X;
            // Turns only a bird that is past a bound and still heading outwards. One that is
            // already flying back is left alone, or it would flip at every step until inside.
            if ((x < bounds[0] && Facing == -1) || (x > bounds[1] && Facing == 1)) Turn();
        }
    }

    /// <summary>The dive: beak down at its dive speed until the body meets the ground.</summary>
    public class BirdOfDeath_BeakState : MoveState
    {
        public readonly BirdOfDeath enemy;

        public BirdOfDeath_BeakState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BirdOfDeath enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Switches on the beak's hit box, which stays on through the landing until StunState
            // switches it off.
            enemy.SkillBeak?.gameObject.SetActive(true);
        }

        public override void LogicUpdate() { }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            // Set anew at every step so the dive keeps its speed; the minus sign points it down,
            // and 10 is used when skill 1 has no entry.
            enemy.SetVelocityY(-(enemy.Skill(1)?.Speed ?? 10f));
            if (enemy.BeakCollisionWithGround) stateMachine.ChangeState(enemy.landingBeak);
        }

        public override void Exit()
        {
            base.Exit();
            // Without this reset the next dive would end at its first step.
            enemy.BeakCollisionWithGround = false;
        }
    }

    /// <summary>Stunned on the ground after a dive: the time to punish it, then it jumps.</summary>
    public class BirdOfDeath_StunState : IdleState
    {
        public readonly BirdOfDeath enemy;
        /// <summary>
        /// Length of the stun in seconds of real time, set apart from the looping clip, which has
        /// no end to wait for.
        /// </summary>
        public float animTime = 1.3333f;
        public EnemyAnimState animState2 = EnemyAnimState.Stun;
        public bool animloop = true;
        public TweenHandle tween;

        public BirdOfDeath_StunState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BirdOfDeath enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            base.Exit();   // no turning to a hit from behind while stunned
            // Ends the dive's hit box and clears its hit mark, so that the next dive can hurt the
            // hero again.
            if (enemy.SkillBeak is { } beak) { beak.gameObject.SetActive(false); beak.hasHitPlayer = false; }
            enemy.Anim?.PlayAnim(animState2, animloop, null, 1f, null, "");
            tween.Kill();
            tween = Tweens.Delay(animTime, () => stateMachine.ChangeState(enemy.JumpState), realTime: true).Bind(enemy);
        }

        /// <summary>
        /// Cancels the jump if the stun is cut short, by death for example. The base's Exit is not
        /// called here because Enter has already run it.
        /// </summary>
        public override void Exit() => tween.Kill();
    }

    /// <summary>The leap off the ground: a crouch, then up at its jump speed.</summary>
    public class BirdOfDeath_JumpState : MoveState
    {
        public readonly BirdOfDeath enemy;
        public float velocityJump = 19f;

        public BirdOfDeath_JumpState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BirdOfDeath enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            DoChecks();
            Movement?.SetVelocityZero();
            // The bird leaves the ground only when the crouch clip completes. The state test keeps
            // a late callback from launching a bird that has moved on, such as a dying one.
            enemy.Anim?.PlayAnim(animState, () =>
            {
                if (stateMachine.currentState != this) return;
                enemy.SetVelocityY(velocityJump);
                stateMachine.ChangeState(enemy.FlyToMaxHeightState);
            });
        }

        public override void LogicUpdate() { }
        public override void Exit() { }
    }

    /// <summary>The climb back: each "Flap" lifts it until it is at its patrol height again.</summary>
    public class BirdOfDeath_FlyToMaxHeightState : MoveState
    {
        public readonly BirdOfDeath enemy;
        public float velocityFly = 30f;
        public Vector2 flyHeight;
        private Action<TrackEntry, AnimationEvent>? _onEvent;

        public BirdOfDeath_FlyToMaxHeightState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BirdOfDeath enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            DoChecks();
            flyHeight = new Vector2(0, enemy.maxHeight);
            // Reads the jump's upward speed before everything is stopped, then sets it again, so
            // the leap carries into the climb while sideways motion is lost.
            var rising = Movement?.CurrentVelocity.Y ?? 0;
            enemy.Anim?.PlayAnim(animState, () => enemy.SetVelocityY(0));
            Movement?.SetVelocityZero();
            enemy.SetVelocityY(rising);
            if (enemy.Anim?.GetSkeleton() is { } sk) sk.AnimationState.Event += _onEvent ??= OnEvent;
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            // Sets the speed to 30 * 0.5 = 15 and does not add to it, so flaps in quick succession
            // do not build up.
            if (e.Name == "Flap" && stateMachine.currentState == this) enemy.SetVelocityY(velocityFly * 0.5f);
        }

        public override void LogicUpdate() { }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            // Tests for at or above, since a step may carry the bird past the exact height.
            if (enemy.transform.position.Y >= flyHeight.Y) stateMachine.ChangeState(enemy.IdleState1);
        }

        public override void Exit()
        {
            // Stops the rise, so the bird does not drift on above its patrol height.
            enemy.SetVelocityY(0);
            if (_onEvent is not null && enemy.Anim?.GetSkeleton() is { } sk) sk.AnimationState.Event -= _onEvent;
        }
    }

    /// <summary>The sweep: flies on across the arena raining ravage until it reaches an arena end's zone.</summary>
    public class BirdOfDeath_MoveActionState : ActionState
    {
        public readonly BirdOfDeath enemy;
        public bool isDetectingWall, _isPlayerInRangeRavageSkill, isPlayerInBehindRange;

        public BirdOfDeath_MoveActionState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BirdOfDeath enemy)
            : base(enemyBase, stateMachine, animState, loop: true)
        {
            this.enemy = enemy;
            // The rain is started through the begin callback, and a bird without the ravage part
            // sweeps without rain.
            begin = () => enemy.RavageActive?.Shoot();
        }

        public override void DoChecks()
        {
            isDetectingWall = Senses?.CheckWall ?? false;
            _isPlayerInRangeRavageSkill = enemy.CheckPlayerInCircleRange(enemy.Skill(2)?.Vision ?? 0);
            isPlayerInBehindRange = enemy.CheckPlayerBehindCircleRange(config.Vision.Front);
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            // Set at every step from the current facing, so after a turn the bird flies the other
            // way from the next step on.
            SetVelocityX(config.MoveSpeed * Facing);
            var bounds = enemy.posX;
            // The anchors hold only while the hero is not seen within the ravage's range; a wall
            // turns the bird in either case.
            if (!_isPlayerInRangeRavageSkill && enemy.HasAnchorX && bounds.Count == 2)
            {
                float x = enemy.transform.position.X;
                if ((x < bounds[0] && Facing == -1) || (x > bounds[1] && Facing == 1)) Turn();
            }
            if (isDetectingWall && Movement is { } m && m.CheckCanFlip()) m.Flip(false);
        }
    }

    public class BirdOfDeath_DeadState : DeadState
    {
        public readonly BirdOfDeath enemy;

        public BirdOfDeath_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BirdOfDeath enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        /// <summary>
        /// Raises gravity before the base's own entry steps; the flying body is built with a
        /// gravity scale of 0 and would otherwise hang in the air.
        /// </summary>
        public override void Enter()
        {
            // it falls to the ground as it dies
            if (enemy.GetComponent<Rigidbody2D>() is { } rb) rb.gravityScale = 3f;
            base.Enter();
        }
    }
}
