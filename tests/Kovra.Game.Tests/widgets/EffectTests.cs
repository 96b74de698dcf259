/*
 * Checks three interface animations: the pulses of BlinkEffect, the breathing of ScaleEffect and
 * the ways an AppearanceEffect enters and leaves. Each test makes a WidgetTestKit, adds one effect
 * to a picture and steps simulated time, reading scale, alpha, position and the active flag in
 * between. Pausing first separates effects that run on real time from those that follow
 * Time.timeScale. An AppearanceEffect needs SetUpEffectReady, which puts it in its start pose,
 * before StartEffect plays it to rest; with setupOnEnable and runOnEnable set, enabling the
 * element does both.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class EffectTests
{
    private static Image Picture(WidgetTestKit kit, Vector2 at, Component? parent = null)
    {
        var img = UIFactory.Image(parent ?? kit.Canvas, "Hint", new Vector2(120, 120), Color.White);
        img.rectTransform.anchoredPosition = at;
        return img;
    }

    /// <summary>
    /// The time mode is set in the AddComponent callback, because the tests expect the blink to
    /// have decided whether to start by the time this returns.
    /// </summary>
    private static BlinkEffect Blink(WidgetTestKit kit, bool realTime, Component? parent = null)
    {
        return kit.Build(() =>
        {
            var img = Picture(kit, Vector2.Zero, parent);
            return img.gameObject.AddComponent<BlinkEffect>(b => b.ignoreTimeScale = realTime);
        });
    }

    [Fact]
    public void A_real_time_blink_pulses_three_times_while_paused_then_switches_off_and_pulses_again_when_enabled()
    {
        using var kit = new WidgetTestKit(sound: false);
        kit.Pause();
        var blink = Blink(kit, realTime: true);
        var img = blink.img!;
        Assert.True(blink.isStarting);

        kit.Host.StepSeconds(0.5f);
        Assert.InRange(blink.transform.localScale.X, 1.05f, 1.2f);
        Assert.InRange(img.alpha, 0f, 0.9f);
        // Brings the total to 2.5 s, with the third pulse still running; the 0.6 s after it
        // reaches 3.1 s, when all three are over and the object has switched itself off.
        kit.Host.StepSeconds(2.0f);
        Assert.True(blink.gameObject.activeSelf);            // still in its third pulse
        kit.Host.StepSeconds(0.6f);
        Assert.False(blink.gameObject.activeSelf);
        Assert.False(blink.isStarting);

        // No frame runs between this and the next three checks, so scale, alpha and the started
        // state must be restored by the enabling itself.
        blink.gameObject.SetActive(true);
        Assert.Equal(1f, blink.transform.localScale.X, 3);   // rest look put back
        Assert.Equal(1f, img.alpha, 2);
        Assert.True(blink.isStarting);
        kit.Host.StepSeconds(0.5f);
        Assert.True(blink.transform.localScale.X > 1.05f);
    }

    [Fact]
    public void A_game_time_blink_outside_the_first_tutorial_stage_never_shows()
    {
        using var kit = new WidgetTestKit(sound: false);
        var blink = Blink(kit, realTime: false);
        Assert.False(blink.isStarting);
        kit.Host.StepSeconds(1f);
        Assert.Equal(1f, blink.transform.localScale.X);
        // A blink that never started leaves its object on, unlike one that has finished its
        // pulses.
        Assert.True(blink.gameObject.activeSelf);

        blink.StarEffect(forceAffect: true);                  // a forced start runs on real time anywhere
        Assert.True(blink.isStarting);
    }

    [Fact]
    public void A_game_time_blink_on_the_first_tutorial_stage_stands_still_while_paused()
    {
        using var kit = new WidgetTestKit(sound: false);
        // An empty scene is enough, since only being on the tutorial scene matters here. It must
        // be loaded before the blink is built, because the blink decides on starting as it is
        // added.
        kit.Host.Scenes.Register(BlinkEffect.TutorialScene, _ => { });
        kit.Host.Scenes.LoadNow(BlinkEffect.TutorialScene);
        var blink = Blink(kit, realTime: false, UIFactory.Canvas("Stage UI"));
        Assert.True(blink.isStarting);
        kit.Pause();
        kit.Host.StepSeconds(0.5f);
        Assert.Equal(1f, blink.transform.localScale.X, 3);
        Time.timeScale = 1f;
        kit.Host.StepSeconds(0.5f);
        Assert.True(blink.transform.localScale.X > 1.05f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Breathing_runs_on_real_time_only_when_asked(bool realTime, bool movesWhilePaused)
    {
        using var kit = new WidgetTestKit(sound: false);
        kit.Pause();
        var breathe = kit.Build(() => Picture(kit, Vector2.Zero).gameObject.AddComponent<ScaleEffect>(s => s.ignoreTimeScale = realTime));
        kit.Host.StepSeconds(0.5f);
        Assert.Equal(movesWhilePaused, breathe.transform.localScale.X > 1.02f);
        Time.timeScale = 1f;
        // The real-time row has now run for 2.1 s, the other for 1.6 s, as its paused half second
        // did not count; one range has to hold for both.
        kit.Host.StepSeconds(1.6f);                           // on the way back down, past the top
        Assert.InRange(breathe.transform.localScale.X, 1.0f, 1.199f);

        breathe.gameObject.SetActive(false);
        Assert.False(breathe.isStarting);
    }

    /// <summary>
    /// Sets the fields after the component is added, so the caller must run SetUpEffectReady
    /// itself. The rest position is where an entrance ends, and the distance is measured from it.
    /// </summary>
    private static AppearanceEffect Appear(WidgetTestKit kit, EffectShowButton kind, float distance, float delay, Vector2 rest)
    {
        var img = Picture(kit, rest);
        var fx = img.gameObject.AddComponent<AppearanceEffect>();
        fx.effectShow = kind;
        fx.distainceEffect = distance;
        fx.timeDelayEffect = delay;
        return fx;
    }

    [Fact]
    public void A_drop_starts_above_its_place_and_lands_after_the_delay_and_the_effect_while_paused()
    {
        using var kit = new WidgetTestKit(sound: false);
        kit.Pause();
        var fx = Appear(kit, EffectShowButton.Drop, 200, 0.3f, new Vector2(100, 50));
        var rt = fx.gameObject.GetComponent<RectTransform>()!;
        fx.SetUpEffectReady();
        Assert.False(fx.gameObject.activeSelf);
        // The rest height of 50 plus the distance of 200.
        Assert.Equal(new Vector2(100, 250), rt.anchoredPosition);
        // The delay of 0.3 s plus 0.25 s for the fall itself.
        Assert.Equal(0.55f, fx.TimeEffecting, 3);

        fx.StartEffect(false);
        // At 0.26 s the delay of 0.3 s is still running, so the element stays hidden. At 0.36 s it
        // is shown and partway down, and at 0.61 s, past the full 0.55 s, it has landed.
        kit.Host.StepSeconds(0.26f);
        Assert.False(fx.gameObject.activeSelf);
        kit.Host.StepSeconds(0.1f);
        Assert.True(fx.gameObject.activeSelf);
        Assert.True(rt.anchoredPosition.Y > 50);
        kit.Host.StepSeconds(0.25f);
        Assert.Equal(new Vector2(100, 50), rt.anchoredPosition);
    }

    [Fact]
    public void A_negative_delay_never_starts()
    {
        using var kit = new WidgetTestKit(sound: false);
        var fx = Appear(kit, EffectShowButton.Drop, 200, -1f, Vector2.Zero);
        fx.SetUpEffectReady();
        fx.StartEffect(false);
        kit.Host.StepSeconds(1f);
        // The element is left as set-up put it: hidden, and 200 above its place.
        Assert.False(fx.gameObject.activeSelf);
        Assert.Equal(new Vector2(0, 200), fx.gameObject.GetComponent<RectTransform>()!.anchoredPosition);
    }

    /// <summary>
    /// The two numbers are the scale right after set-up. Balloon starts from nothing, OpenX is flat
    /// only in X and OpenY only in Y, while PunchIn starts a hundred times too large and shrinks.
    /// </summary>
    [Theory]
    [InlineData(EffectShowButton.Balloon, 0f, 0f)]
    [InlineData(EffectShowButton.OpenX, 0f, 1f)]
    [InlineData(EffectShowButton.OpenY, 1f, 0f)]
    [InlineData(EffectShowButton.PunchIn, 100f, 100f)]
    public void Pops_and_stretches_start_from_their_pose_and_come_to_rest_scale(EffectShowButton kind, float sx, float sy)
    {
        using var kit = new WidgetTestKit(sound: false);
        var fx = Appear(kit, kind, 0, 0, Vector2.Zero);
        fx.activeBeforeShow = true;
        fx.SetUpEffectReady();
        Assert.Equal(sx, fx.transform.localScale.X);
        Assert.Equal(sy, fx.transform.localScale.Y);
        fx.StartEffect(false);
        kit.Host.StepSeconds(0.35f);
        Assert.Equal(1f, fx.transform.localScale.X, 3);
        Assert.Equal(1f, fx.transform.localScale.Y, 3);
    }

    [Fact]
    public void A_list_slide_stays_out_of_its_layout_until_the_list_completes()
    {
        using var kit = new WidgetTestKit(sound: false);
        var fx = Appear(kit, EffectShowButton.LeftMoveIn, 300, 0, new Vector2(10, 10));
        var layout = fx.gameObject.AddComponent<LayoutElement>();
        fx.SetUpEffectReady();
        // While the element ignores its layout, a layout group cannot pull it away from the
        // slide's own positions.
        Assert.True(layout.ignoreLayout);
        Assert.Equal(new Vector2(-290, 10), fx.gameObject.GetComponent<RectTransform>()!.anchoredPosition);

        fx.StartEffect(true);
        kit.Host.StepSeconds(0.4f);
        // The slide has had time to finish, yet the element stays out of the layout; ListComplete
        // is what hands it back.
        Assert.True(layout.ignoreLayout);
        fx.ListComplete();
        Assert.False(layout.ignoreLayout);

        // The target is an anchored position, not an offset from the rest place, and is set before
        // the move out starts.
        fx.moveOutPos = new Vector2(10, -400);
        fx.StartEffectMoveOut(false);
        kit.Host.StepSeconds(0.4f);
        Assert.Equal(new Vector2(10, -400), fx.gameObject.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void Set_up_and_run_on_enable_enter_every_time_the_element_is_shown()
    {
        using var kit = new WidgetTestKit(sound: false);
        var fx = kit.Build(() =>
        {
            var img = Picture(kit, new Vector2(0, 0));
            return img.gameObject.AddComponent<AppearanceEffect>(a =>
            {
                a.effectShow = EffectShowButton.FlyUp;
                a.distainceEffect = 100;
                a.setupOnEnable = true;
                a.runOnEnable = true;
            });
        });
        var rt = fx.gameObject.GetComponent<RectTransform>()!;
        kit.Host.StepSeconds(0.4f);
        Assert.True(fx.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);

        fx.gameObject.SetActive(false);
        fx.gameObject.SetActive(true);
        kit.Host.StepSeconds(0.1f);
        // A negative Y shows that the second enabling played the entrance again from below. Ending
        // on zero afterwards shows that the rest place did not drift by the distance of 100
        // between runs.
        Assert.True(rt.anchoredPosition.Y < 0);
        kit.Host.StepSeconds(0.3f);
        Assert.True(fx.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
    }
}
