using TopBins.Game;

namespace TopBins.Replay;

/// <summary>Writes plays into a scores queue as fast as it can, for a test that kills it mid-write.</summary>
public static class QueueWriter
{
    public static int Run(string path, int first)
    {
        var queue = new ScoreQueue(path);
        string pad = new('x', 40_000);
        var started = DateTime.UtcNow;
        for (int i = first; i < first + 100_000 && DateTime.UtcNow - started < TimeSpan.FromSeconds(60); i++)
        {
            queue.Put(new ScoreSubmission("device", "Player", 1 + i % 50, i, i % 4, "{\"pad\":\"" + pad + "\"}", i));
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
        return 0;
    }
}
