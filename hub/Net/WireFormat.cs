using System.Net.Http.Headers;
using System.Text;

namespace VantiroMain;

/// <summary>
/// Builds the server's requests: headers in the given order, form fields in the given order as an HTML form
/// (URL-encoded while no value is longer than <see cref="MaxUrlEncodedValueLength"/> characters, multipart
/// otherwise). The form's own content type takes the place of the "application/json" Content-Type header.
/// The HTTP client keeps the order among the other headers but always writes the content headers
/// (Content-Type, Content-Length) after them, so on the wire Content-Type follows Accept and Authorization;
/// HTTP gives the order of different header names no meaning, so the server reads the same request.
/// </summary>
public static class WireFormat
{
    public const int MaxUrlEncodedValueLength = 256;
    /// <summary>The Authorization value: lower-case "bearer", one blank, the token (empty when there is none).</summary>
    public static string Bearer(string? token) => "bearer " + token;

    /// <summary>True when the fields go as multipart form data.</summary>
    public static bool NeedsMultipart(IEnumerable<KeyValuePair<string, string>> form) =>
        form.Any(f => (f.Value?.Length ?? 0) > MaxUrlEncodedValueLength);

    /// <summary>
    /// A request for <paramref name="url"/>. <paramref name="form"/> null means no body (GET). A header value
    /// with a line break or other control character is refused, since it would split the request; the
    /// exception names the header but never its value.
    /// </summary>
    public static HttpRequestMessage Build(
        HttpMethod method,
        string url,
        IReadOnlyList<KeyValuePair<string, string>> headers,
        IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(headers);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The request URL is not an absolute http(s) URL.", nameof(url));

        var request = new HttpRequestMessage(method, uri);
        string? contentType = null;
        foreach (var (name, value) in headers)
        {
            if (value is null || value.Any(c => char.IsControl(c)))
                throw new ArgumentException($"Header \"{name}\" holds no value or a control character.", nameof(headers));
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                contentType = value; // goes on the content below
                continue;
            }
            if (!request.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"Header \"{name}\" cannot be sent.", nameof(headers));
        }

        if (form is not null)
        {
            // The form's own type (URL-encoded or multipart with its boundary) replaces the JSON placeholder.
            request.Content = NeedsMultipart(form) ? Multipart(form) : new FormUrlEncodedContent(form);
        }
        else if (contentType is not null)
        {
            // A GET still carries its Content-Type header, so it travels on an empty body.
            request.Content = new ByteArrayContent([]);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        return request;
    }

    private static MultipartFormDataContent Multipart(IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var content = new MultipartFormDataContent();
        foreach (var (name, value) in form)
        {
            var part = new StringContent(value ?? "", Encoding.UTF8);
            part.Headers.ContentType = null; // plain form fields, like a browser sends them
            part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = Quote(name) };
            content.Add(part);
        }
        return content;
    }

    private static string Quote(string name) => "\"" + name.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
