/*
 * Serves the HTML side of the server: a start page, the registration and forgotten-password forms,
 * and a tabbed page opened with a session token that shows account data and fixed catalogues.
 * MapPages binds the routes; each handler builds an HTML fragment as a string and hands it to
 * PageAsync, which adds the shared layout, status and headers. Fragments are inserted there as
 * they are, so each builder must pass user-supplied text through H itself. Account data is read
 * from store on each request, and registration is the one handler here that writes to it.
 */
using System.Globalization;
using System.Net.Mail;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Vantiro.StandIn;

/// <summary>Small server-rendered pages. Everything echoed goes through <see cref="H"/>.</summary>
internal sealed partial class Api
{
    /// <summary>
    /// Drives the navigation links, in this order, and the window titles. Each key must also be a
    /// case of the switch in GameLoginAsync: an entry without a case yields a link that ends in the
    /// 404 page, and a case without an entry can be opened by URL but has no link and only the
    /// plain title.
    /// </summary>
    private static readonly (string Page, string Title)[] SessionPages =
    [
        ("profile", "Profile"), ("wallet", "Wallet"), ("buy", "Shop"), ("video", "Videos"), ("cash", "Cash"), ("product", "Products"),
    ];

    /// <summary>
    /// Links and form actions in the pages are relative, such as "register", and rely on these
    /// routes having a single segment. From a page at "a/b" the same link would lead to
    /// "a/register".
    /// </summary>
    private void MapPages(WebApplication app)
    {
        app.MapGet("/", ctx => PageAsync(ctx, 200, "Vantiro", """
            <h1>Vantiro</h1>
            <p>Earn Vantiro coins by playing the games of the Vantiro Rewards app.</p>
            <p><a class="button" href="register">Create an account</a> <a href="forgot-password">Forgot your password?</a></p>
            """));
        app.MapGet("game-login", GameLoginAsync);
        // With no error and empty values this is the blank form; RegisterAsync shows the same page
        // again with a message and the entered name and e-mail.
        app.MapGet("register", ctx => RegisterPageAsync(ctx, 200, null, "", ""));
        app.MapPost("register", RegisterAsync);
        app.MapGet("forgot-password", ctx => ForgotPageAsync(ctx, null));
        app.MapPost("forgot-password", ForgotAsync);
    }

