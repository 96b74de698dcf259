using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>The shops over the real start-up: the material shop's draw and hour, the item shop's rows, boosts and timers, the gold exchange and gem packs, and the hub.</summary>
public sealed class ShopTests
{
    private static void FinishFirstSix()
    {
        var maps = PlayerData.PlayerMapInfo;
        for (int level = 1; level <= 6; level++)
        {
            var stage = new MapInfo(MapType.Suburban, level);
            maps.UnlockMap(stage);
            maps.SetMapStatus(stage, LevelMapStatus.Star3);
        }
    }

    private static PopupShopAll Open(ServicesWorld w, ShopTab tab, int sub = 0, Action? callBack = null)
    {
        // the texts are read off the main thread: have them before any screen words its notices
        Kovra.Localization.I18N.Instance?.WaitForParses();
        w.Host.StepFrames(2);
        w.Popups.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = tab, TabDefault = sub, CallBack = callBack }, ParentPopup.Default);
        w.Host.StepSeconds(0.4f);
        return w.Popup<PopupShopAll>(PopupName.ShopAll);
    }

    private static void Close(ServicesWorld w)
    {
        w.Popups.OnCloseScreen(PopupName.ShopAll);
        w.Host.StepSeconds(0.5f);
    }

    // ---- the material shop ---------------------------------------------------------------------------

    [Fact]
    public void The_draw_follows_the_weights_and_never_draws_a_row_of_weight_zero()
    {
        using var w = new ServicesWorld();
        var go = new GameObject("Draw");
        var shop = go.AddComponent<AdventureShopManager>(s => s.configs = new MaterialShopConfig
        {
            ItemShops =
            {
                new ItemConfig { InventoryItem = InventoryItem.Bronze, MinQuan = 1, MaxQuan = 1, Weight = 1 },
                new ItemConfig { InventoryItem = InventoryItem.Mithril, MinQuan = 1, MaxQuan = 1, Weight = 0 },
                new ItemConfig { InventoryItem = InventoryItem.Iron, MinQuan = 1, MaxQuan = 1, Weight = 3 },
            },
        });
        var draws = shop.GetRandomListItem(20000);
        Assert.InRange(draws.Count, 19990, 20000);
        Assert.DoesNotContain(InventoryItem.Mithril, draws);
        double bronze = draws.Count(i => i == InventoryItem.Bronze) / (double)draws.Count;
        Assert.InRange(bronze, 0.235, 0.265);
        Assert.Equal(new[] { 0.25f, 1f }, shop.ItemRates.Select(r => MathF.Round(r.Rate, 4)));
    }

    [Fact]
    public void The_stock_holds_for_its_hour_and_is_replaced_across_the_hour_boundary()
    {
        using var w = new ServicesWorld();
        var shop = AdventureShopManager.Instance!;
        var t0 = w.H.Now;
        shop.ResetShop();
        Assert.Equal(8, shop.ListShopItem.Count);
        Assert.Equal("00:00", KovraUtils.ParseTimeSpanToMMSS(shop.TimeLeftToReset));   // a full hour
        w.Host.StepSeconds(1.05f);
        Assert.Equal("59:59", KovraUtils.ParseTimeSpanToMMSS(shop.TimeLeftToReset));
        var first = shop.ListShopItem.Select(e => (e.ItemType, e.Quantity)).ToList();
        int resets = 0;
        shop.OnShopReset += () => resets++;

        shop.InitTime(t0.AddMinutes(59), true);                 // back from the background after 59 minutes
        Assert.Equal(first, shop.ListShopItem.Select(e => (e.ItemType, e.Quantity)));
        Assert.Equal(TimeSpan.FromMinutes(1), shop.TimeLeftToReset);
        w.H.Now = t0.AddMinutes(60);
        w.Host.StepSeconds(61f);                                // the tick crosses the hour
        Assert.Equal(1, resets);
        Assert.Equal(w.H.Now, KovraUtils.SecondToUtcDate(PlayerData.playerAdventureShop.GetCacheTime()));

        var stored = PlayerData.playerAdventureShop.GetCacheTime();
        w.H.Now = KovraUtils.SecondToUtcDate(stored).AddMinutes(61);
        shop.InitTime(w.H.Now, true);                           // 61 minutes away: a new stock at once
        Assert.Equal(2, resets);
        shop.InitTime(KovraUtils.SecondToUtcDate(PlayerData.playerAdventureShop.GetCacheTime()).AddMinutes(-5), true);
        Assert.Equal(TimeSpan.FromHours(1), shop.TimeLeftToReset);   // a clock turned back keeps the stock, a full hour
    }

    [Fact]
    public void Cells_lock_by_flames_buy_at_the_exact_price_and_cells_past_a_short_stock_stay_hidden()
    {
        using var w = new ServicesWorld();
        FinishFirstSix();                                        // 18 flames
        var shop = AdventureShopManager.Instance!;
        var hub = Open(w, ShopTab.Materias);
        var panel = Assert.IsType<MaterialShopPanel>(hub.CurrentPanel);
        Assert.True(panel.gameObject.activeSelf);
        Assert.All(panel.items, c => Assert.True(c.gameObject.activeSelf));
        Assert.False(panel.items[4].panelLock!.activeSelf);     // needs 12
        Assert.False(panel.items[5].panelLock!.activeSelf);     // needs 18
        Assert.True(panel.items[6].panelLock!.activeSelf);      // needs 24
        Assert.Equal("18/24", panel.items[6].txtLockFlame!.text);
        // a locked cell keeps the item's name readable and puts the flames needed in place of its price
        var locked = panel.items[6];
        Assert.False(locked.btnBuy!.gameObject.activeSelf);
        Assert.True(panel.items[5].btnBuy!.gameObject.activeSelf);
        var name = locked.txtName!.rectTransform.WorldRect();
        foreach (var label in locked.panelLock!.GetComponentsInChildren<Text>())
            Assert.False(name.Overlaps(label.rectTransform.WorldRect()), label.text);

        var cell = panel.items[0];
        var entry = shop.ListShopItem[0];
        int price = cell._price;
        var prop = PlayerData.PlayerProp;
        prop.AddResource(ResourceType.Gold, price - 1 - prop.Gold, true, false);
        cell.btnBuy!.Click();
        w.Host.StepSeconds(0.3f);
        Assert.Equal(LanguageUtils.GetLanguageValue("WarningNotEnoughtGold"), w.Notice);
        Assert.False(entry.isSold);
        w.Popups.OnCloseScreen(PopupName.Notice);
        w.Host.StepSeconds(0.4f);
        prop.AddResource(ResourceType.Gold, 1, true, false);
        int held = PlayerData.Inventory.GetNumberItem(entry.ItemType);
        cell.btnBuy.Click();
        w.Host.StepSeconds(0.3f);
        Assert.Equal(0, prop.Gold);
        Assert.Equal(held + entry.Quantity, PlayerData.Inventory.GetNumberItem(entry.ItemType));
        Assert.True(entry.isSold);
        Assert.False(cell.btnBuy.interactable);
        Assert.Equal(LanguageUtils.GetLanguageValue("SOLD"), cell.txtPrice!.text);
        Assert.True(PlayerData.playerAdventureShop.GetListItemShop()[0].isSold);   // stays sold after a restart
        Assert.True(w.Showing(PopupName.ShopAll));             // the reward dialog closes only itself

        // a stock shorter than the cells: the extra cells are hidden, none reads past the stock
        shop.Config.TotalFlameUnlockSlot.RemoveRange(5, 3);
        shop.ResetShop();
        Assert.Equal(5, shop.ListShopItem.Count);
        Assert.Equal(5, panel.items.Count(c => c.gameObject.activeSelf));
    }

    [Fact]
    public void A_new_stock_costs_its_gems_or_one_advert_counted_once()
    {
        using var w = new ServicesWorld();
        FinishFirstSix();
        var shop = AdventureShopManager.Instance!;
        var panel = Assert.IsType<MaterialShopPanel>(Open(w, ShopTab.Materias).CurrentPanel);
        int resets = 0;
        shop.OnShopReset += () => resets++;
        var prop = PlayerData.PlayerProp;
        prop.AddResource(ResourceType.Gem, panel.resetPrice, true, false);
        w.Host.StepSeconds(0.3f);
        panel.btnReset!.Click();
        Assert.Equal((0, 1), (prop.Gem, resets));
        w.Host.StepSeconds(0.3f);
        panel.btnReset.Click();                                  // no gems left: the way to the gem tab
        w.Host.StepSeconds(0.3f);
        Assert.Equal(LanguageUtils.GetLanguageValue("WarningNotEnoughtGem"), w.Notice);
        Assert.Equal(1, resets);
        w.Popups.OnCloseScreen(PopupName.Notice);
        w.Host.StepSeconds(0.4f);

        int today = PlayerData.playerAdventureShop.TodayAds;
        panel.btnResetAds!.Click();
        w.Host.StepSeconds(4f);                                  // the advert card counts down and pays
        Assert.Equal(2, resets);
        Assert.Equal(0, prop.Gem);
        Assert.Equal(today + 1, PlayerData.playerAdventureShop.TodayAds);
    }

    [Fact]
    public void Showing_a_panel_three_times_attaches_its_tick_handlers_once_and_closing_lets_them_go()
    {
        using var w = new ServicesWorld();
        FinishFirstSix();
        var clock = UpdateManager.Instance!;
        int before = clock.SecondHandlerCount;
        var hub = Open(w, ShopTab.Materias);
        hub.ShowPanel(ShopTab.Materias, 0);
        hub.ShowPanel(ShopTab.Materias, 0);
        Assert.Equal(before + 1, clock.SecondHandlerCount);
        hub.ShowPanel(ShopTab.Item, 0);
        for (int i = 0; i < 3; i++) hub.ShowPanel(ShopTab.Item, 0);
        int timed = ItemExchangeShopManager.Instance!.ListShopItemExchange.Count(r => r.ResetType != ResetType.None);
        Assert.Equal(before + 1 + timed, clock.SecondHandlerCount);
        Close(w);
        Assert.Equal(before, clock.SecondHandlerCount);
        Open(w, ShopTab.Materias);
        Assert.Equal(before + 1, clock.SecondHandlerCount);
    }

    // ---- the item shop -------------------------------------------------------------------------------

    [Fact]
    public void Offline_on_a_first_run_the_item_shop_builds_its_rows_and_shows_dashes()
    {
        using var w = new ServicesWorld();
        FinishFirstSix();
        var shop = ItemExchangeShopManager.Instance!;
        Assert.False(shop._isInit);
        Assert.Empty(shop.ListShopItemExchange);
        var panel = Assert.IsType<ItemExchangePanel>(Open(w, ShopTab.Item).CurrentPanel);
        Assert.Equal(shop.listItemToSell.Count, shop.ListShopItemExchange.Count);
        Assert.Equal(shop.ListShopItemExchange.Count, shop.TimeLeftToReset.Count);
        Assert.Equal(7, panel.items.Count(c => c.gameObject.activeSelf));   // warp stone and premium backpack hidden
        Assert.Equal(0, ItemExchangeShopManager.GetBoostCoinValue());
        var boost = panel.items[ItemExchangeShopManager.GoldBoostRow];
        boost.panelTimer!.ShowTimerPanel();
        Assert.Equal("--:--:--", boost.panelTimer.txtTimerCountdown!.text);
    }

    [Fact]
    public void A_gold_boost_multiplies_gold_for_its_hour_and_survives_a_restart_within_it()
    {
        using var w = new ServicesWorld();
        FinishFirstSix();
        w.Online();
        var shop = ItemExchangeShopManager.Instance!;
        shop.InitTime();
        var panel = Assert.IsType<ItemExchangePanel>(Open(w, ShopTab.Item).CurrentPanel);
        var prop = PlayerData.PlayerProp;
        prop.AddResource(ResourceType.Gem, 100, true, false);
        panel.items[ItemExchangeShopManager.GoldBoostRow].btnBuy!.btn!.Click();
        panel.items[ItemExchangeShopManager.PremiumGoldBoostRow].btnBuy!.btn!.Click();
        w.Host.StepSeconds(0.3f);
        Assert.Equal(100 - 10 - 45, prop.Gem);
        Assert.Equal(6, ItemExchangeShopManager.GetBoostCoinValue());
        int gold = prop.Gold;
        prop.AddResource(ResourceType.Gold, 10, false, true);    // picked up in a stage
        Assert.Equal(gold + 60, prop.Gold);
        prop.AddResource(ResourceType.Gold, 5000, true, false);  // bought: not multiplied
        Assert.Equal(gold + 5060, prop.Gold);
        Assert.False(panel.items[ItemExchangeShopManager.GoldBoostRow].btnBuy!.btn!.interactable);
        Assert.True(panel.items[ItemExchangeShopManager.GoldBoostRow].panelTimer!.gameObject.activeSelf);

        // a query 40 minutes on (a return from the background) keeps both, with 20 minutes left
        w.H.Now = w.H.Now.AddMinutes(40);
        UpdateManager.Instance!.SetInternetTime(w.H.Now);
        shop.InitTime();
        Assert.Equal(6, ItemExchangeShopManager.GetBoostCoinValue());
        Assert.Equal(2, shop.ListGoldBoost.Count);
        Assert.InRange(shop.TimeLeftToReset[ItemExchangeShopManager.GoldBoostRow].TotalMinutes, 19.9, 20.1);

        // the hour runs out on the tick
        int changes = 0;
        ItemExchangeShopManager.OnBoostChange += () => changes++;
        w.Host.StepSeconds(20 * 60 + 2);
        Assert.Equal(0, ItemExchangeShopManager.GetBoostCoinValue());
        Assert.True(changes > 0);
        Assert.Equal(0, PlayerData.playerItemExchangeShop.ListShopItemExchange[ItemExchangeShopManager.GoldBoostRow].BuyCount);
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 5000)]
    [InlineData(2, 25000)]
    public void The_bigger_backpack_costs_five_times_more_each_take(int taken, int price)
    {
        var row = new Kovra.PlayerDatas.Models.ShopItemExchangeData { RewardType = RewardType.BackpackUpgrade, BuyCount = taken };
        Assert.Equal(price, UIIESBtnBuy.PriceOf(row, new ItemExchangeShopAsset { GoldPrice = 1000, CanBuyLeft = 3 }));
        var travel = new Kovra.PlayerDatas.Models.ShopItemExchangeData { RewardType = RewardType.AdvanceBackpackUpgrade, BuyCount = taken };
        Assert.Equal(50 + 5 * taken, UIIESBtnBuy.PriceOf(travel, new ItemExchangeShopAsset { GemPrice = 50 }));
    }

    [Fact]
    public void The_bigger_backpack_is_hidden_after_its_last_take_and_the_mark_locks_at_three()
    {
        using var w = new ServicesWorld();
        FinishFirstSix();
        var panel = Assert.IsType<ItemExchangePanel>(Open(w, ShopTab.Item).CurrentPanel);
        var prop = PlayerData.PlayerProp;
        prop.AddResource(ResourceType.Gold, 31000, true, false);
        var bag = panel.items.First(c => c.ItemExchangeData?.RewardType == RewardType.BackpackUpgrade);
        int slots = PlayerData.Inventory.TotalSlot;
        for (int i = 0; i < 3; i++)
        {
            bag.btnBuy!.btn!.Click();
            w.Host.StepSeconds(0.3f);
            w.Popup<PopupGetItem>(PopupName.GetItem).OnOkClick();
            w.Host.StepSeconds(0.4f);
        }
        Assert.Equal(31000 - 1000 - 5000 - 25000, prop.Gold);
        Assert.Equal(slots + 15, PlayerData.Inventory.TotalSlot);
        Assert.False(bag.gameObject.activeSelf);

        var mark = panel.items.First(c => c.ItemExchangeData?.RewardType == RewardType.MarkOfRebirth);
        PlayerData.Inventory.AddItem(InventoryItem.MarkOfRebirth, 2, false);
        panel.Refresh();
        Assert.True(mark.btnBuy!.btn!.interactable);             // two held: still for sale
        PlayerData.Inventory.AddItem(InventoryItem.MarkOfRebirth, 1, false);
        panel.Refresh();
        Assert.False(mark.btnBuy.btn.interactable);
    }

    // ---- gold and gems -------------------------------------------------------------------------------

    [Fact]
    public void A_gold_offer_with_exactly_its_gems_pays_unboosted_gold_and_the_buttons_follow_the_gems()
    {
        using var w = new ServicesWorld();
        ItemExchangeShopManager.SetActiveBoosts(true, false, false);
        var prop = PlayerData.PlayerProp;
        var hub = Open(w, ShopTab.GemGold, 1);
        var panel = Assert.IsType<GoldGemPanel>(hub.CurrentPanel);
        var offer = panel.coinItems[1];
        Assert.False(offer.btnBuy!.interactable);
        prop.AddResource(ResourceType.Gem, offer._price, true, false);
        Assert.True(offer.btnBuy.interactable);                  // the gem change re-tests every offer
        int gold = prop.Gold;
        offer.btnBuy.Click();
        w.Host.StepSeconds(0.3f);
        Assert.Equal(0, prop.Gem);
        Assert.Equal(gold + offer._numberItem, prop.Gold);
        Assert.All(panel.coinItems, c => Assert.False(c.btnBuy!.interactable));
    }

    [Fact]
    public void A_gem_pack_is_granted_once_however_often_the_tab_was_shown_and_not_after_closing()
    {
        using var w = new ServicesWorld();
        var prop = PlayerData.PlayerProp;
        var hub = Open(w, ShopTab.GemGold, 0);
        hub.ShowPanel(ShopTab.GemGold, 0);
        hub.ShowPanel(ShopTab.GemGold, 1);
        hub.ShowPanel(ShopTab.GemGold, 0);
        w.Packs.OnBuyPack(IAPType.Gem4);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(375, prop.Gem);
        w.Popups.OnCloseScreen(PopupName.GetItem);
        Close(w);
        w.Packs.OnBuyPack(IAPType.Gem1);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(375, prop.Gem);
    }

    // ---- the hub -------------------------------------------------------------------------------------

    [Fact]
    public void A_shop_still_locked_says_so_and_stays_closed()
    {
        using var w = new ServicesWorld();
        var hub = Open(w, ShopTab.Materias);
        var locked = HomeController.StageFirst(MapType.Suburban, 6);
        Assert.True(w.Notice == locked, "notice: " + w.Notice + " top: " + PopupKeys.TopPopup(w.Popups)?.currentScreen);
        Assert.False(hub.panelBases[(int)ShopTab.Materias].gameObject.activeSelf);
        var packs = Assert.IsType<IAPPanel>(hub.CurrentPanel);
        Assert.True(packs.gameObject.activeSelf);
        w.Popups.OnCloseScreen(PopupName.Notice);
        w.Host.StepSeconds(0.4f);
        hub.ShowPanel(ShopTab.Item, 0);
        w.Host.StepSeconds(0.3f);
        Assert.False(hub.panelBases[(int)ShopTab.Item].gameObject.activeSelf);
        Assert.IsType<IAPPanel>(hub.CurrentPanel);
    }

    [Fact]
    public void Short_of_gold_the_open_hub_switches_to_the_gold_tab_and_the_callback_runs_once_after_every_panel_closed()
    {
        using var w = new ServicesWorld();
        FinishFirstSix();
        int called = 0;
        bool panelsClosed = false;
        PopupShopAll? hub = null;
        hub = Open(w, ShopTab.Item, 0, () => { called++; panelsClosed = hub!.panelBases.All(p => !p.gameObject.activeSelf); });
        ShopNotices.OpenGemGold(1);
        w.Host.StepSeconds(0.3f);
        var panel = Assert.IsType<GoldGemPanel>(hub.CurrentPanel);
        Assert.Equal(1, panel._tabGroup!.currentTabSelect);
        Assert.False(hub.panelBases[(int)ShopTab.Item].gameObject.activeSelf);
        Close(w);
        Assert.Equal(1, called);
        Assert.True(panelsClosed);
    }

    [Theory]
    [InlineData(NPCType.NPC_CHIYO, ShopTab.GemGold)]
    [InlineData(NPCType.NPC_AYA, ShopTab.Item)]
    [InlineData(NPCType.NPC_MAI, ShopTab.Materias)]
    [InlineData(NPCType.NPC_YUU, ShopTab.Packs)]
    public void Village_shopkeepers_open_their_tab(NPCType npc, ShopTab tab)
    {
        using var w = new ServicesWorld();
        FinishFirstSix();
        var go = new GameObject("Keeper");
        var keeper = go.AddComponent<Kovra.Quest.Actor>(a => a.NPCType = npc);
        w.Host.StepFrames(2);
        keeper.OnTrigger();
        w.Host.StepSeconds(0.4f);
        Assert.Equal((int)tab, w.Popup<PopupShopAll>(PopupName.ShopAll).tabGroup!.currentTabSelect);
    }
}

