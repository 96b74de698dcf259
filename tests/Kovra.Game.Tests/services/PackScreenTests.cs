/*
 * Opens each popup through the popup manager with a Param object, steps the host past the opening,
 * then reads the live widgets or invokes their buttons and steps again for what follows. Callbacks
 * passed in a Param add to a local counter, which tells a close that answered its caller once from
 * one that stayed silent or answered twice. Each test owns its world, but DevFlags.DevMode is
 * static and outlives it, so the test that turns it on must turn it off.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>
/// The pack screens over the shipped start-up: the gem tab's entries, the packs' own screen, the card of what a pack
/// brought, the 30 days' label on the pack tab and the tomes' decoration.
/// </summary>
public sealed class PackScreenTests
{
    private static PopupShopAll OpenGems(ServicesWorld w)
    {
        w.Popups.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = ShopTab.GemGold, TabDefault = 0 }, ParentPopup.Default);
        w.Host.StepSeconds(0.4f);
        return w.Popup<PopupShopAll>(PopupName.ShopAll);
    }

    [Fact]
    public void The_gem_tab_lists_its_six_packs_each_with_its_amount()
    {
        using var w = new ServicesWorld();
        var hub = OpenGems(w);
        // Sorting by type frees the comparison from the order of the children in the hierarchy.
        // The expected list counts six values up from Gem1, so the gem packs must keep consecutive
        // enum numbers in ascending order of amount.
        var entries = hub.GetComponentsInChildren<IAPItem>(true).OrderBy(e => e.IAPType).ToList();
        Assert.Equal(Enumerable.Range((int)IAPType.Gem1, 6).Select(n => (IAPType)n), entries.Select(e => e.IAPType));
        Assert.Equal(new[] { "x10", "x55", "x180", "x375", "x700", "x1,500" }, entries.Select(e => e.txtName!.text));
        Assert.All(entries, e => Assert.True(e.gameObject.activeInHierarchy));
        // Every entry must point at the one GemExchangeShop in the popup.
        Assert.All(entries, e => Assert.Same(hub.GetComponentInChildren<GemExchangeShop>(true), e.iapShop));
    }

    [Fact]
    public void A_double_tap_on_a_gem_pack_asks_the_pack_manager_once()
    {
        DevFlags.DevMode = true;   // a developer run's till hands money packs over at once
        // The finally block resets the flag even when an assertion throws, otherwise later tests
        // would run in developer mode. The world is declared inside the try, so it is disposed
        // while the flag is still on.
        try
        {
            using var w = new ServicesWorld();
            var hub = OpenGems(w);
            int asked = 0;
            // Counts completions for Gem2 alone, so another pack completing would not disturb the
            // result.
            w.Packs.OnPurchasedComplete += t => { if (t == IAPType.Gem2) asked++; };
            var entry = hub.GetComponentsInChildren<IAPItem>(true).Single(e => e.IAPType == IAPType.Gem2);
            entry.button!.onClick.Invoke();
            entry.button.onClick.Invoke();
            w.Host.StepSeconds(0.5f);
            Assert.Equal(1, asked);
            // 55 is the amount on the Gem2 entry, granted once; a second grant from the double tap
            // would give 110.
            Assert.Equal(55, PlayerData.PlayerProp.Gem);
            entry.button.onClick.Invoke();   // the guard has lifted
            w.Host.StepSeconds(0.5f);
            Assert.Equal(2, asked);
        }
        finally { DevFlags.DevMode = false; }
    }

    [Fact]
    public void The_packs_own_screen_opens_on_the_tab_asked_for_and_answers_its_caller_when_closed()
    {
        using var w = new ServicesWorld();
        w.Packs.InitializePack();
        int closed = 0;
        w.Popups.OnShowScreen(PopupName.PackShop, new PopupPackShop.Param { PackTab = PopupPackShop.PackTab.Support, CallBack = () => closed++ });
        w.Host.StepSeconds(0.4f);
        Assert.True(w.Showing(PopupName.PackShop));
        var shop = w.Popup<PopupPackShop>(PopupName.PackShop);
        Assert.Same(shop.packs!.supportPanel, shop.packs.currentPanelSelect);
        Assert.True(shop.packs.supportPanel!.activeSelf);
        Assert.False(shop.packs.commonPanel!.activeSelf);
        // only the packs on offer show, and the line says when there are none
        foreach (var item in shop.packs.items) Assert.Equal(w.Packs.IsActivePack(item.IAPType), item.gameObject.activeSelf);

        // The callback is counted only after the close has had its half second, and it must have
        // run exactly once.
        shop.btnClose!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Showing(PopupName.PackShop));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_card_of_what_a_pack_brought_shows_its_rewards_and_a_full_bag_leads_to_the_mailbox()
    {
        using var w = new ServicesWorld();
        int closed = 0;
        // The full-inventory flag is what sends the player on to the mailbox after the card is
        // dismissed.
        w.Popups.OnShowScreen(PopupName.RewardPack, new PopupRewardPack.Param { Type = IAPType.BossHunter, isFullInventory = true, CallBack = () => closed++ });
        w.Host.StepSeconds(0.4f);
        Assert.True(w.Showing(PopupName.RewardPack));
        var card = w.Popup<PopupRewardPack>(PopupName.RewardPack);
        Assert.True(card.panels[IAPType.BossHunter].activeSelf);
        // The panels are keyed by pack type, and exactly one may be active, so the cards of the
        // other packs must stay hidden.
        Assert.Single(card.panels.Values, p => p.activeSelf);
        Assert.NotEmpty(card.panels[IAPType.BossHunter].GetComponentsInChildren<UIItemReward>(true));

        // Two confirmations are needed: OK on the card brings up the notice that the items went to
        // the mail, and OK on that notice opens the mailbox. Each step needs time before the next
        // popup can be found.
        card.btnOk!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(0, closed);   // a pack with its own card does not run the close action
        Assert.Equal(w.Text("ItemSendToMail"), w.Notice);
        w.Popup<PopupNotice>(PopupName.Notice).btnOk!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Showing(PopupName.Mail));
    }

    [Fact]
    public void A_pack_with_nothing_to_show_closes_its_card_at_once_and_runs_the_close_action()
    {
        using var w = new ServicesWorld();
        int closed = 0;
        // No button is pressed here: the card for Gem1 goes away within the half second and the
        // callback runs once, whereas OK on the BossHunter card above leaves its counter at 0.
        w.Popups.OnShowScreen(PopupName.RewardPack, new PopupRewardPack.Param { Type = IAPType.Gem1, CallBack = () => closed++ });
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Showing(PopupName.RewardPack));
        Assert.Equal(1, closed);
        Assert.DoesNotContain(w.H.Errors, e => e.Contains("RewardPack"));
    }

    [Fact]
    public void The_30_days_card_on_the_pack_tab_counts_its_days_down_once_taken()
    {
        using var w = new ServicesWorld();
        w.Online();
        w.Packs.InitializePack();
        w.Popups.OnShowScreen(PopupName.PackShop, new PopupPackShop.Param());
        w.Host.StepSeconds(0.4f);
        var ads = w.Popup<PopupPackShop>(PopupName.PackShop).GetComponentInChildren<UIAdsPack>(true)!;
        Assert.NotNull(ads);
        // The text before the purchase is kept so the later check can show that the label really
        // changed.
        var offer = ads.txtRemoveAdsButton!.text;
        Assert.True(ads.btnRemoveAds!.interactable);

        // The purchase is recorded by hand instead of through the button: first the buy count,
        // then the active state, then the refresh of the offer. The panel is told last, when all
        // three are in place, and the label is read after more than a second has been stepped.
        PlayerData.PlayerPack.BuyPack(IAPType.RemoveAds);
        PlayerData.PlayerPack.UpdateActiveData(IAPType.RemoveAds, true);
        w.Packs.CheckPack(IAPType.RemoveAds, true);
        ads.OnPurcharsingComplete(IAPType.RemoveAds);
        w.Host.StepSeconds(1.1f);
        Assert.False(ads.btnRemoveAds.interactable);
        Assert.NotEqual(offer, ads.txtRemoveAdsButton.text);
        Assert.EndsWith("D", ads.txtRemoveAdsButton.text);
    }

    [Fact]
    public void The_tomes_shelf_bobs_and_its_ring_turns_while_the_all_skills_pack_shows()
    {
        using var w = new ServicesWorld();
        w.Packs.InitializePack();
        w.Popups.OnShowScreen(PopupName.Pack, new PopupPack.Param { Type = IAPType.SkillPack6 });
        w.Host.StepSeconds(0.5f);
        var effect = w.Popup<PopupPack>(PopupName.Pack).GetComponentInChildren<TomeEffect>()!;
        Assert.NotNull(effect);
        var heights = new List<float>();
        var turns = new List<float>();
        // Twenty steps of 0.1 s cover two seconds, which is two full cycles of the shelf.
        for (int i = 0; i < 20; i++)
        {
            w.Host.StepSeconds(0.1f);
            heights.Add(effect.parentTrans!.anchoredPosition.Y);
            turns.Add(effect.circleImg!.transform.localRotationZ);
        }
        // Ten samples fall in each cycle, so the top or bottom can be missed by up to 0.05 s. At
        // an even 40 units a second that loses 2 units at each end and leaves 16, still above the
        // lower limit of 15.
        Assert.InRange(heights.Max() - heights.Min(), 15f, 20.5f);   // 20 units down and back, once a second
        // The angle has to run on past -180 without wrapping, or it could not get below -200.
        Assert.True(turns.Min() < -200f, "the ring turned only to " + turns.Min());
    }
}
