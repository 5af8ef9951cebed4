/*
 * Checks the reduce-motion setting from both ends: the menu switch that changes it and the loading
 * ring that obeys it. OnMenu signs a hub in against canned answers and stops on the menu; Switch
 * and Shown then look the scene up afresh at each use, so they serve whichever hub is running. The
 * kept setting is proved by running two hubs, one after the other, over one data folder.
 */
using Vantiro.Engine;
using Vantiro.Engine.UI;
using VantiroMain;

namespace Vantiro.Hub.Tests.Flow;

public class MotionTests
{
    private static readonly string LoginOk =
        "{\"code\":\"S001\",\"data\":{\"message\":\"Hi\",\"token\":\"tok-42\",\"user_name\":\"Ana Lima\",\"game_version\":\"1.0\"}}";

    /// <summary>
    /// The session goes in before LoadScene(0), so that this load finds it and reaches the menu
    /// with nobody typing into the form.
    /// </summary>
    private static HubApp OnMenu(string folder)
    {
        var fake = new FakeServer().Json("logingame", LoginOk).Json("getgamelimit", "{\"data\":{}}").Json("getuserfbt", "{}").Json("getgameinfo", "{}");
        var hub = new HubApp(FakeServer.BaseUrl, dataFolder: folder, handler: fake.Handler);
        hub.StoreSession("ana@example.test", "pw");
        hub.Host.LoadScene(0);
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
        hub.Host.Step();
        return hub;
    }

    /// <summary>
    /// Single makes a missing or doubled switch fail here, before a test can read the wrong one.
    /// </summary>
    private static Toggle Switch => SceneObject.FindAll<Toggle>().Single(t => t.Object.Name == "btn_ReduceMotion");

    /// <summary>The switch's state as a player without colour vision reads it: the word and where the knob is.</summary>
    private static (string Word, bool KnobRight) Shown()
    {
        var o = Switch.Object;
        var track = o.FindChild("Track")!;
        // The knob counts as right only with KnobOn showing and KnobOff hidden; both showing reads
        // as false.
        return (o.FindChild("State")!.GetComponent<Text>()!.Value, track.FindChild("KnobOn")!.ActiveSelf && !track.FindChild("KnobOff")!.ActiveSelf);
    }

    [Fact]
    public void Reduce_motion_flips_by_click_and_keys_shows_its_state_without_colour_and_is_kept_across_runs_and_log_out()
    {
        var folder = HubApp.NewDataFolder();
        try
        {
            using (var hub = OnMenu(folder))
            {
                Assert.False(Motion.Reduce);
                Assert.Equal((MotionSwitch.OffText, false), Shown());
                hub.Host.Click(Switch.Object);
                Assert.True(Motion.Reduce);
                Assert.Equal((MotionSwitch.OnText, true), Shown());

                // Reachable by keyboard: Tab comes to it, Space and Enter flip it.
                var navigator = hub.Runtime.UI.Navigator!;
                hub.Host.PressKey(Key.Tab); // the first key after a click only shows where the focus is
                // The limit of 20 presses lets a switch that Tab can't reach fail at the assertion
                // below, where an open loop would hang.
                for (var i = 0; i < 20 && navigator.Focus != Switch; i++) hub.Host.PressKey(Key.Tab);
                Assert.Same(Switch, navigator.Focus);
                hub.Host.PressKey(Key.Space);
                // The click left it on, so Space turns it off and Enter on again; on is the state
                // the second hub must find.
                Assert.Equal((false, MotionSwitch.OffText), (Motion.Reduce, Shown().Word));
                hub.Host.PressKey(Key.Enter);
                Assert.True(Motion.Reduce);
            }

            // The next start over the same data folder shows it on; logging out keeps it (the session goes).
            using (var hub = OnMenu(folder))
            {
                Assert.True(Motion.Reduce);
                Assert.Equal((MotionSwitch.OnText, true), Shown());
                hub.Click("btn_Logout");
                hub.Host.Step(2);
                Assert.True(hub.FormShown);
                Assert.Null(hub.Credentials.Get(User.EmailKey));
                Assert.True(Motion.Reduce);
            }
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_turning_rings_stand_still_while_motion_is_reduced(bool reduce)
    {
        using var hub = new HubApp(FakeServer.BaseUrl, handler: new FakeServer().Handler, start: true);
        Motion.Reduce = reduce;
        var loading = hub.UI.InitailLoading!;
        loading.SetActive(true);
        var ring = loading.GetComponentsInChildren<HubScenes.Turning>().Single().Transform;
        var before = ring.LocalEulerAngles.Z;
        hub.Host.Advance(0.3f);
        var turned = MathF.Abs(ring.LocalEulerAngles.Z - before);
        // More than 30° in 0.3 s is an average above 100° a second; reduced, the angle must not
        // change at all.
        if (reduce) Assert.Equal(0f, turned);
        else Assert.True(turned > 30f, $"turned {turned}°");
    }
}
