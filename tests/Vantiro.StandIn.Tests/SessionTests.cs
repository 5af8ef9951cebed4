/*
 * Checks how a session token is accepted, how it ends, and what it lets a caller store. Each test
 * starts its own server, logs in and calls endpoints with an Authorization header, expecting S001
 * for a working session and E002 for a missing, wrong or expired one. Time passes only where a
 * test moves h.Now, so the end of a session can be hit to the second. E001 is the answer when the
 * session is good but the form is not.
 */
namespace Vantiro.StandIn.Tests;

public class SessionTests
{
    [Fact]
    public async Task Token_works_until_its_lifetime_ends_then_every_endpoint_answers_E002()
    {
        await using var h = await Harness.StartAsync(o => o.TokenLifetime = TimeSpan.FromHours(2));
        var token = await h.TokenAsync();

        // One second before the end of the two hours the token must still work.
        h.Now = h.Now.AddHours(2).AddSeconds(-1);
        var info = await h.GetAsync("getgameinfo", "bearer " + token);
        Assert.Equal("S001", info.Code());
        // Each game's text says its own limit; the bubble shooter's is high enough for a day of its scores.
        var limits = await h.GetAsync("getgamelimit", "bearer " + token);
        foreach (var (key, limit) in new[] { ("game1", "5,000"), ("game2", "2,000,000"), ("game3", "5,000"), ("game4", "5,000") })
        {
            Assert.Contains($"up to {limit} points a day", info.GetProperty("data").GetProperty(key).GetString());
            // The text has thousands separators and the limit endpoint plain integers, so
            // "2,000,000" is compared as 2000000.
            Assert.Equal(int.Parse(limit.Replace(",", "")), limits.GetProperty("data").GetProperty(key).GetInt32());
        }

        // The age is now exactly two hours, and that already counts as expired.
        h.Now = h.Now.AddSeconds(1);
        var answers = new[]
        {
            await h.GetAsync("getgameinfo", "bearer " + token),
            await h.GetAsync("getgamelimit", "bearer " + token),
            await h.RedeemAsync(token, 1, 10),
            await h.PostAsync("getuserfbt", Harness.Form(("email", Harness.DemoEmail), ("userfbtoken", "p"), ("userdeviceid", "d")), token),
        };
        foreach (var answer in answers)
        {
            Assert.Equal("E002", answer.Code());
            Assert.Contains("expired", answer.Msg());
        }
        // An error code alone would not prove that nothing happened, so the balance and the stored
        // push tokens are checked too.
        Assert.Equal(0, h.Server.BalanceOf(Harness.DemoEmail));
        Assert.Empty(h.Server.PushTokensOf(Harness.DemoEmail));

        // A new login gives a fresh, working session.
        Assert.Equal("S001", (await h.GetAsync("getgameinfo", "bearer " + await h.TokenAsync())).Code());
    }

    [Fact]
    public async Task Bearer_scheme_is_matched_in_any_case_and_anything_else_is_E002()
    {
        await using var h = await Harness.StartAsync();
        var token = await h.TokenAsync();

        // Several spaces between the scheme and the token are accepted as well.
        foreach (var header in new[] { "bearer " + token, "Bearer " + token, "BEARER   " + token })
            Assert.Equal("S001", (await h.GetAsync("getgamelimit", header)).Code());

        // Columns: Authorization header (null: none sent). The altered token changes its last character whatever it is.
        foreach (var header in new[] { null, "", token, "Basic " + token, "bearer", "bearer " + token[..^1] + (token[^1] == '0' ? '1' : '0'), "bearer " + new string('a', 64) })
        {
            var answer = await h.GetAsync("getgamelimit", header);
            Assert.Equal("E002", answer.Code());
            Assert.NotEqual("", answer.Msg());
            // A refusal must leave out the data property altogether, not send it empty.
            Assert.False(answer.TryGetProperty("data", out _));
        }
    }

    [Fact]
    public async Task Push_tokens_are_kept_per_device_for_the_signed_in_account_only()
    {
        await using var h = await Harness.StartAsync();
        var token = await h.TokenAsync();
        // Each upload uses the same session, so the email in the form can be made to disagree with
        // the signed-in account.
        Task<System.Text.Json.JsonElement> Upload(string email, string push, string device) =>
            h.PostAsync("getuserfbt", Harness.Form(("email", email), ("userfbtoken", push), ("userdeviceid", device)), token);

        Assert.Equal("S001", (await Upload(Harness.DemoEmail, "push-1", "phone")).Code());
        Assert.Equal("S001", (await Upload(Harness.DemoEmail, "push-2", "tablet")).Code());
        // The address matches in any letter case, and a second upload for "phone" replaces push-1
        // instead of adding a third entry.
        Assert.Equal("S001", (await Upload("DEMO@vantiro.test", "push-3", "phone")).Code());
        // Sorted before comparing, so the test doesn't depend on the order of storage.
        Assert.Equal(["push-2", "push-3"], h.Server.PushTokensOf(Harness.DemoEmail).Order());

        var foreign = await Upload("someone@else.test", "push-x", "phone");
        Assert.Equal("E001", foreign.Code());
        var missing = await h.PostAsync("getuserfbt", Harness.Form(("email", Harness.DemoEmail), ("userdeviceid", "phone")), token);
        Assert.Equal("E001", missing.Code());
        Assert.Contains("userfbtoken", missing.Msg());
        // Neither refused upload may have changed the list.
        Assert.Equal(["push-2", "push-3"], h.Server.PushTokensOf(Harness.DemoEmail).Order());
    }
}
