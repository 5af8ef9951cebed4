using Vantiro.Engine;
using VantiroMain;

namespace Vantiro.Hub.Tests.Flow;

/// <summary>Closing the app is leaving: a round's points reported on the way out still reach the server.</summary>
public class CloseTests
{
    /// <summary>
    /// The order matters: beforeServices gets the runtime before scene 0 loads, so a handler it
    /// adds is subscribed ahead of the services. The stored session then carries the login scene to
    /// the menu without input, and only from there is the game loaded.
    /// </summary>
    private static HubApp SignedIn(string baseUrl, Func<HttpMessageHandler>? handler = null, Action<Runtime>? beforeServices = null)
    {
        var hub = new HubApp(baseUrl, handler: handler);
        hub.StoreSession(StandInFixture.DemoEmail, StandInFixture.DemoPassword);
        beforeServices?.Invoke(hub.Runtime);
        hub.Host.LoadScene(0);
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
        hub.Host.LoadScene("BubbleGame");
        return hub;
    }

    // Columns: whether the game's closing handler was subscribed before the hub's services existed.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_report_made_by_a_closing_handler_of_a_paused_game_is_answered_before_the_app_ends(bool handlerFirst)
    {
        await using var server = await StandInFixture.StartAsync();
        var calls = new List<string>();
        // As a won level's panel does: its points go when the player leaves, and closing is leaving.
        Action report = () => APIManager.Instance!.RedeemRequest(3750, 2, (m, c) => calls.Add("ok " + c), (m, c) => calls.Add("fail " + c));
        using var hub = SignedIn(server.BaseUrl, beforeServices: handlerFirst ? rt => rt.Quitting += report : null);
        if (!handlerFirst) hub.Runtime.Quitting += report;
        // A wait counted in scaled time would never end now, so the report has to get out without
        // one.
        Time.TimeScale = 0f;   // the win panel stops the game's clock

        var took = hub.CloseLikeTheApp();

        // A single entry shows that the success callback ran once, the failure callback did not,
        // and both facts were settled before the close returned.
        Assert.Equal(["ok S001"], calls);
        Assert.Equal(3750, server.Server.BalanceOf(StandInFixture.DemoEmail));
        Assert.True(took < TimeSpan.FromSeconds(2), $"the close took {took.TotalSeconds:0.00} s");
        Assert.Equal(0, hub.Api.RedeemsPending);
    }

    [Fact]
    public async Task A_report_still_in_its_one_second_wait_is_sent_at_once_when_the_app_closes()
    {
        await using var server = await StandInFixture.StartAsync();
        using var hub = SignedIn(server.BaseUrl);
        var calls = new List<string>();
        hub.Api.RedeemRequest(40, 3, (m, c) => calls.Add(c), (m, c) => calls.Add(c));
        // 0.3 s is well inside the one-second wait, so the request has not gone out by itself when
        // the close begins.
        hub.Host.Advance(0.3f);

        hub.CloseLikeTheApp();

        Assert.Equal(["S001"], calls);
        Assert.Equal(40, server.Server.BalanceOf(StandInFixture.DemoEmail));
    }

    [Fact]
    public void A_server_that_does_not_answer_keeps_the_close_waiting_two_seconds_at_most()
    {
        // Sign-in has to succeed, so only game2redeem is slow: its answer takes 4 s, twice what
        // the close may wait.
        var fake = new FakeServer()
            .Json("logingame", "{\"code\":\"S001\",\"data\":{\"message\":\"Hi\",\"token\":\"tok\",\"user_name\":\"Ana\",\"game_version\":\"1.0\"}}")
            .Json("getgameinfo", "{\"data\":{}}").Json("getgamelimit", "{\"data\":{}}").Json("getuserfbt", "{}")
            .Slow("game2redeem", "{\"code\":\"S001\",\"msg\":\"late\"}", seconds: 4);
        using var hub = SignedIn(FakeServer.BaseUrl, fake.Handler);
        var calls = new List<string>();
        hub.Runtime.Quitting += () => hub.Api.RedeemRequest(10, 2, (m, c) => calls.Add(c), (m, c) => calls.Add(c));

        var took = hub.CloseLikeTheApp();

        // The lower bound shows that the close did wait for the answer; the upper one allows a
        // second of slack over the limit.
        Assert.InRange(took.TotalSeconds, 1.9, 3.0);
        // Giving up calls neither callback, although the request itself was sent once.
        Assert.Empty(calls);
        Assert.Single(fake.Requests, r => r.Request.RequestUri!.AbsolutePath.EndsWith("game2redeem"));
    }

    [Fact]
    public async Task With_nothing_reported_the_close_does_not_wait()
    {
        await using var server = await StandInFixture.StartAsync();
        using var hub = SignedIn(server.BaseUrl);
        Assert.True(hub.CloseLikeTheApp() < TimeSpan.FromSeconds(0.5));
    }
}
