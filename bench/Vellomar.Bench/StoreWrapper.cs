/*
 * Forwards the store interface to an inner store and leaves Flush as the one virtual member, so a
 * subclass can count or time writes without touching reads and changes. An override has to call
 * Inner.Flush itself, or the pending changes stay unwritten.
 */
using System.Diagnostics.CodeAnalysis;
using Vellomar.Engine.Services;

namespace Vellomar.Bench;

/// <summary>A store that hands every call to the one it wraps; a bench overrides the flush to watch it.</summary>
abstract class StoreWrapper(IKeyValueStore inner) : IKeyValueStore, IDisposable
{
    protected IKeyValueStore Inner => inner;

    public virtual void Flush() => inner.Flush();

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8) => inner.SetUtf8String(key, utf8);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public IReadOnlyList<string> Keys => inner.Keys;
    public object? GetRaw(string key) => inner.GetRaw(key);
    public bool IsDirty => inner.IsDirty;
    public bool FlushFailing => inner.FlushFailing;
    public bool TryGetOlderString(string key, [NotNullWhen(true)] out string? value) => inner.TryGetOlderString(key, out value);
    /// <summary>
    /// Disposing the wrapper also disposes the inner store if that is disposable, so whoever holds
    /// the wrapper needs no separate reference for cleanup.
    /// </summary>
    public void Dispose() => (inner as IDisposable)?.Dispose();
}
