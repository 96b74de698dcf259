/*
 * Runs purchases and purse taps through the real popups of a ServicesWorld. GemTab opens the shop
 * and Hoard picks its Gem6 button, whose click is then invoked as a player's tap would be. The
 * store tests pass testTill: false, so a grant can come just from the path under test, and they
 * compare holdings before and after. The purse tests tap the counters and read which tabs the shop
 * has selected.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// Packs that cost money in an edition without a store, over the shipped start-up and screens: their buttons show
/// the price, a tap is refused with a word and grants nothing; a --dev run's test till takes them at once.
/// </summary>
public class MoneyPackTests
{
    /// <summary>
    /// Opens the shop on its gem and gold tab. The language tables are parsed to the end first, so
    /// the labels do not depend on timing, and the popup gets 0.4 seconds to open before it is
    /// fetched.
    /// </summary>
    private static PopupShopAll GemTab(ServicesWorld w)
    {
        Kovra.Localization.I18N.Instance?.WaitForParses();
        w.Host.StepFrames(2);
        w.Popups.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = ShopTab.GemGold, TabDefault = 0 }, ParentPopup.Default);
        w.Host.StepSeconds(0.4f);
        return w.Popup<PopupShopAll>(PopupName.ShopAll);
    }

    /// <summary>
    /// Searches inactive children too, and Single throws unless exactly one Gem6 item exists in the
    /// shop.
    /// </summary>
    private static IAPItem Hoard(PopupShopAll hub) =>
        hub.GetComponentsInChildren<IAPItem>(true).Single(p => p.IAPType == IAPType.Gem6);

    [Fact]
    public void Without_a_store_the_hoard_of_gems_shows_its_price_and_each_tap_is_refused_with_nothing_given()
    {
        using var w = new ServicesWorld(testTill: false);
        var prop = PlayerData.PlayerProp;
        int gems = prop.Gem;
        var hoard = Hoard(GemTab(w));
        Assert.Equal("$99.99", hoard.txtBtn!.text);
        // The second round shows that a refusal leaves the button working and still grants
        // nothing.
        for (int tap = 0; tap < 2; tap++)
        {
            hoard.button!.onClick.Invoke();
            w.Host.StepSeconds(0.5f);
            Assert.Equal(w.Text(IAPManager.PurchaseUnavailableKey), w.Notice);
            Assert.False(w.Showing(PopupName.GetItem));
            Assert.Equal(gems, prop.Gem);
            // The notice is closed before the next tap; left open, it would satisfy the next
            // round's check without a new refusal.
            w.Popup<PopupNotice>(PopupName.Notice).btnLinkTo!.onClick.Invoke();
            w.Host.StepSeconds(0.5f);
        }
        Assert.Equal(0, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.Gem6));
    }

    [Fact]
    public void An_offer_that_costs_money_shows_its_price_and_taking_it_grants_nothing()
    {
        using var w = new ServicesWorld(testTill: false);
        IAPManager.Offer(IAPType.Support3);
        w.Host.StepSeconds(0.5f);
        var pack = w.Popup<PopupPack>(PopupName.Pack);
        // Inactive children are left out, so the button comes from the panel on screen and not
        // from a hidden one.
        var take = pack.GetComponentsInChildren<UIPSItem>(false).First(t => t.IAPType == IAPType.Support3);
        Assert.Equal("$1.99", take.txtPrice!.text);
        int heals = PlayerData.Inventory.GetNumberItem(InventoryItem.GreatHeal);
        take.btnBuy!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(w.Text(IAPManager.PurchaseUnavailableKey), w.Notice);
        Assert.Equal(heals, PlayerData.Inventory.GetNumberItem(InventoryItem.GreatHeal));
        Assert.Equal(0, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.Support3));
    }

    /// <summary>
    /// Reads the language files as text and checks that each has an entry under the key; the
    /// wording itself is not compared.
    /// </summary>
    [Fact]
    public void The_refusal_is_worded_in_both_languages()
    {
        foreach (var file in new[] { "language_EN.xml", "language_VN.xml" })
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Language", file));
            Assert.Contains("name=\"" + IAPManager.PurchaseUnavailableKey + "\"", text);
        }
    }

    [Fact]
    public void The_free_one_day_pack_needs_no_store()
    {
        using var w = new ServicesWorld(testTill: false);
        // Sets the internet time before the pack is taken, since timed packs are reckoned from it
        // and not from the device's clock.
        UpdateManager.Instance!.SetInternetTime(w.H.Now);
        w.Packs.OnBuyPack(IAPType.TrialRemoveAds);
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Packs.IsRemoveAds);
        Assert.Equal(1, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.TrialRemoveAds));
    }

    [Fact]
    public void The_dev_runs_test_till_takes_a_money_pack_at_once()
    {
        using var w = new ServicesWorld(testTill: false);
        // The flag is static and outlives this test, so the finally block clears it even when an
        // assertion fails; otherwise later tests would find purchases granted.
        DevFlags.DevMode = true;
        try
        {
            var prop = PlayerData.PlayerProp;
            int gems = prop.Gem;
            var hoard = Hoard(GemTab(w));
            hoard.button!.onClick.Invoke();
            w.Host.StepSeconds(0.5f);
            // The gems arrive within half a second of the tap, and the missing notice shows that
            // the refusal path was not taken.
            Assert.Equal(gems + 1500, prop.Gem);
            Assert.Null(w.Notice);
        }
        finally { DevFlags.DevMode = false; }
    }
}

/// <summary>The purse bar's counters over the shipped popup canvas: a tap opens the shop on its tab, or switches it there.</summary>
public class PurseCounterTapTests
{
    [Theory]
    // counter, gems (0) or gold (1) tab
    [InlineData("gem", 0)]
    [InlineData("gold", 1)]
    public void A_tap_on_a_counter_opens_the_shop_on_its_tab_or_switches_the_open_shop_there(string counter, int subTab)
    {
        using var w = new ServicesWorld();
        Kovra.Localization.I18N.Instance?.WaitForParses();
        // The purse bar is switched on first, because the counters tapped below belong to it.
        w.Popups.ToggleGoldGemPanel(true);
        w.Host.StepSeconds(0.5f);
        var bar = w.Popups.goldGemPanel!.GetComponent<GoldGemPanelController>()!;
        var tap = counter == "gem" ? bar.gemBtn! : bar.goldBtn!;
        tap.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Showing(PopupName.ShopAll));
        var hub = w.Popup<PopupShopAll>(PopupName.ShopAll);
        // Two levels of tabs are checked: the shop's own tab, the same for both counters, and the
        // inner one, 0 for gems and 1 for gold.
        Assert.Equal((int)ShopTab.GemGold, hub.tabGroup!.currentTabSelect);
        var panel = Assert.IsType<GoldGemPanel>(hub.CurrentPanel);
        Assert.Equal(subTab, panel._tabGroup!.currentTabSelect);

        hub.ShowPanel(ShopTab.Packs, 0);                              // the shop open on another panel
        // The same button is used with the shop already open, so this covers switching the tab and
        // not opening the popup.
        tap.onClick.Invoke();
        w.Host.StepSeconds(0.3f);
        Assert.Equal((int)ShopTab.GemGold, hub.tabGroup.currentTabSelect);
    }
}
