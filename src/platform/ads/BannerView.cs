namespace TopBins.Platform;

/// <summary>
/// A banner for one ad unit at a size and screen position. Once loaded it stays on screen until
/// destroyed; a destroyed view refuses every later call. Its events arrive on a worker thread.
/// </summary>
public sealed class BannerView
{
    private readonly object _gate = new();
    private int _attempt;
    private bool _destroyed;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public bool IsDestroyed
    {
        get { lock (_gate) return _destroyed; }
    }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
#pragma warning disable CS0067 // part of the network's event set; a test ad never leaves the app
    public event EventHandler<EventArgs>? LeavingApplication;
#pragma warning restore CS0067

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int attempt;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_destroyed, this);
            attempt = ++_attempt;
        }
        var (failure, after) = MobileAds.Answer(AdUnitId, MobileAds.TestBannerUnit);
        MobileAds.OnWorker(after, () =>
        {
            lock (_gate)
            {
                if (_destroyed || attempt != _attempt) return;
                if (failure == null) AdScreen.AddBanner(this);
            }
            if (failure == null) Loaded?.Invoke(this, EventArgs.Empty);
            else FailedToLoad?.Invoke(this, new AdFailedEventArgs(failure));
        });
    }

    /// <summary>A click on the test banner opens it and, having nowhere to go, closes it again.</summary>
    internal void RaiseClicked()
    {
        MobileAds.OnWorker(TimeSpan.Zero, () =>
        {
            Opening?.Invoke(this, EventArgs.Empty);
            Closed?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_destroyed, this);
            _destroyed = true;
        }
        AdScreen.RemoveBanner(this);
    }
}
