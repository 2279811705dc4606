using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Engine;

namespace Quillon.Game.Match.Results;

/// <summary>
/// The player's recent matches. In the match scene it keeps the record of the running match and writes it as
/// "LastMatch": once every seat's live figure view is there, after each goal of a ranked match, and at the end; the
/// next fold-in (this scene's start, or the menus becoming active) appends a properly started "LastMatch" to the
/// stored "MatchHistory" of at most 20 matches. The figure views announce themselves through
/// <see cref="OnFigureViewInitialized"/>; views of an instant replay's context never count.
/// </summary>
public sealed partial class MatchHistory : Component
{
    public const int maxNumberOfMatches = 20;

    /// <summary>Ranked-match replays kept by the fold-in's pruning.</summary>
    public const int maxNumberOfReplays = 5;

    public const string LAST_MATCH_PREF = "LastMatch";
    public const string MATCH_HISTORY_PREF = "MatchHistory";
    public const string PAST_TEAMMATES_PREF = "PastTeammates";

    /// <summary>Set by the rejoin path before it loads the match scene again for an interrupted ranked match.</summary>
    public static ref bool rejoin => ref rejoinRun.Value;
    private static readonly RunLocal<bool> rejoinRun = new();

    private static ref MatchHistory? _current => ref _currentRun.Value;
    private static readonly RunLocal<MatchHistory?> _currentRun = new();

    private readonly List<IMatchHistoryFigure> _liveFigures = new();
    private int _seatCount;

    /// <summary>The record of the running match.</summary>
    public Match currentMatch = new();

    /// <summary>True once the record was started in this scene.</summary>
    public bool initialized;

    /// <summary>The match scene's history component, while one exists.</summary>
    public static MatchHistory? Current => _current;

    /// <summary>The live figure views announced so far, in the order they were initialised.</summary>
    public IReadOnlyList<IMatchHistoryFigure> LiveFigures => _liveFigures;

    /// <summary>False in practice, in the tutorial and while a stored replay is watched: no record is kept then.</summary>
    public static bool IsActualMatch()
    {
        var setup = GamePlaySetup.Instance;
        return !setup.PracticeGame && !setup.GoToTutorial && !GameWatchReplaySetup.Instance.WatchReplay;
    }

    /// <summary>
    /// Called by every figure view as it is initialised, with its context's kind and the match's seat count
    /// (<c>GameplaySettings.Players</c>). A live view counts once however often it is announced; a view of an instant
    /// replay's context never counts. The record starts in the first frame in which every seat's live view is there.
    /// </summary>
    public static void OnFigureViewInitialized(IMatchHistoryFigure figure, bool isReplayContext, int seatCount)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (isReplayContext || _current is not { } history)
        {
            return;
        }

