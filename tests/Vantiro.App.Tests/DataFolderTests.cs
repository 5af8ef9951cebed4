/*
 * Checks which folder holds the app's data, what rights it gets, what is reported when it cannot
 * be used, and where the key for stored credentials goes. Most tests call DataFolder, AppOptions
 * and CredentialStoreFactory directly, while two start the built app through AppRunner to see its
 * exit code and message. xUnit creates a new instance per test case, so each case works in its own
 * temporary directory, which Dispose removes.
 */
namespace Vantiro.App.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DataFolderTests : IDisposable
{
    private readonly string _dir = AppRunner.TempDir();

    public void Dispose()
    {
        // A directory that cannot be removed must not fail a test whose assertions have passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // existing mode (octal), or -1 for a folder that is not there yet → mode afterwards, warned
    [Theory]
    [InlineData(0x1ED, 0x1ED, true)]     // 755: left as it is, others can read
    [InlineData(0x1E8, 0x1E8, true)]     // 750: the group can read
    [InlineData(0x1C0, 0x1C0, false)]    // 700
    [InlineData(0x1C1, 0x1C1, false)]    // 701: others may pass through but not list
    [InlineData(-1, 0x1C0, false)]       // created: user-only
    public void An_existing_folder_keeps_its_rights_and_a_new_one_is_user_only(int before, int after, bool warned)
    {
        // Two levels below the temporary directory, so in the -1 case the parent is missing too
        // and Prepare has to create both.
        var folder = Path.Combine(_dir, "a", "data");
        if (before >= 0)
        {
            Directory.CreateDirectory(folder);
            // Set in a separate step because the process's umask can take bits away from a mode
            // given at creation, but not from one set afterwards.
            File.SetUnixFileMode(folder, (UnixFileMode)before);
        }
        var warnings = new List<string>();

        // Null means the folder can be used; a readable folder is only a warning, which arrives
        // through the list.
        Assert.Null(DataFolder.Prepare(folder, warnings));

        Assert.Equal((UnixFileMode)after, File.GetUnixFileMode(folder));
        Assert.Equal(warned, warnings.Count == 1);
        if (warned) Assert.Contains("can be read by other users", warnings[0]);
    }

    [Theory]
    [InlineData("data")]           // a file where the folder should be
    [InlineData("data/inner")]     // a file where a parent folder should be
    public void A_file_in_the_way_is_a_clear_error(string sub)
    {
        File.WriteAllText(Path.Combine(_dir, "data"), "not a folder");
        // Both rows expect the same path in the message: for data/inner it must name the parent
        // that is in the way, not the folder asked for.
        var error = DataFolder.Prepare(Path.Combine(_dir, sub), new List<string>());
        Assert.NotNull(error);
        Assert.Contains($"'{Path.Combine(_dir, "data")}' is a file, not a folder", error);
    }

    [Fact]
    public void The_app_exits_with_code_2_and_the_message_when_the_data_folder_is_a_file()
    {
        var file = Path.Combine(_dir, "data");
        File.WriteAllText(file, "not a folder");
        var (code, output) = AppRunner.Run(TimeSpan.FromSeconds(60), "--data-dir", file, "--hidden");
        Assert.True(code == 2, $"exit {code}\n{output}");
        Assert.Contains("is a file, not a folder", output);
        // The .NET runtime prints this text when an exception ends the process, so its absence
        // shows the app ended by itself with code 2.
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void An_unknown_scene_is_a_message_and_exit_code_2_before_anything_starts()
    {
        var data = Path.Combine(_dir, "data");
        // The name is the beginning of a real scene name, so this also shows that a partial name
        // is not accepted.
        var (code, output) = AppRunner.Run(TimeSpan.FromSeconds(60), "--scene", "3_BallBlaster", "--data-dir", data, "--hidden");
        Assert.True(code == 2, $"exit {code}\n{output}");
        Assert.Contains("No scene named '3_BallBlaster'", output);
        Assert.Contains("3_BallBlaster_GameScene", output);     // the message lists the names
        // Scene names have to be checked before the data folder is prepared, or a mistyped name
        // would leave an empty folder behind.
        Assert.False(Directory.Exists(data), "nothing was made");
    }

    [Fact]
    public void Without_data_dir_or_setting_the_system_folder_is_used_and_each_wins_over_it()
    {
        Assert.Equal(DataFolder.Default(), AppOptions.Parse([]).ResolveDataFolder());
        Assert.Equal(Vantiro.Desktop.DesktopPlatform.DefaultDataFolder(), DataFolder.Default());
        var configured = Path.Combine(_dir, "configured");
        Assert.Equal(configured, AppOptions.Parse([$"--DataFolder={configured}"]).ResolveDataFolder());
        Assert.Equal(Path.Combine(_dir, "given"), AppOptions.Parse(["--data-dir", Path.Combine(_dir, "given"), $"--DataFolder={configured}"]).ResolveDataFolder());
    }

    [Fact]
    public void The_key_file_keeps_its_name_so_an_existing_session_still_opens()
    {
        // The name is made from the data folder's full path, as releases before this one made it.
        Assert.Equal(Path.Combine("/keys", "c6f43618d60974c5.key"), CredentialStoreFactory.KeyFile("/home/ada/.local/share/vantiro", "/keys"));
    }

    [Fact]
    public void Without_a_keyring_the_key_goes_to_the_key_folder_with_a_line_saying_so()
    {
        var log = new List<string>();
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var keys = Path.Combine(_dir, "keys");
        var saved = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        // Points the session bus at a socket that does not exist, so the key store is out of reach
        // even on a desktop that has one. The variable belongs to the whole process, hence the
        // restore in finally.
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", "unix:path=" + Path.Combine(_dir, "no-bus"));
        try
        {
            var store = CredentialStoreFactory.Open(data, keys, log.Add);
            store.Set("email", "ana@example.test");
            store.Save();
        }
        finally { Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", saved); }
        // Single fails on a second file and returns the only one, whose path must be the one
        // KeyFile computes.
        Assert.Equal(CredentialStoreFactory.KeyFile(data, keys), Assert.Single(Directory.GetFiles(keys)));
        Assert.Contains(log, l => l.Contains("the system's key store is missing; the key is kept in a key file instead"));
    }
}
