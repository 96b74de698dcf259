/*
 * Tests the stage camera from its parts up to the full view of a playing hero. Height limits and
 * parallax layers are checked on bare cameras with exact numbers, frame by frame. Framed then puts
 * the stage camera into the hero's stage to check framing, long falls and death, and StageRun does
 * the same for opening a real scene. DeathRead holds the darkness, veil and burst that the last
 * tests read. Camera.main is looked up again after a reload, since the stage may have a new camera
 * by then.
 */
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The stage camera's height limits and the parallax layers, on a bare camera.</summary>
public sealed class StageCameraTests
{
    /// <summary>
    /// The limits are 1 and 12: at Finalize -4 becomes 1, 30 becomes 12, and 5 passes unchanged. At
    /// the other stages listed the height goes through untouched, and X stays 3 in every case.
    /// </summary>
    [Theory]
    [InlineData(CameraStage.Finalize, -4f, 1f)]
    [InlineData(CameraStage.Finalize, 30f, 12f)]
    [InlineData(CameraStage.Finalize, 5f, 5f)]
    [InlineData(CameraStage.Body, -4f, -4f)]
    [InlineData(CameraStage.Aim, 30f, 30f)]
    [InlineData(CameraStage.Noise, 30f, 30f)]
    public void The_height_is_clamped_at_the_final_stage_only(CameraStage stage, float y, float expected)
    {
        var limits = new CameraController { m_MinYPosition = 1f, m_MaxYPosition = 12f };
        var state = new CameraState { RawPosition = new Vector2(3, y) };
        limits.PostPipelineStageCallback(null!, stage, ref state, 0.02f);
        Assert.Equal(new Vector2(3, expected), state.RawPosition);
    }

    [Fact]
    public void The_rig_runs_the_limits_every_frame_even_when_its_target_climbs_past_them()
    {
        using var host = new GameHost();
        Transform target = null!; GameObject cam = null!;
        host.World.Build(() =>
        {
            target = new GameObject("hero").transform;
            cam = new GameObject("cam");
            cam.AddComponent<Camera>();
            // A smooth time of 0 takes the follow lag out, so a single step is enough for the
            // camera to reach the target's height or the limit.
            cam.AddComponent<CameraFollow>(f => { f.target = target; f.smoothTime = 0; });
            cam.AddComponent<CameraController>(c => { c.m_MinYPosition = 2; c.m_MaxYPosition = 6; });
        });
        // The target goes above the limits, below them and back between them. The last case shows
        // that the camera follows freely again after being held at a limit.
        foreach (var (y, expected) in new[] { (40f, 6f), (-9f, 2f), (4f, 4f) })
        {
            target.position = new Vector3(1, y, 0);
            host.Step();
            Assert.Equal(expected, cam.transform.position.Y, 3);
        }
    }

    /// <summary>A camera with its parallax switch and one layer 10 units wide.</summary>
    private static (GameHost host, Transform cam, Parallax layer) Layer(Action<Parallax> init)
    {
        // The host is returned undisposed, so the caller owns it and wraps it in a using block.
        var host = new GameHost();
        Transform cam = null!; Parallax layer = null!;
        host.World.Build(() =>
        {
            var c = new GameObject("Main Camera") { tag = "MainCamera" };
            c.AddComponent<Camera>();
            c.AddComponent<ParallaxCamera>();
            cam = c.transform;
            var l = new GameObject("hills");
            l.AddComponent<ShapeRenderer>(r => r.Add(Shape.Box(10, 2, Color.Gray)));
            layer = l.AddComponent<Parallax>(init);
        });
        // One frame runs before the camera is moved, so the tests start from a layer and camera
        // that have already been updated once.
        host.Step();
        return (host, cam, layer);
    }

