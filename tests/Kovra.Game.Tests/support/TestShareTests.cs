/*
 * Checks how the game tests are split over processes: the split itself, the cost table behind it,
 * the reading of a share text such as "2/4", and the decision whether a command line is to be
 * split at all. The split tests call TestShare.Mine once per share, as separate processes would,
 * and then compare the results. The last test ties the share count stamped into the assembly to
 * the projects listed in the solution, found by climbing from the output folder.
 */
namespace Kovra.Game.Tests;

/// <summary>The game tests run split over several processes: every case must run in exactly one of them.</summary>
public sealed class TestShareTests
{
    /// <summary>
    /// Names are "class|case". Indices 3 and 4 bear the same name on purpose, and the order is
    /// mixed so that a sorted result would be noticed.
    /// </summary>
    private static readonly string[] Cases =
    {
        "B|B.Two", "A|A.One(1)", "A|A.One(2)", "C|C.Same", "C|C.Same", "A|A.Three", "B|B.One", "D|D.Only",
    };

    /// <summary>
    /// Milliseconds by the same index as Cases, so both arrays must keep one length. They include a
    /// zero and one cost (3000) larger than the rest together.
    /// </summary>
    private static readonly double[] Costs = { 50, 900, 10, 40, 40, 0, 3000, 20 };

    /// <summary>
    /// Eight cases have seven distinct names, so with 8 or 9 shares at least one comes out empty,
    /// which must be accepted too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_case_falls_in_exactly_one_share_and_twins_stay_together(int count)
    {
        var taken = new List<int>();
        for (int share = 1; share <= count; share++)
        {
            // Shares count from 1. Each call sees the full list and only its own share number, so
            // the calls must arrive at the same split independently.
            var mine = TestShare.Mine(Enumerable.Range(0, Cases.Length).ToList(), i => Cases[i], i => Costs[i], (share, count));
            taken.AddRange(mine);
            Assert.Equal(mine.OrderBy(i => i), mine);                        // the runner's order is kept
            Assert.Equal(mine.Contains(3), mine.Contains(4));                // two cases of one name run together
        }
        // Sorted, the shares must give 0 to 7 exactly: a case left out or taken twice breaks the
        // equality.
        Assert.Equal(Enumerable.Range(0, Cases.Length), taken.OrderBy(i => i));
    }

    [Fact]
    public void The_dear_cases_go_to_different_shares_and_the_cheap_ones_fill_in_around_them()
    {
        // two dear cases, then forty cheap ones: three shares end within one cheap case of each other
        var names = new List<string> { "Slow|A", "Slow|B" };
        for (int i = 0; i < 40; i++) names.Add($"Quick|Q{i:00}");
        // The total is 2 × 400 + 40 × 20 = 1600. An even split is 400 + 7 × 20 = 540 twice and 26
        // × 20 = 520, a spread of 20, the bound asserted below.
        double Cost(int i) => i < 2 ? 400 : 20;
        var loads = new List<double>();
        var shares = new List<List<int>>();
        for (int share = 1; share <= 3; share++)
        {
            var mine = TestShare.Mine(Enumerable.Range(0, names.Count).ToList(), i => names[i], Cost, (share, 3));
            shares.Add(mine);
            loads.Add(mine.Sum(Cost));
        }
        Assert.Equal(new[] { 1, 1, 0 }, shares.Select(s => s.Count(i => i < 2)));
        Assert.InRange(loads.Max() - loads.Min(), 0, 20);
    }

    [Fact]
    public void The_shipped_cost_table_knows_the_game_tests_and_prices_an_unknown_case_at_its_class_mean()
    {
        var costs = TestCosts.Shipped;
        // The case is not in the table, so a price above the default can only come from its class.
        Assert.True(costs.Of("Kovra.Game.Tests.StageRunTests", "no such case") > TestCosts.DefaultMs);
        Assert.Equal(TestCosts.DefaultMs, costs.Of("No.Such.Class", "no such case"));
        // Rows are cost, class and case parted by tabs, with * pricing the class's unlisted cases.
        // The note, the broken line and the negative cost must be skipped without an exception,
        // which leaves B at the default.
        var parsed = TestCosts.Parse("# a note\n12\tA\t*\n700\tA\tA.Slow\nbroken line\n-5\tB\t*\n");
        Assert.Equal(12, parsed.Of("A", "A.Quick"));
        Assert.Equal(700, parsed.Of("A", "A.Slow"));
        Assert.Equal(TestCosts.DefaultMs, parsed.Of("B", "B.Any"));
    }

