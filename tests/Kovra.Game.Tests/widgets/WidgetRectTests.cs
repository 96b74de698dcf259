/*
 * Checks the helpers that size and place a RectTransform, using the kit's canvas of 1920 by 1080
 * with y growing upwards. One test reads the local rect straight after resizing. The others force
 * a canvas update before they read positions, so they see the result of the layout pass and not
 * just the values that were set.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class WidgetRectTests
{
    /// <summary>
    /// The rect is measured from the pivot: with the pivot at 1, 1 a box of 100 by 50 runs from
    /// -100, -50 to 0, 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, -50f, -25f, 50f, 25f)]
    [InlineData(0f, 0f, 0f, 0f, 100f, 50f)]
    [InlineData(1f, 1f, -100f, -50f, 0f, 0f)]
    public void Resizing_grows_around_the_pivot(float px, float py, float minX, float minY, float maxX, float maxY)
    {
        using var kit = new WidgetTestKit(sound: false);
        var rt = UIFactory.Element("Box", kit.Canvas, new Vector2(40, 20));
        rt.pivot = new Vector2(px, py);
        RectTransformExtensions.SetSize(rt, new Vector2(100, 50));
        Assert.Equal(new Vector2(100, 50), rt.rect.size);
        Assert.Equal(new Vector2(minX, minY), rt.rect.min);
        Assert.Equal(new Vector2(maxX, maxY), rt.rect.max);
    }

    [Fact]
    public void Top_centre_hangs_from_the_top_edge_and_full_screen_covers_the_parent()
    {
        using var kit = new WidgetTestKit(sound: false);
        var rt = UIFactory.Element("Banner", kit.Canvas, new Vector2(600, 120));
        rt.SetTopCenterScreen(false);
        Canvas.ForceUpdateCanvases();
        var w = rt.WorldRect();
        // Centred, the 600 wide banner starts at (1920 - 600) / 2 = 660; hanging from the top, its
        // lower edge is at 1080 - 120 = 960.
        Assert.Equal(new Vector2(660, 960), w.min);
        Assert.Equal(new Vector2(1260, 1080), w.max);

        rt.SetTopCenterScreen(true);
        Assert.Equal(Vector2.Zero, rt.sizeDelta);

        RectTransformExtensions.SetFullScreen(rt);
        // Left and top move one edge each: the left edge goes to 10 and the top edge to 1080 - 20
        // = 1060, while the other two stay on the parent's edges.
        RectTransformExtensions.SetLeft(rt, 10);
        RectTransformExtensions.SetTop(rt, 20);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(10, 0), rt.WorldRect().min);
        Assert.Equal(new Vector2(1920, 1060), rt.WorldRect().max);
    }

    [Fact]
    public void Placing_at_a_point_survives_the_layout_pass_whatever_the_anchors()
    {
        using var kit = new WidgetTestKit(sound: false);
        var holder = kit.Box("Holder", new Vector2(600, 400), new Vector2(800, 600));
        var rt = UIFactory.Element("Pin", holder, new Vector2(50, 50));
        // Anchors that stretch on both axes and a corner pivot make this a hard case: a position
        // written without regard to them would be moved by the layout pass.
        rt.Set(new Vector2(0.2f, 0.9f), new Vector2(0.7f, 1f), new Vector2(1, 0), Vector2.Zero, new Vector2(10, 10));
        rt.PlaceAtLocalPoint(new Vector2(-100, 50));
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector3(-100, 50, 0), rt.transform.localPosition);
    }
}
