using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// The ads on screen: banner views that have loaded, and the interstitial being shown. An
/// interstitial covers the whole window and takes all input until its close button is clicked or
/// Escape is pressed; a press that begins on a banner belongs to the banner. Input the ads took is
/// kept from the game until the pointer or key is let go.
/// </summary>
public static class AdScreen
{
    private static readonly object Gate = new();
    private static readonly List<BannerView> Banners = new();
    private static InterstitialAd? _interstitial;

    // Input state: the previous raw frame, and what is being kept from the game.
    private static InputSnapshot _lastRaw;
    private static bool _pointerTaken;
    private static uint _keysTaken;
    private static bool _closeArmed;
    private static BannerView? _pressedBanner;

    public static InterstitialAd? ShownInterstitial
    {
        get { lock (Gate) return _interstitial; }
    }

    public static IReadOnlyList<BannerView> ShownBanners
    {
        get { lock (Gate) return Banners.ToArray(); }
    }

    /// <summary>Screen pixels per density-independent pixel: 1 up to a 720-pixel short side, more above.</summary>
    public static float Density => MathF.Max(1f, MathF.Min(Screen.Width, Screen.Height) / 720f);

    public static Rect BannerArea(BannerView banner)
    {
        float w = banner.Size.Width * Density, h = banner.Size.Height * Density;
        float x = (Screen.Width - w) * 0.5f;
        float y = banner.Position == AdPosition.Top ? Screen.Height - h : 0f;
        return new Rect(x, y, w, h);
    }

    public static Rect FullScreen => new(0f, 0f, Screen.Width, Screen.Height);

    /// <summary>The interstitial's close button, at the top-right corner.</summary>
    public static Rect CloseButton
    {
        get
        {
            float size = MathF.Max(40f, MathF.Min(Screen.Width, Screen.Height) * 0.08f);
            float margin = size * 0.3f;
            return new Rect(Screen.Width - margin - size, Screen.Height - margin - size, size, size);
        }
    }

    /// <summary>Closes the interstitial on screen, as its close button does; false when none is shown.</summary>
    public static bool CloseInterstitial()
    {
        InterstitialAd? shown;
        lock (Gate)
        {
            shown = _interstitial;
            _interstitial = null;
        }
        shown?.RaiseClosed();
        return shown != null;
    }

    /// <summary>Paints the banners, then the interstitial above them.</summary>
    public static void Paint(IAdPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        BannerView[] banners;
        bool interstitial;
        lock (Gate)
        {
            if (Banners.Count == 0 && _interstitial == null) return;
            banners = Banners.ToArray();
            interstitial = _interstitial != null;
        }
        foreach (var banner in banners) painter.PaintTestBanner(BannerArea(banner));
        if (interstitial) painter.PaintTestInterstitial(FullScreen, CloseButton);
    }

    /// <summary>The frame's input as the game gets it, once the ads have taken theirs. Main thread, once a frame.</summary>
    internal static InputSnapshot Intercept(InputSnapshot raw)
    {
        bool pressed = raw.PointerPressed || (raw.PointerHeld && !_lastRaw.PointerHeld);
        bool released = raw.PointerReleased || (!raw.PointerHeld && _lastRaw.PointerHeld);
        bool close = false;
        BannerView? clicked = null;
        lock (Gate)
        {
            if (_interstitial != null)
            {
                Rect button = CloseButton;
                if (pressed) _closeArmed = button.Contains(raw.PointerPosition);
                close = (_closeArmed && released && button.Contains(raw.PointerPosition))
                        || (raw.IsKeyHeld(Key.Escape) && !_lastRaw.IsKeyHeld(Key.Escape));
                if (released) _closeArmed = false;
                _pointerTaken = true;
                _keysTaken |= raw.KeysHeld;
            }
            else
            {
                if (pressed) _pressedBanner = BannerAt(raw.PointerPosition);
                if (_pressedBanner != null) _pointerTaken = true;
                if (released)
                {
                    if (_pressedBanner != null && Banners.Contains(_pressedBanner) && BannerArea(_pressedBanner).Contains(raw.PointerPosition))
                        clicked = _pressedBanner;
                    _pressedBanner = null;
                }
            }
        }
        if (close) CloseInterstitial();
        clicked?.RaiseClicked();

        var game = raw;
        if (_pointerTaken)
        {
            game.PointerHeld = game.PointerPressed = game.PointerReleased = false;
            // Kept until the pointer is let go, so the game never sees half a gesture.
            if (!raw.PointerHeld && ShownInterstitial == null) _pointerTaken = false;
        }
        game.KeysHeld &= ~_keysTaken;
        if (ShownInterstitial == null) _keysTaken &= raw.KeysHeld;
        _lastRaw = raw;
        return game;
    }

    // The topmost banner under the point; the caller holds the lock.
    private static BannerView? BannerAt(Vector2 point)
    {
        for (int i = Banners.Count - 1; i >= 0; i--)
            if (BannerArea(Banners[i]).Contains(point)) return Banners[i];
        return null;
    }

    internal static void ShowInterstitial(InterstitialAd ad)
    {
        InterstitialAd? replaced;
        lock (Gate)
        {
            replaced = _interstitial;
            _interstitial = ad;
        }
        if (replaced != null && replaced != ad) replaced.RaiseClosed();
    }

    internal static void RemoveInterstitial(InterstitialAd ad, bool notify)
    {
        bool removed;
        lock (Gate)
        {
            removed = _interstitial == ad;
            if (removed) _interstitial = null;
        }
        if (removed && notify) ad.RaiseClosed();
    }

    internal static void AddBanner(BannerView banner)
    {
        lock (Gate)
            if (!Banners.Contains(banner)) Banners.Add(banner);
    }

    internal static void RemoveBanner(BannerView banner)
    {
        lock (Gate) Banners.Remove(banner);
    }

    internal static void Clear()
    {
        lock (Gate)
        {
            Banners.Clear();
            _interstitial = null;
            _lastRaw = default;
            _pointerTaken = false;
            _keysTaken = 0;
            _closeArmed = false;
            _pressedBanner = null;
        }
    }
}
