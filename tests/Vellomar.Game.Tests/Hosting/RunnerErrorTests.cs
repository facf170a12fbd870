/*
 * Starts the headless runner with broken resources or faulty scripts and checks the exit code and
 * the error text, then covers a few commands that must succeed. The resource tests copy the
 * shipped Resources folder to a temporary one, spoil one file there and pass that folder to
 * ScriptRun, so the shipped files stay untouched. Start-up failures and script errors have
 * separate exit codes: the first must name the resource, the second the script line.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Hosting;

/// <summary>What the runner says when the game cannot start or the script is wrong.</summary>
public class RunnerErrorTests
{
    static readonly string ShippedResources = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// Folders are made first because File.Copy does not create them. Target paths come from
    /// replacing the source root in each full path.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }

    /// <summary>
    /// The edits put a letter in front of a number, remove a whole element or change an id. The
    /// last column is the element path or the attribute that the message has to contain.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenLevels => new()
    {
        // file, text replaced, replacement, what the message must name
        { "MapInfo/7.xml", "<stageNum>", "<stageNum>x", "info/stageNum" },
        { "MapInfo/12.xml", "<paodaoname>paodao_2</paodaoname>", "", "info/paodaoname" },
        { "MapInfo/3.xml", "level=\"", "level=\"q", "@level" },
        { "MapInfo/tianfu.xml", " id=\"3\"", " id=\"2\"", "@id" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_malformed_definition_stops_the_start_up_naming_it(string file, string find, string replace, string named)
    {
        using var resources = new TempDir();
        using var data = new TempDir();
        CopyTree(ShippedResources, resources.Path);
        string path = Path.Combine(resources.Path, file);
        string text = File.ReadAllText(path);
        // If the shipped file no longer holds the text, the test stops here with a clear message;
        // otherwise IndexOf would give -1 and the slice below would throw.
        Assert.Contains(find, text);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Only the first occurrence is replaced, so one definition is broken even where the text
        // repeats, as level=" may.
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var run = ScriptRun.Of("dump\n", data.Path, resourcesDir: resources.Path);

        Assert.Equal(HeadlessRunner.ExitStartupFailed, run.Exit);
        // No dump may appear, because start-up has to fail before the script gets to run.
        Assert.Empty(run.Dumps);
        // Resources are named without their extension, so "MapInfo/7.xml" is looked for as
        // "MapInfo/7".
        Assert.Contains(Path.ChangeExtension(file, null), run.Errors);
        Assert.Contains(named, run.Errors);
    }

    [Fact]
    public void A_missing_level_file_names_the_resource()
    {
        using var resources = new TempDir();
        using var data = new TempDir();
        CopyTree(ShippedResources, resources.Path);
        File.Delete(Path.Combine(resources.Path, "MapInfo/30.xml"));

        var run = ScriptRun.Of("dump\n", data.Path, resourcesDir: resources.Path);

        Assert.Equal(HeadlessRunner.ExitStartupFailed, run.Exit);
        Assert.Contains("MapInfo/30", run.Errors);
    }

    [Theory]
    [InlineData("dump\nwiat 3\n", 2, "unknown command")]
    [InlineData("# fine\n\nframes -1\n", 3, "frames")]
    [InlineData("key Q\n", 1, "unknown key")]
    [InlineData("swipe up\n", 1, "left or right")]
    [InlineData("tap 10\n", 1, "tap takes 2")]
    [InlineData("clock soon\n", 1, "clock")]
    [InlineData("dump\nclick no_such_button\n", 2, "no_such_button")]
    [InlineData("click btn_start\n", 1, "btn_start")] // the menu is still hidden behind the loading screen
    [InlineData("frames 1\nstep 0\n", 2, "step needs a frame time")]
    [InlineData("step 0.016 keys=Left+Jump\n", 1, "unknown key \"Jump\"")]
    [InlineData("step 0.016 screen=0x5\n", 1, "screen needs")]
    [InlineData("step 0.016 flap\n", 1, "cannot read \"flap\"")]
    [InlineData("datafile ../prefs.json QUJD\n", 1, "writes only prefs.json or prefs.json.bak")]
    [InlineData("datafile prefs.json QUJD\nframes 1\ndatafile prefs.json.bak QUJD\n", 3, "come first")]
    [InlineData("datafile prefs.json not-base64!\n", 1, "base64")]
    [InlineData("frames 1\nscreenshot\n", 2, "needs a file name")]
    [InlineData("screenshot shot.jpg\n", 1, "must end in .png")]
    public void A_script_error_names_its_line(string script, int line, string why)
    {
        using var data = new TempDir();
        var run = ScriptRun.Of(script, data.Path);

        // The message must give both the line and the reason, since the exit code is the same for
        // the different script errors.
        Assert.Equal(HeadlessRunner.ExitScriptError, run.Exit);
        Assert.Contains("script line " + line + ":", run.Errors);
        Assert.Contains(why, run.Errors);
    }

    [Fact]
    public void Clock_commands_move_or_set_the_time_stamp()
    {
        using var data = new TempDir();
        // A clock value with a plus sign is added to the current time, and one without a sign
        // replaces it. A restart follows each change, so LoginTime is stamped with the new clock.
        var run = ScriptRun.Of("clock +100\nrestart\ndump\nclock 2000000\nrestart\ndump\n", data.Path, 1_000_000);

        Assert.True(run.Exit == 0, run.Errors);
        // The start clock 1,000,000 plus 100 gives 1,000,100; the range allows one second more for
        // time that passes in the session.
        Assert.InRange(run.Dumps[0].Pref("LoginTime"), 1_000_100, 1_000_101);
        Assert.Equal(2_000_000, run.Dumps[1].Pref("LoginTime"));
    }

    [Fact]
    public void Events_are_reported_once_in_order()
    {
        using var data = new TempDir();
        var run = ScriptRun.Of("dump\ndump\n", data.Path);
        Assert.NotEmpty(run.Dumps[0].GetProperty("events").EnumerateArray());
        // The first dump hands over the events collected so far, so a second one with no frame
        // between has none to report.
        Assert.Empty(run.Dumps[1].GetProperty("events").EnumerateArray());
        Assert.Equal(0, run.Dumps[1].GetProperty("frame").GetInt32());
    }

    [Fact]
    public void A_headless_screenshot_is_skipped_with_a_log_line_and_the_script_goes_on()
    {
        using var data = new TempDir();
        // The space in the name checks that the screenshot command takes the rest of the line as
        // one file name.
        string shot = Path.Combine(data.Path, "menu shot.png");
        var run = ScriptRun.Of("frames 2\nscreenshot " + shot + "\nframes 3\ndump\n", data.Path);

        Assert.True(run.Exit == 0, run.Errors);
        // 2 + 3 frames: the skipped screenshot takes no frame of its own.
        Assert.Equal(5, run.Last.GetProperty("frame").GetInt32());
        Assert.False(File.Exists(shot));
        Assert.Contains("screenshot " + shot + " skipped", File.ReadAllText(Path.Combine(data.Path, GameSession.LogFileName)));
    }
}
