using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// The pauses between in-run offers count the game's own running time: the device's clock moving on (or standing
/// still) changes nothing, so a recorded run meets the same offers in the window as headless.
/// </summary>
public class OfferPacingTests
{
    private static readonly IAPType? NoOffer = null;

    private static IAPManager Packs => IAPManager.Instance!;

    /// <summary>The offer on screen, closed so that the next one can open; none when no offer shows.</summary>
    private static IAPType? TakeOffer(ScreensWorld w)
    {
        w.Host.StepSeconds(BasePopup.ClickBlockTime + 0.1f);     // a popup takes no tap in its first moment
        if (!w.Popups.IsPopupShowing(PopupName.Pack)) return NoOffer;
        var pack = w.Popups.GetPopup(PopupName.Pack)!.GetComponent<PopupPack>()!;
        var type = pack._param!.Type;
        pack.OnButtonCloseClick();
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Pack));
        return type;
    }

    /// <summary>Runs the game on by <paramref name="seconds"/> in one long frame, as a slow window would.</summary>
    private static void Play(ScreensWorld w, float seconds)
    {
        if (seconds > 0) w.Host.Step(seconds);
    }

    /// <summary>
    /// The shipped start-up of a player past the first lesson, settled at home with no lesson running, so nothing but
    /// the offers under test opens or closes a popup while the game runs on.
    /// </summary>
    private static ScreensWorld HomeWorld()
    {
        var w = new ScreensWorld(false);
        w.Host.StepSeconds(1f);
        Assert.Equal(SplashController.HomeScene, w.Scene);
        Assert.DoesNotContain(Enum.GetValues<PopupName>(), w.Popups.IsPopupShowing);
        return w;
    }

    [Theory]
    // device clock moved on (minutes), game time played (seconds), offered again
    [InlineData(0, 0f, false)]
    [InlineData(30, 0f, false)]          // the device's clock alone: still pausing
    [InlineData(0, 290f, false)]
    [InlineData(0, 301f, true)]          // five minutes of play, the device's clock standing still
    [InlineData(-60, 301f, true)]        // a clock set back changes nothing either
    public void The_slots_offer_comes_back_after_five_minutes_of_play(int deviceMinutes, float played, bool offered)
    {
        using var w = HomeWorld();
        Packs.ShowInventoryPack();
        Assert.Equal(IAPType.InventorySlot, TakeOffer(w));

        w.H.Now = w.H.Now.AddMinutes(deviceMinutes);
        Play(w, played);
        Packs.ShowInventoryPack();
        Assert.Equal(offered ? IAPType.InventorySlot : NoOffer, TakeOffer(w));
        Assert.Equal(2, Packs.InventoryPackAsks);
    }

    /// <summary>A player past the first lesson whose support priorities are set from the starting health.</summary>
    private static ScreensWorld SupportWorld()
    {
        var w = HomeWorld();
        for (int k = 0; k < IAPManager.SupportPacks; k++)
            Assert.Equal(0, PlayerData.Inventory.GetNumberItem(IAPManager.MatchInventoryFromPack(k)));
        Packs.CheckPackSupport();
        return w;
    }

    [Theory]
    // device clock moved on (minutes), game time played (seconds), the next pack offered at the third revive
    [InlineData(0, 0f, false)]
    [InlineData(5, 0f, false)]           // the device's clock alone: the shared minute still runs
    [InlineData(0, 55f, false)]
    [InlineData(0, 61f, true)]           // a minute of play, the device's clock standing still
    public void A_second_support_offer_waits_a_minute_of_play_after_the_first(int deviceMinutes, float played, bool offered)
    {
        using var w = SupportWorld();
        Packs.PlayerRebirth();                                  // the first revive offers nothing
        Assert.Equal(NoOffer, TakeOffer(w));
        Packs.PlayerRebirth();
        Assert.Equal(IAPType.Support1, TakeOffer(w));             // the lightest heal suits the starting hero

        w.H.Now = w.H.Now.AddMinutes(deviceMinutes);
        Play(w, played);
        Packs.PlayerRebirth();
        Assert.Equal(offered ? IAPType.Support2 : NoOffer, TakeOffer(w));
    }

    [Fact]
    public void An_offered_support_pack_pauses_for_ten_minutes_of_play_then_fifteen()
    {
        using var w = SupportWorld();
        for (int k = 1; k < IAPManager.SupportPacks; k++)        // the hero carries every heal but the lightest
            Assert.True(PlayerData.Inventory.AddItem(IAPManager.MatchInventoryFromPack(k), 1, true));
        Packs.PlayerRebirth();
        Packs.PlayerRebirth();
        Assert.Equal(IAPType.Support1, TakeOffer(w));

        w.H.Now = w.H.Now.AddHours(2);                            // the device's clock alone moves on
        Play(w, 61f);
        Packs.PlayerRebirth();
        Assert.Equal(NoOffer, TakeOffer(w));
        Packs.PlayerRebirth();
        Assert.Equal(NoOffer, TakeOffer(w));

        Play(w, 9 * 60f);                                         // ten minutes of play since the offer
        Packs.PlayerRebirth();                                  // its priority comes back
        Assert.Equal(NoOffer, TakeOffer(w));
        Packs.PlayerRebirth();
        Assert.Equal(IAPType.Support1, TakeOffer(w));

        Play(w, 14 * 60f);                                        // the pause has grown to fifteen minutes
        Packs.PlayerRebirth();
        Packs.PlayerRebirth();
        Assert.Equal(NoOffer, TakeOffer(w));
        Play(w, 61f);
        Packs.PlayerRebirth();
        Packs.PlayerRebirth();
        Assert.Equal(IAPType.Support1, TakeOffer(w));
    }

    [Fact]
    public void A_support_pack_offered_this_very_frame_is_already_pausing()
    {
        using var w = SupportWorld();
        for (int k = 1; k < IAPManager.SupportPacks; k++)
            Assert.True(PlayerData.Inventory.AddItem(IAPManager.MatchInventoryFromPack(k), 1, true));
        Packs.PlayerRebirth();
        Packs.PlayerRebirth();                                    // Support1 offered...
        Packs.PlayerRebirth();                                    // ...and the priorities looked at again at once
        Assert.Equal(IAPType.Support1, TakeOffer(w));

        PlayerData.Inventory.UsedItem(IAPManager.MatchInventoryFromPack(1), 1, true);   // the second heal used up
        Play(w, 61f);
        Packs.PlayerRebirth();
        Assert.Equal(IAPType.Support2, TakeOffer(w));             // not held back behind the pack just offered
    }
}

