/*
 * Checks stage pieces by waking a real stage, finding the piece in the current world, moving the
 * hero and reading what changed. Tests that need a reaction assert the starting state first, then
 * place the hero and step the host, because triggers and physics answer only as frames run. Line
 * and World turn a piece's drawn line and its box into world coordinates, so the geometry tests
 * can compare the two. The statue test loads a showcase scene through SaveHost instead and so
 * moves the hero by itself. The tests that pause the game change the static Time.timeScale and put
 * it back in a finally block.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// The pieces drawn along a line and the small stage effects, each in the shipped stage that places it: they fit
/// themselves to their line and do what they are there for.
/// </summary>
public sealed class StageDressingTests
{
    /// <summary>
    /// Gives the world position of one point of the line the piece hangs on, read from the edge
    /// collider found through its parents. A negative index counts from the end: with 5 points, -1
    /// becomes 5 - 1 = 4, the last one.
    /// </summary>
    private static Vector2 Line(Component piece, int i)
    {
        var points = piece.GetComponentInParent<EdgeCollider2D>()!.points;
        var p = piece.transform.TransformPoint(points[i < 0 ? points.Length + i : i]);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Gives the box's edges in the world by moving its offset through the transform and going half
    /// its size each way. The size is taken as it stands, so the result holds only for a box
    /// without scale or rotation.
    /// </summary>
    private static (float left, float right, float bottom, float top) World(BoxCollider2D box)
    {
        var c = box.transform.TransformPoint(box.offset);
        return (c.X - box.size.X / 2, c.X + box.size.X / 2, c.Y - box.size.Y / 2, c.Y + box.size.Y / 2);
    }

    [Fact]
    public void The_mossy_bark_drawn_up_a_trunk_gives_the_trunk_s_face_a_box_one_unit_deep_behind_the_line()
    {
        using var run = StageRun.Awake("z3map11");
        var moss = GameHost.Current.World.FindObjectsOfType<MossWallAdjustCollider>();
        Assert.Equal(2, moss.Count);
        foreach (var m in moss)
        {
            Assert.False(m.IsHorizontalForm());
            Assert.True(m.IsFacingLeft());
            var (first, last) = (Line(m, 0), Line(m, -1));
            var (left, right, bottom, top) = World(m.boxCol!);
            // The box starts 0.052 before the line and runs one unit to the right, behind a face
            // that looks left. With the line at x = 10 it spans 9.948 to 10.948, compared to two
            // decimals.
            Assert.Equal(first.X - 0.052f, left, 2);
            Assert.Equal(left + 1f, right, 2);
            // The line has to be drawn upwards for this to hold: its first point is the foot of
            // the box and its last point the top.
            Assert.Equal((first.Y, last.Y), (bottom, top));
            Assert.Equal(6, m.gameObject.layer);
        }
    }

    [Fact]
    public void A_slung_walkway_is_stood_on_from_above_at_half_a_unit_over_its_line()
    {
        using var run = StageRun.Awake("z2map6");
        var ways = GameHost.Current.World.FindObjectsOfType<OneSideFloorAdjustBoxCollider>();
        Assert.Equal(2, ways.Count);
        // Two walkways are placed; the lower one is taken so that the choice doesn't depend on the
        // order of the search.
        var low = ways.OrderBy(w => w.transform.position.Y).First();
        Assert.True(low.IsHorizontalForm() && low.IsFacingUp());
        Assert.Equal(0f, low.platform!.rotationalOffset);
        var (left, right, _, top) = World(low.boxCol!);
        Assert.Equal(Line(low, 0).Y + 0.5f, top, 3);

        // The hero starts 0.6 over the top edge, because a one-sided floor has to be met from
        // above. A second of falling and settling should leave his position at the top edge with
        // no vertical speed, so his position is measured at his feet.
        run.PutHero(new Vector2((left + right) / 2, top + 0.6f));
        run.Host.StepSeconds(1f);
        Assert.Equal(top, run.Hero!.transform.position.Y, 1);
        Assert.Equal(0f, run.Hero.Rb!.velocity.Y, 1);
    }

    [Fact]
    public void Thorns_laid_flat_put_their_plate_among_the_ground_and_hurt_a_hero_standing_in_them()
    {
        using var run = StageRun.Awake("z3map12");
        var thorns = Assert.Single(GameHost.Current.World.FindObjectsOfType<ChangeSpikeLayer>());
        Assert.Equal(24, thorns.gameObject.layer);
        var adjust = thorns.boxAdjust!;
        var tips = Line(adjust, 0).Y;
        var (left, right, bottom, top) = World(adjust.parentBoxCol!);
        // The hurting box must lie wholly within the half unit below the tips. With tips at y = 3,
        // its bottom has to be above 2.5 and its top below 3.
        Assert.True(bottom > tips - 0.5f && top < tips, $"the hurting band {bottom}..{top} lies under the tips at {tips}");

        var stats = MainStats.Instance!;
        var before = stats.CurrentHealth;
        // Half a unit under the tips puts the hero's feet just below the hurting band, so his body
        // reaches up through it. His health is read beforehand, since the check is only that it
        // dropped.
        run.PutHero(new Vector2((left + right) / 2, tips - 0.5f));
        run.Host.StepSeconds(0.5f);
        Assert.True(stats.CurrentHealth < before, "the thorns hurt");
    }

    [Fact]
    public void The_berth_lantern_burns_exactly_while_the_boat_lies_in_its_berth()
    {
        using var run = StageRun.Awake("z2map3");
        var lamps = GameHost.Current.World.FindObjectsOfType<BerthLamp>();
        Assert.Equal(2, lamps.Count);
        var lamp = lamps.OrderBy(l => l.transform.position.X).First();
        var berth = World(lamp.watch!.GetComponent<BoxCollider2D>()!);
        // The boat is picked as the moving platform nearest to the berth's left edge, as the stage
        // may hold other platforms.
        var boat = GameHost.Current.World.FindObjectsOfType<MovingPlatform>().OrderBy(p => MathF.Abs(p.transform.position.X - berth.left)).First();
        var hull = boat.GetComponent<BoxCollider2D>()!;
        bool sawLit = false, sawDark = false;
        // Sixty looks a quarter of a second apart follow the boat for 15 seconds.
        for (int i = 0; i < 60; i++)
        {
            run.Host.StepSeconds(0.25f);
            var b = World(hull);
            // The 0.1 margins leave a band at each edge where neither check applies, so the exact
            // frame of the switch doesn't matter. For a berth starting at x = 10, a boat coming
            // from the left counts as in once its right edge passes 10.1 and as away while that
            // edge is under 9.9.
            bool inBerth = b.right > berth.left + 0.1f && b.left < berth.right - 0.1f;
            bool clear = b.right < berth.left - 0.1f || b.left > berth.right + 0.1f;
            if (inBerth) Assert.True(lamp.Lit, $"the boat lies in the berth ({b.left}..{b.right}) and the lantern is dark");
            if (clear) Assert.False(lamp.Lit, $"the boat is away ({b.left}..{b.right}) and the lantern burns");
            sawLit |= lamp.Lit;
            sawDark |= !lamp.Lit;
        }
        // Without this, a boat that never moved would pass the loop with the lantern in one state
        // throughout.
        Assert.True(sawLit && sawDark);
    }

    [Fact]
    public void The_warehouse_s_inside_shows_once_the_hero_has_gone_in_through_its_door_and_hides_when_he_goes_back()
    {
        using var run = StageRun.Awake("z2map10");
        // Sorting by x makes the first switch the door and the second the one by the checkpoint;
        // the checks below rely on that order.
        var switches = GameHost.Current.World.FindObjectsOfType<TurnOnOffBackground>().OrderBy(t => t.transform.position.X).ToList();
        Assert.Equal(2, switches.Count);
        var door = switches[0];
        // a hero reborn at the checkpoint inside stands on the second switch, and sees the inside as he walks on
        var checkpoint = GameHost.Current.World.FindObjectsOfType<CheckpointKovra>().OrderBy(c => c.transform.position.X).First();
        Assert.Equal(checkpoint.transform.position.X, switches[1].transform.position.X, 2);
        Assert.Same(door.background, switches[1].background);
        var inside = door.background!;
        Assert.False(inside.activeSelf);
        var at = door.transform.position;

        // The hero is put on the switch and given frames there before he is moved off, so that the
        // switch registers both his coming and his going. The side he leaves on decides the
        // result: to the right shows the inside, to the left hides it.
        run.PutHero(new Vector2(at.X, at.Y + 0.1f));
        run.Host.StepFrames(3);
        run.PutHero(new Vector2(at.X + 2f, at.Y + 0.1f));
        run.Host.StepFrames(3);
        Assert.True(inside.activeSelf);

        run.PutHero(new Vector2(at.X, at.Y + 0.1f));
        run.Host.StepFrames(3);
        run.PutHero(new Vector2(at.X - 2.5f, at.Y + 0.1f));
        run.Host.StepFrames(3);
        Assert.False(inside.activeSelf);
    }

    [Fact]
    public void Crows_take_wing_the_first_time_the_hero_runs_by_and_not_again()
    {
        using var run = StageRun.Awake("z3map3");
        var crows = Assert.Single(GameHost.Current.World.FindObjectsOfType<ObjectTriggerVFX>());
        var flight = crows.vfx!;
        Assert.False(flight.activeSelf);
        var at = crows.transform.position;
        run.PutHero(new Vector2(at.X, at.Y + 0.1f));
        run.Host.StepFrames(3);
        Assert.True(flight.activeSelf);
        // The trigger's collider is switched off by its first use, which is what keeps the crows
        // from flying twice. The perched birds' renderer goes off too, so they aren't drawn along
        // with the flight.
        Assert.False(crows.GetComponent<Collider2D>()!.enabled);
        Assert.False(crows.transform.Find("Perched")!.GetComponent<ShapeRenderer>()!.enabled);

        // Three seconds let the flight finish and switch itself off; only then can a second start
        // be told from the first one still running.
        run.Host.StepSeconds(3f);
        Assert.False(flight.activeSelf);
        // The hero goes well clear before he returns, so that his return would count as a fresh
        // entry if the trigger were still live.
        run.PutHero(new Vector2(at.X - 3f, at.Y + 0.1f));
        run.Host.StepFrames(3);
        run.PutHero(new Vector2(at.X, at.Y + 0.1f));
        run.Host.StepFrames(3);
        Assert.False(flight.activeSelf);
    }

    [Fact]
    public void The_tripwire_sets_off_the_spears_ahead_before_a_foot_reaches_them()
    {
        using var run = StageRun.Awake("z3map5");
        var wire = Assert.Single(GameHost.Current.World.FindObjectsOfType<SpikeTriggerKovra>());
        var spears = wire._spikeTrigger!;
        // The spears have to stand more than 2 units to the right of the wire, so that a hero
        // standing on the wire sets them off from a distance and not by touching them.
        Assert.True(spears.transform.position.X - wire.transform.position.X > 2f);
        Assert.False(spears.isActive);
        run.PutHero(new Vector2(wire.transform.position.X, wire.transform.position.Y + 0.1f));
        run.Host.StepFrames(3);
        Assert.True(spears.isActive);
    }

    [Fact]
    public void The_glow_behind_the_out_of_the_way_flame_keeps_turning_while_the_game_is_paused()
    {
        using var run = StageRun.Awake("z2map1");
        // Other rotators may exist in the stage; the glow is the only one that also has a
        // ShapeRenderer on the same object.
        var glow = Assert.Single(GameHost.Current.World.FindObjectsOfType<AutoRotator>(), r => r.GetComponent<ShapeRenderer>() is not null);
        var flame = GameHost.Current.World.FindObjectsOfType<StarController>().Single(f => f.Index == StarController.StarIndex.Star2);
        Assert.True(Vector3.Distance(glow.transform.position, flame.transform.position) < 1f);
        float a = glow.transform.localEulerAngles.Z;
        // A zero time scale stops scaled time while the host keeps stepping, so only something
        // driven by unscaled time can still turn. The finally block restores the scale even if a
        // step throws, since the value is static and would carry over into later tests.
        Time.timeScale = 0;
        try { run.Host.StepSeconds(1f); }
        finally { Time.timeScale = 1; }
        Assert.NotEqual(a, glow.transform.localEulerAngles.Z);
    }

    [Fact]
    public void Each_flame_still_missing_is_marked_on_the_flame_bar_by_a_pulse_that_runs_on_real_time()
    {
        using var run = StageRun.Awake("z2map1");
        var bar = GameHost.Current.World.FindObjectsOfType<DisplayStar>().Single();
        Assert.Equal(3, bar.starsMissing.Count);
        Assert.All(bar.starsMissing, m => Assert.True(m.gameObject.activeInHierarchy));
        var marker = bar.starsMissing[0];
        var seen = new HashSet<float>();
        Time.timeScale = 0;
        try
        {
            // Ten samples 0.1 seconds apart cover one second of real time. Rounding to two
            // decimals before adding to the set means that tiny differences don't count as
            // separate steps of the pulse.
            for (int i = 0; i < 10; i++) { run.Host.StepSeconds(0.1f); seen.Add(MathF.Round(marker.img!.alpha, 2)); }
        }
        finally { Time.timeScale = 1; }
        Assert.True(seen.Count >= 4, "the marker pulses: " + string.Join(", ", seen));
        // The lowest sample must lie between the marker's own fade limits; the extra 0.01 absorbs
        // the rounding above.
        Assert.InRange(seen.Min(), marker.fadeOutValue - 0.01f, marker.fadeInValue + 0.01f);

        // Taking the first flame must hide the first marker only, which shows that the markers are
        // matched to flames by position in the list.
        MainStats.Instance!.GetStar(global::StarIndex.Star1);
        run.Host.StepFrames(2);
        Assert.False(marker.gameObject.activeSelf);
        Assert.True(bar.starsMissing[1].gameObject.activeSelf);
    }

    [Fact]
    public void The_showcase_statue_shows_its_hint_only_while_the_hero_stands_by_it()
    {
        using var h = new SaveHost();
        DemoSceneAttribute.RegisterAll(h.Host.Scenes, typeof(GameHost).Assembly, typeof(Kovra.Utils.KovraUtils).Assembly);
        h.Host.Scenes.LoadNow(StageObjectsShowcase.SceneName);
        h.Host.StepSeconds(1f);
        var statue = Assert.Single(GameHost.Current.World.FindObjectsOfType<SwapStatueIconShow>());
        var hint = statue.iconPanel!;
        Assert.False(hint.activeSelf);
        var hero = GameObject.FindObjectOfType<Player.Player>()!;
        // Moves the hero to an offset from the statue. The body is moved along with the transform
        // and its speed cleared, so that neither the old physics position nor a fall in progress
        // carries him off; the three frames then let the hint react.
        void Put(float dx)
        {
            var at = new Vector2(statue.transform.position.X + dx, statue.transform.position.Y + 0.1f);
            hero.transform.position = new Vector3(at, 0);
            if (hero.Rb is { } rb) { rb.position = at; rb.velocity = Vector2.Zero; }
            h.Host.StepFrames(3);
        }
        Put(0);
        Assert.True(hint.activeSelf);
        Put(-4);
        Assert.False(hint.activeSelf);
        // nothing of the authoring marker beside it is left in play
        Assert.Empty(GameHost.Current.World.FindObjectsOfType<ObjectCreateBehaviour>());
    }

    [Theory]
    [InlineData(false, 255, 0, 0)]
    [InlineData(true, 0x37, 0xA4, 0xFF)]
    public void A_blade_meeting_an_enemy_splashes_red_and_blue_where_it_meets_water(bool water, int r, int g, int b)
    {
        using var run = StageRun.Awake("z2map1");
        var blade = Kovra.Utils.ObjectPool.Instance!.GetPoolObject(ObjectPoolType.BasicShuriken)!.GetComponent<Projectile>()!;
        blade.transform.position = run.Hero!.transform.position + new Vector3(2, 1, 0);
        blade.HitParticleWithEnemy(water);
        // The search can also return pooled splashes that are not in use, so only the active one
        // is taken. Single also fails if the hit made more than one.
        var splash = GameHost.Current.World.FindObjectsOfType<BloodSplashFx>().Single(s => s.gameObject.activeInHierarchy);
        Assert.Equal(new ColorRange(new Color(r, g, b)), splash.bloodSplash!.startColor);
        // each drop has a dark rim, so a red splash still reads on red cloth
        var rim = splash.bloodSplash.sparkOutline;
        // Dark means that the three channels sum to less than 150: a rim of 40, 10, 10 gives 60
        // and passes. The alpha check rules out a rim that is there but can't be seen.
        Assert.True(rim.A > 0 && rim.R + rim.G + rim.B < 150, "rim " + rim);
    }
}
