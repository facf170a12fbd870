using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vellomar.Engine.Services;

/// <summary>
/// Serialises a record again and again into one kept buffer: the same UTF-8 text as
/// <see cref="Json.Serialize{T}"/>'s string, without a new string or array each time. For a record
/// saved at every change; hand the text to <see cref="IKeyValueStore.SetUtf8String"/>.
/// </summary>
public sealed class JsonUtf8Buffer : IDisposable
{
    private readonly ArrayBufferWriter<byte> _buffer;
    private Utf8JsonWriter? _writer;
    private JsonSerializerOptions? _writerOptionsFrom;

    public JsonUtf8Buffer(int initialCapacity = 4096) => _buffer = new ArrayBufferWriter<byte>(initialCapacity);

    /// <summary>The record's JSON text, valid until the next call.</summary>
    public ReadOnlySpan<byte> Serialize<T>(T value, JsonTypeInfo<T> type)
    {
        ArgumentNullException.ThrowIfNull(type);
        _buffer.ResetWrittenCount();
        if (_writer == null || !ReferenceEquals(_writerOptionsFrom, type.Options))
        {
            _writer?.Dispose();
            _writer = new Utf8JsonWriter(_buffer, WriterOptions(type.Options));
            _writerOptionsFrom = type.Options;
        }
        else
        {
            _writer.Reset(_buffer);
        }
        // The generated writer, where there is one, goes straight to the bytes; the general path allocates its state.
        if (type.SerializeHandler is { } write)
            write(_writer, value);
        else
            JsonSerializer.Serialize(_writer, value, type);
        _writer.Flush();
        return _buffer.WrittenSpan;
    }

    // What the serialiser gives its own writer when it makes a string, so the bytes are the same.
    private static JsonWriterOptions WriterOptions(JsonSerializerOptions options) => new()
    {
        Encoder = options.Encoder,
        Indented = options.WriteIndented,
        IndentCharacter = options.IndentCharacter,
        IndentSize = options.IndentSize,
        NewLine = options.NewLine,
        MaxDepth = options.MaxDepth == 0 ? 64 : options.MaxDepth,
    };

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
