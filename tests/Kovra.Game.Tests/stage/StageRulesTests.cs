/*
 * Checks that StageRules answers from the player's saved records and that MainStats follows those
 * answers. Each test opens a HeroStageHost first, writes the records through PlayerData and then
 * reads the rule. The rules can be replaced at run time, so the last test swaps one and restores
 * it with Reset.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>The run state's rules read the save records themselves.</summary>
public sealed class StageRulesTests
{
    [Theory]
    //          record lives, hunter, lives of a stage
    [InlineData(3, false, 3)]
    [InlineData(3, true, 5)]
    [InlineData(1, false, 1)]
    [InlineData(4, true, 6)]
    public void Lives_are_the_boss_records_number_plus_two_with_the_boss_hunter_pack(int recordLives, bool hunter, int lives)
    {
        using var s = new HeroStageHost();
        PlayerData.PlayerBossManager.CacheNumberLive(recordLives);
        // The pack adds two lives to the recorded number, so 3 becomes 5, while NumberLive itself
        // still reports the bare 3. ResetLevel then has to fill the hero's current lives with the
        // total.
        PlayerData.PlayerPack.UpdateActiveData(IAPType.BossHunter, hunter);
        Assert.Equal(recordLives, StageRules.NumberLive());
        Assert.Equal(hunter, StageRules.BossHunterActive());
        Assert.Equal(lives, MainStats.Lives);
        s.Stats.ResetLevel();
        Assert.Equal(lives, s.Stats.currentLive);
    }

    [Theory]
    [InlineData(MapType.Suburban, 2, 102, 2)]
    [InlineData(MapType.Forest, 99, 399, 99)]
    [InlineData(MapType.Suburban, 1, 101, 1)]
    public void Highest_and_current_level_come_from_the_stage_record(MapType zone, int level, int highest, int current)
    {
        using var s = new HeroStageHost();
        Assert.Equal(0, StageRules.HighestLevel());     // nothing opened yet
        var map = new MapInfo(zone, level);
        PlayerData.PlayerMapInfo.UnlockMap(map);
        PlayerData.PlayerMapInfo.SetCurrentMap(map, true);
        // The two values have different forms: the highest is a full stage id and the current is
        // the level alone. Forest level 99 gives 399 and 99.
        Assert.Equal(highest, StageRules.HighestLevel());
        Assert.Equal(current, StageRules.CurrentLevel());
    }

    [Theory]
    //          chosen coating, held, use one, element, left after
    [InlineData(InventoryItem.FireGrease, 3, false, DamageType.Fire, 3)]
    [InlineData(InventoryItem.FireGrease, 3, true, DamageType.Fire, 2)]
    [InlineData(InventoryItem.IceGrease, 1, true, DamageType.Ice, 0)]
    [InlineData(InventoryItem.PoisonGrease, 0, true, DamageType.None, 0)]    // chosen but none held: uncoated
    [InlineData(InventoryItem.None, 0, true, DamageType.None, 0)]
    public void The_next_blade_takes_the_chosen_coating_while_the_inventory_holds_some(InventoryItem coating, int held, bool use, DamageType element, int left)
    {
        using var s = new HeroStageHost();
        var bag = PlayerData.Inventory;
        // Nothing is added when none is held, so the coating is chosen with no stock behind it and
        // has to come out as None.
        if (held > 0) Assert.True(bag.AddItem(coating, held, true));
        bag.SetPotion(coating);
        int counted = AnalyticsManager.GetCount(AnalyticLevelParam.use_grease);
        // The look comes before the use, so a look that spent one would show up as a wrong count
        // below. With 3 held and one used, 2 must remain.
        Assert.Equal(element, s.Stats.GetDamageType(false));     // a look uses nothing
        Assert.Equal(element, StageRules.SelectedCoating(use));
        // An item missing from the dictionary reads as 0, so it makes no difference whether using
        // the last one removes the entry or leaves it at zero.
        bag.DictPotion.TryGetValue(coating, out int after);
        Assert.Equal(left, after);
        // The counter may already hold earlier uses, so it is compared with its value before the
        // call. It rises by one only when a coating was really spent, not for a look or an empty
        // stock.
        Assert.Equal(counted + (use && held > 0 ? 1 : 0), AnalyticsManager.GetCount(AnalyticLevelParam.use_grease));
    }

    [Fact]
    public void A_replaced_rule_is_put_back_by_a_reset()
    {
        using var s = new HeroStageHost();
        // The rule is a static delegate that can be assigned, and MainStats.Lives asks it anew on
        // each read, so the swap shows at once. Reset brings back the version that reads the
        // records, which gives 3 here.
        StageRules.NumberLive = () => 9;
        Assert.Equal(9, MainStats.Lives);
        StageRules.Reset();
        Assert.Equal(3, MainStats.Lives);
    }
}
