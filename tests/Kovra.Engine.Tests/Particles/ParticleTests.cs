/*
 * Checks the particle system's emission, lifetime, motion, collisions, triggers and drawing. Most
 * tests build a system with a burst of known size, step the host for a fixed time and then compare
 * counts, positions or recorded callbacks. Collision and trigger tests replace the static queries
 * on ParticleSystem with simple position checks, so they need no real colliders. Recorder and
 * GemCollector sit on the game objects and receive the callbacks.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class ParticleTests
{
    /// <summary>
    /// Creates the object inside World.Build, as the other tests do, and hands the settings to
    /// AddComponent so that they belong to the component's creation.
    /// </summary>
    private static ParticleSystem Make(GameHost host, Action<ParticleSystem> init, string name = "ps")
    {
        ParticleSystem ps = null!;
        host.World.Build(() => ps = new GameObject(name).AddComponent(init));
        return ps;
    }

    [Theory]
    [InlineData(0f, 12, 1, 12)]
    [InlineData(0.1f, 5, 3, 15)]
    [InlineData(0.5f, 4, 1, 4)]
    public void Bursts_emit_their_counts(float at, int count, int cycles, int expected)
    {
        using var host = new GameHost();
        // Lifetime 10 outlasts the one second simulated, so the live count equals everything
        // emitted. Five particles over 3 cycles, 0.05 apart from 0.1, give 15.
        var ps = Make(host, p => { p.rateOverTime = 0; p.startLifetime = 10; p.bursts.Add(new ParticleBurst(at, count, cycles, 0.05f)); });
        host.StepSeconds(1f);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime()
    {
        using var host = new GameHost();
        // At 0.2 seconds the 0.1 duration is over but the shortest life is 0.3, so all 20 remain
        // and the system still counts as playing. At 0.6 even the longest life, 0.5, has ended.
        var ps = Make(host, p => { p.rateOverTime = 0; p.startLifetime = new MinMax(0.3f, 0.5f); p.loop = false; p.duration = 0.1f; p.bursts.Add(new ParticleBurst(0, 20)); });
        host.StepSeconds(0.2f);
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.StepSeconds(0.4f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Theory]
    [InlineData(10f, 2f, 20)]
    [InlineData(50f, 1f, 50)]
    [InlineData(3f, 1f, 3)]
    public void Emission_rate_over_time(float rate, float seconds, int expected)
    {
        using var host = new GameHost();
        var ps = Make(host, p => { p.rateOverTime = rate; p.startLifetime = 100; p.duration = 100; });
        host.StepSeconds(seconds);
        // Nothing expires here, so the count is rate times seconds. One fewer is accepted because
        // summed frame times can fall just short of the last particle.
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void Pool_caps_at_max_particles_and_stop_lets_them_finish()
    {
        using var host = new GameHost();
        // In 0.2 seconds this rate would give 200 particles, so the cap of 50 is what decides the
        // count.
        var ps = Make(host, p => { p.rateOverTime = 1000; p.maxParticles = 50; p.startLifetime = 0.5f; });
        host.StepSeconds(0.2f);
        Assert.Equal(50, ps.particleCount);
        // Stopping emission leaves live particles alone, and the system keeps playing until the
        // last has gone. The 0.6 seconds stepped next exceed the 0.5 lifetime.
        ps.StopEmitting();
        Assert.True(ps.isPlaying);
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Play();
        host.Step();
        Assert.True(ps.particleCount > 0);
        // With clear the particles vanish at once; no step runs before the count is read.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Gravity_and_world_space_move_particles_without_the_emitter()
    {
        using var host = new GameHost();
        var ps = Make(host, p =>
        {
            p.rateOverTime = 0; p.startSpeed = 0; p.gravityModifier = 1; p.startLifetime = 5; p.shape = ParticleShape.Point;
            p.simulationSpace = ParticleSpace.World; p.bursts.Add(new ParticleBurst(0, 1));
        });
        // The burst must leave from the origin before the emitter moves; otherwise the particle
        // would start at x = 100 and the test would prove nothing.
        host.Step();
        ps.transform.position = new Vector3(100, 0, 0);
        host.StepSeconds(1f);
        var p0 = ps.Particles[0];
        Assert.Equal(0, p0.position.X, 3);
        // A fall from rest for one second at about 9.8 is roughly 4.9 units. The range leaves room
        // for step-by-step integration and the extra first step.
        Assert.InRange(p0.position.Y, -5.5f, -4.4f);
    }

    [Fact]
    public void Force_towards_a_target_pulls_particles_in()
    {
        using var host = new GameHost();
        Transform target = null!;
        host.World.Build(() => { target = new GameObject("hero").transform; target.position = new Vector3(5, 0, 0); });
        var ps = Make(host, p =>
        {
            p.rateOverTime = 0; p.startSpeed = 0; p.startLifetime = 10; p.shape = ParticleShape.Point; p.simulationSpace = ParticleSpace.World;
            // Drag takes speed out of the pull, so the particle settles near x = 5 instead of
            // swinging far past it.
            p.forceTarget = target; p.forceStrength = 20; p.drag = 2; p.bursts.Add(new ParticleBurst(0, 1));
        });
        host.StepSeconds(1.5f);
        Assert.InRange(ps.Particles[0].position.X, 3.5f, 6.5f);
        // With the pull switched off, nothing may speed the particle up in the next step.
        ps.externalForcesEnabled = false;
        var before = ps.Particles[0].velocity;
        host.Step();
        Assert.True(ps.Particles[0].velocity.Length() <= before.Length());
    }

    /// <summary>
    /// Placed on either side of a collision, it notes the name of the object it was told about.
    /// </summary>
    private sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> Hits = new();
        public int Triggers;
        protected internal override void OnParticleCollision(GameObject other) => Hits.Add(other.name);
        protected internal override void OnParticleTrigger() => Triggers++;
    }

    [Fact]
    public void Collision_reaches_both_sides_and_can_be_switched_off()
    {
        using var host = new GameHost();
        GameObject wall = null!;
        Recorder onWall = null!;
        host.World.Build(() => { wall = new GameObject("wall"); onWall = wall.AddComponent<Recorder>(); });
        // Stands in for physics: everything beyond x = 1 is wall, provided bit 3 is in the mask.
        // This also proves that the system passes its own mask on.
        ParticleSystem.CollisionQuery = (p, r, mask) => p.X > 1 && (mask & (1 << 3)) != 0 ? wall : null;
        ParticleSystem ps = null!;
        Recorder onPs = null!;
        host.World.Build(() =>
        {
            var go = new GameObject("flame");
            ps = go.AddComponent<ParticleSystem>(p =>
            {
                // Zero angle and radius with the -90 rotation send all three along +x, where speed
                // 10 reaches the wall after about 0.1 seconds.
                p.rateOverTime = 0; p.startSpeed = 10; p.shape = ParticleShape.Cone; p.coneAngle = 0; p.shapeRotation = -90; p.shapeRadius = 0;
                p.startLifetime = 5; p.collisionEnabled = true; p.collisionMask = 1 << 3; p.bursts.Add(new ParticleBurst(0, 3));
            });
            onPs = go.AddComponent<Recorder>();
        });
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "wall", "wall", "wall" }, onPs.Hits);
        Assert.Equal(new[] { "flame", "flame", "flame" }, onWall.Hits);
        Assert.Equal(0, ps.particleCount);   // a hit uses up the particle by default
        ps.collisionEnabled = false;
        // These two fly through the same region, 3 units in 0.3 seconds, so unchanged hits and two
        // survivors show that the switch works on a running system.
        ps.Emit(2);
        host.StepSeconds(0.3f);
        Assert.Equal(3, onPs.Hits.Count);
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void A_particle_that_lives_through_its_collisions_meets_each_object_once()
    {
        using var host = new GameHost();
        GameObject a = null!;
        host.World.Build(() => a = new GameObject("a"));
        ParticleSystem.CollisionQuery = (p, r, mask) => p.X > 0.2f ? a : null;
        ParticleSystem ps = null!;
        Recorder onPs = null!;
        host.World.Build(() =>
        {
            var go = new GameObject("spark");
            ps = go.AddComponent<ParticleSystem>(p =>
            {
                p.rateOverTime = 0; p.startSpeed = 2; p.shape = ParticleShape.Cone; p.coneAngle = 0; p.shapeRotation = -90; p.shapeRadius = 0;
                // No lifetime loss keeps the particles alive after a hit, and no bounce keeps them
                // inside the region where the query goes on answering "a" at each step.
                p.startLifetime = 5; p.collisionEnabled = true; p.collisionLifetimeLoss = 0; p.bounce = 0; p.bursts.Add(new ParticleBurst(0, 2));
            });
            onPs = go.AddComponent<Recorder>();
        });
        host.StepSeconds(1.5f);
        // both sparks stop on "a" and stay there: one collision each, not one a step
        Assert.Equal(new[] { "a", "a" }, onPs.Hits);
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void Collision_query_goes_back_to_the_physics_world_with_a_new_host()
    {
        // The replacement is made while the first host lives and is still in place when that host
        // is disposed, so only the next host can put the default back.
        using (new GameHost()) ParticleSystem.CollisionQuery = (_, _, _) => null;
        using var host = new GameHost();
        Assert.Null(ParticleSystem.CollisionQuery(Vector2.Zero, 1, ~0));
        // An empty world also answers null, just like the replacement, so the method's name is
        // needed to tell the two apart.
        Assert.Equal("DefaultCollisionQuery", ParticleSystem.CollisionQuery.Method.Name);
    }

    /// <summary>
    /// Collects gems by reading the particles that entered, ending their lives and handing the list
    /// back. One buffer is reused between callbacks.
    /// </summary>
    private sealed class GemCollector : MonoBehaviour
    {
        public int Paid;
        private readonly List<Particle> _buf = new();
        protected internal override void OnParticleTrigger()
        {
            var ps = GetComponent<ParticleSystem>()!;
            int n = ps.GetTriggerParticles(ParticleTriggerEvent.Enter, _buf);
            // The element is copied out, changed and stored back, because a change to the copy
            // alone would not reach the list.
            for (int i = 0; i < n; i++) { var p = _buf[i]; p.remainingLifetime = 0; _buf[i] = p; Paid++; }
            // Without this hand-back the zero lifetimes would stay in the buffer and the gems
            // would live on.
            ps.SetTriggerParticles(ParticleTriggerEvent.Enter, _buf);
        }
    }

    [Fact]
    public void Trigger_particles_can_be_read_and_removed_once_each()
    {
        using var host = new GameHost();
        Transform hero = null!;
        ParticleSystem ps = null!;
        GemCollector gems = null!;
        host.World.Build(() =>
        {
            hero = new GameObject("hero").transform;
            hero.position = new Vector3(3, 0, 0);
            var go = new GameObject("gems");
            ps = go.AddComponent<ParticleSystem>(p =>
            {
                p.rateOverTime = 0; p.startSpeed = 0; p.startLifetime = 20; p.shape = ParticleShape.Point; p.simulationSpace = ParticleSpace.World;
                // The pull brings the gems 3 units to the hero, since they start at rest and would
                // otherwise never enter the trigger.
                p.forceTarget = hero; p.forceStrength = 30; p.drag = 3; p.bursts.Add(new ParticleBurst(0, 8));
            });
            gems = go.AddComponent<GemCollector>();
        });
        // Treats the collider as a circle of radius 0.5 around its transform, which is why a bare
        // transform can serve as the trigger below.
        ParticleSystem.TriggerQuery = (c, p) => Vector2.Distance(p, new Vector2(c.transform.position.X, c.transform.position.Y)) < 0.5f;
        ps.SetTriggerCollider(0, hero);
        host.StepSeconds(3f);
        // Each gem pays once although it could stay inside for many steps. With a lifetime of 20,
        // an empty pool after 3 seconds can only come from the collector.
        Assert.Equal(8, gems.Paid);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_draw_one_shape_each_in_their_look()
    {
        using var host = new GameHost();
        host.World.Build(() => new GameObject("cam").AddComponent<Camera>());
        var ps = Make(host, p => { p.rateOverTime = 0; p.startLifetime = 5; p.startSpeed = 1; p.look = ParticleLook.Diamond; p.bursts.Add(new ParticleBurst(0, 6)); });
        host.Step();
        var items = host.DrawList.Items.ToArray();
        // A diamond is a polygon with four points, so the filter counts particles and passes over
        // any other shapes in the list.
        Assert.Equal(6, items.Count(c => c.Shape == DrawShape.Polygon && c.PointCount == 4));
        // The look is changed on live particles, so the same six must come out as lines in the
        // next frame.
        ps.look = ParticleLook.Spark;
        host.Step();
        Assert.Equal(6, host.DrawList.Items.ToArray().Count(c => c.Shape == DrawShape.Line));
    }

    [Fact]
    public void Steady_simulation_allocates_nothing()
    {
        using var host = new GameHost();
        host.World.Build(() => new GameObject("cam").AddComponent<Camera>());
        Make(host, p => { p.rateOverTime = 500; p.startLifetime = 1; p.maxParticles = 600; p.look = ParticleLook.Square; });
        // Two seconds of warm-up bring the pool to about 500 live particles, under its cap of 600,
        // so births and deaths both go on while memory is measured.
        host.StepSeconds(2f);
        var module = host.GetModule<ParticleModule>();
        // Calling the module directly keeps the rest of the frame out of the measurement. Twenty
        // steps of 0.02 cover 0.4 seconds, or about 200 births.
        Assert.Equal(0, AllocationProbe.Steady(() => { for (int i = 0; i < 20; i++) module.OnAdvance(0.02f, 0.02f); }));
    }
    [Fact]
    public void A_rimmed_spark_draws_every_rim_wider_beneath_the_sparks_and_keeps_its_own_colour()
    {
        using var host = new GameHost();
        var red = new Color(255, 0, 0);
        var rim = new Color(40, 8, 14);
        var ps = Make(host, p =>
        {
            // Fading is off so that the drawn colour can be compared exactly with the one given.
            p.rateOverTime = 0; p.startLifetime = 10; p.startSpeed = 2; p.startColor = red; p.fadeOut = false;
            p.look = ParticleLook.Spark; p.bursts.Add(new ParticleBurst(0, 5)); p.sparkOutline = rim; p.sparkOutlineWidth = 0.3f;
        });
        host.StepSeconds(0.1f);
        // A separate list receives only this system's shapes, so positions in it can be relied on.
        var list = new DrawList();
        ps.Draw(list);
        var lines = list.Items.ToArray();
        Assert.Equal(10, lines.Length);
        Assert.All(lines[..5], c => Assert.Equal(rim, c.Outline));       // the rims first ...
        Assert.All(lines[5..], c => Assert.Equal(red, c.Outline));       // ... then the sparks, in the colour they were given
        // Rim i belongs to spark i + 5, as both passes draw the five particles. It must be wider
        // to show around the spark's edges.
        for (int i = 0; i < 5; i++) Assert.True(lines[i].OutlineWidth > lines[i + 5].OutlineWidth);

        ps.sparkOutline = Color.Transparent;                              // without a rim, one line per spark
        // The list is emptied first so that the count covers the second drawing only.
        list.Clear();
        ps.Draw(list);
        Assert.Equal(5, list.Count);
    }
}
