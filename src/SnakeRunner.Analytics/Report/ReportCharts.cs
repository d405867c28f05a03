/*
 * Turns the report's lists of figures into PNG bytes. Each chart starts from NewPlot, which sets
 * the font, titles and whole-number ticks, then adds its bars or lines and ends in Png; Bars,
 * Histogram and RateAndLine hold the shapes that several charts share. Charts by level or value
 * put the number itself on the x axis, while charts with text labels place their entries at 0, 1,
 * 2 through Positions and name them with Labels. Labels has to follow NewPlot, because it replaces
 * the bottom ticks set there.
 */
using ScottPlot;

namespace SnakeRunner.Report;

/// <summary>Draws the report's charts as PNG images with ScottPlot, all in one size and look.</summary>
public static class ReportCharts
{
    /// <summary>
    /// The image size in pixels, which the HTML page also writes into its img tags.
    /// </summary>
    public const int Width = 720;
    public const int Height = 360;

    /// <summary>The game's own font, so the charts' text looks the same on a machine with no fonts installed.</summary>
    private const string FontName = "SnakeRunner Sans";

    /// <summary>The face the game draws its own text with, in the content folder copied beside the program.</summary>
    private const string FontFile = "content/Fonts/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Set once, when the class is first used, so the font is registered before the first plot is
    /// made.
    /// </summary>
    private static readonly bool HasFont = LoadFont();

    private static readonly Color Accent = Color.FromHex("#2E86AB");
    private static readonly Color Second = Color.FromHex("#F18F01");

    /// <summary>
    /// Buckets are spaced evenly in list order, not by time, so a stretch without a bucket leaves
    /// no gap on the axis.
    /// </summary>
    public static byte[] PlayersAndSessions(IReadOnlyList<ActivityBucket> buckets)
    {
        var plot = NewPlot("Players and sessions over time", "time (UTC)", "count");
        double[] xs = Positions(buckets.Count);
        var players = plot.Add.Scatter(xs, buckets.Select(b => (double)b.Players).ToArray(), Accent);
        players.LegendText = "players";
        players.LineWidth = 3;
        players.MarkerSize = 9;
        // Where every player had one session the two lines meet; the dashes keep both visible.
        var sessions = plot.Add.Scatter(xs, buckets.Select(b => (double)b.Sessions).ToArray(), Second);
        sessions.LegendText = "sessions";
        sessions.LineWidth = 2;
        sessions.LinePattern = LinePattern.Dashed;
        Labels(plot, buckets.Select(b => b.Label).ToArray());
        plot.ShowLegend(Alignment.UpperLeft);
        // DefaultIfEmpty supplies 1 because Max throws on an empty list. The limit leaves
        // headroom, so a top of 10 gives an axis up to 12.5, and the added 0.5 keeps the axis from
        // collapsing when all counts are 0.
        double top = buckets.Select(b => (double)Math.Max(b.Players, b.Sessions)).DefaultIfEmpty(1).Max();
        plot.Axes.SetLimitsY(0, top * 1.2 + 0.5);
        return Png(plot);
    }

    public static byte[] Funnel(IReadOnlyList<FunnelStep> steps) =>
        Bars("Level funnel: players who started level N", "level", "players", steps.Select(s => ((double)s.Level, (double)s.Players)).ToList(), Accent);

    public static byte[] WinRateAndTime(IReadOnlyList<LevelOutcome> outcomes)
    {
        // A level nobody won has no median time: it keeps its win-rate bar but gets no point, and
        // the line runs straight between its neighbours.
        var won = outcomes.Where(o => o.MedianWinSeconds is not null).ToArray();
        return RateAndLine("Win rate and median winning time per level", "win rate (%)", "win rate (%)",
            outcomes.Select(o => ((double)o.Level, o.WinRate)).ToList(),
            "median winning time (s)", won.Select(o => ((double)o.Level, o.MedianWinSeconds!.Value)).ToList());
    }