    /// <summary>
    /// The index runs from 1 to the count, so 4/4 is valid while 0/4 and 5/4 are not. The fallback
    /// 1/1 is a single share holding every case.
    /// </summary>
    [Theory]
    [InlineData("2/4", 2, 4)]
    [InlineData("4/4", 4, 4)]
    [InlineData("5/4", 1, 1)]
    [InlineData("0/4", 1, 1)]
    [InlineData("", 1, 1)]
    [InlineData(null, 1, 1)]
    [InlineData("two of four", 1, 1)]
    public void A_share_that_cannot_be_read_runs_everything(string? text, int index, int count) =>
        Assert.Equal((index, count), TestShare.Parse(text));

    [Theory]
    [InlineData("dotnet test Kovra.sln -c Release", true)]
    [InlineData("dotnet test -c Release --no-build Kovra.sln", true)]
    [InlineData("dotnet test -c Release", true)]                                   // the folder holds the solution
    [InlineData("dotnet test tests/Kovra.Game.Tests -c Release --filter X", false)]
    [InlineData("dotnet test tests/Kovra.Game.Tests/Kovra.Game.Tests.csproj", false)]
    [InlineData("dotnet test bin/Kovra.Game.Tests.dll", false)]
    [InlineData("dotnet build Kovra.sln", false)]
    public void Only_a_run_of_the_whole_solution_is_split(string command, bool split)
    {
        // A fresh name per case keeps runs from meeting in one folder. The files have no content,
        // so only names and layout can decide the answer.
        var folder = Path.Combine(Path.GetTempPath(), "kovra-share-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "tests", "Kovra.Game.Tests"));
        File.WriteAllText(Path.Combine(folder, "Kovra.sln"), "");
        File.WriteAllText(Path.Combine(folder, "tests", "Kovra.Game.Tests", "Kovra.Game.Tests.csproj"), "");
        try { Assert.Equal(split, SolutionRun.NamesSolution(command.Split(' '), folder)); }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// A share with no project in the solution would quietly never run its cases: the solution must hold one test
    /// project for every share the assemblies are told of, each built as the share its name says.
    /// </summary>
    [Fact]
    public void The_solution_has_a_project_for_every_share()
    {
        var declared = typeof(TestShare).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "TestShard").Value;
        // An unreadable share parses as 1/1, hence the check that the count is above 1.
        int count = TestShare.Parse(declared).Count;
        Assert.True(count > 1, $"the share \"{declared}\" cannot be read");

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // A project folder without a suffix is share 1, and one ending in .Shard3 is share 3.
        // Backslashes become slashes so that the path also opens outside Windows.
        var projects = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(Path.Combine(dir!.FullName, "Kovra.sln")),
                @"""(tests[\\/]Kovra\.Game\.Tests(?:\.Shard(\d+))?[\\/][^""]+\.csproj)""")
            .Select(m => (Path: m.Groups[1].Value.Replace('\\', '/'), Share: m.Groups[2].Success ? int.Parse(m.Groups[2].Value) : 1))
            .ToList();
        // Sorted share numbers must be 1 to count, so a gap, a duplicate or a surplus project
        // fails.
        Assert.Equal(Enumerable.Range(1, count), projects.Select(p => p.Share).Order());
        foreach (var (path, share) in projects.Where(p => p.Share > 1))
            Assert.Contains($"<GameTestShard>{share}</GameTestShard>", File.ReadAllText(Path.Combine(dir.FullName, path)));
    }
}
