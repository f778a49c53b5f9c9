using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Endpoints;

/// <summary>Registrations first seen on a day (UTC).</summary>
public sealed record DayCount(DateOnly Date, long Count);

/// <summary>Score submissions answered on a day (UTC): stored, and refused by a check.</summary>
public sealed record SubmissionDay(DateOnly Date, long Accepted, long Refused);

/// <summary>One row of a level's board as the statistics page shows it (never the device).</summary>
public sealed record BoardRow(int Rank, string Nickname, int Points, int Stars);

/// <summary>A level's board: how many entries it holds and its best few.</summary>
public sealed record BoardSummary(int Level, long Entries, IReadOnlyList<BoardRow> Top);

/// <summary>Everything the statistics page draws. Days missing from the per-day lists count as none.</summary>
public sealed record StatsPageData(
    Stats Stats,
    IReadOnlyList<DayCount> RegistrationsPerDay,
    IReadOnlyList<SubmissionDay> SubmissionsPerDay,
    IReadOnlyList<BoardSummary> Boards);
