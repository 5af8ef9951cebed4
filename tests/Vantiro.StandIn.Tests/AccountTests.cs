using System.Security.Cryptography;
using System.Text;

namespace Vantiro.StandIn.Tests;

/// <summary>
/// A login refused by a limit carries the same code, E001, as one with a wrong password. Tests that
/// need to tell them apart therefore compare the message: "Invalid e-mail or password." means the
/// attempt was checked, "Too many attempts" that it was turned away.
/// </summary>
public class AccountTests
{
    // Columns: GameVersion option, expected "game_version" (AppVersion is "2.3").
    [Theory]
    [InlineData(null, "2.3")]
    [InlineData("9.9", "9.9")]
    public async Task Demo_login_answers_the_record_with_token_and_expected_version(string? gameVersion, string expected)
    {
        // Without a GameVersion the answer falls back to AppVersion, so the first row gives 2.3,
        // while a set GameVersion wins, as 9.9 does in the second.
        await using var h = await Harness.StartAsync(o => { o.AppVersion = "2.3"; o.GameVersion = gameVersion; });

        var answer = await h.LoginAsync();

        Assert.Equal("S001", answer.Code());
        var data = answer.GetProperty("data");
        Assert.Equal(expected, data.GetProperty("game_version").GetString());
        Assert.Equal("Demo Player", data.GetProperty("user_name").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.String, data.GetProperty("user_id").ValueKind);
        Assert.False(string.IsNullOrEmpty(data.GetProperty("message").GetString()));
        var token = data.GetProperty("token").GetString()!;
        // A token is 64 lowercase hex digits, which is 32 bytes, and a further token must be a
        // different one.
        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.NotEqual(token, await h.TokenAsync());
    }

    [Fact]
    public async Task Bad_credentials_answer_E001_without_a_token()
    {
        await using var h = await Harness.StartAsync();
        // Columns: e-mail, password.
        (string Email, string Password)[] cases =
        [
            (Harness.DemoEmail, "vantiro-demo!"),
            (Harness.DemoEmail, "VANTIRO-DEMO"),
            ("nobody@vantiro.test", Harness.DemoPassword),
            ("' OR 1=1 --", Harness.DemoPassword),
            (Harness.DemoEmail, ""),
            ("", Harness.DemoPassword),
        ];
        // An unknown address, a password in the wrong case and an empty field all get the same
        // code. The answer must still have a data object, since GetProperty throws without one,
        // but no token inside it.
        foreach (var (email, password) in cases)
        {
            var answer = await h.LoginAsync(email, password);
            Assert.Equal("E001", answer.Code());
            Assert.NotEqual("", answer.Message());
            Assert.False(answer.GetProperty("data").TryGetProperty("token", out _), $"token for {email}/{password}");
        }
        // The e-mail is matched without regard to case or surrounding blanks.
        Assert.Equal("S001", (await h.LoginAsync("  Demo@Vantiro.TEST ")).Code());
    }

