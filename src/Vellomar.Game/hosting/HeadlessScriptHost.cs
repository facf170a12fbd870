using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>No window: frames are only stepped, and a screenshot is skipped with a log line.</summary>
public sealed class HeadlessScriptHost : IScriptHost
{
    public GameSession Start(GameSessionOptions options) => GameSession.Create(options, new SilentAudioOutput(), new NoHostBridge());

    public void Stop(GameSession session) => session.Shutdown();

    public bool Step(GameSession session, float deltaSeconds, in InputFrame input)
    {
        session.Step(deltaSeconds, input);
        return true;
    }

    public string? Screenshot(GameSession session, string path)
    {
        // The same script serves both hosts, so this is no error: there is simply nothing drawn to save.
        session.World.Log.Info("screenshot " + path + " skipped: a headless run draws nothing");
        return null;
    }
}
