using System.Net;
using System.Text;

namespace VantiroMain;

/// <summary>
/// Sends requests on a background task and hands each result to <c>post</c>, which the app points at the
/// frame loop's queue so that answer handlers run on the main thread. Every request ends in exactly one
/// <see cref="HttpAnswer"/>: a time-out, a reset or an answer over the size limit is reported as a failure
/// rather than left hanging. After <see cref="Dispose"/> nothing more is delivered.
/// </summary>
public sealed class HttpTransport : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    public const int DefaultMaxAnswerBytes = 1024 * 1024;

    private readonly HttpClient _client;
    private readonly Action<Action> _post;
    private readonly CancellationTokenSource _life = new();

    public HttpTransport(Action<Action> post, TimeSpan? timeout = null, int maxAnswerBytes = DefaultMaxAnswerBytes, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(post);
        Timeout = timeout ?? DefaultTimeout;
        if (Timeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(timeout), "The time-out must be positive.");
        if (maxAnswerBytes <= 0)
            throw new ArgumentOutOfRangeException(nameof(maxAnswerBytes), "The answer limit must be positive.");
        MaxAnswerBytes = maxAnswerBytes;
        _post = post;
        var ownHandler = handler is null;
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // Our own token bounds the whole exchange, body included; the client's time-out would not.
        _client = new HttpClient(handler, disposeHandler: ownHandler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>Whole exchange, from sending to the last byte of the answer.</summary>
    public TimeSpan Timeout { get; }

    public int MaxAnswerBytes { get; }

    /// <summary>
    /// Sends <paramref name="request"/> (and disposes it) and posts <paramref name="onAnswer"/> with the result.
    /// The returned task ends once the result has been posted; callers may ignore it.
    /// </summary>
    public Task Send(HttpRequestMessage request, Action<HttpAnswer> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onAnswer);
        return Task.Run(() => RunAsync(request, onAnswer));
    }

    private async Task RunAsync(HttpRequestMessage request, Action<HttpAnswer> onAnswer)
    {
        HttpAnswer answer;
        using (request)
        using (var cts = CancellationTokenSource.CreateLinkedTokenSource(_life.Token))
        {
            cts.CancelAfter(Timeout);
            try
            {
                answer = await ExchangeAsync(request, cts.Token);
            }
            catch (OperationCanceledException) when (_life.IsCancellationRequested)
            {
                return;
            }
            catch (OperationCanceledException)
            {
                answer = HttpAnswer.Failed($"no answer within {Timeout.TotalSeconds:0.#} s");
            }
            catch (HttpRequestException e)
            {
                answer = HttpAnswer.Failed($"connection failed ({e.HttpRequestError})");
            }
            catch (IOException)
            {
                answer = HttpAnswer.Failed("connection lost while reading the answer");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                answer = HttpAnswer.Failed($"request failed ({e.GetType().Name})");
            }
        }
        if (_life.IsCancellationRequested)
            return;
        try
        {
            _post(() => onAnswer(answer));
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // The frame loop is gone (the app is closing); nobody is left to tell.
        }
    }

    private async Task<HttpAnswer> ExchangeAsync(HttpRequestMessage request, CancellationToken ct)
    {
        using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
        int status = (int)response.StatusCode;
        if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            return HttpAnswer.Failed(TooLarge, status);

        await using var stream = await response.Content.ReadAsStreamAsync(ct);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes)
                return HttpAnswer.Failed(TooLarge, status);
            buffer.Write(chunk, 0, read);
        }
        return new HttpAnswer(status, Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), response.Content.Headers.ContentType?.CharSet), null);
    }

    private string TooLarge => $"answer larger than {MaxAnswerBytes / 1024} KB refused";

    private static string Decode(ReadOnlySpan<byte> bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { /* unknown charset: UTF-8 is the web's default */ }
        }
        var preamble = encoding.Preamble;
        if (!preamble.IsEmpty && bytes.StartsWith(preamble))
            bytes = bytes[preamble.Length..];
        return encoding.GetString(bytes);
    }

    public void Dispose()
    {
        if (_life.IsCancellationRequested)
            return;
        _life.Cancel();
        _client.Dispose();
    }
}
