/*
 * Drives the server's HTML pages through a Harness that each test starts for itself, so no account
 * or ledger state carries over from one test to the next. A test logs in for a token, puts it in
 * the query string of game-login, and judges the status code and the returned HTML together. The
 * harness clock, h.Now, can be moved to age a session. The register and forgot-password pages are
 * reached without a token.
 */
namespace Vantiro.StandIn.Tests;

public class PageTests
{
    [Fact]
    public async Task Wallet_page_shows_the_balance_and_the_recent_redeems()
    {
        await using var h = await Harness.StartAsync();
        var token = await h.TokenAsync();
        await h.RedeemAsync(token, 1, 1234);
        // The page must show the sum, 1,234 + 56 = 1,290, with a thousands separator.
        await h.RedeemAsync(token, 3, 56);

        // The app appends the token and the page suffix exactly like this.
        var (status, html) = await h.PageAsync("game-login?token=" + token + "&page=wallet");

        Assert.Equal(200, status);
        Assert.Contains("1,290 <span>coins</span>", html);
        Assert.Contains("Block Puzzle", html);
        Assert.Contains("+1,234", html);
        Assert.Contains("Ball Blaster", html);
        // Game 3 was redeemed last, so its name has to come earlier in the HTML than that of game
        // 1.
        Assert.True(html.IndexOf("Ball Blaster", StringComparison.Ordinal) < html.IndexOf("Block Puzzle", StringComparison.Ordinal), "newest first");
    }

    [Fact]
    public async Task Every_session_page_opens_and_bad_tokens_or_pages_do_not()
    {
        await using var h = await Harness.StartAsync();
        var token = await h.TokenAsync();

        // The empty suffix sends a token with no page parameter, which must open a page too.
        foreach (var suffix in new[] { "", "&page=profile", "&page=wallet", "&page=buy", "&page=video", "&page=cash", "&page=product" })
        {
            var (status, html) = await h.PageAsync("game-login?token=" + token + suffix);
            Assert.Equal(200, status);
            Assert.Contains("<nav>", html);
        }
        // The token is still good here, so the 404 comes from the page name alone.
        Assert.Equal(404, (await h.PageAsync("game-login?token=" + token + "&page=admin")).Status);

        // Columns: query. None of them may show account data.
        foreach (var query in new[] { "", "?page=wallet", "?token=&page=wallet", "?token=" + new string('0', 64) + "&page=wallet" })
        {
            var (status, html) = await h.PageAsync("game-login" + query);
            Assert.Equal(401, status);
            Assert.DoesNotContain("coins</span>", html);
            Assert.DoesNotContain("Demo Player", html);
        }
        // This is the same token that opened the pages above, so only its age can cause the 401.
        h.Now = h.Now.AddDays(2);
        var (expired, expiredHtml) = await h.PageAsync("game-login?token=" + token + "&page=profile");
        Assert.Equal(401, expired);
        Assert.Contains("expired", expiredHtml);
    }

    [Fact]
    public async Task Echoed_text_is_html_encoded()
    {
        await using var h = await Harness.StartAsync();
        // The name holds the four characters <, >, & and ", and the profile must show each of them
        // as an entity.
        const string name = "<b>Eve</b>&\"";
        var (created, _) = await h.PostPageAsync("register",
            ("name", name), ("email", "eve@example.org"), ("password", "long enough"), ("confirm", "long enough"));
        Assert.Equal(200, created);
        var token = await h.TokenAsync("eve@example.org", "long enough");

        var (_, profile) = await h.PageAsync("game-login?token=" + token + "&page=profile");
        Assert.DoesNotContain("<b>Eve</b>", profile);
        Assert.Contains("&lt;b&gt;Eve&lt;/b&gt;&amp;&quot;", profile);

        // A refused form is shown again with the typed values, encoded.
        var (refused, form) = await h.PostPageAsync("register",
            ("name", "\"><script>x()</script>"), ("email", "bad"), ("password", "long enough"));
        Assert.Equal(400, refused);
        // This holds only while the register page has no plain script tag of its own.
        Assert.DoesNotContain("<script>", form);
    }

    [Fact]
    public async Task Forgot_password_answers_the_same_for_known_and_unknown_addresses()
    {
        await using var h = await Harness.StartAsync();

        var (formStatus, formHtml) = await h.PageAsync("forgot-password");
        var known = await h.PostPageAsync("forgot-password", ("email", Harness.DemoEmail));
        var unknown = await h.PostPageAsync("forgot-password", ("email", "nobody@vantiro.test"));

        Assert.Equal(200, formStatus);
        Assert.Contains("<form", formHtml);
        Assert.Equal(200, known.Status);
        // Both results are tuples, so this compares status and HTML by value. A page that echoed
        // the typed address would fail here.
        Assert.Equal(known, unknown);
        Assert.Contains("If an account exists", known.Html);
        Assert.Equal(200, (await h.PageAsync("register")).Status);
    }
}
