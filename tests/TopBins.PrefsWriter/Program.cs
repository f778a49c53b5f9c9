using TopBins.Platform;

// Usage: TopBins.PrefsWriter <preference file> <first index>
// Writes index i under key "k" + (i % 64), an int for even keys and a 10 kB string for odd ones, and
// prints i once its write has returned, so the parent knows what must survive a kill. The long strings
// make every write a sizeable file, so a kill is likely to land inside one. Bounded in count and time
// so it never outlives a lost parent.
if (args.Length != 2 || !int.TryParse(args[1], out int first))
{
    Console.Error.WriteLine("usage: TopBins.PrefsWriter <preference file> <first index>");
    return 2;
}

var store = new PreferenceStore(args[0]);
var stdout = Console.Out;
string filler = new('x', 10_000);
var started = DateTime.UtcNow;
for (int i = first; i < first + 100_000 && DateTime.UtcNow - started < TimeSpan.FromSeconds(60); i++)
{
    string key = "k" + (i % 64);
    if (i % 2 == 0) store.SetInt(key, i);
    else store.SetString(key, i + filler);
    stdout.WriteLine(i);
    stdout.Flush();
}
return 0;
