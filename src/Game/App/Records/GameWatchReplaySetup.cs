/*
 * Carries a replay request, with the tournament details that go with it, to whoever reads
 * Instance. Constructing a request makes it the current one, and Clear drops it. GamePlaySetup
 * reads WatchReplay while it is being built to decide whether trophies are at stake, so the
 * request has to be made or cleared before that.
 */
using Quillon.Engine;
namespace Quillon.Game.App.Records;

/// <summary>A request to the match scene to play a stored replay instead of a match.</summary>
public class GameWatchReplaySetup
{
    private static ref GameWatchReplaySetup? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<GameWatchReplaySetup?> _instanceRun = new();

    /// <summary>
    /// For a replay outside a tournament: the texts are empty and the numbers 0.
    /// </summary>
    public GameWatchReplaySetup(bool watchReplay, string? replayDir)
        : this(watchReplay, replayDir, string.Empty, string.Empty, string.Empty, 0, 0, 0, 0, string.Empty)
    {
    }

    public GameWatchReplaySetup(
        bool watchReplay,
        string? replayDir,
        string tournamentName,
        string sponsorImageUrl,
        string iconUrl,
        int phaseId,
        int roundId,
        int phaseRoundsCount,
        int matchIndex,
        string bracketRoundName)
    {
        WatchReplay = watchReplay;
        ReplayDir = replayDir;
        TournamentName = tournamentName;
        SponsorImageUrl = sponsorImageUrl;
        IconUrl = iconUrl;
        PhaseId = phaseId;
        RoundId = roundId;
        PhaseRoundsCount = phaseRoundsCount;
        MatchIndex = matchIndex;
        BracketRoundName = bracketRoundName;
        // Replaces any earlier request, so the last one constructed is the one read.
        _instance = this;
    }

    /// <summary>
    /// The fallback also stores itself through its constructor, so later reads return the same
    /// object and changes made to it persist until Clear or a new request.
    /// </summary>
    public static GameWatchReplaySetup Instance => _instance ?? new GameWatchReplaySetup(false, null);

    public bool WatchReplay { get; set; }

    public string? ReplayDir { get; set; }

    public string TournamentName { get; set; }

    public string SponsorImageUrl { get; set; }

    public string IconUrl { get; set; }

    public int PhaseId { get; set; }

    public int RoundId { get; set; }

    public int PhaseRoundsCount { get; set; }

    public int MatchIndex { get; set; }

    public string BracketRoundName { get; set; }

    /// <summary>Forgets the request; the next read is a request that does not watch.</summary>
    public static void Clear() => _instance = null;
}
