namespace Vantiro.App;

/// <summary>
/// Makes the app's data folder ready. A folder that exists keeps its permissions as they are (its owner chose
/// them); a folder that others can read is reported with a warning, since the session and the preferences are
/// in it. Folders the app creates are user-only (0700). A file in the folder's place, or a folder that cannot be
/// created, is an error the app cannot run with.
/// </summary>
public static class DataFolder
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode ReadableByOthers = UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>
    /// This system's data folder when neither --data-dir nor the setting names one: %LOCALAPPDATA%\Vantiro on
    /// Windows, ~/Library/Application Support/Vantiro on macOS, $XDG_DATA_HOME/vantiro (else ~/.local/share/vantiro)
    /// on Linux.
    /// </summary>
    public static string Default() => Vantiro.Desktop.DesktopPlatform.DefaultDataFolder();

    /// <summary>Answers the error that stops the app (null when the folder is usable) and adds warnings to <paramref name="warnings"/>.</summary>
    public static string? Prepare(string folder, ICollection<string> warnings)
    {
        if (File.Exists(folder))
            return $"The data folder '{folder}' is a file, not a folder. Move the file away or choose another folder with --data-dir.";
        if (Directory.Exists(folder))
        {
            if (!OperatingSystem.IsWindows())
            {
                try
                {
                    var mode = File.GetUnixFileMode(folder);
                    if ((mode & ReadableByOthers) != 0)
                        warnings.Add($"The data folder '{folder}' can be read by other users (mode {Octal(mode)}); its permissions are left as they are. 'chmod 700' on it keeps the session to you.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return null;
        }
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UserOnly);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var blocker = FirstFileOnTheWay(folder);
            return blocker != null
                ? $"The data folder '{folder}' cannot be created: '{blocker}' is a file, not a folder. Choose another folder with --data-dir."
                : $"The data folder '{folder}' cannot be created: {e.Message} Choose another folder with --data-dir.";
        }
    }

    private static string? FirstFileOnTheWay(string folder)
    {
        for (var p = Path.GetDirectoryName(Path.GetFullPath(folder)); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return p;
        return null;
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode & 0x1FF, 8).PadLeft(3, '0');
}
