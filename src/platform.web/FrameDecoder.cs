using System.Diagnostics;

namespace TopBins.Platform.Web;

/// <summary>
/// Turns a page's JPEG frames into pixels off every thread that matters: the browser's event
/// thread only drops the newest frame here, and one decode at a time runs on the thread pool.
/// A frame that comes while another is decoding replaces the waiting one, so a slow decode
/// skips frames instead of falling behind.
/// </summary>
internal sealed class FrameDecoder
{
    private readonly Action<WebViewFrame> _publish;
    private object? _pending;
    private int _running;
    private volatile bool _stopped;
    private long _decoded;
    private long _decodeTicks;
    // Skia's native decoder until it turns out not to load here; then the managed one.
    private bool _native = true;

    // Decoding runs on workers: its lines go to the log of the run that made the decoder.
    private readonly LogSink _log = Log.Sink;

    public FrameDecoder(Action<WebViewFrame> publish) => _publish = publish;

    public long Decoded => Interlocked.Read(ref _decoded);

    /// <summary>Time spent decoding, over all frames.</summary>
    public TimeSpan DecodeTime => TimeSpan.FromTicks(Interlocked.Read(ref _decodeTicks));

    /// <summary>A frame as base64 text (the screencast's) or as bytes (a screenshot's).</summary>
    public void Offer(object jpeg)
    {
        if (_stopped) return;
        Interlocked.Exchange(ref _pending, jpeg);
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) _ = Task.Run(Drain);
    }

    public void Stop() => _stopped = true;

    private WebViewFrame Decode(byte[] jpeg)
    {
        if (_native)
        {
            try { return JpegDecoders.Native(jpeg); }
            catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                _native = false;
                _log.Error("Web view: the native image decoder cannot be loaded (" + e.Message + "); page frames are decoded by the slower managed one.");
            }
        }
        return JpegDecoders.Managed(jpeg);
    }

    private void Drain()
    {
        while (true)
        {
            object? next = Interlocked.Exchange(ref _pending, null);
            if (next == null)
            {
                Volatile.Write(ref _running, 0);
                // A frame offered between the look and the release would wait for the next one.
                if (Volatile.Read(ref _pending) == null || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
                continue;
            }
            if (_stopped) continue;
            long start = Stopwatch.GetTimestamp();
            try
            {
                byte[] bytes = next as byte[] ?? Convert.FromBase64String((string)next);
                _publish(Decode(bytes));
                Interlocked.Increment(ref _decoded);
            }
            catch (Exception e)
            {
                _log.Error("Web view: a page frame could not be decoded: " + e.Message);
            }
            Interlocked.Add(ref _decodeTicks, Stopwatch.GetElapsedTime(start).Ticks);
        }
    }
}
