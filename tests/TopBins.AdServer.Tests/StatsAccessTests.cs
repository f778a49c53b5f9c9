/*
 * Checks who gets an answer from /stats, and that the secrets in the options stay out of their
 * text. The theory starts a server with a given token on either the loopback address or another
 * address of this machine, then asks for the page as HTML and as JSON with the given Authorization
 * header. The other test needs no server: it builds AdServerOptions directly and looks at the
 * token and at ToString.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace TopBins.AdServer.Tests;

/// <summary>Who may read /stats: the administrator token when one is set, else only this machine.</summary>
public class StatsAccessTests
{
    private const string Token = "k3y-of-the-admin";

    /// <summary>An address of this machine that is not loopback, so a client reaching it is not a loopback client.</summary>
    private static string? OutsideAddress() => NetworkInterface.GetAllNetworkInterfaces()
        .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
        .SelectMany(n => n.GetIPProperties().UnicastAddresses)
        .Select(a => a.Address)
        .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))?.ToString();

    /// <summary>
    /// Once a token is set, a loopback client needs it as well (fourth row). The scheme may be in
    /// lower case and spaces around the token are ignored (seventh row), but a token one character
    /// short or long is refused.
    /// </summary>
    public static TheoryData<string, bool, string?, int> Cases() => new()
    {
        // token set on the server, client from elsewhere, Authorization header sent, status
        { "", false, null, 200 },
        { "", true, null, 401 },
        // A token without one set opens nothing from elsewhere.
        { "", true, "Bearer " + Token, 401 },
        { Token, false, null, 401 },
        { Token, false, "Bearer " + Token, 200 },
        { Token, true, "Bearer " + Token, 200 },
        { Token, true, "bearer  " + Token + " ", 200 },
        { Token, true, null, 401 },
        { Token, true, "Bearer " + Token[..^1], 401 },
        { Token, true, "Bearer " + Token + "x", 401 },
        { Token, true, "Bearer ", 401 },
        { Token, true, "Basic " + Convert.ToBase64String("admin:k3y-of-the-admin"u8.ToArray()), 401 },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Statistics_answer_the_token_or_this_machine_and_401_anyone_else(string token, bool fromElsewhere, string? authorization, int expected)
    {
        // The host decides what the server sees: a client connecting to this machine's own network
        // address also comes from that address, not from 127.0.0.1.
        string? host = fromElsewhere ? OutsideAddress() : "127.0.0.1";
        Skip.If(host == null, "this machine has no address but loopback");
        var (options, cleanup) = await TestServer.FreshDatabaseAsync(TestServer.Sqlite);
        await using var server = await TestServer.StartAsync(options with { AdminToken = token }, cleanup, host!);

        // Both forms are asked for, so that neither can skip the access check.
        foreach (string accept in new[] { "text/html", "application/json" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/stats");
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(accept));
            // Added without validation so that malformed values such as "Bearer " can be sent too.
            if (authorization != null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var answer = await server.Client.SendAsync(request);
            string body = await answer.Content.ReadAsStringAsync();

            Assert.Equal(expected, (int)answer.StatusCode);
            if (expected == 401)
            {
                // A 401 has to name the scheme to use, exactly once, and its body may hold neither
                // figures nor the token.
                Assert.Equal("Bearer", Assert.Single(answer.Headers.WwwAuthenticate).Scheme);
                Assert.DoesNotContain("installations", body);
                Assert.DoesNotContain(Token, body);
            }
        }
        // The game's own endpoints stay open to everyone.
        Assert.Equal((200, "recibido"), await server.GetAsync("/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d=open&v=1"));
    }

    [Fact]
    public void The_token_comes_from_the_environment_only_and_is_never_printed()
    {
        // The space and the line break around the token must be trimmed, or the comparison below
        // fails.
        var environment = new Dictionary<string, string> { [AdServerOptions.AdminTokenVariable] = " " + Token + "\n" };
        // The variables are read through the function passed in, so the test leaves the process's
        // own environment alone. The command-line value must lose here, and must also be ignored
        // when the variable is absent.
        var options = AdServerOptions.FromArguments(["--admin-token", "from-the-command-line"], v => environment.GetValueOrDefault(v));

        Assert.Equal(Token, options.AdminToken);
        Assert.DoesNotContain(Token, options.ToString());
        Assert.Equal("", AdServerOptions.FromArguments(["--admin-token", "from-the-command-line"], _ => null).AdminToken);

        // The connection string holds a password. A record's generated ToString prints its public
        // properties, so a new secret option must be kept out of that text as well.
        var withPassword = new AdServerOptions { PostgresConnectionString = "Host=db;Username=ads;Password=hunter2-pg" };
        Assert.DoesNotContain("hunter2-pg", withPassword.ToString());
    }
}
