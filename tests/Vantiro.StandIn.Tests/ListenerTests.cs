using System.Net.Sockets;

namespace Vantiro.StandIn.Tests;

public class ListenerTests
{
    private static StandInOptions Options(string dir) => new() { DatabasePath = Path.Combine(dir, "standin.db") };

    private static string TempDir() => Path.Combine(Path.GetTempPath(), "vantiro-standin-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_request_sent_before_the_start_is_answered_once_the_server_is_up()
    {
        var dir = TempDir();
        var listener = StandInServer.ListenOnLoopback();
        var url = StandInServer.BaseUrlOf(listener);
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };

        // The request is on its way (connected, waiting in the backlog) before the server starts.
        var early = http.GetAsync("register");
        await Task.Delay(100);
        Assert.False(early.IsCompleted);
        await using var server = await StandInServer.StartAsync(Options(dir), listener);

        using var answer = await early;
        Assert.Equal(url, server.BaseUrl);
        Assert.Equal(200, (int)answer.StatusCode);
    }

    [Fact]
    public async Task The_socket_is_closed_when_the_server_stops_and_when_its_start_fails()
    {
        var dir = TempDir();
        var listener = StandInServer.ListenOnLoopback();
        var url = new Uri(StandInServer.BaseUrlOf(listener));
        var server = await StandInServer.StartAsync(Options(dir), listener);
        await server.DisposeAsync();
        await AssertRefused(url);

        // A file where the database's folder should be: the start fails, and clients are refused, not left hanging.
        var blocked = StandInServer.ListenOnLoopback();
        var blockedUrl = new Uri(StandInServer.BaseUrlOf(blocked));
        var notAFolder = Path.Combine(dir, "not-a-folder");
        await File.WriteAllTextAsync(notAFolder, "");
        await Assert.ThrowsAnyAsync<Exception>(() => StandInServer.StartAsync(Options(notAFolder), blocked));
        await AssertRefused(blockedUrl);
    }

    private static async Task AssertRefused(Uri url)
    {
        using var client = new TcpClient();
        var e = await Assert.ThrowsAsync<SocketException>(() => client.ConnectAsync(url.Host, url.Port));
        Assert.Equal(SocketError.ConnectionRefused, e.SocketErrorCode);
    }
}
