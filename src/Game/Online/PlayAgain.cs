using Darevev;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Online.Parties;
using Quillon.Engine;

namespace Quillon.Game.Online;

/// <summary>
/// The rematch offer after an online trophy match: the local player and his side's teammates each decide within
/// 15 s; those who want to play again propose a party code to the others, all of them join the greatest proposal
/// and go to the next match together. A teammate without a backend id (a bot) counts as a refusal, a refusal is
/// final, and a decision counts only when it comes from a teammate and reads as one.
/// </summary>
public static partial class PlayAgain
{
    /// <summary>Seconds of the rematch window.</summary>
    public const float TimeOut = 15f;

    /// <summary>Wins a player needs for a rematch when he came alone.</summary>
    public const int REQ_WINS = 15;

    /// <summary>Teammates taking part, the local player included.</summary>
    public const int MaxTeammates = 3;

    public static List<Teammate> Teammates => TeammatesRun.Value;
    private static readonly RunLocal<List<Teammate>> TeammatesRun = new(() => []);
    public static List<PlayAgainStatus> Statuses => StatusesRun.Value;
    private static readonly RunLocal<List<PlayAgainStatus>> StatusesRun = new(() => []);
    public static List<string> TeamIds => TeamIdsRun.Value;
    private static readonly RunLocal<List<string>> TeamIdsRun = new(() => []);

    public static ref int LocalIndex => ref LocalIndexRun.Value;
    private static readonly RunLocal<int> LocalIndexRun = new();

    /// <summary>No status is Undecided any more.</summary>
    public static ref bool Ready => ref ReadyRun.Value;
    private static readonly RunLocal<bool> ReadyRun = new();

    /// <summary>An offer is open, or has just turned into a party on its way to the next match.</summary>
    public static ref bool Initialized => ref InitializedRun.Value;
    private static readonly RunLocal<bool> InitializedRun = new();

    /// <summary>The party id the player was in before the offer; empty when he came alone.</summary>
    public static ref string FormerTeam => ref FormerTeamRun.Value;
    private static readonly RunLocal<string> FormerTeamRun = new(string.Empty);

    /// <summary>When the match ended, in seconds of the engine's real time.</summary>
    public static ref double StartTime => ref StartTimeRun.Value;
    private static readonly RunLocal<double> StartTimeRun = new();

    private static ref bool subscribed => ref subscribedRun.Value;
    private static readonly RunLocal<bool> subscribedRun = new();

    public static event Action? OnStatusChange
    {
        add => OnStatusChangeRun.Value += value;
        remove => OnStatusChangeRun.Value -= value;
    }
    private static readonly RunLocal<Action?> OnStatusChangeRun = new();

    /// <summary>Opens an offer for the local player and his side, if he has the wins or came in a party.</summary>
    public static void Initialize(IReadOnlyList<Teammate> teammates)
    {
        ArgumentNullException.ThrowIfNull(teammates);
        if (PlayerJSON.Instance.totalWins < REQ_WINS && !InTeamCode()) return;
        bool wasOpen = Initialized;
        Teammates.Clear();
        Statuses.Clear();
        TeamIds.Clear();
        foreach (var mate in teammates.Take(MaxTeammates))
        {
            Teammates.Add(mate);
            Statuses.Add(string.IsNullOrEmpty(mate.id) ? PlayAgainStatus.Rejected : PlayAgainStatus.Undecided);
        }

        for (int i = 0; i < MaxTeammates; i++) TeamIds.Add(string.Empty);
        if (InTeamCode() && FormerTeam.Length == 0 && !wasOpen) FormerTeam = Darevev.Services.Team!.ID ?? string.Empty;
        Ready = false;
        Initialized = true;
        Subscribe();
    }

    public static bool InTeamCode() => Darevev.Services.Team is { IsConnected: true, IsValid: true };

    public static void UnInitialize(bool init)
    {
        Teammates.Clear();
        Statuses.Clear();
        TeamIds.Clear();
        Initialized = init;
        Ready = false;
        if (!init) FormerTeam = string.Empty;
        Unsubscribe();
    }

