namespace TopBins.Game;

/// <summary>
/// Every key the game keeps in the preference store, with the default every reader passes.
/// Arrays are stored with <see cref="ProgressStore.SetIntArray"/> and read back empty when absent.
/// </summary>
public static class ProgressKeys
{
    /// <summary>int: the level to play next, 1 to 50.</summary>
    public const string Nivel = "nivel";
    public const int NivelDefault = 1;

    /// <summary>int: the highest unlocked level.</summary>
    public const string NivelTotal = "nivelTotal";
    public const int NivelTotalDefault = 1;

    /// <summary>int: the coin balance.</summary>
    public const string MonedasTotales = "monedasTotales";
    public const int MonedasTotalesDefault = 0;

    /// <summary>int array of 50: best stars (0 to 3) of level i + 1.</summary>
    public const string EstrellasArray = "EstrellasArray";
    public const int EstrellasArrayLength = 50;

    /// <summary>int array of 11: 1 where the kit of the shop's country i is owned.</summary>
    public const string EquipacionArray = "EquipacionArray";
    public const int EquipacionArrayLength = 11;

    /// <summary>int array of 3: 1 where player model i is owned.</summary>
    public const string JugadorArray = "JugadorArray";
    public const int JugadorArrayLength = 3;

    /// <summary>The length of an int array the game stores under the key; null for a key of no such record.</summary>
    public static int? ArrayLength(string key) => key switch
    {
        EstrellasArray => EstrellasArrayLength,
        EquipacionArray => EquipacionArrayLength,
        JugadorArray => JugadorArrayLength,
        _ => null,
    };

    /// <summary>string: the country whose kit is worn.</summary>
    public const string Pais = "pais";
    public const string PaisDefault = "Rusia";

    /// <summary>int: the chosen player model, 0 to 2.</summary>
    public const string Jugador = "jugador";
    public const int JugadorDefault = 0;

    /// <summary>int: sound switch, 1 on, 0 off.</summary>
    public const string Volume = "volume";
    public const int VolumeDefault = 1;

    /// <summary>int: the keeper chosen on the settings screen, an index into <see cref="KeeperDifficulty.Choices"/> (0 the easiest).</summary>
    public const string Portero = "portero";
    public const int PorteroDefault = 0;

    /// <summary>int: 1 once the player has scored a goal; until then level 1's first turn shows how to kick.</summary>
    public const string PrimerGol = "primerGol";
    public const int PrimerGolDefault = 0;

    /// <summary>int: 1 keeps the level scene from asking for its interstitials.</summary>
    public const string Publicidad = "publicidad";
    public const int PublicidadDefault = 0;

    /// <summary>int: skin material index of the styled character.</summary>
    public const string SkinActual = "skinActual";
    public const int SkinActualDefault = 0;

    /// <summary>int: hair style of the styled character.</summary>
    public const string HairActual = "hairActual";
    public const int HairActualDefault = 0;

    /// <summary>int: outfit material index of the styled character.</summary>
    public const string RopaActual = "ropaActual";
    public const int RopaActualDefault = 0;

    /// <summary>string: the interface's language as the player chose it, "en" or "es"; "" follows the device.</summary>
    public const string Idioma = "idioma";
    public const string IdiomaDefault = "";

    /// <summary>int: install registration flag, owned by the analytics controller (its default is its own).</summary>
    public const string Registrada = "registrada";

    /// <summary>string: the name the leaderboards show for this player (see <see cref="Nickname"/>); made once when first asked for.</summary>
    public const string Nickname = "nickname";
    /// <summary>How the default nickname starts; four characters of a random tag follow it.</summary>
    public const string NicknameDefault = "Player ";
}
