using Kovra.Engine;

namespace Kovra.PlayerDatas
{
    /// <summary>Small helpers of the save data: continuations on the main thread and real-time delays.</summary>
    internal static class MainThreadWork
    {
        /// <summary>
        /// Runs <paramref name="then"/> on the main thread once <paramref name="task"/> has ended: the completion is
        /// posted the moment the task ends, and runs at the start of the next frame. With
        /// <paramref name="awaitedByFrame"/> the next frame waits for it (where its host waits for such work), so it
        /// lands on that frame however long the task takes.
        /// </summary>
        public static void After<T>(T task, Action<T> then, bool awaitedByFrame = false) where T : Task
        {
            var main = GameHost.HasCurrent ? GameHost.Current.MainThread : null;
            var posted = task.ContinueWith(t =>
            {
                if (main is null) then((T)t);
                else main.Post(() => then((T)t));
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            if (awaitedByFrame) main?.AwaitBeforeNextFrame(posted);
        }

        /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (runs on while paused).</summary>
        public static void AfterRealtime(float seconds, Action action)
        {
            if (!GameHost.HasCurrent) return;
            Tweens.Delay(seconds, action, realTime: true);
        }

        /// <summary>Logs a failed save; the save itself is not awaited by its caller.</summary>
        public static void ReportFailure(Task save, string id)
        {
            if (save.IsCompletedSuccessfully) return;
            save.ContinueWith(t => Log.Error("Save failed " + id + ": " + t.Exception?.GetBaseException().Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }
}
