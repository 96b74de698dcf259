/*
 * Boots the game through its splash scene in developer mode and checks the quests S2a1, S2a2, D1
 * and D2 with the rules that depend on them. DevRun does the boot and wraps the debug panel:
 * Activate and Complete type an id, press the button and return the panel's message, which the
 * tests compare. The tests then read the quest manager, the player's records and the farming
 * controller for the effect. DevMode is a static flag, so a DevRun has to be disposed before other
 * tests run.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// The shipped side and daily quests over the splash's start-up in a developer run: the panel's quest controls take
/// and finish them, and the rules that read them answer (the garden's grow period, the daily boss keys).
/// </summary>
public sealed class ShippedSideQuestTests
{
    /// <summary>
    /// Owns the save host and the developer flag for one test. The constructor's order matters:
    /// flag, stored player and scene list all have to be in place before the splash scene loads.
    /// </summary>
    private sealed class DevRun : IDisposable
    {
        public readonly SaveHost Save = new();
        public GameHost Host => Save.Host;

        public DevRun()
        {
            DevFlags.DevMode = true;
            // Written to the store before start-up reads it, so the player comes in with the
            // opening lessons done.
            Save.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true,\"CompleteTutorial2\":true}}";
            DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(GameHost).Assembly, typeof(Kovra.Utils.KovraUtils).Assembly);
            Host.Scenes.LoadNow(SplashController.SplashScene);
            Host.StepSeconds(1f);
            // Also steps while Instance is still null, since the pattern fails on null. The cap of
            // 200 keeps a start-up that never finishes from hanging the test run.
            for (int i = 0; i < 200 && PlayerData.Instance is not { InitData: true }; i++) Host.Step();
            // The tests look texts up, so language parsing has to be over before the constructor
            // returns.
            Kovra.Localization.I18N.Instance?.WaitForParses();
            Host.StepFrames(2);
        }

        /// <summary>
        /// Searches inactive children too, so the panel is found even while it is hidden.
        /// </summary>
        public DeBugPanel Panel => UIManager.Instance!.debugPanel!.GetComponentInChildren<DeBugPanel>(true)!;

        /// <summary>Types the id into the panel's quest control and presses its button; the panel's answer.</summary>
        public string Activate(string id)
        {
            Panel.inputActiveQuestId!.text = id;
            Panel.OnActiveQuestClick();
            return Panel.Message;
        }

        /// <summary>
        /// Finishes a quest through the panel as Activate takes one; the returned message tells the
        /// caller whether it worked.
        /// </summary>
        public string Complete(string id)
        {
            Panel.inputCompleteQuestId!.text = id;
            Panel.OnCompleteQuestClick();
            return Panel.Message;
        }

        public void Dispose()
        {
            DevFlags.DevMode = false;
            Save.Dispose();
        }
    }

    [Theory]
    [InlineData("S2a1")]
    [InlineData("S2a2")]
    [InlineData("D1")]
    [InlineData("D2")]
    public void Each_shipped_quest_is_defined_with_its_texts_in_both_languages(string id)
    {
        using var run = new DevRun();
        var quest = QuestManager.Instance!.GetQuestInfo(id);
        Assert.NotNull(quest);
        Assert.NotEmpty(quest!.QuestSteps);
        var keys = new List<string> { "QUEST_TITLE_" + id, "QUEST_OBJECTIVE_" + id, "QUEST_DESC_" + id, "QUEST_MOREINFO_" + id };
        // Reads the dialogue of each step, so a shipped step without one fails here.
        foreach (var step in quest.QuestSteps)
        {
            keys.Add(step.Dialogue.NPCTalk);
            keys.AddRange(step.Dialogue.PlayerTalk.Select(t => t.Talk));
        }
        foreach (var file in new[] { "language_EN.xml", "language_VN.xml" })
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Language", file));
            // Searches the raw file for the name attribute, for example name="QUEST_TITLE_D1".
            // Both languages are checked this way, while the lookup below goes through the game's
            // own language state.
            foreach (var key in keys) Assert.Contains("name=\"" + key + "\"", text);
        }
        Assert.NotEqual("QUEST_TITLE_" + id, LanguageUtils.GetLanguageValue("QUEST_TITLE_" + id));
        // the last step pays what the accept panel promises
        Assert.NotEmpty(KovraUtils.GetListReward(quest.QuestSteps[^1].Target));
    }

    /// <summary>
    /// Follows the grow time of one crop through three states: 30 minutes with neither quest done,
    /// 25 after S2a1 and 20 after S2a2, so each quest takes off 5.
    /// </summary>
    [Fact]
    public void The_side_quests_finished_from_the_developer_panel_shorten_the_gardens_grow_period()
    {
        using var run = new DevRun();
        var keeper = UpdateManager.Instance!;
        // Gives the keeper a clock time before any sowing, since the test runs without waiting for
        // a real one.
        keeper.SetInternetTime(DateTime.UtcNow);
        var farm = keeper.FarmingController!;
        var plots = PlayerData.PlayerFarming;

        // Sows Aloe and reads the time left with no frame in between, so the result is the full
        // grow period and exact equality holds.
        TimeSpan Sown(FarmingSlot slot)
        {
            farm.BeginFarm(InventoryItem.Aloe, slot, false);
            return farm.DictTimeLeft[slot];
        }
        Assert.Equal(TimeSpan.FromMinutes(30), Sown(FarmingSlot.Slot1));

        Assert.Equal("Active quest complete S2a1", run.Activate("S2a1"));
        Assert.Contains("S2a1", QuestManager.Instance!.DictQuestProgress.Keys);
        Assert.Equal("Complete quest success S2a1", run.Complete("S2a1"));
        Assert.Contains("S2a1", PlayerData.PlayerQuest.ListCompleteQuest);
        // Slot1 is still growing, so each later measurement buys a plot of its own.
        plots.BuySlot(FarmingSlot.Slot2, 0);
        Assert.Equal(TimeSpan.FromMinutes(25), Sown(FarmingSlot.Slot2));

        // the first one done unlocks the second with the same giver
        Assert.Contains("S2a2", QuestManager.Instance.DictQuestProgress.Keys);
        Assert.Equal("Complete quest success S2a2", run.Complete("S2a2"));
        plots.BuySlot(FarmingSlot.Slot3, 0);
        Assert.Equal(TimeSpan.FromMinutes(20), Sown(FarmingSlot.Slot3));
    }

    [Theory]
    [InlineData(EnemyType.BossTree, "D1")]
    [InlineData(EnemyType.OniLord, "D2")]
    public void A_daily_quest_comes_with_the_first_defeat_of_its_boss_and_again_each_day_after(EnemyType boss, string daily)
    {
        using var run = new DevRun();
        var quests = QuestManager.Instance!;
        // A fixed morning hour keeps the later steps clear of midnight: 9:00 plus three hours is
        // still the same day, and one day more is the next.
        var day = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        quests.CheckResetDailyQuest(day, true);
        Assert.DoesNotContain(daily, quests.DictQuestProgress.Keys);   // its boss not beaten yet

        quests.OnKilledEnemyBoss(boss);
        Assert.Contains(daily, quests.DictQuestProgress.Keys);
        Assert.Equal("Complete quest success " + daily, run.Complete(daily));
        Assert.DoesNotContain(daily, quests.DictQuestProgress.Keys);

        // Records the defeat with the achievements too, so both resets below run for a player who
        // has beaten this boss.
        AchievementManager.Instance!.KillEnemy(boss, true, false);
        quests.CheckResetDailyQuest(day.AddHours(3), true);
        Assert.DoesNotContain(daily, quests.DictQuestProgress.Keys);   // the same day: done is done
        quests.CheckResetDailyQuest(day.AddDays(1), true);
        Assert.Contains(daily, quests.DictQuestProgress.Keys);
        // A daily quest that is live again must not also count as completed.
        Assert.DoesNotContain(daily, PlayerData.PlayerQuest.ListCompleteQuest);
    }
}
