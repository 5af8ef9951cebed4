/*
 * Feeds overlong and invisible text through the login and game-info answers and reads it back
 * where the player sees it: the success dialog, the menu's name line and the conversion texts.
 * AssertPrintable checks the characters and AssertFits the space they take. The steps follow the
 * sign-in, because the dialog has to be read before the menu replaces it. A short name with
 * non-ASCII letters guards against cleaning too much.
 */
using System.Text.Json;
using Vantiro.Engine;
using Vantiro.Engine.UI;
using VantiroMain;

namespace Vantiro.Hub.Tests.Flow;

/// <summary>A server that answers with runaway, invisible or control characters: every text stays readable in its place.</summary>
public class ServerTextTests
{
    /// <summary>
    /// 184 ordinary characters come first, then direction marks and a zero-width space (category
    /// Format), a tab and a bell (control characters).
    /// </summary>
    private static readonly string LongName = "Ana " + string.Concat(Enumerable.Repeat("Lima-Bergström-", 12)) + "\u202Eevil\u202C\u200B\t\u0007end";
    /// <summary>
    /// The override mark sits early, where shortening can't remove it, and the run of 300 x's
    /// offers no space to wrap at.
    /// </summary>
    private static readonly string LongText = "Welcome\u202E back " + new string('x', 300);

    /// <summary>
    /// Serializing escapes the control characters, so the answers stay valid JSON and the strange
    /// text reaches the hub intact.
    /// </summary>
    private static FakeServer Fake() => new FakeServer()
        .Json("logingame", JsonSerializer.Serialize(new { code = "S001", data = new { message = LongText, token = "t1", user_name = LongName, game_version = "1.0" } }))
        .Json("getgamelimit", "{\"data\":{}}").Json("getuserfbt", "{}")
        .Json("getgameinfo", JsonSerializer.Serialize(new { code = "S001", data = new { game1 = string.Concat(Enumerable.Repeat("very long conversion text ", 20)), game2 = "Two\u202E", game3 = "Three", game4 = "\u0000Four" } }));

    /// <summary>Whether the text, at the size it is drawn, lies inside its rect (the headless measurer's widths; a word
    /// longer than a line is broken inside it, as the desktop draws it).</summary>
    private static void AssertFits(Text t)
    {
        var m = Runtime.Current.TextMeasurer;
        var size = t.FittedFontSize;
        var box = t.RectTransform!.Size;
        // A width of 0 stands for no wrapping, so a one-line text is measured at its full length
        // and fails if it is wider than its box. Half a pixel is allowed for rounding.
        var taken = TextFit.Size(t.Value, t.Wrap ? box.X : 0f, r => m.Measure(char.ConvertFromUtf32(r), size).X, m.Measure("X", size).Y, out _);
        Assert.True(taken.X <= box.X + 0.5f && taken.Y <= box.Y + 0.5f, $"{t.Object.Name}: \"{t.Value}\" takes {taken} at {size} in {box}");
    }

    /// <summary>
    /// Line breaks are control characters too, so a text holding one fails here.
    /// </summary>
    private static void AssertPrintable(string s) =>
        Assert.DoesNotContain(s, c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);

    [Fact]
    public void A_long_strange_welcome_name_and_conversion_text_are_cleaned_and_fit_their_places()
    {
        var fake = Fake();
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler);
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(0);
        hub.WaitFor(() => hub.Login.gb_dialog_success!.ActiveSelf, "the success dialog");
        var welcome = hub.Login.txt_successMessage!;
        Assert.StartsWith("Welcome back xxx", welcome.Value, StringComparison.Ordinal);
        AssertPrintable(welcome.Value);
        AssertFits(welcome);

        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
        hub.Host.Step();
        var menu = SceneObject.FindFirst<MainMenu>()!;
        var name = menu.user_name!;
        Assert.StartsWith("Ana Lima-Bergström-", name.Value, StringComparison.Ordinal);
        // The ellipsis shows that the name was cut to fit its line.
        Assert.EndsWith("…", name.Value, StringComparison.Ordinal);
        AssertPrintable(name.Value);
        Assert.False(name.Wrap); // one line: it never runs over the logo or the Play button
        AssertFits(name);

        // The conversion texts come from the game info, so it must be in before the panel is
        // opened.
        hub.WaitFor(() => hub.User.gc != null, "the game info");
        hub.Click("btn_Conversions");
        var texts = menu.List_converions_gameicons.Select(i => i!.FindChild("Info")!.GetComponentInChildren<Text>()!).ToList();
        // The direction mark after "Two" vanishes, while the NUL before "Four" becomes a space.
        // The first text is the long one, checked only for characters and fit.
        Assert.Equal(["Two", "Three", " Four"], texts.Skip(1).Select(t => t.Value));
        Assert.All(texts, t => { AssertPrintable(t.Value); AssertFits(t); });
    }

    [Fact]
    public void A_short_name_is_shown_as_it_stands()
    {
        var fake = new FakeServer()
            .Json("logingame", "{\"code\":\"S001\",\"data\":{\"message\":\"Hi\",\"token\":\"t1\",\"user_name\":\"Zoë 李\",\"game_version\":\"1.0\"}}")
            .Json("getgamelimit", "{\"data\":{}}").Json("getgameinfo", "{\"code\":\"S001\",\"data\":{}}");
        using var hub = new HubApp(FakeServer.BaseUrl, handler: fake.Handler);
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(0);
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
        hub.Host.Step();
        // An exact match: the ë and the Chinese character survive the cleaning, and no ellipsis is
        // added.
        Assert.Equal("Zoë 李", SceneObject.FindFirst<MainMenu>()!.user_name!.Value);
    }
}
