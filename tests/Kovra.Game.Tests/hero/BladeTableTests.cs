/*
 * Checks the table of blades and coating colours, both as shipped and when its file is faulty.
 * ConfigFile turns the text into a BladeTableFile, and BladeTable.Apply puts it into the static
 * table that Blade and Coating answer from. That table outlives a test, so a test applies its own
 * file before it reads any row.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class BladeTableTests
{
    [Fact]
    public void The_shipped_table_has_every_blade_stronger_or_equal_to_the_last_and_a_colour_per_element()
    {
        using var s = new SaveHost();
        var file = ConfigFile.Load<BladeTableFile>("blades");
        Assert.Empty(s.Errors);
        // Different types are counted, so a blade listed twice cannot hide one that is missing.
        Assert.Equal(Enum.GetValues<WeaponType>().Length, file.blades.Select(b => b.Type).Distinct().Count());
        BladeTable.Apply(file);
        Assert.Equal(1, BladeTable.Blade(WeaponType.None).ATK);
        // Each blade is compared with the enum value one below it, so the enum's order is the
        // order of strength. ATK may stay level, but the critical rate has to rise.
        for (var w = WeaponType.Bronze; w <= WeaponType.Orihalcon; w++)
        {
            Assert.True(BladeTable.Blade(w).ATK >= BladeTable.Blade(w - 1).ATK, w.ToString());
            Assert.True(BladeTable.Blade(w).CriticalRate > BladeTable.Blade(w - 1).CriticalRate, w.ToString());
        }
        var colours = Enum.GetValues<DamageType>().Select(BladeTable.Coating).ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
        Assert.Equal(BladeTable.DefaultCoatingColour(DamageType.Fire), BladeTable.Coating(DamageType.Fire));
    }

    [Fact]
    public void Bad_rows_and_a_broken_file_leave_every_kind_with_a_row()
    {
        using var s = new SaveHost();
        // Only the Bronze row is good. The Titan row is refused as a whole for its Points, so its
        // valid ATK of 9 must not get through either.
        BladeTable.Apply(ConfigFile.Parse<BladeTableFile>(
            "{ \"blades\": [ { \"Type\": \"Steel\", \"ATK\": -4 }, { \"Type\": \"Titan\", \"ATK\": 9, \"Points\": 40 }, { \"Type\": \"Nope\" }," +
            " { \"Type\": \"Bronze\", \"ATK\": 7 } ], \"coatings\": [ { \"Type\": \"Fire\", \"Color\": \"orange\" } ] }", "test"));
        Assert.Equal(7, BladeTable.Blade(WeaponType.Bronze).ATK);
        Assert.True(BladeTable.Blade(WeaponType.Steel).ATK >= 1);
        Assert.NotEqual(9, BladeTable.Blade(WeaponType.Titan).ATK);
        Assert.Equal(BladeTable.DefaultCoatingColour(DamageType.Fire), BladeTable.Coating(DamageType.Fire));
        // A value outside the enum gets the row of None.
        Assert.Equal(BladeTable.Blade(WeaponType.None), BladeTable.Blade((WeaponType)42));
        Assert.NotEmpty(s.Errors);

        BladeTable.Apply(ConfigFile.Parse<BladeTableFile>("not json", "test"));
        foreach (var w in Enum.GetValues<WeaponType>()) Assert.True(BladeTable.Blade(w).ATK >= 1);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    public void A_blade_look_is_a_closed_star_of_its_points(int points)
    {
        var star = BladeTable.StarPoints(points, 0.3f);
        Assert.Equal(points * 2, star.Length);
        // The corners lie between the inner radius, 0.38 of the outer one, and the outer radius:
        // 0.114 to 0.3 here. A star of 4 points has 8 corners, and the first is an outer tip.
        Assert.All(star, p => Assert.InRange(p.Length(), 0.3f * 0.38f - 1e-4f, 0.3f + 1e-4f));
        Assert.Equal(0.3f, star[0].Length(), 0.001f);
    }
}
