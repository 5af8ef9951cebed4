using System.Net;
using Microsoft.Data.Sqlite;

namespace Vantiro.StandIn.Tests;

public class DatabaseTests
{
    [Fact]
    public async Task Balance_stays_equal_to_the_ledger_sum_under_100_concurrent_redeems()
    {
        // The limit of 1,000 applies to each game separately, so the four games together can pay
        // out up to 4,000.
        await using var h = await Harness.StartAsync(o => o.SetAllDailyLimits(1_000));
        var token = await h.TokenAsync();

        // 100 at once over four games; game 1 is asked for twice its limit, so some are refused mid-race.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => h.RedeemAsync(token, 1 + i % 4, i % 4 == 0 ? 80 : 7 + i)));

        using var db = h.OpenDatabase();
        // The total is not a fixed number. Games 2, 3 and 4 are asked for 1,400, 1,425 and 1,450
        // points, so what fits depends on the order of arrival, and the ledger itself serves as
        // the yardstick.
        Assert.Equal(LedgerSum(db), Scalar(db, "SELECT balance FROM balances"));
        Assert.Equal(LedgerSum(db), Scalar(db, "SELECT SUM(points) FROM daily_totals"));
        Assert.Equal(LedgerSum(db), h.Server.BalanceOf(Harness.DemoEmail));
        // Only game 1 has a predictable count, because its requests are equal: 12 make 960, and a
        // thirteenth would reach 1,040.
        Assert.Equal(12, answers.Where((a, i) => i % 4 == 0).Count(a => a.Code() == "S001")); // 12 x 80 fits in 1,000
        Assert.Contains(answers, a => a.Code() == "E001");
        // The balance each answer reports is the one after its own row.
        var reported = answers.Where(a => a.Code() == "S001")
            .Select(a => long.Parse(a.Msg().Split("balance is ")[1].Split(' ')[0].Replace(",", ""))).Max();
        // Each accepted redeem adds points, so the highest balance reported belongs to the last
        // row and equals the full sum. The parsing above turns "balance is 1,234 coins" into 1234.
        Assert.Equal(LedgerSum(db), reported);
    }

