namespace TopBins.AdServer;

/// <summary>
/// The lifetime of a server inside another program: it registers no signal handlers (the console
/// lifetime would take Ctrl-C and SIGTERM to stop the server alone and leave the program running);
/// the program stops the server when it quits.
/// </summary>
internal sealed class HostedInsideLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
