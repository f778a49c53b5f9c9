/*
 * Checks the HTML of the statistics page against one fixed month of figures. StatsSample builds
 * the input: its arrays hold one value per day of the window, and Data pairs them by position with
 * the days StatsPage.Window returns. The tests then either render a single piece, such as the
 * boards block or one chart, or the whole page through Render, and search the resulting text. No
 * server or database takes part, and today is always passed in, so results do not depend on the
 * clock.
 */
using System.Text;
using TopBins.AdServer.Endpoints;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Tests;

/// <summary>A month of a small game's figures: a launch-day spike, quiet days, boards with a hostile nickname.</summary>
internal static class StatsSample
{
    /// <summary>
    /// Fixed because the tests spell out dates derived from it: 29 days earlier is Fri 27 Nov 2026,
    /// the first day of the window.
    /// </summary>
    public static readonly DateOnly Today = new(2026, 12, 26);

    /// <summary>
    /// Used as a nickname on level 2's board, so both the boards test and the whole-page test meet
    /// it.
    /// </summary>
    public const string Hostile = "<script>alert(1)</script>";

    // Oldest first, the 30 days ending today; day 12 had a mention in the press.
    public static readonly long[] Registrations =
        [3, 5, 4, 6, 2, 0, 0, 4, 7, 5, 6, 9, 240, 31, 18, 12, 9, 0, 8, 7, 11, 6, 5, 1, 4, 9, 12, 10, 6, 8];

    /// <summary>
    /// Sixteen empty days and then fourteen listed ones make 30, the same length as Registrations.
    /// Data indexes both arrays by window day, so a change in the window's length needs both
    /// changed too.
    /// </summary>
    public static readonly (long Accepted, long Refused)[] Submissions =
    [
        .. Enumerable.Repeat((0L, 0L), 16),
        (4, 1), (9, 0), (15, 2), (12, 3), (0, 0), (21, 1), (18, 6), (25, 2), (14, 0), (30, 4), (22, 1), (17, 9), (26, 2), (19, 3),
    ];

    /// <summary>
    /// Boards are given out of level order (2, 1, 3, 5, 4) so that the tests can see the page sort
    /// them. Level 1 has four rows where three are shown, level 3 has a single entry for the
    /// singular wording, and levels 4 and 5 have none. The installations add up to 5 + 3 + 1 = 9,
    /// the total the page test looks for.
    /// </summary>
    public static StatsPageData Data()
    {
        var days = StatsPage.Window(Today);
        var stats = new Stats(
            [new InstallsByDay("2026-12-26", "ES", 5, 2), new InstallsByDay("2026-12-26", "AR", 3, 0), new InstallsByDay("2026-12-25", "", 1, 0)],
            [new CampaignServed("2026-12-26", "golem", "Garden Golem", 12)]);
        return new StatsPageData(stats,
            // The store lists only days with registrations.
            days.Select((d, i) => new DayCount(d, Registrations[i])).Where(d => d.Count > 0).ToList(),
            days.Select((d, i) => new SubmissionDay(d, Submissions[i].Accepted, Submissions[i].Refused)).Where(d => d.Accepted + d.Refused > 0).ToList(),
            [
                new BoardSummary(2, 7, [new(1, "Kai_77", 2480, 3, "2026-12-26", "e1"), new(2, Hostile, 2210, 3, "2026-12-26", "e2"), new(3, "mira", 1905, 2, "2026-12-26", "e3")]),
                new BoardSummary(1, 42, [new(1, "Player 9f3c", 3120, 3, "2026-12-26", "e1"), new(2, "Lena-K", 2975, 3, "2026-12-26", "e2"), new(3, "tomas", 2640, 2, "2026-12-26", "e3"), new(4, "fourth", 100, 0, "2026-12-26", "e4")]),
                new BoardSummary(3, 1, [new(1, "solo", 860, 1, "2026-12-26", "e1")]),
                new BoardSummary(5, 0, []),
                new BoardSummary(4, 0, []),
            ]);
    }
}

/// <summary>The statistics page around its charts: the boards block and the days the charts cover.</summary>
public class StatsPageTests
{
    /// <summary>
    /// Renders the boards block alone, so an assertion cannot be met by text from elsewhere on the
    /// page.
    /// </summary>
    private static string Boards(params BoardSummary[] boards)
    {
        var html = new StringBuilder();
        StatsPage.AppendBoards(html, boards);
        return html.ToString();
    }

