namespace TopBins.Platform;

public enum LogLevel { Info, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The engine's log. Keeps every line with its exact text (tests read them back) and,
/// when the app turns it on, echoes them to standard error.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Lines = new();

    /// <summary>Echo every line to standard error (the app sets this; tests leave it off).</summary>
    public static bool EchoToStandardError { get; set; }

    /// <summary>How many lines are kept before the oldest are dropped; keeps a long session bounded.</summary>
    public static int Capacity { get; set; } = 10_000;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (Lines.Count >= Capacity) Lines.RemoveRange(0, Lines.Count - Capacity + 1);
            Lines.Add(new LogEntry(level, text));
        }
        if (EchoToStandardError)
            Console.Error.WriteLine(level == LogLevel.Error ? "[error] " + text : text);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (Gate) return Lines.ToArray(); }
    }

    public static IReadOnlyList<string> Texts
    {
        get { lock (Gate) return Lines.Select(l => l.Text).ToArray(); }
    }

    public static bool Contains(string text)
    {
        lock (Gate) return Lines.Any(l => l.Text == text);
    }

    public static int Count(string text)
    {
        lock (Gate) return Lines.Count(l => l.Text == text);
    }

    public static void Clear()
    {
        lock (Gate) Lines.Clear();
    }
}
