/*
 * Runs the elder tree's fight as a state machine fed by a skill table, two health thresholds and
 * the hero's distance. Start hands table entries to the skill components, builds the states and
 * enters the sleeping state; sight or lost health then leads to the awake idle state, which picks
 * skills, and each skill state returns there when its clip completes. Health changes cut in
 * through OnHealthChange and lead to the phase-switch states, while thorns and contact damage run
 * beside the states on delays. The states, the thorn rain and the contact trigger all read the
 * phase and death flags kept on BossTree.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The elder tree, boss of the outskirts. It never moves: it sleeps until the hero comes into sight or hurts it,
    /// wakes behind a brief shield, rains thorns for the rest of the fight, hurts on contact, and whenever its skill
    /// idle sees the hero picks one of its five skills. Its health decides three phases, each with its own skin.
    /// </summary>
    public class BossTree : EnemyBase
    {
        public enum SkillType { SkullShot = 0, CrownSummon = 1, BindingRoot = 2, RootImpale = 3, DeathStare = 4 }

        /// <summary>
        /// The state properties are filled in Start and are null until then, so nothing may change
        /// state before Start has run.
        /// </summary>
        public BossTree_IdleState IdleState { get; set; } = null!;
        public ActionState AwakeState { get; set; } = null!;
        public ActionState SwitchPhase2 { get; set; } = null!;
        public ActionState SwitchPhase3 { get; set; } = null!;
        public ActionState SkullShot { get; set; } = null!;
        public ActionState CrowSummon { get; set; } = null!;
        public ActionState BindingRoot { get; set; } = null!;
        public ActionState RootImpale { get; set; } = null!;
        public ActionState DeathStare { get; set; } = null!;
        public ActionState EyeStare { get; set; } = null!;
        public BossTree_AwakeIdleState IdleActive { get; set; } = null!;
        public BossTree_DeadState DeadState { get; set; } = null!;

        /// <summary>Cooldown of a skill whose table gives none.</summary>
        public const float DefaultCooldown = 10f;
        /// <summary>How long the waking shield shows.</summary>
        public const float ShieldTime = 2.9f;
        /// <summary>How long the contact damage takes to re-arm.</summary>
        public const float ContactRearm = 1f;

        /// <summary>
        /// None means not yet fighting: contact does no damage, and the first loss of health counts
        /// as waking. It moves on when the waking or phase clip completes, or straight to Phase1
        /// when a hurt wakes the tree.
        /// </summary>
        [NonSerializedField] public Phase _phase;
        /// <summary>
        /// Shares of full health, both inclusive. With 1000 health, 800 left starts the switch to
        /// phase 2 and 400 left the switch to phase 3. Keep targetPhase3 below targetPhase2, or the
        /// band for phase 2 is empty.
        /// </summary>
        public float targetPhase2 = 0.8f;
        public float targetPhase3 = 0.4f;
        private readonly SkillFlags<SkillType> _skills = new();
        public Dictionary<SkillType, bool> _dictSkill => _skills.Ready;
        /// <summary>
        /// True while contact damage is re-arming; it holds back only the repeated hits of a hero
        /// who stays in the trigger.
        /// </summary>
        [NonSerializedField] public bool _triggerAttack;
        public EnemyExtraData2 EnemyExtraData = new();
        public BossTree_RootImpale? rootImpale;
        public BossTree_RootBinding? rootBinding;
        public BossTree_DeathStare? deadStare;
        public BossTree_SkullShot? skullShot;
        public BossTree_CrowSummon? crowSummon;
        public Transform? crowPos;
        public SkeletonAnimation? skeleton;
        public Collider2D? trigerPlayer;
        public GameObject? shieldObject;
        public BossTree_HardBark? hardBark;
        public GameObject? fxCrow;

        /// <summary>
        /// Kept so that OnDestroy can tell whether Start ever subscribed, and removes the same
        /// handler.
        /// </summary>
        private Action<int>? _onHealthChange;
        private Action? _thorn;

        public Phase CurrentPhase => _phase;
        public EnemyExtraData2 ExtraConfig => EnemyExtraData;
        public Transform? CrowPos => crowPos;
        public GameObject? ShieldObject => shieldObject;

        /// <summary>Entry <paramref name="id"/> of the skill table; nothing beyond its end.</summary>
        public EnemySkillConfig? GetExtraConfigData(int id) =>
            id >= 0 && id < EnemyExtraData.ExtraConfig.Count ? EnemyExtraData.ExtraConfig[id] : null;

        private EnemySkillConfig Entry(int id) => GetExtraConfigData(id) ?? s_empty;
        private static readonly EnemySkillConfig s_empty = new();

        /// <summary>Value <paramref name="i"/> of an entry's level list, or <paramref name="fallback"/> past its end.</summary>
        public static int Level(EnemySkillConfig e, int i, int fallback = 0) => i >= 0 && i < e.StatLevel.Count ? e.StatLevel[i] : fallback;

        /// <summary>
        /// Looked up on each read and null when the core or its combat part is absent, so callers
        /// test it first.
        /// </summary>
        private Collider2D? CombatCollider => Core?._combat?.GetComponent<Collider2D>();

        protected override void Start()
        {
            base.Start();
            // A short table is only logged: setup goes on, and Entry supplies an empty entry for
            // each missing index. The indices are fixed by use: 0 contact, 2 thorns, 3 skulls, 4
            // crow, 5 binding roots, 6 impaling roots, 7 stare.
            if (EnemyExtraData.ExtraConfig.Count < 8) Log.Error("The elder tree's skill table holds " + EnemyExtraData.ExtraConfig.Count + " entries of 8");
            var e6 = Entry(6);
            rootImpale?.Init(e6.ATK, e6.Duration, e6.Range.X);
            var e5 = Entry(5);
            rootBinding?.Init(e5.Duration, e5.MinVision);
            var e7 = Entry(7);
            deadStare?.Init(e7.ATK, e7.Duration);
            skullShot?.Init(Entry(3).ATK);

            var fsm = stateMachine!;
            // Building this state also switches the hit box and contact trigger off, so the tree
            // starts its sleep with both disabled.
            IdleState = new BossTree_IdleState(this, fsm, EnemyAnimState.Idle2, this);
            AwakeState = new ActionState(this, fsm, EnemyAnimState.Awake, begin: ShowShield, complete: Awoken);
            IdleActive = new BossTree_AwakeIdleState(this, fsm, EnemyAnimState.Idle, this);
            // Skills differ in when they fire: a begin callback acts as the clip starts, a
            // complete callback once it has played. Skulls, crow and stare go off at the start,
            // both root skills at the end.
            SkullShot = new ActionState(this, fsm, EnemyAnimState.Attack1, begin: SkullShotActive, complete: BackToIdle);
            CrowSummon = new ActionState(this, fsm, EnemyAnimState.Attack1, begin: () => crowSummon?.Active(), complete: BackToIdle);
            BindingRoot = new ActionState(this, fsm, EnemyAnimState.Attack1, complete: BindingRootActive);
            RootImpale = new ActionState(this, fsm, EnemyAnimState.Attack2, complete: () => { rootImpale?.Active(); BackToIdle(); });
            // The stare takes two clips: this one plays as a lead-in, and its completion moves to
            // DeathStare, which activates the stare. The lambda reads the DeathStare property when
            // it runs, so it may be assigned on a later line.
            EyeStare = new ActionState(this, fsm, EnemyAnimState.Attack4, complete: () => fsm.ChangeState(DeathStare));
            DeathStare = new ActionState(this, fsm, EnemyAnimState.Attack3, begin: () => deadStare?.Active(), complete: BackToIdle);
            SwitchPhase2 = new ActionState(this, fsm, EnemyAnimState.Switch1, complete: () => EnterPhase(Phase.Phase2, "Phase2"));
            SwitchPhase3 = new ActionState(this, fsm, EnemyAnimState.Switch2, complete: () => EnterPhase(Phase.Phase3, "Phase3"));
            DeadState = new BossTree_DeadState(this, fsm, EnemyAnimState.Die, this);

            _phase = Phase.None;
            // _dictSkill is the Ready dictionary of _skills itself, so this empties the flags that
            // ReadyAll then sets.
            _dictSkill.Clear();
            _skills.ReadyAll();
            // Hooked after the states exist, because the handler compares the current state with
            // them and switches to them.
            if (GetHealth is { } h) h.OnHealthChange += _onHealthChange ??= OnHealthChange;
            fsm.Initialize(IdleState);
        }

        protected override State? DyingState => DeadState;

        private void BackToIdle() => stateMachine!.ChangeState(IdleActive);

        private void ShowShield()
        {
            if (shieldObject is null) return;
            shieldObject.SetActive(true);
            // The delayed call holds this local, so it tests and hides the very object shown here
            // even if the field is changed meanwhile.
            var shield = shieldObject;
            Tweens.Delay(ShieldTime, () => { if (!shield.IsDestroyed) shield.SetActive(false); }).Bind(this);
        }

        /// <summary>The waking clip has played: the fight begins.</summary>
        private void Awoken()
        {
            // The phase is set before the idle state is entered, since that state chooses its
            // skills by phase. Leaving None also keeps a later hurt from counting as a second
            // waking and starting a second chain of thorns.
            _phase = Phase.Phase1;
            SetFightColliders(true);
            ThornSkill();
            stateMachine!.ChangeState(IdleActive);
        }

        private void EnterPhase(Phase phase, string skin)
        {
            // Runs only when the switch clip completes, so the old phase stays in force during the
            // clip. The new one must be in place before the idle state picks a skill.
            _phase = phase;
            skeleton?.Skeleton.SetSkin(skin);
            stateMachine!.ChangeState(IdleActive);
        }

        /// <summary>Turns the hit box and the contact trigger on or off together.</summary>
        public void SetFightColliders(bool on)
        {
            if (CombatCollider is { } c) c.enabled = on;
            SetTriggerPlayer(on);
        }

        public void SetTriggerPlayer(bool isEnable) { if (trigerPlayer is not null) trigerPlayer.enabled = isEnable; }

        /// <summary>Health changes wake a sleeping tree and move it through its phases.</summary>
        public void OnHealthChange(int currentHealth)
        {
            var current = stateMachine?.currentState;
            // A running phase switch is not interrupted. If health falls from 50% to 30% during
            // the switch to phase 2, nothing happens at once; the next health change after the
            // clip sees a share below 0.4 and starts the switch to phase 3.
            if (current is null || current == SwitchPhase2 || current == SwitchPhase3 || current == DeadState) return;
            // the fall itself belongs to the death, not to a phase change
            if (currentHealth <= 0) return;
            // Dividing by a float keeps the fraction; two ints would give 0 for any health below
            // full. The test for zero guards the division.
            float full = EnemyConfig.Health;
            if (full <= 0) return;
            float r = currentHealth / full;
            // Covers a tree hurt while asleep or while its waking clip still plays, as the phase
            // is None in both. The steps below then do what Awoken would have done: colliders on
            // and thorns started.
            bool wokenByHurt = _phase == Phase.None && currentHealth < full;
            if (wokenByHurt)
            {
                SetFightColliders(true);
                ThornSkill();
                if (fxCrow is not null) fxCrow.SetActive(false);
            }
            // The lower bound leaves deeper wounds to the phase 3 test below. A sleeping tree
            // struck from 1000 to 300 has a share of 0.3, skips this branch and goes straight to
            // SwitchPhase3.
            if (_phase != Phase.Phase2 && r > targetPhase3 && r <= targetPhase2)
            {
                stateMachine!.ChangeState(SwitchPhase2);
                return;
            }
            if (_phase == Phase.Phase3) return;
            if (r <= targetPhase3)
            {
                stateMachine!.ChangeState(SwitchPhase3);
                return;
            }
            // Reached only when the wound was too light for a phase switch, such as 950 of 1000;
            // the tree then skips the rest of its waking clip and fights in phase 1.
            if (wokenByHurt)
            {
                stateMachine!.ChangeState(IdleActive);
                _phase = Phase.Phase1;
            }
        }

        /// <summary>
        /// Spends a ready skill and starts its cooldown on game time (false when it is not ready). The cooldown runs
        /// from this check, whether or not the caller then uses the skill.
        /// </summary>
        public bool CheckSkill(SkillType type)
        {
            // Cooldown is worked out on each call from the phase of that moment. With a level list
            // of 12 and 8 in entry 4, the crow's call passes 12 in phase 2 and 8 in phase 3.
            return _skills.Use(type, Cooldown(type), this);
        }

        /// <summary>A skill's cooldown in the current phase.</summary>
        public float Cooldown(SkillType type) => type switch
        {
            SkillType.SkullShot => Entry(3).CD,
            SkillType.CrownSummon => _phase switch
            {
                Phase.Phase3 => Level(Entry(4), 1, (int)DefaultCooldown),
                Phase.Phase2 => Level(Entry(4), 0, (int)DefaultCooldown),
                _ => DefaultCooldown,
            },
            SkillType.BindingRoot => Entry(5).CD,
            SkillType.RootImpale => Entry(6).CD,
            SkillType.DeathStare => Entry(7).CD,
            _ => DefaultCooldown,
        };

        /// <summary>Skulls of a volley in the current phase.</summary>
        public int SkullCount => Level(Entry(3), Math.Clamp((int)_phase, 1, 3) - 1, 1);

        /// <summary>
        /// The volley is sized as the clip begins. A phase value of 1 or less reads level 0, 2
        /// reads level 1, and 3 or more reads level 2; a list too short for the index gives one
        /// skull.
        /// </summary>
        public void SkullShotActive() => skullShot?.Active(SkullCount);

        private void BindingRootActive()
        {
            // The idle state picks this skill only after phase 1, so the else branch serves phase
            // 3. Missing levels fall back to 2 in phase 2 and 3 in phase 3.
            var e5 = Entry(5);
            if (_phase == Phase.Phase2) rootBinding?.Active(Level(e5, 0, 2), 400);
            else rootBinding?.Active(Level(e5, 1, 3), 200);
            BackToIdle();
        }

        /// <summary>Drops a thorn from above the side it faces every little while, as long as it has health.</summary>
        public void ThornSkill()
        {
            // Starts a chain that feeds itself: the delay calls DropThorn, which calls this again.
            // Call it once per fight, because each further call would add a second, parallel rain.
            if (GetHealth is not { HealthPoints: > 0 }) return;
            var e2 = Entry(2);
            Tweens.Delay(e2.CD, _thorn ??= DropThorn).Bind(this);
        }

        private void DropThorn()
        {
            // Tested again because the tree may have died during the delay; returning here ends
            // the chain.
            if (GetHealth is not { HealthPoints: > 0 } || isDead) return;
            var e2 = Entry(2);
            var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.BosstreeBrach);
            // With no pooled thorn to be had, this drop is skipped but the chain below still goes
            // on.
            if (go is not null)
            {
                // Picks a spot between the tree and its full range on the side it faces: a range
                // of 10, a random 0.25 and a facing of -1 give an offset of -2.5.
                float dx = (float)GameHost.Current.Random.NextDouble() * e2.Range.X * Facing;
                var p = transform.position;
                go.transform.position = new Vector3(p.X + dx, p.Y + e2.Range.Y, 0);
                go.SetActive(true);
                go.GetComponent<BossTree_Branch>()?.Setup(e2.Speed, e2.ATK);
            }
            if (gameObject.activeInHierarchy) ThornSkill();
        }

        private int Facing => Core?._movement?.FacingDirection ?? 1;

        // ---- contact ---------------------------------------------------------------------------------

        public void TrigerPlayerEnter() => ContactHit();

        /// <summary>
        /// Entering hits regardless of the flag, while staying waits until it is cleared, so a hero
        /// who remains in contact is hurt about once per ContactRearm.
        /// </summary>
        public void TrigerPlayerStay() { if (!_triggerAttack) ContactHit(); }

        private void ContactHit()
        {
            // A tree that is not yet fighting or already dead does no contact damage, and the flag
            // is left alone.
            if (_phase == Phase.None || isDead) return;
            Kovra.Player.Player.Instance?.TakeDamage(Entry(0).ATK, false, 0f, DamageType.None, false);
            _triggerAttack = true;
            Tweens.Delay(ContactRearm, () => _triggerAttack = false).Bind(this);
        }

        // ---- rebirth, death ----------------------------------------------------------------------------

        public override void Rebirth()
        {
            base.Rebirth();
            hardBark?.InitHardBark();
        }

        public override void OnDead()
        {
            // A death already reported is not handled twice. Setting isDead next stops contact
            // hits and the thorn chain.
            if (DeathReported) return;
            isDead = true;
            skullShot?.OnEnemyDead();
            crowSummon?.OnEnemyDead();
            if (deadStare is not null) deadStare.gameObject.SetActive(false);
            if (rootBinding is not null) rootBinding.gameObject.SetActive(false);
            if (rootImpale is not null) rootImpale.gameObject.SetActive(false);
            // Thorns belong to the pool and not to the tree, so those still falling have to be
            // hidden here; destroyed entries are passed over.
            if (ObjectPool.Instance is { } pool && pool.DictObjectPool.TryGetValue(ObjectPoolType.BosstreeBrach, out var thorns))
                foreach (var t in thorns) if (t is not null && !t.IsDestroyed) t.SetActive(false);
            base.OnDead();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (_onHealthChange is not null && GetHealth is { } h) h.OnHealthChange -= _onHealthChange;
            UIManager.Instance?.DisableBossHpBar();
        }
    }

    /// <summary>The sleeping tree: watches ahead and behind as far as its sight; a hero in view wakes it.</summary>
    public class BossTree_IdleState : State
    {
        public readonly BossTree _enemy;
        public bool _isInFrontVision, _isInBehindVision;
        public Collider2D? _collider;

        public BossTree_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BossTree enemy) : base(enemyBase, stateMachine, animState)
        {
            _enemy = enemy;
            _collider = enemy.Core?._combat?.GetComponent<Collider2D>();
            enemy.SetFightColliders(false);
        }

        public override void DoChecks()
        {
            // The front sight distance serves both directions, so the hero wakes the tree equally
            // far away on either side.
            float sight = config.Vision.Front;
            _isInFrontVision = enemyBase.CheckPlayerInFrontRange(sight);
            _isInBehindVision = enemyBase.CheckPlayerInBehindRange(sight);
        }

        public override void Enter()
        {
            base.Enter();
            UIManager.Instance?.DisableBossHpBar();
        }

        public override void PhysicsUpdate()
        {
            base.PhysicsUpdate();
            if (_isInFrontVision || _isInBehindVision) stateMachine.ChangeState(_enemy.AwakeState);
        }

        public override void Exit()
        {
            // The boss bar appears on leaving sleep, whichever way the tree was woken, by sight or
            // by a hurt.
            if (enemyBase.GetHealth is { } h) UIManager.Instance?.SetupBossHpBar(h, config, enemyBase.EnemyType);
        }
    }

    /// <summary>The awake tree between skills: each physics step with the hero in sight it picks its next skill.</summary>
    public class BossTree_AwakeIdleState : IdleState
    {
        public readonly BossTree _enemy;
        public bool _isInFrontVision, _isInMeleAction, _isInDeathStareVision;

        public BossTree_AwakeIdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BossTree enemy) : base(enemyBase, stateMachine, animState) { _enemy = enemy; }

        public override void DoChecks()
        {
            // Three circles around the tree: the stare's own vision, 0 when its entry is missing;
            // the sight within which it uses skills at all; and the melee reach, which rules out
            // the crow and is required for the impaling roots.
            _isInDeathStareVision = enemyBase.CheckPlayerInCircleRange(_enemy.GetExtraConfigData(7)?.Vision ?? 0, true);
            _isInFrontVision = enemyBase.CheckPlayerInCircleRange(config.Vision.Behind, true);
            _isInMeleAction = enemyBase.CheckPlayerInCircleRange(config.AtkRange, true);
        }

        public override void PhysicsUpdate()
        {
            // The ranges are refreshed here, so the choice below rests on the hero's position in
            // this step.
            DoChecks();
            if (!_isInFrontVision) return;
            var t = _enemy;
            var phase = t.CurrentPhase;
            if (phase == Phase.Phase1 || phase == Phase.None)
            {
                if (t.CheckSkill(BossTree.SkillType.SkullShot)) stateMachine.ChangeState(t.SkullShot);
                return;
            }
            // The order is the priority, and at most one skill starts per step. CheckSkill stands
            // first in each test, so a ready skill is spent even if its range or phase test then
            // fails. In phase 2 with the hero in melee reach and the skulls cooling down, a ready
            // crow is spent without flying, and the binding roots are tried next.
            if (t.CheckSkill(BossTree.SkillType.SkullShot)) stateMachine.ChangeState(t.SkullShot);
            else if (t.CheckSkill(BossTree.SkillType.CrownSummon) && !_isInMeleAction) stateMachine.ChangeState(t.CrowSummon);
            else if (t.CheckSkill(BossTree.SkillType.BindingRoot)) stateMachine.ChangeState(t.BindingRoot);
            else if (t.CheckSkill(BossTree.SkillType.RootImpale) && phase == Phase.Phase3 && _isInMeleAction) stateMachine.ChangeState(t.RootImpale);
            else if (t.CheckSkill(BossTree.SkillType.DeathStare) && phase == Phase.Phase3 && _isInDeathStareVision && HeroOnGround) stateMachine.ChangeState(t.EyeStare);
        }

        /// <summary>
        /// False as well when there is no hero or no collision sensing, so the stare is then not
        /// used.
        /// </summary>
        private static bool HeroOnGround => Kovra.Player.Player.Instance?.Core?._collisionSenses is { Ground: true };
    }

    /// <summary>The tree's fall: no more contact, the zone boss's pay-out, and the display's touch blocker while it plays.</summary>
    public class BossTree_DeadState : DeadState
    {
        public readonly BossTree _enemy;

        public BossTree_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, BossTree enemy) : base(enemyBase, stateMachine, animState) { _enemy = enemy; }

        public override void Enter()
        {
            // Contact damage and the reward flag are settled before the base state's entry runs.
            _enemy.SetTriggerPlayer(false);
            _dropRewardEffect = false;
            base.Enter();
            UIManager.Instance?.ToggleUI(true);
        }
    }

    /// <summary>The tree's contact trigger: a hero touching it is hurt on entering and, once re-armed, while staying.</summary>
    public class BossTree_TrigerPlayerCheck : MonoBehaviour
    {
        public BossTree? myBody;

        /// <summary>
        /// An assigned body is kept; otherwise the tree is looked for among the parents. With none
        /// found, touches do nothing.
        /// </summary>
        protected override void Awake() => myBody ??= GetComponentInParent<BossTree>(true);

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat")) myBody?.TrigerPlayerEnter();
        }

        protected override void OnTriggerStay2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat")) myBody?.TrigerPlayerStay();
        }
    }

    /// <summary>A falling thorn of the tree's rain (pooled): drops straight down, hurts the hero once and breaks on the ground.</summary>
    public class BossTree_Branch : MonoBehaviour
    {
        public List<GameObject> lstSprite = new();
        [NonSerializedField] public int _Atk;
        [NonSerializedField] public Rigidbody2D? rb;

        protected override void Awake() => rb = GetComponent<Rigidbody2D>();

        public void Setup(float speed, int atk)
        {
            _Atk = atk;
            // Covers a Setup that comes before Awake has found the body.
            rb ??= GetComponent<Rigidbody2D>();
            // The table's speed is scaled down and turned downwards: 400 becomes a vertical
            // velocity of -8.
            if (rb is not null) rb.velocity = new Vector2(0, speed * -0.02f);
            if (lstSprite.Count > 0)
            {
                // The upper bound is exclusive, so the pick is a valid index. The loop shows that
                // sprite and hides the others, including the one left from the thorn's previous
                // use.
                int pick = GameHost.Current.Random.Next(0, lstSprite.Count);
                for (int i = 0; i < lstSprite.Count; i++) lstSprite[i]?.SetActive(i == pick);
            }
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat"))
            {
                // An untouchable hero neither takes damage nor stops the thorn, which falls on
                // until it meets ground or a hole.
                if (Kovra.Player.Player.Instance is not { IsInvi: false } hero) return;
                hero.TakeDamage(_Atk, false, 0f, DamageType.None, false);
                // Switched off rather than destroyed, so the pool can hand it out again; this also
                // ends its chance to hit twice.
                gameObject.SetActive(false);
            }
            else if (other.CompareTag("Hole") || other.CompareTag("Ground")) gameObject.SetActive(false);
        }
    }
}
