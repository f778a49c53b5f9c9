using System.Collections.Concurrent;

namespace TopBins.Platform;

/// <summary>
/// Hands work from background threads (web answers) back to the main thread, where it runs at the
/// start of the next frame. Posting never blocks.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int PendingCount => _queue.Count;

    internal void RunPending()
    {
        if (_queue.IsEmpty) return;
        // Only what was queued before this frame began; work posted meanwhile waits a frame.
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error("Dispatched work failed: " + e); }
        }
    }
}
