using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// The authored game scene, built in code: the templates, the canvas with its panels, then the
/// managers, whose creation runs the game's start-up. Each area has its own builder; builders of
/// later areas (the run, the battle) slot in before the managers, which need their objects.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(World world)
    {
        var menu = MenuSceneBuilder.Build(world);
        RunSceneBuilder.Build(world, menu.Manager.GameRun.Object);
        TemplateSceneBuilder.Build(world);
        ManagerSceneBuilder.Build(world, menu);
        if (GameContext.StartupError == null) menu.Loading.OnSceneLoaded(Name);
    }
}
