/*
 * Checks the requests that WireFormat.Build makes without sending any of them, so the addresses
 * only have to parse. The cases cover the choice between URL-encoded and multipart forms, the
 * order and exact text of headers, the content type of a GET, and the refusal of bad header values
 * and URLs.
 */
using VantiroMain;

namespace Vantiro.Hub.Tests.Net;

public class WireFormatTests
{
    private static KeyValuePair<string, string> KV(string k, string v) => new(k, v);

    private static readonly KeyValuePair<string, string>[] JsonHeaders =
        [KV("Content-Type", "application/json"), KV("Accept", "application/json"), KV("Authorization", WireFormat.Bearer("tok"))];

    /// <summary>
    /// At length 0 the field is still written, as a bare "AuthToken=" at the end of the body.
    /// </summary>
    [Theory]
    // value length, expected media type
    [InlineData(0, "application/x-www-form-urlencoded")]
    [InlineData(256, "application/x-www-form-urlencoded")]
    [InlineData(257, "multipart/form-data")]
    public async Task Form_switches_to_multipart_only_past_256_characters(int length, string mediaType)
    {
        var token = new string('t', length);
        using var request = WireFormat.Build(HttpMethod.Post, "http://127.0.0.1/game2redeem", JsonHeaders,
            [KV("mudraqty", "120"), KV("gameNo", "2"), KV("AuthToken", token)]);

        // JsonHeaders asks for application/json, but with form fields present the form's own media
        // type wins.
        Assert.Equal(mediaType, request.Content!.Headers.ContentType!.MediaType);
        var body = await request.Content.ReadAsStringAsync();
        if (mediaType.StartsWith("multipart", StringComparison.Ordinal))
        {
            // A multipart body contains a boundary, so the field order is checked by position
            // instead of comparing the whole text.
            Assert.True(body.IndexOf("name=\"mudraqty\"", StringComparison.Ordinal) < body.IndexOf("name=\"gameNo\"", StringComparison.Ordinal));
            Assert.Contains(token, body);
        }
        else
        {
            Assert.Equal("mudraqty=120&gameNo=2&AuthToken=" + token, body);
        }
    }

    [Fact]
    public void Headers_keep_their_order_and_the_exact_bearer_value()
    {
        using var request = WireFormat.Build(HttpMethod.Post, "http://127.0.0.1/getuserfbt",
            [KV("Accept", "application/json"), KV("Authorization", WireFormat.Bearer("abc")), KV("X-Late", "1")], [KV("a", "b")]);
        // X-Late shows that a header after Authorization keeps its place.
        Assert.Equal(["Accept", "Authorization", "X-Late"], request.Headers.Select(h => h.Key));
        Assert.Equal("bearer abc", request.Headers.GetValues("Authorization").Single());
        // A null token leaves the scheme with its trailing space.
        Assert.Equal("bearer ", WireFormat.Bearer(null));
    }

    [Fact]
    public void A_get_keeps_its_json_content_type_on_an_empty_body()
    {
        // Null fields mean no form, yet a content object must exist: HttpClient keeps Content-Type
        // on the content, so it is there with length zero.
        using var request = WireFormat.Build(HttpMethod.Get, "http://127.0.0.1/getgameinfo", JsonHeaders, null);
        Assert.Equal("application/json", request.Content!.Headers.ContentType!.MediaType);
        Assert.Equal(0, request.Content.Headers.ContentLength);
    }

    /// <summary>
    /// A single trailing line feed is enough for refusal. The message must not repeat the value,
    /// since a bearer token could otherwise end up in a log.
    /// </summary>
    [Theory]
    [InlineData("tok\r\nX-Injected: 1")]
    [InlineData("tok\n")]
    public void A_header_value_with_a_line_break_is_refused_without_echoing_it(string token)
    {
        var e = Assert.Throws<ArgumentException>(() =>
            WireFormat.Build(HttpMethod.Get, "http://127.0.0.1/x", [KV("Authorization", WireFormat.Bearer(token))], null));
        Assert.DoesNotContain("tok", e.Message);
    }

    /// <summary>
    /// The first text isn't an absolute URL at all; the second parses as one and is refused for its
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void Only_http_urls_are_accepted(string url) =>
        Assert.Throws<ArgumentException>(() => WireFormat.Build(HttpMethod.Get, url, [], null));
}