        history._seatCount = seatCount;
        if (!history._liveFigures.Any(known => ReferenceEquals(known, figure)))
        {
            history._liveFigures.Add(figure);
        }
    }

    protected override void OnCreate() => _current = this;

    protected override void OnStart()
    {
        AddLastMatchToMatchHistory();
        initialized = false;
    }

    protected override void OnUpdate()
    {
        if (!initialized && _seatCount > 0 && _liveFigures.Count >= _seatCount)
        {
            InitializeMatch();
        }
    }

    protected override void OnDestroy()
    {
        if (_current == this)
        {
            _current = null;
        }
    }

    /// <summary>Starts the record from the live figures, in an actual match only, and stores it as "LastMatch".</summary>
    public void InitializeMatch()
    {
        initialized = true;
        currentMatch = new Match();
        if (!IsActualMatch())
        {
            return;
        }

        AddPlayersToMatch();
        var setup = GamePlaySetup.Instance;
        currentMatch.init = true;
        currentMatch.tourney = setup.IsTournament;
        currentMatch.custom = setup.IsCustomGame;
        if (PlayFabManager.instance is not null)
        {
            currentMatch.time = PlayFabManager.GetCurrentTime();
        }

        if (rejoin)
        {
            HandleReconnectMatch();
        }

        SaveMatchToPlayerPrefs(currentMatch, LAST_MATCH_PREF);
    }

    /// <summary>Both sides' players from the live figures: the local player and teammates in "team", the others in "opp".</summary>
    public void AddPlayersToMatch()
    {
        currentMatch.team = new List<Player>();
        currentMatch.opp = new List<Player>();
        foreach (var figure in _liveFigures)
        {
            var entry = new Player { n = figure.PlayerName, id = figure.PlayFabId, c = figure.ChampionCharacter };
            (figure.IsTeammate || figure.IsLocal ? currentMatch.team : currentMatch.opp).Add(entry);
        }
    }

    /// <summary>After a rejoin the newest stored entry is the interrupted match, which this scene's fold-in has just appended: it goes.</summary>
    public static void HandleReconnectMatch()
    {
        var matches = GetMatchesFromPlayerPrefs(MATCH_HISTORY_PREF);
        if (matches.Count > 0)
        {
            matches.RemoveAt(matches.Count - 1);
        }

        PlayerPrefsHelper.SetString(MATCH_HISTORY_PREF, ToJson(matches), true, PlayFabManager.UserDataPermission.Private);
        rejoin = false;
    }

    /// <summary>After a ranked goal: the loss stake while behind, else 0, stored unfinished, so a match left now is booked so.</summary>
    public void RecordQuitWhenLosing(bool losing)
    {
        try
        {
            currentMatch.troph = losing ? PlayerJSON.Instance.trophiesIfLoss : 0;
            SaveMatchToPlayerPrefs(currentMatch, LAST_MATCH_PREF);
        }
        catch (Exception error)
        {
            VxUtils.Log("Error calling RecordQuitWhenLosing(" + (losing ? "True" : "False") + ") error:" + error);
        }
    }

    /// <summary>
    /// Completes the record from the results hand-over (after the outcome was recorded): trophies, tournament points,
    /// bonus, version, side scores and MVP, then "comp". A match in which nobody qualifies as MVP is still completed,
    /// without one.
    /// </summary>
    public void FinalizeMatch()
    {
        var results = GameResultsSetup.Instance;
        if (!IsActualMatch())
        {
            currentMatch = new Match();
            return;
        }

        bool tournament = GamePlaySetup.Instance.IsTournament;
        switch (results.Result)
        {
            case GameResultsSetup.GameResultType.Won:
                currentMatch.troph = GamePlaySetup.Instance.TrophiesIfWin;
                if (tournament)
                {
                    currentMatch.tp = Stats.Instance.GetTpAmountForWin();
                }

                break;
            case GameResultsSetup.GameResultType.Lost:
                currentMatch.troph = PlayerJSON.Instance.trophiesIfLoss;
                if (tournament)
                {
                    currentMatch.tp = Stats.Instance.GetTpAmountForLoss();
                }

                break;
            default:
                // A tie (or forfeit) books its one trophy; the record says so too.
                currentMatch.troph = GamePlaySetup.Instance.TrophiesIfTie;
                if (tournament)
                {
                    currentMatch.tp = Stats.Instance.GetTpAmountForLoss();
                }

                break;
        }

        currentMatch.trophBonus = DifficultOpponentBonus.BonusFor(results.Result);
        currentMatch.ver = LoadApp.MULTIPLAYER_VERSION;
        GetScoresAndMvp(results);
        currentMatch.comp = true;
        // The history tells how long ago a match ended, not when it started.
        if (PlayFabManager.instance is not null) currentMatch.time = PlayFabManager.GetCurrentTime();
        SaveMatchToPlayerPrefs(currentMatch, LAST_MATCH_PREF);
    }

    /// <summary>
    /// Sorts the hand-over's statistics by MVP points (unstably; the hand-over keeps the order), sums each side's
    /// points and takes the first entry allowed to be MVP: the local side's unless the match was lost, the other
    /// side's unless it was won. No entry allowed leaves the record without an MVP.
    /// </summary>
    public void GetScoresAndMvp(GameResultsSetup results)
    {
        currentMatch.teamScore = 0;
        currentMatch.oppScore = 0;
        currentMatch.mvp = null;
        currentMatch.mvpTeam = false;
        var stats = results.PlayerStats;
        if (stats is null)
        {
            return;
        }

        stats.Sort(GameResultsStats.SortByMvpPoints);
        bool found = false;
        foreach (var entry in stats)
        {
            if (entry is null)
            {
                continue;
            }

            bool localSide = entry.IsLocal || entry.IsTeammate;
            bool canBeMvp;
            if (localSide)
            {
                currentMatch.teamScore += entry.NumPoints;
                canBeMvp = results.Result != GameResultsSetup.GameResultType.Lost;
            }
            else
            {
                currentMatch.oppScore += entry.NumPoints;
                canBeMvp = results.Result != GameResultsSetup.GameResultType.Won;
            }

            if (canBeMvp && !found)
            {
                found = true;
                currentMatch.mvp = entry.PlayerName;
                currentMatch.mvpTeam = localSide;
            }
        }
    }
}
