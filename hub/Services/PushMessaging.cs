using System.Security.Cryptography;
using System.Text;
using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace VantiroMain;

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class PushMessage(string from, IReadOnlyDictionary<string, string>? data = null)
{
    public string From { get; } = from;
    public IReadOnlyDictionary<string, string> Data { get; } = data ?? new Dictionary<string, string>();
}

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

/// <summary>
/// The desktop stand-in for the push-messaging service: a per-install registration token (derived from the device
/// identifier) is delivered on the main thread to each new token subscriber, one frame after it subscribes.
/// Incoming messages only arrive when something calls <see cref="Deliver"/> (tests).
/// </summary>
public static class PushMessaging
{
    private static EventHandler<TokenReceivedEventArgs>? _tokenReceived;

    static PushMessaging() => Runtime.RegisterStaticReset(() => { _tokenReceived = null; MessageReceived = null; });

    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (value is null) return;
            var token = RegistrationToken(PlatformServices.Current.DeviceId);
            MainThread.Post(() =>
            {
                // Only a handler that is still subscribed hears the token.
                if (_tokenReceived?.GetInvocationList().Contains(value) == true)
                    value(null, new TokenReceivedEventArgs(token));
            });
        }
        remove => _tokenReceived -= value;
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>The stand-in's registration token of an install: stable, and not the device identifier itself.</summary>
    public static string RegistrationToken(string deviceId) =>
        "vpt-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("vantiro-push:" + deviceId))).ToLowerInvariant();

    /// <summary>Delivers an incoming message to the subscribers (the stand-in never receives any by itself).</summary>
    public static void Deliver(PushMessage message) => MessageReceived?.Invoke(null, new MessageReceivedEventArgs(message));
}
