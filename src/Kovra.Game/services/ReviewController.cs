using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Utils
{
    /// <summary>
    /// Asks for a rating. The desktop has no in-app review overlay, so the request is only logged; when nothing has
    /// taken the focus a second later the game's catalogue page opens instead. Only the fixed catalogue address
    /// followed by this game's identifier is ever opened.
    /// </summary>
    public class ReviewController : ManualSingletonMono<ReviewController>
    {
        /// <summary>The catalogue's page prefix; the game's identifier follows it.</summary>
        public const string URL_RATE = PlayerVersionCheck.StorePageAddress;

        /// <summary>A review request is pending and the fallback may still open the catalogue page.</summary>
        public bool checkShowing;

        protected override void OnEnable()
        {
            base.OnEnable();
            Application.focusChanged += OnFocus;
        }

        protected override void OnDisable()
        {
            Application.focusChanged -= OnFocus;
            base.OnDisable();
        }

        private void OnFocus(bool _) => checkShowing = false;

        public void ReviewApp()
        {
            Log.Info("Review requested");
            checkShowing = true;
            MainThreadWork.AfterRealtime(1f, () =>
            {
                if (IsDestroyed || !checkShowing) return;
                checkShowing = false;
                Application.OpenURL(URL_RATE + Uri.EscapeDataString(Application.identifier));
            });
        }
    }
}
