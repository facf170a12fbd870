/*
 * Checks how Json writes and reads objects: member order, indentation, unescaped text, tolerance
 * for unknown or missing members, and the exception for bad input. Record derives from Base and
 * mixes fields with properties, so that one serialized text shows the whole order.
 */
using System.Text.Json;
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

public sealed class JsonTests
{
    public class Base
    {
        public int Zeta;

        public string Alpha { get; set; } = "a";
    }

    // Fields and properties interleaved, names out of alphabetical order, a computed property last.
    public sealed class Record : Base
    {
        public int Level = 1;

        public int CurrempValue { get; set; }

        public int Currfloor = 1;

        public List<int> AllTalentState { get; set; } = [];

        public string Name = "";

        public int Double => Level * 2;
    }

    [Fact]
    public void Members_are_written_in_declared_order_base_first()
    {
        var text = Json.Serialize(new Record { Level = 3, AllTalentState = [1, 1, 0], Name = "金币" });

        // EnumerateObject yields the names in document order, so the comparison is about the text
        // itself.
        var names = JsonDocument.Parse(text).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["Zeta", "Alpha", "Level", "CurrempValue", "Currfloor", "AllTalentState", "Name", "Double"], names);
        Assert.Contains("\n  \"Level\": 3,", text.Replace("\r\n", "\n"));
        Assert.Contains("\"金币\"", text);
    }

    [Fact]
    public void Members_are_read_by_name_whatever_their_order()
    {
        var record = Json.Deserialize<Record>("""{ "AllTalentState": [2, 0], "Currfloor": 7, "Unknown": 1, "Level": 4 }""");
        Assert.Equal(4, record.Level);
        Assert.Equal(7, record.Currfloor);
        Assert.Equal([2, 0], record.AllTalentState);
        Assert.Equal(0, record.CurrempValue);
    }

    /// <summary>
    /// The text null is valid JSON, which a serializer would normally turn into a null reference;
    /// here it must throw like the broken texts. ThrowsAny also accepts subclasses of
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"Level\": ")]
    [InlineData("{ \"Level\": \"three\" }")]
    [InlineData("null")]
    public void Bad_text_throws_a_json_exception(string text) =>
        Assert.ThrowsAny<JsonException>(() => Json.Deserialize<Record>(text));
}
