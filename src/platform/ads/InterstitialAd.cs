namespace TopBins.Platform;

/// <summary>
/// A full-screen ad for one ad unit: load it, ask whether it is loaded, show it once. Its events
/// arrive on a worker thread. On the desktop a shown interstitial covers the window until its close
/// button or Escape closes it.
/// </summary>
public sealed class InterstitialAd
{
    private readonly object _gate = new();
    private int _attempt;
    private bool _loaded;
    private bool _destroyed;

    public InterstitialAd(string adUnitId) => AdUnitId = adUnitId ?? "";

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<EventArgs>? LeavingApplication;

    public bool IsLoaded
    {
        get { lock (_gate) return _loaded && !_destroyed; }
    }

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int attempt;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_destroyed, this);
            attempt = ++_attempt;
            _loaded = false;
        }
        var (failure, after) = MobileAds.Answer(AdUnitId, MobileAds.TestInterstitialUnit);
        MobileAds.OnWorker(after, () =>
        {
            lock (_gate)
            {
                if (_destroyed || attempt != _attempt) return;
                if (failure == null) _loaded = true;
            }
            if (failure == null) Loaded?.Invoke(this, EventArgs.Empty);
            else FailedToLoad?.Invoke(this, new AdFailedEventArgs(failure));
        });
    }

    /// <summary>Shows the loaded ad over everything; does nothing when none is loaded.</summary>
    public void Show()
    {
        lock (_gate)
        {
            if (!_loaded || _destroyed) return;
            _loaded = false;
        }
        AdScreen.ShowInterstitial(this);
        MobileAds.OnWorker(TimeSpan.Zero, () => Opening?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        lock (_gate)
        {
            _destroyed = true;
            _loaded = false;
        }
        AdScreen.RemoveInterstitial(this, notify: false);
    }

    internal void RaiseClosed() => MobileAds.OnWorker(TimeSpan.Zero, () => Closed?.Invoke(this, EventArgs.Empty));

    internal void RaiseLeavingApplication() => MobileAds.OnWorker(TimeSpan.Zero, () => LeavingApplication?.Invoke(this, EventArgs.Empty));
}
