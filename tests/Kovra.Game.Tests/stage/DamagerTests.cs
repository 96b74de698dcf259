/*
 * Checks where a Damager's hit box lies and whom it hurts. Make builds one inside World.Build with
 * a given place, mirror and scale; the first test reads the box through GetArea, the second lets
 * the game step and counts the damager's own hit events against a live hero.
 */
using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class DamagerTests
{
    private static Damager Make(GameHost host, Vector2 at, bool mirrored, float scale = 1f)
    {
        Damager? d = null;
        host.World.Build(() =>
        {
            var go = new GameObject("Damager");
            go.transform.position = new Vector3(at, 0);
            go.transform.localScale = new Vector3(scale, scale, 1);
            go.transform.localMirrored = mirrored;
            d = go.AddComponent<Damager>();
        });
        return d!;
    }

    /// <summary>
    /// At scale 2 the centre moves to (3, 2) and the half size to (2.5, 1), so x runs 0.5 to 5.5
    /// and y 1 to 3. Mirroring negates x and swaps its ends, giving -5.5 to -0.5.
    /// </summary>
    [Theory]
    // default box: offset (1.5, 1), size (2.5, 1)
    [InlineData(false, 1f, 0.25f, 0.5f, 2.75f, 1.5f)]
    [InlineData(true, 1f, -2.75f, 0.5f, -0.25f, 1.5f)]
    [InlineData(false, 2f, 0.5f, 1f, 5.5f, 3f)]
    [InlineData(true, 2f, -5.5f, 1f, -0.5f, 3f)]
    public void The_box_follows_the_objects_scale_and_mirror(bool mirrored, float scale, float ax, float ay, float bx, float by)
    {
        using var host = new GameHost();
        var d = Make(host, Vector2.Zero, mirrored, scale);
        d.GetArea(out var a, out var b);
        Assert.Equal(ax, a.X, 3); Assert.Equal(ay, a.Y, 3);
        Assert.Equal(bx, b.X, 3); Assert.Equal(by, b.Y, 3);
    }

    [Fact]
    public void A_mirrored_damager_hurts_on_its_other_side_once_per_interval()
    {
        using var s = new PickupStage(spawn: new Vector2(4, 0));
        var hero = s.Stage.Hero;
        int before = hero.Health!.HealthPoints;
        // From x 6 the unmirrored box covers 6.25 to 8.75 and misses the hero at 4. The mirrored
        // one below covers 3.25 to 5.75 and reaches him.
        var facingAway = Make(s.Host, new Vector2(6, 0), mirrored: false);
        facingAway.hittableLayers = 1 << 10; facingAway.canHitTriggers = true;
        facingAway.offset = new Vector2(1.5f, 1.5f);
        s.Host.StepFrames(10);
        Assert.Equal(before, hero.Health.HealthPoints);

        var mirrored = Make(s.Host, new Vector2(6, 0), mirrored: true);
        mirrored.hittableLayers = 1 << 10; mirrored.canHitTriggers = true;
        mirrored.offset = new Vector2(1.5f, 1.5f);
        int hits = 0, misses = 0;
        mirrored.OnDamageableHit.AddListener((_, _) => hits++);
        mirrored.OnNonDamageableHit.AddListener(_ => misses++);
        s.Host.StepSeconds(0.5f);
        // Half a second holds many frames of overlap, yet only one counts as a hit.
        Assert.Equal(1, hits);
        Assert.True(misses > 0);
        Assert.True(hero.Health.HealthPoints < before);
    }
}
