/*
 * Turns the raw arguments into one options object that start-up reads from. Parse walks the
 * arguments once, keeps the switches it knows as properties and hands the rest to Build, which
 * layers them over the settings file and the environment. The remaining members look their keys up
 * in the resulting Configuration on each call and fall back to a default when a key is missing.
 * HubSettings takes the base URL as an argument because the embedded server's address is known
 * only once its socket listens.
 */
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Vantiro.App;

/// <summary>
/// Everything the app reads at start: automation switches (parsed here, since several take no value) and the
/// configuration from appsettings.json, VANTIRO_-prefixed environment variables and the remaining command line
/// (for example <c>--Server:BaseUrl=http://127.0.0.1:5080/</c>), later sources winning.
/// </summary>
public sealed class AppOptions
{
    public string? Scene { get; private set; }
    public string? Script { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public bool Offline { get; private set; }
    public string? LogFile { get; private set; }
    public bool Hidden { get; private set; }
    public bool Lockstep { get; private set; }
    public IConfiguration Configuration { get; private set; } = new ConfigurationBuilder().Build();

    /// <summary>
    /// A null environment reads the process's real variables; a dictionary replaces them entirely.
    /// Throws ArgumentException for a switch without its value or a seed that is no int, which
    /// AppMain turns into exit code 2.
    /// </summary>
    public static AppOptions Parse(string[] args, string? baseDirectory = null, IDictionary<string, string?>? environment = null)
    {
        var o = new AppOptions();
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves the shared index past the value, so the loop doesn't read it again as a
            // switch: for "--seed 7" at index 0 it returns args[1] and the loop goes on at 2. The
            // next argument is taken whatever it looks like, even another switch.
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--scene": o.Scene = Value(); break;
                case "--script": o.Script = Value(); break;
                case "--seed":
                    o.Seed = int.TryParse(Value(), out var s) ? s : throw new ArgumentException("--seed needs a whole number.");
                    break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--offline": o.Offline = true; break;
                case "--log": o.LogFile = Value(); break;
                case "--hidden": o.Hidden = true; break;
                case "--lockstep": o.Lockstep = true; break;
                default: rest.Add(a); break;
            }
        }

        try
        {
            o.Configuration = Build(args: rest, baseDirectory, environment, withFile: true);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Text.Json.JsonException)
        {
            // A broken settings file must not keep the app from starting: say so and go on with the defaults.
            Console.Error.WriteLine($"appsettings.json could not be read ({e.Message}); using the built-in defaults.");
            o.Configuration = Build(args: rest, baseDirectory, environment, withFile: false);
        }
        // The setting can only add to the switch: "false" doesn't undo --offline, and text that is
        // no boolean is ignored.
        if (o.Configuration["Offline"] is { } off && bool.TryParse(off, out var offline)) o.Offline |= offline;
        return o;
    }

    private static IConfiguration Build(List<string> args, string? baseDirectory, IDictionary<string, string?>? environment, bool withFile)
    {
        var builder = new ConfigurationBuilder().SetBasePath(baseDirectory ?? AppContext.BaseDirectory);
        if (withFile) builder.AddJsonFile("appsettings.json", optional: true, reloadOnChange: false);
        if (environment != null)
        {
            // Maps names as the environment provider does, so both branches give the same keys:
            // VANTIRO_Server__BaseUrl becomes Server:BaseUrl.
            var prefixed = environment.Where(kv => kv.Key.StartsWith("VANTIRO_", StringComparison.Ordinal))
                .ToDictionary(kv => kv.Key["VANTIRO_".Length..].Replace("__", ":"), kv => kv.Value);
            builder.AddInMemoryCollection(prefixed);
        }
        else
        {
            builder.AddEnvironmentVariables("VANTIRO_");
        }
        builder.AddCommandLine(args.ToArray());
        return builder.Build();
    }

    /// <summary>The setting when given, else the build's own version (set once, in build/Package.props).</summary>
    public string AppVersion => Configuration["App:Version"] is { Length: > 0 } v ? v : BuildVersion;

    /// <summary>
    /// Drops the build metadata after the plus sign, so "1.4.2+abc" gives "1.4.2"; a missing or
    /// empty attribute gives "1.0".
    /// </summary>
    private static string BuildVersion =>
        typeof(AppOptions).Assembly.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>()?
            .InformationalVersion.Split('+')[0] is { Length: > 0 } b ? b : "1.0";

    public string ServerBaseUrl => Configuration["Server:BaseUrl"] is { Length: > 0 } v ? v : "embedded";

    /// <summary>
    /// True also when no server is configured, since ServerBaseUrl then answers "embedded", which
    /// is a marker and not a usable URL.
    /// </summary>
    public bool EmbeddedServer => string.Equals(ServerBaseUrl, "embedded", StringComparison.OrdinalIgnoreCase);

    /// <summary>The data folder: --data-dir, else the DataFolder setting, else the system's own (<see cref="Vantiro.App.DataFolder.Default"/>).</summary>
    public string ResolveDataFolder()
    {
        // A relative path is resolved against the current working directory, unlike
        // appsettings.json, which is looked up beside the app by default.
        if (!string.IsNullOrWhiteSpace(DataDir)) return Path.GetFullPath(DataDir);
        if (Configuration["DataFolder"] is { Length: > 0 } configured) return Path.GetFullPath(configured);
        return Vantiro.App.DataFolder.Default();
    }

    /// <summary>The hub's settings with the real base URL put into the page templates.</summary>
    public VantiroMain.HubSettings HubSettings(string baseUrl)
    {
        if (!baseUrl.EndsWith('/')) baseUrl += "/";
        string Page(string key, string fallback) => (Configuration[$"Pages:{key}"] is { Length: > 0 } v ? v : fallback).Replace("{base}", baseUrl, StringComparison.Ordinal);
        var defaults = new VantiroMain.HubSettings();
        var paths = new string[4];
        // Keys count from 1 and the array from 0: Game1 fills paths[0]. Each path falls back on
        // its own, so a single one can be overridden.
        for (var i = 0; i < 4; i++)
            paths[i] = Configuration[$"Server:RedeemPaths:Game{i + 1}"] is { Length: > 0 } p ? p : defaults.RedeemPaths[i];
        // Parsed with the invariant culture, so "2.5" means the same on every system. Missing,
        // unreadable, zero or negative values give 15 seconds.
        var timeout = double.TryParse(Configuration["Server:RequestTimeoutSeconds"], System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var t) && t > 0 ? t : 15;
        // The demo account is filled in only for the embedded server. Its keys and fallbacks must
        // stay equal to those AppMain starts that server with, or the two would disagree on the
        // account.
        return new VantiroMain.HubSettings
        {
            BaseUrl = baseUrl,
            TestUrl = Configuration["Server:TestUrl"] is { Length: > 0 } test ? test : defaults.TestUrl,
            RedeemPaths = paths,
            RequestTimeoutSeconds = timeout,
            WebLoginPageUrl = Page("WebLogin", "{base}game-login?token="),
            RegisterPageUrl = Page("Register", "{base}register"),
            ForgotPasswordPageUrl = Page("ForgotPassword", "{base}forgot-password"),
            StorePageUrl = Page("Store", "{base}store?hl=en"),
            ReviewPageUrl = Page("Review", "{base}store?hl=en&review=1"),
            DemoEmail = EmbeddedServer ? Configuration["Demo:Email"] ?? "demo@vantiro.test" : null,
            DemoPassword = EmbeddedServer ? Configuration["Demo:Password"] ?? "vantiro-demo" : null,
        };
    }
}
