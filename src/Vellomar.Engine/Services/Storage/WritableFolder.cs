using System.Globalization;

namespace Vellomar.Engine.Services;

/// <summary>Whether a folder takes new files: asked once at start-up, so that a read-only or full
/// data folder is reported plainly instead of failing later in play.</summary>
public static class WritableFolder
{
    /// <summary>Null when the folder exists (or could be created) and a small file could be written in it; otherwise why not.</summary>
    public static string? Problem(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string probe = Path.Combine(folder, ".write-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                // One byte, so that a full disk shows here and not only an unwritable folder.
                stream.WriteByte(0);
                stream.Flush();
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing was created, or it cannot be removed either; the message below says why.
            }
            return e.Message;
        }
    }
}
