namespace Vellomar.Tools.Content;

/// <summary>Every file the tool authors, written into a game's resource folder.</summary>
public static class ContentFiles
{
    /// <summary>Writes the levels, the lottery, the talents and the side tables; returns how many levels.</summary>
    public static int Write(string resources)
    {
        string mapInfo = Path.Combine(resources, "MapInfo");
        Directory.CreateDirectory(mapInfo);
        Directory.CreateDirectory(Path.Combine(resources, "Tables"));

        var levels = BuildLevels();
        foreach (var l in levels)
            ContentWriter.WriteLevel(Path.Combine(mapInfo, l.Number + ".xml"), l);
        ContentWriter.WriteLottery(Path.Combine(mapInfo, "zhuanpan.xml"), Lottery.Build());
        ContentWriter.WriteTalents(Path.Combine(mapInfo, "tianfu.xml"), TalentTree.Build());

        var floorRows = SideTables.FloorRows(levels);
        File.WriteAllText(Path.Combine(resources, "floor2.txt"), SideTables.FloorText(floorRows));
        File.WriteAllText(Path.Combine(resources, "petlockinfo.txt"), SideTables.PetLockText);
        SideTables.WriteWorkbook(Path.Combine(resources, "Tables", "floor2.xlsx"), floorRows);
        return levels.Count;
    }

    /// <summary>The resource files <see cref="Write"/> produces, relative to the resource folder.</summary>
    public static IEnumerable<string> Names()
    {
        for (int k = 1; k <= LevelCurve.Floors; k++) yield return Path.Combine("MapInfo", k + ".xml");
        yield return Path.Combine("MapInfo", "zhuanpan.xml");
        yield return Path.Combine("MapInfo", "tianfu.xml");
        yield return "floor2.txt";
        yield return "petlockinfo.txt";
        yield return Path.Combine("Tables", "floor2.xlsx");
    }

    internal static List<Level> BuildLevels()
    {
        var levels = new List<Level>();
        for (int k = 1; k <= LevelCurve.Floors; k++)
            levels.Add(LevelCurve.Build(k));
        return levels;
    }
}
