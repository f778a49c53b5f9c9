/*
 * Checks the score store directly, without HTTP, on a database made fresh for each test. OpenAsync
 * picks the store for the engine, gives it the test's clock and returns it with the cleanup that
 * each test runs in a finally block. The first test compares ranks with the same order worked out
 * in memory by LINQ; the second moves the clock between days and compares the daily counts and
 * boards with figures known by hand.
 */
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Tests;

/// <summary>The score tables on each engine: ranks on a big board with many ties, and what the statistics page reads.</summary>
public class ScoreStoreTests
{
    /// <summary>
    /// The clock is a function, so a test can move the store's day by changing the variable it
    /// reads. The tables are set up before the store is handed out.
    /// </summary>
    private static async Task<(AdStore Store, Func<Task> Cleanup)> OpenAsync(string engine, Func<DateTime> clock)
    {
        var (options, cleanup) = await TestServer.FreshDatabaseAsync(engine);
        AdStore store = options.UsesPostgres
            ? new PostgresAdStore(options.PostgresConnectionString) { Clock = clock }
            : new SqliteAdStore(options.DatabaseFile) { Clock = clock };
        await store.InitializeAsync();
        return (store, async () =>
        {
            // The store lets go of the database before the database itself is cleaned up.
            await store.DisposeAsync();
            await cleanup();
        });
    }

