/*
 * Drives the checkpoint through a small built stage: star 1 at x 3, the flag at x 8, star 2 at x
 * 12. Visit sets the hero down beside a piece and steps five frames so that the contact is
 * noticed, and DieInPit kills him and waits for his replacement. What counts is the order of
 * visits, because stars taken before the flag survive a death and later ones do not.
 */
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class CheckpointTests
{
    private static GameObject Place(string template, Vector2 at, Action<GameObject>? setup = null)
    {
        var go = Behaviour.Instantiate(Resources.Load<GameObject>(template)!);
        go.transform.position = new Vector3(at, 0);
        setup?.Invoke(go);
        return go;
    }

    private static void Star(Vector2 at, StarController.StarIndex index) =>
        Place(PickupLooks.StarTemplate, at, go => go.GetComponent<StarController>()!.starIndex = index);

    private static PickupStage Stage() => new(() =>
    {
        Star(new Vector2(3, 0.1f), StarController.StarIndex.Star1);
        Place(PickupLooks.CheckpointTemplate, new Vector2(8, 0));
        Star(new Vector2(12, 0.1f), StarController.StarIndex.Star2);
    });

    private static void Visit(PickupStage s, float x)
    {
        s.Stage.Hero.transform.position = new Vector3(x, 0.05f, 0);
        s.Host.StepFrames(5);
    }

    /// <summary>
    /// A rebirth shows as a different Player.Instance, so the dying hero is kept for comparison and
    /// given up to 420 steps to be replaced. Refresh must follow before the stage's hero is used
    /// again.
    /// </summary>
    private static void DieInPit(PickupStage s)
    {
        var dead = s.Stage.Hero;
        s.Stage.Hero.transform.position = new Vector3(22.5f, 1, 0);
        Assert.True(s.Stage.Until(() => Player.Player.Instance != dead, 420));
        s.Stage.Refresh();
        s.Host.StepFrames(5);
    }

    /// <summary>
    /// Takes the first remembered flag if there is one, otherwise looks in the scene by name. With
    /// neither it throws, so a missing flag fails the test with a clear message.
    /// </summary>
    private static CheckpointKovra Flag() => CheckpointKovra.Remembered.Count > 0
        ? CheckpointKovra.Remembered[0]
        : GameObject.Find("CheckpointKovra")?.GetComponent<CheckpointKovra>() ?? throw new InvalidOperationException("no checkpoint");

    [Fact]
    public void The_hero_comes_back_at_the_touched_checkpoint_with_the_stars_it_had_there()
    {
        using var s = Stage();
        Visit(s, 3);                       // star 1 before the flag
        Visit(s, 8);                       // the flag
        Assert.True(Flag().isActive);
        Assert.Equal(CheckpointKovra.AnimActive, Flag().CurrentAnimation);
        Visit(s, 12);                      // star 2 after the flag
        Assert.Equal(2, s.Stage.Stats.ListStarIndex.Count);

        DieInPit(s);

        // He is back at the flag's x of 8, not at the start. Star 1 stays collected and is gone
        // from the scene, while star 2, taken after the flag, lies there again.
        Assert.Equal(8f, s.Stage.Hero.transform.position.X, 1);
        Assert.Equal(new[] { StarIndex.Star1 }, s.Stage.Stats.ListStarIndex);
        var shown = GameHost.Current.World.FindObjectsOfType<StarController>().Select(t => t.Index).ToList();
        Assert.DoesNotContain(StarController.StarIndex.Star1, shown);
        Assert.Contains(StarController.StarIndex.Star2, shown);
    }

    [Fact]
    public void A_dead_hero_does_not_activate_a_checkpoint_and_a_full_health_hero_gets_no_heal_icon()
    {
        using var s = Stage();
        s.Stage.Stats.CurrentHealth = 0;
        Visit(s, 8);
        var flag = GameHost.Current.World.FindObjectsOfType<CheckpointKovra>().Single(c => c.transform.position.X > 7);
        Assert.False(flag.isActive);
        Assert.Equal(Vector3.Zero, s.Stage.Stats.LastCheckpoint);

        s.Stage.Stats.CurrentHealth = s.Stage.Stats.Stats.Health;
        // He first steps away to x 0, so coming back to 8 is a new touch, this time with health
        // above zero.
        Visit(s, 0);
        Visit(s, 8);
        Assert.True(flag.isActive);
        Assert.False(flag.adsGetHealth!.IsIconShown);
        // Dropping one point below full while he stands still is enough to bring the icon up, with
        // no second visit.
        s.Stage.Stats.UpdateCurrentHealth(s.Stage.Stats.Stats.Health - 1);
        Assert.True(flag.adsGetHealth.IsPlayerEnter, "hit box not inside the heal zone");
        Assert.True(flag.adsGetHealth.IsIconShown, "icon " + s.Stage.Stats.CurrentHealth + "/" + s.Stage.Stats.Stats.Health);
    }
}
