using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using static Kovra.Game.Tests.ScreenKeysListTests;

namespace Kovra.Game.Tests;

/// <summary>The lucky wheel's draw over the real start-up, as a player spins it day after day.</summary>
public class WheelChanceTests
{
    /// <summary>The day's free spin from home: the sector drawn, the prize and its amount.</summary>
    private static (int sector, GameDefine.RewardType prize, int amount) FreeSpin(ShippedStart game)
    {
        HomeController.Instance!.OnBtnLuckyWheelClick();
        Frames(game, 60);
        var wheel = PopupManager.Instance!.GetPopup(PopupName.LuckyWheel)!.GetComponent<PopupLuckyWheel>()!;
        Assert.True(PlayerData.playerLuckyWheel.FreeRoll, "no free spin today");
        wheel.FreeTurn();
        Assert.True(game.Until(() => !wheel.isStarted, 2000), "the wheel never stopped");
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
                Assert.True(days.Distinct().Count() > 1, "every day's free spin gave " + days[0]);
            });
        });
    }
}
