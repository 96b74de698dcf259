/*
 * Builds the pack popup's widget tree in code. Register stores BuildPack under the popup's
 * template path; BuildPack fills a root with the card, a hidden panel for each IAPType value, the
 * tick box and the internet hint, and leaves references to them in PopupPack. Panel makes the
 * parts the kinds share, then branches to the advert, blade or plain take layout, and adds the
 * tomes for SkillPack6. The builders attach no click handlers; the components they add hold the
 * buttons. PopupPack.Show later turns one panel on, and PackPanel fills its reward cells when it
 * is enabled.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The pack screens' look: a parchment card with a coloured banner per pack kind (slate for advert removal,
    /// red for heal packs, violet for the skill tomes, steel for blades, leaf green for room and the garden,
    /// crimson for the boss hunt, teal for gems), the pack's reward cells and one big take button.
    /// </summary>
    public static class PackTemplates
    {
        /// <summary>
        /// Used both in Paths and, behind PopupManager.TemplateFolder, as the registration key, so
        /// the two stay in step through this constant.
        /// </summary>
        public const string PackPath = "PopupPack";
        /// <summary>
        /// Also the most rewards a panel can show: PackPanel.Fill walks the cells, so a fifth
        /// reward in a pack's row would get no cell.
        /// </summary>
        public const int RewardCells = 4;

        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[] { (PopupName.Pack, PackPath) };

        private static readonly Vector2 Centre = new(0.5f);
        public static readonly Color SlotFill = new(246, 232, 204), SlotEdge = new(176, 142, 96);

        /// <summary>
        /// Passes BuildPack as a delegate. The check makes a repeated call do nothing and keeps a
        /// template already registered under this path.
        /// </summary>
        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + PackPath)) Resources.RegisterTemplate(PopupManager.TemplateFolder + PackPath, BuildPack);
        }

        /// <summary>The banner colour and its edge for a pack kind.</summary>
        public static (Color fill, Color edge) Accent(IAPType type) => type switch
        {
            IAPType.RemoveAds or IAPType.PermanentRemoveAds or IAPType.TrialRemoveAds => (new Color(64, 84, 116), new Color(30, 40, 60)),
            >= IAPType.Support1 and <= IAPType.Support5 => (new Color(196, 64, 70), new Color(110, 30, 36)),
            >= IAPType.SkillPack1 and <= IAPType.SkillPack6 => (new Color(122, 82, 170), new Color(62, 38, 96)),
            IAPType.ExtraShuriken or IAPType.UpgradeShuriken or IAPType.UpgradeShurikenMax => (new Color(96, 112, 132), new Color(44, 52, 64)),
            IAPType.Telekinesis or IAPType.InventorySlot or IAPType.GardenExpand => (new Color(92, 140, 70), new Color(44, 80, 36)),
            IAPType.BossHunter => (new Color(150, 30, 40), new Color(80, 12, 18)),
            _ => (new Color(36, 112, 132), new Color(16, 60, 74)),
        };

        /// <summary>The short mark drawn on the pack's emblem.</summary>
        public static string Mark(IAPType type) => type switch
        {
            IAPType.RemoveAds => "30",
            IAPType.PermanentRemoveAds => "∞",
            IAPType.TrialRemoveAds => "1",
            >= IAPType.Support1 and <= IAPType.Support5 => "✚",
            >= IAPType.SkillPack1 and <= IAPType.SkillPack5 => "✦",
            IAPType.SkillPack6 => "★",
            IAPType.ExtraShuriken or IAPType.UpgradeShuriken or IAPType.UpgradeShurikenMax => "✶",
            IAPType.Telekinesis => "+10",
            IAPType.InventorySlot => "+100",
            IAPType.GardenExpand => "❀",
            IAPType.BossHunter => "♥♥",
            _ => "◆",
        };

        /// <summary>
        /// The references stored on popup here are rebuilt for each opened copy:
        /// PopupPack.OnInitScreen clears panels and searches the children for PackPanel and
        /// UIPSItem. A panel or take button without its component, or placed outside the root,
        /// would be lost there.
        /// </summary>
        public static void BuildPack(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupPack>(root, PopupName.Pack, out var rt, out _);
            var card = UIFactory.Panel(rt, "Panel", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            card.rectTransform.At(Centre, new Vector2(0, -10), new Vector2(1400, 860));
            popup.btnClose = GateTemplate.CloseButton(card);
            popup.keyCloseButton = popup.btnClose;

            // Goes over the enum itself, so a new IAPType value gets a panel without a change
            // here. It falls to the default colours and mark unless Accent and Mark name it, and
            // it needs its own PACK_ and PACK_DESC_ texts.
            foreach (IAPType type in Enum.GetValues<IAPType>())
                popup.panels[type] = Panel(card, type, popup).gameObject;

            popup.tickBoxDontShowAgain = UIFactory.Toggle(card, "");
            popup.tickBoxDontShowAgain.rectTransform.At(new Vector2(0, 0), new Vector2(250, 44), new Vector2(420, 56));
            if (popup.tickBoxDontShowAgain.GetComponentInChildren<Text>(true) is { } tick)
            {
                tick.color = UITheme.Ink;
                tick.Keyed("PACK_NOT_TODAY");
            }
            // Hidden at the end of the build; PopupPack.Show turns it on only for
            // PermanentRemoveAds while there is no internet time.
            var hint = UIFactory.Label(card, "", 30, new Color(170, 50, 40), TextAnchor.MiddleCenter, new Vector2(1200, 50));
            hint.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(1200, 50));
            hint.Keyed("PACK_NO_INTERNET");
            popup.txtInternetConnection = hint.gameObject;
            hint.gameObject.SetActive(false);
        }

        /// <summary>One pack's panel: banner with emblem and name, the description, the reward cells and the take button.</summary>
        public static RectTransform Panel(Image card, IAPType type, PopupPack popup)
        {
            var (fill, edge) = Accent(type);
            var body = UIFactory.Element("Pack " + type, card, Vector2.Zero);
            // Zero margins make the body as large as the card, so the offsets of its children are
            // measured against the whole 1400 x 860.
            body.Stretch(0, 0, 0, 0);
            // The type is the panel's identity: PackPanel.Fill looks up the rewards by it, and
            // PopupPack.OnInitScreen uses it as the key in panels.
            var pack = body.gameObject.AddComponent<PackPanel>(p => p.type = type);

            var banner = UIFactory.Panel(body, "Banner", Vector2.Zero, fill, edge, 22, 3);
            // Anchored to both top corners, so the width is relative to the card: 1400 - 112 =
            // 1288. The shift of 40 to the left leaves 16 free at the left and 96 at the right.
            banner.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-40, -16), new Vector2(-112, 150));
            banner.raycastTarget = false;
            var emblem = UIFactory.Panel(banner, "Emblem", Vector2.Zero, UITheme.Parchment, edge, 80, 5);
            emblem.shape = ImageShape.Ellipse;
            // Taller than the 150 banner and set 20 below its middle, so it hangs over the lower
            // edge: its bottom is 20 + 85 = 105 under the middle, the banner's 75, which makes 30.
            emblem.rectTransform.At(new Vector2(0, 0.5f), new Vector2(110, -20), new Vector2(170, 170));
            emblem.raycastTarget = false;
            var mark = UIFactory.FillLabel(emblem, Mark(type), 64, fill, TextAnchor.MiddleCenter, 0);
            mark.fontStyle = TextStyle.Bold;
            var name = UIFactory.Label(banner, "", 52, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(900, 90));
            name.rectTransform.At(new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(900, 90));
            name.fontStyle = TextStyle.Bold;
            // The text key comes from the enum member's name, for example PACK_GardenExpand, and
            // the description's likewise. Renaming a member breaks both lookups unless the
            // language keys are renamed too.
            name.Keyed("PACK_" + type);

            var desc = UIFactory.Label(body, "", 36, UITheme.Ink, TextAnchor.UpperCenter, new Vector2(1180, 130));
            desc.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(1180, 130));
            desc.Keyed("PACK_DESC_" + type);
            pack.txtEffect = desc;

            var row = RewardRow(body, new Vector2(0, -420), new Vector2(1100, 150));
            // All the cells are made up front; PackPanel.Fill hides those that have no reward with
            // a quantity above zero.
            for (int i = 0; i < RewardCells; i++) pack.rewards.Add(RewardCell(row));
            pack.rewardRow = row.gameObject;

            // The advert and blade layouts create no UIPSItem. PopupPack.Show then finds no take
            // item on the panel and picks btnPermanent or btnPurchars as the main key's button.
            // RemoveAds and TrialRemoveAds still get a plain panel of their own.
            if (type == IAPType.PermanentRemoveAds) AdvertRemovals(body);
            else if (type is IAPType.UpgradeShuriken or IAPType.UpgradeShurikenMax) BladeUpgrade(body, row, type);
            else
            {
                var item = TakeButton(body, type, new Vector2(0, 110), new Vector2(460, 112));
                popup.items.Add(item);
            }
            // Runs after the plain take button is made, which puts that button ahead of the tomes'
            // in child order. PopupPack.Show binds the first UIPSItem it finds and gives it the
            // main key, so this order makes it the all-skills button.
            if (type == IAPType.SkillPack6) Tomes(body, row);
            // Panels lie on top of one another, so they start hidden. PopupPack.Show activates the
            // wanted one, and that activation is also what makes PackPanel fill its cells.
            body.gameObject.SetActive(false);
            return body;
        }

        /// <summary>Lays a scroll content out as a centred column that grows with its rows.</summary>
        public static void Column(RectTransform content, float spacing)
        {
            var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
            list.spacing = spacing;
            list.padding = RectOffset.All(spacing);
            // With child control off, the layout places the rows but leaves their sizes alone, so
            // a row must bring its own width and height.
            list.childControlWidth = false;
            list.childControlHeight = false;
            list.childAlignment = TextAnchor.UpperCenter;
            // The height follows the rows, with spacing counted both between them and as padding.
            // Three rows of 100 with a spacing of 20 give 20 + 100 + 20 + 100 + 20 + 100 + 20 =
            // 380.
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }

        /// <summary>A pack's take button.</summary>
        public static UIPSItem TakeButton(Component parent, IAPType type, Vector2 at, Vector2 size)
        {
            // The font size follows the button's height: 112 gives about 46, 104 about 43.
            var take = PopupTemplates.ActionButton(parent, "Take " + type, "PACK_TAKE", UITheme.Accent, UITheme.AccentEdge, at, size, size.Y * 0.41f);
            // No listener is added here. UIPSItem.Bind does that once, called from its Start or
            // earlier from PopupPack.Show.
            var item = take.gameObject.AddComponent<UIPSItem>(u => { u.iAPType = type; u.btnBuy = take; });
            // The price text is the button's own label, so UIPSItem.ShowPrice can replace the take
            // wording when the pack has a price. It removes the label's I18NText component first.
            item.txtPrice = take.GetComponentInChildren<Text>(true);
            return item;
        }

        /// <summary>The blades in the pack's own picture, one kind leading to the kind it becomes.</summary>
        public static readonly InventoryItem[] UpgradeLadder =
        {
            InventoryItem.BronzeShuriken, InventoryItem.SteelShuriken, InventoryItem.MithrilSuriken, InventoryItem.TitanSuriken,
            InventoryItem.SliverShuriken, InventoryItem.AdamantiumShuriken, InventoryItem.OrihalconShuriken,
        };

        /// <summary>
        /// The smith's crates: the rewards move left; at the right the blade that goes to the smith, an arrow and what it
        /// becomes, with a button for other blades; the take button beneath. The chooser lies over the whole card.
        /// </summary>
        private static void BladeUpgrade(RectTransform body, RectTransform rewards, IAPType type)
        {
            // Overrides the centred place Panel gave the row. Its 560 width now spans -610 to -50
            // from the middle, and the blade block below spans 20 to 580, so they stand side by
            // side.
            rewards.At(new Vector2(0.5f, 1), new Vector2(-330, -380), new Vector2(560, 150));
            // Only the two crate kinds reach this method, so anything other than
            // UpgradeShurikenMax is the plain upgrade.
            var u = body.gameObject.AddComponent<UIUpgradeShurikenPanel>(p => p.upgradePackType =
                type == IAPType.UpgradeShurikenMax ? UIUpgradeShurikenPanel.UpgradePackType.UpgradeMax : UIUpgradeShurikenPanel.UpgradePackType.Upgrade);
            var block = UIFactory.Panel(body, "Blade Upgrade", Vector2.Zero, UITheme.ParchmentDeep, SlotEdge, 24, 3);
            block.rectTransform.At(new Vector2(0.5f, 1), new Vector2(300, -340), new Vector2(560, 240));
            block.raycastTarget = false;
            // The incoming well gets no icon here, while the outgoing one starts with the last
            // blade of UpgradeLadder. Both are kept on u so their pictures can be changed later.
            u.imageShurikenIn = BladeWell(block, new Vector2(-170, 48));
            var arrow = UIFactory.Label(block, "➜", 64, new Color(255, 150, 60), TextAnchor.MiddleCenter, new Vector2(90, 90));
            arrow.rectTransform.At(new Vector2(0.5f), new Vector2(0, 48), new Vector2(90, 90));
            u.imageShurikenOut = BladeWell(block, new Vector2(170, 48));
            u.imageShurikenOut.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(InventoryItem.OrihalconShuriken));
            u.btnChoose = PopupTemplates.ActionButton(block, "Choose", "PACK_UPGRADE_CHOOSE", UITheme.Slate, UITheme.SlateEdge, new Vector2(0, 14), new Vector2(320, 64), 30);

            // Made as a bare action button rather than through TakeButton, so this panel has no
            // UIPSItem to bind or price it. UIUpgradeShurikenPanel holds the button and its label
            // instead.
            u.btnPurchars = PopupTemplates.ActionButton(body, "Take " + type, "PACK_TAKE", UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 110), new Vector2(460, 112), 46);
            u.txtBtnBuy = u.btnPurchars.GetComponentInChildren<Text>(true);

            // the chooser: a card over the dimmed pack screen; a tap beside it puts it away
            var dim = UIFactory.Image(body, "Chooser", Vector2.Zero, new Color(12, 14, 22, 150));
            // Fills the body and is created after its other children, so it is drawn over the
            // whole panel, take button included.
            dim.rectTransform.Stretch();
            var list = dim.gameObject.AddComponent<UIListShurikenUpgradeController>();
            // An invisible full-size button made before the card, so it lies under it and catches
            // the taps that land beside it. PopupPack.CloseKeyButton also uses it as the close
            // key's target while the chooser is open.
            var away = UIFactory.Image(dim, "Overlay", Vector2.Zero, Color.Transparent);
            away.rectTransform.Stretch();
            list.btnAway = away.gameObject.AddComponent<Button>();
            list.btnAway.targetGraphic = away;
            list.btnAway.transition = Transition.None;
            list.listShurikenType.AddRange(UpgradeLadder);
            var card = UIFactory.Panel(dim, "Card", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 28, 4);
            card.rectTransform.At(new Vector2(0.5f), new Vector2(0, -20), new Vector2(1240, 330));
            var title = UIFactory.Label(card, "", 40, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(1100, 60));
            title.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(1100, 60));
            title.fontStyle = TextStyle.Bold;
            title.Keyed("PACK_UPGRADE_LIST");
            var row = UIFactory.Element("Blades", card, Vector2.Zero);
            row.At(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1180, 170));
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 24;
            layout.childControlWidth = false;
            layout.childControlHeight = false;
            layout.childAlignment = TextAnchor.MiddleCenter;
            // Button i shows rung i of UpgradeLadder, the same order as listShurikenType, so the
            // two lists can be matched by index. Buttons must not exceed the ladder's seven
            // entries, or the indexing throws.
            for (int i = 0; i < UIListShurikenUpgradeController.Buttons; i++)
            {
                var cell = UIFactory.Panel(row, "Blade " + UpgradeLadder[i], new Vector2(170, 170), SlotFill, SlotEdge, 24, 3);
                var art = UIFactory.Element("Icon", cell, Vector2.Zero);
                art.Stretch(26, 26, 26, 26);
                var icon = art.gameObject.AddComponent<UIItemIcon>();
                // The icon covers the middle of the cell. Leaving it out of hit testing lets a tap
                // there reach the cell, which carries the button.
                icon.raycastTarget = false;
                icon.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(UpgradeLadder[i]));
                var b = cell.gameObject.AddComponent<Button>();
                b.targetGraphic = cell;
                b.colors = UITheme.ButtonColors;
                list.lishShurikensBtn.Add(b);
            }
            u.listChosseShuriken = list;
            // Must end up hidden: PopupPack.OpenChooser takes an active chooser as open and would
            // send the Enter and Esc keys to it.
            dim.gameObject.SetActive(false);
        }

        /// <summary>
        /// Returns the icon, not the well, because the callers change just the picture. Margins of
        /// 18 leave it 130 - 36 = 94 square.
        /// </summary>
        private static UIItemIcon BladeWell(Image block, Vector2 at)
        {
            var well = UIFactory.Panel(block, "Blade Well", new Vector2(130, 130), SlotFill, SlotEdge, 24, 3);
            well.rectTransform.At(new Vector2(0.5f), at, new Vector2(130, 130));
            well.raycastTarget = false;
            var art = UIFactory.Element("Icon", well, Vector2.Zero);
            art.Stretch(18, 18, 18, 18);
            var icon = art.gameObject.AddComponent<UIItemIcon>();
            icon.raycastTarget = false;
            return icon;
        }

        /// <summary>The free day, the 30 days and for good, side by side, each with its own label.</summary>
        private static void AdvertRemovals(RectTransform body)
        {
            var ads = body.gameObject.AddComponent<UIAdsPackPanel>();
            (string key, float x)[] columns = { ("PACK_TrialRemoveAds", -400), ("PACK_RemoveAds", 0), ("PACK_PermanentRemoveAds", 400) };
            // The index decides more than the position: it picks the colours and the
            // UIAdsPackPanel fields in the switch. Reordering columns without the switch would tie
            // a title to the wrong button.
            for (int i = 0; i < columns.Length; i++)
            {
                var (key, x) = columns[i];
                var title = UIFactory.Label(body, "", 26, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(380, 44));
                title.rectTransform.At(new Vector2(0.5f, 0), new Vector2(x, 226), new Vector2(380, 44));
                title.fontStyle = TextStyle.Bold;
                title.Keyed(key);
                var b = PopupTemplates.ActionButton(body, key, "", i == 2 ? UITheme.Accent : UITheme.Slate, i == 2 ? UITheme.AccentEdge : UITheme.SlateEdge,
                    new Vector2(x, 110), new Vector2(340, 104), 38);
                var label = b.GetComponentInChildren<Text>(true);
                // Just the permanent button has its wording at build time, and it is keyed below
                // as well. The other two labels start blank and are handed to ads through its text
                // fields.
                if (label is not null) label.text = i == 2 ? LanguageUtils.GetLanguageValue("PACK_TAKE") : "";
                switch (i)
                {
                    case 0: ads.btnFree = b; ads.txtTrialButton = label; break;
                    case 1: ads.btnRemoveAds = b; ads.txtRemoveAdsButton = label; break;
                    default: ads.btnPermanent = b; ads.txtRemoveAdsPermanent = label; label?.Keyed("PACK_TAKE"); break;
                }
            }
        }

        /// <summary>The five one-skill tomes above the all-skills pack, a tome's take button showing once it is chosen.</summary>
        private static void Tomes(RectTransform body, RectTransform rewards)
        {
            // The shelf takes this row's place. PackPanel.Fill switches single cells but not the
            // row, so it stays hidden when the panel is shown.
            rewards.gameObject.SetActive(false);
            var shelf = UIFactory.Element("Tomes", body, Vector2.Zero);
            shelf.At(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(1200, 170));
            var tomes = shelf.gameObject.AddComponent<TomePackController>();
            // a slow ring behind the shelf, which bobs gently
            var ring = UIFactory.Panel(body, "Tome Ring", Vector2.Zero, Color.Transparent, new Color(200, 170, 240), 120, 6);
            ring.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(250, 250));
            ring.raycastTarget = false;
            // The ring is created after the shelf and would be drawn over the books; as first
            // sibling it lies behind everything else in the body.
            ring.transform.SetAsFirstSibling();
            var spark = UIFactory.Panel(ring, "Spark", Vector2.Zero, new Color(255, 230, 140), new Color(200, 150, 60), 12, 2);
            // Sits on the ring's top edge as its child, so turning the ring carries it round.
            spark.rectTransform.At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(24, 24));
            spark.raycastTarget = false;
            body.gameObject.AddComponent<TomeEffect>(e => { e.parentTrans = shelf; e.circleImg = ring.rectTransform; });
            var gem = UIFactory.Label(body, "", 34, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(600, 50));
            gem.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(600, 50));
            tomes.gemReturnTxt = gem;
            var buy = UIFactory.Element("Tome Take", body, Vector2.Zero);
            buy.At(new Vector2(0, 0), new Vector2(230, 110), new Vector2(360, 104));
            // The five take buttons made below share this holder and the same spot in it. The
            // holder is hidden at the end of the build.
            tomes.tomeBuyPanel = buy.gameObject;
            for (int k = 0; k < 5; k++)
            {
                // Relies on SkillPack1 to SkillPack5 having consecutive values: k = 2 gives
                // SkillPack3. The range patterns in Accent and Mark depend on the same order.
                var type = (IAPType)((int)IAPType.SkillPack1 + k);
                var (fill, edge) = Accent(type);
                var book = UIFactory.Panel(shelf, "Tome " + (k + 1), Vector2.Zero, fill, edge, 16, 4);
                // Centres the five books on the shelf: k from 0 to 4 gives -440, -220, 0, 220 and
                // 440. Each is 150 wide, which leaves gaps of 70.
                book.rectTransform.At(new Vector2(0.5f), new Vector2((k - 2) * 220, 0), new Vector2(150, 160));
                var mark = UIFactory.FillLabel(book, "✦", 60, UITheme.Light, TextAnchor.MiddleCenter, 0);
                mark.raycastTarget = false;
                var select = UIFactory.Panel(book, "Selected", Vector2.Zero, Color.Transparent, new Color(255, 220, 90), 20, 6);
                // Negative margins push the frame 8 beyond the book on each side, making it 166 x
                // 176.
                select.rectTransform.Stretch(-8, -8, -8, -8);
                select.raycastTarget = false;
                select.gameObject.SetActive(false);
                var detail = UIFactory.Label(body, "", 32, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(700, 50));
                // The five tome names share one place under the shelf, so they start hidden and
                // would overlap if more than one were active.
                detail.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -600), new Vector2(700, 50));
                detail.Keyed("PACK_" + type);
                detail.gameObject.SetActive(false);
                var button = book.gameObject.AddComponent<Button>();
                button.targetGraphic = book;
                button.colors = UITheme.ButtonColors;
                // The lambda captures k, which a for loop shares between its passes. The callback
                // therefore has to run before AddComponent returns; a deferred one would read 5.
                var tome = book.gameObject.AddComponent<TomeItem>(t => { t.iAPType = type; t.authoredIndex = k; t.button = button; t.selectImg = select.gameObject; t.tomePanel = detail.gameObject; });
                tomes.tomeItems.Add(tome);
                var take = TakeButton(buy, type, Vector2.Zero, new Vector2(360, 104));
                // Moves the button to the middle of its holder, which has the same 360 x 104 size.
                // The null-forgiving mark holds because TakeButton has just set btnBuy.
                take.btnBuy!.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(360, 104));
                // Added in step with tomeItems, so the same index names a tome and its take
                // button. PopupPack.items gets these buttons too, through the child search in
                // OnInitScreen.
                tomes.uiPSItems.Add(take);
            }
            buy.gameObject.SetActive(false);
        }

        /// <summary>A centred row of reward cells hung from the top of its parent.</summary>
        public static RectTransform RewardRow(RectTransform parent, Vector2 at, Vector2 size)
        {
            var row = UIFactory.Element("Rewards", parent, Vector2.Zero);
            row.At(new Vector2(0.5f, 1), at, size);
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 36;
            // The cells keep their own 140 x 140. In the 1100 wide row Panel asks for, four of
            // them take 4 * 140 + 3 * 36 = 668.
            layout.childControlWidth = false;
            layout.childControlHeight = false;
            layout.childAlignment = TextAnchor.MiddleCenter;
            return row;
        }

        /// <summary>A reward cell: the item's icon in a slot and its count beneath.</summary>
        public static UIItemReward RewardCell(RectTransform row)
        {
            var box = UIFactory.Panel(row, "Reward", new Vector2(140, 140), SlotFill, SlotEdge, 22, 3);
            box.raycastTarget = false;
            var art = UIFactory.Element("Icon", box, Vector2.Zero);
            // Uneven margins keep the icon clear of the count: it gets 140 - 40 = 100 in width and
            // 140 - 14 - 38 = 88 in height.
            art.Stretch(20, 20, 14, 38);
            var reward = box.gameObject.AddComponent<UIItemReward>();
            reward.icon = art.gameObject.AddComponent<UIItemIcon>();
            reward.icon.raycastTarget = false;
            // Starts empty; PackPanel.Fill writes the quantity with group separators, so 1500
            // shows as x1,500.
            reward.txtNumber = UIFactory.Label(box, "", 32, UITheme.Ink, TextAnchor.LowerCenter, new Vector2(140, 44));
            reward.txtNumber.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(0, 44));
            reward.txtNumber.fontStyle = TextStyle.Bold;
            return reward;
        }
    }
}
