/*
 * Builds each ad from flat rectangles and centred text laid over one another, so the order of the
 * canvas calls decides what stays visible. Sizes are fractions of the rectangles the caller passes
 * in, which keeps the proportions at different window sizes. The two paint methods are independent
 * and share only the canvas and the colours; no state is kept between calls.
 */
namespace TopBins.Platform.Desktop;

/// <summary>
/// Draws the stand-in network's test ads with the interface painter: a light "Test Ad" strip for a
/// banner, and for an interstitial a dark full-window page with a close button at the top right.
/// </summary>
public sealed class TestAdPainter(ICanvasPainter canvas) : IAdPainter
{
    private static readonly Color BannerFill = Color.FromBytes(245, 245, 240);
    private static readonly Color BannerEdge = Color.FromBytes(60, 64, 72);
    private static readonly Color Badge = Color.FromBytes(250, 190, 40);
    private static readonly Color Ink = Color.FromBytes(32, 34, 40);
    private static readonly Color PageFill = Color.FromBytes(28, 32, 44);
    private static readonly Color PageCard = Color.FromBytes(44, 52, 72);
    private static readonly Color CloseFill = Color.FromBytes(235, 235, 235);

    public void PaintTestBanner(Rect area)
    {
        // 4% of the height, but at least 1 so a thin strip keeps its border: height 50 gives 2,
        // height 20 gives 1 rather than 0.8.
        float edge = MathF.Max(1f, area.Height * 0.04f);
        canvas.FillRect(area, BannerEdge);
        // Inset on all four sides, so the edge colour painted first shows as a frame: 320 by 50
        // becomes 316 by 46.
        var inner = new Rect(area.X + edge, area.Y + edge, area.Width - 2f * edge, area.Height - 2f * edge);
        canvas.FillRect(inner, BannerFill);
        float badge = inner.Height * 0.5f;
        var badgeRect = new Rect(inner.X + badge * 0.4f, inner.Y + (inner.Height - badge) * 0.5f, badge * 1.3f, badge);
        canvas.FillRect(badgeRect, Badge);
        canvas.DrawText("Ad", badgeRect, badge * 0.7f, Ink, TextAlignment.MiddleCenter);
        canvas.DrawText("Test Ad", inner, inner.Height * 0.5f, Ink, TextAlignment.MiddleCenter);
    }

    public void PaintTestInterstitial(Rect screen, Rect closeButton)
    {
        canvas.FillRect(screen, PageFill);
        // The shorter side sets the scale, so the card fits in portrait and landscape: 1920 by
        // 1080 gives a card of 972 by 648.
        float side = MathF.Min(screen.Width, screen.Height);
        var card = new Rect(screen.Center.X - side * 0.45f, screen.Center.Y - side * 0.3f, side * 0.9f, side * 0.6f);
        canvas.FillRect(card, PageCard);
        var title = card with { Y = card.Y + card.Height * 0.4f, Height = card.Height * 0.45f };
        canvas.DrawText("Test Ad", title, side * 0.12f, Color.White, TextAlignment.MiddleCenter);
        // Spans 12% to 37% of the card's height, clear of the title's 40% to 85%.
        var caption = card with { Y = card.Y + card.Height * 0.12f, Height = card.Height * 0.25f };
        canvas.DrawText("Interstitial", caption, side * 0.05f, Badge, TextAlignment.MiddleCenter);
        // Painted after the card so that it stays visible where they overlap.
        canvas.FillRect(closeButton, CloseFill);
        canvas.DrawText("X", closeButton, closeButton.Height * 0.6f, Ink, TextAlignment.MiddleCenter);
    }
}
