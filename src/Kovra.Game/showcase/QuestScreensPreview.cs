/*
 * Puts up the training ground and leaves a director on it that opens one quest or achievement
 * screen. The scene builders only set the director's two flags; the work is left to its Update,
 * which polls QuestDemo.Ready each frame and then runs a single time. Each branch first brings the
 * quests or achievements into a known state and opens its popup last, so the screen is opened on
 * that prepared state.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using static GameDefine;

namespace Kovra.Player
{
    /// <summary>
    /// The quest screens on the training ground: "QuestPopupPreview" has Shuu offer an errand in the quest popup;
    /// "QuestBoardPreview" opens the quest log with the blade lesson taken on.
    /// </summary>
    public static class QuestScreensPreview
    {
        [DemoScene("QuestPopupPreview")] public static void BuildPopup(Scene scene) => Build(board: false);
        [DemoScene("QuestBoardPreview")] public static void BuildBoard(Scene scene) => Build(board: true);
        [DemoScene("AchievementPreview")] public static void BuildAchievements(Scene scene) => Build(board: false, achievements: true);

        private static void Build(bool board, bool achievements = false)
        {
            QuestDemo.BuildGround(pool: false);
            new GameObject("Quest Screens Director").AddComponent<QuestScreensDirector>(d => { d.board = board; d.achievements = achievements; });
        }
    }

    public class QuestScreensDirector : MonoBehaviour
    {
        /// <summary>
        /// Achievements is tested before board, so it wins if both are set; with neither set,
        /// Shuu's errand is shown.
        /// </summary>
        public bool board, achievements;
        private bool _done;

        /// <summary>Shuu's errand: a greeting, the offer, the payment.</summary>
        public static Quest.Quest Errand()
        {
            // Each call builds a new quest. Its steps are played from the list, so the order of
            // the Add calls is the order of the talk.
            var q = new Quest.Quest { Id = "S1", NPCGetQuest = NPCType.NPC_SHUU, RewardInfo = "100_200;31_3", QuestRewardInfo = "$REWARD", Objective = "1", QuestDescription = "1" };
            // Makes one dialogue step from a text key and its answers, which keep the order they
            // are passed in: the second line below lists Confirm first, then NotAccept.
            QuestStep Line(string key, params (PlayerOption o, string talk)[] answers)
            {
                var s = new QuestStep { ConditionType = QuestStepType.Dialogue, SaveProgressWhenDone = false, Dialogue = new Dialogue { NPCTalk = key } };
                foreach (var (o, talk) in answers) s.Dialogue.PlayerTalk.Add(new PlayerTalk { PlayerOption = o, Talk = talk });
                return s;
            }
            q.QuestSteps.Add(Line("QUEST_S1_TALK_0", (PlayerOption.Continue, "QUEST_S1_ANSWER_0")));
            q.QuestSteps.Add(Line("QUEST_S1_TALK_1", (PlayerOption.Confirm, "QUEST_S1_ANSWER_1"), (PlayerOption.NotAccept, "QUEST_S1_ANSWER_2")));
            q.QuestSteps.Add(Line("QUEST_S1_TALK_2", (PlayerOption.RewardAfterThis, "QUEST_S1_ANSWER_3")));
            // Index 2 is the RewardAfterThis step just added; a line inserted before it would
            // shift the index. The target repeats the first entry of RewardInfo.
            q.QuestSteps[2].Target = "100_200";
            return q;
        }

        protected override void Update()
        {
            if (_done || !QuestDemo.Ready(out var quests)) return;
            // Set before the work, so a branch that throws is not tried again on the next frame.
            _done = true;
            var popups = PopupManager.Instance;
            if (achievements)
            {
                // a few goals reached and some under way, so the sorting and the claim buttons show
                var engine = AchievementManager.Instance;
                engine?.CheckAddAchievemt(Achievement.ChallengeType.KillEnemys, 60);
                engine?.CheckAddAchievemt(Achievement.ChallengeType.ObtainGold, 700);
                engine?.KillEnemy(EnemyType.Soldier, false, true);
                engine?.CheckAddAchievemt(Achievement.ChallengeType.WatchAds, 1);
                popups?.OnShowScreen(PopupName.Achievement, ParentPopup.Default);
                return;
            }
            if (board)
            {
                if (!quests.DictQuestProgress.ContainsKey("Q1")) quests.ActiveNewFlowQuest(quests.GetQuestInfo("Q1"), 0);
                // Overwritten even when the save already had the lesson, so the board opens on the
                // same progress each run.
                if (quests.DictQuestProgress.TryGetValue("Q1", out var lesson)) lesson.CurrentValue = "1_3";
                popups?.OnShowScreen(PopupName.QuestBoard, ParentPopup.Default);
                return;
            }
            PlayerData.PlayerProp?.UnlockFeature(UnlockFeature.CompleteTutorial2);
            // ActiveQuest gets only the id, so the errand has to be in the side quest list first.
            // An "S1" already there is kept, which avoids a duplicate.
            if (!quests.SideQuestData.m_questAssets.Exists(q => q.Id == "S1")) quests.SideQuestData.m_questAssets.Add(Errand());
            if (!quests.DictQuestProgress.ContainsKey("S1")) quests.ActiveQuest("S1");
            // The popup is given the NPC and not the quest; the errand names the same NPC in
            // NPCGetQuest.
            popups?.OnShowScreen(PopupName.QuestPopup, new PopupQuest.Param { NPCType = NPCType.NPC_SHUU }, ParentPopup.Default);
        }
    }
}
