/*
 * Finds the benchmarks by reflection over the public static methods of this assembly that carry
 * BenchmarkAttribute, so a new one needs no registration here. Main either prints their names or
 * invokes the chosen ones in name order, one after another, with a new BenchReport apiece.
 */
using System.Reflection;

namespace TopBins.Bench;

/// <summary>
/// Runs the named benchmarks (all when none is named): dotnet run -c Release --project bench/TopBins.Bench -- [name...]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Select(m => (method: m, attr: m.GetCustomAttribute<BenchmarkAttribute>()))
            .Where(b => b.attr != null)
            .OrderBy(b => b.attr!.Name)
            .ToList();
        if (args.Contains("--list"))
        {
            foreach (var b in benches) Console.WriteLine(b.attr!.Name);
            return 0;
        }
        // Names must match exactly. An unknown name given beside a known one is ignored; exit code
        // 2 needs that nothing matched.
        var chosen = args.Length == 0 ? benches : benches.Where(b => args.Contains(b.attr!.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("No such benchmark. Known: " + string.Join(", ", benches.Select(b => b.attr!.Name)));
            return 2;
        }
        foreach (var (method, attr) in chosen)
        {
            Console.WriteLine(attr!.Name + ":");
            method.Invoke(null, new object[] { new BenchReport() });
        }
        return 0;
    }
}