    [Fact]
    public async Task An_older_database_keeps_its_ledger_and_gets_its_balances_summed_once()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "standin.db");
        try
        {
            await using (var first = await Harness.StartAsync(o => o.DatabasePath = path))
            {
                var token = await first.TokenAsync();
                // These add up to 157, the balance expected after the upgrade.
                foreach (var points in new[] { 120, 30, 7 })
                    Assert.Equal("S001", (await first.RedeemAsync(token, 1, points)).Code());
            }
            // What the previous stand-in wrote: the same tables without the kept totals.
            using (var db = Open(path))
            {
                // Without the two tables and with the version set back to 1, the next start has
                // only the ledger to work from.
                Execute(db, "DROP TABLE balances; DROP TABLE daily_totals; PRAGMA user_version = 1;");
            }

            // Both servers start with the same Harness.Now, so the earlier 157 points count as
            // today's and leave 200 - 157 = 43 for game 1.
            await using var h = await Harness.StartAsync(o => { o.DatabasePath = path; o.DailyLimitGame1 = 200; });
            Assert.Equal(157, h.Server.BalanceOf(Harness.DemoEmail));
            var session = await h.TokenAsync();
            // Today's earlier redeems still count against the day's limit.
            Assert.Contains("43 of 200 points left", (await h.RedeemAsync(session, 1, 50)).Msg());
            // Game 2 has its own daily allowance, so 43 points are accepted here and bring the
            // balance to 157 + 43 = 200.
            var again = await h.RedeemAsync(session, 2, 43);
            Assert.Contains("Your balance is 200 coins", again.Msg());
            using var check = h.OpenDatabase();
            // Three rows from the first server and one from game 2; the refused 50 points leave no
            // row.
            Assert.Equal(4, Scalar(check, "SELECT COUNT(*) FROM ledger"));
            Assert.Equal(2, Scalar(check, "PRAGMA user_version"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public async Task A_database_it_creates_is_user_only_and_an_existing_folder_keeps_its_mode()
    {
        // Unix file modes do not exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir();
        try
        {
            var fresh = Path.Combine(dir, "new-folder", "standin.db");
            await using (var h = await Harness.StartAsync(o => o.DatabasePath = fresh))
            {
                Assert.Equal("S001", (await h.LoginAsync()).Code());
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(fresh)!));
                // Checked while the server is running, so that side files SQLite keeps next to the
                // database are covered too.
                foreach (var file in Directory.GetFiles(Path.GetDirectoryName(fresh)!))
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }

            var shared = Path.Combine(dir, "shared");
            Directory.CreateDirectory(shared);
            // Binary for 755: the owner may do everything, others may read and enter.
            const UnixFileMode open = (UnixFileMode)0b111_101_101;
            // Set explicitly because the mode CreateDirectory gives depends on the process umask.
            File.SetUnixFileMode(shared, open);
            await using (var h = await Harness.StartAsync(o => o.DatabasePath = Path.Combine(shared, "standin.db")))
            {
                // A folder that was already there keeps its wider mode, while the database file
                // created in it is still limited to the user.
                Assert.Equal(open, File.GetUnixFileMode(shared));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(shared, "standin.db")));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // Columns: what is wrong with the file.
    [Theory]
    [InlineData("garbage")]
    [InlineData("damaged pages")]
    [InlineData("a folder")]
    public async Task A_damaged_database_is_moved_aside_with_a_line_and_sign_in_still_works(string damage)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "standin.db");
        try
        {
            if (damage == "garbage")
            {
                File.WriteAllText(path, "this is not a database, it is a note somebody saved here by mistake\n");
            }
            else if (damage == "a folder")
            {
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "kept.txt"), "something of the user's");
            }
            else
            {
                await using (var first = await Harness.StartAsync(o => o.DatabasePath = path))
                {
                    var token = await first.TokenAsync();
                    for (int i = 0; i < 40; i++) await first.RedeemAsync(token, 1 + i % 4, 10);
                }
                // Moves the write-ahead log into the main file and leaves WAL mode, so that the
                // damage below hits all the data and no side file can restore it.
                using (var db = Open(path)) Execute(db, "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode=DELETE;");
                // The server ran in this process, and pooled connections could still hold the file
                // open.
                SqliteConnection.ClearAllPools();
                // Scribble over everything after the first page (the schema stays readable, the tables do not).
                var bytes = File.ReadAllBytes(path);
                // The cast keeps the low 8 bits: at the first index, 4196, 4196 * 7 = 29372 is
                // stored as 188.
                for (int i = 4096 + 100; i < bytes.Length; i++) bytes[i] = (byte)(i * 7);
                File.WriteAllBytes(path, bytes);
            }
            // Taken before the restart, to compare byte for byte with what was moved aside.
            var original = damage == "a folder" ? File.ReadAllBytes(Path.Combine(path, "kept.txt")) : File.ReadAllBytes(path);

            await using var h = await Harness.StartAsync(o => o.DatabasePath = path);

            Assert.Equal("S001", (await h.LoginAsync()).Code());
            // Single fails on no match as well as on several, so the move must be reported exactly
            // once.
            var line = Assert.Single(h.LogLines, l => l.Contains("could not be read"));
            Assert.Contains($"moved to {path}.damaged-1", line);
            // Nothing of it is lost.
            Assert.Equal(original, File.ReadAllBytes(damage == "a folder" ? Path.Combine(path + ".damaged-1", "kept.txt") : path + ".damaged-1"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // Columns: what goes wrong when the stand-in opens its database (an SQLite result code, or a real read-only file).
    [Theory]
    [InlineData("read-only file")]
    [InlineData("13 disk full")]
    [InlineData("8 read-only")]
    [InlineData("5 busy")]
    [InlineData("6 locked")]
    [InlineData("10 I/O error")]
    public async Task A_database_that_cannot_be_written_now_stays_where_it_is_and_the_next_start_uses_it(string fault)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "standin.db");
        try
        {
            await using (var first = await Harness.StartAsync(o => o.DatabasePath = path))
                Assert.Equal("S001", (await first.RedeemAsync(await first.TokenAsync(), 1, 120)).Code());
            SqliteConnection.ClearAllPools();

            var lines = new List<string>();
            var options = new StandInOptions { DatabasePath = path, Log = l => { lock (lines) lines.Add(l); } };
            if (fault == "read-only file")
            {
                if (!ReadOnlyFiles.TryMake(path)) return;   // neither chmod nor the immutable flag holds here
            }
            else
            {
                var code = int.Parse(fault.Split(' ')[0]);
                options.StartFault = () => new SqliteException(fault, code);
            }
            try
            {
                var e = await Assert.ThrowsAnyAsync<Exception>(() => StandInServer.StartAsync(options));
                Assert.IsType<StandInDatabaseException>(e);
            }
            finally { ReadOnlyFiles.Undo(path); }

            Assert.Empty(Directory.GetFiles(dir, "standin.db.damaged-*"));
            var line = Assert.Single(lines, l => l.Contains("cannot be used"));
            Assert.Contains("left where it is", line);
            Assert.DoesNotContain(lines, l => l.Contains("moved to"));

            // Once the fault is gone the same file serves again, the balance with it.
            await using var h = await Harness.StartAsync(o => o.DatabasePath = path);
            Assert.Equal(120, h.Server.BalanceOf(Harness.DemoEmail));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public async Task An_injected_corrupt_answer_still_moves_the_file_aside()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "standin.db");
        try
        {
            var faults = 0;
            await using var h = await Harness.StartAsync(o =>
            {
                o.DatabasePath = path;
                o.StartFault = () => faults++ == 0 ? new SqliteException("database disk image is malformed", 11) : null;
            });
            Assert.Equal("S001", (await h.LoginAsync()).Code());
            Assert.Contains(h.LogLines, l => l.Contains($"moved to {path}.damaged-1"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // Columns: content type, body.
    [Theory]
    [InlineData("multipart/form-data; boundary=XYZ", "--XYZ\r\nContent-Disposition: form-data; name=\"mudraqty\"\r\n\r\n10")]
    [InlineData("multipart/form-data; boundary=XYZ", "garbage without any boundary")]
    [InlineData("multipart/form-data", "--XYZ\r\n\r\n--XYZ--\r\n")]
    [InlineData("multipart/form-data; boundary=XYZ", "--XYZ\r\nno headers here\r\n--XYZ--\r\n")]
    public async Task A_malformed_multipart_body_is_a_coded_400(string contentType, string body)
    {
        // The rows are a part cut off before its closing boundary, a body without the boundary, a
        // header that names none, and a part without headers.
        await using var h = await Harness.StartAsync();
        var token = await h.TokenAsync();
        foreach (var path in new[] { "puzzleredeem", "logingame" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body) };
            // StringContent sets a text/plain type of its own. It has to go first, and adding
            // without validation sends the row's text as written.
            request.Content.Headers.Remove("Content-Type");
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            request.Headers.TryAddWithoutValidation("Authorization", "bearer " + token);
            using var response = await h.Http.SendAsync(request);

            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Contains("\"E001\"", await response.Content.ReadAsStringAsync());
        }
        // The first body does carry an amount of 10, and nothing of it may be credited.
        Assert.Equal(0, h.Server.BalanceOf(Harness.DemoEmail));
        // The request must be refused as bad input and not end up logged as a server error.
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("error on", StringComparison.Ordinal));
    }

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantiro-standin-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static SqliteConnection Open(string path)
    {
        // Pooling is off so that disposing really closes the file; otherwise a later start,
        // rewrite or delete could meet an open handle.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        // SQLite integers arrive as long. A SUM over no rows is NULL and makes this cast throw, so
        // callers need at least one row.
        return (long)cmd.ExecuteScalar()!;
    }

    private static long LedgerSum(SqliteConnection db) => Scalar(db, "SELECT SUM(points) FROM ledger");
}

/// <summary>Makes a file read-only for this process: by its mode, or, for root, whom modes do not stop, by the immutable flag.</summary>
internal static class ReadOnlyFiles
{
    public static bool TryMake(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
            return true;
        }
        return Run("chattr", "+i", path);
    }

    public static void Undo(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if (Environment.UserName == "root") Run("chattr", "-i", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
