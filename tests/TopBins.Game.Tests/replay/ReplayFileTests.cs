using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Tests.Replay;

/// <summary>Reading and writing replay files: a round trip keeps every value, and a file that cannot be played is refused in one line.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-replay-file-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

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
        file.AddFrame(1f / 60f);
        file.AddFrame(1f / 60f);
        file.AddFrame(0.0171234f);
        file.Pointer.Add(new PointerSample(1, false, false, false, new Vector2(10.25f, 20f), 0));
        file.Pointer.Add(new PointerSample(2, true, true, false, new Vector2(640.1f, 99.9f), 1u << (int)Key.R));
        file.Shots.Add(new ShotRecord(1, -3.25f, -20.5f, 9, 2, 3, true, Area.CornerLeft, "00ff00ff00ff00ff"));
        return file;
    }

    [Fact]
    public void ARoundTripKeepsEveryValueExactly()
    {
        var file = Sample();
        Assert.Equal([(1f / 60f, 2), (0.0171234f, 1)], file.FrameTimes);
        var read = ReplayFile.Parse(file.ToJson(), out string? problem);
        Assert.True(read != null, problem);
        Assert.Equal(file.ToJson(), read!.ToJson());
        Assert.Equal(file.Clock, read.Clock);
        Assert.Equal(file.Random, read.Random);
        Assert.Equal(file.Pointer, read.Pointer);
        Assert.Equal(file.Shots, read.Shots);
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        { "foreign version", "\"version\":1", "format version 2 and this build reads version 1" },
        { "other build", "\"build\":\"" + ReplayFile.CurrentBuild + "\"", "recorded by build 0.0.0.1" },
        { "truncated", "\"shots\":", "is damaged" },
        { "not a replay", "\"format\":\"topbins-replay\"", "is not a Top Bins replay" },
        { "level out of range", "\"level\":7", "its level 0 is not 1 to 50" },
        { "samples out of order", "[2,3,", "pointer sample is out of order" },
        { "missing field", "\"keeperLevel\":3,", "is damaged" },
        { "bad area", "\"CornerLeft\"", "area is not one of the goal's areas" },
    };

    private static readonly Dictionary<string, string> Replacements = new()
    {
        ["foreign version"] = "\"version\":2",
        ["other build"] = "\"build\":\"0.0.0.1\"",
        ["truncated"] = "\"shots\":[{\"turnFrame\":",
        ["not a replay"] = "\"format\":\"something-else\"",
        ["level out of range"] = "\"level\":0",
        ["samples out of order"] = "[1,3,",
        ["missing field"] = "",
        ["bad area"] = "\"Crossbar\"",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileThatCannotBePlayedIsRefusedInOneLine(string name, string find, string reason)
    {
        using var host = new HeadlessHost();
        string json = Sample().ToJson();
        Assert.Contains(find, json);
        string broken = json.Replace(find, Replacements[name], StringComparison.Ordinal);
        if (name == "truncated") broken = broken[..broken.IndexOf("\"turnFrame\":", StringComparison.Ordinal)];
        string path = Path.Combine(_folder, "level.json");
        File.WriteAllText(path, broken);
        int before = Log.Entries.Count;

        Assert.Null(ReplayFile.Load(path));

        var line = Assert.Single(Log.Entries.Skip(before));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reason, line.Text);
        Assert.Contains(path, line.Text);
        Assert.EndsWith("the game starts normally.", line.Text);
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
