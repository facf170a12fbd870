using System.Text;
using Vellomar.Engine.Assets;

namespace Vellomar.Engine.Services;

/// <summary>
/// Loads resources by path relative to one root folder ("MapInfo/1", "UI/jinbi"), and holds assets
/// that code registers under a path (templates, materials, generated sprites).
/// <para>
/// Paths use forward slashes and stay inside the root: rooted paths, "..", backslashes and drive
/// letters are refused. Text is read as UTF-8. Sprites live at <c>Sprites/&lt;name&gt;.png</c>,
/// sounds at <c>Sounds/&lt;name&gt;.wav</c> or <c>.ogg</c>; both are cached after the first load.
/// </para>
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".xml", ".txt", ".json"];
    private static readonly string[] SoundExtensions = [".wav", ".ogg"];

    private readonly Dictionary<(Type Type, string Path), object> _registered = [];
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public ResourceStore(string rootFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        RootFolder = Path.GetFullPath(rootFolder);
    }

    public string RootFolder { get; }

    /// <summary>The text of the file at the path as given, or with ".xml", ".txt" or ".json" added.</summary>
    public string LoadText(string path)
    {
        return ReadText(path, ResolveFile(path, TextExtensions));
    }

    /// <summary>False when no such file exists; a refused path still throws.</summary>
    public bool TryLoadText(string path, out string text)
    {
        if (!TryResolveFile(path, out var file, TextExtensions))
        {
            text = "";
            return false;
        }
        text = ReadText(path, file);
        return true;
    }

    private static string ReadText(string path, string file)
    {
        try
        {
            return File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceException(path, "cannot read resource \"" + path + "\": " + e.Message, e);
        }
    }

    /// <summary>The full file name of the resource: the exact path first, then each extension in turn.</summary>
    public string ResolveFile(string path, params string[] extensions)
    {
        if (TryResolveFile(path, out var file, extensions))
            return file;
        var tried = extensions.Length == 0 ? "" : " (also tried " + string.Join(", ", extensions) + ")";
        throw new ResourceException(path, "resource not found: \"" + path + "\" under " + RootFolder + tried);
    }

    public bool TryResolveFile(string path, out string file, params string[] extensions)
    {
        CheckPath(path);
        var basePath = Path.Combine(RootFolder, path);
        if (File.Exists(basePath))
        {
            file = basePath;
            return true;
        }
        foreach (var extension in extensions)
        {
            var candidate = basePath + extension;
            if (File.Exists(candidate))
            {
                file = candidate;
                return true;
            }
        }
        file = "";
        return false;
    }

    /// <summary>Makes an asset loadable by type and path; a later registration replaces an earlier one.</summary>
    public void Register<T>(string path, T asset) where T : class
    {
        CheckPath(path);
        ArgumentNullException.ThrowIfNull(asset);
        _registered[(typeof(T), path)] = asset;
    }

    /// <summary>
    /// A registered asset. Sprites, sound clips and texts that nobody registered are looked up as
    /// files, so game code loads them all the same way.
    /// </summary>
    public T Load<T>(string path) where T : class
    {
        if (TryLoad<T>(path, out var asset))
            return asset;
        throw new ResourceException(path, "no " + typeof(T).Name + " resource at \"" + path + "\"");
    }

    public bool TryLoad<T>(string path, out T asset) where T : class
    {
        CheckPath(path);
        if (_registered.TryGetValue((typeof(T), path), out var found))
        {
            asset = (T)found;
            return true;
        }

        object? fromFile = null;
        if (typeof(T) == typeof(Sprite) && TryLoadSprite(path, out var sprite))
            fromFile = sprite;
        else if (typeof(T) == typeof(AudioClip) && TryLoadClip(path, out var clip))
            fromFile = clip;
        else if (typeof(T) == typeof(string) && TryLoadText(path, out var text))
            fromFile = text;

        asset = (T)fromFile!;
        return fromFile is not null;
    }

    public Sprite LoadSprite(string name) =>
        TryLoadSprite(name, out var sprite)
            ? sprite
            : throw new ResourceException(name, "sprite not found: \"" + name + "\" (looked for Sprites/" + name + ".png under " + RootFolder + ")");

    public bool TryLoadSprite(string name, out Sprite sprite)
    {
        CheckPath(name);
        if (_sprites.TryGetValue(name, out sprite!))
            return true;
        if (!TryResolveFile("Sprites/" + name + ".png", out var file))
            return false;

        Span<byte> header = stackalloc byte[24];
        int read;
        using (var stream = File.OpenRead(file))
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (!ImageHeader.TryReadPngSize(header[..read], out var width, out var height))
            throw new ResourceException(name, "sprite \"" + name + "\" is not a PNG file: " + file);

        sprite = new Sprite(name, file, width, height);
        _sprites[name] = sprite;
        return true;
    }

    public AudioClip LoadClip(string name) =>
        TryLoadClip(name, out var clip)
            ? clip
            : throw new ResourceException(name, "sound not found: \"" + name + "\" (looked for Sounds/" + name + ".wav and .ogg under " + RootFolder + ")");

    public bool TryLoadClip(string name, out AudioClip clip)
    {
        CheckPath(name);
        if (_clips.TryGetValue(name, out clip!))
            return true;
        var found = false;
        var file = "";
        foreach (var extension in SoundExtensions)
        {
            if (TryResolveFile("Sounds/" + name + extension, out file))
            {
                found = true;
                break;
            }
        }
        if (!found)
            return false;

        var info = SoundHeader.Read(file);
        clip = new AudioClip(name, file, info.LengthSeconds) { SampleRate = info.SampleRate, Channels = info.Channels };
        _clips[name] = clip;
        return true;
    }

    /// <summary>Refuses any path that could reach outside the root or means different files on different systems.</summary>
    public static void CheckPath(string path)
    {
        if (path is null)
            throw new ResourceException("", "resource path is null");
        var why = Refusal(path);
        if (why is not null)
            throw new ResourceException(path, "resource path \"" + path + "\" refused: " + why);
    }

    private static string? Refusal(string path)
    {
        if (path.Length == 0)
            return "it is empty";
        if (path.Contains('\\'))
            return "it contains a backslash (use '/')";
        if (path.Length >= 2 && char.IsAsciiLetter(path[0]) && path[1] == ':')
            return "it starts with a drive letter";
        if (path[0] == '/' || Path.IsPathRooted(path))
            return "it is rooted (resource paths are relative to the resource folder)";
        if (path.Contains("..", StringComparison.Ordinal))
            return "it contains \"..\"";
        if (path.Contains('\0'))
            return "it contains a NUL character";
        return null;
    }
}
