/*
 * Draws a FunnelReport as grouped bars and writes them to a PNG file. Save turns each level into
 * four bars and one tick label, then fixes axes, legend and limits by hand from the same group
 * spacing. The Series table ties bar position, colour and legend entry together.
 */
using System.Globalization;
using ScottPlot;

namespace Checkpoint.Tools.AnalyticsReport;

/// <summary>The level funnel as a PNG bar chart: per level a group of bars for the installations that started, completed, failed and restarted it.</summary>
public static class FunnelChart
{
    /// <summary>
    /// The order here must match the values array in Save, since both are read with the same index.
    /// </summary>
    private static readonly (string Name, Color Colour)[] Series =
    [
        ("started", Color.FromHex("#4C72B0")),
        ("completed", Color.FromHex("#55A868")),
        ("failed", Color.FromHex("#C44E52")),
        ("restarted", Color.FromHex("#DD8452")),
    ];

    /// <summary>Draws the chart; without a width it grows with the number of levels so their labels stay apart.</summary>
    public static void Save(FunnelReport report, string path, int? width = null, int height = 600)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        // Four bars one unit apart plus a gap of 1.5 make 5.5 units per level, so level 1 has its
        // bars at 5.5 to 8.5 and its label at 7, the middle.
        double groupWidth = Series.Length + 1.5;
        for (int i = 0; i < report.Levels.Count; i++)
        {
            var l = report.Levels[i];
            long[] values = [l.Started, l.Completed, l.Failed, l.Restarted];
            double left = i * groupWidth;
            for (int s = 0; s < Series.Length; s++)
                bars.Add(new Bar
                {
                    Position = left + s, Value = values[s], FillColor = Series[s].Colour,
                    Label = values[s].ToString(CultureInfo.InvariantCulture), Size = 0.9,
                });
            var rate = (l.CompletionRate * 100).ToString("0", CultureInfo.InvariantCulture);
            var median = l.MedianSecondsToComplete is double m ? $"\n{m.ToString("0", CultureInfo.InvariantCulture)} s" : "";
            ticks.Add(new Tick(left + (Series.Length - 1) / 2.0, $"level {l.Level}\n{rate} % done{median}", true));
        }
        var plottable = plot.Add.Bars(bars);
        plottable.ValueLabelStyle.FontSize = 13;
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.Bottom.TickLabelStyle.FontSize = 14;
        plot.Axes.Left.TickLabelStyle.FontSize = 13;
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Grid.XAxisStyle.IsVisible = false;
        plot.Title("Level funnel: installations per level (below: completion rate, median time to complete)");
        plot.YLabel("installations");
        // All the bars sit in one plottable with a colour per bar, so the legend entries are added
        // by hand.
        foreach (var (name, colour) in Series)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = name, FillColor = colour });
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.ShowLegend();
        // The factor 1.4 leaves room above the tallest started bar for value labels and legend.
        // The floor of 1 keeps the axis from collapsing when there are no levels or no starts.
        double top = Math.Max(1, report.Levels.Count == 0 ? 1 : report.Levels.Max(l => l.Started)) * 1.4;
        plot.Axes.SetLimitsY(0, top);
        // This leaves one unit beside the outer bar centres: two levels end at 2 * 5.5 - 1.5 =
        // 9.5, with the last bar at 8.5.
        plot.Axes.SetLimitsX(-1, Math.Max(1, report.Levels.Count) * groupWidth - 1.5);
        // A bare file name has no directory part, so the path is made absolute first.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        // Without a given width the picture stays at 900 pixels up to six levels and grows from
        // the seventh, 40 + 125 * 7 = 915.
        plot.SavePng(path, width ?? Math.Max(900, 40 + 125 * report.Levels.Count), height);
    }
}
