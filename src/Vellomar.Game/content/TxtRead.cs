/*
 * Loads the "floor2" table when the component first becomes active and, on request, a keyed text
 * file that lives in the data folder. The stored flag "FirstGame_v9" decides where LoadTxt reads
 * from: at first the resource, which it also copies to the data folder, and afterwards that copy.
 * WriteText replaces the copy, so its content is what LoadTxt returns to once the flag is set.
 * Both need a session with a data folder and throw without one.
 */
using System.Text;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>The tab-separated text table "floor2", and the keyed file "petlockinfo.txt" kept in the data folder.</summary>
public sealed class TxtRead : Component
{
    public const string TablePath = "floor2";
    public const string KeyedFileName = "petlockinfo.txt";

    public static TxtRead? TxtMgr;
    [NotCopied] public string?[,] _modulesData = new string?[0, 0];
    [NotCopied] public string?[,] _pathData = new string?[0, 0];
    public int _bAdd;
    [NotCopied] public Dictionary<string, (string First, string Second)> allpetlockInfo = new();

    protected override void OnCreated() => TxtMgr = this;

    protected override void OnFirstActive()
    {
        // The size is looked at before the text is read: a damaged table must not cost its whole size in memory.
        var resources = World.Resources;
        string file = resources.ResolveFile(TablePath, ".txt");
        string name = Path.GetFileName(file);
        TableLimits.CheckFileSize(new FileInfo(file).Length, name);
        _pathData = TextTable.Parse(resources.LoadText(TablePath), name);
    }

    public int getLenthe(string[] lines) => TextTable.getLenthe(lines);

    /// <summary>
    /// Index 1 gives the table parsed from "floor2"; other values give _modulesData, a grid of no
    /// rows and columns until something assigns it.
    /// </summary>
    public string?[,] getTxtlData(int index) => index == 1 ? _pathData : _modulesData;

    public bool getAddState() => _bAdd == 2;

    string DataFolder => GameContext.DataDir ?? throw new InvalidOperationException("the session has no data folder");

    string KeyedFile => Path.Combine(DataFolder, KeyedFileName);

    public Dictionary<string, (string First, string Second)> LoadTxt(string txt)
    {
        var store = World.Store;
        var log = World.Log;
        string[] lines;
        if (store.GetInt("FirstGame_v9") <= 0)
        {
            string text = World.Resources.LoadText(txt);
            File.WriteAllText(KeyedFile, text + System.Environment.NewLine, Encoding.Default);
            log.Info("persistentDataPath" + DataFolder);
            lines = KeyedTextFile.SplitLines(text);
            log.Info("读的Resources");
            // Set only after the copy is written, so if writing fails the next call starts from
            // the resource again.
            store.SetInt("FirstGame_v9", 1);
        }
        else
        {
            lines = File.ReadAllLines(KeyedFile);
            log.Info("读的内存");
        }
        for (int i = 0; i < lines.Length; i++) log.Info(lines[i]);
        // Lines are added to the component's own dictionary, which is not cleared first and is
        // then returned itself, so a caller's changes to the result show up here too.
        KeyedTextFile.AddLines(allpetlockInfo, lines, KeyedFileName);
        return allpetlockInfo;
    }

    public void WriteText(Dictionary<string, (string First, string Second)> map)
    {
        World.Log.Info(" 写入persistentDataPath" + DataFolder);
        // Emptying the file first lets the append below leave nothing but the given map.
        File.WriteAllText(KeyedFile, "");
        File.AppendAllText(KeyedFile, KeyedTextFile.Format(map), new UTF8Encoding(false));
    }
}
