/*
 * Checks the record of bought packs: how often each was bought and when, whether its effect is on,
 * its icon and its do-not-show date. Getters are not plain reads, because asking for an unknown
 * pack adds a blank entry and saves it, except while a load is pending. Each test loads a
 * PlayerPack from a SaveHost and reads the results from h.Store, after a step where the write is
 * delayed. Icon changes have their own timing, with one write at once and at most one more when a
 * half-second window ends.
 */
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using static Kovra.Game.Tests.RecordLoad;

namespace Kovra.Game.Tests;

public class PackRecordTests
{
    private const string Key = "Pack";

    [Fact]
    public void First_run_reading_a_pack_adds_a_blank_entry_and_saves_it()
    {
        using var h = new SaveHost();
        var packs = h.Loaded(new PlayerPack());
        // The text is taken before any getter runs, as the next line already adds an entry.
        Assert.Equal("{\"DictPackData\":{},\"FirstTimeLoginInternet\":null}", packs.Model.ToJson());
        Assert.False(packs.GetActivePack(IAPType.Telekinesis));
        // The blank entry left by the read above has a count of 0 and must not pass for a
        // purchase.
        Assert.False(packs.HasBuyAnyPack());
        h.Host.Step();
        Assert.Equal(
            "{\"DictPackData\":{\"Telekinesis\":{\"TotalBoughtCount\":0,\"TimeBought\":\"0001-01-01T00:00:00\",\"IsActive\":false," +
            "\"CanShowIcon\":false,\"DateDontShowAgain\":\"0001-01-01T00:00:00\"}},\"FirstTimeLoginInternet\":null}",
            h.Store.Data[Key]);
    }

    [Fact]
    public void Reading_before_the_load_never_writes_and_the_stored_packs_survive()
    {
        using var h = new SaveHost();
        h.Store.Data[Key] = "{\"DictPackData\":{\"BossHunter\":{\"TotalBoughtCount\":1,\"IsActive\":true}}}";
        // The record cannot arrive until ReleaseLoads, so the two getters below run against empty
        // data.
        h.Store.HoldLoads = true;
        var packs = new PlayerPack();
        var load = packs.Load();
        h.Host.Step();
        // False although the stored pack is active: before the load the getters answer from blank
        // data. Saving that blank entry would wipe out the purchase.
        Assert.False(packs.GetActivePack(IAPType.BossHunter));
        Assert.Equal(0, packs.GetTotalBuyCount(IAPType.Gem1));
        h.Store.ReleaseLoads();
        h.Host.StepFrames(3);
        Assert.True(load.IsCompleted);
        Assert.Empty(h.Store.Writes);
        Assert.True(packs.GetActivePack(IAPType.BossHunter));
        // Neither the blank BossHunter entry nor the one for Gem1 made before the load is carried
        // over.
        Assert.Equal(new[] { IAPType.BossHunter }, packs.DictPackData.Keys);
    }

    [Fact]
    public void Grants_count_stamp_and_switch_the_effect_on()
    {
        using var h = new SaveHost();
        var world = RecordWorld.Build(h);
        // Lies on another date than the host clock, so the assertions can tell which of the two
        // clocks stamped a purchase.
        var internet = Utc(2025, 2, 28, 23, 0);
        world.Clock.SetInternetTime(internet);
        var packs = h.Loaded(new PlayerPack());
        packs.BuyPack(IAPType.ExtraShuriken);
        h.Now = h.Now.AddMinutes(3);
        packs.BuyPack(IAPType.ExtraShuriken);
        Assert.Equal(2, packs.GetTotalBuyCount(IAPType.ExtraShuriken));
        Assert.True(packs.GetActivePack(IAPType.ExtraShuriken));
        // This pack takes the host clock, and the second purchase moves its stamp. RemoveAds below
        // takes the internet time instead.
        Assert.Equal(h.Now, packs.GetTimeBuy(IAPType.ExtraShuriken));

        packs.BuyPack(IAPType.RemoveAds);
        Assert.Equal(internet, packs.GetTimeBuy(IAPType.RemoveAds));

        // Switching the effect off leaves the purchase count alone, so the pack still counts as
        // bought.
        packs.UpdateActiveData(IAPType.ExtraShuriken, false);
        Assert.False(packs.GetActivePack(IAPType.ExtraShuriken));
        Assert.Equal(2, packs.GetTotalBuyCount(IAPType.ExtraShuriken));
        Assert.True(packs.HasBuyAnyPack());
    }

    [Fact]
    public void The_first_internet_time_is_kept_across_starts()
    {
        using var h = new SaveHost();
        var packs = h.Loaded(new PlayerPack());
        packs.UpdateFirstTimeLoginInternet(Utc(2025, 1, 1, 10));
        // A time is already set, so this later one is ignored. The same must hold in the second
        // instance, which gets its time from the store.
        packs.UpdateFirstTimeLoginInternet(Utc(2025, 1, 2, 10));
        h.Host.Step();
        var again = h.Loaded(new PlayerPack());
        again.UpdateFirstTimeLoginInternet(Utc(2025, 3, 1));
        Assert.Equal(Utc(2025, 1, 1, 10), again.FirstTimeLoginInternet);
    }

