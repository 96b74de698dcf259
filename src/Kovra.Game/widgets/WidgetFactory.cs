using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>Builds the game's widgets in the house look, for screens made in code.</summary>
    public static class WidgetFactory
    {
        /// <summary>Width the tooltip box wraps at once its texts are long.</summary>
        public const float ToolTipWrapWidth = 560f;

        /// <summary>A rounded button with a centred label that grows under the pointer and squeezes when pressed.</summary>
        public static UIButton Button(Component parent, string label, Vector2 size, Color? fill = null, Color? edge = null,
            Color? textColor = null, float fontSize = 34f)
        {
            var img = UIFactory.Panel(parent, "Button " + label, size, fill ?? UITheme.Accent, edge ?? UITheme.AccentEdge, 16, 3);
            var b = img.gameObject.AddComponent<UIButton>();
            b.targetGraphic = img;
            b.colors = UITheme.ButtonColors;
            UIFactory.FillLabel(img, label, fontSize, textColor ?? UITheme.Light, TextAnchor.MiddleCenter);
            return b;
        }

        /// <summary>A button that only clicks, without scale feedback.</summary>
        public static UIButtonNotScale PlainButton(Component parent, string label, Vector2 size, Color? fill = null, Color? edge = null,
            Color? textColor = null, float fontSize = 30f)
        {
            var img = UIFactory.Panel(parent, "Button " + label, size, fill ?? UITheme.SlateLight, edge ?? UITheme.SlateEdge, 14, 3);
            var b = img.gameObject.AddComponent<UIButtonNotScale>();
            b.targetGraphic = img;
            b.colors = UITheme.ButtonColors;
            UIFactory.FillLabel(img, label, fontSize, textColor ?? UITheme.Light, TextAnchor.MiddleCenter);
            return b;
        }

        /// <summary>
        /// A tab of a strip: a slate look when not selected, an accent look when selected. The caller sets its group
        /// and index.
        /// </summary>
        public static TabButton Tab(Component parent, string label, Vector2 size, float fontSize = 30f)
        {
            var hit = UIFactory.Image(parent, "Tab " + label, size, Color.Transparent);
            var off = UIFactory.Panel(hit, "Off", size, UITheme.SlateLight, UITheme.SlateEdge, 14, 3);
            off.rectTransform.Stretch();
            off.raycastTarget = false;
            UIFactory.FillLabel(off, label, fontSize, UITheme.Muted);
            var on = UIFactory.Panel(hit, "On", size, UITheme.Accent, UITheme.AccentEdge, 14, 3);
            on.rectTransform.Stretch();
            on.raycastTarget = false;
            UIFactory.FillLabel(on, "<b>" + label + "</b>", fontSize, UITheme.Light);
            on.gameObject.SetActive(false);
            var tab = hit.gameObject.AddComponent<TabButton>();
            tab.offView = off.gameObject;
            tab.onView = on.gameObject;
            return tab;
        }

        /// <summary>
        /// The shared tooltip box: a slate card with a header and a description that fits its texts, wrapping at
        /// <see cref="ToolTipWrapWidth"/> once they are long. Starts hidden.
        /// </summary>
        public static ToolTipView ToolTipBox(Component parent)
        {
            var card = UIFactory.Panel(parent, "ToolTip", new Vector2(300, 120), new Color(32, 40, 56, 240), UITheme.Parchment, 14, 3);
            card.raycastTarget = false;
            var column = card.gameObject.AddComponent<VerticalLayoutGroup>();
            column.padding = new RectOffset(22, 22, 16, 18);
            column.spacing = 6;
            var fitter = card.gameObject.AddComponent<ContentSizeFitter>();
            fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var wrap = card.gameObject.AddComponent<LayoutElement>();
            wrap.preferredWidth = ToolTipWrapWidth;
            wrap.enabled = false;
            var header = UIFactory.Label(card, "", 32, UITheme.Accent);
            header.fontStyle = TextStyle.Bold;
            var content = UIFactory.Label(card, "", 28, UITheme.Light, TextAnchor.UpperLeft);
            var view = card.gameObject.AddComponent<ToolTipView>();
            view.headerTxt = header;
            view.contentTxt = content;
            view.layoutElement = wrap;
            card.gameObject.SetActive(false);
            return view;
        }
    }
}