    private static ScoreEntry Entry(string id, int level, string device, int points, string date, string nickname = "P") =>
        new(id, level, device, nickname, points, 1, date, "{}");

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Ranks_on_a_board_of_thousands_with_ties_follow_points_then_date_then_id(string engine)
    {
        var (store, cleanup) = await OpenAsync(engine, () => new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc));
        try
        {
            // A fixed seed gives the same board on each run and engine. Ids start with a random
            // part, so their order differs from the order of loading, and end with n, which keeps
            // them unique. 20 totals on 3 days make 60 groups of about 50 tied rows.
            var random = new Random(5);
            // Few distinct totals and three days, so most rows tie on points and many on the day too.
            var loaded = Enumerable.Range(0, 3000).Select(n => Entry(
                $"{random.Next(1_000_000):x8}{n:x6}", 7, "dev-" + n, 100 * random.Next(20), $"2026-12-2{random.Next(3, 6)}")).ToList();
            // The highest score of all, on another level and from a device that is on board 7 too:
            // it would show at once if levels were mixed.
            loaded.Add(Entry("other-level", 8, "dev-0", 5000, "2026-12-24"));
            await store.LoadEntriesAsync(loaded);

            // Sorts loaded afresh on each call, so a row replaced there later is taken into
            // account. Dates written year first sort as text in time order.
            List<ScoreEntry> Expected() => loaded.Where(e => e.Level == 7).OrderByDescending(e => e.Points).ThenBy(e => e.Date)
                .ThenBy(e => e.Id, StringComparer.Ordinal).ToList();
            async Task CheckAsync(IEnumerable<string> devices)
            {
                var expected = Expected();
                var board = await store.GetBoardAsync(7, null);
                Assert.Equal(expected.Count, board.Entries);
                Assert.Equal(expected.Take(10).Select(e => e.Id), board.Top.Select(r => r.Id));
                // Tied rows do not share a rank; the ten are numbered 1 to 10 straight through.
                Assert.Equal(Enumerable.Range(1, 10).Select(r => (long)r), board.Top.Select(r => r.Rank));
                foreach (string device in devices)
                {
                    var you = (await store.GetBoardAsync(7, device)).You!;
                    Assert.Equal(expected.FindIndex(e => e.Device == device) + 1, you.Rank);
                }
            }
            await CheckAsync(Enumerable.Range(0, 60).Select(_ => "dev-" + random.Next(3000)));

            // A better run takes its device's row; a worse one stands where it would among the others.
            var mover = loaded.Where(e => e.Level == 7).MinBy(e => e.Points)!;
            // The mover has the fewest points, so 1000 beats its row. The date is later than the
            // loaded ones, which puts the run behind the others with 1000.
            var better = Entry(store.NewEntryId(), 7, mover.Device, 1000, "2026-12-26");
            var standing = await store.AddEntryAsync(better);
            loaded[loaded.IndexOf(mover)] = better;
            Assert.Equal(Expected().IndexOf(better) + 1, standing.Rank);
            // 100 * 19 is the highest total drawn on level 7; the 5000 on level 8 must not count.
            Assert.Equal(1900, standing.Best);
            var worseRun = Entry(store.NewEntryId(), 7, mover.Device, 0, "2026-12-26");
            var worse = await store.AddEntryAsync(worseRun);
            // The device's own row is taken out before its worse run is ranked: 2999 others and
            // this run make 3000. With 0 points and the latest date it comes last, at 3000;
            // counting its own 1000 as well would give 3001.
            var others = Expected().Where(e => e.Device != mover.Device).Append(worseRun).OrderByDescending(e => e.Points).ThenBy(e => e.Date)
                .ThenBy(e => e.Id, StringComparer.Ordinal).ToList();
            Assert.Equal(others.IndexOf(worseRun) + 1, worse.Rank);
            // Expected has not changed since the better run, so this also shows that the worse one
            // left the board alone.
            await CheckAsync([mover.Device, "dev-1", "dev-2"]);
        }
        finally
        {
            await cleanup();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task The_statistics_read_registrations_and_submissions_per_day_and_each_boards_top_three(string engine)
    {
        var now = new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);
        var (store, cleanup) = await OpenAsync(engine, () => now);
        try
        {
            Install Device(string d) => new(0, "TopBins", "Android", "ES", "es", d, 1);
            await store.RegisterAsync(Device("a"));
            await store.RegisterAsync(Device("b"));
            await store.CountRefusedAsync();
            await store.AddEntryAsync(Entry(store.NewEntryId(), 2, "a", 300, store.Today(), "Ana"));
            // Skips the 25th, so that the daily lists have a day without any activity.
            now = now.AddDays(2);
            await store.RegisterAsync(Device("c"));
            // Device a registered on the 24th already, so only c counts as new on the 26th.
            await store.RegisterAsync(Device("a"));
            foreach (var (device, points) in new[] { ("a", 500), ("b", 700), ("c", 100), ("d", 900) })
                await store.AddEntryAsync(Entry(store.NewEntryId(), 2, device, points, store.Today(), "N" + device));
            await store.AddEntryAsync(Entry(store.NewEntryId(), 9, "c", 50, store.Today(), "Cid"));

            // Days run from the oldest to today, and a day without registrations is listed with 0.
            Assert.Equal([new DayCount(new(2026, 12, 24), 2), new DayCount(new(2026, 12, 25), 0), new DayCount(new(2026, 12, 26), 1)],
                await store.GetRegistrationsPerDayAsync(3));
            Assert.Equal([new SubmissionDay(new(2026, 12, 25), 0, 0), new SubmissionDay(new(2026, 12, 26), 5, 0)],
                await store.GetSubmissionsPerDayAsync(2));
            // Of 30 days ending on the 26th, the third from the end is the 24th, with one accepted
            // run and one refused.
            Assert.Equal(new SubmissionDay(new(2026, 12, 24), 1, 1), (await store.GetSubmissionsPerDayAsync(30))[^3]);

            var boards = await store.GetBoardsAsync();
            // Level 2 had five runs from four devices, so it has four entries. Levels without runs
            // are left out.
            Assert.Equal([(2, 4L), (9, 1L)], boards.Select(b => (b.Level, b.Entries)));
            // Device a shows the nickname and points of its better run, "Na" with 500, and no
            // longer "Ana" with 300. The fourth row, c with 100, falls outside the top three.
            Assert.Equal([(1L, "Nd", 900), (2L, "Nb", 700), (3L, "Na", 500)], boards[0].Top.Select(r => (r.Rank, r.Nickname, r.Points)));
            Assert.Equal("Cid", Assert.Single(boards[1].Top).Nickname);
        }
        finally
        {
            await cleanup();
        }
    }
}
