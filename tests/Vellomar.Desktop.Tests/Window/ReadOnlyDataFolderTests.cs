/*
 * Starts the game on a data folder it cannot write to and checks the exit code and the message on
 * standard error. An ordinary user gets the folder by permissions, root by a read-only mount, and
 * the finally block undoes whichever was used so that the temporary folder can be removed. Where
 * root may not mount, the test returns without checking anything.
 */
using System.Diagnostics;
using Vellomar.Desktop.Tests.Support;

namespace Vellomar.Desktop.Tests.Window;

/// <summary>The executable on a data folder that takes no file: exit 1 with the folder and the reason, before any window.</summary>
public class ReadOnlyDataFolderTests
{
    [Theory]
    [InlineData("--headless")]
    [InlineData("--frames")]
    public void A_read_only_data_folder_ends_the_start_with_exit_1_naming_it(string mode)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        // Root writes through permissions, so only a read-only mount makes the folder read-only there.
        bool root = Environment.UserName == "root";
        // The first mount binds the folder onto itself, which gives it a mount of its own; the
        // second can then make just that mount read-only.
        if (root && !(Run("mount", "--bind", data, data) && Run("mount", "-o", "remount,bind,ro", data)))
        {
            Run("umount", data);
            return;
        }
        // Read and execute still let the folder be listed and entered; only creating files in it
        // is denied.
        if (!root) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            string[] args = mode == "--headless"
                ? ["--headless", "--script", temp.File("none.txt"), "--data-dir", data]
                : ["--frames", "2", "--data-dir", data, "--mute"];
            // Without a display the --frames case runs plainly and must give the same message, as
            // the folder is checked before a window is opened.
            var run = mode == "--headless" || !GameProcess.CanOpenWindow
                ? GameProcess.Run(args, useVirtualDisplay: false, environment: null)
                : GameProcess.RunWindowed(args);
            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.Contains("The data folder " + data + " cannot be written: ", run.Stderr);
            Assert.Contains(root ? "Read-only file system" : "denied", run.Stderr);
            Assert.DoesNotContain("Unhandled exception", run.Stderr);
        }
        finally
        {
            // The lazy unmount detaches the folder even if something still holds it.
            if (root) Run("umount", "-l", data);
            else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    static bool Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            // ExitCode throws while the process is running, so HasExited is asked first; a command
            // that takes over ten seconds counts as failed.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the command cannot be started, for example when it is not installed.
            return false;
        }
    }
}
