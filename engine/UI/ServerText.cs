using System.Globalization;
using System.Text;

namespace Vantiro.Engine.UI;

/// <summary>
/// A text that came from outside (a server's message) made fit to show: control characters become spaces,
/// invisible format characters (direction overrides and the like) go, half of a surrogate pair becomes U+FFFD,
/// and a runaway text is cut at a whole character, so a strange answer can neither garble a panel nor flood it.
/// </summary>
public static class ServerText
{
    public const int DefaultMaxLength = 160;

    public static string Printable(string? message, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(message)) return "";
        var sb = new StringBuilder(Math.Min(message.Length, maxLength));
        for (var i = 0; i < message.Length && sb.Length < maxLength; i++)
        {
            var c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                if (sb.Length + 2 > maxLength) break;
                sb.Append(c).Append(message[++i]);
            }
            else if (char.IsSurrogate(c)) sb.Append('\uFFFD');
            else if (char.IsControl(c)) sb.Append(' ');
            else if (char.GetUnicodeCategory(c) != UnicodeCategory.Format) sb.Append(c);
        }
        return sb.ToString();
    }
}