/// <summary>The home screen's shop buttons over the real start-up.</summary>
public sealed class ShopHomeButtonTests
{
    [Fact]
    public void The_home_shop_button_opens_the_hub_on_its_offers_and_the_material_button_on_materials()
    {
        using var w = new ScreensWorld();
        var home = HomeController.Instance!;
        home.OnBtnShop();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.ShopAll));
        var hub = w.Popups.GetPopup(PopupName.ShopAll)!.GetComponent<PopupShopAll>()!;
        Assert.IsType<IAPPanel>(hub.CurrentPanel);
        w.Key(i => i.SetBack(true), i => i.SetBack(false));
        w.Host.StepSeconds(0.8f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.ShopAll));
        w.Host.StepSeconds(0.3f);
        home.OnBtnAdventureClick();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.ShopAll));
        Assert.True(w.Popups.IsPopupShowing(PopupName.Notice));  // a new player has not finished stage 6 yet
    }
}

public class ShopPacksTabTests
{
    [Theory]
    // sub-tab the hub is opened on → the pack tab the panel shows
    [InlineData(2, IAPPanel.PackTab.Character)]
    [InlineData(3, IAPPanel.PackTab.Support)]
    public void The_hubs_offers_tab_holds_the_pack_panel_and_opens_the_asked_sub_tab(int subTab, IAPPanel.PackTab shown)
    {
        using var w = new ServicesWorld();
        w.Popups.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = ShopTab.Packs, TabDefault = subTab });
        w.Host.StepSeconds(0.5f);
        var hub = w.Popup<PopupShopAll>(PopupName.ShopAll);
        var packs = Assert.IsType<IAPPanel>(hub.CurrentPanel);
        var panel = shown == IAPPanel.PackTab.Character ? packs.characterPanel : packs.supportPanel;
        Assert.Same(panel, packs.currentPanelSelect);
    }
}

