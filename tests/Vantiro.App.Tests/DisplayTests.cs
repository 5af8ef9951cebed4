/*
 * Runs the built app as a separate process, drives it by script files or signals, and judges it by
 * exit code, output, saved files and shots. A shot to .png stores the picture, and one to .json a
 * description of the drawn frame that DrawnFrame reads back. Tests with several runs pass the same
 * --data-dir, so the session, preferences and database carry over. The signal tests start the app
 * in the background and wait for a known output line before they signal, and one of them puts
 * SlowRedeemServer in place of the embedded server.
 */
namespace Vantiro.App.Tests;

/// <summary>The real window under a display (test.sh runs these under Xvfb).</summary>
[Trait("Category", "Display")]
public class DisplayTests
{
    [DisplayFact]
    public void The_showcase_is_drawn_and_shot_after_clicks_and_typing()
    {
        var dir = AppRunner.TempDir();
        var shot = Path.Combine(dir, "showcase.png");
        var script = Path.Combine(dir, "showcase.txt");
        // Commands run in order: the tap must give NameInput the focus before anything is typed,
        // and the wait lets the effects of the taps reach the screen before the shots. The final
        // quit ends the app; without it the run would last until AppRunner's timeout, which
        // returns -1.
        File.WriteAllLines(script,
        [
            "# focus the input, type, press both buttons, then shoot",
            "frames 10",
            "tap NameInput",
            "type Ada",
            "tap Burst!",
            "tap Drop balls",
            "wait 0.5",
            $"shot {shot}",
            $"shot {Path.ChangeExtension(shot, ".json")}",
            "quit",
        ]);
        var (code, output) = AppRunner.Run(TimeSpan.FromSeconds(90), "--scene", "Showcase", "--script", script, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, output);
        var png = PngImage.Read(shot);
        Assert.Equal((720, 1280), (png.Width, png.Height));
        // A window that was never drawn would also give a PNG of the right size, so the number of
        // colours is checked too.
        Assert.True(png.DistinctColours() > 20, "the screenshot is (nearly) one colour");
        // What the taps and the typing did, as drawn: the typed name in the field and in the greeting under it.
        var frame = DrawnFrame.Read(Path.ChangeExtension(shot, ".json"));
        frame.AssertShown("NameInput", "NameInput/Text", "Echo", "Burst", "Drop");
        Assert.Contains(frame.Texts, t => t.Text == "Hello, Ada!");
        // The text alone could be drawn anywhere; its owner's path ties it to the input field. A
        // text with no owner gives null, which counts as no match.
        Assert.Contains(frame.Texts, t => t.Text == "Ada" && frame.OwnerOf(t)?.Path.EndsWith("NameInput/Text") == true);
        frame.AssertTextsInTheirBoxes();
    }

    [DisplayFact]
    public void The_hub_signs_in_by_taps_and_its_menu_keeps_the_reduce_motion_switch_across_runs()
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        var first = Path.Combine(dir, "first.txt");
        // The first shot comes before any tap, so it shows the sign-in form. No address or
        // password is typed, so the tap on Use it has to supply them before Sign in. The five
        // seconds leave time for the answer and for the menu to appear.
        File.WriteAllLines(first,
        [
            "frames 20",
            $"shot {Path.Combine(dir, "form.json")}",
            "tap Use it",
            "tap Sign in",
            "wait 5",
            "tap Reduce motion",
            "frames 3",
            $"shot {Path.Combine(dir, "menu.json")}",
            "quit",
        ]);
        var (code, output) = AppRunner.Run(TimeSpan.FromSeconds(90), "--script", first, "--data-dir", data);
        Assert.True(code == 0, output);
        // Shows that the tap reached the switch and turned it on, before the drawn state is
        // examined.
        Assert.Contains("Reduce motion: On", output);

        var form = DrawnFrame.Read(Path.Combine(dir, "form.json"));
        form.AssertShown("inf_email", "inf_password", "btn_Login", "btn_Register/Text", "btn_ForgotPassword/Text", "UseDemo"); // the links draw only their texts
        form.AssertTextsInTheirBoxes();
        Readability.Assert(form);
        var menu = DrawnFrame.Read(Path.Combine(dir, "menu.json"));
        menu.AssertShown("btn_Play", "btn_Profile", "btn_Website", "btn_ReduceMotion", "btn_Logout/Text");
        menu.AssertTextsInTheirBoxes();
        Readability.Assert(menu);
        Assert.Contains(menu.Texts, t => t.Text == "On" && menu.OwnerOf(t)?.Path.EndsWith("btn_ReduceMotion/State") == true);

