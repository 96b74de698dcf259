/*
 * Checks the content files copied beside the tests: language texts, quest and dialogue JSON, and
 * the achievement table with its level formulas. Texts are read straight from the XML, while
 * quests and achievements go through the game's own loaders, so a file the game could not read
 * fails here too. The broad quest check gathers its faults in a list and asserts once at the end,
 * with RewardList and CanonicalTarget judging the reward and target strings. Further tests pin
 * down how the quest loader treats bad, missing and repeated ids, and how achievement values are
 * worked out or refused.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Quest;
using Kovra.Utils;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>The shipped quests, dialogues and achievements, read the way the game reads them.</summary>
public sealed class QuestContentTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The names become a set, so a duplicate key is harmless here and an element without a name
    /// counts as an empty key.
    /// </summary>
    private static HashSet<string> Keys(string file) =>
        XDocument.Load(Path.Combine(Content, "Language", file)).Descendants("string")
            .Select(e => (string?)e.Attribute("name") ?? "").ToHashSet();

    [Theory]
    [InlineData("language_EN.xml")]
    [InlineData("language_VN.xml")]
    public void A_skills_unlock_and_its_tome_call_it_by_the_name_the_dojo_shows(string file)
    {
        var texts = Texts(file);
        // Pairs each dojo skill with the number of its tome's text; a wrong pairing would compare
        // a tome with another skill's name.
        var tomes = new Dictionary<SkillUpgradeType, string>
        {
            [SkillUpgradeType.Kenjutsu] = "PACK_DESC_SkillPack1", [SkillUpgradeType.Intonjutsu] = "PACK_DESC_SkillPack2",
            [SkillUpgradeType.Evade] = "PACK_DESC_SkillPack3", [SkillUpgradeType.Critical] = "PACK_DESC_SkillPack4",
            [SkillUpgradeType.Taijutsu] = "PACK_DESC_SkillPack5",
        };
        foreach (var (skill, tome) in tomes)
        {
            string name = texts[skill.ToString()];
            // For Evade these are PACK_DESC_SkillPack3, REWARD_TYPE_UnlockUpgradeEvade and
            // UnlockUpgradeEvade_DESC. A key absent from the language file throws at the lookup,
            // so it fails the test as well.
            foreach (var key in new[] { tome, "REWARD_TYPE_UnlockUpgrade" + skill, "UnlockUpgrade" + skill + "_DESC" })
                Assert.True(texts[key].Contains(name, StringComparison.CurrentCultureIgnoreCase), $"{key} \"{texts[key]}\" does not say {name}");
        }
    }

    /// <summary>
    /// Grouping by name before building the dictionary keeps the first text of a duplicated key,
    /// where a plain ToDictionary would throw.
    /// </summary>
    private static Dictionary<string, string> Texts(string file) =>
        XDocument.Load(Path.Combine(Content, "Language", file)).Descendants("string")
            .GroupBy(e => (string?)e.Attribute("name") ?? "").ToDictionary(g => g.Key, g => g.First().Value);

    [Theory]
    [InlineData("language_EN.xml")]
    [InlineData("language_VN.xml")]
    public void A_grease_recipe_is_said_to_be_the_apothecarys_where_greases_are_brewed(string file)
    {
        var texts = Texts(file);
        string apothecary = texts["HOME_APOTHECARY"];
        var keys = texts.Keys.Where(k => k.StartsWith("UnlockCraft", StringComparison.Ordinal) && k.EndsWith("Grease_DESC", StringComparison.Ordinal)).ToList();
        // The fixed count keeps the loop below from passing on an empty or shortened list, so
        // adding or removing a grease recipe text means changing this number.
        Assert.Equal(9, keys.Count);
        foreach (var key in keys.Append("TIPS_AND_TRICK10"))
            Assert.True(texts[key].Contains(apothecary, StringComparison.CurrentCultureIgnoreCase), $"{key} \"{texts[key]}\" does not say {apothecary}");
    }

    [Theory]
    [InlineData("language_EN.xml", "DefeatGuardCaptain", SkillUpgradeType.Critical, "Q3")]
    [InlineData("language_EN.xml", "DefeatAlphaWolf", SkillUpgradeType.Evade, "Q4")]
    [InlineData("language_VN.xml", "DefeatGuardCaptain", SkillUpgradeType.Critical, "Q3")]
    [InlineData("language_VN.xml", "DefeatAlphaWolf", SkillUpgradeType.Evade, "Q4")]
    public void A_locked_dojo_skill_names_itself_and_who_teaches_it_as_the_quest_that_unlocks_it_does(string file, string key, SkillUpgradeType skill, string questId)
    {
        using var host = new GameHost();
        var texts = Texts(file);
        var quest = QuestAssets.Load(questId)!;
        // The reward type is found by its name, such as UnlockUpgradeCritical, and Parse throws if
        // no member is called that.
        var unlock = Enum.Parse<RewardType>("UnlockUpgrade" + skill);
        // The reward string opens with the number of the reward type, not its name. Including the
        // semicolon stops a type from matching a longer number that starts with the same digits.
        Assert.StartsWith((int)unlock + ";", quest.RewardInfo);
        string teacher = texts[KovraUtils.GetNPCName(quest.NPCGetQuest)];
        foreach (var word in new[] { texts[skill.ToString()], teacher })
            Assert.True(texts[key].Contains(word, StringComparison.CurrentCultureIgnoreCase), $"{key} \"{texts[key]}\" does not say {word}");
    }

    private static IEnumerable<string> QuestIds() =>
        Directory.GetFiles(Path.Combine(Content, "Quest"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!);

    /// <summary>Every dialogue or quest the game's code opens by name, and the story's full set.</summary>
    private static SortedSet<string> IdsTheGameOpens()
    {
        // Climbs from the test's output folder to the one holding the solution file, because the
        // game's sources are scanned below. If no parent has it, dir ends as null and the scan
        // throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) dir = dir.Parent;
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        // Each of the three call shapes has its own capture group, and one match fills just one of
        // them. For SendCrow("T2") that is group 2, so the loop skips group 0, the whole match,
        // and takes the first group that succeeded. Ids that are not written as literals in these
        // shapes are not found this way.
        var call = new Regex("QuesId = \"([A-Za-z0-9-]+)\"|SendCrow\\(\"([A-Za-z0-9-]+)\"\\)|PoisonGreaseRunOutDialogue = \"([A-Za-z0-9-]+)\"");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir!.FullName, "src", "Kovra.Game"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in call.Matches(File.ReadAllText(file)))
                ids.Add(m.Groups.Cast<Group>().Skip(1).First(g => g.Success).Value);
        // These ids are listed by hand, so a new story dialogue that the pattern above does not
        // catch has to be added here to be checked. The set removes any overlap with the scan.
        foreach (var id in new[] { "T1", "T1-1", "T1-2", "T1-3", "T1-4", "T1-5", "T2", "T3", "T4", "T5", "T5-0", "T6", "T7", "T8",
                     "T8-EX", "T9", "T12", "T12-EX", "T13", "T13-EX", "T14-EX", "T15-EX", "TD-1", "TD-2" })
            ids.Add(id);
        for (int q = 1; q <= 9; q++) ids.Add("Q" + q);
        return ids;
    }

    [Fact]
    public void Every_dialogue_and_quest_the_game_names_is_shipped_and_loads_under_its_own_id()
    {
        using var host = new GameHost();
        var shipped = QuestIds().ToHashSet();
        // The file list is consulted first, so Load is not called for an id without a file. An
        // asset that loads as null fails the same comparison as one carrying a different id.
        var missing = IdsTheGameOpens().Where(id => !shipped.Contains(id) || QuestAssets.Load(id)?.Id != id).ToList();
        Assert.True(missing.Count == 0, "missing or unreadable: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_quest_asset_is_sound_lines_targets_rewards_and_texts()
    {
        using var host = new GameHost();
        var en = Keys("language_EN.xml");
        var vn = Keys("language_VN.xml");
        var faults = new List<string>();
        // Each language is checked separately, so a key missing from both gives two faults.
        void Key(string id, string key)
        {
            if (!en.Contains(key)) faults.Add(id + ": no English text " + key);
            if (!vn.Contains(key)) faults.Add(id + ": no Vietnamese text " + key);
        }
        foreach (var id in QuestIds())
        {
            var quest = QuestAssets.Load(id);
            // Nothing further can be checked without an asset, so the loop records the fault and
            // moves to the next id.
            if (quest is null) { faults.Add(id + ": unreadable"); continue; }
            if (quest.DialogueSteps.Count == 0) faults.Add(id + ": no dialogue");
            foreach (var step in quest.DialogueSteps)
            {
                if (step.Dialogues.Count == 0) faults.Add(id + ": a step without lines");
                foreach (var line in step.Dialogues)
                {
                    Key(id, line.Content);
                    // A number in the JSON can produce an enum value that has no member, which
                    // IsDefined catches.
                    if (!Enum.IsDefined(line.NPCType) || !Enum.IsDefined(line.AvartarPos)) faults.Add(id + ": bad speaker in " + line.Content);
                }
                // In a reward step the target holds the rewards, not something to count.
                if (step.QuestStepType == QuestStepType.GetReward) RewardList(id, step.Target, faults);
            }
            // Plain dialogues stop here; the title, objective, description and two-step shape are
            // asked of new-flow quests.
            if (!QuestManager.IsNewFlowQuest(id)) continue;
            foreach (var prefix in new[] { "QUEST_TITLE_", "QUEST_OBJECTIVE_", "QUEST_DESC_" }) Key(id, prefix + id);
            // Leaving early also protects the reads of steps 0 and 1 below from a list that is too
            // short.
            if (quest.DialogueSteps.Count != 2) { faults.Add(id + ": a quest is an introduction and a hand-in"); continue; }
            var intro = quest.DialogueSteps[0];
            // The introduction's target is read below by the quest's own type, so the two types
            // have to agree for that check to mean anything.
            if (intro.QuestStepType != quest.QuestType) faults.Add(id + ": the introduction does not start what the quest counts");
            if (quest.DialogueSteps[1].QuestStepType != QuestStepType.GetReward) faults.Add(id + ": the hand-in is not a reward step");
            var target = CanonicalTarget(quest.QuestType, intro.Target);
            if (target is not null) faults.Add(id + ": " + target);
            // A leading $ marks the rest of the reward info as a text key; other reward info is
            // not looked up.
            if (quest.QuestRewardInfo is { Length: > 1 } info && info[0] == '$') Key(id, info[1..]);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A reader that skips a malformed entry returns fewer rewards than there are pieces between
    /// semicolons, so the counts are compared. A reward with no quantity must unlock a feature,
    /// with ShurikenCap20 as the one accepted exception.
    /// </summary>
    private static void RewardList(string id, string text, List<string> faults)
    {
        var entries = text.Split(';');
        var read = KovraUtils.GetListReward(text);
        if (read.Count != entries.Length) faults.Add(id + ": reward list " + text + " drops entries");
        foreach (var r in read)
            if (r.Quantity <= 0 && KovraUtils.MatchFeatureFromReward(r.RewardType) == UnlockFeature.None && r.RewardType != RewardType.ShurikenCap20)
                faults.Add(id + ": " + r.RewardType + " unlocks nothing");
    }

    /// <summary>Null when the target is written the one way its kind is read; else what is wrong.</summary>
    private static string? CanonicalTarget(QuestStepType type, string target)
    {
        // Parsing and printing back must give the same text, so "05", "+5" and " 5" are refused
        // although they parse to 5. Zero and negative numbers are refused too.
        static bool Count(string s) => int.TryParse(s, out int n) && n > 0 && n.ToString() == s;
        switch (type)
        {
            case QuestStepType.KillEnemy or QuestStepType.Defeat or QuestStepType.KillBuyGrease:
                foreach (var entry in target.Split(';'))
                {
                    var p = entry.Split('_');
                    // An entry such as 5_2 or 5_2_23 passes: the first two parts must be plain
                    // positive counts, and a third part may follow.
                    if (p.Length is not (2 or 3) || !Count(p[0]) || !Count(p[1])) return "kill target " + target + " is not name_count";
                    int name = int.Parse(p[0]);
                    // The first number means a different thing by quest type: a grease item for
                    // KillBuyGrease, within the inclusive range from PoisonGrease to DarkGrease,
                    // and an enemy type for the other two.
                    bool known = type == QuestStepType.KillBuyGrease
                        ? name is >= (int)InventoryItem.PoisonGrease and <= (int)InventoryItem.DarkGrease
                        : Enum.IsDefined((EnemyType)name);
                    if (!known) return "kill target " + target + " names nothing countable";
                    if (type == QuestStepType.Defeat && p[1] != "1") return "a defeat is counted once";
                }
                // Progress starts from the zero form of the target, so that form must keep as many
                // entries as the target or a goal would have no counter.
                return KovraUtils.ParseListObjectToNone(target).Split(';').Length == target.Split(';').Length ? null : "zero string loses entries";
            case QuestStepType.CollectFlame:
                return Count(target) ? null : "flame target " + target + " is not a count";
            case QuestStepType.CollectFlameZone:
                // Written as count_zone, so 24_1 asks for 24 flames in zone 1; zones run from 1 to
                // 5.
                var parts = target.Split('_');
                return parts.Length == 2 && Count(parts[0]) && int.TryParse(parts[1], out int z) && z is >= 1 and <= 5 ? null : "zone flame target " + target;
            case QuestStepType.Collection:
                // Goods to collect use the same notation as rewards, so the reward reader must
                // return one item per entry.
                return KovraUtils.GetListReward(target).Count == target.Split(';').Length ? null : "collection target " + target;
            default:
                return "a quest counts nothing";
        }
    }

    [Fact]
    public void Quest_ids_are_letters_digits_and_dashes_and_each_is_read_once()
    {
        using var host = new GameHost();
        var errors = new List<string>();
        Log.AddSink((level, m) => { if (level == LogLevel.Error) errors.Add(m); }, errorsWhenOff: true);
        // These cover an empty id, path characters, a trailing space, an extension, a letter
        // outside ASCII and null. Each gives null and logs one error, hence the seven below.
        foreach (var bad in new[] { "", "../config/game", "Q1/..", "Q1 ", "Q1.json", "Q\u00e91", null })
            Assert.Null(QuestAssets.Load(bad));
        Assert.Equal(7, errors.Count);

        // Q99 is well formed but has no asset. Clearing the list first makes the single error
        // below belong to the first of the two lookups.
        errors.Clear();
        Assert.Null(QuestAssets.Load("Q99"));
        Assert.Null(QuestAssets.Load("Q99"));
        Assert.Single(errors);   // a missing asset is looked for once

        var first = QuestAssets.Load("Q1");
        Assert.NotNull(first);
        // Callers get the same object, so a test that changed a loaded quest would change it for
        // later readers too.
        Assert.Same(first, QuestAssets.Load("Q1"));
    }

    [Fact]
    public void Ids_without_a_kind_or_an_asset_have_no_definition()
    {
        using var h = new SaveHost();
        var infos = new List<string>();
        // The sink ignores the level, so the message below is found at whatever level it is
        // logged.
        Log.AddSink((level, m) => infos.Add(m), errorsWhenOff: true);
        QuestManager? engine = null;
        h.Host.World.Build(() => engine = new GameObject("Q").AddComponent<QuestManager>());
        Assert.Null(engine!.GetQuestInfo("M12"));
        Assert.Null(engine.GetQuestInfo("T4"));
        Assert.Null(engine.GetQuestInfo("X1"));
        Assert.Null(engine.GetQuestInfo(""));
        // The message names the kind, X, and not the full id X1.
        Assert.Contains("Miss key quest X", infos);
        Assert.Equal("Q1", engine.GetQuestInfo("Q1")!.Id);
    }

    // ---- achievements -----------------------------------------------------------------------------

    [Fact]
    public void The_shipped_achievements_are_numbered_by_position_have_every_level_and_their_texts()
    {
        using var host = new GameHost();
        var config = ConfigFile.Load<AchievementDataBase>("achievements");
        var en = Keys("language_EN.xml");
        var vn = Keys("language_VN.xml");
        Assert.NotEmpty(config.m_allAchievements);
        // The untyped IList lets lists of different element types share one loop.
        foreach (var list in new System.Collections.IList[] { config.listEnemyNonBoss, config.listEnemyMiniBoss, config.listEnemyBoss,
                     config.listGrease, config.listCropGarden, config.listShuriken })
            Assert.NotEmpty(list);
        Assert.Equal(5, config.listEnemyBoss.Count);   // one boss per zone
        for (int i = 0; i < config.m_allAchievements.Count; i++)
        {
            var a = config.m_allAchievements[i];
            // The id must equal the position, because the name and description keys checked below
            // are built from that position.
            Assert.Equal(i, a.Id);
            Assert.True(a.TotalLeval > 0, a.Id + " has no levels");
            for (int level = 1; level <= a.TotalLeval; level++)
            {
                // The pattern is false for null as well as for zero, so a refused formula fails
                // here just like an empty amount.
                Assert.True(a.RequiredValue(level) is > 0, a.Id + " level " + level + " has no required value");
                Assert.True(a.RewardAmount(level) is > 0, a.Id + " level " + level + " pays nothing");
            }
            Assert.True(a.getRewardCorresponding || a.listRewardType.Count > 0, a.Id + " has no reward kind");
            foreach (var key in new[] { "ARCHIE_NAME_" + i, "ARCHIE_DESC_" + i })
                Assert.True(en.Contains(key) && vn.Contains(key), key);
        }
    }

    /// <summary>
    /// With level n the calculators give 2^(n-1), 10^n, 10^n × 1000 and 10^n × 100. In a recipe X
    /// is the level, and * and % are taken from left to right: at level 1, 100 - 10 * 1 % 4 is 100
    /// - 2 = 98, where taking % first would give 90. A static text that is not a number yields 0,
    /// not null.
    /// </summary>
    public static IEnumerable<object[]> Formulas => new[]
    {
        new object[] { RequireType.Calculator1, "", new ulong[] { 1, 2, 4 } },
        new object[] { RequireType.Calculator2, "", new ulong[] { 10, 100, 1000 } },
        new object[] { RequireType.Calculator3, "", new ulong[] { 10_000, 100_000, 1_000_000 } },
        new object[] { RequireType.Calculator4, "", new ulong[] { 1000, 10_000, 100_000 } },
        new object[] { RequireType.Recipe, "150*X+50", new ulong[] { 200, 350, 500 } },
        new object[] { RequireType.Recipe, "(X+1)*(X+1)/2", new ulong[] { 2, 4, 8 } },   // integer division
        new object[] { RequireType.Recipe, "100 - 10 * X % 4", new ulong[] { 98, 100, 98 } },
        new object[] { RequireType.Static, "750", new ulong[] { 750, 750, 750 } },
        new object[] { RequireType.Static, "lots", new ulong[] { 0, 0, 0 } },
        new object[] { RequireType.None, "", new ulong[] { 0, 0, 0 } },
    };

    [Theory, MemberData(nameof(Formulas))]
    public void Level_formulas_for_the_first_three_levels(RequireType type, string recipe, ulong[] expected)
    {
        var a = new Achievement { requireType = type, requireRecipeOrStatic = recipe, rewardNumberType = type, rewardNumberRecipe = recipe };
        for (int level = 1; level <= 3; level++)
        {
            Assert.Equal(expected[level - 1], a.RequiredValue(level));
            Assert.Equal((int)expected[level - 1], a.RewardAmount(level));
        }
        // A level past the end of the array, here the fourth of three, gives null instead of
        // repeating the last value.
        var arrays = new Achievement { requireType = RequireType.Array, requireByLevel = new[] { 5, 9, 20 }, rewardNumberType = RequireType.Array, rewardNumberByLevel = new[] { 1, 2, 3 } };
        Assert.Equal(new ulong?[] { 5, 9, 20, null }, Enumerable.Range(1, 4).Select(l => arrays.RequiredValue(l)).ToArray());
    }

    /// <summary>
    /// The cases are a zero divisor, a zero modulus, a product of about 10^22 that overflows 64
    /// bits, a missing operand, an unknown operator, an unclosed bracket and a leading minus. Each
    /// must give null for both the requirement and the reward.
    /// </summary>
    [Theory]
    [InlineData("X/0")]
    [InlineData("X%(X-X)")]
    [InlineData("99999999999*99999999999")]
    [InlineData("X+")]
    [InlineData("2^X")]
    [InlineData("(X")]
    [InlineData("-X")]
    public void A_formula_that_cannot_give_a_value_is_refused_never_wrapped_or_fractional(string recipe)
    {
        using var host = new GameHost();
        var a = new Achievement { requireType = RequireType.Recipe, requireRecipeOrStatic = recipe, rewardNumberType = RequireType.Recipe, rewardNumberRecipe = recipe };
        Assert.Null(a.RequiredValue(3));
        Assert.Null(a.RewardAmount(3));
    }

    [Fact]
    public void Powers_at_high_levels_are_counted_in_64_bits_and_refused_past_them()
    {
        using var host = new GameHost();
        var a = new Achievement { requireType = RequireType.Calculator3, rewardNumberType = RequireType.Calculator3 };
        Assert.Equal(10_000_000_000_000UL, a.RequiredValue(10));   // far past 32 bits
        Assert.Null(a.RewardAmount(10));                           // a reward must stay a 32-bit amount
        Assert.Null(a.RequiredValue(17));                          // 10^17 × 1000 does not fit
        // Level 41 is 2^40. Shifted in 32 bits, the count of 40 would be cut to 8 and give 256.
        Assert.Equal(1UL << 40, new Achievement { requireType = RequireType.Calculator1 }.RequiredValue(41));
    }
}
