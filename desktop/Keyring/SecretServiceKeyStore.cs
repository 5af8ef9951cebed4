/*
 * Stores, finds and deletes the credential key in the desktop keyring over D-Bus. TryConnect is
 * the way to get an instance: it connects, opens a session and finds the default collection, and
 * returns null on failure so that DesktopCredentials can use a key file. LoadKey, StoreKey and
 * DeleteKey are blocking calls that hand async work to Run, which sets the time limit; the work
 * goes through CallAsync, which builds one message per call. The connection, session path and
 * attributes stay the same for the life of the store, and searching and creating share those
 * attributes.
 */
using Tmds.DBus.Protocol;
using Vantiro.Engine.Storage;

namespace Vantiro.Desktop.Keyring;

/// <summary>
/// Keeps the credential key as one item of the desktop's Secret Service keyring (org.freedesktop.secrets, default
/// collection), found by its attributes. The secret travels in a "plain" session, which the Secret Service API
/// allows on the user's own session bus. A locked keyring is unlocked through the service's own prompt.
/// Every call is bounded by a time-out and throws when the keyring does not answer, so a lost connection is
/// never mistaken for a missing key.
/// </summary>
public sealed class SecretServiceKeyStore : ICredentialKeyStore, IDisposable
{
    private const string Bus = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string PromptInterface = "org.freedesktop.Secret.Prompt";
    /// <summary>
    /// The Secret Service answers with this path where it has no object to give: no collection, no
    /// item yet, or no prompt needed.
    /// </summary>
    private const string NoObject = "/";

    /// <summary>How long a connection attempt may take before the keyring counts as absent.</summary>
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(1.5);

    /// <summary>How long the user may take to answer an unlock prompt of the keyring.</summary>
    public static readonly TimeSpan PromptTimeout = TimeSpan.FromSeconds(60);

    private readonly DBusConnection _connection;
    private readonly ObjectPath _session;
    private readonly ObjectPath _collection;
    private readonly Dictionary<string, string> _attributes;
    /// <summary>
    /// Same value as the connection limit; the key operations add PromptTimeout to it.
    /// </summary>
    private readonly TimeSpan _callTimeout;

