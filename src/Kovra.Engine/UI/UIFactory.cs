/*
 * Builds the widgets of the UI as small trees of game objects, coloured from one fixed palette. A
 * builder makes its root through Element, adds an image or text, builds the child parts, and hands
 * those parts to the control component through its properties. Panel, Label and FillLabel are the
 * shared steps that the larger builders rest on. Nothing is remembered between calls, so the
 * caller keeps the returned component and wires its own behaviour to it. The order in which parts
 * are created matters, because UIModule draws later siblings on top and tests them first for
 * touches.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>The house look of the UI: warm parchment and deep slate panels, one accent, dark ink and light text.</summary>
public static class UITheme
{
    public static readonly Color Parchment = new(244, 228, 196);
    public static readonly Color ParchmentDeep = new(226, 203, 160);
    /// <summary>
    /// Outline of the parchment-filled parts, such as the toggle box, the input field and the
    /// slider handle.
    /// </summary>
    public static readonly Color ParchmentEdge = new(150, 110, 70);
    public static readonly Color Slate = new(44, 54, 72);
    public static readonly Color SlateLight = new(64, 78, 102);
    /// <summary>
    /// Also the fill of the slider track, so a change here reaches more than outlines.
    /// </summary>
    public static readonly Color SlateEdge = new(22, 28, 40);
    public static readonly Color Accent = new(232, 120, 48);
    public static readonly Color AccentEdge = new(150, 64, 20);
    public static readonly Color Ink = new(58, 40, 28);
    public static readonly Color Light = new(244, 240, 230);
    public static readonly Color Muted = new(150, 150, 160);

    /// <summary>Hover a little lighter, press darker, disabled faded.</summary>
    public static ColorBlock ButtonColors => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(255, 246, 236),
        pressedColor = new Color(200, 190, 180),
        disabledColor = new Color(170, 170, 170, 150),
    };
}

/// <summary>Builds ready-made widgets in the house look. Every element gets a rect transform under its parent.</summary>
public static class UIFactory
{
    /// <summary>A root canvas (full reference screen).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        // The rect transform is ensured before the canvas is added, because layout, drawing and
        // ray casting all start from the canvas's rect.
        RectTransform.Of(go);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element under a parent, centred, of the given size.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 size = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // A zero size equals default, so passing Vector2.Zero gives 100 by 100 and not an empty
        // element. Callers that want zero must set sizeDelta or the anchors afterwards, as Slider
        // does for its fill.
        rt.sizeDelta = size == default ? new Vector2(100, 100) : size;
        return rt;
    }

    public static RectTransform Element(string name, Component parent, Vector2 size = default) => Element(name, parent.transform, size);

    /// <summary>A rounded panel with an outline.</summary>
    public static Image Panel(Component parent, string name, Vector2 size, Color fill, Color outline, float radius = 18f, float outlineWidth = 3f)
    {
        var rt = Element(name, parent, size);
        return rt.gameObject.AddComponent<Image>().Panel(fill, outline, radius, outlineWidth);
    }

    public static Image Image(Component parent, string name, Vector2 size, Color color)
    {
        var rt = Element(name, parent, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text Label(Component parent, string text, float fontSize = 32f, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft, Vector2 size = default)
    {
        // Without a size the box is 400 wide and one and a half times the font size high: a font
        // size of 32 gives 400 by 48.
        var rt = Element("Label", parent, size == default ? new Vector2(400, fontSize * 1.5f) : size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        // Ink is dark and suits parchment; on slate pass a light colour, as Toggle does.
        t.color = color ?? UITheme.Ink;
        t.alignment = align;
        return t;
    }

    /// <summary>A label stretched over its parent (inset by a margin).</summary>
    public static Text FillLabel(Component parent, string text, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, float margin = 8)
    {
        var t = Label(parent, text, fontSize, color, align);
        // Replaces the default size that Label has just given, so the text follows the parent when
        // that is resized.
        t.rectTransform.Stretch(margin, margin, margin, margin);
        return t;
    }

    public static Button Button(Component parent, string label, Vector2 size, Color? fill = null, Color? textColor = null, float fontSize = 32f)
    {
        var img = Panel(parent, "Button", size, fill ?? UITheme.Accent, UITheme.AccentEdge, 16, 3);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.colors = UITheme.ButtonColors;
        // Panel needs a name before the label is applied, so the final name is set here; searches
        // by name must include the caption.
        img.gameObject.name = "Button " + label;
        FillLabel(img, label, fontSize, textColor ?? UITheme.Light, TextAnchor.MiddleCenter);
        return b;
    }

    public static Toggle Toggle(Component parent, string label, bool isOn = false, ToggleGroup? group = null)
    {
        var root = Element("Toggle " + label, parent, new Vector2(360, 56));
        // Ray casting returns objects that carry a graphic, so the root gets an invisible one.
        // Without it the 16 units between the box (48 wide) and the text (inset by 64) would have
        // nothing of the toggle to hit.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Transparent;
        var box = Panel(root, "Box", new Vector2(48, 48), UITheme.Parchment, UITheme.ParchmentEdge, 10, 3);
        box.rectTransform.At(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(48, 48));
        var check = Panel(box, "Check", new Vector2(28, 28), UITheme.Accent, UITheme.AccentEdge, 6, 2);
        var t = root.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.colors = UITheme.ButtonColors;
        var text = Label(root, label, 30, UITheme.Light, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(64, 0, 0, 0);
        // The starting state is set once the check mark is wired, and through the call that does
        // not notify. The group is joined last, with the state already in place.
        t.SetIsOnWithoutNotify(isOn);
        if (group is not null) t.group = group;
        return t;
    }

    public static Slider Slider(Component parent, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        // Track, fill and handle are all proportioned from the height. For a size of 300 by 40 the
        // track is inset by 12 and 12, leaving a bar 16 high, and the handle is 40 wide.
        var root = Element("Slider", parent, size);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Transparent;
        var track = Panel(root, "Track", size, UITheme.SlateEdge, UITheme.SlateEdge, size.Y * 0.25f, 0);
        track.rectTransform.Stretch(0, 0, size.Y * 0.3f, size.Y * 0.3f);
        // Track and fill are decoration: with their touches off, a press on the bar falls through
        // to the transparent image on the root.
        track.raycastTarget = false;
        var fill = Panel(track, "Fill", Vector2.Zero, UITheme.Accent, UITheme.AccentEdge, size.Y * 0.2f, 0);
        fill.raycastTarget = false;
        var handleArea = Element("Handle Area", root, Vector2.Zero);
        // Insets both ends by half the height, which is half the handle's width, so a handle
        // centred on either end of this area stays within the slider.
        handleArea.Stretch(size.Y * 0.5f, size.Y * 0.5f, 0, 0);
        var handle = Panel(handleArea, "Handle", new Vector2(size.Y, size.Y), UITheme.Parchment, UITheme.ParchmentEdge, size.Y * 0.5f, 3);
        handle.shape = ImageShape.Ellipse;
        handle.rectTransform.sizeDelta = new Vector2(size.Y, 0);
        var s = root.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        // The fill was created with a zero size, which Element turned into 100 by 100; this brings
        // it back to zero.
        s.fillRect.sizeDelta = Vector2.Zero;
        s.handleRect = handle.rectTransform;
        s.targetGraphic = handle;
        s.colors = UITheme.ButtonColors;
        // The range is set before the value, so the value is applied against the new limits and
        // not the component's defaults.
        s.minValue = min; s.maxValue = max; s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A clipped scroll view; children go under the returned content.</summary>
    public static ScrollRect ScrollView(Component parent, Vector2 size, out RectTransform content, bool vertical = true, bool horizontal = false)
    {
        var frame = Panel(parent, "Scroll View", size, UITheme.SlateLight, UITheme.SlateEdge, 14, 3);
        // The padding of 4 is one more than the outline width of 3, so scrolled children are cut
        // off inside the frame's border. The frame's own image is drawn before the clip starts and
        // stays whole.
        frame.gameObject.AddComponent<RectMask>().padding = new Vector4(4);
        content = Element("Content", frame, Vector2.Zero);
        // Anchored across the top edge with the pivot at the top, so the content is as wide as the
        // frame and grows downwards. Its height starts at zero and must come from the caller or a
        // layout component.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var sr = frame.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.vertical = vertical;
        sr.horizontal = horizontal;
        return sr;
    }

    public static InputField InputField(Component parent, Vector2 size, string placeholder = "")
    {
        var bg = Panel(parent, "Input Field", size, UITheme.Parchment, UITheme.ParchmentEdge, 12, 3);
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.colors = UITheme.ButtonColors;
        f.textComponent = FillLabel(bg, "", size.Y * 0.5f, UITheme.Ink, TextAnchor.MiddleLeft, 14);
        f.textComponent.overflow = TextOverflow.Overflow;
        f.placeholder = FillLabel(bg, placeholder, size.Y * 0.5f, new Color(120, 100, 80), TextAnchor.MiddleLeft, 14);
        f.placeholder.fontStyle = TextStyle.Italic;
        // A child of the text, so it is placed in the text's own rect. It starts disabled, and a
        // disabled graphic is not drawn.
        f.caret = Image(f.textComponent, "Caret", new Vector2(3, size.Y * 0.5f), UITheme.Ink);
        f.caret.raycastTarget = false;
        f.caret.enabled = false;
        // Multiplying a colour by a number scales alpha too, so the bar is a little over half
        // opaque.
        f.selection = Image(bg, "Selection", new Vector2(10, size.Y * 0.5f), UITheme.Muted * 0.55f);
        // The bar is created last and would cover the text; as first sibling it is drawn behind
        // both text and placeholder.
        f.selection.transform.SetAsFirstSibling();
        f.selection.raycastTarget = false;
        f.selection.enabled = false;
        return f;
    }

    public static Dropdown Dropdown(Component parent, Vector2 size, params string[] options)
    {
        var bg = Panel(parent, "Dropdown", size, UITheme.Parchment, UITheme.ParchmentEdge, 12, 3);
        var d = bg.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.colors = UITheme.ButtonColors;
        d.captionText = FillLabel(bg, "", size.Y * 0.45f, UITheme.Ink, TextAnchor.MiddleLeft, 16);
        var arrow = Label(bg, "▼", size.Y * 0.4f, UITheme.AccentEdge, TextAnchor.MiddleRight);
        arrow.rectTransform.Stretch(0, 16, 0, 0);
        // Rows use the same text size as the caption and the same height as the closed control: a
        // height of 60 gives text of 27 and rows of 60.
        d.fontSize = size.Y * 0.45f;
        d.itemHeight = size.Y;
        d.AddOptions(options);
        return d;
    }

    public static FixedJoystick Joystick(Component parent, float diameter = 260)
    {
        // The three translucent colours repeat the red, green and blue of Slate, Light and
        // Parchment as plain numbers, so editing the palette does not change the joystick.
        var ring = Panel(parent, "Joystick", new Vector2(diameter), new Color(44, 54, 72, 160), new Color(244, 240, 230, 180), diameter / 2, 4);
        ring.shape = ImageShape.Ellipse;
        var knob = Panel(ring, "Handle", new Vector2(diameter * 0.42f), new Color(244, 228, 196, 230), UITheme.ParchmentEdge, diameter, 3);
        knob.shape = ImageShape.Ellipse;
        // The knob lies over the ring; with its touches off, a press on it reaches the ring, which
        // carries the joystick component.
        knob.raycastTarget = false;
        var j = ring.gameObject.AddComponent<FixedJoystick>();
        j.handle = knob.rectTransform;
        j.handleRange = 0.6f;
        return j;
    }
}
