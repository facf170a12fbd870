/*
 * Plays the game once per theme from a prepared save and judges the saved pictures by colour
 * alone. SaveOn builds the store that sets the level, a script starts the run and takes the
 * screenshot, and SkyShare measures how much of a band of rows matches the theme's sky gradient.
 * The games run in parallel, so each has its own data folder, script and picture, named after the
 * theme.
 */
using System.Text.Json;
using Vellomar.Desktop.Tests.Support;

namespace Vellomar.Desktop.Tests.Window;

/// <summary>The run in each theme, as the window draws it: sky above, ground, track and scenery below, never the bare background.</summary>
public class WorldLookTests
{
    // The camera's clear colour, and each theme's sky at the horizon and at the top.
    static readonly (byte R, byte G, byte B) ClearColour = (150, 200, 240);

    /// <summary>
    /// Level goes into the save as Currfloor; Theme only names the files and labels failures.
    /// </summary>
    public static readonly (string Theme, int Level, (byte, byte, byte) Horizon, (byte, byte, byte) Zenith)[] Themes =
    [
        ("meadow", 1, (196, 226, 244), (64, 132, 222)),
        ("desert", 11, (250, 224, 180), (90, 150, 220)),
        ("snow", 21, (238, 228, 232), (112, 142, 196)),
    ];

    [WindowFact]
    public void A_run_in_each_theme_shows_sky_above_and_ground_below_and_never_the_clear_colour()
    {
        using var temp = new TempFolder();
        // ToArray starts every task before the first Result is read; left lazy, the games would
        // run one after another.
        var runs = Themes.Select(theme => Task.Run(() =>
        {
            var data = Directory.CreateDirectory(temp.File("data-" + theme.Theme)).FullName;
            File.WriteAllText(Path.Combine(data, "prefs.json"), SaveOn(theme.Level));
            var shot = temp.File(theme.Theme + ".png");
            File.WriteAllText(temp.File(theme.Theme + ".txt"), $"until main\nclick btn_start\nwait 3\nscreenshot {shot}\n");
            var run = GameProcess.RunWindowed("--script", temp.File(theme.Theme + ".txt"), "--data-dir", data, "--mute", "--seed", "1", "--clock", "1750000000");
            return (theme, run, shot);
        })).ToArray();

        foreach (var (theme, run, shot) in runs.Select(t => t.Result))
        {
            Assert.True(run.ExitCode == 0, theme.Theme + ": " + run);
            var picture = Picture.Load(shot);
            Assert.True(picture.Share(ClearColour.R, ClearColour.G, ClearColour.B, tolerance: 2) == 0, theme.Theme + ": the bare clear colour shows");
            // The top holds the sky; the lower half holds ground, track and scenery, not sky.
            Assert.True(SkyShare(picture, theme.Zenith, theme.Horizon, 0.28, 0.45, 20) > 0.4, theme.Theme + ": no sky above");
            // The tolerance is 6 here, not 20, so fewer ground and scenery colours close to the
            // gradient count as sky.
            double skyBelow = SkyShare(picture, theme.Zenith, theme.Horizon, 0.56, 1, 6);
            Assert.True(skyBelow < 0.03, $"{theme.Theme}: {skyBelow:P1} of the lower half is sky");
        }
    }

    /// <summary>Share of the pixels in a band of rows whose colour lies on the sky's gradient.</summary>
    static double SkyShare(Picture picture, (byte R, byte G, byte B) zenith, (byte R, byte G, byte B) horizon, double top, double bottom, int tolerance)
    {
        // The bottom row is exclusive: 0.56 to 1 of a 960-row picture covers rows 537 to 959.
        int y0 = (int)(top * picture.Height), y1 = (int)(bottom * picture.Height), hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.At(x, y);
                all++;
                // Tries 41 even steps from zenith (k = 0) to horizon (k = 40). All three channels
                // must fit at the same step, and the break counts a pixel once. Meadow at k = 20
                // gives (130, 179, 233).
                for (int k = 0; k <= 40; k++)
                {
                    double t = k / 40.0;
                    if (Math.Abs(r - (zenith.R + (horizon.R - zenith.R) * t)) <= tolerance && Math.Abs(g - (zenith.G + (horizon.G - zenith.G) * t)) <= tolerance
                        && Math.Abs(b - (zenith.B + (horizon.B - zenith.B) * t)) <= tolerance)
                    {
                        hits++;
                        break;
                    }
                }
            }
        return all == 0 ? 0 : hits / (double)all;
    }

    internal static string SaveOn(int level)
    {
        var save = new Dictionary<string, object>
        {
            ["Level"] = 1, ["CurrempValue"] = 0, ["Currfloor"] = level, ["Tili"] = 3, ["Gold"] = 0, ["Gem"] = 0,
            ["AllTalentState"] = new[] { 1, 1 }.Concat(Enumerable.Repeat(0, 36)).ToArray(),
        };
        // The record is serialized on its own first, so SaveData holds JSON text as a string, not
        // a nested object. LoginTime equals the --clock value the runs are given.
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["FirstGame_v3"] = 1, ["SaveData"] = JsonSerializer.Serialize(save), ["MaxTili"] = 0, ["LoginTime"] = 1750000000,
        });
    }
}
