namespace Kovra.Engine;

/// <summary>Hands a finished background result to the main thread: the task completes there, then the callback runs.</summary>
internal static class MainThreadCompletion
{
    public static void Deliver<T>(GameHost host, TaskCompletionSource<T> tcs, Action<T>? done, T result)
    {
        host.MainThread.Post(() =>
        {
            tcs.TrySetResult(result);
            if (done is null) return;
            try { done(result); }
            catch (Exception e) { Log.Exception(e, null); }
        });
    }
}
