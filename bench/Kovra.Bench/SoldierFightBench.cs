using BenchmarkDotNet.Attributes;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>
/// One whole frame of a fight through the real host: 30 or 100 soldiers (sword and spear) crowded within ten steps of
/// the hero on one long floor, all of them seeing him, so they chase, wind up and strike; his health is deep, so the
/// fight goes on. Every soldier's body is kept awake (none may sleep), so the solver, the contacts and the callbacks
/// work for each of them every step. Nothing else is alive: no display, no camera moves, no traps.
/// The soldiers stand in the same twenty steps whatever their count, so 100 stand three times as close as 30. Their
/// layer meets neither itself nor the hero's body, and their sight rays and blade boxes look only in the trees of the
/// layers they ask for, so no soldier's query walks past the others; what still grows with the crowd's closeness is
/// the physics library's own pairing of overlapping boxes. Goal: 100 soldiers under 1.5 ms, about 3.3 times 30.
/// A frame allocates the physics library's own solver closure, 32 B for each awake island (as much when the library
/// runs alone), and under 100 B of ours.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SoldierFightBench
{
    private GameHost _host = null!;

    [Params(30, 100)]
    public int Soldiers;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchStage.Open("kovra-bench-fight", new Vector3(0, 4, -10), 10, () =>
        {
            StageKit.Solid("Long floor", new Vector2(0, -2), new Vector2(120, 4), Color.SaddleBrown, Color.Olive);
            var hero = StageKit.SpawnHero(new Vector2(0, 0));
            hero.IsInvi = false;
            for (int i = 0; i < Soldiers; i++)
            {
                float x = -10 + 20f * i / Soldiers;
                if (MathF.Abs(x) < 1.5f) x += x < 0 ? -1.5f : 1.5f;
                EnemyTemplates.SpawnSoldier(new Vector2(x, 0.02f * (i % 3)), i % 3 == 2 ? EnemyType.SpearSoldier : EnemyType.Soldier, faceLeft: x > 0);
            }
        });
        PhysicsBench.KeepAwake(_host.World.FindObjectsOfType<Rigidbody2D>(), true);
        _host.StepSeconds(10f);   // every path warmed: chases and strikes begun
        var bodies = _host.World.FindObjectsOfType<Rigidbody2D>();
        int awake = bodies.Count(b => b.IsAwake());
        if (awake < Soldiers) throw new InvalidOperationException($"only {awake} bodies awake");
        if (_host.World.FindObjectsOfType<SoldierEnemy>().Count != Soldiers) throw new InvalidOperationException("a soldier died");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "soldiers fighting the hero, bodies awake: whole frame")]
    public int Frame()
    {
        _host.Step();
        return _host.DrawList.Count;
    }
}
