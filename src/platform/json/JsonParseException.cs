namespace TopBins.Platform;

/// <summary>The text given to <see cref="Json.Parse"/> is not a JSON document.</summary>
public sealed class JsonParseException(string message, Exception? inner = null) : Exception(message, inner);
