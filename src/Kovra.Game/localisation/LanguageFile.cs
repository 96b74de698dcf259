using System.Text.RegularExpressions;
using System.Xml;

namespace Kovra.Localization
{
    /// <summary>
    /// Reads a language file into a key-to-text table. A file is an XML document whose <c>string</c> elements, at
    /// any depth, are the entries: the <c>name</c> attribute is the key, the element's whole text content is the
    /// text, and a later entry with the same key replaces an earlier one. DTDs and external entities are refused.
    /// One bad entry costs only itself: an entry without a name is skipped, and when the document as a whole is not
    /// well-formed (a stray character, an unclosed tag) each entry is read on its own and those that cannot be are
    /// skipped. Pure: safe to run on a worker, it touches nothing but its arguments.
    /// </summary>
    public static class LanguageFile
    {
        private static readonly XmlReaderSettings Settings = new()
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };

        // One entry: its start tag, then anything up to its end tag that does not start another entry.
        private static readonly Regex Entry = new(@"<string\b[^>]*>(?:(?!<string\b|</string>)[\s\S])*</string>", RegexOptions.Compiled);

        /// <summary>The table of <paramref name="xml"/>; throws <see cref="FormatException"/> when not one entry can be read.</summary>
        public static Dictionary<string, string> Parse(string xml) => Parse(xml, null);

        /// <summary>
        /// As <see cref="Parse(string)"/>, adding to <paramref name="skipped"/> a line for each entry left out (and
        /// one when the document had to be read entry by entry).
        /// </summary>
        public static Dictionary<string, string> Parse(string xml, List<string>? skipped)
        {
            xml ??= "";
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            string? whyNot = null;
            XmlDocument? doc = Load(xml, ref whyNot);
            if (doc is not null)
            {
                var entries = doc.SelectNodes("//string");
                if (entries is not null)
                    foreach (XmlNode node in entries) Take(node, table, skipped, null);
            }
            else
            {
                skipped?.Add("the file is not well-formed (" + whyNot + "); its entries were read one by one");
                // the matches come in order, so each entry's line is counted on from the one before
                int line = 1, counted = 0;
                foreach (Match m in Entry.Matches(xml))
                {
                    line += LinesBetween(xml, counted, m.Index);
                    counted = m.Index;
                    string? why = null;
                    var one = Load("<entry>" + m.Value + "</entry>", ref why);
                    var node = one?.DocumentElement?.FirstChild;
                    if (node is null || node.Name != "string") { skipped?.Add("line " + line + ": " + why); continue; }
                    Take(node, table, skipped, line);
                }
            }
            if (table.Count == 0)
                throw new FormatException(doc is null ? "not a well-formed language file: " + whyNot : "the file holds no entry that can be read");
            return table;
        }

        private static XmlDocument? Load(string xml, ref string? whyNot)
        {
            var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
            try
            {
                using var reader = XmlReader.Create(new StringReader(xml), Settings);
                doc.Load(reader);
                return doc;
            }
            catch (XmlException e) { whyNot = e.Message; return null; }
        }

        private static void Take(XmlNode node, Dictionary<string, string> table, List<string>? skipped, int? line)
        {
            var name = node.Attributes?["name"]?.Value;
            if (string.IsNullOrEmpty(name))
            {
                skipped?.Add((line is null ? "" : "line " + line + ": ") + "an entry has no name (its text: '" + Clip(node.InnerText) + "')");
                return;
            }
            table[name] = node.InnerText;
        }

        private static int LinesBetween(string text, int from, int to)
        {
            int lines = 0;
            for (int i = from; i < to; i++) if (text[i] == '\n') lines++;
            return lines;
        }

        private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
    }
}
