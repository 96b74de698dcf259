/*
 * Checks the quest log popup in a started game world: what it lists, which quest it selects and
 * how it words progress towards a goal. One test calls the popup's ProgressLine directly; the
 * others build a QuestTestWorld and open the board through OpenBoard. Quest progress has to be set
 * before the board is opened, because the assertions read the rows and texts it has filled in by
 * then.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>The quest log over the real start-up: which quests it lists and how it colours their goals.</summary>
public sealed class QuestBoardTests
{
    /// <summary>
    /// A value at or past the target is drawn as the target itself, so 12 of 10 reads 10/10. A
    /// target of 0 is already met by 0 and is therefore green, and thousands are grouped, as in
    /// 1,500/2,000.
    /// </summary>
    [Theory]
    [InlineData(9, 10, "<color=red>Kills: 9/10</color>\n")]
    [InlineData(10, 10, "<color=green>Kills: 10/10</color>\n")]
    [InlineData(12, 10, "<color=green>Kills: 10/10</color>\n")]
    [InlineData(1500, 2000, "<color=red>Kills: 1,500/2,000</color>\n")]
    [InlineData(0, 0, "<color=green>Kills: 0/0</color>\n")]
    public void A_goal_line_is_red_while_short_and_stops_at_the_target_in_green(int value, int target, string line) =>
        Assert.Equal(line, PopupQuestBoard.ProgressLine("Kills", value, target));

    private static Quest.Quest Hunt(string id, QuestStepType type, string target) => new()
    {
        Id = id, NPCGetQuest = NPCType.NPC_SHUU, QuestType = type, RewardInfo = "100_50",
        QuestSteps = { new QuestStep { ConditionType = type, Target = target, CompleteQuest = true } },
    };

    private static PopupQuestBoard OpenBoard(QuestTestWorld w)
    {
        w.Popups.OnShowScreen(PopupName.QuestBoard, ParentPopup.Default);
        w.Host.StepSeconds(0.3f);
        return w.Popups.GetPopup(PopupName.QuestBoard)!.GetComponent<PopupQuestBoard>()!;
    }

    [Fact]
    public void Only_accepted_or_finished_quests_are_listed_and_the_first_is_selected_and_marked_looked_at()
    {
        using var w = new QuestTestWorld();
        // ActiveQuest is given just an id, so the definitions must be in the side quest data
        // first.
        w.Quests.SideQuestData.m_questAssets.AddRange(new[]
        {
            Hunt("S5", QuestStepType.KillEnemy, "1_10;2_3"), Hunt("S4", QuestStepType.KillEnemy, "1_5"), Hunt("S3", QuestStepType.Defeat, "1_2"),
        });
        foreach (var id in new[] { "S5", "S4", "S3" }) w.Quests.ActiveQuest(id);
        var hunt = w.Quests.DictQuestProgress["S5"];
        // S4 is activated but left neither accepted nor complete, which is why the expected rows
        // are S5 and S3.
        hunt.IsAccepted = true;
        hunt.TargetValue = "1_10;2_3";
        // Enemy 1 has 12 kills against 10 and is capped to a green 10/10; enemy 2 has 1 against 3
        // and stays red.
        hunt.CurrentValue = "1_12;2_1";
        var defeat = w.Quests.DictQuestProgress["S3"];
        defeat.IsComplete = true;
        defeat.TargetValue = "1_2";
        defeat.CurrentValue = "";

        var board = OpenBoard(w);
        // Row objects that are switched off are skipped, so the comparison covers the rows on
        // show.
        var rows = board.listQuestItem.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(new[] { "S5", "S3" }, rows.Select(r => r.QuestProgress!.QuestId));
        Assert.Same(rows[0], board.currentItem);
        Assert.Contains("S5", w.Quests.questHaveClick);
        var lines = board.txtTargetInfo!.text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("<color=green>", lines[0]);
        Assert.EndsWith("10/10</color>", lines[0]);
        Assert.StartsWith("<color=red>", lines[1]);
        Assert.EndsWith("1/3</color>", lines[1]);
        Assert.False(board.noQuestShow!.activeSelf);

        rows[1].Onclick();                                 // a defeat quest not yet counted shows zero
        Assert.EndsWith("0/2</color>\n", board.txtTargetInfo.text);
        Assert.False(rows[0].bg!.activeSelf);
    }

    [Fact]
    public void With_nothing_taken_on_the_board_says_so_and_shows_no_details()
    {
        using var w = new QuestTestWorld();
        var board = OpenBoard(w);
        Assert.True(board.noQuestShow!.activeSelf);
        // the whole word is in view: inside the list's panel (which the details card does not cover) and not cut off
        var note = board.noQuestShow.GetComponent<Text>()!;
        var list = board.viewport!.WorldRect();
        var box = note.rectTransform.WorldRect();
        Assert.True(box.x >= list.x && box.x + box.width <= list.x + list.width && box.y >= list.y && box.y + box.height <= list.y + list.height);
        Assert.False(box.Overlaps(board.contentInfo!.WorldRect()));
        Assert.StartsWith("No quest taken on yet", note.text);
        // The height the text needs must fit its rectangle, or its last lines would fall outside.
        Assert.True(note.preferredHeight <= note.rectTransform.rect.height);
        Assert.Equal("", board.txtQuestName!.text);
        Assert.Equal("", board.txtTargetInfo!.text);
    }
}
