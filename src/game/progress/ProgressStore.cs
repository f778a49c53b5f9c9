using System.Buffers.Binary;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The player's lasting progress, over the engine's preference store: ints and strings by key, and
/// int arrays stored as Base64 text of a marker byte (1) followed by little-endian 32-bit elements.
/// No read ever throws on what it finds stored: a bad array is logged and reads as empty.
/// </summary>
public static class ProgressStore
{
    /// <summary>The first byte of a stored array: the mark of an array of 32-bit ints.</summary>
    public const byte Int32ArrayMarker = 1;

    public static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);

    public static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Prefs.SetString(key, value);

    public static bool HasKey(string key) => Prefs.HasKey(key);

    /// <summary>Stores the array under the key, replacing any earlier value. Always true.</summary>
    public static bool SetIntArray(string key, int[]? values)
    {
        Prefs.SetString(key, EncodeIntArray(values ?? []));
        return true;
    }

    /// <summary>
    /// The array under the key; empty when it is absent, corrupt or of another kind. A record the
    /// game knows (<see cref="ProgressKeys.ArrayLength"/>) longer than its length is cut to it, and
    /// stored cut, so the store does not carry and rewrite what no screen reads.
    /// </summary>
    public static int[] GetIntArray(string key)
    {
        if (!Prefs.HasKey(key)) return [];
        var values = DecodeIntArray(key, Prefs.GetString(key, ""));
        if (ProgressKeys.ArrayLength(key) is int length && values.Length > length)
        {
            Log.Error($"The stored {key} holds {values.Length} entries, not {length}; cut to {length}.");
            Array.Resize(ref values, length);
            SetIntArray(key, values);
        }
        return values;
    }

    /// <summary>The stored text of an array: Base64 (standard alphabet, padded) of 1 + 4n bytes.</summary>
    public static string EncodeIntArray(ReadOnlySpan<int> values)
    {
        int length = 1 + 4 * values.Length;
        Span<byte> bytes = length <= 1024 ? stackalloc byte[length] : new byte[length];
        bytes[0] = Int32ArrayMarker;
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.Slice(1 + 4 * i, 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    internal static int[] DecodeIntArray(string key, string text)
    {
        // Text that is not Base64 at all is treated like any other corrupt array.
        byte[] bytes = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out int length) || length == 0 || (length - 1) % 4 != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return [];
        }
        if (bytes[0] != Int32ArrayMarker)
        {
            Log.Error(key + " is not a " + "Int32" + " array");
            return [];
        }
        var values = new int[(length - 1) / 4];
        for (int i = 0; i < values.Length; i++)
            values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4));
        return values;
    }
}
