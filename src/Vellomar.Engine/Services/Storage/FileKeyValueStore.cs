using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vellomar.Engine.Services;

/// <summary>
/// The store kept as one JSON object, <c>prefs.json</c>, in the data folder.
/// <para>
/// A flush writes <c>prefs.json.tmp</c>, forces it to disk, then swaps it in by rename while the
/// file it replaces becomes <c>prefs.json.bak</c>. A process killed at any moment therefore leaves
/// either the new file or the old one in place, never a torn one.
/// </para>
/// <para>
/// A file that cannot be read at load is moved aside as <c>prefs.json.corrupt-&lt;time&gt;</c> (never
/// overwritten, so it can be looked at later), the backup is used if it reads, and the event is
/// logged as an error.
/// </para>
/// </summary>
public sealed class FileKeyValueStore : TableBackedStore
{
    public const string FileName = "prefs.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Texts are often Chinese; keep them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private Utf8JsonWriter? writer;
    private readonly Log log;
    private readonly IUtcClock clock;
    private bool lastFlushFailed;

    public FileKeyValueStore(string dataDir, Log log, IUtcClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.clock = clock ?? new SystemClock();
        DataDir = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(DataDir, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Directory.CreateDirectory(DataDir);
        Load();
    }

    public string DataDir { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    private string TempPath { get; }

    /// <summary>
    /// Writes the store if it changed. A failing disk does not throw: the error is logged once and the
    /// store stays dirty, so the next flush tries again.
    /// </summary>
    public override void Flush()
    {
        if (!table.IsDirty)
            return;
        try
        {
            WriteFile();
            table.IsDirty = false;
            if (lastFlushFailed)
                log.Info("prefs saved again: " + FilePath);
            lastFlushFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!lastFlushFailed)
                log.Error("cannot save prefs to " + FilePath + ": " + e.Message);
            lastFlushFailed = true;
        }
    }

    private void WriteFile()
    {
        // A flush can follow every change in play, so the text is built in a buffer kept between
        // flushes and the file is written unbuffered from it.
        buffer.ResetWrittenCount();
        if (writer == null)
            writer = new Utf8JsonWriter(buffer, WriterOptions);
        else
            writer.Reset(buffer);
        writer.WriteStartObject();
        var keys = table.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            table.TryGet(keys[i], out var entry);
            if (entry.Text is null)
                writer.WriteNumber(keys[i], entry.Number);
            else
                writer.WriteString(keys[i], entry.Text);
        }
        writer.WriteEndObject();
        writer.Flush();

        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }

        if (File.Exists(FilePath))
            File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        else
            File.Move(TempPath, FilePath);
    }

    private void Load()
    {
        // Left over from a flush that was cut short; the main file or the backup holds the data.
        TryDelete(TempPath);

        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var problem))
                return;
            var aside = MoveAside(FilePath);
            log.Error("prefs file unreadable (" + problem + "); moved to " + aside);
        }
        else if (!File.Exists(BackupPath))
        {
            return;
        }

        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backupProblem))
            {
                log.Error("prefs restored from backup " + BackupPath);
                // Put the recovered values back in place at the next flush.
                table.IsDirty = true;
                return;
            }
            var aside = MoveAside(BackupPath);
            log.Error("prefs backup unreadable (" + backupProblem + "); moved to " + aside);
        }

        log.Error("prefs start empty");
    }

    private bool TryRead(string path, out string problem)
    {
        table.Clear();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        table.SetString(property.Name, property.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when property.Value.TryGetInt32(out var number):
                        table.SetInt(property.Name, number);
                        break;
                    default:
                        table.Clear();
                        problem = "key \"" + property.Name + "\" holds neither an integer nor a string";
                        return false;
                }
            }
            table.IsDirty = false;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            table.Clear();
            table.IsDirty = false;
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Renames a bad file to a name not used before; returns the new name, or why it failed.</summary>
    private string MoveAside(string path)
    {
        var stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(nowhere: " + e.Message + ")";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temp file is harmless; the next flush overwrites it.
        }
    }
}
