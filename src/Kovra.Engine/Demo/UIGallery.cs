/*
 * Builds a canvas with three columns, a dialogue strip and a focus overlay, all wired up in one
 * pass by Build. Most handlers report to a single status label in the left column, so a tap
 * anywhere shows its result there. The grid and the circular list pull their content through
 * callbacks: the grid from a template and a fill function, the list from GalleryBank, whose
 * entries GalleryBox writes into its label. Row supplies the heights that the left column's layout
 * group works with.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Every UI widget on one screen, in the house look, for checking looks and behaviour by hand.</summary>
internal static class UIGallery
{
    [DemoScene("UIGallery")]
    private static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("Gallery");
        var bg = UIFactory.Image(canvas, "Backdrop", Vector2.Zero, new Color(30, 36, 50));
        bg.rectTransform.SetFullScreen();
        // The backdrop covers the whole canvas, so it is kept out of pointer hits.
        bg.raycastTarget = false;

        var title = UIFactory.Label(canvas, "<b>Kovra</b> UI gallery  <color=#E87830>•</color>  <i>every widget</i>", 56, UITheme.Light, TextAnchor.MiddleLeft);
        // Stretched along the top edge, so -120 is relative to the canvas width and leaves 60 on
        // each side.
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-120, 90));

        // ---- left: controls on parchment ----------------------------------------------------------------
        var left = UIFactory.Panel(canvas, "Controls", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 24, 3);
        left.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(40, -40), new Vector2(600, -260));
        var col = left.gameObject.AddComponent<VerticalLayoutGroup>();
        col.padding = RectOffset.All(28);
        col.spacing = 18;
        col.childForceExpandWidth = true;

        // Created before the other controls because their handlers capture it to show what was
        // done.
        var status = UIFactory.Label(left, "Tap something.", 30, UITheme.Ink);
        Row(status, 44);
        var play = UIFactory.Button(left, "Play", new Vector2(0, 90), UITheme.Accent, UITheme.Light, 40);
        Row(play, 90);
        play.onClick.AddListener(() => status.text = "<b>Play</b> pressed");
        var off = UIFactory.Button(left, "Disabled", new Vector2(0, 80), UITheme.SlateLight, UITheme.Light, 34);
        off.interactable = false;
        Row(off, 80);

        // One holder carries both the row layout and the toggle group, so the three choices share
        // a line and a selection.
        var groupHolder = UIFactory.Element("Difficulty", left, Vector2.Zero);
        Row(groupHolder, 60);
        var row = groupHolder.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        row.childForceExpandWidth = true;
        var group = groupHolder.gameObject.AddComponent<ToggleGroup>();
        foreach (var name in new[] { "Calm", "Brisk", "Fierce" })
        {
            var t = UIFactory.Toggle(groupHolder, name, name == "Calm", group);
            foreach (var label in t.GetComponentsInChildren<Text>()) label.color = UITheme.Ink;
            t.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
            // The event also fires for the toggle being switched off; testing the new value lets
            // only the chosen one write the status. The loop variable is fresh on each pass, so
            // each handler keeps its own name.
            t.onValueChanged.AddListener(on => { if (on) status.text = "Difficulty: <color=#E87830>" + name + "</color>"; });
        }

        var volume = UIFactory.Label(left, "Music volume: 70", 28, UITheme.Ink);
        Row(volume, 36);
        // The starting value 70 is also written into the label above by hand, because the listener
        // is attached only afterwards. Change both together.
        var slider = UIFactory.Slider(left, new Vector2(540, 50), 0, 100, 70);
        slider.wholeNumbers = true;
        Row(slider, 50);
        slider.onValueChanged.AddListener(v => volume.text = "Music volume: " + v);

        var field = UIFactory.InputField(left, new Vector2(540, 76), "Your name…");
        field.characterLimit = 16;
        Row(field, 76);
        field.onSubmit.AddListener(s => status.text = "Hello, <b>" + s + "</b>!");

        var dd = UIFactory.Dropdown(left, new Vector2(540, 70), "English", "Tiếng Việt", "Français");
        Row(dd, 70);
        // The event passes an index, which is looked up in the dropdown's own options to get the
        // text.
        dd.onValueChanged.AddListener(v => status.text = "Language: " + dd.options[v]);

        // ---- middle: a scroll view on slate ------------------------------------------------------------------
        var sr = UIFactory.ScrollView(canvas, new Vector2(560, 0), out var content);
        sr.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(680, -40), new Vector2(560, -260));
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.padding = RectOffset.All(14);
        list.spacing = 10;
        list.childForceExpandWidth = true;
        // Sizes the content to its rows so that it can outgrow the view: 24 rows of 72, 23 gaps of
        // 10 and 28 of padding make 1986.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 1; i <= 24; i++)
        {
            // A for loop shares one variable between its closures, so without this copy each
            // button would report 25, the value after the loop ends.
            int n = i;
            var b = UIFactory.Button(content, $"Quest {i}: <i>find the {(i % 2 == 0 ? "lantern" : "red scarf")}</i>", new Vector2(0, 72), i % 3 == 0 ? UITheme.Accent : UITheme.Slate, UITheme.Light, 28);
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 72;
            b.onClick.AddListener(() => status.text = $"Quest {n} chosen");
        }

        // ---- right: recycling grid, circular list, fills ---------------------------------------------------
        var right = UIFactory.Panel(canvas, "Right", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 24, 3);
        // The columns are spaced by hand: the left one spans x = 40 to 640, the scroll view 680 to
        // 1240, and this one runs from 1280 to 40 short of the right edge. Widening one means
        // moving those after it.
        right.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(1280, -40), new Vector2(-1320, -260));
        var gridFrame = UIFactory.Panel(right, "Inventory", Vector2.Zero, UITheme.SlateLight, UITheme.SlateEdge, 16, 3);
        gridFrame.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 420));
        var grid = gridFrame.gameObject.AddComponent<GridView>();
        // Four cells of 130, three gaps of 8 and 16 of padding need a width of 560.
        grid.columns = 4;
        grid.cellSize = new Vector2(130, 120);
        grid.spacing = new Vector2(8, 8);
        grid.padding = RectOffset.All(8);
        // Registered before Init, whose callback asks for this template by name. The label starts
        // empty because the callback fills it for each index.
        grid.RegisterTemplate("Slot", () =>
        {
            var slot = UIFactory.Panel(right, "Slot", new Vector2(130, 120), UITheme.Parchment, UITheme.ParchmentEdge, 14, 3);
            UIFactory.FillLabel(slot, "", 30, UITheme.Ink);
            slot.gameObject.AddComponent<Button>().targetGraphic = slot;
            return slot.gameObject;
        });
        // Supplies 100 cells, which makes 25 rows. The index counts from zero and the label from
        // one, so the highlighted numbers are 1, 8, 15 and so on up to 99.
        grid.Init(100, (g, index, r, c) =>
        {
            var cell = g.NewCell("Slot");
            var label = cell?.GetComponentInChildren<Text>();
            // Both outcomes assign the text, because a recycled cell would otherwise keep the
            // number of its former index.
            if (label is not null) label.text = index % 7 == 0 ? "<color=#E87830><b>" + (index + 1) + "</b></color>" : (index + 1).ToString();
            return cell;
        });

        var wheel = UIFactory.Element("Blades", right, new Vector2(160, 300));
        wheel.At(new Vector2(0, 0), new Vector2(110, 40), new Vector2(160, 300));
        // An invisible image gives the wheel a surface for pointer hits across its whole area,
        // while the boxes below turn theirs off.
        wheel.gameObject.AddComponent<Image>().color = Color.Transparent;
        var circ = wheel.gameObject.AddComponent<CircularList>();
        circ.unitDistance = 95;
        // Five boxes serve six names, so the list has to change what a box shows as it turns.
        for (int i = 0; i < 5; i++)
        {
            var box = UIFactory.Panel(wheel, "Box", new Vector2(90, 90), UITheme.Parchment, UITheme.ParchmentEdge, 45, 3);
            box.shape = ImageShape.Ellipse;
            box.raycastTarget = false;
            UIFactory.FillLabel(box, "", 30, UITheme.Ink);
            circ.boxes.Add(box.gameObject.AddComponent<GalleryBox>());
        }
        // The bank is set before Refresh so that there is content to show.
        circ.bank = new GalleryBank();
        circ.Refresh(false);
        // Attached after the first Refresh, so building the list does not overwrite the opening
        // status text.
        circ.onCenterChanged.AddListener(i => status.text = "Blade <b>" + GalleryBank.Names[i] + "</b>");

        var radial = UIFactory.Image(right, "Cooldown", new Vector2(150, 150), new Color(232, 120, 48, 220));
        radial.rectTransform.At(new Vector2(0, 0), new Vector2(300, 120), new Vector2(150, 150));
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        radial.fillOrigin = 2;
        radial.fillAmount = 0.65f;
        var bar = UIFactory.Panel(right, "Health", new Vector2(300, 34), UITheme.SlateEdge, UITheme.SlateEdge, 10, 0);
        bar.rectTransform.At(new Vector2(0, 0), new Vector2(300, 290), new Vector2(300, 34));
        var barFill = UIFactory.Image(bar, "Fill", Vector2.Zero, new Color(200, 64, 64));
        barFill.rectTransform.SetFullScreen();
        barFill.type = ImageType.Filled;
        // The fill image spans the whole bar; the visible share comes from this amount, not from
        // its size.
        barFill.fillAmount = 0.8f;

        // ---- bottom: dialogue with typewriter, joystick, focus hole ---------------------------------------
        var dialog = UIFactory.Panel(canvas, "Dialog", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 22, 3);
        // Being 640 narrower than the canvas and shifted right by 120, the strip leaves 440 free
        // on the left and 200 on the right.
        dialog.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(120, 30), new Vector2(-640, 170));
        var line = UIFactory.FillLabel(dialog, "", 34, UITheme.Ink, TextAnchor.UpperLeft, 24);
        var typer = line.gameObject.AddComponent<TypewriterText>();
        typer.charactersPerSecond = 30;
        typer.Play("<b>Old Miko:</b> The crows say the <color=#E87830>citadel gate</color> opens at dusk. Keep your scarf tied — the wind up there is <i>hungry</i>.");
        var more = UIFactory.Button(dialog, "Skip", new Vector2(160, 64), UITheme.Accent, UITheme.Light, 30);
        more.rectTransform.At(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(160, 64));
        more.onClick.AddListener(typer.Stop);

        var stick = UIFactory.Joystick(canvas, 220);
        stick.rectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 20), new Vector2(200, 200));

        var holeRt = UIFactory.Element("Focus", canvas, Vector2.Zero);
        holeRt.SetFullScreen();
        var hole = holeRt.gameObject.AddComponent<HoleOverlay>();
        // Starts inactive, so the full-screen overlay stays out of the way until the focus button
        // is pressed.
        holeRt.gameObject.SetActive(false);
        var focus = UIFactory.Button(canvas, "Focus on Play", new Vector2(280, 70), UITheme.SlateLight, UITheme.Light, 28);
        focus.rectTransform.At(new Vector2(1, 1), new Vector2(-60, -30), new Vector2(280, 70));
        focus.onClick.AddListener(() =>
        {
            holeRt.gameObject.SetActive(true);
            // The focus button is created after the overlay, so the overlay must move to the end
            // of the siblings to lie on top of it.
            holeRt.transform.SetAsLastSibling();
            hole.FocusOn(play.rectTransform, 24);
        });
        // A second listener on Play: one press writes the status and also puts the overlay away.
        play.onClick.AddListener(() => holeRt.gameObject.SetActive(false));
    }

    /// <summary>
    /// Reuses a layout element that the widget already has, so a repeated call only changes the
    /// height.
    /// </summary>
    private static void Row(Component c, float height)
    {
        var le = c.gameObject.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
    }

    private sealed class GalleryBank : ICircularListBank
    {
        /// <summary>
        /// Also read by the centre-changed handler, so the index it receives and the list's
        /// contents refer to the same order.
        /// </summary>
        public static readonly string[] Names = { "Star", "Moon", "Fang", "Leaf", "Ember", "Frost" };
        public int GetListLength() => Names.Length;
        public object? GetListContent(int index) => Names[index];
    }

    private sealed class GalleryBox : CircularListBox
    {
        public override void UpdateDisplayContent(object? content)
        {
            var t = GetComponentInChildren<Text>();
            // Null or non-string content clears the label, so no earlier name is left behind.
            if (t is not null) t.text = content as string ?? "";
        }
    }
}
