using Vantiro.Engine;
using Vantiro.Engine.Platform;
using VantiroMain;

namespace Vantiro.Hub.Tests.Flow;

public class LoginFlowTests
{
    [Fact]
    public async Task Stored_session_signs_in_without_showing_the_form_and_runs_the_after_login_requests()
    {
        await using var server = await StandInFixture.StartAsync();
        using var hub = new HubApp(server.BaseUrl);
        hub.StoreSession(StandInFixture.DemoEmail, StandInFixture.DemoPassword);
        hub.Host.LoadScene(0);

        // Loading panel up, form hidden, all the way to the success dialog.
        hub.WaitFor(() => hub.Login.gb_dialog_success!.ActiveSelf, "the success dialog");
        Assert.False(hub.UI.Login!.ActiveSelf);
        Assert.True(hub.UI.InitailLoading!.ActiveSelf);
        Assert.Equal("S001", hub.User.userLoginResp.code);

        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu scene");
        // The UIManager must have gone with the login scene. Instance is static, so the question
        // is whether the object is alive, not whether the reference is null.
        Assert.False(UIManager.Instance.IsAlive());

        // Game info, limits and the push token (delivered after login, uploaded two seconds later).
        hub.WaitFor(() => hub.User.gc?.data?.game1 != null && hub.User.gameLimit != null, "the game info and limits");
        // The expected limit is read from the server's own options, so the check follows its
        // configuration.
        Assert.Equal(server.Options.DailyLimitGame2, hub.User.gameLimit!.data!.game2);
        hub.WaitFor(() => server.Server.PushTokensOf(StandInFixture.DemoEmail).Count == 1, "the push token upload");
        Assert.Equal(PushMessaging.RegistrationToken(hub.Platform.DeviceId), server.Server.PushTokensOf(StandInFixture.DemoEmail)[0]);
        Assert.True(hub.Platform.LogContains("Req send...."));

        // The token belongs in the credential store, but neither it, nor the password, nor the
        // push token may turn up in a log line.
        var token = hub.User.userLoginResp.data.token!;
        Assert.Equal(token, hub.Credentials.Get(User.TokenKey));
        Assert.DoesNotContain(hub.Platform.LogLines, l => l.Contains(StandInFixture.DemoPassword) || l.Contains(token)
            || l.Contains(PushMessaging.RegistrationToken(hub.Platform.DeviceId)));
    }

    [Fact]
    public async Task Stored_session_without_network_shows_no_internet_for_two_seconds_then_the_empty_form()
    {
        await using var server = await StandInFixture.StartAsync();
        using var hub = new HubApp(server.BaseUrl);
        hub.StoreSession(StandInFixture.DemoEmail, StandInFixture.DemoPassword);
        hub.Platform.Reachability = Reachability.NotReachable;
        hub.Host.LoadScene(0);

        // The dialog is sampled at 1.05 s (open), 2.95 s (still open) and 3.15 s (gone), which
        // brackets a two-second display that starts about one second after the scene loads.
        hub.Host.Advance(1.05f);
        Assert.True(hub.Login.gb_dialog_error!.ActiveSelf);
        Assert.Equal(APIManager.NoInternetConnection, hub.Login.txt_errorMessage!.Value);
        Assert.False(hub.FormShown);

        hub.Host.Advance(1.9f);
        Assert.True(hub.Login.gb_dialog_error.ActiveSelf);
        hub.Host.Advance(0.2f);
        Assert.False(hub.Login.gb_dialog_error.ActiveSelf);
        Assert.True(hub.FormShown);
        Assert.Equal("", hub.Login.inf_email!.Value);
        Assert.True(hub.Login.inf_email.IsFocused);
        // The stored session stays, so the next start tries again.
        Assert.Equal(StandInFixture.DemoEmail, hub.Credentials.Get(User.EmailKey));
        // Why it failed stays under the form (the dialog was up for two seconds only), until the user types.
        Assert.Equal("Sign-in failed: " + APIManager.NoInternetConnection, hub.Login.txt_formMessage!.Value);
        hub.TypeInto(hub.Login.inf_email, "a");
        Assert.Equal("", hub.Login.txt_formMessage.Value);
    }

