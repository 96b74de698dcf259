using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>The screen keys are read every frame a popup or the home screen shows: reading them takes no memory.</summary>
public class ScreenKeysAllocationTests
{
    [Fact]
    public void Reading_the_keys_on_an_open_popup_allocates_nothing_per_frame()
    {
        using var w = new ScreensWorld();
        HomeController.Instance!.OnBtnSettingClick();
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Popups.GetPopup(PopupName.Setting)!.GetComponent<PopupSetting>()!.IsShow);
        void Read() { for (int i = 0; i < 50; i++) ScreenKeys.Step(w.Popups, w.Host.Input); }
        Read();

        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Read();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
