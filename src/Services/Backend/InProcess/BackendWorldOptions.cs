namespace Quillon.Services.Backend.InProcess;

/// <summary>Where the backend world keeps its state and which operator files it serves.</summary>
public sealed record BackendWorldOptions
{
    /// <summary>The SQLite file; its folder is created when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The only title this world answers for (5 hexadecimal digits).</summary>
    public required string TitleId { get; init; }

    public string? TitleDataFile { get; init; }
    public string? StatisticsFile { get; init; }
    public string? CatalogFile { get; init; }

    /// <summary>The rules of the rewards the backend decides; without one no code, channel, season or receipt grants anything.</summary>
    public string? RewardsFile { get; init; }

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>How long a device token logs in before the player must type the password again.</summary>
    public TimeSpan DeviceTokenLifetime { get; init; } = TimeSpan.FromDays(90);

    /// <summary>How long the link of a recovery mail works.</summary>
    public TimeSpan RecoveryLinkLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>A second recovery mail to one account within this time is answered but not sent.</summary>
    public TimeSpan RecoveryMailSpacing { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long a group invitation or application waits to be accepted.</summary>
    public TimeSpan GroupRequestLifetime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>The page the recovery mail links to; the single-use token follows as its "token" parameter.</summary>
    public string PasswordResetPage { get; init; } = "http://localhost/reset-password";

    public BackendLimits Limits { get; init; } = BackendLimits.Default;

    /// <summary>PBKDF2 rounds for new e-mail passwords; stored per password, so raising it later is safe.</summary>
    public int PasswordIterations { get; init; } = 210_000;

    /// <summary>Failed-login and recovery-mail counts before a lockout, and the lockout's growth.</summary>
    public LoginLimits LoginLimits { get; init; } = LoginLimits.Default;

    /// <summary>Threads that hash passwords, outside every lock of the world; by default half the machine's cores.</summary>
    public int PasswordHashThreads { get; init; } = PasswordHashPool.ThreadsFor(Environment.ProcessorCount);

    /// <summary>Hashes that may wait for a thread; one more is answered busy at once.</summary>
    public int PasswordHashQueue { get; init; } = 32;

    /// <summary>The country code recorded as each login's location; empty records none (we have no geolocation).</summary>
    public string LoginCountryCode { get; init; } = "";

    /// <summary>Opens the operator seam (set user data, grant items, inject errors). Tests and development runs only.</summary>
    public bool EnableOperator { get; init; }

    /// <summary>The standard layout: the file in the data folder and the operator files under an authored data folder.</summary>
    public static BackendWorldOptions ForFolders(string databasePath, string titleId, string authoredDataFolder) => new()
    {
        DatabasePath = databasePath,
        TitleId = titleId,
        TitleDataFile = Path.Combine(authoredDataFolder, "backend", "title-data.json"),
        StatisticsFile = Path.Combine(authoredDataFolder, "backend", "statistics.json"),
        CatalogFile = Path.Combine(authoredDataFolder, "backend", "catalog.json"),
        RewardsFile = Path.Combine(authoredDataFolder, "backend", "rewards.json"),
    };
}
