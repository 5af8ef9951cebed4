namespace Vantiro.StandIn;

/// <summary>Settings of the stand-in server. Every value can come from standin.json, the environment or the command line.</summary>
public sealed class StandInOptions
{
    /// <summary>SQLite database file; its folder is created when missing.</summary>
    public string DatabasePath { get; set; } = "standin.db";

    /// <summary>Demo account created (or its password refreshed) at start. An empty e-mail seeds no account.</summary>
    public string DemoEmail { get; set; } = "demo@vantiro.test";
    public string DemoPassword { get; set; } = "vantiro-demo";
    public string DemoUserName { get; set; } = "Demo Player";

    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Version reported as "game_version" at login, unless <see cref="GameVersion"/> is set.</summary>
    public string AppVersion { get; set; } = "1.0";
    public string? GameVersion { get; set; }

    /// <summary>Points a user may redeem per game per UTC day.</summary>
    public int DailyLimitPerGame { get; set; } = 5000;

    /// <summary>Login (and registration) attempts per remote address per clock minute.</summary>
    public int LoginAttemptsPerMinute { get; set; } = 30;

    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>Receives plain log lines. Passwords and tokens never reach it.</summary>
    public Action<string>? Log { get; set; }

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(DatabasePath))
            throw new ArgumentException("DatabasePath must name a file.");
        if (TokenLifetime <= TimeSpan.Zero)
            throw new ArgumentException("TokenLifetime must be positive.");
        if (DailyLimitPerGame < 0)
            throw new ArgumentException("DailyLimitPerGame must not be negative.");
        if (LoginAttemptsPerMinute < 1)
            throw new ArgumentException("LoginAttemptsPerMinute must be at least 1.");
        if (!string.IsNullOrWhiteSpace(DemoEmail) && string.IsNullOrEmpty(DemoPassword))
            throw new ArgumentException("DemoPassword must not be empty while DemoEmail is set.");
        ArgumentNullException.ThrowIfNull(Clock);
    }

    internal string ReportedGameVersion => string.IsNullOrEmpty(GameVersion) ? AppVersion : GameVersion;
}
