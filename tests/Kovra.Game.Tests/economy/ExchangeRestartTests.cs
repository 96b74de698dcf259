using Kovra.Utils;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using static Kovra.Game.Tests.ScreenKeysListTests;

namespace Kovra.Game.Tests;

/// <summary>What the village's exchanges sold is still there after the game is closed and started again, over the real start-up.</summary>
public class ExchangeRestartTests
{
    private static PopupShopAll OpenShop(ShippedStart game, ShopTab tab)
    {
        PopupManager.Instance!.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = tab }, ParentPopup.Default);
        Frames(game, 60);
        return PopupManager.Instance.GetPopup(PopupName.ShopAll)!.GetComponent<PopupShopAll>()!;
    }

    /// <summary>
    /// A gold boost bought without internet time, the game closed, its take time moved back by <paramref name="shiftMinutes"/>
    /// (as if started again that much later), started again, still offline.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]        // a moment later: the boost paid for runs on
    [InlineData(-61, 0)]      // past its hour: it has run out
    public void A_gold_boost_bought_offline_runs_on_after_a_restart_within_its_hour_and_only_then(int shiftMinutes, int factor)
    {
        ShippedStart.InOneFolder(folder =>
        {
            WriteFirstZone(folder, () => PlayerData.PlayerProp.AddResource(ResourceType.Gem, 30, true, false));
            Home(folder, game =>
            {
                Assert.False(UpdateManager.Instance!.HasInternetTime);
                var items = Assert.IsType<ItemExchangePanel>(OpenShop(game, ShopTab.Item).CurrentPanel);
                int gems = PlayerData.PlayerProp.Gem;
                items.items[ItemExchangeShopManager.GoldBoostRow].btnBuy!.btn!.Click();
                Frames(game, 30);
                Assert.Equal(gems - 10, PlayerData.PlayerProp.Gem);
                Assert.Equal(2, ItemExchangeShopManager.GetBoostCoinValue());
            });
            if (shiftMinutes != 0)
                ShippedStart.WriteRecords(folder, () =>
                {
                    var row = PlayerData.playerItemExchangeShop.ListShopItemExchange[ItemExchangeShopManager.GoldBoostRow];
                    row.LastTimeBuy = row.LastTimeBuy.AddMinutes(shiftMinutes);
                    PlayerData.playerItemExchangeShop.SaveLocal();
                });

            Home(folder, game =>
            {
                Assert.False(UpdateManager.Instance!.HasInternetTime);
                Assert.Equal(factor, ItemExchangeShopManager.GetBoostCoinValue());
                int gold = PlayerData.PlayerProp.Gold;
                PlayerData.PlayerProp.AddResource(ResourceType.Gold, 10, false, true);   // picked up in a stage
                Assert.Equal(gold + 10 * Math.Max(1, factor), PlayerData.PlayerProp.Gold);
            });
        });
    }
}
