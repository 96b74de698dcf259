/*
 * Feeds damaged text to the stored records and checks which of two outcomes follows. Text that
 * cannot be read as the record is quarantined, the manager starts with first-run values and the
 * player is told in one gathered message. A readable record with impossible values is kept, its
 * values are brought into range, and the corrected text must pass the same checks when loaded
 * again. Both paths go through Load, which hands a key and a stored text to a SaveHost, with null
 * meaning that nothing is stored.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Newtonsoft.Json.Linq;

namespace Kovra.Game.Tests;

/// <summary>Every stored record, damaged in the ways a disk or a hand edit damages it.</summary>
public class DamagedRecordTests
{
    /// <summary>
    /// The keys come from the enum, so a new ModelKey member joins the unreadable and
    /// missing-record tests without an edit here.
    /// </summary>
    private static readonly string[] AllKeys = Enum.GetNames<ModelKey>();

    /// <summary>Texts that are no record of any kind; "*" is replaced by a member of the record given the wrong type.</summary>
    private static readonly string[] Unreadable =
    {
        "", "  \n", "null", "{}", "{\"NoSuchMember\":1}", "[1,2]", "5", "\"text\"", "{\"Gold\":", "*",
    };

    /// <summary>
    /// Pairs each key with each of the ten texts, so one more text adds as many cases as there are
    /// keys.
    /// </summary>
    public static TheoryData<string, string> UnreadableCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var key in AllKeys)
            foreach (var text in Unreadable) data.Add(key, text);
        return data;
    }

    private static PlayerModelBase Load(SaveHost h, string key, string? stored) => h.LoadRecord(key, stored);

    /// <summary>
    /// Uses a host of its own, so the quarantine list and messages of the host under test are not
    /// touched. The result is the model's text in memory, not what was saved.
    /// </summary>
    private static string FirstRunText(string key)
    {
        using var h = new SaveHost();
        return Load(h, key, null).Model.ToJson();
    }

    /// <summary>
    /// Other warnings may be logged during a load, so the player messages are picked out by how
    /// their text begins.
    /// </summary>
    private static List<string> Told(SaveHost h, List<string> warnings) =>
        warnings.Where(w => w.StartsWith("Telling the player")).ToList();

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public void A_record_that_is_no_record_is_kept_aside_named_to_the_player_and_starts_as_a_first_run(string key, string stored)
    {
        var firstRun = FirstRunText(key);
        if (stored == "*")
        {
            // A record's first member is given a triple-nested array holding a string. For the
            // daily gift record this makes {"DictClaimGift":[[["x"]]]}, valid JSON with a known
            // name but a value of the wrong type.
            var member = JObject.Parse(firstRun).Properties().First().Name;
            stored = "{\"" + member + "\":[[[\"x\"]]]}";
        }
        var warnings = new List<string>();
        using var h = new SaveHost();
        // The sink goes in before the load so that warnings logged while loading are caught as
        // well.
        Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }, errorsWhenOff: true);
        var manager = Load(h, key, stored);

        Assert.Equal(new[] { key }, h.Store.Quarantined);
        Assert.Equal(firstRun, manager.Model.ToJson());
        // Notices are collected for GatherSeconds before they are told, and the extra tenth of a
        // second carries the host past that moment.
        h.Host.StepSeconds(ProgressNotices.GatherSeconds + 0.1f);
        var told = Assert.Single(Told(h, warnings));
        Assert.Contains(key, told);
    }

    [Fact]
    public void A_missing_record_is_a_plain_first_run_with_nothing_kept_and_nothing_told()
    {
        var warnings = new List<string>();
        using var h = new SaveHost();
        Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }, errorsWhenOff: true);
        // Loading all keys into one host with null keeps the missing record apart from the stored
        // text "null", which does get quarantined.
        foreach (var key in AllKeys) Load(h, key, null);
        h.Host.StepSeconds(ProgressNotices.GatherSeconds + 0.1f);
        Assert.Empty(h.Store.Quarantined);
        Assert.Empty(Told(h, warnings));
    }

    [Fact]
    public void First_run_defaults_after_a_null_record_are_complete()
    {
        using var h = new SaveHost();
        // "null" is valid JSON that yields no object, so the defaults have to come from the
        // first-run path and not from a half-filled record.
        var prop = (PlayerProp)Load(h, nameof(ModelKey.PlayerProp), "null");
        var bag = (PlayerInventory)Load(h, nameof(ModelKey.Inventory), "null");
        foreach (var s in Enum.GetValues<SkillUpgradeType>())
        {
            Assert.Equal(0, prop.GetCurrentSkill(s));
            Assert.Equal(1, prop.GetCurrentAds(s));
        }
        // Pins the number of skill types, so adding one fails here until the first-run defaults
        // above have been looked at.
        Assert.Equal(5, Enum.GetValues<SkillUpgradeType>().Length);
        Assert.Equal(InventoryModel.FirstRunSlots, bag.TotalSlot);
        Assert.Equal(15, ((InventoryModel)bag.Model).DictSlotData.Count);
    }

    [Fact]
    public void Records_set_aside_together_are_named_in_one_message()
    {
        var warnings = new List<string>();
        using var h = new SaveHost();
        Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }, errorsWhenOff: true);
        // Both loads happen before any stepping, so the two notices fall into the same gathering
        // period and come out as one message.
        Load(h, nameof(ModelKey.PlayerProp), "null");
        Load(h, nameof(ModelKey.MapInfo), "");
        h.Host.StepSeconds(ProgressNotices.GatherSeconds + 0.1f);
        var told = Assert.Single(Told(h, warnings));
        // The message gives the record's key followed by the name under which the damaged copy was
        // kept.
        Assert.Contains("PlayerProp (PlayerProp.json.corrupt-test)", told);
        Assert.Contains("MapInfo (MapInfo.json.corrupt-test)", told);
    }

    // ---- values out of range ----------------------------------------------------------------------

    private static readonly Dictionary<string, (string key, string stored, Action<PlayerModelBase> check)> OutOfRange = new()
    {
        ["currencies below 0 and skills past their tables"] = (nameof(ModelKey.PlayerProp),
            "{\"Gold\":-999999,\"Gem\":-1,\"DictSkill\":{\"Kenjutsu\":-999999,\"Evade\":2147483647,\"Critical\":2}}",
            m =>
            {
                // Negative gold, gems and skills rise to 0, the oversized Evade drops to its
                // table's maximum, and Critical at 2 is already valid and must not move.
                var prop = (PlayerProp)m;
                Assert.Equal(0, prop.Gold);
                Assert.Equal(0, prop.Gem);
                Assert.Equal(0, prop.GetCurrentSkill(SkillUpgradeType.Kenjutsu));
                Assert.True(prop.IsMaxSkill(SkillUpgradeType.Evade));
                // The exact length of the skill table is left open; a positive level below 100 is
                // enough.
                Assert.True(prop.GetCurrentSkill(SkillUpgradeType.Evade) is > 0 and < 100);
                Assert.Equal(2, prop.GetCurrentSkill(SkillUpgradeType.Critical));
            }),
        ["the largest currencies are kept"] = (nameof(ModelKey.PlayerProp), "{\"Gold\":2147483647,\"Gem\":2147483647}",
            m => { Assert.Equal(int.MaxValue, ((PlayerProp)m).Gold); Assert.Equal(int.MaxValue, ((PlayerProp)m).Gem); }),
        ["highest stage below the map"] = (nameof(ModelKey.MapInfo), "{\"LevelHighest\":-999999,\"CurrentMap\":{\"MapType\":42,\"Level\":7}}",
            m =>
            {
                var maps = (PlayerMapInfo)m;
                Assert.Equal(0, maps.GetHighestLevel());
                // Map type 42 is not accepted, so the current map falls back to MainVillage
                // instead of keeping the number.
                Assert.Equal(MapType.MainVillage, maps.GetCurrentMap().MapType);
            }),
        ["highest stage above the map"] = (nameof(ModelKey.MapInfo),
            "{\"LevelHighest\":2147483647,\"CurrentMap\":{\"MapType\":2,\"Level\":-4},\"DictMapUnlockInfo\":{\"z1map2\":{\"LevelMapStatus\":77,\"TotalFarmReplay\":-3}}}",
            m =>
            {
                var maps = (PlayerMapInfo)m;
                // 599 is the highest stage id that the largest int is brought down to.
                Assert.Equal(599, maps.GetHighestLevel());
                // Type 2 is kept and stage -4 is raised to 1, giving 2 * 100 + 1 = 201. The same
                // numbering explains why 150 becomes 112 in the next case: zone 1 ends at stage
                // 12.
                Assert.Equal(201, maps.GetCurrentMapId());
                var z1map2 = new MapInfo(MapType.Suburban, 2);
                // Status 77 is lowered to Star3, the best result, and the negative replay count
                // becomes 0 without the entry being dropped.
                Assert.Equal(LevelMapStatus.Star3, maps.GetMapStatus(z1map2));
                Assert.Equal(0, maps.GetMapCacheData(z1map2).TotalFarmReplay);
            }),
        ["a stage past a zone's last one"] = (nameof(ModelKey.MapInfo), "{\"LevelHighest\":150}",
            m => Assert.Equal(112, ((PlayerMapInfo)m).GetHighestLevel())),
        ["a boss stage is on the map"] = (nameof(ModelKey.MapInfo), "{\"LevelHighest\":399}",
            m => Assert.Equal(399, ((PlayerMapInfo)m).GetHighestLevel())),
        ["negative quantities and unknown items empty their slots"] = (nameof(ModelKey.Inventory),
            "{\"TotalSlot\":15,\"DictSlotData\":{\"0\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":22,\"Quantity\":-4},\"SlotIndex\":0},"
            + "\"1\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":22,\"Quantity\":0},\"SlotIndex\":1},"
            + "\"2\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":99999,\"Quantity\":3},\"SlotIndex\":2},"
            + "\"3\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":22,\"Quantity\":5},\"SlotIndex\":3}}}",
            m =>
            {
                // Four slots show four outcomes: quantity -4 empties the slot, 0 keeps the item
                // with nothing in it, the unknown item 99999 empties the slot, and 5 is left
                // alone.
                var slots = ((InventoryModel)m.Model).DictSlotData;
                Assert.False(slots[0].HaveItem);
                Assert.True(slots[1].HaveItem);   // an emptied stack keeps its place
                Assert.Equal(0, slots[1].Quantity);
                Assert.False(slots[2].HaveItem);
                Assert.True(slots[3].HaveItem);
                Assert.Equal(5, slots[3].Quantity);
            }),
        ["warp stones and advert counters below 0"] = (nameof(ModelKey.AdventureShop),
            "{\"CurrentWarpStone\":-999999,\"TotalWatchAds\":-1,\"TodayWatchAds\":-5,\"TotalAdsUpgradeToday\":-2,\"ListItemShop\":[{\"ItemType\":22,\"Quantity\":-1}]}",
            m =>
            {
                var shop = (PlayerAdventureShop)m;
                Assert.Equal(0, shop.GetWarpStone());
                Assert.Equal(0, shop.TotalAds);
                Assert.Equal(0, shop.TotalAdsUpgradeToday);
                // A shop row with quantity -1 is removed, unlike the counters above, which are
                // raised to 0.
                Assert.Empty(((PlayerAdventureShopModel)shop.Model).ListShopItem);
            }),
        ["lives and advert plays below 0"] = (nameof(ModelKey.BossAndMiniboss),
            "{\"NumberLive\":-7,\"WatchAdsPlay\":[-1,2,-3,0,1],\"LastDayRewardDolls\":[\"0001-01-01T00:00:00\",\"0001-01-01T00:00:00\",\"0001-01-01T00:00:00\",\"0001-01-01T00:00:00\",\"0001-01-01T00:00:00\"]}",
            m =>
            {
                var bosses = (PlayerBossManager)m;
                Assert.Equal(0, bosses.NumberLive);
                // Entries are corrected one by one, so the valid 2 and 1 keep their positions
                // between the raised ones.
                Assert.Equal(new[] { 0, 2, 0, 0, 1 }, bosses.WatchAdsPlay);
            }),
        ["wheel spins outside a day's allowance"] = (nameof(ModelKey.LuckyWheel), "{\"AdsRemainToWatch\":2147483647,\"AdsCount\":-8}",
            m => { Assert.Equal(LuckyWheelData.AdsPerDay, ((PlayerLuckyWheel)m).AdsRemainToWatch); Assert.Equal(0, ((PlayerLuckyWheel)m).AdsCount); }),
        ["item-shop counts below 0"] = (nameof(ModelKey.ItemExchangeShop),
            "{\"UsedMarkOfRebirthCount\":-2,\"ListItemExchangeShop\":[{\"BuyCount\":-1,\"AdsRemainToWatch\":-5,\"AdsCount\":-3}]}",
            m =>
            {
                var model = (PlayerItemExchangeShopModel)m.Model;
                Assert.Equal(0, model.UsedMarkOfRebirthCount);
                // The row itself survives; its three negative counters become 0.
                var row = Assert.Single(model.ListShopItemExchange);
                Assert.Equal((0, 0, 0), (row.BuyCount, row.AdsRemainToWatch, row.AdsCount));
            }),
    };

    /// <summary>
    /// Only the case name is passed as theory data. The test uses it to look up the stored text and
    /// the check in the dictionary.
    /// </summary>
    public static TheoryData<string> OutOfRangeCases() => new(OutOfRange.Keys);

    [Theory]
    [MemberData(nameof(OutOfRangeCases))]
    public void Out_of_range_values_are_brought_into_range_and_the_record_is_kept(string name)
    {
        var (key, stored, check) = OutOfRange[name];
        using var h = new SaveHost();
        var manager = Load(h, key, stored);
        // This is the line between the two kinds of damage: values out of range must not cost the
        // player the whole record.
        Assert.Empty(h.Store.Quarantined);
        check(manager);
        // What is written back is in range too.
        manager.SaveLocal();
        // The frames after SaveLocal let the write reach the store, since the text is read back
        // from there just below.
        h.Host.StepFrames(2);
        using var again = new SaveHost();
        // The same check runs on the corrected text, so a check must hold for a first and a second
        // load alike.
        check(Load(again, key, h.Store.Data[key]));
    }
}
