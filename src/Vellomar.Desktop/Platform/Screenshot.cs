using Raylib_cs;

namespace Vellomar.Desktop.Platform;

/// <summary>Saves what was drawn this frame as a PNG. Call after drawing and before the frame ends.</summary>
internal static class Screenshot
{
    public static bool Save(string path, out string? error)
    {
        error = null;
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Draws still waiting in the batch would be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) error = "could not write " + full;
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = "cannot write " + full + ": " + e.Message;
            return false;
        }
    }

    /// <summary>A fresh name in the screenshots folder, never overwriting an earlier one.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = "vellomar-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, stem + "-" + i + ".png");
        return path;
    }
}
