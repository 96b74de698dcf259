/*
 * Exercises the advert facade, w.Ads, through its rewarded and interstitial paths, together with
 * the rules that decide when an advert or the advert pack is offered. Each test builds its own
 * ServicesWorld and moves time with StepSeconds or StepFrames, so a delay passes only when the
 * test steps over it. Some tests act on the card shown on screen, closing it by button or key,
 * while others pass a RecordingAd to w.Ads.Init and fire the callbacks it kept. Totals are mostly
 * read before the action and compared as differences afterwards.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>A network binding that records what the facade asks of it and answers as a test tells it to.</summary>
internal sealed class RecordingAd : MonoBehaviour, IAd
{
    public int RewardedRequests, InterRequests, InterShows, RewardedShows;
    /// <summary>
    /// Answers for both kinds of advert at once, and starts true so that a test that leaves it
    /// alone has one ready.
    /// </summary>
    public bool Loaded = true;
    /// <summary>
    /// Null until Init has run, so a test must hand the binding to the facade before invoking any
    /// of these.
    /// </summary>
    public Action? Closed, RewardClosed, Earned, Failed;
    public bool IsBannerLoaded => false;
    public bool IsInterLoaded => Loaded;
    public bool IsRewardLoaded => Loaded;
    public Action? OnInterClosed { get; set; }
    public Action? OnInterLoaded { get; set; }
    public Action? OnRewardClosed { get; set; }
    public Action? OnRewardLoaded { get; set; }
    public Action? OnRewardEarned { get; set; }

    public void Init(Action onInterClosed, Action onInterLoaded, Action onRewardLoaded, Action onRewardClosed, Action onRewardEarned, Action onRewardLoadFail)
    {
        // The two load callbacks are not kept, so this binding never reports a finished load;
        // readiness comes from Loaded alone.
        Closed = onInterClosed; RewardClosed = onRewardClosed; Earned = onRewardEarned; Failed = onRewardLoadFail;
    }
    public void RequestBanner() { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void RequestInterstitial() => InterRequests++;
    /// <summary>
    /// Showing only counts. The advert stays open, as far as the facade knows, until the test
    /// invokes Closed.
    /// </summary>
    public void ShowInterstitial() => InterShows++;
    public void RequestRewarded() => RewardedRequests++;
    public void ShowRewardedAd() => RewardedShows++;
}

public class AdvertTests
{
    /// <summary>
    /// Reads the progress of the first WatchAds achievement, giving 0 when there is no manager or
    /// no such entry, so callers can compare before and after.
    /// </summary>
    private static int WatchAdsAchievement() =>
        (int)(AchievementManager.Instance?.DictAchieInfo.Values.Where(e => e.AchieChallenge == Achievement.ChallengeType.WatchAds).Select(e => (long)e.CurrentValua).FirstOrDefault() ?? 0);

    [Fact]
    public void A_rewarded_advert_counts_down_pays_half_a_second_after_it_closes_and_is_counted_once()
    {
        using var w = new ServicesWorld();
        var ads = w.Ads;
        Assert.True(ads.IsRewardLoaded);
        var shop = PlayerData.playerAdventureShop;
        int today = shop.TodayAds, total = shop.TotalAds, achievement = WatchAdsAchievement();
        int paid = 0, failed = 0;
        ads.ShowRewardedAd(() => paid++, () => failed++);
        var card = w.Card!;
        // The advert is used up as soon as it is shown, before it has been paid out.
        Assert.False(ads.IsRewardLoaded);
        // The extra 0.05 s carries the step just past the first one-second tick; the card reads 2
        // here and is gone by 3.05 s.
        w.Host.StepSeconds(1.05f);
        Assert.Equal("2", card.txtCount!.text);
        w.Host.StepSeconds(2f);                            // the card has ended; the advert is settled 0.5 s later
        Assert.Null(w.Card);
        Assert.Equal(0, paid);
        w.Host.StepSeconds(0.6f);
        Assert.Equal((1, 0), (paid, failed));
        Assert.Equal((today + 1, total + 1, achievement + 1), (shop.TodayAds, shop.TotalAds, WatchAdsAchievement()));
        Assert.Null(w.Notice);
        w.Host.StepSeconds(6f);                            // the next one is asked for and loads
        Assert.True(ads.IsRewardLoaded);
        // Loading the next advert must not count as watching one.
        Assert.Equal(today + 1, shop.TodayAds);
    }

    [Fact]
    public void A_rewarded_advert_closed_early_says_so_runs_the_failure_and_counts_nothing()
    {
        using var w = new ServicesWorld();
        var shop = PlayerData.playerAdventureShop;
        int today = shop.TodayAds, paid = 0, failed = 0;
        w.Ads.ShowRewardedAd(() => paid++, () => failed++);
        w.Host.StepSeconds(1f);
        // One second in, the countdown is still running, so this close comes before the reward is
        // earned.
        w.Card!.btnClose!.onClick.Invoke();
        w.Host.StepSeconds(0.6f);
        Assert.Equal((0, 1), (paid, failed));
        Assert.Equal(w.Text("WatchAdsError"), w.Notice);
        Assert.Equal(today, shop.TodayAds);
    }

    [Fact]
    public void While_the_card_shows_the_keys_reach_only_the_card()
    {
        using var w = new ServicesWorld();
        int paid = 0, failed = 0;
        w.Ads.ShowRewardedAd(() => paid++, () => failed++);
        // Confirm is held for one frame and must leave the card up; cancel then closes it, which
        // ends as an early close with the failure callback.
        w.Host.Input.SetButton(PopupKeys.ConfirmButton, true);
        w.Host.StepFrames(1);
        w.Host.Input.SetButton(PopupKeys.ConfirmButton, false);
        Assert.NotNull(w.Card);
        w.Host.Input.SetButton(PopupKeys.CancelButton, true);
        w.Host.StepFrames(1);
        w.Host.Input.SetButton(PopupKeys.CancelButton, false);
        Assert.Null(w.Card);
        w.Host.StepSeconds(0.6f);
        Assert.Equal((0, 1), (paid, failed));
    }

    [Fact]
    public void Without_a_loaded_advert_the_binding_says_run_out_and_asks_again()
    {
        using var w = new ServicesWorld(online: false);
        w.Host.StepSeconds(1f);
        Assert.False(w.Ads.IsRewardLoaded);                 // nothing loads without a network
        int failed = 0;
        w.Ads.ShowRewardedAd(null, () => failed++);
        w.Host.StepFrames(2);
        Assert.Equal(w.Text("RunOutOfAds"), w.Notice);
        Assert.Equal(0, failed);                            // the notice's button runs the failure
        w.Host.StepSeconds(0.5f);
        w.Popup<PopupNotice>(PopupName.Notice).btnLinkTo!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(1, failed);
    }

    /// <summary>
    /// The first three rows each break one condition (network, loaded advert, no advert removal)
    /// and expect the follow-up at once with nothing shown. The last row meets them all.
    /// </summary>
    [Theory]
    [InlineData("offline", 105, false, false, true, false)]
    [InlineData("not loaded", 105, false, true, false, false)]
    [InlineData("advert removal", 105, true, true, true, false)]
    [InlineData("all hold", 105, false, true, true, true)]
    public void An_interstitial_runs_its_follow_up_at_once_unless_every_condition_holds(string _, int highest, bool removal, bool network, bool loaded, bool shown)
    {
        using var w = new ServicesWorld();
        var ad = w.Ads.gameObject.AddComponent<RecordingAd>(a => a.Loaded = loaded);
        w.Ads.Init(ad);
        // 105 % 100 gives 5, so stage 5 of Suburban is unlocked.
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(Kovra.Defines.MapType.Suburban, highest % 100));
        if (removal) PlayerData.PlayerPack.BuyPack(IAPType.PermanentRemoveAds);
        w.Packs.CheckPack(IAPType.PermanentRemoveAds, false);
        WebRequest.Reachability = () => network;
        int before = AdController.NumberShowInterAds, runs = 0;
        w.Ads.ShowInterstitial(() => runs++);
        Assert.Equal(shown ? 0 : 1, runs);
        Assert.Equal(shown ? 1 : 0, ad.InterShows);
        if (shown)
        {
            // The test plays the network closing the advert. The follow-up does not run inside
            // this callback but within the next 0.25 s.
            ad.Closed!();
            Assert.Equal(0, runs);
            w.Host.StepSeconds(0.25f);
            Assert.Equal(1, runs);
        }
        Assert.Equal(before + (shown ? 1 : 0), AdController.NumberShowInterAds);
    }

    [Fact]
    public void The_desktop_interstitial_waits_out_its_cool_down_then_shows_a_card_that_can_be_closed()
    {
        using var w = new ServicesWorld();
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(Kovra.Defines.MapType.Suburban, 5));
        int before = AdController.NumberShowInterAds, runs = 0;
        w.Ads.ShowInterstitial(() => runs++);              // inside the first cool-down after launch
        Assert.Null(w.Card);
        w.Host.StepSeconds(0.25f);
        // A call refused by the cool-down still raises NumberShowInterAds and runs the follow-up,
        // though no card appeared. That is why the total below reaches before + 3 after a single
        // card.
        Assert.Equal((1, before + 1), (runs, AdController.NumberShowInterAds));

        // the pause is the game's own time: the device's clock moving on alone does not end it
        w.H.Now = w.H.Now.AddSeconds(61);
        w.Ads.ShowInterstitial(() => runs++);
        Assert.Null(w.Card);
        w.Host.StepSeconds(0.25f);
        Assert.Equal(2, runs);
        w.Host.StepSeconds(61f);
        w.Ads.ShowInterstitial(() => runs++);
        Assert.NotNull(w.Card);
        Assert.False(w.Card!.Rewarded);
        w.Host.StepSeconds(5f);
        Assert.Equal(2, runs);                              // an interstitial waits for the player
        w.Card!.btnClose!.onClick.Invoke();
        w.Host.StepSeconds(0.25f);
        Assert.Equal((3, before + 3), (runs, AdController.NumberShowInterAds));

        PlayerData.PlayerPack.BuyPack(IAPType.Telekinesis);  // any pack taken: five minutes between them
        // 120 s would satisfy the earlier wait, where 61 s was enough, but falls short of the 300
        // s that now applies.
        w.Host.StepSeconds(120f);
        w.Ads.ShowInterstitial(() => runs++);
        Assert.Null(w.Card);
        Assert.Equal(300, AdController.InterCooldownSeconds());
    }

    [Fact]
    public void Rewarded_requests_within_five_seconds_send_one_load()
    {
        using var w = new ServicesWorld();
        var ad = w.Ads.gameObject.AddComponent<RecordingAd>();
        // Steps beyond the five-second window first, so that an earlier request cannot swallow the
        // one Init sends.
        w.Host.StepSeconds(6f);
        w.Ads.Init(ad);                                       // asks once
        // These requests fall 0, 1, 2 and 3 s after Init's and add nothing. The later one comes at
        // 5.5 s and goes through.
        for (int i = 0; i < 4; i++) { w.Ads.RequestRewarded(); w.Host.StepSeconds(1f); }
        Assert.Equal(1, ad.RewardedRequests);
        w.Host.StepSeconds(1.5f);
        w.Ads.RequestRewarded();
        Assert.Equal(2, ad.RewardedRequests);
    }

    [Fact]
    public void A_paid_out_advert_offers_the_advert_pack_before_the_reward_runs()
    {
        using var w = new ServicesWorld();
        var ad = w.Ads.gameObject.AddComponent<RecordingAd>();
        w.Ads.Init(ad);
        w.Packs.CheckPack(IAPType.PermanentRemoveAds, false);
        bool packFirst = false;
        // The popup is sampled inside the reward callback, so packFirst is true only if the pack
        // was already showing when the reward ran.
        w.Ads.ShowRewardedAd(() => packFirst = w.Showing(PopupName.Pack) && w.Popup<PopupPack>(PopupName.Pack).Showing == IAPType.PermanentRemoveAds, null);
        ad.Earned!();
        ad.RewardClosed!();
        w.Host.StepSeconds(0.6f);
        Assert.True(packFirst);
    }

    [Theory]
    [InlineData("cap", 45, true, false, "TryAdsTomorrow")]
    [InlineData("offline", 0, false, false, "InternetCheck")]
    [InlineData("removal", 0, true, true, "")]
    public void The_gate_checks_the_day_the_network_and_advert_removal_in_order(string _, int watched, bool network, bool removal, string toast)
    {
        using var w = new ServicesWorld();
        var shop = PlayerData.playerAdventureShop;
        // The 45 in the cap row only switches this loop on; AdsLeftToday ends it, and 500 guards
        // against running forever. It must finish before the baselines below are read.
        for (int i = 0; i < 500 && watched > 0 && RewardedAdRules.AdsLeftToday(); i++) shop.WatchAds();   // up to the day's limit
        if (removal) { PlayerData.PlayerPack.BuyPack(IAPType.PermanentRemoveAds); w.Packs.CheckPack(IAPType.PermanentRemoveAds, false); }
        WebRequest.Reachability = () => network;
        int today = shop.TodayAds, achievement = WatchAdsAchievement(), rewards = 0;
        // Emptied first, so that the removal row's empty expectation shows that no toast was
        // written.
        if (w.Popups.textNotice?.txt is { } t) t.text = "";
        RewardedAdRules.Offer(null, null, () => rewards++);
        w.Host.StepFrames(1);
        Assert.Null(w.Card);
        Assert.Equal(toast.Length == 0 ? "" : w.Text(toast), w.Toast);
        Assert.Equal(removal ? 1 : 0, rewards);
        Assert.Equal(today + (removal ? 1 : 0), shop.TodayAds);
        Assert.Equal(achievement + (removal ? 1 : 0), WatchAdsAchievement());   // the removal read counts like a watched advert
    }

    /// <summary>
    /// The offer needs a count above 1 and a stage above 2: 2 with 3 passes, while 1 with 3 and 2
    /// with 2 each miss one condition.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(1, 3, false)]
    [InlineData(2, 2, false)]
    public void After_more_than_one_interstitial_past_the_second_stage_the_advert_pack_is_offered_once(int interstitials, int level, bool offered)
    {
        using var w = new ServicesWorld();
        w.Packs.InitializePack();
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(Kovra.Defines.MapType.Suburban, level));
        AdController.NumberShowInterAds = interstitials;
        IAPManager.OfferAfterInterstitials();
        w.Host.StepFrames(2);
        Assert.Equal(offered, w.Showing(PopupName.Pack));
        // Making the offer sets the count back to 0, so it must build up again before another; a
        // refusal leaves it as it was.
        Assert.Equal(offered ? 0 : interstitials, AdController.NumberShowInterAds);
    }
}
