using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Enemy;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// The one health component of the hero and of every enemy and boss: points, maximum, a short hit window and a
    /// heal window, refusals (shield, dash, closed window, already down), the hero's evade, critical hits on enemies,
    /// the weakness effect, the owner's death by tag, and four events.
    /// </summary>
    public class Health : MonoBehaviour
    {
        private int _healthPoints;
        public GameObject? fxHealing;
        private int _maxHealthPoints;
        private bool _isDead;
        private Player? _player;
        private EnemyBase? _enemyBase;
        public float timeBetweenHit = 0.1f;
        public float timeBetweenHealing = 1f;
        public bool canHit = true;
        public bool canHealing = true;

        public event Action<int>? OnHealthChange;
        public event Action<int>? OnHealing;
        public event Action<int>? OnTakeDamage;
        public event Action? OnDeath;

        private TweenHandle _sequence;
        private TweenHandle _sequence1;
        private Action? _reopenHit, _reopenHeal;

        /// <summary>The points left. For the hero this is the owner of the value in play; the run's copy
        /// (<see cref="MainStats.CurrentHealth"/>, which the hearts show) follows every change.</summary>
        public int HealthPoints => _healthPoints;
        public int MaxHealthPoints => _maxHealthPoints;

        protected override void Awake()
        {
            canHit = true;
            FindOwner();
        }

        protected override void Start() => FindOwner();

        private void FindOwner()
        {
            _player = GetComponent<Player>();
            _enemyBase = GetComponent<EnemyBase>();
        }

        public void SetCanHit(bool value) => canHit = value;
        /// <summary>The hit window: shut while the owner is dead, whatever the flag says, so a revival reopens it.</summary>
        public bool GetCanHit() => canHit && !IsDown;

        /// <summary>Dead by its health, or (the hero) lying in its death state after a fall.</summary>
        private bool IsDown => _isDead || (_player is not null && _player.IsDead());

        public void SetupHealth(int health) { _healthPoints = health; _maxHealthPoints = health; }
        public void SetupHealth(int health, int maxHealth) { _healthPoints = health; _maxHealthPoints = maxHealth; }

        public void SetHealth(int health)
        {
            _healthPoints = health;
            Raise(OnHealthChange, _healthPoints);
        }

        public void ShowHpBar() => Raise(OnHealthChange, _healthPoints);

        public bool IsDead() => _isDead;
        public void SetIsDead(bool value) => _isDead = value;
        public EnemyBase? GetEnemyBase() => _enemyBase;

        /// <summary>The damage of a critical hit: one and a half times, rounded up.</summary>
        public static double CritcalDamage(int damage) => Math.Ceiling(damage * 1.5);

        /// <summary>
        /// Applies a hit. True when it was accepted (an evaded hit too), false when refused; the callback runs for an
        /// accepted hit and for one refused only because the hit window was closed.
        /// </summary>
        public bool TakeDamage(int damage, bool vunerableInDash, float criticalRateWeapon, DamageType damageType, bool isDamageFromPlayer, Action? callback)
        {
            var player = _player;
            // a dead owner takes no hits until it is revived (a pit takes the hero with its points left)
            if (damage < 0 || _healthPoints < 1 || IsDown) return false;
            if (player is not null && (player.isShieldActive || (player.ChemLuotActive && !vunerableInDash))) return false;
            // the reborn hero cannot be hurt while he comes back and his controls are not yet his
            if (player is not null && player.IsReviving) return false;
            if (!canHit)
            {
                Run(callback);
                return false;
            }
            if (player is null && Player.Instance is { } hero && hero.IsDead()) return false;

            canHit = false;
            if (player is not null)
            {
                var stats = MainStats.Instance?.Stats;
                bool evaded = PlayerData.PlayerProp is { } prop && prop.IsUnlockFeature(UnlockFeature.UpgradeEvade)
                              && stats is not null && KovraUtils.GetResultRandom(stats.Evade);
                if (evaded)
                {
                    player.MissEffect();
                }
                else
                {
                    _healthPoints = Math.Max(_healthPoints - damage, 0);
                    if (_healthPoints > 0) HeroSounds.Play(AudioClipType.PlayerInjured);
                    Raise(OnHealthChange, _healthPoints);
                }
            }
            else
            {
                ShowWeaknessEffects(damageType);
                bool rolled = criticalRateWeapon != 0 || (PlayerData.PlayerProp is { } prop && prop.IsUnlockFeature(UnlockFeature.UpgradeCritical));
                float heroCritical = MainStats.Instance?.Stats.Critical ?? 0f;
                if (rolled && KovraUtils.GetResultRandom(heroCritical + criticalRateWeapon))
                {
                    damage = (int)CritcalDamage(damage);
                    PlacePooled(ObjectPoolType.CritEffect, new Vector3(0, 3, 0))?.GetComponent<CriticalItem>()?.Init();
                }
                _healthPoints = Math.Max(_healthPoints - damage, 0);
                Raise(OnHealthChange, _healthPoints);
            }
            Raise(OnTakeDamage, damage);

            _sequence.Kill();
            _sequence = Tweens.Delay(timeBetweenHit, _reopenHit ??= () => canHit = true).Bind(this);

            if (player is not null) MainStats.Instance?.UpdateCurrentHealth(_healthPoints);
            if (_healthPoints < 1) Die(damageType);
            Run(callback);
            return true;
        }

        /// <summary>
        /// Heals up to the maximum. False for a negative amount or at full health; true otherwise, also when the
        /// closed heal window kept the points as they were.
        /// </summary>
        public bool Healing(int healingPoint, bool ignoreCanHealingTime)
        {
            if (healingPoint < 0 || _healthPoints >= _maxHealthPoints) return false;
            if (canHealing || ignoreCanHealingTime)
            {
                canHealing = false;
                _healthPoints = Math.Min(_healthPoints + healingPoint, _maxHealthPoints);
                Raise(OnHealing, _healthPoints);
                if (_player is null) Raise(OnHealthChange, _healthPoints);
                if (fxHealing is not null)
                {
                    var fx = fxHealing;
                    fx.SetActive(true);
                    Tweens.Delay(3f, () => { if (!fx.IsDestroyed && !IsDestroyed) fx.SetActive(false); }, realTime: true);
                }
                _sequence1.Kill();
                _sequence1 = Tweens.Delay(timeBetweenHealing, _reopenHeal ??= () => canHealing = true).Bind(this);
            }
            if (_player is not null) MainStats.Instance?.UpdateCurrentHealth(_healthPoints);
            return true;
        }

        /// <summary>The owner's death, once: an enemy reports its kill and dies, the hero falls.</summary>
        public void Die(DamageType damageType)
        {
            if (_isDead) return;
            _isDead = true;
            if (CompareTag("Enemy"))
            {
                Raise(OnDeath);
                var enemy = _enemyBase ?? GetComponent<EnemyBase>();
                try { QuestManager.Instance?.KillEnemy(enemy?.enemyType ?? EnemyType.None, damageType); }
                catch (Exception e) { Log.Exception(e, this); }
                if (enemy is not null)
                {
                    enemy.deadBy = damageType;
                    try { enemy.OnDead(); } catch (Exception e) { Log.Exception(e, this); }
                    if (!(enemy.EnemyConfig?.isBoss ?? false))
                    {
                        var cry = DeathSound(enemy.enemyType, GameHost.Current.Random);
                        HeroSounds.Play(cry, DeathVolume(cry));
                    }
                }
            }
            else if (CompareTag("Player"))
            {
                var hero = _player ?? GetComponent<Player>();
                try { hero?.OnDead(); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        /// <summary>The death cry of an enemy kind: dogs and bats have their own, others one of three.</summary>
        public static AudioClipType DeathSound(EnemyType kind, System.Random random) => kind switch
        {
            EnemyType.Dog_1 or EnemyType.GuardDog or EnemyType.WolfDog => AudioClipType.DogDied,
            EnemyType.BatMan or EnemyType.BigBat => AudioClipType.BatDied,
            _ => (AudioClipType)((int)AudioClipType.EnemyDie1 + random.Next(0, 3)),
        };

        /// <summary>The dogs' cry is played softly (0.1), every other death cry at full volume.</summary>
        public static float DeathVolume(AudioClipType cry) => cry == AudioClipType.DogDied ? 0.1f : 1f;

        private void ShowWeaknessEffects(DamageType damageType)
        {
            var weaks = _enemyBase?.EnemyConfig?.Weaks;
            if (weaks is null) return;
            foreach (var w in weaks)
                if (EnemyWeaks.Matches(w, damageType))
                    PlacePooled(ObjectPoolType.EffectiveEffect, new Vector3(1, 3.8f, 0))?.GetComponent<EffectiveEffect>()?.Init();
        }

        private GameObject? PlacePooled(ObjectPoolType type, Vector3 offset)
        {
            var fx = ObjectPool.Instance?.GetPoolObject(type);
            if (fx is null) return null;
            fx.transform.position = transform.position + offset;
            fx.SetActive(true);
            return fx;
        }

        private void Run(Action? callback)
        {
            if (callback is null) return;
            try { callback(); } catch (Exception e) { Log.Exception(e, this); }
        }

        private void Raise(Action<int>? handlers, int value)
        {
            if (handlers is null) return;
            try { handlers(value); } catch (Exception e) { Log.Exception(e, this); }
        }

        private void Raise(Action? handlers)
        {
            if (handlers is null) return;
            try { handlers(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
