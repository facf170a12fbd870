namespace Vellomar.Engine;

/// <summary>
/// Look of a surface: a main colour ("_Color"), further named colours (such as "_TintColor" for blinking),
/// named floats and a texture name. Renderers share a material until one writes to its own copy
/// (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    public const string MainColorName = "_Color";

    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    string? _texture;

    public Material(string name = "material")
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _colors[MainColorName] = Color.White;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change, so a renderer can cache what it derived from the material.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _colors[MainColorName];
        set => SetColor(MainColorName, value);
    }

    /// <summary>Sprite or texture name; null for a plain colour.</summary>
    public string? Texture
    {
        get => _texture;
        set { _texture = value; Version++; }
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
        Version++;
    }

    /// <summary>The named colour; a colour never set reads as white for "_Color" and clear otherwise.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>An independent copy with the same name and values.</summary>
    public Material Clone()
    {
        var copy = new Material(Name) { _texture = _texture };
        foreach (var kv in _colors) copy._colors[kv.Key] = kv.Value;
        foreach (var kv in _floats) copy._floats[kv.Key] = kv.Value;
        return copy;
    }

    public override string ToString() => Name;
}
