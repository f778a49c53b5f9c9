using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TopBins.Platform;

/// <summary>
/// One node of a parsed JSON document. Reading is forgiving, as the game's readers expect: a key or
/// position that is not there gives <see cref="Missing"/> (count 0, text "", integer 0, false), and a
/// node read as another type converts where it sensibly can.
/// </summary>
public sealed class JsonItem : IEnumerable<JsonItem>
{
    /// <summary>The node for an absent key or position.</summary>
    public static readonly JsonItem Missing = new(JsonKind.Missing, "");

    private static readonly IReadOnlyList<JsonItem> NoChildren = Array.Empty<JsonItem>();
    private static readonly IReadOnlyList<string> NoKeys = Array.Empty<string>();

    // Strings hold their value, numbers their literal text (so "1.50" reads back as written).
    private readonly string _scalar;
    private readonly List<JsonItem>? _children;
    private readonly List<string>? _keys;
    private readonly Dictionary<string, int>? _index;

    private JsonItem(JsonKind kind, string scalar)
    {
        Kind = kind;
        _scalar = scalar;
    }

    private JsonItem(List<JsonItem> elements)
    {
        Kind = JsonKind.Array;
        _scalar = "";
        _children = elements;
    }

    private JsonItem(List<string> keys, List<JsonItem> values)
    {
        Kind = JsonKind.Object;
        _scalar = "";
        _keys = keys;
        _children = values;
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        // A repeated key: the last one wins the look-up; every value stays in order.
        for (int i = 0; i < keys.Count; i++) _index[keys[i]] = i;
    }

    public static JsonItem From(string value) => new(JsonKind.String, value ?? "");

    public static JsonItem From(int value) => new(JsonKind.Number, value.ToString(CultureInfo.InvariantCulture));

    public static JsonItem From(double value) => new(JsonKind.Number, value.ToString("R", CultureInfo.InvariantCulture));

    public static JsonItem From(bool value) => new(JsonKind.Bool, value ? "true" : "false");

    public static JsonItem Null { get; } = new(JsonKind.Null, "");

    public JsonKind Kind { get; }
    public bool IsMissing => Kind == JsonKind.Missing;
    public bool IsNull => Kind == JsonKind.Null;
    public bool IsObject => Kind == JsonKind.Object;
    public bool IsArray => Kind == JsonKind.Array;
    public bool IsString => Kind == JsonKind.String;
    public bool IsNumber => Kind == JsonKind.Number;
    public bool IsBool => Kind == JsonKind.Bool;

    // ---- looking up ----

    /// <summary>The value under the key (case-sensitive); <see cref="Missing"/> when absent or when this is no object.</summary>
    public JsonItem this[string key] => TryGet(key, out var value) ? value : Missing;

    /// <summary>An array's element, or an object's value, by position; <see cref="Missing"/> out of range.</summary>
    public JsonItem this[int index] => _children != null && index >= 0 && index < _children.Count ? _children[index] : Missing;

    /// <summary>The value under the key, or the given default node when the key is absent.</summary>
    public JsonItem Get(string key, JsonItem defaultNode) => TryGet(key, out var value) ? value : defaultNode;

    public bool HasKey(string key) => _index != null && key != null && _index.ContainsKey(key);

    public bool TryGet(string key, out JsonItem value)
    {
        if (_index != null && key != null && _index.TryGetValue(key, out int i))
        {
            value = _children![i];
            return true;
        }
        value = Missing;
        return false;
    }

    /// <summary>The value under the key; an absent key throws, for readers that cannot go on without it.</summary>
    public JsonItem Required(string key) =>
        TryGet(key, out var value) ? value : throw new KeyNotFoundException($"The JSON {Kind.ToString().ToLowerInvariant()} has no key \"{key}\".");

    /// <summary>Elements of an array, members of an object, 0 for anything else.</summary>
    public int Count => _children?.Count ?? 0;

    /// <summary>An array's elements or an object's values, in document order.</summary>
    public IReadOnlyList<JsonItem> Children => _children ?? NoChildren;

    /// <summary>An object's keys in document order.</summary>
    public IReadOnlyList<string> Keys => _keys ?? NoKeys;

