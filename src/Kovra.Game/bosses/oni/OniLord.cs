/*
 * Runs a boss fight as a state machine: the waiting, patrol and chase states measure the hero's
 * distance, and ChooseSkill starts a ready move from the current phase's list. Moves are built in
 * CreateStates from small callbacks, chained where a move has several clips, and lead back to the
 * chase when they finish. The skill last begun is kept in _currentSkill, which the blade and
 * ground hit areas read to decide the damage, so it must be set before a blow lands. Rig events
 * open and close those areas. The earthshaker changes the body's gravity scale, and the basic
 * states put it back on entry.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>The oni lord's skills by the index of their entry in its skill table; the last three are per-phase tables.</summary>
    public enum OniLordSkill
    {
        Slash = 0,
        Smash = 1,
        ShockWave = 2,
        SlashSmash = 3,
        GreatShockWave = 4,
        EarthShaker = 5,
        Leap = 6,
        FurySlashSmash = 7,
        GreatSlam = 8,
        /// <summary>
        /// This entry and the two below hold numbers read with PerPhase, so ChooseSkill never tries
        /// to start them as moves.
        /// </summary>
        ChargeSpeedByPhase = 9,
        VisionByPhase = 10,
        MoveSpeddByPhase = 11,
    }

    /// <summary>
    /// The zone 2 main boss: an oni that waits, walks, runs at the hero and fights with nine moves chosen per phase,
    /// blows near the hero and shock waves, leaps and slams when the hero keeps away. Its speeds and sight change with
    /// the phase, which only ever goes down and changes its skin at once.
    /// </summary>
    public class OniLord : MainBoss<OniLordSkill>
    {
        /// <summary>
        /// The states are null until CreateStates has run; after that the same instances are
        /// entered again and again, so anything they keep between visits must be reset in Enter.
        /// </summary>
        public OniLord_IdleState IdleState { get; private set; } = null!;
        public OniLord_MoveState MoveState { get; private set; } = null!;
        public OniLord_ChargingState ChargingState { get; private set; } = null!;
        public ActionState SlashAttack { get; private set; } = null!;
        public ActionState SmashAttack { get; private set; } = null!;
        public OniLord_ShockWaveState ShockWaveState { get; private set; } = null!;
        public OniLord_ShockWaveState GreatShockWaveState { get; private set; } = null!;
        public MainBossDeadState DeadState { get; private set; } = null!;
        /// <summary>
        /// Only the opening state of a chained move calls Begin. The later states rely on
        /// _currentSkill still naming the same skill.
        /// </summary>
        public ActionState SlashSmashBegin { get; private set; } = null!;
        public ActionState SlashSmashEnd { get; private set; } = null!;
        public ActionState FurySlashSmashBegin { get; private set; } = null!;
        public ActionState FurySlashSmashEnd { get; private set; } = null!;
        public ActionState GreatSlamStart { get; private set; } = null!;
        public ActionState GreatSlamMid { get; private set; } = null!;
        public ActionState GreatSlamEnd { get; private set; } = null!;
        public ActionState EarthshakerEnd { get; private set; } = null!;
        public ActionState EarthshakerMid { get; private set; } = null!;
        public ActionState EarthshakerStart { get; private set; } = null!;
        public ActionState Leap { get; private set; } = null!;

        /// <summary>
        /// Seconds from the start of the leap to its landing sound; it times the sound only, not
        /// the movement.
        /// </summary>
        public float timeDelayAttack6 = 0.88f;
        public float timeDelayAttack9 = 0.38f;
        /// <summary>
        /// Seconds of wind-up before the slash-smash dashes forward.
        /// </summary>
        public float slashSmashTime = 0.35f;
        public float furySlashTime = 0.3f;
        public float furySmashTime = 0.3f;
        /// <summary>
        /// Height in world units added to the oni's current Y for the earthshaker's rise, so a
        /// start at Y 3 ends at Y 8.
        /// </summary>
        public float hightJumEarthShaker = 5f;
        public float timeScaleEarthShaker = 1f;
        /// <summary>
        /// Gravity scale during the earthshaker's middle clip only; the end of that clip sets it
        /// back to 5.
        /// </summary>
        public float gravityEarthShaker = 4f;
        public float timeScaleGreatSlam = 1f;
        public Transform? meleeAttackPosition;
        public OniLordShoot? shockWave;
        public OniLordShoot? greatShockWave;
        /// <summary>The blade's hit area and the ground-impact area: shown between the rig's "WeaponOn"/"WeaponOff" and "ImpactOn"/"ImpactOff" events.</summary>
        public GameObject? weaponArea, impactArea;
        /// <summary>The music of the fight, from the sound table.</summary>
        public string fightMusic = "BossZone2";

        /// <summary>
        /// Stays null when no rig was found at set-up, which tells OnDestroy whether there is a
        /// subscription to remove.
        /// </summary>
        private Action<TrackEntry, AnimationEvent>? _onRigEvent;

        protected override State FirstState => IdleState;
        protected override OniLordSkill ChargeSpeedEntry => OniLordSkill.ChargeSpeedByPhase;

        public int GetMoveSpeed() => PerPhase(OniLordSkill.MoveSpeddByPhase);
        public int GetVisionByPhase() => PerPhase(OniLordSkill.VisionByPhase);
        public float GetVisionSkill(OniLordSkill skill) => VisionOf(skill);

        private float PhaseVision => GetVisionByPhase();
        /// <summary>
        /// Turns to the hero using the current phase's sight, so the same move can notice him from
        /// a different distance in each phase.
        /// </summary>
        private void Turn() => TurnToHero(PhaseVision);
        private void Chase() => stateMachine!.ChangeState(ChargingState);
        /// <summary>
        /// Wraps the entry so that a missing one gives zero speed and zero damage instead of a null
        /// failure in the middle of a move.
        /// </summary>
        private EnemySkillConfigView E(OniLordSkill k) => new(Entry(k));

        /// <summary>Starts a skill's move: its cooldown and the damage its hit areas deal from now on.</summary>
        private void Begin(OniLordSkill skill)
        {
            // Both lines belong together: the cooldown keeps ChooseSkill from picking the move
            // again too early, and _currentSkill makes the hit areas deal this skill's damage
            // rather than the previous one's.
            UseSkill(skill);
            _currentSkill = skill;
        }

        /// <summary>
        /// The callbacks look up the state properties when they run, not when they are made, so a
        /// state may refer to one that is assigned further down. Entry values are also read at run
        /// time.
        /// </summary>
        protected override void CreateStates()
        {
            var fsm = stateMachine!;
            IdleState = new OniLord_IdleState(this, fsm, EnemyAnimState.Idle, this);
            MoveState = new OniLord_MoveState(this, fsm, EnemyAnimState.Walk, this);
            ChargingState = new OniLord_ChargingState(this, fsm, EnemyAnimState.Run, this);
            DeadState = new MainBossDeadState(this, fsm, EnemyAnimState.Die);
            ShockWaveState = new OniLord_ShockWaveState(this, fsm, EnemyAnimState.Attack3, this, OniLordSkill.ShockWave);
            GreatShockWaveState = new OniLord_ShockWaveState(this, fsm, EnemyAnimState.Attack5, this, OniLordSkill.GreatShockWave);

            // The speed is cleared first because the oni usually arrives here running and would
            // otherwise slide through the blow.
            SlashAttack = Move(EnemyAnimState.Attack1, () =>
            {
                Begin(OniLordSkill.Slash);
                SetVelocityX(0);
                Turn();
                HeroSounds.Play(AudioClipType.OniAttack1, 0.5f);
            }, Chase);
            SmashAttack = Move(EnemyAnimState.Attack2, () =>
            {
                Begin(OniLordSkill.Smash);
                SetVelocityX(0);
                Turn();
                LaterSound(0.1f, AudioClipType.OniAttack2);
            }, Chase);

            // Shares its clip with the plain smash but does not call Begin, so _currentSkill stays
            // SlashSmash. No second cooldown starts, and the ground impact uses the slash-smash's
            // second-blow damage.
            SlashSmashEnd = Move(EnemyAnimState.Attack2, () =>
            {
                SetVelocityX(0);
                Turn();
                LaterSound(0.1f, AudioClipType.OniAttack2);
            }, Chase);
            SlashSmashBegin = Move(EnemyAnimState.Attack4, () =>
            {
                Begin(OniLordSkill.SlashSmash);
                Turn();
                // The dash waits for the wind-up. RangeX serves as a horizontal speed here, and
                // the facing is read when the delay ends: RangeX 12 while facing -1 gives a speed
                // of -12.
                Later(slashSmashTime, () =>
                {
                    SetVelocityX(E(OniLordSkill.SlashSmash).RangeX * FacingDirection);
                    HeroSounds.Play(AudioClipType.OniAttack4, 0.6f);
                }, realTime: true);
            }, () =>
            {
                // RangeY is the reach for the follow-up, not a speed. The smash comes only if the
                // hero is still within it when the first clip ends; otherwise the oni resumes the
                // chase.
                if (CheckPlayerInCircleRange(E(OniLordSkill.SlashSmash).RangeY, true)) stateMachine!.ChangeState(SlashSmashEnd);
                else Chase();
            });

            // The second half dashes at RangeY while the first half uses RangeX, so the two dashes
            // are tuned separately in one skill entry.
            FurySlashSmashEnd = Move(EnemyAnimState.Attack9_end, () =>
            {
                Turn();
                SetVelocityX(E(OniLordSkill.FurySlashSmash).RangeY * FacingDirection);
                HeroSounds.Play(AudioClipType.OniAttack2);
                Later(furySmashTime, () => SetVelocityY(0), realTime: true);
            }, Chase);
            // Unlike the slash-smash, the second half follows without a range check, even when the
            // hero has moved away.
            FurySlashSmashBegin = Move(EnemyAnimState.Attack9_start, () =>
            {
                Begin(OniLordSkill.FurySlashSmash);
                Turn();
                HeroSounds.Play(AudioClipType.OniAttack4, 0.6f);
                LaterSound(timeDelayAttack9, AudioClipType.OniAttack1, 0.5f);
                SetVelocityX(E(OniLordSkill.FurySlashSmash).RangeX * FacingDirection);
                Later(furySlashTime, () => SetVelocityY(0), realTime: true);
            }, () => stateMachine!.ChangeState(FurySlashSmashEnd));

            // The entry's range is used as a launch velocity: RangeX across in the facing
            // direction, RangeY upwards. Gravity shapes the rest of the jump, and the end of the
            // clip starts the chase.
            Leap = Move(EnemyAnimState.Attack6, () =>
            {
                Begin(OniLordSkill.Leap);
                Turn();
                HeroSounds.Play(AudioClipType.OniAttack6_Start);
                LaterSound(timeDelayAttack6, AudioClipType.OniAttack6_Land);
                var e = E(OniLordSkill.Leap);
                SetVelocityX(e.RangeX * FacingDirection);
                SetVelocityY(e.RangeY);
            }, Chase);

            GreatSlamEnd = Move(EnemyAnimState.Attack8_end, () => HeroSounds.Play(AudioClipType.OniAttack8_End), Chase);
            // After 0.3 s the oni is thrown down at speed 100. The clip's end has no action of its
            // own, so the slam moves on only through the ground check below, however long the fall
            // lasts.
            GreatSlamMid = Move(EnemyAnimState.Attack8_mid, () => Later(0.3f, () => SetVelocityY(-100f)), null, () =>
            {
                // The state comparison keeps this check from pulling the oni into the landing once
                // another state, such as death, has taken over.
                if (Core?._collisionSenses is { Ground: true } && stateMachine!.currentState == GreatSlamMid) stateMachine.ChangeState(GreatSlamEnd);
            }, timeScaleGreatSlam);
            // The opening clip is spent standing still. The lift-off hangs on the rig's "jump"
            // event, so a clip without that event would play through without leaving the ground.
            GreatSlamStart = Move(EnemyAnimState.Attack8_start, () =>
            {
                Begin(OniLordSkill.GreatSlam);
                SetVelocityX(0);
                Turn();
            }, () => stateMachine!.ChangeState(GreatSlamMid), null, 1f, () =>
            {
                HeroSounds.Play(AudioClipType.OniAttack8_Start);
                HeroSounds.Play(AudioClipType.OniAttack8_Mid);
                // RangeY is the upward speed of the jump.
                SetVelocityY(E(OniLordSkill.GreatSlam).RangeY);
            }, "jump");

            // The very large downward speed ends whatever height is left at once, and clearing the
            // horizontal speed stops the dive's drift.
            EarthshakerEnd = Move(EnemyAnimState.Attack7_end, () =>
            {
                SetVelocityY(-1000f);
                SetVelocityX(0);
                HeroSounds.Play(AudioClipType.OniAttack7, 0.7f);
            }, Chase);
            // The dive starts from the weightless hover, so gravity must be given back here or the
            // oni would only glide sideways.
            EarthshakerMid = Move(EnemyAnimState.Attack7_mid, () =>
            {
                SetGravityScale(gravityEarthShaker);
                SetVelocityX(E(OniLordSkill.EarthShaker).RangeX * FacingDirection);
            }, () =>
            {
                // This must stay the same value as in Settle, since both restore the oni's normal
                // weight. It is set before the state change so the landing already runs with it.
                SetGravityScale(5f);
                stateMachine!.ChangeState(EarthshakerEnd);
            }, null, timeScaleEarthShaker);
            EarthshakerStart = Move(EnemyAnimState.Attack7_start, EarthshakerRise, () => stateMachine!.ChangeState(EarthshakerMid));
        }

        /// <summary>The earthshaker's rise: weightless, up by its height and across to two units short of the hero.</summary>
        private void EarthshakerRise()
        {
            Begin(OniLordSkill.EarthShaker);
            Turn();
            // With gravity left on, the body would keep gathering fall speed and work against the
            // position tweens below.
            SetGravityScale(0f);
            SetVelocityX(0);
            Core?._movement?.SetVelocityZero();
            var hero = Kovra.Player.Player.Instance;
            float x = transform.position.X;
            // Aims two units short on the oni's own side: from x 10, a hero at 18 gives 16 and a
            // hero at 4 gives 6. A hero at 11 gives 9, a small step back. Without a hero the rise
            // is straight up. The target is fixed here and does not follow him.
            float targetX = hero is null ? x : (hero.transform.position.X > x ? hero.transform.position.X - 2f : hero.transform.position.X + 2f);
            float targetY = transform.position.Y + hightJumEarthShaker;
            var me = transform;
            // Each tween drives one axis and passes the other axis's current value through, so the
            // two can run together without overwriting each other. OutBack carries the height a
            // little past its target before it settles.
            Tweens.To(() => me.position.Y, y => PlaceAt(me.position.X, y), targetY, 0.667f).WithEase(Ease.OutBack).Bind(this);
            Tweens.To(() => me.position.X, v => PlaceAt(v, me.position.Y), targetX, 0.667f).WithEase(Ease.OutQuad).Bind(this);
            HeroSounds.Play(AudioClipType.OniAttack8_Start);
            HeroSounds.Play(AudioClipType.OniAttack7_Mid);
        }

        /// <summary>
        /// Moves the transform and the physics body together, because a body left at its old
        /// position could pull the oni back. It does nothing once the boss is dead, so a rise still
        /// running cannot carry the corpse.
        /// </summary>
        private void PlaceAt(float x, float y)
        {
            if (isDead) return;
            transform.position = new Vector3(x, y, transform.position.Z);
            if (Core?._movement?.RB is { } rb) rb.position = new Vector2(x, y);
        }

        private void SetGravityScale(float g)
        {
            if (Core?._movement?.RB is { } rb) rb.gravityScale = g;
        }

        /// <summary>
        /// Gives back the weight the earthshaker's rise takes: its dive restores it, but a rise cut short by another
        /// state would leave the oni hanging where it can neither walk nor choose a move again.
        /// </summary>
        internal void Settle() => SetGravityScale(5f);

        protected override void BossSetUp()
        {
            // The areas start hidden, so touching the oni before its first blow cannot count as a
            // hit.
            CloseHitAreas();
            if (weaponArea?.GetComponent<OniSwordCollider>() is { } blade) blade.Trigger += OnTriggerWeapon;
            if (impactArea?.GetComponent<OniSwordCollider>() is { } ground) ground.Trigger += OnTriggerMage;
            // The shooters get their owner here, before any shock-wave move can use them.
            if (shockWave is not null) shockWave.owner = this;
            if (greatShockWave is not null) greatShockWave.owner = this;
            if (skeleton?.AnimationState is { } anim) anim.Event += _onRigEvent ??= OnRigEvent;
        }

        protected override void OnDestroy()
        {
            // The rig may already be destroyed when this runs, so it is touched only if it still
            // exists and a handler was really attached.
            if (_onRigEvent is not null && skeleton is { IsDestroyed: false } sk) sk.AnimationState.Event -= _onRigEvent;
            base.OnDestroy();
        }

        /// <summary>The rig opens and closes the hit areas at the frames its blows land.</summary>
        private void OnRigEvent(TrackEntry entry, AnimationEvent e)
        {
            // A clip can still send events after death; closing the areas here keeps a late
            // "WeaponOn" from hurting the hero.
            if (isDead) { CloseHitAreas(); return; }
            switch (e.Name)
            {
                case "WeaponOn": weaponArea?.SetActive(true); break;
                case "WeaponOff": weaponArea?.SetActive(false); break;
                case "ImpactOn": impactArea?.SetActive(true); break;
                case "ImpactOff": impactArea?.SetActive(false); break;
            }
        }

        public void CloseHitAreas()
        {
            weaponArea?.SetActive(false);
            impactArea?.SetActive(false);
        }

        protected override void ChangePhase(Phase next)
        {
            // The base change runs first and the skin follows. Phase 3 gets "Level3" and any other
            // phase passed in gets "Level2", so a new phase needs its own case here.
            base.ChangePhase(next);
            skeleton?.Skeleton.SetSkin(next == Phase.Phase3 ? "Level3" : "Level2");
        }

        protected override void OnFightStarts()
        {
            // An empty name leaves whatever music is playing untouched instead of stopping it for
            // silence.
            if (string.IsNullOrEmpty(fightMusic)) return;
            Sound.StopMusic();
            Sound.PlayMusic(fightMusic, true);
        }

        protected override State? DyingState => DeadState;

        public override void OnDead()
        {
            // Makes a repeated call harmless: once the death has been reported, neither the areas
            // nor the base handling are touched again.
            if (DeathReported) return;
            CloseHitAreas();
            base.OnDead();
        }

        // ---- skill lists ---------------------------------------------------------------------------

        /// <summary>
        /// The phase's priority list from the top; the first skill ready and in range starts. From idle the pair of
        /// blows tests the smash's reach, from the chase the slash's. True when a move started.
        /// </summary>
        public bool ChooseSkill(float distance, bool fromIdle)
        {
            // Order is priority. Each TryStart that succeeds has already changed the state, so the
            // chain must stop at the first true, which the early returns and the short-circuiting
            // || ensure.
            switch (_phase)
            {
                case Phase.Phase1:
                    if (TryStart(OniLordSkill.ShockWave, distance >= VisionOf(OniLordSkill.ShockWave), ShockWaveState)) return true;
                    // With a smash reach of 6 and a slash reach of 4, a hero at distance 5
                    // triggers the random pair from idle. From the chase the pair is skipped, and
                    // the smash alone is tried below.
                    float pairReach = VisionOf(fromIdle ? OniLordSkill.Smash : OniLordSkill.Slash);
                    // Both blows must be ready for the random choice; if only one is, the single
                    // tests below can still use it.
                    if (CheckSkillCD(OniLordSkill.Smash) && CheckSkillCD(OniLordSkill.Slash) && distance < pairReach)
                    {
                        stateMachine!.ChangeState(KovraUtils.GetResultRandom(50) ? SmashAttack : SlashAttack);
                        return true;
                    }
                    return TryStart(OniLordSkill.Smash, distance < VisionOf(OniLordSkill.Smash), SmashAttack)
                        || TryStart(OniLordSkill.Slash, distance < VisionOf(OniLordSkill.Slash), SlashAttack);
                case Phase.Phase2:
                    // The three far moves need the hero at or beyond their vision, the slash-smash
                    // needs him inside its own. Between those limits, or with all on cooldown, the
                    // result is false and the caller decides what to do.
                    return TryStart(OniLordSkill.EarthShaker, distance >= VisionOf(OniLordSkill.EarthShaker), EarthshakerStart)
                        || TryStart(OniLordSkill.Leap, distance >= VisionOf(OniLordSkill.Leap), Leap)
                        || TryStart(OniLordSkill.GreatShockWave, distance >= VisionOf(OniLordSkill.GreatShockWave), GreatShockWaveState)
                        || TryStart(OniLordSkill.SlashSmash, distance < VisionOf(OniLordSkill.SlashSmash), SlashSmashBegin);
                // Same shape as phase 2, with the great slam in place of the great shock wave and
                // the fury combo in place of the slash-smash.
                case Phase.Phase3:
                    return TryStart(OniLordSkill.EarthShaker, distance >= VisionOf(OniLordSkill.EarthShaker), EarthshakerStart)
                        || TryStart(OniLordSkill.Leap, distance >= VisionOf(OniLordSkill.Leap), Leap)
                        || TryStart(OniLordSkill.GreatSlam, distance >= VisionOf(OniLordSkill.GreatSlam), GreatSlamStart)
                        || TryStart(OniLordSkill.FurySlashSmash, distance < VisionOf(OniLordSkill.FurySlashSmash), FurySlashSmashBegin);
                default:
                    return false;
            }
        }

        // ---- blows -----------------------------------------------------------------------------------

        /// <summary>The shock-wave move's shot: the skill's cooldown starts only now.</summary>
        public void ShockWaveShoot(OniLordSkill skill)
        {
            // Set at the shot rather than on entering the move. From here on the blade's area
            // deals nothing until another skill begins, because OnTriggerWeapon ignores both shock
            // waves.
            _currentSkill = skill;
            UseSkill(skill);
            int dir = FacingDirection;
            var e = E(skill);
            if (skill == OniLordSkill.ShockWave) shockWave?.Shot(dir, e.Atk, e.Speed);
            else greatShockWave?.GreatShockWaveShot(dir, e.Atk, e.Speed);
        }

        /// <summary>The blade's area met the hero: the last skill's damage, landing through a dash slash too.</summary>
        public void OnTriggerWeapon()
        {
            var hero = Kovra.Player.Player.Instance;
            if (hero is null) return;
            switch (_currentSkill)
            {
                // The shot was given its own damage in ShockWaveShoot, so the blade adds none.
                case OniLordSkill.ShockWave or OniLordSkill.GreatShockWave:
                    return;
                // These two hit even while the hero's IsInvi is true; the default case below
                // spares him then.
                case OniLordSkill.EarthShaker or OniLordSkill.GreatSlam:
                    hero.TakeDamage(E(_currentSkill).Atk, true, 0f, DamageType.None, false);
                    return;
                default:
                    if (!hero.IsInvi) hero.TakeDamage(E(_currentSkill).Atk, true, 0f, DamageType.None, false);
                    return;
            }
        }

        /// <summary>The ground impact met the hero: the smash's damage, or the second blow of the slash-smashes.</summary>
        public void OnTriggerMage()
        {
            // The pattern rejects both a missing hero and one whose IsInvi is true, so no case
            // below needs to check again.
            if (Kovra.Player.Player.Instance is not { IsInvi: false } hero) return;
            switch (_currentSkill)
            {
                case OniLordSkill.Smash:
                    hero.TakeDamage(E(OniLordSkill.Smash).Atk, false, 0f, DamageType.None, false);
                    break;
                case OniLordSkill.SlashSmash or OniLordSkill.FurySlashSmash:
                    // The second blow takes its damage from the skill's per-phase values, while
                    // the first blow, dealt by the blade, uses the entry's Atk. Other skills fall
                    // through the switch and deal no ground damage.
                    hero.TakeDamage(PerPhase(_currentSkill, 0), false, 0f, DamageType.None, false);
                    break;
            }
        }
    }

    /// <summary>The fields of one skill entry, read safely (a missing entry reads as zeros).</summary>
    public readonly struct EnemySkillConfigView
    {
        private readonly Kovra.Data.EnemySkillConfig? _e;
        public EnemySkillConfigView(Kovra.Data.EnemySkillConfig? e) { _e = e; }
        /// <summary>
        /// The meaning of the two range values depends on the move: mostly speeds, but RangeY is a
        /// reach in the slash-smash.
        /// </summary>
        public float RangeX => _e?.Range.X ?? 0f;
        public float RangeY => _e?.Range.Y ?? 0f;
        public int Atk => _e?.ATK ?? 0;
        public float Speed => _e?.Speed ?? 0f;
        public float Duration => _e?.Duration ?? 0f;
        public float Vision => _e?.Vision ?? 0f;
    }

    /// <summary>Waits for the hero for 3 s; then walks when the hero is away, uses a near skill or runs at the hero.</summary>
    public class OniLord_IdleState : IdleState
    {
        public readonly OniLord enemy;
        public bool _isPlayerInRange, _isWaitingIdle;
        public float distance;
        /// <summary>
        /// Kept so that Exit can stop the timer; a leftover one would cut short the next wait.
        /// </summary>
        public TweenHandle tween;
        private Action? _stopWaiting;

        public OniLord_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, OniLord enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            _isPlayerInRange = enemy.HeroInRange(enemy.GetVisionByPhase());
            distance = enemy.GetPlayerDistance();
        }

        public override void Enter()
        {
            base.Enter();
            // Covers an earthshaker rise that was broken off while the body was weightless.
            enemy.Settle();
            _isWaitingIdle = true;
            enemy.Core?._movement?.SetVelocityZero();
            tween.Kill();
            // Runs on real time, so slowed game time does not lengthen the wait.
            tween = enemy.Later(3f, _stopWaiting ??= () => _isWaitingIdle = false, realTime: true);
        }

        public override void Exit()
        {
            tween.Kill();
            base.Exit();
        }

        public override void LogicUpdate()
        {
            if (isPlayerInBehindRange) Turn();
            // A hero in range ends the wait at once; without one, the oni stands until the timer
            // clears the flag and then goes on patrol.
            if (_isWaitingIdle && !_isPlayerInRange) return;
            if (!_isPlayerInRange)
            {
                stateMachine.ChangeState(enemy.MoveState);
                return;
            }
            enemy.ShowHpBar();
            // The limit is ten units inside the slash-smash's vision, in every phase. With a
            // vision of 30, a hero at 15 gets a skill and one at 25 is chased. If no skill can
            // start, the oni stays idle and tries again on the next update.
            if (distance < enemy.GetVisionSkill(OniLordSkill.SlashSmash) - 10f) enemy.ChooseSkill(distance, true);
            else stateMachine.ChangeState(enemy.ChargingState);
        }
    }

    /// <summary>The patrol at the phase's walking speed; the hero seen ahead or behind starts the chase.</summary>
    public class OniLord_MoveState : MoveState
    {
        public readonly OniLord enemy;
        public EnemyAnimState _animState;

        public OniLord_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, OniLord enemy) : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            _animState = animState;
        }

        public override void DoChecks()
        {
            float v = enemy.GetVisionByPhase();
            // Without senses the ground and wall flags keep their last values, whereas the chase
            // state reads them as false.
            if (Senses is { } s)
            {
                isGround = s.Ground;
                isDetectingWall = s.CheckWall;
            }
            // A hero far above is not noticed on either side, so the patrol does not start a chase
            // it could not finish.
            isPlayerInFrontRange = enemy.CheckPlayerInCircleRange(v, true) && enemy.HeroNotFarAbove();
            isPlayerInBehindRange = enemy.CheckPlayerBehindCircleRange(v) && enemy.HeroNotFarAbove();
        }

        public override void Enter()
        {
            base.Enter();
            enemy.Settle();
            // Losing the ground sends the patrol to idle, so a return here without ground means
            // the oni must walk the other way.
            if (!isGround) Turn();
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isPlayerInFrontRange || isPlayerInBehindRange)
            {
                enemy.ShowHpBar();
                stateMachine.ChangeState(enemy.ChargingState);
            }
            SetVelocityX(enemy.GetMoveSpeed() * Facing);
            var bounds = enemy.posX;
            // The limits count only with an anchor and exactly two values, left then right. With
            // 10 and 30, an oni at 9 facing left turns and rests, but at 9 facing right it may
            // walk back in.
            if (enemy.HasAnchorX && bounds.Count == 2)
            {
                float x = enemy.transform.position.X;
                if ((x < bounds[0] && Facing == -1) || (x > bounds[1] && Facing == 1))
                {
                    Turn();
                    stateMachine.ChangeState(enemy.IdleState);
                }
            }
            // Turning comes before the rest, so the next patrol leads away from the wall.
            if (isDetectingWall)
            {
                Turn();
                stateMachine.ChangeState(enemy.IdleState);
            }
            if (!isGround) stateMachine.ChangeState(enemy.IdleState);
        }
    }

    /// <summary>The run at the hero, where the phase's list chooses the next move.</summary>
    public class OniLord_ChargingState : ChargingState
    {
        public readonly OniLord enemy;
        public float distance;

        public OniLord_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, OniLord enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            float v = enemy.GetVisionByPhase();
            isDetectingWall = Senses?.CheckWall ?? false;
            isInRangeAction = enemy.CheckPlayerInCloseCircleAction(v) && enemy.HeroNotFarAbove();
            distance = enemy.GetPlayerDistance();
            isGround = Senses?.Ground ?? false;
            // Only the front and behind flags depend on this; isInRangeAction does not, so it
            // alone will not break off the chase.
            bool invisible = Kovra.Player.Player.Instance is { IsInvi: true };
            isPlayerInFrontRange = !invisible && enemy.CheckPlayerInCircleRange(v, true);
            isPlayerInBehindRange = !invisible && enemy.CheckPlayerBehindCircleRange(v);
        }

        public override void Enter()
        {
            base.Enter();
            enemy.Settle();
            // Too close to gain anything by running, the oni goes to idle, where the near skills
            // are tried. With a slash vision of 15 this means a distance under 5.
            if (distance < enemy.GetVisionSkill(OniLordSkill.Slash) - 10f)
            {
                stateMachine.ChangeState(enemy.IdleState);
                return;
            }
            // The run speed is set on entry; while the chase goes on, LogicUpdate here leaves
            // further movement to ChaseFallback.
            SetVelocityX(enemy.GetChargingSpeed() * Facing);
        }

        public override void LogicUpdate()
        {
            if (!isInRangeAction)
            {
                stateMachine.ChangeState(enemy.MoveState);
                return;
            }
            // The fallback runs only when no move started, so it cannot disturb the speeds a new
            // move has just set.
            if (!enemy.ChooseSkill(distance, false)) enemy.ChaseFallback(isDetectingWall, isGround, isPlayerInBehindRange);
        }
    }

    /// <summary>
    /// A shock-wave move: the club comes down and the shot leaves after the skill's Duration of game time, but only
    /// when that comes before the clip ends; a move left earlier fires nothing and keeps the skill ready.
    /// </summary>
    public class OniLord_ShockWaveState : ActionState
    {
        public readonly OniLord enemy;
        public TweenHandle tween;
        public readonly OniLordSkill skillType;
        private Action? _shoot;

        public OniLord_ShockWaveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, OniLord enemy, OniLordSkill skill)
            : base(enemyBase, stateMachine, animState)
        {
            this.enemy = enemy;
            skillType = skill;
        }

        public override void Enter()
        {
            base.Enter();
            enemy.SetVelocityX(0);
            enemy.TurnToHero(enemy.GetVisionByPhase());
            tween.Kill();
            // A missing entry gives a delay of zero. The cooldown is not started here but in
            // ShockWaveShoot.
            tween = enemy.Later(enemy.Entry(skillType)?.Duration ?? 0f, _shoot ??= () => enemy.ShockWaveShoot(skillType));
        }

        /// <summary>
        /// Stops a shot that is still pending. With a Duration of 1.2 s and a clip of 1 s, the clip
        /// ends first, this cancels the shot, and neither the wave nor the cooldown happens.
        /// </summary>
        public override void Exit() => tween.Kill();

        public override void OnAnimComplele()
        {
            // A clip end that arrives after death or after another state took over must not drag
            // the oni back into the chase.
            if (enemy.isDead || stateMachine.currentState != this) return;
            stateMachine.ChangeState(enemy.ChargingState);
        }
    }
}
