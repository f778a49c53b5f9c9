/*
 * Checks the JSON reader through its public surface: lookups by key and position, reading a node
 * as text, integer or truth value, refusing malformed text, and writing a document back. Two tests
 * share one configuration text but each parses it anew, so they share no parsed state. A failed
 * lookup is expected to give a missing node, which lets calls be chained, whereas Required and
 * Parse are expected to throw.
 */
namespace TopBins.Platform.Tests.Json;

using Json = TopBins.Platform.Json;

public sealed class JsonTests
{
    // The shape of the ad configuration: an object with numbers, arrays of strings and of objects.
    private const string Config = """
        {
          "id": 7, "nombre": "Top Bins",
          "tiempo_entre_inter": 45,
          "tiempo_entre_inters": [30, 60],
          "categories": ["deportes", "futbol"],
          "ubicaciones": [
            { "id_ubicacion": "B-1", "nombre_ubicacion": "Banner", "orden_redes": ["Admob", "Nuestra"], "ignorarTiempos": true },
            { "id_ubicacion": "I-1", "nombre_ubicacion": "interstitial", "orden_redes": [""] }
          ],
          "nada": null
        }
        """;

    [Fact]
    public void LookupsCountsAndChildrenFollowTheDocument()
    {
        var doc = Json.Parse(Config);

        Assert.True(doc.IsObject);
        // The member whose value is null counts like the others.
        Assert.Equal(7, doc.Count);
        Assert.Equal(new[] { "id", "nombre", "tiempo_entre_inter", "tiempo_entre_inters", "categories", "ubicaciones", "nada" }, doc.Keys);
        Assert.Equal(45, doc["tiempo_entre_inter"].AsInt);
        Assert.Equal(new[] { 30, 60 }, doc["tiempo_entre_inters"].Children.Select(c => c.AsInt));
        Assert.Equal(new[] { "deportes", "futbol" }, doc["categories"].Select(c => c.AsString));

        var placements = doc["ubicaciones"];
        Assert.Equal(2, placements.Count);
        Assert.Equal("B-1", placements[0]["id_ubicacion"].AsString);
        Assert.True(placements[0]["ignorarTiempos"].AsBool);
        Assert.Equal(new[] { "Admob", "Nuestra" }, placements[0]["orden_redes"].Select(c => c.AsString));
        // A list holding one empty string has one element; it is not read as an empty list.
        Assert.Equal("", Assert.Single(placements[1]["orden_redes"]).AsString);
        // An object's values by position and in order, as an array's elements are.
        Assert.Equal("Top Bins", doc[1].AsString);
        // Positions start at zero, so 5 is the sixth key in document order.
        Assert.Equal(doc["ubicaciones"], doc.Children[5]);
        Assert.True(doc["nada"].IsNull);
    }

    [Fact]
    public void AbsentKeysAndPositionsGiveTheMissingNodeOrTheDefaultGiven()
    {
        var doc = Json.Parse(Config);
        var placement = doc["ubicaciones"][1];

        var absent = placement["ignorarTiempos"];
        Assert.True(absent.IsMissing);
        Assert.False(absent.AsBool);
        Assert.Equal("", placement["descripcion"].AsString);
        Assert.Equal(0, doc["nope"].Count);
        Assert.Empty(doc["nope"].Children);
        // A missing node answers further lookups with a missing node, so a chain of wrong keys and
        // positions needs no null check in between.
        Assert.True(doc["nope"]["deeper"][3].IsMissing);
        Assert.True(doc["ubicaciones"][2].IsMissing);
        Assert.True(doc["ubicaciones"][-1].IsMissing);
        // An array has no keys: a text key finds nothing, even when an element has that very text.
        Assert.True(doc["categories"]["deportes"].IsMissing);
        Assert.True(doc["ID"].IsMissing);

        Assert.Equal("0x0px", placement.Get("resolucion_ubicacion", JsonItem.From("0x0px")).AsString);
        Assert.Equal(60, Json.Parse("{}").Get("tiempo_entre_inter", JsonItem.From(60)).AsInt);
        // The default gives way to a stored value: 45 comes back here, not 60.
        Assert.Equal(45, doc.Get("tiempo_entre_inter", JsonItem.From(60)).AsInt);
        // A key with a null value is present, so HasKey tells it apart from an absent one.
        Assert.True(doc.HasKey("nada"));
        Assert.False(doc.HasKey("Nada"));
        Assert.Throws<KeyNotFoundException>(() => placement.Required("orden_redes2"));
    }

    /// <summary>
    /// Numbers keep their text as written, so 1.50 stays "1.50". As integers they are cut toward
    /// zero (-2.9 gives -2) and held at the int limit when too large. As truth values, numbers
    /// other than zero are true, but the quoted "42" is false while the quoted "True" is true.
    /// </summary>
    [Theory]
    [InlineData("\"recibido\"", "recibido", 0, false)]
    [InlineData("\"42\"", "42", 42, false)]
    [InlineData("\"True\"", "True", 0, true)]
    [InlineData("-17", "-17", -17, true)]
    [InlineData("1.50", "1.50", 1, true)]
    [InlineData("-2.9", "-2.9", -2, true)]
    [InlineData("1e3", "1e3", 1000, true)]
    [InlineData("99999999999", "99999999999", int.MaxValue, true)]
    [InlineData("0", "0", 0, false)]
    [InlineData("true", "true", 1, true)]
    [InlineData("false", "false", 0, false)]
    [InlineData("null", "", 0, false)]
    [InlineData("[1, 2]", "", 0, false)]
    [InlineData("{\"a\": 1}", "", 0, false)]
    public void ANodeReadsAsTextIntegerAndTruthValue(string json, string text, int integer, bool truth)
    {
        var node = Json.Parse(json);
        Assert.Equal(text, node.AsString);
        Assert.Equal(integer, node.AsInt);
        Assert.Equal(truth, node.AsBool);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact exception type, so null must give a JsonParseException
    /// too, not an ArgumentNullException. TryParse must refuse the same texts and still hand out a
    /// usable missing node.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"id\": 1")]
    [InlineData("\"id\": 1}")]
    [InlineData("{'id': 1}")]
    [InlineData("[1, 2,]")]
    [InlineData("{} {}")]
    [InlineData(null)]
    public void TextThatIsNoDocumentThrowsAnExceptionTheCallerCanCatch(string? text)
    {
        Assert.Throws<JsonParseException>(() => Json.Parse(text));
        Assert.False(Json.TryParse(text, out var item));
        Assert.True(item.IsMissing);
    }

    [Fact]
    public void TextWithHalfASurrogatePairIsNoDocumentEither()
    {
        // The first half of a pair is followed by "m" instead of its second half, so the string
        // has no valid UTF-8 form.
        string text = "{\"orden_redes\": [\"Ad" + '\uD83D' + "mob\"]}";
        Assert.Throws<JsonParseException>(() => Json.Parse(text));
        Assert.False(Json.TryParse(text, out _));
    }

    [Fact]
    public void ARepeatedKeyAnswersWithItsLastValueAndTheTextRoundTrips()
    {
        const string text = """{"a":1,"b":[true,null,"x\"y"],"a":2.50}""";
        var doc = Json.Parse(text);
        // Lookup takes the later "a", yet both entries stay in the document: the count is 3 and
        // the text comes back with both in their places.
        Assert.Equal("2.50", doc["a"].AsString);
        Assert.Equal(3, doc.Count);
        Assert.Equal(text, doc.ToString());
    }
}
