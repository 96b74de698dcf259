namespace Kovra.Game.Tests;

/// <summary>The game tests run split over several processes: every case must run in exactly one of them.</summary>
public sealed class TestShareTests
{
    private static readonly string[] Cases =
    {
        "B|B.Two", "A|A.One(1)", "A|A.One(2)", "C|C.Same", "C|C.Same", "A|A.Three", "B|B.One", "D|D.Only",
    };

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    public void Every_case_falls_in_exactly_one_share_and_twins_stay_together(int count)
    {
        var taken = new List<int>();
        for (int share = 1; share <= count; share++)
        {
            var mine = TestShare.Mine(Enumerable.Range(0, Cases.Length).ToList(), i => Cases[i], (share, count));
            taken.AddRange(mine);
            Assert.Equal(mine.OrderBy(i => i), mine);                        // the runner's order is kept
            Assert.Equal(mine.Contains(3), mine.Contains(4));                // two cases of one name run together
        }
        Assert.Equal(Enumerable.Range(0, Cases.Length), taken.OrderBy(i => i));
    }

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
        var folder = Path.Combine(Path.GetTempPath(), "kovra-share-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "tests", "Kovra.Game.Tests"));
        File.WriteAllText(Path.Combine(folder, "Kovra.sln"), "");
        File.WriteAllText(Path.Combine(folder, "tests", "Kovra.Game.Tests", "Kovra.Game.Tests.csproj"), "");
        try { Assert.Equal(split, SolutionRun.NamesSolution(command.Split(' '), folder)); }
        finally { Directory.Delete(folder, true); }
    }
}
