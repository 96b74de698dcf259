using BenchmarkDotNet.Attributes;
using Kovra.Engine;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Kovra.Bench;

/// <summary>
/// 1,000 nearest-hit rays, each up to 12 units long and asking for one layer, cast through a still stage: 80 static
/// boxes on the ground layer (floor pieces, walls, ledges) and 40 dynamic bodies resting on them (on another layer,
/// half of them listening to contacts). No step runs in the measured call, so nothing else is alive.
/// <see cref="LibraryRays"/> is the physics library's own ray cast over the same world with a nearest-hit callback,
/// walking its one tree of every shape; ours looks only in the ground layer's own tree (the bodies are not walked),
/// watches for a collider the ray starts inside and gives the hit as the game reads it. Nothing is allocated.
/// </summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private const int Rays = 1000, GroundLayer = 6, BodyLayer = 9;
    private GameHost _host = null!;
    private PhysicsWorld2D _world = null!;
    private readonly Vector2[] _origins = new Vector2[Rays], _directions = new Vector2[Rays];
    private float _nearest;
    private Fixture? _nearestFixture;
    private RayCastReportFixtureDelegate _nearestHit = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-bench-rays") });
        var random = new Random(7);
        _host.World.Build(() =>
        {
            for (int i = 0; i < 80; i++)
            {
                var go = new GameObject("solid" + i) { layer = GroundLayer };
                go.transform.position = new Vector3(-60 + i * 1.5f, (i % 5) * 1.2f - 1, 0);
                go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(1.4f, i % 7 == 0 ? 4f : 0.8f));
            }
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("body" + i) { layer = BodyLayer };
                go.transform.position = new Vector3(-58 + i * 3f, 6, 0);
                go.AddComponent<Rigidbody2D>(r => r.freezeRotation = true);
                go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(0.6f, 1.4f));
            }
        });
        _world = _host.GetModule<PhysicsWorld2D>();
        for (int i = 0; i < 600; i++) _world.Step(Clock.FixedDelta);
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector2(-62 + (float)random.NextDouble() * 124, -2 + (float)random.NextDouble() * 10);
            float a = (float)(random.NextDouble() * Math.PI * 2);
            _directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        _nearestHit = (f, point, normal, fraction) =>
        {
            if (f.CollisionCategories != (Category)(1 << GroundLayer)) return -1f;
            _nearest = fraction;
            _nearestFixture = f;
            return fraction;
        };
    }

    [Benchmark(Baseline = true, Description = "the library's ray cast, nearest hit")]
    public int LibraryRays()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            _nearestFixture = null;
            _world.Native.RayCast(_nearestHit, _origins[i], _origins[i] + _directions[i] * 12f);
            if (_nearestFixture is not null) hits++;
        }
        return hits;
    }

    [Benchmark(Description = "Physics2D.Raycast, one layer")]
    public int OurRays()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (Physics2D.Raycast(_origins[i], _directions[i], 12f, 1 << GroundLayer).collider is not null) hits++;
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>
/// One physics step with 50 trigger zones in a row (each with a behaviour listening to enter, stay and exit) and 50
/// small dynamic bodies flying back and forth through them between two walls, without gravity, friction or loss, so
/// every step some bodies enter a zone, some stay in one and some leave; nothing else is alive.
/// <see cref="LibraryStep"/> is the physics library's own step over the same shapes, the zones as its sensors and
/// their begins and ends counted by its own events; ours finds the overlaps and raises the callbacks. Ours allocates
/// only the library's own solver closure, 32 B for each awake group of bodies (the 50 flyers: about 1.6 KB a step). The
/// library alone allocates about 8 KB a step here: the same closures, and about 6.5 KB more in its handling of the
/// 90-odd contacts its sensors keep with the flyers (our zones are not library contacts).
/// </summary>
[MemoryDiagnoser]
public class TriggerBench
{
    private const int Zones = 50, Flyers = 50;
    private GameHost _host = null!;
    private PhysicsWorld2D _world = null!;
    private AetherWorld _library = null!;
    private int _libraryEvents;

    private sealed class ZoneListener : MonoBehaviour
    {
        public int Enters, Stays, Exits;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;
        protected internal override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    private static Vector2 ZoneAt(int i) => new(-24.5f + i, 12);
    private static Vector2 FlyerAt(int i) => new(-29 + (i * 7) % 58, 0.5f * i);
    private static Vector2 FlyerVelocity(int i) => new(i % 2 == 0 ? 7.5f : -6.5f, 0);

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-bench-triggers") });
        _world = _host.GetModule<PhysicsWorld2D>();
        _world.Gravity = Vector2.Zero;
        var bouncy = new PhysicsMaterial2D { friction = 0, bounciness = 1 };
        _host.World.Build(() =>
        {
            foreach (float x in new[] { -30.5f, 30.5f })
            {
                var wall = new GameObject("wall") { layer = 6 };
                wall.transform.position = new Vector3(x, 12, 0);
                wall.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(1, 30); b.sharedMaterial = bouncy; });
            }
            for (int i = 0; i < Zones; i++)
            {
                var zone = new GameObject("zone" + i);
                zone.transform.position = new Vector3(ZoneAt(i), 0);
                zone.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(0.5f, 30); b.isTrigger = true; });
                zone.AddComponent<ZoneListener>();
            }
        });
        for (int i = 0; i < Flyers; i++)
        {
            var go = new GameObject("flyer" + i);
            go.transform.position = new Vector3(FlyerAt(i), 0);
            Rigidbody2D rb = null!;
            _host.World.Build(() =>
            {
                rb = go.AddComponent<Rigidbody2D>(r => { r.sharedMaterial = bouncy; r.freezeRotation = true; });
                go.AddComponent<CircleCollider2D>(c => c.radius = 0.2f);
            });
            rb.velocity = FlyerVelocity(i);
        }

        _library = new AetherWorld(Vector2.Zero);
        foreach (float x in new[] { -30.5f, 30.5f })
        {
            var wall = _library.CreateBody(new Vector2(x, 12), 0, BodyType.Static);
            var f = wall.CreateRectangle(1, 30, 1, Vector2.Zero);
            f.Friction = 0; f.Restitution = 1;
        }
        for (int i = 0; i < Zones; i++)
        {
            var zone = _library.CreateBody(ZoneAt(i), 0, BodyType.Static);
            zone.CreateRectangle(0.5f, 30, 1, Vector2.Zero).IsSensor = true;
        }
        for (int i = 0; i < Flyers; i++)
        {
            var flyer = _library.CreateBody(FlyerAt(i), 0, BodyType.Dynamic);
            flyer.FixedRotation = true;
            var f = flyer.CreateCircle(0.2f, 1);
            f.Friction = 0; f.Restitution = 1;
            flyer.LinearVelocity = FlyerVelocity(i);
        }
        _library.ContactManager.BeginContact = _ => { _libraryEvents++; return true; };
        _library.ContactManager.EndContact = _ => _libraryEvents++;
        for (int i = 0; i < 120; i++) { _world.Step(Clock.FixedDelta); _library.Step(Clock.FixedDelta); }
    }

    [Benchmark(Baseline = true, Description = "the library's own step, zones as its sensors")]
    public void LibraryStep() => _library.Step(Clock.FixedDelta);

    [Benchmark(Description = "our whole step, zones as triggers with listeners")]
    public void StepWithCallbacks() => _world.Step(Clock.FixedDelta);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
