using BenchmarkDotNet.Attributes;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>How a benchmark's pile of bodies spends its frames.</summary>
public enum Pile
{
    /// <summary>Left alone: every body falls asleep within a second and the solver has almost nothing to do.</summary>
    Asleep,
    /// <summary>Kept awake (no body may sleep): the solver works every resting contact every step, as in a fight.</summary>
    Awake,
}

/// <summary>
/// One physics step with 200 dynamic bodies piled in a pit (every tenth listening to its contacts: about 75 stays
/// raised a step) on three static boxes, asleep or kept awake; nothing else is alive. <see cref="LibraryStep"/> is the
/// physics library's own step on the same pile, side by side with the whole step of our world (sync, simulate, write
/// back, contacts and callbacks); the ratio is our book-keeping's cost. Asleep, nothing moves, so the sync looks at no
/// body and the callback pass meets only the pairs heard on stay; awake, every body is written back (its collider looked
/// at on the way, so the next sync has nothing to do), every touching contact is recorded from the world's kept list of
/// touching contacts (about 390 of the library's 1,140; its world points worked out only where someone reads them: here
/// the pairs heard on stay), and the callback pass meets the heard pairs only. The
/// 32 B a step when awake is the library's own position solver taking a closure for each awake group of bodies (raw
/// library steps allocate it too); our part allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private GameHost _host = null!;
    private PhysicsWorld2D _world = null!;

    [Params(Pile.Asleep, Pile.Awake)]
    public Pile Pile;

    private sealed class Listener : MonoBehaviour
    {
        public int Contacts;
        protected internal override void OnCollisionStay2D(Collision2D collision) => Contacts += collision.contactCount;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-bench") });
        var bodies = new List<Rigidbody2D>();
        _host.World.Build(() =>
        {
            Box("ground", new Vector2(0, 0), new Vector2(30, 1));
            Box("left", new Vector2(-15, 10), new Vector2(1, 20));
            Box("right", new Vector2(15, 10), new Vector2(1, 20));
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("body" + i);
                go.transform.position = new Vector3(-12 + (i % 25), 1.5f + (i / 25) * 1.1f, 0);
                bodies.Add(go.AddComponent<Rigidbody2D>());
                switch (i % 3)
                {
                    case 0: go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.8f, 0.8f)); break;
                    case 1: go.AddComponent<CircleCollider2D>(c => c.radius = 0.4f); break;
                    default: go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(0.5f, 0.9f)); break;
                }
                if (i % 10 == 0) go.AddComponent<Listener>();
            }
        });
        _world = _host.GetModule<PhysicsWorld2D>();
        KeepAwake(bodies, Pile == Pile.Awake);
        for (int i = 0; i < 300; i++) _world.Step(Clock.FixedDelta);
        int awake = bodies.Count(b => b.IsAwake());
        if (Pile == Pile.Awake ? awake != bodies.Count : awake != 0) throw new InvalidOperationException($"{awake} bodies awake");
    }

    /// <summary>Lets the bodies sleep or keeps every one of them awake.</summary>
    internal static void KeepAwake(IEnumerable<Rigidbody2D> bodies, bool awake)
    {
        foreach (var rb in bodies) rb.Handle!.Body.SleepingAllowed = !awake;
    }

    private static void Box(string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name) { layer = 6 };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>(b => b.size = size);
    }

    [Benchmark(Baseline = true, Description = "the library's own step")]
    public void LibraryStep() => _world.Native.Step(Clock.FixedDelta);

    [Benchmark(Description = "our whole step")]
    public void StepWithCallbacks() => _world.Step(Clock.FixedDelta);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
