/*
 * Loads the demo scene by name, after registering the demo assembly's scenes, and steps the host
 * to check where its bodies end up and how much it draws with debug outlines on.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class PhysicsDemoTests : PhysicsTestBase
{
    [Fact]
    public void Demo_scene_settles_with_everything_above_ground_and_the_rider_aboard()
    {
        DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(PhysicsDemo).Assembly);
        Host.Scenes.LoadNow("PhysicsDemo");
        var rider = GameObject.Find("Rider")!;
        var platform = GameObject.Find("Platform")!;
        Host.StepSeconds(2);
        // The platform must be over 1 unit from (-6, 2.2) by now, so the rider check below cannot
        // pass on a platform that stayed there.
        Assert.True(Vector2.Distance(new Vector2(-6, 2.2f), new Vector2(platform.transform.position.X, platform.transform.position.Y)) > 1f);
        Host.StepSeconds(4);
        Assert.True(PhysicsWorld2D.Current.BodyCount > 36);
        foreach (var rb in Host.World.FindObjectsOfType<Rigidbody2D>())
            Assert.True(rb.transform.position.Y > -0.2f, $"{rb.name} fell through at {rb.transform.position}");
        Assert.True(Math.Abs(rider.transform.position.X - platform.transform.position.X) < 2f, $"the crate rode along: {rider.transform.position} vs {platform.transform.position}");
    }

    [Fact]
    public void Debug_outlines_are_drawn_only_when_enabled()
    {
        DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(PhysicsDemo).Assembly);
        Host.Scenes.LoadNow("PhysicsDemo");
        Host.Step();
        int plain = Host.DrawList.Count;
        try
        {
            // Enabled is static, so the finally block clears it even when the assertion fails;
            // otherwise outlines would show up in later tests' draw lists.
            PhysicsDebug.Enabled = true;
            Host.Step();
            Assert.True(Host.DrawList.Count >= plain + PhysicsWorld2D.Current.ColliderCount);
        }
        finally { PhysicsDebug.Enabled = false; }
    }
}
