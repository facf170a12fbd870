using Vellomar.Desktop.Tests.Support;

namespace Vellomar.Desktop.Tests.Window;

/// <summary>UI sprites and texts drawn from the shared atlas page look as they did from textures of their own.</summary>
public class AtlasPictureTests
{
    static readonly string[] Screens = ["menu", "talents", "shop"];

    [WindowFact]
    public void The_menu_the_talent_tree_and_the_shop_look_the_same_from_the_atlas_as_from_separate_textures()
    {
        using var temp = new TempFolder();
        var runs = new[] { "atlas", "separate" }.Select(kind => Task.Run(() =>
        {
            var data = Directory.CreateDirectory(temp.File("data-" + kind)).FullName;
            File.WriteAllText(Path.Combine(data, "prefs.json"), WorldLookTests.SaveOn(1));
            var script = temp.File(kind + ".txt");
            File.WriteAllText(script, $"""
                until main
                wait 1
                screenshot {temp.File(kind + "-menu.png")}
                click btn_tf
                wait 0.5
                screenshot {temp.File(kind + "-talents.png")}
                click btn_yx
                wait 0.5
                screenshot {temp.File(kind + "-shop.png")}

                """);
            string[] args = ["--script", script, "--data-dir", data, "--mute", "--seed", "1", "--clock", "1750000000"];
            return GameProcess.RunWindowed(kind == "atlas" ? args : [.. args, "--no-atlas"]);
        })).ToArray();
        foreach (var run in runs.Select(t => t.Result)) Assert.True(run.ExitCode == 0, run.ToString());

        foreach (var screen in Screens)
        {
            var atlas = Picture.Load(temp.File("atlas-" + screen + ".png"));
            var separate = Picture.Load(temp.File("separate-" + screen + ".png"));
            Assert.Equal((separate.Width, separate.Height), (atlas.Width, atlas.Height));
            // Texel positions in the larger page round a little differently: a rare pixel may be off by 2 of 255,
            // never more; a sprite in the wrong place or sampling its neighbour differs by far more.
            int worst = 0, offByTwo = 0;
            for (int y = 0; y < atlas.Height; y++)
                for (int x = 0; x < atlas.Width; x++)
                {
                    var (r, g, b) = atlas.At(x, y);
                    var (r2, g2, b2) = separate.At(x, y);
                    int d = Math.Max(Math.Abs(r - r2), Math.Max(Math.Abs(g - g2), Math.Abs(b - b2)));
                    worst = Math.Max(worst, d);
                    if (d > 1) offByTwo++;
                }
            Assert.True(worst <= 2, $"{screen}: a pixel is off by {worst}");
            Assert.True(offByTwo <= 20, $"{screen}: {offByTwo} pixels are off by 2");
        }
    }
}
