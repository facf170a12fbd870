using System.Collections.ObjectModel;
using System.Text;
using System.Text.Unicode;

namespace Vellomar.Engine.Services;

/// <summary>The in-memory part shared by the stores: values by key, the key order, and a dirty flag.</summary>
internal sealed class KeyValueTable
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    public KeyValueTable() => Keys = new ReadOnlyCollection<string>(_order);

    public IReadOnlyList<string> Keys { get; }

    public bool IsDirty { get; set; }

    public int Count => _order.Count;

    public int GetInt(string key, int defaultValue) =>
        _entries.TryGetValue(key, out var entry) && entry.IsNumber ? entry.Number : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _entries.TryGetValue(key, out var entry) && !entry.IsNumber ? entry.Text! : defaultValue;

    public object? GetRaw(string key) =>
        _entries.TryGetValue(key, out var entry) ? entry.Text ?? (object)entry.Number : null;

    public bool TryGet(string key, out Entry entry) => _entries.TryGetValue(key, out entry);

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Entry(value, null, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(0, value, null));
    }

    /// <summary>A string given as UTF-8: kept as bytes in a buffer of the key's own that the next value reuses,
    /// so setting it again and again allocates nothing; the string is made only when someone reads it.</summary>
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The file's writer would refuse it at every flush from then on.
        if (!Utf8.IsValid(utf8))
            throw new ArgumentException("the value of \"" + key + "\" is not valid UTF-8 text", nameof(utf8));
        if (_entries.TryGetValue(key, out var old))
        {
            if (old.Utf8 is { } held)
            {
                if (held.Span.SequenceEqual(utf8))
                    return;
                held.Set(utf8);
                IsDirty = true;
                return;
            }
            // The same text as a string (as loaded): held as bytes from now on, but nothing changed.
            bool same = old.Str is { } text && text == Encoding.UTF8.GetString(utf8);
            _entries[key] = new Entry(0, null, new Utf8Text(utf8));
            if (!same)
                IsDirty = true;
            return;
        }
        _order.Add(key);
        _entries[key] = new Entry(0, null, new Utf8Text(utf8));
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
        {
            _order.Remove(key);
            IsDirty = true;
        }
    }

    /// <summary>Takes over another table's values and order; the dirty flag is left as it was.</summary>
    public void CopyFrom(KeyValueTable other)
    {
        _entries.Clear();
        _order.Clear();
        foreach (var key in other._order)
        {
            _order.Add(key);
            var entry = other._entries[key];
            // A UTF-8 value's buffer is reused in place: each table needs its own.
            _entries[key] = entry.Utf8 is { } held ? entry with { Utf8 = new Utf8Text(held.Span) } : entry;
        }
    }

    public void Clear()
    {
        _entries.Clear();
        _order.Clear();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old))
        {
            // Writing the same value again is common (whole-record saves) and should not cost a file write.
            if (old.Number == entry.Number && old.IsNumber == entry.IsNumber && string.Equals(old.Text, entry.Text, StringComparison.Ordinal))
                return;
        }
        else
        {
            _order.Add(key);
        }
        _entries[key] = entry;
        IsDirty = true;
    }

    /// <summary>An int, or a string held as one (<see cref="Str"/>) or as UTF-8 bytes (<see cref="Utf8"/>).</summary>
    internal readonly record struct Entry(int Number, string? Str, Utf8Text? Utf8)
    {
        public bool IsNumber => Str is null && Utf8 is null;

        /// <summary>The string, null for an int.</summary>
        public string? Text => Str ?? Utf8?.Text;
    }

    /// <summary>A string value as UTF-8 in a buffer reused by the next value; the string is decoded once per value, when read.</summary>
    internal sealed class Utf8Text
    {
        private byte[] _bytes;
        private int _length;
        private string? _decoded;

        public Utf8Text(ReadOnlySpan<byte> utf8)
        {
            // Room to grow: a record saved at every change gets a digit longer now and then.
            _bytes = new byte[Math.Max(utf8.Length * 2, 16)];
            Set(utf8);
        }

        public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, _length);

        public string Text => _decoded ??= Encoding.UTF8.GetString(Span);

        public void Set(ReadOnlySpan<byte> utf8)
        {
            if (_bytes.Length < utf8.Length)
                _bytes = new byte[utf8.Length * 2];
            utf8.CopyTo(_bytes);
            _length = utf8.Length;
            _decoded = null;
        }
    }
}
