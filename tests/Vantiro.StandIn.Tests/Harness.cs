using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Vantiro.StandIn.Tests;

/// <summary>The stand-in under test, with a clock the test moves and the requests its tests send.</summary>
public sealed class Harness : IAsyncDisposable
{
    public const string DemoEmail = StandInFixture.DemoEmail;
    public const string DemoPassword = StandInFixture.DemoPassword;
    private static readonly DateTimeOffset Start = new(2030, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly StandInFixture _standIn;

    private Harness(StandInFixture standIn)
    {
        _standIn = standIn;
        Http = new HttpClient { BaseAddress = new Uri(standIn.BaseUrl) };
    }

    public StandInOptions Options => _standIn.Options;
    public StandInServer Server => _standIn.Server;
    public HttpClient Http { get; }
    public DateTimeOffset Now { get; set; } = Start;
    public List<string> LogLines => _standIn.LogLines;
    public string DatabasePath => Options.DatabasePath;

    public static async Task<Harness> StartAsync(Action<StandInOptions>? configure = null)
    {
        Harness? harness = null;
        var standIn = await StandInFixture.StartAsync(options =>
        {
            options.Clock = () => harness?.Now ?? Start;
            configure?.Invoke(options);
        });
        return harness = new Harness(standIn);
    }

    public static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    public static MultipartFormDataContent Multipart(params (string Key, string Value)[] fields)
    {
        var content = new MultipartFormDataContent();
        foreach (var (key, value) in fields)
            content.Add(new StringContent(value), key);
        return content;
    }

    /// <summary>A client whose connections come from <paramref name="address"/> (another loopback address), as another device's would.</summary>
    public HttpClient ClientFrom(string address)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                try
                {
                    socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(address), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = new Uri(Server.BaseUrl) };
    }

    public async Task<JsonElement> PostAsync(string path, HttpContent body, string? token = null, HttpClient? client = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body };
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "bearer " + token);
        return await SendAsync(request, client);
    }

    public async Task<JsonElement> GetAsync(string path, string? authorization)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // Takes the whole header value, scheme included, whereas PostAsync adds "bearer " itself.
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        return await SendAsync(request);
    }

    private async Task<JsonElement> SendAsync(HttpRequestMessage request, HttpClient? client = null)
    {
        using var response = await (client ?? Http).SendAsync(request);
        Assert.Equal(new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" }, response.Content.Headers.ContentType);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    public Task<JsonElement> LoginAsync(string email = DemoEmail, string password = DemoPassword, bool multipart = false, HttpClient? client = null)
    {
        var fields = new[] { ("email", email), ("password", password), ("isgame", "yes") };
        return PostAsync("logingame", multipart ? Multipart(fields) : Form(fields), client: client);
    }

    public async Task<string> TokenAsync(string email = DemoEmail, string password = DemoPassword)
    {
        var answer = await LoginAsync(email, password);
        // Fails here on a refused sign-in, before a missing token can cause a less clear error.
        Assert.Equal("S001", answer.Code());
        return answer.GetProperty("data").GetProperty("token").GetString()!;
    }

    public static readonly string[] RedeemPaths = ["puzzleredeem", "game2redeem", "game3redeem", "game4redeem"];

    /// <summary>
    /// Games count from 1, so game 3 uses index 2; a number outside 1 to 4 throws. The token
    /// travels both as a form field and in the header.
    /// </summary>
    public Task<JsonElement> RedeemAsync(string token, int game, long points) =>
        PostAsync(RedeemPaths[game - 1], Form(("mudraqty", points.ToString()), ("gameNo", game.ToString()), ("AuthToken", token)), token);

    public async Task<(int Status, string Html)> PageAsync(string pathAndQuery)
    {
        using var response = await Http.GetAsync(pathAndQuery);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Returns the status unchecked, so tests can expect a 400 as well as a 200.
    /// </summary>
    public async Task<(int Status, string Html)> PostPageAsync(string path, params (string Key, string Value)[] fields)
    {
        using var response = await Http.PostAsync(path, Form(fields));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public SqliteConnection OpenDatabase()
    {
        // Opens a second connection beside the running server, unpooled so that it lets go of the
        // file when disposed.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _standIn.DisposeAsync();
    }
}

public static class JsonExtensions
{
    /// <summary>
    /// A missing code gives null, while Msg and Message throw if their property is absent and turn
    /// only a JSON null into an empty string.
    /// </summary>
    public static string? Code(this JsonElement e) => e.TryGetProperty("code", out var c) ? c.GetString() : null;
    public static string Msg(this JsonElement e) => e.GetProperty("msg").GetString() ?? "";
    public static string Message(this JsonElement e) => e.GetProperty("data").GetProperty("message").GetString() ?? "";
}
