/*
 * Holds the README's text against the code, the repository folders and observed behaviour, so a
 * change to one without the other fails a test. The README is found by walking up from the test
 * binaries and read once into a static string that the tests share. Some tests compare it with
 * live values, such as the build list, a headless menu scene, a log written twice or the close
 * wait limit. Others look for fixed phrases, so rewording those sentences in the README means
 * editing the tests too.
 */
using System.Text.RegularExpressions;
using Vantiro.App.Scenes;
using Vantiro.Desktop;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;

namespace Vantiro.App.Tests;

/// <summary>What the README says of the app holds for the app as built.</summary>
public class ReadmeTests
{
    private static readonly string Readme = File.ReadAllText(FindReadme());

    [Fact]
    public void The_scenes_table_is_the_build_list_and_says_what_GameMenu_opens()
    {
        // A row must look like "| 3 | `Name` | text |" with nothing after the last bar; a line
        // that differs is skipped, and then shows up as a missing name in the comparison below.
        var rows = Regex.Matches(Readme, @"^\| (\d+) \| `([^`]+)` \| (.+) \|$", RegexOptions.Multiline)
            .Select(m => (Index: int.Parse(m.Groups[1].Value), Name: m.Groups[2].Value, What: m.Groups[3].Value)).ToList();
        Assert.Equal(BuildList.Names, rows.OrderBy(r => r.Index).Select(r => r.Name));

        // Entered without a game behind it, the menu scene opens on its main panel, not on the games list.
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Add("GameMenu", VantiroMain.HubScenes.BuildGameMenu);
        host.LoadScene("GameMenu").Step();
        var menu = host.Find<VantiroMain.MainMenu>()!;
        Assert.True(menu.gb_MainMenu!.ActiveSelf && !menu.gb_GameMenu!.ActiveSelf);
        var what = rows.Single(r => r.Name == "GameMenu").What;
        Assert.StartsWith("the hub's menu (on its main panel", what);
    }

    [Fact]
    public void The_layout_names_every_game_folder_and_calls_none_a_placeholder()
    {
        Assert.DoesNotContain("placeholder", Readme, StringComparison.OrdinalIgnoreCase);
        var root = Path.GetDirectoryName(FindReadme())!;
        // Adding a folder under games needs a README row whose description is lowercase letters
        // and spaces, followed by a one-digit game number.
        foreach (var folder in Directory.GetDirectories(Path.Combine(root, "games")).Select(Path.GetFileName))
            Assert.Matches($@"\| `games/{folder}/` \| the [a-z ]+ \(game \d\) \|", Readme);
    }

    [Fact]
    public void The_log_file_is_appended_to_as_the_readme_says()
    {
        var dir = AppRunner.TempDir();
        var log = Path.Combine(dir, "run.log");
        try
        {
            // Each pass disposes its platform before the next opens the same file, so the first
            // line survives only if opening appends.
            foreach (var run in new[] { "first run", "second run" })
            {
                using var platform = new DesktopPlatform(new DesktopOptions { DataFolder = Path.Combine(dir, "data"), LogFile = log, Hidden = true },
                    output: TextWriter.Null);
                platform.WriteLog(LogLevel.Info, run);
            }
            var lines = File.ReadAllLines(log);
            Assert.Contains(lines, l => l.EndsWith("first run", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith("second run", StringComparison.Ordinal));
            Assert.Contains("`--log FILE` appends the log to that", Readme);
            Assert.Contains("the lines of earlier runs stay", Readme);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_readme_says_which_exits_redeem_and_that_closing_waits_for_the_answers()
    {
        // The ball blaster and the slicing game say on their leave dialogs that a round in progress is not redeemed.
        Assert.Contains("a round in progress is not redeemed", Readme);
        Assert.DoesNotContain("whose exit button (\"Exit\" in the block puzzle) sends the round's points", Readme);
        // The seconds come from the constant, so changing it fails here until the README follows;
        // \s+ lets the sentence wrap between "up" and "to".
        Assert.Matches($@"waits up\s+to {DesktopHost.CloseWaitLimit.TotalSeconds:0} s for the server's answers", Readme);
    }

    private static string FindReadme()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "README.md");
            // Requiring the solution file beside it keeps a README in a nested folder from being
            // taken for the root one.
            if (File.Exists(f) && File.Exists(Path.Combine(d.FullName, "Vantiro.slnx"))) return f;
        }
        throw new FileNotFoundException("README.md above " + AppContext.BaseDirectory);
    }
}
