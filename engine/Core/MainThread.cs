namespace Vantiro.Engine;

/// <summary>Hands work from other threads (HTTP answers, file watchers) to the frame loop, which runs it at the start of the next frame.</summary>
public static class MainThread
{
    /// <summary>Queues <paramref name="action"/> on the current run; safe from any thread.</summary>
    public static void Post(Action action) => Runtime.Current.Post(action);

    /// <summary>A poster bound to the current run, for use from threads that have no current runtime.</summary>
    public static Action<Action> Poster()
    {
        var rt = Runtime.Current;
        return rt.Post;
    }
}

/// <summary>App-level requests: quitting, the version string and the data folder.</summary>
public static class Application
{
    /// <summary>Asks the host to end the app after this frame.</summary>
    public static void Quit()
    {
        var rt = Runtime.Current;
        rt.QuitRequested = true;
        rt.Platform.Quit();
    }

    public static string Version => Runtime.Current.Platform.AppVersion;
    public static string DataFolder => Runtime.Current.Platform.DataFolder;
}
