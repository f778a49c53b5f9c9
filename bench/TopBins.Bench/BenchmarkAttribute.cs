namespace TopBins.Bench;

/// <summary>Marks a static method <c>void Run(BenchReport report)</c> as a named benchmark.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchmarkAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
