using System.Text.Json;

namespace TopBins.Platform;

/// <summary>
/// Ints and strings by case-sensitive key, kept in one file. Every change is written through at once
/// with an atomic replace (temporary file, flush to disk, rename over the old one), so a crash or a
/// kill at any moment leaves either the previous file or the new one, never half of one. A file that
/// cannot be read is logged, moved aside and the store starts empty: bad data never stops the game.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _writeFailureLogged;

    /// <summary>Opens the store at the given file and reads what it holds (an absent file is an empty store).</summary>
    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string Path { get; }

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
            if (_values.Count == 0 && !File.Exists(Path)) return;
            _values.Clear();
            WriteLocked();
        }
    }

    /// <summary>Forgets what is in memory and reads the file again.</summary>
    public void Load()
    {
        lock (_gate)
        {
            _values.Clear();
            byte[] bytes;
            try
            {
                if (!File.Exists(Path)) return;
                bytes = File.ReadAllBytes(Path);
            }
            catch (Exception e)
            {
                Log.Error($"Preference file {Path} could not be read ({e.Message}); starting with empty preferences.");
                return;
            }
            try
            {
                Parse(bytes, _values);
            }
            catch (Exception e)
            {
                // Whatever is wrong with it (not JSON, wrong types, bad bytes), the game goes on with defaults.
                _values.Clear();
                string aside = MoveAside();
                Log.Error($"Preference file {Path} is unreadable ({e.Message}); kept as {aside} and starting with empty preferences.");
            }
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

    // ---- the file ----

    // { "version": 1, "ints": { "level": 3 }, "strings": { "country": "Rusia" } }
    private static void Parse(byte[] bytes, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (root.TryGetProperty("ints", out var ints))
        {
            foreach (var p in ints.EnumerateObject()) into[p.Name] = p.Value.GetInt32();
        }
        if (root.TryGetProperty("strings", out var strings))
        {
            foreach (var p in strings.EnumerateObject())
                into[p.Name] = p.Value.GetString() ?? throw new FormatException($"'{p.Name}' is not a string");
        }
    }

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
        // The temporary file is unique to this process so two copies of the game never tear each other's file.
        string temp = $"{Path}.{Environment.ProcessId}.tmp";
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
            _writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; one line per run of failures keeps the log readable.
            if (!_writeFailureLogged) Log.Error($"Preference file {Path} could not be written: {e.Message}");
            _writeFailureLogged = true;
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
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
}
