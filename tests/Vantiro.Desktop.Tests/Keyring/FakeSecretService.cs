/*
 * Gives the keyring tests a Secret Service of their own, so the user's real keyring is not
 * touched. StartAsync launches a dbus-daemon on a socket in a temporary folder, connects to it and
 * claims the service name; clients then connect through Address. HandleMethodAsync answers their
 * calls from a dictionary of items held in memory, and tests look at ItemCount and
 * SessionAlgorithms to see what a client did. DisposeAsync ends the daemon and removes the folder.
 */
using System.Diagnostics;
using IOPath = System.IO.Path;
using Tmds.DBus.Protocol;

namespace Vantiro.Desktop.Tests.Keyring;

/// <summary>A private dbus-daemon with a small in-memory Secret Service on it (no prompts, always unlocked).</summary>
public sealed class FakeSecretService : IPathMethodHandler, IAsyncDisposable
{
    private const string Root = "/org/freedesktop/secrets";
    /// <summary>
    /// ReadAlias hands out this path, CreateItem accepts calls on it alone, and item paths are
    /// built below it.
    /// </summary>
    private const string Collection = Root + "/collection/login";

    private readonly Process _daemon;
    private readonly DBusConnection _connection;
    private readonly string _dir;
    /// <summary>
    /// Keyed by the item's object path. Calls arrive on the connection's side while tests read the
    /// count, so access goes through a lock on this dictionary.
    /// </summary>
    private readonly Dictionary<string, (Dictionary<string, string> Attributes, byte[] Secret)> _items = new();
    /// <summary>
    /// Only counts up, so a deleted item's path is not given to a later one.
    /// </summary>
    private int _next;

    private FakeSecretService(Process daemon, DBusConnection connection, string address, string dir)
    {
        _daemon = daemon;
        _connection = connection;
        Address = address;
        _dir = dir;
    }

    public string Address { get; }
    /// <summary>
    /// When false, ReadAlias answers with the path "/", which in this protocol means that no such
    /// collection exists.
    /// </summary>
    public bool HasDefaultCollection { get; set; } = true;
    public int ItemCount { get { lock (_items) return _items.Count; } }
    public List<string> SessionAlgorithms { get; } = new();

    /// <summary>
    /// Tests ask this first and return early on machines without the daemon.
    /// </summary>
    public static bool Available => File.Exists("/usr/bin/dbus-daemon");

