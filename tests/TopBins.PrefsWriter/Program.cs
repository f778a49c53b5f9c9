using TopBins.Platform;

// Usage: TopBins.PrefsWriter <preference file>
// Writes ints and strings one after another and prints each key once its write has returned, so the
// parent knows what must survive a kill. Bounded in count and time so it never outlives a lost parent.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: TopBins.PrefsWriter <preference file>");
    return 2;
}

var store = new PreferenceStore(args[0]);
var stdout = Console.Out;
var started = DateTime.UtcNow;
for (int i = 0; i < 200_000 && DateTime.UtcNow - started < TimeSpan.FromSeconds(60); i++)
{
    if (i % 2 == 0) store.SetInt("int" + i, i);
    else store.SetString("text" + i, "value " + i);
    stdout.WriteLine(i);
    stdout.Flush();
}
return 0;
