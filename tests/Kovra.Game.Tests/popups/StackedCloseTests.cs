using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>Popups opened over one another on the shipped screens: only the one in front shows its ✕.</summary>
public class StackedCloseTests
{
    private static float CloseAlpha(BasePopup popup) => popup.keyCloseButton!.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void Under_the_garden_expansion_offer_only_the_offer_shows_its_close_button()
    {
        using var w = new ScreensWorld();
        w.Popups.OnShowScreen(PopupName.Garden);
        w.Host.StepSeconds(0.6f);
        var garden = w.Popups.GetPopup(PopupName.Garden)!.GetComponent<BasePopup>()!;
        Assert.Equal(1f, CloseAlpha(garden));

        w.Popups.OnShowScreen(PopupName.Pack, new PopupPack.Param { Type = IAPType.GardenExpand });
        w.Host.StepSeconds(0.6f);
        var offer = w.Popups.GetPopup(PopupName.Pack)!.GetComponent<BasePopup>()!;
        Assert.Equal(1f, CloseAlpha(offer));
        Assert.Equal(0f, CloseAlpha(garden));
        Assert.True(garden.keyCloseButton!.gameObject.activeInHierarchy);   // still there for when it is in front again

        offer.keyCloseButton!.Click();
        w.Host.StepSeconds(0.6f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Pack));
        Assert.Equal(1f, CloseAlpha(garden));
    }
}
