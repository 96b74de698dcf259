/*
 * Follows the garden record with its three plots through creation, repair on load, planting,
 * harvest and purchase. Loading fills in any plots that are missing, and on a first run it also
 * saves them without further action. A planting then goes through BeginFarm, FarmingComplete and
 * Harvest, or ends early with RemovePlan, and FarmingPeriod tells which stage the plot is in.
 * Harvest and BuySlot also reach into the shared inventory and the player's gems, so those are
 * checked together with the plot.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;

namespace Kovra.Game.Tests;

public class GardenRecordTests
{
    private const string Key = "Farming";

    /// <summary>
    /// The comparison is on exact text, so the order of members and the default of every member
    /// count. Only Slot1 starts out owned.
    /// </summary>
    private const string FirstRunText =
        "{\"DictSlotData\":{" +
        "\"Slot1\":{\"FarmingPeriod\":0,\"TimeBeginFarm\":0,\"TimeBeginRent\":\"0001-01-01T00:00:00\",\"DateTimeBeginFarm\":\"0001-01-01T00:00:00\",\"SeasonType\":0,\"ItemData\":null,\"IsBought\":true,\"isFineSeed\":false}," +
        "\"Slot2\":{\"FarmingPeriod\":0,\"TimeBeginFarm\":0,\"TimeBeginRent\":\"0001-01-01T00:00:00\",\"DateTimeBeginFarm\":\"0001-01-01T00:00:00\",\"SeasonType\":0,\"ItemData\":null,\"IsBought\":false,\"isFineSeed\":false}," +
        "\"Slot3\":{\"FarmingPeriod\":0,\"TimeBeginFarm\":0,\"TimeBeginRent\":\"0001-01-01T00:00:00\",\"DateTimeBeginFarm\":\"0001-01-01T00:00:00\",\"SeasonType\":0,\"ItemData\":null,\"IsBought\":false,\"isFineSeed\":false}}}";

    [Fact]
    public void A_first_run_builds_three_plots_and_saves_them_without_any_action()
    {
        using var h = new SaveHost();
        h.Loaded(new PlayerFarming());
        h.Host.Step();
        Assert.Equal(FirstRunText, h.Store.Data[Key]);
    }

    /// <summary>
    /// An empty dictionary, an unknown member and a bare null all lead to the same plots, and the
    /// step replaces the stored text with the full first-run text.
    /// </summary>
    [Theory]
    [InlineData("{\"DictSlotData\":{}}")]
    [InlineData("{\"Other\":1}")]
    [InlineData("null")]
    public void A_stored_record_without_plots_loads_as_the_first_run(string stored)
    {
        using var h = new SaveHost();
        h.Store.Data[Key] = stored;
        var garden = h.Loaded(new PlayerFarming());
        h.Host.Step();
        Assert.Equal(3, garden.DictFarmingSlotData.Count);
        Assert.True(garden.DictFarmingSlotData[FarmingSlot.Slot1].IsBought);
        Assert.Equal(FirstRunText, h.Store.Data[Key]);
    }

    [Fact]
    public void A_stored_plot_keeps_its_values_and_a_missing_plot_is_added_as_on_a_first_run()
    {
        using var h = new SaveHost();
        // Slot2 holds real values next to an unknown member, and the key "9" names no plot.
        // Neither oddity may disturb the load.
        h.Store.Data[Key] = "{\"DictSlotData\":{\"Slot2\":{\"FarmingPeriod\":1,\"IsBought\":true,\"ItemData\":{\"InventoryItem\":10,\"Quantity\":0},\"Extra\":5},\"9\":{}}}";
        var garden = h.Loaded(new PlayerFarming());
        var plots = garden.DictFarmingSlotData;
        // The order shows how the plots are merged: the stored Slot2 comes first, then the missing
        // Slot1 and Slot3 are appended.
        Assert.Equal(new[] { FarmingSlot.Slot2, FarmingSlot.Slot1, FarmingSlot.Slot3 }, plots.Keys);
        Assert.Equal(FarmingPeriod.Farming, plots[FarmingSlot.Slot2].FarmingPeriod);
        Assert.Equal(InventoryItem.Aloe, plots[FarmingSlot.Slot2].ItemData!.InventoryItem);
        Assert.True(plots[FarmingSlot.Slot1].IsBought);
        Assert.False(plots[FarmingSlot.Slot3].IsBought);
    }

    [Fact]
    public void Planting_growing_and_harvesting()
    {
        using var h = new SaveHost();
        var world = RecordWorld.Build(h);
        var garden = h.Loaded(PlayerData.PlayerFarming);
        var sown = RecordLoad.Utc(2025, 3, 1, 8);
        garden.BeginFarm(sown, InventoryItem.Aloe, FarmingSlot.Slot1, SeasonFarmingType.GoodSeason, true);
        var plot = garden.DictFarmingSlotData[FarmingSlot.Slot1];
        Assert.Equal(FarmingPeriod.Farming, plot.FarmingPeriod);
        // The item is noted with quantity 0 while it grows. The yield is given later, to
        // FarmingComplete and Harvest.
        Assert.Equal(0, plot.ItemData!.Quantity);
        Assert.True(plot.isFineSeed);

        garden.OnReduceTime(15, FarmingSlot.Slot1);
        // Time is shortened by moving the start back: 08:00 less 15 minutes is 07:45, so the plant
        // seems to have been growing for longer.
        Assert.Equal(sown.AddMinutes(-15), garden.GetTimeBeginFarm(FarmingSlot.Slot1));

        garden.FarmingComplete(FarmingSlot.Slot1, 6);
        Assert.Equal(FarmingPeriod.WaitingHarvest, plot.FarmingPeriod);
        int confirmed = 0;
        // Harvest hands the callback to the popup and does not run it; confirmed reaches 1 only
        // when the popup's parameter calls it below.
        garden.Harvest(FarmingSlot.Slot1, () => confirmed++, InventoryItem.Aloe, 6);
        Assert.Equal(FarmingPeriod.None, plot.FarmingPeriod);
        // The item stays on the plot after the harvest, so the period and not the item tells
        // whether the plot is free.
        Assert.Equal(InventoryItem.Aloe, plot.ItemData.InventoryItem);
        Assert.Equal(6, PlayerData.Inventory.GetNumberItem(InventoryItem.Aloe, false));
        var (name, arg, parent) = Assert.Single(world.Popups.Shown);
        Assert.Equal((PopupName.GetItem, ParentPopup.Hight), (name, parent));
        var param = Assert.IsType<PopupGetItem.Param>(arg);
        Assert.Equal(6, param.Number);
        param.callback!();
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void Removing_a_planting_only_empties_the_plot_and_an_unset_start_cannot_be_moved_before_the_earliest_date()
    {
        using var h = new SaveHost();
        var garden = h.Loaded(new PlayerFarming());
        // Slot2 was never planted, so its start is DateTime.MinValue. Subtracting 15 minutes from
        // that would throw, so the start must stay where it is.
        garden.OnReduceTime(15, FarmingSlot.Slot2);
        Assert.Equal(DateTime.MinValue, garden.GetTimeBeginFarm(FarmingSlot.Slot2));

        var sown = RecordLoad.Utc(2025, 3, 1, 8);
        garden.BeginFarm(sown, InventoryItem.Lily, FarmingSlot.Slot1, SeasonFarmingType.BadSeason, false);
        // Only the period is reset. Start, season and item keep the values of the removed
        // planting, and readers must check the period first.
        garden.RemovePlan(FarmingSlot.Slot1);
        var plot = garden.DictFarmingSlotData[FarmingSlot.Slot1];
        Assert.Equal(FarmingPeriod.None, plot.FarmingPeriod);
        Assert.Equal(sown, plot.DateTimeBeginFarm);
        Assert.Equal(SeasonFarmingType.BadSeason, plot.SeasonType);
        Assert.Equal(InventoryItem.Lily, plot.ItemData!.InventoryItem);
    }

    /// <summary>
    /// A price of 0 grants the plot without touching the gems, while a negative price is refused,
    /// so it can neither grant a plot nor add gems.
    /// </summary>
    [Theory]
    // plot, gems held, price, owned after, gems after
    [InlineData(FarmingSlot.Slot2, 50, 30, true, 20)]
    [InlineData(FarmingSlot.Slot2, 10, 30, false, 10)]   // not enough gems: the plot stays for sale
    [InlineData(FarmingSlot.Slot3, 10, 0, true, 10)]     // granted by the expansion offer
    [InlineData(FarmingSlot.Slot1, 50, 30, true, 50)]    // already owned: nothing spent
    [InlineData(FarmingSlot.Slot2, 50, -5, false, 50)]
    public void A_plot_is_owned_only_once_it_is_paid_for(FarmingSlot slot, int gems, int price, bool owned, int gemsAfter)
    {
        using var h = new SaveHost();
        var garden = h.Loaded(new PlayerFarming());
        h.Loaded(PlayerData.PlayerProp).SetResource(ResourceType.Gem, gems);
        // Loading has already queued the first-run save. Stepping before the baseline is read
        // keeps that write out of the purchase count.
        h.Host.Step();
        int writes = h.Store.WritesOf(Key);
        garden.BuySlot(slot, price);
        h.Host.Step();
        Assert.Equal(owned, garden.DictFarmingSlotData[slot].IsBought);
        Assert.Equal(gemsAfter, PlayerData.PlayerProp.Gem);
        // Slot1 is owned from the start, so its case expects ownership but no write.
        bool bought = owned && slot != FarmingSlot.Slot1;
        Assert.Equal(writes + (bought ? 1 : 0), h.Store.WritesOf(Key));
        if (price == 0) Assert.Empty(h.Errors);
    }
}
