/*
 * Wraps a game host for tests, records log messages from the moment the host exists, and builds
 * single components on request.
 */
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>A host with the shipped content and a log recorder, for the foundation tests.</summary>
public sealed class FoundationHost : IDisposable
{
    public GameHost Host { get; } = new();
    public List<(LogLevel level, string message)> Logs { get; } = new();

    public FoundationHost() => Log.AddSink((level, m) => Logs.Add((level, m)));

    public IEnumerable<string> Errors => Logs.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    public T Make<T>(string name, Action<T>? init = null) where T : Component, new()
    {
        T? made = null;
        // The init action runs inside the build, after the component is added, so fields are set
        // before it wakes.
        Host.World.Build(() =>
        {
            var go = new GameObject(name);
            made = go.AddComponent<T>();
            init?.Invoke(made);
        });
        return made!;
    }

    public void Dispose() => Host.Dispose();
}
