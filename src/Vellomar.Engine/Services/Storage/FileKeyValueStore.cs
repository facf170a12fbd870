using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Vellomar.Engine.Services;

/// <summary>
/// The store kept as one JSON object, <c>prefs.json</c>, in the data folder.
/// <para>
/// Two writes guard every change. A flush, at the end of the frame that made the change, overwrites one
/// of two journal files (<c>prefs.json.journal0</c> and <c>1</c>, in turn) in place: a header with a
/// sequence number, the length and a checksum, then the store's JSON text. That costs the frame a few
/// microseconds and puts the change in the operating system's hands, so a process killed at any
/// moment loses nothing a finished frame saved; the other journal file still holds the previous
/// state if the kill tore the one being written. A background sync then, at most half a second later,
/// writes the same text to <c>prefs.json.tmp</c>, forces it to the device, renames it over
/// <c>prefs.json</c> (the file it replaces becomes <c>prefs.json.bak</c>) and forces the folder, so a
/// power cut loses at most the last second. The JSON text carries the sequence number as
/// <c>"~sequence"</c>; a load takes the newest copy that reads. A normal quit (<see cref="Dispose"/>)
/// syncs everything and removes the journal files.
/// </para>
/// <para>
/// A store file that cannot be read at load, for whatever reason (bad JSON, bad UTF-8, a folder in its
/// place, a read error), is moved aside as <c>prefs.json.corrupt-&lt;time&gt;</c> under a name never
/// used before, the next best copy is used, and the event is logged as an error. A journal file that
/// does not check out is expected after a kill and is simply not used.
/// </para>
/// <para>
/// A flush that cannot write (a full or read-only disk) leaves the files as they were, logs once and
/// is tried again with growing pauses, not every frame; <see cref="FlushFailing"/> says so meanwhile.
/// </para>
/// </summary>
public sealed class FileKeyValueStore : TableBackedStore, IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>The store's own member of the file: which write made it.</summary>
    public const string SequenceKey = "~sequence";

    /// <summary>The first pause after a failed flush; each further failure doubles it up to the longest.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);

    /// <summary>How long after a change the background sync starts; changes meanwhile share it.</summary>
    public static readonly TimeSpan SyncDelay = TimeSpan.FromMilliseconds(500);

    private const uint JournalMagic = 0x314A5356; // "VSJ1"
    private const int HeaderSize = 24; // magic, length, sequence, checksum

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Texts are often Chinese; keep them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;
    private readonly Log _log;
    private readonly IUtcClock _clock;
    private readonly StoreDisk _disk;
    private readonly string[] _journalPaths;
    private readonly SafeFileHandle?[] _journals = new SafeFileHandle?[2];
    // Older copies that read at load, newest first: where a value that no longer reads can be recovered from.
    private readonly List<KeyValueTable> _olderCopies = [];
    private TimeSpan _retryPause;
    private DateTime _nextAttempt;
    private DateTime _lastAttempt;
    // The newest sequence number written or seen on disk; the next write takes the one after it.
    private long _sequence;
    private long _lastWritten;
    private bool _disposed;

    // Hand-over to the background sync, under the gate. The frame copies its text into pending; the sync
    // copies it out into syncing, so a frame never waits for the disk.
    private readonly object _gate = new();
    private byte[] _pending = new byte[4096];
    private byte[] _syncing = new byte[4096];
    private int _pendingLength;
    private long _pendingSequence;
    private long _durableSequence;
    private bool _syncScheduled;
    private bool _syncRunning;
    private Timer? _timer;
    private volatile bool _syncFailing;

    public FileKeyValueStore(string dataDir, Log log, IUtcClock? clock = null, StoreDisk? disk = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? new SystemClock();
        _disk = disk ?? StoreDisk.Real;
        DataDir = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(DataDir, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        _journalPaths = [FilePath + ".journal0", FilePath + ".journal1"];
        Directory.CreateDirectory(DataDir);
        Load();
        if (Interlocked.Exchange(ref s_warmUpStarted, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static _ => WarmUp(), null);
    }

    public string DataDir { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    private string TempPath { get; }

    /// <summary>True from a write that failed until one that succeeds, in the frame's flush or in the background sync.</summary>
    public override bool FlushFailing => _retryPause > TimeSpan.Zero || _syncFailing;

    /// <summary>Number of times a flush tried to write (for tests of the retry pauses).</summary>
    public int WriteAttempts { get; private set; }

    public override bool TryGetOlderString(string key, [NotNullWhen(true)] out string? value)
    {
        var current = table.GetString(key, "");
        foreach (var older in _olderCopies)
        {
            if (older.TryGet(key, out var entry) && entry.Text is { } text && text != current)
            {
                value = text;
                return true;
            }
        }
        value = null;
        return false;
    }

    /// <summary>
    /// Writes the store if it changed. A failing disk does not throw: the error is logged once, the store
    /// stays dirty and a later flush tries again after a pause.
    /// </summary>
    public override void Flush() => Flush(force: false);

    /// <summary>Writes now, even in the pause after a failure: the last try at quit.</summary>
    public void FlushNow() => Flush(force: true);

    private void Flush(bool force)
    {
        if (!table.IsDirty || _disposed)
            return;
        var now = _clock.UtcNow;
        // A clock set back must not hold the retry off for that long.
        if (!force && _retryPause > TimeSpan.Zero && now < _nextAttempt && now >= _lastAttempt)
            return;
        _lastAttempt = now;
        WriteAttempts++;
        try
        {
            var next = _sequence + 1;
            var slot = (int)(next & 1);
            BuildJournalEntry(next);
            _journals[slot] ??= _disk.OpenJournal(_journalPaths[slot]);
            _disk.WriteJournal(_journals[slot]!, _buffer.WrittenSpan);
            _sequence = _lastWritten = next;
            table.IsDirty = false;
            if (_retryPause > TimeSpan.Zero)
                _log.Info("prefs saved again: " + FilePath);
            _retryPause = TimeSpan.Zero;
            HandOver(_buffer.WrittenSpan[HeaderSize..], next);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_retryPause == TimeSpan.Zero)
                _log.Error("cannot save prefs to " + FilePath + ": " + e.Message + " (the files keep what they held; retrying)");
            _retryPause = _retryPause == TimeSpan.Zero ? FirstRetry
                : _retryPause * 2 > LongestRetry ? LongestRetry : _retryPause * 2;
            _nextAttempt = now + _retryPause;
        }
    }

    /// <summary>
    /// A normal quit: what was flushed is made durable in <c>prefs.json</c> and the journal files go.
    /// Changes not flushed are not written; flush first to keep them.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        lock (_gate)
        {
            while (_syncRunning)
                Monitor.Wait(_gate);
        }
        _timer?.Dispose();
        var durable = Volatile.Read(ref _durableSequence) >= _lastWritten
            || WriteDurable(_buffer.WrittenSpan[HeaderSize..], _lastWritten);
        for (var i = 0; i < _journals.Length; i++)
        {
            _journals[i]?.Dispose();
            _journals[i] = null;
        }
        _writer?.Dispose();
        _writer = null;
        // Without a durable copy the journal is what holds the changes: it stays for the next start.
        if (durable && Volatile.Read(ref _durableSequence) >= _sequence)
        {
            foreach (var path in _journalPaths)
                TryDelete(path);
        }
    }

    // The first flush usually comes in the game's first frame. What it would do for the first time there (the
    // writer and its encoder's vector paths, which the runtime compiles on first use, and the runtime's timer
    // thread, started by the first timer scheduled) is done once per process on the pool, off the frame and off
    // the thread that builds the game: the same calls on a sample entry, thrown away.
    private static int s_warmUpStarted;

    private static void WarmUp()
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("number", 1);
            writer.WriteString("text", "金币 \"text\" with enough characters for the vector paths of the encoder, 金币宝石");
            writer.WriteString("utf8", "{\"宝石\":\"bytes with enough characters for the vector paths of the encoder\",\"n\":[1,2,3]}"u8);
            writer.WriteNumber(SequenceKey, 1L);
            writer.WriteEndObject();
            writer.Flush();
        }
        _ = Checksum(buffer.WrittenSpan[..4], buffer.WrittenSpan);
        using var timer = new Timer(static _ => { }, null, TimeSpan.FromDays(1), Timeout.InfiniteTimeSpan);
    }

    private void BuildJournalEntry(long next)
    {
        // A flush follows every change in play, so the text is built in a buffer kept between flushes,
        // after room for the header.
        _buffer.ResetWrittenCount();
        _buffer.Advance(HeaderSize);
        if (_writer == null)
            _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        else
            _writer.Reset(_buffer);
        _writer.WriteStartObject();
        var keys = table.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == SequenceKey)
                continue;
            table.TryGet(keys[i], out var entry);
            if (entry.Utf8 is { } utf8)
                _writer.WriteString(keys[i], utf8.Span);
            else if (entry.Str is { } value)
                _writer.WriteString(keys[i], value);
            else
                _writer.WriteNumber(keys[i], entry.Number);
        }
        _writer.WriteNumber(SequenceKey, next);
        _writer.WriteEndObject();
        _writer.Flush();

        var entryBytes = MemoryMarshal.AsMemory(_buffer.WrittenMemory).Span;
        var text = entryBytes[HeaderSize..];
        BinaryPrimitives.WriteUInt32LittleEndian(entryBytes, JournalMagic);
        BinaryPrimitives.WriteInt32LittleEndian(entryBytes[4..], text.Length);
        BinaryPrimitives.WriteInt64LittleEndian(entryBytes[8..], next);
        BinaryPrimitives.WriteUInt64LittleEndian(entryBytes[16..], Checksum(entryBytes[4..16], text));
    }

    // FNV-1a over the length, the sequence number and the text: enough to tell a whole entry from one
    // a kill tore or a disk damaged.
    private static ulong Checksum(ReadOnlySpan<byte> header, ReadOnlySpan<byte> text)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in header)
            hash = (hash ^ b) * 1099511628211UL;
        foreach (var b in text)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    private void HandOver(ReadOnlySpan<byte> text, long next)
    {
        lock (_gate)
        {
            if (_pending.Length < text.Length)
                _pending = new byte[text.Length * 2];
            text.CopyTo(_pending);
            _pendingLength = text.Length;
            _pendingSequence = next;
            if (_syncScheduled)
                return;
            _syncScheduled = true;
            _timer ??= new Timer(static state => ((FileKeyValueStore)state!).SyncInBackground(), this, Timeout.Infinite, Timeout.Infinite);
            _timer.Change(SyncDelay, Timeout.InfiniteTimeSpan);
        }
    }

    private void SyncInBackground()
    {
        int length;
        long next;
        lock (_gate)
        {
            if (_disposed || _pendingSequence <= _durableSequence)
            {
                _syncScheduled = false;
                return;
            }
            if (_syncing.Length < _pendingLength)
                _syncing = new byte[_pending.Length];
            _pending.AsSpan(0, _pendingLength).CopyTo(_syncing);
            length = _pendingLength;
            next = _pendingSequence;
            _syncRunning = true;
        }
        var ok = false;
        try
        {
            ok = WriteDurable(_syncing.AsSpan(0, length), next);
        }
        catch (Exception e)
        {
            // A thread-pool callback must not throw; the journal still holds the change.
            _log.Exception(e);
        }
        lock (_gate)
        {
            _syncRunning = false;
            if (!_disposed && _pendingSequence > _durableSequence)
                _timer!.Change(ok ? SyncDelay : FirstRetry, Timeout.InfiniteTimeSpan);
            else
                _syncScheduled = false;
            Monitor.PulseAll(_gate);
        }
    }

    // The durable copy: written beside, forced to the device, renamed in, and the rename forced too.
    private bool WriteDurable(ReadOnlySpan<byte> text, long next)
    {
        try
        {
            _disk.Write(TempPath, text, sync: true);
            _disk.Replace(TempPath, FilePath, BackupPath);
            _disk.SyncFolder(DataDir);
            lock (_gate)
            {
                if (next > _durableSequence)
                    _durableSequence = next;
            }
            if (_syncFailing)
                _log.Info("prefs synced again: " + FilePath);
            _syncFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            if (!_syncFailing)
                _log.Error("cannot sync prefs to " + FilePath + ": " + e.Message + " (the journal keeps the changes; retrying)");
            _syncFailing = true;
            return false;
        }
    }

    private void Load()
    {
        // Left over from a sync that was cut short; the other files hold the data.
        TryDelete(TempPath);

        var copies = new List<(long Sequence, int Rank, KeyValueTable Table, string Path)>();
        var damaged = false;
        foreach (var (path, rank) in new[] { (FilePath, 0), (BackupPath, 1) })
        {
            if (!Exists(path))
                continue;
            var read = new KeyValueTable();
            if (TryRead(path, read, out var number, out var problem))
            {
                copies.Add((number, rank, read, path));
                continue;
            }
            damaged = true;
            var aside = MoveAside(path);
            _log.Error((rank == 0 ? "prefs file" : "prefs backup") + " unreadable (" + problem + "); moved to " + aside);
        }
        for (var i = 0; i < _journalPaths.Length; i++)
        {
            if (Directory.Exists(_journalPaths[i]))
                _log.Error("a folder in place of the prefs journal; moved to " + MoveAside(_journalPaths[i]));
            var read = new KeyValueTable();
            if (TryReadJournal(_journalPaths[i], i, read, out var number))
                copies.Add((number, 2, read, _journalPaths[i]));
        }

        if (copies.Count == 0)
        {
            if (damaged)
                _log.Error("prefs start empty");
            return;
        }
        // The newest copy wins; of equal ones the durable file.
        copies.Sort(static (a, b) => a.Sequence != b.Sequence ? b.Sequence.CompareTo(a.Sequence) : a.Rank.CompareTo(b.Rank));
        var best = copies[0];
        table.CopyFrom(best.Table);
        for (var i = 1; i < copies.Count; i++)
            _olderCopies.Add(copies[i].Table);
        _sequence = best.Sequence;
        foreach (var copy in copies)
        {
            if (copy.Rank == 0)
                _durableSequence = Math.Max(_durableSequence, copy.Sequence);
        }
        if (best.Rank == 0)
            return;

        // Put the newest values back in the main file.
        table.IsDirty = true;
        if (best.Rank == 1)
            _log.Error("prefs restored from backup " + BackupPath);
        else
            _log.Info("prefs taken from the journal " + best.Path + " (the last session did not quit normally)");
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    // Any failure to read or decode counts as damage, not only the ones known today.
    private bool TryRead(string path, KeyValueTable into, out long number, out string problem)
    {
        number = 0;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a folder, not a file";
                return false;
            }
            return TryParse(_disk.ReadAllBytes(path), into, out number, out problem);
        }
        catch (Exception e)
        {
            into.Clear();
            problem = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    private bool TryReadJournal(string path, int slot, KeyValueTable into, out long number)
    {
        number = 0;
        try
        {
            if (!File.Exists(path))
                return false;
            var bytes = _disk.ReadAllBytes(path);
            if (bytes.Length < HeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != JournalMagic)
                return false;
            var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            var entrySequence = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(8));
            if (length < 0 || length > bytes.Length - HeaderSize || (entrySequence & 1) != slot)
                return false;
            var text = bytes.AsSpan(HeaderSize, length);
            if (Checksum(bytes.AsSpan(4, 12), text) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(16)))
                return false;
            if (!TryParse(text.ToArray(), into, out var inText, out _) || inText != entrySequence)
                return false;
            number = entrySequence;
            return true;
        }
        catch (Exception)
        {
            // Torn by a kill, or unreadable: the other copies hold the data.
            into.Clear();
            return false;
        }
    }

    private static bool TryParse(byte[] bytes, KeyValueTable into, out long number, out string problem)
    {
        into.Clear();
        number = 0;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name == SequenceKey && property.Value.TryGetInt64(out var written))
                {
                    number = written;
                    continue;
                }
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        into.SetString(property.Name, property.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when property.Value.TryGetInt32(out var value):
                        into.SetInt(property.Name, value);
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
        var stamp = _clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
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
            // A stale file is harmless; the next write replaces it.
        }
    }
}
