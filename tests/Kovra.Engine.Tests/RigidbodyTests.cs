/*
 * Checks how bodies fall and come to rest, by stepping the host of PhysicsTestBase and reading
 * position and velocity.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class RigidbodyTests : PhysicsTestBase
{
    [Fact]
    public void Box_falls_and_rests_on_ground()
    {
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var rb = DynamicBox(new Vector2(0, 3), new Vector2(1, 1));
        Host.StepSeconds(3);
        // The ground's top is at 0, so a box one unit high rests with its centre near 0.5.
        Assert.InRange(Pos(rb).Y, 0.45f, 0.56f);
        Assert.InRange(rb.velocity.Length(), 0, 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void Gravity_scale_multiplies_the_fall(float scale, float factor)
    {
        var rb = DynamicCircle(new Vector2(0, 100), 0.5f);
        rb.gravityScale = scale;
        // No ground is made, so a scale of 2 reaches -19.6 unhindered.
        Host.StepSeconds(1);
        // free fall for one second under (0, -9.8): v = -9.8 * scale
        Assert.Equal(-9.8f * factor, rb.velocity.Y, 1);
        Assert.Equal(0f, rb.velocity.X, 3);
        if (scale == 0) Assert.Equal(100f, Pos(rb).Y, 3);
        else Assert.True(Pos(rb).Y < 100f);
    }
}
