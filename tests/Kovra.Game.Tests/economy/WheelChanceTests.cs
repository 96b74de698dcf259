/*
 * Checks that random rewards at home are drawn anew after the home scene has been loaded again,
 * and that material gifts come from the material shop's table. The first three tests repeat one
 * reward over several rounds, reload home between them, collect the results and ask for more than
 * one distinct value. A draw that restarted identically with each arrival would give equal results
 * and fail. Open popups are closed before a round ends or the next begins, so that one reward's
 * screen does not cover the next.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Data;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using static Kovra.Game.Tests.ScreenKeysListTests;

namespace Kovra.Game.Tests;

/// <summary>The village's chances over the real start-up (the wheel's prize, the garden's harvest), as a player meets them day after day.</summary>
public class WheelChanceTests
{
    /// <summary>The day's free spin from home: the sector drawn, the prize and its amount.</summary>
    private static (int sector, GameDefine.RewardType prize, int amount) FreeSpin(ShippedStart game)
    {
        HomeController.Instance!.OnBtnLuckyWheelClick();
        Frames(game, 60);
        var wheel = PopupManager.Instance!.GetPopup(PopupName.LuckyWheel)!.GetComponent<PopupLuckyWheel>()!;
        // Checked before the turn, so that a day without its free spin fails with that reason and
        // not later as a wheel that gave nothing.
        Assert.True(PlayerData.playerLuckyWheel.FreeRoll, "no free spin today");
        wheel.FreeTurn();
        Assert.True(game.Until(() => !wheel.isStarted, 2000), "the wheel never stopped");
        // The result is copied before the popups are backed out of, while the wheel's fields still
        // hold this spin. The closing loop is bounded at five, so a popup that refuses to close
        // cannot hang the test.
        var spin = (wheel.drawnSector, wheel.rewardTypeItem, wheel.numberReward);
        for (int i = 0; i < 5 && PopupKeys.TopPopup(PopupManager.Instance!) is not null; i++) Back(game);
        return spin;
    }

    [Fact]
    public void The_free_spin_of_a_new_day_after_coming_home_again_is_a_draw_of_its_own()
    {
        ShippedStart.InOneFolder(folder =>
        {
            WriteFirstZone(folder);
            Home(folder, game =>
            {
                var days = new List<(int, GameDefine.RewardType, int)>();
                for (int day = 0; day < 3; day++)
                {
                    if (day > 0)
                    {
                        // the next day, home again after a trip out: the wheel gives its free spin back
                        PlayerData.playerLuckyWheel.SaveLastDayReward(DeviceClock.UtcNow.AddDays(-1));
                        game.Host.Scenes.LoadScene(SplashController.HomeScene);
                        Assert.True(game.Until(() => HomeController.Instance is { IsDestroyed: false } && game.Scene == SplashController.HomeScene, 3000));
                        Frames(game, 60);
                        for (int i = 0; i < 5 && PopupKeys.TopPopup(PopupManager.Instance!) is not null; i++) Back(game);
                    }
                    days.Add(FreeSpin(game));
                }
                // Sector, prize and amount are compared together, so two spins count as different
                // as soon as one of the three differs.
                Assert.True(days.Distinct().Count() > 1, "every day's free spin gave " + days[0]);
            });
        });
    }

    /// <summary>Home loaded again, as after a trip out, the greeting offers put away.</summary>
    private static void ComeHome(ShippedStart game)
    {
        game.Host.Scenes.LoadScene(SplashController.HomeScene);
        // Waits for a live HomeController as well as the scene's name, because the static instance
        // may still be the destroyed one of the previous visit.
        Assert.True(game.Until(() => HomeController.Instance is { IsDestroyed: false } && game.Scene == SplashController.HomeScene, 3000));
        Frames(game, 60);
        for (int i = 0; i < 5 && PopupKeys.TopPopup(PopupManager.Instance!) is not null; i++) Back(game);
    }

    [Fact]
    public void A_plot_that_ripens_after_coming_home_again_draws_its_own_harvest()
    {
        ShippedStart.InOneFolder(folder =>
        {
            WriteFirstZone(folder);
            Home(folder, game =>
            {
                var harvests = new List<int>();
                for (int day = 0; day < 4; day++)
                {
                    if (day > 0) ComeHome(game);
                    // a sown plot of aloe (two to four a harvest) ripens while the player is home
                    var plot = PlayerData.PlayerFarming.DictFarmingSlotData[FarmingSlot.Slot1];
                    // The quantity starts at 0 and the phase is set by hand, so no growing time
                    // has to pass and the number read after CompleteFarming is the harvest just
                    // drawn. The phase goes back to None afterwards, which leaves the plot free
                    // for the next round.
                    plot.ItemData = new ItemData(InventoryItem.Aloe, 0);
                    plot.FarmingPeriod = FarmingPeriod.Farming;
                    UpdateManager.Instance!.FarmingController!.CompleteFarming(FarmingSlot.Slot1);
                    harvests.Add(plot.ItemData!.Quantity);
                    plot.FarmingPeriod = FarmingPeriod.None;
                }
                Assert.True(harvests.Distinct().Count() > 1, "every harvest was " + harvests[0]);
            });
        });
    }

    [Fact]
    public void A_material_gift_taken_after_coming_home_again_draws_its_own_material()
    {
        ShippedStart.InOneFolder(folder =>
        {
            WriteFirstZone(folder);
            Home(folder, game =>
            {
                // Created once and used for all four rounds while home is reloaded in between, so
                // the rounds differ only in the draw.
                var gift = new GameObject("Gift").AddComponent<FreeGift>(g => g.giftType = DailyGiftType.MaterialFree);
                var gifts = new List<(InventoryItem, int)>();
                for (int day = 0; day < 4; day++)
                {
                    if (day > 0) ComeHome(game);
                    // A copy is needed, since the bag's own dictionary changes with the gift. The
                    // gift is then the first entry whose count differs; an item not held before
                    // counts from 0, so 3 of a new material gives a difference of 3.
                    var before = PlayerData.Inventory.DictTotalItem.ToDictionary(kv => kv.Key, kv => kv.Value);
                    gift.AddReward(DailyGiftType.MaterialFree);
                    Frames(game, 30);
                    var got = PlayerData.Inventory.DictTotalItem.First(kv => kv.Value != before.GetValueOrDefault(kv.Key));
                    gifts.Add((got.Key, got.Value - before.GetValueOrDefault(got.Key)));
                    for (int i = 0; i < 5 && PopupKeys.TopPopup(PopupManager.Instance!) is not null; i++) Back(game);
                }
                Assert.True(gifts.Distinct().Count() > 1, "every gift was " + gifts[0]);
            });
        });
    }
    [Fact]
    public void The_material_gifts_draw_from_the_material_shops_stock_table()
    {
        ShippedStart.InOneFolder(folder =>
        {
            WriteFirstZone(folder);
            Home(folder, game =>
            {
                var shop = AdventureShopManager.Instance!.Config;
                foreach (var type in new[] { DailyGiftType.MaterialFree, DailyGiftType.MaterialAds })
                {
                    var config = GameConfig.Instance!.dailyGiftConfig.GetGiftConfigData(type)!;
                    // Twenty draws for each gift type, as a single one could fall inside the
                    // allowed ranges by chance.
                    for (int take = 0; take < 20; take++)
                    {
                        var drawn = FreeGift.RandomMaterials(config);
                        Assert.InRange(drawn.Count, 1, config.NumberItem);
                        // The reward type is turned into an inventory item by its number, so the
                        // lookup relies on both enums giving a material the same value.
                        foreach (var r in drawn)
                        {
                            // a stock row of the material shop, in its quantity range (the gift's own row holds
                            // smaller counts than any stock row, so a draw from it fails here)
                            var row = shop.GetConfig((InventoryItem)(int)r.RewardType);
                            Assert.True(row is not null, type + " gave " + r.RewardType + ", no material of the shop");
                            Assert.InRange(r.Quantity, row!.MinQuan, row.MaxQuan);
                        }
                    }
                }
            });
        });
    }
}
