using System.Globalization;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// Checks every definition at start-up against what it refers to (templates, materials, other
/// talents, the wheel's slots) and against the ranges the game can play. A level is only built when
/// a player reaches it, so without this a fault would surface mid-game, on every frame after it.
/// Each fault is a <see cref="ContentException"/> naming the file, the element and the attribute.
/// </summary>
public static class ContentCheck
{
    /// <summary>A stage of more pieces than this would take minutes of running with nothing to decide.</summary>
    public const int MaxStageWayNum = 200;
    public const int MaxStageNum = 20;
    /// <summary>A boss draws its skills from this many kinds (the fifth kind is never drawn).</summary>
    public const int BossSkillKinds = 4;
    public const int MaxSkillProp = 100;

    public static void Level(CurrInfo level, string file, World world)
    {
        var source = level.Source ?? throw new ArgumentException("the level was not read from a file", nameof(level));

        InRange(level.StageNum, 1, MaxStageNum, file, "info/stageNum", "the number of stages");
        InRange(level.StageWayNum, 1, MaxStageWayNum, file, "info/stageWayNum", "the number of track pieces per stage");
        Template<Component>(world, level.ScenesName, file, "info/scenesID", "scenery");
        Template<TrackSegment>(world, level.PaodaoName, file, "info/paodaoname", "track piece");

        if (level.littleMonster.Count == 0)
            throw new ContentException(file, "info/litterMonsterID", "no little monster: the track needs at least one");
        for (int i = 0; i < level.littleMonster.Count; i++)
        {
            var m = level.littleMonster[i];
            string at = source.Little[i];
            Template<Monster>(world, m.Name, file, at + "@name", "little monster");
            AtLeast(m.Exp, 0, file, at + "@exp");
        }

        if (level.middleMonster.Count == 0)
            throw new ContentException(file, "info/bossID", "no boss: middleMonsterID and bossID hold no entry, so the level could never be won");
        // One enemy ends each stage, and the last one wins the level.
        if (level.middleMonster.Count != level.StageNum)
            throw new ContentException(file, "info/stageNum",
                $"{Str(level.StageNum)} stages but {Str(level.middleMonster.Count)} stage-end enemies in middleMonsterID and bossID", Str(level.StageNum));
        for (int i = 0; i < level.middleMonster.Count; i++)
        {
            var m = level.middleMonster[i];
            string at = source.Middle[i];
            Template<EnemyBattel>(world, m.Name, file, at + "@name", "boss");
            AtLeast(m.Level, 1, file, at + "@level");
            AtLeast(m.Exp, 0, file, at + "@exp");
            InRange(m.Skillnum, 0, BossSkillKinds, file, at + "@skillnum", "the number of skills (a boss draws from " + Str(BossSkillKinds) + " kinds)");
            InRange(m.Skillprop, 0, MaxSkillProp, file, at + "@skillprop", "the skill strength in percent");
            if (m.Ischange && !world.Resources.TryLoad<Material>("Materials/" + m.mat_name, out _))
                throw new ContentException(file, at + "@color", $"colour 1 asks for the material \"Materials/{m.mat_name}\", which does not exist");
        }

        var pay = level.settlementdata;
        if (source.Win is { } win)
        {
            AtLeast(pay.succesc_gold, 0, file, win + "@gold");
            AtLeast(pay.succesc_gem, 0, file, win + "@gem");
        }
        if (source.Loss is { } loss)
        {
            AtLeast(pay.failed_gold, 0, file, loss + "@gold");
            AtLeast(pay.failed_gem, 0, file, loss + "@gem");
        }
    }

    /// <param name="locations">Where each award stands in the file, as the reader gave them.</param>
    public static void Lottery(List<Gift> gifts, List<string> locations, string file, int wheelSlots)
    {
        if (gifts.Count < 2 || gifts.Count > wheelSlots)
            throw new ContentException(file, "info/award",
                $"{Str(gifts.Count)} awards; the wheel needs at least 2 and has {Str(wheelSlots)} slots", Str(gifts.Count));
        for (int i = 0; i < gifts.Count; i++)
        {
            var g = gifts[i];
            string at = locations[i];
            AtLeast(g.num, 0, file, at + "@num");
            AtLeast(g.prop, 0, file, at + "@prop");
            if (g.name is not ("gold" or "gem"))
                throw new ContentException(file, at + "@name", "an award pays \"gold\" or \"gem\"", g.name);
        }
    }

