/*
 * Runs a StandInServer for one test, with its database in a new, uniquely named folder under the
 * temp path. StartAsync prepares the options, lets the caller change them and starts the server;
 * DisposeAsync stops it and removes the folder.
 */
using Vantiro.StandIn;

namespace Vantiro.Hub.Tests;

/// <summary>A real stand-in server on a free loopback port over a throw-away database.</summary>
public sealed class StandIn : IAsyncDisposable
{
    public const string DemoEmail = "demo@vantiro.test";
    public const string DemoPassword = "vantiro-demo";

    private readonly string _dir;

    private StandIn(string dir, StandInOptions options, StandInServer server)
    {
        _dir = dir;
        Options = options;
        Server = server;
    }

    public StandInOptions Options { get; }
    public StandInServer Server { get; }
    public string BaseUrl => Server.BaseUrl;
    public List<string> LogLines { get; } = new();

    public static async Task<StandIn> StartAsync(Action<StandInOptions>? configure = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantiro-hub-tests", Guid.NewGuid().ToString("N"));
        // The server logs while it starts, before there is a StandIn to hold the lines, so they
        // gather here first and are copied into LogLines afterwards.
        var lines = new List<string>();
        var options = new StandInOptions
        {
            DatabasePath = Path.Combine(dir, "standin.db"),
            Log = line => { lock (lines) lines.Add(line); },
        };
        configure?.Invoke(options);
        var server = await StandInServer.StartAsync(options);
        var standIn = new StandIn(dir, options, server);
        lock (lines) standIn.LogLines.AddRange(lines);
        options.Log = line => { lock (standIn.LogLines) standIn.LogLines.Add(line); };
        return standIn;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        // The server is stopped first so that it no longer uses the database. A folder that still
        // cannot be deleted stays behind and does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
