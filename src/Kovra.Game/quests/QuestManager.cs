using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Quest
{
    /// <summary>
    /// The quest engine. For now it does its start-up duty towards the progress flags: the unlocks that
    /// completed main quests grant are granted again, so flags lost from the property record come back.
    /// Building the live quest lists per village character, kill and flame reports arrive with the quest engine.
    /// </summary>
    public class QuestManager : ManualSingletonMono<QuestManager>
    {
        /// <summary>Main quest id → the progress flags its completion grants.</summary>
        private static readonly (string questId, UnlockFeature[] features)[] MainQuestUnlocks =
        {
            ("M3", new[] { UnlockFeature.UnlockHarvest, UnlockFeature.UnlockYin }),
            ("M4", new[] { UnlockFeature.CompleteTutorial3 }),
            ("M5", new[] { UnlockFeature.UnlockToru }),
            ("M6", new[] { UnlockFeature.UnlockGarden }),
            ("M7", new[] { UnlockFeature.UnlockMining }),
            ("M8", new[] { UnlockFeature.CraftBronzeShuriken, UnlockFeature.CompleteTutorial7 }),
            ("M9", new[] { UnlockFeature.CraftPoisonGrease, UnlockFeature.CompleteTutorial9 }),
            ("M12", new[] { UnlockFeature.BossZ1 }),
            ("M13", new[] { UnlockFeature.Zone2 }),
            ("M14", new[] { UnlockFeature.BossZ2 }),
        };

        /// <summary>Start-up of the quest engine, run once by the save data's start-up chain.</summary>
        public void InitData()
        {
            var completed = PlayerData.PlayerQuest?.ListCompleteQuest;
            var prop = PlayerData.PlayerProp;
            if (completed is null || prop is null) return;
            foreach (var (questId, features) in MainQuestUnlocks)
            {
                if (!completed.Contains(questId)) continue;
                foreach (var feature in features) prop.UnlockFeature(feature);
                if (questId == "M6") IAPManager.Instance?.CheckPack(IAPType.GardenExpand, true);
            }
        }

        /// <summary>A kill for the accepted quests that count kills; counted once the quest engine lands.</summary>
        public void KillEnemy(EnemyType enemyType, DamageType damageType) { }

        /// <summary>Brings the star-counting quests up to date; done by the quest engine when it lands.</summary>
        public void OnCollectedFlame(bool ignoreComplete) { }
    }
}
