/*
 * Checks that the currency counters follow the player's gold and gems, and that the menu button's
 * highlight runs out on time. CounterWorld loads the player's properties, builds a UIDisplay and
 * steps the host; the tests then change the purse through PlayerProp and step simulated time to
 * catch a count midway and at its end. GoldGemBarTests does the same for the bar on the popup
 * canvas, while the highlight test needs only a bare GameHost.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;

namespace Kovra.Game.Tests;

public class CounterTests
{
    private sealed class CounterWorld : IDisposable
    {
        public readonly SaveHost Save = new();
        public UIDisplay Display = null!;
        public PlayerProp Prop => PlayerData.PlayerProp;

        public CounterWorld()
        {
            // The purse is loaded and two frames run before the counters are built, so the display
            // starts from loaded amounts.
            PlayerData.PlayerProp.Load();
            Save.Host.StepFrames(2);
            Save.Host.World.Build(() => Display = Counters.Build());
            Save.Host.Step();
        }

        public string Gold => Display.goldText!.text;
        public string Gem => Display.gemText!.text;
        public void Dispose() => Save.Dispose();
    }

    /// <summary>
    /// As a float the last amount is stored as 1234567.625, and it rounds up to the next whole
    /// number.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(12345, "12,345")]
    [InlineData(1234567.6f, "1,234,568")]
    public void Amounts_show_with_thousands_separators_in_every_language(float amount, string text) =>
        Assert.Equal(text, UIDisplay.Format(amount));

    [Fact]
    public void A_gain_counts_up_over_the_duration_and_leaves_the_other_currency_alone()
    {
        using var w = new CounterWorld();
        w.Prop.SetResource(ResourceType.Gold, 1000);
        // Lets the display settle on 1,000 before the gain, as the range checked midway relies on
        // that start.
        w.Save.Host.StepSeconds(1f);
        w.Display.duration = 2f;
        string gem = w.Gem;
        w.Prop.AddResource(ResourceType.Gold, 250, true, false);
        w.Save.Host.StepSeconds(1f);
        var mid = int.Parse(w.Gold.Replace(",", ""));
        // One second into a two-second count the figure must have left 1,000 and not yet reached
        // 1,250, so both ends are excluded.
        Assert.InRange(mid, 1001, 1249);
        w.Save.Host.StepSeconds(1.1f);
        Assert.Equal("1,250", w.Gold);
        Assert.Equal(gem, w.Gem);
    }

    [Fact]
    public void A_counter_shown_again_shows_the_purse_at_once()
    {
        using var w = new CounterWorld();
        w.Display.gameObject.SetActive(false);
        w.Prop.AddResource(ResourceType.Gold, 700, true, false);
        w.Prop.AddResource(ResourceType.Gem, 30, true, false);
        w.Display.gameObject.SetActive(true);
        // No frame has run since the display was enabled, so the amounts must be set by the
        // enabling itself, not by a count.
        Assert.Equal(UIDisplay.Format(w.Prop.Gold), w.Gold);
        Assert.Equal(UIDisplay.Format(w.Prop.Gem), w.Gem);
        w.Save.Host.StepSeconds(3f);
        Assert.Equal(UIDisplay.Format(w.Prop.Gold), w.Gold);
    }

    [Fact]
    public void The_menu_button_stays_lit_until_a_quarter_second_after_the_last_arrival()
    {
        using var host = new GameHost();
        MainBar bar = null!;
        host.World.Build(() =>
        {
            var canvas = UIFactory.Canvas("UI");
            var glow = UIFactory.Element("Glow", canvas);
            bar = UIFactory.Element("Menu", canvas).gameObject.AddComponent<MainBar>(b => b.hightlightImage = glow.gameObject);
        });
        Assert.False(bar.IsHighlighted);
        bar.BlinkHightlight(0.25f);
        host.StepSeconds(0.1f);
        // The second blink restarts the wait: the first alone would end at 0.25 s, but this one,
        // at 0.1 s, moves the end to 0.35 s. The button is therefore still lit at 0.3 s and dark
        // at 0.4 s.
        bar.BlinkHightlight(0.25f);
        host.StepSeconds(0.2f);
        Assert.True(bar.IsHighlighted);
        host.StepSeconds(0.1f);
        Assert.False(bar.IsHighlighted);
    }
}

public class GoldGemBarTests
{
    [Fact]
    public void The_popup_bar_counts_a_gold_gain_in_half_a_second_and_leaves_the_gems_alone()
    {
        using var save = new SaveHost();
        PlayerData.PlayerProp.Load();
        save.Host.StepFrames(2);
        PopupManager? popups = null;
        save.Host.World.Build(() => popups = PopupTemplates.CreatePopupCanvas());
        var prop = PlayerData.PlayerProp;
        prop.SetResource(ResourceType.Gold, 1000);
        var bar = popups!.goldGemPanel!.GetComponent<GoldGemPanelController>()!;
        bar.gameObject.SetActive(true);
        Assert.Equal("1,000", bar.goldTxt!.text);
        string gems = bar.gemTxt!.text;

        prop.AddResource(ResourceType.Gold, 250, true, false);
        // Halfway through the half-second count; the next step brings the total to 0.55 s, just
        // past its end.
        save.Host.StepSeconds(0.25f);
        Assert.InRange(int.Parse(bar.goldTxt.text.Replace(",", "")), 1001, 1249);
        save.Host.StepSeconds(0.3f);
        Assert.Equal("1,250", bar.goldTxt.text);
        Assert.Equal(gems, bar.gemTxt.text);
    }
}
