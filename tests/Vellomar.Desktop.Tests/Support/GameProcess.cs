using System.Diagnostics;

namespace Vellomar.Desktop.Tests.Support;

/// <summary>
/// Runs the real executable. Window runs go through <c>xvfb-run -a</c> when no display is set, so they run
/// on a bare CI machine once Xvfb is installed.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => "exit " + ExitCode + "\n--- stdout\n" + Stdout + "\n--- stderr\n" + Stderr;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static bool CanOpenWindow => HasDisplay || XvfbRun is not null;

    /// <summary>Starts the game in a window on <paramref name="display"/> and returns at once.</summary>
    public static Process StartWindowed(VirtualDisplay display, string workingDirectory, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory,
        };
        info.ArgumentList.Add(Repo.Executable);
        foreach (var a in args) info.ArgumentList.Add(a);
        display.Apply(info);
        var process = Process.Start(info)!;
        // Nobody reads them; they must not fill up and block the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs with a display (the real one or a virtual one).</summary>
    public static Result RunWindowed(params string[] args) => Run(args, useVirtualDisplay: !HasDisplay, environment: null);

    /// <summary>Runs with a display, started from <paramref name="workingDirectory"/>.</summary>
    public static Result RunWindowedIn(string workingDirectory, params string[] args) =>
        Run(args, useVirtualDisplay: !HasDisplay, environment: null, workingDirectory);

    /// <summary>Runs with the given environment changes; a null value removes the variable.</summary>
    public static Result Run(string[] args, bool useVirtualDisplay, IReadOnlyDictionary<string, string?>? environment, string? workingDirectory = null) =>
        RunProgram(null, args, useVirtualDisplay, environment, workingDirectory);

    /// <summary>Runs <paramref name="program"/> (an unpacked release), or the built game through dotnet when it is null.</summary>
    public static Result RunProgram(string? program, string[] args, bool useVirtualDisplay, IReadOnlyDictionary<string, string?>? environment,
        string? workingDirectory = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) info.WorkingDirectory = workingDirectory;
        if (useVirtualDisplay)
        {
            info.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run not found");
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x1024x24");
            info.ArgumentList.Add(program ?? "dotnet");
        }
        else info.FileName = program ?? "dotnet";
        if (program is null) info.ArgumentList.Add(Repo.Executable);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within two minutes");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that opens a window; skipped only where neither a display nor xvfb-run exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "window tests run on Linux under Xvfb";
        else if (!GameProcess.CanOpenWindow)
            Skip = "no display and no xvfb-run: install xvfb (apt-get install xvfb) to run the window tests";
    }
}
