/*
 * Builds small scenes of colliders and checks what rays and overlap queries report about them.
 * Colliders come from the Ground and Make helpers, or from Walls for the ray tests, and
 * Host.Step() then runs before the first query so that the new colliders are in the world. Some
 * tests next set a static switch on Physics2D, such as queriesHitTriggers, which the following
 * queries read. Expected values follow from the geometry: a box of width 0.5 centred at x = 2 has
 * its near face at 1.75. The later tests change a collider after that step and check whether a
 * query sees the change without another one.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class PhysicsQueryTests : PhysicsTestBase
{
    /// <summary>Three walls across the +x axis at x = 2, 4 and 6 on layers 6, 9 and 10; the middle one can be a trigger.</summary>
    private (BoxCollider2D near, BoxCollider2D mid, BoxCollider2D far) Walls(bool midIsTrigger = false)
    {
        // The size is the full width and height, so the faces towards the origin lie at x = 1.75,
        // 3.75 and 5.75, and a ray along y = 0 crosses the three walls in that order.
        var near = Ground(new Vector2(2, 0), new Vector2(0.5f, 2), layer: 6);
        var mid = Ground(new Vector2(4, 0), new Vector2(0.5f, 2), layer: 9);
        var far = Ground(new Vector2(6, 0), new Vector2(0.5f, 2), layer: 10);
        near.gameObject.name = "near"; mid.gameObject.name = "mid"; far.gameObject.name = "far";
        mid.isTrigger = midIsTrigger;
        // The names, layers and trigger flag are set before this step, so the first query of a
        // test already sees the finished walls.
        Host.Step();
        return (near, mid, far);
    }

    /// <summary>
    /// The mask holds one bit per layer: ~0 takes every layer, and 1 &lt;&lt; 3 matches none of the
    /// walls, which gives an empty array and so an empty joined string.
    /// </summary>
    [Theory]
    [InlineData(~0, "near,mid,far")]
    [InlineData((1 << 9) | (1 << 10), "mid,far")]
    [InlineData(1 << 10, "far")]
    [InlineData(1 << 3, "")]
    public void RaycastAll_is_sorted_nearest_first_and_honours_the_mask(int mask, string expected)
    {
        Walls();
        var hits = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, mask);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.collider!.name)));
        for (int i = 1; i < hits.Length; i++) Assert.True(hits[i - 1].distance <= hits[i].distance);
    }

    [Fact]
    public void Raycast_reports_point_normal_distance_and_fraction()
    {
        Walls();
        // The direction has length 3 on purpose. The distance still comes out as 1.75, so the
        // direction is normalised first, and the fraction is 1.75 of the maximum 10, or 0.175. The
        // normal points back at the ray's origin.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0), 10f);
        Assert.True(hit);
        Assert.Equal("near", hit.collider!.name);
        Assert.Equal(1.75f, hit.point.X, 2);
        Assert.Equal(1.75f, hit.distance, 2);
        Assert.Equal(0.175f, hit.fraction, 2);
        Assert.Equal(-1f, hit.normal.X, 3);
    }

    /// <summary>
    /// The near face is at 1.75, so a ray of 1.5 falls short and one of 1.8 just reaches it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.8f, true)]
    public void Raycast_stops_at_its_distance(float distance, bool hits)
    {
        Walls();
        Assert.Equal(hits, (bool)Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, distance));
    }

    /// <summary>
    /// A direction without length and an origin that is not a number both give an empty result
    /// instead of an exception.
    /// </summary>
    [Fact]
    public void Raycast_with_zero_direction_hits_nothing()
    {
        Walls();
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero));
        Assert.Empty(Physics2D.RaycastAll(new Vector2(float.NaN, 0), Vector2.UnitX));
    }

    [Theory]
    [InlineData(true, "near,mid,far")]
    [InlineData(false, "near,far")]
    public void Queries_report_triggers_only_when_asked(bool hitTriggers, string expected)
    {
        var (_, mid, _) = Walls(midIsTrigger: true);
        Physics2D.queriesHitTriggers = hitTriggers;
        var hits = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.collider!.name)));
        // The small circle and the point lie inside the middle wall alone, so with triggers
        // switched off both queries find nothing and the comparison with mid is false.
        Assert.Equal(hitTriggers, Physics2D.OverlapCircle(new Vector2(4, 0), 0.1f) == mid);
        Assert.Equal(hitTriggers, Physics2D.OverlapPoint(new Vector2(4, 0)) == mid);
        // a filter decides for itself
        var buffer = new Collider2D[4];
        // The area from x = 3 to 5 covers only the middle wall. In the case where
        // queriesHitTriggers is false it is still found, because useTriggers in the filter
        // overrides the static switch.
        int n = Physics2D.OverlapArea(new Vector2(3, -1), new Vector2(5, 1), new ContactFilter2D { useTriggers = true }, buffer);
        Assert.Equal(1, n);
        Assert.Same(mid, buffer[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ray_starting_inside_a_collider(bool startInColliders)
    {
        var (near, mid, _) = Walls();
        Physics2D.queriesStartInColliders = startInColliders;
        var origin = new Vector2(2, 0);    // inside "near"
        var hit = Physics2D.Raycast(origin, Vector2.UnitX);
        // A collider holding the origin counts as hit at distance 0 with a normal opposite to the
        // ray. With the switch off it is skipped altogether, and the next face is at 3.75 - 2 =
        // 1.75.
        if (startInColliders)
        {
            Assert.Same(near, hit.collider);
            Assert.Equal(0f, hit.distance);
            Assert.Equal(-1f, hit.normal.X, 3);
        }
        else
        {
            Assert.Same(mid, hit.collider);
            Assert.Equal(1.75f, hit.distance, 2);
        }
        Assert.Equal(startInColliders ? 3 : 2, Physics2D.RaycastAll(origin, Vector2.UnitX).Length);
    }

    [Fact]
    public void Overlap_queries_find_shapes_exactly_not_by_bounds()
    {
        var ball = Make("ball", new Vector2(0, 0)).AddComponent<CircleCollider2D>(c => c.radius = 1f);
        Host.Step();
        // inside the bounding box but outside the circle
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0.9f)));
        // The centre lies about 1.697 from the origin, so the gap to the unit circle is about
        // 0.697: a radius of 0.4 leaves it open and 0.7 just closes it.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.2f, 1.2f), 0.4f));
        Assert.Same(ball, Physics2D.OverlapCircle(new Vector2(1.2f, 1.2f), 0.7f));
        // The box reaches left to 1.5 - 0.6 = 0.9, inside the circle's edge at x = 1. With a width
        // of 0.8 it ends at 1.1 and misses.
        Assert.Same(ball, Physics2D.OverlapBox(new Vector2(1.5f, 0), new Vector2(1.2f, 0.2f), 0));
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.5f, 0), new Vector2(0.8f, 0.2f), 0));
        // a box turned by 90 degrees reaches the circle with its long side
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.5f, 0), new Vector2(0.2f, 1.2f), 0));
        Assert.Same(ball, Physics2D.OverlapBox(new Vector2(1.5f, 0), new Vector2(0.2f, 1.2f), 90));
        Assert.True(ball.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.False(ball.OverlapPoint(new Vector2(0.9f, 0.9f)));
    }

    /// <summary>
    /// Twelve colliders on layer 9 lie within reach, but the buffer holds ten, so the return value
    /// is the number written and not the number found. The unmasked call allocates its result and
    /// finds all 13, including the one on layer 3.
    /// </summary>
    [Fact]
    public void NonAlloc_overlaps_fill_the_callers_buffer_up_to_its_size()
    {
        for (int i = 0; i < 12; i++) Ground(new Vector2(i * 0.1f, 0), new Vector2(0.05f, 0.05f), layer: 9);
        Ground(new Vector2(0.5f, 0), new Vector2(0.05f, 0.05f), layer: 3);
        Host.Step();
        var buffer = new Collider2D[10];
        Assert.Equal(10, Physics2D.OverlapCircleNonAlloc(new Vector2(0.5f, 0), 2f, buffer, 1 << 9));
        Assert.All(buffer, c => Assert.Equal(9, c.gameObject.layer));
        Assert.Equal(13, Physics2D.OverlapCircleAll(new Vector2(0.5f, 0), 2f).Length);
        Assert.Single(Physics2D.OverlapAreaAll(new Vector2(0.4f, -1), new Vector2(0.6f, 1), 1 << 3));
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(new Vector2(50, 0), 1f, buffer));
    }

    // The L is built of two convex parts: the ray starts inside one and crosses the other before the wall below or above.
    [Theory]
    [InlineData(0.5f, 1.5f, -1f, true)]
    [InlineData(0.5f, 1.5f, -1f, false)]
    [InlineData(0.5f, 0.5f, 1f, true)]
    [InlineData(0.5f, 0.5f, 1f, false)]
    public void A_ray_starting_inside_one_part_of_a_collider_never_hits_its_other_parts(float x, float y, float dy, bool startInColliders)
    {
        // Both rays run along x = 0.5 and start within the L. Going down from y = 1.5 the ray
        // crosses the lower arm before it leaves at y = 0, and that arm must not count as a new
        // hit.
        var poly = Make("L", Vector2.Zero).AddComponent<PolygonCollider2D>(p => p.points = new[]
        {
            new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2),
        });
        var below = Ground(new Vector2(0.5f, -3), new Vector2(4, 1));
        var above = Ground(new Vector2(0.5f, 5), new Vector2(4, 1));
        var held = Ground(new Vector2(x, y), new Vector2(0.2f, 0.2f), layer: 9);   // a second collider holding the origin
        Host.Step();
        Physics2D.queriesStartInColliders = startInColliders;
        var origin = new Vector2(x, y);
        var wall = dy < 0 ? below : above;
        var nearest = Physics2D.Raycast(origin, new Vector2(0, dy), 20f);
        var all = Physics2D.RaycastAll(origin, new Vector2(0, dy), 20f);
        if (startInColliders)
        {
            Assert.Equal(0f, nearest.distance);
            // The L and the small box both hold the origin and tie at distance 0, so either may
            // come first. The full list is therefore compared after sorting the two by name, and
            // only the wall has a fixed place.
            Assert.Contains(nearest.collider, new Collider2D[] { poly, held });
            Assert.Equal(3, all.Length);
            Assert.Equal(new Collider2D[] { poly, held }.OrderBy(c => c.name), all.Take(2).Select(h => h.collider!).OrderBy(c => c.name));
            Assert.Same(wall, all[2].collider);
        }
        else
        {
            Assert.Same(wall, nearest.collider);
            Assert.Equal(new Collider2D[] { wall }, all.Select(h => h.collider));
        }
        // asked for the walls' layer only, the colliders holding the origin are not looked at
        Assert.Same(wall, Physics2D.Raycast(origin, new Vector2(0, dy), 20f, 1 << 6).collider);
    }

    /// <summary>
    /// The wide circle and the ray down the middle both meet the whole capsule, yet each result
    /// must hold one entry per collider. The height of 3 puts the top at y = 1.5.
    /// </summary>
    [Fact]
    public void Compound_collider_is_reported_once()
    {
        var capsule = Make("capsule", Vector2.Zero).AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(1, 3));
        Host.Step();
        Assert.Single(Physics2D.OverlapCircleAll(Vector2.Zero, 3f));
        Assert.Single(Physics2D.RaycastAll(new Vector2(0, 5), -Vector2.UnitY));
        var hit = Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY);
        Assert.Equal(1.5f, hit.point.Y, 2);    // the top of the round end
        Assert.Same(capsule, hit.collider);
    }

    /// <summary>
    /// No step runs between the changes and the queries. A width of 4 reaches x = 2 and so takes in
    /// 1.5; the offset of 10 then moves the box to the span from 8 to 12.
    /// </summary>
    [Fact]
    public void Shape_changes_are_seen_by_queries_at_once()
    {
        var box = Ground(Vector2.Zero, new Vector2(1, 1));
        Host.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
        box.size = new Vector2(4, 1);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
        box.offset = new Vector2(10, 0);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(11.5f, 0)));
    }

    /// <summary>
    /// Unlike a change of size or offset, a moved transform is not seen at once: the query still
    /// finds the box at its old place until SyncTransforms carries the new position over.
    /// </summary>
    [Fact]
    public void Moved_transforms_are_seen_after_the_step_or_on_sync()
    {
        var box = Ground(Vector2.Zero, new Vector2(1, 1));
        Host.Step();
        box.transform.position = new Vector3(5, 0, 0);
        Assert.Same(box, Physics2D.OverlapPoint(Vector2.Zero));
        Physics2D.SyncTransforms();
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(5, 0)));
    }

    /// <summary>
    /// Both switches, the component's and the object's, take effect without a step, and turning
    /// either back on restores the collider in the same way.
    /// </summary>
    [Fact]
    public void Disabled_or_inactive_colliders_leave_queries()
    {
        var box = Ground(Vector2.Zero, new Vector2(1, 1));
        Host.Step();
        box.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        box.enabled = true;
        Assert.Same(box, Physics2D.OverlapPoint(Vector2.Zero));
        box.gameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        box.gameObject.SetActive(true);
        Assert.Same(box, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Edge_collider_is_hit_by_rays_but_contains_no_point()
    {
        var edge = Make("edge", Vector2.Zero).AddComponent<EdgeCollider2D>(e => e.points = new[] { new Vector2(-2, 0), new Vector2(0, 1), new Vector2(2, 0) });
        Host.Step();
        Assert.Equal(3, edge.points.Length);
        // The ray comes down on the segment from (0, 1) to (2, 0), which is at height 0.5 where x
        // = 1.
        var hit = Physics2D.Raycast(new Vector2(1, 5), -Vector2.UnitY);
        Assert.Same(edge, hit.collider);
        Assert.Equal(0.5f, hit.point.Y, 2);
        // The point lies under the ridge, but an edge has no inside. The circle is found because
        // its radius of 0.2 reaches the line from just below the peak.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0.5f)));
        Assert.Same(edge, Physics2D.OverlapCircle(new Vector2(0, 0.9f), 0.2f));
    }

    [Fact]
    public void Concave_polygon_is_solid_only_where_it_has_area()
    {
        // an L shape: the notch at (1.5, 1.5) is outside
        var poly = Make("L", Vector2.Zero).AddComponent<PolygonCollider2D>(p => p.points = new[]
        {
            new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2),
        });
        Host.Step();
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f)));
        // The circle sits on the inner corner and touches both arms of the L, which must still
        // give one entry.
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(1, 1), 0.5f));
    }
}
