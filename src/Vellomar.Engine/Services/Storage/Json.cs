using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vellomar.Engine.Services;

/// <summary>
/// The JSON serialiser for plain records: indented output, public fields and properties alike, read
/// back by exact name. A record's shape comes from a generated serializer context (no reflection, so
/// a trimmed or native build reads the same files); member order is the context's, which the record
/// fixes with <c>[JsonPropertyOrder]</c> wherever stored files depend on it.
/// </summary>
public static class Json
{
    /// <summary>
    /// The options every record context is created with:
    /// <c>new MyContext(Json.NewOptions())</c>, the context declaring <c>IncludeFields</c>.
    /// </summary>
    public static JsonSerializerOptions NewOptions() => new()
    {
        WriteIndented = true,
        IncludeFields = true,
        // Texts are often Chinese; write them as they are, not as \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);

    /// <exception cref="JsonException">The text is not JSON of that shape, or is "null".</exception>
    public static T Deserialize<T>(string text, JsonTypeInfo<T> type)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonSerializer.Deserialize(text, type) ?? throw new JsonException("JSON text is null, expected " + typeof(T).Name);
    }
}
