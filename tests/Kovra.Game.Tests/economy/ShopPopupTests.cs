using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>The shops' own screens, each over its showcase scene as the window opens it, with one purchase each.</summary>
public sealed class ShopPopupTests
{
    private sealed class Scene : IDisposable
    {
        public readonly SaveHost H = new();
        public GameHost Host => H.Host;
        public PopupManager Popups => PopupManager.Instance!;

        public Scene(string name, PopupName popup)
        {
            DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
            Host.Scenes.LoadNow(name);
            for (int i = 0; i < 600 && !(PopupManager.Instance?.IsPopupShowing(popup) ?? false); i++)
            {
                Kovra.Localization.I18N.Instance?.WaitForParses();
                Host.StepFrames(1);
            }
            Assert.True(Popups.IsPopupShowing(popup), name + " never showed its screen");
            Host.StepSeconds(0.5f);
        }

        public T Popup<T>(PopupName name) where T : BasePopup => Popups.GetPopup(name)!.GetComponent<T>()!;

        public void Tap(Button? b)
        {
            Assert.NotNull(b);
            Assert.True(b!.IsInteractable(), b.name + " is not pressable");
            b.Click();
            Host.StepSeconds(0.5f);
        }

        public void Dispose()
        {
            lock (H.Errors) Assert.True(H.Errors.Count == 0, string.Join(" | ", H.Errors));
            H.Dispose();
        }
    }

    [Fact]
    public void The_stalls_own_screen_opens_every_slot_and_sells_a_material_for_gold()
    {
        using var s = new Scene("AdventureShopPreview", PopupName.AdventureShop);
        var stall = s.Popup<PopupAdventureShop>(PopupName.AdventureShop);
        var stock = AdventureShopManager.Instance!.ListShopItem;
        Assert.Equal(stall.items.Count, stock.Count);
        // no flames earned, yet no slot is locked on this screen
        Assert.All(stall.items, c => Assert.False(c.panelLock!.activeSelf));
        var cell = stall.items[0];
        var row = stock[0];
        int gold = PlayerData.PlayerProp.Gold, held = PlayerData.Inventory.GetNumberItem(row.ItemType);
        s.Tap(cell.btnBuy);
        Assert.Equal(gold - cell._price, PlayerData.PlayerProp.Gold);
        Assert.Equal(held + row.Quantity, PlayerData.Inventory.GetNumberItem(row.ItemType));
        Assert.True(AdventureShopManager.Instance!.ListShopItem[0].isSold);
        Assert.False(cell.btnBuy!.IsInteractable());
        Assert.True(s.Popups.IsPopupShowing(PopupName.GetItem));
    }

    [Fact]
    public void The_item_shops_own_screen_turns_its_pages_and_sells_a_gold_boost_for_gems()
    {
        using var s = new Scene("ItemExchangeShopPreview", PopupName.ItemExchangeShop);
        var shop = s.Popup<PopupItemExchangeShop>(PopupName.ItemExchangeShop);
        // seven rows shown (the warpstone and the premium backpack never are): four columns, two pages
        Assert.Equal(7, shop.itemCount);
        Assert.Equal(4, shop.column);
        Assert.Equal(4 * 377 - 134, shop.content!.sizeDelta.X, 3);
        Assert.True(shop.rightArrow!.gameObject.activeSelf);
        Assert.False(shop.leftArrow!.gameObject.activeSelf);
        s.Tap(shop.rightArrow);
        Assert.Equal(-1631, shop.content.anchoredPosition.X, 3);
        Assert.True(shop.leftArrow.gameObject.activeSelf);
        Assert.False(shop.rightArrow.gameObject.activeSelf);

        var boost = shop.items.First(c => c.ItemExchangeData?.RewardType == RewardType.GoldBoost);
        int gems = PlayerData.PlayerProp.Gem, price = boost.btnBuy!._price;
        s.Tap(boost.btnBuy.btn);
        Assert.Equal(gems - price, PlayerData.PlayerProp.Gem);
        Assert.Contains(RewardType.GoldBoost, ItemExchangeShopManager.Instance!.ListGoldBoost);
        Assert.True(boost.PanelTimer!.gameObject.activeSelf);
        Assert.True(s.Popups.IsPopupShowing(PopupName.GetItem));
    }

    [Fact]
    public void The_exchanges_own_screen_opens_on_the_gold_offers_and_trades_gems_for_gold()
    {
        using var s = new Scene("ExchangePreview", PopupName.Exchange);
        var exchange = s.Popup<PopupExchange>(PopupName.Exchange);
        Assert.Equal(0, exchange._tabGroup!.currentTabSelect);
        var offer = exchange.coinItems[0];
        int gems = PlayerData.PlayerProp.Gem, gold = PlayerData.PlayerProp.Gold;
        s.Tap(offer.btnBuy);
        Assert.Equal(gems - offer._price, PlayerData.PlayerProp.Gem);
        Assert.Equal(gold + offer._numberItem, PlayerData.PlayerProp.Gold);
        Assert.True(s.Popups.IsPopupShowing(PopupName.GetItem));
        // the gem packs are the second tab
        exchange._tabGroup.OnTabSelected(1, true);
        s.Host.StepFrames(2);
        Assert.Equal(6, exchange.GetComponentsInChildren<IAPItem>(false).Length);
    }
}