    [Fact]
    public async Task A_refused_login_shows_the_server_message_and_stores_nothing()
    {
        await using var server = await StandInFixture.StartAsync();
        using var hub = new HubApp(server.BaseUrl, start: true);
        Assert.True(hub.FormShown);

        hub.TypeInto(hub.Login.inf_email!, StandInFixture.DemoEmail);
        hub.TypeInto(hub.Login.inf_password!, "wrong password");
        hub.Click("btn_Login");
        // Read before waiting for the answer: the form is locked while the request is under way,
        // and the checks after the dialog show it unlocked again.
        Assert.False(hub.Login.inf_email!.Interactable);
        Assert.False(hub.Login.btn_Register!.Interactable);

        hub.WaitFor(() => hub.Login.gb_dialog_error!.ActiveSelf, "the failure dialog");
        Assert.Equal("E001", hub.User.userLoginResp.code);
        Assert.Equal("Invalid e-mail or password.", hub.Login.txt_errorMessage!.Value);
        // The three keys are joined with "or" inside one Assert.False, so storing any one of them
        // fails the test.
        Assert.False(hub.Credentials.Has(User.EmailKey) || hub.Credentials.Has(User.PasswordKey) || hub.Credentials.Has(User.TokenKey));

        hub.Host.Advance(2.1f);
        Assert.True(hub.FormShown);
        Assert.True(hub.Login.inf_email.Interactable && hub.Login.btn_Login!.Interactable && hub.Login.btn_ForgotPassword!.Interactable);
        Assert.Equal("", hub.Login.inf_password!.Value);
    }

    [Fact]
    public void While_the_form_signs_in_the_button_says_so_with_a_turning_ring_until_the_answer()
    {
        // A refusal is answered on purpose: it brings the form back, so the button can be seen
        // returning to its resting state.
        var fake = new FakeServer().Json("logingame", "{\"code\":\"E001\",\"data\":{\"message\":\"no\"}}");
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler, start: true);
        // The label is looked up once and read again later, so the same Text object is followed
        // through both captions; includeInactive finds it even while its object is inactive.
        var label = hub.Login.btn_Login!.Object.GetComponentInChildren<Vantiro.Engine.UI.Text>(includeInactive: true)!;
        Assert.Equal(Login.SignInText, label.Value);
        Assert.False(hub.Login.gb_loginBusy!.ActiveSelf);

        hub.TypeInto(hub.Login.inf_email!, "ana@example.test");
        hub.TypeInto(hub.Login.inf_password!, "pw");
        hub.Click("btn_Login");
        Assert.Equal(Login.SigningInText, label.Value);
        Assert.True(hub.Login.gb_loginBusy.ActiveInHierarchy);
        Assert.Contains(Login.SigningInText, hub.Host.ScreenTexts());
        // Any difference in rotation after 0.3 s counts as turning, so the test does not depend on
        // the speed.
        var before = hub.Login.gb_loginBusy.Transform.LocalRotation;
        hub.Host.Advance(0.3f);
        Assert.NotEqual(before, hub.Login.gb_loginBusy.Transform.LocalRotation);

