/*
 * Checks what the desktop game relies on at start-up: finding a display, keeping window settings
 * on disk, naming screenshots and choosing the data folder. Tests that write files do so under
 * their own TempFolder, and DisplayCheck and DataFolder take the environment as a lookup function,
 * so a test supplies variables without changing the process. Tests bound to Linux return early
 * elsewhere, which counts as passed rather than skipped. The full-disk test also needs root, and
 * mounts a small file system through Run.
 */
using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Tests.Support;

namespace Vellomar.Desktop.Tests.Platform;

public class PlatformTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void Display_is_found_through_x11_or_wayland(string? display, string? wayland, bool ok)
    {
        if (!OperatingSystem.IsLinux()) return;
        var problem = DisplayCheck.Problem(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });
        Assert.Equal(ok, problem is null);
        if (!ok) Assert.Contains("--headless", problem);
    }

    [Fact]
    public void Window_settings_survive_a_restart_and_flags_win_over_them()
    {
        using var temp = new TempFolder();
        Assert.Equal(new WindowSettings(), WindowSettings.Load(temp.Path));

        new WindowSettings(600, 1000, FullScreen: true).Save(temp.Path);
        var loaded = WindowSettings.Load(temp.Path);
        Assert.Equal(new WindowSettings(600, 1000, true), loaded);
        // The null height keeps the loaded 1000, while 800 and false replace the loaded 600 and
        // true: a flag wins only where it is given.
        Assert.Equal(new WindowSettings(800, 1000, false), loaded.With(800, null, false));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Width\": -5, \"Height\": 100}")]
    [InlineData("")]
    public void Damaged_window_settings_fall_back_to_the_defaults(string content)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(WindowSettings.FileName), content);
        Assert.Equal(new WindowSettings(), WindowSettings.Load(temp.Path));
    }

    [Fact]
    public void Window_settings_on_a_full_disk_keep_the_old_file_and_leave_no_empty_copy()
    {
        // Only root can mount the small disk the fault needs.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return;
        using var temp = new TempFolder();
        new WindowSettings(600, 1000).Save(temp.Path);
        if (!Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", temp.Path + "/disk")) return;
        try
        {
            var disk = temp.Path + "/disk";
            new WindowSettings(600, 1000).Save(disk);
            // The disk holds 64 KiB. With the settings file and 60 KiB of filler on it, 8 KiB more
            // cannot fit, so the IOException swallowed below is expected and the next save finds
            // no room.
            File.WriteAllBytes(Path.Combine(disk, "filler"), new byte[60 * 1024]);
            try { File.WriteAllBytes(Path.Combine(disk, "filler2"), new byte[8 * 1024]); }
            catch (IOException) { }

            Assert.Throws<IOException>(() => new WindowSettings(700, 1100, FullScreen: true).Save(disk));
            Assert.False(File.Exists(Path.Combine(disk, WindowSettings.FileName + ".tmp")));
            Assert.Equal(new WindowSettings(600, 1000), WindowSettings.Load(disk));
        }
        finally
        {
            // Runs before temp is disposed, so the mount is gone before its folder is; -l detaches
            // it even while something still holds it open.
            Run("umount", "-l", temp.Path + "/disk");
        }
    }

    static bool Run(string command, params string[] args)
    {
        // mount needs its target folder to exist, and the target is the last argument.
        if (args.Length > 0 && command == "mount") Directory.CreateDirectory(args[^1]);
        var info = new System.Diagnostics.ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [Fact]
    public void Screenshot_names_never_overwrite_an_earlier_picture()
    {
        using var temp = new TempFolder();
        var now = new DateTime(2026, 3, 4, 5, 6, 7);
        var first = Screenshot.NextPath(temp.Path, now);
        // Both calls get the same time, so the clock cannot tell the names apart; this file is
        // what the second call has to avoid.
        File.WriteAllText(first, "x");
        var second = Screenshot.NextPath(temp.Path, now);
        Assert.NotEqual(first, second);
        Assert.StartsWith(temp.Path, second);
    }

    [Fact]
    public void Data_folder_follows_xdg_unless_given()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("/x/data/vellomar", DataFolder.Resolve(null, n => n == "XDG_DATA_HOME" ? "/x/data" : null));
        Assert.Equal(Path.GetFullPath("somewhere"), DataFolder.Resolve("somewhere", _ => "/ignored"));
    }
}