    public static byte[] ProgressAtLoss(IReadOnlyList<ValueCount> tenths)
    {
        // Fills all ten slots, so a tenth in which no level was lost still has its place, with a
        // bar of height 0. Values outside 0 to 9 would match no slot.
        var counts = Enumerable.Range(0, 10).Select(t => (double)tenths.Where(v => v.Value == t).Sum(v => v.Count)).ToArray();
        var plot = NewPlot("Where lost levels ended", "level progress at loss", "lost levels");
        var bars = plot.Add.Bars(Positions(10), counts);
        bars.Color = Color.FromHex("#C73E1D");
        // The value 3, for instance, is labelled 30-40%.
        Labels(plot, Enumerable.Range(0, 10).Select(t => $"{t * 10}-{t * 10 + 10}%").ToArray());
        // Without a bottom margin the bars stand on the axis instead of floating above it.
        plot.Axes.Margins(bottom: 0);
        return Png(plot);
    }

    public static byte[] Scores(IReadOnlyList<ValueCount> scores) =>
        Histogram("Winning scores (after the multiplier)", "score", "won levels", scores, Accent);

    public static byte[] Multipliers(IReadOnlyList<ValueCount> multipliers)
    {
        var plot = NewPlot("Multipliers of the wins", "multiplier", "won levels");
        // Placed by position and not by value, so x1, x2 and x10 would stand side by side without
        // a gap for the multipliers between.
        var bars = plot.Add.Bars(Positions(multipliers.Count), multipliers.Select(m => (double)m.Count).ToArray());
        bars.Color = Second;
        Labels(plot, multipliers.Select(m => "x" + m.Value).ToArray());
        plot.Axes.Margins(bottom: 0);
        return Png(plot);
    }

    public static byte[] FrameRates(IReadOnlyList<DeviceFps> rates)
    {
        var plot = NewPlot("Frame rate at level start and end, by device model", "frames per second", "level events");
        string[] devices = rates.Select(r => r.Device).Distinct().ToArray();
        // Colours repeat after five devices: the sixth has the colour of the first.
        Color[] palette = { Accent, Second, Color.FromHex("#3B1F2B"), Color.FromHex("#6A994E"), Color.FromHex("#C73E1D") };
        // The devices share 0.8 of the unit around each frame rate, which leaves a gap to the next
        // rate. Math.Max keeps the divisor at 1 when there are no devices.
        double width = 0.8 / Math.Max(1, devices.Length);
        for (int d = 0; d < devices.Length; d++)
        {
            DeviceFps[] of = rates.Where(r => r.Device == devices[d]).ToArray();
            // Shifts each device to its own slot. With two devices the width is 0.4, so their bars
            // for 60 fps are centred on 59.8 and 60.2.
            var bars = plot.Add.Bars(of.Select(r => r.Fps - 0.4 + width * (d + 0.5)).ToArray(), of.Select(r => (double)r.Count).ToArray());
            bars.Color = palette[d % palette.Length];
            bars.LegendText = devices[d];
            // The bars must be as wide as their slot, or those of neighbouring devices would
            // overlap or stand apart.
            foreach (Bar bar in bars.Bars)
                bar.Size = width;
        }
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Margins(bottom: 0);
        return Png(plot);
    }

    public static byte[] AdsPerSession(IReadOnlyList<ValueCount> ads) =>
        Bars("Ad displays per session", "ad displays in the session", "sessions", ads.Select(a => ((double)a.Value, (double)a.Count)).ToList(), Second);

