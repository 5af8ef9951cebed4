/*
 * Drives the engine's input queue and UI through HeadlessHost and checks frame timing, hit
 * testing, clicks, drags and text fields. The Queue methods only line events up and Step runs a
 * frame that takes them in, while helpers such as Click, PointerDown and PressKey run frames
 * themselves. Events and Dragger log the callbacks they receive, in order. Static members such as
 * Input and Canvas.Create are not given a host, so each test makes its host first and disposes it
 * at the end.
 */
using System.Numerics;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

public class InputAndUITests
{
    private sealed class Events : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEvent e) => Log.Add("down");
        public void OnPointerUp(PointerEvent e) => Log.Add("up");
        public void OnPointerClick(PointerEvent e) => Log.Add("click");
    }

    /// <summary>
    /// It has no click handler, so its log shows only press, drag and release. LastDelta keeps just
    /// the newest movement.
    /// </summary>
    private sealed class Dragger : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public Vector2 LastDelta;
        public void OnPointerDown(PointerEvent e) => Log.Add("down");
        public void OnPointerUp(PointerEvent e) => Log.Add("up");
        public void OnBeginDrag(PointerEvent e) => Log.Add("begin");
        public void OnDrag(PointerEvent e) { Log.Add("drag"); LastDelta = e.Delta; }
        public void OnEndDrag(PointerEvent e) => Log.Add("end");
    }

    // A 200 × 200 panel centred on the canvas covers canvas pixels 260..460 × 540..740.
    private static SceneObject Panel(SceneObject parent, string name, Vector2 offset = default) =>
        UIFactory.Panel(parent, name, new(200, 200), offset);

    [Fact]
    public void A_press_and_release_queued_together_span_two_frames()
    {
        using var host = new HeadlessHost();
        // Both events are queued before the first frame. Taken in together, they would make a
        // press that is never seen as held, so the release has to wait for the second Step.
        host.Input.QueuePointerDown(new(10, 20));
        host.Input.QueuePointerUp(new(10, 20));
        host.Step();
        Assert.True(Input.PointerWentDown && Input.PointerHeld && !Input.PointerWentUp);
        Assert.Equal(TouchPhase.Began, Assert.Single(Input.Touches).Phase);
        host.Step();
        Assert.True(Input.PointerWentUp && !Input.PointerHeld && !Input.PointerWentDown);
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.Touches).Phase);
        // The went-down and went-up flags and an ended touch last for one frame, so a third frame
        // finds no touch.
        host.Step();
        Assert.Empty(Input.Touches);

        // Keys follow the same rule: a press and release queued together take two frames.
        host.Input.QueueKeyDown(Key.A);
        host.Input.QueueKeyUp(Key.A);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.A) && Input.GetKey(Key.A));
        host.Step();
        Assert.True(Input.GetKeyUp(Key.A) && !Input.GetKey(Key.A));
        host.Step();
        Assert.False(Input.GetKeyUp(Key.A));
    }

    [Fact]
    public void Queued_events_keep_their_order_across_frames()
    {
        using var host = new HeadlessHost();
        host.Input.QueuePointerDown(new(10, 20));
        host.Input.QueuePointerUp(new(10, 20));
        host.Input.QueueText("typed after the click");
        host.Step();
        // The first frame stops at the release, and the text queued behind it must wait as well.
        // Otherwise it would arrive before the click was complete.
        Assert.Equal("", host.Input.TypedText);
        host.Step();
        Assert.True(Input.PointerWentUp);
        Assert.Equal("typed after the click", host.Input.TypedText);
    }

    [Fact]
    public void The_topmost_raycast_target_wins_across_siblings_and_canvases()
    {
        using var host = new HeadlessHost();
        // The higher canvas is created first, so the test would fail if creation order, not
        // sortingOrder, decided between canvases.
        var high = Canvas.Create("high", sortingOrder: 5);
        var low = Canvas.Create("low", sortingOrder: 0);
        var under = Panel(low.Object, "under");
        // Both panels cover the same square, and the later sibling lies on top.
        var over = Panel(low.Object, "over");
        Assert.Same(over, host.Runtime.UI.Raycast(new(360, 640)));

        var top = Panel(high.Object, "top", new(150, 0)); // covers pixels 410..610
        // x = 420 lies in the overlap of 410 to 460, where the higher canvas wins; x = 300 is
        // covered only by the lower one.
        Assert.Same(top, host.Runtime.UI.Raycast(new(420, 640)));
        Assert.Same(over, host.Runtime.UI.Raycast(new(300, 640)));

        // A panel that is no raycast target is passed over, and the search goes on to the one
        // beneath.
        over.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(under, host.Runtime.UI.Raycast(new(300, 640)));
        Assert.Null(host.Runtime.UI.Raycast(new(100, 100)));
    }

    [Fact]
    public void A_canvas_group_that_blocks_no_raycasts_lets_the_pointer_through()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var below = Panel(canvas.Object, "below");
        var events = below.AddComponent<Events>();
        var overlay = Panel(canvas.Object, "overlay");
        // The child covers the same square as the overlay, so the group's setting has to reach its
        // descendants for the click to get through.
        Panel(overlay, "overlay child");
        var group = overlay.AddComponent<CanvasGroup>();

        host.Click(360, 640);
        // The click lands on the overlay. The panel below is a sibling and not a parent, so it
        // hears nothing.
        Assert.Empty(events.Log);

        group.BlocksRaycasts = false;
        host.Click(360, 640);
        Assert.Equal(["down", "up", "click"], events.Log);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_then_drags_and_ends_on_release()
    {
        using var host = new HeadlessHost();
        var d = Panel(Canvas.Create().Object, "handle").AddComponent<Dragger>();
        host.PointerDown(360, 640);
        // This moves 5 px from the press; the next move reaches 20 px, so the threshold lies
        // between the two.
        host.PointerMove(365, 640); // under the threshold
        Assert.Equal(["down"], d.Log);
        // The move that passes the threshold raises both begin and drag, which explains two drags
        // in the log for two moves.
        host.PointerMove(380, 640);
        host.PointerMove(400, 650);
        // The delta counts from the previous move, 380,640 to 400,650, and not from the press,
        // which would give 40,10.
        Assert.Equal(new Vector2(20, 10), d.LastDelta);
        host.PointerUp(400, 650);
        Assert.Equal(["down", "begin", "drag", "drag", "up", "end"], d.Log);
    }

    [Fact]
    public void A_click_needs_the_release_on_the_same_click_handler()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        // With the offset of -200 this panel covers x 60 to 260, and the other one x 460 to 660.
        var a = Panel(canvas.Object, "a", new(-200, 0)).AddComponent<Events>();
        var b = Panel(canvas.Object, "b", new(200, 0)).AddComponent<Events>();
        // The child lies on top and takes the hit, so the press and the click have to climb to its
        // parent.
        var aChild = Panel(a.Object, "a child"); // no handler of its own: clicks go to a

        // The release goes to the object that was pressed, so a logs "up", while b, under the
        // pointer at that moment, gets nothing.
        host.PointerDown(160, 640).PointerUp(560, 640); // from a to b
        Assert.Equal(["down", "up"], a.Log);
        Assert.Empty(b.Log);

        a.Log.Clear();
        host.PointerDown(160, 640).PointerUp(170, 650); // inside a, on its child
        Assert.Equal(["down", "up", "click"], a.Log);
        Assert.NotNull(aChild);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var clicks = 0;
        var button = UIFactory.Button(canvas.Object, "b", "Go", new(200, 100), onClick: () => clicks++);
        host.Click(button.Object);
        Assert.Equal(1, clicks);

        // Both ways to click are tried, through the pointer and by calling Click directly, and
        // neither may run the callback.
        button.Interactable = false;
        host.Click(button.Object);
        button.Click();
        Assert.Equal(1, clicks);

        // The button's own flag is on again, so only the group on its parent canvas can block the
        // click.
        button.Interactable = true;
        var group = canvas.Object.AddComponent<CanvasGroup>();
        group.Interactable = false;
        host.Click(button.Object);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_dispatcher_stops_every_ui_event()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var events = Panel(canvas.Object, "p").AddComponent<Events>();
        // The tests above receive UI events without adding a dispatcher themselves; here one is
        // added so that it can be switched off.
        var dispatcher = new SceneObject("events").AddComponent<UIEventDispatcher>();
        dispatcher.Enabled = false;
        host.Click(360, 640);
        Assert.Empty(events.Log);
        dispatcher.Enabled = true;
        host.Click(360, 640);
        Assert.Equal(["down", "up", "click"], events.Log);
    }

    /// <summary>
    /// Builds three inputs, in the order in which Tab is expected to visit them. The host is handed
    /// back undisposed, so the caller must take it over with a using declaration.
    /// </summary>
    private static (HeadlessHost, InputField[]) Form()
    {
        var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var fields = new[]
        {
            UIFactory.Input(canvas.Object, "user", "Name", new(400, 80), new(0, 200)),
            UIFactory.Input(canvas.Object, "mail", "Mail", new(400, 80), new(0, 0)),
            UIFactory.Input(canvas.Object, "pass", "Password", new(400, 80), new(0, -200), password: true),
        };
        return (host, fields);
    }

    [Fact]
    public void Clicking_an_input_focuses_it_and_typing_and_backspace_edit_it()
    {
        var (host, f) = Form();
        using var _ = host;
        // Nothing has the focus yet, so the text is dropped and must not turn up once an input is
        // clicked.
        host.Type("ignored");
        Assert.Equal("", f[0].Value);

        host.Click(f[0].Object);
        Assert.True(f[0].IsFocused);
        host.Type("ab🎲");
        Assert.Equal("ab🎲", f[0].Value);
        host.PressKey(Key.Backspace); // the die is one character of two UTF-16 units
        Assert.Equal("ab", f[0].Value);
        // One more frame is run so that the drawn texts include the last edit.
        host.Step();
        Assert.Contains("ab", host.ScreenTexts());

        host.Click(f[1].Object);
        Assert.True(f[1].IsFocused && !f[0].IsFocused);
        // A click that hits no input also takes the focus away.
        host.Click(30, 30); // outside every input
        Assert.Null(host.Runtime.UI.Focused);
    }

    [Fact]
    public void Tab_moves_to_the_next_input_once_per_press_and_wraps()
    {
        var (host, f) = Form();
        using var _ = host;
        host.Click(f[0].Object);
        host.PressKey(Key.Tab);
        Assert.True(f[1].IsFocused);
        host.PressKey(Key.Tab);
        Assert.True(f[2].IsFocused);
        // From the last input, Tab goes back to the first.
        host.PressKey(Key.Tab);
        Assert.True(f[0].IsFocused);
        // Shift is only queued here. PressKey puts Tab behind it and runs the frames, so Shift is
        // down when Tab arrives and the focus steps back from the first input to the last.
        host.Input.QueueKeyDown(Key.LeftShift);
        host.PressKey(Key.Tab);
        host.Input.QueueKeyUp(Key.LeftShift);
        Assert.True(f[2].IsFocused);
    }

    [Fact]
    public void Enter_submits_and_a_password_shows_its_mask()
    {
        var (host, f) = Form();
        using var _ = host;
        var submitted = new List<string>();
        f[2].Submitted += submitted.Add;
        host.Click(f[2].Object);
        host.Type("sé🎲");
        host.PressKey(Key.Enter);
        // The handler receives the real value, not the mask.
        Assert.Equal(["sé🎲"], submitted);
        // The text has three characters but four UTF-16 units, and the mask must show one dot per
        // character.
        Assert.Equal("•••", f[2].DisplayText);
        host.Step();
        Assert.Contains("•••", host.ScreenTexts());
        // Searching for just the first two letters also catches a password that is only partly
        // masked.
        Assert.DoesNotContain(host.ScreenTexts(), t => t.Contains("sé"));
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_without_control_characters()
    {
        var (host, f) = Form();
        using var _ = host;
        host.Platform.ClipboardText = "code\t42\n";
        host.Click(f[1].Object);
        // Text typed beforehand shows that the paste is added at the end and does not replace the
        // value.
        host.Type("x");
        host.Input.QueueKeyDown(Key.LeftControl);
        host.PressKey(Key.V);
        host.Input.QueueKeyUp(Key.LeftControl);
        host.Step();
        // The tab and the newline are dropped, so "code\t42\n" arrives as "code42" behind the "x".
        Assert.Equal("xcode42", f[1].Value);
    }

    [Fact]
    public void The_character_limit_never_splits_a_surrogate_pair()
    {
        var (host, f) = Form();
        using var _ = host;
        // The limit counts UTF-16 units: "ab" plus the die makes 4, and a cut at 3 would leave
        // half a pair. The whole die is dropped, so the value ends one unit short of the limit. A
        // value set from code is limited too.
        f[0].CharacterLimit = 3;
        f[0].Value = "ab🎲";
        Assert.Equal("ab", f[0].Value);
    }
}
