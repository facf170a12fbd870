using System.Runtime.InteropServices;
using Vellomar.Desktop.Demo;
using Vellomar.Desktop.Launch;
using Vellomar.Desktop.Platform;
using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, new LazyWriter(() => Console.Out), new LazyWriter(() => Console.Error), out var options, out int exitCode))
            return exitCode;
        options = options.WithPathsFrom(Environment.CurrentDirectory);

        var dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        var resourcesDir = Path.GetFullPath(options.ResourcesDir ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        // Saves, the log and screenshots all go there: a folder that takes no file ends the start here.
        if (WritableFolder.Problem(dataDir) is { } why)
        {
            Console.Error.WriteLine("The data folder " + dataDir + " cannot be written: " + why);
            return 1;
        }

        if (!Directory.Exists(resourcesDir))
        {
            Console.Error.WriteLine("The game's resources are missing: there is no folder " + resourcesDir + ". " + (options.ResourcesDir is null
                ? "It belongs beside the executable; unpack the whole archive again, or name the folder with --resources DIR."
                : "Check the path given to --resources."));
            return 1;
        }

        if (options.Headless)
        {
            var headless = SessionOptions(options, dataDir, resourcesDir);
            using var recorder = StartRecording(options, headless);
            return HeadlessRunner.Run(headless, options.ScriptPath ?? (options.Autoplay ? null : "-"), Console.Out, Console.Error);
        }

        var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        // A half-unpacked archive lacks the window library: say so instead of dying on the first window call.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _))
        {
            Console.Error.WriteLine("The window library cannot be loaded: " + WindowLibraryFile + " was looked for beside the executable in "
                + AppContext.BaseDirectory + " and in the system's library folders. Unpack the whole archive again"
                + (OperatingSystem.IsLinux() ? "; the library also needs OpenGL and X11 (Debian: libgl1, libx11-6)." : "."));
            return 1;
        }

        NativeHeap.ReturnLargeBlocks();

        // Most of the start-up is compiling our code. The runtime notes which methods a launch compiled and, on the
        // next launch, compiles them ahead on spare cores while the window opens and the session is built.
        // An unwritable or stale profile costs nothing but the gain.
        System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
        System.Runtime.ProfileOptimization.StartProfile(options.Demo ? "demo.jitprofile" : "startup.jitprofile");

        var sessionOptions = SessionOptions(options, dataDir, resourcesDir);
        sessionOptions.InWindow = true;
        using var windowRecorder = options.Demo ? null : StartRecording(options, sessionOptions);
        if (options.ScriptPath is not null)
        {
            var scripted = new GameWindow(options, dataDir, resourcesDir) { Scripted = true };
            try
            {
                return HeadlessRunner.Run(sessionOptions, options.ScriptPath, Console.Out, Console.Error,
                    new ScriptedWindow(scripted, new Log { EchoToConsole = true }));
            }
            catch (ScriptedWindow.OpenFailed e)
            {
                return e.ExitCode;
            }
            finally
            {
                scripted.Close();
            }
        }

        var window = new GameWindow(options, dataDir, resourcesDir);
        return window.Run((audio, startupLog) => options.Demo
            ? CreateDemo(options, dataDir, resourcesDir)
            : new GameSource(GameSession.Create(sessionOptions, audio, new NoHostBridge()), options.Autoplay, options.Seconds),
            new Log { EchoToConsole = true });
    }

    /// <summary>
    /// A recorded session runs on a set clock that moves with its frames, so that the replay, given the same
    /// clock, sees the same time; without --clock it starts at the current whole second.
    /// </summary>
    static SessionRecorder? StartRecording(LaunchOptions options, GameSessionOptions session)
    {
        if (options.RecordPath is null) return null;
        session.ClockUnixSeconds ??= DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var recorder = new SessionRecorder(Path.GetFullPath(options.RecordPath), session.Seed, session.ClockUnixSeconds.Value,
            warning => Console.Error.WriteLine(warning), session.DataDir);
        session.Recorder = recorder;
        return recorder;
    }

    static string WindowLibraryFile => OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    static GameSessionOptions SessionOptions(LaunchOptions options, string dataDir, string resourcesDir) => new()
    {
        DataDir = dataDir,
        ResourcesDir = resourcesDir,
        // Always a seed, given or not: the log's session header names it, so any session can be played again.
        Seed = options.Seed ?? Environment.TickCount,
        ClockUnixSeconds = options.ClockUnixSeconds,
        Autoplay = options.Autoplay,
        Seconds = options.Seconds,
        Mute = options.Mute,
        Language = options.Language,
    };

    static IFrameSource CreateDemo(LaunchOptions options, string dataDir, string resourcesDir)
    {
        var demo = new DemoScene(options.Seed ?? 1);
        demo.World.Resources = new ResourceStore(resourcesDir);
        demo.World.Log.EchoToConsole = true;
        demo.World.Log.AddFileSink(Path.Combine(dataDir, "vellomar.log"));
        return demo;
    }
}
