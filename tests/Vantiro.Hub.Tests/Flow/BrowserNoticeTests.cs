/*
 * Checks what the player sees when a web page cannot be opened: a notice that names the page, the
 * reason and the remedy. Most tests reach the menu through OnMenu, set UrlOpenFailure on the fake
 * platform so that opening fails, click a page button and run a frame before reading the screen's
 * texts. The tests also cover how the notice is closed, how it shares the back key with the quit
 * prompt, and how it waits while a game is open. The last one checks the page names used in the
 * message.
 */
using Vantiro.Engine;
using Vantiro.Engine.Platform;
using Vantiro.Engine.UI;
using VantiroMain;

namespace Vantiro.Hub.Tests.Flow;

public class BrowserNoticeTests
{
    /// <summary>
    /// The version matters: with "1.0" the login leads on to the menu, while the "9.9" used further
    /// down brings up the update panel.
    /// </summary>
    private static readonly string LoginOk =
        "{\"code\":\"S001\",\"data\":{\"message\":\"Hi\",\"token\":\"tok-42\",\"user_name\":\"Ana Lima\",\"game_version\":\"1.0\"}}";

    /// <summary>
    /// Returns a hub standing on the menu, which the caller must dispose.
    /// </summary>
    private static HubApp OnMenu()
    {
        var fake = new FakeServer().Json("logingame", LoginOk).Json("getgamelimit", "{\"data\":{}}").Json("getuserfbt", "{}")
            .Json("getgameinfo", "{\"code\":\"S001\",\"data\":{\"game1\":\"One\",\"game2\":\"Two\",\"game3\":\"Three\",\"game4\":\"Four\"}}");
        var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler);
        // Stored before the first scene loads, so that the start finds a session and logs in
        // without the form being filled in.
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(0);
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
        hub.Host.Step();
        return hub;
    }

    [Fact]
    public void Without_a_browser_a_page_button_says_so_on_screen_with_the_page_and_the_remedy()
    {
        using var hub = OnMenu();
        hub.Platform.UrlOpenFailure = new UrlOpenFailure("No web browser was found.", "Install a web browser and xdg-utils, then try again.");

        hub.Click("btn_Wallet");
        hub.Host.Step();
        var screen = string.Join("\n", hub.Host.ScreenTexts());
        Assert.Contains(InAppBrowser.FailureTitle, screen);
        Assert.Contains("The Wallet page could not be shown. No web browser was found.", screen);
        Assert.Contains("Install a web browser and xdg-utils", screen);
        // That log line belongs to a page that really opens, so a failed attempt must not write
        // it.
        Assert.DoesNotContain(hub.Platform.LogLines, l => l.Contains("Opening a web page"));

        // OK closes it; the next failure (another page) shows it again with that page's name.
        hub.Click("btn_BrowserOk");
        hub.Host.Step();
        Assert.DoesNotContain(InAppBrowser.FailureTitle, string.Join("\n", hub.Host.ScreenTexts()));
        // The click works only if the closed notice no longer covers the menu.
        hub.Click("btn_Profile");
        hub.Host.Step();
        Assert.Contains("The Profile page could not be shown.", string.Join("\n", hub.Host.ScreenTexts()));
        // Two failures have been shown by now, yet there is one canvas: notices do not pile up.
        Assert.Single(SceneObject.FindAll<Canvas>(), c => c.Object.Name == "Browser Notice");
    }

    [Fact]
    public void The_back_key_closes_the_notice_alone_and_two_quick_presses_on_it_do_not_quit_the_app()
    {
        using var hub = OnMenu();
        hub.Platform.UrlOpenFailure = new UrlOpenFailure("No web browser was found.", "Install a web browser and xdg-utils, then try again.");
        var pressAgain = SceneObject.FindFirst<QuitHandler>()!.PressAgainToQuit!;

        hub.Click("btn_Wallet");
        hub.Host.Step();
        hub.Host.Back();
        Assert.DoesNotContain(InAppBrowser.FailureTitle, string.Join("\n", hub.Host.ScreenTexts()));
        Assert.False(pressAgain.ActiveSelf); // that press was the notice's
        hub.Click("btn_Wallet");
        hub.Host.Step();
        hub.Host.Back();
        // No time passes between the two presses. Had the first one also counted for the quit
        // prompt, this one would fall within its two seconds and QuitCount would be 1.
        hub.Host.Back();
        Assert.Equal(0, hub.Platform.QuitCount);
        Assert.True(pressAgain.ActiveSelf); // the second press is the menu's own first
        Assert.True(hub.Platform.QuitCount == 0 && hub.ActiveScene == "GameMenu");
    }

    [Fact]
    public void Without_a_browser_the_update_panels_store_page_says_so_on_screen()
    {
        var fake = new FakeServer()
            .Json("logingame", "{\"code\":\"S001\",\"data\":{\"message\":\"Hi\",\"token\":\"t1\",\"user_name\":\"Ana\",\"game_version\":\"9.9\"}}")
            .Json("getgameinfo", "{\"code\":\"S001\",\"data\":{}}")
            .Json("getgamelimit", "{\"code\":\"S001\",\"data\":{}}");
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler);
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(0);
        hub.WaitFor(() => hub.UI.UpdatePanel!.ActiveSelf, "the update panel");
        // Set only once the panel is up, so the failure concerns nothing but the store page.
        hub.Platform.UrlOpenFailure = new UrlOpenFailure("No web browser was found.", "Install a web browser and xdg-utils, then try again.");

        hub.Click("btn_Update");
        hub.Host.Step();
        // Still the system's browser (not the in-app one), and the player is told why nothing opened.
        Assert.Equal(FakeServer.BaseUrl + "store?hl=en", hub.Platform.OpenedUrls.Single());
        // LastTitle is still null, which shows that the in-app browser was not asked for this
        // page.
        Assert.Null(InAppBrowser.LastTitle);
        var screen = string.Join("\n", hub.Host.ScreenTexts());
        Assert.Contains(InAppBrowser.FailureTitle, screen);
        Assert.Contains("The Store page could not be shown. No web browser was found.", screen);
        Assert.Contains("Install a web browser and xdg-utils", screen);

        // OK closes the notice and leaves the update panel (the only way on) in place and usable.
        hub.Click("btn_BrowserOk");
        hub.Host.Step();
        Assert.DoesNotContain(InAppBrowser.FailureTitle, string.Join("\n", hub.Host.ScreenTexts()));
        Assert.True(hub.UI.UpdatePanel!.ActiveSelf);
        hub.Click("btn_Update");
        hub.Host.Step();
        // Attempts are recorded even when they fail, so two presses give two entries: the button
        // tries again each time and does not remember the first failure.
        Assert.Equal(2, hub.Platform.OpenedUrls.Count);
        Assert.Contains(InAppBrowser.FailureTitle, string.Join("\n", hub.Host.ScreenTexts()));
    }

    [Fact]
    public void A_failure_that_comes_once_a_game_is_open_waits_for_the_menu_instead_of_covering_the_game()
    {
        using var hub = OnMenu();
        hub.Platform.UrlOpenFailure = new UrlOpenFailure("No web browser was found.", "Install a web browser and xdg-utils, then try again.");

        // No frame runs between this click and the scene load, so the notice has had no chance to
        // appear on the menu.
        hub.Click("btn_Wallet");          // the opener's answer is on its way...
        hub.Host.LoadScene(7);            // ...while the player opens a game
        hub.Host.Step(3);
        Assert.DoesNotContain(InAppBrowser.FailureTitle, string.Join("\n", hub.Host.ScreenTexts()));
        // Checks the canvas as well as the text, since an empty canvas over the game would go
        // unnoticed in the text check.
        Assert.DoesNotContain(SceneObject.FindAll<Canvas>(), c => c.Object.Name == "Browser Notice");

        // The controller can still be reached after its scene has been left, and the flag is set
        // before the menu loads again.
        GameMenuController.Instance!.isFromGame = true;
        hub.Host.LoadScene("GameMenu");
        hub.Host.Step();
        Assert.Contains("The Wallet page could not be shown.", string.Join("\n", hub.Host.ScreenTexts()));
        hub.Click("btn_BrowserOk");
        // Loading the menu once more shows that the waiting notice was dropped when it was
        // displayed and is not kept for each return.
        hub.Host.LoadScene("GameMenu");    // shown once
        hub.Host.Step();
        Assert.DoesNotContain(InAppBrowser.FailureTitle, string.Join("\n", hub.Host.ScreenTexts()));
    }

    [Fact]
    public void A_page_that_opens_shows_nothing()
    {
        // UrlOpenFailure is left unset here, so the page opens normally.
        using var hub = OnMenu();
        hub.Click("btn_Wallet");
        hub.Host.Step();
        Assert.DoesNotContain(InAppBrowser.FailureTitle, string.Join("\n", hub.Host.ScreenTexts()));
        // Stronger than the text check: no notice was even created, not merely one that is hidden.
        Assert.Null(InAppBrowser.LastNotice);
    }

    /// <summary>
    /// The page value of a game-login address decides its name, with "buy" shown as "Shop" and a
    /// missing value as "web". Other addresses are named after their path, so "forgot-password"
    /// becomes "Forgot password" and the query after "store" has no effect. Text that is not an
    /// address gives "web" and does not throw, so the notice always has a name to show.
    /// </summary>
    [Theory]
    [InlineData("http://h/game-login?token=t&page=wallet", "Wallet")]
    [InlineData("http://h/game-login?token=t&page=buy", "Shop")]
    [InlineData("http://h/game-login?token=t", "web")]
    [InlineData("http://h/register", "Register")]
    [InlineData("http://h/forgot-password", "Forgot password")]
    [InlineData("http://h/store?hl=en&review=1", "Store")]
    [InlineData("not a url", "web")]
    public void Pages_are_named_as_the_menu_names_them(string url, string name) => Assert.Equal(name, InAppBrowser.PageName(url));
}
