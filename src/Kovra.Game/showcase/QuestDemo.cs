using System.Diagnostics.CodeAnalysis;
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
    /// skill lesson's conversation between the old teacher and the hero; "QuestDemoCrowVillage" does the crow's
    /// hand-in in the walkable village; "QuestDemoVillage" is that village with the quest engine and nothing else.
    /// </summary>
    public static class QuestDemo
    {
        private static readonly Color Sky = new(246, 190, 170);

        [DemoScene("QuestDemoCrow")] public static void BuildCrow(Scene scene) => Build(crow: true);
        [DemoScene("QuestDemoDialogue")] public static void BuildDialogue(Scene scene) => Build(crow: false);

        /// <summary>The walkable village with the whole run's managers, as the splash makes them (the quest engine among them).</summary>
        [DemoScene("QuestDemoVillage")]
        public static void BuildVillage(Scene scene)
        {
            SplashController.BuildManagers();
            VillageScene.Build();
        }

        [DemoScene("QuestDemoCrowVillage")]
        public static void BuildCrowVillage(Scene scene)
        {
            SplashController.BuildManagers();
            VillageScene.Build();
            new GameObject("QuestDemoDirector").AddComponent<QuestDemoDirector>(d => { d.crow = true; d.waitForHero = true; });
        }

        private static void Build(bool crow)
        {
            BuildGround(pool: true);
            new GameObject("QuestDemoDirector").AddComponent<QuestDemoDirector>(d => d.crow = crow);
        }

        /// <summary>
        /// The training ground every quest scene stands on: the run's and the quest managers, the terrain, the hero
        /// followed by the camera, the HUD and the popup canvas. The crow needs the object pool; the screens do not.
        /// </summary>
        internal static void BuildGround(bool pool)
        {
            StageKit.EnsureManagers();
            var go = new GameObject("Quest Managers");
            if (NoticeManager.Instance is null) go.AddComponent<NoticeManager>();
            if (QuestManager.Instance is null) go.AddComponent<QuestManager>();
            if (AchievementManager.Instance is null) go.AddComponent<AchievementManager>();
            if (Kovra.Localization.I18N.Instance is null) go.AddComponent<Kovra.Localization.I18N>();
            if (pool && ObjectPool.Instance is null) go.AddComponent<ObjectPool>(p => p.itemsToPool = ObjectPool.DefaultEntries());
            HeroTestStage.BuildTerrain();
            var hero = StageKit.SpawnHero(new Vector2(4f, 0));
            StageKit.FollowCamera(hero, Sky);
            HudBuilder.Create();
            PopupTemplates.CreatePopupCanvas();
        }

        /// <summary>
        /// True once a quest scene can open its moment: the save data is read, the quests are up and the texts of
        /// the game's language are loaded (a screen opened before them shows bare keys).
        /// </summary>
        internal static bool Ready([NotNullWhen(true)] out QuestManager? quests)
        {
            quests = QuestManager.Instance;
            return PlayerData.Instance is { InitData: true } && quests is not null
                && Kovra.Localization.I18N.Instance is { } words && words.IsLoaded(words.gameLang);
        }
    }

    /// <summary>Starts the scene's moment once the save data is ready.</summary>
    public class QuestDemoDirector : MonoBehaviour
    {
        public bool crow;
        /// <summary>The hero is built with the scene's piece: the moment waits for it (and a second of the scene).</summary>
        public bool waitForHero;
        private bool _done;
        private float _t;

        protected override void Update()
        {
            _t += Time.unscaledDeltaTime;
            if (_done || !QuestDemo.Ready(out var quests)) return;
            if (waitForHero && (Player.Instance is null || _t < 1.5f)) return;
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
