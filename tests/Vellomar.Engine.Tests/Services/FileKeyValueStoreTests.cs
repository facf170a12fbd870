/*
 * Checks that FileKeyValueStore keeps typed values across a reopening and recovers from damaged,
 * missing or unwritable files. xUnit builds a new instance of this class per test, so each test
 * gets its own empty folder, a clock that moves only when told, and a log whose messages are
 * collected for Errors(). Tests place prefs.json or prefs.json.bak by hand before opening a store,
 * because the constructor already reads them and moves bad ones aside. A second Open() on the same
 * folder plays the restart, and disk failures come from StoreDisk subclasses passed to the
 * constructor.
 */
using System.Text;
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

public sealed class FileKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// SaveData holds JSON as an escaped string, so the store must hand it back as text and not
    /// parse it. Tests look for LoginTime 1700000000 to tell that this copy was loaded.
    /// </summary>
    private const string Good = """{ "SaveData": "{\"Gold\": 5}", "LoginTime": 1700000000 }""";

    private readonly TempFolder folder = new();
    private readonly ManualClock clock = new(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly Log log;
    private readonly List<LogMessage> messages = [];

    public FileKeyValueStoreTests()
    {
        log = new Log(clock) { CaptureStackTraces = false };
        log.SubscribeAnyThread(m => { lock (messages) messages.Add(m); });
    }

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private FileKeyValueStore Open() => new(folder.Path, log, clock);

    private List<LogMessage> Errors() => messages.Where(m => m.IsError).ToList();

    [Fact]
    public void Values_survive_a_reload_with_their_kind_and_order()
    {
        var store = Open();
        store.SetString("SaveData", "{\"Level\": 1}");
        store.SetInt("FirstGame_v3", 1);
        store.SetInt("LoginTime", -5);
        store.SetString("name", "体力不足");
        store.SetInt("gone", 7);
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);

        var again = Open();
        // Keys come back in the order they were set, not sorted, and the deleted one is left out.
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
        // Non-ASCII text is stored as itself and not as escapes, so a search of the raw file finds
        // it.
        Assert.Contains("体力不足", File.ReadAllText(again.FilePath));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Flush_keeps_the_previous_file_as_backup_and_skips_unchanged_values()
    {
        var store = Open();
        store.SetInt("Gold", 1);
        store.Flush();
        store.SetInt("Gold", 2);
        store.Flush();
        // The list is the whole folder, so it also shows that no temporary file is left. The
        // backup holds Gold 1 from the first flush, while the main file holds 2.
        Assert.Equal(["prefs.json", "prefs.json.bak"], folder.FileNames());
        Assert.Contains("1", File.ReadAllText(store.BackupPath));

        store.SetInt("Gold", 2);
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// A long value followed by a short one would leave a tail of x characters if the file were
    /// overwritten without being cut, or if a reused buffer were written at its old length.
    /// </summary>
    [Fact]
    public void Each_flush_writes_only_the_current_values_even_when_they_got_shorter()
    {
        var store = Open();
        store.SetString("SaveData", new string('x', 10_000));
        store.Flush();
        store.SetString("SaveData", "short");
        store.Flush();
        store.SetInt("Gold", 3);
        store.Flush();

        var again = Open();
        Assert.Equal("short", again.GetString("SaveData"));
        Assert.Equal(3, again.GetInt("Gold"));
        Assert.Empty(Errors());
        Assert.DoesNotContain("x", File.ReadAllText(again.FilePath));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // A byte that is never valid UTF-8, inside a string value and inside a key.
    private static readonly byte[] BadUtf8InValue = [.. Utf8("{ \"SaveData\": \"{\\\"Le"), 0xFF, .. Utf8("vel\\\": 46}\", \"LoginTime\": 5 }")];
    /// <summary>
    /// 0xC3 opens a two-byte sequence, but 0x28 is not a continuation byte (0x80 to 0xBF). A
    /// lenient decoder would put in a replacement character and accept the file with a changed key,
    /// so LoginTime would silently go missing.
    /// </summary>
    private static readonly byte[] BadUtf8InKey = [.. Utf8("{ \"Log"), 0xC3, 0x28, .. Utf8("inTime\": 5 }")];

    /// <summary>
    /// Some rows are valid JSON yet still count as damage: the root must be an object and each
    /// value a string or a 32-bit integer, so true, 1.5 and 99999999999 (above 2147483647) fail the
    /// whole file. Without a usable backup GetInt gives its default, 0.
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
        folder.Write("prefs.json", main);
        if (backup is not null)
            folder.Write("prefs.json.bak", backup);

        var store = Open();

        Assert.Equal(loginTime, store.GetInt("LoginTime"));
        var aside = folder.FileNames().Where(n => n.Contains(".corrupt-")).ToArray();
        Assert.Equal(movedAside, aside.Length);
        // A moved backup is named prefs.json.bak.corrupt-, which this prefix does not match, so
        // Single holds even in the row that moves two files aside.
        Assert.Equal(main, File.ReadAllBytes(folder.File(aside.Single(n => n.StartsWith("prefs.json.corrupt-")))));
        Assert.NotEmpty(Errors());

        // The next flush puts a good file back in place.
        store.SetInt("Tili", 3);
        store.Flush();
        var reopened = Open();
        Assert.Equal(loginTime, reopened.GetInt("LoginTime"));
        Assert.Equal(3, reopened.GetInt("Tili"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("read throws")]
    public void A_store_file_unreadable_in_any_way_counts_as_damaged(string how)
    {
        folder.Write("prefs.json.bak", Good);
        StoreDisk? disk = null;
        if (how == "folder")
            Directory.CreateDirectory(folder.File("prefs.json/inside"));
        else
        {
            // The main file gets a different LoginTime, so a later 1700000000 can only have come
            // from the backup.
            folder.Write("prefs.json", Good.Replace("1700000000", "1800000000"));
            disk = new ThrowingReads(folder.File("prefs.json"));
        }

        var store = new FileKeyValueStore(folder.Path, log, clock, disk);

        Assert.Equal(1700000000, store.GetInt("LoginTime"));
        Assert.Contains(Errors(), m => m.Text.StartsWith("prefs file unreadable", StringComparison.Ordinal));
        var aside = Directory.GetFileSystemEntries(folder.Path, "prefs.json.corrupt-*");
        Assert.Single(aside);
        if (how == "folder")
            Assert.True(Directory.Exists(Path.Combine(aside[0], "inside")));
        store.Flush();
        Assert.Equal(1700000000, Open().GetInt("LoginTime"));
    }

    [Fact]
    public void A_damaged_backup_beside_a_good_file_is_moved_aside_before_a_flush_replaces_it()
    {
        folder.Write("prefs.json", Good);
        folder.Write("prefs.json.bak", "{ torn");

        var store = Open();
        Assert.False(store.TryGetOlderString("SaveData", out _));
        // The change makes the flush really write, and a flush turns the old main file into the
        // new backup. The torn text must survive that under its own name.
        store.SetInt("Tili", 1);
        store.Flush();

        var aside = Assert.Single(folder.FileNames(), n => n.StartsWith("prefs.json.bak.corrupt-", StringComparison.Ordinal));
        Assert.Equal("{ torn", File.ReadAllText(folder.File(aside)));
    }

    [Fact]
    public void The_backup_offers_its_older_strings_only_beside_a_main_file_that_read()
    {
        folder.Write("prefs.json", """{ "SaveData": "new", "LoginTime": 3 }""");
        folder.Write("prefs.json.bak", """{ "SaveData": "old", "LoginTime": 2 }""");
        var store = Open();
        Assert.True(store.TryGetOlderString("SaveData", out var older));
        Assert.Equal("old", older);
        // The backup's LoginTime is an integer, so it is not offered as a string.
        Assert.False(store.TryGetOlderString("LoginTime", out _));

        // Once the backup is what was loaded, there is no older copy left.
        File.Delete(folder.File("prefs.json"));
        Assert.False(Open().TryGetOlderString("SaveData", out _));
    }

    private sealed class ThrowingReads(string path) : StoreDisk
    {
        /// <summary>
        /// Only the given path fails, so the backup can still be read. The exception is not an
        /// IOException, so a store that caught just that type would let it escape.
        /// </summary>
        public override byte[] ReadAllBytes(string file) =>
            file == path ? throw new NotSupportedException("a read error nobody listed") : base.ReadAllBytes(file);
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup()
    {
        folder.Write("prefs.json.bak", Good);
        var store = Open();
        Assert.Equal(1700000000, store.GetInt("LoginTime"));
        // Loading from the backup leaves the store dirty, so the next flush writes a main file
        // again.
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// The clock stands still between the two opens, so a name built from the time alone would
    /// clash and one bad file would be lost. The contents are sorted so that the check does not
    /// lean on how the names are ordered.
    /// </summary>
    [Fact]
    public void A_damaged_file_never_overwrites_one_moved_aside_earlier()
    {
        folder.Write("prefs.json", "first bad");
        Open();
        folder.Write("prefs.json", "second bad");
        Open();

        var aside = folder.FileNames().Where(n => n.Contains(".corrupt-")).ToArray();
        Assert.Equal(2, aside.Length);
        Assert.Equal(["first bad", "second bad"], aside.Select(n => File.ReadAllText(folder.File(n))).Order());
    }

    [Fact]
    public void A_full_disk_is_logged_once_retried_with_growing_pauses_and_loses_nothing_saved()
    {
        var disk = new FullDisk();
        var store = new FileKeyValueStore(folder.Path, log, clock, disk);
        store.SetInt("Gold", 1);
        store.Flush();
        var saved = File.ReadAllBytes(store.FilePath);

        disk.Full = true;
        // Ten seconds of frames, each changing something and flushing at its end.
        for (var frame = 0; frame < 600; frame++)
        {
            store.SetInt("Gold", 2 + frame);
            store.Flush();
            clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
        }
        Assert.True(store.FlushFailing);
        Assert.True(store.IsDirty);
        // Tried at 0, 1, 3 and 7 seconds, not in every frame.
        Assert.Equal(1 + 4, store.WriteAttempts);
        Assert.Single(Errors());
        Assert.Equal(saved, File.ReadAllBytes(store.FilePath));
        Assert.DoesNotContain(folder.FileNames(), n => n.EndsWith(".tmp", StringComparison.Ordinal));

        disk.Full = false;
        // The pauses double from one second (1, 2, 4), so after the try at 7 the next is due by
        // 15. The frames ended at about 10 seconds, and 8 more reach 18, so this flush may try
        // again.
        clock.Advance(TimeSpan.FromSeconds(8));
        store.Flush();
        Assert.False(store.FlushFailing);
        Assert.False(store.IsDirty);
        // The last frame set 2 + 599 = 601.
        Assert.Equal(601, Open().GetInt("Gold"));
        Assert.Contains(messages, m => m.Text.StartsWith("prefs saved again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clock_set_back_does_not_hold_off_the_retry()
    {
        var disk = new FullDisk { Full = true };
        var store = new FileKeyValueStore(folder.Path, log, clock, disk);
        store.SetInt("Gold", 1);
        store.Flush();
        disk.Full = false;
        // The retry was due a second after the failure. With the clock a day back, a plain
        // comparison with that due time would hold off saving for more than a day.
        clock.Advance(TimeSpan.FromDays(-1));
        store.Flush();
        Assert.False(store.FlushFailing);
    }

    /// <summary>Writes part of the file, then fails as a full disk does.</summary>
    private sealed class FullDisk : StoreDisk
    {
        public bool Full { get; set; }

        public override void Write(string path, ReadOnlySpan<byte> bytes, bool sync)
        {
            if (!Full)
            {
                base.Write(path, bytes, sync);
                return;
            }
            // Half the bytes really reach the disk before the error, so a store that wrote
            // straight over its main file would be caught with a torn one.
            base.Write(path, bytes[..(bytes.Length / 2)], sync: false);
            throw new IOException("No space left on device : '" + path + "'");
        }
    }
}
