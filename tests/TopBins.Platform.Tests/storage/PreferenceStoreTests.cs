/*
 * Exercises PreferenceStore against real files: what reaches the disk and when, how damaged,
 * oversized, locked or half-typed files are loaded, and what is logged. The usual path is to
 * prepare prefs.json in a throwaway folder, act through one store, then build a second store on
 * the same path, whose answers can come only from the file. The process-wide Log is the other
 * witness, so the constructor empties it before each test and many tests count its entries
 * exactly. The later tests use child processes: a finished and a sleeping one, a writer traced by
 * strace, and writers killed in mid-burst.
 */
using System.Diagnostics;
using TopBins.Tests;
using System.Text;

namespace TopBins.Platform.Tests.Storage;

// Shares the engine collection: the log is process-wide and these tests read it.
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so each one gets a folder of its
    /// own and may list its files exactly.
    /// </summary>
    private readonly TempFolder _dir = new();

    /// <summary>
    /// Entries left by an earlier test would break the Assert.Single and Assert.Empty checks on the
    /// log.
    /// </summary>
    public PreferenceStoreTests() => Log.Clear();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ABatchWritesTheFileOnceWhenItsOutermostScopeEnds()
    {
        string path = _dir.File("prefs.json");
        var store = new PreferenceStore(path);
        // Written before the batch opens, so the file holds 1 and a write made too early would
        // show up as 2.
        store.SetInt("nivel", 1);
        using (store.BeginBatch())
        {
            store.SetInt("nivel", 2);
            // This inner scope closes at once, and its end must not write: the fresh stores below
            // still find nivel at 1 and no EstrellasArray.
            using (store.BeginBatch()) store.SetString("EstrellasArray", "AQ==");
            // Still the old file while the outer scope is open; the values are already readable.
            Assert.Equal(1, new PreferenceStore(path).GetInt("nivel"));
            Assert.False(new PreferenceStore(path).HasKey("EstrellasArray"));
            Assert.Equal(2, store.GetInt("nivel"));
        }
        var reopened = new PreferenceStore(path);
        Assert.Equal(2, reopened.GetInt("nivel"));
        Assert.Equal("AQ==", reopened.GetString("EstrellasArray"));
        // After the batch a single set must reach the file directly again, which fails if the
        // nested scopes leave the store still batching.
        store.SetInt("nivel", 3);
        Assert.Equal(3, new PreferenceStore(path).GetInt("nivel"));
    }

    [Fact]
    public void ValuesSurviveReopeningTheFileWithTypesAndCaseKept()
    {
        string path = _dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("nivel", 7);
        // Differs from the key above only in case. Both must survive as separate keys, and the
        // third spelling, NIVEL, was never stored, so its lookup must give the default 42.
        store.SetInt("Nivel", -3);
        store.SetString("pais", "España \"ñ\" \u00e9");
        store.SetString("empty", "");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var reopened = new PreferenceStore(path);
        Assert.Equal(7, reopened.GetInt("nivel"));
        Assert.Equal(-3, reopened.GetInt("Nivel"));
        Assert.Equal(42, reopened.GetInt("NIVEL", 42));
        Assert.Equal("España \"ñ\" \u00e9", reopened.GetString("pais", "Rusia"));
        // An empty text is a stored value, not a missing one, so the key must still be reported
        // after the reopening.
        Assert.True(reopened.HasKey("empty"));
        Assert.False(reopened.HasKey("gone"));
        // An int is not a string and the other way round: the reader's default answers.
        Assert.Equal("none", reopened.GetString("nivel", "none"));
        Assert.Equal(5, reopened.GetInt("pais", 5));
        // Nothing but the file itself is left behind.
        Assert.Equal(new[] { "prefs.json" }, _dir.Files());
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void AnAbsentFileIsAnEmptyStoreAndTheFolderIsMadeOnFirstWrite()
    {
        // Two folder levels are missing here. Building the store must neither fail nor log, and
        // the first SetInt has to create both levels before it can write.
        string path = _dir.File("deeper/still/prefs.json");
        var store = new PreferenceStore(path);
        Assert.Equal(0, store.Count);
        Assert.Equal(1, store.GetInt("volume", 1));
        store.SetInt("volume", 0);
        Assert.True(File.Exists(path));
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// Each row is a label for the failure message and the raw bytes of the file. The row with two
    /// byte-order marks marks a limit: one leading mark is accepted, as another test here shows,
    /// but a second one makes the content unreadable.
    /// </summary>
    public static TheoryData<string, byte[]> GarbageFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("{\"ints\": {\"nivel\": 3,") },
        { "empty file", Array.Empty<byte>() },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "JSON after a second byte-order mark", Encoding.UTF8.GetBytes("\uFEFF\uFEFF{}") },
        { "bad bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0xC3 } },
    };

    [Theory]
    [MemberData(nameof(GarbageFiles))]
    public void AnUnreadableFileIsLoggedMovedAsideAndTheStoreStartsEmpty(string what, byte[] content)
    {
        string path = _dir.File("prefs.json");
        File.WriteAllBytes(path, content);

        var store = new PreferenceStore(path);

        Assert.True(store.Count == 0, what);
        var error = Assert.Single(Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Text);
        // The bad file is kept for a look, under another name, byte for byte.
        string aside = Assert.Single(_dir.Files(), f => f.StartsWith("prefs.json.unreadable-"));
        Assert.Equal(content, File.ReadAllBytes(_dir.File(aside)));
        Assert.False(File.Exists(path));

        // The game goes on: the next write makes a good file again.
        store.SetInt("nivel", 2);
        Assert.Equal(2, new PreferenceStore(path).GetInt("nivel"));
        // Still the one entry from the first load: neither the new write nor the reopening of the
        // good file may log anything.
        Assert.Single(Log.Entries);
    }

    // Files over the 1 MB a store may hold: the game's values, then one huge value or two hundred
    // thousand small ones nobody reads. What fits is read in the file's order.
    public static TheoryData<string, bool> OversizedFiles => new()
    {
        { "one value of 1.5 MB", false },
        { "200,000 small values", true },
    };

    [Theory]
    [MemberData(nameof(OversizedFiles))]
    public void AFileOverAMegabyteIsKeptAsideUntouchedAndWhatFitsIsRead(string what, bool manySmall)
    {
        string path = _dir.File("prefs.json");
        // The values that must survive come first, since reading follows the file's order and
        // stops being complete once the limit is passed. The object is left open here so that the
        // junk lands inside "strings".
        var text = new StringBuilder("{\"version\": 1, \"ints\": {\"nivel\": 7, \"monedasTotales\": 1234}, \"strings\": {\"pais\": \"Brasil\"");
        // Each entry takes 17 to 22 bytes, so 200,000 of them come to about 4.3 MB, far over the
        // limit although no single value is large.
        if (manySmall) for (int i = 0; i < 200_000; i++) text.Append($", \"junk{i}\": \"xxxx\"");
        else text.Append(", \"junk\": \"" + new string('x', 1_500_000) + "\"");
        text.Append("}}");
        byte[] content = Encoding.UTF8.GetBytes(text.ToString());
        // Guards the fixture itself: 1 << 20 is 1,048,576 bytes, and a smaller file would let the
        // test pass without touching the size rule.
        Assert.True(content.Length > 1 << 20, what);
        File.WriteAllBytes(path, content);

        var store = new PreferenceStore(path);

        Assert.Equal(7, store.GetInt("nivel"));
        Assert.Equal(1234, store.GetInt("monedasTotales"));
        Assert.Equal("Brasil", store.GetString("pais"));
        // With many small values the last one, junk199999, is asked for, because earlier ones may
        // well fit under the limit and be kept.
        Assert.False(store.HasKey(manySmall ? "junk199999" : "junk"), what);
        var error = Assert.Single(Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith($"Preference file {path} is {content.Length} bytes, over the 1048576 a store may hold; kept as {path}.too-large-", error.Text);
        Assert.EndsWith("(the rest are left in the copy).", error.Text);
        string aside = Assert.Single(_dir.Files(), f => f.StartsWith("prefs.json.too-large-"));
        Assert.Equal(content, File.ReadAllBytes(_dir.File(aside)));
        // What was read is the store's file now, well inside the limit: the next start reads it as it is.
        Assert.InRange(new FileInfo(path).Length, 1, 1 << 20);
        // The error from the first load has been checked. Clearing it lets the later Assert.Empty
        // speak for the reopening alone.
        Log.Clear();
        var reopened = new PreferenceStore(path);
        // Equal counts show that everything read from the big file was also saved, including any
        // junk that fitted, and not just the three keys checked by name.
        Assert.Equal(store.Count, reopened.Count);
        Assert.Equal(7, reopened.GetInt("nivel"));
        Assert.Empty(Log.Entries);
        Assert.Single(_dir.Files(), f => f.StartsWith("prefs.json.too-large-"));
    }

    // What one badly typed value costs: only its own key. The rest of the fixture always survives.
    public static TheoryData<string, string, string, int?> OddValues => new()
    {
        { "a whole number in exponent form", "\"ints\": {\"nivel\": 1E2, \"monedasTotales\": 1234}", "nivel", 100 },
        { "a whole number with a fraction part", "\"ints\": {\"nivel\": 3.0, \"monedasTotales\": 1234}", "nivel", 3 },
        { "an int stored as text", "\"ints\": {\"nivel\": \"3\", \"monedasTotales\": 1234}", "nivel", null },
        { "an int too large", "\"ints\": {\"nivel\": 99999999999, \"monedasTotales\": 1234}", "nivel", null },
        { "a fraction", "\"ints\": {\"nivel\": 2.5, \"monedasTotales\": 1234}", "nivel", null },
        { "null, true and a list", "\"ints\": {\"nivel\": null, \"volume\": true, \"jugador\": [], \"monedasTotales\": 1234}", "nivel", null },
        { "an array text stored as a number", "\"ints\": {\"monedasTotales\": 1234}, \"strings\": {\"pais\": \"Brasil\", \"EstrellasArray\": 7}", "EstrellasArray", null },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void AValueOfTheWrongTypeIsAbsentForItsKeyAloneAndTheRestIsKept(string what, string body, string key, int? expected)
    {
        string path = _dir.File("prefs.json");
        // Rows without a "strings" section get one here, so the check on pais holds for every row.
        // The last row brings its own section, and adding another would repeat the key.
        if (!body.Contains("\"strings\"")) body += ", \"strings\": {\"pais\": \"Brasil\"}";
        File.WriteAllText(path, "{\"version\": 1, " + body + "}");

        var store = new PreferenceStore(path);

        Assert.True(1234 == store.GetInt("monedasTotales"), what);
        Assert.Equal("Brasil", store.GetString("pais"));
        // An odd value does not make the file unreadable, so no copy may be set aside for it.
        Assert.Equal(new[] { "prefs.json" }, _dir.Files());
        // A null expectation means that the key must be absent and logged. A number means that the
        // value is accepted quietly: 1E2 reads as 100 and 3.0 as 3, while 2.5 has no whole value
        // and is refused.
        if (expected is int value)
        {
            Assert.Equal(value, store.GetInt(key, -1));
            Assert.Empty(Log.Entries);
        }
        else
        {
            Assert.False(store.HasKey(key), what);
            // One line for each odd value, naming its key.
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains($"\"{key}\""));
            // The sound neighbour must not be named in any entry, or a reader of the log would
            // look for the fault at the wrong key.
            Assert.All(Log.Entries, e => Assert.DoesNotContain("monedasTotales", e.Text));
        }
        // Dropping a value must not put the store in the state where saving is held back, as an
        // unreadable locked file does.
        Assert.Null(store.SaveProblem);
    }

    [Fact]
    public void AByteOrderMarkIsReadPastAndASectionOfTheWrongShapeCostsOnlyItsValues()
    {
        string path = _dir.File("prefs.json");
        // The mark is put in as raw bytes, because Encoding.UTF8.GetBytes does not add one.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ints\": {\"nivel\": 4}, \"strings\": {\"pais\": \"Brasil\"}}")]);
        var store = new PreferenceStore(path);
        Assert.Equal(4, store.GetInt("nivel"));
        Assert.Equal("Brasil", store.GetString("pais"));
        Assert.Empty(Log.Entries);

        // Here "ints" is a number instead of an object. The log was just found empty, so the
        // single entry checked below belongs to this second load.
        File.WriteAllText(path, "{\"ints\": 5, \"strings\": {\"pais\": \"Brasil\"}}");
        store = new PreferenceStore(path);
        Assert.Equal("Brasil", store.GetString("pais"));
        Assert.Contains("\"ints\"", Assert.Single(Log.Entries).Text);
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverWrittenOverAndIsUsedAgainOnceItCanBe()
    {
        string path = _dir.File("prefs.json");
        var stored = new PreferenceStore(path);
        stored.SetInt("nivel", 4);
        stored.SetInt("monedasTotales", 1234);
        // Taken before the lock, to be compared byte for byte with what the file holds after the
        // blocked writes.
        byte[] before = File.ReadAllBytes(path);

        PreferenceStore store;
        // Another program holds the file locked: it exists, but cannot be read.
        using (var holder = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new PreferenceStore(path);
            Assert.Contains("cannot be saved", store.SaveProblem);
            // The stored 4 is out of reach, so the caller's default answers. The store must not
            // throw or invent a value.
            Assert.Equal(1, store.GetInt("nivel", 1));

            // The game plays on from memory; nothing replaces the file it could not read.
            store.SetInt("nivel", 2);
            store.SetInt("monedasTotales", 150);
            store.SetInt("volume", 0);
            Assert.Equal(2, store.GetInt("nivel"));
            Assert.NotNull(store.SaveProblem);
            var buffer = new MemoryStream();
            // The content is read through the holder's own stream, since FileShare.None keeps
            // other opens out while it lives. Nothing has been read from it yet, so the copy
            // starts at the first byte.
            holder.CopyTo(buffer);
            Assert.Equal(before, buffer.ToArray());
            Assert.Equal(new[] { "prefs.json" }, _dir.Files());
            // The failed load and the three sets that could not be saved share one entry, so a
            // locked file does not fill the log.
            Assert.Single(Log.Entries);
        }

        // Free again: the next write reads it first; what it held wins over what was played without it.
        store.SetInt("jugador", 1);
        Assert.Null(store.SaveProblem);
        // The merge goes key by key. The file's nivel 4 beats the 2 set in memory and its
        // monedasTotales 1234 beats 150, while volume, which the file never had, keeps the 0 set
        // during the lock.
        Assert.Equal(4, store.GetInt("nivel"));
        var reopened = new PreferenceStore(path);
        Assert.Equal(4, reopened.GetInt("nivel"));
        Assert.Equal(1234, reopened.GetInt("monedasTotales"));
        Assert.Equal(0, reopened.GetInt("volume", 1));
        Assert.Equal(1, reopened.GetInt("jugador"));
    }

    [Fact]
    public void AFailedWriteIsReportedAndRetriedOnTheNextOne()
    {
        // A folder where the file should be: every replace fails until it goes.
        string path = _dir.File("prefs.json");
        Directory.CreateDirectory(path);
        var store = new PreferenceStore(path);

        store.SetInt("nivel", 3);
        store.SetInt("monedasTotales", 150);
        Assert.Contains("cannot be saved", store.SaveProblem);
        // Two sets failed but one error is expected: a lasting problem is reported through
        // SaveProblem and not logged again at each try.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        // Lists folders as well as files, because the obstacle is itself a folder and _dir.Files()
        // would leave it out. The single name also shows that failed writes leave no temporary
        // file.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));

        // The obstacle is still there, so the retry must answer false and keep the values for a
        // later one.
        Assert.False(store.SaveIfUnsaved());

        // Once the way is clear, the last try at exit writes everything, as the next change would.
        Directory.Delete(path);
        // No set comes between the removal and this call, so the retry alone must write both
        // values that failed earlier.
        Assert.True(store.SaveIfUnsaved());
        Assert.Null(store.SaveProblem);
        Assert.Equal(150, new PreferenceStore(path).GetInt("monedasTotales"));
        store.SetInt("volume", 0);
        var reopened = new PreferenceStore(path);
        Assert.Equal(3, reopened.GetInt("nivel"));
        Assert.Equal(150, reopened.GetInt("monedasTotales"));
        Assert.Equal(0, reopened.GetInt("volume", 1));
    }

    [Fact]
    public void TemporaryFilesOfWritersThatNoLongerRunAreRemovedAtStart()
    {
        string path = _dir.File("prefs.json");
        new PreferenceStore(path).SetInt("nivel", 5);
        // The command ends at once, which gives the id of a process that has really existed and is
        // gone. The Process object stays open so that its Id can be used in the file names below.
        using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        // Has to outlive the building of the store below. The finally block kills it, so the test
        // does not wait out the 30 seconds.
        using var running = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            string[] names =
            [
                $"prefs.json.{gone.Id}.tmp",       // a killed writer's
                $"prefs.json.{running.Id}.tmp",    // a live writer's, mid-replace
                "prefs.json.notes.tmp",            // not a writer's at all
                $"other.json.{gone.Id}.tmp",       // another store's
            ];
            foreach (string name in names) File.WriteAllText(_dir.File(name), "{");

            var store = new PreferenceStore(path);

            Assert.Equal(5, store.GetInt("nivel"));
            // Only the first name may disappear: same store, numeric id, process gone. Both sides
            // are sorted because a folder listing has no promised order.
            Assert.Equal(new[] { "other.json." + gone.Id + ".tmp", "prefs.json", names[1], names[2] }.Order(), _dir.Files().Order());
        }
        finally
        {
            running.Kill();
            running.WaitForExit();
        }
    }

    [StraceFact]
    public void TheFolderIsFlushedAfterTheRename()
    {
        string strace = StoreChild.FindOnPath("strace")!;
        string path = _dir.File("prefs.json");
        var start = StoreChild.StartInfo(unprivileged: false, _dir.Path, path, "0", "1");
        // The command is wrapped in strace: the program to run becomes the first argument here,
        // before FileName is replaced below. Doing it the other way round would lose it.
        start.ArgumentList.Insert(0, start.FileName);
        // Each option is inserted at the front, so the list is walked backwards to end up in its
        // written order, ahead of the traced command. The -f option follows threads and child
        // processes too, whose calls would otherwise be missing.
        foreach (string a in new[] { "-f", "-qq", "-e", "trace=openat,open,fsync,rename,renameat,renameat2", "-o", _dir.File("trace.txt") }.Reverse())
            start.ArgumentList.Insert(0, a);
        start.FileName = strace;
        using (var child = Process.Start(start)!)
        {
            // Read to the end before waiting, since a child that fills its output pipe would block
            // and never exit.
            child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            Assert.Equal(0, child.ExitCode);
        }

        // After the rename onto the file: the folder is opened and that descriptor flushed.
        string[] calls = File.ReadAllLines(_dir.File("trace.txt"));
        // The last rename that names the file is taken, so that the flush looked for below has to
        // follow the final replacement.
        int rename = Array.FindLastIndex(calls, c => c.Contains("rename") && c.Contains($"\"{path}\""));
        Assert.True(rename >= 0, "no rename onto the file was seen");
        // The closing quote right after the folder's path keeps out opens of files inside it, and
        // the digits at the end keep out failed opens, which return -1. A line ending in "= 21"
        // gives 21 as group 2.
        var open = calls.Skip(rename).Select(c => System.Text.RegularExpressions.Regex.Match(c, $"open(at)?\\(.*\"{System.Text.RegularExpressions.Regex.Escape(_dir.Path)}\".*= (\\d+)$"))
            .FirstOrDefault(m => m.Success);
        Assert.True(open != null, "the folder was not opened after the rename");
        string fd = open!.Groups[2].Value;
        // The descriptor ties the flush to the folder: with 21 from the open, a later fsync(21)
        // that returned 0 is needed, and a flush of some other file does not count.
        Assert.Contains(calls.Skip(rename), c => c.Contains($"fsync({fd})") && c.TrimEnd().EndsWith("= 0"));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsLoggedOnceAndTheValuesStayInMemory()
    {
        // A plain file where the folder should be: nothing can be created under it.
        string blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "");
        var store = new PreferenceStore(Path.Combine(blocker, "prefs.json"));

        store.SetInt("monedasTotales", 150);
        store.SetString("pais", "Brasil");

        Assert.Equal(150, store.GetInt("monedasTotales"));
        Assert.Equal("Brasil", store.GetString("pais"));
        // The load and both sets meet the same obstacle, yet one entry is all that may appear.
        var error = Assert.Single(Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
    }

    [Fact]
    public void EveryKeyAWriterReportedSurvivesItsKillMidBurst()
    {
        string path = _dir.File("prefs.json");
        // The fixed seed repeats the same kill counts and spins in each run, although the exact
        // moment of a kill still depends on timing.
        var random = new Random(7);
        // Grows over all rounds, so each later round also checks that keys written by earlier
        // writers are still there.
        var reported = new List<int>();
        // Several writers in turn on the same file, each killed (SIGKILL) at a different moment of its burst.
        for (int round = 0; round < 10; round++)
        {
            // 64,000 is a multiple of 64, so every round starts again at key k0, and its indexes
            // are higher than those of the rounds before as long as a writer stays under 64,000
            // writes.
            int first = round * 64_000;
            int before = reported.Count;
            RunWriterAndKill(path, first, killAfter: 40 + random.Next(60), spin: random.Next(4000), reported);
            // The lowest killAfter is 40. Fewer reports would mean that the writer failed early
            // and the checks below proved little.
            Assert.True(reported.Count - before >= 40, $"round {round}: the writer reported too few writes");

            // Each key holds its last reported write, or one the writer made just before it died.
            var store = new PreferenceStore(path);
            Assert.Empty(Log.Entries);
            // Index i belongs to key i % 64, so the highest reported index in each group is the
            // oldest value that its key may still hold.
            foreach (var last in reported.GroupBy(i => i % 64).Select(g => g.Max()))
            {
                string key = "k" + last % 64;
                // Even indexes are stored as ints and odd ones as texts. Since 64 is even, a key
                // keeps one type for good. A missing or torn value becomes -1 and fails the check
                // below.
                int stored = last % 2 == 0 ? store.GetInt(key, -1) : ParseText(store.GetString(key, ""));
                // With 70 as the last report for k6, a stored 70 passes, and so does 134, written
                // but not yet reported. A 6 would be a lost write, and 71 would belong to another
                // key.
                Assert.True(stored >= last && stored % 64 == last % 64, $"{key} holds {stored}, but {last} was reported");
            }
        }
    }

    // "<index>" followed by exactly 10 000 'x': anything torn reads as -1.
    private static int ParseText(string text)
    {
        // The position of the first x is also the number of characters in the index before it; it
        // is -1 when there is no x.
        int digits = text.IndexOf('x');
        // "71" followed by 10,000 x has length 10,002 and gives 71. One x fewer, or another
        // character among them, gives -1. The length is tested before the slice, so an absent x
        // never reaches AsSpan with -1.
        return digits > 0 && text.Length == digits + 10_000 && text.AsSpan(digits).IndexOfAnyExcept('x') < 0
            ? int.Parse(text.AsSpan(0, digits)) : -1;
    }

    private static void RunWriterAndKill(string path, int first, int killAfter, int spin, List<int> reported)
        => KilledWriter.RunAndKill("TopBins.PrefsWriter.dll", [path, first.ToString()], killAfter, spin, reported);
}