    /// <summary>An object's keys with their values, in document order.</summary>
    public IEnumerable<KeyValuePair<string, JsonItem>> Members
    {
        get
        {
            if (_keys == null) yield break;
            for (int i = 0; i < _keys.Count; i++) yield return new(_keys[i], _children![i]);
        }
    }

    public IEnumerator<JsonItem> GetEnumerator() => Children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- reading values ----

    /// <summary>A string's value, a number's literal, "true"/"false"; "" for null, missing, arrays and objects.</summary>
    public string AsString => Kind is JsonKind.String or JsonKind.Number or JsonKind.Bool ? _scalar : "";

    /// <summary>A number (truncated toward zero, clamped to the int range), a numeric string, true as 1; else 0.</summary>
    public int AsInt
    {
        get
        {
            double d = AsDouble;
            if (double.IsNaN(d)) return 0;
            if (d >= int.MaxValue) return int.MaxValue;
            if (d <= int.MinValue) return int.MinValue;
            return (int)d;
        }
    }

    public long AsLong
    {
        get
        {
            if (Kind is JsonKind.Number or JsonKind.String &&
                long.TryParse(_scalar, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return l;
            double d = AsDouble;
            if (double.IsNaN(d)) return 0;
            if (d >= long.MaxValue) return long.MaxValue;
            if (d <= long.MinValue) return long.MinValue;
            return (long)d;
        }
    }

    public double AsDouble => Kind switch
    {
        JsonKind.Number or JsonKind.String when double.TryParse(_scalar, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => d,
        JsonKind.Bool => _scalar == "true" ? 1 : 0,
        _ => 0,
    };

    public float AsFloat => (float)AsDouble;

    /// <summary>true itself, the text "true" in any case, a non-zero number; else false.</summary>
    public bool AsBool => Kind switch
    {
        JsonKind.Bool => _scalar == "true",
        JsonKind.String => bool.TryParse(_scalar.Trim(), out bool b) && b,
        JsonKind.Number => AsDouble != 0,
        _ => false,
    };

    // ---- building ----

    internal static JsonItem FromElement(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var keys = new List<string>();
                var values = new List<JsonItem>();
                foreach (var p in e.EnumerateObject())
                {
                    keys.Add(p.Name);
                    values.Add(FromElement(p.Value));
                }
                return new JsonItem(keys, values);
            }
            case JsonValueKind.Array:
            {
                var elements = new List<JsonItem>(e.GetArrayLength());
                foreach (var child in e.EnumerateArray()) elements.Add(FromElement(child));
                return new JsonItem(elements);
            }
            case JsonValueKind.String: return new JsonItem(JsonKind.String, e.GetString() ?? "");
            case JsonValueKind.Number: return new JsonItem(JsonKind.Number, e.GetRawText());
            case JsonValueKind.True: return new JsonItem(JsonKind.Bool, "true");
            case JsonValueKind.False: return new JsonItem(JsonKind.Bool, "false");
            default: return Null;
        }
    }

    /// <summary>The node as compact JSON text ("" for a missing node).</summary>
    public override string ToString()
    {
        if (IsMissing) return "";
        using var buffer = new MemoryStream();
        // Relaxed escaping: the text is for logs and people, not for embedding in a page.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping })) WriteTo(w);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteTo(Utf8JsonWriter w)
    {
        switch (Kind)
        {
            case JsonKind.Object:
                w.WriteStartObject();
                for (int i = 0; i < _keys!.Count; i++)
                {
                    w.WritePropertyName(_keys[i]);
                    _children![i].WriteTo(w);
                }
                w.WriteEndObject();
                break;
            case JsonKind.Array:
                w.WriteStartArray();
                foreach (var child in _children!) child.WriteTo(w);
                w.WriteEndArray();
                break;
            case JsonKind.String: w.WriteStringValue(_scalar); break;
            case JsonKind.Number: w.WriteRawValue(_scalar); break;
            case JsonKind.Bool: w.WriteBooleanValue(_scalar == "true"); break;
            default: w.WriteNullValue(); break;
        }
    }
}
