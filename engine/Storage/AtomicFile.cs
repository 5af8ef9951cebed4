using System.Globalization;

namespace Vantiro.Engine.Storage;

/// <summary>
/// How every stored file of the app is written and how an unreadable one is set aside. A write goes to a
/// temporary file beside the target (the target's name + ".tmp"), is flushed to disk and then renamed over the
/// target, so a crash or a kill at any point leaves either the old file or the new one, never half of one. A file
/// that cannot be read is never overwritten silently: it is moved (or copied) aside under a timestamped name that
/// no earlier one is replaced by, with a log line.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private const UnixFileMode UserFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserFolder = UserFile | UnixFileMode.UserExecute;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. <paramref name="userOnly"/>: the file is made
    /// readable by the user alone (0600) and a missing folder user-only (0700), from the first byte on. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the write fails; the target is
    /// then as it was and no temporary file is left.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool userOnly = false)
    {
        var (full, tmp, stream) = Begin(path, userOnly);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            Discard(tmp);
            throw;
        }
    }

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte}, bool)"/>, the contents written by <paramref name="write"/> into the temporary file.</summary>
    public static void Write(string path, Action<Stream> write, bool userOnly = false)
    {
        var (full, tmp, stream) = Begin(path, userOnly);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            Discard(tmp);
            throw;
        }
    }

    /// <summary>Creates the folder (and any missing parents), user-only when asked; an existing folder is left as it is.</summary>
    public static void EnsureFolder(string folder, bool userOnly)
    {
        if (Directory.Exists(folder)) return;
        if (userOnly && !OperatingSystem.IsWindows()) Directory.CreateDirectory(folder, UserFolder);
        else Directory.CreateDirectory(folder);
    }

    private static (string Full, string Tmp, FileStream Stream) Begin(string path, bool userOnly)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) EnsureFolder(folder, userOnly);
        var tmp = full + TempSuffix;
        // What a killed write left behind goes first: made anew, the file takes this write's rights, not its.
        File.Delete(tmp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (userOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UserFile;
        return (full, tmp, new FileStream(tmp, options));
    }

    private static void Discard(string tmp)
    {
        try { File.Delete(tmp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves an unreadable file aside (see <see cref="AsideName"/>) and logs
    /// "<paramref name="what"/> could not be read (<paramref name="why"/>); moved aside to NAME, <paramref name="then"/>.";
    /// answers the new path, or null when it could not be moved (logged too; the file is left where it is).
    /// </summary>
    public static string? MoveAside(string path, string what, string why, string then, Action<string> log, string label = "corrupt")
    {
        try
        {
            var aside = AsideName(path, label);
            File.Move(path, aside, overwrite: false);
            log($"{what} could not be read ({why}); moved aside to {Path.GetFileName(aside)}, {then}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{what} could not be read ({why}) nor moved aside ({e.GetType().Name}); {then}.");
            return null;
        }
    }

    /// <summary>
    /// Keeps a copy of a file that is only partly readable before the readable rest is written over it; logs
    /// "<paramref name="what"/> has unreadable entries; a copy was set aside as NAME." and answers the copy's path
    /// (null when it could not be made, logged too).
    /// </summary>
    public static string? CopyAside(string path, string what, Action<string> log, string label = "corrupt")
    {
        try
        {
            var aside = AsideName(path, label);
            File.Copy(path, aside, overwrite: false);
            log($"{what} has unreadable entries; a copy was set aside as {Path.GetFileName(aside)}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{what} has unreadable entries and could not be copied aside ({e.GetType().Name}).");
            return null;
        }
    }

    /// <summary>
    /// The name an unreadable file is set aside under: the file's name, ".", <paramref name="label"/>, "-" and the
    /// time (UTC, "yyyyMMddHHmmss"), with "-2", "-3", … when that is taken, so an earlier one is never replaced.
    /// </summary>
    public static string AsideName(string path, string label = "corrupt")
    {
        var stamp = path + "." + label + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stamp + "-" + n;
        return aside;
    }
}
