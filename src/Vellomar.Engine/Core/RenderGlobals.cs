namespace Vellomar.Engine;

/// <summary>Global shader parameters by name ("_CurveStrength", "_BlinkingValue"). Names map to stable ids
/// so per-frame writers need no string lookups.</summary>
public sealed class RenderGlobals
{
    readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    readonly List<string> _names = new();
    float[] _values = new float[8];

    public int PropertyId(string name)
    {
        if (_ids.TryGetValue(name, out int id)) return id;
        id = _names.Count;
        _names.Add(name);
        _ids[name] = id;
        if (id >= _values.Length) Array.Resize(ref _values, _values.Length * 2);
        return id;
    }

    public void SetFloat(int id, float value) => _values[id] = value;
    public void SetFloat(string name, float value) => _values[PropertyId(name)] = value;
    public float GetFloat(int id) => id >= 0 && id < _names.Count ? _values[id] : 0f;
    public float GetFloat(string name) => _ids.TryGetValue(name, out int id) ? _values[id] : 0f;
}
