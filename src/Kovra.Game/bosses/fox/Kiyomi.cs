using System.Collections;
using Kovra.Base;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>The fox spirit's skills by the index of their entry in its skill table; the last two are tables of their own.</summary>
    public enum KiyomiSkill
    {
        Slash = 0,
        SlashDouble = 1,
        Charm = 2,
        SpiritGuardian = 3,
        TailAttack = 4,
        FoxCry = 5,
        SpiritGuardianAttack = 6,
        SpiritGuardianExpand = 7,
        FlockOfFoxes = 8,
        NineTails = 9,
        ChargeSpeedByPhase = 10,
        HealthDrop = 11,
    }

    /// <summary>
    /// The forest's main boss, the fox spirit: it runs at the hero and fights with ten skills chosen by a priority list
    /// per phase, counts its cooldowns in whole seconds, changes phase (and size and skin) through a transformation,
    /// and climbs back to its first phase when its crying heals it enough.
    /// </summary>
    public class Kiyomi : MainBoss<KiyomiSkill>
    {
        public Kiyomi_IdleState IdleState { get; private set; } = null!;
        public Kiyomi_ChargingState ChargingState { get; private set; } = null!;
        public ActionState SlashAttack { get; private set; } = null!;
        public ActionState SlashAttackDouble { get; private set; } = null!;
        public ActionState CharmAttack { get; private set; } = null!;
        public Kiyomi_DeadState DeadState { get; private set; } = null!;
        public ActionState SpiritGuardian { get; private set; } = null!;
        public ActionState TailAttack { get; private set; } = null!;
        public ActionState FoxCryBegin { get; private set; } = null!;
        public ActionState FoxCrying { get; private set; } = null!;
        public ActionState FoxChangingPhase { get; private set; } = null!;
        public ActionState SpiritGuardianAttack { get; private set; } = null!;
        public ActionState SpiritGuardianExpand { get; private set; } = null!;
        public ActionState FlockOfFoxes { get; private set; } = null!;
        public ActionState NineTailsStart { get; private set; } = null!;
        public ActionState NineTailsAttacking { get; private set; } = null!;
        public ActionState NineTailsEnd { get; private set; } = null!;

        public float timeDelayCharm = 1f;
        public float timeChangePhaseScale = 0.5f;
        public Vector3 tagetScalePhase2 = new(1.12f, 1.12f, 1), tagetScalePhase3 = new(1.25f, 1.25f, 1);
        public float healthCryDropHight = 7f;
        public Transform? tailAttackPosition, charmAttackPosition;
        public Kiyomi_SpiritGuardian? spiritGuardian;
        public Kiyomi_NineTails? nineTails;
        public Transform? scaleObj;
        public GameObject? shield;
        public string fightMusic = "BossZone3";

        /// <summary>A single slash has run and a double may follow.</summary>
        public bool OnSlashAtk { get; set; }

        /// <summary>Remaining cooldown of each skill in whole seconds; 0 is ready.</summary>
        [NonSerializedField] public readonly Dictionary<KiyomiSkill, int> _cdSkill = new();
        private Routine? _ticker;
        private TweenHandle _scale;

        protected override State FirstState => IdleState;
        protected override KiyomiSkill ChargeSpeedEntry => KiyomiSkill.ChargeSpeedByPhase;
        protected override bool PhaseOnlyDown => false;
        /// <summary>She starts every life of the hero whole again.</summary>
        protected override bool KeepsLostHealth => false;

        public float GetVisionAction() => VisionOf(KiyomiSkill.Charm);
        private float Behind => EnemyConfig.Vision.Behind;
        private void Turn() => TurnToHero(Behind);
        private void Chase() => stateMachine!.ChangeState(ChargingState);
        private EnemySkillConfig E(KiyomiSkill k) => skillConfigData.Entry((int)k);
        private static int PixelsPer => PixelsPerUnit;

        /// <summary>Starts a move: its cooldown and, for every skill but the slash, the end of a pending double slash.</summary>
        private void Begin(KiyomiSkill skill)
        {
            UseSkill(skill);
            SetVelocityX(0);
        }

        protected override void CreateStates()
        {
            var fsm = stateMachine!;
            IdleState = new Kiyomi_IdleState(this, fsm, EnemyAnimState.Idle, this);
            ChargingState = new Kiyomi_ChargingState(this, fsm, EnemyAnimState.Run, this);
            DeadState = new Kiyomi_DeadState(this, fsm, EnemyAnimState.Attack5);

            SlashAttack = Move(EnemyAnimState.Attack1, () =>
            {
                OnSlashAtk = true;
                Begin(KiyomiSkill.Slash);
                Turn();
                HeroSounds.Play(AudioClipType.OniAttack1, 0.5f);
            }, Chase);
            SlashAttackDouble = Move(EnemyAnimState.Attack01, () =>
            {
                Begin(KiyomiSkill.SlashDouble);
                Turn();
                HeroSounds.Play(AudioClipType.OniAttack1, 0.5f);
            }, () => { OnSlashAtk = false; Chase(); });
            CharmAttack = Move(EnemyAnimState.Attack2, () =>
            {
                Begin(KiyomiSkill.Charm);
                Turn();
                Later(timeDelayCharm, PlaceCharm, realTime: true);
            }, Chase);
            SpiritGuardian = Move(EnemyAnimState.Attack3, () =>
            {
                Begin(KiyomiSkill.SpiritGuardian);
                Turn();
                var e = E(KiyomiSkill.SpiritGuardian);
                spiritGuardian?.SpiritGuardianSpawn((int)e.Vision, e.ATK);
            }, Chase);
            SpiritGuardianAttack = Move(EnemyAnimState.Attack6, () =>
            {
                Begin(KiyomiSkill.SpiritGuardianAttack);
                Turn();
                spiritGuardian?.SpiritGuardianAttack(PerPhase(KiyomiSkill.SpiritGuardianAttack, (int)_phase - 2), E(KiyomiSkill.SpiritGuardianAttack).Speed);
            }, Chase);
            TailAttack = Move(EnemyAnimState.Attack4, () => { Begin(KiyomiSkill.TailAttack); Turn(); }, Chase, onEvent: TailAtkShoot, eventName: "atk");
            SpiritGuardianExpand = Move(EnemyAnimState.Attack7, () => { Begin(KiyomiSkill.SpiritGuardianExpand); Turn(); }, Chase, onEvent: () =>
            {
                var e = E(KiyomiSkill.SpiritGuardianExpand);
                spiritGuardian?.SpiritGuardianExpand(e.Range.X, e.Speed, (int)e.Duration);
            }, eventName: "atk");
            FoxCryBegin = Move(EnemyAnimState.Attack5, () =>
            {
                Begin(KiyomiSkill.FoxCry);
                CombatArea(false);
                shield?.SetActive(true);
            }, () => stateMachine!.ChangeState(FoxCrying));
            FoxCrying = new ActionState(this, fsm, EnemyAnimState.Attack5_loop, loop: true, begin: () =>
            {
                SetVelocityX(0);
                CombatArea(false);
                shield?.SetActive(true);
                StartCoroutine(StartDropHealthBall());
                Later(E(KiyomiSkill.FoxCry).Duration, () => stateMachine!.ChangeState(FoxChangingPhase), realTime: true);
            });
            FoxChangingPhase = Move(EnemyAnimState.Transform, () =>
            {
                SetVelocityX(0);
                shield?.SetActive(false);
                if (!CheckChangePhase())
                {
                    CombatArea(true);
                    Chase();
                }
            }, () => { Chase(); CombatArea(true); }, onEvent: () => PhaseChanging(GetHealth?.HealthPoints ?? 0), eventName: "atk");
            FlockOfFoxes = Move(EnemyAnimState.Attack8, () => { Begin(KiyomiSkill.FlockOfFoxes); Turn(); }, Chase, onEvent: SpwanFoxHead, eventName: "atk");
            NineTailsStart = new ActionState(this, fsm, EnemyAnimState.Idle, loop: true, begin: () =>
            {
                Begin(KiyomiSkill.NineTails);
                if (GetComponent<Rigidbody2D>() is { } rb) rb.isKinematic = true;
                Turn();
                Rise(E(KiyomiSkill.NineTails).Range.Y / PixelsPer, () => stateMachine!.ChangeState(NineTailsAttacking));
            });
            NineTailsAttacking = Move(EnemyAnimState.Attack9, null, () => stateMachine!.ChangeState(NineTailsEnd), onEvent: () =>
            {
                var e = E(KiyomiSkill.NineTails);
                nineTails?.StartTailsPlungeAtk(e.Duration, e.ATK, e.Speed, () => nineTails?.StartTailsRecord());
            }, eventName: "stop");
            NineTailsEnd = new ActionState(this, fsm, EnemyAnimState.Idle, loop: true, begin: () =>
            {
                Rise(-E(KiyomiSkill.NineTails).Range.Y / PixelsPer, () =>
                {
                    Chase();
                    if (GetComponent<Rigidbody2D>() is { } rb) rb.isKinematic = false;
                });
            });
        }

        /// <summary>Moves the boss up (or down) by <paramref name="by"/> units over 2 s of game time, then <paramref name="then"/>.</summary>
        private void Rise(float by, Action then)
        {
            var from = transform.position;
            var to = new Vector3(from.X, from.Y + by, from.Z);
            Core?._movement?.SetVelocityZero();
            Tweens.To(() => transform.position, p => { if (!isDead) transform.position = p; }, to, 2f).Bind(this);
            Later(2f, then);
        }

        private void CombatArea(bool on)
        {
            if (Core?._combat is { } c) c.gameObject.SetActive(on);
        }

        private Vector3 _home;

        protected override void BossSetUp()
        {
            _home = transform.position;
            _cdSkill.Clear();
            foreach (var k in Enum.GetValues<KiyomiSkill>()) { _cdSkill[k] = 0; _dictSkill[k] = true; }
            shield?.SetActive(false);
            if (scaleObj is not null) scaleObj.localScale = Vector3.One;
            var guard = E(KiyomiSkill.SpiritGuardian);
            spiritGuardian?.Init(guard.Range.X, guard.Speed);
            _ticker = StartCoroutine(UpdateCdSkill());
        }

        /// <summary>
        /// A switch-off stops the object's routines (the boss frame hides and shows a boss while its record loads),
        /// so the cooldown ticker starts again whenever she is switched back on; without it no skill would ever be
        /// ready again and she would only run at the hero.
        /// </summary>
        protected override void OnEnable()
        {
            base.OnEnable();
            if (_cdSkill.Count > 0 && _ticker is not { IsDone: false }) _ticker = StartCoroutine(UpdateCdSkill());
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (_ticker is not null) StopCoroutine(_ticker);
        }

        protected override void OnFightStarts()
        {
            if (string.IsNullOrEmpty(fightMusic)) return;
            Sound.StopMusic();
            Sound.PlayMusic(fightMusic, true);
        }

        protected override State? DyingState => DeadState;

        // ---- cooldowns in whole seconds ----------------------------------------------------------------

        /// <summary>Starts a skill's cooldown in whole seconds: the spirit guardian's by phase, others their CD truncated.</summary>
        public override void UseSkill(KiyomiSkill skill)
        {
            _currentSkill = skill;
            if (skill != KiyomiSkill.Slash) OnSlashAtk = false;
            int seconds = skill == KiyomiSkill.SpiritGuardian ? PerPhase(KiyomiSkill.SpiritGuardian) : (int)E(skill).CD;
            SetCooldown(skill, seconds);
        }

        public void SetCurrentSkill(KiyomiSkill skill)
        {
            _currentSkill = skill;
            if (skill != KiyomiSkill.Slash) OnSlashAtk = false;
        }

        private void SetCooldown(KiyomiSkill skill, int seconds)
        {
            _cdSkill[skill] = Math.Max(0, seconds);
            _dictSkill[skill] = _cdSkill[skill] == 0;
        }

        public int Cooldown(KiyomiSkill skill) => _cdSkill.TryGetValue(skill, out var s) ? s : 0;

        public void ReduceCooldown(KiyomiSkill skill, int timeReduce) => SetCooldown(skill, Cooldown(skill) - timeReduce);

        /// <summary>Every second of game time, every running cooldown goes down by one.</summary>
        public IEnumerator UpdateCdSkill()
        {
            var keys = Enum.GetValues<KiyomiSkill>();
            while (true)
            {
                yield return new WaitForSeconds(1f);
                foreach (var k in keys)
                    if (Cooldown(k) > 0) SetCooldown(k, Cooldown(k) - 1);
            }
        }

        // ---- sight and choice --------------------------------------------------------------------------

        /// <summary>Whether a skill reaches the hero at <paramref name="playerDistain"/> pixels.</summary>
        public bool OnVisionSkill(KiyomiSkill skill, float playerDistain)
        {
            var hero = Kovra.Player.Player.Instance;
            bool invisible = hero is { IsInvi: true };
            var e = E(skill);
            switch (skill)
            {
                case KiyomiSkill.Slash:
                case KiyomiSkill.SlashDouble:
                    return playerDistain < PerPhase(skill) && (!invisible || (hero?.InvertMove ?? false));
                case KiyomiSkill.Charm:
                    return playerDistain < e.Vision && !invisible;
                case KiyomiSkill.TailAttack:
                case KiyomiSkill.SpiritGuardianAttack:
                case KiyomiSkill.NineTails:
                    return e.Range.X < playerDistain && playerDistain < e.Vision && !invisible;
                case KiyomiSkill.FoxCry:
                case KiyomiSkill.SpiritGuardianExpand:
                case KiyomiSkill.FlockOfFoxes:
                    return playerDistain < e.Vision;
                default:
                    return false;
            }
        }

        public bool CanSpiritGuardianExpand() => spiritGuardian is { } g && g.IdleCount() >= 1;
        public bool CanSpiritGuardianAttack() => spiritGuardian is { } g && g.IdleCount() > 5;
        public bool IsFullSpiritGuardian() => spiritGuardian is { } g && g.IsFullBallActive();

        /// <summary>The guardian orbs are called for: not all of them are out and the fox spirit is hurt.</summary>
        private bool GuardianWanted =>
            !IsFullSpiritGuardian() && GetHealth is { } h && h.HealthPoints < EnemyConfig.Health;

        /// <summary>The phase's priority walk at <paramref name="distance"/>; false when nothing could start.</summary>
        public bool ChooseSkill(float distance)
        {
            bool R(KiyomiSkill k) => OnVisionSkill(k, distance);
            switch (_phase)
            {
                case Phase.Phase1:
                    return TryStart(KiyomiSkill.SpiritGuardian, GuardianWanted, SpiritGuardian)
                        || TryStart(KiyomiSkill.TailAttack, R(KiyomiSkill.TailAttack), TailAttack)
                        || TryStart(KiyomiSkill.Charm, R(KiyomiSkill.Charm), CharmAttack)
                        || TryStart(KiyomiSkill.Slash, R(KiyomiSkill.Slash), SlashAttack);
                case Phase.Phase2:
                    return TryStart(KiyomiSkill.Charm, R(KiyomiSkill.Charm), CharmAttack)
                        || TryStart(KiyomiSkill.SpiritGuardian, GuardianWanted, SpiritGuardian)
                        || TryStart(KiyomiSkill.SpiritGuardianExpand, R(KiyomiSkill.SpiritGuardianExpand) && CanSpiritGuardianExpand(), SpiritGuardianExpand)
                        || TryStart(KiyomiSkill.SpiritGuardianAttack, R(KiyomiSkill.SpiritGuardianAttack) && CanSpiritGuardianAttack(), SpiritGuardianAttack)
                        || TryStart(KiyomiSkill.TailAttack, R(KiyomiSkill.TailAttack), TailAttack)
                        || TryStart(KiyomiSkill.FoxCry, R(KiyomiSkill.FoxCry), FoxCryBegin)
                        || TryStart(KiyomiSkill.Slash, R(KiyomiSkill.Slash), SlashAttack);
                case Phase.Phase3:
                    return TryStart(KiyomiSkill.FoxCry, R(KiyomiSkill.FoxCry), FoxCryBegin)
                        || TryStart(KiyomiSkill.Charm, R(KiyomiSkill.Charm), CharmAttack)
                        || TryStart(KiyomiSkill.FlockOfFoxes, R(KiyomiSkill.FlockOfFoxes), FlockOfFoxes)
                        || TryStart(KiyomiSkill.NineTails, R(KiyomiSkill.NineTails), NineTailsStart)
                        || TryStart(KiyomiSkill.SpiritGuardianExpand, R(KiyomiSkill.SpiritGuardianExpand) && CanSpiritGuardianExpand(), SpiritGuardianExpand)
                        || TryStart(KiyomiSkill.SpiritGuardian, GuardianWanted, SpiritGuardian)
                        || TryStart(KiyomiSkill.SpiritGuardianAttack, R(KiyomiSkill.SpiritGuardianAttack) && CanSpiritGuardianAttack(), SpiritGuardianAttack)
                        || TryStart(KiyomiSkill.TailAttack, R(KiyomiSkill.TailAttack), TailAttack)
                        || TryStart(KiyomiSkill.Slash, R(KiyomiSkill.Slash), SlashAttack);
                default:
                    return false;
            }
        }

        // ---- phases --------------------------------------------------------------------------------------

        /// <summary>Health changes show the bar; the phase moves only through the chase's check and the transformation.</summary>
        public override void OnHealthChange(int currentHealth)
        {
            if (!isDead) ShowHpBar();
        }

        /// <summary>Whether the health band no longer matches the phase: down a band, or healed back to the first.</summary>
        public bool CheckChangePhase() => CheckChangePhase(_phase, HealthRatio(GetHealth?.HealthPoints ?? 0), targetPhase2, targetPhase3);

        public static bool CheckChangePhase(Phase phase, float ratio, float toPhase2, float toPhase3)
        {
            if (phase != Phase.Phase3 && ratio < toPhase3) return true;
            if (phase == Phase.Phase1) return ratio < toPhase2;
            return ratio >= toPhase2;
        }

        /// <summary>The phase the transformation leads to at <paramref name="ratio"/>: phase 3 never steps back to 2, only to 1.</summary>
        public static Phase PhaseAfterChange(Phase phase, float ratio, float toPhase2, float toPhase3)
        {
            if (phase != Phase.Phase3 && ratio < toPhase3) return Phase.Phase3;
            if (phase == Phase.Phase1) return ratio < toPhase2 ? Phase.Phase2 : Phase.Phase1;
            return ratio >= toPhase2 ? Phase.Phase1 : phase;
        }

        public void PhaseChanging(int currentHealth)
        {
            var next = PhaseAfterChange(_phase, HealthRatio(currentHealth), targetPhase2, targetPhase3);
            if (next == _phase) return;
            _phase = next;
            var scale = next switch { Phase.Phase3 => tagetScalePhase3, Phase.Phase2 => tagetScalePhase2, _ => Vector3.One };
            if (scaleObj is { } s)
            {
                _scale.Kill();
                _scale = Tweens.To(() => s.localScale, v => s.localScale = v, scale, timeChangePhaseScale).Bind(this);
            }
            if (skeleton is { } sk)
            {
                sk.Skeleton.SetSkin(next.ToString());
                sk.Skeleton.SetSlotsToSetupPose();
            }
        }

        // ---- moves' objects ------------------------------------------------------------------------------

        /// <summary>The claws hurt only during a single slash.</summary>
        public void OnTriggerClaws()
        {
            if (_currentSkill != KiyomiSkill.Slash) return;
            Kovra.Player.Player.Instance?.TakeDamage(E(KiyomiSkill.Slash).ATK, false, 0f, DamageType.None, false);
        }

        private GameObject? Pooled(ObjectPoolType type) => ObjectPool.Instance?.GetPoolObject(type);

        private void PlaceCharm()
        {
            var go = Pooled(ObjectPoolType.KiyomiCharm);
            if (go is null) return;
            var at = charmAttackPosition ?? transform;
            go.transform.position = at.position;
            go.transform.localMirrored = transform.localMirrored;
            go.GetComponent<Kiyomi_Charm>()?.StartCharming();
        }

        public void TailAtkShoot() => StartCoroutine(ShootTheBullet(PerPhase(KiyomiSkill.TailAttack)));

        public IEnumerator ShootTheBullet(int number)
        {
            var e = E(KiyomiSkill.TailAttack);
            int spread = e.pointPos.Count > 0 ? (int)e.pointPos[0].Z : 0;
            for (int i = 0; i < number; i++)
            {
                if (isDead) yield break;
                var go = Pooled(ObjectPoolType.KiyomiBullet);
                if (go is not null)
                {
                    var at = tailAttackPosition ?? transform;
                    go.transform.position = at.position;
                    go.GetComponent<Kiyomi_bullet>()?.Shoot(e.ATK, (int)e.Speed, spread, FacingDirection);
                }
                yield return new WaitForSeconds(e.Duration);
            }
        }

        /// <summary>The row of fox heads over the arena: centred on the boss, or pushed in from a bound it would cross.</summary>
        public void SpwanFoxHead()
        {
            var e = E(KiyomiSkill.FlockOfFoxes);
            if (e.pointPos.Count < 3 || e.StatLevel.Count < 1) { Log.Once("kiyomi-heads", "Kiyomi: the fox heads' table needs three points and a count"); return; }
            // the table's bounds and heights are measured from where the fox stood when the fight began
            var row = FoxHeadRow(transform.position.X, e.Duration / PixelsPer, e.StatLevel[0], _home.X + e.pointPos[0].X, _home.X + e.pointPos[1].X);
            var random = GameHost.Current.Random;
            foreach (var x in row)
            {
                float y = _home.Y + e.pointPos[0].Y + (float)random.NextDouble() * (e.pointPos[2].Y - e.pointPos[0].Y);
                Pooled(ObjectPoolType.KiyomiFoxHead)?.GetComponent<Kiyomi_FlockOfFoxes>()?.Init(new Vector3(x, y, 0), e.ATK, e.Speed, e.Range.X);
            }
        }

        /// <summary>The heads' x positions: <paramref name="n"/> at <paramref name="spacing"/> about <paramref name="bossX"/>, kept between the bounds.</summary>
        public static List<float> FoxHeadRow(float bossX, float spacing, int n, float leftBound, float rightBound)
        {
            float half = spacing * (n - 1) * 0.5f, start = bossX - half;
            if (leftBound > start) start = leftBound;
            else if (bossX + half > rightBound) { start = rightBound; spacing = -spacing; }
            var xs = new List<float>(n);
            for (int i = 0; i < n; i++) xs.Add(start + spacing * i);
            return xs;
        }

        public void FoxCryHealth() => StartCoroutine(StartDropHealthBall());

        /// <summary>The cry's heal orbs: they fall around the boss; caught by the hero they heal him, landed they heal the boss.</summary>
        public IEnumerator StartDropHealthBall()
        {
            var drop = E(KiyomiSkill.HealthDrop);
            int heal = PerPhase(KiyomiSkill.HealthDrop, (int)_phase - 2);
            float height = transform.position.Y + healthCryDropHight;
            float halfWidth = E(KiyomiSkill.FoxCry).Range.X / PixelsPer;
            var random = GameHost.Current.Random;
            for (int i = 0; i < drop.ATK; i++)
            {
                if (isDead) yield break;
                float offset = -halfWidth + (float)random.NextDouble() * halfWidth * 2;
                var go = Pooled(ObjectPoolType.KiyomiHealthPointDrop);
                if (go is not null)
                {
                    go.transform.position = new Vector3(transform.position.X + offset, height, 0);
                    go.GetComponent<Kiyomi_HealthDrop>()?.Drop(this, heal, drop.Speed, 1);
                }
                yield return new WaitForSeconds(drop.Duration);
            }
        }
    }

    /// <summary>Waits until the hero comes within its action sight, then runs at him.</summary>
    public class Kiyomi_IdleState : IdleState
    {
        public readonly Kiyomi enemy;
        public bool _isPlayerInRange, _isWaitingIdle;
        public float distance;
        public TweenHandle tween;

        public Kiyomi_IdleState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Kiyomi enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            base.DoChecks();
            _isPlayerInRange = enemy.HeroInRange(enemy.GetVisionAction());
            distance = enemy.GetPlayerDistance();
        }

        public override void Enter()
        {
            base.Enter();
            _isWaitingIdle = true;
            enemy.Core?._movement?.SetVelocityZero();
            tween.Kill();
            tween = enemy.Later(3f, () => _isWaitingIdle = false, realTime: true);
        }

        public override void Exit()
        {
            tween.Kill();
            base.Exit();
        }

        public override void LogicUpdate()
        {
            if (isPlayerInBehindRange) Turn();
            // once the fight has begun (she has been hurt, or has seen the hero) she does not wait for him to come
            // within her sight again: a hero who hit her from afar is run at
            if (!_isPlayerInRange && !enemy.hpBarShowed) return;
            enemy.ShowHpBar();
            stateMachine.ChangeState(enemy.ChargingState);
        }
    }

    /// <summary>The run at the hero: the phase check first, then the phase's priority list, else the chase itself.</summary>
    public class Kiyomi_ChargingState : ChargingState
    {
        public readonly Kiyomi enemy;
        public float distance;

        public Kiyomi_ChargingState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState, Kiyomi enemy) : base(enemyBase, stateMachine, animState) { this.enemy = enemy; }

        public override void DoChecks()
        {
            // the shrine's lantern ledges are one-way: she runs under them, they are no wall
            isDetectingWall = Senses?.CheckSolidWall ?? false;
            distance = enemy.GetPlayerDistance();
            isGround = Senses?.Ground ?? false;
            bool invisible = Kovra.Player.Player.Instance is { IsInvi: true };
            // the run turns for a hero behind her wherever he stands in the shrine: one out of her sight would
            // otherwise be run away from, to the far wall
            isPlayerInBehindRange = !invisible && Kovra.Player.Player.Instance is { } hero
                && FlagMiniBoss.ShouldTurn(Facing, enemy.transform.position.X, hero.transform.position.X);
        }

        public override void Enter()
        {
            base.Enter();
            if (enemy.OnVisionSkill(KiyomiSkill.SlashDouble, distance) && enemy.CurrentSkill == KiyomiSkill.Slash && enemy.OnSlashAtk)
                stateMachine.ChangeState(enemy.SlashAttackDouble);
            SetVelocityX(enemy.GetChargingSpeed() * Facing);
        }

        public override void LogicUpdate()
        {
            if (enemy.CheckChangePhase())
            {
                stateMachine.ChangeState(enemy.FoxChangingPhase);
                return;
            }
            if (!enemy.ChooseSkill(distance)) enemy.ChaseFallback(isDetectingWall, isGround, isPlayerInBehindRange);
        }
    }

    /// <summary>The fox's fall holds input under the overlay until her pay-out is booked.</summary>
    public class Kiyomi_DeadState : MainBossDeadState
    {
        public Kiyomi_DeadState(EnemyBase enemyBase, FiniteStateMachine stateMachine, EnemyAnimState animState) : base(enemyBase, stateMachine, animState) { }

        protected override bool BlocksInput => true;
    }
}
