/*
 * Plays quests through a QuestTestWorld, started in a stage, at home or in the village, and checks
 * both the live progress and the player data behind it. The usual path is to activate a quest,
 * count a kill, flames or goods, then step the host so that a crow or the home scene opens the
 * hand-in dialogue, which is read to its end before the reward popup is taken. Time moves when the
 * test steps the host, so the seconds given are part of each check. Other tests cover the dialogue
 * popup's typing and queueing, rewards that do not fit the bag, migration of stored progress and
 * the hero's arrival in the village.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Stage;
using Microsoft.Xna.Framework;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>The quest engine over the real start-up: counting, hand-ins by crow and at home, and the dialogue popup.</summary>
public sealed class QuestEngineTests
{
    private const string Stage = "z1map5";

    /// <summary>A collection quest: bring three fire flowers, paid with 100 gold.</summary>
    private static readonly Dictionary<string, string> FlowerQuest = new()
    {
        ["QC1"] = "{\"Id\":\"QC1\",\"QuestType\":\"Collection\",\"DialogueSteps\":[" +
                  "{\"Dialogues\":[{\"Content\":\"DLG_Q1_0_0\",\"NPCType\":\"NPC_YIN\"}],\"Target\":\"9_3\",\"QuestStepType\":\"Collection\"}," +
                  "{\"Dialogues\":[{\"Content\":\"DLG_Q1_1_0\",\"NPCType\":\"NPC_YIN\"}],\"Target\":\"100_100\",\"QuestStepType\":\"GetReward\"}]}",
    };

    /// <summary>
    /// Swaps in a small target and resets the counter to its zero form, so 1_1 starts at 1_0. Both
    /// must change together, since entries of the target and the counter correspond. Call it after
    /// activation, on the live progress object.
    /// </summary>
    private static void Aim(QuestProgressData live, string target)
    {
        live.TargetValue = target;
        live.CurrentValue = Kovra.Utils.KovraUtils.ParseListObjectToNone(target);
    }

    /// <summary>
    /// An entry is enemy_count, with an optional coating as a third number, and the counter climbs
    /// from 0. For 5_2_23 a fire kill of enemy 5 gives 5_1_23, while an uncoated kill gives
    /// nothing. If the same enemy appears with and without a coating, a kill with the wrong one
    /// leaves both entries at 0. In 5_2;7_3_23 enemy 5 has no coated entry, so its fire kill does
    /// count.
    /// </summary>
    public static IEnumerable<object[]> Coatings => new[]
    {
        new object[] { "5_2_23", EnemyType.ShieldSpearSoldier, DamageType.Fire, "5_1_23" },
        new object[] { "5_2_23", EnemyType.ShieldSpearSoldier, DamageType.None, "5_0_23" },
        new object[] { "5_2_23;5_2", EnemyType.ShieldSpearSoldier, DamageType.Water, "5_0_23;5_0" },   // another coating counts nothing at all
        new object[] { "5_2;7_3_23", EnemyType.ShieldSpearSoldier, DamageType.Fire, "5_1;7_0_23" },
        new object[] { "1_5", EnemyType.Archer, DamageType.Fire, "1_0" },
    };

    [Theory, MemberData(nameof(Coatings))]
    public void A_kill_counts_by_enemy_and_by_the_coating_of_the_blade(string target, EnemyType enemy, DamageType element, string after)
    {
        using var w = new QuestTestWorld(Stage);
        var live = w.Activate("Q1");
        Aim(live, target);
        w.Quests.KillEnemy(enemy, element);
        Assert.Equal(after, live.CurrentValue);
        // The count has to reach the player data as well as the live object, since that is where
        // stored progress is kept.
        Assert.Equal(after, PlayerData.PlayerQuest.DictActiveQuest["Q1"].CurrentValue);
    }

    [Fact]
    public void Coated_kills_count_the_coating_whatever_the_enemy()
    {
        using var w = new QuestTestWorld(Stage);
        var live = w.Activate("Q2");
        // Here the first number is the coating, not an enemy: a fire kill leaves 22_0, and then
        // two poison kills of different enemies bring it to 22_2.
        Assert.Equal("22_0", live.CurrentValue);
        w.Quests.KillEnemy(EnemyType.Soldier, DamageType.Fire);
        Assert.Equal("22_0", live.CurrentValue);
        w.Quests.KillEnemy(EnemyType.Archer, DamageType.Poison);
        w.Quests.KillEnemy(EnemyType.Soldier, DamageType.Poison);
        Assert.Equal("22_2", live.CurrentValue);
    }

    [Fact]
    public void Two_quests_done_by_one_kill_are_handed_in_one_crow_at_a_time()
    {
        using var w = new QuestTestWorld(Stage, hero: true);
        var q1 = w.Activate("Q1");
        var q3 = w.Activate("Q3");
        // Both quests need a single soldier, so one kill finishes them together and they compete
        // for the crow.
        Aim(q1, "1_1");
        Aim(q3, "1_1");
        w.Quests.KillEnemy(EnemyType.Soldier, DamageType.None);
        Assert.Equal("1_1", q1.CurrentValue);
        Assert.Equal("1_1", q3.CurrentValue);
        Assert.True(w.Quests.sendingQuest);

        var crow = UnityLike.FindCrow();
        Assert.Equal(CrowDelivery.CrowState.Appear, crow.currentState);
        Assert.True(UIManager.Instance!.blockRaycast!.activeSelf);
        // Long enough for the crow to appear, leave and open the dialogue.
        w.Host.StepSeconds(2.7f);
        Assert.False(crow.gameObject.activeSelf);
        Assert.True(w.DialogOpen);
        Assert.Equal("Q1", w.Dialog!._param!.QuesId);
        // Step 0 is the introduction and step 1 the hand-in.
        Assert.Equal(1, w.Dialog._param.QuestStepIndex);

        // Gold is read once the dialogue is already open, so the later comparison shows that
        // neither reading on nor taking the popup adds any.
        int gold = PlayerData.PlayerProp.Gold;
        w.ReadDialogue();
        Assert.Contains("Q1", PlayerData.PlayerQuest.ListCompleteQuest);   // completed as the hand-in opened
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken));
        Assert.True(PlayerData.Inventory.HasShuriken(InventoryItem.BronzeShuriken));
        w.TakeRewardPopup();
        Assert.False(w.Quests.sendingQuest);
        Assert.Equal(gold, PlayerData.PlayerProp.Gold);

        // the second waits at its target for the next counted kill
        Assert.Contains("Q3", w.Quests.DictQuestProgress.Keys);
        // Q3 already stands at 1_1; this kill does not need to raise it, but it makes the manager
        // look again for finished quests now that no delivery is under way.
        w.Quests.KillEnemy(EnemyType.Soldier, DamageType.None);
        Assert.True(w.Quests.sendingQuest);
        w.Host.StepSeconds(2.7f);
        Assert.Equal("Q3", w.Dialog!._param!.QuesId);
    }

    [Fact]
    public void Without_a_hero_the_crow_waits_and_flies_once_one_arrives()
    {
        using var w = new QuestTestWorld(Stage, hero: false);
        var q1 = w.Activate("Q1");
        Aim(q1, "1_1");
        w.Quests.KillEnemy(EnemyType.Soldier, DamageType.None);
        Assert.False(w.Quests.sendingQuest);   // nothing is blocked by a crow that never flew
        // A further second without a hero must not open the dialogue either.
        w.Host.StepSeconds(1f);
        Assert.False(w.DialogOpen);

        // The hero arrives with no new kill, so the flight seen two frames later comes from the
        // delivery that was waiting.
        w.Host.World.Build(() => StageKit.SpawnHero(new Vector2(0, 0)));
        w.Host.StepFrames(2);
        Assert.True(w.Quests.sendingQuest);
        w.Host.StepSeconds(2.7f);
        Assert.True(w.DialogOpen);
        Assert.Equal("Q1", w.Dialog!._param!.QuesId);
    }

    [Fact]
    public void Flames_are_only_counted_in_a_stage_and_handed_in_when_home_starts()
    {
        using var w = new QuestTestWorld("Home");
        var q5 = w.Activate("Q5");
        Assert.Equal("0", q5.CurrentValue);
        // Eight levels at three stars each make the 24 flames expected below.
        for (int level = 1; level <= 8; level++)
            PlayerData.PlayerMapInfo.SetMapStatus(new MapInfo(MapType.Suburban, level), LevelMapStatus.Star3);
        // With true the counter rises to 24 but no hand-in follows, even after three seconds; the
        // later call with false is what opens it.
        w.Quests.OnCollectedFlame(true);
        Assert.Equal("24", q5.CurrentValue);
        w.Host.StepSeconds(3f);
        Assert.False(w.DialogOpen);

        // Taken before the hand-in opens, so the reward of 1000 shows up in the difference.
        int gold = PlayerData.PlayerProp.Gold;
        w.Quests.OnCollectedFlame(false);
        w.Host.StepSeconds(2.5f);
        Assert.True(w.DialogOpen);
        Assert.Equal(1, w.Dialog!._param!.QuestStepIndex);
        w.ReadDialogue();
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.BossZ1));
        Assert.Equal(gold + 1000, PlayerData.PlayerProp.Gold);
        w.TakeRewardPopup();
        Assert.Contains("Q5", PlayerData.PlayerQuest.ListCompleteQuest);
        Assert.False(w.Quests.sendingQuest);
    }

    [Fact]
    public void Handing_goods_in_at_home_pays_once_and_takes_the_goods_once()
    {
        using var w = new QuestTestWorld("Home", extraQuests: FlowerQuest);
        var quest = w.Activate("QC1");
        // The introduction's collection step puts the quest in this state, in which goods added to
        // the bag are noticed.
        Assert.Equal(QuestStatus.Collecting, quest.QuestStatus);
        int gold = PlayerData.PlayerProp.Gold;
        // Five flowers are two more than the quest takes. If the hand-in ran twice, the remaining
        // count or the gold would be wrong.
        PlayerData.Inventory.AddItem(InventoryItem.FireFlower, 5, true);
        w.Host.StepFrames(2);
        Assert.True(w.DialogOpen);
        Assert.True(w.Quests.sendingQuest);

        w.ReadDialogue();
        w.TakeRewardPopup();
        w.Host.StepSeconds(6f);   // past the activation's own re-check too
        Assert.Equal(gold + 100, PlayerData.PlayerProp.Gold);
        Assert.Equal(2, PlayerData.Inventory.GetNumberItem(InventoryItem.FireFlower));
        Assert.Contains("QC1", PlayerData.PlayerQuest.ListCompleteQuest);
        Assert.False(w.DialogOpen);
        Assert.False(w.Quests.sendingQuest);
    }

    [Fact]
    public void A_dialogue_asked_for_while_another_plays_follows_it_and_both_callbacks_run()
    {
        using var w = new QuestTestWorld("Home");
        var ran = new List<string>();
        w.Popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "T2", NeedLoadResouces = true, CallBack = () => ran.Add("T2") });
        // The second request must not replace the first: T2 is still the one showing after both
        // calls, and T6 starts when it ends.
        w.Popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "T6", NeedLoadResouces = true, CallBack = () => ran.Add("T6") });
        Assert.Equal("T2", w.Dialog!._param!.QuesId);
        w.ReadDialogue();
        // The order of the list matters as well as its content: T2's callback runs before T6's.
        Assert.Equal(new[] { "T2", "T6" }, ran);
        Assert.False(w.Dialog.gameObject.activeSelf);
    }

    [Fact]
    public void A_speaker_is_named_by_the_word_for_them_so_the_dojo_talk_opens_with_the_training_dummy()
    {
        using var w = new QuestTestWorld("Home");
        w.Popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "T4", NeedLoadResouces = true });
        w.Host.StepSeconds(0.35f);
        Assert.Equal("TRAINING DUMMY", w.Dialog!.panels[(int)AvartarPos.BotLeft].NameText!.text);
        // Runs through the enum itself, so a newly added speaker without a text fails here; None
        // is left out because it is nobody.
        foreach (var npc in Enum.GetValues<NPCType>().Where(n => n != NPCType.None))
            Assert.DoesNotContain("Translation missing", PopupDialog.SpeakerName(npc));
        Assert.Equal("LUCKY WHEEL", PopupDialog.SpeakerName(NPCType.NPC_LUCKYWHEEL));
    }

    [Fact]
    public void A_line_ignores_early_taps_then_a_tap_completes_it_and_the_next_goes_on()
    {
        using var w = new QuestTestWorld("Home");
        w.Popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "T1-1", NeedLoadResouces = true });
        // The popup object is reused from line to line, so this reference and its panels stay
        // valid throughout the test.
        var d = w.Dialog!;
        w.Host.StepSeconds(0.35f);
        var bottom = d.panels[(int)AvartarPos.BotLeft];
        Assert.True(bottom.Container!.activeSelf);
        Assert.Equal("SHUU", bottom.NameText!.text);
        Assert.False(bottom.PlayerAvatar!.activeSelf);
        d.OnSkipBtnClick();                                   // too early: ignored
        // The line index and canNextStep are both checked, since a tap can either finish the
        // current line or move on, and this one must do neither.
        Assert.Equal(0, d.currentStepDialog);
        Assert.False(d.canNextStep);

        w.Host.StepSeconds(1f);                               // the portrait slides in, then the typing starts
        d.OnSkipBtnClick();                                   // still within the first half second of typing
        Assert.False(d.canNextStep);
        w.Host.StepSeconds(0.6f);
        var typed = bottom.DoTextDialog!._txt!;
        // A value of -1 means the whole text is shown; any other value is the number of characters
        // revealed so far.
        Assert.NotEqual(-1, typed.maxVisibleCharacters);      // still typing
        d.OnSkipBtnClick();                                   // completes the typing
        // Completing the text uses up the tap, so the index stays at 0 until the next one.
        Assert.Equal(0, d.currentStepDialog);
        Assert.Equal(-1, typed.maxVisibleCharacters);
        Assert.Equal(LanguageUtils.GetLanguageValue("DLG_T1_1_0_0"), typed.text);

        d.OnSkipBtnClick();                                   // same speaker, same panel: no slide, the text is replaced
        Assert.Equal(1, d.currentStepDialog);
        Assert.True(bottom.Container.activeSelf);
        w.Host.StepSeconds(3f);
        // The two taps together move on by exactly one line, from 1 to 2.
        d.OnSkipBtnClick();
        d.OnSkipBtnClick();                                   // now the player speaks in the other panel
        Assert.Equal(2, d.currentStepDialog);
        Assert.False(bottom.Container.activeSelf);
        var right = d.panels[(int)AvartarPos.BotRight];
        Assert.True(right.PlayerAvatar!.activeSelf);
        // The player's portrait and the other speaker's share a panel, so one must be off while
        // the other is on.
        Assert.False(right.NpcAvatar!.gameObject.activeSelf);
    }

    [Fact]
    public void The_confirm_key_taps_the_dialogue_on_the_desktop()
    {
        using var w = new QuestTestWorld("Home");
        w.Popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "T2", NeedLoadResouces = true });
        var d = w.Dialog!;
        w.Host.StepSeconds(2f);
        for (int i = 0; i < 2; i++)
        {
            // Each press is released and stepped before the next, so that the second round is a
            // fresh press and not a held key. Of the two taps, one completes the text and one
            // moves on, giving index 1.
            w.Host.Input.Press(PopupKeys.ConfirmButton);
            w.Host.Step();
            w.Host.Input.Release(PopupKeys.ConfirmButton);
            w.Host.Step();
        }
        Assert.Equal(1, d.currentStepDialog);
    }

    [Fact]
    public void A_reward_that_finds_no_room_is_mailed_and_the_first_lesson_blades_get_a_slot()
    {
        using var w = new QuestTestWorld("Home");
        var inv = PlayerData.Inventory;
        // With the bag full, new items have nowhere to go unless a slot is added or they are
        // mailed.
        QuestTestWorld.FillBag();
        int slots = inv.TotalSlot;

        w.Popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "Q1", QuestStepIndex = 1, NeedLoadResouces = true });
        // The slot and the blades are there as soon as the dialogue opens, before a line has been
        // read.
        Assert.Equal(slots + 1, inv.TotalSlot);
        Assert.True(inv.HasShuriken(InventoryItem.BronzeShuriken));
        w.ReadDialogue();
        w.TakeRewardPopup();

        // Counted after the Q1 reward, so the one extra mail is T8's.
        int mails = PlayerData.PlayerMail.ListMails.Count;
        w.Popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "T8", NeedLoadResouces = true });
        var mail = PlayerData.PlayerMail.ListMails.Last();
        Assert.Equal(mails + 1, PlayerData.PlayerMail.ListMails.Count);
        Assert.Equal(InventoryItem.PoisonGrease, mail.Rewards.InventoryItem);
        Assert.Equal(3, mail.Rewards.Quantity);
    }

    [Fact]
    public void A_pass_over_the_quests_survives_a_quest_that_completes_and_unlocks_another_during_it()
    {
        using var w = new QuestTestWorld(Stage);
        // S1 ends on one kill and unlocks S2, so the set of active quests grows while that kill is
        // still being counted. A foreach directly over a Dictionary throws once an entry has been
        // added, which would lose the count for the quests still to come.
        var kill = new Quest.Quest { Id = "S1", NPCGetQuest = NPCType.NPC_SHUU, UnlockQuestId = "S2", QuestType = QuestStepType.KillEnemy };
        kill.QuestSteps.Add(new QuestStep { ConditionType = QuestStepType.KillEnemy, Target = "1_1", CompleteQuest = true });
        var next = new Quest.Quest { Id = "S2", NPCGetQuest = NPCType.NPC_SHUU, ConditionUnlock = "S1" };
        next.QuestSteps.Add(new QuestStep { ConditionType = QuestStepType.Dialogue });
        w.Quests.SideQuestData.m_questAssets.AddRange(new[] { kill, next });
        // ActiveQuest reports its outcome as text, and this wording is how success is recognised
        // here.
        Assert.Equal("Active quest complete S1", w.Quests.ActiveQuest("S1"));
        var s1 = w.Quests.DictQuestProgress["S1"];
        // The state and target are set by hand so that the kill below counts for S1.
        s1.QuestStatus = QuestStatus.Killing;
        Aim(s1, "1_1");
        var q1 = w.Activate("Q1");

        w.Quests.KillEnemy(EnemyType.Soldier, DamageType.None);
        Assert.Contains("S1", PlayerData.PlayerQuest.ListCompleteQuest);
        Assert.Contains("S2", w.Quests.DictQuestProgress.Keys);
        Assert.Equal("1_1", q1.CurrentValue);                 // the pass went on past the change
    }

    [Fact]
    public void The_invisibility_lesson_shows_its_button_in_the_dialogue_and_gives_it_back_afterwards()
    {
        using var w = new QuestTestWorld(Stage, hero: true);
        var button = UIManager.Instance!.btnInvi!;
        var rt = button.GetComponent<RectTransform>()!;
        // The lesson borrows the real button and moves it, so its place is remembered to prove
        // that it returns exactly.
        var before = rt.anchoredPosition;
        w.Popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "T1-2", NeedLoadResouces = true });
        w.Host.StepSeconds(1.5f);
        Assert.True(button.gameObject.activeSelf);
        // While on display the button is visible at 0.7 of its size but cannot be clicked; all of
        // that has to be undone after the dialogue.
        Assert.False(button.CanClick);
        Assert.Equal(0.7f, rt.scale.X, 3);
        w.ReadDialogue();
        w.Host.StepSeconds(1.2f);
        // Checked 1.2 seconds after the last line, which leaves time for the button to travel
        // back.
        Assert.True(button.CanClick);
        Assert.Equal(1f, rt.scale.X, 3);
        Assert.Equal(before, rt.anchoredPosition);
    }

    [Fact]
    public void Using_up_the_first_poison_opens_its_hint_in_the_dialogue_popup()
    {
        using var w = new QuestTestWorld(Stage);
        // The hint belongs to players who have finished this lesson, so the feature is unlocked
        // before the grease is touched.
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial8);
        PlayerData.Inventory.AddItem(InventoryItem.PoisonGrease, 1, true);
        // Using the single grease empties the stock, and that opens the hint in the same call,
        // without a step of the host.
        PlayerData.Inventory.UsedItem(InventoryItem.PoisonGrease, 1, true);
        Assert.True(w.DialogOpen);
        Assert.Equal("T8-EX", w.Dialog!._param!.QuesId);
        Assert.True(w.Dialog._param.NeedLoadResouces);
    }

    [Fact]
    public void Activating_a_quest_with_no_definition_is_logged_and_skipped()
    {
        using var w = new QuestTestWorld("Home");
        // A null quest must end in a log entry and no progress, not in an exception.
        w.Quests.ActiveNewFlowQuest(null, 0);
        Assert.Contains(w.Save.Errors, e => e.Contains("without a definition"));
        Assert.Empty(w.Quests.DictQuestProgress);
    }

    [Fact]
    public void Start_up_moves_an_old_zone_quest_to_the_new_flow_and_drops_origin_progress()
    {
        // The stored JSON is put in place before start-up, because the move to the new flow
        // happens while the world is being built. With M6 complete and M12 active, the player
        // comes out with Q5 at its first step, already collecting, and the garden unlocked.
        using var w = new QuestTestWorld("Home", stored: s => s.Data["Quest"] =
            "{\"ListCompleteQuest\":[\"M6\"],\"DictActiveQuest\":{\"M12\":{\"QuestId\":\"M12\"},\"S4\":{\"QuestId\":\"S4\",\"CurrentNPC\":2}}}");
        Assert.False(PlayerData.PlayerQuest.DictActiveQuest.ContainsKey("M12"));
        Assert.False(PlayerData.PlayerQuest.DictActiveQuest.ContainsKey("S4"));
        Assert.Equal(0, w.Quests.DictQuestProgress["Q5"].CurrentStep);
        Assert.Equal(QuestStatus.Collecting, w.Quests.DictQuestProgress["Q5"].QuestStatus);
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.UnlockGarden));
    }
}

internal static class UnityLike
{
    /// <summary>
    /// The null-forgiving operator checks nothing, so if there is no crow in the scene the caller
    /// fails at its first use of the result.
    /// </summary>
    public static CrowDelivery FindCrow() => GameObject.FindObjectOfType<CrowDelivery>(true)!;
}

/// <summary>The hero's arrival at the village entrances.</summary>
public sealed class VillageArrivalTests
{
    [Theory]
    [InlineData(false, 3f, 1)]     // before the second lesson the scene's own place stands
    [InlineData(true, 300f, -1)]   // the far entrance faces back into the village
    [InlineData(true, 40f, 1)]
    public void The_hero_comes_in_at_an_entrance_once_the_second_lesson_is_done(bool lessonDone, float entrance, int facing)
    {
        using var w = new QuestTestWorld("MainVillage", hero: true);
        // The lesson is unlocked before the controller exists, so the controller already finds it
        // done when it places the hero.
        if (lessonDone) PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial2);
        var hero = w.Hero!;
        hero.transform.position = new Vector3(3f, 0, 0);
        // The player and the entrance are filled in while the component is being added, ahead of
        // the step after which the hero's position is read.
        w.Host.World.Build(() => new GameObject("Arrival").AddComponent<MailVillageController>(c =>
        {
            c.player = hero.transform;
            c.beginPlayerPos.Add(new Vector2(entrance, 2f));
        }));
        w.Host.Step();
        Assert.Equal(lessonDone ? entrance : 3f, hero.transform.position.X, 3);
        // Position alone is not enough: at x = 300 the hero must look left, -1, and at 40 look
        // right, 1.
        Assert.Equal(facing, hero.GetComponentInChildren<Kovra.Enemy.Movement>(true)!.FacingDirection);
    }
}