        // The next start signs the stored session in and shows the switch on, as stored.
        var second = Path.Combine(dir, "second.txt");
        // Nothing is tapped in this run, so the menu can appear only through the session stored in
        // the shared data folder.
        File.WriteAllLines(second, ["frames 10", "wait 4", $"shot {Path.Combine(dir, "again.json")}", "quit"]);
        (code, output) = AppRunner.Run(TimeSpan.FromSeconds(90), "--script", second, "--data-dir", data);
        Assert.True(code == 0, output);
        var again = DrawnFrame.Read(Path.Combine(dir, "again.json"));
        Assert.Contains(again.Texts, t => t.Text == "On" && again.OwnerOf(t)?.Path.EndsWith("btn_ReduceMotion/State") == true);
    }

    [DisplayFact]
    public void An_unknown_script_command_fails_with_a_clear_error()
    {
        var dir = AppRunner.TempDir();
        var script = Path.Combine(dir, "bad.txt");
        // A valid command comes first, so the failure is tied to the unknown one.
        File.WriteAllLines(script, ["frames 2", "jump 3 4", "quit"]);
        var (code, output) = AppRunner.Run(TimeSpan.FromSeconds(60), "--scene", "Showcase", "--script", script, "--data-dir", Path.Combine(dir, "data"));
        Assert.NotEqual(0, code);
        // A timeout also gives a non-zero code, -1, so the message has to name the command.
        Assert.Contains("jump", output);
    }

    // SIGHUP 1, SIGINT 2, SIGTERM 15
    [DisplayTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_termination_signal_closes_the_app_like_the_window_saving_the_running_round(int signal, string name)
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        var args = new[] { "--scene", "1_BlockPuzzle_GameScene", "--hidden", "--data-dir", data };
        // An ignored signal stays ignored in the app (as with nohup); give the app the default action to test it.
        var started = AppRunner.StartWithDefaultSignals(args);
        // Null means the app could not be started with default signal actions. A plain start still
        // serves unless this process ignores the signal, since a child would inherit that.
        Skip.If(started == null && AppRunner.Ignores(signal), "the signal is ignored here and cannot be reset for the app");
        using var app = started ?? AppRunner.Start(args);
        // The board is laid out while the first help window comes up; give it a moment before the signal.
        Assert.True(app.WaitForLine("push Help-Classic", TimeSpan.FromSeconds(60)), app.Output);
        Thread.Sleep(1500);
        // No round may be stored yet; otherwise finding one after the exit would not prove that
        // the close saved it. The existence check comes first because reading a missing file
        // throws.
        Assert.False(File.Exists(Path.Combine(data, "preferences.json")) &&
                     File.ReadAllText(Path.Combine(data, "preferences.json")).Contains("GameProgressCLASSIC"));

        app.Signal(signal);
        var code = app.WaitForExit(TimeSpan.FromSeconds(30));

        // A process ended by a signal's default action reports 128 plus the signal number, 143 for
        // SIGTERM, so 0 means the app handled it and closed normally. A null code, from an app
        // still running after 30 seconds, fails here too.
        Assert.True(code == 0, $"exit {code}\n{app.Output}");
        Assert.Contains($"{name}: closing the app.", app.Output);
        Assert.Contains("GameProgressCLASSIC", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    [DisplayFact]
    public void Points_sent_on_the_way_out_are_answered_before_a_SIGTERM_ends_the_app()
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        // Stores a session in the data folder, which the later runs reuse.
        AppRunner.SignInWithDemo(dir, data);

        // A block puzzle round kept from an earlier run, with points in it.
        var keep = Path.Combine(dir, "keep.txt");
        // This run only opens the round and quits, which leaves a saved round with a score of 0 to
        // edit.
        File.WriteAllLines(keep, ["frames 30", "wait 2", "quit"]);
        var (code, output) = AppRunner.Run(TimeSpan.FromSeconds(90), "--scene", "1_BlockPuzzle_GameScene", "--hidden", "--script", keep, "--data-dir", data);
        Assert.True(code == 0, output);
        var prefsPath = Path.Combine(data, "preferences.json");
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefsPath))!;
        // The entry is an object whose "v" holds the round as XML inside a string, so the score is
        // changed by text replacement and the JSON is written back around it.
        var round = prefs["GameProgressCLASSIC"]!["v"]!.GetValue<string>();
        // Guards the replacement below: if this text were missing, Replace would change nothing
        // and the test would go on with no points to send.
        Assert.Contains("<Score>0</Score>", round);
        prefs["GameProgressCLASSIC"]!["v"] = round.Replace("<Score>0</Score>", "<Score>500</Score>");
        File.WriteAllText(prefsPath, prefs.ToJsonString());

        // Leave through the pause menu's Exit, which sends the points; the signal comes while they are on their way.
        var exit = Path.Combine(dir, "exit.txt");
        // Escape is pressed twice before Exit can be tapped, with pauses for the windows to
        // change. There is no quit at the end, so the app stays up until the signal arrives.
        File.WriteAllLines(exit, ["frames 30", "wait 2", "key Escape", "wait 0.5", "key Escape", "wait 1", "tap Exit"]);
        var args = new[] { "--scene", "1_BlockPuzzle_GameScene", "--hidden", "--script", exit, "--data-dir", data };
        var started = AppRunner.StartWithDefaultSignals(args);
        Skip.If(started == null && AppRunner.Ignores(15), "the signal is ignored here and cannot be reset for the app");
        using var app = started ?? AppRunner.Start(args);
        // This line appears as the points are sent, so a signal right after it falls before or
        // close to the answer.
        Assert.True(app.WaitForLine("game 1 redeem score : 500", TimeSpan.FromSeconds(60)), app.Output);
        app.Signal(15);
        // An app that has not exited in time gives null, turned into -1 here so that the exit
        // check fails.
        code = app.WaitForExit(TimeSpan.FromSeconds(30)) ?? -1;

        Assert.True(code == 0, $"exit {code}\n{app.Output}");
        Assert.Contains("SIGTERM: closing the app.", app.Output);
        // Both lines are needed: this one shows that the answer was handled, the next that the
        // close had waited for it.
        Assert.Contains("500 points redeemed from Block Puzzle", app.Output);
        Assert.Contains("Closing: the answers came in", app.Output);
    }

    [DisplayFact]
    public void A_second_SIGTERM_while_the_close_waits_for_a_slow_answer_ends_the_app_at_once()
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        AppRunner.SignInWithDemo(dir, data);
        // A server that signs anyone in and takes 20 s over a redeem.
        using var server = new SlowRedeemServer(TimeSpan.FromSeconds(20));
        var quit = Path.Combine(dir, "keep.txt");
        File.WriteAllLines(quit, ["frames 30", "wait 2", "quit"]);
        var (code, output) = AppRunner.Run(TimeSpan.FromSeconds(90), "--scene", "1_BlockPuzzle_GameScene", "--hidden", "--script", quit, "--data-dir", data,
            "--Server:BaseUrl=" + server.BaseUrl);
        Assert.True(code == 0, output);
        var prefsPath = Path.Combine(data, "preferences.json");
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefsPath))!;
        // If the score text were not found, the edit would do nothing, and the wait for "score :
        // 70" below would fail.
        prefs["GameProgressCLASSIC"]!["v"] = prefs["GameProgressCLASSIC"]!["v"]!.GetValue<string>().Replace("<Score>0</Score>", "<Score>70</Score>");
        File.WriteAllText(prefsPath, prefs.ToJsonString());

        var exit = Path.Combine(dir, "exit.txt");
        File.WriteAllLines(exit, ["frames 30", "wait 2", "key Escape", "wait 0.5", "key Escape", "wait 1", "tap Exit"]);
        var args = new[] { "--scene", "1_BlockPuzzle_GameScene", "--hidden", "--script", exit, "--data-dir", data, "--Server:BaseUrl=" + server.BaseUrl };
        var started = AppRunner.StartWithDefaultSignals(args);
        Skip.If(started == null && AppRunner.Ignores(15), "the signal is ignored here and cannot be reset for the app");
        using var app = started ?? AppRunner.Start(args);
        Assert.True(app.WaitForLine("game 1 redeem score : 70", TimeSpan.FromSeconds(60)), app.Output);
        app.Signal(15);
        // The second signal may be sent only once the close is known to be waiting; sent earlier,
        // it could arrive before the first had been handled.
        Assert.True(app.WaitForLine("Closing: waiting for answers", TimeSpan.FromSeconds(10)), app.Output);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        app.Signal(15);
        // Any exit code is accepted, because only the speed of the ending matters. The 10 s limit
        // merely keeps the test from hanging; the real bound is the 1.5 s checked next.
        Assert.NotNull(app.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"the second signal took {clock.Elapsed.TotalSeconds:0.00} s\n{app.Output}");
    }

    /// <summary>Signs anyone in; every redeem answers only after <c>delay</c>.</summary>
    private sealed class SlowRedeemServer : IDisposable
    {
        private readonly System.Net.HttpListener _listener = new();
        private readonly CancellationTokenSource _stop = new();

        /// <summary>
        /// Listens before it returns, so the app can connect at once; requests are then served in
        /// the background until Dispose.
        /// </summary>
        public SlowRedeemServer(TimeSpan delay)
        {
            var port = FreePort();
            // HttpListener needs a definite port number and a prefix that ends in a slash.
            BaseUrl = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(BaseUrl);
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    System.Net.HttpListenerContext ctx;
                    // The loop spends its time in this await, so what normally ends it is the
                    // exception thrown when Dispose closes the listener, not the loop condition.
                    try { ctx = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    // Each request runs in its own task; otherwise a delayed redeem would hold up
                    // every request after it.
                    _ = Task.Run(async () =>
                    {
                        var path = ctx.Request.Url!.AbsolutePath.Trim('/');
                        // The request body is never read, so any credentials get the same token
                        // and name. Paths not listed get a reply with empty data, which keeps
                        // other calls from failing.
                        var body = path switch
                        {
                            "logingame" => "{\"code\":\"S001\",\"data\":{\"message\":\"Hi\",\"token\":\"t\",\"user_name\":\"Ana\",\"game_version\":\"1.0\"}}",
                            "puzzleredeem" => "{\"code\":\"S001\",\"msg\":\"late\"}",
                            _ => "{\"code\":\"S001\",\"data\":{}}",
                        };
                        try
                        {
                            // The token lets Dispose cut the delay short; the cancellation then
                            // lands in the catch and no answer is sent.
                            if (path == "puzzleredeem") await Task.Delay(delay, _stop.Token);
                            var bytes = System.Text.Encoding.UTF8.GetBytes(body);
                            ctx.Response.ContentType = "application/json";
                            await ctx.Response.OutputStream.WriteAsync(bytes);
                            ctx.Response.Close();
                        }
                        catch (Exception) { /* the app is gone or the test is over */ }
                    });
                }
            });
        }

        public string BaseUrl { get; }

        private static int FreePort()
        {
            // Port 0 makes the system choose a free port, which can be read only after Start. The
            // listener is stopped again so that HttpListener can bind the same number.
            var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            l.Start();
            var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        public void Dispose()
        {
            // Cancelling ends the delays still running, and closing then releases the accept loop.
            _stop.Cancel();
            _listener.Close();
        }
    }

    [DisplayFact]
    public void A_read_only_embedded_database_makes_the_login_say_why_and_the_next_start_signs_in()
    {
        Skip.If(OperatingSystem.IsWindows(), "read-only files are tested on Unix");
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        // This run also creates the embedded database that is made read-only below.
        AppRunner.SignInWithDemo(dir, data);
        var db = Path.Combine(data, "standin", "standin.db");
        var quit = Path.Combine(dir, "quit.txt");
        File.WriteAllLines(quit, ["frames 10", "wait 4", "quit"]);
        // Declared outside the try so that the checks run after finally has lifted the protection.
        // Even if the run throws, no file is left behind that cannot be deleted.
        string output;
        try
        {
            // If the protection does not take hold, the app would simply sign in, so the test ends
            // here without checking anything.
            if (!ReadOnly(db, true)) return;   // neither the mode nor the immutable flag holds here
            int code;
            (code, output) = AppRunner.Run(TimeSpan.FromSeconds(60), "--script", quit, "--hidden", "--data-dir", data);
            Assert.True(code == 0, output);
        }
        finally { ReadOnly(db, false); }

        Assert.Contains("cannot be used now: it is read-only", output);
        Assert.Contains($"sign-in failed: Server unavailable: the database is read-only ({db}).", output);
        // A read-only database must not be mistaken for a damaged one and set aside under another
        // name.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(db)!, "standin.db.damaged-*"));

        // Same data folder, now writable: the failed sign-in must not have cost the stored
        // session.
        var (again, next) = AppRunner.Run(TimeSpan.FromSeconds(60), "--script", quit, "--hidden", "--data-dir", data);
        Assert.True(again == 0, next);
        Assert.Contains("login ok", next);
    }

    /// <summary>Read-only for this process: by its mode, or for root, whom modes do not stop, by the immutable flag.</summary>
    private static bool ReadOnly(string path, bool on)
    {
        // The result tells whether the change was applied; false means the caller cannot rely on
        // it.
        if (OperatingSystem.IsWindows()) return false;
        if (Environment.UserName != "root")
        {
            // Switching off leaves read and write for the owner only, whatever the mode was
            // before.
            File.SetUnixFileMode(path, on ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return true;
        }
        try
        {
            // Its error text is redirected to keep it out of the test output; a failure shows as a
            // non-zero exit code, and a missing chattr as the exception caught below.
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [on ? "+i" : "-i", path]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [DisplayFact]
    public void The_readme_automation_example_runs_as_written()
    {
        var readme = FindReadme();
        Assert.NotNull(readme);
        var text = File.ReadAllText(readme);
        const string Shots = "/tmp/vantiro-shots";
        // Splitting at the fences yields prose and code blocks in turn; the first piece with a
        // shot into this folder is taken as the script. A language tag after the opening fence
        // would become the script's first line.
        var block = text.Split("```").FirstOrDefault(b => b.Contains("shot " + Shots + "/", StringComparison.Ordinal));
        Assert.NotNull(block);

        var dir = AppRunner.TempDir();
        var script = Path.Combine(dir, "session.txt");
        // Only the folder is replaced, so the shots land in the test's own directory and every
        // other line runs as the readme has it.
        File.WriteAllText(script, block.Replace(Shots, dir));
        var (code, output) = AppRunner.Run(TimeSpan.FromSeconds(120), "--script", script, "--seed", "7", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, output);
        // Matches lines made up of shot and one path without spaces. A path such as
        // /tmp/vantiro-shots/a.png is then looked for as a.png in the test's directory.
        var shots = System.Text.RegularExpressions.Regex.Matches(block, @"^shot (\S+)$", System.Text.RegularExpressions.RegexOptions.Multiline);
        // Without a match the loop below would check nothing and still pass.
        Assert.NotEmpty(shots);
        foreach (System.Text.RegularExpressions.Match m in shots)
            Assert.True(File.Exists(m.Groups[1].Value.Replace(Shots, dir)), $"{m.Groups[1].Value} was not written\n{output}");
        Assert.Contains("Scene loaded: 1_BlockPuzzle_GameScene", output);
        // Looks at the last scene loaded, since the session passes through several and has to end
        // back on the menu. TrimEnd removes a carriage return that the split leaves.
        Assert.EndsWith("Scene loaded: GameMenu", output.Split('\n').Last(l => l.Contains("Scene loaded:")).TrimEnd());

        // Opened straight on the menu, the stored session signs in as on a start from the sign-in screen,
        // so the name is known and a game entered from there can redeem.
        var quit = Path.Combine(dir, "quit.txt");
        File.WriteAllLines(quit, ["frames 10", "wait 3", "quit"]);
        (code, output) = AppRunner.Run(TimeSpan.FromSeconds(60), "--scene", "GameMenu", "--script", quit, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, output);
        Assert.Contains("login ok", output);
    }

    private static string? FindReadme()
    {
        // Walks up from the test output folder to the root. The solution file must lie beside the
        // readme, so one in a folder on the way is not taken by mistake; null makes the caller's
        // assertion fail.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "README.md");
            if (File.Exists(f) && File.Exists(Path.Combine(d.FullName, "Vantiro.slnx"))) return f;
        }
        return null;
    }
}
