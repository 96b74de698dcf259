/*
 * Drives the dash slash with Skill3 on a small stage and checks its length, its protection and its
 * damage. A tap puts the hero into PlayerMeleAttackState and sets ChemLuotActive; when the dash
 * ends, the flag is cleared, detectSlash is switched off and the hero stands idle. Dummies and
 * walls are placed by the callback given to CombatKit.Stage. Expected distances, times and damage
 * come from the hero's own stats, so the tests follow a change of those values.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class DashSlashTests
{
    [Fact]
    public void The_dash_covers_its_speed_times_its_time_and_ends_standing()
    {
        using var s = CombatKit.Stage();
        float x = s.Pos.X;
        s.Tap("Skill3");
        Assert.IsType<PlayerMeleAttackState>(s.State);
        Assert.True(s.Hero.ChemLuotActive);
        // The limit of 40 frames makes a dash that never ends fail the test instead of hanging it.
        Assert.True(s.Until(() => s.State is not PlayerMeleAttackState, 40));
        s.Frames(5);
        var st = s.Hero.Stats;
        Assert.Equal(st.chemluotSpeed * st.TimeChemluot, s.Pos.X - x, 0.4f);
        Assert.IsType<PlayerIdleState>(s.State);
        Assert.False(s.Hero.ChemLuotActive);
        Assert.False(s.Hero.detectSlash!.activeSelf);
    }

    [Fact]
    public void In_the_air_the_dash_keeps_its_height()
    {
        using var s = CombatKit.Stage();
        s.Tap("Jump");
        // The dash starts near the top of the jump, where little upward speed is left to carry the
        // hero on.
        Assert.True(s.Until(() => s.Velocity.Y < 0.5f, 60));
        float y = s.Pos.Y;
        s.Tap("Skill3");
        s.Frames(8);
        Assert.IsType<PlayerMeleAttackState>(s.State);
        Assert.Equal(y, s.Pos.Y, 0.25f);
    }

    [Fact]
    public void Ordinary_hits_do_nothing_during_the_dash_but_one_flagged_for_it_lands()
    {
        using var s = CombatKit.Stage();
        int hp = CombatKit.HeroHealth(s);
        s.Tap("Skill3");
        // The second argument is the flag that lets a hit land during the dash. The two calls
        // differ only in it, and the refused hit must not keep the next one out.
        s.Hero.TakeDamage(1, false, 0, DamageType.None, false);
        Assert.Equal(hp, CombatKit.HeroHealth(s));
        s.Hero.TakeDamage(1, true, 0, DamageType.None, false);
        Assert.Equal(hp - 1, CombatKit.HeroHealth(s));
    }

    // The slash hurts through the enemy's combat part: doubled when its weakness matches the coating.
    [Theory]
    [InlineData(EnemyWeak.Fire, InventoryItem.FireGrease, 2)]
    [InlineData(EnemyWeak.Ice, InventoryItem.FireGrease, 1)]
    [InlineData(EnemyWeak.Fire, InventoryItem.None, 1)]
    public void The_slash_damage_follows_weaknesses(EnemyWeak weak, InventoryItem coating, int factor)
    {
        using var s = CombatKit.Stage(() => TrainingDummy.Spawn(new Vector2(2.5f, 0), new[] { weak }, 20));
        // The coating has to be in stock before it can be chosen. Of the three stocked, the dash
        // uses one, which leaves the two checked below.
        if (coating != InventoryItem.None)
        {
            CombatKit.Stock(coating, 3);
            PlayerData.Inventory.SetPotion(coating);
        }
        var dummy = s.Host.World.FindObjectsOfType<TrainingDummy>().Single();
        s.Tap("Skill3");
        s.Frames(20);
        // Damage is counted in whole points, so the stat is cut to an int before the weakness
        // factor is applied.
        int atk = (int)s.Hero.Stats.ATKChemluot;
        Assert.Equal(20 - atk * factor, dummy.Health!.HealthPoints);
        if (coating != InventoryItem.None) Assert.Equal(2, PlayerData.Inventory.DictPotion[coating]);   // one per dash
    }

    [Fact]
    public void Dashing_through_three_enemies_hits_each_once()
    {
        // The dummies stand one unit apart along the path. Each must lose exactly one slash's
        // damage, although the dash may overlap it for several frames.
        using var s = CombatKit.Stage(() =>
        {
            TrainingDummy.Spawn(new Vector2(1.6f, 0), Array.Empty<EnemyWeak>(), 20);
            TrainingDummy.Spawn(new Vector2(2.6f, 0), Array.Empty<EnemyWeak>(), 20);
            TrainingDummy.Spawn(new Vector2(3.6f, 0), Array.Empty<EnemyWeak>(), 20);
        });
        s.Tap("Skill3");
        s.Frames(25);
        int atk = (int)s.Hero.Stats.ATKChemluot;
        foreach (var d in s.Host.World.FindObjectsOfType<TrainingDummy>()) Assert.Equal(20 - atk, d.Health!.HealthPoints);
    }

    [Fact]
    public void A_dash_into_a_wall_stops_there_and_still_lasts_its_time()
    {
        // The block is one unit wide around x = 2.5, so its near face is at 2, and the hero must
        // not get past 2.1.
        using var s = CombatKit.Stage(() => StageKit.Solid("Block", new Vector2(2.5f, 2), new Vector2(1, 4), Color.Gray, Color.White));
        s.Tap("Skill3");
        int frames = 0;
        while (s.State is PlayerMeleAttackState && frames++ < 40) s.Host.Step();
        // A frame lasts 0.02 seconds, so the measured time moves in steps of that size and needs
        // some room on both sides. A dash cut short by the wall would fall below the lower limit.
        Assert.InRange(frames * 0.02f, s.Hero.Stats.TimeChemluot - 0.03f, s.Hero.Stats.TimeChemluot + 0.05f);
        Assert.True(s.Pos.X < 2.1f);
    }
}
