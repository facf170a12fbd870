using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vellomar.Desktop.Platform;

/// <summary>The window's size and mode, kept between sessions in the data folder. Flags on the command line win over them.</summary>
public sealed record WindowSettings(int Width = WindowSettings.DefaultWidth, int Height = WindowSettings.DefaultHeight, bool FullScreen = false)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string FileName = "window.json";


    /// <summary>The saved settings, or the defaults when there are none or the file is damaged.</summary>
    public static WindowSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return new WindowSettings();
            var s = JsonSerializer.Deserialize(File.ReadAllText(path), WindowSettingsJson.Default.WindowSettings);
            return s is null || s.Width < 1 || s.Height < 1 ? new WindowSettings() : s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return new WindowSettings();
        }
    }

    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(this, WindowSettingsJson.Default.WindowSettings));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk creates the file and then refuses its bytes: leave no empty copy behind.
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public WindowSettings With(int? width, int? height, bool? fullScreen) =>
        new(width ?? Width, height ?? Height, fullScreen ?? FullScreen);
}

// Generated at build time: a native build has no reflection-based serializer.
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
