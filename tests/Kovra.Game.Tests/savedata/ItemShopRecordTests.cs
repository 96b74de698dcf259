/*
 * Checks the rows of the item exchange shop: buying, advert counts, resets, and what survives a
 * restart. Rows are addressed by their position in the list, so the index numbers in the tests
 * refer to the order in which WithRows adds them. Adding a row saves nothing by itself, while
 * buying or using a mark of rebirth leads to a write once the host is stepped. A restart is played
 * by loading a second shop object from the same SaveHost.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using static GameDefine;

namespace Kovra.Game.Tests;

public class ItemShopRecordTests
{
    /// <summary>
    /// The id under which the shop's record is kept in the store; the write counts and the
    /// hand-written record depend on it.
    /// </summary>
    private const string Key = "ItemExchangeShop";

    /// <summary>
    /// Gives rows 0 and 4 the same Warpstone reward with a daily reset, rows 1 and 2 the gold
    /// boosts with an hourly one, and row 3 the backpack upgrade. Changing the order breaks the
    /// index numbers used below.
    /// </summary>
    private static PlayerItemExchangeShop WithRows(SaveHost h)
    {
        var shop = h.Loaded(new PlayerItemExchangeShop());
        shop.AddItem(new ShopItemExchangeData(RewardType.Warpstone, ResetType.Day));
        shop.AddItem(new ShopItemExchangeData(RewardType.GoldBoost, ResetType.Hour));
        shop.AddItem(new ShopItemExchangeData(RewardType.PremiumGoldBoost, ResetType.Hour));
        shop.AddItem(new ShopItemExchangeData(RewardType.DIYBackpackUpgrade, ResetType.Day));
        shop.AddItem(new ShopItemExchangeData(RewardType.Warpstone, ResetType.Day));
        return shop;
    }

    [Fact]
    public void First_run_text_and_a_row()
    {
        using var h = new SaveHost();
        var shop = h.Loaded(new PlayerItemExchangeShop());
        Assert.Equal("{\"ListItemExchangeShop\":[],\"UsedMarkOfRebirthCount\":0}", shop.Model.ToJson());
        shop.AddItem(new ShopItemExchangeData(RewardType.GoldBoost, ResetType.Hour));
        // Enums are stored as numbers, and a row never bought carries the smallest DateTime as its
        // time. A new row starts with ten adverts to watch.
        Assert.Equal(
            "{\"ListItemExchangeShop\":[{\"RewardType\":107,\"BuyCount\":0,\"AdsRemainToWatch\":10,\"AdsCount\":0,\"ResetType\":1," +
            "\"LastTimeBuy\":\"0001-01-01T00:00:00\"}],\"UsedMarkOfRebirthCount\":0}",
            shop.Model.ToJson());
    }

    [Fact]
    public void Rows_added_without_a_save_are_gone_after_a_restart()
    {
        using var h = new SaveHost();
        WithRows(h);
        // Stepping gives a waiting write its chance, so an empty list of writes means that none
        // was asked for.
        h.Host.Step();
        Assert.Empty(h.Store.Writes);
        Assert.Empty(h.Loaded(new PlayerItemExchangeShop()).ListShopItemExchange);
    }

    [Theory]
    [InlineData(3, 1, 1)]   // backpack upgrade: both counts
    [InlineData(1, 1, 0)]   // gold boost: only the buy count
    public void Buying_counts_and_stamps_the_device_time(int index, int buyCount, int adsCount)
    {
        using var h = new SaveHost();
        var shop = WithRows(h);
        shop.BuyItem(index);
        var row = shop.ListShopItemExchange[index];
        Assert.Equal(buyCount, row.BuyCount);
        Assert.Equal(adsCount, row.AdsCount);
        Assert.Equal(h.Now, row.LastTimeBuy);
        h.Host.Step();
        // The counts and the time go out together in one write.
        Assert.Equal(1, h.Store.WritesOf(Key));
    }

    /// <summary>
    /// With five rows the last index is 4, so 5 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Buying_outside_the_rows_changes_nothing(int index)
    {
        using var h = new SaveHost();
        var shop = WithRows(h);
        shop.BuyItem(index);
        h.Host.Step();
        Assert.Empty(h.Store.Writes);
        Assert.All(shop.ListShopItemExchange, r => Assert.Equal(0, r.BuyCount));
    }

    [Fact]
    public void Ten_adverts_bring_the_count_down_back_to_ten()
    {
        using var h = new SaveHost();
        var shop = WithRows(h);
        // Nine adverts bring the count from 10 to 1. The tenth would make it 0, and the row starts
        // over at 10 instead.
        for (int i = 0; i < 9; i++) shop.SubtractAds(3);
        Assert.Equal(1, shop.ListShopItemExchange[3].AdsRemainToWatch);
        shop.SubtractAds(3);
        Assert.Equal(10, shop.ListShopItemExchange[3].AdsRemainToWatch);
    }

    [Fact]
    public void A_reset_stops_a_gold_boost_and_keeps_the_time_of_other_rows()
    {
        using var h = new SaveHost();
        var shop = WithRows(h);
        shop.BuyItem(2);
        shop.BuyItem(0);
        // Both resets set the buy count to 0, but only the boost in row 2 loses its purchase time;
        // the Warpstone in row 0 keeps it.
        shop.ResetShop(shop.ListShopItemExchange, 2);
        shop.ResetShop(shop.ListShopItemExchange, 0);
        Assert.Equal(DateTime.MinValue, shop.ListShopItemExchange[2].LastTimeBuy);
        Assert.Equal(0, shop.ListShopItemExchange[2].BuyCount);
        Assert.Equal(h.Now, shop.ListShopItemExchange[0].LastTimeBuy);
        Assert.Equal(0, shop.ListShopItemExchange[0].BuyCount);

        shop.BuyItem(0);
        shop.BuyItem(4);
        shop.BuyItem(1);
        // The daily reset clears rows 0 and 4 and passes over row 1, whose reset type is Hour, so
        // its one purchase stays. Rows 2 and 3 were at 0 already.
        shop.ResetShopPerDay(shop.ListShopItemExchange);
        Assert.Equal(new[] { 0, 1, 0, 0, 0 }, shop.ListShopItemExchange.Select(r => r.BuyCount));
    }

    [Fact]
    public void Rows_outside_the_list_are_refused_without_a_crash()
    {
        using var h = new SaveHost();
        var shop = WithRows(h);
        shop.SubtractAds(9);
        shop.ResetShop(shop.ListShopItemExchange, -2);
        shop.SaveLastTimeBuy(5, h.Now);
        // One error for each of the three calls, with indexes both below zero and past the end.
        Assert.Equal(3, h.Errors.Count);
    }

    [Fact]
    public void Marks_of_rebirth_used_survive_a_restart_with_the_rows()
    {
        using var h = new SaveHost();
        var shop = WithRows(h);
        // This save carries the whole record, so the rows that AddItem left unsaved are stored
        // along with the count.
        shop.UseMarkOfRebirth(1);
        h.Host.Step();
        shop.UseMarkOfRebirth(1);
        h.Host.Step();
        var again = h.Loaded(new PlayerItemExchangeShop());
        Assert.Equal(2, again.GetCountUsedMarkOfRebirth());
        Assert.Equal(5, again.ListShopItemExchange.Count);
        Assert.Equal(ResetType.Hour, again.ListShopItemExchange[1].ResetType);
    }

    [Fact]
    public void An_old_row_without_members_takes_the_constructor_values()
    {
        using var h = new SaveHost();
        // The reward is given by name although the shop writes numbers, and both must load. The
        // unknown member is ignored, the null row is dropped, and the missing count of used marks
        // reads as 0.
        h.Store.Data[Key] = "{\"ListItemExchangeShop\":[{\"RewardType\":\"Warpstone\",\"Gone\":3},null]}";
        var shop = h.Loaded(new PlayerItemExchangeShop());
        var row = Assert.Single(shop.ListShopItemExchange);
        Assert.Equal(RewardType.Warpstone, row.RewardType);
        Assert.Equal(10, row.AdsRemainToWatch);
        Assert.Equal(ResetType.None, row.ResetType);
        Assert.Equal(0, shop.GetCountUsedMarkOfRebirth());
    }
}
