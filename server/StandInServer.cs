/*
 * Runs a small HTTP server inside the calling process, over one SQLite file. StartAsync is the
 * only way in: it checks the options, prepares the store and demo account, configures Kestrel and
 * hands back an instance once the address is bound. Requests pass through the Api object's guard
 * and then its mapped endpoints, while BalanceOf and PushTokensOf let the embedding program read
 * the same store directly. The instance owns both the web application and the store's pooled
 * connections, so DisposeAsync has to run to stop listening and let go of the database file.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Vantiro.StandIn;

/// <summary>The product's REST server and web pages, hosted on Kestrel over a SQLite file.</summary>
public sealed class StandInServer : IAsyncDisposable
{
    /// <summary>
    /// One limit feeds both Kestrel's request size and the multipart form size, so raising it here
    /// moves both together.
    /// </summary>
    internal const int MaxBodyBytes = 64 * 1024;

    /// <summary>
    /// A null naming policy sends property names exactly as the C# types spell them, so renaming a
    /// property changes the JSON. Properties that are null are left out instead of being written as
    /// null.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    internal static readonly string[] GameNames = ["Block Puzzle", "Bubble Shooter", "Ball Blaster", "Slicing Game"];
    internal static readonly string[] RedeemPaths = ["puzzleredeem", "game2redeem", "game3redeem", "game4redeem"];

    private readonly WebApplication _app;
    private readonly Store _store;
    /// <summary>
    /// An int and not a bool because Interlocked.Exchange flips it: 0 while running, 1 once
    /// disposal has begun.
    /// </summary>
    private int _disposed;

    private StandInServer(WebApplication app, Store store, string baseUrl)
    {
        _app = app;
        _store = store;
        BaseUrl = baseUrl;
    }

    /// <summary>The bound address with a trailing "/"; endpoints are BaseUrl + "logingame" and so on.</summary>
    public string BaseUrl { get; }

    public static async Task<StandInServer> StartAsync(StandInOptions options, string urls = "http://127.0.0.1:0", CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();

        // The database comes before the web host, so a failure in it throws before any port is
        // opened.
        var store = new Store(options.DatabasePath);
        store.Initialise(options.Log);
        var api = new Api(options, store);
        await api.SeedDemoAccountAsync();

        // The empty builder reads no appsettings.json and no ASPNETCORE_ variables, so a host
        // embedded in another program picks up nothing of that program's configuration.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(StandInServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
        });
        builder.WebHost.UseUrls(urls);
        // An empty builder has no routing services of its own, and mapping endpoints needs them.
        builder.Services.AddRoutingCore();
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 64;
            f.MultipartBodyLengthLimit = MaxBodyBytes;
        });
        // The last IHostLifetime registered is the one the host resolves, so this takes the place
        // of the console lifetime.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (options.Log is { } log)
            builder.Logging.AddProvider(new LineLoggerProvider(log));

        var app = builder.Build();
        // WebApplication runs endpoints at the end of its pipeline, so the guard sees a request
        // before its handler does.
        app.Use(api.GuardAsync);
        api.Map(app);

        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            // A failed start, for example on a port already in use, returns no instance that the
            // caller could dispose, so the cleanup happens here before the exception goes on.
            await app.DisposeAsync();
            store.ReleaseConnections();
            throw;
        }
        // Port 0 lets the system pick a port, and the real one is known only after the start.
        // Trimming first gives exactly one slash whether or not the address ended with one.
        var bound = app.Urls.First().TrimEnd('/') + "/";
        options.Log?.Invoke($"stand-in server listening on {bound}");
        return new StandInServer(app, store, bound);
    }

    /// <summary>The user's balance (kept equal to the sum of their ledger rows); 0 for an unknown e-mail.</summary>
    public long BalanceOf(string email) => _store.BalanceOf(email);

    public IReadOnlyList<string> PushTokensOf(string email) => _store.PushTokensOf(email);


    public async ValueTask DisposeAsync()
    {
        // Only the first caller gets past this; a later one returns at once, without waiting for
        // the first to finish stopping.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            // The application goes first because its handlers use the store; the finally block
            // does both steps even if stopping throws.
            await _app.DisposeAsync();
            _store.ReleaseConnections();
        }
    }

    /// <summary>
    /// 1234567 becomes "1,234,567" whatever the culture of the machine.
    /// </summary>
    internal static string Points(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The embedding program owns Ctrl+C and SIGTERM; the server stops only when disposed.</summary>
    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private sealed class LineLoggerProvider(Action<string> sink) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new LineLogger(sink, categoryName);
        public void Dispose() { }
    }

    private sealed class LineLogger(Action<string> sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var line = $"{logLevel}: {category}: {formatter(state, exception)}";
            // Each event stays one call to the sink; an exception adds its type and message but no
            // stack trace.
            sink(exception is null ? line : $"{line} ({exception.GetType().Name}: {exception.Message})");
        }
    }
}
