using Kovra.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;

namespace Kovra.Data
{
    /// <summary>
    /// Reads the authored tables under config/ in the content folder. A missing or malformed file logs and gives
    /// an empty table; a malformed entry logs and is skipped, the rest of the table stays. Members named with a
    /// leading "_" are notes for authors.
    /// </summary>
    public static class ConfigFile
    {
        public const string Folder = "config/";

        /// <summary>The table in config/<paramref name="name"/>.json, or an empty one.</summary>
        public static T Load<T>(string name) where T : class, new()
        {
            string? text = GameHost.HasCurrent ? Kovra.Engine.Resources.LoadText(Folder + name) : null;
            if (text is null)
            {
                Log.Error(string.Format("Error!!! Can't load {0}", Folder + name));
                return new T();
            }
            return Parse<T>(text, Folder + name);
        }

        /// <summary>A table from JSON text; enumerations are written by name (numbers are read too).</summary>
        public static T Parse<T>(string? json, string source) where T : class, new()
        {
            if (string.IsNullOrWhiteSpace(json))
            {
                Log.Error("Config " + source + " is empty.");
                return new T();
            }
            var settings = new JsonSerializerSettings
            {
                MissingMemberHandling = MissingMemberHandling.Ignore,
                ObjectCreationHandling = ObjectCreationHandling.Replace,
                NullValueHandling = NullValueHandling.Ignore,
                MaxDepth = 32,
                Converters = { new StringEnumConverter() },
                Error = (_, e) =>
                {
                    Log.Error("Config " + source + ": skipped " + e.ErrorContext.Path + " (" + e.ErrorContext.Error.Message + ")");
                    e.ErrorContext.Handled = true;
                },
            };
            try
            {
                var token = JToken.Parse(json, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
                DropNotes(token);
                var table = token.ToObject<T>(JsonSerializer.Create(settings));
                if (table is null) Log.Error("Config " + source + " holds no table.");
                return table ?? new T();
            }
            catch (Exception e)
            {
                Log.Error("Config " + source + " is not readable: " + e.Message);
                return new T();
            }
        }

        /// <summary>Members whose names begin with "_" are notes for authors and never data.</summary>
        private static void DropNotes(JToken token)
        {
            if (token is JObject obj)
            {
                List<JProperty>? notes = null;
                foreach (var prop in obj.Properties())
                {
                    if (prop.Name.StartsWith('_')) (notes ??= new()).Add(prop);
                    else DropNotes(prop.Value);
                }
                if (notes is not null) foreach (var n in notes) n.Remove();
            }
            else if (token is JArray array)
            {
                foreach (var item in array) DropNotes(item);
            }
        }
    }
}
