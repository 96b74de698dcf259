using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// The fishing village opens after the elder tree's fall: Chin's word at home, then the stage map where its lock breaks.
/// A player who closes the game while the lock breaks, and starts it again, still has the zone.
/// </summary>
public class ZoneOpeningRestartTests
{
    private static void Tap(ShippedStart game, string button)
    {
        game.Input.Press(button);
        game.Frame();
        game.Input.Release(button);
        for (int i = 0; i < 5; i++) game.Frame();
    }

    /// <summary>
    /// A first start that only writes the records of a player who has just beaten zone 1's boss, through the game's
    /// own records; the next start's arrival home is the one the boss's way home brings. <paramref name="wordHeard"/>
    /// stands for a record whose Chin's word was heard before a game closed while the lock broke.
    /// </summary>
    private static void BeatZoneOne(string folder, bool wordHeard) => ShippedStart.WriteRecords(folder, () =>
    {
        var prop = PlayerData.PlayerProp;
        foreach (var done in new[] { UnlockFeature.CompleteMainTutorial, UnlockFeature.CompleteTutorial2B, UnlockFeature.CompleteTutorial4 })
            prop.UnlockFeature(done);
        if (wordHeard) prop.UnlockFeature(UnlockFeature.CompleteTutorial12Ex);
        prop.UpgradeSkill(SkillUpgradeType.Taijutsu);
        var maps = PlayerData.PlayerMapInfo;
        foreach (int level in Enumerable.Range(1, 12).Append(99))
        {
            maps.UnlockMap(new MapInfo(MapType.Suburban, level));
            maps.SetMapStatus(new MapInfo(MapType.Suburban, level), LevelMapStatus.Star1);
        }
        AchievementManager.Instance!.KillEnemy(EnemyType.BossTree, true, false);
    });

    private static PopupGate? ShownGate() =>
        PopupManager.Instance?.GetPopup(PopupName.Gate)?.GetComponent<PopupGate>() is { IsShow: true } g ? g : null;

    private static bool ZoneTwoOpen() =>
        PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.Zone2)
        && PlayerData.PlayerMapInfo.GetMapStatus(new MapInfo(MapType.FishingVillage, 1)) >= LevelMapStatus.Unlock;

    /// <summary>The game started again over the same folder, home reached and given time for its arrival.</summary>
    private static void StartAgainAndLookAtHome(string folder, Action<ShippedStart> then)
    {
        using var game = new ShippedStart(folder);
        Assert.True(game.Until(() => game.Scene == SplashController.HomeScene && HomeController.Instance is not null), "home never came");
        for (int i = 0; i < 60; i++) game.Frame();
        then(game);
        lock (game.Errors) Assert.True(game.Errors.Count == 0, string.Join(" | ", game.Errors));
    }

    [Theory]
    // frames after the stage map opened when the game is closed (the lock takes 2.3 s to break)
    [InlineData(5)]
    [InlineData(60)]
    public void The_fishing_village_stays_open_when_the_game_closes_while_its_lock_breaks(int framesIntoTheBreaking)
    {
        ShippedStart.InOneFolder(folder =>
        {
            BeatZoneOne(folder, wordHeard: false);
            using (var game = new ShippedStart(folder))
            {
                Assert.True(game.Until(() => PopupManager.Instance?.IsPopupShowing(PopupName.Dialog) == true), "Chin's word did not come");
                for (int i = 0; i < 40 && ShownGate() is null; i++)
                {
                    Tap(game, "Submit");
                    for (int f = 0; f < 20 && ShownGate() is null; f++) game.Frame();
                }
                var gate = ShownGate();
                Assert.NotNull(gate);
                var fishing = gate!.ListButtonZone.Single(b => b.MyMapType == MapType.FishingVillage);
                Assert.True(fishing.lockImage!.activeInHierarchy, "the lock was not there to break");
                for (int i = 0; i < framesIntoTheBreaking; i++) game.Frame();
                Assert.True(fishing.lockImage.activeInHierarchy, "the lock had already broken");
                lock (game.Errors) Assert.True(game.Errors.Count == 0, string.Join(" | ", game.Errors));
            }   // the window closed

            StartAgainAndLookAtHome(folder, _ =>
            {
                Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial12Ex));
                Assert.True(ZoneTwoOpen(), "the fishing village was shut again after a restart");
            });
        });
    }

    [Fact]
    public void A_record_that_lost_the_fishing_village_to_a_closed_game_has_its_lock_broken_at_the_next_arrival()
    {
        ShippedStart.InOneFolder(folder =>
        {
            BeatZoneOne(folder, wordHeard: true);

            StartAgainAndLookAtHome(folder, game =>
            {
                // no second word from Chin: the stage map opens and breaks the lock
                Assert.False(PopupManager.Instance!.IsPopupShowing(PopupName.Dialog));
                var gate = ShownGate();
                Assert.NotNull(gate);
                Assert.True(game.Until(() => gate!.ZoneOnShowing() == MapType.FishingVillage, 300), "the fishing village's stages were not shown");
                Assert.True(ZoneTwoOpen(), "the fishing village stayed shut");
            });

            // and once open, a later arrival leaves the map alone
            StartAgainAndLookAtHome(folder, _ =>
            {
                Assert.True(ZoneTwoOpen());
                Assert.Null(ShownGate());
            });
        });
    }
}
