/*
 * Pins down when an install is reported to the analytics server and what makes it count as
 * registered. StartController builds an InAnaliticaController, whose start reads the device data
 * and sends a request unless the stored Registrada value is above zero; the exact answer recibido
 * then stores it. Tests set up the server's answer, the device or the stored value, and judge by
 * the request lines, the key and the log. DeviceBridge, Prefs, GameSettings and Log are static, so
 * controllers started one after another in a test share them.
 */
using System.Diagnostics;
using TopBins.Platform;
using TopBins.Platform.Tests.Net;

namespace TopBins.Game.Tests.Analytics;

public sealed class InstallRegistrationTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces the host to play a second run of the game.
    /// </summary>
    private HeadlessHost _host = new();
    private LoopbackServer _server = new(body: "recibido");

    public InstallRegistrationTests()
    {
        Log.Clear();
        // Fixes the locale whatever machine runs the tests; any other variable reads as unset.
        DeviceBridge.UseEnvironment(name => name == "LANG" ? "es_ES.UTF-8" : null);
        UseServer(_server.Url(""));
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        DeviceBridge.Reset();
    }

    private static void UseServer(string address) => GameSettings.Current = GameSettings.Current with { AnalyticsServer = address };

    /// <summary>
    /// Asked from the bridge instead of being written down, so the tests hold for any id of 16
    /// lower-case hex digits.
    /// </summary>
    private static string DeviceId
    {
        get
        {
            string id = DeviceBridge.GetSecureString(DeviceBridge.CurrentActivity.GetContentResolver(), DeviceBridge.AndroidIdSetting)!;
            Assert.Matches("^[0-9a-f]{16}$", id);
            return id;
        }
    }

    /// <summary>Builds a controller object, runs its start and waits until its request (if any) has its answer.</summary>
    private void StartController(int appId = 0, int version = 1)
    {
        // Marks where this start's lines begin, so an answer logged for an earlier controller
        // cannot end the wait.
        int before = Log.Texts.Count;
        _host.Build(() =>
        {
            var c = new GameObject(ObjectNames.AnaliticaController).AddComponent<InAnaliticaController>();
            c.AppID = appId;
            c.VersionCode = version;
        });
        _host.Step();
        // Done at once if no url line was logged, since then no request was sent; otherwise a
        // further "aaa:" line, the outcome, is awaited. This relies on the url line being logged
        // within the step above.
        StepUntil(() => !Log.Texts.Skip(before).Any(t => t.StartsWith("aaa: url: "))
            || Log.Texts.Skip(before).Any(t => t.StartsWith("aaa:") && !t.StartsWith("aaa: url: ") && !t.StartsWith("aaa10")));
    }

    // The server answers in real time while the virtual clock steps.
    private void StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 20) { _host.Step(); Thread.Sleep(2); }
        Assert.True(done(), "timed out; log:\n" + string.Join("\n", Log.Texts));
    }

    /// <summary>
    /// Tests that the key exists, whatever its value, which is stricter than the controller's own
    /// check for a value above zero.
    /// </summary>
    private static bool Registered => Prefs.HasKey(ProgressKeys.Registrada);

    [Theory]
    [InlineData("es_ES.UTF-8", "ES", "es")]
    // Country and language go as the device gives them: a region number, or no country at all.
    [InlineData("es_419", "419", "es")]
    [InlineData("C", "", "en")]
    public void TheFirstStartSendsTheDeviceDataOnceAndRecibidoRegistersTheInstall(string locale, string pais, string idioma)
    {
        // Replaces the constructor's locale before the controller reads it: es_419 gives c=419 and
        // l=es, and C gives an empty c and l=en.
        DeviceBridge.UseEnvironment(name => name == "LANG" ? locale : null);
        StartController(appId: 7, version: 3);

        string query = $"/analytic-recieve?i=7&n=TopBins&p=Android&c={pais}&l={idioma}&d={DeviceId}&v=3";
        Assert.Equal($"GET {query} HTTP/1.1", Assert.Single(_server.RequestLines));
        Assert.Equal(new[] { "aaa10: ID Teléfono->" + DeviceId, "aaa: url: " + _server.Url(query), "aaa: instalación registrada" }, Log.Texts);
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.Registrada));
        Assert.Equal((7, 3, "TopBins", "Android", pais, idioma, DeviceId, true),
            (InAnaliticaController.IDApp, InAnaliticaController.Version, InAnaliticaController.app_name, InAnaliticaController.plataforma,
             InAnaliticaController.pais, InAnaliticaController.idioma, InAnaliticaController.id_telefono, InAnaliticaController.inicializada));

        // A later scene's controller in this run, and the next run on the same store, send nothing.
        Log.Clear();
        StartController();
        // A new host plays a restart: the stored key survives it, but the device data must be read
        // again.
        _host.Dispose();
        _host = new HeadlessHost();
        // The address is set again because without one nothing would be sent in any case, and the
        // check below would prove nothing.
        UseServer(_server.Url(""));
        StartController();
        _host.StepFrames(30);
        Assert.Single(_server.RequestLines);
        // The next run reads the device once more, but asks nothing.
        Assert.Equal(new[] { "aaa10: ID Teléfono->" + DeviceId }, Log.Texts);
    }

    // Every outcome but the exact body "recibido" on a good status: the line it logs; nothing is stored.
    [Theory]
    [InlineData(200, "OK", "recibido\n", "aaa: instalación NO registrada: recibido\n")]
    [InlineData(200, "OK", "Recibido", "aaa: instalación NO registrada: Recibido")]
    [InlineData(200, "OK", " recibido", "aaa: instalación NO registrada:  recibido")]
    [InlineData(200, "OK", "", "aaa: instalación NO registrada: ")]
    [InlineData(200, "OK", "{\"estado\":\"recibido\"}", "aaa: instalación NO registrada: {\"estado\":\"recibido\"}")]
    [InlineData(500, "Internal Server Error", "recibido", "aaa:HTTP/1.1 500 Internal Server Error")]
    [InlineData(400, "Bad Request", "falta i", "aaa:HTTP/1.1 400 Bad Request")]
    public void AnyOtherAnswerLeavesTheInstallUnregisteredAndTheNextStartAsksAgain(int status, string reason, string body, string line)
    {
        _server.Status = status;
        _server.Reason = reason;
        _server.Body = body;
        StartController();

        // On a good status the body must match to the letter: a line break, a leading space or a
        // capital R is enough to fail. On a bad status the status line is logged instead, even if
        // the body says recibido.
        Assert.Equal(line, Log.Texts[^1]);
        Assert.False(Registered);

        // Unregistered, every controller that starts asks again; this time the server confirms.
        _server.Status = 200;
        _server.Body = "recibido";
        StartController();
        // One request from each of the two starts, so the failed one was not repeated on its own.
        Assert.Equal(2, _server.RequestLines.Count);
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.Registrada));
    }

    [Fact]
    public void ANetworkErrorIsLoggedAndNothingIsStored()
    {
        int port = LoopbackServer.UnusedPort();
        UseServer($"http://127.0.0.1:{port}");
        StartController();

        // The line says what went wrong, where: the error as the network gave it.
        Assert.Equal($"aaa:Connection refused (127.0.0.1:{port})", Log.Texts[^1]);
        Assert.False(Registered);
        // A failed connection is logged below error level, unlike refused device data.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void OnlyAStoredValueAboveZeroCountsAsRegistered(int? stored, bool sends)
    {
        // null leaves the key absent, which must act like a stored 0.
        if (stored is int value) Prefs.SetInt(ProgressKeys.Registrada, value);
        StartController();
        _host.StepFrames(10);
        Assert.Equal(sends ? 1 : 0, _server.RequestLines.Count);
    }

    [Fact]
    public void WhenTheDeviceRefusesItsDataNothingIsSentAndTheNextStartReadsThemAgain()
    {
        DeviceBridge.Fail(DeviceCall.SecureGetString, "sin permiso");
        StartController();
        _host.StepFrames(10);

        Assert.Empty(_server.RequestLines);
        Assert.Equal(InAnaliticaController.ErrorDatos + "sin permiso", Assert.Single(Log.Entries, e => e.Level == LogLevel.Error).Text);
        // Left false, so the next start reads the device again instead of going on with missing
        // data.
        Assert.False(InAnaliticaController.inicializada);

        DeviceBridge.Reset();
        // Reset drops the environment along with the failure, so the locale has to be given again.
        DeviceBridge.UseEnvironment(name => name == "LANG" ? "es_ES.UTF-8" : null);
        StartController();
        Assert.Single(_server.RequestLines);
        Assert.True(Registered);
    }

    [Fact]
    public void WithoutAServerNothingIsSent()
    {
        UseServer("");
        StartController();
        _host.StepFrames(10);
        Assert.Equal(InAnaliticaController.SinServidor, Log.Texts[^1]);
        Assert.Empty(_server.RequestLines);
        Assert.False(Registered);
    }

    [Fact]
    public void TheAnswerIsStoredEvenWhenTheSceneThatAskedHasGone()
    {
        // With a count of zero the server holds its answer back until Release, so the object can
        // be destroyed while the request is under way.
        var gate = new SemaphoreSlim(0);
        _server.Gate = gate;
        // Built by hand because StartController would wait for an answer that cannot come before
        // the gate opens.
        var controller = _host.Build(() => new GameObject(ObjectNames.AnaliticaController).AddComponent<InAnaliticaController>());
        _host.Step();
        // Only once the request has reached the server may the object go; destroyed sooner, it
        // might never have asked.
        StepUntil(() => _server.RequestLines.Count == 1);
        GameObject.Destroy(controller.GameObject);
        _host.Step();

        gate.Release();
        StepUntil(() => Registered);
        Assert.Equal("aaa: instalación registrada", Log.Texts[^1]);
    }
}
