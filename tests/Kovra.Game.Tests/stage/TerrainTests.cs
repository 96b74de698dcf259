using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>Reactive ground: colliders fitted to traced pieces, crumbling ground, hidden passages.</summary>
public sealed class TerrainTests
{
    [Theory]
    // edge first, edge last, parent turn -> horizontal, box offset, box size, parent offset, parent size
    [InlineData(0f, 0f, 4f, 0.2f, 0f, true, 2f, -0.75f, 4f, 0.5f, 2f, -0.25f, 3.7f, 0.3f)]     // flat, traced left to right: facing up
    [InlineData(4f, 0f, 0f, 0.2f, 0f, true, 2f, 0.75f, 4f, 0.5f, 2f, 0.25f, 3.7f, 0.3f)]       // flat, traced right to left: facing down
    [InlineData(0f, 0f, 0f, 3f, 0f, false, 0.75f, 1.5f, 0.5f, 3f, 0.25f, 1.5f, 0.3f, 2.7f)]    // upright, rising: facing left
    [InlineData(1f, 3f, 1f, 0f, 0f, false, 0.25f, 1.5f, 0.5f, 3f, 0.75f, 1.5f, 0.3f, 2.7f)]    // upright, falling: facing right
    [InlineData(0f, 0f, 4f, 0f, 90f, false, -0.75f, 0f, 0.5f, 0f, -0.25f, 0f, 0.3f, -0.3f)]    // flat but its parent box turned upright
    public void A_box_is_fitted_to_the_way_its_piece_is_traced(float x0, float y0, float x1, float y1, float turn,
        bool horizontal, float ox, float oy, float sx, float sy, float pox, float poy, float psx, float psy)
    {
        using var host = new GameHost();
        BoxColliderAdjust adjust = null!;
        BoxCollider2D parentBox = null!;
        host.World.Build(() =>
        {
            var piece = new GameObject("piece");
            piece.AddComponent<EdgeCollider2D>(e => e.points = new[] { new Vector2(x0, y0), new Vector2(x1, y1) });
            var back = new GameObject("back");
            back.transform.SetParent(piece.transform, false);
            back.transform.localEulerAngles = new Vector3(0, 0, turn);
            parentBox = back.AddComponent<BoxCollider2D>();
            var front = new GameObject("front");
            front.transform.SetParent(piece.transform, false);
            front.AddComponent<BoxCollider2D>();
            adjust = front.AddComponent<BoxColliderAdjust>(a => a.parentBoxCol = parentBox);
        });
        host.Step();
        Assert.Equal(horizontal, adjust.IsHorizontalForm());
        var box = adjust.boxCol!;
        Assert.Equal(new Vector2(ox, oy), box.offset);
        Assert.Equal(new Vector2(sx, sy), box.size);
        Assert.Equal(pox, parentBox.offset.X, 3);
        Assert.Equal(poy, parentBox.offset.Y, 3);
        Assert.Equal(psx, parentBox.size.X, 3);
        Assert.Equal(psy, parentBox.size.Y, 3);
    }

    [Fact]
    public void Crumbling_ground_falls_four_seconds_after_a_touch_and_comes_back()
    {
        using var s = new HeroStageHost(new Vector2(-3, 0), extra: () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(8, 3, -10);
            cam.AddComponent<Camera>(c => c.orthographicSize = 9);
        });
        TerrainLooks.Register();
        var go = Behaviour.Instantiate(Resources.Load<GameObject>(TerrainLooks.ShatterTemplate)!);
        go.transform.position = new Vector3(10, 3, 0);
        go.SetActive(true);
        var ground = go.GetComponent<ShatterGroundTrigger>()!;
        s.Frames(2);
        // The hero lands on it and walks off at once: it still falls.
        s.Hero.transform.position = new Vector3(10, 3.6f, 0);
        s.Frames(10);
        s.Hero.transform.position = new Vector3(-3, 0, 0);
        // Seconds from the touch: it crumbles after 4, gives way at the "Drop" half a second in, rests 4 s after
        // the 1.4 s crumble, then grows back and is solid 0.6 s later.
        float t = 0.2f;
        float When(Func<bool> condition)
        {
            for (int i = 0; i < 50 * 15 && !condition(); i++) { s.Host.Step(); t += 0.02f; }
            return t;
        }
        Assert.InRange(When(() => ground.isActive), 3.95f, 4.25f);
        Assert.InRange(When(() => !ground.Solid), 4.45f, 4.75f);
        Assert.InRange(When(() => !ground.isActive), 9.35f, 9.7f);
        Assert.False(ground.Solid);
        Assert.InRange(When(() => ground.Solid), 9.95f, 10.3f);
    }

    [Fact]
    public void A_hidden_passage_broken_by_a_blade_stays_open_after_a_rebirth()
    {
        using var s = new HeroStageHost(new Vector2(-3, 0));
        TerrainLooks.Register();
        GameObject Place()
        {
            var go = Behaviour.Instantiate(Resources.Load<GameObject>(TerrainLooks.HiddenTemplate)!);
            go.transform.position = new Vector3(12, 0, 0);
            go.SetActive(true);
            return go;
        }
        var first = Place();
        s.Frames(2);
        var blade = new GameObject("blade") { tag = "PlayerBullet" };
        blade.transform.position = new Vector3(12, 1.5f, 0);
        blade.AddComponent<Rigidbody2D>(b => b.isKinematic = true);
        blade.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.2f; });
        s.Frames(3);
        Assert.Null(first.transform.Find("Cover"));
        Assert.False(blade.activeSelf);
        var again = Place();
        s.Frames(2);
        Assert.False(again);
    }
}
