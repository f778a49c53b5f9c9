using System.Collections.Concurrent;
using TopBins.Game;

namespace TopBins.AdServer.Scores;

/// <summary>
/// A fixed number of worker threads playing submitted runs again, each one run (one engine) at a
/// time, fed by a bounded queue: a submission that finds the queue full is turned away at once
/// instead of waiting behind work the server cannot finish soon.
/// </summary>
public sealed class VerificationPool : IDisposable
{
    private sealed record Job(string ReplayJson, int Points, int Stars, CancellationToken Cancel)
    {
        public TaskCompletionSource<RunCheck> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private readonly IRunVerifier _verifier;
    private readonly TimeSpan _timeLimit;
    private readonly BlockingCollection<Job> _queue;
    private readonly Thread[] _workers;

    public VerificationPool(IRunVerifier verifier, int workers, int queueLength, TimeSpan timeLimit)
    {
        _verifier = verifier;
        _timeLimit = timeLimit;
        _queue = new BlockingCollection<Job>(new ConcurrentQueue<Job>(), Math.Max(1, queueLength));
        _workers = new Thread[Math.Max(1, workers)];
        for (int i = 0; i < _workers.Length; i++)
        {
            // Below the threads answering requests: a board stays quick while runs are played, and
            // inside the game (the embedded server) a check never takes a core from the frame.
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "run check " + (i + 1), Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    public int Workers => _workers.Length;

    public TimeSpan TimeLimit => _timeLimit;

    /// <summary>Runs waiting for a thread.</summary>
    public int Waiting => _queue.Count;

    /// <summary>The run's check, or null at once when the queue is full.</summary>
    public Task<RunCheck>? TryCheck(string replayJson, int points, int stars, CancellationToken cancel)
    {
        var job = new Job(replayJson, points, stars, cancel);
        try
        {
            if (!_queue.TryAdd(job)) return null;
        }
        catch (InvalidOperationException)
        {
            // Closing: taken as full, the client may try again.
            return null;
        }
        return job.Done.Task;
    }

    /// <summary>The one-line reason for a run that was still being played when its time was up.</summary>
    public string TimeLimitReason =>
        $"the run was not played out within the {_timeLimit.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s limit";

    private void Work()
    {
        foreach (var job in _queue.GetConsumingEnumerable())
        {
            if (job.Cancel.IsCancellationRequested)
            {
                job.Done.TrySetCanceled(job.Cancel);
                continue;
            }
            // The verifier keeps to the limit itself; this token is the backstop should it not.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(job.Cancel);
            limit.CancelAfter(_timeLimit + TimeSpan.FromSeconds(1));
            try
            {
                job.Done.TrySetResult(_verifier.Verify(job.ReplayJson, job.Points, job.Stars, _timeLimit, limit.Token));
            }
            catch (OperationCanceledException) when (job.Cancel.IsCancellationRequested)
            {
                job.Done.TrySetCanceled(job.Cancel);
            }
            catch (OperationCanceledException)
            {
                job.Done.TrySetResult(new RunCheck(false, TimeLimitReason, 0, 0, 0, 0));
            }
            catch (Exception e)
            {
                job.Done.TrySetException(e);
            }
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (var worker in _workers) worker.Join(TimeSpan.FromSeconds(2));
        (_verifier as IDisposable)?.Dispose();
    }
}
