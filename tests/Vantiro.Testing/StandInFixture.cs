using Vantiro.StandIn;

namespace Vantiro.Testing;

/// <summary>
/// A real stand-in server on a free loopback port over a throw-away database (alone in its folder), its log kept,
/// its clock movable (<see cref="ClockOffset"/>, for sessions that run out; or a clock of the test's own).
/// </summary>
public sealed class StandInFixture : IAsyncDisposable
{
    public const string DemoEmail = "demo@vantiro.test";
    public const string DemoPassword = "vantiro-demo";

    private readonly string _dir;

    private StandInFixture(string dir, StandInOptions options, StandInServer server)
    {
        _dir = dir;
        Options = options;
        Server = server;
    }

    public StandInOptions Options { get; }
    public StandInServer Server { get; }
    public string BaseUrl => Server.BaseUrl;
    public List<string> LogLines { get; } = new();

    /// <summary>Added to the real time the server reads (unless <c>configure</c> set a clock of its own).</summary>
    public TimeSpan ClockOffset { get; set; }

    public long BalanceOf(string email) => Server.BalanceOf(email);

    public static async Task<StandInFixture> StartAsync(Action<StandInOptions>? configure = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantiro-standin-tests", Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        StandInFixture? started = null;
        var options = new StandInOptions
        {
            DatabasePath = Path.Combine(dir, "data", "standin.db"),
            Log = line => { lock (lines) lines.Add(line); },
            Clock = () => DateTimeOffset.UtcNow + (started?.ClockOffset ?? TimeSpan.Zero),
        };
        configure?.Invoke(options);
        var server = await StandInServer.StartAsync(options);
        started = new StandInFixture(dir, options, server);
        lock (lines) started.LogLines.AddRange(lines);
        var standIn = started;
        options.Log = line => { lock (standIn.LogLines) standIn.LogLines.Add(line); };
        return started;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
