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
