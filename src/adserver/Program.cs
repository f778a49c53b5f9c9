using TopBins.AdServer;

// Standalone: dotnet run --project src/adserver -- --urls http://127.0.0.1:5080 [--database file.db | --postgres "Host=..."]
var options = AdServerOptions.FromArguments(args);
var app = await AdServerApp.BuildAsync(options, args);
await app.RunAsync();
