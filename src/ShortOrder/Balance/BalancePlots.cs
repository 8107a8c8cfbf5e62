using ScottPlot;
using PlotColor = ScottPlot.Color;
using GamePalette = ShortOrder.Screen.Palette;

namespace ShortOrder.Balance;

/// <summary>The report's plots: per story step, each figure's median over the seeds as a line, the quartiles as a
/// darker band and the extremes as a light one, drawn with ScottPlot in the game's palette and font.</summary>
public static class BalancePlots
{
    public const int Width = 1200;
    public const int Height = 640;
    private const string FontName = "Fredoka";

    public static readonly PlotColor Cherry = FromPalette(GamePalette.Cherry);
    public static readonly PlotColor Teal = FromPalette(GamePalette.Teal);
    public static readonly PlotColor Mustard = FromPalette(GamePalette.Mustard);
    public static readonly PlotColor Chocolate = FromPalette(GamePalette.Chocolate);
    private static readonly PlotColor Cream = FromPalette(GamePalette.Cream);
    private static readonly PlotColor Grey = FromPalette(GamePalette.SoftGrey);

    // The plots take the game's colours from its one palette, so a retint reaches the report too.
    private static PlotColor FromPalette(Engine.Core.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>One line of a plot: a figure and its colour.</summary>
    public sealed record Line(StepFigure Figure, PlotColor Colour);

    private static bool fontAdded;

    /// <summary>Draws <paramref name="lines"/> over the story's steps into the PNG file <paramref name="path"/>.</summary>
    /// <remarks>With <paramref name="logFloor"/> the y axis is logarithmic and values below the floor sit on it: times per
    /// step run from seconds to hours, and one slow seed would otherwise flatten every other line.</remarks>
    public static void Draw(string path, string title, string yLabel, StepFigures figures, IReadOnlyList<Line> lines, double? logFloor = null)
    {
        EnsureFont();
        bool logScale = logFloor != null;
        double floor = logFloor ?? 0;
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.FigureBackground.Color = Cream;
        plot.DataBackground.Color = PlotColor.FromHex("#FFFFFF");
        plot.Grid.MajorLineColor = Grey.WithAlpha(0.6);
        plot.Axes.Color(Chocolate);
        plot.Title(title, size: 26);
        plot.XLabel("story step", size: 20);
        plot.YLabel(yLabel + (logScale ? " (log scale)" : ""), size: 20);
        plot.Axes.Bottom.TickLabelStyle.FontSize = 16;
        plot.Axes.Left.TickLabelStyle.FontSize = 16;

        int[] steps = figures.Steps.ToArray();
        double[] xs = steps.Select(s => (double)s).ToArray();
        foreach (var line in lines)
        {
            var spreads = steps.Select(s => figures.Of(line.Figure, s)).ToArray();
            double[] Y(Func<Spread, double> pick) => spreads.Select(s => logScale ? Math.Log10(Math.Max(pick(s), floor)) : pick(s)).ToArray();
            var outer = plot.Add.FillY(xs, Y(s => s.Min), Y(s => s.Max));
            outer.FillStyle.Color = line.Colour.WithAlpha(0.16);
            outer.LineStyle.Width = 0;
            var inner = plot.Add.FillY(xs, Y(s => s.Lower), Y(s => s.Upper));
            inner.FillStyle.Color = line.Colour.WithAlpha(0.34);
            inner.LineStyle.Width = 0;
            var median = plot.Add.Scatter(xs, Y(s => s.Median));
            median.Color = line.Colour;
            median.LineWidth = 3;
            median.MarkerSize = 6;
            median.LegendText = $"{line.Figure.Name}, median";
        }
        if (logScale)
        {
            plot.Axes.SetLimitsY(Math.Log10(floor), Math.Log10(Math.Max(MaxOf(figures, lines, steps), floor * 10)) + 0.1);
            var ticks = new ScottPlot.TickGenerators.NumericAutomatic
            {
                MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
                IntegerTicksOnly = true,
                LabelFormatter = y => Math.Pow(10, y).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture),
            };
            plot.Axes.Left.TickGenerator = ticks;
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(5);
        plot.Legend.FontSize = 16;
        plot.Legend.FontName = FontName;
        plot.Legend.BackgroundColor = PlotColor.FromHex("#FFFFFF").WithAlpha(0.85);
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.ShowLegend();
        plot.Axes.Margins(0.02, 0.08);
        if (!logScale) plot.Axes.SetLimitsY(0, MaxOf(figures, lines, steps) * 1.08 + 0.5);
        plot.SavePng(path, Width, Height);
    }

    private static double MaxOf(StepFigures figures, IReadOnlyList<Line> lines, int[] steps)
    {
        double max = 0;
        foreach (var line in lines)
            foreach (int s in steps)
            {
                double v = figures.Of(line.Figure, s).Max;
                if (!double.IsNaN(v)) max = Math.Max(max, v);
            }
        return max;
    }

    // The plots draw with the game's own font: a machine without fonts of its own would get no labels at all.
    private static void EnsureFont()
    {
        if (fontAdded) return;
        string file = Path.Combine(Engine.Core.Resources.ContentRoot, "fonts", "Fredoka-SemiBold.ttf");
        if (!File.Exists(file)) throw new FileNotFoundException("The plots' font is missing: " + file, file);
        Fonts.AddFontFile(FontName, file);
        fontAdded = true;
    }
}
