/*
 * Drives the popup manager's toast on a stepped clock: it rises from 0 to RiseHeight and then
 * switches itself off, and a new message takes over the same object. Each test calls ShowNotice
 * and then reads the toast's position, text, box height or touch blocking.
 */
using Kovra.Engine;

namespace Kovra.Game.Tests;

public class ToastTests
{
    [Fact]
    public void A_toast_rises_to_170_in_two_seconds_of_real_time_and_goes_away()
    {
        using var w = new PopupTestWorld();
        var toast = w.Manager.textNotice!;
        // With game time stopped, the rise can only move if it runs on real time.
        Time.timeScale = 0f;
        toast.ShowNotice("Hello");
        var rt = toast.rectTransform!;
        Assert.Equal(0f, rt.anchoredPositionY);
        w.Host.StepSeconds(1f);
        Assert.InRange(rt.anchoredPositionY, 1f, TextNotice.RiseHeight - 1f);
        Assert.True(toast.gameObject.activeSelf);
        // 1 s and 1.05 s make 2.05 s, just past the end, so the toast must be off with its
        // position left at the top.
        w.Host.StepSeconds(1.05f);
        Assert.False(toast.gameObject.activeSelf);
        Assert.Equal(TextNotice.RiseHeight, rt.anchoredPositionY, 3);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_rises_from_the_start_for_a_full_two_seconds()
    {
        using var w = new PopupTestWorld();
        var toast = w.Manager.textNotice!;
        toast.ShowNotice("first");
        w.Host.StepSeconds(0.5f);
        toast.ShowNotice("second");
        Assert.Equal("second", toast.txt!.text);
        Assert.Equal(0f, toast.rectTransform!.anchoredPositionY);
        // 1.9 s after the second call is 2.4 s after the first, so a toast still timed from the
        // first would be gone by now. The next 0.15 s passes the second one's own two seconds.
        w.Host.StepSeconds(1.9f);
        Assert.True(toast.gameObject.activeSelf);
        w.Host.StepSeconds(0.15f);
        Assert.False(toast.gameObject.activeSelf);
    }

    [Fact]
    public void A_toast_accepts_empty_and_missing_text_and_takes_no_touches()
    {
        using var w = new PopupTestWorld();
        var toast = w.Manager.textNotice!;
        toast.ShowNotice("");
        Assert.Equal("", toast.txt!.text);
        toast.ShowNotice(null!);
        Assert.Equal("", toast.txt.text);
        var group = toast.GetComponent<CanvasGroup>()!;
        Assert.False(group.blocksRaycasts);
    }

    [Fact]
    public void A_toast_too_long_for_one_line_grows_to_show_all_of_it_and_the_next_short_one_is_one_line_again()
    {
        using var w = new PopupTestWorld();
        var toast = w.Manager.textNotice!;
        var box = toast.rectTransform!;
        float oneLine = box.rect.height;
        toast.ShowNotice("Win every flame of this zone and defeat Elder Tree to earn its doll.");
        var label = toast.txt!;
        Assert.True(box.rect.height > oneLine);
        Assert.True(label.preferredHeight <= label.rectTransform.rect.height + 0.5f);
        toast.ShowNotice("Saved.");
        Assert.Equal(oneLine, box.rect.height);
    }
}
