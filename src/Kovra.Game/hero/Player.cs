using Kovra.Base;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// The hero: builds its states and drives them every frame and physics step, and is the hero's face to the rest
    /// of the game — damage, death, locks, the shield, inverted controls, skins, invisibility and the Mark of Rebirth.
    /// </summary>
    public class Player : MonoBehaviour
    {
        public static Player? Instance { get; private set; }

        // A hero of a finished run is no hero of the next one (a dead one would refuse enemies their hits).
        static Player() { GameHost.OnHostCreated(_ => Instance = null); }

        /// <summary>Used where no run state exists (a bare test scene): the shipped base stats.</summary>
        internal static readonly MainPlayerStat FallbackStats = FromBase(new PlayerStat());
        internal const float FallbackAttackSpeed = 0.35f;

        public Transform? attackPos;
        public Transform? attackSlidePos;
        public float timeAnimJump2 = 0.45f;
        public SkeletonAnimation? hand;
        public GameObject? detectSlash;
        public GameObject? slashFx;
        public bool isInMainVillage;
        public GameObject? shieldFx;
        public GameObject? invertMoveIcon;
        public Transform? shoulderPos;
        public Transform? bodyAnchor;
        public MissEffectControl? missEffectControl;
        public PlayerReviveFx? reviveFx;
        public Kovra.Stage.Gathering? gathering;
        /// <summary>Holds at most the one active checkpoint.</summary>
        public List<CheckpointKovra> listCheckPoint = new();

        /// <summary>Fastest fall, so a long drop stays readable and never tunnels through thin ground.</summary>
        public float maxFallSpeed = 22f;

        public PlayerStateMachine StateMachine { get; private set; } = null!;
        public PlayerIdleState IdleState { get; private set; } = null!;
        public PlayerMoveState MoveState { get; private set; } = null!;
        public PlayerJumpState JumpState { get; private set; } = null!;
        public PlayerInAirState InAirState { get; private set; } = null!;
        public PlayerLandState LandState { get; private set; } = null!;
        public PlayerWallSlideState WallSlideState { get; private set; } = null!;
        public PlayerInviState InviState { get; private set; } = null!;
        public PlayerMeleAttackState MeleAttackState { get; private set; } = null!;
        public PlayerDeadState DeadState { get; private set; } = null!;
        public PlayerSlideWallAttack PlayerSlideWallAttack { get; private set; } = null!;
        public PlayerEndGateReach EndGateReachState { get; private set; } = null!;
        public PlayerEndGateReach EndGateVictory1State { get; private set; } = null!;
        public PlayerEndGateReach EndGateVictory2State { get; private set; } = null!;
        public PlayerEndGateReach EndGateVictory3State { get; private set; } = null!;

        public Core? Core { get; private set; }
        public PlayerAnimator? Anim { get; private set; }
        public Rigidbody2D? Rb { get; private set; }
        public CapsuleCollider2D? MovementCollider { get; private set; }
        public PlayerInputHandler? InputHandler { get; private set; }
        public bool ChemLuotActive { get; set; }
        public bool Attack { get; set; }
        public bool IsInvi { get; set; }
        public bool InvertMove { get; set; }
        private Health? _health;
        public Health? Health => _health;
        private bool m_isRangeAttack;
        public event Action? RangerAttackAction;
        public event Action<float>? OnDistanceChange;
        public event Action? RebirthAction;
        private DamageType damageType;
        public DamageType DamageType => damageType;
        public bool isRebirth;
        /// <summary>
        /// When the last advert heal was granted, in seconds of the game's own running time (negative infinity for
        /// never): the heal's pause only paces this run, so it does not count on the device's clock.
        /// </summary>
        public float timeShowAds = float.NegativeInfinity;
        private TweenHandle _tweenShield;
        private int timerInvertMove;
        private Routine? _countdown;
        private Action? _shieldOff, _rangeReady;

        public Transform? AttackPos => attackPos;
        public SkeletonAnimation? Hand => hand;
        public bool isShieldActive => shieldFx is not null && shieldFx.activeInHierarchy;
        public float m_AttackRangeSpeed => MainStats.Instance?.RawStats.AttackSpeed ?? FallbackAttackSpeed;
        public bool IsRangeAttackCooling => m_isRangeAttack;

        internal static MainPlayerStat FromBase(PlayerStat b) => new()
        {
            Health = b.Health, HightJump = b.HightJump, MoveSpeed = b.MoveSpeed, MoveInviSpeed = b.MoveInviSpeed,
            WallSlideVelocity = b.WallSlideVelocity, TimeInvi = b.TimeInvi, MoveReducePecent = b.MoveReducePecent,
            chemluotSpeed = b.chemluotSpeed, TimeChemluot = b.TimeChemluot, ATKChemluot = b.ATKChemluot,
            BulletSpeed = b.BulletSpeed, Critical = b.Critical, Evade = b.Evade,
        };

        // ---- set-up ---------------------------------------------------------------------------

        protected override void Awake()
        {
            Core = GetComponentInChildren<Core>(true);
            StateMachine = new PlayerStateMachine();
            _health = GetComponent<Health>();
            Instance = this;
            Rb = GetComponent<Rigidbody2D>();
            if (Rb is not null)
            {
                Rb.sharedMaterial ??= new PhysicsMaterial2D("Hero");
                Rb.sharedMaterial.friction = 0;
            }
            if (Core?._movement is { } m) m.InvertedControls = () => InvertMove;
            CombatTemplates.EnsurePool();
        }

        protected override void Start()
        {
            if (gathering is not null) gathering.player = this;
            if (Core?._combat is { } combat && !combat.gameObject.activeSelf) combat.gameObject.SetActive(true);
            if (UIManager.Instance is { } hud) hud.ToggleGodMode(hud.GetToggleStatus());
            SkillButtonDelay.RaiseResetSkill();
            SpItemController.RaiseResetShield();
            InputHandler = GetComponent<PlayerInputHandler>();
            Anim = GetComponent<PlayerAnimator>();
            Rb = GetComponent<Rigidbody2D>();
            MovementCollider = GetComponent<CapsuleCollider2D>();
            if (Core?._movement is null || Core._collisionSenses is null || InputHandler is null)
            {
                Log.Error("Hero set-up incomplete on " + name + ": it needs a core with movement and senses, and an input handler");
                return;
            }

            IdleState = new PlayerIdleState(this, StateMachine, PlayerAnimState.idle);
            MoveState = new PlayerMoveState(this, StateMachine, PlayerAnimState.run, RunSmoke, "Smokefx");
            EndGateReachState = new PlayerEndGateReach(this, StateMachine, PlayerAnimState.run);
            EndGateVictory1State = new PlayerEndGateReach(this, StateMachine, PlayerAnimState.victory1);
            EndGateVictory2State = new PlayerEndGateReach(this, StateMachine, PlayerAnimState.victory2);
            EndGateVictory3State = new PlayerEndGateReach(this, StateMachine, PlayerAnimState.victory3);
            JumpState = new PlayerJumpState(this, StateMachine, PlayerAnimState.jumpUp, PlayerAnimState.jumpUp2, JumpSmoke, "Smokefx");
            InAirState = new PlayerInAirState(this, StateMachine, PlayerAnimState.inAir);
            LandState = new PlayerLandState(this, StateMachine, PlayerAnimState.jumpDown);
            WallSlideState = new PlayerWallSlideState(this, StateMachine, PlayerAnimState.bamtuong);
            InviState = new PlayerInviState(this, StateMachine, PlayerAnimState.invi);
            MeleAttackState = new PlayerMeleAttackState(this, StateMachine, PlayerAnimState.attack, DashBegin, DashEnd);
            DeadState = new PlayerDeadState(this, StateMachine, PlayerAnimState.death);
            PlayerSlideWallAttack = new PlayerSlideWallAttack(this, StateMachine, PlayerAnimState.bamtuongnemtieu, attackSlidePos);

            UpdateSkin();
            StateMachine.Initialize(IdleState);
            MainStats.OnInitComplete += OnInitComplete;
            Sound.StopMusic();
            HeroSounds.PlayStageMusic(GameObject.FindObjectOfType<MapManager>()?._mapInfo?.MapType ?? MapType.Suburban, StageRules.CurrentLevel() == KovraUtils.BossLevel);
            if (MainStats.Instance is { } stats) stats.CheckAfterRebirth(ReBirthFX);
            else _health?.SetupHealth(FallbackStats.Health, FallbackStats.Health);
            if (isInMainVillage) UIManager.Instance?.HideMapProgress();
            StopInvertMove(false);
        }

        protected override void OnDestroy()
        {
            MainStats.OnInitComplete -= OnInitComplete;
            if (Instance == this) Instance = null;
        }

        // ---- frame and physics step --------------------------------------------------------------

        protected override void Update()
        {
            InputHandler?.ReadInput();
            Core?.LogicUpdate();
            StateMachine.CurrentState?.LogicUpdate();
            FeedStageProgress();
        }

        // ---- stage progress ----------------------------------------------------------------------

        /// <summary>Where the stage ends: the progress bar measures the way left to it (the end gate when not set).</summary>
        public Transform? pathTarget;
        public bool isSetUpMapProgress;
        private bool _pathSearched;

        /// <summary>The way left to the stage's end, or infinity where there is none.</summary>
        public float RemainingDistance()
        {
            if (pathTarget is null || pathTarget.IsDestroyed)
            {
                if (_pathSearched) return float.PositiveInfinity;
                _pathSearched = true;
                foreach (var gate in GameHost.Current.World.FindObjectsOfType<Gate>())
                    if (gate.mapInfo.isEndGate) { pathTarget = gate.transform; break; }
                if (pathTarget is null) return float.PositiveInfinity;
            }
            return Vector3.Distance(transform.position, pathTarget.position);
        }

        private void FeedStageProgress()
        {
            if (isInMainVillage) return;
            float remaining = RemainingDistance();
            if (float.IsInfinity(remaining)) return;
            if (!isSetUpMapProgress && remaining > 10)
            {
                var stats = MainStats.Instance;
                if (isRebirth && stats is not null)
                {
                    UIManager.Instance?.SetUpMapProgress(stats.DistanceMap);
                    isRebirth = false;
                }
                else
                {
                    UIManager.Instance?.SetUpMapProgress(remaining);
                    if (stats is not null) stats.DistanceMap = remaining;
                }
                isSetUpMapProgress = true;
            }
            else ReportDistance(remaining);
        }

        protected override void FixedUpdate()
        {
            StateMachine.CurrentState?.PhysicsUpdate();
            if (Rb is not null && Rb.velocity.Y < -maxFallSpeed) Rb.velocity = new Vector2(Rb.velocity.X, -maxFallSpeed);
        }

        // ---- gathering, checkpoints and the advert heal ------------------------------------------------

        public void BeginGather(Kovra.Stage.CollectionObject itemData) { if (!IsDead()) gathering?.BeginGather(itemData); }
        public void StopGathering() => gathering?.StopGather();

        /// <summary>The checkpoint the hero touched becomes the one active checkpoint.</summary>
        public void CheckPoint(CheckpointKovra checkpoint)
        {
            foreach (var c in listCheckPoint) if (c) c.SetIdle();
            listCheckPoint.Clear();
            listCheckPoint.Add(checkpoint);
        }

        /// <summary>The heal confirmation; once granted the hero heals 2 points and the time is stamped.</summary>
        public void ShowAdsHealing(Action? callback)
        {
            PopupManager.Instance?.OnShowScreen(PopupName.ConfirmHealing, new PopupConfirmHealing.Param
            {
                Callback = () =>
                {
                    _health?.Healing(2, false);
                    timeShowAds = Time.realtimeSinceStartup;
                    callback?.Invoke();
                    PopupManager.Instance?.CloseCurrentPopup();
                },
            });
        }

        /// <summary>A push backwards, against the facing (a closing crusher moving up and down).</summary>
        public void OnPushDown(float pushPower) => Rb?.AddForce(new Vector2(pushPower * -(Core?._movement?.FacingDirection ?? 1), 0));

        /// <summary>A push upwards (a closing crusher moving sideways).</summary>
        public void OnPushBeside(float pushPower) => Rb?.AddForce(new Vector2(0, pushPower));

        /// <summary>Raises the stage progress for listeners (the progress bar).</summary>
        public void ReportDistance(float remaining) => OnDistanceChange?.Invoke(remaining);

        // ---- damage and death ----------------------------------------------------------------------

        /// <summary>The usual way to hurt the hero; an accepted hit (an evaded one too) clears the stage's no-hit record.</summary>
        public void TakeDamage(int damage, bool vunerableInDash, float criticalRateWeapon, DamageType damageType, bool isDamageFromPlayer)
        {
            if (_health is null) return;
            if (_health.TakeDamage(damage, vunerableInDash, criticalRateWeapon, damageType, isDamageFromPlayer, null))
                BossSpawnManager.Instance?.PlayerGetHit();
        }

        /// <summary>Kills the hero: the health reaching zero and the holes call it.</summary>
        public virtual void OnDead()
        {
            HeroSounds.Play(AudioClipType.PlayerDie);
            if (DeadState is not null) StateMachine.ChangeState(DeadState);
            if (Core?._combat is { } combat) combat.gameObject.SetActive(false);
            if (_countdown is not null) StopInvertMove(true);
        }

        public bool IsDead() => DeadState is not null && StateMachine.CurrentState == DeadState;

        public Vector3 GetBodyPos() => (bodyAnchor ?? transform).position;
        public Vector2 GetMissEffectPosition() { var p = GetBodyPos(); return new Vector2(p.X, p.Y); }
        public Vector3 GetShoulderPosition() => (shoulderPos ?? transform).position;

        /// <summary>The evade text over the hero.</summary>
        public void MissEffect()
        {
            Anim?.ShowMiss();
            missEffectControl?.Effects();
        }

        // ---- locks ------------------------------------------------------------------------------------

        public void LockJump(bool isLock) { if (Core?._movement is { } m) m.CanJump = !isLock; }

        public void LockMoveAndJump()
        {
            if (Core?._movement is not { } m) return;
            m.SetVelocityZero();
            LockJump(true);
            m.CanSetVelocity = false;
        }

        public void UnlockMoveAndJump()
        {
            if (Core?._movement is { } m) m.CanSetVelocity = true;
            LockJump(false);
        }

        public void Frezee()
        {
            if (Core?._movement is { } m) { m.SetVelocityZero(); m.CanSetVelocity = false; }
            if (Core?._combat is { } c) c.CanUseSkill = false;
        }

        public void UnFrezee()
        {
            if (Core?._movement is { } m) m.CanSetVelocity = true;
            if (Core?._combat is { } c) c.CanUseSkill = true;
        }

        public void LockActivity(bool isLock)
        {
            LockJump(isLock);
            if (isLock) Frezee(); else UnFrezee();
        }

        // ---- shield and inverted controls ----------------------------------------------------------------

        /// <summary>Raises the shield for 20 s of play; calling again restarts the 20 s.</summary>
        public void ActiveShied()
        {
            shieldFx?.SetActive(true);
            _tweenShield.Kill();
            _tweenShield = Tweens.Delay(20f, _shieldOff ??= () => shieldFx?.SetActive(false)).Bind(this);
        }

        /// <summary>Inverts the horizontal controls for the given seconds of play.</summary>
        public void GetInvertMove(int time)
        {
            timerInvertMove = time;
            InvertMove = true;
            invertMoveIcon?.SetActive(true);
            SkillButtonDelay.RaiseLockSkill(true);
            if (_countdown is not null) StopCoroutine(_countdown);
            _countdown = StartCoroutine(CountDownInvertMove());
            UIManager.Instance?.ShowConfuseEffect(true, true);
            // the pink haze and the sealed buttons are said in words, so the player knows what befell him
            PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(CharmedKey));
        }

        /// <summary>The words shown when the hero is charmed.</summary>
        public const string CharmedKey = "FOX_CHARMED";

        public void StopInvertMove(bool reverseMoveBtn)
        {
            if (_countdown is not null) { StopCoroutine(_countdown); _countdown = null; }
            invertMoveIcon?.SetActive(false);
            InvertMove = false;
            SkillButtonDelay.RaiseLockSkill(false);
            UIManager.Instance?.ShowConfuseEffect(false, reverseMoveBtn);
        }

        public System.Collections.IEnumerator CountDownInvertMove()
        {
            while (true)
            {
                if (timerInvertMove <= 0)
                {
                    _countdown = null;
                    StopInvertMove(true);
                    yield break;
                }
                timerInvertMove--;
                yield return new WaitForSeconds(1f);
            }
        }

        // ---- skins and visibility ------------------------------------------------------------------------

        /// <summary>Applies the chosen skin to the body and the throwing hand.</summary>
        public void UpdateSkin()
        {
            var skin = PlayerData.PlayerProp?.PlayerSkin ?? PlayerSkin.skin01;
            Anim?.ChangeSkin(skin);
            if (hand is not null && hand.Skeleton.SetSkin(skin.ToString())) hand.Skeleton.SetSlotsToSetupPose();
        }

        /// <summary>Hides the body rig, and the throwing hand on it, (scale zero) or shows them again (scale one).</summary>
        public void TogglePlayer(bool isHide)
        {
            if (Anim?.Skeleton is { } body) body.transform.localScale = isHide ? Vector3.Zero : Vector3.One;
        }

        public void SetHandVisible(bool visible) { if (hand is not null) hand.gameObject.SetActive(visible); }

        // ---- the quick throw ---------------------------------------------------------------------------

        /// <summary>
        /// The throw that does not leave the current state: one blade per cooldown; a press during the cooldown
        /// waits for it to end.
        /// </summary>
        public void RangeAttack()
        {
            if (InputHandler is null || m_isRangeAttack) return;
            RaiseRangerAttack();
            m_isRangeAttack = true;
            Tweens.Delay(m_AttackRangeSpeed, _rangeReady ??= () => m_isRangeAttack = false).Bind(this);
            if (hand is not null && hand.gameObject.activeInHierarchy) hand.AnimationState.SetAnimation(0, HandThrowAnimation, false, restart: true);
            InputHandler.UseRangeAttack();
            HeroSounds.Play(AudioClipType.PlayerRangeAttack);
            LaunchBlade(attackPos);
        }

        /// <summary>The throwing hand's throw.</summary>
        public const string HandThrowAnimation = "Attack1";

        /// <summary>
        /// One blade from the pool, thrown from <paramref name="point"/> in the facing direction: the selected blade
        /// kind (one used up) and the selected coating (one used up). Null when the pool has no blade.
        /// </summary>
        public Projectile? LaunchBlade(Transform? point)
        {
            var blade = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.BasicShuriken);
            if (blade is null) return null;
            var kind = PlayerData.Inventory?.GetWeaponType() ?? WeaponType.None;
            blade.transform.position = (point ?? transform).position;
            blade.transform.eulerAngles = transform.eulerAngles;
            blade.SetActive(true);
            var projectile = blade.GetComponent<Projectile>();
            if (projectile is null) return null;
            var element = MainStats.Instance?.GetDamageType(true) ?? DamageType.None;
            projectile.FireProjectile(Stats.BulletSpeed, 1, true, element, kind);
            return projectile;
        }

        internal void RaiseRangerAttack()
        {
            var h = RangerAttackAction;
            if (h is null) return;
            try { h(); } catch (Exception e) { Log.Exception(e, this); }
        }

        /// <summary>The hero's effective stats (the shipped base stats where no run state exists).</summary>
        public MainPlayerStat Stats => MainStats.Instance?.Stats ?? FallbackStats;

        // ---- rebirth and the Mark of Rebirth ----------------------------------------------------------

        public void OnInitComplete()
        {
            if (MainStats.Instance is { } stats) _health?.SetupHealth(stats.CurrentHealth, stats.Stats.Health);
        }

        /// <summary>The rebirth sequence runs (2.5 s): the hero is coming back and his controls are not his yet.</summary>
        public bool IsReviving => reviveFx is { Running: true };

        public void ReBirthFX()
        {
            isRebirth = true;
            HeroSounds.Play(AudioClipType.PlayerRebirth);
            reviveFx?.ActiveFx(transform.position);
            RebirthAction?.Invoke();
        }

        /// <summary>The advert heal's pause between two heals, in seconds of the game's running time.</summary>
        public const float AdsHealingPause = 60f;
        public bool CanShowAdsHealing() => Time.realtimeSinceStartup - timeShowAds >= AdsHealingPause;
        public void ResetTimeShowAdHealing() => timeShowAds = float.NegativeInfinity;

        /// <summary>Places a Mark of Rebirth under the hero when it stands still on fixed ground outside the village.</summary>
        public bool CanUseMarkOfRebirth()
        {
            if (StateMachine.CurrentState != IdleState || Core?._collisionSenses is not { StaticGround: true }) return false;
            if (PlayerData.PlayerMapInfo?.GetCurrentMap()?.MapType == MapType.MainVillage) return false;
            var p = transform.position;
            if (Physics2D.OverlapPoint(new Vector2(p.X, p.Y), 1 << 3) is not null) return false;
            var mark = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.MarkOfRebirth, true);
            if (mark is not null) { mark.transform.position = p; mark.SetActive(true); }
            timeShowAds = float.NegativeInfinity;
            // An item checkpoint: the hero standing in it stores it as such, and the first rebirth uses it up.
            mark?.GetComponent<CheckpointKovra>()?.OnReBirth();
            MainStats.Instance?.SetLocation(p, true);
            return true;
        }

        // ---- state hooks ------------------------------------------------------------------------------

        private void RunSmoke() => PuffAtFeet(ObjectPoolType.SmokeRunFx);
        private void JumpSmoke() => PuffAtFeet(ObjectPoolType.SmokeJumpFx);

        private void PuffAtFeet(ObjectPoolType type)
        {
            var fx = ObjectPool.Instance?.GetPoolObject(type);
            if (fx is null) return;
            fx.transform.position = transform.position;
            fx.SetActive(true);
            fx.GetComponent<DelayDisable>()?.Init();
        }

        private void DashBegin()
        {
            damageType = MainStats.Instance?.GetDamageType(true) ?? DamageType.None;
            slashFx?.GetComponent<PlayerSlashFx>()?.Setup(damageType);
            slashFx?.SetActive(true);
            detectSlash?.SetActive(true);
        }

        private void DashEnd()
        {
            slashFx?.SetActive(false);
            detectSlash?.SetActive(false);
        }
    }
}
