using System.Text.RegularExpressions;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Replay;

/// <summary>
/// Damaged and made-up replay files, as a player or an attacker could hand the game: each is
/// refused in one line or plays to its end within its frames (a file of huge random draws once
/// spun for minutes before its level started).
/// </summary>
public sealed partial class ReplayFuzzTests
{
    private const int Files = 120;
    // Frames played of an accepted file; beyond them a file only plays more of the same frames.
    private const int PlayedFrames = 2000;

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex Number();

    private static readonly string[] Extremes =
    [
        "0", "-1", "1", "2", "2147483647", "-2147483648", "4294967295", "1000000000000", "4611686018427387904",
        "9223372036854775807", "-9223372036854775808", "1e308", "-1e308", "1e-300", "0.5", "1e30", "99999999",
    ];

    /// <summary>One or two changes, most of them a number swapped for a near or an extreme one, else a span cut out or doubled, or a character changed.</summary>
    internal static string Mutate(string json, Random random)
    {
        int changes = 1 + random.Next(2);
        for (int c = 0; c < changes; c++)
        {
            int kind = random.Next(10);
            if (kind <= 6)
            {
                var numbers = Number().Matches(json);
                if (numbers.Count == 0) continue;
                // The random sequence's numbers once hung the game: they are picked often.
                var draws = numbers.Where(m => json.AsSpan(0, m.Index).EndsWith("\"draws\":")).ToList();
                var m = kind == 0 && draws.Count > 0 ? draws[random.Next(draws.Count)] : numbers[random.Next(numbers.Count)];
                string value = random.Next(2) == 0 ? Extremes[random.Next(Extremes.Length)] : Near(m.Value, random);
                json = json[..m.Index] + value + json[(m.Index + m.Length)..];
            }
            else if (kind == 7)
            {
                int at = random.Next(json.Length), length = Math.Min(json.Length - at, 1 + random.Next(40));
                json = json.Remove(at, length);
            }
            else if (kind == 8)
            {
                int at = random.Next(json.Length), length = Math.Min(json.Length - at, 1 + random.Next(60));
                json = json.Insert(at, json.Substring(at, length));
            }
            else if (json.Length > 0)
            {
                int at = random.Next(json.Length);
                json = json[..at] + "0123456789-.,[]{}\"e"[random.Next(19)] + json[(at + 1)..];
            }
        }
        return json;
    }

    private static string Near(string number, Random random)
    {
        double v = double.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
        double[] near = [v + 1, v - 1, v * 2, v * 10, v / 2, -v, v * 1000];
        double n = near[random.Next(near.Length)];
        return number.Contains('.') || number.Contains('e') || number.Contains('E')
            ? n.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
            : Math.Round(n).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Plays an accepted file as the app does; true when its playback came to its end.</summary>
    internal static bool PlaysToItsEnd(ReplayFile file)
    {
        using var host = new HeadlessHost(1280, 720, seed: 999);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, file.Level);
        GameScenes.RegisterAll();
        var playback = new ReplayPlayback(file);
        ReplayPlayback.Pending = playback;
        Input.Source = playback;
        host.LoadScene(SceneNames.GameScene);
        int frames = Math.Min(file.FrameCount, PlayedFrames);
        host.StepFrames(frames);
        return file.FrameCount > PlayedFrames || host.StepUntil(() => playback.Outcome != null, 10);
    }

    [Fact]
    public async Task EveryMutatedFileIsRefusedOrPlaysWithinItsFrames()
    {
        string json = LevelReplayTests.RecordLevel().ToJson();
        var random = new Random(27);
        int accepted = 0;
        var failures = new List<string>();
        for (int i = 0; i < Files; i++)
        {
            string mutated = Mutate(json, random);
            var file = ReplayFile.Parse(mutated, out string? problem);
            if (file == null)
            {
                Assert.False(string.IsNullOrEmpty(problem));
                continue;
            }
            accepted++;
            // A frame that never ends would hold the test: each play gets a thread and a generous minute.
            var play = Task.Run(() => PlaysToItsEnd(file));
            if (await Task.WhenAny(play, Task.Delay(TimeSpan.FromMinutes(1))) != play) failures.Add($"file {i} hangs (random {file.Random}, clock {file.Clock})");
            else if (!await play) failures.Add($"file {i} did not come to its end in {file.FrameCount} frames");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.InRange(accepted, 1, Files - 1);
    }
}
