/*
 * Pins the exact JSON text of the save records, so a change to member order or to the form of
 * numbers, enums, vectors or dates shows up as a failed comparison. Several tests write a record
 * with RecordJson.Write or a model's ToJson and compare the text. Others hand their own text to
 * RecordJson.Read and check the object that comes back. The rest go both ways, and so also show
 * that what is written can be read again.
 */
using Kovra.Defines;
using Kovra.Localization;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class SaveFormatTests
{
    /// <summary>
    /// Holds the start of a first-run record up to the second unlock feature; the test checks the
    /// end of the text separately, so the long feature list between is not pinned here. Skills
    /// start at 0 but advert counters at 1, and every dictionary key is present although its value
    /// is a default.
    /// </summary>
    private const string FirstRunPropPrefix =
        "{\"Gem\":0,\"Gold\":0,\"CanCollectPoison\":false,\"CanCollectOre\":false,\"LastCheckpoint\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}," +
        "\"Star\":[],\"DictSkill\":{\"Intonjutsu\":0,\"Kenjutsu\":0,\"Critical\":0,\"Evade\":0,\"Taijutsu\":0}," +
        "\"DictSkillCurrentAds\":{\"Intonjutsu\":1,\"Kenjutsu\":1,\"Critical\":1,\"Evade\":1,\"Taijutsu\":1},\"DictUnlockFeature\":{\"None\":false,\"UpgradeIntonjutsu\":false,";

    [Fact]
    public void Property_record_first_run_text()
    {
        using var h = new SaveHost();
        var model = new PlayerPropModel();
        // A null text takes the first-run path, which fills the dictionaries. The name is then set
        // by hand, because the end of the text is compared exactly.
        model.FromJson(null);
        model.PlayerName = "Player12345";
        var json = model.ToJson();
        Assert.StartsWith(FirstRunPropPrefix, json);
        Assert.EndsWith("\"UnlockGarden\":false},\"Today\":\"0001-01-01T00:00:00\",\"PlayerSkin\":0,\"LanguageType\":0,\"PlayerName\":\"Player12345\"}", json);
        Assert.DoesNotContain(" ", json);
    }

    [Fact]
    public void Enum_values_are_numbers_keys_are_names_and_absent_text_is_null()
    {
        using var h = new SaveHost();
        var data = new PlayerPropData { Gold = 7, PlayerSkin = PlayerSkin.skin03, LanguageType = LanguageCode.VN };
        // The dictionaries of a bare PlayerPropData start empty, so the one entry added to each is
        // all that may appear in the text. As values, enums become numbers: skin03 is written as 2
        // and VN as 1.
        data.DictSkill[SkillUpgradeType.Evade] = 4;
        data.DictUnlockFeature[UnlockFeature.CompleteMainTutorial] = true;
        var json = RecordJson.Write(data);
        Assert.Contains("\"DictSkill\":{\"Evade\":4}", json);
        Assert.Contains("\"DictUnlockFeature\":{\"CompleteMainTutorial\":true}", json);
        Assert.Contains("\"PlayerSkin\":2,\"LanguageType\":1,\"PlayerName\":null}", json);
    }

    [Fact]
    public void Vectors_are_lower_case_with_a_decimal_point()
    {
        var json = RecordJson.Write(new PlayerPropData { LastCheckpoint = new Vector3(100f, -2.5f, 0f) });
        Assert.Contains("\"LastCheckpoint\":{\"x\":100.0,\"y\":-2.5,\"z\":0.0}", json);
        // Reading is looser than writing: upper-case X is accepted, the whole number 1 becomes 1f,
        // the unknown w is skipped and the missing z stays 0.
        var back = RecordJson.Read<PlayerPropData>("{\"LastCheckpoint\":{\"X\":1,\"y\":2.5,\"w\":9}}")!;
        Assert.Equal(new Vector3(1f, 2.5f, 0f), back.LastCheckpoint);
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so 1234500 ticks are 0.12345 seconds. Trailing zeros are dropped,
    /// and a zero fraction leaves no decimal point at all.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Utc, 0, "\"2024-05-06T07:08:09Z\"")]
    [InlineData(DateTimeKind.Unspecified, 0, "\"2024-05-06T07:08:09\"")]
    [InlineData(DateTimeKind.Utc, 1234500, "\"2024-05-06T07:08:09.12345Z\"")]
    public void Dates_keep_their_kind(DateTimeKind kind, long extraTicks, string expected)
    {
        var when = new DateTime(2024, 5, 6, 7, 8, 9, kind).AddTicks(extraTicks);
        var json = RecordJson.Write(new QuestData { TimeResetDailyQuest = when });
        Assert.EndsWith("\"TimeResetDailyQuest\":" + expected + "}", json);
        var back = RecordJson.Read<QuestData>(json)!;
        Assert.Equal(when, back.TimeResetDailyQuest);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check after
        // the round trip.
        Assert.Equal(kind, back.TimeResetDailyQuest!.Value.Kind);
    }

    [Fact]
    public void Local_dates_carry_their_offset_and_unset_dates_are_null()
    {
        var local = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
        var json = RecordJson.Write(new QuestData { TimeResetDailyQuest = local });
        // The offset depends on the time zone of the machine that runs the test, so a pattern is
        // matched instead of fixed text.
        Assert.Matches("\"TimeResetDailyQuest\":\"2024-05-06T07:08:09[+-]\\d\\d:\\d\\d\"", json);
        Assert.EndsWith("\"TimeResetDailyQuest\":null}", RecordJson.Write(new QuestData()));
    }

    [Fact]
    public void Quest_record_text()
    {
        var model = new PlayerQuestModel();
        model.ListCompleteQuest.Add("M1");
        // Only four members are set; the expected text shows that the others are still written, as
        // 0, false or null. Killing becomes 3.
        model.DictActiveQuest["S2"] = new QuestProgressData { QuestId = "S2", IsAccepted = true, QuestStatus = QuestStatus.Killing, TimeQuestInprogress = 30 };
        Assert.Equal(
            "{\"ListCompleteQuest\":[\"M1\"],\"DictActiveQuest\":{\"S2\":{\"QuestId\":\"S2\",\"CurrentStep\":0,\"LastCacheStep\":0,\"CurrentValue\":null," +
            "\"TargetValue\":null,\"IsAccepted\":true,\"IsComplete\":false,\"CurrentNPC\":0,\"QuestStatus\":3,\"TimeAcceptQuest\":null," +
            "\"TimeQuestInprogress\":30,\"LastUpdateQuestInProgressTime\":null}},\"IsCompleteMainTutorial\":false,\"LongestTimeFinishQuest\":0," +
            "\"MainQuestFinishCount\":0,\"SideQuestFinishCount\":0,\"IdQuestNearestFinish\":null,\"IdQuestLongestTimeFinish\":null,\"TimeResetDailyQuest\":null}",
            model.ToJson());
    }

    [Fact]
    public void Inventory_and_mail_record_texts()
    {
        Assert.Equal("{\"TotalSlot\":15,\"DictSlotData\":{},\"ShurikenCap\":99}", new InventoryModel().ToJson());
        var mail = new PlayerMailModel { MailIndex = 1 };
        // Rewards is left unset here yet is written as an object with zeros, not as null. The 99
        // days come out in the days.hours:minutes:seconds form, 99.00:00:00.
        mail.Mails.Add(new MailData { MailIndex = 0, TimeGetMail = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc), Content = "x", TimeCountDown = TimeSpan.FromDays(99) });
        Assert.Equal(
            "{\"Mails\":[{\"MailIndex\":0,\"TimeGetMail\":\"2025-01-02T03:04:05Z\",\"IsCollected\":false,\"IsRead\":false,\"Content\":\"x\",\"Rewards\":{\"InventoryItem\":0,\"Quantity\":0},\"TimeCountDown\":\"99.00:00:00\"}],\"HasNewMail\":false,\"MailIndex\":1}",
            mail.ToJson());
    }

    [Fact]
    public void Reading_ignores_case_and_unknown_members_and_keeps_constructor_values_for_missing_ones()
    {
        // Enums are read from names as well as numbers, for values and for dictionary keys:
        // "skin02" is accepted, and the key "1" lands on Kenjutsu.
        var data = RecordJson.Read<PlayerPropData>(
            "{\"gold\":12,\"GEM\":3,\"Extra\":{\"deep\":[1]},\"playerSkin\":\"skin02\",\"DictSkill\":{\"Critical\":2,\"1\":5}}")!;
        Assert.Equal(12, data.Gold);
        Assert.Equal(3, data.Gem);
        Assert.Equal(PlayerSkin.skin02, data.PlayerSkin);
        Assert.Equal(2, data.DictSkill[SkillUpgradeType.Critical]);
        Assert.Equal(5, data.DictSkill[SkillUpgradeType.Kenjutsu]);
        Assert.NotNull(data.Star);
        Assert.NotNull(data.DictUnlockFeature);
        Assert.Null(data.PlayerName);
    }

    [Fact]
    public void Text_that_looks_like_a_date_stays_text()
    {
        // A JSON reader that turns date-like strings into dates could hand back a differently
        // formatted id, and the quest would no longer be found under its key.
        const string id = "2024-01-02T03:04:05Z";
        var json = "{\"DictActiveQuest\":{\"" + id + "\":{\"QuestId\":\"" + id + "\",\"CurrentValue\":\"2024-01-02\"}}}";
        var data = RecordJson.Read<QuestData>(json)!;
        Assert.Equal(id, data.DictActiveQuest[id].QuestId);
        Assert.Equal("2024-01-02", data.DictActiveQuest[id].CurrentValue);
    }

    [Fact]
    public void Enum_keyed_dictionary_round_trips()
    {
        using var h = new SaveHost();
        var model = new PlayerPropModel();
        model.FromJson(null);
        model.DictUnlockFeature[UnlockFeature.BossZ3] = true;
        model.DictSkill[SkillUpgradeType.Taijutsu] = 3;
        var again = new PlayerPropModel();
        again.FromJson(model.ToJson());
        // Comparing whole texts covers the members not checked one by one, the player name among
        // them.
        Assert.Equal(model.ToJson(), again.ToJson());
        Assert.True(again.DictUnlockFeature[UnlockFeature.BossZ3]);
        // The first-run fill gives 86 feature entries. If the set of features it fills changes,
        // this number must change with it.
        Assert.Equal(86, again.DictUnlockFeature.Count);
    }
}
