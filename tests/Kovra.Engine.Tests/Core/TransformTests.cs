/*
 * Tests transform arithmetic in a 2D world where a half turn about y acts as a left-right mirror.
 * Each test builds small parent and child trees, sets local or world values, and reads the others
 * back through Near, which allows for rounding. The cases cover converting points, normalising
 * Euler angles, turning under a mirrored parent, reparenting and sibling order. Expected values
 * follow one rule: scale, then turn, then mirror, then move.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly GameHost _host = Kit.NewHost();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Passes when the distance is strictly below eps. Angles are compared as plain numbers too, so
    /// 359.99 and 0 count as far apart, and expected angles must be in the same range as the
    /// result.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The last row step by step: (1, 1) scaled by 2 is (2, 2), mirrored is (-2, 2), and moved by 3
    /// is (1, 2).
    /// </summary>
    [Theory]
    // parent position, rotation, mirrored, uniform scale; child local point -> world point
    [InlineData(0, 0, 0, false, 1, 1, 0, 1, 0)]
    [InlineData(5, 2, 0, false, 1, 1, 0, 6, 2)]
    [InlineData(0, 0, 0, true, 1, 1, 0, -1, 0)]         // facing mirror flips x
    [InlineData(0, 0, 90, false, 1, 1, 0, 0, 1)]
    [InlineData(0, 0, 90, true, 1, 1, 0, 0, 1)]          // mirror is applied after the turn: M·R(90)·(1,0) = (0,1)
    [InlineData(0, 0, 90, true, 1, 0, 1, 1, 0)]          // M·R(90)·(0,1) = M·(-1,0) = (1,0)
    [InlineData(3, 0, 0, true, 2, 1, 1, 1, 2)]
    public void Points_convert_between_local_and_world(float px, float py, float rot, bool mirrored, float scale,
                                                       float lx, float ly, float wx, float wy)
    {
        var parent = new GameObject("parent").transform;
        parent.localPosition = new Vector3(px, py, 0);
        parent.localRotationZ = rot;
        parent.localMirrored = mirrored;
        parent.localScale = new Vector3(scale);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(lx, ly, 0);

        Near(new Vector3(wx, wy, 0), child.position);
        Near(new Vector3(wx, wy, 0), parent.TransformPoint(new Vector3(lx, ly, 0)));
        Near(new Vector3(lx, ly, 0), parent.InverseTransformPoint(new Vector3(wx, wy, 0)));
        var v = new Vector3(0.3f, -0.7f, 0);
        Near(v, parent.InverseTransformVector(parent.TransformVector(v)));
        // Writing a world position must undo the parent's move, turn, mirror and scale to find the
        // local one; reading it back checks both directions.
        child.position = new Vector3(7, -3, 0);
        Near(new Vector3(7, -3, 0), child.position);
    }

    [Fact]
    public void The_mirror_flips_the_right_axis_and_mirrors_every_child()
    {
        var body = new GameObject("body").transform;
        var probe = new GameObject("probe").transform;
        probe.SetParent(body, false);
        probe.localPosition = new Vector3(2, 1, 0);
        Near(Vector3.UnitX, body.right);

        // The half turn about y is stored as the mirror. The child inherits it, so its local (2,
        // 1) lands at (-2, 1).
        body.localEulerAngles = new Vector3(0, 180, 0);
        Assert.True(body.isMirrored);
        Assert.True(probe.isMirrored);
        Near(-Vector3.UnitX, body.right);
        Near(-Vector3.UnitX, probe.right);
        Near(new Vector3(-2, 1, 0), probe.position);
    }

    /// <summary>
    /// A half turn about x equals one about y plus one about z, so (180, 0, 30) reads as mirrored
    /// with 30 + 180 = 210. With y also 180 the two mirrors cancel and 210 remains. Angles wrap
    /// into one turn: -90 becomes 270 and 400 becomes 40.
    /// </summary>
    [Theory]
    // written Euler angles -> read back in the (0, 0 or 180, z) form
    [InlineData(0, 0, 30, 0, 30)]
    [InlineData(0, 180, 30, 180, 30)]
    [InlineData(180, 0, 30, 180, 210)]
    [InlineData(180, 180, 30, 0, 210)]
    [InlineData(0, -180, -90, 180, 270)]
    [InlineData(0, 360, 400, 0, 40)]
    public void Euler_angles_come_back_in_the_mirror_form(float x, float y, float z, float expectedY, float expectedZ)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(0, expectedY, expectedZ), t.eulerAngles);
        Near(new Vector3(0, expectedY, expectedZ), t.localEulerAngles);
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, 0)]
    [InlineData(false, 45, 20)]
    [InlineData(true, 45, 20)]
    public void World_euler_angles_under_a_turned_parent(bool parentMirrored, float parentRot, float wanted)
    {
        var parent = new GameObject("p").transform;
        parent.localMirrored = parentMirrored;
        parent.localRotationZ = parentRot;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        // The child's local values must make up for the parent. For 20 under a plain parent at 45
        // the local turn is -25; under a mirrored one the child is mirrored as well, and its turn
        // is 65.
        child.eulerAngles = new Vector3(0, 0, wanted);
        Near(new Vector3(0, 0, wanted), child.eulerAngles);
        Assert.False(child.isMirrored);
        // the world x axis of the child must point at the wanted angle
        float r = MathHelper.ToRadians(wanted);
        Near(new Vector3(MathF.Cos(r), MathF.Sin(r), 0), child.right);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Reparenting_keeps_the_world_place_or_the_local_one(bool keepWorld, bool parentMirrored)
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 5, 0);
        parent.localRotationZ = 90;
        parent.localMirrored = parentMirrored;
        parent.localScale = new Vector3(2, 2, 1);
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 0);
        t.localRotationZ = 30;

        t.SetParent(parent, keepWorld);
        if (keepWorld)
        {
            Near(new Vector3(1, 1, 0), t.position);
            Near(new Vector3(0, 0, 30), t.eulerAngles);
            Assert.False(t.isMirrored);
            // A mirrored parent forces a local mirror on the child, because two mirrors cancel and
            // the world look stays the same.
            Assert.Equal(parentMirrored, t.localMirrored);
            // The parent doubles x and y, so the child's local scale has to halve for the world
            // scale to stay 1.
            Near(new Vector3(1, 1, 1), t.lossyScale);
        }
        else
        {
            Near(new Vector3(1, 1, 0), t.localPosition);
            // The local (1, 1) is kept, so the object moves in the world: to (8, 7) under the
            // plain parent and to (12, 7) under the mirrored one.
            Near(parent.TransformPoint(new Vector3(1, 1, 0)), t.position);
        }
        Assert.Same(parent, t.parent);
        // t is already a child of parent, so this would close a loop, and it is refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(t));
    }

    [Fact]
    public void Sibling_order_can_be_set_first_last_or_at_an_index()
    {
        var parent = new GameObject("parent").transform;
        var kids = new Transform[4];
        for (int i = 0; i < 4; i++) { kids[i] = new GameObject("k" + i).transform; kids[i].SetParent(parent); }

        // From k0 k1 k2 k3 the four calls give k3 k0 k1 k2, then k3 k0 k2 k1, then k2 k3 k0 k1,
        // then k2 k3 k1 k0. The index 99 is past the end and means the last place.
        kids[3].SetAsFirstSibling();
        kids[1].SetAsLastSibling();
        kids[2].SetSiblingIndex(0);
        kids[0].SetSiblingIndex(99);
        var names = Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name);
        Assert.Equal(new[] { "k2", "k3", "k1", "k0" }, names);
        Assert.Equal(2, kids[1].GetSiblingIndex());
    }
}