public class ShopGiftsTests
{
    /// <summary>The market's gold tab with the internet time known; its daily gifts.</summary>
    private static FreeGift[] OpenGoldTab(ServicesWorld w)
    {
        w.Online();
        w.Popups.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = ShopTab.GemGold, TabDefault = 1 });
        w.Host.StepSeconds(0.5f);
        return w.Popup<PopupShopAll>(PopupName.ShopAll).GetComponentsInChildren<FreeGift>(true);
    }

    [Fact]
    public void The_gold_tab_offers_the_six_daily_gifts_and_a_free_one_pays_once_a_day()
    {
        using var w = new ServicesWorld();
        var gifts = OpenGoldTab(w);
        Assert.Equal(ShopTemplates.Gifts.OrderBy(g => g), gifts.Select(g => g.giftType).OrderBy(g => g));
        var gold = gifts.Single(g => g.giftType == DailyGiftType.GoldFree);
        Assert.True(gold.gameObject.activeInHierarchy);
        int before = PlayerData.PlayerProp.Gold;
        gold.buttonFree!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.True(PlayerData.PlayerProp.Gold > before);
        int after = PlayerData.PlayerProp.Gold;
        w.Host.StepSeconds(0.3f);
        gold.buttonFree.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(after, PlayerData.PlayerProp.Gold);
    }

    [Fact]
    public void Each_daily_gift_shows_its_name_clear_of_its_count_and_its_buttons()
    {
        using var w = new ServicesWorld();
        var gifts = OpenGoldTab(w);
        Assert.NotEmpty(gifts);
        foreach (var gift in gifts)
        {
            var name = gift.txtName!.rectTransform.WorldRect();
            var card = gift.GetComponent<RectTransform>()!.WorldRect();
            Assert.False(string.IsNullOrEmpty(gift.txtName.text));
            Assert.True(name.y >= card.y && name.y + name.height <= card.y + card.height);
            Assert.False(name.Overlaps(gift.txtQuantity!.rectTransform.WorldRect()));
            Assert.False(name.Overlaps(gift.buttonFree!.rectTransform.WorldRect()));
            Assert.False(name.Overlaps(gift.buttonFreeAds!.rectTransform.WorldRect()));
        }
    }
}
