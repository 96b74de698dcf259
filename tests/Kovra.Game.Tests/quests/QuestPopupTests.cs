/*
 * Runs the quest popup in a stepped game world, on small quests built in the test. Errand and Line
 * make a quest, Open registers and activates it and shows the popup for one character, and Answer
 * waits for the typed line before pressing a visible option. The checks read progress in two
 * places: the live record in DictQuestProgress and the player's own record in PlayerQuest. Open
 * hands its world back undisposed, so each test takes it over with a using.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>A village character's quest popup over the real start-up: rows, the typed line, answers, accepting.</summary>
public sealed class QuestPopupTests
{
    /// <summary>Three lines: a greeting to go on from, the offer (accept or decline), the payment.</summary>
    private static Quest.Quest Errand(string id = "S9", NPCType npc = NPCType.NPC_SHUU)
    {
        var q = new Quest.Quest { Id = id, NPCGetQuest = npc, RewardInfo = "100_50", QuestRewardInfo = "$REWARD", Objective = "x" };
        q.QuestSteps.Add(Line("GOLD", false, PlayerOption.Continue));
        // The order here fixes the indices the tests press on this line: 0 accepts and 1 declines.
        q.QuestSteps.Add(Line("GEM", false, PlayerOption.Confirm, PlayerOption.NotAccept));
        q.QuestSteps.Add(Line("REWARD", true, PlayerOption.RewardAfterThis));
        // Repeats the 100_50 of RewardInfo on the paying step; the walk-through sees it as 50 more
        // gold.
        q.QuestSteps[2].Target = "100_50";
        return q;
    }

    private static QuestStep Line(string key, bool save, params PlayerOption[] answers)
    {
        var step = new QuestStep { ConditionType = QuestStepType.Dialogue, SaveProgressWhenDone = save, Dialogue = new Dialogue { NPCTalk = key } };
        foreach (var a in answers) step.Dialogue.PlayerTalk.Add(new PlayerTalk { PlayerOption = a, Talk = "TARGET" });
        return step;
    }

    /// <summary>
    /// The caller must dispose the returned world. CompleteTutorial2 is unlocked before the popup
    /// is shown, so the tests start past that lesson.
    /// </summary>
    private static (QuestTestWorld w, PopupQuest popup) Open(NPCType npc, params Quest.Quest[] quests)
    {
        var w = new QuestTestWorld();
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial2);
        // ActiveQuest gets only an id, so the definitions have to be in the side quest data before
        // it is called.
        w.Quests.SideQuestData.m_questAssets.AddRange(quests);
        foreach (var q in quests) w.Quests.ActiveQuest(q.Id);
        w.Popups.OnShowScreen(PopupName.QuestPopup, new PopupQuest.Param { NPCType = npc }, ParentPopup.Default);
        w.Host.StepSeconds(0.3f);
        var popup = w.Popups.GetPopup(PopupName.QuestPopup)!.GetComponent<PopupQuest>()!;
        return (w, popup);
    }

    /// <summary>
    /// Leaves out inactive option items, so counts and indices refer to what the player can see on
    /// the current line.
    /// </summary>
    private static List<UIPlayerOptionItem> Answers(PopupQuest p) =>
        p.uIQuestDialouge!.listOption.Where(o => o.gameObject.activeSelf).ToList();

    /// <summary>
    /// Presses the visible answer at index i. The index is resolved after the first wait, so it
    /// belongs to the line then on screen; the second wait gives the popup time to act on the
    /// answer.
    /// </summary>
    private static void Answer(QuestTestWorld w, PopupQuest p, int i)
    {
        w.Host.StepSeconds(2.5f);                       // the line is typed out
        Answers(p)[i].button!.onClick.Invoke();
        w.Host.StepSeconds(0.6f);
    }

    [Fact]
    public void Accepting_an_errand_walks_its_lines_and_pays_at_the_end()
    {
        var (w, p) = Open(NPCType.NPC_SHUU, Errand());
        using var _ = w;
        Assert.True(p.uIQuestDialouge!.gameObject.activeSelf);   // the only quest opens at once
        // BG2 is expected on when the list is showing, so off here means the list was passed over.
        Assert.False(p.BG2!.activeSelf);
        w.Host.StepSeconds(2.5f);
        // Compared through the language lookup, so the check does not depend on one language's
        // wording.
        Assert.Equal(LanguageUtils.GetLanguageValue("GOLD"), p.uIQuestDialouge._doTextMessage!._txt!.text);
        Assert.Single(Answers(p));

        Answer(w, p, 0);                                // Continue
        // The live step moves on even though this line has SaveProgressWhenDone off; the declining
        // test shows what that setting costs.
        Assert.Equal(1, w.Quests.DictQuestProgress["S9"].CurrentStep);
        Assert.True(p.uIQuestDialouge.gameObject.activeSelf);
        w.Host.StepSeconds(2.5f);
        Assert.Equal(2, Answers(p).Count);

        Answer(w, p, 0);                                // Confirm: the details
        Assert.True(p.uIQuestAccept!.gameObject.activeSelf);
        Assert.Equal(LanguageUtils.GetLanguageValue("QUEST_TITLE_S9"), p.uIQuestAccept.txtname!.text);
        Assert.Equal(LanguageUtils.GetLanguageValue("REWARD"), p.uIQuestAccept.txtReward!.text);
        // The main key has to follow the panel now in front, so it would accept as the button
        // does.
        Assert.Same(p.uIQuestAccept.btnAccept, p.MainKeyButton());
        p.uIQuestAccept.btnAccept!.onClick.Invoke();
        var live = w.Quests.DictQuestProgress["S9"];
        Assert.True(live.IsAccepted);
        // Index 2 is the payment line: accepting went past the offer at index 1. This reads the
        // player's record, not the live one.
        Assert.Equal(2, PlayerData.PlayerQuest.GetQuestProgress("S9")!.CurrentStep);
        Assert.True(p.uIQuestDialouge.gameObject.activeSelf);

        // Read after accepting and before the last answer, so the 50 gold can only come from the
        // payment step.
        int gold = PlayerData.PlayerProp.Gold;
        Answer(w, p, 0);                                // RewardAfterThis
        Assert.False(p.IsOpen);
        Assert.Equal(gold + 50, PlayerData.PlayerProp.Gold);
        Assert.Contains("S9", PlayerData.PlayerQuest.ListCompleteQuest);
    }

    [Fact]
    public void Declining_after_going_on_leaves_the_errand_at_its_last_saved_line()
    {
        var (w, p) = Open(NPCType.NPC_SHUU, Errand());
        using var _ = w;
        Answer(w, p, 0);                                // Continue (not saved)
        // Index 1 exists only on the offer line, so this press also depends on the first answer
        // having moved the quest on.
        Answer(w, p, 1);                                // NotAccept
        Assert.False(p.IsOpen);
        // Continue had taken the live step to 1. No line passed so far saves progress, so
        // declining brings it back to 0.
        Assert.Equal(0, w.Quests.DictQuestProgress["S9"].CurrentStep);
        Assert.False(w.Quests.DictQuestProgress["S9"].IsAccepted);
    }

    [Fact]
    public void A_second_answer_within_the_pause_is_ignored()
    {
        var (w, p) = Open(NPCType.NPC_SHUU, Errand());
        using var _ = w;
        w.Host.StepSeconds(2.5f);
        // Calls the handler directly, twice with no frame between, because the Answer helper waits
        // and would let the pause run out.
        p.PlayerAnswer(PlayerOption.Continue);
        p.PlayerAnswer(PlayerOption.Continue);
        w.Host.StepSeconds(1.5f);
        // The step would be 2 if both calls had counted.
        Assert.Equal(1, w.Quests.DictQuestProgress["S9"].CurrentStep);
    }

    [Fact]
    public void With_a_service_unlocked_the_list_shows_finished_quests_first_then_new_then_the_service()
    {
        var done = Errand("S7", NPCType.NPC_WAN);
        var fresh = Errand("S8", NPCType.NPC_WAN);
        // The new quest is passed in before the finished one, so the expected order of rows cannot
        // come from the order of activation.
        var (w, p) = Open(NPCType.NPC_WAN, fresh, done);
        using var _ = w;
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CraftBronzeShuriken);
        w.Quests.DictQuestProgress["S7"].IsComplete = true;
        // The service and the finished quest were set while the popup was already open, so it is
        // closed and shown again to build its rows from the new state.
        w.Popups.OnCloseScreen(PopupName.QuestPopup);
        w.Host.StepSeconds(0.5f);
        w.Popups.OnShowScreen(PopupName.QuestPopup, new PopupQuest.Param { NPCType = NPCType.NPC_WAN }, ParentPopup.Default);
        w.Host.StepSeconds(0.3f);

        // p was fetched at the first opening; reading it here relies on the popup object being
        // reused when shown again.
        var rows = p.listQuest.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(3, rows.Count);
        Assert.Equal("S7", rows[0].questProgress!.QuestId);
        Assert.True(rows[0].iconDone!.activeSelf);
        Assert.Equal("S8", rows[1].questProgress!.QuestId);
        Assert.True(rows[1].iconNewQuest!.activeSelf);
        Assert.True(rows[2].isNPCShopItem);
        Assert.Equal(LanguageUtils.GetLanguageValue("SERVICE_CRAFT_SHURIKEN"), rows[2].txtTilte!.text);
        Assert.True(p.BG2!.activeSelf);
        Assert.False(p.uIQuestDialouge!.gameObject.activeSelf);
    }

    [Fact]
    public void A_kill_step_selected_from_the_list_changes_nothing()
    {
        var hunt = Errand("S6");
        // Takes the place of the greeting, so the quest stands on a kill step from the start, with
        // two dialogue lines still behind it.
        hunt.QuestSteps[0] = new QuestStep { ConditionType = QuestStepType.KillEnemy, Target = "1_3" };
        var (w, p) = Open(NPCType.NPC_SHUU, hunt);
        using var _ = w;
        // No row is pressed here. The popup is opened with this as its one quest and has to stay
        // open without starting a dialogue.
        Assert.True(p.IsOpen);
        Assert.False(p.uIQuestDialouge!.gameObject.activeSelf);
        Assert.Equal(0, w.Quests.DictQuestProgress["S6"].CurrentStep);
    }
}
