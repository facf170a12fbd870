using Vellomar.Desktop.Tests.Support;

namespace Vellomar.Desktop.Tests.Window;

/// <summary>The real executable in a window (a virtual one on CI), checked by the pictures it saves.</summary>
public class WindowRunTests
{
    [WindowFact]
    public void Test_scene_draws_the_track_hud_and_chinese_text()
    {
        using var temp = new TempFolder();
        var shot = temp.File("demo.png");
        var run = GameProcess.RunWindowed("--demo", "--frames", "60", "--screenshot", shot, "--data-dir", temp.File("data"), "--mute");
        Assert.True(run.ExitCode == 0, run.ToString());

        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() >= 8, "the picture is nearly blank");
        // Sky above the horizon, lit road below it, and the HUD drawn over them.
        Assert.True(picture.Share(120, 185, 235, top: 0.25, bottom: 0.45) > 0.3, "no sky");
        Assert.True(picture.Share(89, 93, 104, top: 0.6, bottom: 0.85) > 0.3, "no road");
        Assert.True(picture.Share(30, 50, 110, tolerance: 30, bottom: 0.08) > 0.5, "no top bar");
        Assert.True(picture.Share(70, 200, 90, top: 0.1, bottom: 0.14) > 0.1, "no hit-point bar");
        Assert.True(picture.Share(240, 150, 40, top: 0.86, bottom: 0.95) > 0.2, "no start button");
        // The button's label: white glyph pixels inside the orange.
        Assert.True(picture.Share(255, 255, 255, tolerance: 40, top: 0.88, bottom: 0.93) > 0.01, "no text on the button");
        // The sprite the scene names but nobody made shows as a magenta checker.
        Assert.True(picture.Share(255, 0, 255, tolerance: 10, top: 0.74, bottom: 0.82) > 0.005, "no placeholder for the missing sprite");

