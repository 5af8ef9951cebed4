using System.Globalization;
using System.Net;
using System.Net.Sockets;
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

    private readonly Socket? _listener;

    private StandInServer(WebApplication app, Store store, string baseUrl, Socket? listener)
    {
        _app = app;
        _store = store;
        BaseUrl = baseUrl;
        _listener = listener;
    }

    /// <summary>The bound address with a trailing "/"; endpoints are BaseUrl + "logingame" and so on.</summary>
    public string BaseUrl { get; }

    public static Task<StandInServer> StartAsync(StandInOptions options, string urls = "http://127.0.0.1:0", CancellationToken ct = default) =>
        StartAsync(options, urls, listener: null, ct);

    /// <summary>
    /// A loopback socket listening on a free port, for <see cref="StartAsync(StandInOptions, Socket, CancellationToken)"/>:
    /// its address is known at once, and clients that connect before the server is up wait in its backlog
    /// instead of being refused, so an embedding program need not wait for the start.
    /// </summary>
    public static Socket ListenOnLoopback()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The address of a socket from <see cref="ListenOnLoopback"/>, in the form of <see cref="BaseUrl"/>.</summary>
    public static string BaseUrlOf(Socket listener) => $"http://{(IPEndPoint)listener.LocalEndPoint!}/";

    /// <summary>
    /// Starts serving on <paramref name="listener"/> (from <see cref="ListenOnLoopback"/>), which the server then
    /// owns: it is closed when the server stops, or at once when the start fails, so waiting clients are refused
    /// rather than left hanging.
    /// </summary>
    public static Task<StandInServer> StartAsync(StandInOptions options, Socket listener, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return StartAsync(options, urls: null, listener, ct);
    }

    private static async Task<StandInServer> StartAsync(StandInOptions options, string? urls, Socket? listener, CancellationToken ct)
    {
        try
        {
            return await StartCoreAsync(options, urls, listener, ct);
        }
        catch
        {
            listener?.Dispose();
            throw;
        }
    }

    private static async Task<StandInServer> StartCoreAsync(StandInOptions options, string? urls, Socket? listener, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();

        var store = new Store(options.DatabasePath, options.StartFault);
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
            if (listener != null) k.ListenHandle((ulong)listener.Handle);
        });
        if (urls != null) builder.WebHost.UseUrls(urls);
        builder.Services.AddRoutingCore();
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 64;
            f.MultipartBodyLengthLimit = MaxBodyBytes;
        });
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (options.Log is { } log)
            builder.Logging.AddProvider(new LineLoggerProvider(log));

        var app = builder.Build();
        app.Use(api.GuardAsync);
        api.Map(app);

        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            store.ReleaseConnections();
            throw;
        }
        var bound = listener != null ? BaseUrlOf(listener) : app.Urls.First().TrimEnd('/') + "/";
        options.Log?.Invoke($"stand-in server listening on {bound}");
        return new StandInServer(app, store, bound, listener);
    }

    /// <summary>The user's balance (kept equal to the sum of their ledger rows); 0 for an unknown e-mail.</summary>
    public long BalanceOf(string email) => _store.BalanceOf(email);

    public IReadOnlyList<string> PushTokensOf(string email) => _store.PushTokensOf(email);


    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
            _listener?.Dispose();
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
