using System.Diagnostics;
using System.IO.Compression;

namespace Vantiro.Package.Tests;

/// <summary>
/// The Linux package run as a player gets it (unpacked into an empty folder, no .NET anywhere on the path), and the
/// Windows package under Wine: each signs the demo account in through a script and is checked by what it left.
/// Both need a display (test.sh runs them under Xvfb).
/// </summary>
[Trait("Category", "Package")]
public sealed class PackageRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantiro-package-run-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }

    private const string SignIn = """
        frames 10
        tap inf_email
        type demo@vantiro.test
        tap inf_password
        type vantiro-demo
        tap btn_Login
        wait 6
        shot shots/1-menu.png
        shot shots/1-menu.json
        """;

    // Play games, the block puzzle, then a placement with the keys: Enter lifts a tray shape onto the board's
    // middle, Enter drops it there (an empty board takes any shape).
    private const string PlayAPlacement = """
        tap btn_Play
        wait 1.5
        shot shots/2-games.png
        tap btn_Game1
        wait 3
        shot shots/3-block-puzzle.png
        key Enter
        frames 10
        key Enter
        wait 1.5
        shot shots/4-placed.png
        quit
        """;

    private static string Display()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(string.IsNullOrEmpty(d), "no display: run under xvfb-run");
        return d!;
    }

    private static (int Code, string Output) Run(ProcessStartInfo psi, TimeSpan limit)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} did not end within {limit.TotalSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>The menu is up: its "Play games" button drawn where the menu's layout puts it, on a screen with real content.</summary>
    private static void AssertMenu(string shot)
    {
        var png = PngImage.Read(shot);
        Assert.Equal((720, 1280), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 20, "the menu looks blank");
        var frame = DrawnFrame.Read(Path.ChangeExtension(shot, ".json"));
        frame.AssertShown("btn_Play");
        Assert.Contains(frame.Texts, t => t.Text == "Play games");
    }

    /// <summary>The saved round of the block puzzle (written when the app closes) counts the placement.</summary>
    private static void AssertPlacement(string preferences)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(preferences));
        var round = json.RootElement.GetProperty("GameProgressCLASSIC").GetProperty("v").GetString()!;
        Assert.Contains("<MovesCount>1</MovesCount>", round);
    }

    private static string Fonts(string log)
    {
        var line = log.Split('\n').FirstOrDefault(l => l.Contains("Fonts:")) ?? "Fonts: (no line)";
        return line[line.IndexOf("Fonts:", StringComparison.Ordinal)..].Trim();
    }

    private static void Keep(string shots, string target)
    {
        var into = Path.Combine(Packages.Dist, "checks", target);
        Directory.CreateDirectory(into);
        foreach (var f in Directory.GetFiles(shots, "*.png")) File.Copy(f, Path.Combine(into, Path.GetFileName(f)), overwrite: true);
        Packages.Report(target, $"screenshots: {string.Join(", ", Directory.GetFiles(into, "*.png").Order().Select(f => Path.GetRelativePath(Packages.Root, f)))}");
    }

    [SkippableFact]
    public void The_Linux_package_signs_in_and_shows_the_menu_without_dotnet()
    {
        var display = Display();
        var folder = Path.Combine(_dir, "unpacked");
        Directory.CreateDirectory(folder);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        var unpack = Run(new ProcessStartInfo("tar", ["-xzf", Packages.ArchiveOf("linux-x64"), "-C", folder]), TimeSpan.FromSeconds(60));
        Assert.Equal(0, unpack.Code);
        var home = Path.Combine(_dir, "home");
        var bin = Path.Combine(_dir, "bin");   // the path: fontconfig's fc-match only, no dotnet
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(bin);
        if (File.Exists("/usr/bin/fc-match")) File.CreateSymbolicLink(Path.Combine(bin, "fc-match"), "/usr/bin/fc-match");
        File.WriteAllText(Path.Combine(folder, "script.txt"), SignIn + "\nquit\n");

        var psi = new ProcessStartInfo(Path.Combine(folder, "vantiro", "vantiro"), ["--script", "script.txt", "--log", "run.log"]) { WorkingDirectory = folder };
        psi.Environment.Clear();
        psi.Environment["DISPLAY"] = display;
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } xauth) psi.Environment["XAUTHORITY"] = xauth;
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = bin;
        var watch = Stopwatch.StartNew();
        var (code, output) = Run(psi, TimeSpan.FromMinutes(3));
        var log = File.ReadAllText(Path.Combine(folder, "run.log"));
        Assert.True(code == 0, $"exit code {code}\n{output}\n{log}");
        Assert.Contains("APIManager   login ok", log);
        Assert.Contains("Scene loaded: GameMenu", log);
        AssertMenu(Path.Combine(folder, "shots", "1-menu.png"));

        // This system's places: the XDG data folder, the key file (no keyring on this path) under the config folder.
        var data = Path.Combine(home, ".local", "share", "vantiro");
        Assert.True(File.Exists(Path.Combine(data, "session.bin")), "no session in the XDG data folder");
        var key = Assert.Single(Directory.GetFiles(Path.Combine(home, ".config", "vantiro", "keys"), "*.key"));
        Keep(Path.Combine(folder, "shots"), "linux-x64");
        Packages.Report("linux-x64", $"ran from an empty folder with PATH={bin} (no dotnet): signed in, menu shown, in {watch.Elapsed.TotalSeconds:0.0} s; " +
            $"data in {Path.GetRelativePath(home, data)}, key in {Path.GetRelativePath(home, key)}; {Fonts(log)}");
    }

    private static string? FindWine() =>
        new[] { "/usr/lib/wine/wine64", "/usr/bin/wine64", "/usr/bin/wine" }.FirstOrDefault(File.Exists);

    [SkippableFact]
    [Trait("Needs", "Wine")]
    public void The_Windows_package_under_Wine_signs_in_plays_a_placement_and_keeps_its_data_the_Windows_way()
    {
        var display = Display();
        var wine = FindWine() ?? throw new InvalidOperationException("Wine is not installed (apt-get install wine64).");
        var prefix = Path.Combine(_dir, "wine");
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        ProcessStartInfo InWine(params string[] args)
        {
            var psi = new ProcessStartInfo(wine, args) { WorkingDirectory = Path.Combine(_dir, "unpacked") };
            psi.Environment["WINEPREFIX"] = prefix;
            psi.Environment["WINEDEBUG"] = "-all";
            psi.Environment["HOME"] = home;
            psi.Environment["DISPLAY"] = display;
            // Wine mishandles the runtime's write-xor-execute code mapping (a fatal CLR error after the first
            // scene load); the package keeps the runtime's default for real Windows.
            psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
            foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "DBUS_SESSION_BUS_ADDRESS" }) psi.Environment.Remove(v);
            return psi;
        }
        var folder = Path.Combine(_dir, "unpacked");
        ZipFile.ExtractToDirectory(Packages.ArchiveOf("win-x64"), folder);
        File.WriteAllText(Path.Combine(folder, "script.txt"), SignIn + "\n" + PlayAPlacement + "\n");

        var boot = Stopwatch.StartNew();
        var (bootCode, bootOutput) = Run(InWine("wineboot", "-i"), TimeSpan.FromMinutes(5));
        Assert.True(bootCode == 0, $"wineboot: {bootCode}\n{bootOutput}");
        var bootTime = boot.Elapsed;

        var watch = Stopwatch.StartNew();
        var (code, output) = Run(InWine(Path.Combine(folder, "Vantiro", "vantiro.exe"), "--script", "script.txt", "--log", "run.log", "--seed", "7"), TimeSpan.FromMinutes(4));
        var firstRun = watch.Elapsed;
        var logFile = Path.Combine(folder, "run.log");
        var log = File.Exists(logFile) ? File.ReadAllText(logFile) : "(no log)";
        Assert.True(code == 0, $"exit code {code}\n{output}\n{log}");
        Assert.Contains("APIManager   login ok", log);
        Assert.Contains("Scene loaded: 1_BlockPuzzle_GameScene", log);
        AssertMenu(Path.Combine(folder, "shots", "1-menu.png"));

        // The Windows places: %LOCALAPPDATA%\Vantiro for the data, the key sealed by the Data Protection API under
        // %APPDATA%\Vantiro\keys, and nothing in the Linux places.
        var user = Assert.Single(Directory.GetDirectories(Path.Combine(prefix, "drive_c", "users")), d => Path.GetFileName(d) != "Public");
        var data = Path.Combine(user, "AppData", "Local", "Vantiro");
        Assert.True(File.Exists(Path.Combine(data, "session.bin")), "no session in %LOCALAPPDATA%\\Vantiro");
        AssertPlacement(Path.Combine(data, "preferences.json"));
        var keys = Path.Combine(user, "AppData", "Roaming", "Vantiro", "keys");
        var sealedKey = Assert.Single(Directory.GetFiles(keys));
        Assert.EndsWith(".dpapi", sealedKey);
        Assert.NotEqual(32, new FileInfo(sealedKey).Length);   // sealed, not the bare key
        Assert.Contains("key kept in the Windows Data Protection API", log);
        Assert.DoesNotContain("key file instead", log);
        // (Wine itself makes ~/.local/share and ~/.config for its menus.)
        foreach (var linuxPlace in new[] { Path.Combine(user, ".local"), Path.Combine(user, ".config"), Path.Combine(home, ".local", "share", "vantiro"), Path.Combine(home, ".config", "vantiro") })
            Assert.False(Directory.Exists(linuxPlace), $"{linuxPlace} was made");

        // A second start opens the stored session with the sealed key: straight to the menu, no form.
        File.WriteAllText(Path.Combine(folder, "again.txt"), "wait 6\nshot shots/5-signed-in-again.png\nshot shots/5-signed-in-again.json\nquit\n");
        var (againCode, againOutput) = Run(InWine(Path.Combine(folder, "Vantiro", "vantiro.exe"), "--script", "again.txt", "--log", "again.log"), TimeSpan.FromMinutes(3));
        var again = File.Exists(Path.Combine(folder, "again.log")) ? File.ReadAllText(Path.Combine(folder, "again.log")) : "(no log)";
        Assert.True(againCode == 0, $"exit code {againCode}\n{againOutput}\n{again}");
        Assert.Contains("Scene loaded: GameMenu", again);
        Assert.DoesNotContain("could not be", again);
        AssertMenu(Path.Combine(folder, "shots", "5-signed-in-again.png"));

        Keep(Path.Combine(folder, "shots"), "win-x64");
        Packages.Report("win-x64", $"under Wine ({Path.GetFileName(wine)}, new prefix made in {bootTime.TotalSeconds:0.0} s): signed in, block puzzle opened, " +
            $"a placement made and saved, in {firstRun.TotalSeconds:0.0} s, and signed in again from the stored session; data in %LOCALAPPDATA%\\Vantiro, key {Path.GetFileName(sealedKey)} sealed by DPAPI " +
            $"({new FileInfo(sealedKey).Length} bytes) in %APPDATA%\\Vantiro\\keys; {Fonts(log)}");
    }
}
