/*
 * Plays quest hand-ins from start to finish on the stepped host. Run starts the records through
 * the splash and loads a stage or the home screen; HandIn then completes a quest by crow, while
 * HandInFlamesAtHome completes one by its flames. Both end in ReadAndTake, which taps through the
 * dialogue and confirms the reward. Only after that do the tests look for what follows: a lesson
 * card, or the stage map with its boss button.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Stage;

namespace Kovra.Game.Tests;

/// <summary>
/// The crow's first two hand-ins in a shipped stage teach what they paid for: after the dialogue the blade-use or
/// slot-swap card opens, once.
/// </summary>
public sealed class HandInLessonTests
{
    /// <summary>The splash's start-up, then a shipped stage of the first zone with its hero.</summary>
    internal sealed class Run : IDisposable
    {
        public readonly SaveHost Save = new();
        public GameHost Host => Save.Host;

        /// <summary>
        /// The order matters: the saved features go into the store before the splash reads the
        /// records, and the scenes are registered before any is loaded. The target scene is loaded
        /// only once the records are up.
        /// </summary>
        public Run(string scene = "z1map5")
        {
            // Marks the two opening tutorials as done, so they do not take over the stage.
            Save.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true,\"CompleteTutorial2\":true}}";
            DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(GameHost).Assembly, typeof(Kovra.Utils.KovraUtils).Assembly);
            Host.Scenes.LoadNow(SplashController.SplashScene);
            Host.StepSeconds(1f);
            Assert.True(Until(() => PlayerData.Instance is { InitData: true }, 200), "the records never started");
            Host.Scenes.LoadNow(scene);
            // The home screen has no hero to wait for, so only stages wait until the hero's state
            // machine has a state.
            if (scene != SplashController.HomeScene)
                Assert.True(Until(() => GameObject.FindObjectOfType<StageEntry>()?.Hero?.StateMachine.CurrentState is not null, 60), "the hero never started");
            Host.StepSeconds(0.6f);
            Kovra.Localization.I18N.Instance?.WaitForParses();
            Host.StepFrames(2);
        }

        /// <summary>
        /// Steps frames until the condition holds or maxFrames have run, and returns whether it
        /// holds at the end. The condition is tested before the first step, so one that is already
        /// true costs no frame; it is evaluated repeatedly and should change nothing.
        /// </summary>
        public bool Until(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames && !condition(); i++) Host.Step();
            return condition();
        }

        public void Dispose() => Save.Dispose();
    }

    private static Run Stage() => new();

    internal static PopupDialog? Dialog => PopupManager.Instance!.GetPopup(PopupName.Dialog)?.GetComponent<PopupDialog>();
    /// <summary>
    /// The popup object can outlive its use, so being open means that it is active and holds a
    /// parameter.
    /// </summary>
    internal static bool DialogOpen => Dialog is { } d && d.gameObject.activeSelf && d._param is not null;

    /// <summary>Taps the open dialogue through to its end and confirms its reward.</summary>
    private static void ReadAndTake(Run s)
    {
        // The limit of 60 taps keeps a dialogue that never closes from hanging the test.
        for (int i = 0; i < 60 && DialogOpen; i++)
        {
            s.Host.StepSeconds(0.6f);
            Dialog!.OnSkipBtnClick();
        }
        s.Host.StepSeconds(0.6f);
        var reward = PopupManager.Instance!.GetPopup(PopupName.GetItem)?.GetComponent<PopupGetItem>();
        // A hand-in may show no reward popup, or leave an old one inactive; then there is nothing
        // to confirm.
        if (reward is not null && reward.gameObject.activeSelf) reward.btnOk?.onClick.Invoke();
        s.Host.StepSeconds(0.6f);
    }

    /// <summary>Hands the quest in by crow: done at once, the crow flies, the dialogue is read, the reward taken.</summary>
    private static void HandIn(Run s, string id)
    {
        var quests = QuestManager.Instance!;
        // Makes the quest active first, because the next line reads its live entry from
        // DictQuestProgress.
        quests.ActiveNewFlowQuest(quests.GetQuestInfo(id), 0);
        var live = quests.DictQuestProgress[id];
        Assert.True(quests.SendPostmanToCompleteQuest(live, null));
        // Set here by the test after the send; it must be false again once the hand-in is over.
        quests.sendingQuest = true;
        s.Host.StepSeconds(2.7f);
        Assert.True(DialogOpen, "the crow brought no dialogue");
        ReadAndTake(s);
    }

    [Theory]
    [InlineData("Q1", TutorialType.UseShuriken, UnlockFeature.CompleteTutorialUsingShuriKen)]
    [InlineData("Q2", TutorialType.Swap, UnlockFeature.CompleteTutorialSwap)]
    public void The_crows_hand_in_opens_its_lesson_card_and_closing_it_marks_the_lesson(string quest, TutorialType card, UnlockFeature lesson)
    {
        using var s = Stage();
        HandIn(s, quest);
        Assert.Contains(quest, PlayerData.PlayerQuest.ListCompleteQuest);
        Assert.False(QuestManager.Instance!.sendingQuest);

        var popups = PopupManager.Instance!;
        Assert.True(popups.IsPopupShowing(PopupName.Tutorial), "no lesson card after the hand-in of " + quest);
        var tutorial = popups.GetPopup(PopupName.Tutorial)!.GetComponent<PopupTutorial>()!;
        Assert.Equal(card, tutorial._param!.Type);
        // The card's enum value is also its index in panels.
        Assert.True(tutorial.panels[(int)card].activeSelf);
        // The lesson is marked by closing the card, not by showing it.
        Assert.False(PlayerData.PlayerProp.IsUnlockFeature(lesson));

        tutorial.btnOk!.onClick.Invoke();
        s.Host.StepSeconds(1f);
        Assert.False(popups.IsPopupShowing(PopupName.Tutorial));
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(lesson));
    }

    [Fact]
    public void A_lesson_already_learnt_is_not_shown_again_after_the_hand_in()
    {
        using var s = Stage();
        // Must come before the hand-in, which is when the lesson flag decides whether the card
        // opens.
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorialSwap);
        HandIn(s, "Q2");
        Assert.Contains("Q2", PlayerData.PlayerQuest.ListCompleteQuest);
        Assert.False(PopupManager.Instance!.IsPopupShowing(PopupName.Tutorial));
    }

    /// <summary>The first zone's flame quest, done at home: its dialogue read and its reward taken.</summary>
    private static void HandInFlamesAtHome(Run s)
    {
        var quests = QuestManager.Instance!;
        quests.ActiveNewFlowQuest(quests.GetQuestInfo("Q5"), 0);
        // Stages 1 to 8 get three stars before OnCollectedFlame runs, so that call finds the quest
        // met and starts the hand-in, with no crow sent by the test.
        for (int level = 1; level <= 8; level++)
            PlayerData.PlayerMapInfo.SetMapStatus(new MapInfo(MapType.Suburban, level), LevelMapStatus.Star3);
        quests.OnCollectedFlame(false);
        s.Host.StepSeconds(2.5f);
        Assert.True(DialogOpen, "no hand-in dialogue at home");
        ReadAndTake(s);
        Assert.Contains("Q5", PlayerData.PlayerQuest.ListCompleteQuest);
    }

    [Fact]
    public void A_flame_quest_handed_in_at_home_over_the_open_map_unlocks_its_boss_button_there()
    {
        using var s = new Run(SplashController.HomeScene);
        var popups = PopupManager.Instance!;
        int closed = 0;
        // The map is opened before the hand-in with a callback that counts its closings.
        popups.OnShowScreen(PopupName.Gate, new PopupGate.Param { Callback = () => closed++ });
        s.Host.StepSeconds(0.6f);
        var gate = popups.GetPopup(PopupName.Gate)!.GetComponent<PopupGate>()!;
        var boss = gate.mapLevelPanel!.GetButtonBoss()!;
        // False beforehand, so a true value later can only come from the hand-in.
        Assert.False(boss.playDelegate);

        HandInFlamesAtHome(s);
        Assert.True(popups.IsPopupShowing(PopupName.Gate));
        Assert.True(boss.playDelegate, "the boss button did not play its unlock");
        // the map the player had open is the same one: closing it still answers whoever opened it
        gate.CheckQuest();
        s.Host.StepSeconds(0.6f);
        // Exactly one call shows that the popup kept the parameter it was opened with; a map
        // opened afresh without it would leave the count at 0.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_flame_quest_handed_in_at_home_with_no_map_open_opens_the_map()
    {
        using var s = new Run(SplashController.HomeScene);
        var popups = PopupManager.Instance!;
        // Rules out a map that was open from the start, so the one found at the end was opened by
        // the hand-in.
        Assert.False(popups.IsPopupShowing(PopupName.Gate));
        HandInFlamesAtHome(s);
        Assert.True(popups.IsPopupShowing(PopupName.Gate));
    }
}
