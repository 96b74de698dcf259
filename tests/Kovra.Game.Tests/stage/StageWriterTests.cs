/*
 * Runs the Python stage writer in a child process and compares the maps it makes with the shipped
 * ones. The test finds the repository root, has RunWriter send the script's output to a temporary
 * folder, then looks up each .tmj file made there by name under content/Maps. The check goes one
 * way: a shipped map that the writer does not make is not looked at. Dispose removes the folder
 * afterwards, whether the test passed or failed.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Kovra.Game.Tests;

/// <summary>
/// The stage writer (tools/stagegen) is the source of the pieces it writes: run into a folder of its own, it must
/// give back every one of those shipped maps byte for byte, so a piece touched up by hand in the editor (or a plan
/// changed without running the writer) shows here instead of being lost at the next run.
/// </summary>
public sealed class StageWriterTests : IDisposable
{
    private readonly string _out = Path.Combine(Path.GetTempPath(), "kovra-stagegen-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A folder that was never made, because an earlier check failed, raises a kind of IOException,
    /// so it is ignored here too and cannot hide the real failure.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_out, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_stage_writer_reproduces_every_shipped_piece_it_writes()
    {
        var repo = RepoRoot();
        var writer = Path.Combine(repo, "tools", "stagegen", "stagegen.py");
        Assert.True(File.Exists(writer), "the stage writer is missing: " + writer);
        Directory.CreateDirectory(_out);

        var (code, output) = RunWriter(writer);
        Assert.True(code == 0, "the stage writer failed (exit " + code + "):\n" + output);

        var written = Directory.GetFiles(_out, "*.tmj").Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList();
        // Without this, a writer that exits with 0 but writes nothing would pass both checks
        // below.
        Assert.NotEmpty(written);
        var maps = Path.Combine(repo, "content", "Maps");
        var missing = written.Where(n => !File.Exists(Path.Combine(maps, n!))).ToList();
        // Missing names are taken out first, since reading their shipped copy would throw before
        // the lists could be reported.
        var differing = written.Except(missing)
            .Where(n => !File.ReadAllBytes(Path.Combine(_out, n!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(maps, n!))))
            .ToList();
        Assert.True(missing.Count == 0, "the writer plans pieces that are not shipped: " + string.Join(", ", missing));
        Assert.True(differing.Count == 0,
            "shipped pieces differ from what the writer makes of their plans (run `python3 tools/stagegen/stagegen.py` "
            + "after changing a plan, or carry a hand edit back into the plan): " + string.Join(", ", differing));
    }

    private (int Code, string Output) RunWriter(string writer)
    {
        var start = new ProcessStartInfo("python3")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.Environment["STAGEGEN_OUT"] = _out;
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            Assert.Fail("python3 is needed to check the stage writer against the shipped maps and could not be started ("
                + e.Message + "); install python3 (.ci/run does) and run the tests again");
            // Assert.Fail has already thrown; the compiler still needs this path to end, or
            // process would count as unassigned below.
            throw;
        }
        Assert.NotNull(process);
        using (process)
        {
            // Both streams are drained while the script runs, because a full pipe would block it
            // and turn long output into a timeout.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the stage writer did not finish");
            }
            return (process.ExitCode, stdout.Result + stderr.Result);
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder; Parent is null above the drive's root, which ends
        // the loop and fails the assert.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) dir = dir.Parent;
        Assert.True(dir is not null, "the repository (Kovra.sln) was not found above " + AppContext.BaseDirectory);
        return dir!.FullName;
    }
}
