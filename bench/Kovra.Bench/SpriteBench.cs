using BenchmarkDotNet.Attributes;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>
/// One frame of 2,000 sprites over a strip eight screens wide, with a camera panning along it at 6 units a second:
/// the frame's updates, culling every sprite against the view and filling and sorting the draw list with the
/// quarter or so in view. Nothing else is alive: no physics bodies, no animation, no UI. With MovingEvery = 10 one
/// sprite in ten also moves each frame (its bounds are worked out anew); with 0 all stand still and only the camera
/// moves. Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SpriteBench
{
    private GameHost _host = null!;
    private Transform _camera = null!;
    private float _x;

    [Params(0, 10)]
    public int MovingEvery;

    public sealed class Bobber : MonoBehaviour
    {
        public float Phase;
        protected internal override void Update()
        {
            var p = transform.localPosition;
            p.Y = MathF.Sin(Time.time * 2f + Phase);
            transform.localPosition = p;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-bench-sprites") });
        Log.Enabled = false;
        _host.World.Build(() =>
        {
            var cam = new GameObject("cam") { tag = "MainCamera" };
            cam.AddComponent<Camera>(c => c.orthographicSize = 5);
            _camera = cam.transform;
            var root = new GameObject("strip").transform;
            for (int i = 0; i < 2000; i++)
            {
                var go = new GameObject("sprite" + i);
                go.transform.SetParent(root, false);
                go.transform.localPosition = new Vector3(-70 + (i * 7919 % 1400) * 0.1f, (i * 104729 % 90) * 0.1f - 4.5f, 0);
                go.transform.localRotationZ = i % 4 == 0 ? 15 * (i % 7) : 0;
                go.AddComponent<SpriteRenderer>(s => { s.textureId = 1 + i % 8; s.sourceRect = new Rectangle(0, 0, 64, 64); s.sortingOrder = i % 5; });
                if (MovingEvery > 0 && i % MovingEvery == 0) go.AddComponent<Bobber>().Phase = i;
            }
        });
        _host.StepFrames(50);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "2,000 sprites, panning camera: update, cull, draw list")]
    public int Frame()
    {
        _x += 6f * Clock.FixedDelta;
        if (_x > 60f) _x = -60f;
        _camera.position = new Vector3(_x, 0, -10);
        _host.Step();
        return _host.DrawList.Count;
    }
}
