/*
 * Drives one hub through its screens against canned server answers and audits the frame drawn at
 * each stop. The local Audit function captures what the host drew and adds the findings to one
 * shared list, which is judged only at the end, so a single run reports the problems of all stops
 * together. Order matters: each stop starts from the scene, panels and stored session that the
 * earlier ones left behind.
 */
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Platform;
using Vantiro.Engine.UI;
using VantiroMain;

namespace Vantiro.Hub.Tests.Look;

public class ReadabilityTests
{
    /// <summary>
    /// The menu stop waits for this user_name to appear, so the two must change together.
    /// </summary>
    private static readonly string LoginOk =
        "{\"code\":\"S001\",\"data\":{\"message\":\"Welcome back to Vantiro\",\"token\":\"tok-42\",\"user_name\":\"Ana Lima\",\"game_version\":\"1.0\"}}";

    /// <summary>The few findings the hub keeps, each with its reason.</summary>
    private static readonly Exemption[] Kept =
    [
        // The ball blaster's picture paints hit points on its stones, as the game does: art, not text to read.
        new("HitPoints", "numbers painted on a game's picture"),
    ];

    [Fact]
    public void Every_hub_screen_and_window_is_readable_and_its_controls_big_enough()
    {
        // The conversions stop waits for the fourth icon (index 3), so the game info carries texts
        // for all four games.
        var fake = new FakeServer().Json("logingame", LoginOk).Json("getgamelimit", "{\"data\":{}}").Json("getuserfbt", "{}")
            .Json("getgameinfo", "{\"code\":\"S001\",\"data\":{\"game1\":\"Block Puzzle: 1 point = 1 coin\",\"game2\":\"Two\",\"game3\":\"Three\",\"game4\":\"Four\"}}");
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler);
        var findings = new List<string>();
        void Audit(string screen, bool step = true)
        {
            if (step) hub.Host.Step();
            var frame = DrawnFrame.Of(hub.Host);
            // A frame without text would give no findings and pass unnoticed, so it fails at once.
            Assert.True(frame.Texts.Any(), screen + ": nothing drawn");
            findings.AddRange(Readability.Audit(frame, Kept).Select(f => $"{screen}: {f}"));
        }

        // Sign-in scene: loading (a stored session signing in), then its form and windows.
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(0);
        Audit("loading");
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
        // With the stored session gone, loading scene 0 again stops at the form instead of signing
        // in.
        hub.Credentials.DeleteAll();
        hub.Credentials.Save();
        hub.Host.LoadScene(0);
        hub.Host.Step(2);
        Audit("sign-in form");
        hub.Click("btn_Login");
        Audit("sign-in form, nothing typed");
        // The filler is one unbroken word, so the line offers no space to wrap at.
        hub.Login.txt_formMessage!.Value = Login.FailedPrefix + new string('x', Login.FormTextLength);
        Audit("sign-in form, a long failure");
        hub.TypeInto(hub.Login.inf_email!, "ana@example.test");
        hub.TypeInto(hub.Login.inf_password!, "pw");
        hub.Click("btn_Login");
        Audit("sign-in form, signing in", step: false);   // before the answer can come in
        foreach (var (box, text) in new[] { (hub.Login.gb_dialog_error!, hub.Login.txt_errorMessage!), (hub.Login.gb_dialog_success!, hub.Login.txt_successMessage!) })
        {
            // Eight sentences of 30 characters and seven spaces make 247 characters, which
            // Printable receives together with the dialog's limit.
            text.Value = ServerText.Printable(string.Join(" ", Enumerable.Repeat("A longer answer of the server.", 8)), Login.DialogTextLength);
            box.SetActive(true);
            Audit(box.Name);
            box.SetActive(false);
        }
        hub.UI.UpdatePanel!.SetActive(true);
        Audit("update panel");
        hub.UI.UpdatePanel.SetActive(false);
        hub.Host.Back();
        Audit("press back again to quit");

        // Menu scene: both panels, the conversions view, the browser notice.
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(1);
        // The menu object may not exist yet while the scene loads, hence the null-conditional
        // chain.
        hub.WaitFor(() => SceneObject.FindFirst<MainMenu>()?.user_name?.Value == "Ana Lima", "the name");
        Audit("menu");
        hub.Click("btn_Conversions");
        hub.WaitFor(() => SceneObject.FindFirst<MainMenu>()!.List_converions_gameicons[3]!.ActiveSelf, "the texts");
        Audit("conversions");
        hub.Host.Back();
        // The prepared failure makes the wallet button lead to the notice, which btn_BrowserOk
        // then dismisses.
        hub.Platform.UrlOpenFailure = new UrlOpenFailure("No web browser was found.", "Install a web browser and xdg-utils, then try again.");
        hub.Click("btn_Wallet");
        Audit("browser notice");
        hub.Click("btn_BrowserOk");
        hub.Click("btn_Play");
        Audit("games list");

        // The house ads, over a screen of either orientation.
        var ads = AdmobManager.instance!;
        foreach (var orientation in new[] { ScreenOrientation.Portrait, ScreenOrientation.Landscape })
        {
            Screen.Orientation = orientation;
            ads.showBannerAd();
            Audit($"banner ({orientation})");
            ads.loadRewardedAd();
            ads.showInterstitalAd();
            hub.Host.Advance(0.6f);
            ads.showInterstitalAd();
            Audit($"interstitial ({orientation})");
            // The same ad is audited before and after this wait, and Close is clicked only once
            // the closable state is reached.
            hub.Host.Advance(1.1f);
            Audit($"interstitial, closable ({orientation})");
            hub.Click("Close");
            ads.showRewardedlAd(0);
            Audit($"rewarded ({orientation})");
            hub.Click("Close");
        }
        // The orientation is static and would outlast this hub, so portrait is put back.
        Screen.Orientation = ScreenOrientation.Portrait;

        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }
}