    [Fact]
    public void Clearing_the_do_not_show_request_stores_the_earliest_date()
    {
        using var h = new SaveHost();
        var packs = h.Loaded(new PlayerPack());
        packs.SetDontShowAgainToday(h.Now, IAPType.Support1);
        Assert.Equal(h.Now, packs.GetDontShowAgainToday(IAPType.Support1));
        // DateTime.MinValue is how a caller withdraws the request; it is stored as the same text
        // that a blank entry has.
        packs.SetDontShowAgainToday(DateTime.MinValue, IAPType.Support1);
        h.Host.Step();
        Assert.Contains("\"DateDontShowAgain\":\"0001-01-01T00:00:00\"", h.Store.Data[Key]);
        Assert.Equal(DateTime.MinValue, packs.GetDontShowAgainToday(IAPType.Support1));
    }

    [Fact]
    public void Icon_changes_within_half_a_second_give_one_write_at_once_and_one_after_the_window_with_the_last_state()
    {
        using var h = new SaveHost();
        var packs = h.Loaded(new PlayerPack());
        packs.InitData(IAPType.Gem1, new PackData());
        packs.InitData(IAPType.Gem2, new PackData());
        // Creating the entries causes writes of its own. One second lets them out and ends any
        // open window, so the counts below start from zero.
        h.Host.StepSeconds(1f);
        h.Store.Writes.Clear();

        // Opens the window and writes at once with Gem1 on. The changes at 0.1 and 0.2 seconds
        // only wait for its end.
        packs.SetCanShowIconPack(IAPType.Gem1, true);
        h.Host.StepSeconds(0.1f);
        packs.SetCanShowIconPack(IAPType.Gem2, true);
        h.Host.StepSeconds(0.1f);
        packs.SetCanShowIconPack(IAPType.Gem1, false);
        Assert.Equal(1, h.Store.WritesOf(Key));
        Assert.Contains("\"Gem1\":{\"TotalBoughtCount\":0,\"TimeBought\":\"0001-01-01T00:00:00\",\"IsActive\":false,\"CanShowIcon\":true", h.Store.Writes[0].Text);

        // 0.2 + 0.4 = 0.6 seconds, past the half second, so both waiting changes go out in one
        // write with Gem1 off and Gem2 on.
        h.Host.StepSeconds(0.4f);
        Assert.Equal(2, h.Store.WritesOf(Key));
        var last = RecordJson.Read<PlayerPackData>(h.Store.Data[Key])!;
        Assert.False(last.DictPackData[IAPType.Gem1].CanShowIcon);
        Assert.True(last.DictPackData[IAPType.Gem2].CanShowIcon);

        // Nothing changed since the last write, so no further one may follow. The window is closed
        // by then, and the next change is written at once, without a step.
        h.Host.StepSeconds(1f);
        Assert.Equal(2, h.Store.WritesOf(Key));
        packs.SetCanShowIconPack(IAPType.Gem2, false);   // a new window
        Assert.Equal(3, h.Store.WritesOf(Key));
    }

    /// <summary>
    /// The first row has null in place of the dictionary. The second has a pack name and a number
    /// that IAPType does not know, plus an unknown member; all of these are dropped and the date is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("{\"DictPackData\":null,\"FirstTimeLoginInternet\":\"2025-01-01T00:00:00Z\"}")]
    [InlineData("{\"DictPackData\":{\"FuturePack\":{\"IsActive\":true},\"99\":{\"IsActive\":true}},\"FirstTimeLoginInternet\":\"2025-01-01T00:00:00Z\",\"New\":1}")]
    public void An_old_or_newer_record_loads_with_the_packs_it_knows(string stored)
    {
        using var h = new SaveHost();
        h.Store.Data[Key] = stored;
        var packs = h.Loaded(new PlayerPack());
        // Must come before the GetActivePack call below, which adds an entry of its own.
        Assert.Empty(packs.DictPackData);
        Assert.Equal(Utc(2025, 1, 1), packs.FirstTimeLoginInternet);
        Assert.False(packs.GetActivePack(IAPType.RemoveAds));
        // An unfamiliar record must not be set aside as unreadable, or the player would lose the
        // parts that are known.
        Assert.Empty(h.Store.Quarantined);
    }

    [Fact]
    public void A_stored_entry_missing_members_reads_as_blank_there()
    {
        using var h = new SaveHost();
        // A key may be the pack's number as well as its name, 6 being RemoveAds, and member names
        // match in any letter case.
        h.Store.Data[Key] = "{\"DictPackData\":{\"6\":{\"TotalBoughtCount\":3},\"PermanentRemoveAds\":{\"isactive\":true}}}";
        var packs = h.Loaded(new PlayerPack());
        Assert.Equal(3, packs.GetTotalBuyCount(IAPType.RemoveAds));
        Assert.False(packs.GetActivePack(IAPType.RemoveAds));
        Assert.True(packs.GetActivePack(IAPType.PermanentRemoveAds));
        Assert.Null(packs.FirstTimeLoginInternet);
    }
}
