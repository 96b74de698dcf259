/*
 * Checks how far an agent still has to go, measured along a route of straight legs totalling 25 or
 * in a straight line when it has none. Positions are set directly, so no frames need stepping.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class PathAgentTests
{
    private static readonly Vector2[] Route = { new(0, 0), new(10, 0), new(10, 5), new(20, 5) };

    /// <summary>
    /// From (10,2), 3 units up and 10 across leave 13. From (5,1), the 1 unit back to the route is
    /// added to the remaining 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 25f)]
    [InlineData(5f, 0f, 20f)]
    [InlineData(10f, 2f, 13f)]
    [InlineData(15f, 5f, 5f)]
    [InlineData(20f, 5f, 0f)]
    [InlineData(25f, 5f, 5f)]      // past the end: off-route distance back to it
    [InlineData(5f, 1f, 21f)]      // one unit above the route
    public void Remaining_distance_along_the_route(float x, float y, float expected)
    {
        using var host = new GameHost();
        PathAgent agent = null!;
        host.World.Build(() => agent = new GameObject("hero").AddComponent<PathAgent>());
        agent.SetPath(Route);
        agent.transform.position = new Vector3(x, y, 0);
        Assert.Equal(25f, agent.pathLength, 3);
        Assert.Equal(expected, agent.remainingDistance, 3);
    }

    [Fact]
    public void Target_transform_sets_the_destination_and_no_route_is_straight()
    {
        using var host = new GameHost();
        PathAgent agent = null!;
        Transform gate = null!;
        host.World.Build(() => { agent = new GameObject("hero").AddComponent<PathAgent>(); gate = new GameObject("gate").transform; });
        gate.position = new Vector3(3, 4, 0);
        agent.target = gate;
        Assert.Equal(5f, agent.remainingDistance, 3);
        agent.SetPath(Route);
        // The agent is still at the origin, so reaching (10,5) takes 10 + 5 = 15. Moving the
        // target counts even after a route was set, without assigning it again.
        gate.position = new Vector3(10, 5, 0);
        Assert.Equal(15f, agent.remainingDistance, 3);
    }
}
