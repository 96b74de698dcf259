using BenchmarkDotNet.Attributes;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>One physics step (sync, simulate, write back, callbacks) with 200 dynamic bodies piled in a pit.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private GameHost _host = null!;
    private PhysicsWorld2D _world = null!;

    private sealed class Listener : MonoBehaviour
    {
        public int Contacts;
        protected internal override void OnCollisionStay2D(Collision2D collision) => Contacts += collision.contactCount;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-bench") });
        _host.World.Build(() =>
        {
            Box("ground", new Vector2(0, 0), new Vector2(30, 1));
            Box("left", new Vector2(-15, 10), new Vector2(1, 20));
            Box("right", new Vector2(15, 10), new Vector2(1, 20));
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("body" + i);
                go.transform.position = new Vector3(-12 + (i % 25), 1.5f + (i / 25) * 1.1f, 0);
                go.AddComponent<Rigidbody2D>();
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
        for (int i = 0; i < 300; i++) _world.Step(Clock.FixedDelta);
    }

    private static void Box(string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name) { layer = 6 };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>(b => b.size = size);
    }

    [Benchmark]
    public void StepWithCallbacks() => _world.Step(Clock.FixedDelta);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
