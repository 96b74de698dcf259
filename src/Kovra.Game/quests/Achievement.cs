/*
 * Describes authored, levelled goals and works out what each level asks for and pays.
 * RequiredValue and RewardAmount both go through LevelValue, which picks a rule by RequireType
 * and, for recipes, hands the text to LevelFormula. LevelFormula parses and computes in a single
 * pass and reports trouble by exception, which LevelValue turns into a logged null.
 * AchievementDataBase holds the goals together with the target lists, whose positions identify
 * targets in the player's entries. Player progress itself is kept by AchievementManager.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using static GameDefine;

namespace Kovra.Quest
{
    /// <summary>How the required value or the reward amount of each level is obtained.</summary>
    public enum RequireType
    {
        None = 0,
        /// <summary>
        /// Reads the recipe text as one plain number, the same for every level; text that is not a
        /// number gives 0.
        /// </summary>
        Static = 1,
        Recipe = 2,
        Array = 3,
        /// <summary>
        /// Two to the power of level - 1: levels 1 to 4 give 1, 2, 4 and 8.
        /// </summary>
        Calculator1 = 4,
        /// <summary>
        /// Ten to the power of the level: 10, 100, 1000. Level 19 no longer fits a signed 64-bit
        /// integer and ends as null.
        /// </summary>
        Calculator2 = 5,
        /// <summary>
        /// Ten to the power of the level, times 1000: level 1 gives 10000, level 2 gives 100000.
        /// </summary>
        Calculator3 = 6,
        /// <summary>
        /// Ten to the power of level - 1, times 1000: level 1 gives 1000, level 2 gives 10000.
        /// </summary>
        Calculator4 = 7,
    }

    public enum AchievementType
    {
        None = 0,
        Progress = 1,
        Challenge = 2,
        Tutorial = 3,
        Monetize = 4,
    }

    /// <summary>An authored, levelled goal.</summary>
    public class Achievement
    {
        /// <summary>What an achievement counts; the entries store them as numbers.</summary>
        public enum ChallengeType
        {
            FinishMap = 0,
            FinishZone = 1,
            CollectFlame = 2,
            KillEnemys = 3,
            KillNormalEnemy = 4,
            KillMiniBosses = 5,
            KillMiniBossName = 6,
            KillBosses = 7,
            KillBossName = 8,
            KillEnemyWithGease = 9,
            UseGeas = 10,
            /// <summary>
            /// The value is the highest tier obtained so far, not a number of blades.
            /// </summary>
            ObtainShuriken = 11,
            UseShurikens = 12,
            OwnSetOfShuriken = 13,
            OwnSetOfOrihalconShuriken = 14,
            ObtainGold = 15,
            ObitainGem = 16,
            ConsumeGold = 17,
            ConsumeGem = 18,
            HarvestCrops = 19,
            MineOres = 20,
            CraftGrease = 21,
            CraftShuriken = 22,
            GrowCrop = 23,
            FinishNoHit = 24,
            FinishNoKill = 25,
            ReachMaxLevel = 26,
            WatchAds = 27,
        }

        /// <summary>
        /// Must equal the position in m_allAchievements: the manager stores this Id in its entries
        /// and later uses it as an index into that list.
        /// </summary>
        public int Id;
        public AchievementType achieType;
        public ChallengeType challengeType;
        /// <summary>
        /// This target and the item one below are filled in by GetAchieConvert for the entry last
        /// asked about; they are not authored.
        /// </summary>
        [NonSerializedField] public EnemyType enemysTaget;
        [NonSerializedField] public InventoryItem iventorytTaget;
        public string description = "";
        public string name = "";
        public RequireType requireType;
        /// <summary>
        /// Read as a plain number for Static and as a formula for Recipe; the other types ignore
        /// it.
        /// </summary>
        public string requireRecipeOrStatic = "";
        public int[] requireByLevel = System.Array.Empty<int>();
        /// <summary>
        /// Draws a reward kind from listRewardType when the entry is created and again at each
        /// level change.
        /// </summary>
        public bool getRandomRewardInList;
        /// <summary>
        /// Derives the first reward kind from the goal or its target, and then listRewardType is
        /// not consulted for that first level.
        /// </summary>
        public bool getRewardCorresponding;
        public List<RewardType> listRewardType = new();
        public RequireType rewardNumberType = RequireType.Recipe;
        public string rewardNumberRecipe = "";
        public int[] rewardNumberByLevel = System.Array.Empty<int>();
        public int rp;
        public string note = "";
        /// <summary>
        /// Copied into an entry as its last level when the entry is created; claiming at that level
        /// finishes the entry.
        /// </summary>
        public int TotalLeval;

        /// <summary>The per-target list an achievement of this kind expands over, or null.</summary>
        public static bool IsPerTarget(ChallengeType type) => type is ChallengeType.KillNormalEnemy or ChallengeType.KillEnemyWithGease
            or ChallengeType.KillMiniBossName or ChallengeType.KillBossName or ChallengeType.UseGeas or ChallengeType.CraftGrease
            or ChallengeType.GrowCrop;

        /// <summary>
        /// The required value of level <paramref name="level"/>, in checked 64-bit arithmetic. Null (logged) when
        /// the authored formula cannot give one: a bad recipe, a missing array element, an overflow.
        /// </summary>
        public ulong? RequiredValue(int level)
        {
            // A null from LevelValue is not below 0, so it skips the range check and is returned
            // as null without a second log line.
            var v = LevelValue(requireType, requireRecipeOrStatic, requireByLevel, level, "required value");
            if (v is < 0) { Log.Error("Achievement " + Id + " level " + level + ": negative required value"); return null; }
            return v is null ? null : (ulong)v.Value;
        }

        /// <summary>The reward amount of level <paramref name="level"/>; null (logged) when it is not a 32-bit amount.</summary>
        public int? RewardAmount(int level)
        {
            var v = LevelValue(rewardNumberType, rewardNumberRecipe, rewardNumberByLevel, level, "reward");
            if (v is null) return null;
            if (v < 0 || v > int.MaxValue) { Log.Error("Achievement " + Id + " level " + level + ": reward out of range"); return null; }
            return (int)v.Value;
        }

        /// <summary>
        /// The one place where levels become numbers. The text in what only words the log messages,
        /// so one routine serves both the goal and the reward.
        /// </summary>
        private long? LevelValue(RequireType type, string recipe, int[] byLevel, int level, string what)
        {
            try
            {
                switch (type)
                {
                    case RequireType.None: return 0;
                    case RequireType.Static:
                        return long.TryParse(recipe, NumberStyles.Integer, CultureInfo.InvariantCulture, out long s) ? s : 0;
                    case RequireType.Recipe: return LevelFormula.Evaluate(recipe, level);
                    case RequireType.Array:
                        // Levels count from 1 and elements from 0, so level 3 reads element 2. An
                        // array shorter than the goal's number of levels gives null for the levels
                        // past its end.
                        if (byLevel is null || level < 1 || level > byLevel.Length)
                        {
                            Log.Error("Achievement " + Id + " has no " + what + " for level " + level);
                            return null;
                        }
                        return byLevel[level - 1];
                    case RequireType.Calculator1: return Power(2, level - 1);
                    case RequireType.Calculator2: return Power(10, level);
                    case RequireType.Calculator3: return checked(Power(10, level) * 1000);
                    case RequireType.Calculator4: return checked(Power(10, level - 1) * 1000);
                }
            }
            catch (Exception e) when (e is OverflowException or FormatException or DivideByZeroException)
            {
                Log.Error("Achievement " + Id + " " + what + " of level " + level + ": " + e.Message);
                return null;
            }
            return null;
        }

        private static long Power(long b, int e)
        {
            // Level 0 with a level - 1 exponent lands here and gives 0. An exponent of 0 skips the
            // loop and gives 1, which is the level 1 value of Calculator1.
            if (e < 0) return 0;
            long r = 1;
            for (int i = 0; i < e; i++) r = checked(r * b);
            return r;
        }
    }

    /// <summary>The authored achievements and the target lists of the per-target ones.</summary>
    public class AchievementDataBase
    {
        /// <summary>
        /// A null element is skipped when entries are made but still takes up a position, so the
        /// Ids after it must count it.
        /// </summary>
        public List<Achievement> m_allAchievements = new();
        /// <summary>
        /// Entries store a target as its position in one of these lists. Reordering a list or
        /// inserting into its middle would attach saved counts to other targets.
        /// </summary>
        public List<EnemyType> listEnemyNonBoss = new();
        public List<EnemyType> listEnemyMiniBoss = new();
        /// <summary>Element i is the boss of zone i + 1.</summary>
        public List<EnemyType> listEnemyBoss = new();
        public List<InventoryItem> listGrease = new();
        public List<InventoryItem> listCropGarden = new();
        /// <summary>Ordered by tier: position p (from 1) is tier p.</summary>
        public List<InventoryItem> listShuriken = new();

        public List<Achievement> Achievements => m_allAchievements;

        /// <summary>The number of targets of a per-target kind, 1 for any other kind.</summary>
        public int TargetCount(Achievement.ChallengeType type) => type switch
        {
            Achievement.ChallengeType.KillNormalEnemy or Achievement.ChallengeType.KillEnemyWithGease => listEnemyNonBoss.Count,
            Achievement.ChallengeType.KillMiniBossName => listEnemyMiniBoss.Count,
            Achievement.ChallengeType.KillBossName => listEnemyBoss.Count,
            Achievement.ChallengeType.UseGeas or Achievement.ChallengeType.CraftGrease => listGrease.Count,
            Achievement.ChallengeType.GrowCrop => listCropGarden.Count,
            _ => 1,
        };
    }

    /// <summary>
    /// Level formulas: integers, the level X, + - * / % and parentheses, with unary minus. Checked 64-bit integer
    /// arithmetic: an overflow or a division by zero is an error, never a wrapped or fractional value.
    /// </summary>
    public static class LevelFormula
    {
        public static long Evaluate(string? recipe, int level)
        {
            // A null recipe is parsed as empty text and fails as a formula that ends too soon. For
            // example, "100+X*50" at level 3 multiplies first and gives 250.
            var p = new Parser(recipe ?? "", level);
            long v = p.Sum();
            p.SkipSpace();
            // The sum stops at the first character it cannot use, so leftovers must be refused
            // here: "2X" would otherwise quietly give 2.
            if (!p.AtEnd) throw new FormatException("unexpected '" + p.Current + "' in \"" + recipe + "\"");
            return v;
        }

        /// <summary>
        /// Recursive descent, loosest binding first: Sum calls Product, Product calls Unary, Unary
        /// calls Atom. All of them advance the same _i, so the parser must stay one variable; a
        /// copy would keep a position of its own.
        /// </summary>
        private ref struct Parser
        {
            private readonly string _s;
            private readonly long _x;
            private int _i;

            public Parser(string s, int x) { _s = s; _x = x; _i = 0; }

            public bool AtEnd => _i >= _s.Length;
            /// <summary>
            /// Needs AtEnd to be false; past the end the index throws an exception that LevelValue
            /// does not catch.
            /// </summary>
            public char Current => _s[_i];

            public void SkipSpace() { while (!AtEnd && char.IsWhiteSpace(Current)) _i++; }

            public long Sum()
            {
                // Folding in a loop makes equal operators group from the left: "10-3-2" is 7 - 2 =
                // 5, not 10 - 1.
                long v = Product();
                while (true)
                {
                    SkipSpace();
                    if (AtEnd) return v;
                    if (Current == '+') { _i++; v = checked(v + Product()); }
                    else if (Current == '-') { _i++; v = checked(v - Product()); }
                    else return v;
                }
            }

            private long Product()
            {
                long v = Unary();
                while (true)
                {
                    SkipSpace();
                    if (AtEnd) return v;
                    char c = Current;
                    if (c == '*') { _i++; v = checked(v * Unary()); }
                    else if (c is '/' or '%')
                    {
                        _i++;
                        long d = Unary();
                        if (d == 0) throw new DivideByZeroException("division by zero");
                        // Division drops the fraction towards zero, so order matters: at level 3,
                        // "X/2*10" gives 10 while "X*10/2" gives 15.
                        v = c == '/' ? checked(v / d) : v % d;
                    }
                    else return v;
                }
            }

            private long Unary()
            {
                SkipSpace();
                // A sign binds tighter than the operators and may repeat or follow one: "-X*2" is
                // (-X)*2, and "2*-X" is accepted.
                if (!AtEnd && Current == '-') { _i++; return checked(-Unary()); }
                if (!AtEnd && Current == '+') { _i++; return Unary(); }
                return Atom();
            }

            private long Atom()
            {
                SkipSpace();
                if (AtEnd) throw new FormatException("formula ends too soon");
                char c = Current;
                if (c == '(')
                {
                    // Starts again at the loosest level inside the parentheses. The inner Sum
                    // returns at ')' because that is no operator, and the check below then
                    // consumes it.
                    _i++;
                    long v = Sum();
                    SkipSpace();
                    if (AtEnd || Current != ')') throw new FormatException("missing ')'");
                    _i++;
                    return v;
                }
                // Only the capital letter is the level; a lower-case x is an unexpected character.
                if (c == 'X') { _i++; return _x; }
                if (c is >= '0' and <= '9')
                {
                    long v = 0;
                    while (!AtEnd && Current is >= '0' and <= '9') { v = checked(v * 10 + (Current - '0')); _i++; }
                    return v;
                }
                throw new FormatException("unexpected '" + c + "'");
            }
        }
    }
}
