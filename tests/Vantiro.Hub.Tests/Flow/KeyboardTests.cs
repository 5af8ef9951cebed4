using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;
using VantiroMain;

namespace Vantiro.Hub.Tests.Flow;

/// <summary>The whole hub by keys alone: a visible ring on every control, Enter and Space to use them.</summary>
public class KeyboardTests
{
    private static KeyboardNavigator Navigator => SceneObject.FindFirst<KeyboardNavigator>()!;
    private static string? Focused => Navigator.Focus?.Object.Name;

    [Fact]
    public async Task Keys_alone_sign_in_open_the_block_puzzle_come_back_and_log_out()
    {
        await using var server = await StandInFixture.StartAsync();
        using var hub = new HubApp(server.BaseUrl, start: true);

        // The form opens with the focus (and the ring) on the e-mail field.
        Assert.Equal("inf_email", Focused);
        AssertRingAround(hub, Navigator.Focus!);
        hub.Host.Type(StandInFixture.DemoEmail);
        hub.Host.PressKey(Key.Tab);
        Assert.Equal("inf_password", Focused);
        hub.Host.Type(StandInFixture.DemoPassword);
        hub.Host.PressKey(Key.Tab);
        Assert.Equal("btn_Login", Focused);
        hub.Host.PressKey(Key.Enter);
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");

        // Menu: the focus comes to the first control by itself; Enter opens the games list.
        hub.Host.Advance(0.2f);
        Assert.Equal("btn_Play", Focused);
        hub.Host.PressKey(Key.Enter);
        hub.Host.Advance(0.2f);
        Assert.Equal("btn_Game1", Focused);
        AssertRingAround(hub, Navigator.Focus!);
        hub.Host.PressKey(Key.Space);
        hub.Host.Step(2);
        Assert.Equal(HubScenes.GameSceneIndices[0], hub.Runtime.Scenes.ActiveIndex);

        // The game goes back the way games do; the games list takes the keys again.
        GameMenuController.Instance!.isFromGame = true;
        hub.Host.LoadScene("GameMenu");
        hub.Host.Advance(0.2f);
        Assert.Equal("btn_Game1", Focused);
        for (int i = 0; i < 4; i++) hub.Host.PressKey(Key.Down);
        Assert.Equal("btn_Back", Focused);
        hub.Host.PressKey(Key.Enter);
        hub.Host.Advance(0.2f);
        Assert.True(SceneObject.FindFirst<MainMenu>()!.gb_MainMenu!.ActiveSelf);

        // Shift+Tab from the first control wraps to the last: log out.
        Assert.Equal("btn_Play", Focused);
        hub.Host.Input.QueueKeyDown(Key.LeftShift);
        hub.Host.PressKey(Key.Tab);
        hub.Host.Input.QueueKeyUp(Key.LeftShift);
        Assert.Equal("btn_Logout", Focused);
        hub.Host.PressKey(Key.Enter);
        hub.Host.Step(2);
        Assert.Equal("Vantiro-Main", hub.ActiveScene);
        Assert.True(hub.FormShown);
        Assert.Equal(0, hub.Platform.QuitCount);
    }

