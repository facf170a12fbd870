using System.Text.Json;

namespace Vellomar.Game;

/// <summary>
/// Extra sections of the runner's <c>dump</c> line. A scene builder registers a key with a writer
/// that writes that key's value (an object, an array, a number…); sections come after the built-in
/// keys, in registration order. A key may be registered once per session.
/// </summary>
public sealed class StateDump
{
    readonly List<(string Key, Action<Utf8JsonWriter> Write)> _sections = new();

    public IReadOnlyList<(string Key, Action<Utf8JsonWriter> Write)> Sections => _sections;

    public void Register(string key, Action<Utf8JsonWriter> writeValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(writeValue);
        for (int i = 0; i < _sections.Count; i++)
            if (_sections[i].Key == key) throw new InvalidOperationException($"dump section '{key}' is registered twice");
        _sections.Add((key, writeValue));
    }
}
