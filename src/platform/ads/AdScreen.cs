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
    /// <summary>One run's ads on screen; ad events arrive on workers, so it has a lock of its own.</summary>
    private sealed class Shown
    {
        public readonly object Gate = new();
        public readonly List<BannerView> Banners = new();
        public InterstitialAd? Interstitial;

        // Whether any banner or interstitial is up, written under the gate: the frame reads only this
        // while nothing is shown, so a frame without ads takes no lock.
        public volatile bool Any;

        public void Changed() => Any = Banners.Count > 0 || Interstitial != null;

        // Input state: the previous raw frame, and what is being kept from the game.
        public InputSnapshot LastRaw;
        public bool PointerTaken;
        public uint KeysTaken;
        public bool CloseArmed;
        public BannerView? PressedBanner;
    }

    private static readonly EngineSlot<Shown> Slot = new(() => new Shown());

    public static InterstitialAd? ShownInterstitial
    {
        get { var s = Slot.Value; lock (s.Gate) return s.Interstitial; }
    }

    public static IReadOnlyList<BannerView> ShownBanners
    {
        get { var s = Slot.Value; lock (s.Gate) return s.Banners.ToArray(); }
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
        var s = Slot.Value;
        InterstitialAd? shown;
        lock (s.Gate)
        {
            shown = s.Interstitial;
            s.Interstitial = null;
            s.Changed();
        }
        shown?.RaiseClosed();
        return shown != null;
    }

    /// <summary>Paints the banners, then the interstitial above them.</summary>
    public static void Paint(IAdPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var s = Slot.Value;
        if (!s.Any) return;
        BannerView[] banners;
        bool interstitial;
        lock (s.Gate)
        {
            if (s.Banners.Count == 0 && s.Interstitial == null) return;
            banners = s.Banners.ToArray();
            interstitial = s.Interstitial != null;
        }
        foreach (var banner in banners) painter.PaintTestBanner(BannerArea(banner));
        if (interstitial) painter.PaintTestInterstitial(FullScreen, CloseButton);
    }

    /// <summary>The frame's input as the game gets it, once the ads have taken theirs. Main thread, once a frame.</summary>
    internal static InputSnapshot Intercept(InputSnapshot raw)
    {
        var s = Slot.Value;
        if (!s.Any && !s.PointerTaken && s.KeysTaken == 0 && s.PressedBanner == null)
        {
            // Nothing shown and nothing held back: the input passes as it is. An ad a worker shows
            // meanwhile takes input from the next frame, as it would had it come a moment later.
            s.LastRaw = raw;
            return raw;
        }
        bool pressed = raw.PointerPressed || (raw.PointerHeld && !s.LastRaw.PointerHeld);
        bool released = raw.PointerReleased || (!raw.PointerHeld && s.LastRaw.PointerHeld);
        bool close = false;
        BannerView? clicked = null;
        lock (s.Gate)
        {
            if (s.Interstitial != null)
            {
                Rect button = CloseButton;
                if (pressed) s.CloseArmed = button.Contains(raw.PointerPosition);
                close = (s.CloseArmed && released && button.Contains(raw.PointerPosition))
                        || (raw.IsKeyHeld(Key.Escape) && !s.LastRaw.IsKeyHeld(Key.Escape));
                if (released) s.CloseArmed = false;
                s.PointerTaken = true;
                s.KeysTaken |= raw.KeysHeld;
            }
            else
            {
                if (pressed) s.PressedBanner = BannerAt(s, raw.PointerPosition);
                if (s.PressedBanner != null) s.PointerTaken = true;
                if (released)
                {
                    if (s.PressedBanner != null && s.Banners.Contains(s.PressedBanner) && BannerArea(s.PressedBanner).Contains(raw.PointerPosition))
                        clicked = s.PressedBanner;
                    s.PressedBanner = null;
                }
            }
        }
        if (close) CloseInterstitial();
        clicked?.RaiseClicked();

        var game = raw;
        if (s.PointerTaken)
        {
            game.PointerHeld = game.PointerPressed = game.PointerReleased = false;
            // Kept until the pointer is let go, so the game never sees half a gesture.
            if (!raw.PointerHeld && s.Interstitial == null) s.PointerTaken = false;
        }
        game.KeysHeld &= ~s.KeysTaken;
        if (s.Interstitial == null) s.KeysTaken &= raw.KeysHeld;
        s.LastRaw = raw;
        return game;
    }

    // The topmost banner under the point; the caller holds the lock.
    private static BannerView? BannerAt(Shown s, Vector2 point)
    {
        for (int i = s.Banners.Count - 1; i >= 0; i--)
            if (BannerArea(s.Banners[i]).Contains(point)) return s.Banners[i];
        return null;
    }

    internal static void ShowInterstitial(InterstitialAd ad)
    {
        var s = Slot.Value;
        InterstitialAd? replaced;
        lock (s.Gate)
        {
            replaced = s.Interstitial;
            s.Interstitial = ad;
            s.Changed();
        }
        if (replaced != null && replaced != ad) replaced.RaiseClosed();
    }

    internal static void RemoveInterstitial(InterstitialAd ad, bool notify)
    {
        var s = Slot.Value;
        bool removed;
        lock (s.Gate)
        {
            removed = s.Interstitial == ad;
            if (removed) s.Interstitial = null;
            s.Changed();
        }
        if (removed && notify) ad.RaiseClosed();
    }

    internal static void AddBanner(BannerView banner)
    {
        var s = Slot.Value;
        lock (s.Gate)
        {
            if (!s.Banners.Contains(banner)) s.Banners.Add(banner);
            s.Changed();
        }
    }

    internal static void RemoveBanner(BannerView banner)
    {
        var s = Slot.Value;
        lock (s.Gate)
        {
            s.Banners.Remove(banner);
            s.Changed();
        }
    }

    internal static void Clear()
    {
        var s = Slot.Value;
        lock (s.Gate)
        {
            s.Banners.Clear();
            s.Interstitial = null;
            s.Changed();
            s.LastRaw = default;
            s.PointerTaken = false;
            s.KeysTaken = 0;
            s.CloseArmed = false;
            s.PressedBanner = null;
        }
    }
}
