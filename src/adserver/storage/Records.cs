namespace TopBins.AdServer.Storage;

/// <summary>One app's ad configuration, as the game reads it at start.</summary>
public sealed record AppConfig(
    long Id,
    string Nombre,
    int TiempoEntreInter,
    IReadOnlyList<int> TiemposEntreInters,
    IReadOnlyList<string> Categories,
    IReadOnlyList<Placement> Ubicaciones);

/// <summary>One ad placement of an app; <see cref="OrdenRedes"/> is its network waterfall.</summary>
public sealed record Placement(
    string IdUbicacion,
    string NombreUbicacion,
    string ResolucionUbicacion,
    IReadOnlyList<string> OrdenRedes,
    string Descripcion,
    bool IgnorarTiempos);

/// <summary>
/// A campaign for one of our apps. Empty target lists mean "everyone"; otherwise the device's
/// country and language must be listed, and the asking app must share one category.
/// </summary>
public sealed record Campaign(
    string Id,
    long IdApp,
    string Nombre,
    IReadOnlyList<string> Paises,
    IReadOnlyList<string> Idiomas,
    IReadOnlyList<string> Categorias,
    IReadOnlyList<Resource> Recursos);

/// <summary>One creative of a campaign: a page (or image) address, its ad type and platform.</summary>
public sealed record Resource(string Id, string Url, string Tipo, string Plataforma);

/// <summary>What an installation reports about itself.</summary>
public sealed record Install(long AppId, string AppName, string Platform, string Country, string Language, string Device, long Version);

/// <summary>Installs first seen on a day in a country (<see cref="Repeats"/>: later reports of the same devices).</summary>
public sealed record InstallsByDay(string Day, string Country, long Installs, long Repeats);

/// <summary>How many campaign answers carried a campaign on a day.</summary>
public sealed record CampaignServed(string Day, string CampaignId, string Nombre, long Times);

public sealed record Stats(IReadOnlyList<InstallsByDay> Registrations, IReadOnlyList<CampaignServed> Campaigns);

/// <summary>An accepted run as it is stored: who sent it (never shown), what it made and its replay document.</summary>
public sealed record ScoreEntry(string Id, int Level, string Device, string Nickname, int Points, int Stars, string Date, string Replay);

/// <summary>A row of a level's board as anyone may see it: no device.</summary>
public sealed record BoardRow(long Rank, string Nickname, int Points, int Stars, string Date, string Id);

/// <summary>A level's board: how many devices are on it, its first rows and the asking device's row (or null).</summary>
public sealed record Board(int Level, long Entries, IReadOnlyList<BoardRow> Top, BoardRow? You);

/// <summary>Where an accepted run stands: its rank on its board (as if it were its device's row there) and the level's top points.</summary>
public sealed record EntryStanding(long Rank, int Best);

/// <summary>A count for one day (UTC).</summary>
public sealed record DayCount(DateOnly Date, long Count);

/// <summary>Run submissions on one day (UTC): accepted and refused.</summary>
public sealed record SubmissionDay(DateOnly Date, long Accepted, long Refused);

/// <summary>One level's board in brief, for the statistics page.</summary>
public sealed record BoardSummary(int Level, long Entries, IReadOnlyList<BoardRow> Top);
