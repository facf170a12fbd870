using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>The templates the level definitions name, under "Prefabs/". Their looks come with the run and battle scenes.</summary>
public static class TemplateSceneBuilder
{
    public static readonly string[] Scenery = { "changjing_1", "changjing_2", "changjing_3" };
    public static readonly string[] TrackPieces = { "paodao_1", "paodao_2", "paodao_3" };
    public static readonly string[] LittleMonsters = { "guai_1", "guai_2", "guai_3", "guai_4", "guai_5", "guai_6" };
    public static readonly string[] Bosses = { "boss_1", "boss_2", "boss_3", "boss_4", "boss_5", "boss_6", "boss_7", "boss_8" };

    public static void Build(World world)
    {
        foreach (var name in Scenery) Register(world, name, "Untagged");
        foreach (var name in TrackPieces) Register(world, name, "paodao");
        foreach (var name in LittleMonsters) Register(world, name, "Untagged");
        foreach (var name in Bosses)
        {
            var boss = Register(world, name, "Untagged");
            // The first child is the body that shrinks when the boss dies.
            world.CreateObject("body", boss.Transform);
        }
    }

    static SceneObject Register(World world, string name, string tag)
    {
        if (world.TryGetTemplate("Prefabs/" + name, out var existing)) return existing;
        var t = world.CreateTemplate(name);
        t.Tag = tag;
        world.RegisterTemplate("Prefabs/" + name, t);
        return t;
    }
}
