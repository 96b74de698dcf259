/*
 * Checks how buttons answer the pointer: the scale they move to on hover and press, the click
 * sound and the onClick event. Each test puts one button in the middle of the screen, moves or
 * presses the pointer there through the kit, and steps 0.2 seconds so the scaling can finish
 * before it is read. The sound comes with the press and onClick is checked after the release, so
 * kit.Clicks and a listener's count are separate things.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class WidgetButtonTests
{
    private static readonly Vector2 Centre = new(960, 540);

    private static UIButton Button(WidgetTestKit kit, float width, bool interactable = true)
    {
        var box = kit.Box("Button", Centre, new Vector2(width, 120));
        var b = box.gameObject.AddComponent<UIButton>();
        b.interactable = interactable;
        return b;
    }

    /// <summary>
    /// Buttons 800 or wider grow by 5 percent and narrower ones by 10, so 799 is the first width to
    /// get the larger factor.
    /// </summary>
    [Theory]
    [InlineData(900f, 1.05f)]
    [InlineData(800f, 1.05f)]
    [InlineData(799f, 1.1f)]
    public void Hover_grows_by_width_even_while_paused(float width, float expected)
    {
        using var kit = new WidgetTestKit();
        var b = Button(kit, width);
        kit.Pause();
        kit.Move(Centre);
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(expected, b.transform.localScale.X, 3);
        Assert.Equal(expected, b.transform.localScale.Y, 3);

        // Far outside the button, so the hover ends; the return to rest must also work while
        // paused.
        kit.Move(new Vector2(10, 10));
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, b.transform.localScale);
    }

    [Fact]
    public void Press_squeezes_and_clicks_once_and_release_returns_to_rest()
    {
        using var kit = new WidgetTestKit();
        var b = Button(kit, 400);
        int clicked = 0;
        b.onClick.AddListener(() => clicked++);
        kit.Down(Centre);
        kit.Host.StepSeconds(0.2f);
        // The pointer is also over the button here, so the pressed scale of 0.9 wins over the
        // hover scale.
        Assert.Equal(0.9f, b.transform.localScale.X, 3);
        Assert.Equal(1, kit.Clicks);

        kit.Up(Centre);
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(1f, b.transform.localScale.X, 3);
        Assert.Equal(1, clicked);
        // Still 1 after the release: the sound belongs to the press alone.
        Assert.Equal(1, kit.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_scales_nor_sounds()
    {
        using var kit = new WidgetTestKit();
        var b = Button(kit, 400, interactable: false);
        kit.Move(Centre);
        kit.Down(Centre);
        kit.Host.StepSeconds(0.2f);
        kit.Up(Centre);
        Assert.Equal(Vector3.One, b.transform.localScale);
        Assert.Equal(0, kit.Clicks);
    }

    [Fact]
    public void Back_to_normal_drops_the_scale_at_once()
    {
        using var kit = new WidgetTestKit();
        var b = Button(kit, 400);
        kit.Down(Centre);
        // Short enough to catch the squeeze under way. The longer wait after the reset shows that
        // no leftover tween moves the scale again.
        kit.Host.StepSeconds(0.05f);
        b.TranStateToNormal();
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, b.transform.localScale);
        Assert.Equal(SelectionState.Normal, b.currentState);
    }

    [Fact]
    public void The_plain_button_clicks_without_scaling()
    {
        using var kit = new WidgetTestKit();
        var box = kit.Box("Plain", Centre, new Vector2(300, 100));
        box.gameObject.AddComponent<UIButtonNotScale>();
        kit.Move(Centre);
        kit.Down(Centre);
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, box.transform.localScale);
        Assert.Equal(1, kit.Clicks);
    }

    [Fact]
    public void Without_a_sound_table_a_press_is_silent_and_harmless()
    {
        // No sound table is loaded, so the press must skip its sound and still scale the button.
        using var kit = new WidgetTestKit(sound: false);
        var b = Button(kit, 400);
        kit.Down(Centre);
        kit.Host.StepSeconds(0.2f);
        Assert.Empty(kit.Audio.Played);
        Assert.Equal(0.9f, b.transform.localScale.X, 3);
    }
}
