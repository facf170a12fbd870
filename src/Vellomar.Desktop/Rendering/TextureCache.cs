using Raylib_cs;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Sprite textures by sprite name, loaded on first use. A sprite that is missing or unreadable is drawn
/// as a magenta checker, so the hole is visible, and is logged once. The UI's sprites (<see cref="Ui"/>) go
/// into shared atlas pages where they fit; the scene's (<see cref="Get"/>) are textures of their own.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <param name="IsOpaque">Every pixel of the picture is fully opaque: whatever it is drawn over is hidden.</param>
    public readonly record struct Entry(Texture2D Texture, Sprite? Sprite, bool IsPlaceholder, bool IsOpaque = false);

    /// <summary>A UI sprite: its region of an atlas page, or (with no region) a texture of its own.</summary>
    public readonly record struct UiEntry(Texture2D Texture, AtlasRegion? Region, Sprite? Sprite, bool IsPlaceholder, bool IsOpaque);

    readonly ResourceStore? _resources;
    readonly Log _log;
    readonly ImageDecoder? _decoder;
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, UiEntry> _ui = new(StringComparer.Ordinal);
    readonly SpriteAtlas? _atlas;
    bool _packing;
    readonly List<string> _early = new();

    public Texture2D Placeholder { get; }
    public Texture2D White { get; }

    /// <param name="decoder">Where images decoded ahead are taken from; without one each is decoded when first drawn.</param>
    /// <param name="atlas">Whether UI sprites are packed into shared pages (when the GL library allows it).</param>
    public TextureCache(ResourceStore? resources, Log log, ImageDecoder? decoder = null, bool atlas = true)
    {
        _resources = resources;
        _log = log;
        _decoder = decoder;
        if (atlas && SpriteAtlas.Supported) _atlas = new SpriteAtlas();
        else if (atlas) log.Info("UI sprites drawn from their own textures: the GL library's texture calls were not found");
        var checker = Raylib.GenImageChecked(16, 16, 4, 4, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(20, 20, 20, 255));
        Placeholder = Raylib.LoadTextureFromImage(checker);
        Raylib.UnloadImage(checker);
        var white = Raylib.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 255, 255));
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    public int Count => _entries.Count;

    public bool IsLoaded(string name) => _entries.ContainsKey(name);

    public bool IsUiLoaded(string name) => _ui.ContainsKey(name);

    /// <summary>
    /// UI sprites loaded from now on go into the atlas; those of the first frame keep textures of their own, so that
    /// the loading screen's few pictures do not open a page before the window has shown anything.
    /// </summary>
    public void StartPacking()
    {
        if (_atlas is null || _packing) return;
        _packing = true;
        foreach (var name in _early) _decoder?.Start(_ui[name].Sprite!.Path);
    }

    /// <summary>Moves the first frame's sprites into the atlas as their second decoding finishes, freeing their own textures.</summary>
    public void PackEarly()
    {
        for (int i = _early.Count - 1; i >= 0; i--)
        {
            var name = _early[i];
            var old = _ui[name];
            if (_decoder is null || !_decoder.IsReady(old.Sprite!.Path)) continue;
            _early.RemoveAt(i);
            var (image, _) = _decoder.Take(old.Sprite.Path);
            if (!Raylib.IsImageValid(image)) continue;
            if (_atlas!.Add(image) is { } region)
            {
                _ui[name] = old with { Texture = region.Page, Region = region };
                _entries.Remove(name);
                Raylib.UnloadTexture(old.Texture);
            }
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The atlas pages, or null when UI sprites have textures of their own.</summary>
    public SpriteAtlas? Atlas => _atlas;

    /// <summary>A UI sprite, packed into an atlas page when it goes in. Its own texture stays available through <see cref="Get"/>.</summary>
    public UiEntry Ui(string name)
    {
        if (_ui.TryGetValue(name, out var ui)) return ui;
        if (_entries.TryGetValue(name, out var alone)) ui = new UiEntry(alone.Texture, null, alone.Sprite, alone.IsPlaceholder, alone.IsOpaque);
        else if (!TryDecode(name, out var sprite, out var image, out var opaque, out var failed)) ui = ToUi(_entries[name] = failed);
        else if (_packing && _atlas!.Add(image) is { } region)
        {
            Raylib.UnloadImage(image);
            ui = new UiEntry(region.Page, region, sprite, false, opaque);
        }
        else
        {
            // Loaded before packing began: it moves into the atlas later, if it fits there.
            if (!_packing && _atlas is not null && sprite.Width <= _atlas.MaxSprite && sprite.Height <= _atlas.MaxSprite) _early.Add(name);
            ui = ToUi(_entries[name] = Upload(image, sprite, opaque));
        }
        _ui[name] = ui;
        return ui;
    }

    static UiEntry ToUi(in Entry e) => new(e.Texture, null, e.Sprite, e.IsPlaceholder, e.IsOpaque);

    public Entry Get(string name)
    {
        if (_entries.TryGetValue(name, out var entry)) return entry;
        entry = Load(name);
        _entries[name] = entry;
        return entry;
    }

    Entry Load(string name) => TryDecode(name, out var sprite, out var image, out var opaque, out var failed) ? Upload(image, sprite, opaque) : failed;

    /// <summary>The sprite's decoded image, mip chain included; false, with the placeholder to draw, when there is none.</summary>
    bool TryDecode(string name, out Sprite sprite, out Image image, out bool opaque, out Entry failed)
    {
        sprite = null!;
        image = default;
        opaque = false;
        failed = new Entry(Placeholder, null, true);
        Sprite? found = null;
        try
        {
            if (_resources is not null && _resources.TryLoadSprite(name, out var s)) found = s;
        }
        catch (ResourceException e)
        {
            _log.Error("sprite \"" + name + "\" cannot be used, drawing a placeholder: " + e.Message);
            return false;
        }
        if (found is null || string.IsNullOrEmpty(found.Path))
        {
            _log.Error("sprite \"" + name + "\" not found, drawing a placeholder");
            return false;
        }
        sprite = found;
        (image, opaque) = _decoder?.Take(found.Path) ?? ImageDecoder.Decode(found.Path);
        if (!Raylib.IsImageValid(image))
        {
            _log.Error("sprite \"" + name + "\" is unreadable (" + found.Path + "), drawing a placeholder");
            failed = new Entry(Placeholder, found, true);
            return false;
        }
        return true;
    }

    static Entry Upload(Image image, Sprite sprite, bool opaque)
    {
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
        _ui.Clear();
        _atlas?.Dispose();
        Raylib.UnloadTexture(Placeholder);
        Raylib.UnloadTexture(White);
    }
}