    [Fact]
    public async Task Passwords_are_stored_as_salted_pbkdf2_and_tokens_only_as_digests()
    {
        await using var h = await Harness.StartAsync();
        // The second account takes the demo account's password on purpose. Equal passwords give
        // different hashes only if each account has its own salt, which is compared further down.
        var (status, _) = await h.PostPageAsync("register",
            ("name", "Second"), ("email", "second@vantiro.test"), ("password", Harness.DemoPassword), ("confirm", Harness.DemoPassword));
        Assert.Equal(200, status);
        var token = await h.TokenAsync();

        using var db = h.OpenDatabase();
        using var users = db.CreateCommand();
        users.CommandText = "SELECT pw_algorithm, pw_iterations, pw_salt, pw_hash FROM users ORDER BY id";
        var rows = new List<(string Alg, int Iter, byte[] Salt, byte[] Hash)>();
        using (var r = users.ExecuteReader())
            while (r.Read())
                rows.Add((r.GetString(0), r.GetInt32(1), (byte[])r[2], (byte[])r[3]));

        // One row is the demo account the server creates itself, the other the account registered
        // above.
        Assert.Equal(2, rows.Count);
        var password = Encoding.UTF8.GetBytes(Harness.DemoPassword);
        foreach (var row in rows)
        {
            Assert.Equal("pbkdf2-sha256", row.Alg);
            Assert.True(row.Iter >= 100_000, $"iterations {row.Iter}");
            Assert.True(row.Salt.Length >= 16);
            Assert.False(row.Hash.AsSpan().SequenceEqual(password));
            // The stored parameters alone reproduce the hash.
            Assert.Equal(row.Hash, Rfc2898DeriveBytes.Pbkdf2(password, row.Salt, row.Iter, HashAlgorithmName.SHA256, row.Hash.Length));
        }
        Assert.NotEqual(rows[0].Salt, rows[1].Salt);
        Assert.NotEqual(rows[0].Hash, rows[1].Hash);

        using var sessions = db.CreateCommand();
        sessions.CommandText = "SELECT COUNT(*) FROM sessions WHERE token_hash = $digest";
        // The digest is taken over the token's text as UTF-8, not over the 32 bytes its hex digits
        // stand for. A server hashing the decoded bytes would find no row here.
        sessions.Parameters.AddWithValue("$digest", SHA256.HashData(Encoding.UTF8.GetBytes(token)));
        Assert.Equal(1L, sessions.ExecuteScalar());
        db.Close();
        var file = await File.ReadAllBytesAsync(h.DatabasePath);
        // SQLite may keep recent writes in the -wal file beside the database, so both are
        // searched. If there is no such file, an empty array takes its place and the search finds
        // nothing.
        var wal = File.Exists(h.DatabasePath + "-wal") ? await File.ReadAllBytesAsync(h.DatabasePath + "-wal") : [];
        foreach (var bytes in new[] { file, wal })
        {
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(token)));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(password));
        }
        Assert.DoesNotContain(h.LogLines, l => l.Contains(token) || l.Contains(Harness.DemoPassword));
    }

    [Fact]
    public async Task Login_attempts_are_limited_per_minute_even_with_the_right_password()
    {
        await using var h = await Harness.StartAsync(o => o.LoginAttemptsPerMinute = 3);
        h.Now = new DateTimeOffset(2030, 3, 10, 12, 0, 5, TimeSpan.Zero);
        for (int i = 0; i < 3; i++)
            Assert.Equal("Invalid e-mail or password.", (await h.LoginAsync(password: "wrong")).Message());

        // Three wrong tries have used up the limit of 3, so the fourth is refused before its
        // correct password can help.
        var refused = await h.LoginAsync();
        Assert.Equal("E001", refused.Code());
        Assert.StartsWith("Too many attempts", refused.Message());

        h.Now = h.Now.AddMinutes(1);
        Assert.Equal("S001", (await h.LoginAsync()).Code());
    }

    [Fact]
    public async Task Wrong_passwords_are_limited_per_account_and_address_and_never_lock_out_the_right_one_elsewhere()
    {
        // The general limit is raised to 100 so that it can't interfere, and only the limit of 3
        // per account can refuse.
        await using var h = await Harness.StartAsync(o => { o.LoginAttemptsPerMinute = 100; o.LoginAttemptsPerAccountPerMinute = 3; });
        // Two loopback addresses stand for two places. The limit counts account and address
        // together: after three wrong tries from the first, the demo account is refused there but
        // not from the second.
        using var guesser = h.ClientFrom("127.0.0.2");
        using var owner = h.ClientFrom("127.0.0.3");
        h.Now = new DateTimeOffset(2030, 3, 10, 12, 0, 5, TimeSpan.Zero);
        // The same account in another spelling counts against the same limit.
        foreach (var email in new[] { Harness.DemoEmail, " DEMO@vantiro.test", "Demo@Vantiro.Test" })
            Assert.Equal("Invalid e-mail or password.", (await h.LoginAsync(email, "wrong", client: guesser)).Message());

        Assert.StartsWith("Too many attempts", (await h.LoginAsync(client: guesser)).Message());
        // Another account from the same address gets its own answer, and the owner elsewhere signs in.
        Assert.Equal("Invalid e-mail or password.", (await h.LoginAsync("someone@vantiro.test", "wrong", client: guesser)).Message());
        Assert.Equal("S001", (await h.LoginAsync(client: owner)).Code());

        h.Now = h.Now.AddMinutes(1);
        Assert.Equal("S001", (await h.LoginAsync(client: guesser)).Code());
    }

    [Fact]
    public async Task Right_passwords_do_not_count_against_the_account_limit()
    {
        await using var h = await Harness.StartAsync(o => { o.LoginAttemptsPerMinute = 100; o.LoginAttemptsPerAccountPerMinute = 3; });
        for (int i = 0; i < 2; i++)
            Assert.Equal("E001", (await h.LoginAsync(password: "wrong")).Code());
        // Together with the two wrong tries this makes eight logins, well over the limit of 3, and
        // none is refused. Only wrong passwords count, so the next wrong one is the third and
        // still gets a normal answer, and after it even the right password is turned away.
        for (int i = 0; i < 6; i++)
            Assert.Equal("S001", (await h.LoginAsync()).Code());
        Assert.Equal("Invalid e-mail or password.", (await h.LoginAsync(password: "wrong")).Message());
        Assert.StartsWith("Too many attempts", (await h.LoginAsync()).Message());
    }

    // Columns: limiter under test.
    [Theory]
    [InlineData("account")]
    [InlineData("address")]
    public async Task The_limit_is_a_sliding_minute_with_no_burst_across_a_clock_minute(string limiter)
    {
        await using var h = await Harness.StartAsync(o =>
        {
            // The limiter under test gets 10 and the other 100, so a refusal can only come from
            // the one named in the row.
            o.LoginAttemptsPerMinute = limiter == "address" ? 10 : 100;
            o.LoginAttemptsPerAccountPerMinute = limiter == "account" ? 10 : 100;
        });
        // The ten tries fall at 12:00:58. The checks follow at 12:01:00 and 12:01:57, when the
        // tries are 2 and 59 seconds old and still count, and at 12:01:58.5, when they are 60.5
        // seconds old and have dropped out.
        h.Now = new DateTimeOffset(2030, 3, 10, 12, 0, 58, TimeSpan.Zero);
        for (int i = 0; i < 10; i++)
            Assert.Equal("Invalid e-mail or password.", (await h.LoginAsync(password: "wrong")).Message());

        // Two seconds later the clock's minute has turned, but the last minute already holds ten tries.
        h.Now = h.Now.AddSeconds(2);
        Assert.StartsWith("Too many attempts", (await h.LoginAsync()).Message());
        h.Now = h.Now.AddSeconds(57);
        Assert.StartsWith("Too many attempts", (await h.LoginAsync()).Message());
        h.Now = h.Now.AddSeconds(1.5);
        Assert.Equal("S001", (await h.LoginAsync()).Code());
    }

    [Fact]
    public async Task Changed_demo_settings_take_effect_on_the_existing_database()
    {
        // A folder with a random name keeps parallel runs from sharing a database.
        var dir = Path.Combine(Path.GetTempPath(), "vantiro-standin-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "standin.db");
        try
        {
            // This start only creates the database with the default demo settings. It is disposed
            // before the second server opens the same file.
            await using (var first = await StandInServer.StartAsync(new StandInOptions { DatabasePath = path }))
            {
            }
            await using var h = await Harness.StartAsync(o => { o.DatabasePath = path; o.DemoPassword = "new-secret-1"; o.DemoUserName = "Renamed"; });
            // The default password has to stop working, which shows that the existing account was
            // updated and not left as the first start wrote it.
            Assert.Equal("E001", (await h.LoginAsync()).Code());
            var answer = await h.LoginAsync(password: "new-secret-1");
            Assert.Equal("Renamed", answer.GetProperty("data").GetProperty("user_name").GetString());
        }
        finally
        {
            // The second server is declared inside the try block, so it is already disposed when
            // the folder is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Registration_creates_an_account_that_can_sign_in()
    {
        await using var h = await Harness.StartAsync();

        var (status, html) = await h.PostPageAsync("register",
            ("name", "Rita Ng"), ("email", "Rita@Example.org"), ("password", "correct horse"), ("confirm", "correct horse"));
        Assert.Equal(200, status);
        Assert.Contains("Account created", html);

        var answer = await h.LoginAsync("rita@example.org", "correct horse");
        Assert.Equal("S001", answer.Code());
        Assert.Equal("Rita Ng", answer.GetProperty("data").GetProperty("user_name").GetString());

        // The address differs from the registered one only in its capitals and must count as
        // taken. The last login proves that the refused attempt did not replace the first
        // password.
        var (again, againHtml) = await h.PostPageAsync("register",
            ("name", "Other"), ("email", "rita@example.org"), ("password", "another pass"), ("confirm", "another pass"));
        Assert.Equal(400, again);
        Assert.Contains("already exists", againHtml);
        Assert.Equal("S001", (await h.LoginAsync("rita@example.org", "correct horse")).Code());
    }

    // Columns: name, e-mail, password, confirmation, expected error fragment.
    [Theory]
    [InlineData("Al", "al@example.org", "short", "short", "8 to 128")]
    [InlineData("Al", "not-an-address", "long enough", "long enough", "valid e-mail")]
    [InlineData("Al", "Al <al@example.org>", "long enough", "long enough", "valid e-mail")]
    [InlineData("", "al@example.org", "long enough", "long enough", "name")]
    [InlineData("Al", "al@example.org", "long enough", "long enougH", "differ")]
    public async Task Invalid_registration_is_refused_and_creates_nothing(string name, string email, string password, string confirm, string error)
    {
        // Each row breaks one rule: "short" has 5 characters where 8 are needed, a display name
        // around an address is not accepted, and the last confirmation differs only in a capital
        // H.
        await using var h = await Harness.StartAsync();

        var (status, html) = await h.PostPageAsync("register", ("name", name), ("email", email), ("password", password), ("confirm", confirm));

        Assert.Equal(400, status);
        Assert.Contains(error, html);
        // Signing in with the refused details has to fail as well, which shows that no account was
        // saved before the error page was sent.
        Assert.Equal("E001", (await h.LoginAsync(email, password)).Code());
    }
}