        var log = File.ReadAllText(Path.Combine(temp.File("data"), "vellomar.log"));
        Assert.Contains("UI/no_such_sprite", log);
    }

    /// <summary>The first and last column with near-white pixels in a band of rows.</summary>
    static (int Left, int Right) LightColumns(Picture p, double top, double bottom)
    {
        int left = p.Width, right = -1;
        for (int y = (int)(top * p.Height); y < (int)(bottom * p.Height); y++)
            for (int x = 0; x < p.Width; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r < 225 || g < 225 || b < 225) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        return (left, right);
    }

    static double LoadingBar(Picture p) => p.Share(92, 196, 70, tolerance: 30, top: 0.74, bottom: 0.82);
    static double StartButton(Picture p) => p.Share(255, 160, 40, tolerance: 30, top: 0.74, bottom: 0.82);

    [WindowFact]
    public void Without_a_sound_device_the_start_prints_only_our_warning()
    {
        using var temp = new TempFolder();
        // No sound server and a card that does not exist: the sound device cannot open.
        var noSound = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent", ["ALSA_CARD"] = "no-such-card" };
        var run = GameProcess.Run(["--demo", "--frames", "3", "--screenshot", temp.File("s.png"), "--data-dir", temp.File("data")],
            useVirtualDisplay: !GameProcess.HasDisplay, noSound);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("ALSA", run.Stderr);
        Assert.DoesNotContain("AUDIO:", run.Stderr);
        if (run.Stdout.Contains("no sound device", StringComparison.Ordinal))
            Assert.Single(run.Stdout.Split('\n'), l => l.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }

    [WindowFact]
    public void Counted_frames_are_fixed_steps_so_240_of_them_end_on_the_main_menu_and_closing_saves()
    {
        using var temp = new TempFolder();
        var shot = temp.File("game.png");
        var data = temp.File("data");
        var run = GameProcess.RunWindowed("--frames", "240", "--screenshot", shot, "--data-dir", data, "--mute", "--seed", "1", "--clock", "1750000000");
        Assert.True(run.ExitCode == 0, run.ToString());

        // Four game seconds: the loading screen (three seconds) is over and the menu is up.
        var picture = Picture.Load(shot);
        Assert.True(StartButton(picture) > 0.1, $"no start button ({StartButton(picture):P0})");
        Assert.True(LoadingBar(picture) < 0.005, $"the loading bar is still there ({LoadingBar(picture):P0})");
        // The button's light label drawn with the game's font, at its em size: four characters of 32 canvas units
        // are about 90 pixels wide in a 540 pixel wide window (at the loader's size they were 62).
        Assert.True(picture.Share(240, 240, 250, tolerance: 20, top: 0.76, bottom: 0.80) > 0.0005, "no label on the start button");
        var (left, right) = LightColumns(picture, top: 0.76, bottom: 0.80);
        Assert.InRange(right - left, 80, 100);

        // Closing the window quits the game: the store is on disk.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the store was not flushed on close");
        // Every sprite the screen uses exists, and the font loaded.
        var log = File.ReadAllText(Path.Combine(data, "vellomar.log"));
        Assert.DoesNotContain("drawing a placeholder", log);
        Assert.DoesNotContain("font file", log);
    }

    // The world's renderer is made after the second frame and its meshes on a worker: a window closed right then,
    // while that worker may still run, frees nothing under it.
    [WindowFact]
    public void A_window_closed_on_the_loading_screen_while_the_world_is_readied_exits_cleanly()
    {
        using var temp = new TempFolder();
        var run = GameProcess.RunWindowed("--frames", "2", "--data-dir", temp.File("data"), "--mute");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr + File.ReadAllText(temp.File("data/vellomar.log")));
    }

    // The render bench opens one window after another in a process; the second must not call into the GL library
    // the first one's close unloaded (it crashed on its first texture).
    [WindowFact]
    public void A_second_window_in_the_same_process_draws_with_its_own_GL()
    {
        using var temp = new TempFolder();
        var shot = temp.File("second.png");
        var run = GameProcess.RunProgram("dotnet", [Path.Combine(AppContext.BaseDirectory, "Vellomar.ReopenChild.dll"),
            "--demo", "--frames", "20", "--screenshot", shot, "--data-dir", temp.File("data"), "--mute"], useVirtualDisplay: !GameProcess.HasDisplay, environment: null);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("first run ended with 0", run.Stdout);
        // The second window's picture has the world (handed over in parts) and the HUD's text (a texture of its own).
        var picture = Picture.Load(shot);
        Assert.True(picture.Share(120, 185, 235, top: 0.25, bottom: 0.45) > 0.3, "no sky");
        Assert.True(picture.Share(255, 255, 255, tolerance: 40, top: 0.88, bottom: 0.93) > 0.01, "no text on the button");
    }

    [WindowFact]
    public void A_relative_screenshot_path_is_taken_from_the_folder_the_game_started_in()
    {
        using var temp = new TempFolder();
        var run = GameProcess.RunWindowedIn(temp.Path, "--demo", "--frames", "5", "--screenshot", "shots/rel.png", "--data-dir", "data", "--mute");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(temp.File("shots/rel.png")), "the picture is not where the command line said");
        Assert.Empty(Directory.GetFiles(temp.File("data"), "*.png", SearchOption.AllDirectories));
    }

    [WindowFact]
    public void A_script_drives_the_window_saves_its_screenshots_and_closes_it_at_the_end()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        File.WriteAllText(temp.File("blocker"), "a file where a folder would have to be");
        File.WriteAllText(temp.File("tour.txt"), $"""
            frames 30
            screenshot {temp.File("loading.png")}
            wait 3.5
            screenshot {temp.File("blocker")}/menu.png
            screenshot {temp.File("menu.png")}
            dump
            restart
            frames 30
            screenshot {temp.File("relaunched.png")}
            """);
        var run = GameProcess.RunWindowed("--script", temp.File("tour.txt"), "--data-dir", data, "--mute", "--seed", "1", "--clock", "1750000000");
        Assert.True(run.ExitCode == 0, run.ToString());

        // Half a second in: the loading screen, exactly.
        var loading = Picture.Load(temp.File("loading.png"));
        Assert.Equal((540, 960), (loading.Width, loading.Height));
        Assert.True(LoadingBar(loading) > 0.01, $"no loading bar ({LoadingBar(loading):P0})");
        Assert.True(StartButton(loading) < 0.01, "the start button shows during loading");
        // Four seconds in: the menu.
        var menu = Picture.Load(temp.File("menu.png"));
        Assert.True(StartButton(menu) > 0.1, $"no start button ({StartButton(menu):P0})");

        // A relaunch inside the same window starts on the loading screen again, drawn with its own textures and font.
        var relaunched = Picture.Load(temp.File("relaunched.png"));
        Assert.True(LoadingBar(relaunched) > 0.01, "no loading screen after the relaunch");
        Assert.True(relaunched.Share(240, 240, 250, tolerance: 30, top: 0.80, bottom: 0.86) > 0.0005, "no loading text after the relaunch");

        // The picture that could not be written is named, and the script went on to the end.
        Assert.Contains("script line 4: screenshot not saved", run.Stderr);
        Assert.Contains("blocker", run.Stderr);
        using var dump = System.Text.Json.JsonDocument.Parse(run.Stdout.Trim().Split('\n')[0]);
        // Screenshots take no frame: 30 + 210 steps of 1/60 s.
        Assert.Equal(240, dump.RootElement.GetProperty("frame").GetInt32());
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the store was not flushed when the script ended");
    }

    [WindowFact]
    public void Missing_font_and_sprites_mean_placeholders_and_log_lines_not_a_crash()
    {
        using var temp = new TempFolder();
        var empty = Directory.CreateDirectory(temp.File("no-resources")).FullName;
        var shot = temp.File("bare.png");
        var run = GameProcess.RunWindowed("--demo", "--frames", "10", "--screenshot", shot, "--data-dir", temp.File("data"),
            "--resources", empty, "--mute");
        Assert.True(run.ExitCode == 0, run.ToString());

        var picture = Picture.Load(shot);
        // The coin, gem and stamina icons of the top bar are all checkers now.
        Assert.True(picture.Share(255, 0, 255, tolerance: 10, bottom: 0.08) > 0.02, "missing sprites are not visible");
        var log = File.ReadAllText(Path.Combine(temp.File("data"), "vellomar.log"));
        Assert.Contains("font file not found", log);
        Assert.Contains("sprite \"UI/jinbi\" not found", log);
        // Logged once per sprite, not once per frame.
        Assert.Single(log.Split('\n'), l => l.Contains("sprite \"UI/jinbi\""));
    }

    [WindowFact]
    public void Game_that_cannot_start_says_why_and_quits_while_the_window_is_up()
    {
        // The session is built beside the opening window; its failure must still reach the window thread.
        using var temp = new TempFolder();
        var empty = Directory.CreateDirectory(temp.File("no-resources")).FullName;
        var run = GameProcess.RunWindowed("--frames", "5", "--data-dir", temp.File("data"), "--resources", empty, "--mute");
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("start-up failed", run.Stderr);
        Assert.Contains("not found", run.Stderr);
    }

    [Fact]
    public void Without_a_display_the_window_run_stops_with_a_clear_message()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--demo", "--frames", "1", "--data-dir", temp.Path], useVirtualDisplay: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("No display", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    [Fact]
    public void Headless_runs_a_script_without_any_display()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("script.txt"), "frames 30\ndump\n");
        var run = GameProcess.Run(["--headless", "--script", temp.File("script.txt"), "--data-dir", temp.File("data"), "--seed", "3", "--clock", "1750000000"],
            useVirtualDisplay: false, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = System.Text.Json.JsonDocument.Parse(run.Stdout.Trim().Split('\n')[0]);
        Assert.Equal(30, dump.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void A_missing_resource_folder_is_named_with_exit_code_1()
    {
        using var temp = new TempFolder();
        var missing = temp.File("nowhere");
        var run = GameProcess.Run(["--headless", "--autoplay", "--seconds", "1", "--data-dir", temp.File("data"), "--resources", missing],
            useVirtualDisplay: false, null);
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("resources are missing", run.Stderr);
        Assert.Contains(missing, run.Stderr);
    }

    [Fact]
    public void Bad_flag_gives_the_usage_and_exit_code_2()
    {
        var run = GameProcess.Run(["--frames", "ten"], useVirtualDisplay: false, null);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("Usage:", run.Stderr);
    }
}
