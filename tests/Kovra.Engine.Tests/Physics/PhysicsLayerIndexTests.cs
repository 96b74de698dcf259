/*
 * Checks the physics world's layer index against the library's own walk by running both on the
 * same yard and comparing text. BuildYard creates the scene, Stir changes it before a step, and
 * Cast fires one random ray and describes what it hit. The ray test asks both ways within a single
 * run, while the trigger test makes two full runs on separate hosts and compares their logs. Both
 * rely on seeds: the draws in Stir and Cast never depend on physics results, so equal seeds give
 * equal inputs.
 */
using System.Globalization;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>
/// Queries that look only in the trees of the layers they ask for answer as the physics library's one tree does: the
/// same hits in the same order, and the same trigger callbacks in the same order, over a busy yard where bodies fall,
/// walk, turn, change layer, switch off and on, and a crowd on one layer that meets neither itself nor the hero.
/// </summary>
public sealed class PhysicsLayerIndexTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the trigger test disposes this host and puts a new one here between
    /// its two runs.
    /// </summary>
    private GameHost _host = NewHost();

    private static GameHost NewHost() => new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-physics-tests") });

    public void Dispose() => _host.Dispose();

    private static GameObject Make(string name, Vector2 position, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(position, 0);
        return go;
    }

    private static BoxCollider2D Ground(Vector2 center, Vector2 size, int layer = 6) =>
        Make("ground", center, layer).AddComponent<BoxCollider2D>(b => b.size = size);

    private const int GroundLayer = 6, CrowdLayer = 9, HitLayer = 10, HeroLayer = 27, SpikeLayer = 12;
    /// <summary>
    /// Static so that the loggers and Run write into one list, which keeps callbacks from different
    /// objects in the order they were raised. It outlives a host, so Run clears it first.
    /// </summary>
    private static readonly List<string> s_log = new();

    private sealed class Logger : MonoBehaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => s_log.Add($"{name} enter {other.name}");
        protected internal override void OnTriggerStay2D(Collider2D other) => s_log.Add($"{name} stay {other.name}");
        protected internal override void OnTriggerExit2D(Collider2D other) => s_log.Add($"{name} exit {other.name}");
        protected internal override void OnCollisionEnter2D(Collision2D c) => s_log.Add($"{name} hit {c.collider.name}");
    }

    private PhysicsWorld2D World => _host.GetModule<PhysicsWorld2D>();

    /// <summary>
    /// Covers every layer, one layer, several layers, and layer 3, where the yard puts nothing, so
    /// that mask must come back without hits.
    /// </summary>
    private static readonly int[] s_masks =
    {
        ~0, 1 << GroundLayer, (1 << GroundLayer) | (1 << SpikeLayer) | (1 << HeroLayer), 1 << CrowdLayer,
        (1 << HitLayer) | (1 << HeroLayer), 1 << 3,
    };

    /// <summary>The yard: a floor, ledges and spikes, a crowd with hit boxes, a hero with its own, a moving platform.</summary>
    private List<Rigidbody2D> BuildYard(int seed)
    {
        // Returns bodies in a fixed order that Stir's index arithmetic relies on: 0 to 39 are the
        // crowd, 40 is the hero, 41 is the lift. The seed only shifts the crowd's starting x, by
        // up to 0.5.
        var random = new Random(seed);
        Physics2D.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        Physics2D.IgnoreLayerCollision(CrowdLayer, HeroLayer);
        var bodies = new List<Rigidbody2D>();
        _host.World.Build(() =>
        {
            Ground(new Vector2(0, -1), new Vector2(80, 1)).gameObject.name = "floor";
            for (int i = 0; i < 24; i++)
            {
                var at = new Vector2(-38 + i * 3.3f, 1 + (i % 4) * 1.5f);
                var g = Ground(at, new Vector2(1.5f + i % 3, 0.4f), i % 5 == 0 ? SpikeLayer : GroundLayer);
                g.gameObject.name = "ledge" + i;
                // Picks i = 3, 10 and 17, so ledge 10 is both a spike and a trigger.
                if (i % 7 == 3) { g.isTrigger = true; g.gameObject.AddComponent<Logger>(); }
            }
            // two ledges side by side at the same height: a ray along them meets both faces at once
            Ground(new Vector2(30, 8), new Vector2(1, 1)).gameObject.name = "twinA";
            Ground(new Vector2(30, 8), new Vector2(1, 1)).gameObject.name = "twinB";
            for (int i = 0; i < 40; i++)
            {
                var go = Make("crowd" + i, new Vector2(-20 + i + (float)random.NextDouble() * 0.5f, 0.2f + (i % 3) * 0.1f), CrowdLayer);
                var rb = go.AddComponent<Rigidbody2D>(r => r.freezeRotation = i % 4 != 0);
                if (i % 2 == 0) go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(0.6f, 1.4f));
                else go.AddComponent<CircleCollider2D>(c => c.radius = 0.4f);
                var box = new GameObject("crowd" + i + "-blade") { layer = CrowdLayer };
                box.transform.SetParent(go.transform, false);
                box.transform.localPosition = new Vector3(0.6f, 0.1f * (i % 5) - 0.3f, 0);
                box.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(0.8f, 0.5f); b.isTrigger = true; });
                box.AddComponent<Logger>();
                bodies.Add(rb);
            }
            var hero = Make("hero", new Vector2(0.3f, 0.5f), HeroLayer);
            bodies.Add(hero.AddComponent<Rigidbody2D>(r => r.freezeRotation = true));
            hero.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(0.6f, 1.5f));
            hero.AddComponent<Logger>();
            var strike = new GameObject("hero-strike") { layer = HitLayer };
            strike.transform.SetParent(hero.transform, false);
            strike.transform.localPosition = new Vector3(0.8f, 0, 0);
            strike.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(1.2f, 0.8f); b.isTrigger = true; });
            strike.AddComponent<Logger>();
            var lift = Make("lift", new Vector2(-5, 3), GroundLayer);
            bodies.Add(lift.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic));
            lift.AddComponent<BoxCollider2D>(b => b.size = new Vector2(3, 0.3f));
            var sensor = new GameObject("lift-sensor") { layer = CrowdLayer };
            sensor.transform.SetParent(lift.transform, false);
            sensor.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(3, 1.2f); b.isTrigger = true; });
            sensor.AddComponent<Logger>();
        });
        return bodies;
    }

    /// <summary>One frame of play: bodies walk and jump, one changes layer, one switches off or on, the lift moves.</summary>
    private static void Stir(List<Rigidbody2D> bodies, int frame, Random random)
    {
        // Draws are taken for the crowd and hero, active or not, so the random sequence stays the
        // same whatever the simulation did. The lift is skipped before any draw.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.bodyType == RigidbodyType2D.Kinematic) { rb.velocity = new Vector2(MathF.Sin(frame * 0.05f) * 3, 0); continue; }
            // About one body in six gets a new x speed between -4 and 4; one in ten of those also
            // jumps at 6, and the rest keep their vertical speed so that falling goes on.
            if (random.Next(6) == 0) rb.velocity = new Vector2((float)random.NextDouble() * 8 - 4, random.Next(10) == 0 ? 6 : rb.velocity.Y);
        }
        // a body put somewhere by code between steps, as a teleport or a test's set-up does
        if (frame % 9 == 4) { var rb = bodies[(frame * 3) % 41]; rb.position += new Vector2(1.3f, 0.6f); rb.rotation += 20; }
        // Modulo 40 keeps to the crowd. Body 7 goes to HitLayer at frame 7 and back at frame 127,
        // since 127 % 15 and 127 % 40 are both 7.
        if (frame % 15 == 7) { var go = bodies[frame % 40].gameObject; go.layer = go.layer == CrowdLayer ? HitLayer : CrowdLayer; }
        if (frame % 23 == 11) { var go = bodies[(frame * 7) % 40].gameObject; go.SetActive(!go.activeSelf); }
    }

    /// <summary>
    /// The R format round-trips a float, so two hits give the same text only if their numbers match
    /// exactly, and the invariant culture fixes the decimal point.
    /// </summary>
    private static string Describe(RaycastHit2D h) => h.collider is null ? "-" : string.Create(CultureInfo.InvariantCulture,
        $"{h.collider.name}@{h.point.X:R},{h.point.Y:R}/{h.normal.X:R},{h.normal.Y:R}/{h.distance:R}/{h.fraction:R}");

    private static string Cast(Random random, bool all)
    {
        var origin = new Vector2((float)random.NextDouble() * 70 - 35, (float)random.NextDouble() * 9 - 1);
        float a = (float)(random.NextDouble() * Math.PI * 2);
        // a quarter of the rays run level, as sight does, and some start on a ledge's face
        var dir = random.Next(4) == 0 ? new Vector2(random.Next(2) == 0 ? 1 : -1, 0) : new Vector2(MathF.Cos(a), MathF.Sin(a));
        // From here a level ray to the right reaches the left faces of twinA and twinB at x =
        // 29.5, both at distance 3.5, which tests how ties are ordered.
        if (random.Next(10) == 0) origin = new Vector2(26, 8);
        int mask = s_masks[random.Next(s_masks.Length)];
        float length = 2 + (float)random.NextDouble() * 20;
        if (!all) return Describe(Physics2D.Raycast(origin, dir, length, mask));
        return string.Join(" ", Physics2D.RaycastAll(origin, dir, length, mask).Select(Describe));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Rays_through_the_layer_trees_find_what_the_library_walk_finds(int seed)
    {
        var bodies = BuildYard(seed);
        var random = new Random(seed * 31);
        int compared = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            // Rays are cast after Stir and before the step, so the index must already answer for
            // bodies that were just moved, switched off or put on another layer.
            Stir(bodies, frame, random);
            for (int r = 0; r < 30; r++)
            {
                // Both casts build a Random from this one seed, so they draw the same origin,
                // direction, mask and length.
                int raySeed = random.Next();
                bool all = r % 2 == 0;
                World.UseLayerIndex = true;
                string indexed = Cast(new Random(raySeed), all);
                World.UseLayerIndex = false;
                string walked = Cast(new Random(raySeed), all);
                World.UseLayerIndex = true;
                Assert.True(walked == indexed, $"frame {frame} ray {r}:\n walked  {walked}\n indexed {indexed}");
                compared++;
            }
            _host.Step();
        }
        // With 150 frames of 30 rays, compared ends at 4500, so more than 1125 must have used the
        // index; otherwise the test could pass by comparing the walk with itself.
        Assert.True(World.IndexedRays > compared / 4, $"only {World.IndexedRays} of {compared} rays were answered by the index");
    }

    /// <summary>The whole run's callbacks and ray answers, with the index in use or not.</summary>
    private List<string> Run(int seed, bool useIndex)
    {
        s_log.Clear();
        var bodies = BuildYard(seed);
        World.UseLayerIndex = useIndex;
        var random = new Random(seed * 17);
        for (int frame = 0; frame < 200; frame++)
        {
            Stir(bodies, frame, random);
            // Logged before the step, so callback lines that follow a marker belong to that
            // frame's step.
            s_log.Add($"-- {frame}: {Cast(random, all: frame % 2 == 0)}");
            _host.Step();
        }
        return new List<string>(s_log);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Triggers_raise_the_same_callbacks_in_the_same_order_with_the_index(int seed)
    {
        var withIndex = Run(seed, useIndex: true);
        // Read before the host is replaced, as World would then return the new host's module with
        // its own count.
        int spared = World.SparedTriggerWalks;
        _host.Dispose();
        _host = NewHost();
        var without = Run(seed, useIndex: false);
        Assert.True(spared > 1000, $"the index spared only {spared} trigger walks");
        Assert.Contains(withIndex, e => e.Contains(" enter ", StringComparison.Ordinal));
        // Compares the common part first, so a failure names the first differing line; the count
        // check afterwards catches a log that merely stops early.
        for (int i = 0; i < Math.Min(withIndex.Count, without.Count); i++)
            Assert.True(withIndex[i] == without[i], $"line {i}: with the index '{withIndex[i]}', without '{without[i]}'");
        Assert.Equal(without.Count, withIndex.Count);
    }
}
