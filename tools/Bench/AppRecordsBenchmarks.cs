/*
 * Measures logging on both sides of a severity threshold, and the JSON conversion of a player
 * record in each direction. Setup sets the threshold and serialises a filled record once; the
 * benchmarks then reuse that logger, record and text.
 */
using BenchmarkDotNet.Attributes;
using Darevev;
using Quillon.Game.App.Records;
using Quillon.Game.Progression;

namespace Quillon.Tools.Bench;

/// <summary>
/// The shell's hot paths: a log line whose group is silenced must cost one table read and allocate
/// nothing; a written line costs its composition; the player record is written and read on every save.
/// </summary>
[MemoryDiagnoser]
public class AppRecordsBenchmarks
{
    private readonly Logger _logger = new(new DiscardingLineSink(), TimeProvider.System);
    private PlayerJSON _record = new();
    private string _recordJson = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        // This threshold separates the Chat benchmarks: their Info lines are dropped and their
        // Warning lines are written.
        _logger.SetSeverity(ELogGroup.Chat, ELogSeverity.Warning);
        _record = new PlayerJSON
        {
            totalWins = 412,
            totalLosses = 380,
            username = "Swish21",
            currentChampion = ChampionInfo.Character.Hoopster,
            cash = 12000,
            gold = 340,
            adRev = 1.2345,
            champ03_trophies = 1250,
            champ07_upgradeLevel = 6,
        };
        // Made from the same record that WritePlayerJson serialises, so reading and writing cover
        // the same data.
        _recordJson = _record.ToJson();
    }

    [Benchmark]
    public void DroppedLine() => _logger.Info(ELogGroup.Chat, "player joined the party");

    /// <summary>
    /// The arguments are strings, so no boxing adds to the measured allocation.
    /// </summary>
    [Benchmark]
    public void DroppedFormattedLine() => _logger.Info(ELogGroup.Chat, "player {0} joined party {1}", "Swish21", "ABC123");

    [Benchmark]
    public void WrittenLine() => _logger.Warning(ELogGroup.Chat, "player joined the party");

    [Benchmark]
    public void WrittenFormattedColouredLine()
        => _logger.Warning(ELogGroup.Realtime, new Quillon.Engine.Geometry.Color(1f, 0.5f, 0f, 1f), "ping {0} ms in {1}", "84", "eu");

    [Benchmark]
    public string WritePlayerJson() => _record.ToJson();

    [Benchmark]
    public PlayerJSON ReadPlayerJson() => PlayerJSON.LoadViaJsonString(_recordJson);

    /// <summary>
    /// Ignores each line it receives, so the written-line benchmarks measure the logger's own work
    /// and no output cost.
    /// </summary>
    private sealed class DiscardingLineSink : ILogLineSink
    {
        public void WriteInfo(string line, object? context)
        {
        }

        public void WriteWarning(string line, object? context)
        {
        }

        public void WriteError(string line, object? context)
        {
        }
    }
}
