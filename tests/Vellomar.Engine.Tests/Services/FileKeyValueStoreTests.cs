using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

public sealed class FileKeyValueStoreTests : IDisposable
{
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
    public void Flush_keeps_the_previous_file_as_backup_and_skips_unchanged_values()
    {
        var store = Open();
        store.SetInt("Gold", 1);
        store.Flush();
        store.SetInt("Gold", 2);
        store.Flush();
        Assert.Equal(["prefs.json", "prefs.json.bak"], folder.FileNames());
        Assert.Contains("1", File.ReadAllText(store.BackupPath));

        store.SetInt("Gold", 2);
        Assert.False(store.IsDirty);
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
        store.Flush();

        var again = Open();
        Assert.Equal("short", again.GetString("SaveData"));
        Assert.Equal(3, again.GetInt("Gold"));
        Assert.Empty(Errors());
        Assert.DoesNotContain("x", File.ReadAllText(again.FilePath));
    }

    public static TheoryData<string, string?, int, int> Damaged => new()
    {
        // main file text, backup text (null: none), expected LoginTime, files moved aside
        { "{ \"LoginTime\": 17", Good, 1700000000, 1 },
        { "", Good, 1700000000, 1 },
        { "[1, 2]", Good, 1700000000, 1 },
        { "{ \"LoginTime\": true }", Good, 1700000000, 1 },
        { "{ \"LoginTime\": 1.5 }", Good, 1700000000, 1 },
        { "{ \"LoginTime\": 99999999999 }", Good, 1700000000, 1 },
        { "\u0000\u0000\u0000", null, 0, 1 },
        { "garbage", "also garbage", 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_moved_aside_and_the_backup_used(string main, string? backup, int loginTime, int movedAside)
    {
        folder.Write("prefs.json", main);
        if (backup is not null)
            folder.Write("prefs.json.bak", backup);

        var store = Open();

        Assert.Equal(loginTime, store.GetInt("LoginTime"));
        var aside = folder.FileNames().Where(n => n.Contains(".corrupt-")).ToArray();
        Assert.Equal(movedAside, aside.Length);
        Assert.Equal(main, File.ReadAllText(folder.File(aside.Single(n => n.StartsWith("prefs.json.corrupt-")))));
        Assert.NotEmpty(Errors());

        // The next flush puts a good file back in place.
        store.SetInt("Tili", 3);
        store.Flush();
        var reopened = Open();
        Assert.Equal(loginTime, reopened.GetInt("LoginTime"));
        Assert.Equal(3, reopened.GetInt("Tili"));
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup()
    {
        folder.Write("prefs.json.bak", Good);
        var store = Open();
        Assert.Equal(1700000000, store.GetInt("LoginTime"));
        Assert.True(store.IsDirty);
    }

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
    public void A_failing_disk_is_logged_once_and_retried()
    {
        var store = Open();
        store.SetInt("Gold", 1);
        // A folder where the temp file should go makes every write fail.
        Directory.CreateDirectory(store.FilePath + ".tmp");
        store.Flush();
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Single(Errors());

        Directory.Delete(store.FilePath + ".tmp");
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(1, Open().GetInt("Gold"));
    }
}
