using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// The quest hand-ins on the training ground: "QuestDemoCrow" finishes the blade lesson with one kill, so the
    /// delivery crow flies in to the hero's shoulder and brings the hand-in dialogue; "QuestDemoDialogue" plays the
    /// skill lesson's conversation between the old teacher and the hero.
    /// </summary>
    public static class QuestDemo
    {
        private static readonly Color Sky = new(246, 190, 170);

        [DemoScene("QuestDemoCrow")] public static void BuildCrow(Scene scene) => Build(crow: true);
        [DemoScene("QuestDemoDialogue")] public static void BuildDialogue(Scene scene) => Build(crow: false);

        private static void Build(bool crow)
        {
            StageKit.EnsureManagers();
            var go = new GameObject("Quest Managers");
            if (NoticeManager.Instance is null) go.AddComponent<NoticeManager>();
            if (QuestManager.Instance is null) go.AddComponent<QuestManager>();
            if (AchievementManager.Instance is null) go.AddComponent<AchievementManager>();
            if (Kovra.Localization.I18N.Instance is null) go.AddComponent<Kovra.Localization.I18N>();
            if (ObjectPool.Instance is null) go.AddComponent<ObjectPool>(p => p.itemsToPool = ObjectPool.DefaultEntries());
            HeroTestStage.BuildTerrain();
            var hero = StageKit.SpawnHero(new Vector2(4f, 0));
            StageKit.FollowCamera(hero, Sky);
            HudBuilder.Create();
            PopupTemplates.CreatePopupCanvas();
            new GameObject("QuestDemoDirector").AddComponent<QuestDemoDirector>(d => d.crow = crow);
        }
    }

    /// <summary>Starts the scene's moment once the save data is ready.</summary>
    public class QuestDemoDirector : MonoBehaviour
    {
        public bool crow;
        private bool _done;

        protected override void Update()
        {
            if (_done || PlayerData.Instance is not { InitData: true } || QuestManager.Instance is not { } quests) return;
            _done = true;
            if (!crow)
            {
                PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "T4", NeedLoadResouces = true }, ParentPopup.Default);
                return;
            }
            if (!quests.DictQuestProgress.ContainsKey("Q1")) quests.ActiveNewFlowQuest(quests.GetQuestInfo("Q1"), 0);
            if (quests.DictQuestProgress.TryGetValue("Q1", out var lesson))
            {
                lesson.TargetValue = "1_1";
                lesson.CurrentValue = "1_0";
            }
            quests.KillEnemy(EnemyType.Soldier, DamageType.None);
        }
    }
}
