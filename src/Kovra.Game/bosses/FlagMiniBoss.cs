using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>
    /// The rules the flag mini-bosses (guard captain, kappa, samebito) share: every special move is gated by a ready
    /// flag with its own cooldown, a strike lands on a named event of the boss's animation, the boss turns to the hero
    /// and keeps to its patrol bounds the same way, and its death cancels every pending re-arm.
    /// </summary>
    public static class FlagMiniBoss
    {
        /// <summary>What a strike state logs for an animation event that is not its strike.</summary>
        public const string WrongEventMessage = "dont had this event";

        /// <summary>
        /// The cooldown check: refuses (changing nothing) when the move is not ready or <paramref name="refused"/>;
        /// otherwise spends the move, schedules <paramref name="rearm"/> after <paramref name="cooldown"/> seconds of
        /// game time into <paramref name="handle"/> and answers true. The cooldown runs from the check, not the move's end.
        /// </summary>
        public static bool CheckCooldown(ref bool ready, float cooldown, ref TweenHandle handle, Action rearm, bool refused = false)
        {
            if (!ready || refused) return false;
            ready = false;
            handle = Tweens.Delay(cooldown, rearm);
            return true;
        }

        /// <summary>
        /// Turns the boss to the hero: facing right with the hero left of it, or facing left with the hero at or right
        /// of it. A plain turn waits for the flip lock; a forced one does not.
        /// </summary>
        public static void TurnToHero(EnemyBase boss, bool forced = false)
        {
            if (Kovra.Player.Player.Instance is not { } hero || boss.Core?._movement is not { } m) return;
            if (ShouldTurn(m.FacingDirection, boss.transform.position.X, hero.transform.position.X)) m.Flip(forced);
        }

        /// <summary>Whether a boss facing <paramref name="facing"/> at <paramref name="bossX"/> turns for a hero at <paramref name="heroX"/>.</summary>
        public static bool ShouldTurn(int facing, float bossX, float heroX) =>
            (facing == 1 && heroX < bossX) || (facing == -1 && heroX >= bossX);

        /// <summary>
        /// The walking rules of a boss move state: turn at the patrol bounds (left bound while facing left, else the
        /// right bound while facing right), then at a wall ahead or a missing ground.
        /// </summary>
        public static void WalkingRules(EnemyBase boss, MoveState state)
        {
            if (boss.Core?._movement is not { } m) return;
            var bounds = boss.posX;
            if (boss.HasAnchorX && bounds.Count == 2)
            {
                float x = boss.transform.position.X;
                if (x < bounds[0] && m.FacingDirection == -1) m.Flip(false);
                else if (x > bounds[1] && m.FacingDirection == 1) m.Flip(false);
            }
            if (state.isDetectingWall || !state.isGround) m.Flip(false);
        }

        /// <summary>Cancels each pending delayed call that still runs.</summary>
        public static void KillAll(params TweenHandle[] handles)
        {
            foreach (var h in handles) h.Kill();
        }
    }

    /// <summary>
    /// A strike timed by the animation: while its state runs it listens to every event of the boss skeleton's
    /// animation state; the event named <see cref="eventAttack"/> runs the strike, any other logs and does nothing.
    /// </summary>
    public sealed class StrikeEvent
    {
        public string eventAttack;
        private readonly EnemyBase _boss;
        private readonly Action _strike;
        private readonly Action<TrackEntry, AnimationEvent> _handler;
        private AnimationState? _listening;

        public StrikeEvent(EnemyBase boss, Action strike, string eventAttack = "Attack")
        {
            _boss = boss;
            _strike = strike;
            this.eventAttack = eventAttack;
            _handler = OnEvent;
        }

        /// <summary>Starts listening (after the state's animation has started).</summary>
        public void Subscribe()
        {
            Unsubscribe();
            if (_boss.Anim?.GetSkeleton() is not { IsDestroyed: false } sk) return;
            _listening = sk.AnimationState;
            _listening.Event += _handler;
        }

        public void Unsubscribe()
        {
            if (_listening is not null) _listening.Event -= _handler;
            _listening = null;
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            if (e.Name == eventAttack) _strike();
            else Log.Warning(FlagMiniBoss.WrongEventMessage);
        }
    }
}
