using System.Collections.ObjectModel;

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
        _entries.TryGetValue(key, out var entry) && entry.Text is null ? entry.Number : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _entries.TryGetValue(key, out var entry) && entry.Text is not null ? entry.Text : defaultValue;

    public object? GetRaw(string key) =>
        _entries.TryGetValue(key, out var entry) ? entry.Text ?? (object)entry.Number : null;

    public bool TryGet(string key, out Entry entry) => _entries.TryGetValue(key, out entry);

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Entry(value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(0, value));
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
            _entries[key] = other._entries[key];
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
            if (old.Number == entry.Number && string.Equals(old.Text, entry.Text, StringComparison.Ordinal))
                return;
        }
        else
        {
            _order.Add(key);
        }
        _entries[key] = entry;
        IsDirty = true;
    }

    /// <summary>An int when <see cref="Text"/> is null, otherwise a string.</summary>
    internal readonly record struct Entry(int Number, string? Text);
}
