/*
 * Places traps from their templates on a small stage with a hero, steps the simulated clock and
 * checks when each trap acts and how often it hurts. Place makes and wakes a trap, while Stage
 * builds the host and runs the given action during construction, so variables set in that action
 * are ready on the next line. Time moves only through Frames, Step and StepSeconds, at 0.02 s a
 * step, so the expected times and hit counts follow from the steps taken. Tests that count hits
 * subscribe to OnTakeDamage before the steps in which the hits are due.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The traps from their shipped templates, on the hero's proving ground.</summary>
public sealed class TrapTests
{
    /// <summary>
    /// Templates must be registered before Resources.Load can find them. The position is set before
    /// SetActive, so a copy that comes out inactive wakes up in its final place.
    /// </summary>
    private static GameObject Place(string template, Vector2 at)
    {
        TrapLooks.Register();
        var go = Behaviour.Instantiate(Resources.Load<GameObject>(template)!);
        go.transform.position = new Vector3(at, 0);
        go.SetActive(true);
        return go;
    }

    private static HeroStageHost Stage(Vector2 hero, Action traps) => new(hero, extra: traps);

    [Fact]
    public void A_flame_on_screen_burns_then_rests_and_one_brought_back_mid_burn_rests_at_once()
    {
        FlameConfig flame = null!;
        using var s = Stage(new Vector2(-3, 0), () => flame = Place(TrapLooks.FireTemplate, new Vector2(8, 0)).GetComponentInChildren<FlameConfig>()!);
        flame.OnInvisible();
        // 200 frames are 4 s, longer than the 2 s rest, so a flame that kept cycling off screen
        // would have had time to light again.
        s.Frames(200);
        Assert.False(flame.Burning);
        Assert.False(flame._particleSystem!.isEmitting);

        flame.OnVisible();
        s.Frames(1);
        Assert.True(flame.Burning);
        Assert.True(flame._particleSystem!.isEmitting);
        // (seconds after the burn began, burning) through two cycles of 0.4 on and 2 off
        var timeline = new[] { (0.3f, true), (0.5f, false), (2.3f, false), (2.5f, true), (2.7f, true), (2.9f, false) };
        // The single frame after OnVisible has already used 0.02 s of the burn.
        float t = 0.02f;
        foreach (var (at, burning) in timeline)
        {
            // Steps only the difference from the last checkpoint. A cycle lasts 2.4 s, so 2.5 and
            // 2.7 fall in the second burn, which ends at 2.8, and 2.9 is in the rest after it.
            s.Host.StepSeconds(at - t); t = at;
            Assert.True(burning == flame.Burning, $"at {at} s the flame should {(burning ? "" : "not ")}burn ({flame.PhaseTime})");
        }
        // 2.9 + 2.0 = 4.9 s, which is 0.1 s into that burn, so the flame is hidden while still
        // alight.
        s.Host.StepSeconds(2.0f);  // into the third burn, which starts at 4.8 s
        Assert.True(flame.Burning);
        flame.OnInvisible();
        Assert.False(flame._particleSystem!.isEmitting);
        s.Frames(50);
        flame.OnVisible();
        s.Frames(1);
        Assert.False(flame.Burning);
    }

    [Fact]
    public void A_flame_hurts_the_hero_standing_in_it_at_most_once_a_second()
    {
        FlameConfig flame = null!;
        using var s = Stage(new Vector2(8, 0), () => flame = Place(TrapLooks.FireTemplate, new Vector2(8, 0)).GetComponentInChildren<FlameConfig>()!);
        // A burn of 10 s outlasts the 2.5 s measured, so the limit of one hit a second decides the
        // count and not the flame's rest: hits near 0, 1 and 2 s make 3.
        flame.howLong = 10f;
        int hits = 0;
        s.Hero.Health!.OnTakeDamage += _ => hits++;
        s.Hero.Health.SetupHealth(50, 50);
        flame.OnVisible();
        s.Host.StepSeconds(2.5f);
        Assert.Equal(3, hits);
    }

    [Fact]
    public void A_hero_kept_on_spikes_is_hurt_once_a_second()
    {
        using var s = Stage(new Vector2(8, 0), () => { });
        int hits = 0;
        s.Hero.Health!.OnTakeDamage += _ => hits++;
        s.Hero.Health.SetupHealth(50, 50);
        // Placed only after the handler is attached, so the hit on first contact counts: about 0,
        // 1, 2 and 3 s give 4 within 3.5 s.
        Place(TrapLooks.SpikeTemplate, new Vector2(8, 0));
        s.Host.StepSeconds(3.5f);
        Assert.Equal(4, hits);
    }

    [Fact]
    public void Lightning_strikes_every_three_and_a_half_seconds()
    {
        LightingConfig bolt = null!;
        using var s = Stage(new Vector2(-3, 0), () => bolt = Place(TrapLooks.LightningTemplate, new Vector2(8, 0)).GetComponentInChildren<LightingConfig>()!);
        var strikes = new List<float>();
        bool was = false;
        for (int i = 0; i < 50 * 12; i++)
        {
            s.Host.Step();
            bool now = bolt._particleSystem!.isEmitting;
            // Only the change from not emitting to emitting counts, so a strike lasting several
            // steps is recorded once, at its start.
            if (now && !was) strikes.Add(Time.time);
            was = now;
        }
        Assert.True(strikes.Count >= 3, $"{strikes.Count} strikes");
        for (int i = 1; i < strikes.Count; i++) Assert.InRange(strikes[i] - strikes[i - 1], 3.45f, 3.6f);
    }

    [Fact]
    public void Poison_balls_splash_on_the_ground_and_are_put_away_so_the_pool_stays_small()
    {
        using var s = Stage(new Vector2(-3, 0), () => Place(TrapLooks.PoisonTemplate, new Vector2(10, 3.2f)));
        s.Host.StepSeconds(30f);
        var balls = ObjectPool.Instance!.DictObjectPool[ObjectPoolType.PoisonTrap];
        // The pool's list holds resting balls as well as flying ones, so a short list after 30 s
        // shows that balls are reused.
        Assert.True(balls.Count <= 3, $"{balls.Count} balls made for ten shots");
        Assert.True(balls.Count(b => b.activeSelf) <= 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Poison_hurts_a_visible_hero_and_passes_an_invisible_one(bool invisible)
    {
        using var s = Stage(new Vector2(13, 0), () => Place(TrapLooks.PoisonTemplate, new Vector2(10, 0.6f)));
        s.Hero.Health!.SetupHealth(50, 50);
        int hits = 0;
        s.Hero.Health.OnTakeDamage += _ => hits++;
        s.Hero.IsInvi = invisible;
        // Both cases share the same setup and time, so the one hit on the visible hero proves that
        // the ball does reach this spot, and the zero comes from IsInvi alone.
        s.Host.StepSeconds(2.6f);
        Assert.Equal(invisible ? 0 : 1, hits);
    }

    [Fact]
    public void A_thrown_blade_sets_off_a_spear_trap_once_and_its_spears_stop_hurting_after_two_seconds()
    {
        SpikeTrigger trap = null!;
        GameObject blade = null!;
        using var s = Stage(new Vector2(-3, 0), () =>
        {
            trap = Place(TrapLooks.SpearTemplate, new Vector2(8, 0)).GetComponent<SpikeTrigger>()!;
            blade = new GameObject("blade") { tag = "PlayerBullet" };
            blade.transform.position = new Vector3(4, 0.3f, 0);
            blade.AddComponent<Rigidbody2D>(b => { b.isKinematic = true; });
            blade.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.2f; });
        });
        Assert.Equal(3, trap.GetComponentsInChildren<Spike>().Length);
        // The blade waits 4 units away until the three spears have been counted, then is moved
        // onto the trap; the next frames let the contact register.
        blade.transform.position = new Vector3(8, 0.3f, 0);
        s.Frames(3);
        Assert.True(trap.isActive);
        Assert.Equal("Active", trap.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation.Name);
        s.Host.StepSeconds(2.1f);
        // The Spike components are gone from the trap's children, yet its _spike list still holds
        // 3. A second Attacked must leave that count alone, which shows the trap does not arm
        // again.
        Assert.Empty(trap.GetComponentsInChildren<Spike>());
        Assert.Equal(3, trap._spike.Count);
        trap.Attacked();
        Assert.Equal(3, trap._spike.Count);
    }

    [Fact]
    public void A_bear_trap_bites_once_snaps_shut_and_is_gone()
    {
        using var s = Stage(new Vector2(8, 0), () => { });
        s.Hero.Health!.SetupHealth(50, 50);
        int hits = 0;
        s.Hero.Health.OnTakeDamage += _ => hits++;
        var trap = Place(TrapLooks.BearTemplate, new Vector2(8, 0)).GetComponent<BearTrapTrigger>()!;
        s.Frames(3);
        Assert.Equal("active", trap.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation.Name);
        s.Host.StepSeconds(2f);
        // A destroyed object converts to false, so this checks that the trap is gone, not that the
        // variable is null.
        Assert.False(trap);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void A_swinging_blade_keeps_swinging_to_both_sides()
    {
        SwingBladeController blade = null!;
        using var s = Stage(new Vector2(-3, 0), () => blade = Place(TrapLooks.SwingBladeTemplate, new Vector2(8, 0)).GetComponentInChildren<SwingBladeController>()!);
        s.Host.StepSeconds(20f);
        // Both start at 0, so a blade swinging to one side only would leave the other limit at 0
        // and fail. The 20 s run beforehand gives a dying swing time to fade, and the 200 steps
        // then sample 4 s of movement.
        float min = 0, max = 0;
        for (int i = 0; i < 200; i++)
        {
            s.Host.Step();
            float a = blade.body2d!.rotation;
            min = MathF.Min(min, a); max = MathF.Max(max, a);
        }
        Assert.True(min < -20 && max > 20, $"swing {min}..{max} degrees");
    }
}
