using System.Diagnostics;

namespace Vantiro.Testing;

/// <summary>Starts the real app (the built vantiro.dll next to the tests) with arguments and waits for it.</summary>
public static class AppRunner
{
    public static (int Code, string Output) Run(TimeSpan timeout, params string[] args)
    {
        using var p = Process.Start(StartInfo(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result + stderr.Result + "\n(timed out)");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Starts the app and answers it running; read its output with <see cref="RunningApp.WaitForLine"/>.</summary>
    public static RunningApp Start(params string[] args) => new(Process.Start(StartInfo(args))!);

    /// <summary>
    /// Starts the app with the default action for SIGHUP, SIGINT and SIGTERM, whatever this test run ignores (a
    /// shell starts background jobs with SIGINT ignored, and children inherit that); null when that cannot be done.
    /// </summary>
    public static RunningApp? StartWithDefaultSignals(params string[] args)
    {
        if (!EnvResetsSignals.Value) return null;
        var psi = StartInfo(args);
        var inner = psi.ArgumentList.ToList();
        psi.FileName = "env";
        psi.ArgumentList.Clear();
        psi.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        psi.ArgumentList.Add("dotnet");
        foreach (var a in inner) psi.ArgumentList.Add(a);
        return new RunningApp(Process.Start(psi)!);
    }

    private static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT", "true"]) { RedirectStandardError = true })!;
            p.WaitForExit(5000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    /// <summary>Whether this process ignores the signal (bit n−1 of SigIgn in /proc/self/status).</summary>
    public static bool Ignores(int signal)
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line != null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        }
        catch (IOException) { return false; }
    }

    private static ProcessStartInfo StartInfo(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vantiro.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The session key lives under the user's config folder; keep each test's key beside its data.
        var dataDir = Array.IndexOf(args, "--data-dir") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        if (dataDir != null) psi.Environment["XDG_CONFIG_HOME"] = Path.GetFullPath(dataDir) + "-config";
        return psi;
    }

    /// <summary>
    /// A first start over <paramref name="dataDir"/> that signs in with the demo account the login form offers, so
    /// the next start finds a stored session; its script goes into <paramref name="dir"/>. Returns the start's output.
    /// </summary>
    public static string SignInWithDemo(string dir, string dataDir)
    {
        var login = Path.Combine(dir, "login.txt");
        File.WriteAllLines(login, ["frames 30", "wait 1", "tap UseDemo", "frames 5", "tap btn_Login", "wait 5", "quit"]);
        var (code, log) = Run(TimeSpan.FromSeconds(90), "--scene", "Vantiro-Main", "--script", login, "--data-dir", dataDir);
        Assert.True(code == 0, log);
        Assert.Contains("Scene loaded: GameMenu", log);
        return log;
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "vantiro-app-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}

/// <summary>The app running as a child process; its output lines are collected as they come.</summary>
public sealed class RunningApp : IDisposable
{
    private readonly Process _p;
    private readonly List<string> _lines = new();

    public RunningApp(Process p)
    {
        _p = p;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public int Id => _p.Id;
    public string Output { get { lock (_lines) return string.Join("\n", _lines); } }

    public bool WaitForLine(string part, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            lock (_lines) if (_lines.Any(l => l.Contains(part, StringComparison.Ordinal))) return true;
            if (_p.HasExited) return false;
            Thread.Sleep(50);
        }
        return false;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Signal(int signal) => Assert.Equal(0, kill(_p.Id, signal));

    /// <summary>The exit code, or null when it did not end in time.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_p.WaitForExit(timeout)) return null;
        _p.WaitForExit();   // drains the output
        return _p.ExitCode;
    }

    public void Dispose()
    {
        if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        _p.Dispose();
    }
}
