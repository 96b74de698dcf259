/*
 * Checks path geometry and the follower that travels along it. A helper builds one path of known
 * length, so points, directions and wrapped distances can be worked out by hand. A curved path
 * checks that length is measured along the arc and answers to point edits, and an empty path
 * covers the case with no points.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class BezierPathTests
{
    /// <summary>Two straight cubic segments: (0,0) → (3,0) → (3,4), total length 7.</summary>
    private static BezierPath Straight(GameHost host, Vector3 at = default)
    {
        BezierPath path = null!;
        host.World.Build(() =>
        {
            var go = new GameObject("path");
            go.transform.position = at;
            // Seven points make two cubics because the fourth, (3,0), ends the first and starts
            // the second. Handles sit at thirds of each side.
            path = go.AddComponent<BezierPath>(p => p.points = new List<Vector2>
            {
                new(0, 0), new(1, 0), new(2, 0), new(3, 0),
                new(3, 4f / 3), new(3, 8f / 3), new(3, 4),
            });
        });
        return path;
    }

    /// <summary>
    /// Worked cases: 5 uses up the first 3 units and climbs 2, giving (3,2) facing up. 8.5 wraps to
    /// 1.5, and -2 wraps to 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    [InlineData(1.5f, 1.5f, 0f, 1f, 0f)]
    [InlineData(5f, 3f, 2f, 0f, 1f)]
    [InlineData(8.5f, 1.5f, 0f, 1f, 0f)]    // wraps past the end
    [InlineData(-2f, 3f, 2f, 0f, 1f)]       // and before the start
    public void Position_and_direction_at_distance(float d, float x, float y, float dx, float dy)
    {
        using var host = new GameHost();
        // The offset of (10,20) shows that points are relative to the transform; directions must
        // not pick it up.
        var path = Straight(host, new Vector3(10, 20, 0));
        Assert.Equal(7f, path.length, 2);
        var p = path.GetPointAtDistance(d);
        var dir = path.GetDirectionAtDistance(d);
        Assert.Equal(10 + x, p.X, 1);
        Assert.Equal(20 + y, p.Y, 1);
        Assert.Equal(dx, dir.X, 2);
        Assert.Equal(dy, dir.Y, 2);
    }

    [Fact]
    public void Curve_length_is_longer_than_its_chord_and_follows_point_edits()
    {
        using var host = new GameHost();
        BezierPath path = null!;
        host.World.Build(() => path = new GameObject("arc").AddComponent<BezierPath>(p => p.points = new List<Vector2> { new(0, 0), new(0, 2), new(4, 2), new(4, 0) }));
        float arc = path.length;
        // The chord is 4 and the control polygon 2 + 4 + 2 = 8, so the arc lies between them.
        Assert.InRange(arc, 5.5f, 7f);
        // The list is edited in place with no call to the path, so a length remembered from the
        // first read would fail here.
        path.points[3] = new Vector2(8, 0);
        Assert.True(path.length > arc);
    }

    [Fact]
    public void Follower_moves_at_its_speed_and_wraps()
    {
        using var host = new GameHost();
        var path = Straight(host);
        BezierFollower f = null!;
        host.World.Build(() => f = new GameObject("wisp").AddComponent<BezierFollower>(b => { b.path = path; b.speed = 5; }));
        host.StepSeconds(2f);      // 10 units: 3 left over after one lap
        Assert.Equal(3f, f.transform.position.X, 1);
        Assert.Equal(0f, f.transform.position.Y, 1);
    }

    [Fact]
    public void Empty_path_gives_its_own_position()
    {
        using var host = new GameHost();
        BezierPath path = null!;
        host.World.Build(() => { var go = new GameObject("p"); go.transform.position = new Vector3(1, 2, 0); path = go.AddComponent<BezierPath>(); });
        Assert.Equal(0, path.length);
        Assert.Equal(new Vector3(1, 2, 0), path.GetPointAtDistance(5));
    }
}
