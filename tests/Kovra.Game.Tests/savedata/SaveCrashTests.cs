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
            for (int attempt = 0; attempt < 3; attempt++)
            {
                using var process = Process.Start(start)!;
                int rounds = 0;
                string? line;
                // Let it finish a few whole rounds, then kill it in the middle of the next one.
                while ((line = process.StandardOutput.ReadLine()) is not null && ++rounds < 3 + attempt) { }
                Thread.SpinWait(20000 * (attempt + 1));
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                Assert.True(rounds >= 3, "the saver did not run");

                foreach (var id in Enum.GetNames<ModelKey>())
                {
                    var text = File.ReadAllText(Path.Combine(folder, id + ".json"));
                    var m = Regex.Match(text, "^\\{\"Id\":\"" + id + "\",\"Gen\":(\\d+),");
                    Assert.True(m.Success, id + " holds a partial or foreign text");
                    Assert.Equal(CrashText.For(id, int.Parse(m.Groups[1].Value)), text);
                }
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch { }
        }
    }
}
