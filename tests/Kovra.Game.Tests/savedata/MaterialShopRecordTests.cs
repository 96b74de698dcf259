/*
 * Checks the record stored under "AdventureShop": warp stones, the shop's stock, advert counters
 * and login days. A test loads a PlayerAdventureShop from its SaveHost, moves h.Now to reach
 * another day, and steps the host before it looks at the store. Some reads change the record:
 * TodayAds and GetLastLogin can both stamp the last login and clear the day's counters, so the
 * order of calls in these tests matters.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;

namespace Kovra.Game.Tests;

public class MaterialShopRecordTests
{
    private const string Key = "AdventureShop";

    [Fact]
    public void A_first_run_holds_ten_stones_and_the_first_advert_read_starts_today()
    {
        using var h = new SaveHost();
        var shop = h.Loaded(new PlayerAdventureShop());
        Assert.Equal(10, shop.GetWarpStone());
        Assert.Empty(shop.GetListItemShop());
        Assert.Equal(0, shop.GetCacheTime());
        // The load of an empty store writes nothing. The TodayAds read that follows stamps
        // LastLogin and so causes the first write, which is why this check must come before it.
        Assert.Empty(h.Store.Writes);
        Assert.Equal(0, shop.TodayAds);
        h.Host.Step();
        Assert.Contains("\"LastLogin\":\"2025-03-01T12:00:00Z\"", h.Store.Data[Key]);
        Assert.Equal(0, shop.GetDaysFromFirstPlay());
    }

    [Fact]
    public void The_record_round_trips_every_field_in_order()
    {
        using var h = new SaveHost();
        var shop = h.Loaded(new PlayerAdventureShop());
        shop.ResetShop(1234, new List<ShopItemData> { new(InventoryItem.Iron, 3, false), new(InventoryItem.Aloe, 5, true) });
        // Stamps today's date before anything is counted, so the reloaded record finds the same
        // date at its own TodayAds read and keeps the count of 1.
        _ = shop.TodayAds;
        shop.WatchAds();
        shop.WatchAdsUpgrade();
        shop.CheckLoginDay();
        h.Host.StepFrames(2);
        string text = h.Store.Data[Key];
        // Item types are stored as numbers, here 2 for Iron, so renumbering InventoryItem would
        // change the meaning of stored shops.
        Assert.StartsWith("{\"ListItemShop\":[{\"ItemType\":2,\"Quantity\":3,\"isSold\":false},", text);
        Assert.Contains("\"LastTimeReset\":1234,\"LastTimeAddWarpStone\":0,\"LastLogin\":", text);
        Assert.EndsWith("\"CurrentWarpStone\":10,\"TotalWatchAds\":1,\"TodayWatchAds\":1,\"TotalAdsUpgradeToday\":1}", text);

        using var h2 = new SaveHost();
        h2.Store.Data[Key] = text;
        var again = h2.Loaded(new PlayerAdventureShop());
        Assert.Equal(2, again.GetListItemShop().Count);
        Assert.True(again.GetListItemShop()[1].isSold);
        Assert.Equal(1234, again.GetCacheTime());
        Assert.Equal(1, again.TotalAdsUpgradeToday);
        Assert.Equal(1, again.TodayAds);
    }

    [Fact]
    public void A_save_made_before_the_load_never_replaces_the_stored_record()
    {
        using var h = new SaveHost();
        h.Store.Data[Key] = "{\"FirstLoginDay\":19000,\"CurrentWarpStone\":4,\"TotalWatchAds\":77}";
        // Keeps the load pending, so the calls below work on default data while the real record
        // still sits in the store.
        h.Store.HoldLoads = true;
        var shop = new PlayerAdventureShop();
        var load = shop.Load();
        h.Host.Step();
        shop.CheckLoginDay();            // the analytics start-up may run first
        shop.WatchAds();                 // and something saves
        h.Host.StepFrames(2);
        // Two frames have passed with changes waiting. A write here would put first-run defaults
        // over the stored stones and counters.
        Assert.Empty(h.Store.Writes);
        h.Store.ReleaseLoads();
        h.Host.StepFrames(3);
        Assert.True(load.IsCompleted);
        Assert.Equal(4, shop.GetWarpStone());
        // Still 77 and not 78: the advert counted before the load is dropped together with the
        // default data it was added to.
        Assert.Equal(77, shop.TotalAds);
        // CheckLoginDay had already set today as the first day on the default data. The stored
        // 19000 must win, or this count would be 0.
        Assert.Equal(KovraUtilsToday(h) - 19000, shop.GetDaysFromFirstPlay());
        Assert.Contains("\"FirstLoginDay\":19000", h.Store.Data[Key]);
        Assert.Contains("\"CurrentWarpStone\":4", h.Store.Data[Key]);
    }

    /// <summary>
    /// Puts the host clock on the day scale of FirstLoginDay, so the expected difference holds if
    /// the host's start time changes.
    /// </summary>
    private static int KovraUtilsToday(SaveHost h) => Kovra.Utils.KovraUtils.CurrentDay(h.Now);

    /// <summary>
    /// The host clock starts at 12:00 UTC, so one hour more stays on the same date while 24 hours
    /// either way lands on another.
    /// </summary>
    [Theory]
    // hours until the read, TodayAds result, counters kept
    [InlineData(1, 3, true)]
    [InlineData(24, 0, false)]
    [InlineData(-24, 0, false)]
    public void Today_counts_roll_over_on_another_utc_date_in_either_direction(int hours, int expected, bool kept)
    {
        using var h = new SaveHost();
        var shop = h.Loaded(new PlayerAdventureShop());
        _ = shop.TodayAds;
        shop.WatchAds(); shop.WatchAds(); shop.WatchAds();
        shop.WatchAdsUpgrade();
        h.Now = h.Now.AddHours(hours);
        // This read does the roll-over itself, so it stands before the check of the upgrade
        // counter. The lifetime total stays 3 in all three rows.
        Assert.Equal(expected, shop.TodayAds);
        Assert.Equal(kept ? 1 : 0, shop.TotalAdsUpgradeToday);
        Assert.Equal(3, shop.TotalAds);
    }

    [Fact]
    public void The_last_login_read_returns_the_old_value_and_rolls_only_forward()
    {
        using var h = new SaveHost();
        var shop = h.Loaded(new PlayerAdventureShop());
        var first = h.Now;
        _ = shop.TodayAds;
        shop.WatchAds();
        // With the clock a day behind, the stamp must stay as it is; the next read still returns
        // the first time. TodayAds differs here, as it also rolls when the date goes back.
        h.Now = h.Now.AddDays(-1);
        Assert.Equal(first, shop.GetLastLogin());
        h.Now = first.AddDays(1);
        // Returns the old stamp and then replaces it, so the same call on the next line gives the
        // new time.
        Assert.Equal(first, shop.GetLastLogin());
        Assert.Equal(h.Now, shop.GetLastLogin());
        // LastLogin is already today's date at this point, so the 0 shows that GetLastLogin
        // cleared the day's count when it rolled.
        Assert.Equal(0, shop.TodayAds);
    }

    /// <summary>
    /// The capacity of 10 is tested before adding and the sum is not cut: 9 + 3 gives 12, while a
    /// store already at 10 takes nothing.
    /// </summary>
    [Theory]
    [InlineData(9, 3, 12)]
    [InlineData(10, 3, 10)]
    [InlineData(0, 1, 1)]
    public void Adding_stones_only_below_the_capacity(int start, int add, int expected)
    {
        using var h = new SaveHost();
        h.Store.Data[Key] = "{\"CurrentWarpStone\":" + start + "}";
        var shop = h.Loaded(new PlayerAdventureShop());
        shop.AddWarpStone(add);
        Assert.Equal(expected, shop.GetWarpStone());
    }

    /// <summary>
    /// Only the step from 10 to 9 writes a new stamp. From 5 to 4 a refill is already running and
    /// keeps its old start of 5, and an empty store stays at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 9, true)]
    [InlineData(5, 4, false)]
    [InlineData(0, 0, false)]
    public void Spending_from_a_full_store_starts_its_refill_period(int start, int expected, bool stamped)
    {
        using var h = new SaveHost();
        h.Store.Data[Key] = "{\"CurrentWarpStone\":" + start + ",\"LastTimeAddWarpStone\":5}";
        var shop = h.Loaded(new PlayerAdventureShop());
        shop.UseWarpStone();
        Assert.Equal(expected, shop.GetWarpStone());
        Assert.Equal(stamped ? PlayerAdventureShop.UnixNow() : 5, shop.GetTimeAddWarpStone());
    }

    /// <summary>
    /// The stock has two entries, so -1 and 2 are the nearest indexes outside it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Buying_outside_the_stock_changes_and_saves_nothing(int index)
    {
        using var h = new SaveHost();
        var shop = h.Loaded(new PlayerAdventureShop());
        var given = new List<ShopItemData> { new(InventoryItem.Iron, 3, false), new(InventoryItem.Aloe, 5, false) };
        shop.ResetShop(99, given);
        given[0].Quantity = 1000;                  // the caller's entries are not the record's
        h.Host.StepFrames(2);
        int writes = h.Store.WritesOf(Key);
        shop.BuyItem(index);
        h.Host.StepFrames(2);
        Assert.Equal(writes, h.Store.WritesOf(Key));
        var copy = shop.GetListItemShop();
        Assert.Equal(3, copy[0].Quantity);
        // Changes an entry of the returned list; the record must not see it, since the getter
        // hands out copies. BuyItem with a valid index is the way to mark an entry sold.
        copy[1].isSold = true;
        Assert.False(shop.GetListItemShop()[1].isSold);
        shop.BuyItem(1);
        Assert.True(shop.GetListItemShop()[1].isSold);
    }

    [Fact]
    public void The_login_day_is_set_once_and_reported_as_days_since()
    {
        using var h = new SaveHost();
        var recorder = new MemoryAnalyticsRecorder();
        // The recorder is a static, so it is set before the first login check in order to catch
        // that event too.
        AnalyticsManager.Recorder = recorder;
        var shop = h.Loaded(new PlayerAdventureShop());
        shop.CheckLoginDay();
        h.Now = h.Now.AddDays(1);
        shop.CheckLoginDay();
        Assert.Equal(1, shop.GetDaysFromFirstPlay());
        // The clock now stands four days before the first login day, which would give a negative
        // count.
        h.Now = h.Now.AddDays(-5);
        shop.CheckLoginDay();                      // clock set back: nothing reported
        // Takes the day count by position, as the event's last parameter; a parameter added after
        // it would break this read.
        var values = recorder.Events.Where(e => e.Name == "user_open_game_in_day_n").Select(e => e.Parameters.Values.Last()?.ToString()).ToList();
        Assert.Equal(new[] { "0", "1" }, values);
    }
}
