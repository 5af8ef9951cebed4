using System.Net;
using System.Net.Http.Headers;
using System.Text;
using VantiroMain;

namespace Vantiro.Hub.Tests.Net;

public class HttpTransportTests
{
    private static KeyValuePair<string, string> KV(string k, string v) => new(k, v);

    /// <summary>
    /// Authorization must stay last: the login request has no token yet and takes just the first
    /// two headers with [..2].
    /// </summary>
    private static KeyValuePair<string, string>[] Headers(string? token) =>
        [KV("Content-Type", "application/json"), KV("Accept", "application/json"), KV("Authorization", WireFormat.Bearer(token))];

    /// <summary>Sends and waits for the posted answer; also checks that it came through the post delegate.</summary>
    private static async Task<HttpAnswer> SendAsync(HttpTransport transport, HttpRequestMessage request, List<Action> posted)
    {
        HttpAnswer? answer = null;
        await transport.Send(request, a => answer = a);
        Assert.Null(answer); // nothing runs until the main thread drains its queue
        // This is the same lock the post delegate takes, since a callback may be posted from
        // another thread. Clearing the list lets one test send several requests without running
        // old callbacks again.
        lock (posted) { foreach (var a in posted) a(); posted.Clear(); }
        return answer!;
    }

    /// <summary>
    /// The delegate only stores the callback, so nothing runs until the test drains the list.
    /// </summary>
    private static HttpTransport Transport(List<Action> posted, HttpMessageHandler? handler = null, TimeSpan? timeout = null) =>
        new(a => { lock (posted) posted.Add(a); }, timeout, handler: handler);

    [Fact]
    public async Task Login_and_a_multipart_push_token_reach_the_stand_in_server()
    {
        // The three requests build on each other: the token from the login answer authorizes the
        // upload and the game info request.
        await using var server = await StandInFixture.StartAsync();
        var posted = new List<Action>();
        using var transport = Transport(posted);

        var login = await SendAsync(transport, WireFormat.Build(HttpMethod.Post, server.BaseUrl + "logingame", Headers(null)[..2],
            [KV("email", StandInFixture.DemoEmail), KV("password", StandInFixture.DemoPassword), KV("isgame", "yes")]), posted);
        Assert.True(login.Arrived);
        Assert.Equal(200, login.Status);
        var response = JsonRecords.Read<LoginResponse>(login.Text)!;
        Assert.Equal("S001", response.code);
        Assert.False(string.IsNullOrEmpty(response.data.token));

        var longToken = new string('f', 300); // past 256 characters: multipart
        var upload = await SendAsync(transport, WireFormat.Build(HttpMethod.Post, server.BaseUrl + "getuserfbt", Headers(response.data.token),
            [KV("email", StandInFixture.DemoEmail), KV("userfbtoken", longToken), KV("userdeviceid", "device-1")]), posted);
        Assert.Equal("S001", JsonRecords.Read<RedeemResponse>(upload.Text)!.code);
        // Asking the server for the stored token shows that the multipart body was parsed whole,
        // which the answer's code alone would not.
        Assert.Contains(longToken, server.Server.PushTokensOf(StandInFixture.DemoEmail));

        var info = await SendAsync(transport, WireFormat.Build(HttpMethod.Get, server.BaseUrl + "getgameinfo", Headers(response.data.token), null), posted);
        Assert.False(string.IsNullOrEmpty(JsonRecords.Read<GameConversion>(info.Text)!.data!.game3));
    }

    [Fact]
    public async Task A_refused_connection_is_a_failure()
    {
        var posted = new List<Action>();
        using var transport = Transport(posted);
        // Port 1 on loopback: nothing listens there.
        var answer = await SendAsync(transport, new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1:1/"), posted);
        // The refusal has to come back as an answer with Arrived false; an exception from Send
        // would fail the test earlier.
        Assert.False(answer.Arrived);
        Assert.Contains("connection failed", answer.Failure);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        var posted = new List<Action>();
        // The handler waits until its token is cancelled, so only the transport's 200 ms limit can
        // end the request. Its return is never reached.
        using var transport = Transport(posted, new FakeHandler(async (_, ct) => { await Task.Delay(Timeout.Infinite, ct); return null!; }),
            TimeSpan.FromMilliseconds(200));
        var answer = await SendAsync(transport, new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1/"), posted);
        Assert.StartsWith("no answer within", answer.Failure);
    }

    [Fact]
    public async Task A_body_that_stalls_after_the_headers_also_times_out()
    {
        var posted = new List<Action>();
        // The headers come back at once and only the body hangs, so this passes only if the time
        // limit also covers reading the content.
        using var transport = Transport(posted, new FakeHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StreamContent(new StallingStream()),
        })), TimeSpan.FromMilliseconds(200));
        var answer = await SendAsync(transport, new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1/"), posted);
        Assert.StartsWith("no answer within", answer.Failure);
    }

