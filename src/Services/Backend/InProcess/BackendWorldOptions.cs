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

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    public BackendLimits Limits { get; init; } = BackendLimits.Default;

    /// <summary>PBKDF2 rounds for new e-mail passwords; stored per password, so raising it later is safe.</summary>
    public int PasswordIterations { get; init; } = 210_000;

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
    };
}
