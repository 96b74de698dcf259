using Kovra.Engine;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// Base of every feature data manager: the operations through which the rest of the game reads and changes
    /// one record. Each manager owns one model for the whole run.
    /// </summary>
    public abstract class PlayerModelBase
    {
        protected bool _isWaiting;

        /// <summary>Loads the record, then runs the record's post-load step; never fails.</summary>
        public abstract Task Load();

        /// <summary>Starts a save of the record and returns at once.</summary>
        public abstract void SaveLocal();

        /// <summary>The record's throttled save.</summary>
        public abstract void SaveLocalDirty();

        /// <summary>The record's live model.</summary>
        public abstract BaseModel Model { get; }

        /// <summary>Loads <paramref name="model"/>; a failure is logged and the post-load step skipped.</summary>
        protected Task LoadModel(BaseModel model, Action? postLoad = null)
        {
            var done = new TaskCompletionSource();
            Task<string?> load;
            try { load = model.LoadLocalAsync(); }
            catch (Exception e) { load = Task.FromException<string?>(e); }
            load.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    try { postLoad?.Invoke(); }
                    catch (Exception e) { Log.Error("Error!!! Can't load " + e.Message); }
                }
                else
                {
                    Log.Error("Error!!! Can't load " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
                }
                done.SetResult();
            }, TaskContinuationOptions.ExecuteSynchronously);
            return done.Task;
        }

        protected static void StartSave(BaseModel model) =>
            MainThreadWork.ReportFailure(model.SaveLocalAsync(), model.GetFileName());

        /// <summary>Saves at once, then ignores further calls for <paramref name="window"/> seconds of real time.</summary>
        protected void SaveWithWindow(BaseModel model, float window)
        {
            if (_isWaiting) return;
            _isWaiting = true;
            MainThreadWork.AfterRealtime(window, () => _isWaiting = false);
            StartSave(model);
        }

        /// <summary>Saves at once and once more at the end of a half-second window, which gathers the calls in it.</summary>
        protected void SaveWithFollowUp(BaseModel model)
        {
            if (_isWaiting) return;
            SaveLocal();
            _isWaiting = true;
            MainThreadWork.AfterRealtime(0.5f, () =>
            {
                _isWaiting = false;
                StartSave(model);
            });
        }
    }
}
