using System.Data.Common;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TopBins.AdServer.Endpoints;
using TopBins.AdServer.Scores;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer;

/// <summary>Builds and starts the server, standalone or inside another process.</summary>
public static class AdServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>A server ready to run: the store is open, its tables exist and the seed is loaded.</summary>
    public static async Task<WebApplication> BuildAsync(AdServerOptions options, string[]? args = null, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.SetMinimumLevel(options.Quiet ? LogLevel.Warning : LogLevel.Information);
        // Per-request lines would cost more than the requests themselves.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            if (options.ListenSocket is { } socket) kestrel.ListenHandle((ulong)socket.Handle);
        });
        if (options.ListenSocket == null)
            builder.WebHost.UseUrls(options.Urls.Length > 0 ? options.Urls : [DefaultUrl]);

        var store = AdStore.Open(options);
        try
        {
            await store.InitializeAsync(cancel);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
        if (options.HostedInside) builder.Services.AddSingleton<IHostLifetime, HostedInsideLifetime>();
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<AdEndpoints>();
        builder.Services.AddSingleton<AdPages>();
        builder.Services.AddSingleton(_ => new VerificationPool(options.Verifier ?? new GameRunVerifier(),
            options.VerifyWorkers, options.VerifyQueue, options.VerifyTimeLimit));
        builder.Services.AddSingleton<ScoreEndpoints>();

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        app.Use(AnswerFailures);
        app.Services.GetRequiredService<AdEndpoints>().Map(app);
        app.Services.GetRequiredService<AdPages>().Map(app);
        app.Services.GetRequiredService<ScoreEndpoints>().Map(app);
        return app;
    }

    /// <summary>
    /// A bad query is the caller's fault: 400 with the reason. A store that does not answer is ours
    /// for a moment: 503, so a client may try again. Either way the answer is plain text.
    /// </summary>
    private static async Task AnswerFailures(HttpContext context, RequestDelegate next)
    {
        context.Response.Headers.XContentTypeOptions = "nosniff";
        try
        {
            await next(context);
        }
        catch (BadQueryException e) when (!context.Response.HasStarted)
        {
            await Plain(context, StatusCodes.Status400BadRequest, e.Message);
        }
        catch (Exception e) when (e is DbException or TimeoutException && !context.Response.HasStarted)
        {
            context.RequestServices.GetRequiredService<ILogger<AdEndpoints>>().LogError("storage failed: {Error}", e.Message);
            await Plain(context, StatusCodes.Status503ServiceUnavailable, "the ad server's storage is not answering; try again later");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
    }

    private static Task Plain(HttpContext context, int status, string text)
    {
        context.Response.Clear();
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text + "\n", Encoding.UTF8);
    }

    /// <summary>
    /// Starts a server for the game on a free loopback port and gives its base address at once.
    /// The port is bound and listening before this returns, so requests sent while the server is
    /// still starting wait in the socket's queue instead of being refused; everything slow (the
    /// framework, the store, the seed) happens on a worker thread.
    /// </summary>
    public static EmbeddedAdServer StartEmbedded(AdServerOptions options)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        int port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var server = new EmbeddedAdServer("http://127.0.0.1:" + port);
        server.Begin(Task.Run(async () =>
        {
            WebApplication app;
            try
            {
                app = await BuildAsync(options with { ListenSocket = socket, Quiet = true, HostedInside = true });
            }
            catch
            {
                // Refuse the waiting requests at once rather than let them time out.
                socket.Dispose();
                throw;
            }
            // The server's socket now owns the descriptor; this object must not close it as well.
            socket.SafeHandle.SetHandleAsInvalid();
            await app.StartAsync();
            return app;
        }));
        return server;
    }
}

/// <summary>A server running inside another process; <see cref="Ready"/> completes once it answers.</summary>
public sealed class EmbeddedAdServer : IAsyncDisposable
{
    private Task<WebApplication>? _start;

    internal EmbeddedAdServer(string baseAddress) => BaseAddress = baseAddress;

    public string BaseAddress { get; }

    public Task Ready => _start ?? Task.CompletedTask;

    internal void Begin(Task<WebApplication> start) => _start = start;

    public async ValueTask DisposeAsync()
    {
        if (_start == null) return;
        try
        {
            var app = await _start;
            await app.StopAsync(TimeSpan.FromSeconds(2));
            await app.DisposeAsync();
        }
        catch (Exception)
        {
            // It never started, and has already let its port go.
        }
    }
}
