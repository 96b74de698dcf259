/*
 * Feeds damaged record texts to a SaveHost and checks what loads, what is logged and what is
 * written back. Each entry in Cases pairs a record key and a stored text with a check; RepairCases
 * hands only the names to the theory, which looks the entry up, loads it, then loads the
 * written-back text in a second host and runs the same check again. Played and ForeignCases drive
 * the other half, where one record's text is stored under another record's key and must end in
 * quarantine with first-run contents.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;

namespace Kovra.Game.Tests;

/// <summary>
/// A stored record with one bad value: the value takes its safe one, the rest of the record loads, the repair is
/// logged and the clean record is written back; a text that is another record's is set aside.
/// </summary>
public class RecordRepairTests
{
    /// <summary>
    /// A null text stands for a record that was never stored, which gives the first-run state used
    /// as a baseline below.
    /// </summary>
    private static PlayerModelBase Load(SaveHost h, string key, string? stored) => h.LoadRecord(key, stored);

    /// <summary>
    /// The cast drops any fraction of a second, so expected values are whole seconds like the times
    /// in the stored shop text.
    /// </summary>
    private static long Unix(DateTime t) => (long)(t - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>
    /// Must stay above Cases: static initialisers run in textual order, and the shop case builds
    /// its text from Now. Below it, Now would still be the year 1 and the "later" times would lie
    /// far in the past.
    /// </summary>
    private static readonly DateTime Now = new SaveHost().Now;   // every host starts on the same fixed clock

    /// <summary>
    /// Each check runs twice, on the damaged load and on the reload of the clean text, so it should
    /// only read the record and must hold for both.
    /// </summary>
    private static readonly Dictionary<string, (string key, string stored, Action<PlayerModelBase> check)> Cases = new()
    {
        ["gems past the 32-bit range cost only the gems"] = (nameof(ModelKey.PlayerProp),
            "{\"Gold\":500,\"Gem\":99999999999,\"DictSkill\":{\"Kenjutsu\":2},\"DictUnlockFeature\":{\"CompleteMainTutorial\":true}}",
            m =>
            {
                var prop = (PlayerProp)m;
                Assert.Equal(500, prop.Gold);
                // 99999999999 is above int.MaxValue (2147483647), so it cannot be held and becomes
                // 0, while the gold and skill around it survive.
                Assert.Equal(0, prop.Gem);
                Assert.Equal(2, prop.GetCurrentSkill(SkillUpgradeType.Kenjutsu));
            }),
        ["a shop date that is no date costs only the date"] = (nameof(ModelKey.AdventureShop),
            "{\"CurrentWarpStone\":4,\"TotalWatchAds\":6,\"LastLogin\":\"NaN\"}",
            m => { Assert.Equal(4, ((PlayerAdventureShop)m).GetWarpStone()); Assert.Equal(6, ((PlayerAdventureShop)m).TotalAds); }),
        ["a garden date that is no date costs only the date"] = (nameof(ModelKey.Farming),
            "{\"DictSlotData\":{\"Slot1\":{\"IsBought\":true,\"DateTimeBeginFarm\":\"Infinity\"},\"Slot2\":{\"IsBought\":true}}}",
            m =>
            {
                var plots = ((PlayerFarmModel)m.Model).DictFarmingSlotData;
                Assert.True(plots[FarmingSlot.Slot1].IsBought);
                // "Infinity" falls back to DateTime.MinValue. Slot1 stays bought, and so does
                // Slot2, which has no date in its text.
                Assert.Equal(DateTime.MinValue, plots[FarmingSlot.Slot1].DateTimeBeginFarm);
                Assert.True(plots[FarmingSlot.Slot2].IsBought);
            }),
        ["an achievement past its levels, with no progress number and a reward below 0"] = (nameof(ModelKey.Achievement),
            "{\"DictAchieInfo\":{\"0\":{\"Id\":1,\"CurrentLvl\":9999,\"MaxLvl\":-1,\"Progress\":\"NaN\",\"RewardValua\":-50},"
            + "\"1\":{\"Id\":2,\"CurrentLvl\":2,\"MaxLvl\":3,\"Progress\":0.5,\"RewardValua\":20}},\"RP\":-4}",
            m =>
            {
                var record = (PlayerAchievement)m;
                var bad = record.DictAchieInfo[0];
                // All four bad numbers end at 0: the level 9999, the top level -1, the NaN
                // progress and the reward -50.
                Assert.Equal((0, 0, 0.0, 0), (bad.CurrentLvl, bad.MaxLvl, bad.Progress, bad.RewardValua));
                var good = record.DictAchieInfo[1];
                // The neighbouring entry is valid and must come through unchanged, which shows the
                // repair works per entry and not on the whole table.
                Assert.Equal((2, 3, 0.5, 20), (good.CurrentLvl, good.MaxLvl, good.Progress, good.RewardValua));
                Assert.Equal(0, record.RP);
            }),
        ["an active pack bought less than once"] = (nameof(ModelKey.Pack),
            "{\"DictPackData\":{\"Gem1\":{\"TotalBoughtCount\":-1,\"IsActive\":true},\"Gem2\":{\"TotalBoughtCount\":-3}}}",
            m =>
            {
                var packs = ((PlayerPack)m).DictPackData;
                // The safe count depends on the active flag: Gem1 is active, so -1 becomes 1,
                // while Gem2 has no flag and its -3 becomes 0.
                Assert.Equal(1, packs[IAPType.Gem1].TotalBoughtCount);
                Assert.Equal(0, packs[IAPType.Gem2].TotalBoughtCount);
            }),
        ["a stack past the most a stack holds"] = (nameof(ModelKey.Inventory),
            "{\"TotalSlot\":15,\"DictSlotData\":{\"0\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":22,\"Quantity\":2147483647},\"SlotIndex\":0},"
            + "\"1\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":22,\"Quantity\":7},\"SlotIndex\":1}}}",
            m =>
            {
                var slots = ((InventoryModel)m.Model).DictSlotData;
                // The stored quantity is int.MaxValue, so it parses as a number and is lowered to
                // the stack limit instead of being dropped; the 7 beside it is left alone.
                Assert.Equal(InventoryModel.MaxStack, slots[0].Quantity);
                Assert.Equal(7, slots[1].Quantity);
            }),
        ["a highest stage far past the map"] = (nameof(ModelKey.MapInfo), "{\"LevelHighest\":99999}",
            m => Assert.Equal(599, ((PlayerMapInfo)m).GetHighestLevel())),
        ["a stage status below the first and replay counts below 0"] = (nameof(ModelKey.MapInfo),
            "{\"DictMapUnlockInfo\":{\"z1map1\":{\"LevelMapStatus\":-2,\"TotalFarmReplay\":-3,\"TotalCompleteReplay\":-1,\"finished\":true,\"mapType\":1}}}",
            m =>
            {
                // The stored key "z1map1" is reached through the Suburban map type and level 1.
                var stage = ((PlayerMapInfo)m).GetMapCacheData(new MapInfo(MapType.Suburban, 1));
                Assert.Equal(LevelMapStatus.Lock, stage.LevelMapStatus);
                Assert.Equal(0, stage.TotalFarmReplay);
                Assert.Equal(0, stage.TotalCompleteReplay);
            }),
        ["shop reroll and warp-stone times later than now are taken as now"] = (nameof(ModelKey.AdventureShop),
            "{\"CurrentWarpStone\":3,\"LastTimeReset\":" + Unix(Now.AddDays(30)) + ",\"LastTimeAddWarpStone\":" + Unix(Now.AddHours(1)) + "}",
            m =>
            {
                var shop = (PlayerAdventureShop)m;
                // Thirty days ahead and one hour ahead both come back to the host's present, and
                // the three stones are neither lost nor added to.
                Assert.Equal(Unix(Now), shop.GetCacheTime());
                Assert.Equal(Unix(Now), shop.GetTimeAddWarpStone());
                Assert.Equal(3, shop.GetWarpStone());
            }),
        ["an item-shop buy time later than now is taken as now"] = (nameof(ModelKey.ItemExchangeShop),
            "{\"ListItemExchangeShop\":[{\"BuyCount\":1,\"LastTimeBuy\":\"2031-01-01T00:00:00Z\"},{\"BuyCount\":2,\"LastTimeBuy\":\"2024-01-01T00:00:00Z\"}]}",
            m =>
            {
                var rows = ((PlayerItemExchangeShopModel)m.Model).ListShopItemExchange;
                // DateTime equality compares ticks and ignores the kind, so both sides are brought
                // to UTC to keep the result free of the machine's time zone. The 2031 time is
                // pulled back to Now; the 2024 time lies in the past and stays.
                Assert.Equal(Now, rows[0].LastTimeBuy.ToUniversalTime());
                Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), rows[1].LastTimeBuy.ToUniversalTime());
            }),
    };

    /// <summary>
    /// Passes names alone because the checks are delegates, which a test runner cannot serialise;
    /// the name also labels the case in the results.
    /// </summary>
    public static TheoryData<string> RepairCases() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(RepairCases))]
    public void A_bad_value_costs_only_itself_is_logged_and_the_clean_record_is_written_back(string name)
    {
        var (key, stored, check) = Cases[name];
        var warnings = new List<string>();
        using var h = new SaveHost();
        // Added before the load so that its repair warnings are caught. The lock guards the list
        // in case a message is logged from another thread.
        Log.AddSink((level, m) => { if (level >= LogLevel.Warning) lock (warnings) warnings.Add(m); }, errorsWhenOff: true);
        var manager = Load(h, key, stored);
        // The write back happens while frames run, so the host is stepped before the store is
        // inspected.
        h.Host.StepFrames(2);

        // A repaired record must not also be set aside; quarantine is for texts that cannot be
        // used at all.
        Assert.Empty(h.Store.Quarantined);
        check(manager);
        Assert.Contains(warnings, w => w.StartsWith("Stored " + key));
        // Written back without waiting for a change, and what is written is clean: it loads with nothing to repair.
        Assert.True(h.Store.WritesOf(key) >= 1, "the clean record was not written back");
        var written = h.Store.Data[key];
        // Emptied so that the search after the second load sees only what that load logged.
        warnings.Clear();
        using var again = new SaveHost();
        Log.AddSink((level, m) => { if (level >= LogLevel.Warning) lock (warnings) warnings.Add(m); }, errorsWhenOff: true);
        var reloaded = Load(again, key, written);
        check(reloaded);
        Assert.DoesNotContain(warnings, w => w.StartsWith("Stored " + key));
        Assert.Equal(0, again.Store.WritesOf(key));
    }

    [Fact]
    public void A_record_with_nothing_to_repair_is_not_written_at_load()
    {
        using var h = new SaveHost();
        // The text leaves out the skills and unlocked features. Missing fields are not damage, so
        // they must not trigger a write.
        Load(h, nameof(ModelKey.PlayerProp), "{\"Gold\":500,\"Gem\":3}");
        h.Host.StepFrames(2);
        Assert.Equal(0, h.Store.WritesOf(nameof(ModelKey.PlayerProp)));
    }

    // ---- another record's text ------------------------------------------------------------------

    /// <summary>The stored text of a played record of each kind, as the game writes it.</summary>
    private static readonly Dictionary<string, string> Played = new()
    {
        [nameof(ModelKey.Inventory)] = "{\"TotalSlot\":15,\"DictSlotData\":{\"0\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":22,\"Quantity\":5},\"SlotIndex\":0}},\"ShurikenCap\":99}",
        [nameof(ModelKey.Farming)] = "{\"DictSlotData\":{\"Slot1\":{\"FarmingPeriod\":0,\"IsBought\":true}}}",
        [nameof(ModelKey.LuckyWheel)] = "{\"AdsRemainToWatch\":2,\"AdsCount\":4}",
        [nameof(ModelKey.PlayerProp)] = "{\"Gem\":5,\"Gold\":100}",
    };

    public static TheoryData<string, string> ForeignCases()
    {
        var data = new TheoryData<string, string>();
        // Walks the enum itself, so a new record kind is covered without touching the test.
        // AdventureShop, which has no text in Played, meets all four; Farming meets three, since
        // its own text is skipped.
        foreach (var into in Enum.GetNames<ModelKey>())
            foreach (var from in Played.Keys)
                if (from != into) data.Add(into, from);
        return data;
    }

    [Theory]
    [MemberData(nameof(ForeignCases))]
    public void Another_records_text_is_set_aside_like_an_unreadable_one(string into, string from)
    {
        using var first = new SaveHost();
        // Kept as a string, so nothing the second host does can alter the baseline.
        var firstRun = Load(first, into, null).Model.ToJson();
        using var h = new SaveHost();
        var manager = Load(h, into, Played[from]);
        // Exactly one entry is expected, under the key being loaded and not the one the text came
        // from.
        Assert.Equal(new[] { into }, h.Store.Quarantined);
        // Equality with the first run proves that no field of the foreign text leaked in, even
        // where both records share a field name.
        Assert.Equal(firstRun, manager.Model.ToJson());
    }
}
