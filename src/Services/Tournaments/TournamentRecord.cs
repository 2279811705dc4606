namespace Quillon.Services.Tournaments;

/// <summary>
/// One tournament as the service tells it to a signed-in user: its times and state, what it asks of entrants, its
/// phases with their rounds, its prizes and, for this user, the sign-up, the party and the active match. The
/// matches loaded so far are kept by the client beside it (looked up by id).
/// </summary>
public sealed record TournamentRecord
{
    public long Id { get; init; }

    public TournamentState State { get; init; }

    public string Name { get; init; } = "";

    public string SponsorName { get; init; } = "";

    public string Description { get; init; } = "";

    public DateTime SignUpOpensUtc { get; init; }

    public DateTime StartUtc { get; init; }

    /// <summary>When the last phase's last round ends at the latest.</summary>
    public DateTime EndUtc { get; init; }

    public bool InvitationOnly { get; init; }

    /// <summary>Members per team; 1 is a solo tournament.</summary>
    public int PartySize { get; init; } = 1;

    /// <summary>Teams that may sign up; 0 is no cap.</summary>
    public int MaxTeams { get; init; }

    public int SignedUpTeams { get; init; }

    public IReadOnlyDictionary<string, string> CustomRequirements { get; init; } = new Dictionary<string, string>();

    public IReadOnlyDictionary<string, string> CustomProperties { get; init; } = new Dictionary<string, string>();

    public IReadOnlyList<TournamentPhase> Phases { get; init; } = [];

    /// <summary>The phase under way, from 1; 0 before the start.</summary>
    public int CurrentPhaseId { get; init; }

    /// <summary>When the next phase starts; the start before the first, the end after the last.</summary>
    public DateTime NextPhaseUtc { get; init; }

    public IReadOnlyList<TournamentPrize> Prizes { get; init; } = [];

    /// <summary>The user's sign-up; none when he never signed up.</summary>
    public TournamentSignUp? SignUp { get; init; }

    /// <summary>The user's party in a party tournament once he signed up; none in a solo one.</summary>
    public TournamentParty? Party { get; init; }

    /// <summary>The users of the winning team once the tournament has ended.</summary>
    public IReadOnlyList<TournamentParticipant> Winners { get; init; } = [];

    /// <summary>The hub's state for this user as the service worked it out when it answered.</summary>
    public HubState HubState { get; init; }

    /// <summary>The user's match still to be played or under way; 0 when none.</summary>
    public long ActiveMatchId { get; init; }

    public TournamentPhase? FindPhase(int phaseId) => Phases.FirstOrDefault(phase => phase.Id == phaseId);
}
