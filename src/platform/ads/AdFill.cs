namespace TopBins.Platform;

/// <summary>How the desktop's stand-in ad network answers loads.</summary>
public enum AdFill
{
    /// <summary>The published test units fill with a drawn test ad; any other unit answers "No fill".</summary>
    TestUnits,

    /// <summary>Every unit fills.</summary>
    Always,

    /// <summary>Every unit answers "No fill".</summary>
    Never,

    /// <summary>No load gets an answer: each fails when its time runs out.</summary>
    NoAnswer,
}