    private SecretServiceKeyStore(DBusConnection connection, ObjectPath session, ObjectPath collection, string installId, TimeSpan callTimeout)
    {
        _connection = connection;
        _session = session;
        _collection = collection;
        _callTimeout = callTimeout;
        // These pairs are the identity of the item: a search matches on them, so changing any of
        // them leaves an already stored key unfound. DesktopCredentials passes the full path of
        // the store as the install id, so a moved store looks for another item.
        _attributes = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["application"] = "vantiro-rewards",
            ["purpose"] = "credential-key",
            ["install"] = installId,
        };
    }

    public string Name => "the Secret Service keyring";

    /// <summary>
    /// The keyring on the session bus (or at <paramref name="address"/>), or null when no bus, no service or no
    /// default collection answers within <paramref name="timeout"/>. The reason goes to <paramref name="log"/>.
    /// <paramref name="installId"/> tells this install's key apart from another install's of the same user.
    /// </summary>
    public static SecretServiceKeyStore? TryConnect(string installId, Action<string> log, TimeSpan? timeout = null, string? address = null)
    {
        // Checked outside the try block, so a caller's mistake throws instead of looking like an
        // absent keyring.
        ArgumentException.ThrowIfNullOrEmpty(installId);
        ArgumentNullException.ThrowIfNull(log);
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            log("Keyring: no session bus.");
            return null;
        }
        var limit = timeout ?? DefaultConnectTimeout;
        var connection = new DBusConnection(address);
        try
        {
            // One limit covers all three steps together, not each of them.
            var (session, collection) = Run(async () =>
            {
                await connection.ConnectAsync();
                var session = await OpenSessionAsync(connection);
                var collection = await ReadDefaultAliasAsync(connection);
                return (session, collection);
            }, limit);
            if (collection.ToString() == NoObject)
            {
                connection.Dispose();
                log("Keyring: the Secret Service has no default collection.");
                return null;
            }
            // From here the store owns the connection, and its Dispose closes it; the failure
            // paths dispose of it themselves.
            return new SecretServiceKeyStore(connection, session, collection, installId, limit);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Time-outs land here too. Run only stops waiting and does not cancel the work, so
            // disposing also takes the connection away from a call still under way.
            connection.Dispose();
            log($"Keyring: no Secret Service answered ({Describe(e)}).");
            return null;
        }
    }

    /// <summary>
    /// Null means that no item matches or that its secret has the wrong size; a locked, dismissed
    /// or silent keyring throws. With the default limit the whole call may take 1.5 + 60 = 61.5 s,
    /// as the user may have to answer a prompt.
    /// </summary>
    public byte[]? LoadKey() => Run(async () =>
    {
        var item = await FindItemAsync(unlock: true);
        if (item is null)
            return null;
        var secret = await GetSecretAsync(item.Value);
        return secret.Length == KeyFileKeyStore.KeySize ? secret : null;
    }, _callTimeout + PromptTimeout);

    public void StoreKey(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KeyFileKeyStore.KeySize)
            throw new ArgumentException($"A credential key has {KeyFileKeyStore.KeySize} bytes.", nameof(key));
        Run(async () =>
        {
            var (item, prompt) = await CreateItemAsync(key);
            // The prompt is checked first: when one is needed the item path is still "/", and
            // testing the item first would reject a creation that only waits for the user.
            if (prompt.ToString() != NoObject)
                await PromptAsync(prompt);
            else if (item.ToString() == NoObject)
                throw new InvalidOperationException("The keyring did not create the item.");
            // Run needs a result type; the value is ignored.
            return true;
        }, _callTimeout + PromptTimeout);
    }

    /// <summary>
    /// Deletes every match, locked ones included, without unlocking them first; the service may ask
    /// for a prompt per item. All items share one time limit, and finding no match is not an error.
    /// </summary>
    public void DeleteKey() => Run(async () =>
    {
        var (unlocked, locked) = await SearchItemsAsync();
        foreach (var item in unlocked.Concat(locked))
        {
            var prompt = await CallAsync(item, ItemInterface, "Delete", null, null, static (m, _) => m.GetBodyReader().ReadObjectPath());
            if (prompt.ToString() != NoObject)
                await PromptAsync(prompt);
        }
        return true;
    }, _callTimeout + PromptTimeout);

    public void Dispose() => _connection.Dispose();

    // ---- Secret Service calls

    private async Task<ObjectPath?> FindItemAsync(bool unlock)
    {
        var (unlocked, locked) = await SearchItemsAsync();
        // An unlocked match is taken first, which spares the user a prompt.
        if (unlocked.Length > 0)
            return unlocked[0];
        if (locked.Length == 0 || !unlock)
            return null;
        // The reply holds the objects unlocked at once and a prompt path for the rest, so a
        // non-empty first part means no prompt is needed.
        var (done, prompt) = await CallAsync(ServicePath, ServiceInterface, "Unlock", "ao",
            (ref MessageWriter w) => w.WriteArray(locked),
            static (m, _) => { var r = m.GetBodyReader(); return (r.ReadArrayOfObjectPath(), r.ReadObjectPath()); });
        if (done.Length > 0)
            return done[0];
        if (prompt.ToString() != NoObject)
            await PromptAsync(prompt);
        (unlocked, _) = await SearchItemsAsync();
        // The search is repeated because PromptAsync returns no item. An item still locked throws,
        // since null would tell the caller that no key exists.
        return unlocked.Length > 0 ? unlocked[0] : throw new InvalidOperationException("The keyring stayed locked.");
    }

    private Task<(ObjectPath[] Unlocked, ObjectPath[] Locked)> SearchItemsAsync() =>
        CallAsync(ServicePath, ServiceInterface, "SearchItems", "a{ss}",
            (ref MessageWriter w) => WriteAttributes(ref w, _attributes),
            static (m, _) => { var r = m.GetBodyReader(); return (r.ReadArrayOfObjectPath(), r.ReadArrayOfObjectPath()); });

    private Task<byte[]> GetSecretAsync(ObjectPath item) =>
        CallAsync(item, ItemInterface, "GetSecret", "o",
            (ref MessageWriter w) => w.WriteObjectPath(_session),
            static (m, _) =>
            {
                // The secret is a struct of session, parameters, value and content type. Fields
                // can only be read in wire order, so the unwanted ones are read and dropped to
                // reach the value.
                var r = m.GetBodyReader();
                r.AlignStruct();
                r.ReadObjectPath();
                r.ReadArrayOfByte(); // parameters: empty for "plain"
                var value = r.ReadArrayOfByte();
                r.ReadString();
                return value;
            });

    /// <summary>
    /// The body must follow the signature exactly: a property dictionary, the secret struct, then
    /// the replace flag.
    /// </summary>
    private Task<(ObjectPath Item, ObjectPath Prompt)> CreateItemAsync(byte[] key) =>
        CallAsync(_collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b",
            (ref MessageWriter w) =>
            {
                var props = w.WriteDictionaryStart();
                w.WriteDictionaryEntryStart();
                w.WriteString("org.freedesktop.Secret.Item.Label");
                w.WriteVariantString("Vantiro Rewards credential key");
                w.WriteDictionaryEntryStart();
                w.WriteString("org.freedesktop.Secret.Item.Attributes");
                // This variant is written by hand: its signature first, then the dictionary that
                // the signature describes.
                w.WriteSignature("a{ss}");
                WriteAttributes(ref w, _attributes);
                w.WriteDictionaryEnd(props);
                w.WriteStructureStart();
                w.WriteObjectPath(_session);
                w.WriteArray(Array.Empty<byte>());
                w.WriteArray(key);
                w.WriteString("application/octet-stream");
                w.WriteBool(true); // replace this install's old key
            },
            static (m, _) => { var r = m.GetBodyReader(); return (r.ReadObjectPath(), r.ReadObjectPath()); });

    /// <summary>Shows the keyring's own prompt (an unlock dialog) and waits for the user's answer.</summary>
    private async Task PromptAsync(ObjectPath prompt)
    {
        // Continuations run asynchronously so that the waiting code does not run inside the
        // connection's signal handler.
        var completed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before Prompt is called, or a quick answer could arrive with nobody
        // listening.
        using var watch = await _connection.WatchSignalAsync(Bus, prompt, PromptInterface, "Completed",
            static (m, _) => m.GetBodyReader().ReadBool(),
            n =>
            {
                // The first outcome wins: the Try methods ignore whatever comes after it.
                if (n.HasValue) completed.TrySetResult(n.Value);
                else if (n.IsCompletion) completed.TrySetException(new InvalidOperationException("The keyring connection closed during a prompt."));
            },
            ObserverFlags.None, emitOnCapturedContext: false);
        await CallAsync(prompt, PromptInterface, "Prompt", "s", (ref MessageWriter w) => w.WriteString(""), static (_, _) => true);
        // The signal's boolean says whether the prompt was dismissed, so true is the failure.
        if (await completed.Task.WaitAsync(PromptTimeout))
            throw new InvalidOperationException("The keyring prompt was dismissed.");
    }

    /// <summary>
    /// The reply starts with a variant that a plain session does not use; it is read only to reach
    /// the session path behind it.
    /// </summary>
    private static Task<ObjectPath> OpenSessionAsync(DBusConnection connection) =>
        CallAsync(connection, ServicePath, ServiceInterface, "OpenSession", "sv",
            (ref MessageWriter w) => { w.WriteString("plain"); w.WriteVariantString(""); },
            static (m, _) => { var r = m.GetBodyReader(); r.ReadVariantValue(); return r.ReadObjectPath(); });

    private static Task<ObjectPath> ReadDefaultAliasAsync(DBusConnection connection) =>
        CallAsync(connection, ServicePath, ServiceInterface, "ReadAlias", "s",
            (ref MessageWriter w) => w.WriteString("default"),
            static (m, _) => m.GetBodyReader().ReadObjectPath());

    // ---- plumbing

    private delegate void BodyWriter(ref MessageWriter writer);

    private Task<T> CallAsync<T>(string path, string @interface, string member, string? signature, BodyWriter? body, MessageValueReader<T> reader) =>
        CallAsync(_connection, path, @interface, member, signature, body, reader);

    /// <summary>
    /// Not async, because MessageWriter is a ref struct and must not live across an await. The
    /// message is finished before the writer is disposed, and the caller awaits the returned task.
    /// </summary>
    private static Task<T> CallAsync<T>(DBusConnection connection, string path, string @interface, string member, string? signature,
        BodyWriter? body, MessageValueReader<T> reader)
    {
        MessageBuffer message;
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(Bus, path, @interface, member, signature, MessageFlags.None);
            body?.Invoke(ref writer);
            message = writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
        return connection.CallMethodAsync(message, reader);
    }

    private static void WriteAttributes(ref MessageWriter w, Dictionary<string, string> attributes)
    {
        var dict = w.WriteDictionaryStart();
        foreach (var (key, value) in attributes)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(key);
            w.WriteString(value);
        }
        // Closes the dictionary opened above; the start token ties the two together, so each start
        // needs its own end.
        w.WriteDictionaryEnd(dict);
    }

    /// <summary>Runs D-Bus work off the calling thread with a hard time limit (the frame loop must not hang on it).</summary>
    private static T Run<T>(Func<Task<T>> work, TimeSpan limit)
    {
        try
        {
            // Task.Run keeps continuations off the caller's synchronization context, so blocking
            // here cannot deadlock on it. The caller still waits, up to the limit. GetResult
            // rethrows the original exception rather than an AggregateException, which lets the
            // catch below and Describe see its real type.
            return Task.Run(work).WaitAsync(limit).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"The keyring did not answer within {limit.TotalSeconds:0.#} s.");
        }
    }

    /// <summary>
    /// Gives only the D-Bus error name or the exception type, such as TimeoutException, and leaves
    /// the message text out of the log.
    /// </summary>
    private static string Describe(Exception e) => e switch
    {
        DBusErrorReplyException reply => reply.ErrorName,
        _ => e.GetType().Name,
    };
}
