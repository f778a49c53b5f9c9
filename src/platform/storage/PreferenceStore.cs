using System.Text.Json;

namespace TopBins.Platform;

/// <summary>
/// Ints and strings by case-sensitive key, kept in one file. Every change is written through at once
/// with an atomic replace (temporary file, flush to disk, rename over the old one, flush the folder),
/// so a crash, a kill or a power cut at any moment leaves either the previous file or the new one,
/// never half of one.
/// <para>
/// Reading is forgiving value by value: a value of the wrong type counts as absent for its key alone.
/// A file that is not a store at all is logged, moved aside and the store starts empty; so is one
/// larger than <see cref="MaxFileBytes"/>, from which what fits in a store is still read. A file that
/// exists but cannot be read (no permission, an I/O error, locked) is never written over: the game
/// plays on from memory, <see cref="SaveProblem"/> says why nothing is saved, and every later write
/// first tries again. A write that fails keeps the values in memory and is retried on the next one.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    /// <summary>The most a store file may hold: the game's own values take a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;
    // A larger file is moved aside; one up to this size is still read for what fits in a store.
    private const long MaxSalvagedFileBytes = 64L << 20;
    // A value this long (with its key) is none the game writes: left in the copy kept aside.
    private const int MaxSalvagedValueChars = 64 << 10;
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _writeFailureLogged;
    // The file exists but could not be read: writing now would destroy what it holds.
    private bool _fileUnread;
    private volatile string? _saveProblem;
    // Changes in memory that have not reached the file (a write failed or was held back).
    private bool _unsaved;

    /// <summary>
    /// Opens the store at the given file and reads what it holds (an absent file is an empty store).
    /// Temporary files left by writers that were killed mid-write are removed first.
    /// </summary>
    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        RemoveStaleTemporaryFiles();
        Load();
    }

    private PreferenceStore()
    {
        Path = MemoryPath;
        InMemory = true;
    }

    /// <summary>What <see cref="Path"/> says of a store kept in memory only.</summary>
    public const string MemoryPath = "(in memory)";

    /// <summary>
    /// A store that starts empty and lives in memory only: it reads no file and writes none (a run
    /// played to be checked, which must leave the player's progress as it is).
    /// </summary>
    public static PreferenceStore Memory() => new();

    /// <summary>Kept in memory only (<see cref="Memory"/>): nothing is read or written.</summary>
    public bool InMemory { get; }

    public string Path { get; }

    /// <summary>
    /// Null while changes reach the file; otherwise a short sentence for the player saying that
    /// progress cannot be saved and why. Cleared by the first write that succeeds again.
    /// </summary>
    public string? SaveProblem => _saveProblem;

    /// <summary>Number of keys held.</summary>
    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) WriteLocked();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0 && (InMemory || !File.Exists(Path))) return;
            _values.Clear();
            WriteLocked();
        }
    }

    /// <summary>
    /// Writes the values again if an earlier write failed or was held back, and answers whether
    /// everything is now in the file. The host calls it at exit, so a folder that became writable
    /// (or a file that became readable) since the last change still gets the session's progress.
    /// </summary>
    public bool SaveIfUnsaved()
    {
        lock (_gate)
        {
            if (_unsaved && _batchDepth == 0) WriteLocked();
            return !_unsaved;
        }
    }

    /// <summary>Forgets what is in memory and reads the file again.</summary>
    public void Load()
    {
        if (InMemory) return;
        lock (_gate)
        {
            _values.Clear();
            _fileUnread = false;
            _unsaved = false;
            _saveProblem = null;
            switch (TakeAsideIfTooLarge(_values))
            {
                case Oversize.Unmovable:
                    _fileUnread = true;
                    _saveProblem = "Progress cannot be saved: the save file is too large and cannot be moved aside.";
                    return;
                case Oversize.Salvaged:
                    // What was read is the store now: written at once, so the next start finds it.
                    WriteLocked();
                    return;
            }
            if (!TryReadFile(out byte[]? bytes, out Exception? failure))
            {
                _fileUnread = true;
                _saveProblem = "Progress cannot be saved: the save file cannot be read (" + Reason(failure!) + ").";
                Log.Error($"Preference file {Path} could not be read ({failure!.Message}); playing on from memory and saving nothing over it until it can be read.");
                return;
            }
            if (bytes != null) ReadInto(bytes, _values);
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            WriteLocked();
        }
    }

    // ---- reading ----

    /// <summary>False when the file exists and could not be read; bytes is null when there is no file.</summary>
    private bool TryReadFile(out byte[]? bytes, out Exception? failure)
    {
        bytes = null;
        failure = null;
        try
        {
            if (!File.Exists(Path)) return true;
            bytes = File.ReadAllBytes(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone between the look and the read: nothing to lose.
            if (e is FileNotFoundException) return true;
            failure = e;
            return false;
        }
    }

    /// <summary>Reads the file's bytes into the values; a file that is no store at all is moved aside.</summary>
    private void ReadInto(byte[] bytes, Dictionary<string, object> into)
    {
        try
        {
            Parse(bytes, into);
        }
        catch (Exception e)
        {
            // Whatever is wrong with it (not JSON, not an object, bad bytes), the game goes on with defaults.
            into.Clear();
            string aside = MoveAside();
            Log.Error($"Preference file {Path} is unreadable ({e.Message}); kept as {aside} and starting with empty preferences.");
        }
    }

    // { "version": 1, "ints": { "level": 3 }, "strings": { "country": "Rusia" } }
    private void Parse(byte[] bytes, Dictionary<string, object> into)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems start a UTF-8 file with a byte-order mark.
        if (bytes.AsSpan().StartsWith(ByteOrderMark)) json = json[ByteOrderMark.Length..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (Section(root, "ints") is { } ints)
        {
            foreach (var p in ints.EnumerateObject())
            {
                if (AsInt(p.Value) is int i) into[p.Name] = i;
                else Skipped(p.Name, "a whole number", into);
            }
        }
        if (Section(root, "strings") is { } strings)
        {
            foreach (var p in strings.EnumerateObject())
            {
                if (AsString(p.Value) is string text) into[p.Name] = text;
                else Skipped(p.Name, "a text", into);
            }
        }
    }

    private JsonElement? Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section)) return null;
        if (section.ValueKind == JsonValueKind.Object) return section;
        Log.Error($"Preference file {Path}: \"{name}\" is not an object; its values read as absent.");
        return null;
    }

    // A whole number however it is written (3, 3.0, 1E2) inside the int range.
    private static int? AsInt(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return null;
        if (value.TryGetInt32(out int i)) return i;
        if (value.TryGetDecimal(out decimal d) && decimal.Truncate(d) == d && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        return null;
    }

    private static string? AsString(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) return null;
        try { return value.GetString(); }
        catch (InvalidOperationException) { return null; } // bytes that are not UTF-8
    }

    private void Skipped(string key, string expected, Dictionary<string, object> into)
    {
        // A key that also has a good value elsewhere in the file keeps it; otherwise it is absent.
        if (into.ContainsKey(key)) return;
        Log.Error($"Preference file {Path}: \"{key}\" is not {expected}; it reads as absent.");
    }

    // ---- writing ----

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var (key, value) in _values)
                if (value is int i) w.WriteNumber(key, i);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (key, value) in _values)
                if (value is string s) w.WriteString(key, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private int _batchDepth;
    private bool _batchDirty;

    /// <summary>
    /// Groups several changes into one file replace: inside the scope changes stay in memory, and
    /// the file is written once when the outermost scope ends.
    /// </summary>
    public IDisposable BeginBatch()
    {
        lock (_gate) _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(PreferenceStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            lock (store._gate)
            {
                if (--store._batchDepth > 0 || !store._batchDirty) return;
                store._batchDirty = false;
                store.WriteLocked();
            }
        }
    }

    private void WriteLocked()
    {
        if (_batchDepth > 0)
        {
            _batchDirty = true;
            return;
        }
        if (InMemory) return;
        _unsaved = true;
        if (_fileUnread && !TryReadAgain()) return;
        // The temporary file is unique to this process so two copies of the game never tear each other's file.
        string temp = TemporaryFiles.For(Path);
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            byte[] bytes = Serialize();
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            // The rename lives in the folder: until the folder is on disk a power cut can undo it.
            if (!string.IsNullOrEmpty(folder)) FolderSync.Flush(folder);
            if (_saveProblem != null) Log.Info($"Preference file {Path} is saved again.");
            _writeFailureLogged = false;
            _unsaved = false;
            _saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and the next write tries the whole file again; one line per
            // run of failures keeps the log readable.
            if (!_writeFailureLogged) Log.Error($"Preference file {Path} could not be written ({e.Message}); keeping the values in memory and trying again on the next change.");
            _writeFailureLogged = true;
            string problem = "Progress cannot be saved: the save file cannot be written (" + Reason(e) + ").";
            // The same sentence keeps its reference, so a watcher sees a change only when there is one.
            if (_saveProblem != problem) _saveProblem = problem;
            TemporaryFiles.Delete(temp);
        }
    }

    /// <summary>
    /// Before the first write over a file that could not be read: true once it is safe to write,
    /// because the file is gone or can now be read. What it holds then wins over this session's
    /// values for the same keys, since those were played from defaults without it.
    /// </summary>
    private bool TryReadAgain()
    {
        var stored = new Dictionary<string, object>(StringComparer.Ordinal);
        var oversize = TakeAsideIfTooLarge(stored, quiet: true);
        if (oversize == Oversize.Unmovable) return false;
        if (oversize == Oversize.No)
        {
            if (!TryReadFile(out byte[]? bytes, out _)) return false;
            if (bytes == null) { _fileUnread = false; return true; }
            ReadInto(bytes, stored);
        }
        _fileUnread = false;
        int replaced = 0;
        foreach (var (key, value) in stored)
        {
            if (_values.TryGetValue(key, out var mine) && !mine.Equals(value)) replaced++;
            _values[key] = value;
        }
        Log.Info($"Preference file {Path} can be read again; its values are kept over {replaced} changed in this session without it.");
        return true;
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "its folder cannot be made",
        PathTooLongException => "the path is too long",
        _ when e.HResult == 28 || e.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        _ when e.Message.Contains("being used", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("lock", StringComparison.OrdinalIgnoreCase) => "it is locked by another program",
        _ when e.Message.Contains("directory", StringComparison.OrdinalIgnoreCase) => "a folder is in the way",
        _ => "input/output error",
    };

    private enum Oversize { No, Salvaged, Unmovable }

    /// <summary>
    /// A file over <see cref="MaxFileBytes"/> (it only grew, or was made to) would be read and
    /// rewritten whole at every change. It is moved aside untouched, like an unreadable one, and
    /// what fits in a store is read from the copy: values in the file's order up to the limit,
    /// none longer than a value the game writes. One that cannot be moved is never written over.
    /// </summary>
    private Oversize TakeAsideIfTooLarge(Dictionary<string, object> into, bool quiet = false)
    {
        long size;
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists || info.Length <= MaxFileBytes) return Oversize.No;
            size = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Oversize.No; // the read that follows says what is wrong
        }
        string? aside = TryMoveAside("too-large", out string? failure);
        if (aside == null)
        {
            if (!quiet) Log.Error($"Preference file {Path} is {size} bytes, over the {MaxFileBytes} a store may hold, and cannot be moved aside ({failure}); playing on from defaults and saving nothing over it.");
            return Oversize.Unmovable;
        }
        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        string? unread = null;
        if (size > MaxSalvagedFileBytes) unread = "too large to read";
        else
        {
            try
            {
                Parse(File.ReadAllBytes(aside), found);
            }
            catch (Exception e)
            {
                found.Clear();
                unread = e.Message;
            }
        }
        // Characters, and a little for each entry's quotes and indent: written, a character takes six
        // bytes at most (an escape), so what is kept stays well under the limit and is not moved again.
        long budget = MaxFileBytes / 8;
        int kept = 0;
        foreach (var (key, value) in found)
        {
            long length = 16 + key.Length + (value is string text ? text.Length : 11);
            if (length > MaxSalvagedValueChars || length > budget) continue;
            budget -= length;
            into[key] = value;
            kept++;
        }
        Log.Error($"Preference file {Path} is {size} bytes, over the {MaxFileBytes} a store may hold; kept as {aside}, "
            + (unread != null ? $"not read ({unread}), starting with empty preferences." : $"playing on with {kept} of its {found.Count} values (the rest are left in the copy)."));
        return Oversize.Salvaged;
    }

    /// <summary>Moves the file to a name of its own beside it; null with the reason when it cannot be moved.</summary>
    private string? TryMoveAside(string why, out string? failure)
    {
        failure = null;
        string aside = $"{Path}.{why}-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        try
        {
            File.Move(Path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    private string MoveAside()
    {
        string aside = $"{Path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        try
        {
            File.Move(Path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preference file {Path} could not be moved aside: {e.Message}");
            return Path;
        }
    }

    /// <summary>
    /// A writer killed between creating its temporary file and renaming it leaves the file behind.
    /// Those of processes that no longer run are removed; a live writer's file is left alone.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) TemporaryFiles.RemoveStale(folder, System.IO.Path.GetFileName(Path));
    }
}
