using System.Diagnostics;

namespace Vellomar.Desktop.Tests.Support;

/// <summary>
/// A display that several processes share: the real one, or an Xvfb server kept up by <c>xvfb-run</c> until
/// disposed. Lets a test start the game and then send it input from another program.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    readonly Process? _server;

    public string Display { get; }
    public string? Authority { get; }

    VirtualDisplay(Process? server, string display, string? authority)
    {
        _server = server;
        Display = display;
        Authority = authority;
    }

    public static VirtualDisplay Open()
    {
        if (GameProcess.HasDisplay && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own)
            return new VirtualDisplay(null, own, Environment.GetEnvironmentVariable("XAUTHORITY"));
        var info = new ProcessStartInfo(GameProcess.XvfbRun ?? throw new InvalidOperationException("xvfb-run not found"))
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // From display 150 up: the other window tests look for a free one from 99, and two searches at once can collide.
        // The command lives until its input closes; xvfb-run then takes its server down itself.
        foreach (var a in new[] { "-n", "150", "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "echo \"$DISPLAY $XAUTHORITY\"; read -r _" })
            info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        var line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("xvfb-run gave no display");
        var parts = line.Split(' ', 2);
        return new VirtualDisplay(server, parts[0], parts.Length > 1 && parts[1].Length > 0 ? parts[1] : null);
    }

    public void Apply(ProcessStartInfo info)
    {
        info.Environment["DISPLAY"] = Display;
        if (Authority is null) info.Environment.Remove("XAUTHORITY");
        else info.Environment["XAUTHORITY"] = Authority;
        info.Environment.Remove("WAYLAND_DISPLAY");
    }

    /// <summary>Runs a command on this display and returns its standard output.</summary>
    public string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Apply(info);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " did not finish");
        }
        return stdout.Result + stderr.Result;
    }

    public void Dispose()
    {
        if (_server is null) return;
        _server.StandardInput.Close();
        if (!_server.WaitForExit(10000))
        {
            try { _server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