    public static byte[] Retention(IReadOnlyList<RetentionCohort> cohorts)
    {
        var plot = NewPlot("Retention by install day: players back on day 1, 3 and 7", "install day (UTC)", "players back (%)");
        (string Name, Func<RetentionCohort, int?> Back, Color Color)[] days =
        [
            ("day 1", c => c.Day1, Accent), ("day 3", c => c.Day3, Second), ("day 7", c => c.Day7, Color.FromHex("#6A994E")),
        ];
        // Three bars share 0.8 of each install day: about 0.27 each, centred on -0.27, 0 and 0.27
        // around the cohort's position.
        double width = 0.8 / days.Length;
        for (int d = 0; d < days.Length; d++)
        {
            // The index is taken before the filter, so a bar stays over its own cohort when others
            // are dropped. Null means the store has not reached that day yet and draws no bar,
            // unlike a true 0.
            var known = cohorts.Select((c, i) => (i, back: days[d].Back(c), c.Installs)).Where(p => p.back is not null).ToArray();
            // Multiplying by 100.0 first makes this a floating-point division: 3 back of 8
            // installs gives 37.5, where whole numbers would lose the fraction.
            var bars = plot.Add.Bars(known.Select(p => p.i - 0.4 + width * (d + 0.5)).ToArray(), known.Select(p => 100.0 * p.back!.Value / p.Installs).ToArray());
            bars.Color = days[d].Color;
            bars.LegendText = days[d].Name;
            foreach (Bar bar in bars.Bars)
                bar.Size = width;
        }
        Labels(plot, cohorts.Select(c => c.Day).ToArray());
        // The scale is fixed, so reports can be compared by eye, and the extra 5 leaves room above
        // a bar of 100 %.
        plot.Axes.SetLimitsY(0, 105);
        plot.ShowLegend(Alignment.UpperRight);
        return Png(plot);
    }

    public static byte[] SessionsPerPlayer(IReadOnlyList<ValueCount> sessions) =>
        Bars("Sessions per player", "sessions", "players", sessions.Select(s => ((double)s.Value, (double)s.Count)).ToList(), Accent);

    public static byte[] SessionLengths(IReadOnlyList<ValueCount> minutes) =>
        Histogram("Session length", "whole minutes from start to last event", "sessions", minutes, Second);

    public static byte[] TriesPerLevel(IReadOnlyList<LevelTries> levels) =>
        RateAndLine("First-try win rate and attempts per player, per level", "first-try win rate (%)", "won on the first try (%)",
            levels.Select(l => ((double)l.Level, l.FirstTryWinRate)).ToList(),
            "attempts per player", levels.Select(l => ((double)l.Level, l.AttemptsPerPlayer)).ToList());

    public static byte[] LastLevelReached(IReadOnlyList<ValueCount> levels) =>
        Bars("The last level each player reached", "highest level started", "players", levels.Select(l => ((double)l.Value, (double)l.Count)).ToList(), Color.FromHex("#3B1F2B"));

    /// <summary>
    /// An empty list of points gives a chart with titles and no bars, which Histogram relies on.
    /// </summary>
    private static byte[] Bars(string title, string x, string y, IReadOnlyList<(double X, double Y)> points, Color color)
    {
        var plot = NewPlot(title, x, y);
        var bars = plot.Add.Bars(points.Select(p => p.X).ToArray(), points.Select(p => p.Y).ToArray());
        bars.Color = color;
        plot.Axes.Margins(bottom: 0);
        return Png(plot);
    }

    /// <summary>A rate per level as bars in percent on the left axis, with a line of another measure on the right axis.</summary>
    private static byte[] RateAndLine(string title, string rateAxis, string rateName, IReadOnlyList<(double Level, double Rate)> rates,
        string lineName, IReadOnlyList<(double Level, double Y)> line)
    {
        var plot = NewPlot(title, "level", rateAxis);
        // Rates come in as fractions from 0 to 1 and are drawn as percentages.
        var bars = plot.Add.Bars(rates.Select(r => r.Level).ToArray(), rates.Select(r => 100 * r.Rate).ToArray());
        bars.Color = Accent;
        bars.LegendText = rateName;
        var scatter = plot.Add.Scatter(line.Select(p => p.Level).ToArray(), line.Select(p => p.Y).ToArray(), Second);
        scatter.LegendText = lineName;
        scatter.LineWidth = 2;
        scatter.MarkerSize = 8;
        // Moves the line to the right axis; on the left one its seconds or attempts would be read
        // as percentages.
        scatter.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = lineName;
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        // Scales the right axis to the line with 15 % headroom, so a highest value of 40 gives 46.
        // It reaches at least 1, and DefaultIfEmpty covers a line without points, where Max would
        // throw.
        plot.Axes.SetLimitsY(0, Math.Max(1, line.Select(p => p.Y).DefaultIfEmpty(1).Max() * 1.15), plot.Axes.Right);
        plot.ShowLegend(Alignment.UpperRight);
        return Png(plot);
    }