    [Fact]
    public async Task Tab_reaches_every_control_of_every_screen_and_only_the_open_dialog()
    {
        await using var server = await StandInFixture.StartAsync();
        using var hub = new HubApp(server.BaseUrl, start: true);
        Assert.Equal(["inf_email", "inf_password", "btn_Login", "btn_Register", "btn_ForgotPassword"], TabCycle(hub));
        Assert.Equal(VisibleControls(), TabCycle(hub).Order());

        hub.TypeInto(hub.Login.inf_email!, StandInFixture.DemoEmail);
        hub.TypeInto(hub.Login.inf_password!, StandInFixture.DemoPassword);
        hub.Click("btn_Login");
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
        hub.Host.Advance(0.2f);
        // Rows of two tiles read left to right.
        Assert.Equal(["btn_Play", "btn_Profile", "btn_Wallet", "btn_Buy", "btn_Video", "btn_Cash", "btn_Product", "btn_Conversions", "btn_Website", "btn_ReduceMotion", "btn_Logout"],
            TabCycle(hub));
        Assert.Equal(VisibleControls(), TabCycle(hub).Order());
        // Arrows move across the grid: right from Profile is Wallet, down from Wallet is Videos.
        while (Focused != "btn_Profile") hub.Host.PressKey(Key.Tab);
        hub.Host.PressKey(Key.Right);
        Assert.Equal("btn_Wallet", Focused);
        hub.Host.PressKey(Key.Down);
        Assert.Equal("btn_Video", Focused);

        // A dialog keeps the focus inside itself: the conversions view has only its close button.
        while (Focused != "btn_Conversions") hub.Host.PressKey(Key.Tab);
        hub.Host.PressKey(Key.Enter);
        hub.Host.Advance(0.2f);
        Assert.Equal(["btn_Close"], TabCycle(hub));
        hub.Host.Back(); // the back key keeps its meaning
        Assert.False(SceneObject.FindFirst<MainMenu>()!.GB_gameConversionsView!.ActiveSelf);
        hub.Host.Advance(0.2f);
        Assert.Equal("btn_Conversions", Focused); // back where the dialog was opened

        hub.Click("btn_Play");
        hub.Host.PressKey(Key.Tab); // the first key after a click shows the focus again
        Assert.Equal(["btn_Game1", "btn_Game2", "btn_Game3", "btn_Game4", "btn_Back"], TabCycle(hub));
    }

    [Fact]
    public void Buttons_show_hover_and_pressed_states_and_the_ring_hides_after_a_click()
    {
        using var hub = new HubApp(FakeServer.BaseUrl, handler: new FakeServer().Handler, start: true);
        var button = hub.Login.btn_Login!;
        var rest = button.TargetGraphic!.Color;
        var (centre, _) = button.CanvasRect();

        hub.Host.Input.QueuePointerMove(centre);
        hub.Host.Step();
        Assert.True(button.IsHovered);
        var hover = button.TargetGraphic.Color;
        Assert.True(hover.R + hover.G + hover.B > rest.R + rest.G + rest.B, "hover lightens");

        hub.Host.Input.QueuePointerDown(centre);
        hub.Host.Step();
        var pressed = button.TargetGraphic.Color;
        Assert.True(pressed.R + pressed.G + pressed.B < rest.R + rest.G + rest.B, "pressing darkens");
        Assert.True(button.Transform.LocalScale.X < 1f);
        hub.Host.Input.QueuePointerUp(centre);
        hub.Host.Step();
        Assert.Equal(hover, button.TargetGraphic.Color);
        Assert.False(Navigator.ShowingFocus);
        Assert.DoesNotContain(hub.Host.Draw().Items.ToArray(), c => c.Sprite?.Name == "focus-ring");

        hub.Host.Input.QueuePointerMove(new System.Numerics.Vector2(5, 5));
        hub.Host.Step();
        Assert.False(button.IsHovered);
        Assert.Equal(rest, button.TargetGraphic.Color);
    }

    /// <summary>Names of the controls Tab visits from the current focus until it comes round again.</summary>
    private static List<string> TabCycle(HubApp hub)
    {
        var start = Focused ?? throw new InvalidOperationException("nothing focused");
        var seen = new List<string> { start };
        for (int i = 0; i < 40; i++)
        {
            hub.Host.PressKey(Key.Tab);
            if (Focused == start) break;
            seen.Add(Focused!);
        }
        // Start the list at the first control in reading order, so cycles compare as lists.
        var first = Navigator.Candidates()[0].Object.Name;
        var at = seen.IndexOf(first);
        return at < 0 ? seen : seen.Skip(at).Concat(seen.Take(at)).ToList();
    }

    private static IOrderedEnumerable<string> VisibleControls() =>
        SceneObject.FindAll<Selectable>().Where(s => s.IsInteractable && s.Object.ActiveInHierarchy).Select(s => s.Object.Name).Order();

    private static void AssertRingAround(HubApp hub, Selectable target)
    {
        var (centre, size) = target.CanvasRect();
        var ring = hub.Host.Draw().Items.ToArray().Single(c => c.Sprite?.Name == "focus-ring");
        Assert.Equal(centre.X, ring.Center.X, 1f);
        Assert.Equal(centre.Y, ring.Center.Y, 1f);
        Assert.True(ring.Size.X > size.X && ring.Size.Y > size.Y);
    }
}
