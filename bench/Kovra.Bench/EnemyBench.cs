using BenchmarkDotNet.Attributes;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>
/// One whole frame of the enemy yard through the real host: 30 soldiers (sword and spear) all on screen, thinking
/// every physics step (sight rays ahead and behind, ground and wall probes, the patrol), with the hero standing
/// among them. HeroInSight = false: the hero is unseen and every soldier patrols, its body awake. HeroInSight =
/// true: a fight; the soldiers near the hero chase, wind up and strike, and its health is deep, so the fight goes
/// on for the whole run, but by the measured frames the soldiers stand at their strike spots and every soldier's
/// body has fallen asleep, so the solver has little to do. What a frame allocates (about 1 KB while patrolling) is
/// the physics library's own solver closure, 32 B for each awake island (a walking soldier), which the library
/// allocates as much when it runs alone; nothing of ours.
/// Goal: under 1 ms a frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EnemyBench
{
    private GameHost _host = null!;

    [Params(false, true)]
    public bool HeroInSight;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchStage.Open("kovra-bench-enemies", new Vector3(5, 4, -10), 10, () =>
        {
            EnemyYard.BuildYard();
            var hero = StageKit.SpawnHero(new Vector2(HeroInSight ? 5 : -11.5f, 0));
            hero.IsInvi = !HeroInSight;
            for (int i = 0; i < 30; i++)
                EnemyTemplates.SpawnSoldier(new Vector2(-10 + (i % 15) * 2.1f, i < 15 ? 0 : 0.02f), i % 3 == 2 ? EnemyType.SpearSoldier : EnemyType.Soldier, faceLeft: i % 2 == 1);
        });
        _host.StepSeconds(10f);   // every path warmed: patrols turned, chases and strikes begun
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "enemy yard, 30 soldiers: whole frame")]
    public int Frame()
    {
        _host.Step();
        return _host.DrawList.Count;
    }
}
