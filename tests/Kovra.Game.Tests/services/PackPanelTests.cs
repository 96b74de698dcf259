/*
 * Drives the pack popup, the home screen's pack icons and the shop's pack tab as a player would:
 * packs go on offer, a screen opens, button handlers are invoked, the host's clock is stepped, and
 * the result is read from the widgets or from PlayerData. PlayerData, IAPManager and UpdateManager
 * are reached through statics, so every test builds its own world before touching them and
 * disposes it at the end. Nothing on screen moves by itself: a popup or label is checked only
 * after enough time has been stepped for it.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class PackPanelTests
{
    private static PopupPack Open(ServicesWorld w, IAPType type)
    {
        // The packs are set up before one is offered, and the half second lets the popup appear
        // before it is looked up by name.
        w.Packs.InitializePack();
        IAPManager.Offer(type);
        w.Host.StepSeconds(0.5f);
        return w.Popup<PopupPack>(PopupName.Pack);
    }

    [Fact]
    public void The_advert_removal_panel_counts_down_and_the_permanent_pack_closes_the_popup()
    {
        using var w = new ServicesWorld();
        // The first login, the unlocked map and the internet time are all set before InitTime and
        // before the popup opens. The offline test below sets none of them and gets the
        // no-internet label instead of the free one.
        var first = w.H.Now.AddDays(-3);
        PlayerData.PlayerPack.UpdateFirstTimeLoginInternet(first);
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.FishingVillage, 1));
        UpdateManager.Instance!.SetInternetTime(w.H.Now);
        w.Packs.InitTime();
        var popup = Open(w, IAPType.PermanentRemoveAds);
        var ads = popup.panels[IAPType.PermanentRemoveAds].GetComponent<UIAdsPackPanel>()!;
        Assert.Equal(w.Text("PACK_FREE"), ads.txtTrialButton!.text);
        Assert.True(ads.btnFree!.interactable);
        ads.btnRemoveAds!.onClick.Invoke();
        // A little over a second has gone from a span of 30 days, so 29 whole days and some hours
        // remain and the label reads 29D.
        w.Host.StepSeconds(1.2f);
        Assert.Equal("29D", ads.txtRemoveAdsButton!.text);
        Assert.False(ads.btnRemoveAds.interactable);
        ads.btnPermanent!.onClick.Invoke();
        ads.btnPermanent!.onClick.Invoke();                      // a second tap within 0.3 s takes nothing more
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Showing(PopupName.Pack));
        // Both taps came before any time was stepped, so a count of 1 shows that only the first
        // was taken.
        Assert.Equal(1, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.PermanentRemoveAds));
    }

    [Fact]
    public void Offline_the_timed_buttons_say_no_internet_and_refuse()
    {
        using var w = new ServicesWorld();
        var popup = Open(w, IAPType.PermanentRemoveAds);
        var ads = popup.panels[IAPType.PermanentRemoveAds].GetComponent<UIAdsPackPanel>()!;
        w.Host.StepSeconds(1.2f);
        Assert.Equal(w.Text("PACK_NO_NET"), ads.txtTrialButton!.text);
        Assert.True(popup.txtInternetConnection!.activeSelf);
        // The handler is called directly, not through the button, so the refusal is checked in the
        // handler itself, whatever state the button is in.
        ads.OnAdsRemoveClick();
        Assert.Equal(w.Text("InternetCheck"), w.Toast);
        Assert.Equal(0, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.RemoveAds));
    }

    [Fact]
    public void A_chosen_tome_shows_its_take_button_and_taking_it_raises_that_skill()
    {
        using var w = new ServicesWorld();
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 5));
        var popup = Open(w, IAPType.SkillPack6);
        var tomes = popup.panels[IAPType.SkillPack6].GetComponentInChildren<TomePackController>(true)!;
        Assert.Equal(5, tomes.tomeItems.Count(t => t.gameObject.activeSelf));
        Assert.Contains("100", tomes.gemReturnTxt!.text);
        // Index 2 is the third tome, so the entry to take must be SkillPack3, and taking it must
        // bring Evade to its maximum.
        tomes.tomeItems[2].button!.onClick.Invoke();
        Assert.True(tomes.tomeBuyPanel!.activeSelf);
        // Single throws on none or on several, so this also checks that exactly one take button is
        // active.
        var take = tomes.uiPSItems.Single(u => u.gameObject.activeSelf);
        Assert.Equal(IAPType.SkillPack3, take.IAPType);
        take.btnBuy!.onClick.Invoke();
        w.Host.StepFrames(2);
        Assert.True(PlayerData.PlayerProp.IsMaxSkill(SkillUpgradeType.Evade));
        Assert.False(w.Showing(PopupName.Pack));                   // the tome closes the popup for the skill screen
    }
}

public class PackIconTests
{
    [Fact]
    public void The_home_screen_shows_the_allowed_icons_of_packs_on_offer_and_a_tap_opens_the_pack()
    {
        using var w = new ScreensWorld();
        var panel = Kovra.Engine.GameObject.FindObjectOfType<PackPanelController>(true)!;
        var packs = IAPManager.Instance!;
        packs.InitializePack();
        Assert.False(panel.rect!.gameObject.activeSelf);                 // nothing allowed yet: no panel
        // The permission is stored before CheckPack runs, so the refresh made by that call finds
        // it and can show the icon.
        PlayerData.PlayerPack.SetCanShowIconPack(IAPType.BossHunter, true);
        packs.CheckPack(IAPType.BossHunter, true);
        Assert.True(panel.rect!.gameObject.activeSelf);
        var icon = panel.listButtonPacks.Single(i => i.gameObject.activeSelf);
        Assert.Equal(IAPType.BossHunter, icon.GetTypePack());
        icon.button!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Pack));
    }
}

public class PacksTabTests
{
    /// <summary>
    /// Builds the tab on a bare canvas with no shop around it, so the test has to call OnShowScreen
    /// itself.
    /// </summary>
    private static IAPPanel Tab(ServicesWorld w)
    {
        var canvas = Kovra.Engine.UIFactory.Canvas("Shop", 10);
        return IAPPanelTemplates.Build(canvas, new Microsoft.Xna.Framework.Vector2(1400, 840));
    }

    [Fact]
    public void The_tab_opens_on_the_first_sub_tab_with_packs_shows_only_packs_on_offer_and_takes_once_for_a_double_tap()
    {
        using var w = new ServicesWorld();
        var tab = Tab(w);
        // With these two packs gone the common sub-tab has nothing to offer, and BossHunter gives
        // the character sub-tab something, so opening without a Param must pass over the first and
        // stop at the second.
        w.Packs.RemovePackFromList(IAPType.RemoveAds);
        w.Packs.RemovePackFromList(IAPType.InventorySlot);
        w.Packs.CheckPack(IAPType.BossHunter, false);
        tab.OnShowScreen();
        Assert.Same(tab.characterPanel, tab.currentPanelSelect);             // nothing common on offer
        var boss = tab.items.Single(i => i.IAPType == IAPType.BossHunter);
        Assert.True(boss.gameObject.activeSelf);
        Assert.False(tab.outOfStockTxt!.gameObject.activeSelf);
        boss.btnBuy!.onClick.Invoke();
        // No frame is stepped between the taps, so the second arrives while the first is still
        // being handled.
        boss.btnBuy!.onClick.Invoke();
        w.Host.StepFrames(2);
        Assert.Equal(1, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.BossHunter));
        Assert.False(boss.gameObject.activeSelf);                            // taken up to its limit: off the list
        foreach (var t in IAPPanelTemplates.Character) w.Packs.RemovePackFromList(t);
        w.Packs.CheckPack(IAPType.Gem1, true);                               // any refresh
        Assert.True(tab.outOfStockTxt!.gameObject.activeSelf);
        // A Param names the sub-tab outright, so the search for the first one with packs no longer
        // decides which opens.
        tab.OnShowScreen(new IAPPanel.Param { PackTab = IAPPanel.PackTab.Support });
        Assert.Same(tab.supportPanel, tab.currentPanelSelect);
        Assert.True(tab.supportTag!.activeSelf && !tab.characterTag!.activeSelf);
    }
}
