/*
 * Plays the web server for the hub tests without any network. A test chains Json, Html, Reset and
 * Slow to fill the route table, then passes the Handler method itself to HubApp as a factory; all
 * handlers made from one FakeServer share its routes and its request list. Paths are matched
 * without the leading slash and without the query, so a route is written as "logingame".
 */
using System.Net;
using System.Text;

namespace Vantiro.Hub.Tests;

/// <summary>An HTTP handler that answers each path with a fixed body (or a fault) and records the requests.</summary>
public sealed class FakeServer
{
    public const string BaseUrl = "http://fake.test/";

    /// <summary>
    /// Holds functions and not finished responses, so each request gets a new response whose
    /// content has not been read yet. Setting a path again replaces its earlier answer.
    /// </summary>
    private readonly Dictionary<string, Func<HttpRequestMessage, Task<HttpResponseMessage>>> _routes = new();

    public List<(HttpRequestMessage Request, string Body)> Requests { get; } = new();

    public FakeServer Json(string path, string body, HttpStatusCode status = HttpStatusCode.OK)
    {
        _routes[path] = _ => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
        return this;
    }

    public FakeServer Html(string path, HttpStatusCode status)
    {
        _routes[path] = _ => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent("<html><body>oops</body></html>", Encoding.UTF8, "text/html") });
        return this;
    }

    public FakeServer Reset(string path)
    {
        _routes[path] = _ => Task.FromException<HttpResponseMessage>(new HttpRequestException(HttpRequestError.ConnectionError, "reset"));
        return this;
    }

    /// <summary>The path takes <paramref name="seconds"/> to answer <paramref name="body"/>.</summary>
    public FakeServer Slow(string path, string body, double seconds)
    {
        _routes[path] = async _ =>
        {
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        };
        return this;
    }

    public HttpMessageHandler Handler() => new RouteHandler(this);

    private sealed class RouteHandler(FakeServer server) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Read to text before answering, so a test can inspect the body later even if the
            // request's content has been disposed. A request without content is recorded with "".
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
            // Requests may arrive at the same time, and List is not made for concurrent adds.
            lock (server.Requests) server.Requests.Add((request, body));
            var path = request.RequestUri!.AbsolutePath.TrimStart('/');
            // A path without a route is still recorded, then gets an empty 404.
            return server._routes.TryGetValue(path, out var answer)
                ? await answer(request)
                : new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("") };
        }
    }
}
