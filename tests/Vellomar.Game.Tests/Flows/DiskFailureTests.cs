using System.Diagnostics;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Flows;

/// <summary>
/// A disk that fills up in play and a data folder that is read-only from the start: the game never
/// crashes, says so once, and loses nothing it had saved.
/// </summary>
public class DiskFailureTests
{
    static int Tips(GameBoot game) => game.Journal.Events.Count(e => e.Contains("\"tip\":\"" + GameManager.SaveFailsTip + "\"", StringComparison.Ordinal));

    static int SavedGold(string dataDir)
    {
        using var log = new Log();
        var store = new FileKeyValueStore(dataDir, log);
        return Json.Deserialize(store.GetString("SaveData"), GameJson.Records.SaveData).Gold;
    }

    /// <summary>Ten seconds of play in which the gold changes every frame.</summary>
    static void EarnEveryFrame(GameBoot game)
    {
        for (int i = 0; i < 600; i++)
        {
            game.Game.setMoneyCount(1);
            game.Frames(1);
        }
    }

    [Fact]
    public void A_disk_that_fills_in_play_is_retried_with_pauses_told_once_and_loses_nothing()
    {
        var disk = new SwitchableDisk();
        using var game = new GameBoot(disk: disk);
        game.Seconds(3.5f);
        game.Game.setMoneyCount(100);
        game.Frames(1);
        Assert.Equal(100, SavedGold(game.DataDir));

        disk.Full = true;
        int before = disk.Writes;
        EarnEveryFrame(game);

        Assert.Equal(1, Tips(game));
        Assert.InRange(disk.Writes - before, 1, 5);
        Assert.Equal(100, SavedGold(game.DataDir));
        Assert.DoesNotContain(game.Journal.Events, e => e.Contains("\"log\":\"exception\"", StringComparison.Ordinal));

        disk.Full = false;
        game.Seconds(31);
        Assert.Equal(700, SavedGold(game.DataDir));
        Assert.Equal(1, Tips(game));
    }

    [Fact]
    public void A_quit_tries_once_more_whatever_the_pause_after_a_failure()
    {
        var disk = new SwitchableDisk();
        using var game = new GameBoot(disk: disk);
        game.Seconds(3.5f);
        disk.Full = true;
        EarnEveryFrame(game);
        disk.Full = false;

        game.Session.Shutdown();

        Assert.Equal(600, SavedGold(game.DataDir));
        Assert.Empty(Directory.GetFiles(game.DataDir, "prefs.json.journal*"));
    }

    [Fact]
    public void A_tiny_file_system_that_fills_in_play_never_crashes_the_game()
    {
        using var mount = ScratchMount.Tmpfs("256k");
        if (mount is null) return; // needs root; the stand-in disk above covers the same path
        using var game = new GameBoot(dataDir: mount.Path);
        game.Seconds(3.5f);
        game.Game.setMoneyCount(100);
        game.Frames(1);

        string filler = Path.Combine(mount.Path, "filler");
        string prefs = Path.Combine(mount.Path, "prefs.json");
        WaitUntil(() => File.Exists(prefs), game);
        FillUp(filler);
        EarnEveryFrame(game);
        // The journal is overwritten in place and still takes each frame's change; the background copy
        // needs a new file, fails, and the player hears of it once.
        WaitUntil(() => Tips(game) > 0, game);
        Assert.Equal(1, Tips(game));
        Assert.Equal(700, SavedGold(game.DataDir));
        Assert.Contains("\"SaveData\"", File.ReadAllText(prefs));
        Assert.DoesNotContain(game.Journal.Events, e => e.Contains("\"log\":\"exception\"", StringComparison.Ordinal));

        File.Delete(filler);
        WaitUntil(() => File.ReadAllText(prefs).Contains("\\\"Gold\\\": 700", StringComparison.Ordinal), game);
        game.Session.Shutdown();
        Assert.Equal(["prefs.json", "prefs.json.bak"], Directory.GetFiles(mount.Path, "prefs*").Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_read_only_data_folder_ends_start_up_naming_the_folder_and_the_reason()
    {
        using var dir = new TempDir();
        using var readOnly = ScratchMount.ReadOnly(dir.Path);
        if (readOnly is null) return; // as root only a read-only mount stops writes, and none could be made

        var run = ScriptRun.Of("dump\n", dir.Path);

        Assert.Equal(HeadlessRunner.ExitStartupFailed, run.Exit);
        Assert.Contains("the data folder " + dir.Path + " cannot be written: ", run.Errors);
        Assert.Contains(readOnly.Reason, run.Errors);
        Assert.Empty(run.Dumps);
    }

    /// <summary>Plays frames until the background work has done what the condition looks for.</summary>
    static void WaitUntil(Func<bool> condition, GameBoot game)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the background sync did not get there");
            game.Frames(1);
            Thread.Sleep(10);
        }
    }

    static void FillUp(string path)
    {
        var block = new byte[4096];
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>The real disk until it is made full: then every write stops half-way with the error a full disk gives.</summary>
    /// <remarks>Called from the store's background sync too.</remarks>
    sealed class SwitchableDisk : StoreDisk
    {
        public volatile bool Full;
        public int Writes { get; private set; }

        public override void WriteJournal(Microsoft.Win32.SafeHandles.SafeFileHandle journal, ReadOnlySpan<byte> entry)
        {
            Writes++;
            if (!Full)
            {
                base.WriteJournal(journal, entry);
                return;
            }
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
            base.Write(path, bytes[..(bytes.Length / 2)], sync: false);
            throw new IOException("No space left on device : '" + path + "'");
        }
    }
}

/// <summary>
/// A file system mounted for one test: a tiny tmpfs, or a folder made read-only. Only root can mount;
/// elsewhere a read-only folder is made by taking the write permission away. Null when neither works.
/// </summary>
sealed class ScratchMount : IDisposable
{
    ScratchMount(string path, string reason, bool mounted, TempDir? own)
    {
        Path = path;
        Reason = reason;
        _mounted = mounted;
        _own = own;
    }

    readonly bool _mounted;
    readonly TempDir? _own;

    public string Path { get; }

    /// <summary>The words the system uses for a write refused here.</summary>
    public string Reason { get; }

    static bool IsRoot => Environment.UserName == "root";

    public static ScratchMount? Tmpfs(string size)
    {
        if (!IsRoot) return null;
        var own = new TempDir();
        if (!Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", own.Path)) { own.Dispose(); return null; }
        return new ScratchMount(own.Path, "No space left on device", mounted: true, own);
    }

    public static ScratchMount? ReadOnly(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        if (!IsRoot)
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ScratchMount(folder, "denied", mounted: false, null);
        }
        if (!Run("mount", "--bind", folder, folder)) return null;
        if (!Run("mount", "-o", "remount,bind,ro", folder)) { Run("umount", folder); return null; }
        return new ScratchMount(folder, "Read-only file system", mounted: true, null);
    }

    public void Dispose()
    {
        if (_mounted) Run("umount", "-l", Path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _own?.Dispose();
    }

    static bool Run(string command, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
