/*
 * Keeps the ad server's catalogue, installations and served-campaign counts in SQL tables, leaving
 * to a subclass what differs by engine: opening connections, running writes and closing.
 * InitializeAsync has to run before the other calls, because it creates the tables, those of the
 * scores included, and seeds an empty catalogue. Reads open a connection of their own through
 * OpenAsync, while changes are handed to WriteAsync as a delegate that works on the connection it
 * is given. Registrations take a longer way: RegisterAsync puts them in a lazily built queue,
 * which calls CommitRegistrationsAsync with a group at a time. Days are stored as yyyy-MM-dd text,
 * so sorting or comparing the text follows the calendar.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;

namespace TopBins.AdServer.Storage;

/// <summary>
/// The server's tables over plain ADO.NET, written once for both engines: the SQL below is the
/// common ground of SQLite and PostgreSQL (upserts with ON CONFLICT, RETURNING), and every value
/// travels as a parameter.
/// </summary>
public abstract partial class AdStore : IAsyncDisposable
{
    /// <summary>
    /// Run on every start, where IF NOT EXISTS leaves a table that is already there as it is, so a
    /// column changed here does not reach an existing database. Lists are kept as JSON text and
    /// flags as 0 or 1 in a BIGINT. No foreign keys are declared: the links between tables are kept
    /// by the code alone.
    /// </summary>
    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS apps (
            id BIGINT PRIMARY KEY,
            name TEXT NOT NULL,
            interstitial_interval BIGINT NOT NULL,
            interstitial_intervals TEXT NOT NULL,
            categories TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS placements (
            app_id BIGINT NOT NULL,
            position BIGINT NOT NULL,
            placement_id TEXT NOT NULL,
            kind TEXT NOT NULL,
            resolution TEXT NOT NULL,
            networks TEXT NOT NULL,
            description TEXT NOT NULL,
            ignore_interval BIGINT NOT NULL,
            PRIMARY KEY (app_id, position))
        """,
        """
        CREATE TABLE IF NOT EXISTS campaigns (
            id TEXT PRIMARY KEY,
            app_id BIGINT NOT NULL,
            name TEXT NOT NULL,
            countries TEXT NOT NULL,
            languages TEXT NOT NULL,
            categories TEXT NOT NULL,
            position BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS resources (
            id TEXT PRIMARY KEY,
            campaign_id TEXT NOT NULL,
            position BIGINT NOT NULL,
            url TEXT NOT NULL,
            kind TEXT NOT NULL,
            platform TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS installs (
            app_id BIGINT NOT NULL,
            device TEXT NOT NULL,
            app_name TEXT NOT NULL,
            platform TEXT NOT NULL,
            country TEXT NOT NULL,
            language TEXT NOT NULL,
            version BIGINT NOT NULL,
            day TEXT NOT NULL,
            first_seen TEXT NOT NULL,
            last_seen TEXT NOT NULL,
            repeats BIGINT NOT NULL,
            PRIMARY KEY (app_id, device))
        """,
        """
        CREATE TABLE IF NOT EXISTS campaigns_served (
            day TEXT NOT NULL,
            campaign_id TEXT NOT NULL,
            times BIGINT NOT NULL,
            PRIMARY KEY (day, campaign_id))
        """,
    ];

    /// <summary>
    /// Built by the first registration. DisposeAsync asks IsValueCreated first, so closing a store
    /// that never registered anything does not build a queue just to end it.
    /// </summary>
    private readonly Lazy<RegistrationQueue> _registrations;

    /// <summary>
    /// The lambda puts off reading the virtual RegistrationWriters until the first registration,
    /// when the subclass's constructor has finished. Read directly here, an override would run
    /// before that constructor's body had set its fields.
    /// </summary>
    protected AdStore() => _registrations = new(() => new RegistrationQueue(CommitRegistrationsAsync, RegistrationWriters));

    /// <summary>Today's date as the tables write it (UTC), replaceable by tests.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.UtcNow;

    public abstract string EngineName { get; }

    /// <summary>Opens a connection for reading.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>
    /// Runs one write. SQLite takes one writer at a time, so its store queues them. A write that is
    /// not <paramref name="durable"/> may return before its commit reaches the disk: only for
    /// counts nobody is answered about.
    /// </summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken cancel, bool durable = true);

    /// <summary>SQL run first inside the schema transaction (PostgreSQL: a lock, so two servers starting at once do not race).</summary>
    protected virtual string? SchemaLock => null;

    /// <summary>
    /// Only picks and constructs the store for the engine in the options; the tables are created by
    /// InitializeAsync. The caller owns the result and has to dispose it, or registrations still
    /// queued may not be stored.
    /// </summary>
    public static AdStore Open(AdServerOptions options) =>
        options.UsesPostgres ? new PostgresAdStore(options.PostgresConnectionString) : new SqliteAdStore(options.DatabaseFile);

    /// <summary>Creates the tables when they are missing, and loads the seed data into an empty store.</summary>
    public async Task InitializeAsync(CancellationToken cancel = default)
    {
        // Outside the transaction below on purpose: SQLite cannot switch to or from its
        // write-ahead journal while a transaction is open.
        await PrepareAsync(cancel);
        await WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            // Has to come before the first CREATE TABLE and before the count of apps, as both the
            // creation and the decision to seed are what two starting servers would race for.
            if (SchemaLock is { } lockSql) await Execute(connection, transaction, lockSql, cancel);
            // The order matters: ScoreSchema ends with an index on installs, a table that Schema
            // creates.
            foreach (string sql in Schema.Concat(ScoreSchema)) await Execute(connection, transaction, sql, cancel);
            // Only the apps table decides. One row there keeps the seed out, so a catalogue
            // changed since is not topped up at the next start; a table emptied by hand is seeded
            // again.
            await using (var count = Command(connection, "SELECT COUNT(*) FROM apps", transaction))
            {
                if (Convert.ToInt64(await count.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture) == 0)
                    await LoadSeedAsync(connection, transaction, cancel);
            }
            // Tables and seed are committed together, so a failure halfway leaves no partly filled
            // catalogue that the next start would count as already seeded.
            await transaction.CommitAsync(cancel);
            return true;
        }, cancel);
    }

    /// <summary>Engine-specific set-up before the schema (SQLite: the journal mode).</summary>
    protected virtual Task PrepareAsync(CancellationToken cancel) => Task.CompletedTask;

    /// <summary>
    /// Writes the catalogue inside the caller's transaction and leaves the commit to it. ON
    /// CONFLICT DO NOTHING keeps rows that already exist, which can happen because the caller
    /// looked only at apps: campaigns may still be there when apps is empty.
    /// </summary>
    private static async Task LoadSeedAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        foreach (var app in SeedData.Apps)
        {
            await Execute(connection, transaction,
                "INSERT INTO apps (id, name, interstitial_interval, interstitial_intervals, categories) VALUES (@id, @name, @interval, @intervals, @categories) ON CONFLICT (id) DO NOTHING",
                cancel, ("id", app.Id), ("name", app.Nombre), ("interval", (long)app.TiempoEntreInter),
                ("intervals", Json(app.TiemposEntreInters)), ("categories", Json(app.Categories)));
            for (int i = 0; i < app.Ubicaciones.Count; i++)
            {
                // The index in the list becomes the position column, half of the table's key and
                // the order in which GetAppConfigAsync returns the placements. The flag goes in as
                // 1 or 0 and is read back as "not 0".
                var p = app.Ubicaciones[i];
                await Execute(connection, transaction,
                    "INSERT INTO placements (app_id, position, placement_id, kind, resolution, networks, description, ignore_interval) VALUES (@app, @pos, @id, @kind, @res, @networks, @desc, @ignore) ON CONFLICT (app_id, position) DO NOTHING",
                    cancel, ("app", app.Id), ("pos", (long)i), ("id", p.IdUbicacion), ("kind", p.NombreUbicacion),
                    ("res", p.ResolucionUbicacion), ("networks", Json(p.OrdenRedes)), ("desc", p.Descripcion), ("ignore", p.IgnorarTiempos ? 1L : 0L));
            }
        }
        // The position counts through the whole list of campaigns, not per app, so
        // GetCampaignsAsync can give the catalogue back in this order with one sort.
        for (int c = 0; c < SeedData.Campaigns.Count; c++)
        {
            var campaign = SeedData.Campaigns[c];
            await Execute(connection, transaction,
                "INSERT INTO campaigns (id, app_id, name, countries, languages, categories, position) VALUES (@id, @app, @name, @countries, @languages, @categories, @pos) ON CONFLICT (id) DO NOTHING",
                cancel, ("id", campaign.Id), ("app", campaign.IdApp), ("name", campaign.Nombre), ("countries", Json(campaign.Paises)),
                ("languages", Json(campaign.Idiomas)), ("categories", Json(campaign.Categorias)), ("pos", (long)c));
            // A resource id is the table's whole key, so it has to be unique across campaigns: if
            // two campaigns list the same id, the row stays with the first and the second insert
            // does nothing.
            for (int r = 0; r < campaign.Recursos.Count; r++)
            {
                var resource = campaign.Recursos[r];
                await Execute(connection, transaction,
                    "INSERT INTO resources (id, campaign_id, position, url, kind, platform) VALUES (@id, @campaign, @pos, @url, @kind, @platform) ON CONFLICT (id) DO NOTHING",
                    cancel, ("id", resource.Id), ("campaign", campaign.Id), ("pos", (long)r), ("url", resource.Url),
                    ("kind", resource.Tipo), ("platform", resource.Plataforma));
            }
        }
    }

    /// <summary>The app's configuration, or null when there is no such app.</summary>
    public async Task<AppConfig?> GetAppConfigAsync(long id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        string name; int interval; int[] intervals; string[] categories;
        // The braces close this command and its reader before the placements are queried on the
        // same connection; PostgreSQL's driver refuses a second command while a reader is open.
        await using (var command = Command(connection, "SELECT name, interstitial_interval, interstitial_intervals, categories FROM apps WHERE id = @id", null, ("id", id)))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            if (!await reader.ReadAsync(cancel)) return null;
            name = reader.GetString(0);
            // Stored as BIGINT but used as int: a value beyond the int range throws
            // OverflowException here instead of wrapping to a wrong interval.
            interval = checked((int)reader.GetInt64(1));
            intervals = FromJson<int[]>(reader.GetString(2));
            categories = FromJson<string[]>(reader.GetString(3));
        }
        // Stays empty for an app without placements; only an unknown app id gives null.
        var placements = new List<Placement>();
        await using (var command = Command(connection,
            "SELECT placement_id, kind, resolution, networks, description, ignore_interval FROM placements WHERE app_id = @id ORDER BY position", null, ("id", id)))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
                placements.Add(new Placement(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                    FromJson<string[]>(reader.GetString(3)), reader.GetString(4), reader.GetInt64(5) != 0));
        }
        return new AppConfig(id, name, interval, intervals, categories, placements);
    }

    /// <summary>Every campaign with its resources, in the catalogue's order.</summary>
    public async Task<IReadOnlyList<Campaign>> GetCampaignsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // All resources are read first and grouped by campaign id in memory, so the whole
        // catalogue takes two queries however many campaigns there are.
        var resources = new Dictionary<string, List<Resource>>();
        await using (var command = Command(connection, "SELECT campaign_id, id, url, kind, platform FROM resources ORDER BY campaign_id, position", null))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                string campaign = reader.GetString(0);
                // The new list goes into the dictionary and into the local variable at once, so
                // the Add below fills the stored list. Rows arrive by position, which is therefore
                // the order inside each list.
                if (!resources.TryGetValue(campaign, out var list)) resources[campaign] = list = [];
                list.Add(new Resource(reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
            }
        }
        var campaigns = new List<Campaign>();
        await using (var command = Command(connection, "SELECT id, app_id, name, countries, languages, categories FROM campaigns ORDER BY position, id", null))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                string id = reader.GetString(0);
                // A campaign without resources gets an empty list. Resources whose campaign id
                // matches no campaign are never looked up and so are left out.
                campaigns.Add(new Campaign(id, reader.GetInt64(1), reader.GetString(2), FromJson<string[]>(reader.GetString(3)),
                    FromJson<string[]>(reader.GetString(4)), FromJson<string[]>(reader.GetString(5)),
                    resources.TryGetValue(id, out var list) ? list : []));
            }
        }
        return campaigns;
    }

    /// <summary>
    /// The returned repeats tells new from known: a fresh row is inserted with 0 and returns 0, the
    /// same app and device again returns 1, then 2. A repeat changes only repeats and last_seen, so
    /// day, country, version and the rest stay as first registered. Here excluded is the row that
    /// was offered for insertion.
    /// </summary>
    private const string RegisterSql =
        """
        INSERT INTO installs (app_id, device, app_name, platform, country, language, version, day, first_seen, last_seen, repeats)
        VALUES (@app, @device, @name, @platform, @country, @language, @version, @day, @stamp, @stamp, 0)
        ON CONFLICT (app_id, device) DO UPDATE SET repeats = installs.repeats + 1, last_seen = excluded.last_seen
        RETURNING repeats
        """;

    /// <summary>
    /// Records an installation once per app and device; true when it is new, false when it was a
    /// repeat. Completes only once the row is committed durably (with the registrations that
    /// arrived alongside it, in one transaction).
    /// </summary>
    public Task<bool> RegisterAsync(Install install, CancellationToken cancel = default)
    {
        // Read once, so that day and stamp cannot fall on different sides of midnight. It is the
        // time of arrival: a registration that waits in the queue past midnight still counts for
        // the day it came in.
        var now = Clock();
        string day = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // The Z is literal text and nothing is converted, so Clock has to give UTC.
        string stamp = now.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        return _registrations.Value.AddAsync(new RegistrationQueue.Pending(install, day, stamp), cancel);
    }

    /// <summary>Groups of registrations committed at the same time (SQLite: one, it takes one writer).</summary>
    protected virtual int RegistrationWriters => 1;

    /// <summary>
    /// Stores one group of registrations in one transaction and returns, per registration, whether
    /// its device was new. It must return only once the transaction is committed for good.
    /// </summary>
    protected virtual Task<bool[]> CommitRegistrationsAsync(IReadOnlyList<RegistrationQueue.Pending> group) => WriteAsync(async connection =>
    {
        // The result at index i belongs to group[i]. The rows run in order, so if a device occurs
        // twice in one group for the same app, the first is reported new and the second a repeat.
        var fresh = new bool[group.Count];
        // No cancellation token here or below: the transaction carries the registrations of
        // several callers, and one of them giving up must not undo the others'.
        await using var transaction = await connection.BeginTransactionAsync();
        // In-process engine: no round trips to save, and one command keeps its statement prepared.
        await using var command = Command(connection, RegisterSql, transaction, RegisterParameters(group[0]));
        for (int i = 0; i < group.Count; i++)
        {
            var values = RegisterParameters(group[i]);
            // Values are replaced by index, not by name, which works because RegisterParameters
            // gives the same names in the same order every time. The group must not be empty, as
            // group[0] supplied the parameters.
            for (int p = 0; p < values.Length; p++) command.Parameters[p].Value = values[p].Value;
            fresh[i] = Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture) == 0;
        }
        await transaction.CommitAsync();
        return fresh;
    }, CancellationToken.None);

    /// <summary>
    /// The names have to match the placeholders in RegisterSql, and the order must not depend on
    /// the registration, since CommitRegistrationsAsync reuses one command by index.
    /// </summary>
    private static (string Name, object Value)[] RegisterParameters(RegistrationQueue.Pending pending)
    {
        var install = pending.Install;
        return
        [
            ("app", install.AppId), ("device", install.Device), ("name", install.AppName), ("platform", install.Platform),
            ("country", install.Country), ("language", install.Language), ("version", install.Version), ("day", pending.Day), ("stamp", pending.Stamp),
        ];
    }

    /// <summary>Counts one answer that carried these campaigns.</summary>
    public Task RecordServedAsync(IReadOnlyList<string> campaignIds, CancellationToken cancel = default)
    {
        // An answer without campaigns costs no write and no turn among the writers.
        if (campaignIds.Count == 0) return Task.CompletedTask;
        // Taken before the write is handed over, so an answer given just before midnight counts
        // for that day even when its write has to wait.
        string day = Clock().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Nobody is told these were stored: no campaign answer waits for the disk, and a crash may
        // lose the last moment's counts.
        return WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            // An id listed twice is counted twice. The id is not checked against campaigns, which
            // is why GetStatsAsync has to cope with ids it finds no name for.
            foreach (string id in campaignIds)
                await Execute(connection, transaction,
                    "INSERT INTO campaigns_served (day, campaign_id, times) VALUES (@day, @id, 1) ON CONFLICT (day, campaign_id) DO UPDATE SET times = campaigns_served.times + 1",
                    cancel, ("day", day), ("id", id));
            await transaction.CommitAsync(cancel);
            return true;
        }, cancel, durable: false);
    }

    /// <summary>
    /// Installs are grouped by the day a device was first registered, and its repeats are added to
    /// that same day, not to the day they happened: a device new on Monday that returns three times
    /// on Thursday gives Monday 1 install and 3 repeats.
    /// </summary>
    public async Task<Stats> GetStatsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var registrations = new List<InstallsByDay>();
        await using (var command = Command(connection,
            "SELECT day, country, COUNT(*), SUM(repeats) FROM installs GROUP BY day, country ORDER BY day DESC, COUNT(*) DESC, country", null))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
                registrations.Add(new InstallsByDay(reader.GetString(0), reader.GetString(1),
                    Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture), Convert.ToInt64(reader.GetValue(3), CultureInfo.InvariantCulture)));
        }
        var served = new List<CampaignServed>();
        // The LEFT JOIN keeps the counts of a campaign that is no longer in the catalogue, with an
        // empty name; an inner join would drop them from the totals.
        await using (var command = Command(connection,
            "SELECT s.day, s.campaign_id, COALESCE(c.name, ''), s.times FROM campaigns_served s LEFT JOIN campaigns c ON c.id = s.campaign_id ORDER BY s.day DESC, s.times DESC, s.campaign_id", null))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
                served.Add(new CampaignServed(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        }
        return new Stats(registrations, served);
    }

    /// <summary>How many installations of an app are stored (for checks and the benchmark).</summary>
    public async Task<long> CountInstallsAsync(long appId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT COUNT(*) FROM installs WHERE app_id = @app", null, ("app", appId));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
    }

    /// <summary>Stores what is still waiting, then lets the engine go.</summary>
    public async ValueTask DisposeAsync()
    {
        // The queue has to finish first: its last groups are still written through the engine,
        // which the next line closes.
        if (_registrations.IsValueCreated) await _registrations.Value.DisposeAsync();
        await CloseAsync();
    }

    /// <summary>Closes the engine's connections.</summary>
    protected abstract ValueTask CloseAsync();

    /// <summary>
    /// The caller disposes the command. Names are given without the @ that the SQL puts before
    /// them, and parameters are added in the order given, which the code that reuses a command and
    /// sets its values by index relies on. Within a transaction it has to be passed, as drivers may
    /// refuse a command that does not carry the connection's open one.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, string sql, DbTransaction? transaction, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Runs one statement and drops the number of rows it touched; a caller that has to know what
    /// happened uses Command with RETURNING, as the registrations do.
    /// </summary>
    protected static async Task Execute(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, transaction, parameters);
        await command.ExecuteNonQueryAsync(cancel);
    }

    private static string Json<T>(T value) => JsonSerializer.Serialize(value);

    /// <summary>
    /// An empty list is stored as [] and comes back as an empty list. The exception is for a column
    /// holding the JSON word null; text that is not valid JSON fails earlier, with a JsonException.
    /// </summary>
    private static T FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text) ?? throw new InvalidDataException("empty list column");
}
