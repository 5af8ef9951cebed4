using Vantiro.Engine.Storage;

namespace Vantiro.Engine.Tests;

/// <summary>The one writer every stored file goes through, and how an unreadable file is set aside.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private const UnixFileMode UserRw = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string _dir = Directory.CreateTempSubdirectory("vantiro-atomic-").FullName;
    private readonly List<string> _log = new();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Target => Path.Combine(_dir, "store.txt");

    [Fact]
    public void Until_the_rename_the_old_file_stays_and_what_a_killed_write_left_is_replaced()
    {
        File.WriteAllText(Target, "old");

        // Everything written and flushed, the rename not yet done: a kill now leaves the old file as it was.
        AtomicFile.Write(Target, stream =>
        {
            stream.Write("new contents"u8);
            stream.Flush();
            Assert.Equal("old", File.ReadAllText(Target));
            Assert.Equal("new contents".Length, new FileInfo(Target + AtomicFile.TempSuffix).Length);
        });
        Assert.Equal("new contents", File.ReadAllText(Target));

        // A write that fails on the way leaves the file as it was and nothing beside it.
        Assert.Throws<IOException>(() => AtomicFile.Write(Target, s => { s.Write("half"u8); throw new IOException("disk full"); }));
        Assert.Equal("new contents", File.ReadAllText(Target));

        // What a killed write leaves behind (a temporary file, here with wide rights) is no obstacle to the next one.
        File.WriteAllText(Target + AtomicFile.TempSuffix, "half of some");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Target + AtomicFile.TempSuffix, UserRw | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        AtomicFile.Write(Target, "third"u8, userOnly: true);
        Assert.Equal("third", File.ReadAllText(Target));
        Assert.Equal(["store.txt"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UserRw, File.GetUnixFileMode(Target));
    }

    [Fact]
    public void Private_files_are_user_only_from_the_first_write_and_keep_it_over_a_wider_file()
    {
        var folder = Path.Combine(_dir, "keys", "inner");
        var path = Path.Combine(folder, "key.bin");
        PrivateFiles.WriteAtomic(path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        if (OperatingSystem.IsWindows()) return;   // rights there come from the profile folder
        Assert.Equal(UserRw, File.GetUnixFileMode(path));
        Assert.Equal(UserRw | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));

        // An older, wider file of the same name (a copy, an old version) is replaced by a user-only one.
        File.SetUnixFileMode(path, UserRw | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        PrivateFiles.WriteAtomic(path, [4]);
        Assert.Equal(UserRw, File.GetUnixFileMode(path));

        // A plain write keeps the usual rights.
        AtomicFile.Write(Target, "plain"u8);
        Assert.True((File.GetUnixFileMode(Target) & UnixFileMode.UserRead) != 0);
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_under_a_time_stamped_name_never_replacing_an_earlier_one()
    {
        File.WriteAllText(Target, "first");
        var first = AtomicFile.MoveAside(Target, "Store", "bad header", "starting empty", _log.Add);
        File.WriteAllText(Target, "second");
        var second = AtomicFile.MoveAside(Target, "Store", "bad header", "starting empty", _log.Add);

        Assert.False(File.Exists(Target));
        Assert.NotEqual(first, second);
        Assert.Matches(@"store\.txt\.corrupt-\d{14}$", first);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
        Assert.Equal($"Store could not be read (bad header); moved aside to {Path.GetFileName(first)}, starting empty.", _log[0]);

        // Partly readable: a copy is kept and the file stays for the caller to write the readable rest over.
        File.WriteAllText(Target, "third");
        var copy = AtomicFile.CopyAside(Target, "Store", _log.Add, label: "unreadable");
        Assert.Equal("third", File.ReadAllText(copy!));
        Assert.Equal("third", File.ReadAllText(Target));
        Assert.Contains("a copy was set aside as store.txt.unreadable-", _log[2]);
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_stays_where_it_is_and_says_so()
    {
        var missing = Path.Combine(_dir, "gone.txt");
        Assert.Null(AtomicFile.MoveAside(missing, "Store", "bad header", "starting empty", _log.Add));
        Assert.Contains("nor moved aside (FileNotFoundException); starting empty.", Assert.Single(_log));
    }
}
