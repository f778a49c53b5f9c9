using System.Threading.Channels;

namespace TopBins.AdServer.Storage;

/// <summary>
/// Group commit for registrations. Every registration that is waiting when a writer comes free goes
/// into that writer's one transaction, and each is answered only once its transaction has
/// committed, so "recibido" always means stored for good while a flush to disk is paid once per
/// group instead of once per device. Under load groups grow by themselves: the longer a commit
/// takes, the more requests wait for the next one.
/// </summary>
public sealed class RegistrationQueue : IAsyncDisposable
{
    /// <summary>A registration waiting for its group, with the day and time it arrived at.</summary>
    public sealed record Pending(Install Install, string Day, string Stamp)
    {
        internal TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Large enough that a burst is one transaction, small enough that one group's statements stay quick.</summary>
    public const int MaxGroup = 512;

    private readonly Channel<Pending> _waiting = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { AllowSynchronousContinuations = false });
    private readonly Func<IReadOnlyList<Pending>, Task<bool[]>> _commit;
    private readonly Task[] _writers;

    /// <param name="commit">Stores one group in one transaction and says, per registration, whether it was new.</param>
    /// <param name="writers">Groups committed at the same time (1 where the engine takes one writer at a time).</param>
    public RegistrationQueue(Func<IReadOnlyList<Pending>, Task<bool[]>> commit, int writers)
    {
        _commit = commit;
        _writers = new Task[Math.Max(1, writers)];
        for (int i = 0; i < _writers.Length; i++) _writers[i] = Task.Run(WriteGroupsAsync);
    }

    /// <summary>Completes once the registration's group is durable: true when the device was new.</summary>
    public Task<bool> AddAsync(Pending pending, CancellationToken cancel)
    {
        if (!_waiting.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(RegistrationQueue), "the store is closing");
        // A client that leaves stops waiting; its registration is stored with its group all the same.
        return pending.Done.Task.WaitAsync(cancel);
    }

    private async Task WriteGroupsAsync()
    {
        var reader = _waiting.Reader;
        var group = new List<Pending>(64);
        while (await reader.WaitToReadAsync())
        {
            group.Clear();
            while (group.Count < MaxGroup && reader.TryRead(out var pending)) group.Add(pending);
            if (group.Count == 0) continue;
            try
            {
                bool[] fresh = await _commit(group);
                for (int i = 0; i < group.Count; i++) group[i].Done.TrySetResult(fresh[i]);
            }
            catch (Exception e)
            {
                // Nothing of the group is acknowledged: each request answers 503 and the game sends it again.
                foreach (var pending in group) pending.Done.TrySetException(e);
            }
        }
    }

    /// <summary>Takes no more registrations, and returns once every one already waiting is stored or failed.</summary>
    public async ValueTask DisposeAsync()
    {
        _waiting.Writer.TryComplete();
        await Task.WhenAll(_writers);
    }
}
