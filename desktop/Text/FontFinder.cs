using System.Diagnostics;

namespace Vantiro.Desktop.Text;

/// <summary>The font files in use: the Latin one, then the fallbacks for what it lacks; null and empty for the built-in font.</summary>
public sealed record FontChoice(string? Primary, IReadOnlyList<string> Fallbacks, string Description)
{
    public static readonly FontChoice BuiltIn = new(null, [], "built-in font");
}

/// <summary>
/// Finds the font files of this system: a Latin font (fontconfig's answer on Linux, known files elsewhere, the
/// packaged one last), then CJK fallbacks, each kept only when it has the character that tells its script.
/// </summary>
public static class FontFinder
{
    /// <summary>Reads the candidates and answers the files to build with (each file is read once here and freed).</summary>
    public static FontChoice Find(Action<string> log)
    {
        var (primaryFamilies, primaryKnown) = PrimaryFonts(DesktopPlatform.CurrentSystem);
        var primaryPath = FindFont(primaryFamilies, null, primaryKnown);
        string? chosen = null;
        using (var primary = primaryPath != null ? FontFile.Read(primaryPath, log) : null)
        {
            if (primary != null && !primary.Covers('A'))
                // fontconfig answers its nearest match when DejaVu is missing; a font without Latin letters is no use.
                log($"Fonts: '{primaryPath}' has no Latin letters; using the built-in font.");
            else if (primary != null)
                chosen = primaryPath;
        }
        if (chosen == null) return FontChoice.BuiltIn;

        var names = new List<string> { Path.GetFileName(chosen) };
        var paths = new List<string>();
        var fallbacks = new List<FontFile>();
        try
        {
            // Han and kana first; Hangul syllables are missing from some CJK fallbacks, so a Korean font may follow.
            var used = new List<string> { chosen };
            foreach (var (families, known, probe) in FallbackFonts(DesktopPlatform.CurrentSystem))
            {
                if (fallbacks.Count > 0 && fallbacks.Any(f => f.Covers(probe))) continue;
                var path = FindFont(families, used, known);
                var data = path != null ? FontFile.Read(path, log) : null;
                if (data == null) continue;
                if (!data.Covers(probe)) { data.Dispose(); continue; }
                fallbacks.Add(data);
                paths.Add(path!);
                used.Add(path!);
                names.Add(Path.GetFileName(path!));
            }
        }
        finally { foreach (var f in fallbacks) f.Dispose(); }
        return new FontChoice(chosen, paths, string.Join(" + ", names));
    }

    /// <summary>
    /// DejaVu Sans as packaged beside the program (fonts/), so Latin, Greek and Cyrillic draw on a system that has no
    /// font with them; a build run from the source tree has none there and uses the system's.
    /// </summary>
    public static string PackagedFont => Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");

    private static readonly string[] KnownLatinFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private static readonly (string[] Families, string[] Known, int Probe)[] Fallbacks =
    [
        (["Droid Sans Fallback", "Noto Sans CJK SC", "WenQuanYi Zen Hei"],
         ["/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf"], 0x4E2D),
        (["NanumGothic", "UnDotum", "Noto Sans KR", "Baekmuk Gulim"],
         ["/usr/share/fonts/truetype/nanum/NanumGothic.ttf"], 0xD55C),
    ];

