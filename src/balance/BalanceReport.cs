using System.Globalization;
using System.Net;
using System.Text;
using TopBins.Game;

namespace TopBins.Balance;

/// <summary>One level's figures over all its runs.</summary>
public sealed record LevelSummary(int Level, int Runs, int Balls, int MaxPoints, string Layout, int Shots, int Goals, double MeanPoints, double PointsDeviation,
    double OneStar, double TwoStars, double ThreeStars, double MeanCoins, int Saved, int Wall, int Obstacles)
{
    public double GoalRate => Shots == 0 ? 0 : (double)Goals / Shots;
    public double MeanStars => OneStar + TwoStars + ThreeStars;

    /// <summary>0 when every run takes three stars, 1 when none takes any.</summary>
    public double Difficulty => 1.0 - MeanStars / 3.0;

    public double Share(int count) => Shots == 0 ? 0 : (double)count / Shots;
}

/// <summary>
/// The report page: one self-contained HTML file (styles inline, charts as inline SVG, nothing
/// fetched). It holds nothing that changes from one run of the command to the next (no date, no
/// timing, no machine), so the same options and seed give the same bytes.
/// </summary>
public static class BalanceReport
{
    /// <summary>A level is marked when it is this much easier than the one before it.</summary>
    public const double AgainstTrendMargin = 0.05;

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static List<LevelSummary> Summarize(IEnumerable<RunResult> results) =>
        results.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g =>
        {
            var runs = g.OrderBy(r => r.Run).ToList();
            int n = runs.Count;
            double mean = runs.Average(r => (double)r.Points);
            double sd = Math.Sqrt(runs.Sum(r => (r.Points - mean) * (r.Points - mean)) / Math.Max(1, n - 1));
            return new LevelSummary(g.Key, n, LevelRules.BolasEnNivel(g.Key), LevelRules.MaxPuntos(g.Key), LayoutText(LevelRules.Layout(g.Key)),
                runs.Sum(r => r.Shots), runs.Sum(r => r.Goals), mean, sd,
                runs.Count(r => r.Stars >= 1) / (double)n, runs.Count(r => r.Stars >= 2) / (double)n, runs.Count(r => r.Stars >= 3) / (double)n,
                runs.Average(r => (double)r.Coins), runs.Sum(r => r.Saved), runs.Sum(r => r.Wall), runs.Sum(r => r.Obstacles));
        }).ToList();

    private static string LayoutText(ObstacleLayout layout)
    {
        var parts = layout.Barriers.ToList();
        if (layout.GoalObstacle != null) parts.Add(layout.GoalObstacle);
        if (layout.HasSheet) parts.Add("Lonas " + string.Join("+", layout.LonaSlots));
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    /// <summary>Levels easier than the level before them by more than the margin: the difficulty falls where it should rise.</summary>
    public static HashSet<int> AgainstTrend(IReadOnlyList<LevelSummary> levels)
    {
        var marked = new HashSet<int>();
        for (int i = 1; i < levels.Count; i++)
            if (levels[i].Level == levels[i - 1].Level + 1 && levels[i].Difficulty < levels[i - 1].Difficulty - AgainstTrendMargin) marked.Add(levels[i].Level);
        return marked;
    }

    public static string Html(BalanceOptions o, IReadOnlyCollection<RunResult> results)
    {
        var levels = Summarize(results);
        var marked = AgainstTrend(levels);
        var h = new StringBuilder();
        h.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Top Bins balancing report</title>\n<style>\n")
         .Append("body{font-family:'DejaVu Sans',Arial,sans-serif;margin:24px 32px;color:#1b2330;background:#f6f7f9}h1{margin:0 0 4px}h2{margin:28px 0 8px}")
         .Append(".meta{color:#556}.chart{background:#fff;border:1px solid #d6dae0;border-radius:6px;padding:8px;margin:6px 0}")
         .Append("table{border-collapse:collapse;background:#fff;font-size:13px}th,td{border:1px solid #d6dae0;padding:3px 7px;text-align:right}th{background:#e9edf2}")
         .Append("tr.mark td{background:#fff1f0}td.l{text-align:left}.key span{display:inline-block;width:12px;height:12px;margin:0 4px 0 14px;vertical-align:middle}\n</style></head><body>\n");
        int totalShots = levels.Sum(l => l.Shots), totalGoals = levels.Sum(l => l.Goals);
        h.Append("<h1>Top Bins balancing report</h1>\n<p class=\"meta\">")
         .Append(Enc($"Levels {o.FirstLevel} to {o.LastLevel}, {o.Runs} runs each ({results.Count} runs, {totalShots} shots, {Pct(totalShots == 0 ? 0 : (double)totalGoals / totalShots)} goals); goalkeeper level {o.KeeperLevel}; seed {o.Seed}; "))
         .Append(Enc($"bot spread {F(o.Bot.Spread, "0.##")} (direction σ {F(o.Bot.AngleDegrees * o.Bot.Spread, "0.##")}°, length σ {Pct(o.Bot.Length * o.Bot.Spread)}, bends {Pct(o.Bot.Spread > 0 ? o.Bot.BendChance : 0)} of its shots)."))
         .Append("</p>\n");

        h.Append("<h2>Difficulty across the levels</h2>\n<p class=\"key\"><span style=\"background:#c0392b\"></span>difficulty (1 − mean stars ÷ 3)<span style=\"background:#2e86de\"></span>goal rate<span style=\"background:#fff;border:2px solid #c0392b;border-radius:6px\"></span>easier than the level before by more than ")
         .Append(F(AgainstTrendMargin, "0.00")).Append(": ").Append(marked.Count == 0 ? "none" : Enc(string.Join(", ", marked.Order()))).Append("</p>\n");
        h.Append(LineChart(levels, marked));

        h.Append("<h2>Stars</h2>\n<p class=\"key\"><span style=\"background:#dfe3e8\"></span>no star<span style=\"background:#cd7f32\"></span>one<span style=\"background:#7f8c9d\"></span>two<span style=\"background:#f1c40f\"></span>three</p>\n");
        h.Append(StackedBars(levels, l => new[] { 1 - l.OneStar, l.OneStar - l.TwoStars, l.TwoStars - l.ThreeStars, l.ThreeStars }, new[] { "#dfe3e8", "#cd7f32", "#7f8c9d", "#f1c40f" }, "share of runs"));

        h.Append("<h2>What became of the shots</h2>\n<p class=\"key\"><span style=\"background:#27ae60\"></span>goal<span style=\"background:#2e86de\"></span>saved by the keeper<span style=\"background:#e67e22\"></span>stopped by the wall<span style=\"background:#8e44ad\"></span>stopped by obstacles<span style=\"background:#b8bec7\"></span>wide, high or off the frame</p>\n");
        h.Append(StackedBars(levels, l => new[] { l.GoalRate, l.Share(l.Saved), l.Share(l.Wall), l.Share(l.Obstacles), Math.Max(0, 1 - l.GoalRate - l.Share(l.Saved) - l.Share(l.Wall) - l.Share(l.Obstacles)) },
            new[] { "#27ae60", "#2e86de", "#e67e22", "#8e44ad", "#b8bec7" }, "share of shots"));

        h.Append("<h2>Per level</h2>\n<table>\n<tr><th>level</th><th>obstacles</th><th>balls</th><th>max points</th><th>runs</th><th>goal rate</th><th>points (mean ± sd)</th><th>≥ 1 star</th><th>≥ 2 stars</th><th>3 stars</th><th>coins (mean)</th><th>saved</th><th>wall</th><th>obstacles</th><th>difficulty</th></tr>\n");
        foreach (var l in levels)
        {
            h.Append(marked.Contains(l.Level) ? "<tr class=\"mark\">" : "<tr>")
             .Append($"<td>{l.Level}</td><td class=\"l\">{Enc(l.Layout)}</td><td>{l.Balls}</td><td>{l.MaxPoints}</td><td>{l.Runs}</td><td>{Pct(l.GoalRate)}</td>")
             .Append($"<td>{F(l.MeanPoints, "0.0")} ± {F(l.PointsDeviation, "0.0")}</td><td>{Pct(l.OneStar)}</td><td>{Pct(l.TwoStars)}</td><td>{Pct(l.ThreeStars)}</td><td>{F(l.MeanCoins, "0.0")}</td>")
             .Append($"<td>{l.Saved} ({Pct(l.Share(l.Saved))})</td><td>{l.Wall} ({Pct(l.Share(l.Wall))})</td><td>{l.Obstacles} ({Pct(l.Share(l.Obstacles))})</td><td>{F(l.Difficulty, "0.000")}</td></tr>\n");
        }
        h.Append("</table>\n<p class=\"meta\">Points are the level's own (a corner scores most); stars and coins as the results panel gives them. A shot counts as saved, or stopped by the wall or an obstacle, when that is the first thing it touched.</p>\n</body></html>\n");
        return h.ToString();
    }

    private const int W = 1000, Hgt = 260, Left = 48, Right = 12, Top = 12, Bottom = 34;

    private static double X(int i, int count) => Left + (count <= 1 ? 0.5 : (i + 0.5) / count) * (W - Left - Right);
    private static double Y(double v) => Top + (1 - Math.Clamp(v, 0, 1)) * (Hgt - Top - Bottom);

    private static string Axes(IReadOnlyList<LevelSummary> levels, string yLabel)
    {
        var s = new StringBuilder();
        for (int t = 0; t <= 4; t++)
        {
            double v = t / 4.0, y = Y(v);
            s.Append($"<line x1=\"{Left}\" y1=\"{F(y)}\" x2=\"{W - Right}\" y2=\"{F(y)}\" stroke=\"#e3e6ea\"/><text x=\"{Left - 6}\" y=\"{F(y + 4)}\" text-anchor=\"end\" font-size=\"11\">{F(v, "0.00")}</text>");
        }
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].Level == 1 || levels[i].Level % 5 == 0 || levels.Count <= 10)
                s.Append($"<text x=\"{F(X(i, levels.Count))}\" y=\"{Hgt - Bottom + 16}\" text-anchor=\"middle\" font-size=\"11\">{levels[i].Level}</text>");
        s.Append($"<text x=\"{(W + Left) / 2}\" y=\"{Hgt - 4}\" text-anchor=\"middle\" font-size=\"12\">level</text>");
        s.Append($"<text x=\"12\" y=\"{(Hgt - Bottom) / 2}\" transform=\"rotate(-90 12 {(Hgt - Bottom) / 2})\" text-anchor=\"middle\" font-size=\"12\">{Enc(yLabel)}</text>");
        return s.ToString();
    }

    private static string LineChart(IReadOnlyList<LevelSummary> levels, HashSet<int> marked)
    {
        var s = new StringBuilder($"<svg class=\"chart\" width=\"{W}\" height=\"{Hgt}\" viewBox=\"0 0 {W} {Hgt}\" xmlns=\"http://www.w3.org/2000/svg\">");
        s.Append(Axes(levels, "share"));
        string Line(Func<LevelSummary, double> value) => string.Join(' ', levels.Select((l, i) => F(X(i, levels.Count)) + "," + F(Y(value(l)))));
        s.Append($"<polyline fill=\"none\" stroke=\"#2e86de\" stroke-width=\"2\" points=\"{Line(l => l.GoalRate)}\"/>");
        s.Append($"<polyline fill=\"none\" stroke=\"#c0392b\" stroke-width=\"2.5\" points=\"{Line(l => l.Difficulty)}\"/>");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            bool mark = marked.Contains(l.Level);
            s.Append($"<circle cx=\"{F(X(i, levels.Count))}\" cy=\"{F(Y(l.Difficulty))}\" r=\"{(mark ? 6 : 2.5)}\" fill=\"{(mark ? "#fff" : "#c0392b")}\" stroke=\"#c0392b\" stroke-width=\"2\"><title>level {l.Level}: difficulty {F(l.Difficulty, "0.000")}, goal rate {Pct(l.GoalRate)}</title></circle>");
        }
        return s.Append("</svg>\n").ToString();
    }

    private static string StackedBars(IReadOnlyList<LevelSummary> levels, Func<LevelSummary, double[]> parts, string[] colours, string yLabel)
    {
        var s = new StringBuilder($"<svg class=\"chart\" width=\"{W}\" height=\"{Hgt}\" viewBox=\"0 0 {W} {Hgt}\" xmlns=\"http://www.w3.org/2000/svg\">");
        s.Append(Axes(levels, yLabel));
        double slot = (W - Left - Right) / (double)Math.Max(1, levels.Count), bar = slot * 0.8;
        for (int i = 0; i < levels.Count; i++)
        {
            double x = X(i, levels.Count) - bar / 2, below = 0;
            var values = parts(levels[i]);
            for (int k = 0; k < values.Length; k++)
            {
                double v = Math.Max(0, values[k]);
                if (v <= 0) continue;
                double y0 = Y(below + v), y1 = Y(below);
                s.Append($"<rect x=\"{F(x)}\" y=\"{F(y0)}\" width=\"{F(bar)}\" height=\"{F(y1 - y0)}\" fill=\"{colours[k]}\"><title>level {levels[i].Level}: {Pct(v)}</title></rect>");
                below += v;
            }
        }
        return s.Append("</svg>\n").ToString();
    }

    private static string F(double v, string format = "0.#") => v.ToString(format, C);
    private static string Pct(double v) => (v * 100).ToString("0.0", C) + "%";
    private static string Enc(string text) => WebUtility.HtmlEncode(text);
}