    /// <summary>Back into the former party, or out of the current one; the offer ends.</summary>
    public static void Cancel()
    {
        if (FormerTeam.Length > 0) Darevev.Services.Team?.Join(FormerTeam, 0, false);
        else Darevev.Services.Team?.Leave();
        UnInitialize(false);
    }

    /// <summary>While an offer is open: back into the former party, or out of the current one.</summary>
    public static void RevertTeams()
    {
        if (!Initialized) return;
        if (FormerTeam.Length > 0) Darevev.Services.Team?.Join(FormerTeam, 0, false);
        else if (Darevev.Services.Team is { IsValid: true } team) team.Leave();
    }

    public static void SetLocalStatus(PlayAgainStatus status)
    {
        string local = PlayerJSON.Instance.playFabResultId;
        int index = Teammates.FindIndex(mate => mate.id == local);
        if (index >= 0)
        {
            LocalIndex = index;
            Statuses[index] = status;
        }

        SetReady();
        OnStatusChangeRun.Value?.Invoke();
    }

    public static void SetReady() => Ready = Statuses.All(status => status != PlayAgainStatus.Undecided);

    /// <summary>The greatest proposal by ordinal comparison; empty entries lose to every id, and the earlier of equal ones stays.</summary>
    public static string SelectTeamId()
    {
        string best = string.Empty;
        foreach (var id in TeamIds)
        {
            if (string.CompareOrdinal(id, best) > 0) best = id;
        }

        return best;
    }

    public static int GetInterestedPlayers() => Statuses.Count(status => status == PlayAgainStatus.Accepted);

    /// <summary>Every member of the current party is a teammate who accepted.</summary>
    public static bool IsTeamReady()
    {
        var team = Darevev.Services.Team;
        if (team is null) return false;
        int accepted = 0;
        for (int i = 0; i < Teammates.Count; i++)
        {
            if (Statuses[i] == PlayAgainStatus.Accepted && team.Players.Get(Teammates[i].id) != null) accepted++;
        }

        return accepted == team.Players.Count;
    }

    /// <summary>A teammate who is a member of the current party refused.</summary>
    public static bool DidTeammateCancel()
    {
        var team = Darevev.Services.Team;
        if (team is null) return false;
        for (int i = 0; i < Teammates.Count; i++)
        {
            if (i != LocalIndex && Statuses[i] == PlayAgainStatus.Rejected && team.Players.Get(Teammates[i].id) != null) return true;
        }

        return false;
    }

    public static float CalculateTimeLeft() => TimeOut - (float)(GameHost.Engine.Time.UnscaledElapsed - StartTime);

    public static void Subscribe()
    {
        if (subscribed || Darevev.Services.Chat is not { } chat) return;
        chat.OnMessageReceived += OnPrivateMessageReceived;
        subscribed = true;
    }

    public static void Unsubscribe()
    {
        if (!subscribed) return;
        if (Darevev.Services.Chat is { } chat) chat.OnMessageReceived -= OnPrivateMessageReceived;
        subscribed = false;
    }

    /// <summary>
    /// A teammate's decision, by his server-stamped sender id. A status outside 0 to 2, or an acceptance whose party
    /// code is not 5 characters of the code alphabet, is dropped with a warning; a refusal cannot be taken back.
    /// </summary>
    public static void OnPrivateMessageReceived(ChatMessage message)
    {
        if (Ready || message is not TeamMessage.PlayAgain answer) return;
        int index = Teammates.FindIndex(mate => !string.IsNullOrEmpty(mate.id) && mate.id == answer.Sender);
        if (index < 0) return;
        if (answer.Status is < PlayAgainStatus.Undecided or > PlayAgainStatus.Rejected
            || (answer.Status == PlayAgainStatus.Accepted && !PartyManager.IsPartyCode(answer.TeamId)))
        {
            GameLog.Warning("PlayAgain: a rematch answer from " + answer.Sender + " is malformed (status " + (int)answer.Status + ", party \"" + answer.TeamId + "\") and is ignored");
            return;
        }

        if (Statuses[index] != PlayAgainStatus.Rejected)
        {
            Statuses[index] = answer.Status;
            TeamIds[index] = answer.Status == PlayAgainStatus.Accepted ? answer.TeamId! : string.Empty;
        }

        SetReady();
        OnStatusChangeRun.Value?.Invoke();
    }
}
