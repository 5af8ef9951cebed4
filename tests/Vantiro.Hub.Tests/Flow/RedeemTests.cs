/*
 * Follows a redeem from Api.RedeemRequest to its callback: offline, against a running server that
 * keeps balances, and against canned answers that pin down odd bodies and the exact request.
 * SignedIn brings a hub to the menu first, since a redeem uses the token that the login answer
 * left in hub.User. Outcome then records what comes back, and the tests compare its list with what
 * they expect.
 */
using Vantiro.Engine;
using Vantiro.Engine.Platform;
using VantiroMain;

namespace Vantiro.Hub.Tests.Flow;

public class RedeemTests
{
    /// <summary>
    /// Both callbacks write to one list, so a comparison with a one-entry list also catches a
    /// second call or a call to the wrong side.
    /// </summary>
    private sealed class Outcome
    {
        public List<(string Callback, string Message, string Code)> Calls { get; } = new();
        public void OnSuccess(string m, string c) => Calls.Add(("success", m, c));
        public void OnFail(string m, string c) => Calls.Add(("fail", m, c));
    }

    /// <summary>A host signed in against <paramref name="baseUrl"/> and sitting on the menu.</summary>
    private static HubApp SignedIn(string baseUrl, Func<HttpMessageHandler>? handler = null)
    {
        // Tests with a StandInFixture server pass only its address; those with a FakeServer pass
        // its handler as well.
        var hub = new HubApp(baseUrl, handler: handler);
        hub.StoreSession(StandInFixture.DemoEmail, StandInFixture.DemoPassword);
        hub.Host.LoadScene(0);
        hub.WaitFor(() => hub.ActiveScene == "GameMenu", "the menu");
        return hub;
    }

    [Fact]
    public async Task Offline_redeem_fails_with_400_after_one_second_of_game_time_and_sends_nothing()
    {
        await using var server = await StandInFixture.StartAsync();
        using var hub = SignedIn(server.BaseUrl);
        // Cut only after SignedIn has returned, because the sign-in itself needs the network.
        hub.Platform.Reachability = Reachability.NotReachable;
        var outcome = new Outcome();

        hub.Api.RedeemRequest(50, 1, outcome.OnSuccess, outcome.OnFail);
        // Paused (time scale 0): the one-second wait is game time and does not run out.
        Time.TimeScale = 0f;
        hub.Host.Advance(3f);
        Assert.Empty(outcome.Calls);
        Time.TimeScale = 1f;
        // The 3 s at scale 0 add nothing, so the wait stands at 0.9 s here and passes one second
        // only with the next 0.2 s, at 1.1 s.
        hub.Host.Advance(0.9f);
        Assert.Empty(outcome.Calls);
        hub.Host.Advance(0.2f);

        Assert.Equal([("fail", "No Internet", "400")], outcome.Calls);
        // The server is up the whole time, so a balance of 0 shows that the 50 points were not
        // credited.
        Assert.Equal(0, server.Server.BalanceOf(StandInFixture.DemoEmail));
    }

    [Fact]
    public void Lone_surrogate_escapes_in_the_answers_neither_stall_the_sign_in_nor_lose_the_redeem_callback()
    {
        // The doubled backslashes leave the escapes in the JSON text, each naming half a surrogate
        // pair without its partner. They stand in values and in property names, and those read
        // back below must come out as U+FFFD.
        var fake = new FakeServer()
            .Json("logingame", "{\"code\":\"S001\",\"data\":{\"message\":\"Hi \\uD800\",\"token\":\"t\\uDC00k\",\"user_name\":\"Ana\",\"game_version\":\"1.0\"}}")
            .Json("getgameinfo", "{\"\\uD800\":1,\"data\":{\"game1\":\"\\uDFFF\"}}")
            .Json("getgamelimit", "{\"data\":{}}")
            .Json("getuserfbt", "{}")
            .Json("puzzleredeem", "{\"code\":\"E001\",\"msg\":\"limit \\uD800 reached\",\"\\uDBFF\":0}");
        using var hub = SignedIn(FakeServer.BaseUrl, fake.Handler);
        Assert.Equal("Hi \uFFFD", hub.User.userLoginResp.data.message);
        // Reaching the menu doesn't mean the game info has arrived, so it gets a wait of its own.
        hub.WaitFor(() => hub.User.gc != null, "the game info");
        Assert.Equal("\uFFFD", hub.User.gc!.data!.game1);

        var outcome = new Outcome();
        hub.Api.RedeemRequest(50, 1, outcome.OnSuccess, outcome.OnFail);
        hub.WaitFor(() => outcome.Calls.Count > 0, "the redeem callback");
        // The wait ends at the first callback; another half second gives a second one the chance
        // to show up in the list.
        hub.Host.Advance(0.5f);
        Assert.Equal([("fail", "limit \uFFFD reached", "E001")], outcome.Calls);
    }