        hub.WaitFor(() => hub.Login.gb_dialog_error!.ActiveSelf, "the failure dialog");
        hub.Host.Advance(2.1f);
        Assert.True(hub.FormShown);
        Assert.Equal(Login.SignInText, label.Value);
        Assert.False(hub.Login.gb_loginBusy.ActiveSelf);
    }

    [Fact]
    public void When_the_app_knows_why_the_server_is_missing_the_login_screen_says_it()
    {
        var fake = new FakeServer().Reset("logingame");
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler, start: true);
        HubSettings.Current.ServerProblem = () => "the database is read-only (/data/standin/standin.db)";
        hub.TypeInto(hub.Login.inf_email!, "ana@example.test");
        hub.TypeInto(hub.Login.inf_password!, "pw");
        hub.Click("btn_Login");
        hub.WaitFor(() => hub.Login.gb_dialog_error!.ActiveSelf, "the failure dialog");
        // The text that ServerProblem returns is set between "Server unavailable: " and a full
        // stop, and takes the place of the general message a reset connection gives otherwise.
        Assert.Equal("Server unavailable: the database is read-only (/data/standin/standin.db).", hub.Login.txt_errorMessage!.Value);
        hub.Host.Advance(2.1f);
        Assert.True(hub.FormShown);
    }

    [Theory]
    // e-mail, password, what the form says
    [InlineData("", "secret", Login.MissingEmailText)]
    [InlineData("a@b.test", "", Login.MissingPasswordText)]
    [InlineData("", "", Login.MissingBothText)]
    public void An_empty_field_sends_nothing_and_the_form_says_what_is_missing(string email, string password, string said)
    {
        // No endpoint is set up, because no request may be made.
        var fake = new FakeServer();
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler, start: true);
        if (email.Length > 0) hub.TypeInto(hub.Login.inf_email!, email);
        if (password.Length > 0) hub.TypeInto(hub.Login.inf_password!, password);
        hub.Click("btn_Login");
        // 1.5 s gives a request time to go out and a dialog time to open, so that their absence
        // below means something.
        hub.Host.Advance(1.5f);
        Assert.True(hub.Login.btn_Login!.Interactable);
        Assert.False(hub.Login.gb_dialog_error!.ActiveSelf);
        Assert.Empty(fake.Requests);
        Assert.Contains(said, hub.Host.ScreenTexts());
        // The focus goes to the first empty field: the e-mail when it is missing, even if both
        // are, otherwise the password.
        Assert.True((email.Length == 0 ? hub.Login.inf_email! : hub.Login.inf_password!).IsFocused);

        // Typing again clears the message.
        hub.Host.Type("x");
        Assert.DoesNotContain(said, hub.Host.ScreenTexts());
    }

    [Fact]
    public void A_4096_character_password_is_sent_whole_as_multipart_and_its_mask_stays_in_the_box()
    {
        var fake = new FakeServer().Json("logingame", "{\"code\":\"E001\",\"data\":{\"message\":\"no\"}}");
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler, start: true);
        // The letters run from a to z over and over, so characters out of order show up, which
        // they would not in 4096 equal ones. The last index gives 4095 % 26 = 13, an "n".
        var password = string.Concat(Enumerable.Range(0, 4096).Select(i => (char)('a' + i % 26)));
        hub.TypeInto(hub.Login.inf_email!, "ana@example.test");
        // The field has to keep the first 4096 characters and drop the 16 typed after them.
        hub.TypeInto(hub.Login.inf_password!, password + "beyond the limit");
        Assert.Equal(password, hub.Login.inf_password!.Value);

        // The box shows the end of the mask, no wider than itself.
        hub.Host.Step();
        var shown = hub.Login.inf_password.TextComponent!;
        Assert.True(hub.Runtime.TextMeasurer.Measure(shown.Value, shown.FontSize).X <= shown.RectTransform!.Rect.Width);
        // The first argument is the expected start, so DisplayText must begin with the text in the
        // box. For a mask of one repeated character this holds for its tail as well.
        Assert.StartsWith(shown.Value, hub.Login.inf_password.DisplayText);

        hub.Host.PressKey(Vantiro.Engine.Key.Enter);
        hub.WaitFor(() => fake.Requests.Count == 1, "the login request");
        var (request, body) = fake.Requests[0];
        Assert.Equal("multipart/form-data", request.Content!.Headers.ContentType!.MediaType);
        // In a multipart body an empty line ends a part's headers, and a line break comes before
        // the next boundary. Finding the password right between the two shows that nothing was cut
        // from it or added.
        Assert.Contains("\r\n\r\n" + password + "\r\n", body);
    }

    [Fact]
    public async Task Enter_in_the_password_field_submits_the_form_and_the_password_is_masked()
    {
        await using var server = await StandInFixture.StartAsync();
        using var hub = new HubApp(server.BaseUrl, start: true);
        hub.TypeInto(hub.Login.inf_email!, StandInFixture.DemoEmail);
        hub.Host.PressKey(Vantiro.Engine.Key.Tab);
        Assert.True(hub.Login.inf_password!.IsFocused);
        hub.Host.Type(StandInFixture.DemoPassword);
        // The texts on the screen are joined into one string, so the password is looked for in all
        // of them at once.
        Assert.DoesNotContain(StandInFixture.DemoPassword, string.Join(" ", hub.Host.ScreenTexts()));
        hub.Host.PressKey(Vantiro.Engine.Key.Enter);
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu after Enter");
        // A login typed into the form stores its password once it has succeeded, whereas a refused
        // one stores nothing.
        Assert.Equal(StandInFixture.DemoPassword, hub.Credentials.Get(User.PasswordKey));
    }

    /// <summary>
    /// The versions are compared as text, not as numbers: "1.0" and "1.0.0" do not match, one
    /// trailing space is enough to refuse, and a missing key counts as a mismatch.
    /// </summary>
    public static TheoryData<string?, string, bool> Versions => new()
    {
        // login answer's game_version (null: key missing), app version, whether the menu opens
        { "1.0", "1.0", true },
        { "1.0", "1.0.0", false },
        { "1.0 ", "1.0", false },
        { null, "1.0", false },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void The_version_check_is_exact(string? serverVersion, string appVersion, bool opensMenu)
    {
        // For null the whole key goes, together with its leading comma, so the JSON stays valid
        // and the client meets an absent key rather than an empty value.
        var version = serverVersion is null ? "" : $",\"game_version\":\"{serverVersion}\"";
        var fake = new FakeServer()
            .Json("logingame", "{\"code\":\"S001\",\"data\":{\"message\":\"Hi\",\"token\":\"t1\",\"user_name\":\"Ana\"" + version + "}}")
            .Json("getgameinfo", "{\"code\":\"S001\",\"data\":{}}")
            .Json("getgamelimit", "{\"code\":\"S001\",\"data\":{}}");
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler);
        // Set before scene 0 loads, because the check is part of the sign-in which that load
        // starts.
        hub.Platform.AppVersion = appVersion;
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(0);

        // The login itself succeeds in all four cases; the version only decides what follows the
        // success dialog.
        hub.WaitFor(() => hub.Login.gb_dialog_success!.ActiveSelf, "the success dialog");
        Assert.Equal("Hi", hub.Login.txt_successMessage!.Value);
        hub.Host.Advance(2.2f);
        Assert.Equal(opensMenu ? "GameMenu" : "Vantiro-Main", hub.ActiveScene);
        if (!opensMenu)
        {
            Assert.True(hub.UI.UpdatePanel!.ActiveSelf);
            hub.Click("btn_Update");
            // Single also fails if the button opened more than one address.
            Assert.Equal(FakeServer.BaseUrl + "store?hl=en", hub.Platform.OpenedUrls.Single());
        }
        Assert.True(hub.Platform.LogContains("Application Version : " + appVersion));
    }

    [Theory]
    // what the login endpoint does
    [InlineData("html 502")]
    [InlineData("html 200")]
    [InlineData("reset")]
    [InlineData("empty")]
    public void A_login_without_a_readable_answer_shows_server_unavailable(string fault)
    {
        var fake = new FakeServer();
        // The discard lets a switch expression stand as a statement: each arm sets its fault on
        // the same fake, and the returned value is not needed. "empty" reaches the last arm, an
        // answer with no body.
        _ = fault switch
        {
            "html 502" => fake.Html("logingame", System.Net.HttpStatusCode.BadGateway),
            "html 200" => fake.Html("logingame", System.Net.HttpStatusCode.OK),
            "reset" => fake.Reset("logingame"),
            _ => fake.Json("logingame", ""),
        };
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler);
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(0);
        hub.WaitFor(() => hub.Login.gb_dialog_error!.ActiveSelf, "the failure dialog");
        // The four faults share one message, so a status of 200 is not enough: the body has to be
        // readable too.
        Assert.Equal(APIManager.ServerUnavailable, hub.Login.txt_errorMessage!.Value);
        hub.Host.Advance(2.1f);
        Assert.True(hub.FormShown);
        Assert.True(hub.Login.btn_Login!.Interactable);
    }

    [Fact]
    public async Task Logout_clears_both_stores_and_the_next_start_shows_the_form()
    {
        await using var server = await StandInFixture.StartAsync();
        // Both hubs use this folder, so the second starts from what the first left on disk. The
        // GUID keeps runs at the same time apart.
        var folder = Path.Combine(Path.GetTempPath(), "vantiro-hub-logout-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first hub before the second opens the same folder.
            using (var hub = new HubApp(server.BaseUrl, folder))
            {
                hub.StoreSession(StandInFixture.DemoEmail, StandInFixture.DemoPassword);
                // A value that has nothing to do with signing in, to show that logout empties the
                // preferences as well as the credentials.
                hub.Runtime.Preferences.SetInt("BestScore", 120);
                hub.Host.LoadScene(0);
                hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
                hub.Click("btn_Logout");
                hub.Host.Step(2);
                Assert.Equal("Vantiro-Main", hub.ActiveScene);
                Assert.True(hub.FormShown);
                Assert.False(hub.Runtime.Preferences.HasKey("BestScore"));
            }
            // No session is stored for this hub, so one that survived the logout in the folder
            // would sign in by itself and the form would not be shown.
            using var next = new HubApp(server.BaseUrl, folder, start: true);
            Assert.True(next.FormShown);
            Assert.False(next.Credentials.Has(User.EmailKey) || next.Credentials.Has(User.PasswordKey) || next.Credentials.Has(User.TokenKey));
            Assert.False(next.Runtime.Preferences.HasKey("BestScore"));
        }
        finally
        {
            // The second hub is disposed at the end of the try block, before this delete. An
            // IOException here is swallowed so that a leftover folder does not change the test's
            // result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
