using SkiaSharp;
using StbImageSharp;

namespace TopBins.Platform.Web;

/// <summary>
/// The two ways a page's JPEG frame becomes RGBA pixels: the native Skia decoder, which the web
/// views use (about three times faster here, see bench/README.md), and the fully managed one,
/// kept for a machine where Skia's native library cannot be loaded.
/// </summary>
internal static class JpegDecoders
{
    public static WebViewFrame Native(byte[] jpeg)
    {
        using var data = SKData.CreateCopy(jpeg);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("not an image Skia can read");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = pixels) result = codec.GetPixels(info, (IntPtr)p);
        }
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new InvalidDataException("Skia could not decode it (" + result + ")");
        return new WebViewFrame(info.Width, info.Height, pixels);
    }

    public static WebViewFrame Managed(byte[] jpeg)
    {
        var image = ImageResult.FromMemory(jpeg, ColorComponents.RedGreenBlueAlpha);
        return new WebViewFrame(image.Width, image.Height, image.Data);
    }
}