    /// <param name="locations">Where each talent stands in the file, as the reader gave them.</param>
    public static void Talents(List<Talent> talents, List<string> locations, string file, int columns)
    {
        if (talents.Count == 0)
            throw new ContentException(file, "info/talent", "the tree holds no talent");
        var byId = new Dictionary<int, int>(talents.Count);
        var places = new HashSet<(int, int)>();
        int lastRow = 1;
        for (int i = 0; i < talents.Count; i++)
        {
            var t = talents[i];
            string at = locations[i];
            // The save record keeps one state per id, indexed by id - 1, and is as long as the last id.
            if (t.Id != i + 1)
                throw new ContentException(file, at + "@id", $"ids run from 1 in file order without gaps: this talent must have id {Str(i + 1)}", Str(t.Id));
            if (t.Level < lastRow)
                throw new ContentException(file, at + "@level", $"rows run upward in file order: row {Str(t.Level)} after row {Str(lastRow)}", Str(t.Level));
            lastRow = t.Level;
            InRange(t.Deskid, 1, columns, file, at + "@deskid", "the column (the tree has " + Str(columns) + ")");
            if (!places.Add((t.Level, t.Deskid)))
                throw new ContentException(file, at + "@deskid", $"row {Str(t.Level)} already has a talent in column {Str(t.Deskid)}", Str(t.Deskid));
            InRange((int)t.PrepType, 1, 8, file, at + "@typeid", "the attribute kind");
            AtLeast(t.Costgold, 0, file, at + "@costgold");
            AtLeast(t.CostGem, 0, file, at + "@costgem");
            byId.Add(t.Id, i);
        }

        for (int i = 0; i < talents.Count; i++)
        {
            var t = talents[i];
            if (t.Prepid == 0) continue;
            string at = locations[i] + "@prepid";
            if (!byId.TryGetValue(t.Prepid, out int p))
                throw new ContentException(file, at, "no talent has this id", Str(t.Prepid));
            if (talents[p].Level > t.Level)
                throw new ContentException(file, at, $"the prerequisite sits in a later row ({Str(talents[p].Level)}), so it could never be bought first", Str(t.Prepid));
            // Within a row a chain could loop back; no talent of a loop could ever become available.
            int steps = 0;
            for (int q = t.Prepid; q != 0 && byId.TryGetValue(q, out int k); q = talents[k].Prepid)
            {
                if (q == t.Id || ++steps > talents.Count)
                    throw new ContentException(file, at, "the chain of prerequisites leads back to this talent", Str(t.Prepid));
            }
        }
    }

    static void Template<T>(World world, string name, string file, string at, string what) where T : Component
    {
        if (name.Length == 0)
            throw new ContentException(file, at, $"names no {what} template: the name is empty");
        SceneObject? template;
        try
        {
            world.TryGetTemplate("Prefabs/" + name, out template);
        }
        catch (ResourceException e)
        {
            // A name that would leave the resource folder ("..", a rooted path) is refused as a path.
            throw new ContentException(file, at, $"\"{name}\" cannot name a {what} template: {e.Message}", inner: e);
        }
        if (template == null)
            throw new ContentException(file, at, $"no {what} template \"Prefabs/{name}\"");
        if (typeof(T) != typeof(Component) && template.GetComponent<T>() == null)
            throw new ContentException(file, at, $"\"Prefabs/{name}\" is not a {what}", name);
    }

    static void InRange(int value, int min, int max, string file, string at, string what)
    {
        if (value < min || value > max)
            throw new ContentException(file, at, $"{what} must be {Str(min)} to {Str(max)}", Str(value));
    }

    static void AtLeast(int value, int min, string file, string at)
    {
        if (value < min)
            throw new ContentException(file, at, "must be " + Str(min) + " or more", Str(value));
    }

    static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
}
