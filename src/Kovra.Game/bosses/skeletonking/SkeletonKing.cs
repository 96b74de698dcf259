using Kovra.Base;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The great skeleton of the forest. It lies in the ground until the hero walks into its wake zone, rises, then
    /// walks its floor and, whenever it sees the hero at some distance, throws its hand to grab him, stomps, sprays
    /// exploding skulls or calls up to three wisps that heal it. Blades without a coating fly back at the thrower.
    /// </summary>
    public class SkeletonKing : EnemyBase
    {
        public enum SkillType { Hunger = 0, Stomp = 1, Necromancy = 2, ExplodingSkulls = 3 }

        public SkeletonKing_IdleState IdleState { get; set; } = null!;
        public SkeletonKing_IdleState IdleState2 { get; set; } = null!;
        public SkeletonKing_IdleState Hunger_Move { get; set; } = null!;
        public SkeletonKing_IdleState Hunger_Return { get; set; } = null!;
        public SkeletonKing_MoveState MoveState { get; set; } = null!;
        public SkeletonKing_PlayerDetect PlayerDetectState { get; set; } = null!;
        public SkeletonKing_DeadState DeadState { get; set; } = null!;
        public SkeletonKing_AwakeState AwakeState { get; set; } = null!;
        public ActionState Hunger { get; set; } = null!;
        public ActionState Stomp { get; set; } = null!;
        public ActionState Necromancy { get; set; } = null!;
        public ActionState Exploding_Skulls { get; set; } = null!;

        public EnemyExtraData2 extraData2 = new();
        public GameObject? eyeTrail;
        public ParticleSystem? smoke, footSmoke;
        public SkeletonKing_Skill_Hunger? skill_Hunger;
        public SkeletonKing_Skill_Stomp? skill_Stomp;
        public SkeletonKing_Skill_Exploding_Skulls[] skill_Exploding_Skulls = Array.Empty<SkeletonKing_Skill_Exploding_Skulls>();
        public Wisp[] wisps = Array.Empty<Wisp>();
        public Transform? headPos;
        public int countWispSpawn;
        public string eventName = "Active";
        public float timeDelayNecromancyUse1stTime = 40f;
        private readonly SkillFlags<SkillType> _skills = new();
        /// <summary>The skills' ready flags.</summary>
        public Dictionary<SkillType, bool> _dictSkill => _skills.Ready;

        /// <summary>Set while the hero is inside the wake zone.</summary>
        public bool PlayerInAppearAnimZone { get; set; }

        public SkeletonKing_Skill_Hunger? Skill_Hunger => skill_Hunger;
        public Transform? HeadPos => headPos;
        public EnemyExtraData2 ExtraData2 => extraData2;
        public Wisp[] Wisps => wisps;
        public float TimeDelayNecromancyUse1stTime => timeDelayNecromancyUse1stTime;

        private Action<int>? _onHealthChange;
        private Action? _summonIfReady;
        private readonly List<TweenHandle> _pending = new();

        protected override void Start()
        {
            base.Start();
            ToggleAllParticleFX(false);
            skill_Hunger?.InitStats(extraData2, (int)SkillType.Hunger);
            skill_Stomp?.InitStats(extraData2, (int)SkillType.Stomp);
            foreach (var s in skill_Exploding_Skulls) s.InitStats(extraData2, (int)SkillType.ExplodingSkulls);
            _skills.ReadyAll();

            var fsm = stateMachine!;
            IdleState2 = new SkeletonKing_IdleState(this, fsm, EnemyAnimState.Idle2, this);
            AwakeState = new SkeletonKing_AwakeState(this, fsm, EnemyAnimState.Apear, this);
            IdleState = new SkeletonKing_IdleState(this, fsm, EnemyAnimState.Idle, this);
            Hunger_Move = new SkeletonKing_IdleState(this, fsm, EnemyAnimState.Attack01b, this);
            Hunger_Return = new SkeletonKing_IdleState(this, fsm, EnemyAnimState.Attack01c, this);
            MoveState = new SkeletonKing_MoveState(this, fsm, EnemyAnimState.Move, this);
            PlayerDetectState = new SkeletonKing_PlayerDetect(this, fsm, EnemyAnimState.Move, this);
            DeadState = new SkeletonKing_DeadState(this, fsm, EnemyAnimState.Die);
            Hunger = new ActionState(this, fsm, EnemyAnimState.Attack01a, eventCallback: () => skill_Hunger?.Shoot(), eventName: eventName);
            Stomp = new ActionState(this, fsm, EnemyAnimState.Attack02,
                begin: () => skill_Stomp?.gameObject.SetActive(true),
                complete: () => fsm.ChangeState(IdleState));
            Necromancy = new ActionState(this, fsm, EnemyAnimState.Attack04, begin: SummonWisps, complete: StartWisps);
            Exploding_Skulls = new ActionState(this, fsm, EnemyAnimState.Attack03,
                complete: () => fsm.ChangeState(IdleState),
                eventCallback: () => { if (skill_Exploding_Skulls.Length > 0) skill_Exploding_Skulls[0].Shoot(); },
                eventName: eventName);
            if (GetHealth is { } h) h.OnHealthChange += _onHealthChange ??= OnHealthChange;
            fsm.Initialize(IdleState2);
        }

        protected override State? DyingState => DeadState;

        /// <summary>
        /// The king's death: the common part, its smoke winding down, its dead state, and every wisp it has out sent
        /// away. A wisp already dead, or never called up, is neither killed nor counted again.
        /// </summary>
        public override void OnDead()
        {
            if (DeathReported) return;
            foreach (var t in _pending) t.Kill();
            _pending.Clear();
            base.OnDead();
            TurnOffParticle();
            foreach (var w in wisps)
            {
                if (w is null || w.IsDestroyed) continue;
                if (w.gameObject.activeSelf && !w.DeathReported) w.OnDead();
                else w.Dismiss();
            }
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            foreach (var t in _pending) t.Kill();
            if (GetHealth is { } h && !h.IsDestroyed && _onHealthChange is not null) h.OnHealthChange -= _onHealthChange;
        }

        public void ToggleAllParticleFX(bool on)
        {
            if (eyeTrail is not null) eyeTrail.SetActive(on);
            ToggleParticleFx(smoke, on);
            ToggleParticleFx(footSmoke, on);
        }

        public static void ToggleParticleFx(ParticleSystem? ps, bool on)
        {
            if (ps is not null && !ps.IsDestroyed) ps.gameObject.SetActive(on);
        }

        public void TurnOffParticle()
        {
            if (eyeTrail is not null) eyeTrail.SetActive(false);
            if (smoke is not null) { smoke.loop = false; smoke.simulationSpeed = 1f; }
            if (footSmoke is not null) footSmoke.loop = false;
        }

        // ---- cooldowns ---------------------------------------------------------------------------------

        public bool CanUseSKill(SkillType type) => _skills.IsReady(type);

        public bool CanUseSkill() => _skills.AnyReady();

        /// <summary>Spends a ready skill; ready again after its entry's cooldown (5 s without one).</summary>
        public void UseSkill(SkillType type) => _skills.Use(type, Skill(type)?.CD ?? 5f, this);

        public EnemySkillConfig? Skill(SkillType type)
        {
            int i = (int)type;
            return i >= 0 && i < extraData2.ExtraConfig.Count ? extraData2.ExtraConfig[i] : null;
        }

        // ---- necromancy --------------------------------------------------------------------------------

        /// <summary>Whether the first wisp has ever healed: until then the first call-up waits.</summary>
        public bool FirstWispUsed => wisps.Length > 0 && wisps[0] is { } w && w.Use1Times;

        /// <summary>A call-up later (real time), when necromancy is ready then; cancelled by the king's death.</summary>
        public void ScheduleNecromancy()
        {
            _pending.RemoveAll(t => !t.IsActive);
            _pending.Add(Tweens.Delay(timeDelayNecromancyUse1stTime, _summonIfReady ??= SummonIfReady, realTime: true).Bind(this));
        }

        private void SummonIfReady()
        {
            if (DeathReported || IsDestroyed || stateMachine is null) return;
            if (CanUseSKill(SkillType.Necromancy)) stateMachine.ChangeState(Necromancy);
        }

        /// <summary>Every change of the king's health (a hit or a wisp's heal) may bring the wisps.</summary>
        public void OnHealthChange(int health)
        {
            if (DeathReported || stateMachine is null) return;
            if (!FirstWispUsed) ScheduleNecromancy();
            else SummonIfReady();
        }

        /// <summary>Calls up to three idle wisps and starts the cooldown.</summary>
        public void SummonWisps()
        {
            foreach (var w in wisps)
            {
                if (countWispSpawn > 2) break;
                if (w is null || w.IsDestroyed || w.IsUsing) continue;
                w.EnableAndFadeIn();
                countWispSpawn++;
            }
            countWispSpawn = 0;
            UseSkill(SkillType.Necromancy);
        }

        /// <summary>At the end of the cast the wisps called up (at most three) start flying and healing.</summary>
        public void StartWisps()
        {
            foreach (var w in wisps)
            {
                if (countWispSpawn > 2) break;
                if (w is null || w.IsDestroyed || !w.gameObject.activeSelf || w.IsUsing) continue;
                w.UseSkill();
                countWispSpawn++;
            }
            countWispSpawn = 0;
            stateMachine?.ChangeState(IdleState);
        }

        /// <summary>The sight distance of a skill, widened by how far the sight point sits from the king's feet, in pixels.</summary>
        public float CaculateRangeUseSkillDependOnVision(float vision)
        {
            var p = transform.position;
            var c = (playerCheck ?? transform).position;
            float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(c.X, c.Y));
            return MathF.Sqrt(vision * vision + (32 * d) * (32 * d));
        }

        /// <summary>Horizontal distance to the hero in units (the largest float without a hero).</summary>
        public float HeroDistanceX =>
            Kovra.Player.Player.Instance is { } hero ? MathF.Abs(hero.transform.position.X - transform.position.X) : float.MaxValue;

        /// <summary>The skills ignore a hero this close (units, horizontally).</summary>
        public const float NearIgnore = 4f;
    }

    /// <summary>
    /// The king's still states, told apart by their clip: dormant (waits for the hero in the wake zone), idle
    /// (walks on), waiting for the hand, and the hand's return (back to idle, the hand put away).
    /// </summary>
    public class SkeletonKing_IdleState : IdleState
    {
        public readonly SkeletonKing enemy;
        public readonly EnemyAnimState enemyAnim;

        public SkeletonKing_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SkeletonKing enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; enemyAnim = animState; }

        public override void LogicUpdate()
        {
            switch (enemyAnim)
            {
                case EnemyAnimState.Idle2:
                    if (enemy.PlayerInAppearAnimZone) stateMachine.ChangeState(enemy.AwakeState);
                    break;
                case EnemyAnimState.Idle:
                    stateMachine.ChangeState(enemy.MoveState);
                    break;
                case EnemyAnimState.Attack01c:
                    stateMachine.ChangeState(enemy.IdleState);
                    enemy.Skill_Hunger?.gameObject.SetActive(false);
                    break;
            }
        }
    }

    /// <summary>The rise: the king stands up out of the ground; its eyes and smoke light at the clip's "Active".</summary>
    public class SkeletonKing_AwakeState : IdleState
    {
        public readonly SkeletonKing enemy;
        public readonly EnemyAnimState enemyAnim;
        public string eventName = "Active";

        public SkeletonKing_AwakeState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SkeletonKing enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; enemyAnim = animState; }

        public override void Enter()
        {
            DoChecks();
            SetVelocityX(0);
            enemy.Anim?.PlayAnim(enemyAnim, () => stateMachine.ChangeState(enemy.IdleState), null, () => enemy.ToggleAllParticleFX(true), eventName);
        }
    }

    /// <summary>The walk: the generic patrol, turning at walls and ledges, noticing a hero at some distance ahead or behind.</summary>
    public class SkeletonKing_MoveState : MoveState
    {
        public readonly SkeletonKing enemy;
        public bool isPlayerInfront, isPlayerBehind;

        public SkeletonKing_MoveState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SkeletonKing enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            float front = enemy.enemyConfig.Vision.Front;
            bool far = enemy.HeroDistanceX > SkeletonKing.NearIgnore;
            isPlayerBehind = enemy.CheckPlayerBehindCircleRange(front) && far;
            isPlayerInfront = enemy.CheckPlayerInCircleRange(front, true) && far;
        }

        public override void LogicUpdate()
        {
            base.LogicUpdate();
            if (isDetectingWall) Turn();
            if (!isGround) Turn();
            if (isPlayerBehind)
            {
                Turn();
                stateMachine.ChangeState(enemy.PlayerDetectState);
            }
            else if (isPlayerInfront) stateMachine.ChangeState(enemy.PlayerDetectState);
        }
    }

    /// <summary>
    /// The skill choice: with the hero at some distance in sight, the hand for a far hero, else the stomp, else the
    /// skulls for a very far one, each only when ready; nothing usable walks on towards the hero.
    /// </summary>
    public class SkeletonKing_PlayerDetect : PlayerDetectedState
    {
        public readonly SkeletonKing enemy;
        public const float minDistanceExplodingSkill = 12.5f;
        public float minDistanceHungerSkill = 7.8125f;
        public bool inHungerSkillRange, inStompSkillRange, inExplodingSkillRange;
        public float maxDistanceHungerSkill, maxDistanceStompSkill, maxDistanceExplodingSkill;
        public TweenHandle tween;
        private bool _firstCallScheduled;

        public SkeletonKing_PlayerDetect(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, SkeletonKing enemy)
            : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void Enter()
        {
            base.Enter();
            maxDistanceHungerSkill = enemy.CaculateRangeUseSkillDependOnVision(enemy.Skill(SkeletonKing.SkillType.Hunger)?.Vision ?? 0);
            maxDistanceStompSkill = enemy.CaculateRangeUseSkillDependOnVision(enemy.Skill(SkeletonKing.SkillType.Stomp)?.Vision ?? 0);
            maxDistanceExplodingSkill = enemy.CaculateRangeUseSkillDependOnVision(enemy.Skill(SkeletonKing.SkillType.ExplodingSkulls)?.Vision ?? 0);
            if (!enemy.FirstWispUsed)
            {
                if (_firstCallScheduled) return;
                _firstCallScheduled = true;
                enemy.ScheduleNecromancy();
            }
            else if (enemy.CanUseSKill(SkeletonKing.SkillType.Necromancy)) stateMachine.ChangeState(enemy.Necromancy);
        }

        public override void DoChecks()
        {
            float front = enemy.enemyConfig.Vision.Front;
            bool far = enemy.HeroDistanceX > SkeletonKing.NearIgnore;
            isPlayerInFrontRange = enemy.CheckPlayerInCircleRange(front, true);
            isInRangeAction = isPlayerInFrontRange && far;
            isPlayerInBehindRange = enemy.CheckPlayerBehindCircleRange(front) && far;
            inHungerSkillRange = enemy.CheckPlayerInCircleRange(maxDistanceHungerSkill, true);
            inStompSkillRange = enemy.CheckPlayerInCircleRange(maxDistanceStompSkill, true);
            inExplodingSkillRange = enemy.CheckPlayerInCircleRange(maxDistanceExplodingSkill, true) && enemy.HeroDistanceX >= minDistanceExplodingSkill;
        }

        /// <summary>3D distance from the king to the hero beyond the hand's least reach.</summary>
        public bool CheckInMinDistanceHungerSkill() =>
            Kovra.Player.Player.Instance is { } hero && Vector3.Distance(hero.transform.position, enemy.transform.position) > minDistanceHungerSkill;

        public override void LogicUpdate()
        {
            if (!isInRangeAction)
            {
                stateMachine.ChangeState(enemy.MoveState);
                return;
            }
            if (isPlayerInBehindRange) Turn();
            if (!enemy.CanUseSkill() || !isPlayerInFrontRange) return;
            Movement?.SetVelocityZero();
            if (inHungerSkillRange && CheckInMinDistanceHungerSkill() && enemy.CanUseSKill(SkeletonKing.SkillType.Hunger))
            {
                enemy.UseSkill(SkeletonKing.SkillType.Hunger);
                stateMachine.ChangeState(enemy.Hunger);
            }
            else if (inStompSkillRange && enemy.CanUseSKill(SkeletonKing.SkillType.Stomp))
            {
                enemy.UseSkill(SkeletonKing.SkillType.Stomp);
                stateMachine.ChangeState(enemy.Stomp);
            }
            else if (inExplodingSkillRange && enemy.CanUseSKill(SkeletonKing.SkillType.ExplodingSkulls))
            {
                enemy.UseSkill(SkeletonKing.SkillType.ExplodingSkulls);
                stateMachine.ChangeState(enemy.Exploding_Skulls);
            }
            else SetVelocityX(config.MoveSpeed * Facing);
        }
    }

    public class SkeletonKing_DeadState : DeadState
    {
        public SkeletonKing_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }
    }

    // ---- skills ----------------------------------------------------------------------------------------

    /// <summary>
    /// The flying hand: launched from the king's head at where the hero stood, it flies there at a fixed step a frame,
    /// comes back, and hurts the hero it meets on the way.
    /// </summary>
    public class SkeletonKing_Skill_Hunger : MonoBehaviour
    {
        public enum State { None = 0, Shoot = 1, Return = 2 }

        public const float deltaDistance = 0.005f;
        public SkeletonKing? enemy;
        public int atk;
        public Vector2 direction;
        public float speed = 30f;
        public Vector3 playerPos;
        public State currentState;
        public SkeletonAnimation? skeleton;

        /// <summary>How close counts as arrived, in units.</summary>
        public const float Arrive = 0.1f;

        protected override void Start() => gameObject.SetActive(false);

        public void InitStats(EnemyExtraData2 data, int index)
        {
            if (index < 0 || index >= data.ExtraConfig.Count) return;
            atk = data.ExtraConfig[index].ATK;
            if (data.ExtraConfig[index].Speed > 0) speed = data.ExtraConfig[index].Speed;
        }

        public void Shoot()
        {
            if (enemy?.HeadPos is not { } head) return;
            gameObject.SetActive(true);
            transform.position = head.position;
            var target = Kovra.Player.Player.Instance is { } hero ? hero.GetMissEffectPosition() : new Vector2(head.position.X, head.position.Y);
            playerPos = new Vector3(target, 0);
            direction = new Vector2(playerPos.X - transform.position.X, playerPos.Y - transform.position.Y);
            currentState = State.Shoot;
            skeleton?.AnimationState.SetAnimation(0, "Active", true);
        }

        protected override void Update()
        {
            if (currentState == State.None || enemy is null || Time.timeScale <= 0) return;
            if (currentState == State.Shoot)
            {
                if (StepTowards(playerPos))
                {
                    currentState = State.Return;
                    enemy.stateMachine?.ChangeState(enemy.Hunger_Move);
                }
            }
            else if (enemy.HeadPos is { } head && StepTowards(head.position))
            {
                currentState = State.None;
                enemy.stateMachine?.ChangeState(enemy.Hunger_Return);
            }
        }

        /// <summary>One frame's step towards <paramref name="target"/>; true once within reach of it.</summary>
        private bool StepTowards(Vector3 target)
        {
            var p = transform.position;
            var to = new Vector2(target.X - p.X, target.Y - p.Y);
            float step = speed * deltaDistance, d = to.Length();
            var next = d <= step ? new Vector2(target.X, target.Y) : new Vector2(p.X, p.Y) + to / d * step;
            transform.position = new Vector3(next, 0);
            return Vector2.Distance(next, new Vector2(target.X, target.Y)) < Arrive;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerCombat")) return;
            if (Kovra.Player.Player.Instance is { IsInvi: false } hero) hero.TakeDamage(atk, false, 0f, DamageType.None, false);
        }
    }

    /// <summary>
    /// The stomp's hit: switched on by the king as the foot lifts; it waits for the foot to land, then its shock ring
    /// hurts for a moment and it switches itself off.
    /// </summary>
    public class SkeletonKing_Skill_Stomp : MonoBehaviour
    {
        public SkeletonKing? enemy;
        public int atk;
        public Collider2D? hitBox;
        public GameObject? ring;
        /// <summary>From switching on to the foot's landing, and how long the ring hurts.</summary>
        public float landAt = 0.7f, hurtFor = 0.3f;
        private TweenHandle _land, _end;
        private bool _started;

        public void InitStats(EnemyExtraData2 data, int index)
        {
            if (index >= 0 && index < data.ExtraConfig.Count) atk = data.ExtraConfig[index].ATK;
        }

        protected override void Start()
        {
            _started = true;
            gameObject.SetActive(false);
        }

        protected override void OnEnable()
        {
            if (!_started) return;
            if (hitBox is not null) hitBox.enabled = false;
            ring?.SetActive(false);
            _land.Kill();
            _land = Tweens.Delay(landAt, Land).Bind(this);
        }

        private void Land()
        {
            if (hitBox is not null) hitBox.enabled = true;
            ring?.SetActive(true);
            Kovra.Player.HeroSounds.Play(AudioClipType.HitToObject, 1f);
            _end.Kill();
            _end = Tweens.Delay(hurtFor, () => { if (!IsDestroyed) gameObject.SetActive(false); }).Bind(this);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerCombat")) return;
            Kovra.Player.Player.Instance?.TakeDamage(atk, false, 0f, DamageType.None, false);
        }
    }

    /// <summary>
    /// A skull spray: its particles fly the way the king faces (the emitter rides on the king and turns with it, its
    /// particles in its own space) and hurt the hero they touch; a skull is spent on what it touches.
    /// </summary>
    public class SkeletonKing_Skill_Exploding_Skulls : MonoBehaviour
    {
        public SkeletonKing? enemy;
        public ParticleSystem? skull;
        public int atk;

        public void InitStats(EnemyExtraData2 data, int index)
        {
            if (index >= 0 && index < data.ExtraConfig.Count) atk = data.ExtraConfig[index].ATK;
        }

        public void Shoot()
        {
            if (skull is null || enemy is null) return;
            skull.Play();
        }

        protected override void OnParticleCollision(GameObject other)
        {
            if (!other.CompareTag("Player")) return;
            Kovra.Player.Player.Instance?.TakeDamage(atk, false, 0f, DamageType.None, false);
        }
    }

    /// <summary>The king's bones: a hero's blade without a coating that reaches them is turned back at the hero.</summary>
    public class SkeletonKing_Skill_Indestructable : MonoBehaviour
    {
        public int backDamage;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerBullet")) return;
            var blade = other.GetComponentInParent<Projectile>(true);
            if (blade is null || !blade.IsPlayerBullet || blade.DamageType != DamageType.None) return;
            backDamage = blade.Damage;
            blade.BackDamage(backDamage == 0 ? -1 : backDamage);
        }
    }

    /// <summary>The wake zone: the hero walking in wakes the king, and the zone goes away.</summary>
    public class CheckPlayerInAppearAnimZone : MonoBehaviour
    {
        public SkeletonKing? enemy;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("Player") || enemy is null) return;
            enemy.PlayerInAppearAnimZone = true;
            Tweens.Delay(0.2f, () => { if (!IsDestroyed) gameObject.SetActive(false); }, realTime: true).Bind(this);
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (other.CompareTag("Player") && enemy is not null) enemy.PlayerInAppearAnimZone = false;
        }
    }

    /// <summary>Keeps an object that does not ride on the king turned the way the king faces.</summary>
    public class FliplWhenCharacterFlip : MonoBehaviour
    {
        public SkeletonKing? enemy;
        private Action<int>? _flip;

        protected override void Start()
        {
            if (enemy?.Core?._movement is { } m) m.OnFlip += _flip ??= Flip;
        }

        public void Flip(int faceDirection)
        {
            if (enemy is not null) transform.localMirrored = enemy.transform.localMirrored;
        }

        protected override void OnDestroy()
        {
            if (_flip is not null && enemy?.Core?._movement is { } m && !m.IsDestroyed) m.OnFlip -= _flip;
        }
    }
}
