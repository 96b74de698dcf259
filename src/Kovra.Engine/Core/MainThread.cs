using System.Collections.Concurrent;

namespace Kovra.Engine;

/// <summary>
/// Work posted from any thread runs on the main thread at the start of the next frame.
/// The host installs <see cref="Context"/> while a frame runs, so awaited tasks continue on the frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();

    public MainThreadDispatcher() { Context = new FrameSynchronizationContext(this); }

    public SynchronizationContext Context { get; }

    public void Post(Action action) => _queue.Enqueue((static s => ((Action)s!)(), action));

    internal void Post(SendOrPostCallback cb, object? state) => _queue.Enqueue((cb, state));

    public int Pending => _queue.Count;

    private readonly List<Task> _awaited = new();

    /// <summary>
    /// Marks background work whose result the next frame should not start without: <paramref name="delivery"/>
    /// completes once the work has posted its result here. A host that waits (<see cref="HostOptions.AwaitBackgroundWork"/>)
    /// holds the start of its next frame until it has.
    /// </summary>
    public void AwaitBeforeNextFrame(Task delivery)
    {
        if (delivery.IsCompleted) return;
        lock (_awaited) _awaited.Add(delivery);
    }

    /// <summary>Waits, at most <paramref name="budget"/> in all, for the marked work; work still out then is let go
    /// (logged) and lands when it lands.</summary>
    internal void WaitForAwaited(TimeSpan budget)
    {
        Task[] waiting;
        lock (_awaited)
        {
            if (_awaited.Count == 0) return;
            waiting = _awaited.ToArray();
            _awaited.Clear();
        }
        try
        {
            if (!Task.WaitAll(waiting, budget))
                Log.Warning($"Background work took longer than {budget.TotalSeconds:0.#} s; the game went on without it.");
        }
        catch (AggregateException) { /* a failed delivery is reported by whoever asked for it */ }
    }

    /// <summary>Runs what is queued now; work queued while draining waits for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.cb(item.state); }
            catch (Exception e) { Log.Exception(e, null); }
        }
    }

    private sealed class FrameSynchronizationContext : SynchronizationContext
    {
        private readonly MainThreadDispatcher _d;
        public FrameSynchronizationContext(MainThreadDispatcher d) { _d = d; }
        public override void Post(SendOrPostCallback d, object? state) => _d.Post(d, state);
        public override void Send(SendOrPostCallback d, object? state) => d(state);
        public override SynchronizationContext CreateCopy() => this;
    }
}
