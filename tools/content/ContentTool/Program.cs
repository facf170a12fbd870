using Vellomar.Tools.Content;

// Usage (from the repository root):
//   dotnet run --project tools/content/ContentTool -- write src/Vellomar.Game
//   dotnet run --project tools/content/ContentTool -- balance
if (args.Length == 2 && args[0] == "write")
{
    string resources = Path.Combine(args[1], "Resources");
    int levels = ContentFiles.Write(resources);
    Console.WriteLine($"wrote {levels} levels, lottery, talents and side tables under {resources}");
    return 0;
}
if (args.Length == 1 && args[0] == "balance")
{
    var levels = ContentFiles.BuildLevels();
    var talents = TalentTree.Build();
    Balance.Print(levels, talents, useTalents: true);
    Console.WriteLine();
    Balance.Print(levels, talents, useTalents: false);
    return 0;
}
Console.Error.WriteLine("usage: ContentTool write <game project folder> | balance");
return 2;
