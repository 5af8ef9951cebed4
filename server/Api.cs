/*
 * Serves the app's JSON calls for sign-in, push tokens, game texts and limits, and score
 * redemption. Map binds the routes, while GuardAsync wraps a request and turns exceptions into
 * coded answers as long as the response has not started. Login passes two attempt limiters, checks
 * the password and stores a session under the token's digest. The other JSON endpoints, apart from
 * the health check, resolve the bearer token back to that session before they read the form or
 * answer. Accounts, sessions and redeemed points live in the store, and limits, lifetimes and the
 * clock come from the options.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Vantiro.StandIn;

/// <summary>The JSON endpoints the app calls. Every domain answer is HTTP 200 with its status in "code".</summary>
internal sealed partial class Api(StandInOptions options, Store store)
{
    /// <summary>
    /// Counts login calls per address. A successful login takes from this allowance too, since only
    /// the account limiter is forgiven.
    /// </summary>
    private readonly AttemptLimiter _limiter = new(options.LoginAttemptsPerMinute, options.Clock);
    // Wrong passwords for one account from one address. Only failures count, and only from that address, so
    // guesses from elsewhere never keep the owner out with the right password.
    private readonly AttemptLimiter _accountLimiter = new(options.LoginAttemptsPerAccountPerMinute, options.Clock);

    /// <summary>
    /// Sessions and redeems take their time from the same clock as the limiters, so replacing the
    /// clock in the options moves them all together.
    /// </summary>
    private DateTimeOffset Now => options.Clock();

    private void Log(string line) => options.Log?.Invoke(line);

    public void Map(WebApplication app)
    {
        app.MapGet("health", (HttpContext ctx) => ctx.Response.WriteAsync("ok"));
        app.MapPost("logingame", LoginAsync);
        app.MapPost("getuserfbt", PushTokenAsync);
        app.MapGet("getgameinfo", GameInfoAsync);
        app.MapGet("getgamelimit", GameLimitAsync);
        for (int i = 0; i < StandInServer.RedeemPaths.Length; i++)
        {
            // A for loop has one variable for all its rounds, so a handler capturing i would see
            // its final value. The copy gives each route its own number: path index 0 becomes game
            // 1.
            int game = i + 1;
            app.MapPost(StandInServer.RedeemPaths[i], ctx => RedeemAsync(ctx, game));
        }
        MapPages(app);
    }

    /// <summary>
    /// A blank demo e-mail turns seeding off. Otherwise a start creates the account or brings it in
    /// line with the settings, and writes nothing when name and password already match.
    /// </summary>
    public async Task SeedDemoAccountAsync()
    {
        if (string.IsNullOrWhiteSpace(options.DemoEmail))
            return;
        var name = string.IsNullOrWhiteSpace(options.DemoUserName) ? "Demo Player" : options.DemoUserName.Trim();
        var found = store.FindByEmail(options.DemoEmail);
        if (found is null)
        {
            await store.TryCreateUserAsync(options.DemoEmail, name, Passwords.Create(options.DemoPassword), Now);
            Log("demo account created");
        }
        else if (found.Value.Account.UserName != name || !Passwords.Verify(options.DemoPassword, found.Value.Hash))
        {
            // The settings are the truth for the demo account: a changed password or name takes effect at start.
            await store.UpdateAccountAsync(found.Value.Account.Id, name, Passwords.Create(options.DemoPassword));
            Log("demo account updated from the settings");
        }
    }

    /// <summary>Turns body-limit and malformed-form failures into coded answers instead of bare 500s.</summary>
    public async Task GuardAsync(HttpContext ctx, Func<Task> next)
    {
        // Set before the handler runs, because headers can no longer change once the response has
        // started.
        ctx.Response.Headers.CacheControl = "no-store";
        ctx.Response.Headers["X-Content-Type-Options"] = "nosniff";
        try
        {
            // The catches below apply only while the response has not started: after that the
            // status and headers are already sent, so the exception travels on. Failures of a
            // request the client has aborted also pass the general catch, since nobody is left to
            // answer.
            await next();
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            // The server raises the same exception type for an oversized body and for other bad
            // requests; only the status code tells them apart, and it is kept for the answer.
            var message = e.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? $"Request too large (at most {StandInServer.MaxBodyBytes / 1024} KB)."
                : "Malformed request.";
            await FailureAsync(ctx, e.StatusCode, message);
        }
        catch (InvalidDataException) when (!ctx.Response.HasStarted)
        {
            await FailureAsync(ctx, StatusCodes.Status400BadRequest, "Malformed form body.");
        }
        catch (Exception e) when (!ctx.Response.HasStarted && !ctx.RequestAborted.IsCancellationRequested)
        {
            Log($"error on {ctx.Request.Path}: {e.GetType().Name}: {e.Message}");
            await FailureAsync(ctx, StatusCodes.Status500InternalServerError, "Something went wrong on the server.");
        }
    }

    // Shaped so that both the login record ("data.message") and the redeem record ("msg") read it.
    private static Task FailureAsync(HttpContext ctx, int status, string message)
    {
        // Drops whatever status and headers the failed handler had set. Clear throws on a started
        // response, which is why callers test HasStarted first.
        ctx.Response.Clear();
        ctx.Response.StatusCode = status;
        return ctx.Response.WriteAsJsonAsync(new { code = "E001", msg = message, data = new { message } }, StandInServer.Json);
    }

    // ---- login

    private async Task LoginAsync(HttpContext ctx)
    {
        // Checked before the form is read, so a refused call costs no body parsing.
        if (!_limiter.TryAcquire("login " + RemoteKey(ctx)))
        {
            Log("login refused: too many attempts");
            await LoginAnswerAsync(ctx, "E001", new { message = "Too many attempts. Please wait a minute and try again." });
            return;
        }
        var form = await ReadFormAsync(ctx);
        // The e-mail is trimmed but the password is not: spaces around it count as part of it. A
        // password of nothing but spaces is treated as missing by Field.
        var email = Field(form, "email")?.Trim();
        var password = Field(form, "password");
        if (string.IsNullOrEmpty(email) || string.IsNullOrEmpty(password))
        {
            await LoginAnswerAsync(ctx, "E001", new { message = "Please enter your e-mail and password." });
            return;
        }
        // Uses the normalised e-mail, so spellings that normalise alike share one count instead of
        // each getting a fresh allowance.
        var accountKey = "login " + Store.NormaliseEmail(email) + " " + RemoteKey(ctx);
        if (!_accountLimiter.TryAcquire(accountKey))
        {
            Log("login refused: too many attempts for one account");
            await LoginAnswerAsync(ctx, "E001", new { message = "Too many attempts. Please wait a minute and try again." });
            return;
        }
        var found = store.FindByEmail(email);
        // Verify also runs for an unknown e-mail, with a null hash, and both cases give the same
        // answer, so the reply does not reveal whether the account exists.
        if (!Passwords.Verify(password, found?.Hash) || found is not { } user)
        {
            Log("login failed");
            await LoginAnswerAsync(ctx, "E001", new { message = "Invalid e-mail or password." });
            return;
        }
        // The attempt was taken before the password was known to be right. Without this step,
        // repeated correct sign-ins would use up the account's allowance.
        _accountLimiter.Forgive(accountKey);
        // Read once, so the session's start and its expiry are exactly one token lifetime apart.
        var now = Now;
        var token = SessionTokens.NewToken();
        // Only the digest is stored; the token itself goes out in the answer below. Resolve
        // digests the presented token the same way, so changing Digest would orphan the stored
        // sessions. Saving comes first, so the token already works when the app receives it.
        await store.CreateSessionAsync(SessionTokens.Digest(token), user.Account.Id, now, now + options.TokenLifetime);
        Log($"login ok for user {user.Account.Id}");
        await LoginAnswerAsync(ctx, "S001", new
        {
            message = $"Welcome, {user.Account.UserName}!",
            token,
            user_name = user.Account.UserName,
            user_id = user.Account.Id.ToString(CultureInfo.InvariantCulture),
            game_version = options.ReportedGameVersion,
        });
    }

    /// <summary>
    /// Login carries its text inside data, unlike CodedAsync, which puts it in a top-level msg.
    /// </summary>
    private static Task LoginAnswerAsync(HttpContext ctx, string code, object data) =>
        ctx.Response.WriteAsJsonAsync(new { code, data }, StandInServer.Json);

    // ---- authenticated endpoints

    private async Task PushTokenAsync(HttpContext ctx)
    {
        // A null session means the "E002" answer is already written, so the handler must return
        // without writing another.
        if (await AuthenticateAsync(ctx) is not { } session)
            return;
        var form = await ReadFormAsync(ctx);
        if (MissingField(form, "email", "userfbtoken", "userdeviceid") is { } missing)
        {
            await CodedAsync(ctx, "E001", $"Missing field \"{missing}\".");
            return;
        }
        // Only the form's side is normalised here, so the comparison relies on the account holding
        // its e-mail in normalised form. The token is then saved under the session's account id.
        if (Store.NormaliseEmail(Field(form, "email")!) != session.Account.Email)
        {
            await CodedAsync(ctx, "E001", "The e-mail does not match the signed-in account.");
            return;
        }
        await store.SavePushTokenAsync(session.Account.Id, Field(form, "userdeviceid")!.Trim(), Field(form, "userfbtoken")!.Trim(), Now);
        Log($"push token saved for user {session.Account.Id}");
        await CodedAsync(ctx, "S001", "Push token saved.");
    }

    private async Task GameInfoAsync(HttpContext ctx)
    {
        if (await AuthenticateAsync(ctx) is null)
            return;
        // Game numbers start at 1 and the names array at 0, hence the shift.
        string Text(int game) =>
            $"{StandInServer.GameNames[game - 1]}: 1 point = 1 Vantiro coin, up to {StandInServer.Points(options.DailyLimit(game))} points a day";
        await ctx.Response.WriteAsJsonAsync(new
        {
            code = "S001",
            data = new { game1 = Text(1), game2 = Text(2), game3 = Text(3), game4 = Text(4) },
        }, StandInServer.Json);
    }

    /// <summary>
    /// Gives as plain numbers the same daily limits that GameInfoAsync words as text and
    /// RedeemAsync enforces.
    /// </summary>
    private async Task GameLimitAsync(HttpContext ctx)
    {
        if (await AuthenticateAsync(ctx) is null)
            return;
        await ctx.Response.WriteAsJsonAsync(new
        {
            code = "S001",
            data = new { game1 = options.DailyLimit(1), game2 = options.DailyLimit(2), game3 = options.DailyLimit(3), game4 = options.DailyLimit(4) },
        }, StandInServer.Json);
    }

    /// <summary>
    /// The game comes from the route, and the form must agree with it. Checks run from session to
    /// fields, token, game number and points, and the first to fail gives the answer, so the store
    /// is reached only with valid input.
    /// </summary>
    private async Task RedeemAsync(HttpContext ctx, int game)
    {
        if (await AuthenticateAsync(ctx) is not { } session)
            return;
        var form = await ReadFormAsync(ctx);
        if (MissingField(form, "mudraqty", "gameNo", "AuthToken") is { } missing)
        {
            await CodedAsync(ctx, "E001", $"Missing field \"{missing}\".");
            return;
        }
        // The token travels twice, in the header and in the form, and both must be the same one.
        if (!SessionTokens.SameToken(Field(form, "AuthToken")!.Trim(), session.Token))
        {
            await CodedAsync(ctx, "E001", "AuthToken does not match the session.");
            return;
        }
        // NumberStyles.None accepts digits only, so "+1", "1.0" and "-1" fail to parse, while "02"
        // reads as 2.
        if (!int.TryParse(Field(form, "gameNo")!.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int gameNo)
            || gameNo < 1 || gameNo > StandInServer.GameNames.Length)
        {
            await CodedAsync(ctx, "E001", "Unknown game number.");
            return;
        }
        if (gameNo != game)
        {
            await CodedAsync(ctx, "E001", $"Game number {gameNo} does not belong to this endpoint.");
            return;
        }
        // A number too big for a long fails to parse and gets this same answer. A merely huge one
        // passes and is left to the daily limit.
        if (!long.TryParse(Field(form, "mudraqty")!.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long points) || points <= 0)
        {
            await CodedAsync(ctx, "E001", "Points must be a whole number above 0.");
            return;
        }

        long limit = options.DailyLimit(game);
        // The store receives the limit along with the points and decides the outcome itself, so
        // this method only words the result.
        var (outcome, today, balance) = await store.RedeemAsync(session.Account.Id, game, points, limit, Now);
        var name = StandInServer.GameNames[game - 1];
        if (outcome == RedeemOutcome.OverDailyLimit)
        {
            // With a limit of 500 and 450 already redeemed today, 50 are left. If the limit was
            // lowered to 400 meanwhile, the difference is -50 and Max shows 0.
            long left = Math.Max(0, limit - today);
            Log($"redeem refused for user {session.Account.Id}, game {game}: daily limit");
            await CodedAsync(ctx, "E001",
                $"Daily limit reached for {name}: {StandInServer.Points(left)} of {StandInServer.Points(limit)} points left today.");
            return;
        }
        Log($"redeem for user {session.Account.Id}, game {game}: {points} points");
        await CodedAsync(ctx, "S001",
            $"{StandInServer.Points(points)} points redeemed from {name}. Your balance is {StandInServer.Points(balance)} coins.");
    }

    private static Task CodedAsync(HttpContext ctx, string code, string msg) =>
        ctx.Response.WriteAsJsonAsync(new { code, msg }, StandInServer.Json);

    // ---- sessions

    internal sealed record Session(Account Account, string Token);

    /// <summary>Resolves the bearer token; on failure writes the "E002" answer and returns null.</summary>
    private async Task<Session?> AuthenticateAsync(HttpContext ctx)
    {
        var (session, problem) = Resolve(BearerToken(ctx.Request));
        // Resolve gives a problem text whenever it gives no session, which is what makes the
        // null-forgiving mark valid. A new branch there must keep that pairing.
        if (session is null)
            await CodedAsync(ctx, "E002", problem!);
        return session;
    }

    /// <summary>
    /// Writes no response, so it can be used where the caller wants to report the problem in its
    /// own way.
    /// </summary>
    internal (Session? Session, string? Problem) Resolve(string? token)
    {
        if (string.IsNullOrEmpty(token))
            return (null, "You are not signed in. Please sign in again.");
        var (state, account) = store.FindSession(SessionTokens.Digest(token), Now);
        return state switch
        {
            SessionState.Valid => (new Session(account!, token), null),
            SessionState.Expired => (null, "Your session has expired. Please sign in again."),
            _ => (null, "Your session is not valid. Please sign in again."),
        };
    }

    private static string? BearerToken(HttpRequest request)
    {
        // An absent header becomes an empty string and ends in null below. "Bearer abc" has its
        // space at 6, giving the scheme "Bearer" and the token "abc"; the scheme's case does not
        // matter.
        var header = request.Headers.Authorization.ToString().Trim();
        int space = header.IndexOf(' ');
        if (space <= 0 || !header[..space].Equals("bearer", StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[(space + 1)..].Trim();
        return token.Length == 0 ? null : token;
    }

    // ---- forms

    private static async Task<IFormCollection> ReadFormAsync(HttpContext ctx)
    {
        // A body of another type, such as JSON, reads as an empty form, so the caller answers with
        // its own missing-field message.
        if (!ctx.Request.HasFormContentType)
            return FormCollection.Empty;
        try
        {
            // A BadHttpRequestException is an IOException too, but the filter lets it through so
            // that GuardAsync still sees its status code, such as 413. Lost connections are also
            // left as they are.
            return await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (IOException e) when (e is not BadHttpRequestException and not ConnectionResetException && !ctx.RequestAborted.IsCancellationRequested)
        {
            // The multipart reader reports a body that ends inside a section (or has no boundary at all) this way.
            throw new InvalidDataException("Malformed multipart body.", e);
        }
    }

    /// <summary>
    /// Takes the first value when a name is repeated, and treats blank as missing. The value comes
    /// back untrimmed, so callers trim where spaces do not matter.
    /// </summary>
    private static string? Field(IFormCollection form, string name) =>
        form.TryGetValue(name, out var values) && values.Count > 0 && !string.IsNullOrWhiteSpace(values[0]) ? values[0] : null;

    /// <summary>
    /// Returns the first missing name in the order given, or null when all are filled; after null,
    /// callers may treat Field's result for those names as non-null.
    /// </summary>
    private static string? MissingField(IFormCollection form, params string[] names) =>
        names.FirstOrDefault(n => Field(form, n) is null);

    /// <summary>
    /// Clients behind one address share a login allowance, and connections without an address all
    /// share the "unknown" one.
    /// </summary>
    private static string RemoteKey(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
