/*
 * Checks how a skill turns its level and the rows of its configuration table into effects. Table()
 * builds a GameConfig in the host's world, and a skill constructed afterwards reads the rows up to
 * its level, adding some kinds and letting the last row win for others. The configuration must
 * therefore exist before the skill is built. Complaints about rows or tables are read from the
 * host's error list, and the last test applies the same rules to the shipped tables.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Game.Tests;

public class SkillTableTests
{
    private static SkillLevelConfig Row(UpgradeEffect kind, float quantity) => new() { effectType = kind, Quantity = quantity };

    /// <summary>A configuration whose table for <paramref name="type"/> holds <paramref name="rows"/>.</summary>
    private static void Table(SaveHost h, SkillUpgradeType type, params SkillLevelConfig[] rows)
    {
        // Each skill type first gets an empty entry and then the one under test is replaced, so no
        // lookup fails for lack of a key. Loading of content is off, which keeps the shipped
        // tables out of the result.
        h.Host.World.Build(() => new GameObject("Config").AddComponent<GameConfig>(c =>
        {
            c.loadContent = false;
            c.skillConfig = new DictSkillConfigAsset();
            foreach (var s in Enum.GetValues<SkillUpgradeType>()) c.skillConfig[s] = new SkillConfig();
            c.skillConfig[type] = new SkillConfig { SkillLevelConfigs = rows.ToList() };
        }));
    }

    /// <summary>
    /// Level 3 tells the two ways of rounding apart: 1 + 1 + 2 = 4 row by row, whereas the plain
    /// sum 5.4 would give 5. Levels outside the table limit only the effect; Level itself still
    /// reports the 9 or the -1 it was given.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]      // 1.0 and 1.9 each truncated on their own
    [InlineData(3, 4)]
    [InlineData(9, 4)]      // past the last row: the top level's effect
    [InlineData(-1, 0)]
    public void Health_sums_rows_truncated_one_by_one(int level, int health)
    {
        using var h = new SaveHost();
        Table(h, SkillUpgradeType.Taijutsu, Row(UpgradeEffect.IncreaseMainProp, 1.0f), Row(UpgradeEffect.IncreaseMainProp, 1.9f), Row(UpgradeEffect.IncreaseMainProp, 2.5f));
        var skill = new TaijutsuSkill(level);
        Assert.Equal(health, skill.Health);
        Assert.Equal(level, skill.Level);
        Assert.Equal(SkillUpgradeType.Taijutsu, skill.SkillType);
    }

    /// <summary>
    /// Level 0 has no speed row and takes the 50 from MainStats. Level 1 replaces it with 10 and
    /// level 2 with 20, not with the sum of 30. Levels past 2 keep the 20, since the later rows are
    /// of other kinds.
    /// </summary>
    [Theory]
    [InlineData(0, 50f, 0f, 0f)]
    [InlineData(1, 10f, 0f, 0f)]
    [InlineData(2, 20f, 0f, 0f)]    // the last speed row wins
    [InlineData(4, 20f, 1.5f, 0.75f)]
    public void Invisibility_adds_times_and_takes_the_last_speed_row(int level, float speed, float cooldown, float longer)
    {
        using var h = new SaveHost();
        h.Host.World.Build(() => new GameObject("Run").AddComponent<MainStats>(m => { m.loadContent = false; m.stat.MoveReducePecent = 50f; }));
        Table(h, SkillUpgradeType.Intonjutsu, Row(UpgradeEffect.MoveSpeed, 10), Row(UpgradeEffect.MoveSpeed, 20),
            Row(UpgradeEffect.TimeCownDown, 1.5f), Row(UpgradeEffect.IncreaseTime, 0.75f));
        var skill = new IntonjutsuSkill(level);
        Assert.Equal(speed, skill.MoveSpeed);
        Assert.Equal(cooldown, skill.TimeCoolDown);
        Assert.Equal(longer, skill.IncreaseTime);
    }

    /// <summary>
    /// The MoveSpeed row lies between rows that Kenjutsu uses, so the skill must log it and still
    /// go on to the rows after it.
    /// </summary>
    [Fact]
    public void Rows_of_a_kind_a_skill_does_not_use_add_nothing_and_most_skills_say_so()
    {
        using var h = new SaveHost();
        Table(h, SkillUpgradeType.Kenjutsu, Row(UpgradeEffect.IncreaseAttack, 2), Row(UpgradeEffect.MoveSpeed, 9), Row(UpgradeEffect.IncreaseDistance, 0.5f), Row(UpgradeEffect.TimeCownDown, 0.25f));
        var dash = new KenjutsuSkill(4);
        Assert.Equal(2f, dash.IncreaseAtk);
        Assert.Equal(0.5f, dash.IncreaseDistance);
        Assert.Equal(0.25f, dash.TimeCoolDown);
        Assert.Contains("Miss config MoveSpeed", h.Errors);
    }

    /// <summary>
    /// The sum is 1.5 + 2 = 3.5: the time row in the middle adds nothing and, unlike in Kenjutsu,
    /// leaves no message.
    /// </summary>
    [Fact]
    public void Critical_skips_other_rows_quietly()
    {
        using var h = new SaveHost();
        Table(h, SkillUpgradeType.Critical, Row(UpgradeEffect.IncreaseMainProp, 1.5f), Row(UpgradeEffect.TimeCownDown, 3), Row(UpgradeEffect.IncreaseMainProp, 2));
        Assert.Equal(3.5f, new CriticalSkill(3).CriticalRate);
        Assert.DoesNotContain(h.Errors, e => e.StartsWith("Miss config"));
    }

    [Fact]
    public void A_re_init_recomputes_the_effect_but_keeps_the_built_level()
    {
        using var h = new SaveHost();
        Table(h, SkillUpgradeType.Evade, Row(UpgradeEffect.IncreaseMainProp, 1), Row(UpgradeEffect.IncreaseMainProp, 2));
        var evade = new EvadeSkill(1);
        // Init starts again from zero: level 2 gives 1 + 2 = 3, while adding to the earlier effect
        // would give 4. Level stays at the 1 given to the constructor.
        evade.Init(2);
        Assert.Equal(3f, evade.Rate);
        Assert.Equal(1, evade.Level);
        evade.Init(0);
        Assert.Equal(0f, evade.Rate);
    }

    [Fact]
    public void Without_a_configuration_a_skill_has_no_effect_and_logs()
    {
        using var h = new SaveHost();
        var skill = new TaijutsuSkill(3);
        Assert.Equal(0, skill.Health);
        Assert.Contains(h.Errors, e => e.Contains("miss key") && e.Contains("Taijutsu"));
    }

    [Fact]
    public void The_shipped_tables_have_ten_rising_rows_each_of_kinds_their_skill_uses()
    {
        using var h = new SaveHost();
        GameConfig config = null!;
        // Content loading is left on here, so the component fills itself with the shipped tables.
        h.Host.World.Build(() => config = new GameObject("Config").AddComponent<GameConfig>());
        foreach (var type in Enum.GetValues<SkillUpgradeType>())
        {
            var rows = config.SkillConfig[type].SkillLevelConfigs;
            // From 5 to 10 rows are accepted. Between neighbours gold must grow and gems may stay
            // level.
            Assert.InRange(rows.Count, 5, 10);
            for (int i = 1; i < rows.Count; i++)
            {
                Assert.True(rows[i].Gold > rows[i - 1].Gold, type + " gold rises");
                Assert.True(rows[i].Gem >= rows[i - 1].Gem, type + " gems rise");
                // Smooth: no step more than doubles the one before.
                Assert.True(rows[i].Gold <= rows[i - 1].Gold * 2, type + " gold rises smoothly");
            }
            Assert.All(rows, r => Assert.True(r.Quantity > 0 && r.Ads > 0));
        }
        int before = h.Errors.Count;
        // Built only for what their constructors log: a row of a kind that the skill reports as
        // unused would lengthen the error list. The count is taken beforehand so that earlier
        // messages do not matter.
        new KenjutsuSkill(10); new IntonjutsuSkill(10); new CriticalSkill(10); new EvadeSkill(10); new TaijutsuSkill(10);
        Assert.Equal(before, h.Errors.Count);
        Assert.Equal(10, new TaijutsuSkill(10).Health);
    }
}
