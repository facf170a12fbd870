/*
 * Checks the Json helpers on one record type: the order and form of the text written, reading by
 * member name, the reusable UTF-8 buffer, and the exceptions for bad text. The record goes through
 * two source-generated contexts, one with generated writing code and one with metadata only,
 * because the serialiser takes a different path for each and both must give the same text.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

/// <summary>
/// The explicit order numbers run on from this base class into the derived record, so the inherited
/// members are written first.
/// </summary>
public class JsonBase
{
    [JsonPropertyOrder(1)] public int Zeta;

    [JsonPropertyOrder(2)] public string Alpha { get; set; } = "a";
}

// Fields and properties interleaved, names out of alphabetical order, a computed property last.
public sealed class JsonRecord : JsonBase
{
    [JsonPropertyOrder(3)] public int Level = 1;

    [JsonPropertyOrder(4)] public int CurrempValue { get; set; }

    [JsonPropertyOrder(5)] public int Currfloor = 1;

    [JsonPropertyOrder(6)] public List<int> AllTalentState { get; set; } = [];

    [JsonPropertyOrder(7)] public string Name = "";

    /// <summary>
    /// Has no setter, so it appears in written text but reading can never set it.
    /// </summary>
    [JsonPropertyOrder(8)] public int Double => Level * 2;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonRecord))]
internal sealed partial class JsonTestContext : JsonSerializerContext;

// Without generated writing code: the serialiser's general path.
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(JsonRecord))]
internal sealed partial class JsonMetadataContext : JsonSerializerContext;

public sealed class JsonTests
{
    /// <summary>
    /// Options become bound to the context they are passed to and cannot serve a second one, so
    /// each context gets its own from NewOptions.
    /// </summary>
    static readonly JsonTestContext Context = new(Json.NewOptions());

    [Fact]
    public void Members_are_written_in_their_stated_order_fields_included_texts_unescaped()
    {
        var text = Json.Serialize(new JsonRecord { Level = 3, AllTalentState = [1, 1, 0], Name = "金币" }, Context.JsonRecord);

        // EnumerateObject yields properties in document order, so this compares the order in the
        // text itself.
        var names = JsonDocument.Parse(text).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["Zeta", "Alpha", "Level", "CurrempValue", "Currfloor", "AllTalentState", "Name", "Double"], names);
        Assert.Contains("\n  \"Level\": 3,", text.Replace("\r\n", "\n"));
        Assert.Contains("\"金币\"", text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_kept_buffer_writes_the_same_text_again_and_again(bool metadataOnly)
    {
        var type = metadataOnly ? new JsonMetadataContext(Json.NewOptions()).JsonRecord : Context.JsonRecord;
        // Starts far smaller than the record's text, so the buffer has to grow.
        using var buffer = new JsonUtf8Buffer(16);
        var record = new JsonRecord { Level = 3, AllTalentState = [1, 2, 0], Name = "体力 \"不足\"\n\t<b>&" };
        for (int i = 0; i < 3; i++)
        {
            // Longer each time: the buffer grows and is rewritten from its start.
            record.AllTalentState.Add(i);
            record.Name += "金币";
            // The result is copied before the next round because the following call reuses the
            // same memory.
            Assert.Equal(Encoding.UTF8.GetBytes(Json.Serialize(record, type)), buffer.Serialize(record, type).ToArray());
        }
        // Now the text is shorter than the one before; nothing of the longer text may remain at
        // its end.
        record.AllTalentState.Clear();
        Assert.Equal(Json.Serialize(record, type), Encoding.UTF8.GetString(buffer.Serialize(record, type)));
    }

    [Fact]
    public void Members_are_read_by_name_whatever_their_order()
    {
        // Unknown members are skipped, and members absent from the text keep their initial values.
        var record = Json.Deserialize("""{ "AllTalentState": [2, 0], "Currfloor": 7, "Unknown": 1, "Level": 4 }""", Context.JsonRecord);
        Assert.Equal(4, record.Level);
        Assert.Equal(7, record.Currfloor);
        Assert.Equal([2, 0], record.AllTalentState);
        Assert.Equal(0, record.CurrempValue);
    }

    /// <summary>
    /// The text null is valid JSON but yields no record, so it must throw too instead of returning
    /// null. ThrowsAny is needed because the parser throws a type derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"Level\": ")]
    [InlineData("{ \"Level\": \"three\" }")]
    [InlineData("null")]
    public void Bad_text_throws_a_json_exception(string text) =>
        Assert.ThrowsAny<JsonException>(() => Json.Deserialize(text, Context.JsonRecord));
}