    [Fact]
    public async Task A_reset_while_reading_is_a_failure()
    {
        var posted = new List<Action>();
        // Status 200 has already been received when the first read fails, so a good status alone
        // must not count as an arrived answer.
        using var transport = Transport(posted, new FakeHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StreamContent(new ResettingStream()),
        })));
        var answer = await SendAsync(transport, new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1/"), posted);
        Assert.Equal("connection lost while reading the answer", answer.Failure);
    }

    /// <summary>
    /// The limit is inclusive: 1,048,576 bytes arrive and 1,048,577 do not. The oversized body is
    /// tried with and without an announced length, because a check of Content-Length alone would
    /// let the last row through.
    /// </summary>
    [Theory]
    // body size in bytes, whether the length is announced, whether it arrives
    [InlineData(1024 * 1024, true, true)]
    [InlineData(1024 * 1024 + 1, true, false)]
    [InlineData(1024 * 1024 + 1, false, false)]
    public async Task Answers_over_one_megabyte_are_refused(int size, bool announced, bool arrives)
    {
        var posted = new List<Action>();
        using var transport = Transport(posted, new FakeHandler((_, _) =>
        {
            HttpContent content = announced
                ? new ByteArrayContent(new byte[size])
                : new StreamContent(new MemoryStream(new byte[size]));
            // StreamContent over a seekable stream would work out its length when asked. Setting
            // null explicitly leaves it unannounced, so the excess shows only while the bytes are
            // read.
            if (!announced) content.Headers.ContentLength = null;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
        }));
        var answer = await SendAsync(transport, new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1/"), posted);
        Assert.Equal(arrives, answer.Arrived);
        if (!arrives) Assert.Contains("refused", answer.Failure);
    }

    [Fact]
    public async Task An_html_error_page_arrives_as_text_with_its_status()
    {
        var posted = new List<Action>();
        using var transport = Transport(posted, new FakeHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.BadGateway)
        {
            Content = new StringContent("<html>Bad gateway</html>", Encoding.UTF8, "text/html"),
        })));
        var answer = await SendAsync(transport, new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1/"), posted);
        // Arrived means that an HTTP answer was received, whatever its status; IsSuccessStatus
        // judges the 502. The HTML text then reads as null, not as an exception.
        Assert.True(answer.Arrived);
        Assert.Equal(502, answer.Status);
        Assert.False(answer.IsSuccessStatus);
        Assert.Null(JsonRecords.Read<RedeemResponse>(answer.Text));
    }

    [Fact]
    public async Task The_charset_of_the_answer_is_honoured()
    {
        var posted = new List<Action>();
        // In Latin-1 the é is the single byte 0xE9, which is not valid UTF-8 before a quote.
        // Decoding with the wrong charset would therefore change the text and fail the comparison.
        var latin1 = Encoding.Latin1.GetBytes("{\"msg\":\"café\"}");
        using var transport = Transport(posted, new FakeHandler((_, _) =>
        {
            var content = new ByteArrayContent(latin1);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "iso-8859-1" };
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
        }));
        var answer = await SendAsync(transport, new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1/"), posted);
        Assert.Equal("café", JsonRecords.Read<RedeemResponse>(answer.Text)!.msg);
    }

    [Fact]
    public async Task Nothing_is_delivered_after_dispose()
    {
        var posted = new List<Action>();
        var gate = new TaskCompletionSource();
        // The handler is held at the gate, so the request is still under way when the transport is
        // disposed. It ends either by cancellation or by the gate opening, and neither may post a
        // callback.
        var transport = Transport(posted, new FakeHandler(async (_, ct) => { await gate.Task.WaitAsync(ct); return new HttpResponseMessage(HttpStatusCode.OK); }));
        var sending = transport.Send(new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1/"), _ => { });
        transport.Dispose();
        gate.SetResult();
        // Awaiting the send first makes sure that a late post would already be in the list, and
        // that disposal does not surface as an exception.
        await sending;
        Assert.Empty(posted);
    }

    /// <summary>
    /// Hands the transport's own cancellation token to the test's delegate, which is what lets a
    /// waiting handler notice a timeout or disposal.
    /// </summary>
    private sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) => answer(request, ct);
    }

    /// <summary>
    /// A body that never yields a byte until the read is cancelled. Only the Memory overload is
    /// overridden; the other read methods still see an empty stream and report its end.
    /// </summary>
    private sealed class StallingStream : MemoryStream
    {
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct)
        {
            await Task.Delay(Timeout.Infinite, ct);
            return 0;
        }
    }

    /// <summary>
    /// Returns a faulted task instead of throwing directly, so the error appears when the read is
    /// awaited, as with a real connection.
    /// </summary>
    private sealed class ResettingStream : MemoryStream
    {
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct) =>
            ValueTask.FromException<int>(new IOException("Connection reset by peer"));
    }
}
