/*
 * Runs the server as a console program: it gathers settings, starts StandInServer, waits for a
 * stop signal and then disposes the server. The exit code tells the outcomes apart: 2 for a
 * setting that cannot be bound, 1 for a handled start failure and 0 after a normal stop.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Vantiro.StandIn;

// Standalone run: dotnet run --project server -- --urls http://127.0.0.1:5080 [--DemoPassword ...]
// Settings come from standin.json (working folder, else next to the program), then
// VANTIRO_STANDIN_* variables, then the command line; later sources win.
var configFile = new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory }
    .Select(dir => Path.Combine(dir, "standin.json"))
    .FirstOrDefault(File.Exists);
var builder = new ConfigurationBuilder();
if (configFile is not null)
    builder.AddJsonFile(configFile, optional: false);
var config = builder
    .AddEnvironmentVariables("VANTIRO_STANDIN_")
    .AddCommandLine(args)
    .Build();

// Defaults go in before Bind, which overwrites only what the configuration supplies.
var options = new StandInOptions { DatabasePath = DefaultDatabasePath(), Log = Console.WriteLine };
string urls;
try
{
    // Bind throws when a value cannot be converted, such as "abc" for DailyLimitGame1.
    config.Bind(options);
    urls = config["urls"] ?? "http://127.0.0.1:5080";
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"Bad setting: {e.Message}");
    return 2;
}

StandInServer server;
try
{
    server = await StandInServer.StartAsync(options, urls);
}
catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException or UnauthorizedAccessException
                              or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine($"The stand-in server could not start: {e.Message}");
    return 1;
}

Console.WriteLine($"database: {Path.GetFullPath(options.DatabasePath)}");
if (!string.IsNullOrWhiteSpace(options.DemoEmail))
    Console.WriteLine($"demo account: {options.DemoEmail} (password from the DemoPassword setting)");
Console.WriteLine("press Ctrl+C to stop");

using var stop = new CancellationTokenSource();
// Setting Cancel suppresses the default termination, so control can reach DisposeAsync below.
void OnSignal(PosixSignalContext ctx)
{
    ctx.Cancel = true;
    stop.Cancel();
}
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
try
{
    // Cancellation is the expected way out of this endless wait, hence the empty catch.
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
await server.DisposeAsync();
Console.WriteLine("stopped");
return 0;

// An unset or relative XDG_DATA_HOME falls back to .local/share in the user's home folder.
static string DefaultDatabasePath()
{
    var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    return Path.Combine(dataHome, "vantiro-standin", "standin.db");
}
