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
        if (!CommandLine.TryParse(args, Console.Out, Console.Error, out var options, out int exitCode))
            return exitCode;

        var dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        var resourcesDir = Path.GetFullPath(options.ResourcesDir ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The data folder " + dataDir + " cannot be created: " + e.Message);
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
            return HeadlessRunner.Run(SessionOptions(options, dataDir, resourcesDir), options.ScriptPath ?? (options.Autoplay ? null : "-"), Console.Out, Console.Error);

        var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        // Most of the start-up is compiling our code. The runtime notes which methods a launch compiled and, on the
        // next launch, compiles them ahead on spare cores while the window opens and the session is built.
        // An unwritable or stale profile costs nothing but the gain.
        System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
        System.Runtime.ProfileOptimization.StartProfile(options.Demo ? "demo.jitprofile" : "startup.jitprofile");

        var window = new GameWindow(options, dataDir, resourcesDir);
        return window.Run((audio, startupLog) => options.Demo
            ? CreateDemo(options, dataDir, resourcesDir)
            : new GameSource(GameSession.Create(SessionOptions(options, dataDir, resourcesDir), audio, new NoHostBridge()), options.Autoplay, options.Seconds),
            new Log { EchoToConsole = true });
    }

    static GameSessionOptions SessionOptions(LaunchOptions options, string dataDir, string resourcesDir) => new()
    {
        DataDir = dataDir,
        ResourcesDir = resourcesDir,
        Seed = options.Seed ?? Environment.TickCount,
        ClockUnixSeconds = options.ClockUnixSeconds,
        Autoplay = options.Autoplay,
        Seconds = options.Seconds,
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
