using ScottPlot;

namespace Vellomar.Tools.Balance;

/// <summary>The report's pictures: PNG files beside it, one chart each.</summary>
static class Charts
{
    const int Width = 900, Height = 480;

    public static void Curve(string path, double[] floors, params (string Label, double[] Values)[] lines)
    {
        var plot = new Plot();
        foreach (var (label, values) in lines)
        {
            var line = plot.Add.Scatter(floors, values);
            line.LegendText = label;
            line.LineWidth = 2;
            line.MarkerSize = 5;
        }
        plot.Title("Win rate of the first attempt, by floor");
        plot.XLabel("Floor");
        plot.YLabel("Win rate (%)");
        plot.Axes.SetLimits(0.5, floors.Length + 0.5, 0, 105);
        plot.ShowLegend(Alignment.LowerLeft);
        Save(plot, path);
    }

    public static void Bars(string path, string title, string yLabel, double[] perFloor, double[]? spread = null)
    {
        var plot = new Plot();
        var bars = plot.Add.Bars(perFloor.Select((v, i) => new Bar { Position = i + 1, Value = v, Error = spread?[i] ?? 0 }).ToArray());
        plot.Title(title);
        plot.XLabel("Floor");
        plot.YLabel(yLabel);
        plot.Axes.Margins(bottom: 0);
        Save(plot, path);
    }

    /// <summary>Two series against the floor on one chart, for "what he has against what it costs".</summary>
    public static void Pair(string path, string title, string yLabel, double[] floors, (string Label, double[] Values) a, (string Label, double[] Values) b)
    {
        var plot = new Plot();
        var la = plot.Add.Scatter(floors, a.Values);
        la.LegendText = a.Label;
        var lb = plot.Add.Scatter(floors, b.Values);
        lb.LegendText = b.Label;
        plot.Title(title);
        plot.XLabel("Floor");
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        Save(plot, path);
    }

    static void Save(Plot plot, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        plot.SavePng(path, Width, Height);
    }
}
