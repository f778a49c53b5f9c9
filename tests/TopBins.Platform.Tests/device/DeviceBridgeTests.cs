/*
 * Checks the bridge that answers device questions such as locale and device id from the process
 * environment and a data folder. The bridge holds its state statically, so it is reset before and
 * after every test, and UseEnvironment, UseDataFolder and Fail then set up the case at hand.
 * Locale is read by two routes, through the activity's configuration and as the default locale.
 * The id tests look at the files left in the folder as well as at the returned value.
 */
namespace TopBins.Platform.Tests.Device;

public sealed class DeviceBridgeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets an empty folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-device-").FullName;

    public DeviceBridgeTests() => DeviceBridge.Reset();

    public void Dispose()
    {
        DeviceBridge.Reset();
        // A folder that cannot be removed because of an I/O error does not fail a test that has
        // otherwise passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Passes through four bridge calls in turn, each of which a test can make fail on its own.
    /// </summary>
    private static DeviceLocale InterfaceLocale() => DeviceBridge.CurrentActivity.GetResources().GetConfiguration().Locale;

    /// <summary>
    /// An empty LC_ALL counts as unset and lets LANG decide. A region may be digits, as in es_419,
    /// or absent, as in fr. C, POSIX, no setting and malformed text all fall back to English
    /// without a country.
    /// </summary>
    [Theory]
    [InlineData(null, "es_ES.UTF-8", "ES", "es", "español")]
    [InlineData("de_DE@euro", "es_ES.UTF-8", "DE", "de", "Deutsch")]   // LC_ALL wins over LANG
    [InlineData("", "en_US.UTF-8", "US", "en", "English")]
    [InlineData(null, "es_419", "419", "es", "español")]
    [InlineData(null, "fr", "", "fr", "français")]
    [InlineData(null, "C.UTF-8", "", "en", "English")]
    [InlineData(null, "POSIX", "", "en", "English")]
    [InlineData(null, null, "", "en", "English")]
    [InlineData(null, "a b$c", "", "en", "English")]
    public void TheLocaleComesFromTheProcessLocaleSettings(string? lcAll, string? lang, string country, string language, string ownName)
    {
        DeviceBridge.UseEnvironment(name => name switch { "LC_ALL" => lcAll, "LANG" => lang, _ => null });

        var shown = InterfaceLocale();
        Assert.Equal(country, shown.GetCountry());
        Assert.Equal(ownName, shown.GetDisplayLanguage());
        var standard = DeviceBridge.GetDefaultLocale();
        Assert.Equal(country, standard.GetCountry());
        Assert.Equal(language, standard.GetLanguage());
    }

    [Theory]
    [InlineData(DeviceCall.CurrentActivity)]
    [InlineData(DeviceCall.GetResources)]
    [InlineData(DeviceCall.GetConfiguration)]
    [InlineData(DeviceCall.ConfigurationLocale)]
    [InlineData(DeviceCall.GetCountry)]
    public void AFailingCallThrowsItsMessageAndTheOthersStillWork(DeviceCall call)
    {
        DeviceBridge.UseEnvironment(name => name == "LANG" ? "de_AT.UTF-8" : null);
        DeviceBridge.Fail(call, "no such method");

        // GetCountry is called inside the lambda because it is itself one of the calls made to
        // fail.
        var error = Assert.Throws<DeviceBridgeException>(() => InterfaceLocale().GetCountry());
        Assert.Equal("no such method", error.Message);
        // Asks for the language and not the country, since GetCountry still fails in the last
        // case. The default locale does not depend on the activity route.
        Assert.Equal("de", DeviceBridge.GetDefaultLocale().GetLanguage());
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceKeptAndMadeAgainWhenItsFileIsSpoilt()
    {
        DeviceBridge.UseDataFolder(_folder);
        var resolver = DeviceBridge.CurrentActivity.GetContentResolver();

        // The first request creates the id and writes it to the folder; later ones must return the
        // same 16 lowercase hex digits.
        string id = DeviceBridge.GetSecureString(resolver, "android_id")!;
        Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.Equal(id, DeviceBridge.GetSecureString(resolver, "android_id"));
        Assert.Equal(id, File.ReadAllText(Path.Combine(_folder, DeviceBridge.DeviceIdFileName)));
        Assert.Null(DeviceBridge.GetSecureString(resolver, "bluetooth_name"));

        // Text that does not have the form of an id is not handed out; a new id takes its place.
        File.WriteAllText(Path.Combine(_folder, DeviceBridge.DeviceIdFileName), "not an id");
        string again = DeviceBridge.GetSecureString(resolver, "android_id")!;
        Assert.Matches("^[0-9a-f]{16}$", again);
        Assert.NotEqual(id, again);

        DeviceBridge.Fail(DeviceCall.SecureGetString, "denied");
        Assert.Throws<DeviceBridgeException>(() => DeviceBridge.GetSecureString(resolver, "android_id"));
    }

    // /dev/full takes no byte: a write through a link to it fails as on a full disk.
    [Fact]
    public void AnIdWrittenToAFullDiskLeavesNoTemporaryFileAndStaleOnesGo()
    {
        DeviceBridge.UseDataFolder(_folder);
        // A process that has already ended supplies the id of a writer that is no longer running.
        // Waiting for its exit matters, as a temporary file of a live process might still be in
        // use.
        using var gone = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        // Leftovers of two kinds: one named after the dead process and one with no process id at
        // all.
        string[] stale = [$"device-id.{gone.Id}.tmp", "device-id.tmp"];
        foreach (string name in stale) File.WriteAllText(Path.Combine(_folder, name), "0123");
        // The link sits at the temporary name this process will write to, so the write itself runs
        // into the full device.
        File.CreateSymbolicLink(Path.Combine(_folder, $"device-id.{Environment.ProcessId}.tmp"), "/dev/full");
        Log.Clear();

        string? id = DeviceBridge.GetSecureString(DeviceBridge.CurrentActivity.GetContentResolver(), "android_id");

        // The id still serves this run; nothing of the failed write nor of the dead writers is left.
        Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.Contains("No space left on device", Assert.Single(Log.Entries).Text);
        // This covers the id file too: after a failed write there must be no empty or partial one
        // under the final name.
        Assert.Empty(Directory.GetFiles(_folder));
    }
}
