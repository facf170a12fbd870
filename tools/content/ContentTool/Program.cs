using Vellomar.Tools.Content;

// Usage (from the repository root):
//   dotnet run --project tools/content/ContentTool -- write src/Vellomar.Game
//   dotnet run --project tools/content/ContentTool -- balance
if (args.Length == 2 && args[0] == "write")
{
    string resources = Path.Combine(args[1], "Resources");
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
    Console.WriteLine($"wrote {levels.Count} levels, lottery, talents and side tables under {resources}");
    return 0;
}
if (args.Length == 1 && args[0] == "balance")
{
    var levels = BuildLevels();
    var talents = TalentTree.Build();
    Balance.Print(levels, talents, useTalents: true);
    Console.WriteLine();
    Balance.Print(levels, talents, useTalents: false);
    return 0;
}
Console.Error.WriteLine("usage: ContentTool write <game project folder> | balance");
return 2;

static List<Level> BuildLevels()
{
    var levels = new List<Level>();
    for (int k = 1; k <= LevelCurve.Floors; k++)
        levels.Add(LevelCurve.Build(k));
    return levels;
}
