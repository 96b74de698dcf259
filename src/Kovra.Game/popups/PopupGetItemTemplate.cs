/*
 * Builds in code the layouts the reward dialog needs, instead of loading them from authored
 * assets. Registration hands two builders to the resource table: one for the dialog, under the
 * "UI/" folder from which PopupManager loads its popups, and one for the icons that fly off when
 * the dialog closes, under the path ObjectPool gives. Registration therefore has to come before
 * the first load of either. The dialog builder also fills the public fields through which
 * PopupGetItem reaches its buttons, text and icon template, so layout and behaviour meet only
 * there.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>The reward dialog's look and the reward icon used by its rows and by the pooled reward flyers.</summary>
    public static class PopupGetItemTemplate
    {
        public const string Path = "PopupGetItem";
        public const float IconSize = 150f;

        private static readonly Color Slot = new(250, 240, 214);
        private static readonly Color SlotEdge = new(196, 160, 110);

        /// <summary>
        /// Each path is checked on its own, so calling this again adds nothing and a template
        /// already registered under either path is kept.
        /// </summary>
        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + Path))
                Resources.RegisterTemplate(PopupManager.TemplateFolder + Path, Build);
            var pool = Kovra.Utils.ObjectPool.TemplatePath(ObjectPoolType.ItemReward);
            if (!Resources.IsTemplateRegistered(pool)) Resources.RegisterTemplate(pool, BuildFlyer);
        }

        public static void Build(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupGetItem>(root, PopupName.GetItem, out var rt, out var overlay);
            // Starts off so that a tap beside the dialog, or the back key that presses the same
            // button, does nothing; PopupGetItem.OnShowScreen turns it on once CompleteTutorial2
            // is unlocked.
            overlay.interactable = false;
            popup.btnOverlay = overlay;

            var panel = UIFactory.Panel(rt, "Panel", new Vector2(1160, 640), UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            panel.rectTransform.At(new Vector2(0.5f), new Vector2(0, 0), new Vector2(1160, 640));

            var ribbon = UIFactory.Panel(panel, "Ribbon", Vector2.Zero, UITheme.Accent, UITheme.AccentEdge, 26, 4);
            ribbon.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(560, 110));
            ribbon.raycastTarget = false;
            var title = UIFactory.FillLabel(ribbon, "Reward", 56, UITheme.Light, TextAnchor.MiddleCenter, 8);
            title.fontStyle = TextStyle.Bold;
            title.gameObject.AddComponent<Kovra.Localization.I18NText>(t => t.m_key = "REWARD");

            var row = UIFactory.Element("Rewards", panel, Vector2.Zero);
            row.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 50), new Vector2(-60, IconSize + 60));
            // Children keep their own size and are only spaced and centred. Six icons take 6 x 150
            // + 5 x 26 = 1030, which fits the 1160 panel; seven would take 1206.
            row.gameObject.AddComponent<HorizontalLayoutGroup>(h =>
            {
                h.spacing = 26; h.childAlignment = TextAnchor.MiddleCenter;
                h.childControlWidth = false; h.childControlHeight = false; h.childForceExpandWidth = false; h.childForceExpandHeight = false;
            });
            // The template must be a child of the row: PopupGetItem puts its copies under the
            // template's parent, and that is how they come under the layout group.
            var template = BuildIcon(row.transform, true);
            popup.item = template;

            popup.txtReward = UIFactory.Label(panel, "", 40, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(1040, 70));
            popup.txtReward.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1040, 70));

            popup.btnOk = Action(panel, "Collect", UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 60), "COLLECT");
            popup.btnAds = Action(panel, "Double", new Color(70, 150, 90), new Color(30, 80, 44), new Vector2(0, 60), "");
            if (popup.btnAds.GetComponentInChildren<Text>(true) is { } adsLabel) adsLabel.text = "▶ x2";
            // both buttons side by side; the advert button shows only when offered
            popup.btnOk.rectTransform.At(new Vector2(0.5f, 0), new Vector2(-180, 60), new Vector2(320, 104));
            // PopupGetItem.ShowAdsButton reads this X of 180 and puts the collect button at -180
            // beside it, or at 0 when no advert is offered. Centres 360 apart and widths of 320
            // leave a gap of 40.
            popup.btnAds.rectTransform.At(new Vector2(0.5f, 0), new Vector2(180, 60), new Vector2(320, 104));

            popup.keyMainButton = popup.btnOk;
            popup.listButtonControl.Add(popup.btnOk);
            popup.listButtonControl.Add(popup.btnAds);
        }

        /// <summary>
        /// Both callers in Build place their button again with At, so the position passed here does
        /// not last; move the buttons there.
        /// </summary>
        private static Button Action(Image panel, string name, Color fill, Color edge, Vector2 position, string key) =>
            PopupTemplates.ActionButton(panel, name, key, fill, edge, position, new Vector2(320, 104), 44);

        /// <summary>One reward icon: a rounded slot, the drawn icon and the count under it.</summary>
        public static UIItemReward BuildIcon(Transform parent, bool slot)
        {
            var holder = UIFactory.Element("Item Reward", parent, new Vector2(IconSize, IconSize));
            if (slot)
            {
                var back = holder.gameObject.AddComponent<Image>();
                back.Panel(Slot, SlotEdge, 26, 3);
                back.raycastTarget = false;
            }
            var art = UIFactory.Element("Icon", holder, Vector2.Zero);
            art.Stretch(18, 18, 14, 30);
            var pic = art.gameObject.AddComponent<UIItemIcon>();
            pic.raycastTarget = false;
            var count = UIFactory.Label(holder, "", 36, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(IconSize + 40, 44));
            count.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(IconSize + 40, 44));
            count.fontStyle = TextStyle.Bold;
            count.raycastTarget = false;
            return holder.gameObject.AddComponent<UIItemReward>(r => { r.icon = pic; r.txtNumber = count; });
        }

        /// <summary>The pooled flyer: the icon without its slot, count kept small.</summary>
        public static void BuildFlyer(GameObject root)
        {
            var rt = root.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(110, 110);
            var art = UIFactory.Element("Icon", rt, Vector2.Zero);
            art.SetFullScreen();
            var pic = art.gameObject.AddComponent<UIItemIcon>();
            // Flyers are drawn last on the popup layer and cross other controls, so neither
            // picture nor count may catch taps.
            pic.raycastTarget = false;
            var count = UIFactory.Label(rt, "", 30, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(160, 40));
            count.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(160, 40));
            count.fontStyle = TextStyle.Bold;
            count.raycastTarget = false;
            // Must sit on the root: PopupGetItem.TakeFlyer looks for it on the pooled object
            // itself and skips the flight when it finds none.
            root.AddComponent<UIItemReward>(r => { r.icon = pic; r.txtNumber = count; });
        }
    }
}
