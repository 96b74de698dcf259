/*
 * Covers how CameraFollow brings a camera to its target, and how Camera converts between world and
 * screen points. Each test builds a hero and a camera through Rig, then steps the host or snaps
 * the camera and reads where it ended up.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class CameraFollowTests
{
    /// <summary>
    /// Sets the target before running init, so each test supplies only the settings it cares about.
    /// The locals are filled inside the Build callback, so they can be returned only after it has
    /// run.
    /// </summary>
    private static (CameraFollow follow, Transform target) Rig(GameHost host, Action<CameraFollow> init)
    {
        CameraFollow f = null!; Transform t = null!;
        host.World.Build(() =>
        {
            t = new GameObject("hero").transform;
            var cam = new GameObject("cam");
            cam.AddComponent<Camera>();
            f = cam.AddComponent<CameraFollow>(c => { c.target = t; init(c); });
        });
        return (f, t);
    }

    [Theory]
    [InlineData(-10f, -2f)]   // below the floor of the range
    [InlineData(3f, 3f)]      // inside
    [InlineData(40f, 8f)]     // above
    public void Follow_clamps_height_to_its_range(float targetY, float expectedY)
    {
        using var host = new GameHost();
        var (f, t) = Rig(host, c => { c.smoothTime = 0.1f; c.minY = -2; c.maxY = 8; });
        t.position = new Vector3(4, targetY, 0);
        // Three seconds is thirty smoothing times, enough for the camera to settle. Only the
        // height is limited, so X still reaches 4.
        host.StepSeconds(3f);
        Assert.Equal(expectedY, f.transform.position.Y, 2);
        Assert.Equal(4, f.transform.position.X, 2);
    }

    [Fact]
    public void Smoothing_lags_then_arrives_without_overshoot()
    {
        using var host = new GameHost();
        var (f, t) = Rig(host, c => c.smoothTime = 0.3f);
        t.position = new Vector3(10, 0, 0);
        host.Step();
        float first = f.transform.position.X;
        // After one step the camera has moved, but at most half of the way.
        Assert.InRange(first, 0.01f, 5f);
        float max = 0;
        // The highest X is tracked on each step because an overshoot could be gone again by the
        // last one.
        for (int i = 0; i < 200; i++) { host.Step(); max = MathF.Max(max, f.transform.position.X); }
        Assert.True(max <= 10.0001f);
        Assert.Equal(10, f.transform.position.X, 2);
    }

    [Fact]
    public void Optional_x_range_and_snap()
    {
        using var host = new GameHost();
        var (f, t) = Rig(host, c => { c.clampX = true; c.minX = 0; c.maxX = 50; c.offset = new Vector2(0, 1); });
        t.position = new Vector3(-20, 0, 0);
        f.SnapToTarget();
        // X is -20 raised to the lower limit 0, and Y is 0 plus the offset of 1. No step is
        // needed, as snapping moves the camera at once.
        Assert.Equal(new Vector2(0, 1), new Vector2(f.transform.position.X, f.transform.position.Y));
    }

    [Fact]
    public void World_and_screen_points_convert_both_ways()
    {
        using var host = new GameHost();
        var (f, _) = Rig(host, c => c.smoothTime = 0);
        var cam = f.GetComponent<Camera>()!;
        var world = new Vector3(2.5f, -1.25f, 0);
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world));
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
    }
}
