using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Kelmoor;

/// <summary>Maps the server's JSON onto records by field name, and writes JSON back as compact text.</summary>
/// <remarks>
/// Keys are matched letter for letter; keys a record does not declare are ignored. A missing key or a JSON null
/// leaves a text field empty and a list field empty. A number, boolean, object or array sent for a text field is
/// kept as its JSON text (3 becomes "3", true becomes "true"). A list field that receives anything but an array
/// stays empty, and array elements that are not objects are skipped.
/// </remarks>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Compact JSON that keeps letters of every language readable (quotes and control characters are still escaped).</summary>
    public static readonly JsonSerializerOptions WriteOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        o.Converters.Add(new LenientTextConverter());
        o.Converters.Add(new RecordListConverterFactory());
        return o;
    }

    /// <summary>A new record from one JSON object; null when the text is not a JSON object.</summary>
    public static T? Map<T>(string json) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            return doc.RootElement.Deserialize<T>(Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The node as compact JSON text; "null" for none.</summary>
    public static string ToText(JsonNode? node) => node == null ? "null" : node.ToJsonString(WriteOptions);

    /// <summary>A text payload's value: a JSON string without its quotes, empty for none, any other value as its JSON text.</summary>
    public static string TextValue(JsonNode? node)
    {
        if (node == null) return "";
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return ContentMarkup.Escape(v.GetValue<string>());
        return ToText(node);
    }

    /// <summary>Reads strings as they are and any other value as its JSON text; null becomes empty text.</summary>
    private sealed class LenientTextConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    return ContentMarkup.Escape(reader.GetString() ?? "");
                case JsonTokenType.Null:
                    return "";
                case JsonTokenType.Number:
                case JsonTokenType.True:
                case JsonTokenType.False:
                    return Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray());
                default:
                    using (var doc = JsonDocument.ParseValue(ref reader)) return doc.RootElement.GetRawText();
            }
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    private sealed class RecordListConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type t) =>
            t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && t.GetGenericArguments()[0].IsClass
            && t.GetGenericArguments()[0] != typeof(string);

        public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(RecordListConverter<>).MakeGenericType(t.GetGenericArguments()[0]))!;
    }

    /// <summary>An array of record objects; null or a non-array gives an empty list, non-object elements are skipped.</summary>
    private sealed class RecordListConverter<T> : JsonConverter<List<T>> where T : class
    {
        public override bool HandleNull => true;

        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var list = new List<T>();
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                return list;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    var item = JsonSerializer.Deserialize<T>(ref reader, options);
                    if (item != null) list.Add(item);
                }
                else
                {
                    reader.Skip();
                }
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value) JsonSerializer.Serialize(writer, item, options);
            writer.WriteEndArray();
        }
    }
}