    [Fact]
    public void A_board_shows_its_count_and_best_three_in_rank_order_with_nicknames_escaped()
    {
        string html = Boards(StatsSample.Data().Boards.ToArray());

        Assert.DoesNotContain("<script", html);
        Assert.Contains("<bdi>&lt;script&gt;alert(1)&lt;/script&gt;</bdi>", html);
        // Levels in order, each with its count; the fourth of level 1 is left out.
        int one = html.IndexOf("Level 1 <span", StringComparison.Ordinal), two = html.IndexOf("Level 2 <span", StringComparison.Ordinal);
        // IndexOf gives -1 for missing text, so this holds only when both headings are there and
        // level 1 comes first, although the sample lists level 2 before it.
        Assert.True(one >= 0 && two > one, html);
        Assert.Contains("42 entries", html);
        Assert.Contains("1 entry<", html);
        Assert.DoesNotContain("fourth", html);
        Assert.True(html.IndexOf("Player 9f3c", StringComparison.Ordinal) < html.IndexOf("tomas", StringComparison.Ordinal));
        Assert.Contains("3,120", html);
        Assert.Contains("aria-label=\"2 of 3 stars\"", html);
        Assert.Contains(">★★☆</span>", html);
        // The levels without entries share one line rather than a block each.
        Assert.Contains("No entries yet on levels 4, 5.", html);
        // The shared line writes "levels" in lower case, so a capital "Level 4" could only come
        // from a block of its own.
        Assert.DoesNotContain("Level 4", html);
    }

    [Fact]
    public void Without_entries_the_boards_say_so()
    {
        // Two kinds of nothing: no boards at all, and a board that exists with zero entries, which
        // is named by its level in the singular.
        Assert.Contains("No score is on a board yet.", Boards());
        Assert.Contains("No entries yet on level 3.", Boards(new BoardSummary(3, 0, [])));
    }

    [Fact]
    public void The_charts_cover_the_30_days_ending_today_and_count_missing_days_as_none()
    {
        var today = StatsSample.Today;
        // One day on either side of each end of the window: 30 days back and tomorrow must drop
        // out, 29 days back and today must stay. That leaves two bars, and the 28 days between
        // them, absent from the list, draw none.
        string chart = StatsPage.RegistrationsChart(
            [new DayCount(today.AddDays(-30), 99), new DayCount(today.AddDays(-29), 4), new DayCount(today, 6), new DayCount(today.AddDays(1), 77)], today);
        Assert.Equal(2, CountOf(chart, "class=\"bar\""));
        Assert.Contains("Fri 27 Nov 2026 · Registrations: 4", chart);
        Assert.Contains("Sat 26 Dec 2026 · Registrations: 6", chart);
        Assert.Contains("Fri 27 Nov 2026 to Sat 26 Dec 2026", chart);

        // With nothing to draw, the legend must still name both series.
        string none = StatsPage.SubmissionsChart([], today);
        Assert.Contains("no score submitted yet", none);
        Assert.Contains(">Accepted<", none);
        Assert.Contains(">Refused<", none);
    }

    [Fact]
    public void The_page_keeps_its_tables_beside_the_charts_and_boards()
    {
        string html = StatsPage.Render(StatsSample.Data(), "SQLite", StatsSample.Today);
        Assert.Equal(2, CountOf(html, "<svg "));
        Assert.Contains("<td>AR</td>", html);
        Assert.Contains("<span class=\"muted\">(none)</span>", html);
        Assert.Contains("Garden Golem", html);
        Assert.Contains("<b>9</b>installations", html);
        Assert.DoesNotContain("<script", html);
        // Once the SVG namespace is removed, any "://" left would be an absolute address, so this
        // keeps the page free of outside resources and links.
        Assert.DoesNotContain("://", html.Replace("http://www.w3.org/2000/svg", ""));
    }

    /// <summary>
    /// Counts ordinal matches, restarting one character after each match, so overlapping ones would
    /// count too.
    /// </summary>
    private static int CountOf(string text, string piece)
    {
        int n = 0;
        for (int at = text.IndexOf(piece, StringComparison.Ordinal); at >= 0; at = text.IndexOf(piece, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
