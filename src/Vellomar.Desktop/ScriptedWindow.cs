using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.Desktop;

/// <summary>
/// A script's frames shown in the window: the window opens with the script's first session and every frame
/// the script steps is drawn. The window closes when the script ends, as a headless run ends.
/// </summary>
internal sealed class ScriptedWindow(GameWindow window, Log startupLog) : IScriptHost
{
    /// <summary>The window could not open or the game could not start; the reason is on standard error already.</summary>
    public sealed class OpenFailed(int exitCode) : Exception("the window did not open")
    {
        public int ExitCode { get; } = exitCode;
    }

    public GameSession Start(GameSessionOptions options)
    {
        GameSession? session = null;
        if (!window.IsOpen)
        {
            // The runner merges the bot and keeps the time limit itself, so the source only steps.
            if (window.Open((audio, _) => new GameSource(session = GameSession.Create(options, audio, new NoHostBridge())), startupLog) is int failure)
                throw new OpenFailed(failure);
            return session!;
        }
        session = GameSession.Create(options, window.Audio, new NoHostBridge());
        window.Replace(new GameSource(session));
        return session;
    }

    public void Stop(GameSession session) => session.Shutdown();

    public bool Step(GameSession session, float deltaSeconds, in InputFrame input)
    {
        if (Raylib_cs.Raylib.WindowShouldClose()) return false;
        window.DrawFrame(step: true, input, screenshotPath: null, deltaSeconds);
        return true;
    }

    // The frame on show is drawn once more, without a step, and that picture is saved.
    public string? Screenshot(GameSession session, string path) => window.DrawFrame(step: false, scripted: null, path);
}
