using System.Security.Cryptography;

namespace TopBins.Platform;

/// <summary>
/// The little the game asks of the phone it runs on: the interface locale (through the current
/// activity's resources), the default locale, and the secure setting "android_id". On the desktop
/// the locale comes from the process's locale settings (LC_ALL, else LANG) and the device id is a
/// random 16-hex-digit id made once and kept in the data folder. Every call can be made to fail
/// (<see cref="Fail"/>), so callers' failure paths can be tried.
/// </summary>
public static class DeviceBridge
{
    public const string AndroidIdSetting = "android_id";
    public const string DeviceIdFileName = "device-id";

    /// <summary>One run's replacements and failures; a new engine starts with none.</summary>
    private sealed class Bridge
    {
        public readonly object Gate = new();
        public readonly Dictionary<DeviceCall, string> Failing = new();
        public Func<string, string?> Environment = System.Environment.GetEnvironmentVariable;
        public string? DataFolder;
    }

    private static readonly EngineSlot<Bridge> Slot = new(() => new Bridge());
    private static readonly object IdFileGate = new();

    /// <summary>Makes every later call of that kind throw a <see cref="DeviceBridgeException"/> with the message.</summary>
    public static void Fail(DeviceCall call, string message)
    {
        var b = Slot.Value;
        lock (b.Gate) b.Failing[call] = message;
    }

    /// <summary>Clears the failures asked for and any replacement of the environment or data folder.</summary>
    public static void Reset()
    {
        var b = Slot.Value;
        lock (b.Gate)
        {
            b.Failing.Clear();
            b.Environment = Environment.GetEnvironmentVariable;
            b.DataFolder = null;
        }
    }

    /// <summary>Where the locale settings are read from (tests give their own).</summary>
    public static void UseEnvironment(Func<string, string?> read)
    {
        var b = Slot.Value;
        lock (b.Gate) b.Environment = read ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>Where the device id is kept; by default the game's data folder.</summary>
    public static void UseDataFolder(string? folder)
    {
        var b = Slot.Value;
        lock (b.Gate) b.DataFolder = folder;
    }

    public static DeviceActivity CurrentActivity
    {
        get
        {
            Check(DeviceCall.CurrentActivity);
            return new DeviceActivity();
        }
    }

    /// <summary>The device's default locale.</summary>
    public static DeviceLocale GetDefaultLocale()
    {
        Check(DeviceCall.DefaultLocale);
        return ProcessLocale();
    }

    /// <summary>A secure setting by name; only "android_id" exists, anything else gives null.</summary>
    public static string? GetSecureString(DeviceContentResolver resolver, string name)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        Check(DeviceCall.SecureGetString);
        return name == AndroidIdSetting ? DeviceId() : null;
    }

    internal static void Check(DeviceCall call)
    {
        string? message;
        var b = Slot.Value;
        lock (b.Gate) b.Failing.TryGetValue(call, out message);
        if (message != null) throw new DeviceBridgeException(message);
    }

    internal static DeviceLocale ProcessLocale()
    {
        Func<string, string?> read;
        var b = Slot.Value;
        lock (b.Gate) read = b.Environment;
        string? setting = read("LC_ALL");
        if (string.IsNullOrWhiteSpace(setting)) setting = read("LANG");
        return DeviceLocale.FromPosix(setting);
    }

    private static string DeviceId()
    {
        string folder;
        var b = Slot.Value;
        lock (b.Gate) folder = b.DataFolder ?? Application.DataFolder;
        string path = Path.Combine(folder, DeviceIdFileName);
        // The file is the process's (and the machine's): one engine at a time reads or makes it.
        lock (IdFileGate)
        {
            try
            {
                if (File.Exists(path))
                {
                    string kept = File.ReadAllText(path).Trim();
                    if (IsDeviceId(kept)) return kept;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }

            string made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            try
            {
                Directory.CreateDirectory(folder);
                // What earlier writers killed mid-write left (those of earlier builds were "device-id.tmp").
                TemporaryFiles.RemoveStale(folder, DeviceIdFileName);
                TemporaryFiles.Delete(path + ".tmp");
                TemporaryFiles.ReplaceWith(path, made);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The id still serves this run; the next run makes another.
                Log.Error("Could not keep the device id in " + path + ": " + e.Message);
            }
            return made;
        }
    }

    private static bool IsDeviceId(string text) => text.Length == 16 && text.All(char.IsAsciiHexDigitLower);
}
