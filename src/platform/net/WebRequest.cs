using System.Net;

namespace TopBins.Platform;

/// <summary>
/// One HTTP GET (or POST of a text body) whose answer body is read as text. It runs off the main thread and hands its outcome
/// back through the engine's dispatcher, so every field flips and <see cref="Completed"/> fires on the
/// main thread at the start of a frame, and a frame never waits for the network. Yield it from a timed
/// sequence to wait for it.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    public const float DefaultTimeoutSeconds = 10f;

    // One client for the whole run: sockets are pooled and reused. Each request carries its own deadline.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _cancel = new();
    private readonly MainThreadDispatcher? _dispatcher;
    private readonly object _gate = new();
    private Action<WebRequest>? _completed;
    private volatile bool _aborted;

    private readonly string? _body;
    private readonly string _contentType = "";

    private WebRequest(string url, float timeoutSeconds, string? body = null, string contentType = "")
    {
        Url = url;
        _body = body;
        _contentType = contentType;
        TimeoutSeconds = timeoutSeconds > 0f ? timeoutSeconds : DefaultTimeoutSeconds;
        _dispatcher = Engine.Current?.Dispatcher;
    }

    /// <summary>Starts a GET of the address at once; the answer arrives in a later frame.</summary>
    public static WebRequest Get(string url, float timeoutSeconds = DefaultTimeoutSeconds)
    {
        var request = new WebRequest(url ?? "", timeoutSeconds);
        _ = Task.Run(request.RunAsync);
        return request;
    }

    /// <summary>Starts a POST of the body (UTF-8, of the content type) to the address at once; the answer arrives in a later frame.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json", float timeoutSeconds = DefaultTimeoutSeconds)
    {
        var request = new WebRequest(url ?? "", timeoutSeconds, body ?? "", contentType);
        _ = Task.Run(request.RunAsync);
        return request;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method => _body == null ? "GET" : "POST";

    public float TimeoutSeconds { get; }

    /// <summary>The outcome is in: an answer, a network failure, a timeout or an abort.</summary>
    public bool IsDone { get; private set; }

    /// <summary>No answer came: unreachable host, refused connection, timeout, bad address or abort.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with an error status (400 and above); the body is still in <see cref="Text"/>.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>Why it failed ("" when it did not), e.g. "HTTP/1.1 500 Internal Server Error" or "Request timeout".</summary>
    public string Error { get; private set; } = "";

    /// <summary>The answer's body as text ("" when none came).</summary>
    public string Text { get; private set; } = "";

    /// <summary>The HTTP status code, 0 when no answer came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>A timed sequence that yields this request resumes once it is done.</summary>
    public bool KeepWaiting => !IsDone;

    /// <summary>Fires once, on the main thread, when the request is done; a handler added later runs at once.</summary>
    public event Action<WebRequest>? Completed
    {
        add
        {
            if (value == null) return;
            lock (_gate)
            {
                if (!IsDone) { _completed += value; return; }
            }
            Notify(value);
        }
        remove
        {
            lock (_gate) _completed -= value;
        }
    }

    /// <summary>Gives up on the answer; the request then ends as a network error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone || _aborted) return;
        _aborted = true;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    private readonly record struct Outcome(bool NetworkError, bool HttpError, string Error, string Text, int Code);

    private async Task RunAsync()
    {
        Outcome outcome;
        try
        {
            outcome = await FetchAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            outcome = new Outcome(true, false, e.Message, "", 0);
        }
        _cancel.Dispose();
        if (_dispatcher != null) _dispatcher.Post(() => Finish(outcome));
        else Finish(outcome);
    }

    private async Task<Outcome> FetchAsync()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new Outcome(true, false, "Cannot parse the address: " + Url, "", 0);

        _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        int code = 0;
        try
        {
            using var message = new HttpRequestMessage(_body == null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (_body != null) message.Content = new StringContent(_body, System.Text.Encoding.UTF8, _contentType);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            code = (int)response.StatusCode;
            string body = await response.Content.ReadAsStringAsync(_cancel.Token).ConfigureAwait(false);
            if (code >= 400)
            {
                string reason = response.ReasonPhrase ?? response.StatusCode.ToString();
                return new Outcome(false, true, $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {reason}", body, code);
            }
            return new Outcome(false, false, "", body, code);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(true, false, _aborted ? "Request aborted" : "Request timeout", "", code);
        }
        catch (HttpRequestException e)
        {
            return new Outcome(true, false, e.Message, "", code);
        }
    }

    private void Finish(Outcome outcome)
    {
        Action<WebRequest>? handlers;
        lock (_gate)
        {
            if (IsDone) return;
            IsNetworkError = outcome.NetworkError;
            IsHttpError = outcome.HttpError;
            Error = outcome.Error;
            Text = outcome.Text;
            ResponseCode = outcome.Code;
            IsDone = true;
            handlers = _completed;
            _completed = null;
        }
        if (handlers == null) return;
        foreach (Action<WebRequest> handler in handlers.GetInvocationList()) Notify(handler);
    }

    private void Notify(Action<WebRequest> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Error($"Web request completion for {Url} failed: {e}"); }
    }

    public override string ToString() => $"{Method} {Url}";
}
