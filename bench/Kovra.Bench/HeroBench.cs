using BenchmarkDotNet.Attributes;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>
/// One frame of the proving-ground stage with the hero running back and forth (its dust puffs coming and going) and
/// 50 actor cores reading all their probes (ground, ceiling, hole, both walls, both ledges) every physics step. The
/// workload is steady: set-up checks that what is drawn does not grow over a thousand more frames. Goal: well under
/// 1 ms; what it allocates is the physics library's own solver (a few bytes for the moving hero each step).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HeroBench
{
    private GameHost _host = null!;
    private int _frame;

    /// <summary>Drives an actor core like an enemy does: core update, then every probe, each physics step.</summary>
    public sealed class ProbeDriver : MonoBehaviour
    {
        public Core? Core;
        public int Hits;

        protected internal override void FixedUpdate()
        {
            if (Core is null) return;
            Core.LogicUpdate();
            var s = Core._collisionSenses!;
            int h = 0;
            if (s.Ground) h++;
            if (s.Ceiling) h++;
            if (s.Hole == true) h++;
            if (s.WallFront) h++;
            if (s.WallBack) h++;
            if (s.LedgeHorizontal) h++;
            if (s.LedgeVertical) h++;
            Hits = h;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-bench-hero") });
        _host.Scenes.Register("bench", _ =>
        {
            StageKit.EnsureManagers();
            HeroTestStage.BuildTerrain();
            StageKit.SpawnHero(new Vector2(2, 0));
            var cam = new GameObject("cam") { tag = "MainCamera" };
            cam.transform.position = new Vector3(10, 3, -10);
            cam.AddComponent<Camera>(c => c.orthographicSize = 7);
            for (int i = 0; i < 50; i++) Actor(new Vector2(-3 + (i % 25) * 2.1f, 0.6f + (i / 25) * 3f));
        });
        _host.Scenes.LoadNow("bench");
        _host.StepFrames(30);
        Log.Enabled = false;
        for (int i = 0; i < 400; i++) StepOnce();   // warm every path, both directions
        int drawn = _host.DrawList.Count;
        for (int i = 0; i < 1000; i++) StepOnce();
        if (_host.DrawList.Count > drawn * 5 / 4 + 4) throw new InvalidOperationException($"the stage grows: {drawn} draw commands, then {_host.DrawList.Count}");
    }

    private static void Actor(Vector2 at)
    {
        var root = new GameObject("actor") { layer = 9 };
        root.transform.position = new Vector3(at, 0);
        root.AddComponent<Rigidbody2D>(r => { r.bodyType = RigidbodyType2D.Kinematic; });
        var coreObject = new GameObject("Core");
        coreObject.transform.SetParent(root.transform, false);
        var core = coreObject.AddComponent<Core>();
        coreObject.AddComponent<Movement>();
        Transform P(string n, float x, float y)
        {
            var g = new GameObject(n);
            g.transform.SetParent(coreObject.transform, false);
            g.transform.localPosition = new Vector3(x, y, 0);
            return g.transform;
        }
        var ground = P("g", 0, -0.5f); var wall = P("w", 0, 0.4f); var lh = P("lh", 0.4f, -0.4f); var lv = P("lv", 0.5f, 0); var ceil = P("c", 0, 1.4f); var hole = P("h", 0.8f, -0.6f);
        coreObject.AddComponent<CollisionSenses>(s =>
        {
            s.groundCheck = ground; s.wallCheck = wall; s.ledgeCheckHorizontal = lh; s.ledgeCheckVertical = lv; s.ceilingCheck = ceil; s.holeCheck = hole;
        });
        root.AddComponent<ProbeDriver>(d => d.Core = core);
    }

    private void StepOnce()
    {
        int phase = (_frame++ / 100) % 2;
        _host.Input.SetAxis("Horizontal", phase == 0 ? 1 : -1);
        _host.Step();
    }

    [Benchmark(Description = "hero stage + 50 probing cores, one frame")]
    public void Frame() => StepOnce();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
