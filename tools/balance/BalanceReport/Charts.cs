/*
 * Draws the PNG charts for both balance reports with ScottPlot. Each public method builds its own
 * plot and ends in Save, so no state is carried from one chart to the next. Floors are numbered
 * from 1 on the horizontal axis.
 */
using ScottPlot;

namespace Vellomar.Tools.Balance;

/// <summary>The report's pictures: PNG files beside it, one chart each.</summary>
static class Charts
{
    /// <summary>
    /// Picture size in pixels, shared by all charts.
    /// </summary>
    const int Width = 900, Height = 480;

    /// <summary>
    /// Values are percentages from 0 to 100, parallel to floors; a caller holding fractions has to
    /// multiply by 100 first.
    /// </summary>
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
        // The range comes from the number of floors, so they must run 1, 2, 3 and so on: 30 floors
        // give 0.5 to 30.5. The top of 105 keeps points at 100 % clear of the edge.
        plot.Axes.SetLimits(0.5, floors.Length + 0.5, 0, 105);
        plot.ShowLegend(Alignment.LowerLeft);
        Save(plot, path);
    }

    /// <summary>
    /// Index 0 of perFloor and marks is floor 1. Without marks there is a single series and no
    /// legend is shown.
    /// </summary>
    public static void Bars(string path, string title, string yLabel, double[] perFloor, double[]? marks = null, string? markLabel = null)
    {
        var plot = new Plot();
        var bars = plot.Add.Bars(perFloor.Select((v, i) => new Bar { Position = i + 1, Value = v }).ToArray());
        if (marks != null)
        {
            // The worst player on the floor, as a dot over the mean's bar.
            var dots = plot.Add.ScatterPoints(Enumerable.Range(1, marks.Length).Select(i => (double)i).ToArray(), marks);
            dots.LegendText = markLabel ?? "";
            dots.MarkerSize = 7;
            bars.LegendText = "mean";
            plot.ShowLegend(Alignment.UpperLeft);
        }
        plot.Title(title);
        plot.XLabel("Floor");
        plot.YLabel(yLabel);
        // No margin at the bottom, so the bars stand on the axis instead of floating above it.
        plot.Axes.Margins(bottom: 0);
        Save(plot, path);
    }

    /// <summary>Two series against the floor on one chart, for "what he has against what it costs"; each only where it has values.</summary>
    public static void Pair(string path, string title, string yLabel, (string Label, double[] Floors, double[] Values) a, (string Label, double[] Floors, double[] Values) b)
    {
        var plot = new Plot();
        // Each series brings its own floors, so one may skip some; the line then runs straight
        // between the neighbours it has.
        foreach (var (label, floors, values) in new[] { a, b })
        {
            var line = plot.Add.Scatter(floors, values);
            line.LegendText = label;
            line.LineWidth = 2;
        }
        plot.Title(title);
        plot.XLabel("Floor");
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        Save(plot, path);
    }

    static void Save(Plot plot, string path)
    {
        // The path needs a folder part, because an empty folder name makes CreateDirectory throw.
        // An existing folder is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        plot.SavePng(path, Width, Height);
    }
}
