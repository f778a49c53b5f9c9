namespace TopBins.Platform;

/// <summary>What a layer plays: the state's name, its length at the current blend and its normalised time.</summary>
public readonly struct AnimatorStateInfo
{
    private const string LayerPrefix = "Base Layer.";

    internal AnimatorStateInfo(string name, float length, float normalizedTime, float speed, bool loop)
    {
        Name = name;
        Length = length;
        NormalizedTime = normalizedTime;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name (null when nothing plays).</summary>
    public string? Name { get; }

    /// <summary>Seconds of one pass with the current parameters.</summary>
    public float Length { get; }

    /// <summary>Passes played: 0.5 is half way, 1 the end; it goes on growing past 1 (and past each loop).</summary>
    public float NormalizedTime { get; }

    /// <summary>The state's own speed multiplier.</summary>
    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>True for the state's name, also written with its layer ("Base Layer.idle").</summary>
    public bool IsName(string name)
    {
        if (Name == null || name == null) return false;
        if (name == Name) return true;
        return name.Length == LayerPrefix.Length + Name.Length
            && name.StartsWith(LayerPrefix, StringComparison.Ordinal)
            && name.EndsWith(Name, StringComparison.Ordinal);
    }

    public override string ToString() => $"{Name} {NormalizedTime:0.###} of {Length:0.###} s";
}
