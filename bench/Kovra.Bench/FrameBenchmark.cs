/*
 * Times the host's step over many small scripted objects, with no physics bodies or drawing
 * components added. Setup hangs 1,000 Drifters under one root, gives the first 500 a vertical
 * tween and the first 100 of those a Ticker as well, then steps the host before measuring. Drifter
 * works through Update, Ticker through a coroutine begun in Start.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>
/// One frame of a busy world: 1,000 updating behaviours, 500 running tweens and 100 routines.
/// The budget is 20 ms a frame; this part should stay well under 0.5 ms and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameHost _host = null!;

    public sealed class Drifter : MonoBehaviour
    {
        public float Speed;
        protected internal override void Update()
        {
            var p = transform.localPosition;
            p.X += Speed * Time.deltaTime;
            // Wraps x so that drifting never ends: 10.05 becomes -9.95. Only the upper edge is
            // tested, which suffices because Setup gives positive speeds, 0.5 to 6.5.
            if (p.X > 10f) p.X -= 20f;
            transform.localPosition = p;
        }
    }

    public sealed class Ticker : MonoBehaviour
    {
        /// <summary>
        /// One wait object shared by every Ticker, so looping creates no new one.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);
        public int Ticks;
        protected internal override void Start() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            while (true)
            {
                Ticks++;
                yield return null;
                yield return Pause;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-bench") });
        _host.World.Build(() =>
        {
            var root = new GameObject("World").transform;
            for (int i = 0; i < 1000; i++)
            {
                var go = new GameObject("Drifter" + i);
                go.transform.SetParent(root, false);
                go.AddComponent<Drifter>().Speed = 0.5f + i % 7;
                // Object 7 tweens to y = 7 over 0.5 + 2 * 0.25 = 1 s; Drifter changes only x, so
                // both can move one transform.
                if (i < 500)
                    go.transform.TweenLocalY(i % 10, 0.5f + i % 5 * 0.25f).Repeat(-1, LoopMode.Yoyo).WithEase(Ease.InOutSine);
                if (i < 100) go.AddComponent<Ticker>();
            }
        });
        for (int i = 0; i < 200; i++) _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Frame: 1000 behaviours, 500 tweens, 100 routines")]
    public void Frame() => _host.Step();
}
