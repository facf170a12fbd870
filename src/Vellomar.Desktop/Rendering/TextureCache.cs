using Raylib_cs;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Sprite textures by sprite name, loaded on first use. A sprite that is missing or unreadable is drawn
/// as a magenta checker, so the hole is visible, and is logged once.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <param name="IsOpaque">Every pixel of the picture is fully opaque: whatever it is drawn over is hidden.</param>
    public readonly record struct Entry(Texture2D Texture, Sprite? Sprite, bool IsPlaceholder, bool IsOpaque = false);

    readonly ResourceStore? _resources;
    readonly Log _log;
    readonly ImageDecoder? _decoder;
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public Texture2D Placeholder { get; }
    public Texture2D White { get; }

    /// <param name="decoder">Where images decoded ahead are taken from; without one each is decoded when first drawn.</param>
    public TextureCache(ResourceStore? resources, Log log, ImageDecoder? decoder = null)
    {
        _resources = resources;
        _log = log;
        _decoder = decoder;
        var checker = Raylib.GenImageChecked(16, 16, 4, 4, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(20, 20, 20, 255));
        Placeholder = Raylib.LoadTextureFromImage(checker);
        Raylib.UnloadImage(checker);
        var white = Raylib.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 255, 255));
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    public int Count => _entries.Count;

    public bool IsLoaded(string name) => _entries.ContainsKey(name);

    public Entry Get(string name)
    {
        if (_entries.TryGetValue(name, out var entry)) return entry;
        entry = Load(name);
        _entries[name] = entry;
        return entry;
    }

    Entry Load(string name)
    {
        Sprite? sprite = null;
        try
        {
            if (_resources is not null && _resources.TryLoadSprite(name, out var found)) sprite = found;
        }
        catch (ResourceException e)
        {
            _log.Error("sprite \"" + name + "\" cannot be used, drawing a placeholder: " + e.Message);
            return new Entry(Placeholder, null, true);
        }
        if (sprite is null || string.IsNullOrEmpty(sprite.Path))
        {
            _log.Error("sprite \"" + name + "\" not found, drawing a placeholder");
            return new Entry(Placeholder, null, true);
        }
        var (image, opaque) = _decoder?.Take(sprite.Path) ?? ImageDecoder.Decode(sprite.Path);
        if (!Raylib.IsImageValid(image))
        {
            _log.Error("sprite \"" + name + "\" is unreadable (" + sprite.Path + "), drawing a placeholder");
            return new Entry(Placeholder, sprite, true);
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Entry(texture, sprite, false, opaque);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (!e.IsPlaceholder) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        Raylib.UnloadTexture(Placeholder);
        Raylib.UnloadTexture(White);
    }
}
