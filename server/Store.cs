using Microsoft.Data.Sqlite;

namespace Vantiro.StandIn;

/// <summary>
/// Holds no password data; FindByEmail returns the hash beside it, so other lookups don't carry it
/// around.
/// </summary>
internal sealed record Account(long Id, string Email, string UserName, DateTimeOffset CreatedAt);

internal sealed record LedgerEntry(int Game, long Points, DateTimeOffset At);

internal enum RedeemOutcome { Credited, OverDailyLimit }

/// <summary>
/// Expired means the row is still there but its time has passed. Once CreateSessionAsync has purged
/// that row, the same token is reported as Unknown.
/// </summary>
internal enum SessionState { Valid, Unknown, Expired }

/// <summary>The database cannot be used now (full disk, read-only, locked); it was left as it is.</summary>
public sealed class StandInDatabaseException(string reason, Exception inner) : IOException("The stand-in server cannot start: " + reason + ".", inner)
{
    /// <summary>What is wrong, in a few words, e.g. "the database is read-only (/path/standin.db)".</summary>
    public string Reason { get; } = reason;
}

/// <summary>Users, sessions, push tokens and the currency ledger in one SQLite file. All SQL is parameterised.</summary>
internal sealed class Store
{
    /// <summary>
    /// Stored in the file as user_version. A schema change needs a higher number here and an
    /// upgrade step in InitialiseFile.
    /// </summary>
    private const int SchemaVersion = 2;
    private readonly string _path;
    private readonly string _connectionString;
    // Serialises writers of this process; IMMEDIATE transactions cover other processes on the same file.
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    private readonly Func<SqliteException?>? _startFault;

