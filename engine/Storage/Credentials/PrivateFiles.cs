namespace Vantiro.Engine.Storage;

/// <summary>Files only the user may read (0600 in a 0700 folder), replaced atomically through <see cref="AtomicFile"/>.</summary>
public static class PrivateFiles
{
    private const UnixFileMode OthersAndGroup =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes) => AtomicFile.Write(path, bytes, userOnly: true);

    /// <summary>Creates the folder (and any missing parents) user-only; an existing folder is left as it is.</summary>
    public static void EnsureFolder(string folder) => AtomicFile.EnsureFolder(folder, userOnly: true);

    /// <summary>Takes group and other rights off an existing file of ours (a copy or an old version may have them).</summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
            return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & OthersAndGroup) != 0)
            File.SetUnixFileMode(path, mode & ~OthersAndGroup);
    }
}
