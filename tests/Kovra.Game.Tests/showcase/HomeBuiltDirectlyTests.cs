using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>The home scene built without the splash, as showcase scenes and --scene build it.</summary>
public class HomeBuiltDirectlyTests
{
    private static SaveHost Open(string scene, string? prop)
    {
        var h = new SaveHost();
        if (prop is not null) h.Store.Data["PlayerProp"] = prop;
        DemoSceneAttribute.RegisterAll(h.Host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
        h.Host.Scenes.LoadNow(scene);
        return h;
    }

    [Fact]
    public void Built_before_the_records_load_home_greets_the_player_the_records_describe()
    {
        // a player who has learnt a skill and met the dojo is offered no dojo lesson
        using var h = Open(SplashController.HomeScene,
            "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true,\"CompleteTutorial2B\":true,\"CompleteTutorial4\":true},\"DictSkill\":{\"Taijutsu\":1}}");
        var steps = new List<string>();
        HomeController.OnArrivalStep = steps.Add;
        try
        {
            h.Host.StepSeconds(2f);
            Assert.True(PlayerData.Instance!.InitData);
            Assert.Empty(steps);
            Assert.False(TutorialManager.Instance!.IsShowingTutorial());
        }
        finally { HomeController.OnArrivalStep = null; }
    }

    [Theory]
    [InlineData(null)]                                                                        // a fresh player
    [InlineData("{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true},\"DictSkill\":{\"Taijutsu\":1}}")]
    public void The_garden_preview_shows_the_garden_with_no_lesson_over_it(string? prop)
    {
        using var h = Open("GardenPreview", prop);
        h.Host.StepSeconds(3f);
        var popups = PopupManager.Instance!;
        Assert.True(popups.IsPopupShowing(PopupName.Garden));
        Assert.False(TutorialManager.Instance!.IsShowingTutorial());
        Assert.IsType<PopupFarming>(PopupKeys.TopPopup(popups));      // a dialogue the arrival opened waits under it
        var garden = PlayerData.PlayerFarming;
        Assert.True(garden.DictFarmingSlotData[FarmingSlot.Slot2].IsBought);   // what the preview sowed is kept, not replaced by the load
        Assert.Empty(h.Errors);
    }
}
