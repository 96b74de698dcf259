/*
 * Checks the quest record: active quests with their progress, completed ids, finish times, daily
 * resets and the statistics sent to analytics. A quest enters DictActiveQuest through ActiveQuest,
 * moves on through DoneStep and leaves through CompleteQuest, which puts its id in
 * ListCompleteQuest. Times come from h.Now, so tests move that clock between calls to produce
 * durations. The finish counters and the in-progress statistics are not kept up by those calls;
 * they hold what their own Count and Find methods last worked out.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using static Kovra.Game.Tests.RecordLoad;

namespace Kovra.Game.Tests;

public class QuestRecordTests
{
    private const string Key = "Quest";

    [Fact]
    public void First_run_text()
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        Assert.Empty(h.Store.Writes);
        // Fixes the order of the members as well as their defaults; ids and times that were never
        // set are written as null.
        Assert.Equal(
            "{\"ListCompleteQuest\":[],\"DictActiveQuest\":{},\"IsCompleteMainTutorial\":false,\"LongestTimeFinishQuest\":0," +
            "\"MainQuestFinishCount\":0,\"SideQuestFinishCount\":0,\"IdQuestNearestFinish\":null,\"IdQuestLongestTimeFinish\":null,\"TimeResetDailyQuest\":null}",
            quests.Model.ToJson());
    }

    [Fact]
    public void Extreme_and_negative_values_round_trip()
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        quests.ActiveQuest("M1", NPCType.NPC_YIN);
        // This is the live entry, so the edits below are part of the record before the step writes
        // it out.
        var q = quests.DictActiveQuest["M1"];
        q.CurrentStep = -1;
        q.LastCacheStep = int.MinValue;
        q.TimeQuestInprogress = long.MaxValue;
        quests.LongestTimeFinishQuest = -1;
        quests.DoneMainTutorial();
        h.Host.Step();

        var again = h.Loaded(new PlayerQuest());
        var back = again.DictActiveQuest["M1"];
        Assert.Equal(-1, back.CurrentStep);
        Assert.Equal(int.MinValue, back.LastCacheStep);
        Assert.Equal(long.MaxValue, back.TimeQuestInprogress);
        Assert.Equal(NPCType.NPC_YIN, back.CurrentNPC);
        // The value was never set and comes back as an empty text, not as null.
        Assert.Equal("", back.CurrentValue);
        Assert.Equal(-1, again.LongestTimeFinishQuest);
        Assert.True(again.IsCompleteMainTutorial);
    }

    [Fact]
    public void An_old_record_keeps_defaults_for_missing_members_ignores_unknown_ones_and_reads_each_completed_id_once()
    {
        using var h = new SaveHost();
        // The list's name is in lower case and holds M1 twice; the first occurrence keeps its
        // place. The nested Retired object has to be skipped whole, and the status is read from
        // its name.
        h.Store.Data[Key] = "{\"listcompletequest\":[\"M1\",\"S2\",\"M1\"],\"MainQuestFinishCount\":4,\"Retired\":{\"x\":[1]}," +
                            "\"DictActiveQuest\":{\"S3\":{\"QuestId\":\"S3\",\"QuestStatus\":\"Collecting\",\"Unknown\":true}}}";
        var quests = h.Loaded(new PlayerQuest());
        Assert.Equal(new[] { "M1", "S2" }, quests.ListCompleteQuest);
        Assert.Equal(4, quests.MainQuestFinishCount);
        Assert.Equal(0, quests.SideQuestFinishCount);
        Assert.Null(quests.TimeResetDailyQuest);
        Assert.Equal(QuestStatus.Collecting, quests.DictActiveQuest["S3"].QuestStatus);
        Assert.Null(quests.DictActiveQuest["S3"].TimeAcceptQuest);
        // Unknown members are normal for a record from another version and must not be logged as
        // errors.
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_stored_text_holds_copies_of_the_active_quests()
    {
        var model = new PlayerQuestModel();
        var live = new QuestProgressData { QuestId = "M1", CurrentStep = 2 };
        model.DictActiveQuest["M1"] = live;
        var exported = model.ExportData();
        // A quest that moves on after the export must not change data already handed over for
        // saving, so the entry is copied and not shared.
        Assert.NotSame(live, exported.DictActiveQuest["M1"]);
        Assert.Equal(2, exported.DictActiveQuest["M1"].CurrentStep);
    }

    /// <summary>
    /// The last row is the special one: for Doing even a non-empty value is dropped, while Killing
    /// stores it. In the first row None leaves the earlier MeetNPC in place.
    /// </summary>
    [Theory]
    // status given, value given, expected status, expected value
    [InlineData(QuestStatus.None, "", QuestStatus.MeetNPC, "start")]
    [InlineData(QuestStatus.Killing, "", QuestStatus.Killing, "start")]
    [InlineData(QuestStatus.Killing, "Kappa_2", QuestStatus.Killing, "Kappa_2")]
    [InlineData(QuestStatus.Doing, "ignored", QuestStatus.Doing, "start")]
    public void DoneStep_keeps_the_status_for_None_and_the_value_for_an_empty_text(QuestStatus given, string value, QuestStatus status, string expected)
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        quests.ActiveQuest("S1", NPCType.NPC_CHIN);
        quests.DoneStep("S1", 1, "start", "", false, QuestStatus.MeetNPC, NPCType.None, false);
        // Fixes the value to be kept, whatever the step before did with its own text.
        quests.UpdateQuestCurrentValue("S1", "start");
        quests.DoneStep("S1", 3, value, "", false, given, NPCType.None, true);
        var q = quests.DictActiveQuest["S1"];
        Assert.Equal(status, q.QuestStatus);
        Assert.Equal(expected, q.CurrentValue);
        Assert.Equal(3, q.CurrentStep);
        Assert.Equal(3, q.LastCacheStep);
        // NPCType.None in both steps means no change, so the NPC given to ActiveQuest is still
        // there.
        Assert.Equal(NPCType.NPC_CHIN, q.CurrentNPC);
        Assert.True(q.IsComplete);
    }

    [Fact]
    public void Accepting_twice_keeps_the_first_time_and_a_step_for_an_inactive_quest_is_logged()
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        quests.ActiveQuest("S1", NPCType.NPC_CHIN);
        var first = h.Now;
        // The true in this call accepts the quest and stamps the time. The second acceptance, five
        // minutes later, must not move it, or the quest would seem to have taken less time.
        quests.DoneStep("S1", 1, "", "", true, QuestStatus.Doing, NPCType.None, false);
        h.Now = h.Now.AddMinutes(5);
        quests.DoneStep("S1", 2, "", "", true, QuestStatus.Doing, NPCType.None, false);
        Assert.Equal(first, quests.DictActiveQuest["S1"].TimeAcceptQuest);

        // This id was never activated; the call has to log it and return without throwing.
        quests.DoneStep("nope", 1, "", "", true, QuestStatus.Doing, NPCType.None, false);
        Assert.Contains("miss key questId nope", h.Errors);
    }

    [Fact]
    public void Completing_twice_leaves_one_id_and_the_second_time_counts_zero()
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        quests.ActiveQuest("M1", NPCType.None);
        // The finish time is measured from acceptance, so without this step there would be no
        // start for the 90 seconds.
        quests.DoneStep("M1", 1, "", "", true, QuestStatus.Doing, NPCType.None, false);
        h.Now = h.Now.AddSeconds(90);
        quests.CompleteQuest("M1");
        Assert.Equal(90, quests.TimeFinishQuest);
        Assert.Equal(90, quests.LongestTimeFinishQuest);
        Assert.Equal("M1", quests.IdQuestLongestTimesFinish);

        // The first completion removed M1 from the active quests, and its start time with it. The
        // finish time is therefore 0, and the id is not added again.
        quests.CompleteQuest("M1");
        Assert.Equal(new[] { "M1" }, quests.ListCompleteQuest);
        Assert.Equal(0, quests.TimeFinishQuest);
        Assert.Equal("M1", quests.IdQuestNearestFinish);
        Assert.Empty(quests.DictActiveQuest);
        // Completing does not raise this counter; CountMainQuestFinish has to be called for that.
        Assert.Equal(0, quests.MainQuestFinishCount);
    }

    [Fact]
    public void Two_completions_in_one_run_do_not_count_the_run_twice_for_a_quest_still_running()
    {
        using var h = new SaveHost();
        var world = RecordWorld.Build(h);
        world.Clock.InitTime(false);   // the run starts now (stamped half a second later)
        // Waits until the start of the run has been stamped, since the time of running quests is
        // measured from it.
        h.Host.StepSeconds(Kovra.Utils.UpdateManager.InitDelay);
        var quests = h.Loaded(new PlayerQuest());
        // Stands for a quest with 100 seconds from earlier runs, which gains time when other
        // quests are completed.
        quests.ActiveQuest("S9", new QuestProgressData { QuestId = "S9", IsAccepted = true, TimeQuestInprogress = 100 });
        quests.ActiveQuest("M1", NPCType.None);
        quests.ActiveQuest("M2", NPCType.None);

        h.Now = h.Now.AddSeconds(60);
        quests.CompleteQuest("M1");
        // 100 + 60 seconds of this run.
        Assert.Equal(160, quests.DictActiveQuest["S9"].TimeQuestInprogress);
        h.Now = h.Now.AddSeconds(40);
        quests.CompleteQuest("M2");
        // Only the 40 seconds since the last update are added: 160 + 40 = 200. Adding the whole
        // run of 100 seconds again would give 260.
        Assert.Equal(200, quests.DictActiveQuest["S9"].TimeQuestInprogress);
        Assert.Equal(h.Now, quests.DictActiveQuest["S9"].LastUpdateQuestInProgressTime);
    }

    [Fact]
    public void Removing_an_absent_quest_does_not_save_but_a_daily_reset_always_does()
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        // None of these three calls finds a quest to change, so none may ask for a save.
        quests.RemoveQuest("x");
        quests.ResetQuest("x");
        quests.UpdateQuestCurrentValue("x", "1");
        h.Host.Step();
        Assert.Equal(0, h.Store.WritesOf(Key));
        // Saves even though there is nothing to remove, unlike the calls above.
        quests.ResetDailyQuest("x");
        h.Host.Step();
        Assert.Equal(1, h.Store.WritesOf(Key));
    }

    [Fact]
    public void A_daily_reset_forgets_progress_and_completion()
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        quests.ActiveQuest("D1", NPCType.None);
        quests.CompleteQuest("D1");
        // D1 is now active again while its id is still in the completed list, so the reset has two
        // places to clear.
        quests.ActiveQuest("D1", NPCType.None);
        Assert.True(quests.IsCompleteQuest("D1"));
        quests.ResetDailyQuest("D1");
        Assert.False(quests.IsCompleteOrActiceQuest("D1"));
        quests.SetTimeResetDailyQuest(Utc(2025, 3, 1));
        Assert.Equal(Utc(2025, 3, 1), quests.TimeResetDailyQuest);
    }

    [Fact]
    public void Counting_finished_quests_by_kind()
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        // Two ids start with M and one with S. D1 and the empty id belong to neither kind, so the
        // total below is 2 + 1 = 3, and an empty id must not upset the count.
        foreach (var id in new[] { "M1", "S1", "M2", "D1", "" }) quests.CompleteQuest(id);
        // The two counters stay at their old values until these calls work them out from the
        // completed ids.
        quests.CountMainQuestFinish();
        quests.CountSideQuestFinish();
        Assert.Equal(2, quests.MainQuestFinishCount);
        Assert.Equal(1, quests.SideQuestFinishCount);
        Assert.Equal(3, quests.CountQuestFinish());
    }

    [Fact]
    public void Statistics_find_the_longest_and_the_shortest_accepted_quest_and_ties_go_to_the_later_one()
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        // With no quest to look at, the search reports false.
        Assert.False(quests.FindIdQuestInProgressLongestShortestNotDone());

        quests.ActiveQuest("A", new QuestProgressData { QuestId = "A", IsAccepted = true, TimeQuestInprogress = 50 });
        // Has by far the longest time but was not accepted, so the search must pass over it and
        // choose C with 80.
        quests.ActiveQuest("B", new QuestProgressData { QuestId = "B", IsAccepted = false, TimeQuestInprogress = 900 });
        quests.ActiveQuest("C", new QuestProgressData { QuestId = "C", IsAccepted = true, TimeQuestInprogress = 80 });
        // Ties with A at 50 seconds; the later entry wins, which makes D the shortest.
        quests.ActiveQuest("D", new QuestProgressData { QuestId = "D", IsAccepted = true, TimeQuestInprogress = 50 });
        Assert.True(quests.FindIdQuestInProgressLongestShortestNotDone());
        Assert.Equal("C", quests.IdQuestInProgressLongestNotDone);
        Assert.Equal(80, quests.LongestTimeInProgressQuestNotDone);
        Assert.Equal("D", quests.IdQuestAcceptNearestNotDone);
        // A, C and D are accepted and unfinished; B alone is still waiting to be accepted.
        Assert.Equal(3, quests.CountQuestAcceptButNotFinishedYet());
        Assert.Equal(1, quests.CountQuestCanAcceptButNotAcceptedYet());
    }

    [Fact]
    public void The_statistics_event_sends_whole_durations_and_None_for_missing_ids()
    {
        using var h = new SaveHost();
        var recorder = new MemoryAnalyticsRecorder();
        AnalyticsManager.Recorder = recorder;
        var quests = h.Loaded(new PlayerQuest());
        // Sent as "1" below: the duration goes out in a larger whole unit and the rest is dropped.
        quests.TimeFinishQuest = 1199;
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 6));
        // Clears whatever was recorded during the set-up, so that the single event checked next is
        // the statistics event.
        recorder.Events.Clear();
        quests.AnalysticLogEvent("M3");
        var (_, name, p) = Assert.Single(recorder.Events);
        Assert.Equal("quest_stats", name);
        Assert.Equal("M3", p["id"]);
        Assert.Equal("1", p["duration"]);
        // No quest has set these ids, and the event carries the text None in place of null.
        Assert.Equal("None", p["id_longest"]);
        Assert.Equal("None", p["id_comp_nearest"]);
        Assert.Equal("0", p["dura_inpro_longest"]);
        // The level is sent as a number, while the durations above are sent as text. It comes from
        // level 6 of the Suburban map unlocked earlier.
        Assert.Equal(106, p["level_highest"]);
    }

    [Fact]
    public void A_missing_quest_has_no_progress_copy_and_a_present_one_is_copied_without_times()
    {
        using var h = new SaveHost();
        var quests = h.Loaded(new PlayerQuest());
        // Callers have to expect null for a quest that is not active; no blank progress is made
        // up.
        Assert.Null(quests.GetQuestProgress("none"));
        quests.ActiveQuest("M1", new QuestProgressData { QuestId = "M1", CurrentStep = 4, TargetValue = "Kappa_3", TimeQuestInprogress = 7, TimeAcceptQuest = h.Now });
        var copy = quests.GetQuestProgress("M1")!;
        Assert.NotSame(quests.DictActiveQuest["M1"], copy);
        Assert.Equal(4, copy.CurrentStep);
        Assert.Equal("Kappa_3", copy.TargetValue);
        // The live quest holds 7 seconds and an acceptance time, and the copy drops both. It is
        // fit for reading steps and targets, not for working out durations.
        Assert.Equal(0, copy.TimeQuestInprogress);
        Assert.Null(copy.TimeAcceptQuest);
    }
}
