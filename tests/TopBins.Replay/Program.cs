using System.Globalization;
using TopBins.Replay;

// Usage: TopBins.Replay nivel:seed:playerSeed...
// Plays each level from a fresh install in a fresh engine and prints every shot's ball-path hash and
// verdict and the stored progress it left, so runs in separate processes can be compared.
//    or: TopBins.Replay queue <queue file> <first>
// Keeps plays in the scores queue one after another (play i: level 1 + i % 50, i points, a replay of
// some 40 kB) and prints i once it is written, so a test that kills it knows what must be there.
if (args.Length == 3 && args[0] == "queue") return TopBins.Replay.QueueWriter.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: TopBins.Replay nivel:seed:playerSeed...");
    return 2;
}
foreach (string arg in args)
{
    int[] parts = arg.Split(':').Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : -1).ToArray();
    if (parts.Length != 3 || parts[0] is < 1 or > 50)
    {
        Console.Error.WriteLine("not nivel:seed:playerSeed: " + arg);
        return 2;
    }
    foreach (string line in LevelReplay.Lines(parts[0], parts[1], parts[2])) Console.WriteLine(line);
}
return 0;
