/*
 * Runs the key-value store against a real temp folder and checks what it keeps through reloads,
 * quits, kills, damaged files and failing disks. Each test opens stores on one shared folder;
 * opening a second store while the first is still open stands for the start after a kill, since
 * the first has not yet cleaned up its journal. A flush first puts an entry in a journal file, and
 * a background sync or the store's disposal then writes the main file. StoreDisk subclasses make
 * chosen reads or writes fail, a manual clock drives the retry pauses, and logged messages are
 * collected so tests can tell silent recovery from reported damage.
 */
using System.Text;
using Microsoft.Win32.SafeHandles;
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so the folder, clock, log and
/// message list start fresh every time.
/// </summary>
public sealed class FileKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// SaveData is itself JSON kept as a string, so its quotes are escaped twice over. LoginTime
    /// 1700000000 is the value that shows the backup was used.
    /// </summary>
    private const string Good = """{ "SaveData": "{\"Gold\": 5}", "LoginTime": 1700000000 }""";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// The tests move this clock by hand, so retry pauses of several seconds pass without any real
    /// waiting.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly Log _log;
    private readonly List<LogMessage> _messages = [];

    public FileKeyValueStoreTests()
    {
        _log = new Log(_clock) { CaptureStackTraces = false };
        // The store's background sync can log from its own thread, so adding to the list is done
        // under a lock.
        _log.SubscribeAnyThread(m => { lock (_messages) _messages.Add(m); });
    }

    /// <summary>
    /// Every store made by Open is kept here so that Dispose can close it, even when an assertion
    /// fails halfway through the test.
    /// </summary>
    private readonly List<FileKeyValueStore> _opened = [];

    public void Dispose()
    {
        // Stores go first: closing one can still write files and log, so it needs both the log and
        // the folder. A store that a test has already disposed is disposed again here, so a second
        // Dispose must do no harm.
        foreach (var store in _opened)
            store.Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Calling this more than once in a test gives independent stores over the same folder, each
    /// loading whatever the files hold at that moment.
    /// </summary>
    private FileKeyValueStore Open(StoreDisk? disk = null)
    {
        var store = new FileKeyValueStore(_folder.Path, _log, _clock, disk);
        _opened.Add(store);
        return store;
    }

    private static void WaitFor(Func<bool> condition)
    {
        // Real time is used here because the background sync runs on a real thread, while the
        // manual clock stands still unless a test moves it.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the background sync did not happen");
            Thread.Sleep(10);
        }
    }

    private List<LogMessage> Errors() => _messages.Where(m => m.IsError).ToList();

    [Fact]
    public void A_value_set_as_utf8_is_the_same_string_in_memory_and_in_the_file()
    {
        // Mixes line breaks, escaped quotes and non-ASCII text, the characters where a string path
        // and a byte path could come to escape differently.
        const string record = "{\n  \"名字\": \"体力 \\\"不足\\\"\",\n  \"Gold\": 5\n}";
        using var other = new TempFolder();
        // The reference file is written through SetString in a folder of its own. The block closes
        // the store, so its main file is complete before the comparison.
        using (var byString = new FileKeyValueStore(other.Path, _log, _clock))
        {
            byString.SetString("SaveData", record);
            byString.SetInt("n", 1);
            byString.Flush();
        }

        var store = Open();
        // Setting a different value first makes the next call replace bytes already held instead
        // of adding a new key.
        store.SetUtf8String("SaveData", Encoding.UTF8.GetBytes("{}"));
        store.SetUtf8String("SaveData", Encoding.UTF8.GetBytes(record));
        store.SetInt("n", 1);
        Assert.Equal(record, store.GetString("SaveData"));
        Assert.Equal(record, store.GetRaw("SaveData"));
        store.Flush();
        // The same bytes given again after a flush must count as no change, otherwise each save of
        // an unchanged record would cause another write.
        store.SetUtf8String("SaveData", Encoding.UTF8.GetBytes(record));
        Assert.False(store.IsDirty);
        store.Dispose();

        // The main file also carries a sequence number. Both stores flushed exactly one change, so
        // even that number agrees and the files can be compared byte for byte.
        Assert.Equal(File.ReadAllBytes(Path.Combine(other.Path, FileKeyValueStore.FileName)), File.ReadAllBytes(store.FilePath));
        var again = Open();
        Assert.Equal(record, again.GetString("SaveData"));
        // The loaded string given again as bytes is no change.
        again.SetUtf8String("SaveData", Encoding.UTF8.GetBytes(record));
        Assert.False(again.IsDirty);
        again.SetUtf8String("SaveData", Encoding.UTF8.GetBytes("{\"Gold\": 6}"));
        Assert.True(again.IsDirty);
        Assert.Equal("{\"Gold\": 6}", again.GetString("SaveData"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_refused_and_the_value_kept()
    {
        var store = Open();
        store.SetUtf8String("SaveData", "{}"u8);
        store.Flush();
        // 0xC3 opens a two-byte sequence, but 0x28 is no continuation byte. The refusal must come
        // before the store changes anything, hence the checks that it is still clean and still
        // holds the old value.
        Assert.Throws<ArgumentException>(() => store.SetUtf8String("SaveData", [0x7B, 0xC3, 0x28, 0x7D]));
        Assert.False(store.IsDirty);
        Assert.Equal("{}", store.GetString("SaveData"));
    }

    [Fact]
    public void Values_survive_a_reload_with_their_kind_and_order()
    {
        var store = Open();
        store.SetString("SaveData", "{\"Level\": 1}");
        store.SetInt("FirstGame_v3", 1);
        store.SetInt("LoginTime", -5);
        store.SetString("name", "体力不足");
        // Set and deleted before the first flush, so the key must appear neither in the reloaded
        // key list nor as a raw value.
        store.SetInt("gone", 7);
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);
        store.Dispose();

        var again = Open();
        // The keys come back in the order they were first set, not sorted.
        Assert.Equal(["SaveData", "FirstGame_v3", "LoginTime", "name"], again.Keys);
        Assert.Equal("{\"Level\": 1}", again.GetString("SaveData"));
        Assert.Equal(-5, again.GetInt("LoginTime"));
        Assert.Equal("体力不足", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(1, again.GetRaw("FirstGame_v3"));
        Assert.Null(again.GetRaw("gone"));
        // A key read with the other kind gives the caller's default, not a conversion.
        Assert.Equal(42, again.GetInt("SaveData", 42));
        Assert.Equal("none", again.GetString("FirstGame_v3", "none"));
        Assert.Contains("体力不足", File.ReadAllText(again.FilePath));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_quit_keeps_the_previous_file_as_backup_and_removes_the_journal()
    {
        var first = Open();
        first.SetInt("Gold", 1);
        first.Flush();
        first.Dispose();
        var second = Open();
        second.SetInt("Gold", 2);
        second.Flush();
        // Setting the value already held leaves the store clean, so the quit has no further change
        // to save.
        second.SetInt("Gold", 2);
        Assert.False(second.IsDirty);
        second.Dispose();

        // The first session left Gold 1 in the main file, and the second session's save turned
        // that file into the backup. No journal file remains after a clean quit.
        Assert.Equal(["prefs.json", "prefs.json.bak"], _folder.FileNames());
        Assert.Contains("\"Gold\": 1", File.ReadAllText(second.BackupPath));
        Assert.Equal(2, Open().GetInt("Gold"));
    }

    [Fact]
    public void Each_flush_writes_only_the_current_values_even_when_they_got_shorter()
    {
        var store = Open();
        store.SetString("SaveData", new string('x', 10_000));
        store.Flush();
        store.SetString("SaveData", "short");
        store.Flush();
        store.SetInt("Gold", 3);
        // Odd entries go to journal1 and even ones to journal0. This third entry therefore lands
        // where the 10,000-character first one was, which is the case where remains of a longer
        // entry could spoil a shorter one.
        store.Flush();

        // As after a kill: the journal holds the last state.
        var again = Open();
        Assert.Equal("short", again.GetString("SaveData"));
        Assert.Equal(3, again.GetInt("Gold"));
        Assert.Empty(Errors());
        store.Dispose();
        Assert.DoesNotContain("x", File.ReadAllText(store.FilePath));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // A byte that is never valid UTF-8, inside a string value and inside a key.
    private static readonly byte[] BadUtf8InValue = [.. Utf8("{ \"SaveData\": \"{\\\"Le"), 0xFF, .. Utf8("vel\\\": 46}\", \"LoginTime\": 5 }")];
    /// <summary>
    /// Without the bad bytes both texts are well-formed JSON, so only an encoding check can reject
    /// them. Were they accepted, LoginTime would be 5 or missing instead of the backup's value.
    /// </summary>
    private static readonly byte[] BadUtf8InKey = [.. Utf8("{ \"Log"), 0xC3, 0x28, .. Utf8("inTime\": 5 }")];

    /// <summary>
    /// The rows cover a cut-off file, an empty one, a root that is no object, a value of an
    /// unsupported kind, a fraction, and 99999999999, which is above the int limit of 2147483647.
    /// With no usable backup the expected 0 is simply GetInt's default. The last row counts two
    /// files because the backup is damaged as well.
    /// </summary>
    public static TheoryData<byte[], string?, int, int> Damaged => new()
    {
        // main file bytes, backup text (null: none), expected LoginTime, files moved aside
        { Utf8("{ \"LoginTime\": 17"), Good, 1700000000, 1 },
        { Utf8(""), Good, 1700000000, 1 },
        { Utf8("[1, 2]"), Good, 1700000000, 1 },
        { Utf8("{ \"LoginTime\": true }"), Good, 1700000000, 1 },
        { Utf8("{ \"LoginTime\": 1.5 }"), Good, 1700000000, 1 },
        { Utf8("{ \"LoginTime\": 99999999999 }"), Good, 1700000000, 1 },
        { BadUtf8InValue, Good, 1700000000, 1 },
        { BadUtf8InKey, Good, 1700000000, 1 },
        { Utf8("\u0000\u0000\u0000"), null, 0, 1 },
        { Utf8("garbage"), "also garbage", 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_moved_aside_and_the_backup_used(byte[] main, string? backup, int loginTime, int movedAside)
    {
        _folder.Write("prefs.json", main);
        if (backup is not null)
            _folder.Write("prefs.json.bak", backup);

        var store = Open();

        Assert.Equal(loginTime, store.GetInt("LoginTime"));
        var aside = _folder.FileNames().Where(n => n.Contains(".corrupt-")).ToArray();
        Assert.Equal(movedAside, aside.Length);
        // The damaged bytes must survive unchanged under the new name. The prefix picks out the
        // main file's copy, since a damaged backup is named prefs.json.bak.corrupt- and so on.
        Assert.Equal(main, File.ReadAllBytes(_folder.File(aside.Single(n => n.StartsWith("prefs.json.corrupt-")))));
        Assert.NotEmpty(Errors());

        // The next flush and quit put a good file back in place.
        store.SetInt("Tili", 3);
        store.Flush();
        store.Dispose();
        var reopened = Open();
        Assert.Equal(loginTime, reopened.GetInt("LoginTime"));
        Assert.Equal(3, reopened.GetInt("Tili"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("read throws")]
    public void A_store_file_unreadable_in_any_way_counts_as_damaged(string how)
    {
        _folder.Write("prefs.json.bak", Good);
        StoreDisk? disk = null;
        // A directory in the file's place cannot be read as a file at all. The other case is a
        // well-formed file whose read throws.
        if (how == "folder")
            Directory.CreateDirectory(_folder.File("prefs.json/inside"));
        else
        {
            // The timestamp differs from the backup's, so reading 1700000000 later proves that the
            // value came from the backup and not from this file.
            _folder.Write("prefs.json", Good.Replace("1700000000", "1800000000"));
            disk = new ThrowingReads(_folder.File("prefs.json"));
        }

        var store = Open(disk);

        Assert.Equal(1700000000, store.GetInt("LoginTime"));
        Assert.Contains(Errors(), m => m.Text.StartsWith("prefs file unreadable", StringComparison.Ordinal));
        // FileNames lists files only and would miss a directory that was moved aside, so all
        // entries are searched here.
        var aside = Directory.GetFileSystemEntries(_folder.Path, "prefs.json.corrupt-*");
        Assert.Single(aside);
        if (how == "folder")
            Assert.True(Directory.Exists(Path.Combine(aside[0], "inside")));
        store.Flush();
        Assert.Equal(1700000000, Open().GetInt("LoginTime"));
    }

    [Fact]
    public void A_damaged_backup_beside_a_good_file_is_moved_aside_before_a_flush_replaces_it()
    {
        _folder.Write("prefs.json", Good);
        _folder.Write("prefs.json.bak", "{ torn");

        var store = Open();
        // A backup that did not parse offers no older string, although the main file beside it
        // read well.
        Assert.False(store.TryGetOlderString("SaveData", out _));
        store.SetInt("Tili", 1);
        store.Flush();

        // The next sync makes the old main file the new backup. The damaged backup has to be moved
        // away before that, or its content would be lost.
        var aside = Assert.Single(_folder.FileNames(), n => n.StartsWith("prefs.json.bak.corrupt-", StringComparison.Ordinal));
        Assert.Equal("{ torn", File.ReadAllText(_folder.File(aside)));
    }

    [Fact]
    public void The_backup_offers_its_older_strings_only_beside_a_main_file_that_read()
    {
        _folder.Write("prefs.json", """{ "SaveData": "new", "LoginTime": 3 }""");
        _folder.Write("prefs.json.bak", """{ "SaveData": "old", "LoginTime": 2 }""");
        var store = Open();
        Assert.True(store.TryGetOlderString("SaveData", out var older));
        Assert.Equal("old", older);
        // LoginTime is a number in the backup, and only strings are offered.
        Assert.False(store.TryGetOlderString("LoginTime", out _));

        // Once the backup is what was loaded, there is no older copy left.
        File.Delete(_folder.File("prefs.json"));
        Assert.False(Open().TryGetOlderString("SaveData", out _));
    }

    /// <summary>
    /// Fails for one path only, so the backup can still be read. The exception is deliberately not
    /// an IOException: the load must treat any failure to read as damage, not just the usual file
    /// errors.
    /// </summary>
    private sealed class ThrowingReads(string path) : StoreDisk
    {
        public override byte[] ReadAllBytes(string file) =>
            file == path ? throw new NotSupportedException("a read error nobody listed") : base.ReadAllBytes(file);
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup()
    {
        _folder.Write("prefs.json.bak", Good);
        var store = Open();
        Assert.Equal(1700000000, store.GetInt("LoginTime"));
        // The store is dirty straight after loading, although nothing was set, so the next flush
        // has a reason to write a main file again.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_damaged_file_never_overwrites_one_moved_aside_earlier()
    {
        _folder.Write("prefs.json", "first bad");
        // Loading alone moves the bad file aside; no flush is needed. The clock does not advance
        // between the two loads, so the time alone could not keep the two names apart.
        Open();
        _folder.Write("prefs.json", "second bad");
        Open();

        var aside = _folder.FileNames().Where(n => n.Contains(".corrupt-")).ToArray();
        Assert.Equal(2, aside.Length);
        Assert.Equal(["first bad", "second bad"], aside.Select(n => File.ReadAllText(_folder.File(n))).Order());
    }

    [Fact]
    public void A_full_disk_is_logged_once_retried_with_growing_pauses_and_loses_nothing_saved()
    {
        var disk = new FullDisk();
        var store = Open(disk);
        store.SetInt("Gold", 1);
        store.Flush();
        // Waits for the background sync, so that the bytes read next are a complete main file to
        // compare with after the failures.
        WaitFor(() => File.Exists(store.FilePath));
        var saved = File.ReadAllBytes(store.FilePath);

        disk.Full = true;
        // Ten seconds of frames, each changing something and flushing at its end.
        for (var frame = 0; frame < 600; frame++)
        {
            // The last frame sets 2 + 599 = 601, the value expected once the disk has room again.
            store.SetInt("Gold", 2 + frame);
            store.Flush();
            _clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
        }
        // The clock has moved 10 seconds. The pauses grow 1, 2, 4, giving tries at 0, 1, 3 and 7
        // seconds; together with the first good flush that makes five attempts.
        Assert.True(store.FlushFailing);
        Assert.True(store.IsDirty);
        // Tried at 0, 1, 3 and 7 seconds, not in every frame.
        Assert.Equal(1 + 4, store.WriteAttempts);
        // Four tries failed, but only the first failure is reported, so a full disk does not flood
        // the log.
        Assert.Single(Errors());
        Assert.Equal(saved, File.ReadAllBytes(store.FilePath));
        // Each failed try left half an entry behind. The earlier good copy must still be the one
        // that loads.
        Assert.Equal(1, Open().GetInt("Gold"));

        disk.Full = false;
        // If the pause doubles again, the next try is due at 15 seconds. This step takes the clock
        // to 18, so the flush below is allowed to write.
        _clock.Advance(TimeSpan.FromSeconds(8));
        store.Flush();
        Assert.False(store.FlushFailing);
        Assert.False(store.IsDirty);
        Assert.Equal(601, Open().GetInt("Gold"));
        Assert.Contains(_messages, m => m.Text.StartsWith("prefs saved again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clock_set_back_does_not_hold_off_the_retry()
    {
        var disk = new FullDisk { Full = true };
        var store = Open(disk);
        store.SetInt("Gold", 1);
        store.Flush();
        disk.Full = false;
        // The next try was planned for a time that is now a day ahead. Merely waiting for the
        // clock to reach it would block saving for that whole day.
        _clock.Advance(TimeSpan.FromDays(-1));
        store.Flush();
        Assert.False(store.FlushFailing);
    }

    /// <summary>Writes part of each file, then fails as a full disk does.</summary>
    private sealed class FullDisk : StoreDisk
    {
        /// <summary>
        /// Volatile because the test changes it while the store's background thread may be writing
        /// through this disk.
        /// </summary>
        public volatile bool Full;

        /// <summary>
        /// A flush goes through this method and whole files go through Write, so both must fail for
        /// the disk to look full.
        /// </summary>
        public override void WriteJournal(SafeFileHandle journal, ReadOnlySpan<byte> entry)
        {
            if (!Full)
            {
                base.WriteJournal(journal, entry);
                return;
            }
            // Leaves a real half entry in the journal, so a later load has to recognise it as
            // torn.
            base.WriteJournal(journal, entry[..(entry.Length / 2)]);
            throw new IOException("No space left on device");
        }

        public override void Write(string path, ReadOnlySpan<byte> bytes, bool sync)
        {
            if (!Full)
            {
                base.Write(path, bytes, sync);
                return;
            }
            // The partial file stays on disk, as it would after running out of space midway.
            // Nothing is synced because the write fails anyway.
            base.Write(path, bytes[..(bytes.Length / 2)], sync: false);
            throw new IOException("No space left on device : '" + path + "'");
        }
    }

    /// <summary>Never gets a durable copy written: as if the power went before every background sync.</summary>
    private sealed class NoSyncDisk : StoreDisk
    {
        /// <summary>
        /// Journal writes are not overridden and still work, so the newest values exist in the
        /// journal files alone.
        /// </summary>
        public override void Write(string path, ReadOnlySpan<byte> bytes, bool sync) => throw new IOException("held back");
    }

    [Fact]
    public void A_flush_is_in_the_journal_at_once_and_in_the_main_file_after_the_background_sync()
    {
        var store = Open();
        store.SetInt("Gold", 7);
        store.Flush();

        // Loaded at once, without waiting: the value must be found whether or not the background
        // sync has run yet.
        Assert.Equal(7, Open().GetInt("Gold"));
        WaitFor(() => File.Exists(store.FilePath) && File.ReadAllText(store.FilePath).Contains("\"Gold\": 7", StringComparison.Ordinal));
        Assert.Contains("\"" + FileKeyValueStore.SequenceKey + "\": 1", File.ReadAllText(store.FilePath));
        // The sequence number is stored beside the values in the file, but it is the store's own
        // and must not show up as a key.
        Assert.DoesNotContain(FileKeyValueStore.SequenceKey, Open().Keys);
    }

    [Fact]
    public void A_journal_entry_torn_by_a_kill_leaves_the_one_before_it()
    {
        // The sync failures from NoSyncDisk are logged here and not in _messages, so Errors()
        // below reflects the reload only.
        using var killedLog = new Log();
        using var store = new FileKeyValueStore(_folder.Path, killedLog, _clock, new NoSyncDisk());
        store.SetInt("Gold", 1);
        store.Flush();
        store.SetInt("Gold", 2);
        store.Flush();
        // Entry 2 went to the first journal file; a kill half-way through it leaves half.
        var torn = _folder.File("prefs.json.journal0");
        // The cut has to fall inside the entry for the test to mean anything. The range would
        // throw if the file held fewer than 40 bytes.
        File.WriteAllBytes(torn, File.ReadAllBytes(torn)[..40]);
        _messages.Clear();

        Assert.Equal(1, Open().GetInt("Gold"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void After_a_power_cut_the_synced_file_beats_a_journal_left_stale()
    {
        var store = Open();
        store.SetInt("Gold", 1);
        store.Flush();
        // Entry 1 with Gold 1. Entry 2 goes to journal0 and entry 3 overwrites journal1, so these
        // bytes are two entries old when they are put back.
        var stale = File.ReadAllBytes(_folder.File("prefs.json.journal1"));
        for (var gold = 2; gold <= 3; gold++)
        {
            store.SetInt("Gold", gold);
            store.Flush();
        }
        store.Dispose();
        // The journal's pages never reached the device, the synced file did.
        File.WriteAllBytes(_folder.File("prefs.json.journal1"), stale);

        // The main file carries sequence 3 and the restored journal entry carries 1. The higher
        // number wins, not the mere presence of a journal.
        Assert.Equal(3, Open().GetInt("Gold"));
    }

    [Fact]
    public void A_quit_syncs_what_the_background_sync_had_not_reached_yet()
    {
        var store = Open();
        for (var gold = 1; gold <= 3; gold++)
        {
            store.SetInt("Gold", gold);
            store.Flush();
        }
        // The flushes follow each other so quickly that the background sync may have written none,
        // some or all of them. Disposal must bring the main file up to the last one in each case.
        store.Dispose();

        // The folder held no main file before this session, so there is no earlier one to keep as
        // a backup.
        Assert.Equal(["prefs.json"], _folder.FileNames());
        Assert.Contains("\"Gold\": 3", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void Damaged_journal_files_are_passed_over_silently_for_an_older_copy()
    {
        // A quit leaves gold 1 in the main file; a later session, killed, leaves 2 and 3 in the journal.
        var first = Open();
        first.SetInt("Gold", 1);
        first.Flush();
        first.Dispose();
        // Its own log: its background sync keeps failing while the loads below are checked.
        using var killedLog = new Log();
        using var killed = new FileKeyValueStore(_folder.Path, killedLog, _clock, new NoSyncDisk());
        for (var gold = 2; gold <= 3; gold++)
        {
            killed.SetInt("Gold", gold);
            killed.Flush();
        }
        var journals = new[] { _folder.File("prefs.json.journal0"), _folder.File("prefs.json.journal1") };
        var intact = journals.Select(File.ReadAllBytes).ToArray();
        // A fixed seed repeats the same damage in each run, so a failing round can be reproduced.
        var random = new Random(20261223);
        for (var round = 0; round < 200; round++)
        {
            var which = random.Next(2);
            var bytes = (byte[])intact[which].Clone();
            // About a third of the rounds cut the file, always by at least one byte and possibly
            // down to nothing. The others XOR one byte with 1 to 255, never 0, so that byte is
            // certain to change.
            if (random.Next(3) == 0)
                bytes = bytes[..random.Next(bytes.Length)];
            else
                bytes[random.Next(bytes.Length)] ^= (byte)(1 + random.Next(255));
            File.WriteAllBytes(journals[which], bytes);
            // The other journal is restored each round, because the round before may have damaged
            // it.
            File.WriteAllBytes(journals[1 - which], intact[1 - which]);
            _messages.Clear();

            // The main file still holds 1, so getting 1 here would mean that the intact journal
            // had been passed over too.
            var gold = new FileKeyValueStore(_folder.Path, _log, _clock).GetInt("Gold");

            // Entry 2 (gold 2) is in journal0, entry 3 (gold 3) in journal1; the undamaged one still reads.
            Assert.Equal(which == 1 ? 2 : 3, gold);
            Assert.Empty(Errors());
        }
    }

    [Fact]
    public void A_whole_file_write_replaces_the_file_or_leaves_it_as_it_was()
    {
        var path = _folder.File("settings.json");
        StoreDisk.Real.WriteWhole(path, "{ \"a\": 1 }"u8);
        StoreDisk.Real.WriteWhole(path, "{ \"a\": 2 }"u8);
        Assert.Equal("{ \"a\": 2 }", File.ReadAllText(path));

        // This disk writes half the bytes and then throws. The old content can only survive if the
        // new bytes go to another file first and replace the target once complete.
        var full = new FullDisk { Full = true };
        Assert.Throws<IOException>(() => full.WriteWhole(path, "{ \"a\": 3 }"u8));
        Assert.Equal("{ \"a\": 2 }", File.ReadAllText(path));
        // The half-written file must be removed after the failure, and a whole-file write leaves
        // no backup beside the target.
        Assert.Equal(["settings.json"], _folder.FileNames());
    }
}
