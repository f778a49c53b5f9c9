/*
 * Turns the results of many played runs into one HTML page. Html first has Summarize fold the runs
 * into one LevelSummary for each level, keeper level and bot, then indexes those by the same three
 * keys. From them it works out which levels break the rising difficulty and which look unplayable,
 * and writes the flagged list, the charts for each keeper level and the table. The line and bar
 * charts share Axes and the X and Y scales, so a level sits at the same place in both. The text
 * depends only on the options, the results and the level rules.
 */
using System.Globalization;
using System.Net;
using System.Text;
using TopBins.Game;

namespace TopBins.Balance;

/// <summary>One level's figures over all its runs by one bot against one keeper level.</summary>
public sealed record LevelSummary(int Level, int Keeper, BotKind Bot, int Runs, int Balls, int MaxPoints, string Layout, int Shots, int Goals,
    double MeanPoints, double PointsDeviation, double OneStar, double TwoStars, double ThreeStars, double MeanCoins,
    int Saved, int Wall, int Boards, int Canvas, int Closed, int OpenPoints)
{
    /// <summary>The points one star asks for.</summary>
    public int OneStarPoints => (int)MathF.Ceiling(LevelRules.StarSteps[0] * MaxPoints / LevelRules.BarMaximum);

    /// <summary>
    /// No shots gives a rate of 0 rather than a division of zero by zero.
    /// </summary>
    public double GoalRate => Shots == 0 ? 0 : (double)Goals / Shots;
    /// <summary>
    /// The three shares are cumulative (at least one, two or three stars), so their sum is the
    /// mean. With 10 runs of which 2 take none, 3 take one, 4 take two and 1 takes three, the
    /// shares are 0.8, 0.5 and 0.1 and the mean is 1.4.
    /// </summary>
    public double MeanStars => OneStar + TwoStars + ThreeStars;

    /// <summary>0 when every run takes three stars, 1 when none takes any.</summary>
    public double Difficulty => 1.0 - MeanStars / 3.0;

    /// <summary>
    /// The base is all shots, not the misses, so shares of different outcomes can be stacked on one
    /// scale.
    /// </summary>
    public double Share(int count) => Shots == 0 ? 0 : (double)count / Shots;

    /// <summary>Shots that went wide, high, short or off the frame: neither in nor stopped by anything.</summary>
    public int Wide => Math.Max(0, Shots - Goals - Saved - Wall - Boards - Canvas);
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

    /// <summary>A level is flagged as likely unplayable when even the aware bot earns one star in fewer runs than this, or scores no goal.</summary>
    public const double UnplayableStars = 0.10;

    /// <summary>
    /// F and Pct format through this, so their decimals use a point whatever the machine's locale;
    /// a decimal comma would garble the coordinate pairs in the SVG.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Keeper levels and bots are kept apart, never averaged together. Empty input gives an empty
    /// list.
    /// </summary>
    public static List<LevelSummary> Summarize(IEnumerable<RunResult> results) =>
        results.GroupBy(r => (r.Level, r.Keeper, r.Bot)).OrderBy(g => g.Key.Level).ThenBy(g => g.Key.Keeper).ThenBy(g => g.Key.Bot).Select(g =>
        {
            // Floating-point sums depend on their order, so the runs are sorted by number to give
            // the same figures however they arrive.
            var runs = g.OrderBy(r => r.Run).ToList();
            int n = runs.Count;
            double mean = runs.Average(r => (double)r.Points);
            // This is the sample deviation, divided by n - 1. The Max makes a single run come out
            // as 0 instead of NaN. Points of 10 and 14 give a mean of 12, a squared sum of 8 and a
            // deviation of about 2.83.
            double sd = Math.Sqrt(runs.Sum(r => (r.Points - mean) * (r.Points - mean)) / Math.Max(1, n - 1));
            int level = g.Key.Level;
            // Balls, maximum points and layout come from the level's rules, so they are equal for
            // every bot and keeper of a level. A run with three stars counts in all three star
            // shares, and OpenPoints is the highest value of any run, not a mean.
            return new LevelSummary(level, g.Key.Keeper, g.Key.Bot, n, LevelRules.BolasEnNivel(level), LevelRules.MaxPuntos(level), LayoutText(LevelRules.Layout(level)),
                runs.Sum(r => r.Shots), runs.Sum(r => r.Goals), mean, sd,
                runs.Count(r => r.Stars >= 1) / (double)n, runs.Count(r => r.Stars >= 2) / (double)n, runs.Count(r => r.Stars >= 3) / (double)n,
                runs.Average(r => (double)r.Coins), runs.Sum(r => r.Saved), runs.Sum(r => r.Wall), runs.Sum(r => r.Boards), runs.Sum(r => r.Canvas),
                runs.Sum(r => r.Closed), runs.Max(r => r.OpenPoints));
        }).ToList();

    /// <summary>
    /// Wall pieces come first, then the goal obstacle, then the canvas with its slots joined by
    /// plus signs, as in "Lonas 0+5".
    /// </summary>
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
        // Only neighbours with consecutive numbers are compared, so a gap in the list marks
        // nothing. The list must be in level order. After a difficulty of 0.40, a level at 0.34 is
        // marked and one at 0.36 is not.
        for (int i = 1; i < levels.Count; i++)
            if (levels[i].Level == levels[i - 1].Level + 1 && levels[i].Difficulty < levels[i - 1].Difficulty - AgainstTrendMargin) marked.Add(levels[i].Level);
        return marked;
    }

    /// <summary>Whether the aware bot's figures say the level is likely unplayable.</summary>
    public static bool Unplayable(LevelSummary aware) => aware.Bot == BotKind.Aware && (aware.OneStar < UnplayableStars || aware.Goals == 0);

    /// <summary>One line on what stood in the aware bot's way on a flagged level.</summary>
    public static string Why(LevelSummary l)
    {
        // The causes are tried from the most to the least decisive: nothing open, then too few
        // points within reach, then a breakdown of the misses. Each answer carries these two
        // figures.
        string stars = $"one star in {Pct(l.OneStar)} of runs, {Pct(l.GoalRate)} of shots in";
        // Without the check for shots, a level with none would match 0 to 0 and read as fully
        // covered.
        if (l.Shots > 0 && l.Closed == l.Shots)
            return $"nothing open: {Covers(LevelRules.Layout(l.Level))} cover the whole goal mouth ({stars})";
        // Even a goal with every ball falls short here: 5 balls at no more than 2 points make 10,
        // which cannot reach a star that needs 12.
        if (l.Bot == BotKind.Aware && l.OpenPoints > 0 && l.Balls * l.OpenPoints < l.OneStarPoints)
            return $"out of reach: the open part of the goal mouth scores at most {l.OpenPoints} a goal, so {l.Balls} balls make at most {l.Balls * l.OpenPoints} points and one star needs {l.OneStarPoints} ({stars})";
        // Causes that stopped nothing are left out, the largest comes first, and equal counts keep
        // the order written here.
        var blocked = new (string what, int count)[] { ("the keeper", l.Saved), ("the wall", l.Wall), ("the boards", l.Boards), ("the canvas", l.Canvas), ("wide or high", l.Wide) }
            .Where(b => b.count > 0).OrderByDescending(b => b.count).Select(b => $"{b.what} {Pct(l.Share(b.count))}");
        // Closed shots overlap the causes above, since each of them also ended as some outcome, so
        // they are told separately and not added to the breakdown.
        string closed = l.Closed > 0 ? $"; no clear shot past the wall and the covers for {Pct(l.Share(l.Closed))} of shots" : "";
        return $"{stars}; misses: {string.Join(", ", blocked)}{closed}";
    }

    /// <summary>
    /// Names only what stands in the goal mouth; the wall pieces are left out, and a layout with
    /// neither canvas nor boards gets the general word.
    /// </summary>
    private static string Covers(ObstacleLayout layout)
    {
        var parts = new List<string>();
        if (layout.HasSheet) parts.Add("the canvas (slots " + string.Join(" ", layout.LonaSlots) + ")");
        if (layout.GoalObstacle != null) parts.Add("the boards (" + layout.GoalObstacle + ")");
        return parts.Count == 0 ? "the obstacles" : string.Join(" and ", parts);
    }

    private static string BotName(BotKind bot) => bot == BotKind.Aware ? "aware" : "naive";

    /// <summary>
    /// Expects at least one result by a bot that the options name. Sections follow the page from
    /// top to bottom, all drawing on the lookups prepared first.
    /// </summary>
    public static string Html(BalanceOptions o, IReadOnlyCollection<RunResult> results)
    {
        var all = Summarize(results);
        // Bots without results are dropped, so no empty columns appear. The order is that of the
        // enum values, and the legends ("left bar the naive bot") and the paler first bar rely on
        // the naive bot coming first.
        var bots = o.Bots.Where(b => all.Any(l => l.Bot == b)).Distinct().OrderBy(b => b).ToList();
        // Unlike the bots, keeper levels stay in the order the options give, which sets the order
        // of the sections and the table rows.
        var keepers = o.KeeperLevels.Where(k => all.Any(l => l.Keeper == k)).ToList();
        int[] levelNumbers = all.Select(l => l.Level).Distinct().Order().ToArray();
        // The keys cannot collide, because Summarize groups by the same three values.
        var find = all.ToDictionary(l => (l.Level, l.Keeper, l.Bot));
        // Levels without a summary are skipped, so a series can be shorter than levelNumbers; the
        // charts therefore place points by level number and not by position in the series.
        List<LevelSummary> Series(int keeper, BotKind bot) => levelNumbers.Where(n => find.ContainsKey((n, keeper, bot))).Select(n => find[(n, keeper, bot)]).ToList();
        // The trend is judged within one keeper level and one bot, as difficulties from different
        // opponents or players do not compare.
        var marked = new Dictionary<(int keeper, BotKind bot), HashSet<int>>();
        foreach (int k in keepers)
            foreach (var b in bots)
                marked[(k, b)] = AgainstTrend(Series(k, b));
        // Unplayable is false for the naive bot, so this holds the aware bot's summaries only,
        // across all keeper levels.
        var flagged = all.Where(Unplayable).ToList();

        var h = new StringBuilder();
        h.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Top Bins balancing report</title>\n<style>\n")
         .Append("body{font-family:'DejaVu Sans',Arial,sans-serif;margin:24px 32px;color:#1b2330;background:#f6f7f9}h1{margin:0 0 4px}h2{margin:28px 0 8px}h3{margin:16px 0 4px;font-size:15px}")
         .Append(".meta{color:#556}.chart{background:#fff;border:1px solid #d6dae0;border-radius:6px;padding:8px;margin:6px 0}ul.flags li{margin:2px 0}")
         .Append("table{border-collapse:collapse;background:#fff;font-size:11px}th,td{border:1px solid #d6dae0;padding:2px 4px;text-align:right;white-space:nowrap}th{background:#e9edf2;white-space:normal}th[colspan]{text-align:center}.g{border-left:2px solid #8a93a0}")
         .Append("tr.flag td{background:#fff1f0}.l{text-align:left;white-space:normal;min-width:110px}td.note{text-align:left;color:#a8281b;white-space:normal;min-width:220px}td.mark{font-weight:bold;color:#c0392b}")
         .Append(".key span{display:inline-block;width:12px;height:12px;margin:0 4px 0 14px;vertical-align:middle}\n</style></head><body>\n");
        int totalShots = all.Sum(l => l.Shots), totalGoals = all.Sum(l => l.Goals);
        // The errors printed are the bot's settings times its spread, and the bend share reads 0
        // at a spread of zero, so the line shows what was in effect rather than the raw settings.
        h.Append("<h1>Top Bins balancing report</h1>\n<p class=\"meta\">")
         .Append(Enc($"Levels {o.FirstLevel} to {o.LastLevel}, {o.Runs} runs each by the {string.Join(" and the ", bots.Select(BotName))} bot against goalkeeper level{(keepers.Count > 1 ? "s" : "")} {string.Join(", ", keepers)} "))
         .Append(Enc($"({results.Count} runs, {totalShots} shots, {Pct(totalShots == 0 ? 0 : (double)totalGoals / totalShots)} goals); seed {o.Seed}; "))
         .Append(Enc($"bot spread {F(o.Bot.Spread, "0.##")} (direction σ {F(o.Bot.AngleDegrees * o.Bot.Spread, "0.##")}°, length σ {Pct(o.Bot.Length * o.Bot.Spread)}, bends {Pct(o.Bot.Spread > 0 ? o.Bot.BendChance : 0)} of its shots)."))
         .Append("</p>\n<p class=\"meta\">The naive bot picks the corners most, whatever stands in the goal mouth. The aware bot looks first: it aims only where the ball can pass the canvas and the boards, ")
         .Append("and picks among the open areas by what they score and how likely its shot is to clear the wall (jumping) and beat the keeper. Both err alike.</p>\n");

        h.Append("<h2>Likely unplayable</h2>\n");
        if (!bots.Contains(BotKind.Aware))
            h.Append("<p class=\"meta\">Flags need the aware bot (<code>--bot both</code> or <code>--bot aware</code>): the naive bot's misses say more about it than about a level.</p>\n");
        else
        {
            h.Append("<p class=\"meta\">").Append(Enc($"Levels where even the aware bot earns one star in fewer than {Pct(UnplayableStars)} of runs, or scores no goal:")).Append(flagged.Count == 0 ? " none." : "").Append("</p>\n");
            if (flagged.Count > 0)
            {
                h.Append("<ul class=\"flags\">\n");
                foreach (var l in flagged)
                    h.Append("<li>").Append(Enc($"Level {l.Level}{(keepers.Count > 1 ? $" (keeper {l.Keeper})" : "")}, {l.Layout}: {Why(l)}")).Append("</li>\n");
                h.Append("</ul>\n");
            }
        }

        // The chart comparing keeper levels follows a single bot, to keep it to one line for each
        // keeper level.
        var lineBot = bots.Contains(BotKind.Aware) ? BotKind.Aware : bots[0];
        if (keepers.Count > 1)
        {
            // Key and lines pick colours by the same index, so they agree; a seventh keeper level
            // starts again at the first colour.
            string[] shades = { "#1b2330", "#c0392b", "#2e86de", "#27ae60", "#8e44ad", "#e67e22" };
            h.Append("<h2>The keeper's level</h2>\n<p class=\"key\">").Append(Enc($"difficulty for the {BotName(lineBot)} bot against goalkeeper level:"));
            for (int i = 0; i < keepers.Count; i++) h.Append($"<span style=\"background:{shades[i % shades.Length]}\"></span>{keepers[i]}");
            h.Append("</p>\n");
            // The empty set and the null leave out trend rings and crosses here; those belong to
            // the sections below.
            h.Append(LineChart(levelNumbers, keepers.Select((k, i) => new Line($"keeper {k}", shades[i % shades.Length], false, Series(k, lineBot), l => l.Difficulty, new HashSet<int>(), null)).ToList()));
        }

        foreach (int k in keepers)
        {
            h.Append("<h2>").Append(Enc($"Goalkeeper level {k}")).Append("</h2>\n");
            h.Append("<h3>Difficulty across the levels</h3>\n<p class=\"key\"><span style=\"background:#c0392b\"></span>difficulty (1 − mean stars ÷ 3)<span style=\"background:#2e86de\"></span>goal rate");
            if (bots.Count > 1) h.Append("; dashed the naive bot, solid the aware bot");
            h.Append("<span style=\"background:#fff;border:2px solid #c0392b;border-radius:6px\"></span>easier than the level before by more than ").Append(F(AgainstTrendMargin, "0.00"));
            foreach (var b in bots)
            {
                var m = marked[(k, b)];
                h.Append(Enc($" ({BotName(b)}: {(m.Count == 0 ? "none" : string.Join(", ", m.Order()))})"));
            }
            if (bots.Contains(BotKind.Aware)) h.Append("<span style=\"background:#a8281b\"></span>likely unplayable");
            h.Append("</p>\n");
            var lines = new List<Line>();
            // The full flagged list spans the keeper levels, so it is narrowed to this section's
            // before its crosses are drawn.
            var flaggedHere = flagged.Where(l => l.Keeper == k).Select(l => l.Level).ToHashSet();
            foreach (var b in bots)
            {
                // Alone, the naive bot gets a solid line, which also gives it a dot at each level,
                // since LineChart leaves plain dots off dashed lines.
                bool dashed = b == BotKind.Naive && bots.Count > 1;
                lines.Add(new Line($"{BotName(b)} goal rate", "#2e86de", dashed, Series(k, b), l => l.GoalRate, new HashSet<int>(), null));
                // Crosses hang on the aware bot's difficulty line only, so a flagged level gets
                // one cross and not one for each line.
                lines.Add(new Line($"{BotName(b)} difficulty", "#c0392b", dashed, Series(k, b), l => l.Difficulty, marked[(k, b)], b == BotKind.Aware ? flaggedHere : null));
            }
            h.Append(LineChart(levelNumbers, lines));

            string pair = bots.Count > 1 ? " — left bar the naive bot, right bar the aware bot" : "";
            h.Append("<h3>Stars</h3>\n<p class=\"key\"><span style=\"background:#dfe3e8\"></span>no star<span style=\"background:#cd7f32\"></span>one<span style=\"background:#7f8c9d\"></span>two<span style=\"background:#f1c40f\"></span>three").Append(Enc(pair)).Append("</p>\n");
            // The cumulative star shares are subtracted to give separate bands that fill the bar:
            // 0.8, 0.5 and 0.1 become 0.2 with none, 0.3 with one, 0.4 with two and 0.1 with
            // three.
            h.Append(StackedBars(levelNumbers, bots.Select(b => Series(k, b)).ToList(), l => new[] { 1 - l.OneStar, l.OneStar - l.TwoStars, l.TwoStars - l.ThreeStars, l.ThreeStars },
                new[] { "#dfe3e8", "#cd7f32", "#7f8c9d", "#f1c40f" }, "share of runs"));

            h.Append("<h3>What became of the shots</h3>\n<p class=\"key\"><span style=\"background:#27ae60\"></span>goal<span style=\"background:#2e86de\"></span>saved by the keeper<span style=\"background:#e67e22\"></span>stopped by the wall<span style=\"background:#8e44ad\"></span>by the boards<span style=\"background:#d35fb7\"></span>by the canvas<span style=\"background:#b8bec7\"></span>wide, high or off the frame").Append(Enc(pair)).Append("</p>\n");
            // The order of the values must match the colours below and the key above. Wide is what
            // remains after the other outcomes, so the bands add up to the whole bar.
            h.Append(StackedBars(levelNumbers, bots.Select(b => Series(k, b)).ToList(), l => new[] { l.GoalRate, l.Share(l.Saved), l.Share(l.Wall), l.Share(l.Boards), l.Share(l.Canvas), l.Share(l.Wide) },
                new[] { "#27ae60", "#2e86de", "#e67e22", "#8e44ad", "#d35fb7", "#b8bec7" }, "share of shots"));
        }

        h.Append("<h2>Per level</h2>\n<table>\n<tr><th rowspan=\"2\">level</th><th rowspan=\"2\" class=\"l\">obstacles</th><th rowspan=\"2\">balls</th><th rowspan=\"2\">max points</th><th rowspan=\"2\">keeper</th>");
        // The span of 11 must equal the headings written for each bot below and the cells in each
        // row: six figures, four causes and the difficulty. A new column needs a change in all of
        // these and in the blank cell for a missing bot.
        foreach (var b in bots) h.Append($"<th class=\"g\" colspan=\"11\">{BotName(b)} bot</th>");
        h.Append("<th rowspan=\"2\">note</th></tr>\n<tr>");
        foreach (var _ in bots)
            h.Append("<th class=\"g\">goal rate</th><th>points, mean ± sd</th><th>≥ 1 star</th><th>≥ 2 stars</th><th>3 stars</th><th>coins, mean</th><th>saved</th><th>wall</th><th>boards</th><th>canvas</th><th>difficulty</th>");
        h.Append("</tr>\n");
        foreach (int n in levelNumbers)
            foreach (int k in keepers)
            {
                var row = bots.Where(b => find.ContainsKey((n, k, b))).Select(b => find[(n, k, b)]).ToList();
                if (row.Count == 0) continue;
                // Only the aware bot's summary can match, so the note quotes its figures although
                // the whole row is tinted.
                var flag = row.FirstOrDefault(Unplayable);
                // Any summary of the row will do for the shared cells, because layout, balls and
                // maximum points depend on the level alone.
                var first = row[0];
                h.Append(flag != null ? "<tr class=\"flag\">" : "<tr>")
                 .Append($"<td>{n}</td><td class=\"l\">{Enc(first.Layout)}</td><td>{first.Balls}</td><td>{first.MaxPoints}</td><td>{k}</td>");
                foreach (var b in bots)
                {
                    // One blank cell as wide as the bot's columns keeps the cells after it under
                    // their headings.
                    if (!find.TryGetValue((n, k, b), out var l)) { h.Append("<td class=\"g\" colspan=\"11\"></td>"); continue; }
                    h.Append($"<td class=\"g\">{Pct(l.GoalRate)}</td><td>{F(l.MeanPoints, "0.0")} ± {F(l.PointsDeviation, "0.0")}</td><td>{Pct(l.OneStar)}</td><td>{Pct(l.TwoStars)}</td><td>{Pct(l.ThreeStars)}</td><td>{F(l.MeanCoins, "0.0")}</td>")
                     .Append($"{Count(l, l.Saved)}{Count(l, l.Wall)}{Count(l, l.Boards)}{Count(l, l.Canvas)}")
                     .Append(marked[(k, b)].Contains(n) ? "<td class=\"mark\">" : "<td>").Append($"{F(l.Difficulty, "0.000")}</td>");
                }
                h.Append("<td class=\"note\">").Append(flag != null ? Enc("likely unplayable: " + Why(flag)) : "").Append("</td></tr>\n");
            }
        h.Append("</table>\n<p class=\"meta\">Points are the level's own (a corner scores most); stars and coins as the results panel gives them. A shot counts as saved, or stopped by the wall, the boards or the canvas, when that is the first thing it touched; the rest of the misses went wide, high or off the frame. ")
         .Append("A difficulty in bold is easier than the level before by more than ").Append(F(AgainstTrendMargin, "0.00")).Append(".</p>\n</body></html>\n");
        return h.ToString();
    }

    /// <summary>
    /// The cell shows the share of shots and its tooltip the raw number.
    /// </summary>
    private static string Count(LevelSummary l, int count) => $"<td title=\"{count} shots\">{Pct(l.Share(count))}</td>";

    /// <summary>
    /// One line of a chart: Value picks the figure to plot, Marked levels get a hollow ring, and a
    /// null Flagged means no crosses.
    /// </summary>
    private sealed record Line(string Name, string Colour, bool Dashed, IReadOnlyList<LevelSummary> Levels, Func<LevelSummary, double> Value, HashSet<int> Marked, HashSet<int>? Flagged);

    /// <summary>
    /// The margins leave a plotting area 940 wide (48 to 988) and 214 high (12 to 226); the rest
    /// holds the labels.
    /// </summary>
    private const int W = 1000, Hgt = 260, Left = 48, Right = 12, Top = 12, Bottom = 34;

    /// <summary>
    /// Gives the centre of slot i when the width is cut into equal slots: with 10 levels the first
    /// lies at 48 + 0.05 × 940 = 95. A lone level goes to the middle, at 518.
    /// </summary>
    private static double X(int i, int count) => Left + (count <= 1 ? 0.5 : (i + 0.5) / count) * (W - Left - Right);
    /// <summary>
    /// SVG's y grows downward, so the share is turned over: 1 maps to 12, 0.5 to 119 and 0 to 226.
    /// Values outside 0 to 1 are held at the edge.
    /// </summary>
    private static double Y(double v) => Top + (1 - Math.Clamp(v, 0, 1)) * (Hgt - Top - Bottom);

    private static string Axes(int[] levels, string yLabel)
    {
        var s = new StringBuilder();
        for (int t = 0; t <= 4; t++)
        {
            double v = t / 4.0, y = Y(v);
            s.Append($"<line x1=\"{Left}\" y1=\"{F(y)}\" x2=\"{W - Right}\" y2=\"{F(y)}\" stroke=\"#e3e6ea\"/><text x=\"{Left - 6}\" y=\"{F(y + 4)}\" text-anchor=\"end\" font-size=\"11\">{F(v, "0.00")}</text>");
        }
        // Up to ten levels are all labelled; beyond that only level 1 and the multiples of five,
        // so the numbers do not run together.
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] == 1 || levels[i] % 5 == 0 || levels.Length <= 10)
                s.Append($"<text x=\"{F(X(i, levels.Length))}\" y=\"{Hgt - Bottom + 16}\" text-anchor=\"middle\" font-size=\"11\">{levels[i]}</text>");
        s.Append($"<text x=\"{(W + Left) / 2}\" y=\"{Hgt - 4}\" text-anchor=\"middle\" font-size=\"12\">level</text>");
        s.Append($"<text x=\"12\" y=\"{(Hgt - Bottom) / 2}\" transform=\"rotate(-90 12 {(Hgt - Bottom) / 2})\" text-anchor=\"middle\" font-size=\"12\">{Enc(yLabel)}</text>");
        return s.ToString();
    }

    private static string LineChart(int[] levels, IReadOnlyList<Line> lines)
    {
        var s = new StringBuilder($"<svg class=\"chart\" width=\"{W}\" height=\"{Hgt}\" viewBox=\"0 0 {W} {Hgt}\" xmlns=\"http://www.w3.org/2000/svg\">");
        s.Append(Axes(levels, "share"));
        foreach (var line in lines)
        {
            // The place comes from the level's index among those shown, not its number, so a
            // report on levels 3 to 8 still uses the full width.
            string points = string.Join(' ', line.Levels.Select(l => F(X(Array.IndexOf(levels, l.Level), levels.Length)) + "," + F(Y(line.Value(l)))));
            s.Append($"<polyline fill=\"none\" stroke=\"{line.Colour}\" stroke-width=\"{(line.Dashed ? "1.5" : "2.5")}\"{(line.Dashed ? " stroke-dasharray=\"5 4\" opacity=\"0.7\"" : "")} points=\"{points}\"><title>{Enc(line.Name)}</title></polyline>");
        }
        // SVG paints in document order, so the dots go in a second pass to lie on top of all the
        // lines.
        foreach (var line in lines)
            foreach (var l in line.Levels)
            {
                double x = X(Array.IndexOf(levels, l.Level), levels.Length), y = Y(line.Value(l));
                bool mark = line.Marked.Contains(l.Level);
                if (mark || !line.Dashed)
                    s.Append($"<circle cx=\"{F(x)}\" cy=\"{F(y)}\" r=\"{(mark ? 6 : 2.5)}\" fill=\"{(mark ? "#fff" : line.Colour)}\" stroke=\"{line.Colour}\" stroke-width=\"2\"><title>level {l.Level}, {Enc(line.Name)}: {F(line.Value(l), "0.000")}</title></circle>");
                // The cross is centred on the zero line, not on the value, so flagged levels line
                // up along the bottom of the chart.
                if (line.Flagged != null && line.Flagged.Contains(l.Level))
                    s.Append($"<path d=\"M{F(x - 5)},{F(Y(0) - 5)}l10,10m0,-10l-10,10\" stroke=\"#a8281b\" stroke-width=\"2.5\"><title>level {l.Level}: likely unplayable</title></path>");
            }
        return s.Append("</svg>\n").ToString();
    }

    /// <summary>
    /// Each group is one bot's series. The shares that parts returns are stacked from the bottom
    /// up, and colours needs an entry for each of them.
    /// </summary>
    private static string StackedBars(int[] levels, IReadOnlyList<IReadOnlyList<LevelSummary>> groups, Func<LevelSummary, double[]> parts, string[] colours, string yLabel)
    {
        var s = new StringBuilder($"<svg class=\"chart\" width=\"{W}\" height=\"{Hgt}\" viewBox=\"0 0 {W} {Hgt}\" xmlns=\"http://www.w3.org/2000/svg\">");
        s.Append(Axes(levels, yLabel));
        // The bars of a level take 80% of its slot between them, leaving a gap to the next level.
        // With 50 levels a slot is 18.8 wide, and two bots get 7.52 each.
        double slot = (W - Left - Right) / (double)Math.Max(1, levels.Length), bar = slot * 0.8 / Math.Max(1, groups.Count);
        for (int g = 0; g < groups.Count; g++)
            foreach (var l in groups[g])
            {
                // The first bar starts 0.4 of a slot left of the centre, which centres the group;
                // below carries the height already stacked.
                double x = X(Array.IndexOf(levels, l.Level), levels.Length) - slot * 0.4 + g * bar, below = 0;
                // The naive bot's bar (the first of two) is paler, so the pairs read at a glance.
                string fade = groups.Count > 1 && g == 0 ? " opacity=\"0.6\"" : "";
                var values = parts(l);
                for (int k = 0; k < values.Length; k++)
                {
                    // The bands come from subtractions, which can leave a tiny negative rest, and
                    // SVG does not allow a negative height. Empty bands are skipped altogether.
                    double v = Math.Max(0, values[k]);
                    if (v <= 0) continue;
                    // A rectangle is placed by its upper edge, so the higher share gives y. A band
                    // of 0.3 on top of 0.2 runs from 119 down to 183.2.
                    double y0 = Y(below + v), y1 = Y(below);
                    s.Append($"<rect x=\"{F(x)}\" y=\"{F(y0)}\" width=\"{F(bar * 0.92)}\" height=\"{F(y1 - y0)}\" fill=\"{colours[k]}\"{fade}><title>level {l.Level}, {BotName(l.Bot)} bot: {Pct(v)}</title></rect>");
                    below += v;
                }
            }
        return s.Append("</svg>\n").ToString();
    }

    /// <summary>
    /// The default of one decimal suits pixel coordinates; figures meant for reading pass their own
    /// format.
    /// </summary>
    private static string F(double v, string format = "0.#") => v.ToString(format, C);
    private static string Pct(double v) => (v * 100).ToString("0.0", C) + "%";
    /// <summary>
    /// Used for text put between tags, so that characters such as &lt; or &amp; in it cannot be
    /// taken as markup. The fixed HTML pieces are appended without it.
    /// </summary>
    private static string Enc(string text) => WebUtility.HtmlEncode(text);
}