/// <summary>The heal packs offered after revives in a shipped stage, with its real start-up and popups.</summary>
public class StageSupportOfferPacingTests
{
    [Fact]
    public void A_revive_seconds_of_play_after_a_heal_pack_offer_brings_none_however_far_the_device_clock_moved()
    {
        using var s = new Z1Map1SceneTests.Stage(lessonsDone: true, scene: "z1map3");
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 3));
        s.Host.Scenes.LoadNow("z1map3");
        Assert.True(s.Until(() => s.Hero?.StateMachine.CurrentState is not null, 20));
        s.Host.StepSeconds(1f);
        PlayerData.PlayerProp.AddResource(ResourceType.Gem, 100, true, false);
        var popups = PopupManager.Instance!;
        IAPType? Offered() => popups.IsPopupShowing(PopupName.Pack) ? popups.GetPopup(PopupName.Pack)!.GetComponent<PopupPack>()!._param!.Type : null;
        void Die()
        {
            var hero = s.Hero!;
            Assert.True(s.Until(() =>
            {
                if (!hero.IsDead()) hero.Health!.TakeDamage(99, true, 0, DamageType.None, false, null);
                return hero.IsDead();
            }, 200), "the hero never fell");
            s.Host.StepSeconds(5f);                               // the stage again, a life less
            s.Host.StepSeconds(MainStats.SupportOfferDelay + 0.5f);   // the reborn hero's offer has its moment
        }

        Die();                                                    // the first revive offers nothing
        Assert.Null(Offered());
        Die();
        Assert.True(Offered() is >= IAPType.Support1 and <= IAPType.Support5, "the second revive offers a heal pack");
        popups.GetPopup(PopupName.Pack)!.GetComponent<PopupPack>()!.OnButtonCloseClick();
        s.Host.StepSeconds(0.5f);

        s.Save.Now = s.Save.Now.AddMinutes(5);                    // the device's clock alone moves on
        Die();                                                    // the last life: the revival offer, taken for gems
        popups.GetPopup(PopupName.Rebirth)!.GetComponent<PopupRebith>()!.OnBtnGemClick();
        Assert.True(s.Until(() => s.Hero is { } h && !h.IsDead() && h.StateMachine.CurrentState is not null, 400), "the hero stands again");
        s.Host.StepSeconds(MainStats.SupportOfferDelay + 1f);
        Assert.Equal(3, MainStats.Instance!.TotalRebirthInMap);
        Assert.Null(Offered());                                   // under a minute of play since the last offer
    }
}