    private static string WindowsFonts(string file)
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(folder))
            folder = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") is { Length: > 0 } w ? w : @"C:\Windows", "Fonts");
        return Path.Combine(folder, file);
    }

    private const string MacFonts = "/System/Library/Fonts/";
    private const string MacMoreFonts = "/System/Library/Fonts/Supplemental/";

    /// <summary>The Latin font of each system (fontconfig families on Linux, files elsewhere), then the packaged one.</summary>
    public static (string[] Families, string[] Known) PrimaryFonts(DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => ([], [WindowsFonts("segoeui.ttf"), WindowsFonts("arial.ttf"), WindowsFonts("tahoma.ttf"), PackagedFont]),
        DesktopSystem.MacOS => ([], [MacFonts + "Helvetica.ttc", MacMoreFonts + "Arial.ttf", "/Library/Fonts/Arial.ttf", PackagedFont]),
        _ => (["DejaVu Sans"], [.. KnownLatinFonts, PackagedFont]),
    };

    /// <summary>Fonts for what the Latin one lacks: Chinese and Japanese first, then Korean (each with the character that tells).</summary>
    public static (string[] Families, string[] Known, int Probe)[] FallbackFonts(DesktopSystem system) => system switch
    {
        DesktopSystem.Windows =>
        [
            ([], [WindowsFonts("msyh.ttc"), WindowsFonts("meiryo.ttc"), WindowsFonts("msgothic.ttc"), WindowsFonts("simsun.ttc")], 0x4E2D),
            ([], [WindowsFonts("malgun.ttf"), WindowsFonts("gulim.ttc")], 0xD55C),
        ],
        DesktopSystem.MacOS =>
        [
            ([], [MacFonts + "Hiragino Sans GB.ttc", MacFonts + "STHeiti Medium.ttc", MacFonts + "PingFang.ttc", MacMoreFonts + "Arial Unicode.ttf"], 0x4E2D),
            ([], [MacFonts + "AppleSDGothicNeo.ttc", MacMoreFonts + "AppleGothic.ttf", MacMoreFonts + "Arial Unicode.ttf"], 0xD55C),
        ],
        _ => Fallbacks,
    };

    /// <summary>The first family fontconfig resolves to a .ttf/.otf file not in <paramref name="except"/>, else a known path.</summary>
    private static string? FindFont(string[] families, IReadOnlyCollection<string>? except, string[] known)
    {
        foreach (var family in families)
        {
            var file = FcMatch(family);
            if (file != null && IsUsable(file) && except?.Contains(file) != true) return file;
        }
        return known.FirstOrDefault(f => IsUsable(f) && except?.Contains(f) != true);

        static bool IsUsable(string f) =>
            File.Exists(f) && (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
                || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<string?>> Matches = new();
    private static string? _cacheFile;

    /// <summary>
    /// Starts the fontconfig look-ups of every family the library may ask for, in parallel and off the window
    /// thread: each is a process start, and one after another they cost a large part of the start-up. Answers
    /// remembered in <paramref name="cacheFile"/> by an earlier run are used at once (while the file they name
    /// exists), and the look-ups then only refresh that file for the next run.
    /// </summary>
    public static void Prefetch(string? cacheFile = null)
    {
        _cacheFile = cacheFile;
        if (DesktopPlatform.CurrentSystem != DesktopSystem.Linux) return;   // the other systems' fonts are files at known places
        var families = new[] { "DejaVu Sans" }.Concat(Fallbacks.SelectMany(f => f.Families)).Distinct().ToArray();
        var cached = ReadCache(cacheFile);
        var fresh = new System.Collections.Concurrent.ConcurrentDictionary<string, string>();
        var lookups = new List<Task>();
        foreach (var family in families)
        {
            if (cached.TryGetValue(family, out var known) && (known.Length == 0 || File.Exists(known)))
                Matches.TryAdd(family, new Lazy<string?>(known.Length == 0 ? null : known));
            lookups.Add(Task.Run(() =>
            {
                var found = RunFcMatch(family);
                fresh[family] = found ?? "";
                Matches.TryAdd(family, new Lazy<string?>(found));
            }));
        }
        if (cacheFile != null)
            _ = Task.WhenAll(lookups).ContinueWith(_ => WriteCache(cacheFile, fresh), TaskScheduler.Default);
    }

    private static string? MatchOf(string family) =>
        Matches.GetOrAdd(family, f => new Lazy<string?>(() => RunFcMatch(f), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Dictionary<string, string> ReadCache(string? file)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (file == null || !File.Exists(file)) return map;
        try
        {
            foreach (var line in File.ReadAllLines(file))
            {
                var tab = line.IndexOf('\t');
                if (tab > 0) map[line[..tab]] = line[(tab + 1)..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { map.Clear(); }
        return map;
    }

    private static void WriteCache(string file, IReadOnlyDictionary<string, string> answers)
    {
        try
        {
            var lines = answers.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "\t" + kv.Value + "\n");
            Vantiro.Engine.Storage.AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(string.Concat(lines)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string? FcMatch(string family) => DesktopPlatform.CurrentSystem == DesktopSystem.Linux ? MatchOf(family) : null;

    private static string? RunFcMatch(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var file = output.Result.Trim();
            return file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;   // no fontconfig: fall through to the known paths
        }
    }
}
