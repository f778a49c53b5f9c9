using TopBins.Platform;

namespace TopBins.Game.Tests.Progress;

public sealed class ProgressStoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ProgressStoreTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    private static string[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    public static TheoryData<int[], string> Encodings => new()
    {
        { [1, 0, 0], "AQEAAAAAAAAAAAAAAA==" },
        { [3, -1], "AQMAAAD/////" },
        { [], "AQ==" },
        { [int.MinValue, int.MaxValue, 0x01020304], "AQAAAID///9/BAMCAQ==" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void ArraysAreStoredByteForByteAndReadBack(int[] values, string stored)
    {
        Assert.True(ProgressStore.SetIntArray("k", values));

        Assert.Equal(stored, Prefs.GetString("k", "absent"));
        Assert.Equal(values, ProgressStore.GetIntArray("k"));
        Assert.Empty(Errors());
    }

    // A record longer than the game's own (grown, or made so) is cut wherever it is read, in the
    // store too: it is not carried and rewritten at every save. Lengths: 50 levels, 11 kits, 3 players.
    [Theory]
    [InlineData("EstrellasArray", 50)]
    [InlineData("EquipacionArray", 11)]
    [InlineData("JugadorArray", 3)]
    public void AKnownRecordLongerThanItsLengthIsCutWhereverItIsRead(string key, int length)
    {
        int[] grown = Enumerable.Range(0, 200_000).Select(i => i % 4).ToArray();
        Prefs.SetString(key, ProgressStore.EncodeIntArray(grown));

        Assert.Equal(grown[..length], ProgressStore.GetIntArray(key));
        Assert.Equal(ProgressStore.EncodeIntArray(grown[..length]), Prefs.GetString(key, ""));
        Assert.Equal($"The stored {key} holds 200000 entries, not {length}; cut to {length}.", Assert.Single(Errors()));

        // A record of its length, or shorter, is left as it is.
        ProgressStore.SetIntArray(key, [1, 2]);
        Assert.Equal([1, 2], ProgressStore.GetIntArray(key));
        Assert.Single(Errors());
    }

    // The names saves on players' machines already carry: the rest of the tests use the constants,
    // so a renamed key would pass them all and lose everybody's progress.
    public static TheoryData<string, string> StoredNames => new()
    {
        { ProgressKeys.Nivel, "nivel" },
        { ProgressKeys.NivelTotal, "nivelTotal" },
        { ProgressKeys.MonedasTotales, "monedasTotales" },
        { ProgressKeys.EstrellasArray, "EstrellasArray" },
        { ProgressKeys.EquipacionArray, "EquipacionArray" },
        { ProgressKeys.JugadorArray, "JugadorArray" },
        { ProgressKeys.Pais, "pais" },
        { ProgressKeys.Jugador, "jugador" },
        { ProgressKeys.Volume, "volume" },
        { ProgressKeys.Portero, "portero" },
        { ProgressKeys.PrimerGol, "primerGol" },
        { ProgressKeys.Publicidad, "publicidad" },
        { ProgressKeys.SkinActual, "skinActual" },
        { ProgressKeys.HairActual, "hairActual" },
        { ProgressKeys.RopaActual, "ropaActual" },
        { ProgressKeys.Registrada, "registrada" },
    };

    [Theory]
    [MemberData(nameof(StoredNames))]
    public void EveryKeyKeepsTheNameSavesAlreadyCarry(string key, string stored) => Assert.Equal(stored, key);

    [Fact]
    public void TheInitialStarsArrayIsAMarkerAndTwoHundredZeroBytes()
    {
        ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, new int[ProgressKeys.EstrellasArrayLength]);

        byte[] bytes = Convert.FromBase64String(Prefs.GetString(ProgressKeys.EstrellasArray, ""));
        Assert.Equal(201, bytes.Length);
        Assert.Equal(1, bytes[0]);
        Assert.All(bytes.Skip(1), b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData("", "Corrupt preference file for k")]
    [InlineData("AAAAAAA=", "k is not a Int32 array")] // 00 00 00 00 00: wrong marker, right length
    [InlineData("AQID", "Corrupt preference file for k")] // 01 02 03: length is not 4n + 1
    [InlineData("AAAA", "Corrupt preference file for k")] // 00 00 00: both wrong, only the length is reported
    [InlineData("not Base64!", "Corrupt preference file for k")]
    [InlineData("AQ=", "Corrupt preference file for k")] // padding cut short
    public void BadStoredTextReadsEmptyWithItsOneErrorLine(string stored, string error)
    {
        Prefs.SetString("k", stored);

        Assert.Empty(ProgressStore.GetIntArray("k"));
        Assert.Equal([error], Errors());
    }

    [Fact]
    public void AbsentOrMistypedValuesNeverThrow()
    {
        Assert.Empty(ProgressStore.GetIntArray("missing"));
        Assert.Empty(Errors());

        // An int where an array belongs, and a string where an int belongs.
        ProgressStore.SetInt("k", 7);
        Assert.Empty(ProgressStore.GetIntArray("k"));
        ProgressStore.SetString(ProgressKeys.Nivel, "AQ==");
        Assert.Equal(ProgressKeys.NivelDefault, ProgressStore.GetInt(ProgressKeys.Nivel, ProgressKeys.NivelDefault));
    }

    [Fact]
    public void RandomArraysRoundTripAsLittleEndianInt32s()
    {
        var random = new Random(4_1);
        for (int round = 0; round < 300; round++)
        {
            var values = new int[random.Next(0, 80)];
            for (int i = 0; i < values.Length; i++)
                values[i] = random.Next(4) == 0 ? random.Next(-3, 4) : (int)(uint)random.NextInt64(0, 1L << 32);
            ProgressStore.SetIntArray("k", values);

            Assert.Equal(values, ProgressStore.GetIntArray("k"));
            // Check the bytes without the decoder: least significant byte first.
            byte[] bytes = Convert.FromBase64String(Prefs.GetString("k", ""));
            Assert.Equal(1 + 4 * values.Length, bytes.Length);
            for (int i = 0; i < values.Length; i++)
            {
                int at = 1 + 4 * i;
                Assert.Equal(values[i], bytes[at] | bytes[at + 1] << 8 | bytes[at + 2] << 16 | bytes[at + 3] << 24);
            }
        }
        Assert.Empty(Errors());
    }
}
