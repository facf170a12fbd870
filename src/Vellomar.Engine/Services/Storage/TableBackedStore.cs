/*
 * Passes keyed reads, writes and deletes straight to one KeyValueTable, which also answers whether
 * it is dirty. A derived store must supply Flush, working on that same table; reporting a failing
 * flush and looking up older strings are optional overrides.
 */
using System.Diagnostics.CodeAnalysis;

namespace Vellomar.Engine.Services;

/// <summary>The accessors both stores share: everything but how (and whether) a flush persists.</summary>
public abstract class TableBackedStore : IKeyValueStore
{
    /// <summary>
    /// Readonly and reachable only by derived classes in this assembly, so a store's Flush sees the
    /// same table the accessors change.
    /// </summary>
    private protected readonly KeyValueTable table = new();

    public IReadOnlyList<string> Keys => table.Keys;

    public bool IsDirty => table.IsDirty;

    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => table.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);

    public void SetString(string key, string value) => table.SetString(key, value);

    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8) => table.SetUtf8String(key, utf8);

    public bool HasKey(string key) => table.HasKey(key);

    public void DeleteKey(string key) => table.DeleteKey(key);

    public object? GetRaw(string key) => table.GetRaw(key);

    public abstract void Flush();

    public virtual bool FlushFailing => false;

    /// <summary>
    /// The base finds nothing for any key, so callers must test the result before using value.
    /// </summary>
    public virtual bool TryGetOlderString(string key, [NotNullWhen(true)] out string? value)
    {
        value = null;
        return false;
    }
}
