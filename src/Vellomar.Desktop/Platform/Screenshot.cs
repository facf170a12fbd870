using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Vellomar.Desktop.Platform;

/// <summary>Saves what was drawn this frame as a PNG. Call after drawing and before the frame ends.</summary>
internal static partial class Screenshot
{
    public static unsafe bool Save(string path, out string? error)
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
            int size = 0;
            byte* png;
            fixed (byte* type = ".png"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            Raylib.UnloadImage(image);
            if (png == null || size <= 0)
            {
                error = "could not encode the picture";
                return false;
            }
            try
            {
                // Written beside and moved in: a half-written picture never carries the name.
                var temp = full + ".part";
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
                    file.Write(new ReadOnlySpan<byte>(png, size));
                File.Move(temp, full, overwrite: true);
            }
            finally
            {
                Raylib.MemFree(png);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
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

    /// <summary>
    /// The window library answers F12 with a picture of its own, "screenshotNNN.png" in the folder the game was
    /// started from. F12 is ours (into the screenshots folder): from now on the library's file is not written.
    /// Other files the library writes are written as before, and its messages are printed as before, but for the
    /// two that would report the refused picture as a failure.
    /// </summary>
    public static unsafe void StopLibraryScreenshots()
    {
        Raylib.SetSaveFileDataCallback(&SaveLibraryFile);
        Raylib.SetTraceLogCallback(&PrintLibraryMessage);
    }

    [GeneratedRegex(@"^screenshot\d+\.png$")]
    private static partial Regex LibraryScreenshotName();

    internal static bool IsLibraryScreenshot(string path) => LibraryScreenshotName().IsMatch(Path.GetFileName(path));

    [GeneratedRegex(@"screenshot\d+\.png\]")]
    private static partial Regex LibraryScreenshotMention();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void PrintLibraryMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            if (LibraryScreenshotMention().IsMatch(message)) return;
            var prefix = (TraceLogLevel)level switch
            {
                TraceLogLevel.Trace => "TRACE: ",
                TraceLogLevel.Debug => "DEBUG: ",
                TraceLogLevel.Info => "INFO: ",
                TraceLogLevel.Warning => "WARNING: ",
                TraceLogLevel.Error => "ERROR: ",
                TraceLogLevel.Fatal => "FATAL: ",
                _ => "",
            };
            Console.WriteLine(prefix + message);
        }
        catch (Exception)
        {
            // Nothing may leave a callback from native code.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe CBool SaveLibraryFile(sbyte* fileName, void* data, int size)
    {
        try
        {
            var name = Marshal.PtrToStringUTF8((nint)fileName);
            if (name is null || size < 0 || IsLibraryScreenshot(name)) return false;
            using var file = new FileStream(name, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch (Exception)
        {
            // Nothing may leave a callback from native code.
            return false;
        }
    }
}
