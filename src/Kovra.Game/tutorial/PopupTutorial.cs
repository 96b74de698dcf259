/*
 * Shows an instruction card for one in-stage lesson and runs the caller's follow-up when the card
 * closes. TutorialTemplates registers Build under the popup template folder; Build makes one
 * hidden panel per row of the Lessons table and hands the panels and buttons to PopupTutorial.
 * OnShowScreen then uses the numeric value of TutorialType as an index into those panels, so enum
 * values and table order must stay in step. Both buttons close through PopupManager, and the
 * follow-up waits for OnCloseScreen.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>The in-stage lessons that have an instruction card.</summary>
    public enum TutorialType
    {
        /// <summary>
        /// The numbers are positions in PopupTutorial.panels, so they must run from 0 without gaps,
        /// in the order of the Lessons table.
        /// </summary>
        CollectPlant = 0,
        CollectOre = 1,
        UseGrease = 2,
        Swap = 3,
        UseShuriken = 4,
    }

    /// <summary>An instruction card: one panel per lesson; closing it runs the caller's follow-up once.</summary>
    public class PopupTutorial : BasePopup
    {
        public class Param
        {
            public TutorialType Type;
            public Action? CallBack;
        }

        /// <summary>The panel of each lesson, by the lesson's number.</summary>
        public List<GameObject> panels = new();
        public Button? btnOk, btnClose;
        /// <summary>
        /// Held only while the card is open: set by OnShowScreen and cleared by OnCloseScreen.
        /// </summary>
        [NonSerializedField] public Param? _param;

        /// <summary>
        /// The buttons must already be assigned by Build, since a null one is passed over and gets
        /// no listener.
        /// </summary>
        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnOk?.onClick.AddListener(Close);
            btnClose?.onClick.AddListener(Close);
        }

        private void Close() => PopupManager.Instance?.OnCloseScreen(PopupName.Tutorial);

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            // A null or foreign argument gives a default Param: Type 0, the CollectPlant card,
            // with no follow-up.
            _param = arg as Param ?? new Param();
            // The same card serves different lessons, so the panel of an earlier showing is hidden
            // first.
            foreach (var p in panels) p?.SetActive(false);
            int index = (int)_param.Type;
            // A type without a panel leaves the card open with only its header and buttons.
            if (index >= 0 && index < panels.Count) panels[index]?.SetActive(true);
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            foreach (var p in panels) p?.SetActive(false);
            var cb = _param?.CallBack;
            // Cleared before the callback runs, so a second close can't repeat it, and a callback
            // that opens this card again keeps its new Param.
            _param = null;
            if (cb is null) return;
            // A failing follow-up is logged here and doesn't break the closing of the card.
            try { cb(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>The instruction card's look: a parchment card, the lesson's picture on a slate well, a title and two lines.</summary>
    public static class TutorialTemplates
    {
        public const string PopupPath = "PopupTutorial";

        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[] { (PopupName.Tutorial, PopupPath) };

        /// <summary>
        /// Row order sets panel order: UseGrease is 2, so it must be the third row. Each key is a
        /// prefix for two texts, as in TUT_CARD_ORE_TITLE and TUT_CARD_ORE_BODY.
        /// </summary>
        private static readonly (TutorialType type, string icon, string key)[] Lessons =
        {
            (TutorialType.CollectPlant, "leaf:#6FB04A:#2F5A1E", "TUT_CARD_PLANT"),
            (TutorialType.CollectOre, "ore:#B07A4A:#4A2E18", "TUT_CARD_ORE"),
            (TutorialType.UseGrease, "droplet:#6CC04A:#2A5A1C", "TUT_CARD_GREASE"),
            (TutorialType.Swap, "scroll:#F2C94C:#8A6A14", "TUT_CARD_SWAP"),
            (TutorialType.UseShuriken, "shuriken:#C8884A:#5A3418", "TUT_CARD_SHURIKEN"),
        };

        /// <summary>
        /// Two keys per lesson plus the shared header: five rows give 11 keys.
        /// </summary>
        public static IEnumerable<string> TextKeys() =>
            Lessons.SelectMany(l => new[] { l.key + "_TITLE", l.key + "_BODY" }).Append("TUT_CARD_HEADER");

        public static void Register()
        {
            string path = PopupManager.TemplateFolder + PopupPath;
            // Repeated calls keep the template already registered.
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, Build);
        }

        public static void Build(GameObject root)
        {
            var p = PopupTemplates.Frame<PopupTutorial>(root, PopupName.Tutorial, out var rt, out var overlay);
            overlay.interactable = false;
            var card = UIFactory.Panel(rt, "Card", new Vector2(1100, 640), UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            card.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(1100, 640));
            p.btnClose = Kovra.InventoryTemplates.TitleAndClose(card, "TUT_CARD_HEADER");
            foreach (var (type, icon, key) in Lessons)
            {
                var panel = UIFactory.Element("Panel " + type, card, Vector2.Zero);
                panel.Stretch(40, 40, 130, 150);
                var well = UIFactory.Panel(panel, "Picture", new Vector2(300, 300), UITheme.Slate, UITheme.SlateEdge, 40, 4);
                well.rectTransform.At(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(300, 300));
                well.raycastTarget = false;
                var art = UIFactory.Element("Icon", well, Vector2.Zero);
                // An inset of 40 on each side leaves 220 by 220 for the icon within the 300 well.
                art.Stretch(40, 40, 40, 40);
                art.gameObject.AddComponent<UIItemIcon>(i => { i.SetIcon(icon); i.raycastTarget = false; });
                var title = UIFactory.Label(panel, "", 48, UITheme.Ink, TextAnchor.UpperLeft, new Vector2(620, 70)).Keyed(key + "_TITLE");
                title.rectTransform.At(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(620, 70));
                title.fontStyle = TextStyle.Bold;
                var body = UIFactory.Label(panel, "", 34, UITheme.Ink, TextAnchor.UpperLeft, new Vector2(620, 260)).Keyed(key + "_BODY");
                // The title starts 20 down and is 70 high, ending at 90; the body starts at 100,
                // just below it.
                body.rectTransform.At(new Vector2(1, 1), new Vector2(-20, -100), new Vector2(620, 260));
                body.overflow = TextOverflow.Wrap;
                panel.gameObject.SetActive(false);
                // The position in this list is what OnShowScreen looks up, so panels are added in
                // table order.
                p.panels.Add(panel.gameObject);
            }
            p.btnOk = PopupTemplates.ActionButton(card, "OK", "BTN_OK", UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 40), new Vector2(300, 100), 44);
            p.keyMainButton = p.btnOk;
            p.keyCloseButton = p.btnClose;
            p.listButtonControl.Add(p.btnOk);
        }
    }
}
