/*
 * Checks that a PageController shows one page at a time and stops at both ends of its list. Make
 * builds the asked number of page objects under a root, hands them to the controller with the
 * start index and steps one frame before the test turns pages. Shown returns the index of each
 * page that is switched on, so a stray second page would fail the comparison too.
 */
using Kovra.Engine;

namespace Kovra.Game.Tests;

public class PageTests
{
    private static PageController Make(WidgetTestKit kit, int pages, int start)
    {
        var c = kit.Build(() =>
        {
            var root = new GameObject("Pages");
            var list = new GameObject?[pages];
            for (int i = 0; i < pages; i++)
            {
                list[i] = new GameObject("Page " + i);
                list[i]!.transform.SetParent(root.transform, false);
            }
            return root.AddComponent<PageController>(p => { p.listPages = list; p.currentPage = start; });
        });
        kit.Host.Step();
        return c;
    }

    private static int[] Shown(PageController c) =>
        Enumerable.Range(0, c.PageCount).Where(i => c.listPages[i]!.activeSelf).ToArray();

    [Fact]
    public void Only_the_current_page_shows_and_the_ends_do_not_move()
    {
        using var kit = new WidgetTestKit(sound: false);
        var c = Make(kit, 3, 1);
        Assert.Equal(new[] { 1 }, Shown(c));

        c.NextPage();
        Assert.Equal(new[] { 2 }, Shown(c));
        c.NextPage();
        Assert.Equal(2, c.currentPage);
        Assert.Equal(new[] { 2 }, Shown(c));

        // From page 2 the three calls give 1, 0 and 0 again.
        c.PreviousPage();
        c.PreviousPage();
        c.PreviousPage();
        Assert.Equal(0, c.currentPage);
        Assert.Equal(new[] { 0 }, Shown(c));
    }

    [Fact]
    public void No_pages_is_harmless()
    {
        using var kit = new WidgetTestKit(sound: false);
        var c = Make(kit, 0, 0);
        c.NextPage();
        c.PreviousPage();
        Assert.Equal(0, c.currentPage);
    }
}
