/*
 * Reads a workbook into a grid of texts on first activation and publishes the instance through a
 * static field set at creation. Requests by index do not reach that grid: 0 and 1 are answered by
 * TxtRead, other values by _modulesData.
 */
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

    protected override void OnCreated() => ExcMgr = this;

    protected override void OnFirstActive()
    {
        initExcelData();
        World.Log.Info("ExcelTabix Start!!!!!!");
    }

    public void initExcelData() => ReadExcelStream(WorkbookPath);

    /// <param name="path">Under the game's resource folder, with a leading "/".</param>
    public void ReadExcelStream(string path)
    {
        string file = Path.Combine(World.Resources.RootFolder, path.TrimStart('/'));
        using var stream = File.OpenRead(file);
        try
        {
            var grid = WorkbookReader.ReadFirstSheet(stream, path.TrimStart('/'));
            if (path == WorkbookPath) _pathData = grid;
        }
        finally
        {
            // Counts a read even when parsing throws. A workbook that cannot be opened is not
            // counted, because the open comes before the try.
            _bAdd++;
        }
    }

    public bool getAddState() => _bAdd == 2;

    public string?[,] getExcelData(int index) => index switch
    {
        1 or 0 => TxtRead.TxtMgr!.getTxtlData(index),
        _ => _modulesData,
    };
}
