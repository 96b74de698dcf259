/*
 * Checks when a daily gift can be claimed, what a claim stores and when the gift badges light.
 * Tests go through Fresh, which builds the world, sets internet time if one is given and only then
 * loads the shared PlayerData.PlayerDailyGift. CanClaimGift takes no time argument and follows the
 * world's clock, while ClaimDailyGift and CheckNotice are handed the time. Claims live in
 * DictDailyGift, and the host is stepped before the store is inspected.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using static Kovra.Game.Tests.RecordLoad;

namespace Kovra.Game.Tests;

public class DailyGiftRecordTests
{
    private const string Key = "DailyGift";

    /// <summary>
    /// Leaving internet null gives a world with no internet time, which is a case of its own: a
    /// gift with a stored claim is then refused however old that claim is.
    /// </summary>
    private static (PlayerDailyGift Gifts, RecordWorld World) Fresh(SaveHost h, DateTime? internet = null)
    {
        var world = RecordWorld.Build(h);
        if (internet is DateTime t) world.Clock.SetInternetTime(t);
        return (h.Loaded(PlayerData.PlayerDailyGift), world);
    }

    [Fact]
    public void First_run_every_gift_is_claimable_and_a_claim_is_stored_at_the_internet_time()
    {
        using var h = new SaveHost();
        var now = Utc(2025, 3, 1, 9, 30);
        var (gifts, _) = Fresh(h, now);
        Assert.Equal("{\"DictClaimGift\":{}}", gifts.Model.ToJson());
        // With no entry in the dictionary a gift counts as never claimed, so a new DailyGiftType
        // member must be claimable at once too.
        Assert.All(Enum.GetValues<DailyGiftType>(), t => Assert.True(gifts.CanClaimGift(t)));
        Assert.True(gifts.ClaimDailyGift(DailyGiftType.GemFree, now));
        Assert.False(gifts.CanClaimGift(DailyGiftType.GemFree));
        h.Host.Step();
        Assert.Equal("{\"DictClaimGift\":{\"GemFree\":\"2025-03-01T09:30:00Z\"}}", h.Store.Data[Key]);
    }

    /// <summary>
    /// Whole UTC dates are compared, not elapsed hours: 23:59 to 00:00 is one minute and frees the
    /// gift, while 00:00 to 23:59 on one date does not.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01 23:59", "2025-03-01 23:59", false)]
    [InlineData("2025-03-01 00:00", "2025-03-01 23:59", false)]
    [InlineData("2025-03-01 23:59", "2025-03-02 00:00", true)]
    [InlineData("2025-01-31 23:59", "2025-02-01 00:00", true)]
    [InlineData("2024-12-31 23:59", "2025-01-01 00:00", true)]
    [InlineData("2025-03-05 10:00", "2025-04-05 09:00", true)]   // same day of the month, a later month
    [InlineData("2025-04-05 10:00", "2025-03-06 10:00", false)]  // a later day of the month, but an earlier date
    [InlineData("2024-03-05 10:00", "2025-03-05 10:00", true)]
    public void A_claimed_gift_comes_back_on_a_later_utc_date(string claimed, string now, bool claimable)
    {
        using var h = new SaveHost();
        var (gifts, world) = Fresh(h, At(claimed));
        gifts.ClaimDailyGift(DailyGiftType.GoldAds, At(claimed));
        // The clock moves only after the claim is recorded, so CanClaimGift compares the stored
        // time with a new now.
        world.Clock.SetInternetTime(At(now));
        Assert.Equal(claimable, gifts.CanClaimGift(DailyGiftType.GoldAds));
    }

    [Fact]
    public void Without_internet_time_only_gifts_never_claimed_can_be_claimed()
    {
        using var h = new SaveHost();
        // The text must be in the store before Fresh loads the record. The key "Nonsense" names no
        // gift type and must not spoil the entry beside it.
        h.Store.Data[Key] = "{\"DictClaimGift\":{\"GoldFree\":\"2020-01-01T00:00:00Z\",\"Nonsense\":\"2020-01-01T00:00:00Z\"}}";
        var (gifts, _) = Fresh(h);
        Assert.False(gifts.CanClaimGift(DailyGiftType.GoldFree));
        Assert.True(gifts.CanClaimGift(DailyGiftType.GoldAds));
    }

    [Fact]
    public void A_claim_behind_the_stored_one_is_refused_with_a_toast()
    {
        using var h = new SaveHost();
        var now = Utc(2025, 3, 1, 12);
        var (gifts, world) = Fresh(h, now);
        h.Store.Data.Clear();
        // Writing to the dictionary directly plants a claim one day ahead of now without going
        // through ClaimDailyGift, so any write seen later could only come from the refused claim.
        gifts.DictDailyGift[DailyGiftType.MaterialFree] = now.AddDays(1);
        Assert.False(gifts.ClaimDailyGift(DailyGiftType.MaterialFree, now));
        Assert.Equal(LanguageUtils.GetLanguageValue("COMBACK_TO_CLAIMED_GIFT"), world.Popups.LastToast);
        Assert.Equal(now.AddDays(1), gifts.DictDailyGift[DailyGiftType.MaterialFree]);
        h.Host.Step();
        Assert.Empty(h.Store.Writes);
    }

    [Fact]
    public void Badges_wait_for_the_sixth_stage_of_the_first_zone()
    {
        using var h = new SaveHost();
        var now = Utc(2025, 3, 1, 12);
        var (gifts, world) = Fresh(h, now);
        gifts.CheckNotice(now);
        Assert.False(world.Lit(Notice.DailyGiftMaterial));
        Assert.False(world.Lit(Notice.DailyGiftGoldGem));

        // The gifts were unclaimed before this too, so reaching the stage is the one thing that
        // changes between the two checks.
        PlayerData.PlayerMapInfo.SetMapStatus(new MapInfo(MapType.Suburban, 6), LevelMapStatus.Star1);
        gifts.CheckNotice(now);
        Assert.True(world.Lit(Notice.DailyGiftMaterial));
        Assert.True(world.Lit(Notice.DailyGiftGoldGem));
    }

    [Fact]
    public void Badges_light_for_missing_and_old_claims_and_never_go_off()
    {
        using var h = new SaveHost();
        var now = Utc(2025, 3, 1, 12);
        var (gifts, world) = Fresh(h, now);
        PlayerData.PlayerMapInfo.SetMapStatus(new MapInfo(MapType.Suburban, 6), LevelMapStatus.Star1);
        var raised = new List<(Notice, int)>();
        Kovra.Utils.NoticeManager.OnTriggerNotice += (c, v) => raised.Add((c, v));
        // GoldAds and GemAds are claimed at 10:00 and 11:00 on the same date as now, while the
        // free gifts are one or three days old.
        gifts.DictDailyGift[DailyGiftType.GoldAds] = now.AddHours(-2);
        gifts.DictDailyGift[DailyGiftType.GemAds] = now.AddHours(-1);
        gifts.DictDailyGift[DailyGiftType.MaterialFree] = now.AddDays(-1);
        gifts.DictDailyGift[DailyGiftType.GoldFree] = now.AddDays(-3);
        gifts.DictDailyGift[DailyGiftType.GemFree] = now.AddDays(-3);

        gifts.CheckNotice(now);
        // The material badge is raised twice with value 1. The shared gold and gem badge stays
        // dark although GoldFree and GemFree are three days old, because this expectation holds
        // with both advert gifts claimed today.
        Assert.Equal(new[] { (Notice.DailyGiftMaterial, 1), (Notice.DailyGiftMaterial, 1) }, raised);
        Assert.False(world.Lit(Notice.DailyGiftGoldGem));
    }
}