    /// <summary>
    /// Null becomes empty text. Quotes are encoded as well as angle brackets, so the result also
    /// fits inside double-quoted attributes, as the value attributes of the registration form
    /// require.
    /// </summary>
    private static string H(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    // ---- pages opened with the session token

    private async Task GameLoginAsync(HttpContext ctx)
    {
        // A missing token parameter arrives here as an empty string, not null. Exactly one outcome
        // is acted on: a session continues below, while a null session ends the request with 401
        // and the problem text.
        var (session, problem) = Resolve(ctx.Request.Query["token"].ToString().Trim());
        if (session is null)
        {
            await PageAsync(ctx, 401, "Sign in again", $"""
                <h1>Sign in again</h1><p class="notice">{H(problem)}</p>
                <p>Open this page again from the Vantiro Rewards app after signing in.</p>
                """);
            return;
        }
        // Without a page parameter this is the empty string, which selects Home below and matches
        // the empty key that Nav gives its Home link.
        var page = ctx.Request.Query["page"].ToString();
        var account = session.Account;
        var nav = Nav(session.Token, page);
        // Keys are compared case-sensitively, so "wallet" opens the wallet but "Wallet" falls to
        // null. Null is kept apart from any real body to signal an unknown page. The catalogue
        // entries are fixed here and do not depend on the account.
        string? body = page switch
        {
            "" => Home(account),
            "profile" => Profile(account),
            "wallet" => Wallet(account),
            "buy" => Catalogue("Shop", "Spend your coins on vouchers and gifts.",
                [("Gift card, 10", 1_000), ("Gift card, 25", 2_500), ("Movie ticket", 1_800), ("Coffee voucher", 400)]),
            "video" => Catalogue("Videos", "Watch a short video to earn bonus coins.",
                [("How to play Block Puzzle", 10), ("Bubble Shooter tips", 10), ("Ball Blaster upgrades", 15), ("Slicing Game combos", 15)]),
            "cash" => Cash(account),
            "product" => Catalogue("Products", "Featured products of the Vantiro store.",
                [("Wireless earbuds", 12_000), ("Phone stand", 1_500), ("Travel mug", 2_200), ("Sticker pack", 300)]),
            _ => null,
        };
        // An unknown page still gets the navigation, since the session is valid and the user can
        // go on from there. The requested key is not echoed.
        if (body is null)
            await PageAsync(ctx, 404, "Not found", nav + "<h1>Page not found</h1><p>There is no such page.</p>");
        else
            await PageAsync(ctx, 200, Title(page), nav + body);
    }

    /// <summary>
    /// For an unlisted key FirstOrDefault returns a default tuple whose Title is null, so the
    /// pattern fails and the plain name is used. That is the path taken by Home, whose key is
    /// empty.
    /// </summary>
    private static string Title(string page) =>
        SessionPages.FirstOrDefault(p => p.Page == page).Title is { } t ? $"{t} · Vantiro" : "Vantiro";

    /// <summary>
    /// Builds one link per page, each carrying the token, because the token in the URL is what
    /// identifies the session on the next request. When current matches no key, no link is
    /// highlighted.
    /// </summary>
    private static string Nav(string token, string current)
    {
        var sb = new StringBuilder("<nav>");
        // The token is escaped for the URL first and then encoded for the attribute; the two steps
        // must stay in this order. The page key is inserted as it is, which holds only while keys
        // come from SessionPages. For key "wallet" the address ends in "&amp;page=wallet", which
        // the browser reads as "&page=wallet"; Home has an empty key and leaves the parameter out.
        string Link(string page, string title) =>
            $"<a href=\"game-login?token={H(Uri.EscapeDataString(token))}{(page.Length > 0 ? "&amp;page=" + page : "")}\"{(page == current ? " class=\"current\"" : "")}>{H(title)}</a>";
        sb.Append(Link("", "Home"));
        foreach (var (page, title) in SessionPages)
            sb.Append(Link(page, title));
        return sb.Append("</nav>").ToString();
    }

    private string Home(Account account) => $"""
        <h1>Hello, {H(account.UserName)}</h1>
        <p class="balance">{StandInServer.Points(store.BalanceOf(account.Id))} <span>coins</span></p>
        <p>Play the games in the app to earn more coins, then spend them in the shop.</p>
        """;

    /// <summary>
    /// The date is taken in UTC and formatted with the invariant culture, so neither the time zone
    /// nor the language of the host changes the page.
    /// </summary>
    private static string Profile(Account account) => $"""
        <h1>Profile</h1>
        <table>
        <tr><th>Name</th><td>{H(account.UserName)}</td></tr>
        <tr><th>E-mail</th><td>{H(account.Email)}</td></tr>
        <tr><th>Member since</th><td>{H(account.CreatedAt.UtcDateTime.ToString("d MMMM yyyy", CultureInfo.InvariantCulture))}</td></tr>
        </table>
        """;

    private string Wallet(Account account)
    {
        var sb = new StringBuilder();
        sb.Append("<h1>Wallet</h1>")
          .Append($"<p class=\"balance\">{StandInServer.Points(store.BalanceOf(account.Id))} <span>coins</span></p>")
          .Append("<h2>Recent redeems</h2>");
        // Asks for at most 20 entries, so the table need not add up to the balance above it, which
        // is read separately.
        var entries = store.RecentEntries(account.Id, 20);
        // Returning here avoids a table that has a header row and nothing else.
        if (entries.Count == 0)
        {
            sb.Append("<p class=\"muted\">No redeems yet. Finish a round in any game to earn coins.</p>");
            return sb.ToString();
        }
        sb.Append("<table><tr><th>When (UTC)</th><th>Game</th><th class=\"num\">Coins</th></tr>");
        foreach (var e in entries)
        {
            // Game numbers start at 1 and the array at 0, so game 2 reads GameNames[1]. A number
            // outside the array, such as 0, is shown as "Game 0" instead of throwing.
            var game = e.Game >= 1 && e.Game <= StandInServer.GameNames.Length ? StandInServer.GameNames[e.Game - 1] : $"Game {e.Game}";
            sb.Append($"<tr><td>{H(e.At.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))}</td>")
              .Append($"<td>{H(game)}</td><td class=\"num\">+{StandInServer.Points(e.Points)}</td></tr>");
        }
        return sb.Append("</table>").ToString();
    }

    private string Cash(Account account) => $"""
        <h1>Cash</h1>
        <p class="balance">{StandInServer.Points(store.BalanceOf(account.Id))} <span>coins</span></p>
        <p>Cash-out is not offered by this server. Your coins stay in your wallet.</p>
        """;

    /// <summary>
    /// Title, intro and item names are encoded here, so callers pass plain text and not markup.
    /// </summary>
    private static string Catalogue(string title, string intro, (string Name, int Coins)[] items)
    {
        var sb = new StringBuilder($"<h1>{H(title)}</h1><p>{H(intro)}</p><ul class=\"items\">");
        foreach (var (name, coins) in items)
            sb.Append($"<li><span>{H(name)}</span><span class=\"num\">{StandInServer.Points(coins)} coins</span></li>");
        return sb.Append("</ul><p class=\"muted\">Orders are not taken by this server.</p>").ToString();
    }

    // ---- registration

    private Task RegisterPageAsync(HttpContext ctx, int status, string? error, string name, string email) =>
        PageAsync(ctx, status, "Create an account", $"""
            <h1>Create an account</h1>
            {(error is null ? "" : $"<p class=\"notice\">{H(error)}</p>")}
            <form method="post" action="register">
            <label>Name<input name="name" maxlength="40" required value="{H(name)}"></label>
            <label>E-mail<input name="email" type="email" maxlength="254" required value="{H(email)}"></label>
            <label>Password<input name="password" type="password" minlength="8" maxlength="128" required></label>
            <label>Repeat password<input name="confirm" type="password" minlength="8" maxlength="128" required></label>
            <button type="submit">Create account</button>
            </form>
            """);

    private async Task RegisterAsync(HttpContext ctx)
    {
        var form = await ReadFormAsync(ctx);
        // Name and e-mail are trimmed before they are checked, so a name of only spaces counts as
        // empty. The password is left exactly as typed, because spaces may be part of it.
        var name = (Field(form, "name") ?? "").Trim();
        var email = (Field(form, "email") ?? "").Trim();
        var password = Field(form, "password") ?? "";
        var confirm = Field(form, "confirm");
        // The first failed rule supplies the message. These checks repeat the limits in the form's
        // attributes, since a request need not come from the browser form. A request without a
        // confirm field skips the comparison; an empty confirm field does not.
        string? error =
            name.Length is < 1 or > 40 || name.Any(char.IsControl) ? "Please enter a name of 1 to 40 characters." :
            !IsEmail(email) ? "Please enter a valid e-mail address." :
            password.Length is < 8 or > 128 ? "The password must have 8 to 128 characters." :
            confirm is not null && confirm != password ? "The two passwords differ." :
            null;
        // Only input that passed the checks uses up an attempt, so typing mistakes are free. The
        // "register " prefix gives registration its own count per remote key within the shared
        // limiter. This must stay ahead of the next step, which computes a deliberately slow
        // password hash.
        if (error is null && !_limiter.TryAcquire("register " + RemoteKey(ctx)))
            error = "Too many attempts. Please wait a minute and try again.";
        // A false result is reported as a duplicate address. The store decides this as part of the
        // creation call, so there is no separate lookup beforehand that a simultaneous
        // registration could slip past.
        if (error is null && !await store.TryCreateUserAsync(email, name, Passwords.Create(password), Now))
            error = "An account with this e-mail address already exists.";
        // All failures, including the attempt limit, answer with 400. Name and e-mail are filled
        // in again, but the passwords have to be retyped.
        if (error is not null)
        {
            await RegisterPageAsync(ctx, 400, error, name, email);
            return;
        }
        Log("account registered");
        await PageAsync(ctx, 200, "Account created", $"""
            <h1>Account created</h1>
            <p>Welcome, {H(name)}! You can now sign in to the Vantiro Rewards app with {H(Store.NormaliseEmail(email))}.</p>
            """);
    }

    private static bool IsEmail(string email) =>
        email.Length <= 254 && MailAddress.TryCreate(email, out var parsed) && parsed.Address == email && string.IsNullOrEmpty(parsed.DisplayName);

    // ---- forgotten password

    private Task ForgotPageAsync(HttpContext ctx, string? notice) =>
        PageAsync(ctx, 200, "Forgot password", $"""
            <h1>Forgot your password?</h1>
            {(notice is null ? "<p>Enter the e-mail address of your account.</p>" : $"<p class=\"notice ok\">{H(notice)}</p>")}
            <form method="post" action="forgot-password">
            <label>E-mail<input name="email" type="email" maxlength="254" required></label>
            <button type="submit">Send reset link</button>
            </form>
            """);

    private async Task ForgotAsync(HttpContext ctx)
    {
        await ReadFormAsync(ctx);
        // The same answer whether or not the address has an account, so the form reveals nothing.
        await ForgotPageAsync(ctx, "If an account exists for this address, we have sent instructions to it.");
    }

    // ---- layout

    private static Task PageAsync(HttpContext ctx, int status, string title, string body)
    {
        // Status and headers have to be set before the write below, because they can no longer
        // change once the response has started.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        // The session token rides in the page URL; keep it out of Referer headers and caches.
        ctx.Response.Headers["Referrer-Policy"] = "no-referrer";
        // Everything not listed is blocked, including scripts, images and external style sheets.
        // The inline style element needs 'unsafe-inline', and the forms can post only to this same
        // origin. A page that needs another kind of resource must extend this policy.
        ctx.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        // The title is encoded here, but body goes in as finished markup; encoding it would show
        // the tags as text.
        return ctx.Response.WriteAsync($"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{H(title)}</title>
            <style>{Css}</style></head>
            <body><header>Vantiro</header><main>
            {body}
            </main></body></html>
            """);
    }

    /// <summary>
    /// A raw string without interpolation, so the braces are plain CSS. PageAsync inserts it whole
    /// into the style element.
    /// </summary>
    private const string Css = """
        *{box-sizing:border-box}
        body{margin:0;font:16px/1.5 system-ui,-apple-system,"Segoe UI",Roboto,sans-serif;background:#f3f1fa;color:#241c3a}
        header{background:linear-gradient(90deg,#5b2bd6,#9b3fd1);color:#fff;font-weight:700;font-size:20px;padding:14px 20px;letter-spacing:.5px}
        main{max-width:560px;margin:20px auto;background:#fff;border-radius:14px;padding:20px 24px;box-shadow:0 4px 18px rgba(60,30,120,.12)}
        h1{margin:.2em 0 .6em;font-size:24px}h2{font-size:18px;margin-top:1.4em}
        nav{display:flex;flex-wrap:wrap;gap:6px;margin-bottom:14px}
        nav a{padding:4px 10px;border-radius:999px;background:#eee9fb;color:#4a2aa8;text-decoration:none;font-size:14px}
        nav a.current{background:#5b2bd6;color:#fff}
        a{color:#5b2bd6}
        .balance{font-size:40px;font-weight:700;margin:.2em 0;color:#5b2bd6}.balance span{font-size:18px;color:#7a6f99}
        table{width:100%;border-collapse:collapse}th,td{text-align:left;padding:6px 4px;border-bottom:1px solid #eee}
        th{color:#7a6f99;font-weight:600}.num{text-align:right;font-variant-numeric:tabular-nums}
        .items{list-style:none;padding:0}.items li{display:flex;justify-content:space-between;padding:10px 0;border-bottom:1px solid #eee}
        .muted{color:#7a6f99}
        .notice{background:#fde8ec;color:#8a1030;padding:10px 12px;border-radius:8px}.notice.ok{background:#e6f6ec;color:#1c6b3a}
        label{display:block;margin:10px 0;font-weight:600;font-size:14px}
        input{display:block;width:100%;margin-top:4px;padding:10px;border:1px solid #cfc6e8;border-radius:8px;font:inherit}
        button,.button{display:inline-block;margin-top:10px;padding:10px 18px;border:0;border-radius:8px;background:#5b2bd6;color:#fff;font:inherit;font-weight:600;text-decoration:none;cursor:pointer}
        """;
}
