/*
 * Tests three effects without loading a shipped stage: the colour parser is called directly, the
 * backdrop switch is built by hand around a hero, and the pulsing image runs in a bare GameHost.
 * The last two set up their objects first, then step frames and read the state left behind.
 */
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The stage's small effects: splash colours, the backdrop switch, the pulsing image.</summary>
public sealed class StageEffectTests
{
    /// <summary>
    /// A code needs the leading # and six or eight hex digits. Six digits give an opaque colour
    /// with alpha 0xFF, while the last two of eight are the alpha. A missing #, five digits, a
    /// letter beyond F and an empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("#37A4FF", true, 0x37, 0xA4, 0xFF, 0xFF)]
    [InlineData("#FF0000", true, 0xFF, 0, 0, 0xFF)]
    [InlineData("#11223380", true, 0x11, 0x22, 0x33, 0x80)]
    [InlineData("37A4FF", false, 0, 0, 0, 0)]
    [InlineData("#37A4F", false, 0, 0, 0, 0)]
    [InlineData("#GG0000", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    public void Splash_colours_are_read_from_html_codes(string code, bool ok, int r, int g, int b, int a)
    {
        Assert.Equal(ok, BloodSplashFx.TryParseHtml(code, out var c));
        if (ok) Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(-3f, false)]
    public void The_backdrop_shows_when_the_hero_leaves_its_switch_on_the_right(float leaveTo, bool shown)
    {
        using var s = new HeroStageHost(new Vector2(8, 0));
        var backdrop = new GameObject("backdrop");
        var sw = new GameObject("switch") { layer = 0 };
        sw.transform.position = new Vector3(8, 1, 0);
        sw.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1, 3); });
        sw.AddComponent<TurnOnOffBackground>(t => t.background = backdrop);
        // The backdrop starts in the opposite state, so the test passes only if the switch changes
        // it. The hero begins inside the trigger at x = 8 and leaves it for 11 or for 5.
        backdrop.SetActive(!shown);
        s.Frames(3);
        s.Hero.transform.position = new Vector3(8 + leaveTo, 0, 0);
        s.Frames(3);
        Assert.Equal(shown, backdrop.activeSelf);
    }

    [Fact]
    public void A_pulsing_image_keeps_pulsing_while_paused_and_ends_when_its_image_is_switched_off()
    {
        using var host = new GameHost();
        FadeInFadeOutVfx pulse = null!;
        Image img = null!;
        host.World.Build(() =>
        {
            var go = new GameObject("pulse");
            img = go.AddComponent<Image>();
            pulse = go.AddComponent<FadeInFadeOutVfx>(p => { p.img = img; p.durationVFX = 0.5f; p.fadeOutValue = 0.2f; p.fadeInValue = 1f; });
        });
        pulse.ToggleImg(true);
        Time.timeScale = 0;
        var seen = new List<float>();
        for (int i = 0; i < 100; i++) { host.Step(); seen.Add(img.alpha); }
        // The fade runs between 0.2 and 1, so passing 0.95 and 0.25 shows that it travels nearly
        // the whole way both up and down while time is stopped.
        Assert.True(seen.Max() > 0.95f && seen.Min() < 0.25f, $"alpha {seen.Min()}..{seen.Max()}");
        img.enabled = false;
        // The wait is a little longer than the 0.5 second fade, so a fade under way can end before
        // the alpha is noted. After that it must not move.
        host.StepSeconds(0.6f);
        float after = img.alpha;
        host.StepSeconds(1f);
        Assert.Equal(after, img.alpha);
    }
}
