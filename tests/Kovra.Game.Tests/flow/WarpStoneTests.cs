/*
 * Checks how warp stones refill with time: one per thirty minutes up to ten, counted from a refill
 * start kept in the stored record. A test writes that record with Store, loads it and builds the
 * components with Start, then calls InitTime with the host's clock as the present. The stone count
 * is read from the static PlayerData, so it belongs to the host that was loaded last. The timer's
 * own state is read from the controller through IsFull and TimeLeft.
 */
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class WarpStoneTests
{
    private static long Unix(DateTime t) => (long)(t - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>A stored material-shop record with <paramref name="stones"/> and a refill start <paramref name="minutesAgo"/> before now.</summary>
    private static void Store(SaveHost h, int stones, double minutesAgo) =>
        h.Store.Data["AdventureShop"] = "{\"CurrentWarpStone\":" + stones + ",\"LastTimeAddWarpStone\":" + Unix(h.Now.AddMinutes(-minutesAgo)) + "}";

    /// <summary>
    /// Store has to run before this, because the record is read from the host's stored data here.
    /// The caller still has to call InitTime; nothing is caught up by the build alone.
    /// </summary>
    private static (UpdateManager keeper, WarpStoneController warp) Start(SaveHost h)
    {
        h.Loaded(PlayerData.playerAdventureShop);
        UpdateManager keeper = null!;
        WarpStoneController warp = null!;
        h.Host.World.Build(() =>
        {
            var go = new GameObject("Time");
            warp = go.AddComponent<WarpStoneController>();
            // The time server is set to the local machine, so the result rests on the time the
            // test hands over and not on an outside clock. The keeper also gets its controller
            // here, which it needs to pass the time on.
            keeper = go.AddComponent<UpdateManager>(u => { u.ntpServerUrl = "http://127.0.0.1:9/"; u.warpStoneController = warp; });
        });
        return (keeper, warp);
    }

    private static int Stones => PlayerData.playerAdventureShop.GetWarpStone();

    /// <summary>
    /// Whole periods become stones and the rest keeps running: 2 stones and 61 minutes give two
    /// more stones, one minute into the next period, so 29 are left. At exactly 30 minutes the
    /// stone is not yet added; the count-down stands at zero instead. A store filled by the
    /// catch-up shows zero minutes left, while one that was already full shows thirty.
    /// </summary>
    [Theory]
    // stones, minutes since the refill start, stones after the catch-up, full, minutes still to run
    [InlineData(9, 29, 9, false, 1)]
    [InlineData(7, 100, 10, true, 0)]
    [InlineData(5, 40, 6, false, 20)]
    [InlineData(5, 30, 5, false, 0)]
    [InlineData(2, 61, 4, false, 29)]
    [InlineData(0, 60 * 24 * 10, 10, true, 0)]          // ten days away
    [InlineData(3, 60 * 24 * 365 * 3, 10, true, 0)]     // years away
    [InlineData(10, 500, 10, true, 30)]                 // full: the count-down stands at a full period
    [InlineData(12, 5, 12, true, 30)]
    [InlineData(4, -90, 4, false, 30)]                  // the device clock was set back
    public void The_catch_up_at_start_adds_the_whole_periods_missed(int stones, double minutesAgo, int expected, bool full, double minutesLeft)
    {
        using var h = new SaveHost();
        Store(h, stones, minutesAgo);
        var (_, warp) = Start(h);
        // False marks a first start, which runs the catch-up; true marks a re-synchronisation.
        warp.InitTime(h.Now, false);
        Assert.Equal(expected, Stones);
        Assert.Equal(full, warp.IsFull);
        Assert.Equal(TimeSpan.FromMinutes(minutesLeft), warp.TimeLeft);
    }

    [Theory]
    // stones, minutes since the refill start, minutes between the two starts
    [InlineData(5, 40, 5)]
    [InlineData(5, 40, 29)]
    [InlineData(5, 40, 31)]
    [InlineData(1, 75, 200)]
    [InlineData(8, 10, 60 * 24)]
    public void A_restart_neither_gains_nor_loses_a_stone(int stones, double minutesAgo, double away)
    {
        using var h = new SaveHost();
        Store(h, stones, minutesAgo);
        var (_, warp) = Start(h);
        warp.InitTime(h.Now, false);
        var firstLeft = warp.TimeLeft;

        // the game closes and starts again later: a fresh record manager reads what was stored
        string stored = h.Store.Data["AdventureShop"];
        // The second host's clock is set ahead by the time away, and it gets only the stored text,
        // so anything the first run failed to save would show as a lost stone or lost minutes.
        var later = h.Now.AddMinutes(away);
        using var h2 = new SaveHost { Now = later };
        h2.Store.Data["AdventureShop"] = stored;
        var (_, warp2) = Start(h2);
        warp2.InitTime(later, false);

        // the same as one uninterrupted catch-up over the whole time
        double total = minutesAgo + away;
        // For 5 stones, 40 minutes and 31 more, the total of 71 gives two periods, so 7 stones
        // with 19 minutes left. No row's total is a multiple of thirty, where the catch-up holds
        // the last stone back and this formula would count one too many.
        int expected = Math.Min(10, stones + (int)(total / 30));
        Assert.Equal(expected, Stones);
        if (expected < 10) Assert.Equal(TimeSpan.FromMinutes(30 - total % 30), warp2.TimeLeft);
        Assert.True(firstLeft > TimeSpan.Zero || stones + (int)(minutesAgo / 30) >= 10);
    }

    [Fact]
    public void The_count_down_adds_the_tenth_stone_on_the_tick_and_stops_when_full()
    {
        using var h = new SaveHost();
        Store(h, 9, 29);
        var (keeper, warp) = Start(h);
        int added = 0;
        WarpStoneController.OnAddWarpStone += () => added++;
        // The start goes through the keeper here, since the ticks of the stepped seconds are under
        // test and not only the catch-up.
        keeper.InitTime(false);
        // Half a second is less than one tick, so the full minute must still stand. It also keeps
        // the later checks midway between ticks.
        h.Host.StepSeconds(0.5f);
        Assert.Equal(TimeSpan.FromMinutes(1), warp.TimeLeft);
        h.Host.StepSeconds(59f);
        Assert.Equal(9, Stones);
        Assert.Equal(TimeSpan.FromSeconds(1), warp.TimeLeft);
        // The clock is moved on by the minute counted down before the last tick runs, because the
        // refill start saved with the tenth stone is compared with it below.
        h.Now = h.Now.AddMinutes(1);
        h.Host.StepSeconds(1f);
        Assert.Equal(10, Stones);
        Assert.True(warp.IsFull);
        Assert.Equal(1, added);
        Assert.Equal(Unix(h.Now), PlayerData.playerAdventureShop.GetTimeAddWarpStone());
        // The count-down has run out by now, so a tick that did not stop at a full store would add
        // again within these seconds.
        h.Host.StepSeconds(40f);
        Assert.Equal(1, added);
    }

    [Fact]
    public void Spending_keeps_a_running_count_down_and_restarts_a_full_store_at_a_full_period()
    {
        using var h = new SaveHost();
        Store(h, 6, 26);
        var (_, warp) = Start(h);
        warp.InitTime(h.Now, false);
        Assert.Equal(TimeSpan.FromMinutes(4), warp.TimeLeft);
        // The record gives up its stone first and the controller is told afterwards, so the
        // controller sees the lowered count when it decides whether the count-down goes on or
        // restarts.
        PlayerData.playerAdventureShop.UseWarpStone();
        warp.UseWarpStone();
        Assert.Equal(TimeSpan.FromMinutes(4), warp.TimeLeft);

        using var h2 = new SaveHost();
        Store(h2, 10, 0);
        var (_, full) = Start(h2);
        full.InitTime(h2.Now, false);
        Assert.True(full.IsFull);
        // Seven minutes pass while the store is full. They must not count towards the next stone:
        // the period starts at the moment of spending, with all thirty minutes to run.
        h2.Now = h2.Now.AddMinutes(7);
        PlayerData.playerAdventureShop.UseWarpStone();
        full.UseWarpStone();
        Assert.False(full.IsFull);
        Assert.Equal(TimeSpan.FromMinutes(30), full.TimeLeft);
        Assert.Equal(Unix(h2.Now), PlayerData.playerAdventureShop.GetTimeAddWarpStone());
    }

    [Fact]
    public void A_re_synchronisation_before_the_first_start_does_nothing()
    {
        using var h = new SaveHost();
        Store(h, 3, 95);
        var (_, warp) = Start(h);
        // A stored start 95 minutes back is worth three stones. The re-synchronisation must leave
        // them unclaimed, so that the first start after it still takes 3 to 6.
        warp.InitTime(h.Now, true);
        Assert.Equal(3, Stones);
        warp.InitTime(h.Now, false);
        Assert.Equal(6, Stones);
    }
}
