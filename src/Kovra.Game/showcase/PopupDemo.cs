/*
 * Shows the notice dialog and the toast over a painted village view, so each layout can be looked
 * at without playing. Each demo scene passes a starting layout to one builder, which sets up the
 * configuration, texts, backdrop and popup canvas before adding the component that drives the
 * demo. That component waits for the texts, opens the starting layout or a delayed toast, and from
 * then on follows the buttons. Dialogs and toasts both go through PopupManager, and nothing is
 * shown while it has no instance.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Developer scenes for looking at the notice dialog and the toast over a dusk village view:
    /// "PopupDemo" (OK and cancel), "PopupDemoNone", "PopupDemoLinkTo", "PopupDemoTwoOption" and "PopupDemoToast".
    /// "Jump" opens the next layout, "Skill1" shows a toast.
    /// </summary>
    public sealed class PopupDemo : MonoBehaviour
    {
        /// <summary>
        /// Seconds of real time, so a paused or slowed game clock does not hold the toast back.
        /// </summary>
        public const float ToastDelay = 1f;

        /// <summary>Authored: the layout opened at start; -1 shows a toast instead.</summary>
        public int startLayout = (int)NoticeType.YesNo;
        /// <summary>
        /// The layout last opened, as a number, from which the next one is counted. It starts at -1
        /// in the toast scene.
        /// </summary>
        private int _layout;

        [DemoScene("PopupDemo")] public static void BuildYesNo(Scene scene) => Build((int)NoticeType.YesNo);
        [DemoScene("PopupDemoNone")] public static void BuildNone(Scene scene) => Build((int)NoticeType.None);
        [DemoScene("PopupDemoLinkTo")] public static void BuildLinkTo(Scene scene) => Build((int)NoticeType.LinkTo);
        [DemoScene("PopupDemoTwoOption")] public static void BuildTwoOption(Scene scene) => Build((int)NoticeType.TwoOption);
        [DemoScene("PopupDemoToast")] public static void BuildToast(Scene scene) => Build(-1);

        private static void Build(int layout)
        {
            var config = new GameObject("GameConfig").AddComponent<GameConfig>();
            config.loadContent = false;
            // Has to exist before the demo component starts, because Start looks it up to decide
            // whether to wait for texts.
            new GameObject("I18N").AddComponent<Kovra.Localization.I18N>();
            VillageView();
            PopupTemplates.CreatePopupCanvas();
            // The layout is assigned after the component is added, so it must be read in Start or
            // later; reading it any earlier would give the YesNo default.
            new GameObject("PopupDemo").AddComponent<PopupDemo>().startLayout = layout;
        }

        protected override void Start()
        {
            _layout = startLayout;
            var texts = Kovra.Localization.I18N.Instance;
            // With no text manager there is nothing to wait for and the demo begins at once;
            // otherwise the first popup waits for the load callback.
            if (texts is null) Begin();
            else texts.LoadData(Begin);
        }

        private void Begin()
        {
            // Any negative layout means a toast, so -1 is never cast to a NoticeType here. The
            // delayed call is bound to this component.
            if (startLayout < 0) Tweens.Delay(ToastDelay, Toast, realTime: true).Bind(this);
            else Open((NoticeType)startLayout);
        }

        protected override void Update()
        {
            if (Input.GetButtonDown("Jump"))
            {
                // Steps through the values 0 to 3 and wraps: 3 goes to 0, and the toast scene's -1
                // also goes to 0. The 4 has to match the number of NoticeType layouts, or a new
                // one is never reached.
                _layout = (_layout + 1) % 4;
                Open((NoticeType)_layout);
            }
            else if (Input.GetButtonDown("Skill1")) Toast();
        }

        private static void Toast() => PopupManager.Instance?.ShowNotice("Your bag is full — sell or drop something first.");

        /// <summary>
        /// Fills a fresh parameter object with sample texts for the layout and shows it. A layout
        /// without a case of its own would open with no title or content set here, so a new
        /// NoticeType needs one.
        /// </summary>
        private static void Open(NoticeType layout)
        {
            var manager = PopupManager.Instance;
            if (manager is null) return;
            var p = new PopupNotice.Param { NoticeType = layout };
            switch (layout)
            {
                case NoticeType.None:
                    p.Title = "Not Enough Gems";
                    p.Content = "Your pouch holds 3 gems; the blade costs 12.\nTap anywhere to close.";
                    break;
                case NoticeType.YesNo:
                    p.Title = "Leave the Stage?";
                    p.Content = "The flames you found on this run will go out.";
                    p.btnText = "Leave";
                    p.btnText2 = "Stay";
                    break;
                case NoticeType.LinkTo:
                    p.Title = "New Version";
                    p.Content = "Version 1.6 brings the Citadel and a sharper blade. Update now?";
                    p.btnText = "Update";
                    p.isUpdatePopup = true;
                    p.isWarpPopup = true;
                    break;
                case NoticeType.TwoOption:
                    p.Title = "Warp Stone";
                    p.Content = "Warp to the Fishing Village for 1 stone, or walk the long way round?";
                    p.btnText = "Warp";
                    p.btnText2 = "Walk";
                    p.isWarpPopup = true;
                    break;
            }
            // Set for every layout alike; the toast it shows makes it visible that the dialog has
            // called back.
            p.CallBack = () => manager.ShowNotice("Done.");
            manager.OnShowScreen(PopupName.Notice, p, ParentPopup.Hight);
        }

        /// <summary>A flat dusk view of the village outskirts with a bit of the heads-up display, to put popups over.</summary>
        internal static void VillageView()
        {
            var canvas = UIFactory.Canvas("Village View", 0);
            Color top = new(250, 206, 176), bottom = new(214, 150, 172);
            const int Bands = 12;
            for (int i = 0; i < Bands; i++)
            {
                // Dividing by one less than the band count makes the ends exact: band 0 gets the
                // top colour and band 11 the bottom one. The float literal keeps this from being
                // integer division.
                var band = UIFactory.Image(canvas, "Sky", Vector2.Zero, Color.Lerp(top, bottom, i / (Bands - 1f)));
                // Each band is anchored to a twelfth of the height, counted from the top: band 0
                // covers 11/12 to 1, band 11 covers 0 to 1/12. The extra unit of height makes
                // neighbours overlap, so no seam shows between them.
                band.rectTransform.Set(new Vector2(0, 1 - (i + 1f) / Bands), new Vector2(1, 1 - (float)i / Bands), new Vector2(0.5f), Vector2.Zero, new Vector2(0, 1));
                band.raycastTarget = false;
            }
            Hill(canvas, new Vector2(420, 330), new Vector2(1300, 520), new Color(168, 140, 190));
            Hill(canvas, new Vector2(1500, 300), new Vector2(1400, 560), new Color(150, 124, 178));
            Hill(canvas, new Vector2(900, 240), new Vector2(1800, 380), new Color(120, 132, 104));
            var ground = UIFactory.Panel(canvas, "Ground", Vector2.Zero, new Color(186, 106, 74), new Color(110, 58, 40), 0, 4);
            // Stretched along the bottom edge, 200 high and 40 wider than the canvas, so 20 on
            // each side, with the outline there, falls outside the view.
            ground.rectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(40, 200));
            var moss = UIFactory.Image(ground, "Moss", Vector2.Zero, new Color(122, 150, 84));
            moss.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 26));
            for (int i = 0; i < 5; i++)
            {
                var heart = UIFactory.Panel(canvas, "Life", new Vector2(54, 54), new Color(214, 64, 64), new Color(120, 24, 28), 27, 3);
                heart.shape = ImageShape.Ellipse;
                // Steps of 66 for hearts 54 wide leave gaps of 12.
                heart.rectTransform.At(new Vector2(0, 1), new Vector2(40 + i * 66, -36), new Vector2(54, 54));
            }
            var menu = UIFactory.Button(canvas, "☰", new Vector2(110, 110), UITheme.Slate, UITheme.Light, 56);
            menu.rectTransform.At(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(110, 110));
            // Runs after everything has been added, since it reaches only images that exist by
            // now. It covers the menu button too, which is there just for show, so the view takes
            // no clicks meant for the popups.
            foreach (var raycaster in canvas.GetComponentsInChildren<Image>(true)) raycaster.raycastTarget = false;
        }

        private static void Hill(Canvas canvas, Vector2 centre, Vector2 size, Color color)
        {
            var hill = UIFactory.Panel(canvas, "Hill", size, color, Color.Lerp(color, Color.Black, 0.3f), 0, 3);
            hill.shape = ImageShape.Ellipse;
            // The position is worked out as the lower left corner, which is why the pivot is then
            // moved there. The first hill, centred at (420, 330) and sized 1300 by 520, starts at
            // (-230, 70) and runs off the left side.
            hill.rectTransform.At(Vector2.Zero, centre - size * 0.5f, size);
            hill.rectTransform.pivot = Vector2.Zero;
            hill.raycastTarget = false;
        }
    }
}
