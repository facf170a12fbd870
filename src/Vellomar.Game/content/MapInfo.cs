using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>The thirty levels and the lottery awards, read once at start-up, and the building of the
/// current level: its scenery, its first two track pieces and its bosses.</summary>
public static class MapInfo
{
    public const string LotteryPath = "MapInfo/zhuanpan";
    /// <summary>Track pieces are this long along the run.</summary>
    public const float PieceLength = 9f;

    public static Dictionary<int, CurrInfo> AllMapInfo = new();
    public static CurrInfo? currInfo;
    public static int Maxlevel = 30;
    /// <summary>The current level's track-piece template; the track places further pieces from it.</summary>
    public static SceneObject? paodao;
    public static SceneObject? Scenesobj;
    public static List<SceneObject> allListtleMonster = new();
    public static List<SceneObject> allmiddleMonster = new();
    public static List<Gift> AllGift = new();
    public static int number;
    public static Gift? Biggift;

    public static void ReadAllInfo()
    {
        var resources = GameContext.Resources;
        var world = GameContext.World;
        for (int n = 1; n <= Maxlevel; n++)
        {
            string text = ContentXml.LoadResource(resources, "MapInfo/" + Global.Str(n), out string file);
            var level = LevelDefinitionReader.Read(text, file);
            // Every level is checked now, not when a player first reaches it.
            ContentCheck.Level(level, file, world);
            AllMapInfo[n] = level;
        }
        string lottery = ContentXml.LoadResource(resources, LotteryPath, out string lotteryFile);
        var awardsAt = new List<string>();
        var (num, gifts, big) = LotteryReader.Read(lottery, lotteryFile, awardsAt);
        ContentCheck.Lottery(gifts, awardsAt, lotteryFile, UiMain.WheelSlots);
        number = num;
        AllGift = gifts;
        Biggift = big;
    }

    /// <summary>The definition a stage number plays: past the last level, the last one again, under the real number.</summary>
    public static CurrInfo DefinitionFor(int num)
    {
        if (num <= Maxlevel) return AllMapInfo[Math.Max(num, 1)];
        var last = AllMapInfo[Maxlevel];
        string prefix = "第" + Global.Str(Maxlevel) + "关";
        string name = last.floorName.StartsWith(prefix, StringComparison.Ordinal)
            ? "第" + Global.Str(num) + "关" + last.floorName[prefix.Length..]
            : last.floorName;
        return new CurrInfo
        {
            floorName = name,
            StageNum = last.StageNum,
            StageWayNum = last.StageWayNum,
            ScenesName = last.ScenesName,
            PaodaoName = last.PaodaoName,
            settlementdata = last.settlementdata,
            littleMonster = last.littleMonster,
            middleMonster = last.middleMonster,
        };
    }

    public static void ReadInfo(int num)
    {
        var world = GameContext.World;
        currInfo = DefinitionFor(num);
        GameManager.Instance?.SetUiInfo();

        allListtleMonster = LoadTemplates(world, currInfo.littleMonster);
        allmiddleMonster = LoadTemplates(world, currInfo.middleMonster);

        if (Scenesobj.IsAlive()) world.Destroy(Scenesobj);
        ObjectPool.me?.DeleteObj(currInfo.PaodaoName);
        var oldPieces = world.FindAllWithTag("paodao");
        for (int i = 0; i < oldPieces.Count; i++) world.Destroy(oldPieces[i]);

        var scenery = world.Instantiate(world.LoadTemplate("Prefabs/" + currInfo.ScenesName), Vector3.Zero, Quaternion.Identity);
        scenery.Name = currInfo.ScenesName;
        Scenesobj = scenery;

        paodao = world.LoadTemplate("Prefabs/" + currInfo.PaodaoName);
        for (int i = 0; i < 2; i++)
        {
            var piece = world.Instantiate(paodao, new Vector3(0f, 0f, i * PieceLength), Quaternion.Identity);
            piece.Name = currInfo.PaodaoName;
        }

        Global.battleController.ReadInfo();
    }

    static List<SceneObject> LoadTemplates(World world, List<MonsterData> entries)
    {
        var list = new List<SceneObject>(entries.Count);
        for (int i = 0; i < entries.Count; i++) list.Add(world.LoadTemplate("Prefabs/" + entries[i].Name));
        return list;
    }
}
