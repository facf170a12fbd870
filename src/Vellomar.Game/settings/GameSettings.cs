using System.Globalization;
using System.Text;
using System.Text.Json;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>How the camera answers a ram: full strength, half, or not at all (the rules still run).</summary>
public enum ShakeMode
{
    Full,
    Reduced,
    Off,
}

/// <summary>
/// The player's settings, kept in <c>settings.json</c> in the data folder (volumes 0–100, mute, camera
/// shake, full screen, language, the two lane keys, the frame-rate display). Vibration is not here: the
/// save's "vibrate" key stays its only source. A file that does not parse is moved aside; a value of the
/// wrong kind or out of range falls back to its default alone. Every change is written at once.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string Chinese = "zh", English = "en";
    public static readonly Key DefaultLeft = Key.Left, DefaultRight = Key.Right;

    /// <summary>Keys the game uses for something else: a lane key may not take one.</summary>
    public static readonly Key[] ReservedKeys =
    {
        Key.A, Key.D, Key.P, Key.R, Key.B, Key.C, Key.Up, Key.Down, Key.Escape, Key.Enter, Key.Space, Key.Tab,
        Key.LeftAlt, Key.RightAlt, Key.F1, Key.F11, Key.F12,
    };

    int _master = 100, _music = 100, _effects = 100;
    bool _mute, _fullScreen = true, _showFps;
    ShakeMode _shake;
    string _language = Chinese;
    string? _sessionLanguage;
    Key _laneLeft = DefaultLeft, _laneRight = DefaultRight;

    /// <summary>Where changes are written; null keeps them in memory (tests, a session without a data folder).</summary>
    public string? Path { get; private set; }
    public StoreDisk Disk { get; set; } = StoreDisk.Real;
    public Log? Log { get; set; }

    /// <summary>Raised after any value changed (and was written).</summary>
    public event Action? Changed;

    public int MasterVolume { get => _master; set => Set(ref _master, Math.Clamp(value, 0, 100)); }
    public int MusicVolume { get => _music; set => Set(ref _music, Math.Clamp(value, 0, 100)); }
    public int EffectsVolume { get => _effects; set => Set(ref _effects, Math.Clamp(value, 0, 100)); }
    public bool Mute { get => _mute; set => Set(ref _mute, value); }
    public ShakeMode Shake { get => _shake; set => Set(ref _shake, Enum.IsDefined(value) ? value : ShakeMode.Full); }
    public bool FullScreen { get => _fullScreen; set => Set(ref _fullScreen, value); }
    public bool ShowFps { get => _showFps; set => Set(ref _showFps, value); }
    /// <summary>The language texts are shown in: the session's choice (<c>--lang</c>) until the player picks one.</summary>
    public string Language
    {
        get => _sessionLanguage ?? _language;
        set
        {
            string v = value == English ? English : Chinese;
            bool shownChanges = v != Language;
            _sessionLanguage = null;
            if (v != _language) Set(ref _language, v);
            else if (shownChanges) Changed?.Invoke();
        }
    }

    /// <summary>A language for this session only, not written to the file; null or anything but "zh"/"en" clears it.</summary>
    public string? SessionLanguage
    {
        get => _sessionLanguage;
        set => _sessionLanguage = value is Chinese or English ? value : null;
    }
    public Key LaneLeft => _laneLeft;
    public Key LaneRight => _laneRight;

    /// <summary>The share of full strength a camera shake gets.</summary>
    public float ShakeFactor => _shake switch { ShakeMode.Reduced => 0.5f, ShakeMode.Off => 0f, _ => 1f };

    /// <summary>Why <paramref name="key"/> cannot be the lane key of <paramref name="left"/>'s side; null when it can.</summary>
    public string? RebindProblem(bool left, Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key)) return SettingsTexts.Get("key_invalid");
        if (key == (left ? _laneRight : _laneLeft) || Array.IndexOf(ReservedKeys, key) >= 0) return SettingsTexts.Get("key_taken");
        return null;
    }

    /// <summary>Binds the lane key; false (and nothing changed) when the key is bound elsewhere.</summary>
    public bool TryRebind(bool left, Key key)
    {
        if (RebindProblem(left, key) != null) return false;
        if (left) Set(ref _laneLeft, key);
        else Set(ref _laneRight, key);
        return true;
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Save();
        Changed?.Invoke();
    }

    /// <summary>The settings in <paramref name="dataDir"/>, or the defaults; damage is logged, once.</summary>
    public static GameSettings Load(string? dataDir, Log? log, StoreDisk? disk = null)
    {
        var s = new GameSettings { Log = log, Disk = disk ?? StoreDisk.Real };
        if (dataDir == null) return s;
        s.Path = System.IO.Path.Combine(dataDir, FileName);
        if (!File.Exists(s.Path)) return s;
        try
        {
            using var doc = JsonDocument.Parse(s.Disk.ReadAllBytes(s.Path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var defaulted = s.Read(doc.RootElement);
            if (defaulted.Count > 0)
                log?.Warning(FileName + ": defaults used for " + string.Join(", ", defaulted) + " (wrong type, unknown or out of range)");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            string aside = s.MoveAside();
            log?.Warning(FileName + " cannot be read (" + e.Message + "); defaults used" + (aside.Length > 0 ? ", the file moved to " + aside : ""));
        }
        return s;
    }

    /// <summary>The saved full-screen choice, read without touching the file (the window opens before the
    /// session loads the settings); null when there is none that reads.</summary>
    public static bool? PeekFullScreen(string dataDir)
    {
        try
        {
            var path = System.IO.Path.Combine(dataDir, FileName);
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("fullScreen", out var v)
                && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return null;
        }
    }

    List<string> Read(JsonElement root)
    {
        var bad = new List<string>();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            bool ok = p.Name switch
            {
                "masterVolume" => ReadVolume(v, ref _master),
                "musicVolume" => ReadVolume(v, ref _music),
                "effectsVolume" => ReadVolume(v, ref _effects),
                "mute" => ReadBool(v, ref _mute),
                "fullScreen" => ReadBool(v, ref _fullScreen),
                "showFps" => ReadBool(v, ref _showFps),
                "shake" => ReadShake(v),
                "language" => ReadLanguage(v),
                "laneLeft" => ReadKey(v, ref _laneLeft),
                "laneRight" => ReadKey(v, ref _laneRight),
                _ => false,
            };
            if (!ok) bad.Add(p.Name);
        }
        // Two sides on one key would leave a lane out of reach.
        if (_laneLeft == _laneRight)
        {
            (_laneLeft, _laneRight) = (DefaultLeft, DefaultRight);
            bad.Add("laneLeft/laneRight");
        }
        return bad;
    }

    static bool ReadVolume(JsonElement v, ref int field)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 0 || n > 100) return false;
        field = n;
        return true;
    }

    static bool ReadBool(JsonElement v, ref bool field)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        field = v.GetBoolean();
        return true;
    }

    bool ReadShake(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String) return false;
        switch (v.GetString())
        {
            case "full": _shake = ShakeMode.Full; return true;
            case "reduced": _shake = ShakeMode.Reduced; return true;
            case "off": _shake = ShakeMode.Off; return true;
            default: return false;
        }
    }

    bool ReadLanguage(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not (Chinese or English)) return false;
        _language = v.GetString()!;
        return true;
    }

    static bool ReadKey(JsonElement v, ref Key field)
    {
        if (v.ValueKind != JsonValueKind.String || !Enum.TryParse(v.GetString(), ignoreCase: false, out Key k)
            || k == Key.None || !Enum.IsDefined(k) || char.IsDigit(v.GetString()![0]) || Array.IndexOf(ReservedKeys, k) >= 0) return false;
        field = k;
        return true;
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("masterVolume", _master);
            w.WriteNumber("musicVolume", _music);
            w.WriteNumber("effectsVolume", _effects);
            w.WriteBoolean("mute", _mute);
            w.WriteString("shake", _shake switch { ShakeMode.Reduced => "reduced", ShakeMode.Off => "off", _ => "full" });
            w.WriteBoolean("fullScreen", _fullScreen);
            w.WriteString("language", _language);
            w.WriteString("laneLeft", _laneLeft.ToString());
            w.WriteString("laneRight", _laneRight.ToString());
            w.WriteBoolean("showFps", _showFps);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the whole file through a synced temporary file renamed over the old one.</summary>
    public void Save()
    {
        if (Path == null) return;
        try
        {
            Disk.WriteWhole(Path, ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in force for the session; only keeping them failed.
            Log?.Warning(FileName + " not saved: " + e.Message);
        }
    }

    string MoveAside()
    {
        if (Path == null) return "";
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int i = 0; i < 100; i++)
        {
            string target = Path + ".corrupt-" + stamp + (i == 0 ? "" : "-" + i.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(Path, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "";
            }
        }
        return "";
    }
}
