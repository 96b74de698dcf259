/*
 * Checks what the sprite, line and trail renderers put in the host's draw list, the bounds they
 * report and the visibility callbacks they cause. Each test builds its objects inside World.Build,
 * steps the host so that a frame is drawn, and then reads DrawList or the renderer. Bounds can be
 * read without a step, straight after a change.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class SpriteRendererTests
{
    /// <summary>
    /// Keeps both callbacks in one list, true for visible and false for invisible, so that their
    /// order can be checked.
    /// </summary>
    private sealed class VisibilityLog : MonoBehaviour
    {
        public readonly List<bool> Changes = new();
        protected internal override void OnBecameVisible() => Changes.Add(true);
        protected internal override void OnBecameInvisible() => Changes.Add(false);
    }

    [Fact]
    public void Sprite_draws_its_region_by_pivot_with_flips()
    {
        using var host = new GameHost();
        SpriteRenderer sr = null!;
        host.World.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var go = new GameObject("coin");
            go.transform.position = new Vector3(1, 2, 0);
            sr = go.AddComponent<SpriteRenderer>(s => { s.textureId = 7; s.sourceRect = new Rectangle(0, 0, 50, 100); s.pivot = new Vector2(0.5f, 0); s.flipX = true; s.sortingOrder = 3; });
        });
        host.Step();
        var c = host.DrawList.Items[0];
        Assert.Equal((DrawShape.Sprite, 7, true), (c.Shape, c.TextureId, c.FlipX));
        // The rectangle is x, y, width and height relative to the object. 50 by 100 pixels makes
        // 0.5 by 1 units at 100 pixels per unit, and the pivot at the middle of the bottom edge
        // puts the left side at -0.25 and the bottom at 0.
        Assert.Equal(new Vector4(-0.25f, 0, 0.5f, 1f), c.Rect);
        var b = sr.bounds;
        // The same rectangle moved by the object's position (1, 2).
        Assert.Equal(new Vector2(0.75f, 2f), b.Min);
        Assert.Equal(new Vector2(1.25f, 3f), b.Max);
    }

    /// <summary>
    /// Bounds are read before each change, so a result held over from the earlier read would show
    /// up as a wrong value in the next one.
    /// </summary>
    [Fact]
    public void Sprite_bounds_follow_every_change_after_they_were_read()
    {
        using var host = new GameHost();
        SpriteRenderer sr = null!;
        Transform parent = null!;
        host.World.Build(() =>
        {
            parent = new GameObject("holder").transform;
            var go = new GameObject("flag");
            go.transform.SetParent(parent, false);
            sr = go.AddComponent<SpriteRenderer>(s => s.size = new Vector2(2, 1));
        });
        (Vector2, Vector2) Read() { var b = sr.bounds; return (b.Min, b.Max); }

        Assert.Equal((new Vector2(-1, -0.5f), new Vector2(1, 0.5f)), Read());
        Assert.Equal((new Vector2(-1, -0.5f), new Vector2(1, 0.5f)), Read());          // asked again, unchanged
        sr.transform.localPosition = new Vector3(3, 0, 0);
        Assert.Equal((new Vector2(2, -0.5f), new Vector2(4, 0.5f)), Read());           // its own move
        parent.position = new Vector3(0, 10, 0);
        Assert.Equal((new Vector2(2, 9.5f), new Vector2(4, 10.5f)), Read());           // its holder's move
        // The sprite sits 3 to the right of the holder at (0, 10), so the turn carries it to (0,
        // 13). Its width of 2 now runs upward, giving Y from 12 to 14 and X from -0.5 to 0.5.
        parent.localRotationZ = 90;
        var (min, max) = Read();                                                        // a quarter turn about the holder
        Assert.Equal(-0.5f, min.X, 4); Assert.Equal(0.5f, max.X, 4);
        Assert.Equal(12f, min.Y, 4); Assert.Equal(14f, max.Y, 4);
        parent.localRotationZ = 0;
        sr.size = new Vector2(4, 1);
        Assert.Equal((new Vector2(1, 9.5f), new Vector2(5, 10.5f)), Read());           // a new size
        sr.pivot = new Vector2(0, 0);
        Assert.Equal((new Vector2(3, 10), new Vector2(7, 11)), Read());                 // a new pivot
        // With size at zero the source region decides: 100 by 300 pixels at 100 per unit is 1 by 3
        // units.
        sr.size = Vector2.Zero;
        sr.sourceRect = new Rectangle(0, 0, 100, 300);
        Assert.Equal((new Vector2(3, 10), new Vector2(4, 13)), Read());                 // sized by its source region
        // Halving the pixels per unit doubles the sprite to 2 by 6 units.
        sr.pixelsPerUnit = 50;
        Assert.Equal((new Vector2(3, 10), new Vector2(5, 16)), Read());
        // Passing false keeps the local position (3, 0) instead of the world one, so the holder's
        // height of 10 drops out.
        sr.transform.SetParent(null, false);
        Assert.Equal((new Vector2(3, 0), new Vector2(5, 6)), Read());                   // taken off its holder
    }

    [Fact]
    public void Renderer_reports_visibility_changes_against_the_main_camera()
    {
        using var host = new GameHost();
        VisibilityLog log = null!;
        GameObject go = null!;
        host.World.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            go = new GameObject("platform");
            go.AddComponent<SpriteRenderer>(s => s.size = new Vector2(1, 1));
            log = go.AddComponent<VisibilityLog>();
        });
        // The first step already reports a change, because the renderer does not count as visible
        // before it.
        host.Step();
        go.transform.position = new Vector3(100, 0, 0);
        host.Step();
        go.transform.position = Vector3.Zero;
        host.Step();
        Assert.Equal(new[] { true, false, true }, log.Changes);
    }

    [Fact]
    public void Line_renderer_draws_a_polyline_in_world_or_local_space()
    {
        using var host = new GameHost();
        LineRenderer lr = null!;
        host.World.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var go = new GameObject("rope");
            go.transform.position = new Vector3(2, 0, 0);
            lr = go.AddComponent<LineRenderer>(l => { l.width = 0.1f; l.color = Color.Red; });
        });
        // The three points become one polyline command, with the line's width and colour carried
        // in the outline fields.
        lr.SetPositions(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) });
        host.Step();
        var c = host.DrawList.Items[0];
        Assert.Equal((DrawShape.Polyline, 3, 0.1f, Color.Red), (c.Shape, c.PointCount, c.OutlineWidth, c.Outline));
        // Points are in world space by default, so the object's own X of 2 must not be added.
        Assert.Equal(0f, c.Tx);
        lr.useWorldSpace = false;
        host.Step();
        Assert.Equal(2f, host.DrawList.Items[0].Tx);
        // Local points start at X 2, and half the width of 0.1 widens the bounds to 1.95.
        Assert.Equal(1.95f, lr.bounds.Min.X, 3);
    }

    [Fact]
    public void Trail_drops_points_as_it_moves_and_forgets_them_after_its_time()
    {
        using var host = new GameHost();
        TrailRenderer tr = null!;
        host.World.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            tr = new GameObject("scarf").AddComponent<TrailRenderer>(t => { t.time = 0.2f; t.minVertexDistance = 0.05f; t.capacity = 8; });
        });
        // Each move of 0.1 is over the minimum distance, so the trail keeps gaining points and
        // must drop its oldest ones.
        for (int i = 0; i < 20; i++) { tr.transform.position = new Vector3(i * 0.1f, 0, 0); host.Step(); }
        Assert.Equal(8, tr.pointCount);     // capped by the ring
        // Index 0 is the newest point, at the last position 19 * 0.1.
        Assert.Equal(1.9f, tr.GetPoint(0).X, 3);
        Assert.True(host.DrawList.Count > 0);
        host.StepSeconds(0.5f);             // standing still: everything ages out but the head
        Assert.True(tr.pointCount <= 1);
    }
}
