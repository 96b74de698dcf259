using System.Xml;

namespace Kovra.Localization
{
    /// <summary>
    /// Reads a language file into a key-to-text table. A file is an XML document whose <c>string</c> elements, at
    /// any depth, are the entries: the <c>name</c> attribute is the key, the element's whole text content is the
    /// text, and a later entry with the same key replaces an earlier one. DTDs and external entities are refused.
    /// Pure: safe to run on a worker, it touches nothing but its argument.
    /// </summary>
    public static class LanguageFile
    {
        /// <summary>The table of <paramref name="xml"/>; throws <see cref="FormatException"/> on a file that is not a language file.</summary>
        public static Dictionary<string, string> Parse(string xml)
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            };
            var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
            try
            {
                using var reader = XmlReader.Create(new StringReader(xml ?? ""), settings);
                doc.Load(reader);
            }
            catch (XmlException e) { throw new FormatException("not a well-formed language file: " + e.Message, e); }

            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            var entries = doc.SelectNodes("//string");
            if (entries is null) return table;
            foreach (XmlNode node in entries)
            {
                var name = node.Attributes?["name"]?.Value;
                if (string.IsNullOrEmpty(name)) throw new FormatException("a string entry has no name (line text: '" + Clip(node.InnerText) + "')");
                table[name] = node.InnerText;
            }
            return table;
        }

        private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
    }
}
