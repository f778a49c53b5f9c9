/*
 * Serves canned HTTP answers over a loopback socket so that score requests can be tested without a
 * real server. The constructor starts listening and runs an accept loop in the background; each
 * connection is handled on its own task, which reads one request, records it, asks Answer for a
 * reply and writes it back. Tests read Requests from their own thread while connections are being
 * served, so the list is touched only under its lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TopBins.Game.Tests.Scores;

/// <summary>
/// A stand-in scores server on 127.0.0.1: every request (method, path and query, body) is kept, and
/// answered by <see cref="Answer"/> with a status, a content type and a body. Stops when disposed.
/// </summary>
internal sealed class FakeScoresServer : IDisposable
{
    /// <summary>
    /// Target is the second word of the request line, still escaped, with its query attached.
    /// </summary>
    public sealed record Request(string Method, string Target, string Body);

    public sealed record Reply(int Status, string Body, string ContentType = "application/json");

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Request> _requests = new();
    private readonly Task _loop;

    public FakeScoresServer(Func<Request, Reply>? answer = null)
    {
        Answer = answer ?? (_ => new Reply(404, "no such thing\n", "text/plain"));
        // Must come before Url is read, since the real port is known only once the listener has
        // started.
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Read anew for each request and run on a background task, so a test may swap it midway, and
    /// what it captures can be reached from several threads.
    /// </summary>
    public Func<Request, Reply> Answer { get; set; }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public IReadOnlyList<Request> Requests
    {
        // Hands out a copy, which the caller can go through while further requests arrive.
        get { lock (_requests) return _requests.ToArray(); }
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Task.Run(() => Serve(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                // Headers line by line, then exactly Content-Length bytes of body.
                string head = await ReadHead(stream);
                string[] lines = head.Split("\r\n");
                string[] first = lines[0].Split(' ');
                // Splits at the first colon only, so values that hold colons stay whole. Without a
                // Content-Length header the result is 0 and no body is read.
                int length = lines.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
                var body = new byte[length];
                int got = 0;
                // One read may bring only part of the body, so it repeats until the length is
                // reached or the client closes.
                while (got < length)
                {
                    int n = await stream.ReadAsync(body.AsMemory(got), _stop.Token);
                    if (n == 0) break;
                    got += n;
                }
                var request = new Request(first[0], first[1], Encoding.UTF8.GetString(body, 0, got));
                // Recorded before the reply is made, so a client that has its answer can count on
                // finding its request in the list.
                lock (_requests) _requests.Add(request);
                var reply = Answer(request);
                byte[] bytes = Encoding.UTF8.GetBytes(reply.Body);
                // The length counts encoded bytes, not characters, and the connection closes after
                // this single exchange.
                string answer = $"HTTP/1.1 {reply.Status} X\r\nContent-Type: {reply.ContentType}; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Reads byte by byte up to the blank line so that no byte of the body is swallowed with the
    /// headers. It also stops at 65536 bytes or when the client closes.
    /// </summary>
    private async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 65536)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) break;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(head.ToArray()).TrimEnd('\r', '\n');
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept, so the wait below normally returns at once; five
        // seconds is its upper limit.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
