using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// What a script runs on: the headless host steps the session and draws nothing; the window steps it
/// and shows every frame. The runner calls these in order, one at a time, on one thread.
/// </summary>
public interface IScriptHost
{
    /// <summary>Builds the session for the script's start and for every <c>restart</c>.</summary>
    /// <exception cref="GameStartupException">The game cannot start.</exception>
    GameSession Start(GameSessionOptions options);

    /// <summary>The session quits (before a restart and at the end of the script).</summary>
    void Stop(GameSession session);

    /// <summary>One frame of the given length with the given input; false once nothing more can be shown (the window was closed).</summary>
    bool Step(GameSession session, float deltaSeconds, in InputFrame input);

    /// <summary>Saves the frame on show as a PNG; null when saved, otherwise why not (the script goes on).</summary>
    string? Screenshot(GameSession session, string path);
}
