/*
 * Builds three reward popups in code and ties their parts to the fields of the popup components.
 * Register hands the three Build methods to Resources as templates; when one runs on a root
 * object, it makes the popup through PopupTemplates.Frame, lays a titled sheet on it with Card,
 * and adds its own contents. DayCell and MailCell make the repeated pieces, while Wedge and
 * SectorReward serve the wheel. Labels for days, amounts and times are created empty here and
 * reached through the components' fields. BuildWheel reads the sector tables and the popup's angle
 * list by index, so their order and length must agree.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The daily screens' look on parchment: the login calendar (seven day cards, the last one large and lit),
    /// the mailbox (a scrolling list of letters with their time left) and the prize wheel (eight coloured sectors,
    /// a gold pointer above and the two spin buttons beside it).
    /// </summary>
    public static class RewardScreensTemplates
    {
        public const string DailyPath = "PopupDailyReward";
        public const string MailPath = "PopupMail";
        public const string WheelPath = "PopupLuckyWheel";

        /// <summary>
        /// Register does not read this table but a list of its own, so a screen added to one has to
        /// be added to the other. The paths stand here without PopupManager.TemplateFolder, which
        /// Register puts in front.
        /// </summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[]
        {
            (PopupName.DailyReward, DailyPath), (PopupName.Mail, MailPath), (PopupName.LuckyWheel, WheelPath),
        };

        private static readonly Vector2 Centre = new(0.5f);
        private static readonly Color Sun = new(236, 150, 50), SunEdge = new(140, 76, 20);
        private static readonly Color Letter = new(250, 242, 222), LetterEdge = new(190, 160, 110);
        private static readonly Color Pointer = new(250, 200, 60), PointerEdge = new(150, 100, 20);

        /// <summary>Sector colours in sector order: rebirth, coating, blade, crop, gems, ore, gold, warp stone.</summary>
        public static readonly Color[] SectorColours =
        {
            new(196, 64, 70), new(122, 82, 170), new(96, 112, 132), new(92, 140, 70),
            new(36, 150, 170), new(150, 100, 62), new(236, 176, 50), new(70, 96, 180),
        };

        /// <summary>The icon drawn on each sector, in sector order.</summary>
        public static readonly string[] SectorIcons =
        {
            "MarkOfRebirth", "PoisonGrease", "SteelShuriken", "Aloe", "Gem", "Iron", "Gold", "Warpstone",
        };

        /// <summary>
        /// A path that already has a template is passed over, so a repeated call changes nothing
        /// and a template registered earlier under the same path stays in force.
        /// </summary>
        public static void Register()
        {
            foreach (var (path, build) in new (string, Action<GameObject>)[] { (DailyPath, BuildDaily), (MailPath, BuildMail), (WheelPath, BuildWheel) })
                if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + path)) Resources.RegisterTemplate(PopupManager.TemplateFolder + path, build);
        }

        private static Image Card(RectTransform rt, Vector2 size, string titleKey, Color head, Color headEdge)
        {
            var card = UIFactory.Panel(rt, "Panel", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            card.rectTransform.At(Centre, new Vector2(0, -10), size);
            var header = UIFactory.Panel(card, "Header", Vector2.Zero, head, headEdge, 22, 3);
            // The anchors span the sheet's top edge, so the width is given relative to the sheet:
            // -32 leaves 16 on either side. On the 1640-wide calendar the bar is 1608 wide, 100
            // high, and starts 16 below the top.
            header.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 100));
            // Decoration drops out of raycasts, here and in the cells below, so that it does not
            // take pointer hits meant for the controls.
            header.raycastTarget = false;
            UIFactory.FillLabel(header, "", 50, UITheme.Light, TextAnchor.MiddleCenter, 10).Keyed(titleKey).fontStyle = TextStyle.Bold;
            return card;
        }

        // ---- login calendar ------------------------------------------------------------------------------

        public static void BuildDaily(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupDailyReward>(root, PopupName.DailyReward, out var rt, out _);
            var card = Card(rt, new Vector2(1640, 880), "DAILY_TITLE", Sun, SunEdge);
            popup.btnClose = GateTemplate.CloseButton(card);
            popup.keyCloseButton = popup.btnClose;
            // No list of cells goes to the popup and all seven objects are named "Day", so the
            // order of creation is what tells one day from another. Keep the loop ascending.
            for (int i = 0; i < 7; i++)
            {
                bool big = i == 6;
                // Days 0 to 5 fill three columns and two rows: index 4 has 4 % 3 = 1, so x = -590
                // + 330 = -260, and y = -220. The 300-wide cards leave 30 between columns. The
                // last card spans from -40 + 350 = 310 down to -390, the same top and bottom as
                // the two rows together (140 + 170 and -220 - 170), so a change to one size needs
                // the others adjusted.
                Vector2 at = big ? new Vector2(500, -40) : new Vector2(-590 + (i % 3) * 330, i < 3 ? 140 : -220);
                Vector2 size = big ? new Vector2(440, 700) : new Vector2(300, 340);
                DayCell(card, at, size, big);
            }
        }

        /// <summary>
        /// Creation order matters in this method: later children draw over earlier ones, so text
        /// and icon come first, then the dimming sheet, then the tick and the notice dot that must
        /// stay bright above it.
        /// </summary>
        private static void DayCell(Image card, Vector2 at, Vector2 size, bool big)
        {
            var box = UIFactory.Panel(card, "Day", Vector2.Zero, UITheme.ParchmentDeep, UITheme.ParchmentEdge, 24, 3);
            box.rectTransform.At(Centre, at, size);
            box.raycastTarget = false;
            var cell = box.gameObject.AddComponent<UIDRItem>();
            var glow = UIFactory.Panel(box, "Glow", Vector2.Zero, new Color(255, 220, 120, 110), Color.Transparent, 28, 0);
            glow.rectTransform.Stretch(-10, -10, -10, -10);
            glow.raycastTarget = false;
            // The glow reaches 10 units past the box on all sides and goes behind its other
            // children, so it shows as a rim and not as a veil over the text.
            glow.transform.SetAsFirstSibling();
            cell.glowUnder = glow.gameObject;
            glow.gameObject.SetActive(false);
            if (big)
            {
                var light = UIFactory.Panel(box, "Light", Vector2.Zero, new Color(255, 236, 150, 90), Color.Transparent, 120, 0);
                light.shape = ImageShape.Ellipse;
                light.rectTransform.At(Centre, new Vector2(0, 60), new Vector2(300, 300));
                light.raycastTarget = false;
                // lightFx and dayEffectTxt are set for the large card alone. On the six others
                // they stay unset, so code that reads them through a UIDRItem has to allow for
                // null.
                cell.lightFx = light.gameObject;
                cell.dayEffectTxt = UIFactory.Label(box, "", 34, SunEdge, TextAnchor.MiddleCenter, new Vector2(300, 50));
                cell.dayEffectTxt.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(300, 50));
            }
            cell.dayTxt = UIFactory.Label(box, "", 36, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(280, 54));
            cell.dayTxt.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(280, 54));
            cell.dayTxt.fontStyle = TextStyle.Bold;
            var art = UIFactory.Element("Icon", box, Vector2.Zero);
            float icon = big ? 200 : 130;
            art.At(Centre, new Vector2(0, big ? 60 : 30), new Vector2(icon, icon));
            cell.itemImg = art.gameObject.AddComponent<UIItemIcon>();
            cell.txtQuantity = UIFactory.Label(box, "", 32, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(280, 48));
            cell.txtQuantity.rectTransform.At(Centre, new Vector2(0, big ? -90 : -55), new Vector2(280, 48));
            cell.txtQuantity.fontStyle = TextStyle.Bold;
            var claim = UIFactory.Button(box, "", new Vector2(240, 70), UIDRItem.Locked, UITheme.Light, 30);
            claim.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(240, 70));
            cell.claimBtn = claim;
            cell.claimBtnImg = claim.targetGraphic as Image;
            // The button makes its own label, so it is looked up among the children; true includes
            // inactive ones. The null test lets the cell be built even if no label is found.
            cell.claimBtnTxt = claim.GetComponentInChildren<Text>(true);
            if (cell.claimBtnTxt is not null) cell.claimBtnTxt.fontStyle = TextStyle.Bold;
            var dim = UIFactory.Panel(box, "Done", Vector2.Zero, new Color(60, 50, 40, 90), Color.Transparent, 24, 0);
            dim.rectTransform.Stretch(0, 0, 0, 0);
            dim.raycastTarget = false;
            // The sheet covers the claim button too, and ignores raycasts so that it dims without
            // blocking. Unlike the glow, this sheet, the tick and the dot are left active by the
            // build.
            cell.panelDisable = dim.gameObject;
            var tick = UIFactory.Label(box, "✔", 110, new Color(84, 160, 70), TextAnchor.MiddleCenter, new Vector2(160, 160));
            tick.rectTransform.At(Centre, new Vector2(0, 20), new Vector2(160, 160));
            cell.tickImg = tick.gameObject;
            var dot = UIFactory.Panel(box, "Notice", Vector2.Zero, new Color(220, 50, 50), UITheme.Light, 18, 3);
            dot.shape = ImageShape.Ellipse;
            dot.rectTransform.At(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(36, 36));
            dot.raycastTarget = false;
            cell.notice = dot.gameObject;
        }

        // ---- mailbox -----------------------------------------------------------------------------------

        public static void BuildMail(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupMail>(root, PopupName.Mail, out var rt, out _);
            var card = Card(rt, new Vector2(1400, 880), "MAIL_TITLE", UITheme.Slate, UITheme.SlateEdge);
            popup.btnClose = GateTemplate.CloseButton(card);
            popup.keyCloseButton = popup.btnClose;
            var news = PopupTemplates.ActionButton(card, "News", "MAIL_NEWS", UITheme.Slate, UITheme.SlateEdge, new Vector2(-520, 24), new Vector2(240, 70), 30);
            popup.btnNews = news;
            var scroll = UIFactory.ScrollView(card, new Vector2(1300, 600), out var content);
            scroll.rectTransform.At(Centre, new Vector2(0, -10), new Vector2(1300, 600));
            if (scroll.GetComponent<Image>() is { } frame) { frame.color = UITheme.ParchmentDeep; frame.outlineColor = UITheme.ParchmentEdge; }
            PackTemplates.Column(content, 16);
            popup.content = content;
            // One letter cell is built, inside the scroll content and still without a letter's
            // data. The popup gets both the cell and the content, so its fields here fix the look
            // of a row.
            popup.uiItemMail = MailCell(content);
            var empty = UIFactory.Label(card, "", 40, UITheme.Muted, TextAnchor.MiddleCenter, new Vector2(1000, 80));
            empty.rectTransform.At(Centre, new Vector2(0, -30), new Vector2(1000, 80));
            empty.Keyed("MAIL_EMPTY");
            popup.noMailPanel = empty.gameObject;
        }

        private static UIMailItem MailCell(RectTransform content)
        {
            var box = UIFactory.Panel(content, "Mail", new Vector2(1240, 150), Letter, LetterEdge, 20, 3);
            var cell = box.gameObject.AddComponent<UIMailItem>();
            var slot = UIFactory.Panel(box, "Slot", Vector2.Zero, PackTemplates.SlotFill, PackTemplates.SlotEdge, 18, 3);
            slot.rectTransform.At(new Vector2(0, 0.5f), new Vector2(85, 0), new Vector2(120, 120));
            var art = UIFactory.Element("Icon", slot, Vector2.Zero);
            // The margins leave the icon 92 by 80 inside the 120 slot. The wider 30 at the bottom
            // makes room for the amount, which is anchored along the slot's lower edge.
            art.Stretch(14, 14, 10, 30);
            cell.iconReward = art.gameObject.AddComponent<UIItemIcon>();
            cell.txtQuantity = UIFactory.Label(slot, "", 28, UITheme.Ink, TextAnchor.LowerCenter, new Vector2(120, 40));
            cell.txtQuantity.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 40));
            cell.txtQuantity.fontStyle = TextStyle.Bold;
            cell.txtDesc = UIFactory.Label(box, "", 32, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(500, 90));
            cell.txtDesc.rectTransform.At(new Vector2(0, 0.5f), new Vector2(230, -14), new Vector2(500, 90));
            cell.txtTimeLeft = UIFactory.Label(box, "", 28, UITheme.Muted, TextAnchor.MiddleRight, new Vector2(220, 44));
            cell.txtTimeLeft.rectTransform.At(new Vector2(1, 1), new Vector2(-290, -16), new Vector2(200, 44));
            cell.btnCollect = PopupTemplates.ActionButton(box, "Collect", "MAIL_COLLECT", UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 22), new Vector2(240, 80), 32);
            // This call sets the button's final place, at the right middle of the row. With its
            // width of 240 and inset of 30, the button takes the last 270 units, which is why the
            // time label is inset by 290.
            cell.btnCollect.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(240, 80));
            return cell;
        }

        // ---- prize wheel -------------------------------------------------------------------------------

        public static void BuildWheel(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupLuckyWheel>(root, PopupName.LuckyWheel, out var rt, out _);
            var card = Card(rt, new Vector2(1500, 900), "WHEEL_TITLE", new Color(150, 30, 40), new Color(80, 12, 18));
            popup.btnClose = GateTemplate.CloseButton(card);
            popup.keyCloseButton = popup.btnClose;

            const float size = 660;
            var holder = UIFactory.Element("Wheel", card, new Vector2(size, size));
            holder.At(Centre, new Vector2(-300, -40), new Vector2(size, size));
            var rim = UIFactory.Panel(holder, "Rim", Vector2.Zero, new Color(60, 40, 30), PointerEdge, size / 2, 8);
            rim.shape = ImageShape.Ellipse;
            rim.rectTransform.Stretch(-18, -18, -18, -18);
            rim.raycastTarget = false;
            // The turning part is a separate child of the holder. The sectors and icons hang under
            // it, while rim, hub and pointer are its siblings, so rotating spinWheel carries the
            // prizes round and leaves those three in place.
            var wheel = UIFactory.Element("Spin Wheel", holder, Vector2.Zero);
            wheel.Stretch(0, 0, 0, 0);
            var sectors = wheel.gameObject.AddComponent<ShapeGraphic>();
            sectors.outlineColor = new Color(60, 40, 30);
            var angles = popup.sectorsAngles;
            for (int k = 0; k < PopupLuckyWheel.Sectors; k++)
            {
                // The angle list is read backwards: with eight sectors, k = 0 takes entry 7 and k
                // = 7 takes entry 0. Colour, wedge and icon share this one angle, so changing the
                // index moves a whole prize to another place on the wheel.
                float mid = angles[PopupLuckyWheel.Sectors - 1 - k];
                // Half a sector on either side gives 45 degrees, an eighth of the circle. Another
                // number of sectors needs another half-width, and colour and icon tables of
                // matching length.
                sectors.Add(SectorColours[k], Wedge(mid - 22.5f, mid + 22.5f));
                // Angle 0 lies at the top under the pointer, hence the added 90. A mid of 90 gives
                // 180 degrees, which puts the icon at (-217.8, 0), left of the hub, since 660 *
                // 0.33 = 217.8.
                float a = MathHelper.ToRadians(90f + mid);
                var icon = UIFactory.Element("Prize " + k, wheel, new Vector2(110, 110));
                icon.At(Centre, new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * 0.33f, new Vector2(110, 110));
                // SectorReward parses the sector's icon name as a RewardType, so the strings in
                // SectorIcons must match the enum's names, case included; an unknown name falls
                // back to None. Without a GameAsset instance the icon is set to null.
                icon.gameObject.AddComponent<UIItemIcon>().SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(SectorReward(k)));
            }
            var hub = UIFactory.Panel(holder, "Hub", Vector2.Zero, Pointer, PointerEdge, 50, 5);
            hub.shape = ImageShape.Ellipse;
            hub.rectTransform.At(Centre, Vector2.Zero, new Vector2(100, 100));
            hub.raycastTarget = false;
            var pointer = HudLook.Picture(holder, "Pointer", new Vector2(80, 90), new Vector2(0, size / 2 + 10), new Vector2(0.5f, 0.5f));
            pointer.outlineColor = PointerEdge;
            // The points are in the unit box with y upwards, so the triangle has its flat side on
            // top and its tip at the bottom centre, aimed at the wheel.
            pointer.Add(Pointer, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f));
            popup.spinWheel = wheel;

            popup.buttonSpinFree = PopupTemplates.ActionButton(card, "Free Spin", "WHEEL_FREE", UITheme.Accent, UITheme.AccentEdge, new Vector2(420, 470), new Vector2(440, 110), 42);
            popup.buttonSpinAds = PopupTemplates.ActionButton(card, "Advert Spin", "WHEEL_ADVERT", UITheme.Accent, UITheme.AccentEdge, new Vector2(420, 320), new Vector2(440, 110), 42);
            popup.txtAdsLeft = UIFactory.Label(card, "", 32, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(440, 50));
            popup.txtAdsLeft.rectTransform.At(new Vector2(0.5f, 0), new Vector2(420, 270), new Vector2(440, 50));
            var next = UIFactory.Label(card, "", 30, UITheme.Muted, TextAnchor.MiddleCenter, new Vector2(440, 50));
            next.rectTransform.At(new Vector2(0.5f, 0), new Vector2(420, 190), new Vector2(440, 50));
            next.Keyed("WHEEL_NEXT");
            popup.textTimer = UIFactory.Label(card, "", 44, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(440, 60));
            popup.textTimer.rectTransform.At(new Vector2(0.5f, 0), new Vector2(420, 140), new Vector2(440, 60));
            popup.textTimer.fontStyle = TextStyle.Bold;
            popup.keyMainButton = popup.buttonSpinFree;
        }

        /// <summary>The reward a sector shows (its icon); the granted kind is drawn when it lands.</summary>
        public static GameDefine.RewardType SectorReward(int k) => Enum.TryParse<GameDefine.RewardType>(SectorIcons[k], out var r) ? r : GameDefine.RewardType.None;

        /// <summary>A pie slice of the unit box between two angles, measured clockwise from the top.</summary>
        private static Vector2[] Wedge(float from, float to)
        {
            // Eight steps need nine arc points, and the centre makes ten. A 45-degree sector is
            // thus drawn with chords of 5.625 degrees; more steps give a rounder rim.
            const int steps = 8;
            var pts = new Vector2[steps + 2];
            pts[0] = new Vector2(0.5f, 0.5f);
            for (int i = 0; i <= steps; i++)
            {
                float deg = from + (to - from) * i / steps;
                // Degree 0 becomes 90, the top of the box at (0.5, 1). Degree 90 becomes 180, the
                // left edge at (0, 0.5). BuildWheel adds the same 90 for its icons, and the two
                // must change together to keep icons on their sectors.
                float a = MathHelper.ToRadians(90f + deg);
                pts[i + 1] = new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
            }
            return pts;
        }
    }
}
