using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kovra.Game.Tests;

/// <summary>
/// Runs this process's share of the game tests. The tests are built into several assemblies from these same sources
/// (GameTests.props) and the test runner starts one process for each, side by side; game worlds hang off one
/// process-wide host, so inside a process tests still run one at a time, as before. Every process sees the same
/// list of test cases and deals it out the same way, so each case runs in exactly one process.
/// </summary>
public sealed class ShardedTestFramework : XunitTestFramework
{
    public ShardedTestFramework(IMessageSink sink) : base(sink) { TestData.KeepApart(); }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new ShareExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class ShareExecutor : XunitTestFrameworkExecutor
    {
        public ShareExecutor(AssemblyName a, ISourceInformationProvider s, IMessageSink m) : base(a, s, m) { }

        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink sink, ITestFrameworkExecutionOptions options)
        {
            var costs = TestCosts.Shipped;
            base.RunTestCases(TestShare.Mine(testCases.ToList(), c => c.TestMethod.TestClass.Class.Name + "|" + c.DisplayName,
                c => costs.Of(c.TestMethod.TestClass.Class.Name, c.DisplayName)), sink, options);
        }
    }
}

/// <summary>
/// Which cases this process runs. The share is read from the assembly's "TestShard" metadata ("2/4": the second
/// of four), and taken only when the run is the whole solution's, where every share's process runs; a run of one
/// test project (a developer's filtered run, an editor's) runs all of its cases.
/// </summary>
public static class TestShare
{
    public static readonly (int Index, int Count) Current = SolutionRun.IsOne()
        ? Parse(typeof(TestShare).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "TestShard")?.Value)
        : (1, 1);

    public static (int Index, int Count) Parse(string? text)
    {
        var parts = (text ?? "").Split('/');
        return parts.Length == 2 && int.TryParse(parts[0], out int i) && int.TryParse(parts[1], out int n) && n >= 1 && i >= 1 && i <= n
            ? (i, n) : (1, 1);
    }

    /// <summary>
    /// Deals the cases out by what they cost: the dearest name first, each to the share that has the least so far, so
    /// the processes finish together. Cases of one name stay together; the order the runner gave them in is kept.
    /// Every process computes the same deal from the same list, so each case runs in exactly one of them.
    /// </summary>
    public static List<T> Mine<T>(IReadOnlyList<T> cases, Func<T, string> name, Func<T, double> cost) => Mine(cases, name, cost, Current);

    public static List<T> Mine<T>(IReadOnlyList<T> cases, Func<T, string> name, Func<T, double> cost, (int Index, int Count) share)
    {
        if (share.Count <= 1) return cases.ToList();
        var costOf = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var c in cases)
        {
            var n = name(c);
            costOf[n] = costOf.GetValueOrDefault(n) + Math.Max(0, cost(c));
        }
        var load = new double[share.Count];
        var mine = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (n, each) in costOf.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal))
        {
            int least = 0;
            for (int i = 1; i < load.Length; i++) if (load[i] < load[least]) least = i;
            load[least] += each;
            if (least == share.Index - 1) mine.Add(n);
        }
        return cases.Where(c => mine.Contains(name(c))).ToList();
    }
}

/// <summary>
/// What each game test took in a measured run (support/test-costs.tsv, written by tools/testcosts): a mean per
/// class and the dear cases by name. A case it does not know costs its class's mean, or a small default.
/// </summary>
public sealed class TestCosts
{
    public const double DefaultMs = 30;

    private readonly Dictionary<string, double> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _cases = new(StringComparer.Ordinal);

    public static readonly TestCosts Shipped = Load();

    private static TestCosts Load()
    {
        using var stream = typeof(TestCosts).Assembly.GetManifestResourceStream("test-costs.tsv");
        return Parse(stream is null ? "" : new StreamReader(stream).ReadToEnd());
    }

    /// <summary>Lines of "ms, class, case name or *" split by tabs; anything else is skipped.</summary>
    public static TestCosts Parse(string text)
    {
        var costs = new TestCosts();
        foreach (var line in text.Split('\n'))
        {
            var parts = line.TrimEnd('\r').Split('\t');
            if (parts.Length != 3 || !double.TryParse(parts[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms) || !(ms >= 0)) continue;
            if (parts[2] == "*") costs._classes[parts[1]] = ms;
            else costs._cases[parts[2]] = ms;
        }
        return costs;
    }

    public double Of(string className, string caseName) =>
        _cases.TryGetValue(caseName, out double ms) ? ms : _classes.TryGetValue(className, out ms) ? ms : DefaultMs;
}

/// <summary>
/// Keeps what a test process writes by default (a host made without a data folder writes its log and preferences
/// in the user's data folder) in a folder of its own, so processes running side by side never share a file and
/// a developer's own game data is never touched.
/// </summary>
public static class TestData
{
    private static int s_done;

    public static void KeepApart()
    {
        if (Interlocked.Exchange(ref s_done, 1) == 1) return;
        var folder = Path.Combine(Path.GetTempPath(), "kovra-test-data-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } };
    }
}

/// <summary>
/// Tells whether this test process belongs to a `dotnet test` of a whole solution: the test console that started
/// it names, in its session id, the `dotnet test` process, whose arguments name a solution file (or none at all in a
/// folder holding one). Anything that cannot be read answers no, and then every case runs here.
/// </summary>
internal static class SolutionRun
{
    public static bool IsOne()
    {
        try
        {
            var console = ArgAfter(CommandLine(Environment.ProcessId), "--parentprocessid");
            if (console is null || !int.TryParse(console, out int consolePid)) return false;
            var session = CommandLine(consolePid).FirstOrDefault(a => a.StartsWith("--testSessionCorrelationId:", StringComparison.Ordinal));
            if (session is null) return false;
            var id = session["--testSessionCorrelationId:".Length..];
            int cut = id.IndexOf('_');
            if (cut <= 0 || !int.TryParse(id[..cut], out int rootPid)) return false;
            return NamesSolution(CommandLine(rootPid), Path.Combine("/proc", rootPid.ToString(), "cwd"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return false;
        }
    }

    /// <summary>`dotnet test X.sln ...`, or `dotnet test` with no project in a folder that holds a solution.</summary>
    public static bool NamesSolution(IReadOnlyList<string> args, string workingFolder)
    {
        int test = -1;
        for (int i = 0; i < args.Count; i++) if (args[i] == "test") { test = i; break; }
        if (test < 0) return false;
        foreach (var a in args.Skip(test + 1))
        {
            if (a.EndsWith(".sln", StringComparison.OrdinalIgnoreCase) || a.EndsWith(".slnx", StringComparison.OrdinalIgnoreCase)) return true;
            if (a.EndsWith("proj", StringComparison.OrdinalIgnoreCase) || a.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return false;
            if (!a.StartsWith('-') && Directory.Exists(Path.Combine(workingFolder, a))) return HoldsSolutionOnly(Path.Combine(workingFolder, a));
        }
        return HoldsSolutionOnly(workingFolder);
    }

    private static bool HoldsSolutionOnly(string folder) =>
        (Directory.EnumerateFiles(folder, "*.sln").Any() || Directory.EnumerateFiles(folder, "*.slnx").Any())
        && !Directory.EnumerateFiles(folder, "*.*proj").Any();

    private static string[] CommandLine(int pid)
    {
        var path = Path.Combine("/proc", pid.ToString(), "cmdline");
        return File.Exists(path) ? File.ReadAllText(path).Split('\0', StringSplitOptions.RemoveEmptyEntries) : Array.Empty<string>();
    }

    private static string? ArgAfter(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
