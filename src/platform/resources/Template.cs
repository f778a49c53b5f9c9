namespace TopBins.Platform;

/// <summary>A named object template: a factory that builds a fresh object tree each time.</summary>
public sealed class Template(string name, Func<GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build() => build();
}
