/*
 * Builds the quest popup and the quest log as trees of objects in code, with no saved layout
 * behind them. Register hands the two public builders to Resources under template paths, and
 * Resources calls one with a root object to fill. A builder frames the root, adds panels and
 * labels, and stores the parts that change later in fields of the popup's components, so those
 * fields are the contract with the screen logic. Row models, the dialogue and the accept page are
 * left inactive, and the screen logic has to switch them on. The private builders each make one
 * reusable piece and return it for wiring.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The looks of the quest screens. The quest popup: the character's portrait at the left with a name tab, a
    /// parchment sheet at the right holding the rows, the typed line with its answers, or the quest's details with
    /// the accept button.
    /// </summary>
    public static class QuestScreenTemplates
    {
        public const string QuestPopupPath = "PopupQuest";
        public const string QuestBoardPath = "PopupQuestBoard";
        /// <summary>
        /// BuildQuestPopup makes this many answer rows up front, so listOption holds exactly three
        /// entries. The rows have fixed positions, so raising the number also means checking the
        /// space below the typed line; see BuildAnswer.
        /// </summary>
        public const int AnswerRows = 3;

        /// <summary>
        /// Pairs each popup name with its bare path, without the template folder that Register puts
        /// in front. A new screen needs an entry here and its own registration below, since
        /// Register does not loop over this list.
        /// </summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[]
        {
            (PopupName.QuestPopup, QuestPopupPath),
            (PopupName.QuestBoard, QuestBoardPath),
        };

        /// <summary>The services the characters offer in their list.</summary>
        private static readonly (NPCType npc, string icon, string key)[] Services =
        {
            (NPCType.NPC_YIN, "flower:#F28A2E:#6C3E14", "SERVICE_GARDEN"),
            (NPCType.NPC_WAN, "shuriken:#8A8F98:#3E4044", "SERVICE_CRAFT_SHURIKEN"),
            (NPCType.NPC_MILLUK, "jar:#6BBF3A:#30551A", "SERVICE_CRAFT_GREASE"),
        };

        /// <summary>
        /// RowEdge also outlines the larger panels that hold the rows and details, so changing it
        /// affects more than the rows.
        /// </summary>
        private static readonly Color RowFill = new(236, 216, 178), RowEdge = new(170, 132, 88);
        private static readonly Color NewMark = new(240, 190, 40), DoneMark = new(70, 160, 90), DoingMark = new(120, 130, 150);

        /// <summary>
        /// Repeated calls do no harm, because a path that is already registered is skipped. For the
        /// same reason, a template registered earlier under one of these paths stays in force. Only
        /// the builder methods are passed on here; nothing is built yet.
        /// </summary>
        public static void Register()
        {
            var path = PopupManager.TemplateFolder + QuestPopupPath;
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, BuildQuestPopup);
            path = PopupManager.TemplateFolder + QuestBoardPath;
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, BuildQuestBoard);
        }

        /// <summary>The quest log: the list at the left, the selected quest's details on a card at the right.</summary>
        public static void BuildQuestBoard(GameObject root)
        {
            var b = PopupTemplates.Frame<PopupQuestBoard>(root, PopupName.QuestBoard, out var rt, out var dim);
            // The dimmed backdrop must not react to clicks, which leaves closing to the button
            // wired below.
            dim.interactable = false;
            var sheet = UIFactory.Panel(rt, "Sheet", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            sheet.rectTransform.At(new Vector2(0.5f), new Vector2(0, -20), new Vector2(1700, 900));
            b.btnClose = InventoryTemplates.TitleAndClose(sheet, "QUEST_BOARD_TITLE");
            // The close key shares the visible button, so both ways out run the same click
            // handlers.
            b.keyCloseButton = b.btnClose;

            var view = UIFactory.Panel(sheet, "Viewport", Vector2.Zero, UITheme.ParchmentDeep, RowEdge, 24, 3);
            // The anchors stretch the panel with the sheet's height: 900 - 180 = 720. Shifted down
            // by 40, it leaves 130 at the top for the title and 50 at the bottom. The list's 620
            // and the card's 960, with 40 at each side, leave a 40 gap between them on the 1700
            // wide sheet.
            view.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(40, -40), new Vector2(620, -180));
            b.viewport = view.rectTransform;
            var content = UIFactory.Element("Content", view, Vector2.Zero);
            content.Stretch(16, 16, 16, 16);
            var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 12;
            column.padding = new RectOffset(0, 0, 8, 8);
            // Rows keep their own height of 100 while the width follows the column, so the 580
            // given to the model row is only a starting size.
            column.childControlHeight = false;
            column.childForceExpandWidth = true;
            b.content = content;
            // The scroll area needs both the moving content and the viewport that frames it;
            // sideways movement is switched off because the rows fill the width.
            b.scroll = view.gameObject.AddComponent<ScrollRect>(s => { s.content = content; s.viewport = view.rectTransform; s.horizontal = false; });
            var row = UIFactory.Panel(content, "Quest", new Vector2(580, 100), RowFill, RowEdge, 20, 3);
            var item = row.gameObject.AddComponent<UIQuestItemList>();
            item.button = row.gameObject.AddComponent<Button>();
            item.button.targetGraphic = row;
            item.button.colors = UITheme.ButtonColors;
            // The glow is added before the name label so that the text is drawn over it. It takes
            // no raycasts, or it would catch clicks meant for the row's button.
            var glow = UIFactory.Panel(row, "Selected", Vector2.Zero, new Color(255, 220, 120, 90), UITheme.Accent, 20, 5);
            glow.rectTransform.Stretch();
            glow.raycastTarget = false;
            glow.gameObject.SetActive(false);
            item.bg = glow.gameObject;
            item.txtQuestName = Bold(UIFactory.FillLabel(row, "", 34, UITheme.Ink, TextAnchor.MiddleLeft, 24));
            // This is a model row rather than a real quest. Inactive, it stays out of sight and
            // out of the column; a row made from it has to be activated.
            row.gameObject.SetActive(false);
            b.pfItem = item;

            // The empty log's word sits in the list's own panel, wrapped, so the details card never covers half of it.
            var empty = UIFactory.FillLabel(view, "", 40, UITheme.Ink, TextAnchor.MiddleCenter, 30);
            empty.Keyed("NO_QUEST");
            // The notice starts out active, so the board has to hide it once there are quests to
            // show.
            b.noQuestShow = empty.gameObject;

            var card = UIFactory.Panel(sheet, "Info", Vector2.Zero, UITheme.ParchmentDeep, RowEdge, 24, 3);
            card.rectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-40, -40), new Vector2(960, -180));
            b.contentInfo = card.rectTransform;
            b.infoScroll = card.gameObject.AddComponent<ScrollRect>(s => { s.viewport = card.rectTransform; s.horizontal = false; });
            b.txtQuestName = Bold(UIFactory.Label(card, "", 44, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(900, 64)));
            // Texts in the upper part hang from the card's top edge, each offset following from
            // the height above it. The description starts at 100 and is 180 high, ending at 280,
            // and the target heading starts at 290. Changing one height means moving the blocks
            // below it.
            b.txtQuestName.rectTransform.At(new Vector2(0, 1), new Vector2(30, -20), new Vector2(900, 64));
            b.txtQuestDesc = UIFactory.Label(card, "", 30, UITheme.Ink, TextAnchor.UpperLeft, new Vector2(900, 180));
            b.txtQuestDesc.rectTransform.At(new Vector2(0, 1), new Vector2(30, -100), new Vector2(900, 180));
            b.txtTarget = Bold(UIFactory.Label(card, "", 34, UITheme.AccentEdge, TextAnchor.MiddleLeft, new Vector2(900, 50)));
            b.txtTarget.rectTransform.At(new Vector2(0, 1), new Vector2(30, -290), new Vector2(900, 50));
            b.txtTargetInfo = UIFactory.Label(card, "", 32, UITheme.Ink, TextAnchor.UpperLeft, new Vector2(900, 160));
            b.txtTargetInfo.rectTransform.At(new Vector2(0, 1), new Vector2(30, -345), new Vector2(900, 160));
            b.txtTargetInfo.raycastTarget = false;
            b.txtReward = Bold(UIFactory.Label(card, "", 34, UITheme.AccentEdge, TextAnchor.MiddleLeft, new Vector2(900, 50)));
            // The reward parts are anchored to the bottom edge instead, so a change in the card's
            // height moves them relative to the texts above. The bar below reaches 30 + 160 = 190,
            // just under this heading at 200.
            b.txtReward.rectTransform.At(new Vector2(0, 0), new Vector2(30, 200), new Vector2(900, 50));
            var bar = UIFactory.Element("Rewards", card, Vector2.Zero);
            bar.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 30), new Vector2(560, 160));
            var line = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
            line.spacing = 16;
            line.childControlWidth = false;
            line.childControlHeight = false;
            line.childAlignment = TextAnchor.MiddleLeft;
            var bars = bar.gameObject.AddComponent<UIRewardBar>();
            bars.pfItem = PopupGetItemTemplate.BuildIcon(bar.transform, true);
            // The reward icon is also a hidden model, handed to the bar through pfItem.
            bars.pfItem.gameObject.SetActive(false);
            b.rewardContent = bars;
            var icon = UIFactory.Element("Unlock Icon", card, new Vector2(70, 70));
            icon.At(new Vector2(1, 0), new Vector2(-320, 80), new Vector2(70, 70));
            b.iconRewardUnlock = icon.gameObject.AddComponent<UIItemIcon>();
            b.txtRewardInfo = UIFactory.Label(card, "", 30, UITheme.AccentEdge, TextAnchor.MiddleLeft, new Vector2(300, 90));
            b.txtRewardInfo.rectTransform.At(new Vector2(1, 0), new Vector2(-20, 70), new Vector2(300, 90));
        }

        /// <summary>
        /// The list, the dialogue and the accept page fill the same area of the sheet, so one of
        /// them should be visible at a time. The list starts active and the other two start hidden.
        /// </summary>
        public static void BuildQuestPopup(GameObject root)
        {
            var p = PopupTemplates.Frame<PopupQuest>(root, PopupName.QuestPopup, out var rt, out var dim);
            dim.interactable = false;
            // Desc receives the text key, not finished wording. Assigning by index means a
            // character listed twice would keep the later entry instead of throwing.
            foreach (var (npc, icon, key) in Services) p.dictIconData[npc] = new IconData { Icon = icon, Desc = key };

            var sheet = UIFactory.Panel(rt, "Sheet", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            // Measured from the centre, the sheet runs from -500 to 800 and the bust from -910 to
            // -490. They overlap by 10, with the bust added later, so moving or widening one calls
            // for a look at the other.
            sheet.rectTransform.At(new Vector2(0.5f), new Vector2(150, -20), new Vector2(1300, 860));
            var tab = UIFactory.Panel(sheet, "Name", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 24, 4);
            tab.rectTransform.At(new Vector2(0, 1), new Vector2(40, 10), new Vector2(300, 92));
            tab.raycastTarget = false;
            p.txtNPCName = Bold(UIFactory.FillLabel(tab, "", 48, UITheme.Light, TextAnchor.MiddleCenter, 6));
            // BG1 is an empty object of zero size: it gives the field something to switch on and
            // off but draws nothing.
            p.BG1 = UIFactory.Element("BG1", sheet, Vector2.Zero).gameObject;

            var bust = UIFactory.Panel(rt, "Bust", Vector2.Zero, UITheme.ParchmentDeep, UITheme.ParchmentEdge, 30, 4);
            bust.rectTransform.At(new Vector2(0.5f), new Vector2(-700, -20), new Vector2(420, 560));
            bust.raycastTarget = false;
            p.txtNPCName2 = Bold(UIFactory.Label(bust, "", 40, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(400, 70)));
            p.txtNPCName2.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(400, 70));
            var face = UIFactory.Panel(bust, "Face", Vector2.Zero, new Color(230, 190, 150), new Color(40, 28, 30), 140, 4);
            face.shape = ImageShape.Ellipse;
            face.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(260, 280));
            face.raycastTarget = false;

            // the list
            var list = UIFactory.Panel(sheet, "BG2", Vector2.Zero, UITheme.ParchmentDeep, RowEdge, 24, 3);
            // The area is 860 - 130 - 50 = 680 high, or 632 inside the content margins. Five rows
            // of 110 with gaps of 16 take 614 of that.
            list.rectTransform.Stretch(50, 50, 130, 50);
            p.BG2 = list.gameObject;
            var content = UIFactory.Element("Content", list, Vector2.Zero);
            content.Stretch(24, 24, 24, 24);
            var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 16;
            column.childControlHeight = false;
            column.childForceExpandWidth = true;
            p.content = content;
            p.questItem = BuildRow(content);
            p.questItem.gameObject.SetActive(false);

            // the line and the answers
            var talk = UIFactory.Element("Dialogue", sheet, Vector2.Zero);
            talk.Stretch(50, 50, 130, 50);
            var d = talk.gameObject.AddComponent<UIQuestDialouge>();
            var box = UIFactory.Panel(talk, "Line", Vector2.Zero, UITheme.ParchmentDeep, RowEdge, 24, 3);
            box.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 330));
            box.raycastTarget = false;
            var line = UIFactory.FillLabel(box, "", 44, UITheme.Ink, TextAnchor.UpperLeft, 28);
            line.raycastTarget = false;
            // The typing effect writes into this label, so the label starts empty and is passed to
            // the tween as its target.
            d._doTextMessage = line.gameObject.AddComponent<TweenDoText>(t => t._txt = line);
            // Rows are added in index order, so listOption[0] is the topmost answer.
            for (int i = 0; i < AnswerRows; i++) d.listOption.Add(BuildAnswer(talk, i));
            p.uIQuestDialouge = d;
            // A transparent button over the typed line catches clicks there. It covers only the
            // line's box, which leaves the answers below clickable, and the box and label ignore
            // raycasts so they do not compete with it.
            var skip = UIFactory.Image(box, "Overlay", Vector2.Zero, Color.Transparent);
            skip.rectTransform.Stretch();
            p.overlay = skip.gameObject.AddComponent<Button>();
            p.overlay.transition = Transition.None;
            talk.gameObject.SetActive(false);

            p.uIQuestAccept = BuildAccept(sheet);
            p.btnClose = InventoryTemplates.TitleAndClose(sheet, "QUEST_POPUP_TITLE");
            p.keyCloseButton = p.btnClose;
        }

        /// <summary>
        /// Besides the style, this turns raycasts off, so it does not suit a label that must
        /// receive clicks itself. It changes and returns the same label, which lets calls be
        /// wrapped around a factory call.
        /// </summary>
        private static Text Bold(Text t)
        {
            t.fontStyle = TextStyle.Bold;
            t.raycastTarget = false;
            return t;
        }

        private static UIQuestItem BuildRow(RectTransform parent)
        {
            var face = UIFactory.Panel(parent, "Quest Item", new Vector2(1100, 110), RowFill, RowEdge, 22, 3);
            var row = face.gameObject.AddComponent<UIQuestItem>();
            row.button = face.gameObject.AddComponent<Button>();
            row.button.targetGraphic = face;
            row.button.colors = UITheme.ButtonColors;
            // The three marks and the shop icon share one spot at the row's left, and none is
            // hidden here. Whoever fills the row must choose which one shows.
            row.iconNewQuest = Mark(face, "!", NewMark);
            row.iconDone = Mark(face, "?", DoneMark);
            row.iconDoing = Mark(face, "…", DoingMark);
            var shop = UIFactory.Element("Shop Icon", face, new Vector2(80, 80));
            shop.At(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
            row.iconNPCShop = shop.gameObject.AddComponent<UIItemIcon>();
            row.iconNPCShop.raycastTarget = false;
            var arrow = UIFactory.Label(face, "▶", 40, UITheme.AccentEdge, TextAnchor.MiddleCenter, new Vector2(60, 60));
            arrow.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(60, 60));
            arrow.raycastTarget = false;
            row.iconIndicator = arrow.gameObject;
            row.txtTilte = UIFactory.Label(face, "", 36, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(860, 90));
            row.txtTilte.rectTransform.At(new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(860, 90));
            row.txtTilte.raycastTarget = false;
            return row;
        }

        /// <summary>
        /// The ellipse shape on a square of 72 by 72 gives a round badge. The badge's object is
        /// returned, not its image, so that the caller can show or hide sign and background
        /// together.
        /// </summary>
        private static GameObject Mark(Image face, string sign, Color fill)
        {
            var m = UIFactory.Panel(face, "Mark " + sign, Vector2.Zero, fill, UITheme.SlateEdge, 36, 3);
            m.shape = ImageShape.Ellipse;
            m.rectTransform.At(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(72, 72));
            m.raycastTarget = false;
            Bold(UIFactory.FillLabel(m, sign, 44, UITheme.Light, TextAnchor.MiddleCenter, 0));
            return m.gameObject;
        }

        private static UIPlayerOptionItem BuildAnswer(RectTransform parent, int i)
        {
            var face = UIFactory.Panel(parent, "Answer " + i, Vector2.Zero, RowFill, RowEdge, 20, 3);
            // The typed line's box is 330 high, so the first answer starts 30 below it. Rows are
            // 100 apart and 84 high: i = 0, 1, 2 start at 360, 460 and 560, and the last ends at
            // 644 within the 680 available. A fourth would run from 660 to 744, past the bottom.
            // The -60 insets the row by 30 at each side.
            face.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -360 - i * 100), new Vector2(-60, 84));
            var o = face.gameObject.AddComponent<UIPlayerOptionItem>();
            o.button = face.gameObject.AddComponent<Button>();
            o.button.targetGraphic = face;
            o.button.colors = UITheme.ButtonColors;
            var dot = UIFactory.Label(face, "◆", 30, UITheme.Accent, TextAnchor.MiddleCenter, new Vector2(50, 50));
            dot.rectTransform.At(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(50, 50));
            dot.raycastTarget = false;
            o.txtTilte = UIFactory.Label(face, "", 36, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(1000, 80));
            // The stretch replaces the fixed size given above, starting the text 80 from the left
            // to clear the dot.
            o.txtTilte.rectTransform.Stretch(80, 20, 0, 0);
            o.txtTilte.raycastTarget = false;
            face.gameObject.SetActive(false);
            return o;
        }

        /// <summary>
        /// Builds the details page over the list's area and returns it hidden. The caller stores
        /// the component, through which the texts, reward icon and accept button are reached.
        /// </summary>
        private static UIQuestAccept BuildAccept(Image sheet)
        {
            var holder = UIFactory.Panel(sheet, "Accept", Vector2.Zero, UITheme.ParchmentDeep, RowEdge, 24, 3);
            holder.rectTransform.Stretch(50, 50, 130, 50);
            var a = holder.gameObject.AddComponent<UIQuestAccept>();
            a.txtname = Bold(UIFactory.Label(holder, "", 46, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(1100, 70)));
            a.txtname.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(1100, 70));
            a.txtDesc = UIFactory.Label(holder, "", 32, UITheme.Ink, TextAnchor.UpperLeft, new Vector2(1100, 340));
            a.txtDesc.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(1100, 340));
            a.txtDesc.raycastTarget = false;
            var rewards = UIFactory.Element("Rewards", holder, Vector2.Zero);
            rewards.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 40), new Vector2(640, 160));
            var row = rewards.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 16;
            row.childControlWidth = false;
            row.childControlHeight = false;
            row.childAlignment = TextAnchor.MiddleLeft;
            // Here the hidden model icon goes straight to the accept component, without a
            // UIRewardBar as on the board.
            a.item = PopupGetItemTemplate.BuildIcon(rewards.transform, true);
            a.item.gameObject.SetActive(false);
            var headIcon = UIFactory.Element("Headline Icon", holder, new Vector2(70, 70));
            headIcon.At(new Vector2(0, 0), new Vector2(60, 250), new Vector2(70, 70));
            a.iconRewardQuest = headIcon.gameObject.AddComponent<UIItemIcon>();
            a.iconRewardQuest.raycastTarget = false;
            a.txtReward = UIFactory.Label(holder, "", 32, UITheme.AccentEdge, TextAnchor.MiddleLeft, new Vector2(560, 70));
            a.txtReward.rectTransform.At(new Vector2(0, 0), new Vector2(150, 250), new Vector2(560, 70));
            a.txtReward.raycastTarget = false;
            var accept = UIFactory.Button(holder, "ACCEPT", new Vector2(300, 100), UITheme.Accent, UITheme.Light, 40);
            accept.rectTransform.At(new Vector2(1, 0), new Vector2(-200, 100), new Vector2(300, 100));
            // The search includes inactive children, and a button without a text child is passed
            // over instead of failing. Keyed returns the label, so the style can be set in the
            // same statement.
            if (accept.GetComponentInChildren<Text>(true) is { } label) label.Keyed("ACCEPT").fontStyle = TextStyle.Bold;
            a.btnAccept = accept;
            holder.gameObject.SetActive(false);
            return a;
        }
    }
}
