namespace TopBins.Platform;

/// <summary>What a <see cref="JsonItem"/> holds; <see cref="Missing"/> stands for a key or position that is not there.</summary>
public enum JsonKind { Missing, Null, Object, Array, String, Number, Bool }