    /// <summary>Values grouped into at most about twenty equal bins, so a wide spread of scores stays readable.</summary>
    private static byte[] Histogram(string title, string x, string y, IReadOnlyList<ValueCount> values, Color color)
    {
        // Min and Max below throw on an empty list, so no values means an empty chart.
        if (values.Count == 0)
            return Bars(title, x, y, Array.Empty<(double, double)>(), color);
        int min = values.Min(v => v.Value), max = values.Max(v => v.Value);
        // Bins are whole numbers wide and at least 1. Values from 10 to 55 span 46 numbers, and 46
        // / 20 = 2.3 rounds up to a width of 3, giving at most 16 bins.
        int width = Math.Max(1, (int)Math.Ceiling((max - min + 1) / 20.0));
        // Integer division numbers the bins from the lowest value, and each bar is centred on the
        // whole numbers it covers. With a minimum of 10 and a width of 3, the value 17 falls in
        // bin 2, which covers 16 to 18 and is drawn at 17. A bin without values gets no bar.
        var bins = values.GroupBy(v => (v.Value - min) / width)
            .Select(g => (X: (double)(min + g.Key * width) + (width - 1) / 2.0, Y: (double)g.Sum(v => v.Count)))
            .ToList();
        var plot = NewPlot(title, x, y);
        var bars = plot.Add.Bars(bins.Select(b => b.X).ToArray(), bins.Select(b => b.Y).ToArray());
        bars.Color = color;
        // Nine tenths of the bin's width leaves a thin gap between neighbouring bars.
        foreach (Bar bar in bars.Bars)
            bar.Size = width * 0.9;
        plot.Axes.Margins(bottom: 0);
        return Png(plot);
    }

    /// <summary>
    /// Registers the font file found beside the program. A missing file is no error: the result is
    /// false and NewPlot leaves ScottPlot's default font in place.
    /// </summary>
    private static bool LoadFont()
    {
        string file = Path.Combine(AppContext.BaseDirectory, FontFile);
        if (!File.Exists(file))
            return false;
        // The one shipped face stands in for the regular and the bold text alike.
        Fonts.AddFontFile(FontName, file, bold: false, italic: false);
        Fonts.AddFontFile(FontName, file, bold: true, italic: false);
        return true;
    }

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        if (HasFont)
            plot.Font.Set(FontName);
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        // Levels, players, sessions and scores are whole numbers; so are their ticks.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        return plot;
    }

    private static double[] Positions(int count) => Enumerable.Range(0, count).Select(i => (double)i).ToArray();

    /// <summary>Names the positions 0, 1, ... with <paramref name="labels"/>, thinned out so they do not overlap.</summary>
    private static void Labels(Plot plot, string[] labels)
    {
        // Keeps every step-th label, at most eight: 8 labels are all shown, while 10 give a step
        // of 2 and show the first, third, fifth, seventh and ninth.
        int step = Math.Max(1, (int)Math.Ceiling(labels.Length / 8.0));
        var at = Enumerable.Range(0, labels.Length).Where(i => i % step == 0).ToArray();
        // Positions and names are picked by the same indexes, so each label stays under its own
        // entry after thinning.
        plot.Axes.Bottom.SetTicks(at.Select(i => (double)i).ToArray(), at.Select(i => labels[i]).ToArray());
    }

    private static byte[] Png(Plot plot) => plot.GetImageBytes(Width, Height, ImageFormat.Png);
}
