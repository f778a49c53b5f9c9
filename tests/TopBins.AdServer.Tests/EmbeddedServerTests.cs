/*
 * Tests a server started with StartEmbedded through what it hands back at once, its address and
 * its Ready task. One test sends a request before Ready has completed and expects the normal
 * answer; the other makes the start fail and expects Ready to throw and requests to be refused.
 * Each disposes its server before deleting the temporary path that the database was placed under.
 */
namespace TopBins.AdServer.Tests;

/// <summary>The server inside the app: its address is known at once, and a request sent while it starts is answered.</summary>
public class EmbeddedServerTests
{
    [Fact]
    public async Task A_request_sent_before_the_server_is_ready_waits_for_it_instead_of_being_refused()
    {
        string folder = Directory.CreateTempSubdirectory("topbins-embedded-").FullName;
        try
        {
            var server = AdServerApp.StartEmbedded(new AdServerOptions { DatabaseFile = Path.Combine(folder, "ads.db") });
            await using (server)
            {
                Assert.Matches(@"^http://127\.0\.0\.1:\d+$", server.BaseAddress);
                using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
                // Read before the request goes out: had the server been ready already, the answer
                // would prove nothing about waiting.
                bool readyWhenSent = server.Ready.IsCompleted;
                var early = client.GetStringAsync(server.BaseAddress + "/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d=early&v=1");
                Assert.False(readyWhenSent);
                Assert.Equal("recibido", await early);
                await server.Ready;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_server_that_cannot_start_closes_its_port_so_requests_fail_at_once()
    {
        string blocker = Path.GetTempFileName();
        try
        {
            // A database "file" under a plain file cannot be created.
            var server = AdServerApp.StartEmbedded(new AdServerOptions { DatabaseFile = Path.Combine(blocker, "ads.db") });
            await using (server)
            {
                await Assert.ThrowsAnyAsync<Exception>(() => server.Ready);
                using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
                // The exact type matters: a port left open but silent would end in the client's
                // timeout, a TaskCanceledException, and fail here.
                await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(server.BaseAddress + "/stats"));
            }
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
