using Kovra.Engine;

namespace Kovra.Localization
{
    /// <summary>Alignment of a plain label's text within its row: the side it hugs.</summary>
    public enum I18NAlignment
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <summary>
    /// Font settings one language brings to every localised label (authored on the localisation manager).
    /// Labels draw in one typeface family (DejaVu Sans covers both languages), so <see cref="font"/> and
    /// <see cref="fontTMP"/> only name a face; spacing, size and alignment are what a language changes.
    /// </summary>
    [Serializable]
    public class I18NFonts
    {
        public LanguageCode lang;
        /// <summary>Face name for plain labels, or null to keep the label's own.</summary>
        public string? font;
        /// <summary>Face name for rich-text labels, or null to keep the label's own.</summary>
        public string? fontTMP;
        public bool customLineSpacing;
        public float lineSpacing = 1f;
        public bool customFontSizeOffset;
        public int fontSizeOffsetPercent;
        public bool customAlignment;
        public I18NAlignment alignment;
        /// <summary>Anchor of rich-text labels in this language.</summary>
        public TextAnchor alignmentTMP = TextAnchor.MiddleLeft;
    }
}
