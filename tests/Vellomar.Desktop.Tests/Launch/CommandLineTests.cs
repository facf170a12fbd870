/*
 * Pins how the game's command line becomes launch options, an exit code and text on two writers.
 * Most tests go through the Parse helper, which runs CommandLine.TryParse and hands back
 * everything it produced. They cover accepted flags, paths resolved against a start folder, the
 * two informational flags that end without a run, and refused lines. The last theory instead calls
 * QuickLine.TryRead and CommandLine.FullParse on the same arguments and compares their answers.
 */
using Vellomar.Desktop.Launch;

namespace Vellomar.Desktop.Tests.Launch;

public class CommandLineTests
{
    /// <summary>
    /// Fresh writers for each call keep one parse's text out of the next one's assertions, so a
    /// test may parse several lines.
    /// </summary>
    static (bool Run, LaunchOptions Options, int Exit, string Out, string Err) Parse(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        bool run = CommandLine.TryParse(args, stdout, stderr, out var options, out int exit);
        return (run, options, exit, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Every_flag_is_read()
    {
        // Flags that exclude each other cannot share this line: --windowed conflicts with
        // --fullscreen, and --script and --autoplay each conflict with --demo, so those get their
        // own parses below.
        var r = Parse("--data-dir", "d", "--resources", "r", "--seed", "42", "--clock", "1700000000", "--frames", "240",
            "--screenshot", "s.png", "--fullscreen", "--width", "600", "--height", "1000", "--mute", "--demo");
        // Passing the error text as the message makes a refused line show its reason in the test
        // report.
        Assert.True(r.Run, r.Err);
        // Comparing whole objects relies on LaunchOptions having value equality. It also checks
        // what was not asked for: a property missing from this initializer must still hold its
        // default after parsing.
        Assert.Equal(new LaunchOptions
        {
            DataDir = "d", ResourcesDir = "r", Seed = 42, ClockUnixSeconds = 1700000000, Frames = 240, ScreenshotPath = "s.png",
            FullScreen = true, Width = 600, Height = 1000, Mute = true, Demo = true,
        }, r.Options);

        var headless = Parse("--headless", "--script", "-");
        Assert.True(headless.Options.Headless);
        Assert.Equal("-", headless.Options.ScriptPath);
        var bot = Parse("--headless", "--autoplay", "--seconds", "3600");
        Assert.True(bot.Options.Autoplay);
        Assert.Equal(3600, bot.Options.Seconds);
        // FullScreen has three states: true, false for --windowed, and null when neither flag is
        // given, so "not specified" stays distinct from "windowed".
        Assert.False(Parse("--windowed").Options.FullScreen);
        Assert.Null(Parse().Options.FullScreen);
        Assert.Equal("en", Parse("--lang", "en").Options.Language);
        Assert.Null(Parse().Options.Language);
    }

    [Fact]
    public void Paths_are_taken_from_the_start_folder_and_standard_input_stays()
    {
        var start = Path.Combine(Path.GetTempPath(), "start");
        // --frames accompanies --screenshot because a screenshot alone is refused. The ".." in
        // "../r" must be collapsed: from <temp>/start it gives <temp>/r.
        var r = Parse("--data-dir", "d", "--resources", "../r", "--frames", "1", "--screenshot", "s.png").Options.WithPathsFrom(start);
        Assert.Equal(Path.Combine(start, "d"), r.DataDir);
        Assert.Equal(Path.Combine(Path.GetTempPath(), "r"), r.ResourcesDir);
        Assert.Equal(Path.Combine(start, "s.png"), r.ScreenshotPath);
        Assert.Equal("/abs/x.txt", Parse("--headless", "--script", "/abs/x.txt").Options.WithPathsFrom(start).ScriptPath);
        Assert.Equal("-", Parse("--headless", "--script", "-").Options.WithPathsFrom(start).ScriptPath);
        // A folder that was not given stays null instead of turning into the start folder.
        Assert.Null(Parse().Options.WithPathsFrom(start).DataDir);
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        var r = Parse("--help");
        // Asking for help is no run but also no error: exit 0 with the text on standard output,
        // whereas bad input gives 2 and writes to standard error.
        Assert.False(r.Run);
        Assert.Equal(0, r.Exit);
        foreach (var flag in new[] { "--data-dir", "--resources", "--seed", "--clock", "--headless", "--script", "--frames",
                     "--screenshot", "--windowed", "--fullscreen", "--width", "--height", "--mute", "--lang", "--autoplay", "--seconds", "--version", "--help" })
            Assert.Contains(flag, r.Out);
    }

    [Fact]
    public void Version_prints_the_games_name_and_the_stamped_version()
    {
        var r = Parse("--version");
        Assert.False(r.Run);
        Assert.Equal(0, r.Exit);
        Assert.Equal("Vellomar " + Vellomar.Engine.GameVersion.Display, r.Out.Trim());
        // Checked on the untrimmed output, so nothing may precede the name; with no end anchor, a
        // suffix after the three numbers is allowed.
        Assert.Matches(@"^Vellomar \d+\.\d+\.\d+", r.Out);
    }

    /// <summary>
    /// Each row is one refused line. "--frames ten" appears again with --screenshot, a pairing that
    /// is otherwise accepted, so there the unreadable number is what must be caught.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--lang", "fr")]
    [InlineData("--lang")]
    [InlineData("--seed", "many")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "ten", "--screenshot", "a.png")]
    [InlineData("--width", "-3")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--script", "s.txt", "--frames", "10")]
    [InlineData("--script", "s.txt", "--demo")]
    [InlineData("stray")]
    [InlineData("--autoplay", "--seconds", "0")]
    [InlineData("--autoplay", "--seconds", "soon")]
    [InlineData("--autoplay", "--demo")]
    public void Bad_input_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var r = Parse(args);
        Assert.False(r.Run);
        Assert.Equal(2, r.Exit);
        Assert.Contains("Usage:", r.Err);
        // Finding a flag name as well shows that the option list is printed, not just the usage
        // heading.
        Assert.Contains("--data-dir", r.Err);
    }

    // The quick reader skips the full parser for plain lines; wherever it answers, the answer must be the parser's.
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--frames", "1", "--mute", "--windowed", "--data-dir", "d")]
    [InlineData(true, "--mute", "--windowed", "--seconds", "7", "--data-dir", "d")]
    [InlineData(true, "--data-dir", "d", "--resources", "r", "--seed", "42", "--clock", "1700000000", "--frames", "240",
        "--screenshot", "s.png", "--fullscreen", "--width", "600", "--height", "1000", "--mute", "--lang", "en")]
    [InlineData(true, "--headless", "--script", "-", "--record", "out.txt", "--seed", "0")]
    [InlineData(true, "--headless", "--autoplay", "--seconds", "3600")]
    [InlineData(true, "--demo", "--frames", "3", "--seed", "0042")]
    [InlineData(true, "--data-dir", "true", "--lang", "zh")]
    [InlineData(true, "--seed", "2147483647")]
    [InlineData(false, "--seed", "2147483648")]
    [InlineData(false, "--seed", "-5")]
    [InlineData(false, "--seed", "+5")]
    [InlineData(false, "--seconds", "2.5")]
    [InlineData(false, "--mute", "true")]
    [InlineData(false, "--mute", "false")]
    [InlineData(false, "--mute", "--mute")]
    [InlineData(false, "--seed", "1", "--seed", "2")]
    [InlineData(false, "--data-dir=d")]
    [InlineData(false, "--data-dir", "@d")]
    [InlineData(false, "--data-dir", "")]
    [InlineData(false, "--record", "-")]
    [InlineData(false, "@args.rsp")]
    [InlineData(false, "--", "--mute")]
    [InlineData(false, "-h")]
    [InlineData(false, "--help")]
    [InlineData(false, "--version")]
    [InlineData(false, "--lang", "EN")]
    [InlineData(false, "--frames", "0")]
    [InlineData(false, "--width", "-3")]
    [InlineData(false, "--windowed", "--fullscreen")]
    [InlineData(false, "--screenshot", "a.png")]
    [InlineData(false, "--script", "s.txt", "--frames", "10")]
    [InlineData(false, "--script", "s.txt", "--demo")]
    [InlineData(false, "--autoplay", "--demo")]
    [InlineData(false, "--record", "r.txt", "--demo")]
    [InlineData(false, "--autoplay", "--seconds", "0")]
    [InlineData(false, "stray")]
    public void A_plain_line_is_read_without_the_parser_exactly_as_the_parser_reads_it(bool quick, params string[] args)
    {
        var read = QuickLine.TryRead(args);
        // Checked in both directions: a reader that declined too often would otherwise pass by
        // returning null and skipping the comparison. For --seed, 2147483647 (the largest int)
        // must be answered, while 2147483648 must be left to the parser.
        Assert.Equal(quick, read is not null);
        // Runs for declined rows too, but its result is then ignored; those rows only require that
        // the parser does not throw.
        bool run = CommandLine.FullParse(args, new StringWriter(), new StringWriter(), out var full, out _);
        if (read is not null)
        {
            Assert.True(run);
            Assert.Equal(full, read);
        }
    }
}
