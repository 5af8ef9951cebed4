/*
 * Posts redeem forms to the game endpoints and checks three things against each other: the answer
 * code, the message, and the balance the server holds afterwards. S001 marks a credited redeem and
 * E001 a refused one, and a refusal must leave the balance as it was. Each test starts its own
 * server and logs in first, because a redeem carries the session token both in the form and in the
 * Authorization header. The limit tests lower the daily limits at start and set the clock
 * themselves where the day matters.
 */
using System.Net;

namespace Vantiro.StandIn.Tests;

public class RedeemTests
{
    [Fact]
    public async Task Each_game_endpoint_credits_the_ledger_one_row_per_redeem()
    {
        await using var h = await Harness.StartAsync();
        var token = await h.TokenAsync();

        // Credits 100 + 200 + 300 + 400 = 1000 points, one redeem per game.
        for (int game = 1; game <= 4; game++)
        {
            var answer = await h.RedeemAsync(token, game, game * 100);
            Assert.Equal("S001", answer.Code());
            Assert.Contains("balance", answer.Msg());
        }
        // The same fields sent as multipart must be read like a URL-encoded form; this adds the 7
        // that makes 1007.
        var multipart = await h.PostAsync("game3redeem",
            Harness.Multipart(("mudraqty", "7"), ("gameNo", "3"), ("AuthToken", token)), token);
        Assert.Equal("S001", multipart.Code());
        Assert.Equal("S001", (await h.LoginAsync(multipart: true)).Code());

        Assert.Equal(1007, h.Server.BalanceOf(Harness.DemoEmail));
        Assert.Equal(0, h.Server.BalanceOf("nobody@vantiro.test"));
        // Reads the table itself, so a right balance made from wrong rows would still fail: four
        // rows from the loop and one from the multipart post.
        using var db = h.OpenDatabase();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*), SUM(points) FROM ledger";
        using var r = count.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal(5, r.GetInt64(0));
        Assert.Equal(1007, r.GetInt64(1));
    }

    // Columns: endpoint, form fields ("$T" stands for the session token), expected message fragment.
    [Theory]
    [InlineData("puzzleredeem", "gameNo=1&AuthToken=$T", "\"mudraqty\"")]
    [InlineData("puzzleredeem", "mudraqty=10&AuthToken=$T", "\"gameNo\"")]
    [InlineData("puzzleredeem", "mudraqty=10&gameNo=1", "\"AuthToken\"")]
    [InlineData("puzzleredeem", "mudraqty=&gameNo=1&AuthToken=$T", "\"mudraqty\"")]
    [InlineData("puzzleredeem", "mudraqty=abc&gameNo=1&AuthToken=$T", "whole number")]
    [InlineData("puzzleredeem", "mudraqty=-5&gameNo=1&AuthToken=$T", "whole number")]
    [InlineData("puzzleredeem", "mudraqty=0&gameNo=1&AuthToken=$T", "whole number")]
    [InlineData("puzzleredeem", "mudraqty=2.5&gameNo=1&AuthToken=$T", "whole number")]
    [InlineData("puzzleredeem", "mudraqty=99999999999999999999999&gameNo=1&AuthToken=$T", "whole number")]
    [InlineData("puzzleredeem", "mudraqty=10&gameNo=9&AuthToken=$T", "Unknown game")]
    [InlineData("puzzleredeem", "mudraqty=10&gameNo=one&AuthToken=$T", "Unknown game")]
    [InlineData("puzzleredeem", "mudraqty=10&gameNo=2&AuthToken=$T", "does not belong")]
    [InlineData("game4redeem", "mudraqty=10&gameNo=1&AuthToken=$T", "does not belong")]
    [InlineData("game2redeem", "mudraqty=10&gameNo=2&AuthToken=not-the-session", "AuthToken")]
    public async Task Bad_redeem_form_answers_E001_and_credits_nothing(string path, string fields, string fragment)
    {
        await using var h = await Harness.StartAsync();
        var token = await h.TokenAsync();
        // Each field needs exactly one equals sign, since only the first two parts of the split
        // are used. "mudraqty=" gives an empty value, so that field is sent empty, unlike in the
        // first row, where it is left out.
        var form = fields.Split('&').Select(f => f.Split('=')).Select(kv => (kv[0], kv[1] == "$T" ? token : kv[1])).ToArray();

        // The header always carries the valid token, so the refusal must come from the form. In
        // the last row the form's AuthToken differs from the header's, and that alone is enough.
        var answer = await h.PostAsync(path, Harness.Form(form), token);

        Assert.Equal("E001", answer.Code());
        Assert.Contains(fragment, answer.Msg());
        Assert.Equal(0, h.Server.BalanceOf(Harness.DemoEmail));
    }

    [Fact]
    public async Task Daily_limit_is_per_game_and_per_utc_day()
    {
        await using var h = await Harness.StartAsync(o => o.SetAllDailyLimits(100));
        // Set before the login, so that the session starts at this time, half an hour before UTC
        // midnight.
        h.Now = new DateTimeOffset(2030, 3, 10, 23, 30, 0, TimeSpan.Zero);
        var token = await h.TokenAsync();

        Assert.Equal("S001", (await h.RedeemAsync(token, 1, 60)).Code());
        // 60 + 50 would pass 100, so the whole redeem is refused rather than cut down to fit. The
        // message names the 40 left, and redeeming exactly 40 then succeeds.
        var over = await h.RedeemAsync(token, 1, 50);
        Assert.Equal("E001", over.Code());
        Assert.Contains("40 of 100", over.Msg());
        Assert.Equal("S001", (await h.RedeemAsync(token, 1, 40)).Code());
        Assert.Equal("E001", (await h.RedeemAsync(token, 1, 1)).Code());
        // Game 1 is used up, yet game 2 still has its full 100, which brings the balance to 200.
        Assert.Equal("S001", (await h.RedeemAsync(token, 2, 100)).Code());
        Assert.Equal(200, h.Server.BalanceOf(Harness.DemoEmail));

        // The first instant of the new UTC day already counts as the new day, and the token from
        // the evening before still works.
        h.Now = new DateTimeOffset(2030, 3, 11, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal("S001", (await h.RedeemAsync(token, 1, 100)).Code());
        Assert.Equal(300, h.Server.BalanceOf(Harness.DemoEmail));
    }

    [Fact]
    public async Task Parallel_redeems_neither_lose_credits_nor_overshoot_the_limit()
    {
        await using var h = await Harness.StartAsync(o => o.SetAllDailyLimits(100));
        var token = await h.TokenAsync();

        // 20 x 5 fits the limit exactly: every one must be credited.
        var fitting = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => h.RedeemAsync(token, 2, 5)));
        Assert.All(fitting, a => Assert.Equal("S001", a.Code()));
        Assert.Equal(100, h.Server.BalanceOf(Harness.DemoEmail));

        // 20 x 10 is twice the limit: exactly half may pass.
        var racing = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => h.RedeemAsync(token, 1, 10)));
        // All amounts are equal, so the count of winners is fixed at 100 / 10 = 10 whichever
        // requests come first.
        Assert.Equal(10, racing.Count(a => a.Code() == "S001"));
        Assert.Equal(10, racing.Count(a => a.Code() == "E001"));
        // 100 from game 2 plus 100 from game 1.
        Assert.Equal(200, h.Server.BalanceOf(Harness.DemoEmail));
    }

    [Fact]
    public async Task Oversized_body_gets_a_coded_413_and_the_server_carries_on()
    {
        await using var h = await Harness.StartAsync();
        var token = await h.TokenAsync();

        // The three redeem fields are valid; only the padding makes the body too large. The
        // request is built by hand because the HTTP status is needed as well as the code in the
        // body.
        using var request = new HttpRequestMessage(HttpMethod.Post, "puzzleredeem")
        {
            Content = Harness.Form(("mudraqty", "10"), ("gameNo", "1"), ("AuthToken", token), ("pad", new string('x', 100_000))),
        };
        request.Headers.TryAddWithoutValidation("Authorization", "bearer " + token);
        using var response = await h.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Contains("\"E001\"", await response.Content.ReadAsStringAsync());
        Assert.Equal(0, h.Server.BalanceOf(Harness.DemoEmail));
        Assert.Equal("ok", await h.Http.GetStringAsync("health"));
    }
}
