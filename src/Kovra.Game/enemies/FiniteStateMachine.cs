using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>
    /// An enemy's state machine. Entering a patrol or chase waits a random 0–0.3 s of real time, so enemies that react
    /// to the same thing do not move in step; while it waits the old state keeps running, and any other change
    /// (attack, death, ...) happens at once and cancels the wait.
    /// </summary>
    public class FiniteStateMachine
    {
        public const float MaxEntryDelay = 0.3f;

        public bool waitingChangeState;
        public TweenHandle tween;
        private State? _pending;
        private Action? _enterPending;

        public State? currentState { get; set; }
        public State? CurrentState => currentState;

        /// <summary>The state whose delayed entry is waiting, if any.</summary>
        public State? PendingState => waitingChangeState ? _pending : null;

        public void Initialize(State startingState)
        {
            currentState = startingState;
            startingState.Enter();
        }

        public void ChangeState(State newState)
        {
            if (newState is MoveState or ChargingState)
            {
                if (waitingChangeState) return;
                currentState?.Exit();
                waitingChangeState = true;
                _pending = newState;
                float delay = (float)(GameHost.Current.Random.NextDouble() * MaxEntryDelay);
                tween = Tweens.Delay(delay, _enterPending ??= EnterPending, realTime: true);
                return;
            }
            Cancel();
            currentState?.Exit();
            currentState = newState;
            newState.Enter();
        }

        /// <summary>Drops a waiting entry without running it (the enemy is going away).</summary>
        public void Cancel()
        {
            tween.Kill();
            waitingChangeState = false;
            _pending = null;
        }

        private void EnterPending()
        {
            var next = _pending;
            _pending = null;
            if (next is null || next.enemyBase.IsDestroyed) { waitingChangeState = false; return; }
            currentState = next;
            try { next.Enter(); }
            finally { waitingChangeState = false; }
        }
    }
}