    /// <summary>
    /// A layer moves by share * camera step, with the sign turned round when opposite is set: 0.25
    /// * -2 = -0.5.
    /// </summary>
    [Theory]
    // share, opposite, camera step -> layer step
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(0.5f, true, 1f, -0.5f)]
    [InlineData(0.25f, false, -2f, -0.5f)]
    public void A_layer_copies_its_share_of_the_camera_movement(float share, bool opposite, float cameraStep, float layerStep)
    {
        var (host, cam, layer) = Layer(p => { p.HorizontalSpeed = share; p.VerticalSpeed = share; p.MoveInOppositeDirection = opposite; });
        using (host)
        {
            for (int i = 1; i <= 3; i++)
            {
                cam.position += new Vector3(cameraStep, cameraStep, 0);
                host.Step();
                // Checks the running total, not just one step, so a small error in each frame
                // would add up and show. Both axes use the same share here.
                Assert.Equal(layerStep * i, layer.transform.localPosition.X, 3);
                Assert.Equal(layerStep * i, layer.transform.localPosition.Y, 3);
            }
        }
    }

    /// <summary>
    /// The drift is 0.2 per frame, and MoveToRightDirection set to true gives negative steps. A
    /// camera step of 0.04 copies 0.02 and adds the drift, making 0.22; a step of 0.1 copies 0.05,
    /// which is enough to leave the drift out.
    /// </summary>
    [Theory]
    // drifts on its own, towards the right, camera step in a frame -> layer step in that frame (it copies half)
    [InlineData(true, true, 0f, -0.2f)]
    [InlineData(true, false, 0f, 0.2f)]
    [InlineData(true, false, 0.04f, 0.22f)]   // 0.02 of copied movement is too little: it drifts as well
    [InlineData(true, false, 0.1f, 0.05f)]    // enough movement: no drift
    [InlineData(false, false, 0f, 0f)]
    public void A_drifting_layer_drifts_while_the_camera_moves_too_little(bool drifts, bool right, float cameraStep, float layerStep)
    {
        var (host, cam, layer) = Layer(p =>
        {
            p.HorizontalSpeed = 0.5f; p.MoveInOppositeDirection = false; p.MoveNotRelyOnPlayer = drifts; p.MoveToRightDirection = right;
        });
        using (host)
        {
            // The starting position is read here and not assumed to be 0, because the frame
            // stepped inside Layer may already have moved a drifting layer.
            float before = layer.transform.localPosition.X;
            cam.position += new Vector3(cameraStep, 0, 0);
            host.Step();
            Assert.Equal(before + layerStep, layer.transform.localPosition.X, 3);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_layer_that_moved_more_than_its_width_jumps_back_by_one_width(float direction)
    {
        var (host, cam, layer) = Layer(p => { p.HorizontalSpeed = 1f; p.MoveInOppositeDirection = false; });
        using (host)
        {
            // The width comes from the drawn box of 10 units, and it is both the wrapping limit
            // and the size of the jump.
            Assert.Equal(10f, layer.length, 3);
            float max = 0;
            for (int i = 0; i < 60; i++)
            {
                cam.position += new Vector3(direction * 0.5f, 0, 0);
                host.Step();
                max = MathF.Max(max, MathF.Abs(layer.transform.localPosition.X));
                // Checked after each frame: the distance from the start may reach the width but
                // not exceed it, so a wrap has to happen in the same frame that would pass the
                // limit.
                Assert.True(MathF.Abs(layer.transform.localPosition.X - layer.startposX) <= 10f, $"layer at {layer.transform.localPosition.X}, start {layer.startposX}");
            }
            // 30 units of travel, two wraps of 10 (at 10.5 and at 21 units).
            Assert.Equal(direction * 10f, layer.transform.localPosition.X, 3);
            Assert.True(max <= 10.5f, $"the layer wandered {max} from home");
        }
    }

    /// <summary>The hero's proving ground seen through the stage camera (its pit is bottomless above the kill zone).</summary>
    private static HeroStageHost Framed(Vector2 spawn) => new(spawn, extra: () =>
    {
        // The camera is created inside the extra callback, so it becomes part of the stage while
        // the host is being built.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(spawn.X, spawn.Y, -10);
        cam.AddComponent<Camera>(c => c.orthographicSize = StageScenes.ViewHalfHeight);
        StageScenes.AddStageCamera(cam);
    });

    [Fact]
    public void The_hero_stands_low_in_the_view_at_about_a_seventh_of_its_height_with_more_room_ahead()
    {
        using var s = Framed(new Vector2(2, 0));
        // Running right turns the hero that way, and the 60 idle frames let the view come to rest
        // before it is measured.
        s.Axis(1);
        s.Frames(40);
        s.Axis(0);
        s.Frames(60);
        var view = Camera.main!.ViewBounds;
        var body = s.Hero.MovementCollider!.bounds;
        // A seventh is about 0.143, the middle of the allowed range. The hero's position must lie
        // between 10% and 35% of the view height, and the space ahead must be more than one and a
        // half times the space behind.
        Assert.InRange(body.size.Y / view.size.Y, 0.12f, 0.16f);
        Assert.InRange((s.Pos.Y - view.Min.Y) / view.size.Y, 0.1f, 0.35f);
        Assert.True(view.Max.X - s.Pos.X > 1.5f * (s.Pos.X - view.Min.X), $"hero at {s.Pos.X} in {view.Min.X}..{view.Max.X}");
    }

    [Fact]
    public void A_long_fall_brings_the_landing_into_view_before_the_hero_reaches_it()
    {
        using var s = Framed(new Vector2(2, 16));
        bool sawLanding = false;
        Assert.True(s.Until(() =>
        {
            // The flag is set inside the condition, which runs as the fall proceeds. It needs the
            // hero still above 4 while the lower edge of the view is already under -0.5, so the
            // floor at 0 is visible with at least 4 units left to fall.
            if (s.Pos.Y > 4 && Camera.main!.ViewBounds.Min.Y < -0.5f) sawLanding = true;
            return s.Hero.Core!._collisionSenses!.Ground;
        }, 300));
        Assert.True(sawLanding, "the ground came into view only as the hero reached it");
    }

    [Fact]
    public void A_fall_into_a_pit_holds_the_view_at_its_rim_bursts_the_hero_and_fades_before_the_reload()
    {
        using var s = Framed(new Vector2(17, 0));
        var read = Camera.main!.GetComponent<DeathRead>()!;
        s.Frames(30);
        Assert.Equal(0f, read.Darkness);
        // The point where the ground ends and the pit begins. The view is tested half a unit above
        // it.
        var rim = new Vector2(20, 0);
        s.Axis(1);
        Assert.True(s.Until(() =>
        {
            // Asserted inside the wait, so the rim has to stay in view during the whole fall and
            // not just at the moment of death.
            Assert.True(Camera.main!.ViewBounds.Contains(rim + new Vector2(0, 0.5f)), "the rim left the view");
            return s.Hero.IsDead();
        }, 200));
        s.Axis(0);
        // The dead hero and the camera position are kept for comparison: a different
        // Player.Instance marks the reload, and the view may not move 0.3 or more from this point
        // until then.
        var dead = s.Hero;
        var heldAt = Camera.main!.transform.position;
        s.Frames(2);
        Assert.True(read.burst!.particleCount > 10, "the hero did not burst");
        Assert.True(Camera.main!.ViewBounds.Contains(new Vector2(read.burst.transform.position.X, read.burst.transform.position.Y)), "the burst is out of view");
        float darkest = 0;
        Assert.True(s.Until(() =>
        {
            // The reload is tested first, because the camera of the new stage need not be near the
            // held position and would fail the next check.
            if (Player.Player.Instance != dead) return true;
            Assert.True(Vector3.Distance(heldAt, Camera.main!.transform.position) < 0.3f, "the view moved after the death");
            darkest = MathF.Max(darkest, read.Darkness);
            return false;
        }, 400), "no reload");
        // Darkness is tracked as a maximum, since by the time the loop ends the reload has already
        // happened.
        Assert.True(darkest > 0.9f, $"the view only darkened to {darkest}");
        // Points the stage helper at the new hero; s.Pos is read from it below.
        s.Refresh();
        s.Frames(30);
        Assert.Equal(0f, Camera.main!.GetComponent<DeathRead>()!.Darkness);
        Assert.True(Camera.main!.ViewBounds.Contains(new Vector2(s.Pos.X, s.Pos.Y + 1)));
    }

    /// <summary>
    /// Play is paused after the first frame, as a dialogue on arrival would do. The veil must still
    /// clear within openTime, so its fade cannot depend on game time that stops with the pause.
    /// </summary>
    [Theory]
    [InlineData("z1map3")]   // Zet's mining dialogue opens on arrival
    [InlineData("z1map4")]   // Wan's blade lesson opens on arrival
    public void A_stage_comes_out_of_the_dark_behind_a_dialogue_that_pauses_play_on_arrival(string scene)
    {
        using var run = new StageRun(scene);
        run.Host.Step();
        var read = Camera.main!.GetComponent<DeathRead>()!;
        Assert.True(read.Darkness > 0.5f, "a stage opens from dark");
        GameConfig.Instance!.PauseGame(true);
        run.Host.StepSeconds(read.openTime + 0.1f);
        Assert.Equal(0f, read.Darkness);
        // Zero darkness is not enough: the veil's renderer must be switched off as well.
        Assert.False(read.veil!.enabled);
        GameConfig.Instance.PauseGame(false);
    }
}