    /// <param name="startFault">tests: an SQLite failure to raise where the start first writes</param>
    public Store(string path, Func<SqliteException?>? startFault = null)
    {
        _path = path;
        _startFault = startFault;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>
    /// Opens or creates the file and brings its schema up to date. A file that SQLite reports damaged or not a
    /// database is moved aside with a log line and a fresh one is made, so sign-in still works. Any other failure
    /// (a full disk, a read-only file, a lock, an I/O error) says nothing about the data: the file is left where it
    /// is, a line says why, and <see cref="StandInDatabaseException"/> ends the start, so the next start tries
    /// the same file again. A file of a newer schema is left alone and refused.
    /// </summary>
    public void Initialise(Action<string>? log = null)
    {
        try
        {
            try
            {
                InitialiseFile();
            }
            catch (SqliteException e) when (IsDamaged(e))
            {
                ReleaseConnections();
                var aside = MoveAside();
                log?.Invoke($"The database {_path} could not be read (it {Describe(e)}); it was moved to {aside} and a new, empty one was made.");
                InitialiseFile();
            }
        }
        catch (SqliteException e)
        {
            ReleaseConnections();
            var why = Describe(e);
            log?.Invoke($"The database {_path} cannot be used now: it {why} ({e.Message}); it was left where it is, and the next start tries it again.");
            throw new StandInDatabaseException($"the database {why} ({_path})", e);
        }
    }

    private void InitialiseFile()
    {
        CreateUserOnly();
        using var db = Open();
        // Damage past the header shows only when pages are read; a short check at start finds it before a user does.
        var check = Scalar(db, "PRAGMA quick_check(1);") as string;
        if (check != "ok")
            throw new SqliteException("integrity check failed: " + check, 11);
        if (_startFault?.Invoke() is { } fault)
            throw fault;
        Execute(db, "PRAGMA journal_mode=WAL;");
        long version = (long)Scalar(db, "PRAGMA user_version;")!;
        if (version > SchemaVersion)
            throw new InvalidOperationException($"The database was written by a newer stand-in (schema {version}).");
        using var tx = db.BeginTransaction();
        Execute(db, """
            CREATE TABLE IF NOT EXISTS users(
                id INTEGER PRIMARY KEY,
                email TEXT NOT NULL UNIQUE,
                user_name TEXT NOT NULL,
                pw_algorithm TEXT NOT NULL,
                pw_iterations INTEGER NOT NULL,
                pw_salt BLOB NOT NULL,
                pw_hash BLOB NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions(
                token_hash BLOB PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES users(id),
                created_at INTEGER NOT NULL,
                expires_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS ledger(
                id INTEGER PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES users(id),
                game INTEGER NOT NULL,
                points INTEGER NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS ledger_by_user_game_time ON ledger(user_id, game, created_at);
            CREATE TABLE IF NOT EXISTS push_tokens(
                user_id INTEGER NOT NULL REFERENCES users(id),
                device_id TEXT NOT NULL,
                token TEXT NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY(user_id, device_id));
            """);
        if (version < 2)
        {
            // Schema 2 keeps each account's balance and each day's redeemed points per game beside the ledger, so
            // a redeem reads two rows instead of summing history; an older file's totals are summed once here.
            Execute(db, """
                CREATE TABLE IF NOT EXISTS balances(
                    user_id INTEGER PRIMARY KEY REFERENCES users(id),
                    balance INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS daily_totals(
                    user_id INTEGER NOT NULL REFERENCES users(id),
                    game INTEGER NOT NULL,
                    day INTEGER NOT NULL,
                    points INTEGER NOT NULL,
                    PRIMARY KEY(user_id, game, day));
                INSERT INTO balances(user_id, balance)
                    SELECT user_id, SUM(points) FROM ledger WHERE true GROUP BY user_id
                    ON CONFLICT(user_id) DO UPDATE SET balance = excluded.balance;
                INSERT INTO daily_totals(user_id, game, day, points)
                    SELECT user_id, game, created_at / 86400000, SUM(points) FROM ledger WHERE true GROUP BY 1, 2, 3
                    ON CONFLICT(user_id, game, day) DO UPDATE SET points = excluded.points;
                """);
        }
        Execute(db, $"PRAGMA user_version = {SchemaVersion};");
        tx.Commit();
    }

    /// <summary>A new database file (and the folder it needs) is made readable by the user only; existing ones keep their modes.</summary>
    private void CreateUserOnly()
    {
        if (Directory.Exists(_path))
            throw new SqliteException("a folder stands where the database file should be", 26);
        if (OperatingSystem.IsWindows() || File.Exists(_path))
            return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // SQLite gives its -wal and -shm files the mode of the database file.
        using var file = new FileStream(_path, new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
    }

    // Only what SQLite says of the content itself: damaged, or not a database at all.
    private static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    private static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        11 => "is damaged",
        26 => "is not a database",
        13 => "cannot be written: the disk is full",
        8 => "is read-only",
        5 or 6 => "is locked by another program",
        14 => "cannot be opened",
        23 => "may not be opened",
        10 => "could not be read or written (an I/O error)",
        _ => "cannot be used (SQLite error " + e.SqliteErrorCode + ")",
    };

    /// <summary>Renames the file (and its journal files) to a free "…damaged-N" name; returns the new name.</summary>
    private string MoveAside()
    {
        // If "damaged-1" is already a file the loop tries "damaged-2", so files set aside earlier
        // are kept.
        for (int n = 1; ; n++)
        {
            var aside = $"{_path}.damaged-{n}";
            if (File.Exists(aside))
                continue;
            if (Directory.Exists(_path))
                Directory.Move(_path, aside);
            else
                File.Move(_path, aside);
            // The journal files must leave with their database: SQLite finds them by name and
            // could apply an old one to the new file.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(_path + suffix))
                    File.Move(_path + suffix, aside + suffix, overwrite: true);
            return aside;
        }
    }

    public void ReleaseConnections()
    {
        // This connection is never opened; it only tells ClearPool which pool is meant.
        // Connections in use at that moment are closed when they are returned.
        using var db = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(db);
    }

    public static string NormaliseEmail(string email) => email.Trim().ToLowerInvariant();

    // ---- accounts

    public (Account Account, PasswordHash Hash)? FindByEmail(string email)
    {
        using var db = Open();
        using var cmd = Command(db, """
            SELECT id, email, user_name, created_at, pw_algorithm, pw_iterations, pw_salt, pw_hash
            FROM users WHERE email = $email
            """, ("$email", NormaliseEmail(email)));
        using var r = cmd.ExecuteReader();
        if (!r.Read())
            return null;
        // Columns are read by position, so these numbers must follow the order of the SELECT list.
        var account = new Account(r.GetInt64(0), r.GetString(1), r.GetString(2), FromMs(r.GetInt64(3)));
        var hash = new PasswordHash(r.GetString(4), r.GetInt32(5), (byte[])r[6], (byte[])r[7]);
        return (account, hash);
    }

    public Account? FindById(long id)
    {
        using var db = Open();
        using var cmd = Command(db, "SELECT id, email, user_name, created_at FROM users WHERE id = $id", ("$id", id));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Account(r.GetInt64(0), r.GetString(1), r.GetString(2), FromMs(r.GetInt64(3))) : null;
    }

    /// <summary>Creates the account; false when the e-mail is taken.</summary>
    public async Task<bool> TryCreateUserAsync(string email, string userName, PasswordHash hash, DateTimeOffset now)
    {
        // The wait stands outside the try, so the finally block releases the gate only when it was
        // really taken.
        await _writeGate.WaitAsync();
        try
        {
            using var db = Open();
            using var cmd = Command(db, """
                INSERT INTO users(email, user_name, pw_algorithm, pw_iterations, pw_salt, pw_hash, created_at)
                VALUES($email, $name, $alg, $iter, $salt, $hash, $now)
                ON CONFLICT(email) DO NOTHING
                """,
                ("$email", NormaliseEmail(email)), ("$name", userName), ("$alg", hash.Algorithm),
                ("$iter", hash.Iterations), ("$salt", hash.Salt), ("$hash", hash.Hash), ("$now", ToMs(now)));
            // A taken e-mail inserts no row and raises no error, so the count is 0. The insert
            // itself is the test, which leaves no gap between checking and creating.
            return cmd.ExecuteNonQuery() == 1;
        }
        finally { _writeGate.Release(); }
    }

    /// <summary>
    /// Writes the name and the hash together, so a caller changing only one must pass the current
    /// value of the other. An unknown id changes nothing and reports nothing.
    /// </summary>
    public async Task UpdateAccountAsync(long userId, string userName, PasswordHash hash)
    {
        await _writeGate.WaitAsync();
        try
        {
            using var db = Open();
            using var cmd = Command(db, """
                UPDATE users SET user_name = $name, pw_algorithm = $alg, pw_iterations = $iter, pw_salt = $salt, pw_hash = $hash
                WHERE id = $id
                """,
                ("$id", userId), ("$name", userName), ("$alg", hash.Algorithm), ("$iter", hash.Iterations),
                ("$salt", hash.Salt), ("$hash", hash.Hash));
            cmd.ExecuteNonQuery();
        }
        finally { _writeGate.Release(); }
    }

    // ---- sessions

    public async Task CreateSessionAsync(byte[] tokenDigest, long userId, DateTimeOffset now, DateTimeOffset expires)
    {
        await _writeGate.WaitAsync();
        try
        {
            using var db = Open();
            using var tx = db.BeginTransaction();
            // Expired sessions are purged here, at each new sign-in. The comparison matches
            // FindSession, so no session it still accepts is deleted for the same moment.
            Execute(db, "DELETE FROM sessions WHERE expires_at <= $now", ("$now", ToMs(now)));
            Execute(db, "INSERT INTO sessions(token_hash, user_id, created_at, expires_at) VALUES($t, $u, $c, $e)",
                ("$t", tokenDigest), ("$u", userId), ("$c", ToMs(now)), ("$e", ToMs(expires)));
            tx.Commit();
        }
        finally { _writeGate.Release(); }
    }

    public (SessionState State, Account? Account) FindSession(byte[] tokenDigest, DateTimeOffset now)
    {
        using var db = Open();
        using var cmd = Command(db, """
            SELECT u.id, u.email, u.user_name, u.created_at, s.expires_at
            FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.token_hash = $t
            """, ("$t", tokenDigest));
        using var r = cmd.ExecuteReader();
        if (!r.Read())
            return (SessionState.Unknown, null);
        // The end time itself no longer counts: with expires_at 1000, a session is valid at 999
        // and expired at 1000.
        if (r.GetInt64(4) <= ToMs(now))
            return (SessionState.Expired, null);
        return (SessionState.Valid, new Account(r.GetInt64(0), r.GetString(1), r.GetString(2), FromMs(r.GetInt64(3))));
    }

    // ---- push tokens

    public async Task SavePushTokenAsync(long userId, string deviceId, string token, DateTimeOffset now)
    {
        await _writeGate.WaitAsync();
        try
        {
            using var db = Open();
            // There is one row per user and device, so a device that registers again replaces its
            // token.
            Execute(db, """
                INSERT INTO push_tokens(user_id, device_id, token, updated_at) VALUES($u, $d, $t, $now)
                ON CONFLICT(user_id, device_id) DO UPDATE SET token = excluded.token, updated_at = excluded.updated_at
                """, ("$u", userId), ("$d", deviceId), ("$t", token), ("$now", ToMs(now)));
        }
        finally { _writeGate.Release(); }
    }

    /// <summary>
    /// The most recently updated token comes last, with device_id settling ties. An unknown e-mail
    /// gives an empty list.
    /// </summary>
    public IReadOnlyList<string> PushTokensOf(string email)
    {
        using var db = Open();
        using var cmd = Command(db, """
            SELECT p.token FROM push_tokens p JOIN users u ON u.id = p.user_id
            WHERE u.email = $email ORDER BY p.updated_at, p.device_id
            """, ("$email", NormaliseEmail(email)));
        using var r = cmd.ExecuteReader();
        var tokens = new List<string>();
        while (r.Read())
            tokens.Add(r.GetString(0));
        return tokens;
    }

    // ---- ledger

    /// <summary>
    /// Checks the day's total, writes the ledger row and moves the day's total and the account's balance in one
    /// write transaction, so parallel redeems cannot overshoot the limit and neither total drifts from the ledger.
    /// </summary>
    public async Task<(RedeemOutcome Outcome, long RedeemedToday, long Balance)> RedeemAsync(
        long userId, int game, long points, long dailyLimit, DateTimeOffset now)
    {
        // DivRem rounds towards zero, so times before 1970 need one day less: 86,400,500 ms gives
        // day 1, and -1 ms gives quotient 0 with rest -1, hence day -1.
        long day = Math.DivRem(ToMs(now), 86_400_000L, out long rest) - (rest < 0 ? 1 : 0); // the UTC day number
        await _writeGate.WaitAsync();
        try
        {
            using var db = Open();
            // BeginTransaction takes SQLite's write lock at once, so no other process can change
            // the day's total between the read and the writes.
            using var tx = db.BeginTransaction();
            // COALESCE around the inner SELECT yields a row even before the day's first redeem;
            // without it the scalar would be null and the cast would fail.
            long today = (long)Scalar(db, """
                SELECT COALESCE((SELECT points FROM daily_totals WHERE user_id = $u AND game = $g AND day = $d), 0)
                """, ("$u", userId), ("$g", game), ("$d", day))!;
            // With a limit of 1000 and 900 already redeemed, 100 passes and 101 is refused.
            // Subtracting avoids the overflow that today + points could cause for a huge request.
            // Returning here leaves the transaction uncommitted, and nothing has been written yet.
            if (points > dailyLimit - today)
                return (RedeemOutcome.OverDailyLimit, today, Balance(db, userId));
            Execute(db, "INSERT INTO ledger(user_id, game, points, created_at) VALUES($u, $g, $p, $now)",
                ("$u", userId), ("$g", game), ("$p", points), ("$now", ToMs(now)));
            // The bare points on the right is the stored value and excluded.points the new one, so
            // the first redeem of a day inserts the row and later ones add to it.
            Execute(db, """
                INSERT INTO daily_totals(user_id, game, day, points) VALUES($u, $g, $d, $p)
                ON CONFLICT(user_id, game, day) DO UPDATE SET points = points + excluded.points
                """, ("$u", userId), ("$g", game), ("$d", day), ("$p", points));
            // RETURNING hands back the balance after the change, saving a second read.
            long balance = (long)Scalar(db, """
                INSERT INTO balances(user_id, balance) VALUES($u, $p)
                ON CONFLICT(user_id) DO UPDATE SET balance = balance + excluded.balance
                RETURNING balance
                """, ("$u", userId), ("$p", points))!;
            // An exception before this point rolls back the ledger row and both totals when the
            // transaction is disposed.
            tx.Commit();
            return (RedeemOutcome.Credited, today + points, balance);
        }
        finally { _writeGate.Release(); }
    }

    public long BalanceOf(string email)
    {
        using var db = Open();
        return (long)Scalar(db, """
            SELECT COALESCE((SELECT b.balance FROM balances b JOIN users u ON u.id = b.user_id WHERE u.email = $email), 0)
            """, ("$email", NormaliseEmail(email)))!;
    }

    public long BalanceOf(long userId)
    {
        using var db = Open();
        return Balance(db, userId);
    }

    /// <summary>
    /// Sorted by id, so the order is that of insertion, newest first, even if the clock was set
    /// back. SQLite takes a negative count as no limit.
    /// </summary>
    public IReadOnlyList<LedgerEntry> RecentEntries(long userId, int count)
    {
        using var db = Open();
        using var cmd = Command(db, "SELECT game, points, created_at FROM ledger WHERE user_id = $u ORDER BY id DESC LIMIT $n",
            ("$u", userId), ("$n", count));
        using var r = cmd.ExecuteReader();
        var list = new List<LedgerEntry>();
        while (r.Read())
            list.Add(new LedgerEntry(r.GetInt32(0), r.GetInt64(1), FromMs(r.GetInt64(2))));
        return list;
    }

    // ---- plumbing

    private static long Balance(SqliteConnection db, long userId) =>
        (long)Scalar(db, "SELECT COALESCE((SELECT balance FROM balances WHERE user_id = $u), 0)", ("$u", userId))!;

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        return db;
    }

    /// <summary>
    /// CreateCommand picks up the connection's current transaction, so the helpers take part in one
    /// without being handed it.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static void Execute(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(db, sql, args);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Null means the query gave no row. SQLite integers arrive as boxed long values, so callers
    /// must cast to long, not int.
    /// </summary>
    private static object? Scalar(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(db, sql, args);
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Anything finer than a millisecond is dropped, and FromMs returns times with a zero offset,
    /// whatever offset was saved.
    /// </summary>
    private static long ToMs(DateTimeOffset t) => t.ToUnixTimeMilliseconds();
    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);
}
