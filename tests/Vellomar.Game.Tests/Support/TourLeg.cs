/*
 * Reads a tour script twice over: the constructor takes the "#@" lines as settings for the run,
 * and the script player later gets the same file through ScriptPath. All finds the legs in the
 * repository, and Prepare turns one leg into session options by seeding a save and, for a changed
 * stage length, copying the resources. Prepare must run before the session starts, since the game
 * reads both at its start.
 */
using System.Text.Json;
using Vellomar.Engine.Services;

namespace Vellomar.Game.Tests.Support;

/// <summary>
/// A leg of the screen tour (tools/tour/legs): its script and the data folder its "#@" lines ask for.
/// The tour runs it in a window and saves a picture at each screenshot line; tests run it headless.
/// </summary>
public sealed class TourLeg
{
    public const double Clock = 1_750_000_000;

    public string Name { get; }
    public string ScriptPath { get; }
    public int Level { get; private set; } = 1;
    public int HeroLevel { get; private set; } = 1;
    public int Seed { get; private set; } = 1;
    public bool Autoplay { get; private set; }
    public int? StageLength { get; private set; }

    TourLeg(string path)
    {
        ScriptPath = path;
        Name = Path.GetFileNameWithoutExtension(path);
        foreach (var line in File.ReadAllLines(path))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Script commands and blank lines fall through here. "#@ level 3" splits into three
            // words and sets Level to 3.
            if (words.Length < 2 || words[0] != "#@") continue;
            switch (words[1])
            {
                case "level": Level = int.Parse(words[2]); break;
                case "hero-level": HeroLevel = int.Parse(words[2]); break;
                case "seed": Seed = int.Parse(words[2]); break;
                case "autoplay": Autoplay = true; break;
                case "stage-length": StageLength = int.Parse(words[2]); break;
                // Throws so that a misspelt setting does not quietly run the leg on default
                // values.
                default: throw new InvalidDataException(Name + ": unknown line " + line);
            }
        }
    }

    public static string Folder
    {
        get
        {
            // Climbs from the test binaries until a folder holds the solution file, so it works at
            // any build output depth but not outside the repository.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vellomar.slnx"))) return Path.Combine(dir.FullName, "tools", "tour", "legs");
            throw new DirectoryNotFoundException("the repository root is not above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Ordinal order is the same under every culture. The files are read as the result is
    /// enumerated, so each enumeration builds new legs.
    /// </summary>
    public static IEnumerable<TourLeg> All() => Directory.GetFiles(Folder, "*.txt").Order(StringComparer.Ordinal).Select(p => new TourLeg(p));

    public override string ToString() => Name;

    /// <summary>The options of a run in <paramref name="work"/>: the save record on the leg's level, and resources of its own when a level is lengthened.</summary>
    public GameSessionOptions Prepare(string work)
    {
        string data = Path.Combine(work, "data");
        GameBoot.SeedStore(data, store =>
        {
            // The names cross over: the save's Level is the hero's level, while the leg's Level
            // goes into Currfloor.
            var save = new SaveData { Level = HeroLevel, Currfloor = Level, Tili = 3, Gold = 5000, Gem = 500 };
            // Cleared first, so the list holds exactly the 38 entries added next: two ones and 36
            // zeros.
            save.AllTalentState.Clear();
            save.AllTalentState.AddRange(new[] { 1, 1 }.Concat(Enumerable.Repeat(0, 36)));
            store.SetString(GameData.SaveKey, Json.Serialize(save, GameJson.Records.SaveData));
            store.SetInt(GameData.FirstGameKey, 1);
            // The login time equals the session clock, so no time has passed since the last login
            // when the game starts. The value still fits an int.
            store.SetInt("LoginTime", (int)Clock);
        });
        var options = new GameSessionOptions { DataDir = data, Seed = Seed, ClockUnixSeconds = Clock, Autoplay = Autoplay };
        if (StageLength is int pieces)
        {
            // The shipped folder is shared by the other tests, so the level is changed in a copy.
            // File.Copy does not overwrite, so a work folder serves for one such call.
            string shipped = Path.Combine(AppContext.BaseDirectory, "Resources"), resources = Path.Combine(work, "resources");
            foreach (var dir in Directory.GetDirectories(shipped, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(shipped, resources));
            foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(shipped, resources));
            string level = Path.Combine(resources, "MapInfo", Level + ".xml");
            string text = File.ReadAllText(level);
            int start = text.IndexOf("<stageWayNum>", StringComparison.Ordinal), end = text.IndexOf("</stageWayNum>", StringComparison.Ordinal);
            // Replaces what stands between the tags and keeps the closing one, which text[end..]
            // begins with: with 3 pieces, <stageWayNum>8</stageWayNum> becomes
            // <stageWayNum>3</stageWayNum>. A level without the tags makes the slice throw.
            File.WriteAllText(level, text[..start] + "<stageWayNum>" + pieces + text[end..]);
            options.ResourcesDir = resources;
        }
        return options;
    }
}
