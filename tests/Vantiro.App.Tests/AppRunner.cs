using System.Diagnostics;

namespace Vantiro.App.Tests;

/// <summary>Starts the real app (the built vantiro.dll next to the tests) with arguments and waits for it.</summary>
internal static class AppRunner
{
    public static (int Code, string Output) Run(TimeSpan timeout, params string[] args)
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
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result + stderr.Result + "\n(timed out)");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "vantiro-app-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
