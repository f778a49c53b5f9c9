using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace TopBins.AdServer.Endpoints;

/// <summary>A query parameter that is missing, repeated or malformed; answered with 400 and <see cref="Exception.Message"/>.</summary>
public sealed class BadQueryException(string message) : Exception(message);

/// <summary>Reads and checks a request's query; each failure says which key is wrong and how.</summary>
public sealed class QueryReader(IQueryCollection query)
{
    public const int MaxLength = 200;

    /// <summary>The one value of a key; <paramref name="allowEmpty"/> lets "key=" through.</summary>
    public string Text(string key, bool allowEmpty = false, int maxLength = MaxLength)
    {
        StringValues values = query[key];
        if (values.Count == 0) throw new BadQueryException($"missing query parameter \"{key}\"");
        if (values.Count > 1) throw new BadQueryException($"query parameter \"{key}\" is given {values.Count} times; give it once");
        string value = values[0] ?? "";
        if (!allowEmpty && value.Length == 0) throw new BadQueryException($"query parameter \"{key}\" is empty");
        if (value.Length > maxLength) throw new BadQueryException($"query parameter \"{key}\" is longer than {maxLength} characters");
        if (value.Any(char.IsControl)) throw new BadQueryException($"query parameter \"{key}\" holds a control character");
        return value;
    }

    /// <summary>A whole decimal number of at least <paramref name="min"/>.</summary>
    public long Number(string key, long min = 0)
    {
        string text = Text(key, maxLength: 19);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
            throw new BadQueryException($"query parameter \"{key}\" must be a whole number, not \"{Shorten(text)}\"");
        if (value < min) throw new BadQueryException($"query parameter \"{key}\" must be {min} or more, not {value}");
        return value;
    }

    /// <summary>A code of letters and digits ("ES", "es", "419"), with '-' and '_' allowed inside.</summary>
    public string Code(string key, int minLength, int maxLength)
    {
        string text = Text(key, allowEmpty: minLength == 0, maxLength: maxLength);
        if (text.Length < minLength)
            throw new BadQueryException($"query parameter \"{key}\" must have at least {minLength} characters, not \"{text}\"");
        if (!text.All(c => char.IsLetterOrDigit(c) || c == '-' || c == '_'))
            throw new BadQueryException($"query parameter \"{key}\" must be letters and digits, not \"{Shorten(text)}\"");
        return text;
    }

    /// <summary>Every value of a repeated key ("categorias[]=a&amp;categorias[]=b"), at least one.</summary>
    public IReadOnlyList<string> List(string key, int maxCount = 50)
    {
        StringValues values = query[key];
        if (values.Count == 0) throw new BadQueryException($"missing query parameter \"{key}\" (give it once for each value)");
        if (values.Count > maxCount) throw new BadQueryException($"query parameter \"{key}\" is given more than {maxCount} times");
        var list = new List<string>(values.Count);
        foreach (string? raw in values)
        {
            string value = raw ?? "";
            if (value.Length == 0) throw new BadQueryException($"query parameter \"{key}\" has an empty value");
            if (value.Length > MaxLength) throw new BadQueryException($"a value of \"{key}\" is longer than {MaxLength} characters");
            if (value.Any(char.IsControl)) throw new BadQueryException($"a value of \"{key}\" holds a control character");
            list.Add(value);
        }
        return list;
    }

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "...";
}
