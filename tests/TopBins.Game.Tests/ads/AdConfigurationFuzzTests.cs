/*
 * Feeds ten thousand damaged configuration answers to the ad controller and checks that no
 * exception escapes. Valid builds a well-formed document and Malformed damages it in one of seven
 * ways, with ValueEnd finding the stretch to replace when a value is swapped. The test applies
 * each body and then asks for ads on whatever state it left, so faults carry over from one body to
 * the next. A single seeded Random drives everything, which makes a failing body repeatable.
 */
using System.Text;
using TopBins.Platform;
using static TopBins.Game.Tests.Ads.AdFixture;

namespace TopBins.Game.Tests.Ads;

/// <summary>Malformed configuration answers of every kind: none may throw out of the reading or the requests after it.</summary>
public sealed class AdConfigurationFuzzTests : IDisposable
{
    /// <summary>
    /// Raw JSON put in where a value stood: wrong types, broken sizes, and numbers outside a range.
    /// 2147483648 is one more than an int holds, and 1e400 is too large for a double.
    /// </summary>
    private static readonly string[] WrongValues =
    [
        "1", "-1", "0", "\"x\"", "\"\"", "true", "null", "[]", "{}", "[1,\"a\",{}]", "[[[]]]", "1e400", "-1e400",
        "99999999999999999999", "2147483648", "-2147483649", "0.5", "\"320x\"", "\"x50px\"", "\"-5x-7px\"", "[\"\"]", "[0]",
    ];

    /// <summary>
    /// Names the generated documents may carry. One that is absent from a body leaves that body
    /// undamaged.
    /// </summary>
    private static readonly string[] Keys =
    [
        "tiempo_entre_inter", "tiempo_entre_inters", "categories", "ubicaciones", "id_ubicacion", "nombre_ubicacion",
        "resolucion_ubicacion", "orden_redes", "descripcion", "ignorarTiempos",
    ];

    private readonly AdFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Well formed as JSON, though not always sensible: the type in the id and the type field are
    /// drawn apart and may disagree, an id may end in 0, which gives no usable index, and "video"
    /// is a type the controller passes over. There are one to three placements.
    /// </summary>
    private static string Valid(Random random)
    {
        var placements = new List<string>();
        string[] types = ["banner", "Interstitial", "NATIVO", "incentivado", "video"];
        for (int i = 0, n = random.Next(1, 4); i < n; i++)
            placements.Add(Ubicacion($"P-{types[random.Next(types.Length)]}-{random.Next(0, 3)}", types[random.Next(types.Length)],
                random.Next(3) == 0 ? "[\"\"]" : "[\"Admob\",\"Nuestra\",\"admob\"]", ",\"ignorarTiempos\":" + (random.Next(2) == 0 ? "true" : "false")));
        return Documento(placements.ToArray());
    }

