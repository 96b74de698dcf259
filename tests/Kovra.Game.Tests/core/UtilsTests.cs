/*
 * Pins down what the KovraUtils helpers return: parsers for text lists, time formats, chance
 * rolls, matches between the game's enums, and enum sizes. In the reward and progress lists
 * semicolons separate the entries and underscores the fields, with the kind's number first and its
 * count second, as in 16_2;100_500. Most tests are tables that call one static helper and compare
 * its result. Where a helper may log, roll or need frames, the test builds a FoundationHost first,
 * and its Errors list shows what was logged.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using static GameDefine;

namespace Kovra.Game.Tests;

public class UtilsTests
{
    /// <summary>
    /// Writes the parsed list back in the input's own form, so that expected results can be given
    /// as text and the order is compared too.
    /// </summary>
    private static string Rewards(List<RewardInfo> list) => string.Join(";", list.Select(r => (int)r.RewardType + "_" + r.Quantity));

    /// <summary>
    /// The result is sorted by the kind's number, so 101_3;1_2 comes back as 1_2;101_3. Unreadable
    /// fields vanish before the rest are given their roles: x_5 leaves only 5, which then counts as
    /// the kind with quantity 0. An entry needs one to three readable numbers, and a malformed one
    /// is skipped without an error in the log.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(";;", "")]
    [InlineData("abc", "")]
    [InlineData("16_2;100_500", "16_2;100_500")]
    [InlineData("101_3;1_2", "1_2;101_3")]
    [InlineData("100_5;16_1;100_7", "16_1;100_5;100_7")]   // equal kinds keep their order, not merged
    [InlineData("16_2_9", "16_2")]                          // a third number is accepted and ignored
    [InlineData("100", "100_0")]
    [InlineData("1_2_3_4", "")]                             // four numbers: nothing
    [InlineData("x_5;16_abc", "5_0;16_0")]                // unreadable parts are dropped before reading
    public void Reward_lists(string text, string expected)
    {
        using var h = new FoundationHost();
        Assert.Equal(expected, Rewards(KovraUtils.GetListReward(text)));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void An_unknown_reward_kind_is_logged_with_the_whole_entry_and_dropped()
    {
        using var h = new FoundationHost();
        // 999 reads as a number but names no reward, and that is what gets logged; text with no
        // number in it, such as abc, is passed over silently.
        Assert.Empty(KovraUtils.GetListReward("999_5"));
        Assert.Contains("miss key 999_5", h.Errors);
        var one = KovraUtils.GetRewardTypeFromId("100");
        Assert.Equal((RewardType.Gold, 0), (one.RewardType, one.Quantity));
    }

    [Fact]
    public void Kill_targets_read_like_rewards()
    {
        using var h = new FoundationHost();
        // Sorting by number puts 1, the soldier, ahead of 14, the dog, although the text has them
        // the other way round. 77 matches no enemy.
        var list = KovraUtils.ParseStringToListEnemy("14_3;1_5;77_1");
        Assert.Equal(new[] { (EnemyType.Soldier, 5), (EnemyType.Dog_1, 3) }, list.Select(k => (k.EnemyType, k.Quantity)));
        Assert.Contains("miss key 77_1", h.Errors);
    }

    [Fact]
    public void Item_collection_sums_gold_and_gems_and_keeps_items()
    {
        using var h = new FoundationHost();
        // Both gold entries add up, 50 + 25 = 75, while 16 and 31 become items. 1000_1 shows up in
        // neither the sums nor the items.
        var c = KovraUtils.ParseStringToListItemCollection("100_50;16_2;101_3;100_25;1000_1;31_4");
        Assert.Equal(75, c.Gold);
        Assert.Equal(3, c.Gem);
        Assert.Equal(new[] { (InventoryItem.Warpstone, 2), (InventoryItem.BronzeShuriken, 4) }, c.ItemDatas.Select(i => (i.InventoryItem, i.Quantity)));
        // The plain inventory parser has no gold or gem sum. Gold turns into DefautShuriken
        // through the reward match, and the gem, which matches no item, is left out.
        var inv = KovraUtils.ParseStringToListItemInventory("100_5;101_1");
        Assert.Equal(InventoryItem.DefautShuriken, Assert.Single(inv).InventoryItem);
    }

    /// <summary>
    /// Empty text gives no parts, unlike string.Split, which would return one empty part.
    /// </summary>
    [Theory]
    [InlineData("a;;b", new[] { "a", "", "b" })]
    [InlineData("", new string[0])]
    public void Split_keeps_empty_parts(string text, string[] parts) =>
        Assert.Equal(parts, KovraUtils.ParseStringToListString(text, ';'));

    /// <summary>
    /// The empty part, the letter and 99999999999, which is too big for an int, all drop out, while
    /// the sign of -2 is kept.
    /// </summary>
    [Fact]
    public void Int_split_drops_unreadable_parts() =>
        Assert.Equal(new[] { 1, -2, 30 }, KovraUtils.ParseStringToListInt("1__-2_x_30_99999999999", '_'));

    /// <summary>
    /// Only the second field becomes 0. The first stays, and so does a third where there is one:
    /// 5_1_22 gives 5_0_22.
    /// </summary>
    [Theory]
    [InlineData("3_2;5_1_22", "3_0;5_0_22")]
    [InlineData("bad;3_2", "3_0")]          // a malformed first entry leaves no separator
    [InlineData("3_2;bad;5_1", "3_0;;5_0")] // a malformed later entry leaves an empty slot
    [InlineData("", "")]
    public void Progress_reset(string progress, string expected) =>
        Assert.Equal(expected, KovraUtils.ParseListObjectToNone(progress));

    /// <summary>
    /// The entry whose first field is the statistic goes up by one, up to the count the target
    /// holds for it: 7_1 against 7_3 gives 7_2, and the other entries are copied as they were. An
    /// empty result means that nothing matched, so it differs from the unchanged text returned at
    /// the cap. An entry with a third field also needs that field to equal itemId, as 23 does in
    /// 7_0_23.
    /// </summary>
    [Theory]
    [InlineData("7", "7_1;9_0", "7_3;9_2", 0, "7_2;9_0")]
    [InlineData("7", "7_3;9_0", "7_3;9_2", 0, "7_3;9_0")]         // capped, returned unchanged
    [InlineData("4", "7_1;9_0", "7_3;9_2", 0, "")]
    [InlineData("7", "7_0_23;9_0", "7_2_23;9_1", 23, "7_1_23;9_0")]
    [InlineData("7", "7_0_23;9_0", "7_2_23;9_1", 22, "")]          // the entry carries another id
    [InlineData("7", "7_0_23;9_0", "7_2_23;9_1", 0, "")]           // id entries need a nonzero id
    [InlineData("7", "7_0_23;7_0_22", "7_2_23;7_2_22", 23, "")]
    [InlineData("7", "7_0_23;7_0_22", "7_2_23;7_2_22", 22, "")]
    [InlineData("7", "7_0;9_0", "7_0;9_2", 0, "")]                 // target count 0
    [InlineData("9", "7_0;9_1", "7_2;9_2", 5, "7_0;9_2")]          // id plays no part for plain entries
    [InlineData("7", "7_0;9_0", "7_2", 0, "7_1;9_0")]              // short target: missing counts read 0
    public void Progress_raise(string statistic, string current, string target, int itemId, string expected) =>
        Assert.Equal(expected, KovraUtils.UpgradedStatistic(statistic, current, target, itemId));

    /// <summary>
    /// Whole hours are dropped and not turned into minutes: 1 h 0 min 1 s reads 00:01.
    /// </summary>
    [Theory]
    [InlineData(0, 59, 59, "59:59")]
    [InlineData(1, 0, 1, "00:01")]
    [InlineData(1, 5, 3, "05:03")]
    [InlineData(0, 0, 0, "00:00")]
    public void Minutes_and_seconds(int h, int m, int s, string expected) =>
        Assert.Equal(expected, KovraUtils.ParseTimeSpanToMMSS(new TimeSpan(h, m, s)));

    /// <summary>
    /// From one full day on, only the day count is written and the hours are cut off, not rounded:
    /// 2 days 23 hours gives 2d. A null or empty symbol falls back to D.
    /// </summary>
    [Theory]
    [InlineData(0, 23, 59, 59, "", "23:59:59")]
    [InlineData(0, 1, 2, 3, "d", "01:02:03")]
    [InlineData(1, 0, 0, 0, "", "1D")]
    [InlineData(2, 23, 0, 0, "d", "2d")]
    [InlineData(3, 5, 0, 0, null, "3D")]
    public void Hours_or_days(int d, int h, int m, int s, string? symbol, string expected) =>
        Assert.Equal(expected, KovraUtils.ParseHourTimeSpanToHHMMSS(new TimeSpan(d, h, m, s), symbol));

    [Fact]
    public void Seconds_to_date_and_the_day_number()
    {
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), KovraUtils.SecondToUtcDate(1704164645));
        Assert.Equal(DateTimeKind.Utc, KovraUtils.SecondToUtcDate(0).Kind);
        // A second count far beyond the calendar is held at the last date, where
        // DateTime.AddSeconds would throw.
        Assert.Equal(DateTime.MaxValue.Date, KovraUtils.SecondToUtcDate(long.MaxValue).Date);
        var beforeMidnight = new DateTime(2024, 3, 9, 23, 59, 59, DateTimeKind.Utc);
        Assert.Equal(KovraUtils.CurrentDay(beforeMidnight) + 1, KovraUtils.CurrentDay(beforeMidnight.AddSeconds(1)));
        // Days are counted from 1 January 1970 as day 0. The first of January 2024 is day 19723,
        // and 68 days later comes 9 March, day 19791.
        Assert.Equal(19791, KovraUtils.CurrentDay(beforeMidnight));
    }

    /// <summary>
    /// The test is rate &gt;= draw with draws from 0 to 99, so a rate wins on one draw more than
    /// its number: 50 wins on 51 of 100. A rate of 0 can therefore still win, 99 cannot lose, and
    /// it takes a negative rate to rule a win out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(0, 99, false)]
    [InlineData(99, 0, true)]
    [InlineData(99, 99, true)]
    [InlineData(50, 50, true)]
    [InlineData(50, 51, false)]
    [InlineData(-1, 0, false)]
    public void Chance_roll_succeeds_when_the_rate_reaches_the_draw(int rate, int draw, bool success)
    {
        using var h = new FoundationHost();
        // Replaces the random source so that the outcome follows from the row. The test of the
        // default draws depends on this replacement not outliving its own test.
        KovraUtils.UseChanceDraw(() => draw);
        Assert.Equal(success, KovraUtils.GetResultRandom(rate));
        Assert.Equal(success, KovraUtils.GetResultRandom((float)rate));
    }

    [Fact]
    public void Chance_roll_draws_from_0_to_99_by_default()
    {
        using var h = new FoundationHost();
        int zeroWins = 0;
        for (int i = 0; i < 2000; i++) if (KovraUtils.GetResultRandom(0)) zeroWins++;
        // The expected number is 20 wins in 2000 rolls. The wide range keeps chance from failing
        // the test, yet a source stuck on 0 or never giving 0 would still fall outside it.
        Assert.InRange(zeroWins, 5, 60);                 // about once in 100
        for (int i = 0; i < 500; i++) Assert.True(KovraUtils.GetResultRandom(99));
    }

    [Theory]
    [InlineData("CHIN", NPCType.NPC_CHIN)]
    [InlineData("TD", NPCType.NPC_TRANINGDUMMY)]
    [InlineData("LUCKYWHEEL", NPCType.NPC_LUCKYWHEEL)]
    [InlineData("YUU", NPCType.NPC_YUU)]
    public void Character_keys(string key, NPCType type) => Assert.Equal(type, KovraUtils.MatchNPC(key));

    /// <summary>
    /// Keys are case-sensitive and are not the shown names: the training dummy is read from TD, so
    /// its display name DUMMY is refused here.
    /// </summary>
    [Theory]
    [InlineData("chin")]
    [InlineData("DUMMY")]
    [InlineData(null)]
    public void Unknown_character_keys_log_and_give_none(string? key)
    {
        using var h = new FoundationHost();
        Assert.Equal(NPCType.None, KovraUtils.MatchNPC(key));
        Assert.Single(h.Errors, e => e.StartsWith("miss key "));
    }

    [Theory]
    [InlineData(NPCType.None, "")]
    [InlineData(NPCType.NPC_TRANINGDUMMY, "DUMMY")]
    [InlineData(NPCType.NPC_LUCKYWHEEL, "LUCKY WHEEL")]
    [InlineData(NPCType.NPC_AYA, "AYA")]
    [InlineData((NPCType)16, "NPC")]
    [InlineData((NPCType)(-1), "NPC")]
    public void Character_names(NPCType type, string name) => Assert.Equal(name, KovraUtils.GetNPCName(type));

    [Theory]
    [InlineData(RewardType.Warpstone, InventoryItem.Warpstone)]
    [InlineData(RewardType.Gold, InventoryItem.DefautShuriken)]
    [InlineData(RewardType.Gem, InventoryItem.None)]
    [InlineData(RewardType.RaionDoll, InventoryItem.RaionDoll)]
    public void Reward_to_item(RewardType reward, InventoryItem item) => Assert.Equal(item, KovraUtils.MatchInventoryItemFromReward(reward));

    [Theory]
    [InlineData(InventoryItem.Default, RewardType.None)]
    [InlineData(InventoryItem.DefautShuriken, RewardType.Gold)]
    [InlineData(InventoryItem.Shield, RewardType.Shield)]
    public void Item_to_reward(InventoryItem item, RewardType reward) => Assert.Equal(reward, KovraUtils.MatchRewardFromInventoryItem(item));

    /// <summary>
    /// Rewards that stand for no feature, such as gold or a kill condition, give None and not an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(RewardType.UnlockGarden, UnlockFeature.UnlockGarden)]
    [InlineData(RewardType.BossZ1, UnlockFeature.BossZ1)]
    [InlineData(RewardType.UnlockUpgradeKenjutsu, UnlockFeature.UpgradeKenjutsu)]   // same number, another name
    [InlineData(RewardType.Gold, UnlockFeature.None)]
    [InlineData(RewardType.KillByFire, UnlockFeature.None)]
    public void Reward_to_feature(RewardType reward, UnlockFeature feature) =>
        Assert.Equal(feature, KovraUtils.MatchFeatureFromReward(reward));

    /// <summary>
    /// Gold is refused here although MatchInventoryItemFromReward gives it DefautShuriken, so a
    /// match other than None does not mean that a reward is convertible.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Warpstone, true)]
    [InlineData(RewardType.Gold, false)]
    [InlineData(RewardType.Gem, false)]
    [InlineData(RewardType.SurikenDefault, false)]
    [InlineData(RewardType.None, false)]
    [InlineData((RewardType)999, false)]
    public void Convertible_rewards(RewardType reward, bool convertible) => Assert.Equal(convertible, KovraUtils.CanConvertToInventoryItem(reward));

    [Theory]
    [InlineData(InventoryItem.BronzeShuriken, WeaponType.Bronze)]
    [InlineData(InventoryItem.OrihalconShuriken, WeaponType.Orihalcon)]
    [InlineData(InventoryItem.DefautShuriken, WeaponType.None)]
    [InlineData(InventoryItem.MarkOfRebirth, WeaponType.None)]
    public void Blade_strength(InventoryItem item, WeaponType weapon) => Assert.Equal(weapon, KovraUtils.MatchWeaponType(item));

    [Theory]
    [InlineData(DamageType.Poison, InventoryItem.PoisonGrease)]
    [InlineData(DamageType.Dark, InventoryItem.DarkGrease)]
    [InlineData(DamageType.None, InventoryItem.None)]
    [InlineData((DamageType)10, InventoryItem.None)]
    public void Coating_of_an_element(DamageType type, InventoryItem item) => Assert.Equal(item, KovraUtils.MatchItemIdFromDameType(type));

    /// <summary>
    /// Shield and Warpstone both answer golds, so a caller cannot conclude from that result that
    /// gold was meant.
    /// </summary>
    [Theory]
    [InlineData(InventoryItem.Bronze, AnalyticLevelParam.ore_bronze)]
    [InlineData(InventoryItem.Orihalcon, AnalyticLevelParam.ore_orihalcon)]
    [InlineData(InventoryItem.PoisonMushroom, AnalyticLevelParam.herb_mushroom)]
    [InlineData(InventoryItem.SunFlower, AnalyticLevelParam.herb_sun)]
    [InlineData(InventoryItem.Warpstone, AnalyticLevelParam.golds)]
    [InlineData(InventoryItem.HyssopFlower, AnalyticLevelParam.herb_hyssop)]
    [InlineData(InventoryItem.CrystalFlower, AnalyticLevelParam.herb_crystal)]
    [InlineData(InventoryItem.PoisonGrease, AnalyticLevelParam.grease_poison)]
    [InlineData(InventoryItem.DarkGrease, AnalyticLevelParam.grease_dark)]
    [InlineData(InventoryItem.BronzeShuriken, AnalyticLevelParam.shuriken_bronze)]
    [InlineData(InventoryItem.OrihalconShuriken, AnalyticLevelParam.shuriken_orihalcon)]
    [InlineData(InventoryItem.Shield, AnalyticLevelParam.golds)]
    public void Analytics_counter_of_an_item(InventoryItem item, AnalyticLevelParam param) =>
        Assert.Equal(param, KovraUtils.MatchInventoryToAnalysticParam(item));

    /// <summary>
    /// Pins numbers as well as names, because putting a new member in the middle can shift the ones
    /// after it without any compile error.
    /// </summary>
    [Fact]
    public void Counters_have_their_numbers()
    {
        Assert.Equal(10, (int)AnalyticLevelParam.golds);
        Assert.Equal(18, (int)AnalyticLevelParam.ore_bronze);
        Assert.Equal(37, (int)AnalyticLevelParam.herb_crystal);
        Assert.Equal(44, (int)AnalyticLevelParam.shuriken_orihalcon);
        Assert.Equal(53, (int)AnalyticLevelParam.grease_dark);
        Assert.Equal(59, Enum.GetValues<AnalyticLevelParam>().Length);
    }

    [Fact]
    public void Stack_size_follows_the_blade_cap()
    {
        using var h = new FoundationHost();
        // The stack size is one more than the cap, 99 + 1, and greases share the figure with
        // blades.
        Assert.Equal(100, KovraUtils.MaxSlot(ItemType.WeaponType));   // first run: cap 99
        Assert.Equal(100, KovraUtils.MaxSlot(ItemType.Grease));
    }

    /// <summary>
    /// The key is split at underscores and the index counts from 0. A part may be a member's exact
    /// name or its number, so 3 reads as Water, while the lower-case fire, an index past the end
    /// and empty text give None.
    /// </summary>
    [Theory]
    [InlineData("7_Fire_x", 1, DamageType.Fire)]
    [InlineData("7_3", 1, DamageType.Water)]
    [InlineData("7_3", 2, DamageType.None)]
    [InlineData("7_fire", 1, DamageType.None)]
    [InlineData("", 0, DamageType.None)]
    public void Enum_at_index(string key, int index, DamageType expected) =>
        Assert.Equal(expected, global::KovraUtils.ParseEnumAt<DamageType>(key, index));

    /// <summary>
    /// Adding or removing an enum member fails here until its count is changed to match.
    /// </summary>
    [Fact]
    public void Enum_lengths_match_the_declared_vocabularies()
    {
        Assert.Equal(129, global::KovraUtils.GetEnumLength<RewardType>());
        Assert.Equal(55, KovraUtils.GetEnumLength<EnemyType>());
        Assert.Equal(42, KovraUtils.GetEnumLength<ObjectPoolType>());
        Assert.Equal(86, KovraUtils.GetEnumLength<UnlockFeature>());
        Assert.Equal(16, KovraUtils.GetEnumLength<NPCType>());
        Assert.Equal(28, KovraUtils.GetEnumLength<IAPType>());
    }

    [Fact]
    public void Unscaled_delay_runs_while_paused()
    {
        using var h = new FoundationHost();
        int updates = 0, done = 0;
        // The update callback stops after five calls, when the delay has run out, though ten
        // frames are stepped. The done callback must come once and not again in the frames left
        // over.
        h.Host.StartRoutine(KovraUtils.DelayUnscaled(0.09f, () => done++, () => updates++));
        Time.timeScale = 0f;
        h.Host.StepFrames(10);
        Assert.Equal(1, done);
        Assert.Equal(5, updates);
    }
}
