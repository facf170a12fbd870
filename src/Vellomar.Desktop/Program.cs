using Vellomar.Desktop.Demo;
using Vellomar.Desktop.Launch;
using Vellomar.Desktop.Platform;
using Vellomar.Engine.Services;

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

        if (options.Headless)
            return RunHeadless(options);

        var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        var window = new GameWindow(options, dataDir, resourcesDir);
        return window.Run((audio, startupLog) => CreateDemo(options, dataDir), new Log { EchoToConsole = true });
    }

    static IFrameSource CreateDemo(LaunchOptions options, string dataDir)
    {
        var demo = new DemoScene(options.Seed ?? 1);
        demo.World.Log.EchoToConsole = true;
        demo.World.Log.AddFileSink(Path.Combine(dataDir, "vellomar.log"));
        return demo;
    }

    static int RunHeadless(LaunchOptions options)
    {
        // Until the game's script runner is wired in, headless steps the test scene.
        var demo = new DemoScene(options.Seed ?? 1);
        int frames = options.Frames ?? 60;
        for (int i = 0; i < frames; i++) demo.Step(1f / 60f);
        Console.WriteLine("headless: " + frames + " frames, t=" + demo.World.Clock.Time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
