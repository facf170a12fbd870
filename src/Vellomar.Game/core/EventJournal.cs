using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vellomar.Game;

/// <summary>
/// What happened in the game that a script or a test wants to see: tips, sounds, panel changes,
/// logs, vibrations, host calls, level-ups. Each event is one small JSON object, kept in order until
/// someone takes them. Off unless a headless run or a test turns it on, so a long windowed session
/// keeps nothing.
/// </summary>
public sealed class EventJournal
{
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly List<string> _events = new();
    readonly ArrayBufferWriter<byte> _buffer = new();

    public bool Enabled { get; set; }

    public int Count => _events.Count;

    /// <summary>The events kept so far, oldest first, as JSON object texts.</summary>
    public IReadOnlyList<string> Events => _events;

    // Generic, so a journal that is off costs a call site no boxed numbers.
    public void Add<T1>(string key, T1 value)
    {
        if (Enabled) Write(key, value, null, null, null, null);
    }

    public void Add<T1, T2>(string key, T1 value, string key2, T2 value2)
    {
        if (Enabled) Write(key, value, key2, value2, null, null);
    }

    public void Add<T1, T2, T3>(string key, T1 value, string key2, T2 value2, string key3, T3 value3)
    {
        if (Enabled) Write(key, value, key2, value2, key3, value3);
    }

    /// <summary>Hands over every event kept since the last call and forgets them.</summary>
    public List<string> TakeAll()
    {
        var all = new List<string>(_events);
        _events.Clear();
        return all;
    }

    /// <summary>True when an event with that first key and value was kept (and not yet taken).</summary>
    public bool Contains(string key, object? value)
    {
        string probe = Encode(key, value, null, null, null, null);
        probe = probe[..^1];
        for (int i = 0; i < _events.Count; i++)
            if (_events[i].StartsWith(probe, StringComparison.Ordinal)) return true;
        return false;
    }

    void Write(string key, object? value, string? key2, object? value2, string? key3, object? value3)
    {
        if (!Enabled) return;
        _events.Add(Encode(key, value, key2, value2, key3, value3));
    }

    string Encode(string key, object? value, string? key2, object? value2, string? key3, object? value3)
    {
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WritePropertyName(key);
            WriteValue(w, value);
            if (key2 != null) { w.WritePropertyName(key2); WriteValue(w, value2); }
            if (key3 != null) { w.WritePropertyName(key3); WriteValue(w, value3); }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    internal static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case IEnumerable<string> list:
                w.WriteStartArray();
                foreach (var item in list) w.WriteStringValue(item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
