namespace TopBins.Platform;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false or a trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A test of one parameter that a transition needs to pass.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }

    /// <summary>Index of the parameter in the controller, or -1 when it has none of that name.</summary>
    internal int ParameterIndex = -1;
}
