using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>
    /// Plays an enemy's rig animations by <see cref="EnemyAnimState"/> name on track 0 and forwards completion, end
    /// and named events to the caller. Re-asking for the looping animation already running changes nothing.
    /// </summary>
    public class EnemyAnimation : MonoBehaviour
    {
        public SkeletonAnimation? skeleton;
        [NonSerializedField] public EnemyAnimState currentAnimState;
        [NonSerializedField] public bool _loop;
        public List<EnemyAnimState> listAnimLoop = new()
        {
            EnemyAnimState.Move, EnemyAnimState.Chase, EnemyAnimState.Move1, EnemyAnimState.Move2, EnemyAnimState.Move3,
            EnemyAnimState.Idle1, EnemyAnimState.Idle2, EnemyAnimState.Idle, EnemyAnimState.Temp_Idle, EnemyAnimState.Idle0,
            EnemyAnimState.Walk, EnemyAnimState.Run,
        };

        protected override void Awake()
        {
            skeleton ??= GetComponentInChildren<SkeletonAnimation>(true);
        }

        public SkeletonAnimation? GetSkeleton() => skeleton;

        /// <summary>
        /// Plays <paramref name="anim"/>, looping when it is in <see cref="listAnimLoop"/>. The completion action runs at
        /// the end of each play-through, the end action when the entry is replaced, the event action on each event
        /// named <paramref name="eventName"/>. A clip the rig lacks completes on the next animation step.
        /// </summary>
        public void PlayAnim(EnemyAnimState anim, Action? callbackComplete = null, Action? callbackEnd = null, Action? eventCallback = null, string eventName = "")
        {
            if (!CanPlay(anim) || IsRunningLoop(anim)) return;
            _loop = listAnimLoop.Contains(anim);
            currentAnimState = anim;
            var entry = skeleton!.AnimationState.SetAnimation(0, EnemyAnimNames.Of(anim), _loop, restart: true);
            Attach(entry, callbackComplete, callbackEnd, eventCallback, eventName);
        }

        /// <summary>Plays <paramref name="anim"/> with its own loop flag and track time scale (the action state's form).</summary>
        public void PlayAnim(EnemyAnimState anim, bool loop, Action? callbackComplete, float timeScale, Action? eventCallback, string eventName)
        {
            if (!CanPlay(anim) || IsRunningLoop(anim)) return;
            _loop = loop;
            currentAnimState = anim;
            var entry = skeleton!.AnimationState.SetAnimation(0, EnemyAnimNames.Of(anim), loop, restart: true);
            entry.TimeScale = timeScale;
            Attach(entry, callbackComplete, null, eventCallback, eventName);
        }

        /// <summary>Restarts <paramref name="anim"/> without attaching anything and without changing what counts as current.</summary>
        public void PlayAnimTime(EnemyAnimState anim, bool loop)
        {
            if (!CanPlay(anim)) return;
            skeleton!.AnimationState.SetAnimation(0, EnemyAnimNames.Of(anim), loop, restart: true);
        }

        private bool CanPlay(EnemyAnimState anim)
        {
            if (anim == EnemyAnimState.none) return false;
            if (skeleton is null || skeleton.IsDestroyed)
            {
                Log.Error("miss skeleton of " + gameObject.name);
                return false;
            }
            return true;
        }

        private bool IsRunningLoop(EnemyAnimState anim) => anim == currentAnimState && _loop;

        private static void Attach(TrackEntry entry, Action? complete, Action? end, Action? onEvent, string eventName)
        {
            if (complete is not null) entry.Complete += _ => complete();
            if (end is not null) entry.End += _ => end();
            if (onEvent is not null && !string.IsNullOrEmpty(eventName)) entry.OnEvent(eventName, onEvent);
        }
    }
}
