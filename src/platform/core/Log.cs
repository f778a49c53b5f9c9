namespace TopBins.Platform;

/// <summary>How much a line matters, least first: debug lines are the chatty ones (each idle cycle of something).</summary>
public enum LogLevel { Debug = -1, Info = 0, Error = 1 }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// Where one run's log lines go: kept with their exact texts, debug lines included (tests read them
/// back) and, when the app turns it on, echoed to standard error from <see cref="Log.EchoLevel"/> up.
/// Work on another thread writes to the sink of the run that started it (take <see cref="Log.Sink"/> along).
/// </summary>
public sealed class LogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _lines = new();

    /// <summary>How many lines are kept before the oldest are dropped; keeps a long session bounded.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>Whether this sink's lines reach the terminal when the app echoes the log; a run played apart (a replay checked for the scores server) keeps its lines to itself.</summary>
    public bool Echoed { get; set; } = true;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, _lines.Count - Capacity + 1);
            _lines.Add(new LogEntry(level, text));
        }
        if (Echoed && Log.EchoToStandardError && level >= Log.EchoLevel) Console.Error.WriteLine(Log.ForTerminal(level, text));
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Texts
    {
        get { lock (_gate) return _lines.Select(l => l.Text).ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (_gate) return _lines.Any(l => l.Text == text);
    }

    public int Count(string text)
    {
        lock (_gate) return _lines.Count(l => l.Text == text);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}

/// <summary>
/// The engine's log: the current run's <see cref="LogSink"/>. A thread keeps one sink across the
/// engines it makes one after another (a test's set-up, its run and its checks read the same lines);
/// engines on other threads have their own.
/// </summary>
public static class Log
{
    private static readonly EngineSlot<LogSink> Slot = new(() => new LogSink(), inherited: true);

    /// <summary>
    /// Echo every line to standard error (the app sets this; tests leave it off). The terminal is
    /// the process's, so this one setting is too.
    /// </summary>
    public static bool EchoToStandardError { get; set; }

    /// <summary>The least level echoed (the app's log setting); debug lines are kept but not echoed by default.</summary>
    public static LogLevel EchoLevel { get; set; } = LogLevel.Info;

    /// <summary>Echo markup as terminal colour; off, the markup is taken out (standard error is a file or a pipe).</summary>
    public static bool EchoInColour { get; set; }

    /// <summary>A line as the terminal shows it: its level's prefix, its markup as colour or taken out.</summary>
    public static string ForTerminal(LogLevel level, string text)
    {
        string shown = EchoInColour ? LogMarkup.ToAnsi(text) : LogMarkup.ToPlain(text);
        return level switch
        {
            LogLevel.Error => "[error] " + shown,
            LogLevel.Debug => "[debug] " + shown,
            _ => shown,
        };
    }

    /// <summary>The current run's sink; background work takes it along to log to the run that started it.</summary>
    public static LogSink Sink
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }

    /// <summary>How many lines are kept before the oldest are dropped; keeps a long session bounded.</summary>
    public static int Capacity
    {
        get => Slot.Value.Capacity;
        set => Slot.Value.Capacity = value;
    }

    public static void Info(string text) => Slot.Value.Write(LogLevel.Info, text);

    public static void Error(string text) => Slot.Value.Write(LogLevel.Error, text);

    /// <summary>A line of the chatty kind (every cycle of something): kept, echoed only at the debug level.</summary>
    public static void Debug(string text) => Slot.Value.Write(LogLevel.Debug, text);

    public static void Write(LogLevel level, string text) => Slot.Value.Write(level, text);

    public static IReadOnlyList<LogEntry> Entries => Slot.Value.Entries;

    public static IReadOnlyList<string> Texts => Slot.Value.Texts;

    public static bool Contains(string text) => Slot.Value.Contains(text);

    public static int Count(string text) => Slot.Value.Count(text);

    public static void Clear() => Slot.Value.Clear();
}
