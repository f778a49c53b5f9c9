using System.Collections.Frozen;
using System.Globalization;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Every text the interface shows, keyed by its English wording, with its Spanish. A builder wraps
/// a caption where it sets it (<c>GameTexts.Get("PLAY")</c>), and a text made at run time goes
/// through <see cref="Format"/>. The language is the player's stored choice, else the device's
/// ("es" gives Spanish), else English. Log lines and the scenery's painted boards are not here.
/// </summary>
public static class GameTexts
{
    public const string EnglishCode = "en";
    public const string SpanishCode = "es";

    private static readonly FrozenDictionary<string, string> Spanish = new Dictionary<string, string>
    {
        // the start screen
        ["Free kicks into the top corners"] = "Tiros libres a la escuadra",
        ["PLAY"] = "JUGAR",
        ["KIT SHOP"] = "TIENDA",
        ["SETTINGS"] = "AJUSTES",
        ["Privacy policy (Android)"] = "Privacidad (Android)",
        ["Privacy policy (iOS)"] = "Privacidad (iOS)",
        ["Rate us on Google Play"] = "Valóranos en Google Play",
        ["Rate us on the App Store"] = "Valóranos en la App Store",
        // settings
        ["HOME"] = "INICIO",
        ["SOUND"] = "SONIDO",
        ["Switched off here, the sound stays off next time too."] = "Si lo apagas aquí, seguirá apagado la próxima vez.",
        ["LANGUAGE"] = "IDIOMA",
        ["GOALKEEPER"] = "PORTERO",
        ["NICKNAME"] = "APODO",
        ["Press it to change it; Enter keeps it."] = "Púlsalo para cambiarlo; Intro lo guarda.",
        ["AMATEUR"] = "AMATEUR",
        ["PRO"] = "PRO",
        ["LEGEND"] = "LEYENDA",
        ["Slow to read the shot: dives late and short."] = "Lee tarde el tiro: se lanza tarde y corto.",
        ["Reads the shot sooner and dives further."] = "Lee antes el tiro y se lanza más lejos.",
        ["Dives at once, quick to the side, longest reach."] = "Se lanza al instante, rápido de lado, con el mayor alcance.",
        ["TOPBINS_KEEPER_LEVEL={0} sets the keeper while the game runs."] = "TOPBINS_KEEPER_LEVEL={0} elige el portero mientras dure la partida.",
        // the level menu and the shop
        ["LEVELS"] = "NIVELES",
        ["SHOP"] = "TIENDA",
        ["TRAINING"] = "ENTRENAR",
        ["DUEL"] = "DUELO",
        // the leaderboard
        ["LEADERBOARD"] = "CLASIFICACIÓN",
        ["WATCH"] = "VER",
        ["Scores are turned off."] = "Las puntuaciones están desactivadas.",
        ["The leaderboard cannot be reached right now."] = "Ahora no se puede cargar la clasificación.",
        ["No scores on this level yet."] = "Aún no hay puntuaciones en este nivel.",
        ["This replay cannot be played."] = "Esta repetición no se puede ver.",
        ["WATCHING {0} · {1} POINTS"] = "VIENDO A {0} · {1} PUNTOS",
        ["BACK"] = "VOLVER",
        ["BUY"] = "COMPRAR",
        ["{0} coins"] = "{0} monedas",
        ["Pick a kit first"] = "Elige antes una equipación",
        ["1 coin short"] = "Falta 1 moneda",
        ["{0} coins short"] = "Faltan {0} monedas",
        ["Russia"] = "Rusia",
        ["Germany"] = "Alemania",
        ["Argentina"] = "Argentina",
        ["Brazil"] = "Brasil",
        ["Korea"] = "Corea",
        ["Spain"] = "España",
        ["France"] = "Francia",
        ["England"] = "Inglaterra",
        ["Japan"] = "Japón",
        ["Mexico"] = "México",
        ["Portugal"] = "Portugal",
        // the level
        ["POINTS"] = "PUNTOS",
        ["MENU"] = "MENÚ",
        ["RETRY"] = "REINICIAR",
        ["II"] = "II",
        ["PAUSED"] = "PAUSA",
        ["RESUME"] = "CONTINUAR",
        ["Loading..."] = "Cargando...",
        ["LEVEL"] = "NIVEL",
        ["LEVEL {0}"] = "NIVEL {0}",
        ["NEXT"] = "SIGUIENTE",
        ["BEST {0} · YOU #{1}"] = "MEJOR {0} · TÚ: {1}.º",
        ["REPLAY"] = "REPETICIÓN",
        ["REPLAY  x0.5"] = "REPETICIÓN  x0.5",
        ["Press below the ball and swipe up toward the goal"] = "Pulsa bajo el balón y desliza hacia la portería",
        // the training ground
        ["RELOAD"] = "REINICIAR",
        ["+ OBSTACLE"] = "+ OBSTÁCULO",
        ["ADD AN OBSTACLE"] = "AÑADE UN OBSTÁCULO",
        ["DEFENDERS"] = "BARRERA",
        ["GOAL BOARDS"] = "PANELES",
        ["CANVAS"] = "LONA",
        ["CENTRE"] = "CENTRO",
        ["LEFT"] = "IZQUIERDA",
        ["RIGHT"] = "DERECHA",
        ["WIDE LEFT"] = "MUY IZQUIERDA",
        ["BOTH"] = "LAS DOS",
        ["TOP"] = "ARRIBA",
        ["LOW"] = "ABAJO",
        ["ADDED"] = "AÑADIDO",
        // the duel
        ["GOALS"] = "GOLES",
        ["SAVES"] = "PARADAS",
        ["1 shot"] = "1 tiro",
        ["{0} shots"] = "{0} tiros",
        ["KEEPER:  \u2190 \u2192  or  A D"] = "PORTERO:  \u2190 \u2192  o  A D",
        // the save-problem strip: the store's sentence, in two halves and its reason
        ["Progress cannot be saved: the save file cannot be read ({0})."] = "No se puede guardar el progreso: no se puede leer el archivo ({0}).",
        ["Progress cannot be saved: the save file cannot be written ({0})."] = "No se puede guardar el progreso: no se puede escribir el archivo ({0}).",
        ["permission denied"] = "permiso denegado",
        ["its folder cannot be made"] = "no se puede crear su carpeta",
        ["the path is too long"] = "la ruta es demasiado larga",
        ["the disk is full"] = "el disco está lleno",
        ["it is locked by another program"] = "otro programa lo tiene bloqueado",
        ["a folder is in the way"] = "hay una carpeta en su sitio",
        ["input/output error"] = "error de entrada/salida",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>What one run has found out: the device's language, and what it has already reported.</summary>
    private sealed class State
    {
        public GameLanguage? Device;
        public string? ReportedStored;
        public readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    }

    private static readonly EngineSlot<State> Slot = new(() => new State());

    /// <summary>Every English text that has a Spanish one.</summary>
    public static IEnumerable<string> Keys => Spanish.Keys;

    /// <summary>The language the interface speaks now: the stored choice, else the device's.</summary>
    public static GameLanguage Language
    {
        get
        {
            string stored = Prefs.GetString(ProgressKeys.Idioma, ProgressKeys.IdiomaDefault);
            switch (stored)
            {
                case EnglishCode: return GameLanguage.English;
                case SpanishCode: return GameLanguage.Spanish;
            }
            var state = Slot.Value;
            if (stored.Length > 0 && !string.Equals(state.ReportedStored, stored, StringComparison.Ordinal))
            {
                // A value this build does not know: say so once, and follow the device.
                state.ReportedStored = stored;
                Log.Error("Unknown stored language \"" + stored + "\"; using the device's.");
            }
            return state.Device ??= DeviceLanguage();
        }
    }

    /// <summary>Stores the player's choice; screens built from now on speak it.</summary>
    public static void Choose(GameLanguage language) =>
        Prefs.SetString(ProgressKeys.Idioma, language == GameLanguage.Spanish ? SpanishCode : EnglishCode);

    /// <summary>The other language: the settings switch goes round the two.</summary>
    public static GameLanguage Next(GameLanguage language) =>
        language == GameLanguage.Spanish ? GameLanguage.English : GameLanguage.Spanish;

    /// <summary>A language's name as its speakers write it, the same whatever the interface speaks.</summary>
    public static string OwnName(GameLanguage language) => language == GameLanguage.Spanish ? "ESPAÑOL" : "ENGLISH";

    /// <summary>The text in the current language.</summary>
    public static string Get(string english) => In(Language, english);

    /// <summary>The text in a language; English, and one error line a run, where the catalogue has none.</summary>
    public static string In(GameLanguage language, string english)
    {
        if (language == GameLanguage.English) return english;
        if (Spanish.TryGetValue(english, out string? spanish)) return spanish;
        if (Slot.Value.ReportedMissing.Add(english)) Log.Error("No Spanish text for \"" + english + "\".");
        return english;
    }

    /// <summary>A text made at run time from its English pattern ("LEVEL {0}"), numbers written plainly.</summary>
    public static string Format(string englishPattern, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, Get(englishPattern), values);

    private const string ReadProblem = "Progress cannot be saved: the save file cannot be read (";
    private const string WriteProblem = "Progress cannot be saved: the save file cannot be written (";

    /// <summary>
    /// The store's sentence about a save problem in the current language; a sentence the catalogue
    /// does not know is shown as it stands rather than not at all.
    /// </summary>
    public static string SaveProblem(string problem)
    {
        if (Language == GameLanguage.English) return problem;
        foreach (string start in new[] { ReadProblem, WriteProblem })
        {
            if (!problem.StartsWith(start, StringComparison.Ordinal) || !problem.EndsWith(").", StringComparison.Ordinal)) continue;
            string reason = problem[start.Length..^2];
            if (!Spanish.TryGetValue(reason, out string? said)) break;
            return Format(start + "{0}).", said);
        }
        return Get(problem);
    }

    private static GameLanguage DeviceLanguage()
    {
        try
        {
            string language = DeviceBridge.CurrentActivity.GetResources().GetConfiguration().Locale.GetLanguage();
            return language == SpanishCode ? GameLanguage.Spanish : GameLanguage.English;
        }
        catch (DeviceBridgeException e)
        {
            Log.Error("Could not read the device's language (" + e.Message + "); speaking English.");
            return GameLanguage.English;
        }
    }
}
