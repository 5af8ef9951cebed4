using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Vantiro.StandIn;

namespace Vantiro.Bench;

/// <summary>
/// Redeems per second on the stand-in server, 32 clients at once over loopback, on a fresh account and again after
/// the account has a 50,000-row ledger: a balance kept per account must not slow down with history.
/// </summary>
public static class StandInRedeemBench
{
    private const int Clients = 32;
    private const int RedeemsPerClient = 100;
    private const int HistoryRows = 50_000;

    public static void Run()
    {
        // The process id keeps two benches running at the same time out of each other's database.
        var dir = Path.Combine(Path.GetTempPath(), "vantiro-bench-standin-" + Environment.ProcessId);
        try
        {
            var (fresh, history) = Measure(Path.Combine(dir, "standin.db")).GetAwaiter().GetResult();
            Console.WriteLine($"Stand-in redeems, {Clients} clients at once");
            Console.WriteLine($"  fresh ledger        {fresh:F0} redeems/s");
            Console.WriteLine($"  {HistoryRows:N0}-row ledger   {history:F0} redeems/s ({history / fresh:F2} of fresh)");
            Console.WriteLine($"  target: no fall with history (>= 0.8 of fresh) -> {(history >= 0.8 * fresh ? "met" : "MISSED")}");
            Console.WriteLine();
        }
        finally
        {
            // Measure has disposed the server by now, on success or failure. A file that is still
            // held only leaves a temp folder behind and does not hide the result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task<(double Fresh, double History)> Measure(string dbPath)
    {
        // All rounds redeem for game 1: five rounds of 3,200 redeems at 10 points make 160,000
        // points in one run, so the daily limit is lifted to keep it from refusing any.
        var options = new StandInOptions
        {
            DatabasePath = dbPath,
            DailyLimitGame1 = int.MaxValue,
            LoginAttemptsPerMinute = 1000,
        };
        await using var server = await StandInServer.StartAsync(options);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var login = await http.PostAsync("logingame", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["email"] = options.DemoEmail, ["password"] = options.DemoPassword, ["isgame"] = "yes",
        }));
        var token = JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("token").GetString()!;

        // Best of two rounds each, after a warm-up: loopback timing on a shared machine is noisy.
        await Round(http, token);
        // Fresh means short, not empty: the warm-up has already written its redeems, and each
        // timed round adds 3,200 more.
        var fresh = Math.Max(await Round(http, token), await Round(http, token));
        AddHistory(dbPath);
        var history = Math.Max(await Round(http, token), await Round(http, token));
        return (fresh, history);
    }

    private static async Task<double> Round(HttpClient http, string token)
    {
        var watch = Stopwatch.StartNew();
        // Select is lazy, so no client starts here; Task.WhenAll enumerates the sequence and
        // starts them all. Each client sends its next redeem only after reading the previous
        // answer, which keeps at most 32 requests in flight.
        var clients = Enumerable.Range(0, Clients).Select(async c =>
        {
            for (var i = 0; i < RedeemsPerClient; i++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "puzzleredeem")
                {
                    Content = new FormUrlEncodedContent(new Dictionary<string, string>
                    {
                        ["mudraqty"] = "10", ["gameNo"] = "1", ["AuthToken"] = token,
                    }),
                };
                request.Headers.TryAddWithoutValidation("Authorization", "bearer " + token);
                using var answer = await http.SendAsync(request);
                var body = await answer.Content.ReadAsStringAsync();
                // A refusal may be quicker than a real redeem and would flatter the rate, so one
                // answer without the code fails the whole run through Task.WhenAll.
                if (!body.Contains("\"S001\"", StringComparison.Ordinal))
                    throw new InvalidOperationException("redeem refused: " + body);
            }
        });
        await Task.WhenAll(clients);
        // 3,200 redeems in 2 seconds give 1,600 per second.
        return Clients * RedeemsPerClient / watch.Elapsed.TotalSeconds;
    }

    /// <summary>Past days of redeems for the demo account, written straight into the file.</summary>
    private static void AddHistory(string dbPath)
    {
        // Without pooling, disposing the connection really closes the file, so it does not stay
        // open when the folder is deleted.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        db.Open();
        // One transaction spares a commit for each of the 50,000 inserts, and the server sees the
        // rows and the matching totals together or not at all.
        using var tx = db.BeginTransaction();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO ledger(user_id, game, points, created_at) SELECT id, $g, 10, $t FROM users LIMIT 1";
        var game = cmd.Parameters.Add("$g", SqliteType.Integer);
        var at = cmd.Parameters.Add("$t", SqliteType.Integer);
        // Rows lie ten minutes apart, so 50,000 of them span about 347 days from 400 days back.
        // The newest is some 52 days old, and none counts towards today's totals.
        var start = DateTimeOffset.UtcNow.AddDays(-400).ToUnixTimeMilliseconds();
        for (var i = 0; i < HistoryRows; i++)
        {
            // Cycles through games 1 to 4: i = 3 gives 4, i = 4 gives 1 again.
            game.Value = 1 + i % 4;
            // The long literal matters: in int arithmetic the product would overflow from i =
            // 3,580 on.
            at.Value = start + i * 600_000L;
            cmd.ExecuteNonQuery();
        }
        // Keeps a per-account balance (where there is one) equal to the ledger it now holds.
        using (var check = db.CreateCommand())
        {
            check.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'balances'";
            if ((long)check.ExecuteScalar()! == 1)
            {
                // Both statements set totals computed from the whole ledger instead of adding to
                // the old ones, so redeems from earlier rounds are not counted twice. Dividing by
                // 86,400,000 ms gives whole days since the Unix epoch. SQLite needs the WHERE true
                // to read ON CONFLICT as an upsert clause and not as part of a join.
                check.CommandText = """
                    UPDATE balances SET balance = (SELECT COALESCE(SUM(points), 0) FROM ledger WHERE ledger.user_id = balances.user_id);
                    INSERT INTO daily_totals(user_id, game, day, points)
                        SELECT user_id, game, created_at / 86400000, SUM(points) FROM ledger WHERE true GROUP BY 1, 2, 3
                        ON CONFLICT(user_id, game, day) DO UPDATE SET points = excluded.points;
                    """;
                check.ExecuteNonQuery();
            }
        }
        tx.Commit();
        // Folds the bulk insert into the file now, so the timed rounds measure redeems, not this one checkpoint.
        using var checkpoint = db.CreateCommand();
        // Must follow the commit, because a checkpoint cannot run inside the open write
        // transaction.
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        checkpoint.ExecuteNonQuery();
    }
}
