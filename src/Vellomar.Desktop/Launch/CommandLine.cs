/*
 * Turns the argument array into a LaunchOptions, or into an exit code when the process should end
 * instead of starting. A plain command line is settled by QuickLine; whatever it declines is
 * parsed in full with System.CommandLine, which also supplies the help text and error messages.
 * The two readers share no rules in code, so an option, a limit or an exclusion changed in one has
 * to be changed in the other, or the same line would mean different things depending on its
 * spelling. Full parsing runs in a fixed order: declare options, attach validators, parse, report
 * errors, run a help or version action, and only then read values.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Vellomar.Engine;

namespace Vellomar.Desktop.Launch;

/// <summary>Parses the command line. Help and version are answered here; a bad flag prints the usage and gives exit code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// Goes out with a false result when parsing found errors; help and version also return false,
    /// but with the code their own action gives.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Attaches a lower bound of 1 to an integer option. An absent option stays null and is not
    /// held to the bound.
    /// </summary>
    static void AtLeastOne(Option<int?> option) => option.Validators.Add(r =>
    {
        // Text that is not an integer is passed over here, because the parser reports the failed
        // conversion itself: "--frames 0" gets this message, "--frames abc" only the parser's.
        if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int value) && value < 1)
            r.AddError(option.Name + " must be at least 1");
    });

    /// <summary>Either <paramref name="options"/> to run with, or an exit code when the process should end at once.</summary>
    public static bool TryParse(string[] args, TextWriter stdout, TextWriter stderr, out LaunchOptions options, out int exitCode)
    {
        // Building the full parser costs about 14 ms before the window is asked for; a plain, valid command line
        // is read without it. Anything else (help, errors, unusual spellings) goes to the full parser.
        if (QuickLine.TryRead(args) is { } quick)
        {
            // Nothing has been written to either writer on this path, so a writer that opens on
            // first use stays unopened.
            options = quick;
            exitCode = 0;
            return true;
        }
        // "--frames 60" is read above, while "--frames=60" and "--seed -5" arrive here: QuickLine
        // takes a value only as a separate token that does not start with a dash.
        return FullParse(args, stdout, stderr, out options, out exitCode);
    }

    // Kept apart so that the quick path loads none of the parser's types.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    internal static bool FullParse(string[] args, TextWriter stdout, TextWriter stderr, out LaunchOptions options, out int exitCode)
    {
        // Value options use nullable types so that "not given" comes out as null and can be told
        // from a given 0, as in "--seed 0".
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, logs, settings and screenshots", HelpName = "DIR" };
        var resources = new Option<string?>("--resources") { Description = "Folder of the game's resources (default: beside the executable)", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random generator, for a reproducible session", HelpName = "N" };
        var clock = new Option<long?>("--clock") { Description = "Start the UTC clock at this time instead of now", HelpName = "UNIX_SECONDS" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window at full speed (with --script)" };
        var script = new Option<string?>("--script") { Description = "Script of input, state dumps and screenshots, in the window or with --headless ('-' reads standard input); the window closes when it ends", HelpName = "FILE" };
        var frames = new Option<int?>("--frames") { Description = "Render N frames in the window, then quit", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: save the last frame as a PNG file", HelpName = "FILE" };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window (overrides the saved setting)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen (overrides the saved setting)" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default 540)", HelpName = "W" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default 960)", HelpName = "H" };
        var mute = new Option<bool>("--mute") { Description = "Play no sound this session, whatever the settings say" };
        var lang = new Option<string?>("--lang") { Description = "Language of the texts this session: zh (the default) or en", HelpName = "zh|en" };
        // QuickLine accepts the same two words; another value falls through to here and is
        // reported as an error.
        lang.AcceptOnlyFromAmong("zh", "en");
        var demo = new Option<bool>("--demo") { Description = "Draw the built-in test scene instead of the game" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays as a person would (for demos, soak runs and balance)" };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after S seconds of game time", HelpName = "S" };
        var noAtlas = new Option<bool>("--no-atlas") { Description = "Draw each UI sprite from a texture of its own, as before sprites shared atlas pages (to compare pictures and timings)" };
        var record = new Option<string?>("--record") { Description = "Write the session's frame times and input as a script that --headless --script plays back", HelpName = "FILE" };

        var root = new RootCommand("Vellomar: a portrait runner. Keys: Left/Right or A/D change lanes, a mouse drag swipes, Escape or P pauses a run and backs out of panels, F11 or Alt+Enter toggles full screen, F12 saves a screenshot.");
        // An option is recognised only once it is in this array; it also needs its line in the
        // LaunchOptions built at the end.
        foreach (var o in new Option[] { dataDir, resources, seed, clock, headless, script, frames, screenshot, windowed, fullscreen, width, height, mute, lang, demo, autoplay, seconds, record, noAtlas })
            root.Options.Add(o);
        // The stock --version prints the full build stamp with its 40-digit commit; ours prints the game's name and version.
        foreach (var o in root.Options)
            if (o is VersionOption version)
                version.Action = new PrintVersion(stdout);

        AtLeastOne(frames);
        AtLeastOne(width);
        AtLeastOne(height);
        // The test is written as !(v > 0) rather than v <= 0 so that NaN, for which every
        // comparison is false, is rejected too. The invariant culture makes "1.5" read the same on
        // every system.
        seconds.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && double.TryParse(r.Tokens[0].Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) && !(v > 0))
                r.AddError("--seconds must be more than 0");
        });
        // Only presence is asked here: reading a value that failed to convert would throw instead of reporting.
        root.Validators.Add(r =>
        {
            // Since presence is what counts, "--windowed false --fullscreen" is refused as well,
            // although only one of the two is switched on.
            if (r.GetResult(windowed) is not null && r.GetResult(fullscreen) is not null) r.AddError("--windowed and --fullscreen exclude each other");
            if (r.GetResult(screenshot) is not null && r.GetResult(frames) is null) r.AddError("--screenshot needs --frames");
            if (r.GetResult(script) is not null && r.GetResult(frames) is not null) r.AddError("--script and --frames exclude each other (a script counts its own frames)");
            if (r.GetResult(script) is not null && r.GetResult(demo) is not null) r.AddError("--script drives the game, not --demo");
            if (r.GetResult(autoplay) is not null && r.GetResult(demo) is not null) r.AddError("--autoplay and --demo exclude each other");
            if (r.GetResult(record) is not null && r.GetResult(demo) is not null) r.AddError("--record and --demo exclude each other");
        });

        var parsed = root.Parse(args);
        // The out parameter must be set before the early returns below; callers that get false
        // receive these empty options and should use only the exit code.
        options = new LaunchOptions();
        var config = new InvocationConfiguration { Output = stdout, Error = stderr };

        // Errors are dealt with before any value is read, since GetValue throws for a value that
        // could not be converted.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
                stderr.WriteLine(error.Message);
            stderr.WriteLine();
            // The usage is produced by parsing "--help" on the same root, with both outputs sent
            // to stderr so that stdout stays empty on a bad line. The exit code of that call is
            // dropped in favour of UsageError.
            root.Parse("--help").Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            exitCode = UsageError;
            return false;
        }

        // --help and --version carry their own actions; anything else falls through to us.
        if (parsed.Action is not null)
        {
            exitCode = parsed.Invoke(config);
            return false;
        }

        // FullScreen has three outcomes: true for "--fullscreen", false for "--windowed", and null
        // when neither is on, which leaves the choice to the saved setting.
        options = new LaunchOptions
        {
            DataDir = parsed.GetValue(dataDir),
            ResourcesDir = parsed.GetValue(resources),
            Seed = parsed.GetValue(seed),
            ClockUnixSeconds = parsed.GetValue(clock),
            Headless = parsed.GetValue(headless),
            ScriptPath = parsed.GetValue(script),
            Frames = parsed.GetValue(frames),
            ScreenshotPath = parsed.GetValue(screenshot),
            FullScreen = parsed.GetValue(fullscreen) ? true : parsed.GetValue(windowed) ? false : null,
            Width = parsed.GetValue(width),
            Height = parsed.GetValue(height),
            Mute = parsed.GetValue(mute),
            Language = parsed.GetValue(lang),
            Demo = parsed.GetValue(demo),
            Autoplay = parsed.GetValue(autoplay),
            Seconds = parsed.GetValue(seconds),
            RecordPath = parsed.GetValue(record),
            NoAtlas = parsed.GetValue(noAtlas),
        };
        exitCode = 0;
        return true;
    }
}

/// <summary>
/// Replaces the action of the built-in version option. It writes to the writer given at
/// construction, not to the one in the invocation configuration; FullParse passes the same stdout
/// to both.
/// </summary>
sealed class PrintVersion(TextWriter output) : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        output.WriteLine("Vellomar " + GameVersion.Display);
        // Becomes the process's exit code through parsed.Invoke in FullParse.
        return 0;
    }
}
