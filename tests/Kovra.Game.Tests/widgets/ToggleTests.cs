/*
 * Checks that a toggle group keeps at most one of its toggles visible and that Current names that
 * one, or is null when none is. Make builds the group and its toggles and lets one frame pass; the
 * tests then call Show and Hide on single toggles and look at both sides. A toggle with an effect
 * switches the effect's object instead.
 */
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class ToggleTests
{
    /// <summary>
    /// The toggles are children of the group's object in both cases. With withGroup false only
    /// their group field is null, which shows that a toggle reports the lack instead of searching
    /// its parents.
    /// </summary>
    private static (ZeltToggleGroup group, ZeltToggle[] toggles) Make(WidgetTestKit kit, int count, bool withGroup = true)
    {
        ZeltToggleGroup group = null!;
        var toggles = new ZeltToggle[count];
        kit.Build(() =>
        {
            group = new GameObject("Group").AddComponent<ZeltToggleGroup>();
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("View " + i);
                go.transform.SetParent(group.transform, false);
                toggles[i] = go.AddComponent<ZeltToggle>(t => t.group = withGroup ? group : null);
            }
            return group;
        });
        kit.Host.Step();
        return (group, toggles);
    }

    private static int VisibleCount(ZeltToggle[] toggles) => toggles.Count(t => t.Visible);

    [Fact]
    public void Of_many_toggles_exactly_one_shows_from_the_start_and_after_every_change()
    {
        using var kit = new WidgetTestKit();
        var (group, toggles) = Make(kit, 4);
        Assert.Equal(1, VisibleCount(toggles));
        Assert.Same(toggles[0], group.Current);

        toggles[2].Show();
        Assert.Equal(1, VisibleCount(toggles));
        Assert.True(toggles[2].Visible);
        Assert.Same(toggles[2], group.Current);

        toggles[3].Show();
        // Showing the current toggle again must not flip it off.
        toggles[3].Show();
        Assert.Equal(1, VisibleCount(toggles));
        Assert.True(toggles[3].Visible);
    }

    [Fact]
    public void Hiding_the_current_toggle_leaves_none_and_hiding_another_keeps_the_current()
    {
        using var kit = new WidgetTestKit();
        var (group, toggles) = Make(kit, 3);
        // Toggle 1 is already hidden, so hiding it must not clear Current, which belongs to toggle
        // 0.
        toggles[1].Hide();
        Assert.Same(toggles[0], group.Current);
        toggles[0].Hide();
        Assert.Null(group.Current);
        Assert.Equal(0, VisibleCount(toggles));
    }

    [Fact]
    public void A_toggle_without_a_group_logs_its_name_and_stays_as_it_is()
    {
        using var kit = new WidgetTestKit();
        var (_, toggles) = Make(kit, 2, withGroup: false);
        Assert.Contains("View 0", kit.Errors);
        Assert.Equal(2, VisibleCount(toggles));
    }

    [Fact]
    public void With_an_effect_the_effect_object_comes_and_goes_instead()
    {
        using var kit = new WidgetTestKit();
        var (group, toggles) = Make(kit, 2);
        var badge = new GameObject("Glow").AddComponent<ZeltToggleEffect>();
        toggles[1].effect = badge;
        toggles[1].Show();
        Assert.True(badge.gameObject.activeSelf);
        toggles[1].Hide();
        Assert.False(badge.gameObject.activeSelf);
        // Showing toggle 1 hid toggle 0, and hiding toggle 1 does not bring it back, so the group
        // ends with no current toggle.
        Assert.False(toggles[0].Visible);
        Assert.Null(group.Current);
    }
}
