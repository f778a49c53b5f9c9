using SkiaSharp;
using TopBins.Platform;
using TopBins.Platform.Web;

namespace TopBins.Platform.Web.Tests;

/// <summary>
/// Page frames become pixels on a worker: a JPEG as the screencast sends it (base64) or as a
/// screenshot (bytes) reaches the view as RGBA of its size and colours, and a frame that is not an
/// image is logged and skipped without stopping the frames after it.
/// </summary>
public sealed class FrameDecoderTests
{
    private static byte[] Jpeg(int width, int height, SKColor colour)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(SKEncodedImageFormat.Jpeg, 90).ToArray();
    }

    private static int Broken(LogSink sink) => sink.Texts.Count(t => t.StartsWith("Web view: a page frame could not be decoded", StringComparison.Ordinal));

    [Fact]
    public void FramesArriveAsRgbaAndABrokenOneIsLoggedAndSkipped()
    {
        var sink = new LogSink();
        Log.Sink = sink;
        var published = new System.Collections.Concurrent.BlockingCollection<WebViewFrame>();
        var decoder = new FrameDecoder(published.Add);
        byte[] orange = Jpeg(64, 36, new SKColor(240, 108, 26));

        decoder.Offer(Convert.ToBase64String(orange));
        Assert.True(published.TryTake(out var first, TimeSpan.FromSeconds(10)));
        decoder.Offer(new byte[] { 0xFF, 0xD8, 1, 2, 3 });
        Assert.True(SpinWait.SpinUntil(() => Broken(sink) == 1, TimeSpan.FromSeconds(10)));
        decoder.Offer(Jpeg(32, 18, SKColors.White));
        Assert.True(published.TryTake(out var last, TimeSpan.FromSeconds(10)));

        Assert.Equal((64, 36, 64 * 36 * 4), (first!.Width, first.Height, first.Rgba.Length));
        // JPEG is lossy: within a few steps of the colour, opaque.
        Assert.InRange(first.Rgba[0], 235, 245);
        Assert.InRange(first.Rgba[1], 103, 113);
        Assert.InRange(first.Rgba[2], 21, 31);
        Assert.Equal(255, first.Rgba[3]);
        Assert.Equal((32, 18), (last!.Width, last.Height));
        Assert.Equal(2, decoder.Decoded);
        Assert.Equal(1, Broken(sink));
    }

    [Fact]
    public void TheNativeAndTheManagedDecoderGiveTheSamePicture()
    {
        byte[] jpeg = Jpeg(128, 72, new SKColor(20, 90, 200));
        var native = JpegDecoders.Native(jpeg);
        var managed = JpegDecoders.Managed(jpeg);
        Assert.Equal((managed.Width, managed.Height), (native.Width, native.Height));
        Assert.True(native.Rgba.Zip(managed.Rgba).All(p => Math.Abs(p.First - p.Second) <= 2));
    }
}
