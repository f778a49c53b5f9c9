/*
 * Runs WebRequest against a LoopbackServer over real sockets, with a HeadlessHost whose frames
 * advance only when the test steps them. The answer travels in real time, so StepUntilDone keeps
 * stepping until the outcome is in. The tests follow a coroutine that yields the request, the
 * Completed event, and the ways a request can fail. Outcomes must appear only through a step, on
 * the thread that steps.
 */
using System.Collections;
using System.Diagnostics;

namespace TopBins.Platform.Tests.Net;

public sealed class WebRequestTests
{
    private sealed class Fetcher : Component
    {
        public readonly List<string> Seen = new();
        public int ResumedThread;
        /// <summary>
        /// Starts at -1 to mean not resumed yet, since no frame count is negative.
        /// </summary>
        public int ResumedFrame = -1;

        public IEnumerator Fetch(string url)
        {
            var request = WebRequest.Get(url);
            // The sequence is parked here; the lines below run inside the step that finds the
            // request finished.
            yield return request;
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedFrame = Time.FrameCount;
            Seen.Add(request.Text);
        }
    }

    // The answer travels in real time while the virtual clock steps: step frames until it is in.
    private static void StepUntilDone(HeadlessHost host, Func<bool> done, double seconds = 20)
    {
        // Measured in real time, so an answer that never comes fails the test instead of hanging
        // it.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            // Gives the network threads time to work and keeps the loop from spinning.
            Thread.Sleep(2);
        }
        Assert.True(done(), "the request did not finish in time");
    }

    [Fact]
    public void AnAnswerResumesTheSequenceOnTheMainThreadWithoutHoldingAnyFrame()
    {
        // With a count of zero the server reads the request but holds its answer until Release is
        // called.
        using var server = new LoopbackServer(body: "recibido") { Gate = new SemaphoreSlim(0) };
        using var host = new HeadlessHost();
        var fetcher = host.Build(() => new GameObject("analytics").AddComponent<Fetcher>());
        int mainThread = Environment.CurrentManagedThreadId;

        fetcher.StartCoroutine(fetcher.Fetch(server.Url("/analytic-recieve?i=0&n=TopBins&c=&categorias[]=deportes")));
        // The server holds its answer: frames still run, and the sequence waits.
        host.StepFrames(30);
        // All thirty steps ran although the answer was still held, so no frame blocked on the
        // request.
        Assert.Equal(30, Time.FrameCount);
        Assert.Equal(-1, fetcher.ResumedFrame);

        server.Gate.Release();
        StepUntilDone(host, () => fetcher.ResumedFrame >= 0);
        Assert.Equal(mainThread, fetcher.ResumedThread);
        Assert.Equal(new[] { "recibido" }, fetcher.Seen);
        // The query reaches the server character for character, with its brackets unescaped and
        // the empty value of c kept.
        Assert.Equal("GET /analytic-recieve?i=0&n=TopBins&c=&categorias[]=deportes HTTP/1.1", Assert.Single(server.RequestLines));
    }

    [Fact]
    public void TheOutcomeAppearsAndCompletedFiresOnTheMainThreadAtAFrameStart()
    {
        using var server = new LoopbackServer(body: "{\"id\": 1}");
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        var request = WebRequest.Get(server.Url("/get_app_cliente?id=0&version=1&user=admin"));
        int completedThread = 0, completedFrame = -1;
        // Subscribing after Get misses nothing, because the outcome is handed over only by a later
        // step.
        request.Completed += r =>
        {
            completedThread = Environment.CurrentManagedThreadId;
            completedFrame = Time.FrameCount;
        };

        // However fast the answer is, nothing shows before a frame hands it over.
        Thread.Sleep(200);
        Assert.False(request.IsDone);
        StepUntilDone(host, () => request.IsDone);

        Assert.Equal(mainThread, completedThread);
        // StepUntilDone stops right after the step that finished the request, so the frame count
        // is still the one the handler saw.
        Assert.Equal(Time.FrameCount, completedFrame);
        Assert.Equal("{\"id\": 1}", request.Text);
        Assert.Equal(200, request.ResponseCode);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal("", request.Error);

        // A handler added afterwards still hears of it, at once.
        bool late = false;
        // The request is already done, so adding the handler calls it before this statement ends.
        request.Completed += _ => late = true;
        Assert.True(late);
    }

    public enum Failure { UnreachablePort, ServerError, NotFound, Timeout, BadAddress, Aborted }

    /// <summary>
    /// The two flags exclude each other. If a status came back, it is an HTTP error and the code
    /// and body are kept; if none did, it is a network error with code 0 and empty text.
    /// </summary>
    [Theory]
    [InlineData(Failure.UnreachablePort, true, false, 0, "")]
    [InlineData(Failure.ServerError, false, true, 500, "fallo del servidor")]
    [InlineData(Failure.NotFound, false, true, 404, "no hay")]
    [InlineData(Failure.Timeout, true, false, 0, "")]
    [InlineData(Failure.BadAddress, true, false, 0, "")]
    [InlineData(Failure.Aborted, true, false, 0, "")]
    public void FailuresSetTheirFlagAndKeepWhatCameBack(Failure failure, bool networkError, bool httpError, int code, string body)
    {
        using var server = new LoopbackServer();
        using var host = new HeadlessHost();
        WebRequest request;
        switch (failure)
        {
            case Failure.UnreachablePort:
                request = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.UnusedPort()}/get_app_cliente");
                break;
            case Failure.ServerError:
                (server.Status, server.Reason, server.Body) = (500, "Internal Server Error", body);
                request = WebRequest.Get(server.Url("/get_app_cliente"));
                break;
            case Failure.NotFound:
                (server.Status, server.Reason, server.Body) = (404, "Not Found", body);
                request = WebRequest.Get(server.Url("/get_app_cliente"));
                break;
            case Failure.Timeout:
                // Set before Get, because the server may start serving the request at once.
                server.NeverAnswer = true;
                // 0.3 s is far below the 20 s StepUntilDone allows, so the request's own timeout
                // ends the wait.
                request = WebRequest.Get(server.Url("/slow"), timeoutSeconds: 0.3f);
                break;
            case Failure.BadAddress:
                // Get must not throw on text that is no address; the failure arrives as an
                // outcome, like the others.
                request = WebRequest.Get("not an address");
                break;
            default:
                server.NeverAnswer = true;
                request = WebRequest.Get(server.Url("/slow"));
                // A few frames pass first, so the abort meets a request already under way.
                host.StepFrames(3);
                request.Abort();
                break;
        }

        StepUntilDone(host, () => request.IsDone);

        Assert.Equal(networkError, request.IsNetworkError);
        Assert.Equal(httpError, request.IsHttpError);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(body, request.Text);
        // Each failure must give some message; the exact wording is checked only for the three
        // below.
        Assert.NotEqual("", request.Error);
        if (failure == Failure.ServerError) Assert.Equal("HTTP/1.1 500 Internal Server Error", request.Error);
        if (failure == Failure.Timeout) Assert.Equal("Request timeout", request.Error);
        if (failure == Failure.Aborted) Assert.Equal("Request aborted", request.Error);
    }
}
