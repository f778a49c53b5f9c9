/*
 * Checks what the end of a level does to the stored progress and to the results panel. Tests seed
 * Prefs, open a scene that holds only the audio manager and the canvas, then set the points and
 * call GameOver_Canvas. From there they either read the store at once or run the headless host
 * forward to watch stars and coins appear. Prefs, Log and the scene registry are static, so the
 * constructor empties the first two before each test.
 */
using TopBins.Platform;

namespace TopBins.Game.Tests.Match;

public sealed class ResultsTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private CanvasGameControl _canvas = null!;

    public ResultsTests()
    {
        // The host is a field initialiser, so it exists before this body runs and the log and
        // store are emptied with the engine already up.
        Log.Clear();
        Prefs.DeleteAll();
        // The lambda runs on LoadScene, not here, so _canvas stays null until a test has called
        // Open.
        SceneManager.Register("CanvasOnly", () =>
        {
            AudioManager.Create();
            _canvas = PitchFixture.CreateCanvas(new Sprite("estrellaOn", new Texture("estrellaOn", 1, 1)), LevelProgress.Nivel);
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The level is stored before the load so that the scene comes up on it; other seeded keys must
    /// likewise be set before this call.
    /// </summary>
    private void Open(int nivel)
    {
        Prefs.SetInt(ProgressKeys.Nivel, nivel);
        _host.LoadScene("CanvasOnly");
        _host.StepFrames(1);
    }

    private static int[] Record() => ProgressStore.GetIntArray(ProgressKeys.EstrellasArray);

    private void EndWith(float v)
    {
        _canvas.setPointsActual(v);
        _canvas.GameOver_Canvas();
    }

    /// <summary>
    /// The cases sit on both sides of the bounds 4, 7 and 10: 6.99 points earn one star, 7 earn
    /// two, and 20 earn no more than three.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 0)]
    [InlineData(4f, 1)]
    [InlineData(6.99f, 1)]
    [InlineData(7f, 2)]
    [InlineData(9.99f, 2)]
    [InlineData(10f, 3)]
    [InlineData(20f, 3)]
    public void StarsLightHalfASecondApartAndPayFiftyCoinsEach(float v, int stars)
    {
        ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, new int[50]);
        Open(5);
        EndWith(v);

        // The coins are stored with the level's outcome; the stars only count them up on the panel.
        Assert.Equal(50 * stars, Prefs.GetInt(ProgressKeys.MonedasTotales, 0));
        Assert.True(_canvas.PanelFinJuego.ActiveSelf);
        Assert.Equal(stars == 0, AudioManager.instance!.gameFallo!.IsPlaying);
        // The element shown only for a passed level.
        Assert.Equal(stars > 0, PitchFixture.StarRow(_canvas).GetChild(6).GameObject.ActiveSelf);
        // Each round runs half a second plus one frame. The early checks fall at about 0.45, 0.97
        // and 1.48 seconds, just before a star is due, and the late ones at about 0.52, 1.03 and
        // 1.55, just after.
        for (int step = 1; step <= 3; step++)
        {
            _host.RunFor(0.45f);
            Assert.Equal(Math.Min(stars, step - 1), PitchFixture.LitStars(_canvas));
            _host.RunFor(0.05f + 1f / 60f);
            // With two stars the count goes 1, 2, 2: rounds past the earned stars must light
            // nothing more.
            int lit = Math.Min(stars, step);
            Assert.Equal(lit, PitchFixture.LitStars(_canvas));
            Assert.Equal(50 * stars, Prefs.GetInt(ProgressKeys.MonedasTotales, 0));
            Assert.Equal((50 * lit).ToString(System.Globalization.CultureInfo.InvariantCulture), PitchFixture.CoinText(_canvas));
        }
        Assert.Equal(stars > 0 ? 6 : 5, Prefs.GetInt(ProgressKeys.Nivel, 0));
        // The record is indexed from zero, so level 5 is entry 4.
        Assert.Equal(stars, Record()[4]);
        Assert.Equal(50, Record().Length);
    }

    /// <summary>
    /// Record and pay are separate: with 3 stars recorded and 1 earned, the record stays 3 while
    /// the balance goes from 100 to 150.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3)] // a replay with fewer stars keeps the record
    [InlineData(1, 2, 2)]
    [InlineData(2, 0, 2)]
    public void TheRecordKeepsTheBestStarsButEveryStarEarnedPays(int recorded, int earned, int kept)
    {
        var record = new int[50];
        record[0] = recorded;
        ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, record);
        Prefs.SetInt(ProgressKeys.MonedasTotales, 100);
        Open(1);

        // The index is the number of stars wanted: 1 point gives none, 5 give one, 8 give two and
        // 10 give three.
        EndWith(new[] { 1f, 5f, 8f, 10f }[earned]);
        _host.RunFor(2f);

        Assert.Equal(kept, Record()[0]);
        Assert.Equal(100 + 50 * earned, Prefs.GetInt(ProgressKeys.MonedasTotales, 0));
    }

    [Theory]
    [InlineData(50, 50, 10f, 3, 50, 50)] // the last level stays the last
    [InlineData(3, 20, 7f, 2, 4, 20)] // replaying an old level never lowers the furthest level
    [InlineData(3, 3, 7f, 2, 4, 4)]
    [InlineData(3, 3, 3.9f, 0, 3, 3)]
    [InlineData(7, null, 4f, 1, 8, 8)]
    public void TheNextLevelIsStoredAndTheFurthestLevelNeverFalls(int nivel, int? nivelTotal, float v, int stars, int nextNivel, int nextTotal)
    {
        // A null leaves the key absent, so the case of level 7 shows the furthest level being
        // created as 8 and not just raised.
        if (nivelTotal is int t) Prefs.SetInt(ProgressKeys.NivelTotal, t);
        Open(nivel);

        EndWith(v);

        Assert.Equal(nextNivel, Prefs.GetInt(ProgressKeys.Nivel, 0));
        Assert.Equal(nextTotal, Prefs.GetInt(ProgressKeys.NivelTotal, 0));
        // A fresh install has no record yet; the level's stars are kept all the same, and a level
        // without stars leaves the record untouched.
        if (stars == 0) Assert.Empty(Record());
        else Assert.Equal(stars, Record()[nivel - 1]);
    }

    [Fact]
    public void TheLevelsCoinsAreInTheSameFileReplaceAsItsStars()
    {
        Prefs.SetInt(ProgressKeys.MonedasTotales, 100);
        Open(2);
        string path = Prefs.Path;

        EndWith(10f);

        // What another start would read right away, before a single star has lit.
        var onDisk = new PreferenceStore(path);
        // No frame has run since the level ended, so 250, that is 100 plus three stars at 50, must
        // already be in the file while the panel still shows 100.
        Assert.Equal(250, onDisk.GetInt(ProgressKeys.MonedasTotales));
        Assert.Equal(3, onDisk.GetInt(ProgressKeys.Nivel));
        Assert.Equal(3, ProgressStore.DecodeIntArray(ProgressKeys.EstrellasArray, onDisk.GetString(ProgressKeys.EstrellasArray))[1]);
        Assert.Equal("100", PitchFixture.CoinText(_canvas));

        // The panel then counts the balance up without writing again; a payment of its own still writes.
        long written = File.GetLastWriteTimeUtc(path).Ticks;
        // Two seconds outlast the three stars, which are all lit after about one and a half.
        _host.RunFor(2f);
        Assert.Equal("250", PitchFixture.CoinText(_canvas));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path).Ticks);
        _canvas.add100Coins();
        Assert.Equal(300, new PreferenceStore(path).GetInt(ProgressKeys.MonedasTotales));
    }

    /// <summary>
    /// A second call must change nothing: three stars pay 150 and not 300, and level 2 leads to 3
    /// and not 4.
    /// </summary>
    [Fact]
    public void ThePanelIsProducedOnlyOnce()
    {
        Open(2);
        EndWith(10f);
        _canvas.GameOver_Canvas();
        _host.RunFor(2f);

        Assert.Equal(150, Prefs.GetInt(ProgressKeys.MonedasTotales, 0));
        Assert.Equal(3, Prefs.GetInt(ProgressKeys.Nivel, 0));
    }

    /// <summary>
    /// The stored value is a switch for turning adverts off: 0 keeps them, 1 removes them.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AdvertisingOffMeansNoLoadingCoverAndNoInterstitial(int publicidad, bool ads)
    {
        Prefs.SetInt(ProgressKeys.Publicidad, publicidad);
        Open(1);
        Assert.Equal(ads, _canvas.Loading!.ActiveSelf);
        _host.RunFor(1.25f);
        Assert.False(_canvas.Loading.ActiveSelf);

        EndWith(5f);
        Assert.Equal(ads, _canvas.Loading.ActiveSelf);
        _host.RunFor(1.25f);
        Assert.False(_canvas.Loading.ActiveSelf);

        // The constructor cleared the log, so both entries belong to this test, matching the two
        // times the cover is shown.
        Assert.Equal(ads ? 2 : 0, Log.Entries.Count(e => e.Text == "aaa11: Cargando Inter 0"));
    }

    /// <summary>
    /// The markers stand at 40, 70 and 100 percent of the maximum, so 150 gives 60, 105 and 150.
    /// </summary>
    [Theory]
    [InlineData(50f, "20", "35", "50")]
    [InlineData(150f, "60", "105", "150")]
    [InlineData(15f, "6", "10", "15")] // 10.5 goes to the even neighbour
    [InlineData(25f, "10", "18", "25")] // 17.5 too
    public void TheBarMarkersShowThePointsEachStarNeeds(float maximum, string one, string two, string three)
    {
        Open(12);
        _canvas.SetPuntosEstrellas(maximum);

        Assert.Equal(new[] { one, two, three }, Enumerable.Range(0, 3).Select(i => PitchFixture.MarkerText(_canvas, i)).ToArray());
        Assert.Equal("LEVEL 12", PitchFixture.Title(_canvas));
    }
}
