/*
 * Checks text that appears bit by bit, in two forms. TweenDoText sets the whole message on its
 * label and raises maxVisibleCharacters until it goes back to -1, which means no limit;
 * TextUtils.DOText rewrites the label's string itself. The tests start a text, step the host by a
 * set time and look at the label, at IsTyping and at how often the completion callback ran. Most
 * of them run without sound and watch for a callback that comes twice or not at all.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class TypedTextTests
{
    private static TweenDoText Typer(WidgetTestKit kit)
    {
        var label = UIFactory.Label(kit.Canvas, "", 32, Color.White, TextAnchor.UpperLeft, new Vector2(1200, 200));
        return label.gameObject.AddComponent<TweenDoText>();
    }

    /// <summary>
    /// Fifty characters in 2.0 seconds is 0.04 each. Ten at that pace would need just 0.4, so the
    /// minimum of 1.3 seconds applies instead.
    /// </summary>
    [Theory]
    [InlineData(10, 1.3f)]
    [InlineData(50, 2.0f)]
    public void Typing_takes_the_longer_of_the_speed_and_the_minimum(int length, float seconds)
    {
        using var kit = new WidgetTestKit(sound: false);
        kit.Pause();
        var typer = Typer(kit);
        int done = 0;
        typer.Play(new string('a', length), 0f, 0, () => done++);
        // Looks 0.06 seconds before the expected end and again 0.04 after it, which pins the
        // duration while leaving room for whole frames.
        kit.Host.StepSeconds(seconds - 0.06f);
        Assert.True(typer.IsTyping);
        Assert.Equal(0, done);
        kit.Host.StepSeconds(0.1f);
        Assert.False(typer.IsTyping);
        Assert.Equal(1, done);
        Assert.Equal(-1, typer._txt!.maxVisibleCharacters);
    }

    [Fact]
    public void Rich_text_is_revealed_by_visible_characters_with_its_tags_whole()
    {
        using var kit = new WidgetTestKit(sound: false);
        var typer = Typer(kit);
        var label = typer._txt!;
        const string message = "<color=#E87830>Kovra</color> says <b>hello</b> to you all";
        typer.Play(message, 0.5f, 0, null);
        kit.Host.StepSeconds(0.3f);
        Assert.Equal("", label.text);                          // still in its delay

        // Waits for the delay to run out, for at most 100 frames, so a text that does not start
        // fails the test instead of hanging it.
        for (int k = 0; k < 100 && label.text.Length == 0; k++) kit.Host.Step();
        var seen = new List<int>();
        for (int i = 0; i < 120 && typer.IsTyping; i++)
        {
            // The label holds the full message, tags included, from the first typed frame; only
            // the visible limit moves, so a tag is not cut in half.
            Assert.Equal(message, label.text);
            kit.Host.Step();
            // The -1 set at the end is left out, as it would break the rising order checked below.
            if (label.maxVisibleCharacters >= 0) seen.Add(label.maxVisibleCharacters);
        }
        Assert.False(typer.IsTyping);
        Assert.Equal(-1, label.maxVisibleCharacters);
        Assert.Equal("Kovra says hello to you all", label.plainText);
        Assert.True(seen.Count > 10);
        Assert.Equal(seen.OrderBy(n => n), seen);             // only ever more of it
        Assert.All(seen, n => Assert.InRange(n, 0, label.visibleCharacterCount));
    }

    [Fact]
    public void Stop_shows_the_whole_message_and_calls_back_once()
    {
        using var kit = new WidgetTestKit(sound: false);
        var typer = Typer(kit);
        int done = 0;
        typer.Play("<i>A long line of dialogue for the village elder.</i>", 0f, 0, () => done++);
        kit.Host.StepSeconds(0.5f);
        Assert.InRange(typer._txt!.maxVisibleCharacters, 1, 30);

        typer.Stop();
        Assert.Equal(-1, typer._txt.maxVisibleCharacters);
        Assert.Equal(1, done);
        // Waits past the time the typing would have ended and then stops again: neither may call
        // back a second time.
        kit.Host.StepSeconds(3f);
        typer.Stop();
        Assert.Equal(1, done);
    }

    [Fact]
    public void Disabling_stops_the_typing_without_calling_back()
    {
        using var kit = new WidgetTestKit(sound: false);
        var typer = Typer(kit);
        int done = 0;
        typer.Play("Goodbye for now, little ninja.", 0f, 0, () => done++);
        kit.Host.StepSeconds(0.3f);
        typer.gameObject.SetActive(false);
        // Enabling the object again must not resume the typing, so even after three seconds the
        // callback has not run.
        typer.gameObject.SetActive(true);
        kit.Host.StepSeconds(3f);
        Assert.Equal(0, done);
        Assert.False(typer.IsTyping);
    }

    [Fact]
    public void Endless_loops_type_again_and_a_missing_message_does_nothing()
    {
        using var kit = new WidgetTestKit(sound: false);
        var typer = Typer(kit);
        // The callback throws, so the test fails if a null message is treated as a text that
        // finished.
        typer.Play(null, 0f, 0, () => throw new InvalidOperationException());
        Assert.False(typer.IsTyping);

        typer.Play("Again and again", 0f, -1, null);
        // The message has 15 characters, so a pass lasts the minimum of 1.3 seconds. At 1.4 the
        // second pass has just begun, and only its first few characters may show.
        kit.Host.StepSeconds(1.4f);                            // past the end of the first pass
        Assert.True(typer.IsTyping);
        Assert.InRange(typer._txt!.maxVisibleCharacters, 0, 5);
    }

    [Fact]
    public void Plain_typing_overwrites_the_old_text_and_scramble_fills_the_rest()
    {
        using var kit = new WidgetTestKit(sound: false);
        var label = UIFactory.Label(kit.Canvas, "abcdefgh", 32);
        TextUtils.DOText(label, "XYZW", 1f, richTextEnabled: false).WithEase(Ease.Linear);
        // Linear over one second, 0.52 of four characters is 2.08, so two are written over the old
        // text and "cdefgh" remains. The old tail goes only when the tween ends.
        kit.Host.StepSeconds(0.52f);
        Assert.Equal("XYcdefgh", label.text);
        kit.Host.StepSeconds(0.6f);
        Assert.Equal("XYZW", label.text);

        var scrambled = UIFactory.Label(kit.Canvas, "", 32);
        TextUtils.DOText(scrambled, "12345678", 1f, false, ScrambleMode.Uppercase).WithEase(Ease.Linear);
        // 0.52 of eight characters is 4.16, so four are final and the other four places hold
        // random capitals. The extra 0.02 keeps the check away from the exact step to the next
        // character.
        kit.Host.StepSeconds(0.52f);
        Assert.Equal(8, scrambled.text.Length);
        Assert.StartsWith("1234", scrambled.text);
        Assert.All(scrambled.text[4..], c => Assert.InRange(c, 'A', 'Z'));
    }
}
