/*
 * Checks how AppOptions merges a command line, environment variables and a folder's
 * appsettings.json, and what HubSettings and ResolveDataFolder make of the result. The Parse
 * helper reads the settings in the test output folder and hands over an empty environment
 * dictionary, so the defaults expected here must match that appsettings.json. The precedence test
 * passes its own dictionary, and BrokenSettingsTests its own folder holding JSON that cannot be
 * parsed.
 */
using Vantiro.App;

namespace Vantiro.App.Tests;

public class AppOptionsTests
{
    private static AppOptions Parse(params string[] args) =>
        AppOptions.Parse(args, AppContext.BaseDirectory, new Dictionary<string, string?>());

    [Fact]
    public void Automation_switches_are_read_and_the_rest_goes_to_configuration()
    {
        // Switches such as --scene take the next argument as their value, --offline stands alone,
        // and the --Section:Key=value form sets a configuration key.
        var o = Parse("--scene", "Showcase", "--offline", "--seed", "7", "--Server:BaseUrl=http://10.1.2.3:9000/", "--log", "x.log");
        Assert.Equal("Showcase", o.Scene);
        Assert.True(o.Offline);
        Assert.Equal(7, o.Seed);
        Assert.Equal("x.log", o.LogFile);
        Assert.False(o.EmbeddedServer);
        Assert.Equal("http://10.1.2.3:9000/", o.ServerBaseUrl);
    }

    [Fact]
    public void Defaults_come_from_appsettings_and_pages_are_built_on_the_base_url()
    {
        var o = Parse();
        Assert.True(o.EmbeddedServer);
        // The base URL goes in without a trailing slash and comes back with one, so page paths can
        // be appended directly.
        var hub = o.HubSettings("http://127.0.0.1:41000");
        Assert.Equal("http://127.0.0.1:41000/", hub.BaseUrl);
        Assert.Equal("http://127.0.0.1:41000/game-login?token=", hub.WebLoginPageUrl);
        Assert.Equal(new[] { "puzzleredeem", "game2redeem", "game3redeem", "game4redeem" }, hub.RedeemPaths);
        Assert.Equal(15, hub.RequestTimeoutSeconds);
        Assert.Equal("demo@vantiro.test", hub.DemoEmail);
        Assert.Equal("1.0", o.AppVersion); // the build's version; no second copy in appsettings
        Assert.Equal("2.5", Parse("--App:Version=2.5").AppVersion);
    }

    [Fact]
    public void Environment_overrides_appsettings_and_command_line_overrides_environment()
    {
        // The prefix is dropped and each double underscore separates two levels: the first entry
        // sets Server:RedeemPaths:Game2, which is index 1 of RedeemPaths. The entry with another
        // prefix must have no effect.
        var env = new Dictionary<string, string?>
        {
            ["VANTIRO_Server__RedeemPaths__Game2"] = "bubbles",
            ["VANTIRO_Server__RequestTimeoutSeconds"] = "5",
            ["OTHER_Server__BaseUrl"] = "ignored",
        };
        // The timeout is 5 in the environment and 3 here, and 3 has to win.
        var o = AppOptions.Parse(["--Server:RequestTimeoutSeconds=3"], AppContext.BaseDirectory, env);
        var hub = o.HubSettings("http://h/");
        Assert.Equal("bubbles", hub.RedeemPaths[1]);
        Assert.Equal(3, hub.RequestTimeoutSeconds);
        Assert.True(o.EmbeddedServer);
    }

    /// <summary>
    /// One row has a value that is no integer, the other a switch at the end with no value after
    /// it.
    /// </summary>
    [Theory]
    [InlineData("--seed", "seven")]
    [InlineData("--scene")]
    public void Bad_switches_are_reported(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Parse(args));

    [Fact]
    public void The_data_folder_follows_the_switch_then_the_setting_then_xdg()
    {
        Assert.Equal(Path.GetFullPath("/tmp/vx"), Parse("--data-dir", "/tmp/vx").ResolveDataFolder());
        Assert.Equal(Path.GetFullPath("/tmp/vy"), Parse("--DataFolder=/tmp/vy").ResolveDataFolder());
        // Only the end is compared, because the folders before it depend on the user's
        // environment.
        Assert.EndsWith(Path.Combine("", "vantiro"), Parse().ResolveDataFolder());
    }
}

public class BrokenSettingsTests
{
    [Fact]
    public void A_broken_settings_file_falls_back_to_the_defaults_and_keeps_the_command_line()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantiro-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The text stops in the middle of a value, so no part of the file parses; the timeout of 4
        // can come only from the command line.
        File.WriteAllText(Path.Combine(dir, "appsettings.json"), "{ \"Server\": { \"BaseUrl\": ");
        var o = AppOptions.Parse(["--Server:RequestTimeoutSeconds=4"], dir, new Dictionary<string, string?>());
        Assert.True(o.EmbeddedServer);
        Assert.Equal(4, o.HubSettings("http://h/").RequestTimeoutSeconds);
        Directory.Delete(dir, recursive: true);
    }
}
