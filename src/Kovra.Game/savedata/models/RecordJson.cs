using System.Reflection;
using Microsoft.Xna.Framework;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>
    /// The stored text format: the serializer's default settings (compact, public fields in order, enums as
    /// numbers, enum dictionary keys as names, floats with a decimal point, dates that keep their kind), vectors as
    /// x, y, z. Reading never turns a date-like text into a date.
    /// </summary>
    public static class RecordJson
    {
        private static readonly JsonSerializerSettings Settings = new()
        {
            DateParseHandling = DateParseHandling.None,
            Converters = { new Vector3Converter(), new EnumKeyDictionaryConverter() },
        };

        // A member stored as null reads as absent: it keeps the value the record's constructor gives. A value that
        // cannot be read (the wrong type, a number past its type, a date that is no date) is skipped the same way
        // and noted, so one bad value costs only itself.
        private static JsonSerializer Reader(List<(string Path, string Why)> skipped) => JsonSerializer.Create(new JsonSerializerSettings
        {
            DateParseHandling = DateParseHandling.None,
            NullValueHandling = NullValueHandling.Ignore,
            Converters = { new Vector3Converter(), new EnumKeyDictionaryConverter() },
            Error = (_, e) =>
            {
                if (e.ErrorContext.Handled) return;
                skipped.Add((e.ErrorContext.Path ?? "", e.ErrorContext.Error.Message));
                e.ErrorContext.Handled = true;
            },
        });

        [ThreadStatic] private static List<string>? t_skipped;

        /// <summary>
        /// Runs <paramref name="read"/> and returns the values that <see cref="Read{T}"/> skipped in it, each as
        /// "member: reason". Outside such a call a skipped value is logged as a warning at once.
        /// </summary>
        public static List<string> CollectSkipped(Action read)
        {
            var outer = t_skipped;
            var mine = t_skipped = new List<string>();
            try { read(); }
            finally { t_skipped = outer; }
            return mine;
        }

        public static string Write(object record) => JsonConvert.SerializeObject(record, Settings);

        /// <summary>
        /// Reads a stored record. Throws <see cref="UnreadableRecordException"/> when the text is not a record of
        /// <typeparamref name="T"/> at all: not JSON, not an object (<c>null</c>, a number, a list), or an object
        /// that names none of the record's members; a value of the wrong type throws the serializer's own error.
        /// </summary>
        public static T Read<T>(string json) where T : class
        {
            JToken token;
            try
            {
                using var text = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
                token = JToken.ReadFrom(text);
                while (text.Read())
                    if (text.TokenType != JsonToken.Comment) throw new UnreadableRecordException("text after the record");
            }
            catch (JsonReaderException e) { throw new UnreadableRecordException("not JSON: " + e.Message); }
            if (token is not JObject obj) throw new UnreadableRecordException("holds " + Describe(token) + ", not a record");
            var members = MembersOf(typeof(T));
            int own = 0, foreign = 0;
            foreach (var p in obj.Properties())
                if (members.Contains(p.Name)) own++; else foreign++;
            if (own == 0) throw new UnreadableRecordException("names none of the record's members");
            // Another record's text that happens to share a member name is not this record.
            if (foreign > own)
                throw new UnreadableRecordException("holds " + foreign + " members of another record and only " + own + " of its own");

            var skipped = new List<(string Path, string Why)>();
            var record = obj.ToObject<T>(Reader(skipped)) ?? throw new UnreadableRecordException("reads as nothing");
            if (skipped.Count == 0) return record;

            // Read as a whole only when something of its own came through: a value of one of its members that no
            // skipped value contains.
            bool anyClean = false;
            foreach (var p in obj.Properties())
            {
                if (!members.Contains(p.Name)) continue;
                foreach (var leaf in Leaves(p.Value))
                    if (!skipped.Exists(s => Within(leaf.Path, s.Path))) { anyClean = true; break; }
                if (anyClean) break;
            }
            if (!anyClean) throw new UnreadableRecordException("no member can be read (" + skipped[0].Path + ": " + skipped[0].Why + ")");

            foreach (var (path, why) in skipped)
            {
                var line = path + ": " + why;
                if (t_skipped is { } list) list.Add(line);
                else Kovra.Engine.Log.Warning("Stored " + typeof(T).Name + " value " + line + "; it keeps its default");
            }
            return record;
        }

        private static IEnumerable<JToken> Leaves(JToken token)
        {
            if (token is JContainer c && c.HasValues)
            {
                foreach (var child in c.Children())
                    foreach (var leaf in Leaves(child is JProperty jp ? jp.Value : child)) yield return leaf;
            }
            else yield return token;
        }

        private static bool Within(string path, string outer) =>
            path.Equals(outer, StringComparison.OrdinalIgnoreCase)
            || (path.Length > outer.Length && path.StartsWith(outer, StringComparison.OrdinalIgnoreCase) && path[outer.Length] is '.' or '[');

        private static string Describe(JToken token) => token.Type switch
        {
            JTokenType.Null => "null",
            JTokenType.Array => "a list",
            JTokenType.String => "a text",
            _ => token.Type.ToString().ToLowerInvariant(),
        };

        private static readonly Dictionary<Type, HashSet<string>> s_members = new();

        private static HashSet<string> MembersOf(Type type)
        {
            lock (s_members)
            {
                if (s_members.TryGetValue(type, out var set)) return set;
                set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance)) set.Add(f.Name);
                foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                    if (p.CanWrite) set.Add(p.Name);
                return s_members[type] = set;
            }
        }
    }

    /// <summary>A stored text that is not a record of the expected kind.</summary>
    public sealed class UnreadableRecordException : Exception
    {
        public UnreadableRecordException(string message) : base(message) { }
    }

    /// <summary>
    /// Reads a dictionary keyed by an enumeration, skipping entries whose key names no member (a record written by
    /// a later version of the game), so one unknown key does not cost the whole record. Writing is the default.
    /// </summary>
    public sealed class EnumKeyDictionaryConverter : JsonConverter
    {
        public override bool CanWrite => false;

        public override bool CanConvert(Type objectType) =>
            objectType.IsGenericType && objectType.GetGenericTypeDefinition() == typeof(Dictionary<,>)
            && objectType.GetGenericArguments()[0].IsEnum;

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            if (reader.TokenType != JsonToken.StartObject) throw new JsonSerializationException("A table must be an object.");
            var args = objectType.GetGenericArguments();
            var table = (System.Collections.IDictionary)(existingValue ?? Activator.CreateInstance(objectType)!);
            while (reader.Read() && reader.TokenType != JsonToken.EndObject)
            {
                if (reader.TokenType != JsonToken.PropertyName) continue;
                var name = (string)reader.Value!;
                reader.Read();
                if (!Enum.TryParse(args[0], name, true, out var key)) { reader.Skip(); continue; }
                var value = serializer.Deserialize(reader, args[1]);
                if (value is null && args[1].IsValueType && Nullable.GetUnderlyingType(args[1]) is null) continue;
                table[key!] = value;
            }
            return table;
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            throw new NotSupportedException();
    }

    /// <summary>Writes a vector as {"x":..,"y":..,"z":..}; reads any case of the member names.</summary>
    public sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("x"); writer.WriteValue(value.X);
            writer.WritePropertyName("y"); writer.WriteValue(value.Y);
            writer.WritePropertyName("z"); writer.WriteValue(value.Z);
            writer.WriteEndObject();
        }

        public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            var v = Vector3.Zero;
            if (reader.TokenType == JsonToken.Null) return v;
            if (reader.TokenType != JsonToken.StartObject) throw new JsonSerializationException("A vector must be an object.");
            while (reader.Read() && reader.TokenType != JsonToken.EndObject)
            {
                if (reader.TokenType != JsonToken.PropertyName) continue;
                var name = (string)reader.Value!;
                reader.Read();
                if (reader.TokenType == JsonToken.StartObject || reader.TokenType == JsonToken.StartArray) { reader.Skip(); continue; }
                float f = reader.TokenType is JsonToken.Integer or JsonToken.Float
                    ? Convert.ToSingle(reader.Value, System.Globalization.CultureInfo.InvariantCulture) : 0f;
                if (name.Equals("x", StringComparison.OrdinalIgnoreCase)) v.X = f;
                else if (name.Equals("y", StringComparison.OrdinalIgnoreCase)) v.Y = f;
                else if (name.Equals("z", StringComparison.OrdinalIgnoreCase)) v.Z = f;
            }
            return v;
        }
    }
}
