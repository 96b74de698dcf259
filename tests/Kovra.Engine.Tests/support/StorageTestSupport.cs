/*
 * Supports storage tests with a throwaway folder, a log recorder and a pump that keeps a host
 * running while background work finishes. TempFolder creates its directory when constructed and
 * removes it with its contents on dispose. LogRecorder hears only what is logged after its
 * construction. HostPump steps frames on the calling thread until a condition holds or its frame
 * budget is spent.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

/// <summary>A scratch folder under the system temp folder, removed on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The fresh GUID keeps tests that run side by side out of each other's files.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kovra-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine(new[] { Path }.Concat(parts).ToArray());

    public string Write(string relative, string text)
    {
        // Splitting on '/' lets callers write "a/b.txt" on any platform; the missing folder "a" is
        // created first, because WriteAllText does not create it.
        var full = Combine(relative.Split('/'));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch { /* best effort */ }
    }
}

/// <summary>Records log messages of the current host.</summary>
public sealed class LogRecorder
{
    public readonly List<(LogLevel level, string message)> Entries = new();

    /// <summary>
    /// The sink and Count lock the same list, as messages may arrive from background threads; code
    /// that reads Entries directly while work is running needs that lock too.
    /// </summary>
    public LogRecorder() { Log.AddSink((l, m) => { lock (Entries) Entries.Add((l, m)); }); }

    public int Count(string fragment)
    {
        lock (Entries) return Entries.Count(e => e.message.Contains(fragment, StringComparison.Ordinal));
    }
}

public static class HostPump
{
    /// <summary>Steps frames until <paramref name="done"/> holds (background work gets real time to finish).</summary>
    public static void Until(GameHost host, Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // Checked before stepping so that finished work costs no frame, and again after it to
            // skip a needless sleep. With 3000 frames and at least a millisecond's sleep in each,
            // a timeout takes three seconds or more.
            if (done()) return;
            host.Step();
            if (done()) return;
            Thread.Sleep(1);
        }
        throw new TimeoutException("The expected completion never arrived.");
    }

    public static T Result<T>(GameHost host, Task<T> task)
    {
        // A failed or cancelled task also counts as completed, so its exception surfaces from
        // Result wrapped in an AggregateException rather than as a timeout.
        Until(host, () => task.IsCompleted);
        return task.Result;
    }
}
