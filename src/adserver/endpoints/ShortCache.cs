/*
 * Hands callers that find an unexpired entry for a key the same loading task, so its result is
 * reused until the lifetime, counted from the start of the load, runs out.
 */
using System.Collections.Concurrent;

namespace TopBins.AdServer.Endpoints;

/// <summary>Keeps each loaded value for a short time. Bounded: past a thousand keys it starts afresh.</summary>
public sealed class ShortCache<TKey, TValue>(TimeSpan lifetime) where TKey : notnull
{
    private const int MaxEntries = 1000;
    private readonly ConcurrentDictionary<TKey, (Task<TValue> Load, long Expires)> _entries = new();

    public Task<TValue> GetAsync(TKey key, Func<Task<TValue>> load)
    {
        long now = Environment.TickCount64;
        // A load still running also counts as a hit; a failed or cancelled one is replaced on the
        // next call.
        if (_entries.TryGetValue(key, out var entry) && entry.Expires > now && entry.Load.Status is not (TaskStatus.Faulted or TaskStatus.Canceled))
            return entry.Load;
        if (_entries.Count >= MaxEntries) _entries.Clear();
        var fresh = (Load: load(), Expires: now + (long)lifetime.TotalMilliseconds);
        _entries[key] = fresh;
        return fresh.Load;
    }
}
