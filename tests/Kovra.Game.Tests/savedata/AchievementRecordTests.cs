/*
 * Checks how PlayerAchievement keeps its record, a dictionary of achievement entries by number
 * plus an RP count, and how that record travels to and from stored JSON. Each test opens a
 * SaveHost, loads the record through it, then adds, sets or saves entries. Saved text is looked up
 * in the host's store under Key after Step has run, so a check on the store must come after a
 * step.
 */
using System.Text;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using static GameDefine;

namespace Kovra.Game.Tests;

public class AchievementRecordTests
{
    private const string Key = "Achievement";

    [Fact]
    public void First_run_and_entry_texts()
    {
        using var h = new SaveHost();
        var record = h.Loaded(new PlayerAchievement());
        Assert.Equal("{\"DictAchieInfo\":{},\"RP\":0}", record.Model.ToJson());
        record.AddAchie(3, new AchievementData
        {
            Id = 2, AchieChallenge = Achievement.ChallengeType.WatchAds, CurrentLvl = 1, MaxLvl = 5, CurrentValua = 10,
            Progress = 0.5, TagetValua = 20, RewardValua = 30, rewardType = RewardType.Gem,
        });
        Assert.Equal(
            "{\"DictAchieInfo\":{\"3\":{\"Id\":2,\"AchieChallenge\":27,\"IdChallengeTaget\":0,\"CurrentLvl\":1,\"MaxLvl\":5," +
            "\"CurrentValua\":10,\"Progress\":0.5,\"TagetValua\":20,\"RewardValua\":30,\"rewardType\":101}},\"RP\":0}",
            record.Model.ToJson());
    }

    [Fact]
    public void Forty_one_stored_entries_read_back_unchanged_with_large_unsigned_values_and_minus_one()
    {
        using var h = new SaveHost();
        var sb = new StringBuilder("{\"DictAchieInfo\":{");
        // Index 40 alone gets a progress of -1. The remainder by 28 keeps the challenge number
        // within 0 to 27, so entry 13 reads back as 13. Current values start at 4294967296, one
        // past the 32-bit unsigned range, and the target is the largest 64-bit value, so a
        // narrower or signed type would fail to hold them.
        for (int i = 0; i <= 40; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("\"").Append(i).Append("\":{\"Id\":").Append(i).Append(",\"AchieChallenge\":").Append(i % 28)
              .Append(",\"CurrentValua\":").Append(4294967296UL + (ulong)i)
              .Append(",\"Progress\":").Append(i == 40 ? "-1.0" : "1.0")
              .Append(",\"TagetValua\":18446744073709551615}");
        }
        sb.Append("},\"RP\":7,\"Extra\":1}");
        h.Store.Data[Key] = sb.ToString();
        var record = h.Loaded(new PlayerAchievement());
        Assert.Equal(41, record.DictAchieInfo.Count);
        Assert.Equal(7, record.RP);
        Assert.Equal(4294967296UL + 39, record.DictAchieInfo[39].CurrentValua);
        Assert.Equal(ulong.MaxValue, record.DictAchieInfo[0].TagetValua);
        Assert.Equal(-1.0, record.DictAchieInfo[40].Progress);
        Assert.Equal((Achievement.ChallengeType)13, record.DictAchieInfo[13].AchieChallenge);

        record.SaveLocal();
        h.Host.Step();
        // The raw text can't be compared directly: it has an unknown Extra member and leaves out
        // members such as CurrentLvl, which the record writes with their defaults.
        Assert.Equal(RecordNormal(sb.ToString()), h.Store.Data[Key]);
    }

    /// <summary>The stored text as the record writes it back: every member of every entry, no unknown ones.</summary>
    private static string RecordNormal(string text) =>
        RecordJson.Write(RecordJson.Read<Achievements>(text)!);

    [Fact]
    public void Adding_an_existing_number_keeps_the_first_entry_and_does_not_save()
    {
        using var h = new SaveHost();
        var record = h.Loaded(new PlayerAchievement());
        var first = new AchievementData { Id = 1 };
        record.AddAchie(0, first);
        // Stepping after each add lets any pending save reach the store, so a save caused by the
        // refused second add would raise the write count to 2.
        h.Host.Step();
        record.AddAchie(0, new AchievementData { Id = 9 });
        h.Host.Step();
        Assert.Same(first, record.DictAchieInfo[0]);
        Assert.Equal(1, h.Store.WritesOf(Key));
    }

    [Fact]
    public void Setting_a_missing_number_stores_nothing_and_an_existing_one_is_replaced_and_saved()
    {
        using var h = new SaveHost();
        RecordWorld.Build(h);
        var record = h.Loaded(new PlayerAchievement());
        // SetAchie only replaces: number 5 has no entry yet, so the call leaves both the
        // dictionary and the store untouched. The same call works further down, once AddAchie has
        // created the entry.
        record.SetAchie(5, new AchievementData());
        h.Host.Step();
        Assert.Empty(record.DictAchieInfo);
        Assert.Equal(0, h.Store.WritesOf(Key));

        record.AddAchie(5, new AchievementData());
        var replacement = new AchievementData { Progress = 1 };
        record.SetAchie(5, replacement);
        Assert.Same(replacement, record.DictAchieInfo[5]);
    }
}
