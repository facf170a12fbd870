using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// The developer consoles: a <see cref="ScreenLog"/> built hidden at start-up, which F1 shows and hides.
/// It is built before the managers so that their start-up messages are already on its list.
/// <see cref="LogCat"/> is not built here; <see cref="LogCat.Init()"/> adds one when wanted.
/// </summary>
public static class DebugSceneBuilder
{
    public const string RootName = "DebugConsoles";
    public const string ScreenLogName = "ScreenLog";

    public static ScreenLog Build(World world)
    {
        var root = world.CreateObject(RootName);
        var console = new ScreenLog { Enabled = false };
        world.CreateObject(ScreenLogName, root.Transform).AddComponent(console);
        root.AddComponent(new ScreenLogKey { console = console });
        return console;
    }
}
