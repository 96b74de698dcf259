/*
 * Checks the panel with name and health bar above an enemy, using a small English string table in
 * place of the game's texts. Panel builds an enemy with Health and the canvas, sets its health and
 * only then calls Init, after which the tests hurt the enemy or read the panel directly.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;

namespace Kovra.Game.Tests;

public class EnemyCanvasTests
{
    /// <summary>
    /// The stray braces in the first name are deliberate: a name passed through string.Format would
    /// throw on them, so it has to be shown as plain text.
    /// </summary>
    private const string English = """
        <?xml version="1.0" encoding="utf-8"?>
        <resources>
          <string name="ENEMY_NAME_Soldier">Sol{dier}} of the {0 gate</string>
          <string name="ENEMY_NAME_BossGuardCaptain">Guard Captain</string>
        </resources>
        """;

    private static (EnemyCanvasForNameAndHPBar canvas, Health health) Panel(I18NTestHost h, EnemyConfig config, EnemyType kind, int hp)
    {
        EnemyCanvasForNameAndHPBar canvas = null!;
        Health health = null!;
        h.Host.World.Build(() =>
        {
            var go = new GameObject("Enemy") { tag = "Enemy" };
            health = go.AddComponent<Health>();
            canvas = EnemyCanvasForNameAndHPBar.Build(go, new Microsoft.Xna.Framework.Vector2(0, 3));
        });
        health.SetupHealth(hp);
        canvas.Init(health, config, kind);
        return (canvas, health);
    }

    [Fact]
    public void The_panel_shows_from_the_first_hurt_with_the_health_share_and_a_name_taken_as_written()
    {
        using var h = new I18NTestHost(English, null);
        h.LoadDefault();
        var (canvas, health) = Panel(h, new EnemyConfig { Health = 100, Weaks = new[] { EnemyWeak.Fire, EnemyWeak.Ice } }, EnemyType.Soldier, 100);
        // Checked before any damage, so that the hit below is what makes the bar and the name
        // appear.
        Assert.False(canvas.healthSlider!.gameObject.activeSelf);
        Assert.False(canvas.txtContainer!.activeSelf);
        Assert.True(health.TakeDamage(75, false, 0, DamageType.None, true, null));
        Assert.True(canvas.healthSlider.gameObject.activeSelf);
        Assert.True(canvas.txtContainer.activeSelf);
        // 75 of 100 points are gone, so the bar shows the share that is left, 25 / 100 = 0.25.
        Assert.Equal(0.25f, canvas.healthSlider.value, 3);
        Assert.Equal("Sol{dier}} of the {0 gate", canvas.enemyNameTxt!.text);
        // Passing false leaves out inactive icons, so only those on display are compared, in the
        // order of the config's weaknesses.
        var icons = canvas.content!.GetComponentsInChildren<EnemyElementIcon>(false).Select(i => i.shown).ToArray();
        Assert.Equal(new[] { (int)EnemyWeak.Fire, (int)EnemyWeak.Ice }, icons);
    }

    [Fact]
    public void A_boss_name_takes_the_mini_boss_colour()
    {
        using var h = new I18NTestHost(English, null);
        h.LoadDefault();
        var (canvas, _) = Panel(h, new EnemyConfig { Health = 40, isBoss = true }, EnemyType.BossGuardCaptain, 40);
        // Init alone must set the colour and the name, since this enemy is never hurt.
        Assert.Equal(EnemyCanvasForNameAndHPBar.MiniBossColour, canvas.enemyNameTxt!.color);
        Assert.Equal("Guard Captain", canvas.enemyNameTxt.text);
    }
}
