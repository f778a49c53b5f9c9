using System.Text;

namespace TopBins.Platform;

/// <summary>
/// Makes a value safe to put in a request line's query: each character that cannot stand there
/// (a space, a control, a non-ASCII letter, "%", "#", quotes, brackets and the like) becomes the
/// percent-escapes of its UTF-8 bytes; everything else, letters, digits and "-" among it, goes
/// through byte for byte.
/// </summary>
public static class QueryText
{
    public static string Encode(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        int i = 0;
        while (i < value.Length && CanStand(value[i])) i++;
        if (i == value.Length) return value;

        var text = new StringBuilder(value.Length + 16);
        text.Append(value, 0, i);
        Span<byte> bytes = stackalloc byte[4];
        while (i < value.Length)
        {
            char c = value[i];
            if (CanStand(c)) { text.Append(c); i++; continue; }
            // A surrogate pair is one character of four bytes; a lone half becomes U+FFFD.
            int length = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]) ? 2 : 1;
            int count = Encoding.UTF8.GetBytes(value.AsSpan(i, length), bytes);
            for (int b = 0; b < count; b++) text.Append('%').Append(Convert.ToHexString(bytes.Slice(b, 1)));
            i += length;
        }
        return text.ToString();
    }

    // What a query may hold as it stands: unreserved characters, sub-delimiters, ":", "@", "/" and "?".
    private static bool CanStand(char c) =>
        char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or '!' or '$' or '&' or '\'' or '(' or ')'
            or '*' or '+' or ',' or ';' or '=' or ':' or '@' or '/' or '?';
}
