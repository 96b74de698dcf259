/*
 * Loads the widget gallery scene in a silent test kit, taps two tabs by their transform positions
 * and checks the selected index, then that no errors were collected.
 */
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class WidgetGalleryTests
{
    private static Vector2 At(Component c) => new(c.transform.position.X, c.transform.position.Y);

    [Fact]
    public void The_gallery_builds_and_answers_taps_without_errors()
    {
        using var kit = new WidgetTestKit(sound: false);
        // Registration comes before the load, because LoadNow finds the gallery by its name among
        // the registered scenes.
        DemoSceneAttribute.RegisterAll(kit.Host.Scenes, typeof(UIButton).Assembly);
        kit.Host.Scenes.LoadNow("WidgetGallery");
        kit.Host.StepFrames(60);

        var strip = GameObject.FindObjectOfType<TabGroup>()!;
        Assert.Equal(0, strip.currentTabSelect);
        Assert.True(ToolTipManager.Instance!.click);
        Assert.Single(GameObject.FindObjectOfType<ZeltToggleGroup>()!.GetComponentsInChildren<ZeltToggle>());

        // the "Vault" tab refuses, "Gems" switches
        kit.Tap(At(strip.tabDatas[2].TabButton!));
        Assert.Equal(0, strip.currentTabSelect);
        kit.Tap(At(strip.tabDatas[1].TabButton!));
        Assert.Equal(1, strip.currentTabSelect);
        // The error list is read last, so trouble in these three seconds after the switch fails
        // the test too.
        kit.Host.StepSeconds(3f);
        Assert.Empty(kit.Errors);
    }
}
