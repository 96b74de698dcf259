using BenchmarkDotNet.Attributes;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>
/// The animation, particle and drawing share of a busy frame, and nothing else: 30 rigs of 20 bones advanced and
/// posed, 1,000 live particles simulated (no collisions), and the draw list filled and sorted. No physics, no
/// behaviours' updates, routines or tweens, no UI: the host's frame is not run, only these three modules are.
/// The frame budget is 20 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnimBench
{
    private GameHost _host = null!;
    private AnimationModule _anim = null!;
    private ParticleModule _particles = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        Log.Enabled = false;
        var rig = RigArchetypes.Humanoid(new RigParams { Name = "soldier", ScarfSegments = 4 });
        if (rig.Bones.Count != 20) throw new InvalidOperationException($"rig has {rig.Bones.Count} bones");
        string[] anims = { "idle", "run", "attack", "walk", "hurt" };
        _host.World.Build(() =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.orthographicSize = 20;
            for (int i = 0; i < 30; i++)
            {
                var go = new GameObject("enemy" + i);
                go.transform.position = new Vector3(-25 + (i % 10) * 5, -10 + (i / 10) * 8, 0);
                int k = i;
                go.AddComponent<SkeletonAnimation>(s => { s.skeletonData = rig; s.startAnimation = anims[k % anims.Length]; });
            }
            for (int i = 0; i < 4; i++)
            {
                var go = new GameObject("fx" + i);
                go.transform.position = new Vector3(-15 + i * 10, 0, 0);
                go.AddComponent<ParticleSystem>(p =>
                {
                    p.maxParticles = 250; p.rateOverTime = 400; p.startLifetime = 1; p.gravityModifier = 0.5f;
                    p.look = (ParticleLook)(i % 4); p.shape = ParticleShape.Cone; p.collisionEnabled = false;
                });
            }
        });
        _anim = _host.GetModule<AnimationModule>();
        _particles = _host.GetModule<ParticleModule>();
        _host.StepSeconds(2f);
        // loop the one-shots so every rig keeps keying
        foreach (var sa in _host.World.FindObjectsOfType<SkeletonAnimation>())
        {
            var name = sa.AnimationState.GetCurrent(0)!.Animation.Name;
            sa.AnimationState.SetAnimation(0, name, true, restart: true);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "30 rigs posed, 1,000 particles, draw list: no physics, no updates")]
    public int Frame()
    {
        _particles.OnAdvance(0.02f, 0.02f);
        _anim.OnAdvance(0.02f, 0.02f);
        _host.Render.Draw(_host.DrawList);
        return _host.DrawList.Count;
    }
}
