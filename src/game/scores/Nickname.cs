using System.Security.Cryptography;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The name the leaderboards show for this player: letters, digits, space, '-' and '_', 1 to 16
/// characters, stored under "nickname". Until the player picks one it is "Player " and four
/// characters of a random tag, made the first time it is asked for and stored, so it stays.
/// </summary>
public static class Nickname
{
    public const int MaxLength = 16;
    public const string DefaultPrefix = ProgressKeys.NicknameDefault;

    /// <summary>Whether a character may stand in a nickname.</summary>
    public static bool Allows(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_';

    /// <summary>1 to 16 allowed characters, not all spaces, none at either end.</summary>
    public static bool IsValid(string? name) =>
        name is { Length: >= 1 and <= MaxLength } && name.Trim().Length == name.Length && name.All(Allows);

    /// <summary>The stored nickname; a missing or unusable one is replaced by a new default, stored.</summary>
    public static string Current
    {
        get
        {
            string stored = Prefs.GetString(ProgressKeys.Nickname, "");
            if (IsValid(stored)) return stored;
            string made = DefaultPrefix + NewTag();
            Prefs.SetString(ProgressKeys.Nickname, made);
            return made;
        }
    }

    /// <summary>Stores a nickname the player typed (its ends trimmed); false, and nothing stored, when it is not one.</summary>
    public static bool TrySet(string typed)
    {
        string name = typed.Trim();
        if (!IsValid(name)) return false;
        Prefs.SetString(ProgressKeys.Nickname, name);
        return true;
    }

    // Not the game's random sequence: drawing from it here would move every level's shots.
    private static string NewTag()
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
        Span<char> tag = stackalloc char[4];
        for (int i = 0; i < tag.Length; i++) tag[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return new string(tag);
    }
}