    [Fact]
    public async Task Redeem_against_the_server_credits_points_and_passes_E001_and_E002_through()
    {
        await using var server = await StandInFixture.StartAsync(o => o.SetAllDailyLimits(100));
        using var hub = SignedIn(server.BaseUrl);
        var outcome = new Outcome();

        // With a limit of 100 the first 60 fits and is credited; the second would make 120 and is
        // refused with E001, leaving 60.
        hub.Api.RedeemRequest(60, 3, outcome.OnSuccess, outcome.OnFail);
        hub.WaitFor(() => outcome.Calls.Count == 1, "the first redeem");
        Assert.Equal(("success", "S001"), (outcome.Calls[0].Callback, outcome.Calls[0].Code));
        Assert.Contains("60", outcome.Calls[0].Message);
        Assert.Equal(60, server.Server.BalanceOf(StandInFixture.DemoEmail));

        hub.Api.RedeemRequest(60, 3, outcome.OnSuccess, outcome.OnFail); // over the daily limit of 100
        hub.WaitFor(() => outcome.Calls.Count == 2, "the second redeem");
        Assert.Equal(("fail", "E001"), (outcome.Calls[1].Callback, outcome.Calls[1].Code));
        Assert.StartsWith("Daily limit reached", outcome.Calls[1].Message);

        // Replaces the token the next redeem sends. That one asks for only 10, which would fit
        // under the limit, so the E002 comes from the token and not from the amount.
        hub.User.userLoginResp.data.token = "not-a-session";
        hub.Api.RedeemRequest(10, 2, outcome.OnSuccess, outcome.OnFail);
        hub.WaitFor(() => outcome.Calls.Count == 3, "the third redeem");
        Assert.Equal(("fail", "E002"), (outcome.Calls[2].Callback, outcome.Calls[2].Code));
        Assert.False(string.IsNullOrEmpty(outcome.Calls[2].Message));
        // Still 60: neither refused redeem changed the balance.
        Assert.Equal(60, server.Server.BalanceOf(StandInFixture.DemoEmail));
    }

    /// <summary>
    /// An S001 without msg succeeds with an empty message. An unknown code, a missing code, a body
    /// that isn't JSON and an empty body end in the same failure, "Something went wrong" with 404,
    /// and the "Odd" sent with E009 is dropped.
    /// </summary>
    [Theory]
    // redeem answer body, expected callback, message, code
    [InlineData("{\"code\":\"S001\"}", "success", "", "S001")]
    [InlineData("{\"code\":\"S001\",\"msg\":\"Done\"}", "success", "Done", "S001")]
    [InlineData("{\"code\":\"E009\",\"msg\":\"Odd\"}", "fail", "Something went wrong", "404")]
    [InlineData("{\"msg\":\"no code\"}", "fail", "Something went wrong", "404")]
    [InlineData("<html>gateway</html>", "fail", "Something went wrong", "404")]
    [InlineData("", "fail", "Something went wrong", "404")]
    public void Redeem_answers_map_to_exactly_one_callback(string body, string callback, string message, string code)
    {
        // Game 4 is answered at game4redeem, whereas game 1 goes to puzzleredeem, so the route
        // here must match the game number passed below.
        var fake = LoggedInFake().Json("game4redeem", body);
        using var hub = SignedIn(FakeServer.BaseUrl, fake.Handler);
        var outcome = new Outcome();
        hub.Api.RedeemRequest(7, 4, outcome.OnSuccess, outcome.OnFail);
        hub.WaitFor(() => outcome.Calls.Count > 0, "the callback");
        hub.Host.Advance(0.5f);
        Assert.Equal([(callback, message, code)], outcome.Calls);
    }

