/*
 * Runs the widget gallery scenes as a whole, in English and in Vietnamese, as a check that the
 * widgets work together. The test registers the demo scenes, loads one, lets its language data
 * arrive, then reads the start state and taps two tabs. Errors are checked last, so one logged at
 * any step fails the test.
 */
using Kovra.Engine;
using Kovra.Localization;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class WidgetGalleryTests
{
    /// <summary>
    /// Drops the depth of a widget's position to get a point to tap.
    /// </summary>
    private static Vector2 At(Component c) => new(c.transform.position.X, c.transform.position.Y);

    [Theory]
    [InlineData("WidgetGallery", "Trade for gold")]
    [InlineData("WidgetGalleryVN", "Đổi lấy vàng")]
    public void The_gallery_builds_in_its_language_and_answers_taps_without_errors(string scene, string title)
    {
        using var kit = new WidgetTestKit(sound: false);
        DemoSceneAttribute.RegisterAll(kit.Host.Scenes, typeof(UIButton).Assembly);
        kit.Host.Scenes.LoadNow(scene);
        // Each round waits for pending language parsing and then steps a frame, so parsing that
        // starts in one frame is waited for in the next round.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(I18N.Instance!.WaitForParses());
            kit.Host.Step();
        }
        kit.Host.StepFrames(20);

        var strip = GameObject.FindObjectOfType<TabGroup>()!;
        Assert.Equal(0, strip.currentTabSelect);
        Assert.Equal(title, strip.title!.text);
        // The gallery starts with a tooltip already open.
        Assert.True(ToolTipManager.Instance!.click);
        Assert.Single(GameObject.FindObjectOfType<ZeltToggleGroup>()!.GetComponentsInChildren<ZeltToggle>());

        // the "Vault" tab refuses, "Gems" switches
        kit.Tap(At(strip.tabDatas[2].TabButton!));
        Assert.Equal(0, strip.currentTabSelect);
        kit.Tap(At(strip.tabDatas[1].TabButton!));
        Assert.Equal(1, strip.currentTabSelect);
        kit.Host.StepSeconds(3f);
        Assert.Empty(kit.Errors);
    }
}
