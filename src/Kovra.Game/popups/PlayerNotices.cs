using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;

namespace Kovra
{
    /// <summary>
    /// Messages the player must not miss (progress that could not be saved or read, a stage that could not be
    /// built): each opens the notice dialog with a single OK on the upper layer. A message asked for before a popup
    /// layer exists, or while the loading screen is up, waits and opens as soon as it can; messages waiting together
    /// open one after another.
    /// </summary>
    public static class PlayerNotices
    {
        /// <summary>How often a waiting message looks again for a place to open, in seconds of real time.</summary>
        public const float RetrySeconds = 0.5f;

        /// <summary>How long a message waits for the language table before it opens in its built-in English words.</summary>
        public const float LanguageWaitSeconds = 5f;

        private sealed record Message(string TextKey, string English, object[] Args, float AskedAt);

        private static readonly Queue<Message> s_waiting = new();
        private static readonly List<string> s_shown = new();
        private static bool s_scheduled;

        static PlayerNotices() { GameHost.OnHostCreated(_ => Reset()); }

        private static void Reset()
        {
            s_waiting.Clear();
            s_shown.Clear();
            s_scheduled = false;
        }

        /// <summary>The texts opened so far in this run, in order.</summary>
        public static IReadOnlyList<string> Shown => s_shown;

        /// <summary>Messages still waiting for a place to open.</summary>
        public static int Waiting => s_waiting.Count;

        /// <summary>
        /// Opens the text of <paramref name="textKey"/> (in the player's language, else <paramref name="english"/>)
        /// with <paramref name="args"/> in its placeholders, now when it can, else as soon as it can.
        /// </summary>
        public static void Tell(string textKey, string english, params object[] args)
        {
            Log.Warning("Telling the player: " + LanguageUtils.Format(english, args));
            s_waiting.Enqueue(new Message(textKey, english, args, Now));
            TryShow();
        }

        private static float Now => GameHost.HasCurrent ? Time.realtimeSinceStartup : 0f;

        private static void TryShow()
        {
            if (s_waiting.Count == 0) return;
            var popups = PopupManager.Instance;
            var next = s_waiting.Peek();
            var words = Kovra.Localization.I18N.Instance;
            if (words is { IsDestroyed: true }) words = null;
            // The player's language once its table is in, else the built-in English words.
            bool hasWords = words is not null && words.IsLoaded(words.gameLang) && words.HasKey(next.TextKey);
            bool ready = popups is { IsDestroyed: false, DefaultParent: not null }
                         && LoadingScene.Instance is not { Loading: not null }
                         && !popups.IsPopupShowing(PopupName.Notice)
                         && (hasWords || words is null || Now - next.AskedAt >= LanguageWaitSeconds);
            if (ready)
            {
                s_waiting.Dequeue();
                var text = LanguageUtils.Format(hasWords ? words!.getValue(next.TextKey) : next.English, next.Args);
                var title = hasWords ? words!.getValue(LanguageDefine.Error) : "Error";
                s_shown.Add(text);
                popups!.OnShowScreen(PopupName.Notice, new PopupNotice.Param
                {
                    Title = title,
                    Content = text,
                    NoticeType = NoticeType.LinkTo,
                    CanOverlay = false,
                }, ParentPopup.Hight);
            }
            if (s_waiting.Count == 0 || s_scheduled || !GameHost.HasCurrent) return;
            s_scheduled = true;
            Tweens.Delay(RetrySeconds, () => { s_scheduled = false; TryShow(); }, realTime: true);
        }
    }
}
