namespace VantiroMain;

/// <summary>
/// What came back for one request: the status and body text, or <see cref="Failure"/> when there was no
/// usable answer (refused, reset, timed out, too large). Failure texts name the kind of fault, never a
/// header, body or token.
/// </summary>
public sealed record HttpAnswer(int Status, string? Text, string? Failure)
{
    public bool Arrived => Failure is null;
    public bool IsSuccessStatus => Status is >= 200 and <= 299;

    public static HttpAnswer Failed(string failure, int status = 0) => new(status, null, failure);
}
