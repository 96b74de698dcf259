/*
 * Checks skeletons on their own and inside a running game. The first tests pose a bare Skeleton
 * and read its bones and slots directly. The others add SkeletonAnimation, SkeletonGraphic or
 * BoneFollower inside World.Build, set the rig in the AddComponent callback, step the host, and
 * then read the draw list or the current track. The last two classes cover the memory cost of a
 * frame, the separation of cloned rigs and the hit flash. One SkeletonData can serve several
 * skeletons, while pose and playback belong to each component.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class SkeletonTests
{
    [Fact]
    public void Rotation_interpolates_the_short_way_round()
    {
        var d = new SkeletonData { Name = "r" };
        d.AddBone("root", null);
        // From 170 to -170 is 20 degrees through 180 or 340 degrees through 0. Halfway along the
        // short way is 180, and halfway along the long way would be 0.
        new AnimationBuilder(d, "spin", 1).Rotate("root", (0, 170), (1, -170)).Add();
        var sk = new Skeleton(d);
        d.Animations["spin"].Apply(sk, 0.5f);
        float r = sk.Bones[0].Rotation;
        // The outer check works on the absolute value because 180 and -180 are the same direction
        // and either may come out.
        Assert.True(MathF.Abs(MathF.Abs(r) - 180) < 0.01f, $"rotation {r}");
    }

    [Fact]
    public void Bone_world_transform_chains_parents()
    {
        var d = new SkeletonData();
        d.AddBone("root", null, 1, 0, 90);
        // The root sits at (1, 0), turned by 90 degrees, which carries the child's offset (2, 0)
        // to (0, 2). The child therefore ends at (1, 2) and inherits the 90 degrees. The values
        // are read without an explicit update call.
        d.AddBone("child", "root", 2, 0);
        var sk = new Skeleton(d);
        var c = sk.FindBone("child")!;
        Assert.Equal(1, c.WorldX, 4);
        Assert.Equal(2, c.WorldY, 4);
        Assert.Equal(90, c.SkeletonRotation, 3);
    }

    [Fact]
    public void Skin_switch_then_setup_pose_resets_slots_to_the_skin()
    {
        var sk = new Skeleton(AnimTestRig.Make());
        // Colour and attachment are first set to values that differ from the skin's, so the
        // asserts below can pass only if the reset really happened.
        sk.Slots[0].Color = Color.Green;
        sk.SetAttachment("hand", "open");
        Assert.True(sk.SetSkin("red"));
        sk.SetSlotsToSetupPose();
        Assert.Equal(Color.Red, sk.Slots[0].Color);
        Assert.Equal("fist", sk.Slots[1].AttachmentName);
        // The attachment name stays "fist", but the drawing behind it has to be the one the red
        // skin supplies.
        Assert.Equal(Color.Red, sk.Slots[1].Attachment!.Fill);
        // the default skin still supplies attachments the skin lacks
        sk.SetAttachment("hand", "open");
        Assert.NotNull(sk.Slots[1].Attachment);
    }

    [Fact]
    public void Unknown_skin_keeps_the_current_one()
    {
        using var host = new GameHost();
        var sk = new Skeleton(AnimTestRig.Make());
        sk.SetSkin("red");
        // A refused skin is reported by the return value, and the earlier choice must stay in
        // force.
        Assert.False(sk.SetSkin("gold"));
        Assert.Equal("red", sk.Skin!.Name);
    }

    [Fact]
    public void Skeleton_animation_draws_each_slot_with_tint_through_the_draw_list()
    {
        using var host = new GameHost();
        var data = AnimTestRig.Make();
        host.World.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var go = new GameObject("rig");
            go.AddComponent<SkeletonAnimation>(s => { s.skeletonData = data; s.startAnimation = "idle"; });
        });
        var sa = GameObject.Find("rig")!.GetComponent<SkeletonAnimation>()!;
        // A tint without green must leave no green in the fill, whatever colour the slot has; the
        // check on Fill.G relies on that.
        sa.Skeleton.SetColor(new Color(255, 0, 0, 255));
        host.Step();
        var cmds = host.DrawList.Items.ToArray().Where(c => c.Space == DrawSpace.World).ToList();
        // One draw item for each slot of the test rig. The world-space filter keeps screen items
        // out of the count.
        Assert.Equal(2, cmds.Count);
        Assert.Equal(DrawShape.Rect, cmds[0].Shape);
        Assert.Equal(0, cmds[0].Fill.G);
        Assert.True(sa.isVisible);
    }

    [Fact]
    public void Skeleton_animation_advances_on_game_time_only()
    {
        using var host = new GameHost();
        var data = AnimTestRig.Make();
        SkeletonAnimation sa = null!;
        host.World.Build(() => sa = new GameObject("rig").AddComponent<SkeletonAnimation>(s => { s.skeletonData = data; s.startAnimation = "walk"; }));
        host.StepFrames(10);
        // Ten frames at 0.02 s each make 0.2 s of track time.
        Assert.Equal(0.2f, sa.AnimationState.GetCurrent(0)!.TrackTime, 3);
        // With the time scale at zero the frames still run, but no game time passes, so the track
        // has to stay at 0.2 s.
        host.Clock.TimeScale = 0;
        host.StepFrames(10);
        Assert.Equal(0.2f, sa.AnimationState.GetCurrent(0)!.TrackTime, 3);
    }

    [Fact]
    public void Bone_follower_sits_on_the_bone_of_a_mirrored_owner()
    {
        using var host = new GameHost();
        var data = AnimTestRig.Make();
        SkeletonAnimation sa = null!;
        BoneFollower f = null!;
        host.World.Build(() =>
        {
            var owner = new GameObject("hero");
            owner.transform.position = new Vector3(5, 0, 0);
            // Mirroring turns the arm's local x from 1 to -1, so it lands at 5 - 1 = 4; without
            // mirroring it would be at 6.
            owner.transform.localMirrored = true;
            sa = owner.AddComponent<SkeletonAnimation>(s => s.skeletonData = data);
            f = new GameObject("blade").AddComponent<BoneFollower>(b => { b.skeletonAnimation = sa; b.boneName = "arm"; });
        });
        host.Step();
        Assert.Equal(4, f.transform.position.X, 3);   // arm at x = 1, mirrored
        // Position alone is not enough: the follower must take over the mirroring too, or whatever
        // hangs on it would face the wrong way.
        Assert.True(f.transform.isMirrored);
    }

    [Fact]
    public void Skeleton_graphic_draws_in_screen_space_with_alpha()
    {
        using var host = new GameHost();
        var data = AnimTestRig.Make();
        SkeletonGraphic g = null!;
        host.World.Build(() => g = new GameObject("ui").AddComponent<SkeletonGraphic>(s => { s.skeletonData = data; s.alpha = 0.5f; }));
        // Moves the rig's origin to (960, 540) and scales it by 100, so the first slot's item is
        // expected with its Tx at 960.
        g.SetScreenAffine(Affine2.Trs(960, 540, 0, 100, 100));
        host.Step();
        var cmds = host.DrawList.Items.ToArray();
        Assert.All(cmds, c => Assert.Equal(DrawSpace.Screen, c.Space));
        Assert.Equal(2, cmds.Length);
        Assert.Equal(960, cmds[0].Tx, 2);
        // Half of 255 is 127.5, and the range leaves room for rounding.
        Assert.InRange(cmds[0].Fill.A, 120, 135);
        // At alpha zero nothing is submitted at all, rather than items that cannot be seen. The
        // empty list also shows that the two items of the earlier step are not carried over.
        g.alpha = 0;
        host.Step();
        Assert.Equal(0, host.DrawList.Count);
    }

    [Fact]
    public void Missing_rig_name_gives_an_empty_rig_whose_animations_complete()
    {
        // The content root is the temp folder, so the rig name below finds no rig.
        using var host = new GameHost(new HostOptions { ContentRoot = Path.GetTempPath() });
        SkeletonAnimation sa = null!;
        host.World.Build(() => sa = new GameObject("x").AddComponent<SkeletonAnimation>(s => s.rigName = "no_such_rig"));
        bool done = false;
        // The empty rig has no "Attack", yet the track must still raise Complete after one step.
        // Game code that waits for the end of an attack would otherwise hang on a missing rig.
        sa.AnimationState.SetAnimation(0, "Attack", false).Complete += _ => done = true;
        host.Step();
        Assert.True(done);
    }
}

public class SkeletonFrameCostTests
{
    [Fact]
    public void Advancing_and_drawing_rigs_allocates_nothing_in_steady_state()
    {
        using var host = new GameHost();
        var rig = RigArchetypes.Humanoid(new RigParams { Name = "soldier", ScarfSegments = 3 });
        host.World.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            for (int i = 0; i < 5; i++)
            {
                // Rigs 0, 2 and 4 run while 1 and 3 attack, so both kinds of animation are in the
                // measured loop.
                var sa = new GameObject("e" + i).AddComponent<SkeletonAnimation>(s => { s.skeletonData = rig; s.startAnimation = i % 2 == 0 ? "run" : "attack"; });
                // A subscribed handler makes the delivery of events part of what is measured.
                sa.AnimationState.GetCurrent(0)!.Event += (_, _) => { };
            }
        });
        // Sixty frames let lists grow to their working size and get first-use allocations out of
        // the way before counting starts.
        host.StepFrames(60);
        var anim = host.GetModule<AnimationModule>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Calling the module and the renderer directly keeps the rest of the host's frame out
            // of the measurement.
            anim.OnAdvance(0.02f, 0.02f);
            host.Render.Draw(host.DrawList);
        }
        // The counter covers this thread only and the limit is exactly zero, so a single boxed
        // value or captured lambda on this path fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class SkeletonCloneTests
{
    [Fact]
    public void Instantiated_rig_gets_its_own_pose_and_state()
    {
        using var host = new GameHost();
        var data = AnimTestRig.Make();
        SkeletonAnimation original = null!;
        host.World.Build(() => original = new GameObject("enemy").AddComponent<SkeletonAnimation>(s => { s.skeletonData = data; s.startAnimation = "walk"; }));
        host.StepFrames(10);
        // The original has already played for ten frames, which makes a shared or copied track
        // position visible in the clone.
        var copy = Behaviour.Instantiate(original.gameObject).GetComponent<SkeletonAnimation>()!;
        host.Step();
        Assert.NotSame(original.Skeleton, copy.Skeleton);
        Assert.Equal("walk", copy.AnimationState.GetCurrent(0)!.Animation.Name);
        // The copy begins "walk" from the start: the original has had eleven steps by now and the
        // copy one at most.
        Assert.True(copy.AnimationState.GetCurrent(0)!.TrackTime < original.AnimationState.GetCurrent(0)!.TrackTime);
    }

    [Fact]
    public void Hit_flash_blends_fills_towards_white_keeping_alpha()
    {
        var sk = new Skeleton(AnimTestRig.Make()) { FlashAmount = 1 };
        var list = new DrawList();
        // At a flash amount of 1 the fill becomes pure white whatever the slot's colour, while the
        // tint's alpha of 128 has to survive, so a half-faded rig does not turn solid when hit.
        SkeletonDrawer.Draw(list, sk, Affine2.Identity, DrawSpace.World, 0, 0, new Color(255, 255, 255, 128));
        Assert.Equal(new Color(255, 255, 255, 128), list.Items[0].Fill);
    }
}
