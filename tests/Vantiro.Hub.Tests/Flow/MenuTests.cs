/*
 * Exercises the menu scene after sign-in: the panel it opens on, the game cards, the page buttons,
 * the conversions view and an ad lying over it. Most tests get canned answers from Fake, let
 * OnMenu sign in and reach the scene, then press controls and read what Menu or the screen shows.
 * Controls and their parts are found by object name, so renaming one in the scene breaks the
 * lookups here. Services such as User and GameMenuController are reached through static instances
 * and keep their values when the menu is loaded again, which several tests rely on.
 */
using Vantiro.Engine;
using VantiroMain;

namespace Vantiro.Hub.Tests.Flow;

public class MenuTests
{
    /// <summary>
    /// The game_version has to equal the app's version, or the hub stops at the update panel and
    /// OnMenu never sees the menu. The token is the one the page-button test expects in the address
    /// and not in the log.
    /// </summary>
    private static readonly string LoginOk =
        "{\"code\":\"S001\",\"data\":{\"message\":\"Hi\",\"token\":\"tok-42\",\"user_name\":\"Ana Lima\",\"game_version\":\"1.0\"}}";

    /// <summary>
    /// The last step gives the menu's components a frame after the scene becomes active, before a
    /// test reads them.
    /// </summary>
    private static HubApp OnMenu(FakeServer fake)
    {
        var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler);
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(0);
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
        hub.Host.Step();
        return hub;
    }

    /// <summary>
    /// With withGameInfo false, getgameinfo is left without an answer here, so that a test can set
    /// its own or do without one.
    /// </summary>
    private static FakeServer Fake(bool withGameInfo = true)
    {
        var fake = new FakeServer().Json("logingame", LoginOk).Json("getgamelimit", "{\"data\":{}}").Json("getuserfbt", "{}");
        if (withGameInfo)
            fake.Json("getgameinfo", "{\"code\":\"S001\",\"data\":{\"game1\":\"One\",\"game2\":\"Two\",\"game3\":\"Three\",\"game4\":\"Four\"}}");
        return fake;
    }

    /// <summary>
    /// Looked up again on each use, so after a reload it gives the new scene's menu and not the
    /// destroyed one. It can be used only while a menu is loaded.
    /// </summary>
    private static MainMenu Menu => SceneObject.FindFirst<MainMenu>()!;

    [Fact]
    public void The_menu_opens_on_the_main_panel_after_login_and_on_the_games_list_from_a_game()
    {
        using var hub = OnMenu(Fake());
        Assert.Equal("Ana Lima", Menu.user_name!.Value);
        Assert.True(Menu.gb_MainMenu!.ActiveSelf);
        Assert.False(Menu.gb_GameMenu!.ActiveSelf);

        hub.Click("btn_Play");
        hub.Click("btn_Game3");
        hub.Host.Step(2);
        Assert.Equal(7, hub.Runtime.Scenes.ActiveIndex);

        // The flag has to be set before the load, since the menu chooses its first panel while it
        // opens.
        GameMenuController.Instance!.isFromGame = true;
        hub.Host.LoadScene("GameMenu");
        Assert.True(Menu.gb_GameMenu!.ActiveSelf);
        Assert.False(Menu.gb_MainMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void The_key_that_closes_an_ad_does_not_also_press_the_focused_button_under_it(Key key)
    {
        using var hub = OnMenu(Fake());
        var ads = AdmobManager.instance!;
        ads.loadInterstitalAd();
        // The ad has to finish loading before it can be shown, and this gives it the time.
        hub.Host.Advance(0.6f);
        hub.Host.PressKey(Key.Tab);                  // the menu's focus on a button under the ad
        // More than one navigator may exist; the current one holds the focus, and Single fails
        // unless there is exactly one.
        var under = SceneObject.FindAll<Vantiro.Engine.UI.KeyboardNavigator>().Single(n => n.IsCurrent).Focus;
        Assert.NotNull(under);
        ads.showInterstitalAd();
        hub.Host.Advance(1.2f);

        hub.Host.PressKey(key);
        Assert.False(HouseAds.InterstitialShowing);
        Assert.True(Menu.gb_MainMenu!.ActiveSelf);   // nothing under the ad was pressed
        Assert.Empty(hub.Platform.OpenedUrls);
        // Two more frames would let a key press that was passed on late take effect. The focus
        // must then be on the very same control, compared by reference.
        hub.Host.Step(2);
        Assert.Same(under, SceneObject.FindAll<Vantiro.Engine.UI.KeyboardNavigator>().Single(n => n.IsCurrent).Focus);
    }

    [Fact]
    public void Opened_straight_from_a_stored_session_the_menu_shows_the_name_once_the_sign_in_answers()
    {
        // As `--scene GameMenu` does: the services sign in from the stored session while the menu is already up.
        using var hub = new HubApp(FakeServer.BaseUrl, handler: Fake().Handler);
        hub.StoreSession("ana@example.test", "pw");
        // EnsureServices takes no hub, so this hub's runtime has to be the current one before the
        // call.
        hub.Runtime.MakeCurrent();
        HubScenes.EnsureServices();
        hub.Host.LoadScene("GameMenu");
        // The sign-in is still under way, so there is no name to show yet and the label must be
        // empty.
        Assert.Equal("", Menu.user_name!.Value);

        hub.WaitFor(() => User.Instance!.userLoginResp.data.user_name != null, "the sign-in answer");
        hub.Host.Step();
        Assert.Equal("Ana Lima", Menu.user_name!.Value);
        Assert.Contains("Ana Lima", hub.Host.ScreenTexts());

        // Set once: a later answer shows only when the menu becomes active again.
        User.Instance!.userLoginResp.data.user_name = "Someone Else";
        hub.Host.Step(3);
        Assert.Equal("Ana Lima", Menu.user_name!.Value);
        hub.Host.LoadScene("GameMenu");
        Assert.Equal("Someone Else", Menu.user_name!.Value);
    }

    [Fact]
    public void Each_game_card_shows_a_drawn_picture_of_its_game_instead_of_a_number()
    {
        using var hub = OnMenu(Fake());
        hub.Click("btn_Play");
        var shapes = new List<string>();
        for (int i = 1; i <= 4; i++)
        {
            var card = SceneObject.FindAll<Vantiro.Engine.UI.Button>().Single(b => b.Object.Name == "btn_Game" + i).Object;
            Assert.DoesNotContain(card.GetComponentsInChildren<Vantiro.Engine.UI.Text>(), t => t.Value == i.ToString());
            var picture = card.Transform.Children.Select(c => c.Object).Single(o => o.Name == "Picture");
            // The picture object's own Image is the tile behind the drawing, so it is not counted
            // as a part.
            var parts = picture.GetComponentsInChildren<Vantiro.Engine.UI.Image>().Where(p => p.Object != picture).ToList();
            Assert.True(parts.Count >= 8, $"game {i}'s picture has {parts.Count} parts");
            Assert.All(parts, p => Assert.False(p.RaycastTarget));   // a press on the picture is a press on the card
            // Everything is drawn inside the picture's tile, and the tile inside the card.
            var (tileCentre, tileSize) = Rect(picture);
            foreach (var part in parts)
            {
                var c = Vantiro.Engine.Hosting.HeadlessHost.ScreenCentreOf(part.Object);
                // A part passes when its centre lies less than half the tile's size from the
                // tile's centre on both axes.
                Assert.True(Math.Abs(c.X - tileCentre.X) < tileSize.X / 2 && Math.Abs(c.Y - tileCentre.Y) < tileSize.Y / 2, $"{part.Object.Name} of game {i} lies outside its tile");
            }
            var (cardCentre, cardSize) = Rect(card);
            // Vertically, the distance between the centres plus half the tile's height must fit in
            // half the card's height, which covers the top and the bottom together. Horizontally,
            // the tile's left edge must not pass the card's.
            Assert.True(Math.Abs(tileCentre.Y - cardCentre.Y) + tileSize.Y / 2 <= cardSize.Y / 2 && tileCentre.X - tileSize.X / 2 >= cardCentre.X - cardSize.X / 2);
            // The sorted, distinct sprite names stand for the picture, so two cards drawn from the
            // same set of sprites would give equal strings and fail the count below.
            shapes.Add(string.Join(",", parts.Select(p => p.Sprite?.Name).Distinct().Order()));
        }
        Assert.Equal(4, shapes.Distinct().Count());   // four different pictures
        Assert.Contains(hub.Host.Draw().Texts(), t => t == "12");   // the ball blaster's stone shows its hit points
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their mean is the centre and their difference
    /// the size; Abs keeps the size positive whichever way an axis runs. Corners at (100, 300) and
    /// (180, 240) give the centre (140, 270) and the size (80, 60).
    /// </summary>
    private static (System.Numerics.Vector2 Centre, System.Numerics.Vector2 Size) Rect(SceneObject o)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        o.RectTransform!.GetWorldCorners(corners);
        var a = Vantiro.Engine.Camera.WorldToScreenPoint(corners[0]);
        var b = Vantiro.Engine.Camera.WorldToScreenPoint(corners[2]);
        return ((a + b) / 2, System.Numerics.Vector2.Abs(b - a));
    }

    [Fact]
    public void The_games_list_lights_one_card_at_a_time_as_the_mouse_moves_the_focus()
    {
        using var hub = OnMenu(Fake());
        hub.Host.Advance(0.2f);
        hub.Host.PressKey(Key.Enter);                // "Play games" by key: the focus lands on the first card
        hub.Host.Advance(0.2f);
        var nav = SceneObject.FindAll<Vantiro.Engine.UI.KeyboardNavigator>().Single(n => n.IsCurrent);
        Assert.Equal("btn_Game1", nav.Focus?.Object.Name);
        var cards = Enumerable.Range(1, 4).Select(i => SceneObject.FindAll<Vantiro.Engine.UI.Button>().Single(b => b.Object.Name == "btn_Game" + i)).ToList();
        // Hover and keyboard focus both light a card, so if they were on different cards two names
        // would come back and the comparisons below would fail.
        string[] Lit() => cards.Where(c => c.IsHovered || c.HasKeyboardFocus).Select(c => c.Object.Name).ToArray();

        // The targets are zero-based: 2, 0 and 3 are btn_Game3, btn_Game1 and btn_Game4, which
        // moves the mouse both up and down the list.
        foreach (var target in new[] { 2, 0, 3 })
        {
            var p = Vantiro.Engine.Hosting.HeadlessHost.ScreenCentreOf(cards[target].Object);
            hub.Host.PointerMove(p.X, p.Y);
            hub.Host.Step();
            Assert.Equal([cards[target].Object.Name], Lit());
        }
        // The keys still move on from where the mouse left the focus.
        hub.Host.PointerMove(700, 1270);
        // The mouse left the focus on btn_Game4, so Up leads to btn_Game3. A card still under the
        // pointer would be listed as well.
        hub.Host.PressKey(Key.Up);
        Assert.Equal(["btn_Game3"], Lit());
    }

    [Theory]
    // button, page suffix
    [InlineData("btn_Wallet", "&page=wallet")]
    [InlineData("btn_Profile", "&page=profile")]
    [InlineData("btn_Website", "")]
    public void Page_buttons_open_the_web_login_url_with_the_token_and_suffix(string button, string suffix)
    {
        using var hub = OnMenu(Fake());
        hub.Click(button);
        Assert.Equal(FakeServer.BaseUrl + "game-login?token=tok-42" + suffix, hub.Platform.OpenedUrls.Single());
        Assert.Equal(BrowserOpener.PageTitle, InAppBrowser.LastTitle);
        Assert.DoesNotContain(hub.Platform.LogLines, l => l.Contains("tok-42"));
    }

    [Fact]
    public void The_conversions_view_shows_the_four_texts_and_the_back_key_closes_only_it()
    {
        using var hub = OnMenu(Fake());
        // Waiting for the record first means that the view opens with the texts and not with the
        // loading line.
        hub.WaitFor(() => hub.User.gc != null, "the game info");
        hub.Click("btn_Conversions");
        Assert.True(Menu.GB_gameConversionsView!.ActiveSelf);
        Assert.Equal(["One", "Two", "Three", "Four"],
            Menu.List_converions_gameicons.Select(i => i!.FindChild("Info")!.GetComponentInChildren<Vantiro.Engine.UI.Text>()!.Value));

        hub.Host.Back();
        Assert.False(Menu.GB_gameConversionsView.ActiveSelf);
        Assert.True(Menu.gb_MainMenu!.ActiveSelf);
        Assert.Equal("GameMenu", hub.ActiveScene);
        Assert.Equal(0, hub.Platform.QuitCount);
    }

    [Fact]
    public void After_a_failed_fetch_the_view_says_the_texts_are_missing_and_opening_it_again_fetches_them()
    {
        var fake = Fake(withGameInfo: false).Html("getgameinfo", System.Net.HttpStatusCode.BadGateway);
        using var hub = OnMenu(fake);
        hub.WaitFor(() => hub.Api.GameInfoFailed, "the failed game-info fetch");

        hub.Click("btn_Conversions");
        // Opening the view started a second fetch, which gets the 502 again. Waiting until it is
        // over makes sure the notice is read after that failure and not while the view is still
        // loading.
        hub.WaitFor(() => !hub.Api.GameInfoPending, "the second fetch");
        hub.Host.Step();
        var texts = hub.Host.ScreenTexts();
        Assert.Contains(MainMenu.NotAvailableText, texts);
        Assert.DoesNotContain(MainMenu.LoadingText, texts);
        // The notice is about every game: it does not stand beside the first game's picture.
        Assert.False(Menu.List_converions_gameicons[0]!.FindChild("Picture")!.ActiveSelf);

        hub.Host.Back();
        // The good answer has to be in place before the click, because the click is what starts
        // the third fetch.
        fake.Json("getgameinfo", "{\"code\":\"S001\",\"data\":{\"game1\":\"One\",\"game2\":\"Two\",\"game3\":\"Three\",\"game4\":\"Four\"}}");
        hub.Click("btn_Conversions");
        hub.WaitFor(() => Menu.List_converions_gameicons[3]!.FindChild("Info")!.GetComponentInChildren<Vantiro.Engine.UI.Text>()!.Value == "Four", "the texts");
        Assert.All(Menu.List_converions_gameicons, i => Assert.True(i!.ActiveSelf && i.FindChild("Picture")!.ActiveSelf));
        // One request comes from the sign-in and one from each opening of the view; a fourth would
        // mean that it asks again without being opened.
        Assert.Equal(3, fake.Requests.Count(r => r.Request.RequestUri!.AbsolutePath.EndsWith("getgameinfo")));
    }

    [Fact]
    public void Without_the_game_info_the_view_says_loading_and_fills_in_when_it_arrives()
    {
        var fake = Fake(withGameInfo: false);
        using var hub = OnMenu(fake);
        hub.Host.Advance(0.5f);
        hub.Click("btn_Conversions");
        Assert.All(Menu.List_converions_gameicons, i => Assert.Equal(MainMenu.LoadingText, i!.FindChild("Info")!.GetComponentInChildren<Vantiro.Engine.UI.Text>()!.Value));

        // The record is put straight into User.gc, and the view, already open, has to pick it up
        // on the next step.
        hub.User.gc = JsonRecords.Read<GameConversion>("{\"data\":{\"game1\":\"Late\"}}");
        hub.Host.Step();
        Assert.Equal("Late", Menu.List_converions_gameicons[0]!.FindChild("Info")!.GetComponentInChildren<Vantiro.Engine.UI.Text>()!.Value);
        // Only game1 is in the record. Once a record is there, a missing text shows as empty and
        // no longer as the loading line.
        Assert.Equal("", Menu.List_converions_gameicons[1]!.FindChild("Info")!.GetComponentInChildren<Vantiro.Engine.UI.Text>()!.Value);
    }
}
