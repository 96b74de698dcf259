/*
 * Checks that what the hero shows keeps step with what happens to it: the body animation, the hit
 * blink, the evade texts, the slash colour and the rebirth effect. Each test builds its own stage,
 * acts through a button or a direct call on the hero, steps frames of 0.02 s and reads the visual
 * components back. Frame counts therefore stand for durations, and the checks between two steps
 * depend on their order.
 */
using Kovra.Defines;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class HeroAnimTests
{
    // The body plays the animation named after the state it enters.
    [Theory]
    [InlineData("", PlayerAnimState.idle)]
    [InlineData("Skill3", PlayerAnimState.attack)]
    [InlineData("Skill2", PlayerAnimState.invi)]
    [InlineData("Jump", PlayerAnimState.jumpUp)]
    public void The_body_animation_follows_the_state(string button, PlayerAnimState expected)
    {
        using var s = CombatKit.Stage();
        if (button.Length > 0) s.Tap(button);
        Assert.Equal(expected, s.Hero.Anim!.Current);
        // Current is only the hero's own record, so the skeleton's track 0 is read as well. The
        // enum member's name must equal the animation's name, so renaming either one alone breaks
        // this.
        var entry = s.Hero.Anim.skeleton!.AnimationState.GetCurrent(0)!;
        Assert.Equal(expected.ToString(), entry.Animation.Name);
        Assert.Equal(s.Hero.Anim.listAnimLoop.Contains(expected), entry.Loop);
    }

    [Fact]
    public void Two_hits_keep_the_blink_going_until_after_the_latest_and_it_ends_white()
    {
        using var s = CombatKit.Stage();
        var anim = s.Hero.Anim!;
        s.Hero.TakeDamage(1, false, 0, DamageType.None, false);
        Assert.True(anim.effect);
        Assert.NotEqual(Color.White, anim.skeleton!.color);
        s.Frames(15);                                        // 0.3 s: past the hit window
        s.Hero.TakeDamage(1, false, 0, DamageType.None, false);
        // Five frames before the second hit's blink runs out, which is about ten frames after the
        // first hit's would have. A blink still timed from the first hit would already be over
        // here.
        s.Frames((int)(anim.timeEffect / 0.02f) - 5);
        Assert.True(anim.effect);                            // still blinking for the second hit
        s.Frames(20);
        Assert.False(anim.effect);
        Assert.Equal(Color.White, anim.skeleton.color);
    }

    [Fact]
    public void Evade_texts_are_made_only_while_every_copy_shows_and_reused_after()
    {
        using var s = CombatKit.Stage();
        var control = s.Hero.missEffectControl!;
        for (int i = 0; i < 3; i++) { s.Hero.MissEffect(); s.Frames(2); }
        Assert.Equal(3, control.missEffects.Count);
        Assert.All(control.missEffects, m => Assert.True(m.gameObject.activeSelf));
        s.Frames(60);
        Assert.All(control.missEffects, m => Assert.False(m.gameObject.activeSelf));
        s.Hero.MissEffect();
        // The earlier copies are all hidden by now, so two calls in a row must take two of them
        // and leave the count at 3.
        s.Hero.MissEffect();
        Assert.Equal(3, control.missEffects.Count);
    }

    [Fact]
    public void The_evade_text_reads_left_to_right_whichever_way_the_hero_faces()
    {
        using var s = CombatKit.Stage();
        s.Axis(-1);
        s.Frames(5);
        s.Hero.MissEffect();
        var text = s.Hero.missEffectControl!.missEffects[0];
        Assert.False(text.transform.isMirrored);
        s.Axis(1);
        s.Frames(3);
        Assert.False(text.transform.isMirrored);
    }

    [Fact]
    public void The_slash_takes_the_coating_colour_and_falls_back_to_its_look_without_a_row()
    {
        using var s = CombatKit.Stage();
        var fx = s.Hero.slashFx!.GetComponent<PlayerSlashFx>()!;
        fx.Setup(DamageType.Ice);
        Assert.Equal(BladeTable.Coating(DamageType.Ice), fx.CurrentColour);
        // With the Dark row gone, Setup(Dark) finds no look of its own and Current reads Ice, the
        // type set up just before.
        fx.config!.FxConfig.RemoveAll(r => r.Type == DamageType.Dark);
        fx.Setup(DamageType.Dark);
        Assert.Equal(DamageType.Ice, fx.Current);
    }

    [Fact]
    public void The_rebirth_sequence_hides_then_shows_the_hero_on_real_time()
    {
        using var s = CombatKit.Stage();
        var body = s.Hero.Anim!.skeleton!.transform;
        s.Hero.ReBirthFX();
        Assert.Equal(Vector3.Zero, body.localScale);
        GameConfig.Instance!.PauseGame(true);                 // real time: a pause does not hold it
        // 80 frames are 1.6 s: the body is back at full size while the effect still runs. The next
        // 50 bring it to 2.6 s, by when it has stopped and switched its object off, all under the
        // same pause.
        s.Frames(80);
        Assert.Equal(Vector3.One, body.localScale);
        Assert.True(s.Hero.reviveFx!.Running);
        s.Frames(50);
        Assert.False(s.Hero.reviveFx.Running);
        Assert.False(s.Hero.reviveFx.gameObject.activeSelf);
        GameConfig.Instance.PauseGame(false);
    }
}
