using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>
/// A returning player's data folder with one record damaged, started as the window starts it: the damaged record
/// starts over, and the records beside it keep what they held.
/// </summary>
public class ReturningPlayerDamageTests
{
    /// <summary>Stages 1 and 2 won, stage 3 opened and not yet won, as a run through the first two stages leaves them.</summary>
    private const string TwoStagesWon =
        "{\"DictMapUnlockInfo\":{" +
        "\"z1map1\":{\"LevelMapStatus\":2,\"TotalFarmReplay\":0,\"TotalCompleteReplay\":0,\"finishNoHit\":false,\"finishNoKill\":true,\"finished\":true,\"mapType\":1}," +
        "\"z1map2\":{\"LevelMapStatus\":2,\"TotalFarmReplay\":0,\"TotalCompleteReplay\":0,\"finishNoHit\":true,\"finishNoKill\":false,\"finished\":true,\"mapType\":1}," +
        "\"z1map3\":{\"LevelMapStatus\":1,\"TotalFarmReplay\":0,\"TotalCompleteReplay\":1,\"finishNoHit\":false,\"finishNoKill\":false,\"finished\":false,\"mapType\":0}}," +
        "\"CurrentMap\":{\"MapType\":1,\"Level\":3,\"isEndGate\":false},\"LevelHighest\":103,\"CurrentVersion\":null}";

    public static TheoryData<string, string> DamagedAchievements => new()
    {
        { "cut short", "{\"DictAchieInfo\":{\"0\":{\"Id\":0,\"AchieCh" },
        { "emptied", "" },
        { "of the wrong shape", "{\"DictAchieInfo\":[7],\"RP\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(DamagedAchievements))]
    public void A_damaged_achievement_record_does_not_count_an_opened_stage_as_won(string what, string achievements)
    {
        ShippedStart.InOneFolder(data =>
        {
            var saves = Directory.CreateDirectory(Path.Combine(data, "saves")).FullName;
            File.WriteAllText(Path.Combine(saves, "MapInfo.json"), TwoStagesWon);
            File.WriteAllText(Path.Combine(saves, "Achievement.json"), achievements);
            using var game = new ShippedStart(data);
            for (int i = 0; i < 200; i++) game.Frame();

            var stages = PlayerData.PlayerMapInfo;
            Assert.True(stages.MapFinishCheck("z1map1"), what);
            Assert.True(stages.MapFinishCheck("z1map2"), what);
            Assert.False(stages.MapFinishCheck("z1map3"), what + ": the opened stage 3 now counts as won");
            Assert.Contains("\"z1map3\":{\"LevelMapStatus\":1,\"TotalFarmReplay\":0,\"TotalCompleteReplay\":1,\"finishNoHit\":false,\"finishNoKill\":false,\"finished\":false",
                File.ReadAllText(Path.Combine(saves, "MapInfo.json")));
            Assert.Contains(Directory.GetFiles(saves), f => Path.GetFileName(f).StartsWith("Achievement.json.corrupt-"));
        });
    }

    public static TheoryData<string, string, string> PartlyReadable => new()
    {
        // the stage list no longer a table: every stage won is gone with it
        { "MapInfo", TwoStagesWon.Replace("{\"DictMapUnlockInfo\":{", "{\"DictMapUnlockInfo\":[7],\"Old\":{"), "MapInfo" },
        // gold that is no number
        { "PlayerProp", "{\"Gem\":4,\"Gold\":\"lots\"}", "PlayerProp" },
    };

    [Theory]
    [MemberData(nameof(PartlyReadable))]
    public void A_record_read_only_in_part_is_copied_aside_and_named_to_the_player(string key, string stored, string named)
    {
        ShippedStart.InOneFolder(data =>
        {
            Directory.CreateDirectory(Path.Combine(data, "saves"));
            File.WriteAllText(Path.Combine(data, "saves", key + ".json"), stored);
            using var game = new ShippedStart(data);
            // the word comes a moment after the records load, so records damaged together are named in one; the
            // game turns its own log off, not its warnings to the player
            var told = new List<string>();
            Action<LogLevel, string> sink = (_, m) => { if (m.StartsWith("Telling the player")) lock (told) told.Add(m); };
            Log.AddSink(sink, alwaysFrom: LogLevel.Warning);
            try
            {
                for (int i = 0; i < 200; i++) game.Frame();

                var saves = Path.Combine(data, "saves");
                var copy = Assert.Single(Directory.GetFiles(saves, key + ".json.corrupt-*"));
                Assert.Equal(stored, File.ReadAllText(copy));                                      // the text as it was, kept whole
                Assert.NotEqual(stored, File.ReadAllText(Path.Combine(saves, key + ".json")));    // the clean record written back
                var word = Assert.Single(told, t => t.Contains("could be read only in part"));
                Assert.Contains(named, word);
                Assert.Contains(Path.GetFileName(copy), word);
            }
            finally { Log.RemoveSink(sink); }
        });
    }
}
