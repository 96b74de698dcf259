/*
 * Checks when a throw leaves the hero's hand and what it uses up: the interval while the button is
 * held, a press made during the cooldown, throws from ground, air and wall, and the spending of
 * coatings and blades. Input goes through the combat stage, and a ThrowLog created before the
 * first press notes the frame of each throw. Times come from differences between those frames, at
 * 0.02 s a frame.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class ThrowTests
{
    [Fact]
    public void Holding_the_throw_while_running_throws_at_the_interval_and_keeps_running()
    {
        using var s = CombatKit.Stage();
        var log = new CombatKit.ThrowLog(s.Hero);
        s.Axis(1);
        s.Frames(5);
        s.Hold("Skill1");
        s.Frames(100);                                     // two seconds
        s.Release("Skill1");
        Assert.IsType<PlayerMoveState>(s.State);
        Assert.InRange(log.Count, 5, 6);
        float interval = s.Hero.m_AttackRangeSpeed;
        for (int i = 1; i < log.Count; i++)
        {
            float gap = (log.Frames[i] - log.Frames[i - 1]) * 0.02f;
            // A throw can only happen on a frame, so it may come late but not early. The 0.041
            // allows two frames of 0.02 s and a little for float rounding.
            Assert.InRange(gap, interval, interval + 0.041f);
        }
        Assert.True(s.Velocity.X > 6f);
    }

    [Fact]
    public void A_press_during_the_cooldown_waits_for_its_end_instead_of_being_dropped()
    {
        using var s = CombatKit.Stage();
        var log = new CombatKit.ThrowLog(s.Hero);
        s.Tap("Skill1");
        Assert.Equal(1, log.Count);
        Assert.True(s.Hero.IsRangeAttackCooling);
        s.Tap("Skill1");                                   // 2 frames in: inside the cooldown
        Assert.Equal(1, log.Count);
        Assert.True(s.Until(() => log.Count == 2, 40));
        Assert.InRange((log.Frames[1] - log.Frames[0]) * 0.02f, s.Hero.m_AttackRangeSpeed, s.Hero.m_AttackRangeSpeed + 0.041f);
        // Another 40 frames without input show that the remembered press was used up by its throw
        // and does not fire again.
        s.Frames(40);
        Assert.Equal(2, log.Count);                        // one press, one blade
    }

    public enum Where { Ground, Air, Wall }

    // The blade leaves from the hand on the ground and in the air without a change of state; from a wall the hero
    // turns to a wall throw whose blade leaves 0.31 s later, away from the wall, and clings again after 0.5 s.
    [Theory]
    [InlineData(Where.Ground, 1)]
    [InlineData(Where.Air, 1)]
    [InlineData(Where.Wall, 1)]
    public void A_throw_from_the_ground_the_air_and_a_wall(Where where, int facing)
    {
        using var s = where == Where.Wall ? CombatKit.Stage(spawn: new Vector2(33.5f, 9)) : CombatKit.Stage();
        var log = new CombatKit.ThrowLog(s.Hero);
        if (where == Where.Air)
        {
            s.Tap("Jump");
            s.Frames(8);
        }
        else if (where == Where.Wall)
        {
            // The hero is pushed left into the wall until he slides. He then faces right, away
            // from it, which is why the wall case also expects a facing of 1.
            s.Axis(-1);
            Assert.True(s.Until(() => s.State is PlayerWallSlideState, 120));
            s.Axis(0);
            s.Frames(3);
        }
        // Taken after the set-up, so that it holds the state the throw starts from.
        var before = s.State;
        s.Tap("Skill1");
        Projectile blade;
        if (where == Where.Wall)
        {
            Assert.IsType<PlayerSlideWallAttack>(s.State);
            Assert.Equal(0, log.Count);
            Assert.Empty(CombatKit.Blades());
            // Counts steps until the throw. If none comes, the loop ends with frames at 31, which
            // is 0.62 s and fails the range check below instead of hanging.
            int frames = 0;
            while (log.Count == 0 && frames++ < 30) s.Host.Step();
            Assert.InRange(frames * 0.02f, 0.25f, 0.35f);      // 0.31 s after the press
            blade = Assert.Single(CombatKit.Blades());
            Assert.Equal(facing * s.Hero.Stats.BulletSpeed, blade.GetComponent<Engine.Rigidbody2D>()!.velocity.X, 1);
            Assert.True(s.Until(() => s.State is PlayerWallSlideState, 20));
        }
        else
        {
            Assert.Equal(1, log.Count);
            // A jump may turn into a fall while the button is tapped, so either air state is
            // accepted next to the unchanged one.
            Assert.True(s.State == before || s.State is PlayerInAirState or PlayerJumpState);
            blade = Assert.Single(CombatKit.Blades());
        }
        Assert.Equal(facing, s.Hero.Core!.Movement!.FacingDirection);
        if (where != Where.Wall) Assert.Equal(facing * s.Hero.Stats.BulletSpeed, blade.GetComponent<Engine.Rigidbody2D>()!.velocity.X, 1);
        Assert.True(blade.IsPlayerBullet);
    }

    [Fact]
    public void Each_throw_uses_one_coating_and_one_blade_and_runs_uncoated_once_the_coating_is_spent()
    {
        using var s = CombatKit.Stage();
        var inventory = PlayerData.Inventory;
        CombatKit.Stock(InventoryItem.FireGrease, 2);
        CombatKit.Stock(InventoryItem.SteelShuriken, 10);
        inventory.SetPotion(InventoryItem.FireGrease);
        inventory.SetShuriken(InventoryItem.SteelShuriken);
        // Read before the loop, so that the final check measures the three throws and not the
        // stocked amount.
        int blades = inventory.DictWeapon[InventoryItem.SteelShuriken];
        var elements = new List<DamageType>();
        for (int i = 0; i < 3; i++)
        {
            s.Tap("Skill1");
            s.Frames(1);
            // True sorts before false in descending order, so this picks a blade still within 1.5
            // units ahead of the hero, the one just thrown, and not an earlier one further along.
            elements.Add(CombatKit.Blades().OrderByDescending(b => b.transform.position.X < s.Pos.X + 1.5f).First().DamageType);
            // Gives the cooldown time to run out before the next press.
            s.Frames(20);
        }
        Assert.Equal(new[] { DamageType.Fire, DamageType.Fire, DamageType.None }, elements);
        // The last coating removes the key itself; no entry with a count of zero stays behind.
        Assert.False(inventory.DictPotion.ContainsKey(InventoryItem.FireGrease));
        Assert.Equal(blades - 3, inventory.DictWeapon[InventoryItem.SteelShuriken]);
    }
}
