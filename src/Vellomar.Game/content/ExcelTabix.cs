using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Reads the first sheet of the workbook "Tables/floor2.xlsx" into a grid of texts.</summary>
public sealed class ExcelTabix : Component
{
    public const string WorkbookPath = "/Tables/floor2.xlsx";

    public static ExcelTabix? ExcMgr;
    [NotCopied] public string[,] _modulesData = new string[0, 0];
    [NotCopied] public string[,] _pathData = new string[0, 0];
    public int _bAdd;

    // Reading the workbook (its zip, XML and code pages loaded on first use) costs the first step about 14 ms: it
    // is read on a worker from the session's build on, and taken, or its error rethrown, where it was read before.
    [NotCopied] Task<string[,]>? _ahead;
    [NotCopied] string? _aheadFile;

    protected override void OnCreated()
    {
        ExcMgr = this;
        string file = FileOf(WorkbookPath);
        _aheadFile = file;
        _ahead = Task.Run(() => Read(file, WorkbookPath));
    }

    protected override void OnFirstActive()
    {
        initExcelData();
        World.Log.Info("ExcelTabix Start!!!!!!");
    }

    public void initExcelData() => ReadExcelStream(WorkbookPath);

    /// <param name="path">Under the game's resource folder, with a leading "/".</param>
    public void ReadExcelStream(string path)
    {
        string file = FileOf(path);
        var ahead = _ahead;
        _ahead = null;
        bool opened = true;
        try
        {
            var grid = ahead is not null && file == _aheadFile ? ahead.GetAwaiter().GetResult() : Read(file, path);
            if (path == WorkbookPath) _pathData = grid;
        }
        catch (Exception e) when (e is not ContentException)
        {
            // A file that cannot be opened counts no reading; the reader reports everything else as content.
            opened = false;
            throw;
        }
        finally
        {
            if (opened) _bAdd++;
        }
    }

    string FileOf(string path) => Path.Combine(World.Resources.RootFolder, path.TrimStart('/'));

    static string[,] Read(string file, string path)
    {
        using var stream = File.OpenRead(file);
        return WorkbookReader.ReadFirstSheet(stream, path.TrimStart('/'));
    }

    public bool getAddState() => _bAdd == 2;

    public string?[,] getExcelData(int index) => index switch
    {
        1 or 0 => TxtRead.TxtMgr!.getTxtlData(index),
        _ => _modulesData,
    };
}
