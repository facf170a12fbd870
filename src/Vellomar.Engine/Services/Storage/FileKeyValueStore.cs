using System.Buffers;
using System.Diagnostics.CodeAnalysis;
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
/// A store file that cannot be read at load, for whatever reason (bad JSON, bad UTF-8, a folder in its
/// place, a read error), is moved aside as <c>prefs.json.corrupt-&lt;time&gt;</c> under a name never
/// used before, the backup is used if it reads, and the event is logged as an error.
/// </para>
/// <para>
/// A flush that cannot write (a full or read-only disk) leaves the files as they were, logs once and
/// is tried again with growing pauses, not every frame; <see cref="FlushFailing"/> says so meanwhile.
/// </para>
/// </summary>
public sealed class FileKeyValueStore : TableBackedStore
{
    public const string FileName = "prefs.json";

    /// <summary>The first pause after a failed flush; each further failure doubles it up to the longest.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);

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
    private readonly StoreDisk disk;
    // The backup's values when the main file was the one loaded: an older copy to recover a value from.
    private KeyValueTable? backup;
    private TimeSpan retryPause;
    private DateTime nextAttempt;
    private DateTime lastAttempt;

    public FileKeyValueStore(string dataDir, Log log, IUtcClock? clock = null, StoreDisk? disk = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.clock = clock ?? new SystemClock();
        this.disk = disk ?? StoreDisk.Real;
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

    /// <summary>True from a flush that could not write until one that could.</summary>
    public override bool FlushFailing => retryPause > TimeSpan.Zero;

    /// <summary>Number of times a flush tried to write the file (for tests of the retry pauses).</summary>
    public int WriteAttempts { get; private set; }

    public override bool TryGetOlderString(string key, [NotNullWhen(true)] out string? value)
    {
        value = null;
        return backup is not null && backup.TryGet(key, out var entry) && (value = entry.Text) is not null;
    }

    /// <summary>
    /// Writes the store if it changed. A failing disk does not throw: the error is logged once, the store
    /// stays dirty and a later flush tries again after a pause.
    /// </summary>
    public override void Flush() => Flush(force: false);

    /// <summary>Writes now whatever the pause after a failure (at quit).</summary>
    public void FlushNow() => Flush(force: true);

    private void Flush(bool force)
    {
        if (!table.IsDirty)
            return;
        var now = clock.UtcNow;
        // A clock set back must not hold the retry off for that long.
        if (!force && FlushFailing && now < nextAttempt && now >= lastAttempt)
            return;
        lastAttempt = now;
        WriteAttempts++;
        try
        {
            WriteFile();
            table.IsDirty = false;
            if (FlushFailing)
                log.Info("prefs saved again: " + FilePath);
            retryPause = TimeSpan.Zero;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            if (!FlushFailing)
                log.Error("cannot save prefs to " + FilePath + ": " + e.Message + " (the file keeps what it held; retrying)");
            retryPause = retryPause == TimeSpan.Zero ? FirstRetry
                : retryPause * 2 > LongestRetry ? LongestRetry : retryPause * 2;
            nextAttempt = now + retryPause;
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

        disk.Write(TempPath, buffer.WrittenSpan, sync: true);
        disk.Replace(TempPath, FilePath, BackupPath);
    }

    private void Load()
    {
        // Left over from a flush that was cut short; the main file or the backup holds the data.
        TryDelete(TempPath);

        var hadAny = false;
        if (Exists(FilePath))
        {
            hadAny = true;
            if (TryRead(FilePath, table, out var problem))
            {
                LoadBackupBeside();
                return;
            }
            var aside = MoveAside(FilePath);
            log.Error("prefs file unreadable (" + problem + "); moved to " + aside);
        }

        if (Exists(BackupPath))
        {
            hadAny = true;
            if (TryRead(BackupPath, table, out var backupProblem))
            {
                log.Error("prefs restored from backup " + BackupPath);
                // Put the recovered values back in place at the next flush.
                table.IsDirty = true;
                return;
            }
            var aside = MoveAside(BackupPath);
            log.Error("prefs backup unreadable (" + backupProblem + "); moved to " + aside);
        }

        if (hadAny)
            log.Error("prefs start empty");
    }

    // The backup is the older copy a caller may recover a value from. One that cannot be read is moved
    // aside now, before a flush replaces it, so that nothing damaged is ever overwritten.
    private void LoadBackupBeside()
    {
        if (!Exists(BackupPath))
            return;
        var older = new KeyValueTable();
        if (TryRead(BackupPath, older, out var problem))
        {
            backup = older;
            return;
        }
        var aside = MoveAside(BackupPath);
        log.Error("prefs backup unreadable (" + problem + "); moved to " + aside);
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    // Any failure to read or decode counts as damage, not only the ones known today.
    private bool TryRead(string path, KeyValueTable into, out string problem)
    {
        into.Clear();
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a folder, not a file";
                return false;
            }
            using var document = JsonDocument.Parse(disk.ReadAllBytes(path));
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
                        into.SetString(property.Name, property.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when property.Value.TryGetInt32(out var number):
                        into.SetInt(property.Name, number);
                        break;
                    default:
                        into.Clear();
                        problem = "key \"" + property.Name + "\" holds neither an integer nor a string";
                        return false;
                }
            }
            into.IsDirty = false;
            problem = "";
            return true;
        }
        catch (Exception e)
        {
            into.Clear();
            into.IsDirty = false;
            problem = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    /// <summary>Renames a bad file to a name not used before; returns the new name, or why it failed.</summary>
    private string MoveAside(string path)
    {
        var stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 1; Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path))
                Directory.Move(path, target);
            else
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
