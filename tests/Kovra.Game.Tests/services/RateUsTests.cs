/*
 * Opens the rating prompt once for each answer and checks the stored flags, the single callback
 * and whether a review began.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

public class RateUsTests
{
    [Theory]
    [InlineData("now", true, false)]
    [InlineData("later", false, true)]
    [InlineData("never", true, false)]
    public void Each_answer_closes_the_prompt_and_is_kept(string answer, bool stored, bool later)
    {
        using var w = new ServicesWorld();
        var version = PlayerData.PlayerVersionCheck;
        int closed = 0;
        w.Popups.OnShowScreen(PopupName.RateUs, new PopupRateUs.Param { Callback = () => closed++ }, ParentPopup.Hight);
        w.Host.StepSeconds(0.5f);
        var rate = w.Popup<PopupRateUs>(PopupName.RateUs);
        var button = answer switch { "now" => rate.btnRateNow, "later" => rate.btnLater, _ => rate.btnNever };
        button!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Showing(PopupName.RateUs));
        Assert.Equal(1, closed);
        Assert.Equal((stored, later), (version.FeedbackApp, version.FeedbackAppLater));
        // "now" and "never" store the same pair of flags, so checkShowing is what tells them
        // apart: only "now" starts the review.
        Assert.Equal(answer == "now", Kovra.Utils.ReviewController.Instance!.checkShowing);
    }
}
