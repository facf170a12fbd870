using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Sends a panel event the way every sender in the game does: to the enabled components of
/// the root canvas object "Canvas" (not its children) that take panel events, synchronously.</summary>
public static class Panels
{
    public const string CanvasName = "Canvas";

    public static void Send(Action<UIevent> call)
    {
        var world = GameContext.World;
        var canvas = world.FindObject(CanvasName)
            ?? throw new InvalidOperationException("no active object named \"" + CanvasName + "\" to take the panel event");
        // A fresh list: a panel's Show may send the next event while this one is being delivered.
        var receivers = new List<UIevent>(1);
        canvas.GetComponents(receivers);
        for (int i = 0; i < receivers.Count; i++)
            if (receivers[i] is Component c && c.IsActiveAndEnabled) call(receivers[i]);
    }
}
