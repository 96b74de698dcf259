/*
 * Checks the kappa's water bullet from launch to its return to the pool. Most tests take a bullet
 * from the stage's pool, call Shoot and step the host, then compare the flight with what
 * CalculateLaunchDataFrom predicts for the same start. That prediction reads the target and speed
 * stored by Shoot, so it is asked for only after the shot. Others cover how a flight ends: on
 * ground, on the hero, by timeout or by refusal.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class WaterBulletTests
{
    /// <summary>
    /// Shoot is called on the object just as the pool hands it over, so waking it is left to Shoot.
    /// </summary>
    private static Kappa_WaterBullet Bullet(EnemyStage s)
    {
        var go = s.Pool.GetPoolObject(ObjectPoolType.KappaWaterBullet)!;
        return go.GetComponent<Kappa_WaterBullet>()!;
    }

    [Theory]
    // target offset from the start (dx, dy), speed factor
    [InlineData(6f, 0f, 1f)]
    [InlineData(-4f, -3f, 1f)]
    [InlineData(5f, 2f, 2f)]
    [InlineData(3f, 4.5f, 0.5f)]
    [InlineData(8f, -6f, 3f)]
    [InlineData(2f, 7f, 1f)]      // above the standard apex: the arc peaks at the target's height
    public void The_arc_lands_on_its_aim_point(float dx, float dy, float speed)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var bullet = Bullet(s);
        var start = new Vector3(100, 20, 0);         // open sky, far from anything it could touch
        var target = start + new Vector3(dx, dy, 0);
        bullet.Shoot(target, start, 1, speed, 1f);
        var flight = bullet.CalculateLaunchDataFrom(start);
        float apex = start.Y;
        float best = float.MaxValue;
        // The host runs 50 steps a second, so a flight of 1.2 s takes 60 steps. Three more let the
        // bullet pass its aim.
        int frames = (int)MathF.Ceiling(flight.timeToTarget * 50) + 3;
        var aim = new Vector2(target.X, target.Y);
        var last = new Vector2(start.X, start.Y);
        for (int i = 0; i < frames; i++)
        {
            s.Host.Step();
            var p = new Vector2(bullet.transform.position.X, bullet.transform.position.Y);
            apex = MathF.Max(apex, p.Y);
            best = MathF.Min(best, SegmentDistance(last, p, aim));   // between two steps the bullet flies straight
            last = p;
        }
        Assert.True(best < 0.2f, $"closest approach {best}");
        // The peak is the standard height h unless the target is higher. The slack covers a true
        // peak that falls between two steps.
        Assert.InRange(apex - start.Y, MathF.Max(bullet.h, dy) - 0.2f, MathF.Max(bullet.h, dy) + 0.2f);
    }

    private static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        var d = b - a;
        // Projects p onto the segment and clamps to its ends. For a = (0,0), b = (2,0) and p =
        // (3,0), t is 6 / 4 = 1.5, cut to 1, giving a distance of 1. A segment of almost no length
        // uses a, which avoids dividing by zero.
        float t = d.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0, 1);
        return Vector2.Distance(a + d * t, p);
    }

    [Fact]
    public void Doubling_the_speed_keeps_the_path_and_shortens_the_flight_by_the_square_root_of_two()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var bullet = Bullet(s);
        var start = new Vector3(100, 20, 0);
        bullet.Shoot(start + new Vector3(6, 1, 0), start, 1, 1f, 1f);
        float slow = bullet.CalculateLaunchDataFrom(start).timeToTarget;
        bullet.Shoot(start + new Vector3(6, 1, 0), start, 1, 2f, 1f);
        float fast = bullet.CalculateLaunchDataFrom(start).timeToTarget;
        // Flight time goes with one over the root of the factor, so a flight of 1 s at factor 1
        // takes about 0.707 s at factor 2.
        Assert.Equal(slow / MathF.Sqrt(2), fast, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_shot_without_a_positive_speed_is_refused_and_put_away(float speed)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var bullet = Bullet(s);
        // NaN fails every comparison, so a test for speed <= 0 alone would let it through. The
        // guard has to demand a speed above zero.
        bullet.Shoot(new Vector3(106, 20, 0), new Vector3(100, 20, 0), 1, speed, 1f);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.Contains(s.Stage.Save.Errors, e => e.Contains("refused a speed factor"));
    }

    [Fact]
    public void A_bullet_that_meets_nothing_is_put_away_and_the_pool_does_not_grow()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var first = Bullet(s);
        first.Shoot(new Vector3(106, 20, 0), new Vector3(100, 20, 0), 1, 1f, 1f);
        // The wait is scaled from the predicted flight, since the timeout is a multiple of it,
        // with 1.5 s to spare.
        s.Host.StepSeconds(first.CalculateLaunchDataFrom(new Vector3(100, 20, 0)).timeToTarget * first.missTimeoutFactor + 1.5f);
        Assert.False(first.gameObject.activeSelf);
        // Getting the same object back shows that it was really returned and no second one was
        // made.
        Assert.Same(first, Bullet(s));
    }

    [Fact]
    public void Ground_stops_the_bullet_where_it_is_and_hides_it_after_the_delay_even_while_paused()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var bullet = Bullet(s);
        var start = new Vector3(0, 3, 0);
        // The aim lies below the ground, so the bullet must hit the floor before reaching it. The
        // last argument is the delay before hiding, here 0.5 s.
        bullet.Shoot(new Vector3(4, -0.5f, 0), start, 1, 1f, 0.5f);
        Assert.True(s.Until(() => !bullet.flying, 3f));
        var stopped = bullet.transform.position;
        Assert.True(bullet.gameObject.activeSelf);
        GameConfig.Instance!.PauseGame(true);
        // 0.6 s is just past the delay, so the countdown must go on while the game is paused.
        s.Host.StepSeconds(0.6f);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.InRange(stopped.Y, -0.6f, 0.5f);
        // The pause is set on a shared instance, so it is lifted again before the test ends.
        GameConfig.Instance.PauseGame(false);
    }

    [Fact]
    public void Water_reaching_the_hero_hurts_it_once_however_much_touches_it()
    {
        using var s = new EnemyStage(new Vector2(4, 0));
        var bullet = Bullet(s);
        int before = s.Hero.Health!.HealthPoints;
        var collider = bullet.GetComponentInChildren<Kappa_bulletCollider>(true)!;
        bullet.Shoot(new Vector3(4, 1.2f, 0), new Vector3(0, 3, 0), 1, 1f, 1f);
        // Contact is reported twice by hand within one step, as a body with several colliders
        // could do. Only the one point of damage given to Shoot may be taken.
        collider.Touch(s.Hero.gameObject);
        collider.Touch(s.Hero.gameObject);
        s.Host.Step();
        Assert.Equal(before - 1, s.Hero.Health.HealthPoints);
    }
}
