using Microsoft.Xna.Framework;
using Newtonsoft.Json;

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

        public static string Write(object record) => JsonConvert.SerializeObject(record, Settings);

        public static T? Read<T>(string json) where T : class => JsonConvert.DeserializeObject<T>(json, Settings);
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
