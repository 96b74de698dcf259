/*
 * Builds in code the objects that PopupDialog works with. Register stores a builder for the popup
 * and one for each character's portrait, and connects the inventory's dialogue hook; it has to run
 * before a dialogue is shown. Build creates the tap area, the panels and the tutorial spot and
 * puts them into the popup's fields. Portraits are drawn as flat polygons by BuildPortrait, which
 * takes colours and a headpiece from a Look; the player's is built into each panel, while the
 * others are copied in when their character speaks.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The dialogue popup's look: four panels (two at the top, two at the bottom), each a parchment box with a
    /// portrait beside it and a name tab, over a dimmed screen that is one big tap area. Also the village
    /// characters' portraits, one template each under "Npc Avatar/".
    /// </summary>
    public static class PopupDialogTemplate
    {
        public const string Path = "PopupDialog";
        /// <summary>
        /// Shared by the portrait templates and the slots in the panels, both 320 wide and
        /// PanelHeight + 40, so 340, high.
        /// </summary>
        public const float PortraitWidth = 320f;
        public const float PanelHeight = 300f;

        /// <summary>
        /// Paths that are already registered are left alone, so a second call adds nothing and a
        /// template registered earlier under the same path keeps its place.
        /// </summary>
        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + Path))
                Resources.RegisterTemplate(PopupManager.TemplateFolder + Path, Build);
            foreach (NPCType npc in Enum.GetValues<NPCType>())
            {
                // None stands for the player, whose portrait is part of the panels and is not
                // loaded by path.
                if (npc == NPCType.None) continue;
                var path = PopupDialog.AvatarFolder + npc;
                // The portrait is drawn when the template is built, not here. The loop variable is
                // new in each pass, so each builder keeps its own character.
                if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, root => BuildPortrait(root, Looks(npc)));
            }
            // Lets the inventory open a dialogue through a delegate, without calling the popup
            // code itself.
            PlayerInventory.OpenDialogue = OpenDialogue;
        }

        /// <summary>
        /// Plays a step straight from the quest asset. QuestStepIndex is left at 0, so this is the
        /// asset's first step, whatever the player's progress.
        /// </summary>
        private static void OpenDialogue(string id)
        {
            var popups = PopupManager.Instance;
            if (popups is null) { Log.Warning("No popup manager for dialogue " + id); return; }
            popups.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = id, NeedLoadResouces = true }, ParentPopup.Default);
        }

        /// <summary>
        /// Creates the popup's hierarchy and fills the fields that PopupDialog reads. Panels and
        /// spot start hidden, and the popup switches them on when needed.
        /// </summary>
        public static void Build(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupDialog>(root, PopupName.Dialog, out var rt, out var overlay);
            // One overlay serves as both tap area and confirm button, so a key press and a tap run
            // the same code.
            popup.btnSkip = overlay;
            popup.keyMainButton = overlay;
            // Indexed by the enum's number, so positions must be numbered 0 to 3; a further
            // position needs a larger array.
            popup.panels = new PopupDialog.DialogShowContaier[4];
            foreach (AvartarPos pos in Enum.GetValues<AvartarPos>()) popup.panels[(int)pos] = BuildPanel(rt, pos);

            var spot = UIFactory.Panel(rt, "Tutorial Icon", Vector2.Zero, UITheme.Slate, UITheme.Parchment, 80, 5);
            spot.shape = ImageShape.Ellipse;
            spot.rectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(200, 200));
            // The spot lies over the tap area and must let taps through; the same goes for the
            // other graphics that have raycastTarget turned off.
            spot.raycastTarget = false;
            var art = UIFactory.Element("Item", spot.rectTransform, Vector2.Zero);
            art.Stretch(30, 30, 30, 30);
            popup.itemTutIcon = art.gameObject.AddComponent<UIItemIcon>();
            popup.itemTutIcon.raycastTarget = false;
            // Spot and item icon are hidden separately, because a skill lesson shows the spot
            // without the icon.
            art.gameObject.SetActive(false);
            spot.gameObject.SetActive(false);
            popup.iconSkillTutRect = spot.rectTransform;
        }

        /// <summary>
        /// Builds one panel and mirrors it by position: left and right decide the side of the
        /// portrait and the name tab, top and bottom the edge of the screen it hangs on.
        /// </summary>
        private static PopupDialog.DialogShowContaier BuildPanel(RectTransform parent, AvartarPos pos)
        {
            bool top = pos is AvartarPos.TopLeft or AvartarPos.TopRight;
            bool left = pos is AvartarPos.TopLeft or AvartarPos.BotLeft;
            var container = UIFactory.Element(pos + " Panel", parent, Vector2.Zero);
            // The offset points into the screen: 40 down from the top edge or 40 up from the
            // bottom. The size is 1800 by 360.
            container.At(new Vector2(0.5f, top ? 1 : 0), new Vector2(0, top ? -40 : 40), new Vector2(1800, PanelHeight + 60));

            var portraitAnchor = new Vector2(left ? 0 : 1, 0.5f);
            // The holder for characters stays empty until ShowPortrait fills it. It has the same
            // place and size as the player's portrait below, and the popup shows one or the other.
            var npc = UIFactory.Element("Npc Avatar", container, Vector2.Zero);
            npc.At(portraitAnchor, new Vector2(0, 10), new Vector2(PortraitWidth, PanelHeight + 40));
            var hero = UIFactory.Element("Player Avatar", container, Vector2.Zero);
            hero.At(portraitAnchor, new Vector2(0, 10), new Vector2(PortraitWidth, PanelHeight + 40));
            // Element has already given this object its RectTransform, so the portrait must not
            // add a second one.
            BuildPortrait(hero.gameObject, HeroLook, makeRect: false);

            var box = UIFactory.Panel(container, "Box", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 28, 4);
            // Leaves 330 free on the portrait's side: its width of 320 and a gap of 10.
            box.rectTransform.Stretch(left ? PortraitWidth + 10 : 0, left ? 0 : PortraitWidth + 10, 40, 0);
            box.raycastTarget = false;
            var inner = UIFactory.Panel(box, "Inner", Vector2.Zero, UITheme.ParchmentDeep, new Color(200, 172, 128), 20, 2);
            inner.rectTransform.Stretch(18, 18, 18, 18);
            inner.raycastTarget = false;
            var label = UIFactory.FillLabel(inner, "", 46, UITheme.Ink, TextAnchor.UpperLeft, 26);
            label.raycastTarget = false;
            // The typer needs to know its label, so the link is set as the component is added.
            var typer = label.gameObject.AddComponent<TweenDoText>(t => t._txt = label);

            var tab = UIFactory.Panel(container, "Name Box", Vector2.Zero, Color.White, UITheme.ParchmentEdge, 20, 4);
            var tabAnchor = new Vector2(left ? 0 : 1, 1);
            // The tab starts 360 in from the portrait's side, just past the portrait. The sign
            // changes on the right because that offset is measured from the right edge.
            tab.rectTransform.At(tabAnchor, new Vector2(left ? PortraitWidth + 40 : -(PortraitWidth + 40), 0), new Vector2(400, 76));
            tab.raycastTarget = false;
            var name = UIFactory.FillLabel(tab, "", 36, UITheme.Ink, TextAnchor.MiddleCenter, 6);
            name.fontStyle = TextStyle.Bold;
            name.raycastTarget = false;

            var more = UIFactory.Label(box, "▼", 34, UITheme.Accent, TextAnchor.MiddleCenter, new Vector2(50, 40));
            more.rectTransform.At(new Vector2(1, 0), new Vector2(-40, 34), new Vector2(50, 40));
            more.raycastTarget = false;

            // Hidden from the start, so nothing shows during the delay before the first line.
            container.gameObject.SetActive(false);
            return new PopupDialog.DialogShowContaier
            {
                Container = container.gameObject,
                PlayerAvatar = hero.gameObject,
                NpcAvatar = npc,
                BoxNameImage = tab,
                NameText = name,
                DoTextDialog = typer,
            };
        }

        // ---- portraits -------------------------------------------------------------------------------

        /// <summary>A bust: robe and trim, skin, hair, and one of a few headpieces.</summary>
        public readonly record struct Look(Color Robe, Color Trim, Color Skin, Color Hair, Head Head);

        /// <summary>
        /// The headpiece also decides how the colours are used. Sack draws its stitched face in the
        /// hair colour, Mask uses the trim for a scarf, and Wheel replaces the head altogether.
        /// </summary>
        public enum Head { Topknot, StrawHat, LongHair, Hood, Bun, Beard, Sack, Wheel, Cap, Mask }

        private static readonly Look HeroLook = new(new Color(30, 40, 74), new Color(206, 52, 44), new Color(236, 226, 210), new Color(24, 30, 56), Head.Mask);

        /// <summary>
        /// Fixed looks by character. A character without an entry gets the plain look of the last
        /// arm, so a new NPCType still has a portrait.
        /// </summary>
        public static Look Looks(NPCType npc) => npc switch
        {
            NPCType.NPC_CHIN => new(new Color(120, 92, 150), new Color(236, 200, 90), new Color(230, 190, 150), new Color(226, 226, 220), Head.Beard),
            NPCType.NPC_SHUU => new(new Color(70, 120, 96), new Color(220, 196, 120), new Color(222, 176, 134), new Color(40, 30, 26), Head.Topknot),
            NPCType.NPC_YIN => new(new Color(196, 96, 110), new Color(246, 222, 170), new Color(238, 198, 160), new Color(50, 34, 40), Head.Bun),
            NPCType.NPC_TORU => new(new Color(96, 110, 130), new Color(180, 150, 90), new Color(206, 156, 112), new Color(70, 50, 36), Head.StrawHat),
            NPCType.NPC_WAN => new(new Color(140, 70, 44), new Color(90, 90, 96), new Color(196, 140, 100), new Color(30, 24, 22), Head.Cap),
            NPCType.NPC_MILLUK => new(new Color(80, 130, 70), new Color(200, 220, 120), new Color(226, 186, 150), new Color(120, 70, 40), Head.LongHair),
            NPCType.NPC_ZET => new(new Color(52, 52, 64), new Color(170, 60, 60), new Color(214, 170, 130), new Color(20, 20, 24), Head.Hood),
            NPCType.NPC_TRANINGDUMMY => new(new Color(190, 150, 96), new Color(120, 84, 50), new Color(214, 178, 120), new Color(120, 84, 50), Head.Sack),
            NPCType.NPC_ALLUK => new(new Color(70, 100, 160), new Color(230, 230, 240), new Color(230, 192, 156), new Color(210, 150, 70), Head.Topknot),
            NPCType.NPC_CHIYO => new(new Color(220, 150, 60), new Color(120, 50, 40), new Color(240, 204, 170), new Color(40, 28, 30), Head.LongHair),
            NPCType.NPC_ILLUM => new(new Color(110, 70, 160), new Color(240, 210, 110), new Color(220, 184, 150), new Color(236, 236, 240), Head.Hood),
            NPCType.NPC_LUCKYWHEEL => new(new Color(214, 64, 52), new Color(246, 210, 90), new Color(246, 236, 210), new Color(90, 60, 40), Head.Wheel),
            NPCType.NPC_AYA => new(new Color(60, 140, 150), new Color(246, 236, 210), new Color(240, 200, 166), new Color(60, 40, 36), Head.Bun),
            NPCType.NPC_MAI => new(new Color(150, 110, 70), new Color(90, 150, 80), new Color(232, 190, 150), new Color(150, 70, 40), Head.StrawHat),
            NPCType.NPC_YUU => new(new Color(40, 60, 90), new Color(236, 180, 70), new Color(226, 188, 152), new Color(30, 30, 40), Head.Cap),
            _ => new(UITheme.Slate, UITheme.Accent, new Color(230, 190, 150), Color.Black, Head.Topknot),
        };

        /// <summary>
        /// Draws a bust from polygons whose points are fractions of the portrait, with y growing
        /// upward: the robe fills 0 to 0.4 and the head is centred at 0.62, about 211 up in a
        /// height of 340. Shapes are layered in the order they are added, so robe, collar, head,
        /// face and headpiece must keep this order. With makeRect false the object must already
        /// have a RectTransform.
        /// </summary>
        public static void BuildPortrait(GameObject root, Look look, bool makeRect = true)
        {
            RectTransform rt = makeRect ? root.AddComponent<RectTransform>() : root.GetComponent<RectTransform>()!;
            if (makeRect) rt.sizeDelta = new Vector2(PortraitWidth, PanelHeight + 40);
            var g = root.AddComponent<ShapeGraphic>();
            g.outlineColor = new Color(40, 28, 30);
            g.outlineWidth = 4f;
            var shade = Darker(look.Robe);
            // shoulders and robe with a crossed collar
            g.Add(look.Robe, P(0.04f, 0), P(0.12f, 0.3f), P(0.32f, 0.4f), P(0.68f, 0.4f), P(0.88f, 0.3f), P(0.96f, 0));
            g.Add(shade, P(0.5f, 0.02f), P(0.3f, 0.38f), P(0.4f, 0.4f), P(0.5f, 0.2f), P(0.6f, 0.4f), P(0.7f, 0.38f));
            g.Add(look.Trim, P(0.36f, 0.4f), P(0.5f, 0.14f), P(0.64f, 0.4f), P(0.58f, 0.4f), P(0.5f, 0.24f), P(0.42f, 0.4f));
            // The lucky wheel has no neck or face, so it leaves before they are drawn.
            if (look.Head == Head.Wheel) { Wheel(g, look); return; }
            // neck and head
            g.Add(Darker(look.Skin), P(0.43f, 0.36f), P(0.43f, 0.46f), P(0.57f, 0.46f), P(0.57f, 0.36f));
            var headFill = look.Head == Head.Sack ? look.Skin : look.Skin;
            g.Add(headFill, Oval(0.5f, 0.62f, 0.2f, 0.19f));
            // Mask and Sack bring their own faces and return here, skipping the common eyes and
            // nose below.
            switch (look.Head)
            {
                case Head.Mask:
                    // The hair colour forms a hood larger than the head, and the skin polygon
                    // after it opens a band for the eyes. In the reverse order the hood would
                    // cover the face.
                    g.Add(look.Hair, Oval(0.5f, 0.66f, 0.23f, 0.22f, 0.02f, 0.98f));
                    g.Add(look.Skin, P(0.32f, 0.56f), P(0.32f, 0.7f), P(0.68f, 0.7f), P(0.68f, 0.56f));
                    Eyes(g, 0.62f, new Color(80, 200, 255));
                    g.Add(look.Trim, P(0.26f, 0.34f), P(0.3f, 0.46f), P(0.7f, 0.46f), P(0.74f, 0.34f), P(0.5f, 0.3f));
                    g.Add(look.Trim, P(0.7f, 0.44f), P(0.98f, 0.5f), P(0.94f, 0.4f));
                    return;
                case Head.Sack:
                    g.Add(look.Trim, P(0.4f, 0.8f), P(0.5f, 0.92f), P(0.6f, 0.8f));
                    g.Add(look.Hair, P(0.36f, 0.64f), P(0.39f, 0.67f), P(0.45f, 0.61f), P(0.42f, 0.58f));
                    g.Add(look.Hair, P(0.55f, 0.61f), P(0.61f, 0.67f), P(0.64f, 0.64f), P(0.58f, 0.58f));
                    g.Add(look.Hair, P(0.4f, 0.52f), P(0.6f, 0.52f), P(0.6f, 0.5f), P(0.4f, 0.5f));
                    return;
            }
            Eyes(g, 0.62f, new Color(30, 24, 26));
            g.Add(Darker(look.Skin), P(0.45f, 0.52f), P(0.5f, 0.5f), P(0.55f, 0.52f), P(0.5f, 0.51f));
            // The other seven headpieces, drawn over the finished face. A new Head value without a
            // case here gives a bare head.
            switch (look.Head)
            {
                case Head.Topknot:
                    // The arc from 0.02 to 0.5 of a turn is the upper half of the ellipse. Its
                    // closing edge runs at about y 0.7, above the eyes at 0.62, so the hair covers
                    // the crown and leaves the face free.
                    g.Add(look.Hair, Oval(0.5f, 0.7f, 0.21f, 0.13f, 0.02f, 0.5f));
                    g.Add(look.Hair, Oval(0.5f, 0.86f, 0.06f, 0.05f));
                    break;
                case Head.StrawHat:
                    g.Add(new Color(226, 196, 120), P(0.14f, 0.72f), P(0.5f, 0.94f), P(0.86f, 0.72f), P(0.5f, 0.76f));
                    break;
                case Head.LongHair:
                    g.Add(look.Hair, Oval(0.5f, 0.7f, 0.22f, 0.14f, 0.02f, 0.5f));
                    g.Add(look.Hair, P(0.28f, 0.7f), P(0.26f, 0.4f), P(0.34f, 0.42f), P(0.33f, 0.66f));
                    g.Add(look.Hair, P(0.72f, 0.7f), P(0.74f, 0.4f), P(0.66f, 0.42f), P(0.67f, 0.66f));
                    break;
                case Head.Hood:
                    // One outline that runs up the outside and back down the inside, which leaves
                    // the face open in the middle.
                    g.Add(look.Hair, P(0.26f, 0.42f), P(0.28f, 0.78f), P(0.5f, 0.9f), P(0.72f, 0.78f), P(0.74f, 0.42f), P(0.66f, 0.46f),
                        P(0.68f, 0.72f), P(0.5f, 0.8f), P(0.32f, 0.72f), P(0.34f, 0.46f));
                    break;
                case Head.Bun:
                    g.Add(look.Hair, Oval(0.5f, 0.7f, 0.21f, 0.13f, 0.02f, 0.5f));
                    g.Add(look.Hair, Oval(0.5f, 0.88f, 0.1f, 0.07f));
                    g.Add(look.Trim, P(0.36f, 0.9f), P(0.37f, 0.92f), P(0.64f, 0.86f), P(0.63f, 0.84f));
                    break;
                case Head.Beard:
                    g.Add(look.Hair, Oval(0.5f, 0.74f, 0.2f, 0.08f, 0.02f, 0.5f));
                    // The beard runs from the cheeks down to y 0.3, over the collar; the two
                    // shapes after it are the eyebrows.
                    g.Add(look.Hair, P(0.34f, 0.56f), P(0.5f, 0.3f), P(0.66f, 0.56f), P(0.58f, 0.52f), P(0.5f, 0.54f), P(0.42f, 0.52f));
                    g.Add(look.Hair, P(0.38f, 0.68f), P(0.46f, 0.7f), P(0.46f, 0.68f), P(0.38f, 0.66f));
                    g.Add(look.Hair, P(0.54f, 0.68f), P(0.62f, 0.7f), P(0.62f, 0.66f), P(0.54f, 0.68f));
                    break;
                case Head.Cap:
                    g.Add(look.Trim, Oval(0.5f, 0.72f, 0.22f, 0.12f, 0.02f, 0.5f));
                    g.Add(look.Trim, P(0.28f, 0.72f), P(0.72f, 0.72f), P(0.74f, 0.69f), P(0.26f, 0.69f));
                    break;
            }
        }

        /// <summary>
        /// A rim, eight wedges in alternating colours, a hub and a pointer. The wedges reach 0.26
        /// by 0.22 inside a rim of 0.3 by 0.26, so a border of 0.04 stays visible.
        /// </summary>
        private static void Wheel(ShapeGraphic g, Look look)
        {
            g.Add(look.Trim, Oval(0.5f, 0.66f, 0.3f, 0.26f));
            for (int i = 0; i < 8; i++)
            {
                // Each wedge covers an eighth of a turn; wedge 0 runs from 0 to 45 degrees.
                // Because the count is even, wedge 7 and wedge 0 also differ in colour where the
                // circle closes.
                float a0 = i * MathF.Tau / 8, a1 = (i + 1) * MathF.Tau / 8;
                g.Add(i % 2 == 0 ? look.Robe : look.Skin, P(0.5f, 0.66f),
                    P(0.5f + 0.26f * MathF.Cos(a0), 0.66f + 0.22f * MathF.Sin(a0)), P(0.5f + 0.26f * MathF.Cos(a1), 0.66f + 0.22f * MathF.Sin(a1)));
            }
            g.Add(look.Hair, Oval(0.5f, 0.66f, 0.04f, 0.035f));
            // The tip at 0.86 points down into the wedges, whose top is at 0.88.
            g.Add(look.Trim, P(0.46f, 0.94f), P(0.54f, 0.94f), P(0.5f, 0.86f));
        }

        /// <summary>
        /// Two small ovals, each 0.07 away from the middle of the face at 0.5.
        /// </summary>
        private static void Eyes(ShapeGraphic g, float y, Color c)
        {
            g.Add(c, Oval(0.43f, y, 0.025f, 0.028f));
            g.Add(c, Oval(0.57f, y, 0.025f, 0.028f));
        }

        /// <summary>
        /// Scales each colour channel to 78 percent, cutting off the fraction, and keeps the alpha:
        /// 30, 40, 74 becomes 23, 31, 57.
        /// </summary>
        private static Color Darker(Color c) => new((int)(c.R * 0.78f), (int)(c.G * 0.78f), (int)(c.B * 0.78f), c.A);

        private static Vector2 P(float x, float y) => new(x, y);

        /// <summary>An ellipse, or the arc of it between two fractions of a turn (0 is the right, 0.5 the left).</summary>
        private static Vector2[] Oval(float cx, float cy, float rx, float ry, float from = 0, float to = 1)
        {
            const int n = 24;
            // 24 steps need 25 points, so that both ends are included. For a full turn the last
            // point falls on the first; for an arc the shape is closed by a straight line between
            // its ends.
            var pts = new Vector2[n + 1];
            for (int i = 0; i <= n; i++)
            {
                // The product with the float range comes before the division, so no integer
                // division takes place. From 0.02 to 0.5, step 12 of 24 lies at 0.26 of a turn.
                float a = MathF.Tau * (from + (to - from) * i / n);
                pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
            }
            return pts;
        }
    }
}