    /// <summary>
    /// The two lengths sit on either side of the switch: a token of 256 characters still goes
    /// url-encoded, one of 257 goes multipart.
    /// </summary>
    [Theory]
    // token length, media type of the redeem form
    [InlineData(256, "application/x-www-form-urlencoded")]
    [InlineData(257, "multipart/form-data")]
    public void The_redeem_form_turns_multipart_past_256_characters_and_carries_the_exact_fields(int tokenLength, string mediaType)
    {
        var token = new string('k', tokenLength);
        var fake = LoggedInFake(token).Json("puzzleredeem", "{\"code\":\"S001\"}");
        using var hub = SignedIn(FakeServer.BaseUrl, fake.Handler);
        var outcome = new Outcome();
        hub.Api.RedeemRequest(1234, 1, outcome.OnSuccess, outcome.OnFail);
        hub.WaitFor(() => outcome.Calls.Count > 0, "the callback");

        // Single also proves that the redeem was posted once and not repeated.
        var (request, body) = fake.Requests.Single(r => r.Request.RequestUri!.AbsolutePath == "/puzzleredeem");
        Assert.Equal(HttpMethod.Post, request.Method);
        Assert.Equal(mediaType, request.Content!.Headers.ContentType!.MediaType);
        // The whole list is compared, so an extra header fails the test. Content-Type belongs to
        // the content's headers and is therefore checked apart.
        Assert.Equal(["Accept", "Authorization"], request.Headers.Select(h => h.Key));
        Assert.Equal("bearer " + token, request.Headers.GetValues("Authorization").Single());
        // The url-encoded body can be compared whole, as a token of k's needs no escaping. A
        // multipart body has boundaries and part headers between the fields, so the pattern asks
        // for names and values in order, with [\s\S] to cross line breaks and optional quotes
        // round the names.
        if (tokenLength <= 256)
            Assert.Equal("mudraqty=1234&gameNo=1&AuthToken=" + token, body);
        else
            Assert.Matches("name=\"?mudraqty\"?[\\s\\S]*1234[\\s\\S]*name=\"?gameNo\"?[\\s\\S]*name=\"?AuthToken\"?[\\s\\S]*" + token, body);
    }

    [Fact]
    public void An_unknown_game_number_fails_instead_of_crashing()
    {
        var fake = LoggedInFake();
        using var hub = SignedIn(FakeServer.BaseUrl, fake.Handler);
        var outcome = new Outcome();
        hub.Api.RedeemRequest(10, 5, outcome.OnSuccess, outcome.OnFail);
        // Game 5 has no answer set up, and nothing here waits for HTTP: the failure must arrive
        // within 1.1 s of game time.
        hub.Host.Advance(1.1f);
        Assert.Equal([("fail", "Something went wrong", "404")], outcome.Calls);
    }

    /// <summary>A fake server whose login succeeds with <paramref name="token"/>.</summary>
    private static FakeServer LoggedInFake(string token = "tok") => new FakeServer()
        .Json("logingame", "{\"code\":\"S001\",\"data\":{\"message\":\"Hi\",\"token\":\"" + token + "\",\"user_name\":\"Ana\",\"game_version\":\"1.0\"}}")
        .Json("getgameinfo", "{\"code\":\"S001\",\"data\":{\"game1\":\"a\"}}")
        .Json("getgamelimit", "{\"code\":\"S001\",\"data\":{\"game1\":1}}")
        .Json("getuserfbt", "{\"code\":\"S001\"}");
}