    public static async Task<FakeSecretService> StartAsync()
    {
        var dir = IOPath.Combine(Path.GetTempPath(), "vantiro-dbus-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // --nofork keeps the daemon in the started process, so that killing it later really ends
        // it, and --print-address=1 writes the bus address to standard output, which is redirected
        // here.
        var daemon = Process.Start(new ProcessStartInfo("/usr/bin/dbus-daemon",
            ["--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + IOPath.Combine(dir, "bus")])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // Waits until the daemon has printed its address, since there is nothing to connect to
        // before that.
        var address = (await daemon.StandardOutput.ReadLineAsync())!.Trim();
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var fake = new FakeSecretService(daemon, connection, address, dir);
        // The handler goes in before the name is claimed, so a client that finds the service also
        // gets answers.
        connection.AddMethodHandler(fake);
        await connection.RequestNameAsync("org.freedesktop.secrets");
        return fake;
    }

    string IPathMethodHandler.Path => Root;
    /// <summary>
    /// Sends calls on the collection and on single items to this same handler, not only those on
    /// the root.
    /// </summary>
    public bool HandlesChildPaths => true;

    /// <summary>
    /// Picks the answer by member name, with the path as a further condition in some cases. A known
    /// member on a wrong path therefore falls through to the UnknownMethod error.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var member = request.MemberAsString;
        var path = request.PathAsString ?? "";
        lock (_items)
        {
            switch (member)
            {
                case "OpenSession":
                {
                    var r = request.GetBodyReader();
                    SessionAlgorithms.Add(r.ReadString());
                    using var w = context.CreateReplyWriter("vo");
                    w.WriteVariantString("");
                    w.WriteObjectPath(Root + "/session/1");
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "ReadAlias":
                {
                    using var w = context.CreateReplyWriter("o");
                    w.WriteObjectPath(HasDefaultCollection ? Collection : "/");
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "SearchItems":
                {
                    var r = request.GetBodyReader();
                    var wanted = ReadAttributes(ref r);
                    // Each requested attribute has to match, but an item may have more: a search
                    // for a=1 finds an item with a=1 and b=2. A search with no attributes finds
                    // every item.
                    var found = _items.Where(i => wanted.All(a => i.Value.Attributes.TryGetValue(a.Key, out var v) && v == a.Value))
                        .Select(i => new ObjectPath(i.Key)).ToArray();
                    using var w = context.CreateReplyWriter("aoao");
                    w.WriteArray(found);
                    // The second array is for locked items, and nothing here is ever locked.
                    w.WriteArray(Array.Empty<ObjectPath>());
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "CreateItem" when path == Collection:
                {
                    var r = request.GetBodyReader();
                    var props = r.ReadDictionaryOfStringToVariantValue();
                    var attributes = props["org.freedesktop.Secret.Item.Attributes"].GetDictionary<string, string>();
                    // The secret is a struct of session path, parameters, value and content type.
                    // The reader only moves forward, so the fields that are not needed must still
                    // be read, in this order.
                    r.AlignStruct();
                    r.ReadObjectPath();
                    r.ReadArrayOfByte();
                    var secret = r.ReadArrayOfByte();
                    r.ReadString();
                    var replace = r.ReadBool();
                    // Stricter than the search: the same number of attributes and none that
                    // differs. With no match FirstOrDefault gives a pair whose key is null, which
                    // the next line tests for.
                    var existing = _items.FirstOrDefault(i => i.Value.Attributes.Count == attributes.Count && !attributes.Except(i.Value.Attributes).Any());
                    // The first item becomes number 1 in the collection. Storing again with
                    // replace set and the same attributes reuses that path, so the count stays at
                    // 1.
                    var itemPath = replace && existing.Key is not null ? existing.Key : Collection + "/" + (++_next);
                    _items[itemPath] = (new Dictionary<string, string>(attributes), secret);
                    using var w = context.CreateReplyWriter("oo");
                    w.WriteObjectPath(itemPath);
                    // The path "/" tells the client that no prompt is needed.
                    w.WriteObjectPath("/");
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "GetSecret" when _items.ContainsKey(path):
                {
                    using var w = context.CreateReplyWriter("(oayays)");
                    w.WriteStructureStart();
                    w.WriteObjectPath(Root + "/session/1");
                    w.WriteArray(Array.Empty<byte>());
                    w.WriteArray(_items[path].Secret);
                    w.WriteString("application/octet-stream");
                    context.Reply(w.CreateMessage());
                    break;
                }
                // The condition itself removes the item and the body only replies. Deleting the
                // same path twice gives an error the second time.
                case "Delete" when _items.Remove(path):
                {
                    using var w = context.CreateReplyWriter("o");
                    w.WriteObjectPath("/");
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    context.ReplyError("org.freedesktop.DBus.Error.UnknownMethod", $"{member} on {path}");
                    break;
            }
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Taken by ref so that the caller's reader also moves past the dictionary.
    /// </summary>
    private static Dictionary<string, string> ReadAttributes(ref Reader r)
    {
        var result = new Dictionary<string, string>();
        var end = r.ReadDictionaryStart();
        // C# evaluates the index before the assigned value, so the key is read before its value,
        // as they lie in the message.
        while (r.HasNext(end))
            result[r.ReadString()] = r.ReadString();
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        // Close the connection, end the daemon and wait for its exit, and only then delete the
        // folder that holds its socket.
        _connection.Dispose();
        _daemon.Kill();
        await _daemon.WaitForExitAsync();
        _daemon.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
