/*
 * Follows a pack from being offered to being taken or dismissed. CheckPack decides whether a pack
 * is active, OnBuyPack records and grants it, and the popup or the timers act on the result. The
 * tests set up progress, past purchases and the clock, then read the pack manager, the saved
 * record and the popups. Internet time is set separately from the device's clock: timed packs
 * follow the first, daily dismissals the second.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class PackOfferTests
{
    /// <summary>
    /// Looks the record up on each use, so it belongs to the world of the running test and is not
    /// kept from an earlier one.
    /// </summary>
    private static PlayerPack Record => PlayerData.PlayerPack;

    /// <summary>No newer version published, so the version check goes on to the login offer.</summary>
    private static void NoNewerVersion() => Kovra.Engine.Prefs.SetString("latest_version", "0.0.1");

    /// <summary>
    /// Adding a value to IAPType without a row in the shipped table fails here, with the missing
    /// type as the message.
    /// </summary>
    [Fact]
    public void Every_pack_kind_has_a_shipped_row()
    {
        using var w = new ServicesWorld();
        foreach (var type in Enum.GetValues<IAPType>()) Assert.True(w.Packs.dictConfig.ContainsKey(type), type.ToString());
    }

    [Theory]
    [InlineData(IAPType.BossHunter, 0, true)]          // no record yet: offered (and given a blank one)
    [InlineData(IAPType.BossHunter, 1, false)]         // taken up to its limit
    [InlineData(IAPType.SkillPack6, 0, false)]         // first day, fifth stage still shut
    [InlineData(IAPType.InventorySlot, 0, true)]
    [InlineData(IAPType.Support3, 5, true)]            // support packs always
    [InlineData(IAPType.Telekinesis, 0, false)]        // its features not yet unlocked
    [InlineData(IAPType.UpgradeShuriken, 0, false)]    // no blade worth upgrading
    public void The_offer_list_follows_holdings_limits_and_progress(IAPType type, int taken, bool offered)
    {
        using var w = new ServicesWorld();
        // Past purchases go straight into the record, without grants or events, so the count is
        // the one thing that changes.
        for (int i = 0; i < taken; i++) Record.BuyPack(type);
        w.Packs.CheckPack(type, false);
        Assert.Equal(offered, w.Packs.IsActivePack(type));
        // Reads as "offered implies recorded": a pack that is offered must have an entry, while
        // one that is not may lack it.
        Assert.True(Record.DictPackData.ContainsKey(type) || !offered);
    }

    [Fact]
    public void The_permanent_removal_withdraws_itself_and_the_30_day_pack_and_removes_adverts()
    {
        using var w = new ServicesWorld();
        w.Packs.InitializePack();
        Assert.True(w.Packs.IsActivePack(IAPType.PermanentRemoveAds));
        Assert.True(w.Packs.IsActivePack(IAPType.RemoveAds));
        Assert.False(w.Packs.RemoveAdsState);
        // Adverts are removed here by a real purchase, so the world is put online and given two
        // frames before it.
        w.Online();
        w.Host.StepFrames(2);
        w.Packs.OnBuyPack(IAPType.PermanentRemoveAds);
        Assert.False(w.Packs.IsActivePack(IAPType.PermanentRemoveAds));
        Assert.False(w.Packs.IsActivePack(IAPType.RemoveAds));
        Assert.True(w.Packs.RemoveAdsState);
        // Checking the 30-day pack again must not bring it back while the permanent removal is
        // held.
        w.Packs.CheckPack(IAPType.RemoveAds, false);
        Assert.False(w.Packs.IsActivePack(IAPType.RemoveAds));
    }

    [Fact]
    public void A_30_day_pack_taken_29_days_23_hours_ago_shows_an_hour_left_and_ends_within_it()
    {
        using var w = new ServicesWorld();
        var now = w.H.Now;
        // The purchase is dated by moving the internet time back 30 days less one hour, buying,
        // and then setting the time to the present. InitTime works out the remainder from those
        // dates: exactly one hour.
        UpdateManager.Instance!.SetInternetTime(now.AddDays(-30).AddHours(1));
        w.Host.StepFrames(1);
        Record.BuyPack(IAPType.RemoveAds);
        UpdateManager.Instance!.SetInternetTime(now);
        w.Packs.InitTime();
        Assert.Equal(TimeSpan.FromHours(1), w.Packs.TimeLeftRemoveAds);
        Assert.True(w.Packs.RemoveAdsState);
        int writes = w.H.Store.Writes.Count;
        // One UpdateTime call counts as one second, so 3600 calls use up the hour and one more
        // makes sure the end is passed.
        for (int i = 0; i < 3601; i++) w.Packs.UpdateTime();
        Assert.False(w.Packs.RemoveAdsState);
        Assert.False(Record.GetActivePack(IAPType.RemoveAds));
        // Frames are run so that pending saves reach the store before the writes are counted. Ten
        // more ticks must then add none, or an expired pack would be saved again and again.
        w.Host.StepFrames(2);
        int after = w.H.Store.Writes.Count;
        for (int i = 0; i < 10; i++) w.Packs.UpdateTime();
        w.Host.StepFrames(2);
        Assert.Equal(after, w.H.Store.Writes.Count);   // an expired pack is saved once, on the change
        Assert.True(after > writes);
    }

    [Fact]
    public void The_free_day_needs_a_known_first_start_two_days_and_the_second_zone()
    {
        using var w = new ServicesWorld();
        // The first start lies a day and a half back. With the second zone open, time is the one
        // condition still missing at the first check.
        var first = w.H.Now.AddDays(-1.5);
        Record.UpdateFirstTimeLoginInternet(first);
        UpdateManager.Instance!.SetInternetTime(w.H.Now);
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.FishingVillage, 1));
        w.Packs.CheckPack(IAPType.TrialRemoveAds, false);
        Assert.False(w.Packs.IsActivePack(IAPType.TrialRemoveAds));   // a day and a half
        // Half a day more makes exactly two days, so the limit itself already counts.
        UpdateManager.Instance!.SetInternetTime(w.H.Now.AddDays(0.5));
        w.Packs.CheckPack(IAPType.TrialRemoveAds, false);
        Assert.True(w.Packs.IsActivePack(IAPType.TrialRemoveAds));

        w.Packs.OnBuyPack(IAPType.TrialRemoveAds);
        Assert.Equal(TimeSpan.FromDays(1), w.Packs.TimeLeftTrialAds);
        Assert.True(w.Packs.RemoveAdsState);
        Assert.False(w.Packs.IsActivePack(IAPType.TrialRemoveAds));
        // The second purchase must change nothing, which the count of 1 confirms.
        w.Packs.OnBuyPack(IAPType.TrialRemoveAds);                      // once only
        Assert.Equal(1, Record.GetTotalBuyCount(IAPType.TrialRemoveAds));
    }

    [Fact]
    public void A_dismissed_offer_stays_away_until_the_next_UTC_day()
    {
        using var w = new ServicesWorld();
        // Eleven minutes after 23:50 it is 00:01 on the next UTC day. The dismissal therefore ends
        // with the calendar date and not after 24 hours.
        w.H.Now = new DateTime(2025, 3, 1, 23, 50, 0, DateTimeKind.Utc);
        w.Packs.SetShowPopupTodayAgain(IAPType.BossHunter, false);
        Assert.False(w.Packs.GetShowPopupToday(IAPType.BossHunter));
        int fails = 0;
        // The second callback reports that the offer could not be shown. It must run at once,
        // without a frame in between, and no popup may open.
        w.Packs.ShowBossHunterPack(null, () => fails++);
        Assert.Equal(1, fails);
        Assert.False(w.Showing(PopupName.Pack));
        w.H.Now = w.H.Now.AddMinutes(11);
        Assert.True(w.Packs.GetShowPopupToday(IAPType.BossHunter));
        w.Packs.SetShowPopupTodayAgain(IAPType.BossHunter, true);
        // Allowing the offer again resets the stored date to MinValue, the value that means no
        // dismissal.
        Assert.Equal(DateTime.MinValue, Record.GetDontShowAgainToday(IAPType.BossHunter));
    }

    [Fact]
    public void The_pack_popup_stores_its_tick_box_and_runs_the_close_action_only_when_not_taken()
    {
        using var w = new ServicesWorld();
        w.Packs.InitializePack();
        int closed = 0;
        IAPManager.Offer(IAPType.Support1, () => closed++);
        w.Host.StepSeconds(0.5f);
        var popup = w.Popup<PopupPack>(PopupName.Pack);
        Assert.True(popup.panels[IAPType.Support1].activeSelf);
        // The popup holds a panel per pack, and just the offered one may be active.
        Assert.Equal(1, popup.panels.Values.Count(p => p.activeSelf));
        popup.tickBoxDontShowAgain!.isOn = true;
        // The tick box is set before closing, and the dismissal is read back afterwards.
        popup.btnClose!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(1, closed);
        Assert.False(w.Packs.GetShowPopupToday(IAPType.Support1));

        // The second offer is driven through the popup fetched for the first, so the test relies
        // on the same instance being shown again.
        IAPManager.Offer(IAPType.Support2, () => closed++);
        w.Host.StepSeconds(0.5f);
        int heals = PlayerData.Inventory.GetNumberItem(InventoryItem.LargeHeal);
        popup.keyMainButton!.onClick.Invoke();                            // its take button
        w.Host.StepSeconds(0.5f);
        Assert.Equal(1, Record.GetTotalBuyCount(IAPType.Support2));
        Assert.False(w.Showing(PopupName.Pack));
        // The count is still 1 from the first offer: taking a pack closes the popup without
        // running its close action.
        Assert.Equal(1, closed);
        Assert.Equal(heals + 3, PlayerData.Inventory.GetNumberItem(InventoryItem.LargeHeal));
        Assert.Equal(1, Record.GetTotalBuyCount(IAPType.Support2));
    }

    [Fact]
    public void Rewards_that_do_not_fit_go_to_the_mailbox_one_mail_each_and_the_flight_ends_with_the_notice()
    {
        using var w = new ServicesWorld();
        var bag = PlayerData.Inventory;
        // Fills the bag with iron until not even one new item fits. The limit of 300 stops the
        // loop if the bag does not fill, and the next assertion would then fail.
        for (int i = 0; bag.CanAddItem(InventoryItem.MarkOfRebirth, 1) && i < 300; i++) bag.AddItem(InventoryItem.Iron, 100, true);
        Assert.False(bag.CanAddItem(InventoryItem.GreatHeal, 1));
        int mails = PlayerData.PlayerMail.ListMails.Count;
        w.Packs.OnBuyPack(IAPType.Support1);
        // Support1 grants two kinds of item, and with no room each gets a mail of its own. The
        // last mail's text must start with the pack's name.
        Assert.Equal(mails + 2, PlayerData.PlayerMail.ListMails.Count);
        Assert.StartsWith(w.Text("PACK_Support1"), PlayerData.PlayerMail.ListMails[^1].Content);
        // Three seconds let the reward flight finish, since the notice about the mailbox comes at
        // its end.
        w.Host.StepSeconds(3f);
        Assert.Equal(w.Text("ItemSendToMail"), w.Notice);
    }

    [Fact]
    public void After_login_a_player_past_the_third_stage_is_offered_the_permanent_removal()
    {
        using var w = new ServicesWorld();
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial4);
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 3));
        w.Packs.InitializePack();
        // Whatever popup the start-up left open is closed first, so that it does not stand in the
        // way of the offer.
        w.Popups.CloseCurrentPopup();
        w.Host.StepSeconds(0.5f);
        NoNewerVersion();
        // The story board is switched off before the check, so that the version check can go on to
        // the offer.
        PlayerData.PlayerVersionCheck.NeedShowStoryBoard = false;
        PlayerData.PlayerVersionCheck.CheckNewVersion();
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Showing(PopupName.Pack));
        Assert.Equal(IAPType.PermanentRemoveAds, w.Popup<PopupPack>(PopupName.Pack).Showing);
    }
}
