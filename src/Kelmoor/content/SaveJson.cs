using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kelmoor;

/// <summary>The record mapper of the saved data: public fields by name, in declaration order.</summary>
internal static class SaveJson
{
    // Letters outside ASCII and markup such as "<color=green>" are written as they are, not as \u escapes.
    public static readonly JsonSerializerOptions Compact = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static readonly JsonSerializerOptions Indented = new(Compact)
    {
        WriteIndented = true,
        IndentSize = 4,
    };

    public static string ToJson<T>(T record, bool indented = false) =>
        JsonSerializer.Serialize(record, indented ? Indented : Compact);

    /// <summary>A new record from JSON; throws <see cref="JsonException"/> when the text is not such a record.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Compact) ?? throw new JsonException("The JSON holds no record.");

    /// <summary>A deep copy, so that callers never share the defaults they were given.</summary>
    public static T Copy<T>(T record) => FromJson<T>(ToJson(record));
}
