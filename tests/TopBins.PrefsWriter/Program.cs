using TopBins.Platform;

// Usage:
//   TopBins.PrefsWriter <preference file> <first index> [count]
//     Writes index i under key "k" + (i % 64), an int for even keys and a 10 kB string for odd ones, and
//     prints i once its write has returned, so the parent knows what must survive a kill. The long
//     strings make every write a sizeable file, so a kill is likely to land inside one. Bounded in count
//     and time so it never outlives a lost parent.
//   TopBins.PrefsWriter set <preference file> <key>=<int>...
//     Opens the store, prints "read <key>=<value>" for every key it holds and "problem <text>" (or
//     "problem none"), sets the given ints one by one, then prints "problem ..." again and the log.
//     Lets a test see the store as another user does (permissions do not stop root).
if (args.Length >= 2 && args[0] == "set") return Set(args[1], args[2..]);

if (args.Length is < 2 or > 3 || !int.TryParse(args[1], out int first) || !TryCount(args, out int count))
{
    Console.Error.WriteLine("usage: TopBins.PrefsWriter <preference file> <first index> [count] | set <preference file> <key>=<int>...");
    return 2;
}

var store = new PreferenceStore(args[0]);
var stdout = Console.Out;
string filler = new('x', 10_000);
var started = DateTime.UtcNow;
for (int i = first; i < first + count && DateTime.UtcNow - started < TimeSpan.FromSeconds(60); i++)
{
    string key = "k" + (i % 64);
    if (i % 2 == 0) store.SetInt(key, i);
    else store.SetString(key, i + filler);
    stdout.WriteLine(i);
    stdout.Flush();
}
return 0;

static bool TryCount(string[] args, out int count)
{
    count = 100_000;
    return args.Length < 3 || (int.TryParse(args[2], out count) && count >= 0);
}

static int Set(string path, string[] pairs)
{
    var store = new PreferenceStore(path);
    foreach (string key in store.Keys.Order(StringComparer.Ordinal))
        Console.WriteLine($"read {key}={(store.GetString(key, "\0") is var s && s != "\0" ? s : store.GetInt(key).ToString())}");
    Console.WriteLine("problem " + (store.SaveProblem ?? "none"));
    foreach (string pair in pairs)
    {
        string[] kv = pair.Split('=', 2);
        store.SetInt(kv[0], int.Parse(kv[1]));
    }
    Console.WriteLine("problem " + (store.SaveProblem ?? "none"));
    foreach (var line in Log.Entries) Console.WriteLine("log " + line.Text);
    return 0;
}
