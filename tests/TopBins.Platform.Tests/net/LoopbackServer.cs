/*
 * Accepts connections in a background loop that the constructor starts, and hands each one to its
 * own task. That task reads the request head, records its first line, writes one response and
 * closes the connection. The answer settings are read while a request is served, so a test may
 * change them after construction, as long as it does so before sending. One cancellation source
 * ends both the loop and the waits in the serving tasks.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TopBins.Platform.Tests.Net;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the web request tests: answers every request with the status
/// and body it is given, optionally only once released, or never. Stops when disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers alive at the same time do not collide.
    /// The real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Serving tasks add to this list while the test reads it, so both sides lock it.
    /// </summary>
    private readonly List<string> _requestLines = new();
    private readonly Task _loop;

    public LoopbackServer(int status = 200, string reason = "OK", string body = "")
    {
        Status = status;
        Reason = reason;
        Body = body;
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Status { get; set; }
    public string Reason { get; set; }
    public string Body { get; set; }

    /// <summary>When set, answers wait until it is released.</summary>
    public SemaphoreSlim? Gate { get; set; }

    /// <summary>Reads the request and then keeps the connection open without a word.</summary>
    public bool NeverAnswer { get; set; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public IReadOnlyList<string> RequestLines
    {
        // Hands out a copy made under the lock, so the caller can walk it while more requests
        // arrive.
        get { lock (_requestLines) return _requestLines.ToArray(); }
    }

    /// <summary>A loopback port on which nothing listens.</summary>
    public static int UnusedPort()
    {
        // The system picks a free port and the probe lets go of it again, so a connection to it is
        // refused unless something else takes it meanwhile.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a request held back by the gate does not keep the next
                // connection from being accepted.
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
                var reader = new StreamReader(stream, Encoding.ASCII);
                string? first = await reader.ReadLineAsync(_stop.Token);
                if (first == null) return;
                lock (_requestLines) _requestLines.Add(first);
                string? line;
                // Reads past the headers to the empty line that ends them, or to null if the
                // client closes.
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync(_stop.Token))) { }

                if (NeverAnswer) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
                if (Gate != null) await Gate.WaitAsync(_stop.Token);

                // Encoded before the head is written, because Content-Length counts bytes: "ó" is
                // one character but two bytes.
                byte[] body = Encoding.UTF8.GetBytes(Body);
                string head = $"HTTP/1.1 {Status} {Reason}\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                              $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        // Cancelling ends a pending accept, so the wait below is normally short. The source is
        // disposed last because the loop still reads it.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
