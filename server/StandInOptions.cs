namespace Vantiro.StandIn;

/// <summary>Settings of the stand-in server. Every value can come from standin.json, the environment or the command line.</summary>
public sealed class StandInOptions
{
    /// <summary>SQLite database file. A file (or folder) made here is readable by the user only; a damaged file is moved aside.</summary>
    public string DatabasePath { get; set; } = "standin.db";

    /// <summary>Demo account created (or its password refreshed) at start. An empty e-mail seeds no account.</summary>
    public string DemoEmail { get; set; } = "demo@vantiro.test";
    public string DemoPassword { get; set; } = "vantiro-demo";
    public string DemoUserName { get; set; } = "Demo Player";

    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Version reported as "game_version" at login, unless <see cref="GameVersion"/> is set.</summary>
    public string AppVersion { get; set; } = "1.0";
    public string? GameVersion { get; set; }

    /// <summary>Points a user may redeem per UTC day from the block puzzle (game 1).</summary>
    public int DailyLimitGame1 { get; set; } = 5_000;

    /// <summary>From the bubble shooter (game 2), whose rounds score tens of thousands: a day of play is not refused.</summary>
    public int DailyLimitGame2 { get; set; } = 2_000_000;

    /// <summary>From the ball blaster (game 3).</summary>
    public int DailyLimitGame3 { get; set; } = 5_000;

    /// <summary>From the slicing game (game 4).</summary>
    public int DailyLimitGame4 { get; set; } = 5_000;

    /// <summary>The daily limit of a game number 1 to 4.</summary>
    public int DailyLimit(int game) => game switch
    {
        1 => DailyLimitGame1,
        2 => DailyLimitGame2,
        3 => DailyLimitGame3,
        4 => DailyLimitGame4,
        _ => throw new ArgumentOutOfRangeException(nameof(game)),
    };

    /// <summary>Sets the same daily limit for every game (tests and quick local runs).</summary>
    public void SetAllDailyLimits(int limit) => DailyLimitGame1 = DailyLimitGame2 = DailyLimitGame3 = DailyLimitGame4 = limit;

    /// <summary>Login (and registration) attempts per remote address in any minute.</summary>
    public int LoginAttemptsPerMinute { get; set; } = 30;

    /// <summary>Failed login attempts per account (e-mail) and remote address together in any minute.</summary>
    public int LoginAttemptsPerAccountPerMinute { get; set; } = 10;

    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>Tests: an SQLite failure raised where the start first writes to the database.</summary>
    internal Func<Microsoft.Data.Sqlite.SqliteException?>? StartFault { get; set; }

    /// <summary>Receives plain log lines. Passwords and tokens never reach it.</summary>
    public Action<string>? Log { get; set; }

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(DatabasePath))
            throw new ArgumentException("DatabasePath must name a file.");
        if (TokenLifetime <= TimeSpan.Zero)
            throw new ArgumentException("TokenLifetime must be positive.");
        for (int game = 1; game <= 4; game++)
            if (DailyLimit(game) < 0)
                throw new ArgumentException($"DailyLimitGame{game} must not be negative.");
        if (LoginAttemptsPerMinute < 1)
            throw new ArgumentException("LoginAttemptsPerMinute must be at least 1.");
        if (LoginAttemptsPerAccountPerMinute < 1)
            throw new ArgumentException("LoginAttemptsPerAccountPerMinute must be at least 1.");
        if (!string.IsNullOrWhiteSpace(DemoEmail) && string.IsNullOrEmpty(DemoPassword))
            throw new ArgumentException("DemoPassword must not be empty while DemoEmail is set.");
        ArgumentNullException.ThrowIfNull(Clock);
    }

    internal string ReportedGameVersion => string.IsNullOrEmpty(GameVersion) ? AppVersion : GameVersion;
}
