/*
 * Runs the Kovra.SaveCrash helper as a separate process, because a kill or a signal has to hit a
 * whole process and not the test runner. One test kills it in the middle of saving and checks that
 * the files on disk are whole; the other asks it to end and checks that it quits normally with its
 * change stored. Both use the helper's standard output to know when to act.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Kovra.Defines;
using Kovra.SaveCrash;

namespace Kovra.Game.Tests;

public class SaveCrashTests
{
    [Fact]
    public void Killing_the_game_while_it_saves_leaves_only_complete_records()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kovra-crash-" + Guid.NewGuid().ToString("N"));
        var helper = Path.Combine(AppContext.BaseDirectory, "Kovra.SaveCrash.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(folder);
        try
        {
            // The folder is kept between attempts, so later rounds overwrite files that an earlier
            // kill left.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                using var process = Process.Start(start)!;
                int rounds = 0;
                // Attempt 0 stops reading at the 3rd line, attempt 1 at the 4th, attempt 2 at the
                // 5th. A null line means the helper ended early, and the check on rounds then
                // reports it.
                string? line;
                // Let it finish a few whole rounds, then kill it in the middle of the next one.
                while ((line = process.StandardOutput.ReadLine()) is not null && ++rounds < 3 + attempt) { }
                // A longer spin on each attempt moves the kill to a different point of the round.
                Thread.SpinWait(20000 * (attempt + 1));
                process.Kill(entireProcessTree: true);
                // Reading starts only once the process is gone, so no write can still be under
                // way.
                process.WaitForExit();
                Assert.True(rounds >= 3, "the saver did not run");

                foreach (var id in Enum.GetNames<ModelKey>())
                {
                    var text = File.ReadAllText(Path.Combine(folder, id + ".json"));
                    var m = Regex.Match(text, "^\\{\"Id\":\"" + id + "\",\"Gen\":(\\d+),");
                    Assert.True(m.Success, id + " holds a partial or foreign text");
                    // The generation found in the text rebuilds the full expected text. Any
                    // generation will do, since a kill can leave some records a round behind
                    // others, but the text must match to its last character.
                    Assert.Equal(CrashText.For(id, int.Parse(m.Groups[1].Value)), text);
                }
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch { }
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_game_sent_a_signal_to_end_quits_as_usual_and_keeps_the_change(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Path.Combine(Path.GetTempPath(), "kovra-signal-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kovra.SaveCrash.dll"));
        start.ArgumentList.Add("quit-on-signal");
        start.ArgumentList.Add(folder);
        try
        {
            using var process = Process.Start(start)!;
            // Blocks until the helper reports its change, so the signal cannot arrive before there
            // is something to keep.
            Assert.Equal("changed", process.StandardOutput.ReadLine());
            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, process.Id.ToString() } })!) kill.WaitForExit();
            Assert.True(process.WaitForExit(90_000), "the game did not end after SIG" + signal);

            // A process ended by the signal itself would report a non-zero code, so 0 shows that
            // it went through its own exit.
            Assert.Equal(0, process.ExitCode);
            Assert.Contains(QuitOnSignal.Changed, File.ReadAllText(Path.Combine(folder, "prefs.json")));
            Assert.Contains("\"PlayerName\":\"" + QuitOnSignal.Name + "\"", File.ReadAllText(Path.Combine(folder, "saves", "PlayerProp.json")));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch { }
        }
    }
}
