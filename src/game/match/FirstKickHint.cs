using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Shows a new player how to kick on level 1's first turn: a hand presses below the ball and swipes
/// up toward the goal, over and over, under a line that says so. It only watches the turn: nothing
/// of it takes a press, draws a random number or moves anything, so the turn plays as it would
/// without it. The first kick hides it for the rest of the level; the first goal is stored, and
/// from then on the level's builder makes none.
/// </summary>
public class FirstKickHint : Component
{
    public Canvas? canvas;
    /// <summary>Everything the hint shows; hidden between swipes and for good after the kick.</summary>
    public GameObject? panel;
    public UiRect? hand;
    public Image? handImage;
    public UiRect? ring;
    public Image? ringImage;
    /// <summary>Dots along the swipe drawn so far, the oldest first.</summary>
    public UiRect[] trail = Array.Empty<UiRect>();
    public Transform? ball;

    /// <summary>Seconds of one swipe shown, with its pauses.</summary>
    public float period = 2.2f;
    /// <summary>How far below the ball the press lands, as a share of the screen's height.</summary>
    public float below = 0.12f;
    /// <summary>Where the swipe ends: this share of the way from the press to the foot of the goal mouth.</summary>
    public float reach = 0.9f;
    /// <summary>The hand's picture size in reference pixels, and where its fingertip lies in it (share from the top-left).</summary>
    public Vector2 handSize = new(112f, 112f);
    public Vector2 handTip = new(0.44f, 0.07f);

    private float _time;
    private bool _kicked;
    private Image?[] _trailImages = Array.Empty<Image?>();

    public bool Kicked => _kicked;

    /// <summary>Where the hand's fingertip is now, in screen pixels from the bottom-left.</summary>
    public Vector2 Tip { get; private set; }

    /// <summary>Where this swipe starts and ends, in screen pixels.</summary>
    public Vector2 From { get; private set; }
    public Vector2 To { get; private set; }

    protected override void Start()
    {
        Shoot.EventShoot += OnKick;
        GoalDetermine.EventFinishShoot += OnVerdict;
        _trailImages = new Image?[trail.Length];
        for (int i = 0; i < trail.Length; i++) _trailImages[i] = trail[i].GetComponent<Image>();
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Shoot.EventShoot -= OnKick;
        GoalDetermine.EventFinishShoot -= OnVerdict;
    }

    private void OnKick()
    {
        _kicked = true;
        panel?.SetActive(false);
    }

    private static void OnVerdict(bool isGoal, Area area)
    {
        if (isGoal && ProgressStore.GetInt(ProgressKeys.PrimerGol, ProgressKeys.PrimerGolDefault) == 0)
            ProgressStore.SetInt(ProgressKeys.PrimerGol, 1);
    }

    protected override void LateUpdate()
    {
        if (_kicked || panel == null || canvas == null || ball == null) return;
        var shooter = Shoot.share;
        var camera = CameraManager.share?._cameraMainComponent;
        bool ready = shooter != null && camera != null && shooter._isShooting && shooter.GameIsEnabled && !shooter.IsShoot;
        Vector3 ballOnScreen = ready ? camera!.WorldToScreenPoint(ball.Position) : default;
        Vector3 goalOnScreen = ready ? camera!.WorldToScreenPoint(Vector3.Zero) : default;
        // Behind the camera (a camera still flying in) there is nothing to point at.
        if (!ready || ballOnScreen.Z <= 0f || goalOnScreen.Z <= 0f)
        {
            if (panel.ActiveSelf) panel.SetActive(false);
            return;
        }
        if (!panel.ActiveSelf) panel.SetActive(true);

        _time = (_time + Time.DeltaTime) % period;
        float t = _time / period;
        var from = new Vector2(ballOnScreen.X, ballOnScreen.Y - below * Screen.Height);
        var to = Vector2.Lerp(from, new Vector2(goalOnScreen.X, goalOnScreen.Y), reach);
        From = from;
        To = to;

        // Fade in at the press, press, swipe, hold, fade out, rest.
        float alpha = t < 0.12f ? t / 0.12f : t < 0.7f ? 1f : t < 0.85f ? 1f - (t - 0.7f) / 0.15f : 0f;
        float swipe = MathUtil.Clamp01((t - 0.22f) / 0.33f);
        swipe = swipe * swipe * (3f - 2f * swipe);
        Tip = Vector2.Lerp(from, to, swipe);
        bool pressed = t >= 0.16f && t < 0.62f;

        float scale = canvas.ScaleFactor;
        if (hand != null)
        {
            float size = pressed ? 0.92f : 1f;
            // The picture hangs from its fingertip.
            Vector2 centre = Tip / scale + new Vector2((0.5f - handTip.X) * handSize.X, (handTip.Y - 0.5f) * handSize.Y) * size;
            Place(hand, centre, handSize * size);
        }
        if (handImage != null) handImage.Color = handImage.Color.WithAlpha(alpha);
        if (ring != null && ringImage != null)
        {
            // Where the finger went down stays marked while it swipes.
            float grow = MathUtil.Clamp01((t - 0.16f) / 0.1f);
            Place(ring, from / scale, new Vector2(40f + 24f * grow));
            ringImage.Color = ringImage.Color.WithAlpha(t >= 0.16f ? alpha * 0.9f : 0f);
        }
        for (int i = 0; i < trail.Length; i++)
        {
            float at = (i + 1f) / (trail.Length + 1f);
            // A dot stays once the finger has passed it, until the hand fades.
            bool drawn = t >= 0.16f && swipe > at;
            Place(trail[i], Vector2.Lerp(from, to, at) / scale, new Vector2(drawn ? 12f + 10f * at : 0f));
            var image = _trailImages[i];
            if (image != null) image.Color = image.Color.WithAlpha(alpha * (0.6f + 0.4f * at));
        }
    }

    private static void Place(UiRect rect, Vector2 centre, Vector2 size)
    {
        rect.AnchoredPosition = centre;
        rect.SizeDelta = size;
    }
}
