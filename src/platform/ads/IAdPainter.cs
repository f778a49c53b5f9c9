namespace TopBins.Platform;

/// <summary>
/// What a backend implements to draw the stand-in network's test ads. Rectangles are screen pixels
/// from the bottom-left corner.
/// </summary>
public interface IAdPainter
{
    void PaintTestBanner(Rect area);

    void PaintTestInterstitial(Rect screen, Rect closeButton);
}
