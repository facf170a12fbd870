/*
 * Plays a short session in a real window and judges it by the lines the game writes to
 * vellomar.log. Key sends a press through xdotool, and WaitFor polls until the log holds the
 * expected number of messages. The counts run over the whole session and the steps build on each
 * other, so the second pause is awaited as a count of 2. The game is ended in the finally block,
 * before the display and the temporary folder are disposed.
 */
using System.Diagnostics;
using Vellomar.Desktop.Tests.Support;

namespace Vellomar.Desktop.Tests.Window;

/// <summary>The pause and full-screen keys pressed in a real window by another X client.</summary>
public class PauseKeysTests
{
    /// <summary>
    /// Not null inside an XdotoolFact test, since the attribute skips the test when the program is
    /// not found.
    /// </summary>
    static string Xdotool => XdotoolFactAttribute.Xdotool!;

    [XdotoolFact]
    public void P_and_Escape_pause_and_resume_a_run_F11_goes_full_screen_and_Escape_does_not_leave_it()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var log = Path.Combine(data, "vellomar.log");
        using var display = VirtualDisplay.Open();
        using var game = GameProcess.StartWindowed(display, temp.Path, "--windowed", "--width", "540", "--height", "960",
            "--data-dir", data, "--mute", "--seed", "1", "--clock", "1750000000");
        try
        {
            // With --sync the search waits for the window to appear; of several ids, one to a
            // line, the first is used.
            var window = display.Run(Xdotool, "search", "--sync", "--name", "^Vellomar$").Split('\n')[0].Trim();
            void Key(string key)
            {
                // Keys go to the window under the pointer. Held well past a slow frame of a loaded machine:
                // the window reads a key's state once a frame.
                display.Run(Xdotool, "mousemove", "--window", window, "270", "300");
                display.Run(Xdotool, "keydown", key);
                Thread.Sleep(400);
                display.Run(Xdotool, "keyup", key);
            }
            string LogText() => File.Exists(log) ? ReadShared(log) : "";
            // The condition may send input itself, as the first call does. The time limit is
            // checked only between calls, so a slow condition can overrun it.
            void WaitFor(Func<bool> done, string what, double seconds = 30)
            {
                var clock = Stopwatch.StartNew();
                while (!done())
                {
                    Assert.False(game.HasExited, "the game ended early");
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), what);
                    Thread.Sleep(100);
                }
            }

            // Tap the start button (375, 1040 on the canvas) and press P until a run has begun and paused;
            // P in the menu does nothing.
            WaitFor(() =>
            {
                // The 750 wide canvas is shown 540 wide, a scale of 0.72: 375 becomes 270 and 1040
                // becomes 748.
                display.Run(Xdotool, "mousemove", "--window", window, "270", "748", "click", "1");
                Thread.Sleep(1500);
                Key("p");
                Thread.Sleep(300);
                return Count(LogText(), "run paused (key)") == 1;
            }, "P did not pause a run", 60);
            Key("Escape");
            WaitFor(() => Count(LogText(), "run resumed") == 1, "Escape did not resume the run");

            Key("F11");
            WaitFor(() => Count(LogText(), "full screen on") == 1, "F11 did not go full screen");
            Key("Escape");
            WaitFor(() => Count(LogText(), "run paused (key)") == 2, "Escape did not pause the run");
            // Leaves time for a late "full screen off" line to reach the log before its absence is
            // checked.
            Thread.Sleep(500);
            Assert.Equal(0, Count(LogText(), "full screen off"));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    static string ReadShared(string path)
    {
        try
        {
            // The game may still have the log open for writing, so the sharing flags must allow
            // that or the open can fail.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            // Empty text counts as no messages, so WaitFor simply tries again.
            return "";
        }
    }
}
