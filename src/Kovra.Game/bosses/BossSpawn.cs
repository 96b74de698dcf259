using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra
{
    /// <summary>
    /// On a boss object: the object is present exactly while its slot is alive (or, with <see cref="activeIfDone"/>,
    /// once it is defeated). Showing itself announces the boss and marks the stage as having one; a rebirth shows it
    /// again at full health.
    /// </summary>
    public class BossSpawn : MonoBehaviour
    {
        public PlayerBoss bossType;
        public bool activeIfDone;
        public float timeDelay;
        [NonSerializedField] public EnemyBase? enemyBase;

        private Action<PlayerBoss>? _onUnlock;
        private Action? _onInitData;
        private bool _subscribed;

        public PlayerBoss MyBossType => bossType;

        protected override void Start()
        {
            enemyBase = GetComponent<EnemyBase>();
            StartCoroutine(BossPresence.AfterDelayAndTexts(timeDelay, Subscribe));
        }

        private void Subscribe()
        {
            if (_subscribed) return;
            _subscribed = true;
            PlayerBossManager.OnUnlockBoss += _onUnlock ??= OnUnlockBoss;
            if (PlayerData.Instance is { } hub) hub.OnInitDataComplete += _onInitData ??= OnInitDataComplete;
            UpdateStatus(false);
        }

        public void UpdateStatus(bool resetBossAfterLoadScene)
        {
            if (PlayerData.Instance is null) return;
            bool defeated = PlayerData.PlayerBossManager.IsUnlockBoss(bossType);
            bool active = activeIfDone == defeated;
            gameObject.SetActive(active);
            if (!active) return;
            BossPresence.Announce(GetComponent<Kovra.Player.Health>());
            if (resetBossAfterLoadScene && enemyBase is not null) enemyBase.ResetBoss();
        }

        public void OnUnlockBoss(PlayerBoss slot)
        {
            if (slot == bossType && !IsDestroyed) UpdateStatus(true);
        }

        public void OnInitDataComplete() => UpdateStatus(false);

        protected override void OnDestroy()
        {
            if (_onUnlock is not null) PlayerBossManager.OnUnlockBoss -= _onUnlock;
            if (_onInitData is not null && PlayerData.Instance is { } hub) hub.OnInitDataComplete -= _onInitData;
        }
    }

    /// <summary>A stage object shown by the state of a boss slot, announcing the enemy whose health sits on it; no health reset.</summary>
    public class CheckBossTrigger : MonoBehaviour
    {
        public PlayerBoss bossType;
        public bool activeIfBossDeaded;
        public float timeDelay = 0.1f;

        private Action<PlayerBoss>? _onUnlock;
        private Action? _onInitData;
        private bool _subscribed;

        public PlayerBoss MyBossType => bossType;

        protected override void Start() => StartCoroutine(BossPresence.AfterDelayAndTexts(timeDelay, Subscribe));

        private void Subscribe()
        {
            if (_subscribed) return;
            _subscribed = true;
            PlayerBossManager.OnUnlockBoss += _onUnlock ??= OnUnlockBoss;
            if (PlayerData.Instance is { } hub) hub.OnInitDataComplete += _onInitData ??= UpdateStatus;
            UpdateStatus();
        }

        public void UpdateStatus()
        {
            if (PlayerData.Instance is null) return;
            bool active = activeIfBossDeaded == PlayerData.PlayerBossManager.IsUnlockBoss(bossType);
            gameObject.SetActive(active);
            if (active) BossPresence.Announce(GetComponent<Kovra.Player.Health>());
        }

        public void OnUnlockBoss(PlayerBoss slot)
        {
            if (slot == bossType && !IsDestroyed) UpdateStatus();
        }

        protected override void OnDestroy()
        {
            if (_onUnlock is not null) PlayerBossManager.OnUnlockBoss -= _onUnlock;
            if (_onInitData is not null && PlayerData.Instance is { } hub) hub.OnInitDataComplete -= _onInitData;
        }
    }

    internal static class BossPresence
    {
        /// <summary>Longest wait for the texts of a stage that is still loading them, in real seconds.</summary>
        public const float TextsWait = 5f;

        /// <summary>Runs <paramref name="then"/> after <paramref name="delay"/> real seconds, once the texts are read (so the warning can name the boss).</summary>
        public static System.Collections.IEnumerator AfterDelayAndTexts(float delay, Action then)
        {
            if (delay > 0) yield return new WaitForSecondsRealtime(delay);
            float until = Time.realtimeSinceStartup + TextsWait;
            while (!Localised.Ready && Time.realtimeSinceStartup < until) yield return null;
            then();
        }

        /// <summary>How near the boss the hero must come for its warning: about half a view, so the arena is in sight.</summary>
        public const float WarnReach = 16f;

        private static readonly HashSet<EnemyType> s_warned = new();
        private static MainStats? s_visit;
        private static string s_visitScene = "";

        /// <summary>
        /// Marks the stage as having a boss and warns of the boss whose health is given once the hero reaches its
        /// arena, once a visit: the hero's next lives in the same stage run are not warned again. An object with no
        /// enemy on it (a barrier that stands while the boss lives) warns of nothing, the boss itself does.
        /// </summary>
        public static void Announce(Kovra.Player.Health? health)
        {
            var enemy = health?.GetEnemyBase();
            var kind = enemy?.enemyType ?? EnemyType.None;
            if (enemy is null || kind == EnemyType.None) return;
            if (BossSpawnManager.Instance is { } m) m.bossMapStatus = BossMapStatus.HadBoss;
            // a new visit begins with no life lost in the stage (or in another stage, or another run)
            var stats = MainStats.Instance;
            string scene = GameHost.Current.Scenes.ActiveScene?.name ?? "";
            if (stats is not { TotalRebirthInMap: > 0 } || !ReferenceEquals(s_visit, stats) || s_visitScene != scene)
            {
                s_warned.Clear();
                s_visit = stats;
                s_visitScene = scene;
            }
            GameHost.Current.Routines.StartDetached(WarnWhenNear(enemy, kind));
        }

        /// <summary>Whether this visit has warned of the boss of this kind.</summary>
        public static bool Warned(EnemyType kind) => s_warned.Contains(kind);

        private static System.Collections.IEnumerator WarnWhenNear(EnemyBase enemy, EnemyType kind)
        {
            while (true)
            {
                if (enemy.IsDestroyed || !enemy.gameObject.activeInHierarchy || enemy.isDead) yield break;
                if (Kovra.Player.Player.Instance is { IsDestroyed: false } hero && !hero.IsDead()
                    && MathF.Abs(hero.transform.position.X - enemy.transform.position.X) <= WarnReach) break;
                yield return null;
            }
            // the fight begins: its name and bar show over it, so a player sees whether a blade hurts
            enemy.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true)?.Reveal();
            if (!s_warned.Add(kind)) yield break;
            PopupManager.Instance?.BossWarning(BossSpawnManager.EnemyName(kind));
        }
    }
}
