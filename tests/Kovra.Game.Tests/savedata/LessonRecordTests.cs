using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;

namespace Kovra.Game.Tests;

/// <summary>
/// A game ended at any moment after the first lesson's end gate: the next start neither plays the finished lesson
/// again nor loses the finished stage.
/// </summary>
public class LessonRecordTests
{
    private static readonly MapInfo FirstStage = new(MapType.Suburban, 1);

    /// <summary>The records before the end gate, and every write from the gate until the lesson's flag is stored.</summary>
    private static (Dictionary<string, string> before, List<(string Id, string Text)> writes) WinTheFirstLesson()
    {
        using var h = new SaveHost(new HostOptions { AwaitBackgroundWork = TimeSpan.FromSeconds(5) });
        StageScenes.Register(h.Host.Scenes);
        h.Host.Scenes.LoadNow(SplashController.FirstTutorialScene);
        for (int i = 0; i < 200 && PlayerData.Instance is not { InitData: true }; i++) h.Host.Step(Clock.FixedDelta);
        h.Host.StepSeconds(1f);
        var before = new Dictionary<string, string>(h.Store.Data);
        int from = h.Store.Writes.Count;

        var gate = GameHost.Current.World.FindObjectsOfType<Gate>().First(g => g.mapInfo.isEndGate);
        var hero = GameObject.FindObjectOfType<Player.Player>()!;
        hero.transform.position = gate.transform.position;
        for (int i = 0; i < 900 && !PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteMainTutorial); i++)
            h.Host.Step(Clock.FixedDelta);
        Assert.True(PlayerData.PlayerMapInfo.MapFinishCheck(FirstStage), "the end gate stored the stage");
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteMainTutorial), "the victory set the lesson's flag");
        Assert.True(PopupManager.Instance!.IsPopupShowing(PopupName.Victory));
        h.Host.StepFrames(2);
        return (before, h.Store.Writes.Skip(from).ToList());
    }

    [Fact]
    public void A_game_ended_between_the_victorys_writes_starts_again_past_the_lesson_with_the_stage_kept()
    {
        var (before, writes) = WinTheFirstLesson();
        int lessonStored = writes.FindIndex(w => w.Id == "PlayerProp" && w.Text.Contains("CompleteMainTutorial"));
        Assert.True(lessonStored >= 0, "the lesson's flag reached the store");

        // every moment from the first write after the gate to the lesson's flag's write, and the end
        var ends = Enumerable.Range(1, lessonStored + 1).Append(writes.Count).Distinct();
        int stageStoredAt = -1;
        foreach (int kept in ends)
        {
            var stored = new Dictionary<string, string>(before);
            foreach (var (id, text) in writes.Take(kept)) stored[id] = text;

            using var h = new SaveHost();
            var scenes = h.Host.Scenes;
            scenes.Register(SplashController.SplashScene, SplashController.Build);
            scenes.Register(SplashController.HomeScene, HomeScene.Build);
            scenes.Register("z1map1", _ => new GameObject("Stage 1"));
            scenes.Register("z1map2", _ => new GameObject("Stage 2"));
            foreach (var (id, text) in stored) h.Store.Data[id] = text;
            scenes.LoadNow(SplashController.SplashScene);
            h.Host.StepSeconds(5.2f);
            if (GameObject.FindObjectOfType<StoryBoard>(true) is { IsRunning: true } story) story.EndStoryBoad();
            h.Host.StepFrames(2);

            bool finished = PlayerData.PlayerMapInfo.MapFinishCheck(FirstStage);
            if (finished && stageStoredAt < 0) stageStoredAt = kept;
            if (stageStoredAt < 0)
            {
                // nothing of the win is stored yet: the lesson plays, as it would have before the gate
                Assert.Equal("z1map1", scenes.ActiveScene.name);
                continue;
            }
            Assert.True(finished, $"after {kept} writes the finished stage is kept");
            Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteMainTutorial), $"after {kept} writes the lesson counts as done");
            Assert.Equal("z1map2", scenes.ActiveScene.name);   // on to the second lesson, as the victory leads
            Assert.Empty(h.Errors);
        }
        Assert.True(stageStoredAt > 0 && stageStoredAt <= lessonStored, "some kill point has the stage stored without the lesson's flag");
    }
    /// <summary>A stored stage record with stage 1-2 finished and 1-3 open, written by the record itself.</summary>
    private static string SecondStageFinished() =>
        SplashTests.StageRecord(103, map => map.SetMapStatus(new MapInfo(MapType.Suburban, 2), LevelMapStatus.Star1));

    [Theory]
    // flags stored with stage 1-2 finished, whether the second lesson's victory flags are set after the start
    [InlineData("CompleteMainTutorial,CompleteTutorial2A", true)]                          // ended before the victory
    [InlineData("CompleteMainTutorial,CompleteTutorial2A,CompleteTutorial2B", true)]       // ended between its two flags
    [InlineData("CompleteMainTutorial", false)]                                            // the lesson's first half never done
    public void The_second_lessons_finished_stage_stands_for_its_victory(string flags, bool done)
    {
        using var h = new SaveHost();
        var scenes = h.Host.Scenes;
        scenes.Register(SplashController.SplashScene, SplashController.Build);
        scenes.Register(SplashController.HomeScene, HomeScene.Build);
        h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{" + string.Join(",", flags.Split(',').Select(n => "\"" + n + "\":true")) + "}}";
        h.Store.Data["MapInfo"] = SecondStageFinished();
        scenes.LoadNow(SplashController.SplashScene);
        h.Host.StepSeconds(5.2f);
        Assert.Equal(SplashController.HomeScene, scenes.ActiveScene.name);
        Assert.True(PlayerData.PlayerMapInfo.MapFinishCheck(new MapInfo(MapType.Suburban, 2)));
        Assert.Equal(done, PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial2B));
        Assert.Equal(done, PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial2));
        h.Host.StepFrames(2);
        Assert.Equal(done, h.Store.Data["PlayerProp"].Contains("\"CompleteTutorial2B\":true"));   // and stored
        Assert.Empty(h.Errors);
    }
}
