using Vantiro.App.Scenes;
using Vantiro.Desktop;
using Vantiro.Engine;
using Vantiro.Engine.Storage;
using Vantiro.StandIn;

namespace Vantiro.App;

/// <summary>Composes the app: configuration, data folder, the embedded stand-in server, the desktop window and the scenes.</summary>
public static class AppMain
{
    /// <param name="onHost">lets a benchmark watch the window's frames</param>
    public static int Run(string[] args, Action<DesktopHost>? onHost = null)
    {
        // Before the embedded server and the window take their first big blocks.
        NativeHeap.Configure();
        AppOptions options;
        try { options = AppOptions.Parse(args, environment: null); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        // A mistyped scene would run the sign-in instead, and a script meant for the scene would click at random.
        if (options.Scene is { } scene && !BuildList.Knows(scene))
        {
            Console.Error.WriteLine($"No scene named '{scene}'. Scenes: {string.Join(", ", BuildList.Names.Concat(BuildList.Extras))}.");
            return 2;
        }

        var dataFolder = options.ResolveDataFolder();
        var folderWarnings = new List<string>();
        if (DataFolder.Prepare(dataFolder, folderWarnings) is { } folderError)
        {
            Console.Error.WriteLine(folderError);
            return 2;
        }

        // The embedded server starts on the thread pool while the window opens. Its socket listens first, so its
        // address is known long before the first scene needs it, and a sign-in sent while the server is still
        // starting waits in the socket's backlog instead of the scene waiting for the start.
        StandInServer? server = null;
        var serverLog = new EmbeddedServerLog();
        Task<StandInServer>? serverStart = null;
        Task<string>? serverAddress = null;
        string? serverProblem = null;   // why the embedded server is not there, for the login screen
        if (options.EmbeddedServer)
        {
            var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            serverAddress = listening.Task;
            // The reason is known before the socket closes, so a sign-in refused by the closing socket can say it.
            serverStart = Task.Run(() => StartEmbeddedServer(options, dataFolder, listening, serverLog.Write,
                e => Volatile.Write(ref serverProblem, e is StandInDatabaseException db ? db.Reason : "the embedded server could not start")));
            serverStart.ContinueWith(t =>
                {
                    var e = t.Exception!.GetBaseException();
                    serverLog.Write(LogLevel.Warning, $"The embedded server could not start ({e.GetType().Name}: {e.Message}); the app runs without it.");
                },
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        VantiroMain.HubSettings Settings(string baseUrl)
        {
            var settings = options.HubSettings(baseUrl);
            settings.ServerProblem = () => Volatile.Read(ref serverProblem);
            return settings;
        }
        string ResolveBaseUrl()
        {
            if (serverAddress == null) return options.ServerBaseUrl;
            try { return serverAddress.GetAwaiter().GetResult(); }
            catch (Exception) { return NoServer; }   // reported by the start's own failure line
        }
        VantiroMain.HubSettings.Current = Settings(options.EmbeddedServer ? NoServer : options.ServerBaseUrl);

        var host = new DesktopHost(new DesktopOptions
        {
            ScriptPath = options.Script,
            Seed = options.Seed,
            DataFolder = dataFolder,
            Offline = options.Offline,
            LogFile = options.LogFile,
            Hidden = options.Hidden,
            Lockstep = options.Lockstep,
            AppVersion = options.AppVersion,
            ServerIsLoopback = () => IsLoopback(VantiroMain.HubSettings.Current.BaseUrl),
        });

        // Closing is leaving: what the games report on the way out (a round's points) is waited for, briefly.
        host.PendingOnClose = VantiroMain.APIManager.RedeemsPendingOnClose;
        foreach (var warning in folderWarnings) host.Platform.WriteLog(LogLevel.Warning, warning);
        onHost?.Invoke(host);
        int code;
        try
        {
            code = host.Run(rt =>
            {
                VantiroMain.HubSettings.Current = Settings(ResolveBaseUrl());
                serverLog.Attach(rt.Platform);
                Compose(rt, options, dataFolder);
            });
        }
        finally
        {
            if (host.Runtime != null)
            {
                host.Runtime.MakeCurrent();
                host.Runtime.Preferences.Save();
                host.Runtime.Credentials?.Save();
            }
            // A server still starting is waited for, so its database is closed cleanly.
            try { server = serverStart?.GetAwaiter().GetResult(); }
            catch (Exception) { /* reported when it failed */ }
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return code;
    }

    /// <summary>Wires a fresh run: stores, resources, scenes, then the first scene.</summary>
    public static void Compose(Runtime rt, AppOptions options, string dataFolder)
    {
        // The stores are set before any scene is registered or loaded, so scene code finds them in
        // place.
        rt.Preferences = new FilePreferenceStore(Path.Combine(dataFolder, "preferences.json"), rt.Log.Warning);
        rt.Credentials = CredentialStoreFactory.Open(dataFolder, rt.Log.Info);
        rt.Resources = new TextResources(Path.Combine(AppContext.BaseDirectory, "content"));
        if (options.Seed is { } seed) rt.Rng.Seed(seed);
        BlockPuzzle.BlockPuzzleScenes.ReviewUrl = VantiroMain.HubSettings.Current.ReviewPageUrl;
        BuildList.Register(rt);
        // A running block puzzle round is kept when the window loses the focus or the app closes.
        rt.FocusChanged += focused => { if (!focused) BlockPuzzle.BlockPuzzleScenes.SaveRunningRound(); };
        // Subscribed ahead of the store saving below, so the running round is handled before the
        // stores are written out.
        rt.Quitting += BlockPuzzle.BlockPuzzleScenes.SaveRunningRound;
        rt.Quitting += () => { rt.Preferences.Save(); rt.Credentials?.Save(); };

        var start = options.Scene ?? BuildList.Names[0];
        if (rt.Scenes.Find(start) == null)
        {
            rt.Log.Error($"No scene named '{start}'; opening {BuildList.Names[0]}.");
            start = BuildList.Names[0];
        }
        if (BuildList.IsGameScene(start)) VantiroMain.HubScenes.EnsureServices();
        rt.Scenes.Load(start);
    }

    // Nothing listens there: requests fail at once as "not reachable".
    private const string NoServer = "http://127.0.0.1:9/";

    /// <summary>
    /// Opens the server's socket and answers its address through <paramref name="listening"/>, then starts the
    /// server on it; the socket is closed if the start fails, so no client waits on it.
    /// </summary>
    private static StandInServer StartEmbeddedServer(AppOptions options, string dataFolder, TaskCompletionSource<string> listening, Action<string> log,
        Action<Exception> failed)
    {
        System.Net.Sockets.Socket listener;
        try { listener = StandInServer.ListenOnLoopback(); }
        catch (Exception e)
        {
            listening.SetException(e);
            throw;
        }
        listening.SetResult(StandInServer.BaseUrlOf(listener));
        try
        {
            var dbFolder = Path.Combine(dataFolder, "standin");
            var warnings = new List<string>();
            if (DataFolder.Prepare(dbFolder, warnings) is { } error) throw new IOException(error);
            foreach (var w in warnings) log(w);
            var cfg = options.Configuration;
            var standIn = new StandInOptions
            {
                DatabasePath = Path.Combine(dbFolder, "standin.db"),
                AppVersion = options.AppVersion,
                GameVersion = cfg["Server:GameVersion"] is { Length: > 0 } gv ? gv : null,
                DemoEmail = cfg["Demo:Email"] ?? "demo@vantiro.test",
                DemoPassword = cfg["Demo:Password"] ?? "vantiro-demo",
                Log = log,
            };
            return StandInServer.StartAsync(standIn, listener).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            failed(e);
            listener.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A relative or malformed address counts as not loopback.
    /// </summary>
    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.IsLoopback || u.Host == "localhost");
}
