/*
 * Checks how ReplayFile turns a recording into JSON and back, saves it, and turns down what cannot
 * be played. The parsing and saving tests start from one small valid recording, which is read
 * back, damaged in one place, or saved to a folder of the test's own. Parse hands its refusal back
 * as a string while Load writes it to the log, so the loading tests count the log entries before
 * the call and look only at those after it. The saving test relies on temporary file names that
 * carry a process id, which tells a dead writer's leftovers from a live writer's file.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Tests.Replay;

/// <summary>Reading and writing replay files: a round trip keeps every value, and a file that cannot be played is refused in one line.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has a folder to
    /// itself and can list its whole content.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-replay-file-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed is left behind rather than turning a passed test into a
        // failed one.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The refusal cases search this recording's JSON for exact text such as "draws":123 or 640.1,
    /// so a value changed here has to be changed in their search text too.
    /// </summary>
    private static ReplayFile Sample()
    {
        var file = new ReplayFile
        {
            Level = 7,
            KeeperLevel = 3,
            Publicidad = 1,
            ScreenWidth = 1024,
            ScreenHeight = 600,
            Random = new RandomState(-42, 123),
            Clock = new EngineClock(12.345678901234, 0.0031),
        };
        // The two equal times are stored as one run of 2 frames and the third time as a run of 1,
        // which makes the 3 frames that the frame limits in the cases refer to.
        file.AddFrame(1f / 60f);
        file.AddFrame(1f / 60f);
        file.AddFrame(0.0171234f);
        file.Pointer.Add(new PointerSample(1, false, false, false, new Vector2(10.25f, 20f), 0));
        // The held keys are a bit mask: Key.R gives 128 in the JSON, the number the "unknown keys"
        // case looks for.
        file.Pointer.Add(new PointerSample(2, true, true, false, new Vector2(640.1f, 99.9f), 1u << (int)Key.R));
        // Turn, kick and verdict fall on frames 1, 2 and 3, and the 130 draws lie past the 123 at
        // the start, so the shot is in order until a case disturbs it.
        file.Shots.Add(new ShotRecord(1, -3.25f, -20.5f, 130, 2, 3, true, Area.CornerLeft, "00ff00ff00ff00ff"));
        return file;
    }

    [Fact]
    public void ARoundTripKeepsEveryValueExactly()
    {
        var file = Sample();
        Assert.Equal([(1f / 60f, 2), (0.0171234f, 1)], file.FrameTimes);
        var read = ReplayFile.Parse(file.ToJson(), out string? problem);
        Assert.True(read != null, problem);
        // Comparing the two texts covers the fields that have no assertion of their own below,
        // such as the level and the screen size.
        Assert.Equal(file.ToJson(), read!.ToJson());
        Assert.Equal(file.Clock, read.Clock);
        Assert.Equal(file.Random, read.Random);
        Assert.Equal(file.Pointer, read.Pointer);
        Assert.Equal(file.Shots, read.Shots);
    }

    // name, text of the sample file, what replaces it, what the refusal says.
    private static readonly (string Name, string Find, string Replace, string Reason)[] Cases =
    [
        ("foreign version", "\"version\":1", "\"version\":2", "format version 2 and this build reads version 1"),
        ("other build", "\"build\":\"" + ReplayFile.CurrentBuild + "\"", "\"build\":\"0.0.0.1\"", "recorded by build 0.0.0.1"),
        ("truncated", "\"shots\":", "\"shots\":[{\"turnFrame\":", "is damaged"),
        ("not a replay", "\"format\":\"topbins-replay\"", "\"format\":\"something-else\"", "is not a Top Bins replay"),
        ("level out of range", "\"level\":7", "\"level\":0", "its level 0 is not 1 to 50"),
        ("samples out of order", "[2,3,", "[1,3,", "pointer sample is out of order"),
        ("missing field", "\"keeperLevel\":3,", "", "is damaged"),
        ("bad area", "\"CornerLeft\"", "\"Crossbar\"", "area is not one of the goal's areas"),
        // Numbers no level produces: each once made playing the file cost far more than its frames.
        ("start draws 10^12", "\"draws\":123", "\"draws\":1000000000000", "stands at draw 1000000000000, not 0 to 1000000000"),
        ("start draws 2^62", "\"draws\":123", "\"draws\":4611686018427387904", "stands at draw 4611686018427387904"),
        ("negative start draws", "\"draws\":123", "\"draws\":-1", "stands at draw -1"),
        ("shot draws 2^62", "\"draws\":130", "\"draws\":4611686018427387904", "shot 1's random draws are not within the level's 100000"),
        ("shot draws before the start", "\"draws\":130", "\"draws\":122", "shot 1's random draws"),
        ("physics time of 10^9 s", "\"physics\":0.0031", "\"physics\":1000000000", "physics time left over 1000000000 is not under a second"),
        ("clock of 10^300 s", "\"now\":12.345678901234", "\"now\":1e300", "its clock 1E+300 is not 0 to 31536000 seconds"),
        ("ads switch 7", "\"publicidad\":1", "\"publicidad\":7", "its ads switch 7 is not 0 or 1"),
        ("pointer at 10^30", "640.1", "1e30", "pointer position is not within 1000000 pixels"),
        ("unknown keys", "99.9,128]", "99.9,4096]", "holds keys 4096, beyond the 11 keys recorded"),
        ("verdict after the last frame", "\"verdictFrame\":3", "\"verdictFrame\":4", "shot 1's frames are out of order or beyond the file's 3 frames"),
        ("kick before the turn", "\"kickFrame\":2", "\"kickFrame\":0", "shot 1's frames are out of order"),
        ("ball 2 km away", "[-3.25,-20.5]", "[-3.25,-2000]", "shot 1's ball is not within 100 m"),
        ("path not a hash", "\"00ff00ff00ff00ff\"", "\"00ff\"", "shot 1's path is not a hash"),
    ];

    /// <summary>
    /// Only the names go to the test runner; the test looks the rest of the case up by name, so
    /// names must be unique or Single throws.
    /// </summary>
    public static TheoryData<string> Refused => new(Cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileThatCannotBePlayedIsRefusedInOneLine(string name)
    {
        var (_, find, replace, reason) = Cases.Single(c => c.Name == name);
        using var host = new HeadlessHost();
        string json = Sample().ToJson();
        // Without this check a search text that no longer occurs would leave the file intact, and
        // the case would test a valid replay.
        Assert.Contains(find, json);
        string broken = json.Replace(find, replace, StringComparison.Ordinal);
        // The replacement has put an opened shot into the text; cutting at its first field name
        // leaves JSON that ends in the middle of an object.
        if (name == "truncated") broken = broken[..broken.IndexOf("\"turnFrame\":", StringComparison.Ordinal)];
        string path = Path.Combine(_folder, "level.json");
        File.WriteAllText(path, broken);
        int before = Log.Entries.Count;

        Assert.Null(ReplayFile.Load(path));

        // Single fails on no line as well as on two, which is what holds the refusal to one line.
        var line = Assert.Single(Log.Entries.Skip(before));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reason, line.Text);
        Assert.Contains(path, line.Text);
        Assert.EndsWith("the game starts normally.", line.Text);
    }

    [Fact]
    public void MoreShotsThanTheLevelsBallsAreRefused()
    {
        // Level 7 gives 7 / 5 + 5 = 6 balls.
        var file = Sample();
        // Six copies join the sample's own shot to make 7. Their frames all sit on the last frame,
        // 3, and their draws rise from 130 to 135, so the number of shots is the only rule broken.
        for (int i = 0; i < 6; i++) file.Shots.Add(file.Shots[0] with { TurnFrame = 3, KickFrame = 3, VerdictFrame = 3, RandomDraws = 130 + i });
        Assert.Null(ReplayFile.Parse(file.ToJson(), out string? problem));
        Assert.Equal("it has more shots than level 7's 6 balls", problem);
        // Index 6 is the seventh shot; the 6 left are exactly the level's allowance and must be
        // accepted.
        file.Shots.RemoveAt(6);
        Assert.NotNull(ReplayFile.Parse(file.ToJson(), out problem));
    }

    // /dev/full takes no byte: a write through a link to it fails as on a full disk.
    [Fact]
    public void AWriteToAFullDiskLeavesNoTemporaryFileAndAStartRemovesDeadWritersOnes()
    {
        string path = ReplayFile.PathFor(_folder, 3);
        Sample().Save(path);
        string before = File.ReadAllText(path);
        // Save writes through a temporary name that carries its own process id. With a link
        // already standing at that name, the write goes to the full device.
        File.CreateSymbolicLink($"{path}.{Environment.ProcessId}.tmp", "/dev/full");

        var e = Assert.ThrowsAny<IOException>(() => Sample().Save(path));
        Assert.Contains("No space left on device", e.Message);
        Assert.Equal(["level-03.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        // The earlier recording survives because the failed write never reached the final name.
        Assert.Equal(before, File.ReadAllText(path));

        // Once waited for, this process has ended, so its id stands for a writer that died.
        using var gone = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        // This one outlives the clean-up call, so its id stands for a writer still at work.
        using var running = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            // Two naming patterns are covered, the id before .tmp and the id after tmp-; both
            // files with the ended process's id must go.
            string[] left = [$"level-03.json.{gone.Id}.tmp", $"level-07.json.tmp-{gone.Id}", $"level-04.json.{running.Id}.tmp", "notes.txt"];
            foreach (string name in left) File.WriteAllText(Path.Combine(_folder, name), "{");

            ReplayFile.RemoveStaleTemporaryFiles(_folder);

            // A live writer's file and what is no temporary file stay.
            Assert.Equal(["level-03.json", left[2], "notes.txt"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        }
        finally
        {
            // Runs even when an assertion fails, so no sleeping process outlives the test.
            running.Kill();
            running.WaitForExit();
        }
    }

    [Fact]
    public void AMissingFileIsRefusedInOneLine()
    {
        using var host = new HeadlessHost();
        int before = Log.Entries.Count;
        Assert.Null(ReplayFile.Load(Path.Combine(_folder, "none.json")));
        Assert.Contains("cannot be read", Assert.Single(Log.Entries.Skip(before)).Text);
    }
}
