/*
 * Checks that asking for a review opens the store page after a delay of about a second, and not at
 * all if the application loses focus meanwhile. The URL opener is replaced by a list, so no
 * browser starts.
 */
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class ReviewTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]     // the review took the focus: no catalogue page
    public void The_catalogue_page_opens_a_second_later_unless_the_focus_moved(bool focusMoves, bool opens)
    {
        using var h = new SaveHost();
        var opened = new List<string>();
        Application.SetUrlOpener(opened.Add);
        var review = new GameObject("Review").AddComponent<ReviewController>();
        h.Host.StepFrames(1);
        review.ReviewApp();
        h.Host.StepSeconds(0.5f);
        Assert.Empty(opened);
        if (focusMoves) Application.SetFocus(false);
        // Together with the first 0.5 s this makes 1.2 s, just past the one-second delay.
        h.Host.StepSeconds(0.7f);
        Assert.Equal(opens ? new[] { PlayerVersionCheck.StorePageAddress + Application.identifier } : Array.Empty<string>(), opened);
        Assert.False(review.checkShowing);
    }
}
