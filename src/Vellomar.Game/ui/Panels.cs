using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>Sends a panel event the way every sender in the game does: to the enabled components of
/// the root canvas object "Canvas" (not its children) that take panel events, synchronously.</summary>
public static class Panels
{
    public const string CanvasName = "Canvas";

    public static void Send(Action<UIevent> call) => UIEvents.Send(GameContext.World, CanvasName, call);

    /// <summary>The same with an argument: <c>Send(static (p, name) => p.ShowPanel(name), name)</c> makes no closure.</summary>
    public static void Send<TState>(Action<UIevent, TState> call, TState state) => UIEvents.Send(GameContext.World, CanvasName, call, state);
}
