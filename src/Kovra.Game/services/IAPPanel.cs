/*
 * Builds and runs the shop hub's pack list. Build makes the object tree in code: one scroll view
 * shared by three columns of cards, with a tab button and a highlight for each column, all wired
 * into an IAPPanel. Showing the panel subscribes it to IAPManager, sets the cards from
 * IsActivePack and then opens a sub-tab, which swaps that column in as the scroll's content.
 * Purchases and pack updates run the same refresh until OnCloseScreen unsubscribes. The
 * out-of-stock line depends on both the cards' active flags and the open column, so Refresh and
 * Open both work it out again.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The shop hub's pack tab: three sub-tabs (common packs, character packs, heal packs), each item shown while its
    /// pack is on offer, with an out-of-stock line when the open sub-tab has none. Self-contained: a hub hosts it as
    /// its packs panel.
    /// </summary>
    public class IAPPanel : PanelBase
    {
        /// <summary>
        /// The numbers matter: OnShowScreen casts the hub's int straight to this enum. An undefined
        /// number such as 0 is no Param either, so it ends as Show(null).
        /// </summary>
        public enum PackTab { Common = 1, Character = 2, Support = 3 }

        public class Param
        {
            /// <summary>Kept for the hub; the panel does not run it.</summary>
            public Action? CallBack;
            public PackTab PackTab = PackTab.Common;
        }

        /// <summary>
        /// Bind, Refresh and OnCloseScreen all work through this list. A card must also sit beneath
        /// one of the three panels, or HasVisible never counts it.
        /// </summary>
        public List<UIPSItem> items = new();
        public ScrollRect? scroll;
        public GameObject? commonTag, characterTag, supportTag;
        public GameObject? commonPanel, characterPanel, supportPanel;
        public Text? outOfStockTxt;
        public Button? btnCommon, btnCharacter, btnSupport;
        [NonSerializedField] public Param? _param;
        [NonSerializedField] public GameObject? currentPanelSelect;

        /// <summary>
        /// Both delegates are made once and kept, so that OnCloseScreen removes the very ones Show
        /// added.
        /// </summary>
        private Action<IAPType>? _purchased;
        private Action? _refresh;
        private bool _bound;

        private void Bind()
        {
            // Show calls this at each opening; without the guard a click would run its listener
            // once per opening. Items therefore have to be in the list before the first showing.
            if (_bound) return;
            _bound = true;
            btnCommon?.onClick.AddListener(OnCommonTagClick);
            btnCharacter?.onClick.AddListener(OnCharacterTagClick);
            btnSupport?.onClick.AddListener(OnSupportTagClick);
            foreach (var item in items) item.Bind();
        }

        public override void OnShowScreen() => Show(null);

        /// <summary>Opened with its argument, or by the shop hub with a sub-tab number (1 common, 2 character, 3 support).</summary>
        public override void OnShowScreen(object arg) =>
            Show(arg is int tab && Enum.IsDefined((PackTab)tab) ? new Param { PackTab = (PackTab)tab } : arg as Param);

        private void Show(Param? p)
        {
            gameObject.SetActive(true);
            Bind();
            _param = p;
            if (IAPManager.Instance is { } packs)
            {
                // Each showing adds one subscription and each close takes one off, so the two
                // calls belong in pairs.
                packs.OnPurchasedComplete += _purchased ??= OnPurcharsingComplete;
                packs.OnUpdatePack += _refresh ??= Refresh;
            }
            // This comes before a sub-tab is chosen, because HasVisible reads the active flags set
            // here and the last close hid the cards.
            Refresh();
            // Character and Support open as asked, even when empty. Common is also Param's
            // default, so it counts as no preference: asked for 1 with only character packs on
            // offer, the panel opens Character. With nothing on offer it ends on Support.
            if (p is { PackTab: PackTab.Character }) Open(PackTab.Character);
            else if (p is { PackTab: PackTab.Support }) Open(PackTab.Support);
            else if (HasVisible(commonPanel)) Open(PackTab.Common);
            else if (HasVisible(characterPanel)) Open(PackTab.Character);
            else Open(PackTab.Support);
        }

        /// <summary>Each item shows exactly while its pack is on offer.</summary>
        public void Refresh()
        {
            var packs = IAPManager.Instance;
            // With no IAPManager every card is hidden, which leaves the out-of-stock line showing.
            foreach (var item in items) item.Show(packs?.IsActivePack(item.IAPType) ?? false);
            OutOfStock();
        }

        /// <summary>
        /// Reads activeSelf, not the state in the hierarchy, so a card still counts while its
        /// column is switched off. Show relies on this to look into columns that are not open.
        /// </summary>
        private bool HasVisible(GameObject? panel) => panel is not null && items.Any(i => i.gameObject.activeSelf && i.transform.IsChildOf(panel.transform));

        /// <summary>
        /// Before the first Open no column is selected, which counts as empty; Open corrects the
        /// line straight afterwards.
        /// </summary>
        private void OutOfStock() => outOfStockTxt?.gameObject.SetActive(!HasVisible(currentPanelSelect));

        public void OnCommonTagClick() => Open(PackTab.Common);
        public void OnCharacterTagClick() => Open(PackTab.Character);
        public void OnSupportTagClick() => Open(PackTab.Support);

        private void Open(PackTab tab)
        {
            var tabs = new[] { (PackTab.Common, commonPanel, commonTag), (PackTab.Character, characterPanel, characterTag), (PackTab.Support, supportPanel, supportTag) };
            foreach (var (t, panel, tag) in tabs)
            {
                panel?.SetActive(t == tab);
                tag?.SetActive(t == tab);
                // Set before OutOfStock and the scroll swap below, which both read it.
                if (t == tab) currentPanelSelect = panel;
            }
            OutOfStock();
            if (scroll is not null && currentPanelSelect?.GetComponent<RectTransform>() is { } content)
            {
                // The three columns share one scroll view, so it has to be pointed at the open one
                // or it would go on scrolling a hidden column.
                scroll.content = content;
                // the list starts at its first pack (a normalized height of 1 is the top)
                scroll.normalizedPosition = Vector2.UnitY;
            }
        }

        /// <summary>
        /// The bought type is not needed, since the whole list is read again. The open sub-tab
        /// stays open even if that was its last pack.
        /// </summary>
        public void OnPurcharsingComplete(IAPType type)
        {
            Refresh();
            OutOfStock();
        }

        public override void OnCloseScreen()
        {
            foreach (var item in items) item.Show(false);
            if (IAPManager.Instance is { } packs)
            {
                if (_purchased is not null) packs.OnPurchasedComplete -= _purchased;
                if (_refresh is not null) packs.OnUpdatePack -= _refresh;
            }
            base.OnCloseScreen();
        }
    }

    /// <summary>The pack tab's look: three tab buttons over a scrolling column of pack cards.</summary>
    public static class IAPPanelTemplates
    {
        /// <summary>
        /// Cards are created in array order, and a type missing from all three arrays gets no card.
        /// </summary>
        public static readonly IAPType[] Common =
        {
            IAPType.RemoveAds, IAPType.TrialRemoveAds, IAPType.ExtraShuriken, IAPType.UpgradeShuriken, IAPType.UpgradeShurikenMax,
            IAPType.InventorySlot, IAPType.Telekinesis, IAPType.GardenExpand,
        };
        public static readonly IAPType[] Character =
        {
            IAPType.SkillPack6, IAPType.SkillPack1, IAPType.SkillPack2, IAPType.SkillPack3, IAPType.SkillPack4, IAPType.SkillPack5, IAPType.BossHunter,
        };
        public static readonly IAPType[] Support = { IAPType.Support1, IAPType.Support2, IAPType.Support3, IAPType.Support4, IAPType.Support5 };

        public static IAPPanel Build(Component parent, Vector2 size)
        {
            var root = UIFactory.Element("Packs", parent, Vector2.Zero);
            root.At(new Vector2(0.5f), Vector2.Zero, size);
            var panel = root.gameObject.AddComponent<IAPPanel>();
            (string key, IAPPanel.PackTab tab)[] tabs = { ("PACKS_COMMON", IAPPanel.PackTab.Common), ("PACKS_CHARACTER", IAPPanel.PackTab.Character), ("PACKS_SUPPORT", IAPPanel.PackTab.Support) };
            // The scroll view gives up 110 of the height to the row of tab buttons, which are 86
            // high.
            var scroll = UIFactory.ScrollView(root, new Vector2(size.X, size.Y - 110), out _);
            scroll.rectTransform.At(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(size.X, size.Y - 110));
            if (scroll.GetComponent<Image>() is { } frame) { frame.color = UITheme.ParchmentDeep; frame.outlineColor = UITheme.ParchmentEdge; }
            panel.scroll = scroll;
            // The columns become siblings of the scroll view's own content, so this parent is
            // taken while that content is still in place.
            var viewport = scroll.content!.transform.parent!;
            for (int i = 0; i < tabs.Length; i++)
            {
                var (key, tab) = tabs[i];
                // For i = 0, 1, 2 the x offset is -330, 0, 330; at 310 wide the buttons stand 20
                // apart.
                var b = PopupTemplates.ActionButton(root, key, key, UITheme.Slate, UITheme.SlateEdge, new Vector2((i - 1) * 330, size.Y - 96), new Vector2(310, 86), 32);
                var mark = UIFactory.Panel(b, "Selected", Vector2.Zero, Color.Transparent, new Color(255, 220, 90), 16, 5);
                mark.rectTransform.Stretch(-6, -6, -6, -6);
                // The highlight covers the button, so it must let clicks through.
                mark.raycastTarget = false;
                var content = UIFactory.Element("Content " + tab, viewport, Vector2.Zero);
                // Anchored along the viewport's top edge with a top pivot, so the column spans its
                // width and grows downwards.
                content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
                PackTemplates.Column(content, 14);
                var types = tab switch { IAPPanel.PackTab.Common => Common, IAPPanel.PackTab.Character => Character, _ => Support };
                foreach (var type in types) panel.items.Add(Card(content, type, size.X - 60));
                switch (tab)
                {
                    case IAPPanel.PackTab.Common: panel.btnCommon = b; panel.commonTag = mark.gameObject; panel.commonPanel = content.gameObject; break;
                    case IAPPanel.PackTab.Character: panel.btnCharacter = b; panel.characterTag = mark.gameObject; panel.characterPanel = content.gameObject; break;
                    default: panel.btnSupport = b; panel.supportTag = mark.gameObject; panel.supportPanel = content.gameObject; break;
                }
            }
            // No sub-tab has been opened yet, so this is still the scroll view's own content,
            // which the three columns replace.
            scroll.content!.gameObject.SetActive(false);
            panel.outOfStockTxt = UIFactory.Label(root, "", 38, UITheme.Muted, TextAnchor.MiddleCenter, new Vector2(900, 80));
            panel.outOfStockTxt.rectTransform.At(new Vector2(0.5f), new Vector2(0, -50), new Vector2(900, 80));
            panel.outOfStockTxt.Keyed("PACKS_OUT");
            return panel;
        }

        /// <summary>A pack's card: its emblem, name and line, and the take button; the card shows while the pack is on offer.</summary>
        private static UIPSItem Card(RectTransform content, IAPType type, float width)
        {
            var (fill, edge) = PackTemplates.Accent(type);
            var card = UIFactory.Panel(content, "Pack " + type, new Vector2(width, 150), UITheme.Parchment, edge, 22, 3);
            var emblem = UIFactory.Panel(card, "Emblem", Vector2.Zero, fill, edge, 50, 4);
            emblem.shape = ImageShape.Ellipse;
            emblem.rectTransform.At(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(110, 110));
            UIFactory.FillLabel(emblem, PackTemplates.Mark(type), 40, UITheme.Light, TextAnchor.MiddleCenter, 4).fontStyle = TextStyle.Bold;
            // Text starts at 160 and the button takes 300 plus a margin of 24. At a width of 1000
            // the text ends at 600 and the button starts at 676.
            var name = UIFactory.Label(card, "", 38, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(width - 560, 50));
            name.rectTransform.At(new Vector2(0, 1), new Vector2(160, -20), new Vector2(width - 560, 50));
            name.fontStyle = TextStyle.Bold;
            // The text keys are built from the enum member's name, as in PACK_SkillPack1, so
            // renaming a member means renaming its keys.
            name.Keyed("PACK_" + type);
            var line = UIFactory.Label(card, "", 28, UITheme.Muted, TextAnchor.UpperLeft, new Vector2(width - 560, 70));
            line.rectTransform.At(new Vector2(0, 1), new Vector2(160, -72), new Vector2(width - 560, 70));
            line.Keyed("PACK_DESC_" + type);
            // the smith's crates need a blade chosen first: their button opens the pack's screen
            bool choose = type is IAPType.UpgradeShuriken or IAPType.UpgradeShurikenMax;
            var take = PopupTemplates.ActionButton(card, "Take", choose ? "PACK_LOOK" : "PACK_TAKE", UITheme.Accent, UITheme.AccentEdge, Vector2.Zero, new Vector2(300, 96), 38);
            take.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(300, 96));
            // the 30 days' card keeps its button and label up to date: the days left once it runs
            if (type == IAPType.RemoveAds) take.gameObject.AddComponent<UIAdsPack>(a => { a.btnRemoveAds = take; a.txtRemoveAdsButton = take.GetComponentInChildren<Text>(true); });
            // the card is the item: it shows and hides with its pack
            return card.gameObject.AddComponent<UIPSItem>(u => { u.iAPType = type; u.btnBuy = take; u.txtPrice = take.GetComponentInChildren<Text>(true); u.openBanner = choose; });
        }
    }
}
