/*
 * Builds one crowded world and then times single steps of the host on it. Setup lays out solids,
 * bodies, rigs and particle systems, sets whether the bodies may sleep, runs the world until it
 * settles and checks that it reached the wanted state. Frame then advances that same world, so
 * successive calls continue from each other and share the one host until Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>
/// A whole frame of a busy stage through the real host: 200 dynamic bodies on the ground (left to fall asleep, or
/// kept awake as in a fight), 1,000 live particles that collide with the ground, and 30 rigs of 20 bones — physics
/// step, callbacks, animation, particles and the draw list. The frame budget is 20 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BusyStageBench
{
    private GameHost _host = null!;

    /// <summary>
    /// BenchmarkDotNet sets this before Setup, which runs once for each value, so the two cases
    /// never share a world.
    /// </summary>
    [Params(Pile.Asleep, Pile.Awake)]
    public Pile Pile;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-bench") });
        Log.Enabled = false;
        var rig = RigArchetypes.Humanoid(new RigParams { Name = "soldier", ScarfSegments = 4 });
        string[] anims = { "idle", "run", "walk" };
        var bodies = new List<Rigidbody2D>();
        _host.World.Build(() =>
        {
            var cam = new GameObject("cam") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 8, -10);
            cam.AddComponent<Camera>(c => c.orthographicSize = 14);
            Solid(new Vector2(0, 0), new Vector2(60, 1));
            Solid(new Vector2(-30, 10), new Vector2(1, 20));
            Solid(new Vector2(30, 10), new Vector2(1, 20));
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("body" + i);
                // Four rows of 50: body 120 starts at x = -5, y = 3.7. Rows are 1.1 apart and
                // shapes 0.8 high, so none overlap at the start.
                go.transform.position = new Vector3(-25 + (i % 50), 1.5f + (i / 50) * 1.1f, 0);
                bodies.Add(go.AddComponent<Rigidbody2D>());
                if (i % 2 == 0) go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.8f, 0.8f));
                else go.AddComponent<CircleCollider2D>(c => c.radius = 0.4f);
                go.AddComponent<ShapeRenderer>(s => s.Add(Shape.Box(0.8f, 0.8f, Color.Orange, Color.Black, 0.05f)));
            }
            for (int i = 0; i < 30; i++)
            {
                var go = new GameObject("rig" + i);
                go.transform.position = new Vector3(-24 + (i % 15) * 3.3f, 6 + (i / 15) * 4, 0);
                // A copy for each pass, since a lambda capturing i itself would see the loop's
                // later values if run late.
                int k = i;
                go.AddComponent<SkeletonAnimation>(s => { s.skeletonData = rig; s.startAnimation = anims[k % anims.Length]; s.startLoop = true; });
            }
            for (int i = 0; i < 4; i++)
            {
                var go = new GameObject("fx" + i);
                go.transform.position = new Vector3(-18 + i * 12, 10, 0);
                go.AddComponent<ParticleSystem>(p =>
                {
                    // At 400 a second living 1.2 s, about 480 would be alive, so the cap of 250
                    // holds each system full: 1,000 in all.
                    p.maxParticles = 250; p.rateOverTime = 400; p.startLifetime = 1.2f; p.gravityModifier = 1f;
                    p.shape = ParticleShape.Cone; p.simulationSpace = ParticleSpace.World;
                    // Bit 6 matches the layer given in Solid, so the mask picks the floor and
                    // walls, not the bodies.
                    p.collisionEnabled = true; p.collisionMask = 1 << 6;
                });
            }
        });
        // Needs the bodies' physics handles, so it follows Build; it precedes the settling, during
        // which bodies allowed to sleep drop off.
        PhysicsBench.KeepAwake(bodies, Pile == Pile.Awake);
        _host.StepSeconds(5f);   // bodies settle, particle pools fill
        int awake = bodies.Count(b => b.IsAwake());
        // Awake demands all 200 and Asleep demands none; 199 awake fails either case, which stops
        // a run that would measure the wrong load.
        if (Pile == Pile.Awake ? awake != bodies.Count : awake != 0) throw new InvalidOperationException($"{awake} bodies awake");
    }

    private static void Solid(Vector2 at, Vector2 size)
    {
        var go = new GameObject("solid") { layer = 6 };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>(b => b.size = size);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _host.Step();
        return _host.DrawList.Count;
    }
}
