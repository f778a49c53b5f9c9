using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace TopBins.Platform;

/// <summary>
/// The rich-text markup some log lines carry (<c>&lt;color=#rrggbb&gt;</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c> and their closing tags) made into terminal colour, or taken out for a file.
/// Anything else that looks like a tag is left as written.
/// </summary>
public static partial class LogMarkup
{
    [GeneratedRegex(@"<(/?)(color|b|i)(?:=([^<>]*))?>", RegexOptions.CultureInvariant)]
    private static partial Regex Tag();

    private const string Escape = "\u001b[";

    /// <summary>The text without its markup.</summary>
    public static string ToPlain(string text) =>
        text.Contains('<') ? Tag().Replace(text, m => Known(m) ? "" : m.Value) : text;

    /// <summary>The text with its markup as ANSI escapes; whatever is open at the end is closed.</summary>
    public static string ToAnsi(string text)
    {
        if (!text.Contains('<')) return text;
        var colours = new Stack<string>();
        bool anything = false;
        var result = new StringBuilder(text.Length + 16);
        int at = 0;
        foreach (Match m in Tag().Matches(text))
        {
            if (!Known(m)) continue;
            result.Append(text, at, m.Index - at);
            at = m.Index + m.Length;
            bool closing = m.Groups[1].Length > 0;
            string code;
            switch (m.Groups[2].Value)
            {
                case "color" when closing:
                    if (colours.Count > 0) colours.Pop();
                    code = colours.Count > 0 ? colours.Peek() : "39";
                    break;
                case "color":
                    code = Colour(m.Groups[3].Value)!;
                    colours.Push(code);
                    break;
                case "b":
                    code = closing ? "22" : "1";
                    break;
                default:
                    code = closing ? "23" : "3";
                    break;
            }
            result.Append(Escape).Append(code).Append('m');
            anything = true;
        }
        result.Append(text, at, text.Length - at);
        if (anything) result.Append(Escape).Append("0m");
        return result.ToString();
    }

    // A colour tag counts only with a colour it can show; closing and style tags take no value.
    private static bool Known(Match m) =>
        m.Groups[2].Value == "color" && m.Groups[1].Length == 0 ? Colour(m.Groups[3].Value) != null : !m.Groups[3].Success;

    /// <summary>"#rgb", "#rrggbb" or "#rrggbbaa" (the alpha is dropped) as a 24-bit foreground code; null otherwise.</summary>
    private static string? Colour(string value)
    {
        if (value.Length is not (4 or 7 or 9) || value[0] != '#') return null;
        if (!uint.TryParse(value.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hex)) return null;
        int r, g, b;
        if (value.Length == 4)
        {
            r = (int)((hex >> 8) & 0xF) * 17;
            g = (int)((hex >> 4) & 0xF) * 17;
            b = (int)(hex & 0xF) * 17;
        }
        else
        {
            if (value.Length == 9) hex >>= 8;
            r = (int)((hex >> 16) & 0xFF);
            g = (int)((hex >> 8) & 0xFF);
            b = (int)(hex & 0xFF);
        }
        return string.Create(CultureInfo.InvariantCulture, $"38;2;{r};{g};{b}");
    }
}
