using System.Diagnostics.CodeAnalysis;

namespace Vellomar.Engine.Services;

/// <summary>
/// The persistent store of small values: each key holds an integer or a string. Reading a key with
/// the wrong kind gives the default. Changes are kept in memory until <see cref="Flush"/>, which the
/// frame loop calls at the end of every frame.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Sets a string given as UTF-8 text (read back as the same string): a value set at every change,
    /// such as a saved record, then costs no new string. Text that is not valid UTF-8 is refused.</summary>
    /// <exception cref="ArgumentException">The bytes are not valid UTF-8.</exception>
    void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new ArgumentException("not valid UTF-8 text", nameof(utf8));
        SetString(key, System.Text.Encoding.UTF8.GetString(utf8));
    }

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>The keys in the order they were first set (the file's order after a load).</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>The stored value as a boxed int or a string; null when absent.</summary>
    object? GetRaw(string key);

    /// <summary>True when something changed since the last flush.</summary>
    bool IsDirty { get; }

    /// <summary>Makes the changes durable; does nothing when nothing changed.</summary>
    void Flush();

    /// <summary>True while changes cannot be made durable (a full or read-only disk); they stay in memory.</summary>
    bool FlushFailing { get; }

    /// <summary>The string the key holds in an older copy of the store (its backup), if there is one:
    /// where a value that no longer reads can be recovered from.</summary>
    bool TryGetOlderString(string key, [NotNullWhen(true)] out string? value);
}