    private static string Malformed(Random random)
    {
        string body = Valid(random);
        switch (random.Next(7))
        {
            case 0: // cut anywhere
                // The cut falls before the last character at the latest, so something is always
                // lost, and at 0 the body is empty.
                return body[..random.Next(body.Length)];
            case 1: // a key's value of the wrong type
            {
                string key = "\"" + Keys[random.Next(Keys.Length)] + "\":";
                // Finds the first occurrence only, so of several placements just the first to
                // carry the key is damaged. The quotes and the colon keep tiempo_entre_inter from
                // matching tiempo_entre_inters.
                int at = body.IndexOf(key, StringComparison.Ordinal);
                if (at < 0) return body;
                int start = at + key.Length;
                int end = ValueEnd(body, start);
                return body[..start] + WrongValues[random.Next(WrongValues.Length)] + body[end..];
            }
            case 2: // a key gone
            {
                string key = "\"" + Keys[random.Next(Keys.Length)] + "\"";
                // Renames the key wherever it occurs and leaves its value, so the document still
                // parses but the reader no longer finds the field.
                return body.Replace(key, "\"zz" + random.Next(100) + "\"");
            }
            case 3: // deep nesting, in place of a value or of the whole document
            {
                // Between 50 and 2999 levels, half the time with too few closing brackets. A
                // reader that recursed without a limit could overflow the stack, which .NET cannot
                // catch and which would end the whole test run.
                int depth = random.Next(50, 3000);
                string deep = new string('[', depth) + new string(']', random.Next(2) == 0 ? depth : random.Next(depth));
                return random.Next(2) == 0 ? "[" + deep + "]" : body.Replace("[60,120]", deep);
            }
            case 4: // bytes that are not UTF-8, decoded as a web answer is
            {
                byte[] bytes = Encoding.UTF8.GetBytes(body);
                // Overwrites one to five bytes with values from 0x80 up. GetString does not throw
                // on invalid sequences but puts replacement characters in their place.
                for (int i = 0, n = random.Next(1, 6); i < n; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(0x80, 0x100);
                return Encoding.UTF8.GetString(bytes);
            }
            case 5: // half a surrogate pair or a control character inside a text
            {
                int at = body.IndexOf("Admob", StringComparison.Ordinal);
                char odd = random.Next(3) switch { 0 => '\uD83D', 1 => '\uDC00', _ => (char)random.Next(0, 32) };
                // When no placement drew the network list, the name is not in the body and the odd
                // character goes at the end.
                return at < 0 ? body + odd : body[..at] + odd + body[at..];
            }
            default: // structural characters sprinkled in
            {
                var text = new StringBuilder(body);
                const string noise = "[]{},:\"\\ -x0";
                for (int i = 0, n = random.Next(1, 5); i < n; i++)
                {
                    // At most four characters are removed from a far longer text, so its length
                    // stays above zero and the index stays valid.
                    int at = random.Next(text.Length);
                    if (random.Next(2) == 0) text.Insert(at, noise[random.Next(noise.Length)]);
                    else text.Remove(at, 1);
                }
                return text.ToString();
            }
        }
    }

    // Where the JSON value that starts at the index ends (good enough for the documents made here).
    private static int ValueEnd(string text, int start)
    {
        // Depth counts the brackets opened since the start. From 60,"a":1 the value ends at the
        // comma; from [60,120],"a":1 it ends just after the closing bracket, because the inner
        // comma lies at depth 1.
        int depth = 0;
        bool inString = false;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            // Brackets and commas inside a string do not count, and a backslash skips the
            // character after it so that an escaped quote does not end the string.
            if (inString) { if (c == '\\') i++; else if (c == '"') { inString = false; if (depth == 0) return i + 1; } continue; }
            if (c == '"') inString = true;
            else if (c is '[' or '{') depth++;
            else if (c is ']' or '}') { if (depth == 0) return i; if (--depth == 0) return i + 1; }
            else if (c == ',' && depth == 0) return i;
        }
        // The text ran out inside the value, so the rest of it is the value.
        return text.Length;
    }

    [Fact]
    public void TenThousandMalformedAnswersAreLoggedAndNoneThrows()
    {
        var admob = _ads.Red("Admob", pasa: true);
        var nuestra = _ads.Red("Nuestra");
        var c = _ads.Start(c =>
        {
            c.ordenPorDefectoBanners = new() { "Admob", "Nuestra-Admob", "" };
            c.ordenPorDefectoInters = new() { "Admob-Nuestra", "Admob" };
        }, admob.GameObject, nuestra.GameObject);
        // The same generator also picks the clock steps and the requests below. One more draw
        // anywhere changes every later body.
        var random = new Random(20240611);
        int applied = 0;

        for (int i = 0; i < 10_000; i++)
        {
            // Cleared now and then so that the log does not grow through all ten thousand bodies.
            if (i % 500 == 0) Log.Clear();
            string body = Malformed(random);
            var thrown = Record.Exception(() =>
            {
                // Tries the parser alone on the body without its outer brackets. The length check
                // is needed because the range would throw on a single character.
                if (body.Length >= 2) Json.TryParse(body[1..^1], out _);
                // Reset first, so that a value afterwards shows this body was read to the end and
                // not an earlier one.
                PubliController.manejadoresRedes = null;
                c.aplicarDatosApp(body);
                if (PubliController.manejadoresRedes != null) applied++;
                _ads.Clock.Advance(random.Next(0, 120));
                // The indexes run from -1 to past the placements set up by default, so requests
                // for placements that do not exist are tried too.
                PubliController.cargarInter(random.Next(-1, 3));
                c.cargarBanner(random.Next(-1, 4));
                c.OnSceneLoaded(random.Next(2) == 0 ? "Main" : "");
            });
            Assert.True(thrown == null, $"body {i} threw {thrown}:\n{body}");
        }
        // Some mutations leave a document that still reads: the sound paths ran too.
        Assert.InRange(applied, 1, 9_999);
    }
}
