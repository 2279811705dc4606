using Quillon.Game.Match;
using Quillon.Engine;

namespace Quillon.Game.App.Records;

/// <summary>The hand-over of a finished match to the results screen.</summary>
public class GameResultsSetup
{
    private static ref GameResultsSetup? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<GameResultsSetup?> _instanceRun = new();

    public GameResultsSetup(GameResultType result, int seconds, List<PlayerStats>? playerStats, OrbStats? orbStats, string? matchId)
    {
        Result = result;
        Seconds = seconds;
        PlayerStats = playerStats;
        OrbStats = orbStats;
        MatchId = matchId;
    }

    public enum GameResultType
    {
        Won = 0,
        Lost = 1,
        Forfeit = 2,
        Tied = 3,
    }

    public static GameResultsSetup Instance
    {
        get => _instance ??= new GameResultsSetup(GameResultType.Lost, 0, null, null, null);
        set => _instance = value;
    }

    /// <summary>The hand-over of the last finished match; none before one finished (reading <see cref="Instance"/> would make an empty one).</summary>
    public static GameResultsSetup? Current => _instance;

    public GameResultType Result { get; set; }

    public int Seconds { get; set; }

    public List<PlayerStats>? PlayerStats { get; set; }

    public OrbStats? OrbStats { get; set; }

    public string? MatchId { get; set; }

    /// <summary>The match's tokens were moved into game-bag progress; a second visit of the prize screen moves none.</summary>
    public bool PrizesPaid { get; set; }

    /// <summary>The local MVP award of this match was counted; a second results panel counts none.</summary>
    public bool MvpCounted { get; set; }

    public static void Clear() => _instance = null;

    public PlayerStats? GetLocalPlayerStats() => PlayerStats?.FirstOrDefault(stats => stats.IsLocal);
}
