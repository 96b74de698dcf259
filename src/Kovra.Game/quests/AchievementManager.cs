using Kovra.Defines;
using Kovra.Utils;

namespace Kovra.Quest
{
    /// <summary>
    /// The achievement engine's entry points. The counters are fed from gains, spends, kills, crafts and
    /// harvests; they take effect once the achievement entries and their configuration exist, which the
    /// achievement engine brings. Until then every report is accepted and changes nothing.
    /// </summary>
    public class AchievementManager : ManualSingletonMono<AchievementManager>
    {
        /// <summary>Start-up, run once by the save data's start-up chain: loads or builds the entries, then checks claims.</summary>
        public void Init()
        {
            AchievementCanClaimCheck();
        }

        /// <summary>Recounts the claimable entries and lights the achievement badge when there is one.</summary>
        public void AchievementCanClaimCheck() { }

        public void ObtainGold(int number) { }
        public void ObtainGem(int number) { }
        public void ConsumeGold(int number) { }
        public void ConsumeGem(int number) { }
        public void ObtainShuriken(InventoryItem shuriken) { }
        public void CraftShuriken(int number) { }
        public void UseItem(InventoryItem item, int number) { }
        public void Harvest(int number) { }
        public void Mine(int number) { }
        public void Grow(InventoryItem item, int number) { }
        public void CollectFlameCheck() { }
        public void KillEnemy(EnemyType enemyType, DamageType damageType) { }

        /// <summary>A kill for the achievements; any kill ends the stage's no-kill record.</summary>
        public void KillEnemy(EnemyType enemyType, bool isBoss, bool deadByFisrtWeak) => Kovra.BossSpawnManager.Instance?.PlayerGetKill();
        public void WatchAds() { }

        /// <summary>Whether the zone's boss has been defeated, as the achievements record it.</summary>
        public bool CheckKilledBossZone(int zone) => false;

        /// <summary>Sets the max-level achievement to the number of skills at their top level.</summary>
        public void ReachMaxSkillLevelCheck() { }
    }
}
