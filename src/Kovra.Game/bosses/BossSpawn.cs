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

        /// <summary>
        /// Warns of the boss whose health is given and marks the stage as having a boss; an object with no enemy on it
        /// (a barrier that stands while the boss lives) warns of nothing, the boss itself does.
        /// </summary>
        public static void Announce(Kovra.Player.Health? health)
        {
            var kind = health?.GetEnemyBase()?.enemyType ?? EnemyType.None;
            if (kind == EnemyType.None) return;
            PopupManager.Instance?.BossWarning(BossSpawnManager.EnemyName(kind));
            if (BossSpawnManager.Instance is { } m) m.bossMapStatus = BossMapStatus.HadBoss;
        }
    }
}
