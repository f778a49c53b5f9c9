namespace TopBins.Platform;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller and the value an animator starts with.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorControllerParameterType Type { get; }

    /// <summary>The starting value; ints, bools (1 or 0) and triggers read it as a number too.</summary>
    public float DefaultValue { get; }
}
