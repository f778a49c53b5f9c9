using System.Text.Json;

namespace TopBins.Platform;

/// <summary>Reads JSON text into a tree of <see cref="JsonItem"/>s (over System.Text.Json).</summary>
public static class Json
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 128 };

    /// <summary>Parses a whole document; anything that is not one throws <see cref="JsonParseException"/>.</summary>
    public static JsonItem Parse(string? text)
    {
        if (text == null) throw new JsonParseException("No JSON text: null.");
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            return JsonItem.FromElement(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new JsonParseException("Not a JSON document: " + e.Message, e);
        }
        catch (ArgumentException e)
        {
            // Half a surrogate pair cannot even be turned into the reader's UTF-8.
            throw new JsonParseException("Not a JSON document: " + e.Message, e);
        }
    }

    /// <summary>Parses like <see cref="Parse"/> but answers false instead of throwing.</summary>
    public static bool TryParse(string? text, out JsonItem item)
    {
        try
        {
            item = Parse(text);
            return true;
        }
        catch (JsonParseException)
        {
            item = JsonItem.Missing;
            return false;
        }
    }
}
