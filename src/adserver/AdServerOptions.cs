using System.Globalization;
using System.Net.Sockets;
using System.Text;
using TopBins.AdServer.Scores;

namespace TopBins.AdServer;

/// <summary>How one server instance stores its data and where it listens.</summary>
public sealed record AdServerOptions
{
    public const string DatabaseVariable = "TOPBINS_ADSERVER_DATABASE";
    public const string PostgresVariable = "TOPBINS_ADSERVER_POSTGRES";
    public const string PagesVariable = "TOPBINS_ADSERVER_PAGES";
    public const string AdminTokenVariable = "TOPBINS_ADSERVER_ADMIN_TOKEN";
    public const string VerifyWorkersVariable = "TOPBINS_ADSERVER_VERIFY_WORKERS";
    public const string VerifyQueueVariable = "TOPBINS_ADSERVER_VERIFY_QUEUE";
    public const string VerifySecondsVariable = "TOPBINS_ADSERVER_VERIFY_SECONDS";
    public const string DefaultDatabaseFile = "adserver.db";

    /// <summary>The SQLite file, used when <see cref="PostgresConnectionString"/> is empty.</summary>
    public string DatabaseFile { get; init; } = DefaultDatabaseFile;

    /// <summary>A PostgreSQL connection string; when set, the server keeps everything there instead.</summary>
    public string PostgresConnectionString { get; init; } = "";

    /// <summary>
    /// Absolute base address put in front of campaign page paths ("/publi/...") in the campaign answer.
    /// Empty: the address the request came to, which is right whenever this server also serves the pages.
    /// </summary>
    public string PagesBaseUrl { get; init; } = "";

    /// <summary>Addresses to listen on ("http://127.0.0.1:5080"); ignored when <see cref="ListenSocket"/> is given.</summary>
    public string[] Urls { get; init; } = [];

    /// <summary>An already bound and listening socket to serve on (the embedded server reserves its port up front).</summary>
    public Socket? ListenSocket { get; init; }

    /// <summary>
    /// The token /stats asks for (Authorization: Bearer TOKEN); empty: /stats answers only clients
    /// on this machine. Read from the environment only, never the command line, which other users
    /// of the machine can see.
    /// </summary>
    public string AdminToken { get; init; } = "";

    /// <summary>Log only warnings and errors (inside the game, whose log is the player's console).</summary>
    public bool Quiet { get; init; }

    /// <summary>
    /// Runs inside another process that owns the process's signals: Ctrl-C and SIGTERM are left to
    /// it (the game quits and stops the server on its way out) instead of stopping only the server.
    /// </summary>
    public bool HostedInside { get; init; }

    /// <summary>Threads playing submitted runs again, one run each at a time.</summary>
    public int VerifyWorkers { get; init; } = Environment.ProcessorCount;

    /// <summary>Submissions that may wait for a free verification thread; one more is answered 503.</summary>
    public int VerifyQueue { get; init; } = 4 * Environment.ProcessorCount;

    /// <summary>How long one run may take to be played again before it is refused.</summary>
    public TimeSpan VerifyTimeLimit { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Checks submitted runs; null: the game's own <see cref="GameRunVerifier"/> (tests put a stand-in here).</summary>
    public IRunVerifier? Verifier { get; init; }

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(PostgresConnectionString);

    /// <summary>
    /// Settings from the command line (--database, --postgres, --pages, --verify-workers,
    /// --verify-queue, --verify-seconds) over the environment.
    /// </summary>
    public static AdServerOptions FromArguments(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? Arg(string name)
        {
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--" + name && i + 1 < args.Length) return args[i + 1];
                if (args[i].StartsWith("--" + name + "=", StringComparison.Ordinal)) return args[i][(name.Length + 3)..];
            }
            return null;
        }
        string Pick(string name, string variable, string fallback) =>
            Arg(name) is { Length: > 0 } a ? a : environment(variable) is { Length: > 0 } e ? e : fallback;
        int Count(string name, string variable, int fallback, int min)
        {
            string text = Pick(name, variable, "");
            if (text.Length == 0) return fallback;
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
                throw new ArgumentException($"--{name} (or {variable}) must be a whole number of at least {min}, not \"{text}\"");
            return n;
        }
        var urls = Arg("urls") is { Length: > 0 } u ? u.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : [];
        return new AdServerOptions
        {
            DatabaseFile = Pick("database", DatabaseVariable, DefaultDatabaseFile),
            PostgresConnectionString = Pick("postgres", PostgresVariable, ""),
            PagesBaseUrl = Pick("pages", PagesVariable, ""),
            AdminToken = environment(AdminTokenVariable)?.Trim() ?? "",
            Urls = urls,
            VerifyWorkers = Count("verify-workers", VerifyWorkersVariable, Environment.ProcessorCount, 1),
            VerifyQueue = Count("verify-queue", VerifyQueueVariable, 4 * Environment.ProcessorCount, 1),
            VerifyTimeLimit = TimeSpan.FromSeconds(Count("verify-seconds", VerifySecondsVariable, 10, 1)),
        };
    }

    // The record's printed form leaves out the secrets: the token and the connection string's password.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("DatabaseFile = ").Append(DatabaseFile)
            .Append(", UsesPostgres = ").Append(UsesPostgres)
            .Append(", PagesBaseUrl = ").Append(PagesBaseUrl)
            .Append(", Urls = [").Append(string.Join(", ", Urls)).Append(']')
            .Append(", AdminToken = ").Append(AdminToken.Length > 0 ? "(set)" : "(none)")
            .Append(", VerifyWorkers = ").Append(VerifyWorkers)
            .Append(", VerifyQueue = ").Append(VerifyQueue)
            .Append(", VerifyTimeLimit = ").Append(VerifyTimeLimit)
            .Append(", Quiet = ").Append(Quiet);
        return true;
    }
}
