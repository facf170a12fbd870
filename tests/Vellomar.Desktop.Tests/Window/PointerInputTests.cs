using System.Diagnostics;
using System.Text.Json;
using Vellomar.Desktop.Tests.Support;

namespace Vellomar.Desktop.Tests.Window;

/// <summary>Real keyboard and pointer input from another X client, as a touchpad or a quick hand gives it.</summary>
public class PointerInputTests
{
    static string Xdotool => XdotoolFactAttribute.Xdotool!;

    [XdotoolFact]
    public void A_touchpad_tap_presses_the_start_button_and_F12_saves_one_picture()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var shots = Path.Combine(data, "screenshots");
        using var display = VirtualDisplay.Open();
        using var game = GameProcess.StartWindowed(display, temp.Path, "--windowed", "--width", "540", "--height", "960",
            "--data-dir", data, "--mute", "--seed", "1", "--clock", "1750000000");
        try
        {
            var window = display.Run(Xdotool, "search", "--sync", "--name", "^Vellomar$").Split('\n')[0].Trim();
            // Over the start button's centre (375, 1040 on the 750 × 1334 canvas) in the 540 × 960 window, again each
            // time, as the window may still move to the middle of the screen; the keys go to the window under the pointer.
            void PointAtStart() => display.Run(Xdotool, "mousemove", "--window", window, "270", "748");

            // F12 until a picture shows the menu's start button (the first ones may come before the game draws).
            var clock = Stopwatch.StartNew();
            int pictures = 0;
            while (true)
            {
                Assert.False(game.HasExited, "the game ended early");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no screenshot showed the main menu");
                PointAtStart();
                display.Run(Xdotool, "keydown", "F12");
                Thread.Sleep(100);
                display.Run(Xdotool, "keyup", "F12");
                if (NewPicture(shots, ref pictures) is { } shot
                    && Picture.Load(shot).Share(255, 160, 40, tolerance: 30, top: 0.74, bottom: 0.82) > 0.1)
                    break;
                Thread.Sleep(300);
            }
            Assert.Equal(3, StoredStamina(data));

            // One tap, press and release back to back as a touchpad's tap-to-click sends them: a run starts and
            // spends a stamina point.
            PointAtStart();
            display.Run(Xdotool, "mousedown", "1", "mouseup", "1");
            clock.Restart();
            while (StoredStamina(data) != 2)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the tap did not press the start button");
                Thread.Sleep(50);
            }

            // F12 wrote the game's pictures only: none of the window library's own, here or where the game started.
            Assert.Equal(pictures, Directory.GetFiles(shots).Length);
            Assert.Empty(Directory.GetFiles(temp.Path, "screenshot*"));
            Assert.All(Directory.GetFiles(shots), f => Assert.StartsWith("vellomar-", Path.GetFileName(f)));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    /// <summary>The newest picture in the folder once there are more than <paramref name="count"/>; null after two seconds without.</summary>
    static string? NewPicture(string folder, ref int count)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(2))
        {
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
            if (files.Length > count)
            {
                count = files.Length;
                return files.MaxBy(File.GetLastWriteTimeUtc);
            }
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>The stamina in the stored record, or -1 while there is none to read.</summary>
    static int StoredStamina(string dataDir)
    {
        try
        {
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
            if (!prefs.RootElement.TryGetProperty("SaveData", out var save) || save.GetString() is not { } record) return -1;
            using var doc = JsonDocument.Parse(record);
            return doc.RootElement.GetProperty("Tili").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return -1;
        }
    }
}
