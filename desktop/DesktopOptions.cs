namespace Vantiro.Desktop;

/// <summary>How the desktop host runs: automation, data folder, log copy, window title. Filled by the app from its configuration.</summary>
public sealed class DesktopOptions
{
    /// <summary>An automation script to run (see desktop/README.md); null for an interactive session.</summary>
    public string? ScriptPath;
    /// <summary>A scene to open after composition instead of the one the app loaded.</summary>
    public string? StartScene;
    /// <summary>Seeds the shared random generator.</summary>
    public int? Seed;
    /// <summary>Where every stored file lives; empty means $XDG_DATA_HOME/vantiro (else ~/.local/share/vantiro).</summary>
    public string DataFolder = "";
    /// <summary>Forces reachability to "not reachable".</summary>
    public bool Offline;
    /// <summary>A file that receives a copy of every log line.</summary>
    public string? LogFile;
    /// <summary>Keeps the window hidden (automation, tests). A hidden run also never launches a browser.</summary>
    public bool Hidden;
    /// <summary>Every frame advances the clocks by exactly 1/60 s, whatever the wall clock: a scripted session that
    /// counts frames then plays exactly as a headless host would, on a busy machine too.</summary>
    public bool Lockstep;
    /// <summary>The app version; empty takes the entry assembly's informational version.</summary>
    public string AppVersion = "1.0";
    public string Title = "Vantiro";
    /// <summary>Answers whether the server the app talks to is on this machine (then it is always reachable).</summary>
    public Func<bool>? ServerIsLoopback;
    /// <summary>Records URLs without starting the system browser.</summary>
    public bool NoBrowser;
}
