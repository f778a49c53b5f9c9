using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Endpoints;

/// <summary>Everything the statistics page draws (the per-day and board records are the store's). Days missing from the per-day lists count as none.</summary>
public sealed record StatsPageData(
    Stats Stats,
    IReadOnlyList<DayCount> RegistrationsPerDay,
    IReadOnlyList<SubmissionDay> SubmissionsPerDay,
    IReadOnlyList<BoardSummary> Boards);
