/*
 * Builds the guard captain's states and the rules for moving between them. Start creates the
 * states and enters the patrol; from there the idle, walk and shooting states test the hero's
 * distance on physics steps and ask the state machine for the next state, while switch states play
 * the change between gun, shield and close combat. The states share the captain's cooldown flags,
 * shield, gun arm and dash-damage flag. Animation callbacks and delayed actions finish the moves,
 * so death sets isDead and kills the stored timers to keep them from reviving the fight.
 */
using Kovra.Analytics;
using Kovra.Base;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The guard captain, first mini-boss of the outskirts: patrols, shoots from afar with a gun arm that aims by
    /// itself, raises a shield and backs off at middle distance, and fights close with a strike and a charging dash.
    /// Which of the three modes it is in follows the hero's distance.
    /// </summary>
    public class GuardCaptain : EnemyBase
    {
        public GuardCaptain_IdleState IdleState { get; set; } = null!;
        public GuardCaptain_IdleState2 IdleState2 { get; set; } = null!;
        public GuardCaptain_ShootIdle ShootIdle { get; set; } = null!;
        /// <summary>
        /// The three walks are one class told apart by animation: MoveState chases, MoveState2
        /// walks shielded and MoveState3 patrols.
        /// </summary>
        public GuardCaptain_MoveState MoveState { get; set; } = null!;
        public GuardCaptain_MoveState MoveState2 { get; set; } = null!;
        public GuardCaptain_MoveState MoveState3 { get; set; } = null!;
        public GuardCaptain_AttackState AttackState { get; set; } = null!;
        public GuardCaptain_JumpState JumpState { get; set; } = null!;
        public GuardCaptain_Skill Skill { get; set; } = null!;
        public GuardCaptain_DeadState DeadState { get; set; } = null!;
        public ActionState BeforeShootAttack { get; set; } = null!;
        public ActionState AfterShootAttack { get; set; } = null!;
        public ActionState SwitchIdle2 { get; set; } = null!;
        public ActionState SwitchDefense { get; set; } = null!;
        public ActionState SwitchShoot { get; set; } = null!;

        /// <summary>
        /// True means ready. CheckCooldown receives these flags by reference, and the rearm
        /// callbacks set them back to true.
        /// </summary>
        public bool CanJump = true;
        public bool CanSkill = true;
        /// <summary>
        /// Open while a dash may hurt on contact; OnTriggerEnter2D ignores the hero at other times.
        /// </summary>
        public bool OnSkillCanDame;
        public string activeShieldEvent = "Active";
        /// <summary>
        /// In order: the dash cooldown, the delayed gun raise and the jump cooldown. OnDead kills
        /// all three.
        /// </summary>
        [NonSerializedField] public TweenHandle tween1, tween2, tween3;
        public Transform? meleeAttackPosition;
        public GuardCaptain_Hand? hand;
        public EnemyExtraData extraData = new();
        public GameObject? shield;

        /// <summary>Delay from the start of raising the gun to the arm showing and aiming.</summary>
        public const float GunRaiseDelay = 0.35f;

        /// <summary>
        /// Callbacks created on first use and then reused, so repeated cooldown checks on physics
        /// steps do not allocate a new delegate each time.
        /// </summary>
        private Action? _rearmSkill, _rearmJump, _gunRaised;

        public EnemyExtraConfig Extra => extraData.ExtraConfig;

        protected override void Awake() => base.Awake();

        protected override void Start()
        {
            base.Start();
            isDead = false;
            // The state machine has to exist once base.Start returns, since every state below is
            // built with it.
            var fsm = stateMachine!;
            IdleState = new GuardCaptain_IdleState(this, fsm, EnemyAnimState.Idle, this);
            IdleState2 = new GuardCaptain_IdleState2(this, fsm, EnemyAnimState.Idle2, this);
            ShootIdle = new GuardCaptain_ShootIdle(this, fsm, EnemyAnimState.Shoot2, this);
            MoveState = new GuardCaptain_MoveState(this, fsm, EnemyAnimState.Move1, this);
            MoveState2 = new GuardCaptain_MoveState(this, fsm, EnemyAnimState.Move2, this);
            MoveState3 = new GuardCaptain_MoveState(this, fsm, EnemyAnimState.Move3, this);
            AttackState = new GuardCaptain_AttackState(this, fsm, meleeAttackPosition, EnemyAnimState.Attack_2, this);
            JumpState = new GuardCaptain_JumpState(this, fsm, EnemyAnimState.Jump, this);
            Skill = new GuardCaptain_Skill(this, fsm, EnemyAnimState.Attack_1, this);
            DeadState = new GuardCaptain_DeadState(this, fsm, EnemyAnimState.Die, this);
            // Has no completion callback: GunRaised moves on to shooting after the delay, whether
            // or not the clip has finished.
            BeforeShootAttack = new ActionState(this, fsm, EnemyAnimState.Shoot1, begin: BeforeAttackState);
            AfterShootAttack = new ActionState(this, fsm, EnemyAnimState.Shoot3, complete: () =>
            {
                // The arm stays visible while the gun is being lowered and disappears when that
                // clip completes.
                HideHand();
                if (!isDead) fsm.ChangeState(IdleState);
            });
            // The isDead test in these callbacks matters because a clip finishing late would
            // otherwise pull a dead captain back into the fight.
            SwitchIdle2 = new ActionState(this, fsm, EnemyAnimState.Switch1, complete: () => { if (!isDead) fsm.ChangeState(IdleState2); });
            // The shield goes up at the clip's event, and the defence walk raises it again on
            // entry, so that walk is shielded even if the event did not come.
            SwitchDefense = new ActionState(this, fsm, EnemyAnimState.Switch3, complete: () => { if (!isDead) fsm.ChangeState(MoveState2); },
                eventCallback: AtiveShield, eventName: activeShieldEvent);
            SwitchShoot = new ActionState(this, fsm, EnemyAnimState.Switch2, begin: StopShield, complete: () => { if (!isDead) fsm.ChangeState(IdleState); });
            OnSkillCanDame = false;
            // Comes last because the states reach one another through the properties above, which
            // are null until assigned.
            fsm.Initialize(MoveState3);
        }

        protected override State? DyingState => DeadState;

        /// <summary>Raising the gun: counts the meeting, and after a short delay shows the aiming arm and starts shooting.</summary>
        public void BeforeAttackState()
        {
            AnalyticsManager.Set(AnalyticLevelParam.miniboss_meet, 1);
            // Kept in tween2 so that dying during the raise cancels it; otherwise GunRaised would
            // show the arm and start shooting after death.
            tween2 = Tweens.Delay(GunRaiseDelay, _gunRaised ??= GunRaised).Bind(this);
        }

        private void GunRaised()
        {
            if (hand is null) return;
            // The arm's object is activated before it is told to prepare, and both happen before
            // the shooting state begins.
            hand.gameObject.SetActive(true);
            hand.BeforAttack();
            stateMachine!.ChangeState(ShootIdle);
        }

        /// <summary>
        /// Asking may use up the flag, as it is passed by reference, so call this only where a true
        /// answer leads straight to the dash.
        /// </summary>
        public bool CheckSkill() => FlagMiniBoss.CheckCooldown(ref CanSkill, Extra.SkillCD, ref tween1, _rearmSkill ??= () => CanSkill = true);

        /// <summary>
        /// Like CheckSkill, this may change its flag; it also passes isDead to the cooldown check.
        /// </summary>
        public bool CheckJump() => FlagMiniBoss.CheckCooldown(ref CanJump, Extra.JumpCD, ref tween3, _rearmJump ??= () => CanJump = true, isDead);

        public void AtiveShield() { if (shield is not null) shield.SetActive(true); }
        public void StopShield() { if (shield is not null) shield.SetActive(false); }
        public void SetOnSkill(bool on) => OnSkillCanDame = on;

        /// <summary>Hides the gun arm's object.</summary>
        public void HideHand() { if (hand is not null) hand.gameObject.SetActive(false); }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // Damage is dealt on entering contact with no once-per-dash mark, so a hero who leaves
            // and re-enters while the flag is open is hurt again.
            if (!other.CompareTag("PlayerCombat") || isDead || !OnSkillCanDame) return;
            Kovra.Player.Player.Instance?.TakeDamage(Extra.SkillATK, false, 0f, DamageType.None, false);
        }

        public override void OnDead()
        {
            // A repeated call after the death was reported changes nothing.
            if (DeathReported) return;
            // Set before the timers are killed and the base runs, so a callback fired along the
            // way already sees the captain as dead.
            isDead = true;
            FlagMiniBoss.KillAll(tween1, tween2, tween3);
            HideHand();
            base.OnDead();
        }

        // ---- the distance tests ---------------------------------------------------------------------

        public bool InRange => CheckPlayerInCircleRange();
        /// <summary>
        /// The tests assume melee, medium and range vision grow in that order, all inside the
        /// general range. Suppose they are 3, 5 and 8 within 12: a hero at 10 is shot at, at 7 may
        /// trigger the leap, at 4 meets the shielded walk and at 2 is chased.
        /// </summary>
        public bool InMeleVision => CheckPlayerInCircleRange(Extra.MeleVision, true);
        public bool InMediumVision => CheckPlayerInCircleRange(Extra.MediumVision, true);
        public bool InRangeVision => CheckPlayerInCircleRange(Extra.RangeVision, true);
        /// <summary>
        /// Looks only in front, so a hero behind the captain does not set off the strike.
        /// </summary>
        public bool InStrikeReach => CheckPlayerInFrontRange(EnemyConfig.MeleAtkRange);
    }

    /// <summary>Shooting mode's decision: turns to a hero behind, then closes in, raises the gun or patrols on.</summary>
    public class GuardCaptain_IdleState : IdleState
    {
        public readonly GuardCaptain enemy;

        public GuardCaptain_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GuardCaptain enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            // Turning comes before the choice, so the next state starts out facing the hero. Every
            // branch asks for another state, which makes this a brief stop between moves.
            if (isPlayerInBehindRange) Turn();
            // The nearer test must come first: a hero within range vision is normally in the wider
            // range too, and would otherwise be shot at instead of met up close.
            if (enemy.InRangeVision) stateMachine.ChangeState(enemy.SwitchIdle2);
            else if (enemy.InRange) stateMachine.ChangeState(enemy.BeforeShootAttack);
            else stateMachine.ChangeState(enemy.MoveState3);
        }
    }

    /// <summary>Close mode's decision: turns to a hero behind, then chases, shields up or goes back to shooting.</summary>
    public class GuardCaptain_IdleState2 : IdleState
    {
        public readonly GuardCaptain enemy;

        public GuardCaptain_IdleState2(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GuardCaptain enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            if (isPlayerInBehindRange) Turn();
            // Tested from the nearest distance outwards; a hero beyond range vision sends the
            // captain back to the gun.
            if (enemy.InMeleVision) stateMachine.ChangeState(enemy.MoveState);
            else if (enemy.InRangeVision) stateMachine.ChangeState(enemy.SwitchDefense);
            else stateMachine.ChangeState(enemy.SwitchShoot);
        }
    }

    /// <summary>Standing and shooting: the arm aims and fires by itself; the captain keeps turning to the hero.</summary>
    public class GuardCaptain_ShootIdle : State
    {
        public readonly GuardCaptain enemy;

        public GuardCaptain_ShootIdle(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GuardCaptain enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            // This entry does not call base.Enter, so it runs the checks and starts the clip
            // itself.
            DoChecks();
            if (enemyBase.Anim is { } anim) anim.PlayAnim(animState, true, null, 1f, null, "");
            else Log.Error("Miss Anim with " + enemyBase.gameObject.name);
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            // Shooting holds only in the ring between range vision and the general range, and also
            // ends when the hero turns unseen. A missing hero does not by itself satisfy the first
            // test.
            if (Kovra.Player.Player.Instance is { IsInvi: true } || enemy.InRangeVision || !enemy.InRange) StopAttack();
            // Runs even in the step that has just asked to lower the gun.
            FlagMiniBoss.TurnToHero(enemy);
        }

        /// <summary>Stops the arm and, unless the captain is dead, lowers the gun.</summary>
        public void StopAttack()
        {
            // The arm stops firing here but is not hidden; AfterShootAttack hides it once its clip
            // completes.
            enemy.hand?.StopAttack();
            if (!enemy.isDead) stateMachine.ChangeState(enemy.AfterShootAttack);
        }
    }

    /// <summary>
    /// The captain's three walks: the close-combat chase ("Move1"), the shielded defence walk ("Move2") and the patrol
    /// ("Move3"). Each step: velocity, decision, then the walking rules (even when the decision asked for another state).
    /// </summary>
    public class GuardCaptain_MoveState : MoveState
    {
        public readonly GuardCaptain enemy;
        public const string UnknownWalk = "some thing error";

        public GuardCaptain_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GuardCaptain enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        /// <summary>
        /// The walk is derived from the animation given to the constructor, so a new walk needs a
        /// case here as well as in the switches below.
        /// </summary>
        private ExtraWalk Walk => animState switch
        {
            EnemyAnimState.Move1 => ExtraWalk.Chase,
            EnemyAnimState.Move2 => ExtraWalk.Defence,
            EnemyAnimState.Move3 => ExtraWalk.Patrol,
            _ => ExtraWalk.Unknown,
        };

        private enum ExtraWalk { Unknown, Chase, Defence, Patrol }

        public override void Enter()
        {
            if (enemyBase.Anim is { } anim) anim.PlayAnim(animState);
            else Log.Error("Miss Anim with " + enemyBase.gameObject.name);
            switch (Walk)
            {
                // Only the defence walk sets its speed and shield on entry; the chase and patrol
                // get their speed in the first physics step.
                case ExtraWalk.Defence:
                    SetVelocityX(enemy.Extra.DefenseMoveSpeed * Facing);
                    enemy.AtiveShield();
                    break;
                case ExtraWalk.Unknown:
                    Log.Error(UnknownWalk);
                    break;
            }
        }

        public override void Exit()
        {
            base.Exit();
            // Lowers the shield however the defence walk is left. The leap needs it up and
            // therefore raises it again in its own Enter.
            if (Walk == ExtraWalk.Defence) enemy.StopShield();
        }

        /// <summary>
        /// Left empty so that no inherited logic step runs; the walks decide everything in
        /// PhysicsUpdate.
        /// </summary>
        public override void LogicUpdate() { }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            switch (Walk)
            {
                case ExtraWalk.Patrol:
                    SetVelocityX(config.MoveSpeed * Facing);
                    if (enemy.InRange) stateMachine.ChangeState(enemy.IdleState);
                    break;
                case ExtraWalk.Defence:
                    // Facing gives the speed its sign: a speed of 3 with Facing at -1 moves the
                    // captain at -3.
                    SetVelocityX(enemy.Extra.DefenseMoveSpeed * Facing);
                    if (enemy.InMeleVision) stateMachine.ChangeState(enemy.SwitchIdle2);
                    else if (enemy.InMediumVision) { }
                    else if (!enemy.InRangeVision) stateMachine.ChangeState(enemy.SwitchIdle2);
                    else if (enemy.CheckJump()) stateMachine.ChangeState(enemy.JumpState);
                    break;
                case ExtraWalk.Chase:
                    SetVelocityX(enemy.Extra.MeleMoveSpeed * Facing);
                    // The dash has priority: when its cooldown allows, it starts even if the hero
                    // is already within strike reach.
                    if (enemy.CheckSkill()) stateMachine.ChangeState(enemy.Skill);
                    else if (enemy.InStrikeReach) stateMachine.ChangeState(enemy.AttackState);
                    else if (enemy.InMeleVision) { }
                    else stateMachine.ChangeState(enemy.IdleState2);
                    break;
                default:
                    Log.Error(UnknownWalk);
                    // An unknown walk skips the walking rules as well.
                    return;
            }
            FlagMiniBoss.WalkingRules(enemy, this);
        }
    }

    /// <summary>The close strike: stands, swings, and the blow lands when the strike timer reaches its hit time.</summary>
    public class GuardCaptain_AttackState : MeleAttackState
    {
        public readonly GuardCaptain enemy;

        public GuardCaptain_AttackState(EnemyBase enemyBase, FiniteStateMachine stateMachine, Transform? attackPos, EnemyAnimState animState, GuardCaptain enemy) : base(enemyBase, stateMachine, attackPos, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            // Cancels the speed left from the chase, so the captain does not slide through the
            // swing.
            SetVelocityX(0);
        }

        /// <summary>
        /// Returns to the chase, whose next step picks another strike, a dash or a change of mode.
        /// </summary>
        public override void FinishAttack() => stateMachine.ChangeState(enemy.MoveState);
    }

    /// <summary>The backward leap: shield up, and 0.2 s in a push away from the side it faces that lasts until it lands; then back to shooting.</summary>
    public class GuardCaptain_JumpState : ActionState
    {
        public readonly GuardCaptain enemy;
        public const float PushDelay = 0.2f;
        private TweenHandle _push;
        private Action? _pushAction;

        public GuardCaptain_JumpState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GuardCaptain enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            SetVelocityX(0);
            enemy.AtiveShield();
            // Facing is read when the push fires, not when it is scheduled. With JumpSpeed 10 and
            // Facing 1 the velocity becomes -10, away from the side faced.
            _push = Tweens.Delay(PushDelay, _pushAction ??= () => SetVelocityX(-enemy.Extra.JumpSpeed * Facing)).Bind(enemy);
            base.Enter();
        }

        public override void Exit()
        {
            // If the leap is left within the first 0.2 seconds, the push must not fire into the
            // next state.
            _push.Kill();
            base.Exit();
        }

        /// <summary>Lands: the push ends with the leap (enemy bodies slide without friction), then back to shooting.</summary>
        public override void OnAnimComplele()
        {
            SetVelocityX(0);
            // The shield raised for the leap stays up until this state lowers it as it begins.
            stateMachine.ChangeState(enemy.SwitchShoot);
        }
    }

    /// <summary>
    /// The charging dash: wind-up from a stand, and at the animation's "Damage_active" event a rush forward that hurts
    /// on contact for the dash's length.
    /// </summary>
    public class GuardCaptain_Skill : ActionState
    {
        public readonly GuardCaptain enemy;
        public const string DashEvent = "Damage_active";
        public readonly StrikeEvent strike;
        private Action? _end;

        public GuardCaptain_Skill(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GuardCaptain enemy) : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            // Ties Dash to the named animation event; nothing is heard until Enter subscribes.
            strike = new StrikeEvent(enemy, Dash, DashEvent);
        }

        public override void Enter()
        {
            Kovra.Player.HeroSounds.Play(AudioClipType.GuardCaptainDash, 1f);
            SetVelocityX(0);
            base.Enter();
            strike.Subscribe();
        }

        public override void Exit()
        {
            // Dropped on leaving, so a late event cannot start a dash from another state.
            strike.Unsubscribe();
            base.Exit();
        }

        /// <summary>
        /// Opens the damage flag and the rush together, and one timer closes both. With
        /// SkillDuration 0.5 the captain hurts and rushes for half a second; the timer is bound to
        /// the captain and not cancelled by Exit, so the flag closes even if the state is left
        /// sooner.
        /// </summary>
        private void Dash()
        {
            enemy.OnSkillCanDame = true;
            SetVelocityX(enemy.Extra.SkillSpeed * Facing);
            Tweens.Delay(enemy.Extra.SkillDuration, _end ??= () =>
            {
                enemy.OnSkillCanDame = false;
                SetVelocityX(0);
            }).Bind(enemy);
        }

        public override void OnAnimComplele() => stateMachine.ChangeState(enemy.MoveState);
    }

    public class GuardCaptain_DeadState : DeadState
    {
        public readonly GuardCaptain enemy;

        public GuardCaptain_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, GuardCaptain enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            // Clears the speed of the interrupted walk, leap or dash before the base death entry,
            // since the body has no friction to stop it.
            SetVelocityX(0);
            base.Enter();
        }
    }
}
