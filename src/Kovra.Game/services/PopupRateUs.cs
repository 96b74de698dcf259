/*
 * Shows the rating prompt and records the player's answer. RateUsTemplate.Build lays out the card
 * and stores its three buttons on PopupRateUs, whose OnInitScreen ties each to a handler. A
 * handler passes the Take guard, notes the answer in PlayerVersionCheck, hides the rate button and
 * closes the popup; RateNow then also starts the review. The caller's callback is held in para
 * from showing to closing.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Asks for a rating: rate now (the review request, with the catalogue page as its fallback), later (not again this
    /// run) or never. Rate now and never are stored, so the prompt is not offered again.
    /// </summary>
    public class PopupRateUs : BasePopup
    {
        public class Param
        {
            /// <summary>Runs when the popup closes.</summary>
            public Action? Callback;
        }

        public Button? btnRateNow, btnLater, btnNever;
        /// <summary>
        /// Set when the popup is shown and cleared when it closes, so a callback runs at most once
        /// per showing.
        /// </summary>
        [NonSerializedField] public Param? para;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnRateNow?.onClick.AddListener(RateNow);
            btnLater?.onClick.AddListener(OnLaterRate);
            btnNever?.onClick.AddListener(OnNoRate);
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            // Drops a callback left from an earlier showing, since this overload brings none.
            para = null;
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            // An argument of another type, or null, simply leaves the popup without a callback.
            para = arg as Param;
        }

        /// <summary>
        /// Guards the three answers against repeated presses: false while OnClick is set, otherwise
        /// it starts the block and lets the caller go on.
        /// </summary>
        private bool Take()
        {
            if (OnClick) return false;
            BlockMultyClick();
            return true;
        }

        public void RateNow()
        {
            if (!Take()) return;
            PlayerData.PlayerVersionCheck?.OnFeedbackApp();
            UIManager.Instance?.HideButtonRate();
            OnCloseScreen();
            // Comes after closing, so the caller's callback has already run when the review is
            // requested. Without a ReviewController the answer is still recorded.
            Review()?.ReviewApp();
        }

        public void OnLaterRate()
        {
            if (!Take()) return;
            // Sets a flag instead of calling OnFeedbackApp, which is what sets this answer apart
            // from the other two.
            if (PlayerData.PlayerVersionCheck is { } v) v.FeedbackAppLater = true;
            UIManager.Instance?.HideButtonRate();
            OnCloseScreen();
        }

        public void OnNoRate()
        {
            if (!Take()) return;
            // Makes the same record as RateNow, but requests no review.
            PlayerData.PlayerVersionCheck?.OnFeedbackApp();
            UIManager.Instance?.HideButtonRate();
            OnCloseScreen();
        }

        /// <summary>The time keeper's review client, or the one in the scene.</summary>
        private static ReviewController? Review() => ReviewController.Instance;

        public override void OnCloseScreen()
        {
            var p = para;
            // Cleared before the callback runs, so a callback that closes the popup again finds
            // nothing to call a second time.
            para = null;
            if (p?.Callback is { } cb)
            {
                // A callback that throws is logged, and the base close below still runs.
                try { cb(); } catch (Exception e) { Log.Exception(e, this); }
            }
            base.OnCloseScreen();
        }
    }

    /// <summary>The rating prompt: a parchment card with five gold stars and its three answers.</summary>
    public static class RateUsTemplate
    {
        public const string Path = "PopupRateUs";
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[] { (PopupName.RateUs, Path) };
        private static readonly Color Star = new(250, 200, 60);

        public static void Register()
        {
            // The check keeps a template already registered under this path and makes a repeated
            // call do nothing.
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + Path)) Resources.RegisterTemplate(PopupManager.TemplateFolder + Path, Build);
        }

        public static void Build(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupRateUs>(root, PopupName.RateUs, out var rt, out _);
            var card = UIFactory.Panel(rt, "Panel", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            card.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(1100, 700));
            var header = UIFactory.Panel(card, "Header", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 22, 3);
            // Stretched between the top corners with a relative width: 1100 - 32 = 1068, which
            // leaves 16 at either side and at the top.
            header.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 110));
            header.raycastTarget = false;
            UIFactory.FillLabel(header, "", 52, UITheme.Light, TextAnchor.MiddleCenter, 10).Keyed("RATE_TITLE").fontStyle = TextStyle.Bold;
            for (int i = 0; i < 5; i++)
            {
                var star = UIFactory.Label(card, "★", 110, Star, TextAnchor.MiddleCenter, new Vector2(130, 130));
                // Spreads the stars evenly about the middle: i from 0 to 4 gives -280, -140, 0,
                // 140 and 280, with 10 between stars 130 wide.
                star.rectTransform.At(new Vector2(0.5f, 1), new Vector2((i - 2) * 140, -150), new Vector2(130, 130));
            }
            var ask = UIFactory.Label(card, "", 38, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(960, 120));
            ask.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(960, 100));
            ask.Keyed("RATE_ASK");
            popup.btnRateNow = PopupTemplates.ActionButton(card, "Rate Now", "RATE_NOW", UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 150), new Vector2(480, 104), 44);
            popup.btnLater = PopupTemplates.ActionButton(card, "Later", "RATE_LATER", UITheme.Slate, UITheme.SlateEdge, new Vector2(-200, 36), new Vector2(340, 92), 38);
            popup.btnNever = PopupTemplates.ActionButton(card, "Never", "RATE_NEVER", UITheme.Slate, UITheme.SlateEdge, new Vector2(200, 36), new Vector2(340, 92), 38);
            popup.keyMainButton = popup.btnRateNow;
            // Dismissing the prompt with the close key therefore counts as later, not as never.
            popup.keyCloseButton = popup.btnLater;
        }
    }
}
