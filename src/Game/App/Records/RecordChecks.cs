/*
 * Reads a set of whole-number limits from JSON and refuses a set that breaks its own rules.
 * Current loads the data file on first read and keeps the result; Load parses the text and runs
 * Validate before answering. When either step throws, nothing is kept, so the next read of Current
 * tries again.
 */
using System.Text.Json;
using Quillon.Engine;

namespace Quillon.Game.App.Records;

/// <summary>
/// The constants of the record's plausibility tests, authored in "app/record-checks.json". Each is
/// one value used everywhere it is named; all are wide enough that an honestly earned record passes.
/// </summary>
public sealed class RecordChecks
{
    public const string DataFile = "record-checks.json";

    private static ref RecordChecks? _current => ref _currentRun.Value;
    private static readonly RunLocal<RecordChecks?> _currentRun = new();

    public int TrophyMultiplier { get; init; }

    public int TrophyTolerance { get; init; }

    public int UnsetMarker { get; init; }

    public int CashCeiling { get; init; }

    public int GoldMargin { get; init; }

    public int GoldPairMultiplier { get; init; }

    public int GoldPairTolerance { get; init; }

    public int GoldWindowLow { get; init; }

    public int GoldWindowHigh { get; init; }

    public int UpgradeWinThreshold { get; init; }

    public int HighLevel { get; init; }

    public int HighLevelChampionLimit { get; init; }

    public static RecordChecks Current
    {
        get => _current ??= Load(Startup.GameHost.ReadAppData(DataFile));
        // Replaces the kept set as given; Validate runs in Load, not here.
        set => _current = value;
    }

    public static RecordChecks Load(string json)
    {
        // Property names match in any letter case. A property the text leaves out stays 0, which
        // Validate refuses for the multipliers and the unset marker, among others. The JSON text
        // "null" yields no object and throws here.
        var checks = JsonSerializer.Deserialize<RecordChecks>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
            ?? throw new InvalidDataException("RecordChecks.Load: the text holds no record");
        checks.Validate();
        return checks;
    }

    private void Validate()
    {
        if (TrophyMultiplier < 1 || GoldPairMultiplier < 1)
        {
            throw new InvalidDataException($"RecordChecks.Load: multipliers must be positive (trophy {TrophyMultiplier}, gold pair {GoldPairMultiplier})");
        }

        if (UnsetMarker >= 0)
        {
            throw new InvalidDataException($"RecordChecks.Load: the unset marker must be negative, not {UnsetMarker}");
        }

        // The window must hold at least two values' distance from a start at or below 0: -5..10
        // and 0..1 pass, while 0..0 and 1..10 throw.
        if (GoldWindowLow > 0 || GoldWindowHigh <= GoldWindowLow)
        {
            throw new InvalidDataException($"RecordChecks.Load: gold window {GoldWindowLow}..{GoldWindowHigh} must start at or below 0 and end above its start");
        }

        // A gold pair tolerance of 0 passes; the other three need at least 1.
        if (TrophyTolerance < 1 || GoldPairTolerance < 0 || CashCeiling < 1 || HighLevelChampionLimit < 1)
        {
            throw new InvalidDataException("RecordChecks.Load: tolerances, the cash ceiling and the champion limit must be positive");
        }
    }
}
