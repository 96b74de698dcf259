/*
 * Checks that enemy names can be read, first by colour and then by placement. The colour test
 * computes a luminance contrast ratio between a name and the plate chosen for it, without running
 * a stage. The placement test wakes a stage, moves a spear soldier beside a sword soldier, steps
 * frames so that their panels can settle, and compares the bounds of names and bars. It then parts
 * the two and expects the raised panel to return to its own height.
 */
using Kovra.Enemy;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The name over an enemy reads against its plate, the boss's magenta included.</summary>
public class NamePlateTests
{
    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve for one channel, giving 0 to 1. Bytes up to 10 take the linear
        // branch (10 / 255 is about 0.0392), and the power applies from 11 on.
        static double Channel(byte v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_name_and_its_plate_contrast_as_plain_text_must(bool boss)
    {
        var name = boss ? EnemyCanvasForNameAndHPBar.MiniBossColour : new Color(255, 246, 230);
        var plate = EnemyCanvasForNameAndHPBar.PlateFor(name);
        double a = Luminance(name), b = Luminance(plate);
        // Max and Min keep the ratio at 1 or more whichever colour is lighter, and 0.05 avoids
        // dividing by zero on black: white on black gives 1.05 / 0.05 = 21.
        double ratio = (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
        Assert.True(ratio >= 4.5, $"contrast {ratio:0.0}:1");
        // Luminance ignores alpha, so the plate's opacity needs a check of its own.
        Assert.True(plate.A >= 190);
    }
}

/// <summary>The names over enemies standing close, in a shipped stage: each reads, over its own enemy.</summary>
public class NamePlateStackTests
{
    private static EnemyCanvasForNameAndHPBar PanelOf(EnemyBase e) => e.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true)!;

    private static void Put(EnemyBase e, Vector2 at)
    {
        e.transform.position = new Vector3(at, 0);
        // A rigidbody has to move with the transform and lose its speed, or physics could carry
        // the enemy away from the spot.
        if (e.GetComponent<Kovra.Engine.Rigidbody2D>() is { } rb) { rb.position = at; rb.velocity = Vector2.Zero; }
    }

    [Fact]
    public void A_sword_and_a_spear_soldier_side_by_side_show_both_names_and_bars_one_above_the_other()
    {
        using var run = StageRun.Awake("z1map2");
        var enemies = run.Host.World.FindObjectsOfType<EnemyBase>();
        var sword = enemies.First(e => e.EnemyType == Kovra.Defines.EnemyType.Soldier);
        var spear = enemies.First(e => e.EnemyType == Kovra.Defines.EnemyType.SpearSoldier);
        var at = new Vector2(sword.transform.position.X, sword.transform.position.Y);
        Put(spear, at + new Vector2(0.5f, 0));
        run.Host.StepFrames(3);
        foreach (var e in new[] { sword, spear }) e.GetComponent<Kovra.Player.Health>()!.ShowHpBar();
        run.Host.StepFrames(3);

        var a = PanelOf(sword);
        var b = PanelOf(spear);
        Assert.True(a.isObjectActive && b.isObjectActive);
        Assert.InRange(MathF.Abs(spear.transform.position.X - sword.transform.position.X), 0f, 1f);
        var nameA = a.enemyNameTxt!.bounds;
        var nameB = b.enemyNameTxt!.bounds;
        Assert.False(nameA.Intersects(nameB), $"the names cover each other: {nameA.Min}..{nameA.Max} and {nameB.Min}..{nameB.Max}");
        Assert.False(a.healthSlider!.GetComponent<Kovra.Engine.ShapeRenderer>()!.bounds.Intersects(b.healthSlider!.GetComponent<Kovra.Engine.ShapeRenderer>()!.bounds), "the bars cover each other");
        foreach (var (enemy, name) in new[] { (sword, nameA), (spear, nameB) })
            Assert.InRange(name.center.X, enemy.transform.position.X - 0.3f, enemy.transform.position.X + 0.3f);
        Assert.Equal(0f, a.lift);                          // the first shown keeps its place

        // apart again, the lifted one comes back down to its own place
        Put(spear, at + new Vector2(6f, 0));
        run.Host.StepFrames(3);
        Assert.Equal(0f, b.lift);
        // The panel's pos is local to its parent, so it is converted to world space before the
        // heights are compared.
        var home = b.transform.parent!.TransformPoint(new Vector3(b.pos, 0));
        Assert.InRange(b.transform.position.Y, home.Y - 0.01f, home.Y + 0.01f);
    }
}
