/*
 * Checks that boss templates get their skeletons from the JSON rigs under content/rigs, and that
 * an event time in a rig reaches the skill built on it. Templates are instantiated inside
 * World.Build on an EnemyStage, while the fox's skins and head clip are looked up straight in the
 * AnimationModule. Order matters in the retiming test: the changed rig is registered before the
 * template that reads it is instantiated.
 */
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// The skeleton king, the bird of death and the fox spirit are drawn by rigs read from content/rigs, like every other
/// kind: each template's skeletons come from the shipped files, and the timing their moves need comes from the file too.
/// </summary>
public sealed class BossRigTests
{
    [Theory]
    [InlineData(SkeletonKingLooks.TemplatePath, new[] { "skeleton_king", "skeleton_hand" })]
    [InlineData(BirdOfDeathLooks.TemplatePath, new[] { "bird_of_death" })]
    [InlineData(KiyomiLooks.TemplatePath, new[] { "kiyomi" })]
    public void A_boss_template_draws_with_the_shipped_rig_files(string template, string[] rigs)
    {
        using var yard = new EnemyStage(new Vector2(-20, 0));
        var used = new HashSet<string>();
        yard.Host.World.Build(() =>
        {
            var go = Behaviour.Instantiate(Resources.Load<GameObject>(template)!, new Vector3(12, 0, 0), 0);
            // Passing true takes in inactive children, so a skeleton on a switched-off part is
            // checked too.
            foreach (var anim in go.GetComponentsInChildren<SkeletonAnimation>(true))
            {
                var data = anim.Instance.Skeleton.Data;
                Assert.NotEmpty(data.Animations);
                // A null startAnimation passes; a name must match a clip in that skeleton's own
                // data.
                Assert.True(anim.startAnimation is null || data.FindAnimation(anim.startAnimation) is not null,
                    data.Name + " has no clip " + anim.startAnimation);
                used.Add(data.Name);
            }
        });
        foreach (var rig in rigs)
        {
            // Only the listed rigs are required; a further skeleton in the template would not fail
            // the test.
            Assert.Contains(rig, used);
            var file = Path.Combine(AppContext.BaseDirectory, "content", "rigs", rig + ".json");
            Assert.NotNull(RigJson.Read(File.ReadAllText(file), out var error));
            Assert.Null(error);
        }
    }

    [Fact]
    public void The_fox_heads_and_the_fox_phases_come_from_their_files()
    {
        using var host = new GameHost();
        var module = host.GetModule<AnimationModule>();
        Assert.NotNull(module.GetRig(KiyomiLooks.HeadRigName)?.FindAnimation("Attack8_Idle"));
        var fox = module.GetRig(KiyomiLooks.RigName)!;
        foreach (var phase in new[] { "Phase1", "Phase2", "Phase3" }) Assert.NotNull(fox.FindSkin(phase));
    }

    [Fact]
    public void Retiming_the_stomp_in_the_rig_file_retimes_its_hit()
    {
        using var yard = new EnemyStage(new Vector2(-20, 0));
        var module = yard.Host.GetModule<AnimationModule>();
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "rigs", SkeletonKingLooks.RigName + ".json"));
        var retimed = RigJson.Read(json, out _)!;
        var land = retimed.FindAnimation("Attack02")!.Events.Single(e => e.Name == "land");
        // Pins the shipped time first: were it already 0.5, the last check would pass without
        // showing that the change had any effect.
        Assert.Equal(0.75f, land.Time, 3);
        land.Time = 0.5f;
        module.RegisterRig(SkeletonKingLooks.RigName, retimed);

        SkeletonKing_Skill_Stomp? stomp = null;
        yard.Host.World.Build(() =>
        {
            var go = Behaviour.Instantiate(Resources.Load<GameObject>(SkeletonKingLooks.TemplatePath)!, new Vector3(12, 0, 0), 0);
            stomp = go.GetComponentInChildren<SkeletonKing_Skill_Stomp>(true);
        });
        // No frame is stepped after the build, so landAt must be filled in while the template is
        // set up.
        Assert.Equal(0.5f, stomp!.landAt, 3);
    }
}
