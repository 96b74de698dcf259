/*
 * Exercises the game's configuration holder and the asset tables beside it, from pausing up to the
 * consistency of the shipped data. Tests that need a running engine create their own
 * FoundationHost, build components through Make and dispose the host at the end, and they read
 * logged problems back from its Errors. Pausing shows both in the config and in the global
 * Time.timeScale, so several tests check the two together. The focus tests drop and restore
 * application focus and see who decides about resuming. The table tests go from absent keys and
 * damaged JSON to one long pass that follows the references between the real tables.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using static GameDefine;

namespace Kovra.Game.Tests;

public class ConfigTests
{
    /// <summary>
    /// Takes the popup side of resuming. It counts the question but leaves the pause alone, so a
    /// test can tell being asked apart from being resumed.
    /// </summary>
    private sealed class ResumeProbe : MonoBehaviour, IPopupResume
    {
        public int Calls;
        public void CheckResumeGame() => Calls++;
    }

    /// <summary>
    /// Content stays unloaded unless asked for, which keeps the tables without rows for the lookup
    /// tests. The flag is set in the callback, before the component wakes, because waking is when
    /// it is read.
    /// </summary>
    private static GameConfig Config(FoundationHost h, bool content = false) =>
        h.Make<GameConfig>("Config", c => c.loadContent = content);

    [Fact]
    public void Pausing_twice_raises_once_and_resuming_while_running_raises_nothing()
    {
        using var h = new FoundationHost();
        var config = Config(h);
        var seen = new List<(bool arg, bool stateBefore, float scaleBefore)>();
        // The handler samples the state at the moment of the call, so each tuple holds the
        // requested value beside the state and time scale still in force.
        config.OnPause += p => seen.Add((p, config.IsPause, Time.timeScale));
        // The game is already running, so this asks for no change and must raise nothing.
        config.PauseGame(false);
        Assert.Empty(seen);
        config.PauseGame(true);
        // A repeat of the current state. If it raised the event again, the comparison with a
        // single entry below would fail.
        config.PauseGame(true);
        Assert.Equal(new[] { (true, false, 1f) }, seen);     // raised before the state and time scale change
        Assert.True(config.IsPause);
        Assert.Equal(0f, Time.timeScale);
        config.PauseGame(false);
        // Resuming has the same order as pausing: the argument is already false while the config
        // still reads paused and time still stands at 0.
        Assert.Equal((false, true, 0f), seen[1]);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_failing_pause_handler_does_not_stop_the_switch()
    {
        using var h = new FoundationHost();
        var config = Config(h);
        int later = 0;
        // The throwing handler is subscribed first on purpose. A plain multicast call would end at
        // it and never reach the counter, so a count of 1 shows that handlers are isolated from
        // each other.
        config.OnPause += _ => throw new InvalidOperationException("boom");
        config.OnPause += _ => later++;
        config.PauseGame(true);
        Assert.Equal(1, later);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Background_pauses_and_return_resumes_when_nothing_else_decides()
    {
        using var h = new FoundationHost();
        var config = Config(h);
        h.Host.Step();
        Application.SetFocus(false);
        Assert.True(config.IsPause);
        Application.SetFocus(true);
        Assert.False(config.IsPause);
    }

    /// <summary>
    /// With a tutorial present its block state alone settles the matter: Hidden lets the game run
    /// on, Shown keeps it paused. The probe's count must be 0 in both rows, so the popups are not
    /// even consulted when the answer is to resume.
    /// </summary>
    [Theory]
    [InlineData(TutorialBlockTapState.Hidden, false)]
    [InlineData(TutorialBlockTapState.Shown, true)]
    public void On_return_the_tutorial_decides_and_popups_are_not_asked(TutorialBlockTapState blocker, bool staysPaused)
    {
        using var h = new FoundationHost();
        var config = Config(h);
        var block = h.Make<TutorialBlockTap>("Blocker");
        var tutorial = h.Make<TutorialManager>("Tutorial", t => t.blockTab = block);
        tutorial.blockTapState = blocker;
        var popups = h.Make<ResumeProbe>("Popups");
        h.Host.Step();
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.Equal(staysPaused, config.IsPause);
        Assert.Equal(0, popups.Calls);
    }

    [Fact]
    public void On_return_without_a_tutorial_the_popup_manager_decides()
    {
        using var h = new FoundationHost();
        var config = Config(h);
        var popups = h.Make<ResumeProbe>("Popups");
        h.Host.Step();
        Application.SetFocus(false);
        Application.SetFocus(true);
        // The count covers losing focus as well as regaining it, so exactly one question is asked
        // per round trip.
        Assert.Equal(1, popups.Calls);
        Assert.True(config.IsPause);                 // the probe chose to keep it paused
    }

    [Fact]
    public void Frame_rate_is_applied_when_the_holder_first_runs()
    {
        using var h = new FoundationHost();
        Config(h, content: true);
        h.Host.Step();
        // Fifty frames a second, the same rate by which the effect tests count 60 * 50 steps as a
        // minute.
        Assert.Equal(50, Application.targetFrameRate);
    }

    /// <summary>
    /// What a miss gives depends on the table: record lookups return null, item and reward lookups
    /// return their default asset, the map lookup returns a record with zero levels, and type
    /// lookups return None. Callers rely on these different answers, so a change to one of them
    /// needs its callers checked.
    /// </summary>
    [Fact]
    public void Missing_keys_log_and_fall_back()
    {
        using var h = new FoundationHost();
        var config = Config(h);
        // Without loaded content the asset tables hold no rows, so each lookup below is a miss.
        var asset = h.Make<GameAsset>("Asset", a => a.loadContent = false);
        Assert.Null(config.GetConfigEnemy(EnemyType.Wisp));
        Assert.Contains("Config miss key with enemy Wisp", h.Errors);

        var items = asset.InventoryItemAsset;
        // The two defaults are separate objects with different icons, so the Same checks can tell
        // the item fallback from the reward fallback.
        items.defaultItem = new ItemAsset { Icon = "default" };
        items.rewardDefault = new RewardAsset { Icon = "reward-default" };
        Assert.Same(items.defaultItem, items.GetData(InventoryItem.Bronze));
        Assert.Contains(" miss keyBronze", h.Errors);
        Assert.Same(items.rewardDefault, items.GetData(RewardType.GoldBoost));
        Assert.Contains(" miss keyGoldBoost", h.Errors);
        // The result is used without a null check: a missing zone gives a record whose MapLevelMax
        // is 0, not null.
        Assert.Equal(0, asset.MapButtonData.GetMapButtonData(MapType.Forest).MapLevelMax);
        Assert.Contains(" miss keyForest", h.Errors);
        Assert.Null(config.CraftPotion.GetData(InventoryItem.FireGrease));
        Assert.Null(config.FarmingConfig.GetData(InventoryItem.Aloe));
        Assert.Null(config.DailyGiftConfig.GetGiftConfigData(DailyGiftType.GemAds));
        Assert.Contains(" miss key GemAds", h.Errors);
        Assert.Null(config.PackConfig.GetData(IAPType.Skin1));
        Assert.Contains(" miss key Skin1", h.Errors);
        Assert.Null(new MaterialShopConfig().GetConfig(InventoryItem.Iron));
        Assert.Equal(ItemType.None, asset.GetInventoryType(InventoryItem.Iron));
        Assert.Equal(DamageType.None, asset.GetDamageType(InventoryItem.Iron));
        // The icon is that of the default item set above, so even an unknown item has something to
        // draw.
        Assert.Equal("default", items.GetIcon(InventoryItem.Iron));
        Assert.Equal(ItemType.None, items.GetItemType(InventoryItem.Iron));
    }

    [Fact]
    public void Reward_icons_check_currencies_first_then_items_then_rewards()
    {
        var items = new InventoryItemAsset
        {
            coin = new ItemAsset { Icon = "coin" }, gem = new ItemAsset { Icon = "gem" },
            surikenDefault = new ItemAsset { Icon = "blade" }, defaultItem = new ItemAsset { Icon = "item?" },
            rewardDefault = new RewardAsset { Icon = "reward?" },
        };
        // A decoy: this kind's number also belongs to an inventory item, so the item table answers
        // first. It has no such row, and the result is the item default "item?", not this icon.
        items.dictRewardAsset[RewardType.Warpstone] = new RewardAsset { Icon = "wrong table" };
        items.dictRewardAsset[RewardType.GoldBoost] = new RewardAsset { Icon = "boost" };
        items.dictItemAssetDict[InventoryItem.Shield] = new ItemAsset { Icon = "shield" };
        Assert.Equal("coin", items.GetIcon(RewardType.Gold));
        Assert.Equal("gem", items.GetIcon(RewardType.Gem));
        Assert.Equal("blade", items.GetIcon(RewardType.SurikenDefault));
        Assert.Equal("item?", items.GetIcon(RewardType.Warpstone));   // 16 is an item: the item table decides
        Assert.Equal("shield", items.GetIcon(RewardType.Shield));
        Assert.Equal("boost", items.GetIcon(RewardType.GoldBoost));
        // Matches neither a currency nor an item and has no reward row, so the search runs to its
        // end and gives the reward default.
        Assert.Equal("reward?", items.GetIcon(RewardType.OneDayTelekinesis));
    }

    [Fact]
    public void Item_names_are_looked_up_only_for_items_with_an_asset()
    {
        var items = new InventoryItemAsset();
        // The asset is blank. Its row only has to exist, and the key is built from the name of the
        // kind.
        items.dictItemAssetDict[InventoryItem.Shield] = new ItemAsset();
        Assert.Equal("ITEM_NAME_Shield", items.GetName(InventoryItem.Shield));
        Assert.Equal("", items.GetName(InventoryItem.Iron));
    }

    /// <summary>
    /// The rows are no text, an object cut short, and two valid JSON values that are not objects.
    /// Each must give an empty table, not null or an exception, and leave something in the log.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void Malformed_tables_log_and_give_empty_tables(string json)
    {
        using var h = new FoundationHost();
        var table = ConfigFile.Parse<DictEnemyConfigData>(json, "test");
        Assert.Empty(table);
        Assert.NotEmpty(h.Errors);
    }

    [Fact]
    public void A_bad_entry_is_skipped_and_the_rest_kept()
    {
        using var h = new FoundationHost();
        // Soldier stands before the faulty Archer row and Dog_1 after it, so finding both shows
        // that reading goes on past a bad row. The underscore field inside Dog_1 does not spoil
        // the row it sits in.
        var table = ConfigFile.Parse<DictEnemyConfigData>(
            """{ "_about": "notes", "Soldier": { "Health": 3 }, "Dragon": { "Health": 9 }, "Archer": { "Health": "lots" }, "Dog_1": { "Health": 2, "_why": "x" } }""",
            "test");
        Assert.Equal(3, table[EnemyType.Soldier].Health);
        Assert.Equal(2, table[EnemyType.Dog_1].Health);
        Assert.False(table.ContainsKey((EnemyType)999));
        Assert.NotEmpty(h.Errors);
    }

    [Fact]
    public void A_missing_table_file_logs_and_gives_an_empty_table()
    {
        using var h = new FoundationHost();
        var table = ConfigFile.Load<PackConfigData>("no_such_table");
        // The inner dictionary must exist too, so code can look up packs without first asking
        // whether the file was found.
        Assert.Empty(table.dictPackConfig);
        Assert.Contains("Error!!! Can't load config/no_such_table", h.Errors);
    }

    [Fact]
    public void Tables_set_before_waking_are_kept()
    {
        using var h = new FoundationHost();
        var mine = new DictEnemyConfigData { [EnemyType.Wisp] = new EnemyData { Health = 7 } };
        // The table is assigned before the component wakes, and loading then fills only what is
        // not set: the same instance must survive while the skills still come from the shipped
        // file.
        var config = h.Make<GameConfig>("Config", c => c.enemyConfig = mine);
        Assert.Same(mine, config.EnemyConfig);
        Assert.NotEmpty(config.SkillConfig);
    }

    [Fact]
    public void Shipped_tables_load_cleanly_and_every_cross_reference_holds()
    {
        using var h = new FoundationHost();
        var config = h.Make<GameConfig>("Config");
        var asset = h.Make<GameAsset>("Asset");
        // Checked before anything else, because a bad row is only logged and skipped. Without this
        // the checks below would pass over a table that had quietly lost rows.
        Assert.Empty(h.Errors);
        Assert.Equal(100, config.PixelsPerUnit);
        Assert.Equal(1f, config.GameSpeed);
        // A layer mask with bit 10 set, which is 1024, and not the layer number 10.
        Assert.Equal(1 << 10, asset.IsPlayer);

        var items = asset.InventoryItemAsset.dictItemAssetDict;
        void Item(InventoryItem i, string where) => Assert.True(items.ContainsKey(i), $"{where}: {i} has no item asset");
        // IsDefined also rejects a number that was read into the enum but has no name there.
        void Feature(UnlockFeature f, string where) => Assert.True(f != UnlockFeature.None && Enum.IsDefined(f), $"{where}: bad feature {f}");
        void Reward(RewardInfo r, string where)
        {
            Assert.True(r.RewardType != RewardType.None && Enum.IsDefined(r.RewardType), $"{where}: bad reward");
            Assert.True(r.Quantity > 0, $"{where}: no quantity");
            // A reward that stands for an item needs that item's row as well. Gold and gems are
            // currencies and are let through without one.
            var asItem = KovraUtils.MatchInventoryItemFromReward(r.RewardType);
            if (r.RewardType is not (RewardType.Gold or RewardType.Gem) && asItem != InventoryItem.None) Item(asItem, where);
        }

        foreach (var item in Enum.GetValues<InventoryItem>())
            if (item is not (InventoryItem.None or InventoryItem.Default)) Item(item, "items");
        // The mapping must lead from the grease's damage type back to the same grease. Two greases
        // sharing one damage type would therefore fail, as the mapping can return only one of
        // them.
        foreach (var (item, a) in items)
            if (a.ItemType == ItemType.Grease) Assert.Equal(KovraUtils.MatchItemIdFromDameType(a.DamageType), item);
        foreach (var zone in new[] { MapType.Suburban, MapType.FishingVillage, MapType.Forest, MapType.HillLand, MapType.Citadel })
            Assert.True(asset.MapButtonData.GetMapButtonData(zone).MapLevelMax > 0);

        foreach (var type in Enum.GetValues<SkillUpgradeType>())
            Assert.NotEmpty(config.SkillConfig[type].SkillLevelConfigs);
        foreach (var (name, craft) in new[] { ("coatings", config.CraftPotion), ("blades", config.CraftShuriken) })
        {
            Assert.NotEmpty(craft.dictCraftData);
            foreach (var (made, recipe) in craft.dictCraftData)
            {
                Item(made, name);
                Feature(recipe.unlockFeature, name);
                Assert.NotEmpty(recipe.itemDatas);
                foreach (var ingredient in recipe.itemDatas) { Item(ingredient.InventoryItem, name); Assert.True(ingredient.Quantity > 0); }
            }
            foreach (var (from, up) in craft.dictUpgradeData)
            {
                Item(from, name);
                Item(up.NextLevelType, name);
                // An upgrade must lead to something that has a recipe of its own in the same
                // table.
                Assert.True(craft.dictCraftData.ContainsKey(up.NextLevelType), $"{up.NextLevelType} cannot be crafted");
                foreach (var m in up.itemDatas) Item(m.InventoryItem, name);
            }
        }
        // every blade kind has its upgrade row, each leading one kind up and the last to itself
        var ladder = Enumerable.Range((int)InventoryItem.BronzeShuriken, 7).Select(i => (InventoryItem)i).ToArray();
        // Min caps the target at the top: index 0 expects index 1, while index 6, the last of
        // seven, would expect 7 and gets 6, which is itself.
        for (int i = 0; i < ladder.Length; i++)
            Assert.Equal(ladder[Math.Min(i + 1, ladder.Length - 1)], config.CraftShuriken.dictUpgradeData[ladder[i]].NextLevelType);
        // The reverse of the recipe check above: there each recipe needs an item, here each grease
        // needs a recipe.
        foreach (var type in Enum.GetValues<InventoryItem>())
            if (asset.GetInventoryType(type) == ItemType.Grease)
                Assert.True(config.CraftPotion.dictCraftData.ContainsKey(type), $"no recipe for {type}");
        foreach (var (crop, farm) in config.FarmingConfig.dictFarmingData)
        {
            Item(crop, "farming");
            Feature(farm.unlockFeature, "farming");
            // The feature enum spells this mushroom differently from the item enum, so the crop's
            // name is adapted before the two are compared.
            Assert.Equal("Farm" + crop.ToString().Replace("PoisonMushroom", "PoisionMushroom"), farm.unlockFeature.ToString());
            // Both ends are allowed. A row that leaves the zone out would read as 0 and fail here.
            Assert.InRange((int)farm.LevelUnlock.MapType, 1, 5);
            // Equal bounds are valid and mean a fixed yield.
            Assert.True(farm.QuantityMin <= farm.QuantityMax);
            // a fine seed is the better seed: free, it would leave the gold one pointless
            Assert.True(farm.GemCost > 0 && farm.GoldCost > 0, $"{crop}: seeds cost {farm.GoldCost} gold / {farm.GemCost} gems");
        }
        // An exact count, so adding or removing a crop means changing this number too.
        Assert.Equal(13, config.FarmingConfig.dictFarmingData.Count);
        // A gift kind without a row comes back as null and stops the test here, so each kind needs
        // one.
        foreach (var gift in Enum.GetValues<DailyGiftType>())
            foreach (var r in config.DailyGiftConfig.GetGiftConfigData(gift)!.Rewards) Reward(r, "gift " + gift);
        Assert.Equal(7, config.DailyRewardConfig.Days.Count);
        foreach (var day in config.DailyRewardConfig.Days) { Assert.NotEmpty(day); foreach (var r in day) Reward(r, "daily reward"); }
        foreach (var (_, pack) in config.PackConfig.dictPackConfig)
            foreach (var r in pack.Rewards) Item(r.InventoryItem, "pack " + pack.PackName);
        Assert.NotEmpty(config.CoinExchange.ItemShops);
        Assert.NotEmpty(config.TipAndTrickConfig.TipAndTrick);
        foreach (var (_, enemy) in config.EnemyConfig)
        {
            // The converted record is checked, not the raw row, since the gold and gem ranges are
            // read from the record.
            var record = EnemyConfigs.ToConfig(enemy)!;
            Assert.True(record.Health > 0);
            Assert.True(record.Gold.Min <= record.Gold.Max && record.Gem.Min <= record.Gem.Max);
        }
    }
}
