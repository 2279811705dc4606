namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// One tournament as the operator authors it: names, times, what it asks of entrants, its prizes and phases. The
/// key names an edition once (a recurring tournament's editions each carry their start), so making it again is a
/// no-op.
/// </summary>
public sealed record TournamentDefinition
{
    public string Key { get; init; } = "";

    public string Name { get; init; } = "";

    public string SponsorName { get; init; } = "";

    public string Description { get; init; } = "";

    public DateTime StartUtc { get; init; }

    /// <summary>Sign-up opens this long before the start and stays open until it.</summary>
    public int SignUpOpensMinutesBefore { get; init; } = 60;

    public bool InvitationOnly { get; init; }

    public int PartySize { get; init; } = 1;

    /// <summary>Teams that may sign up; 0 is no cap.</summary>
    public int MaxTeams { get; init; }

    public Dictionary<string, string> Requirements { get; init; } = [];

    public Dictionary<string, string> Properties { get; init; } = [];

    public List<TournamentPrize> Prizes { get; init; } = [];

    public List<PhaseDefinition> Phases { get; init; } = [];

    public DateTime SignUpOpensUtc => StartUtc - TimeSpan.FromMinutes(SignUpOpensMinutesBefore);
}

/// <summary>
/// One phase as authored: its format, when it may start (minutes after the tournament's start; it starts once the
/// phase before has finished too), the teams it takes (per group), teams per match, groups, arena losses and rounds,
/// and every round's length and games.
/// </summary>
public sealed record PhaseDefinition
{
    public PhaseFormat Format { get; init; }

    public int StartMinutes { get; init; }

    /// <summary>Teams taken from the phase before, in all (spread over the groups); 0 takes everyone.</summary>
    public int MaxTeams { get; init; }

    public int TeamsPerMatch { get; init; } = 2;

    public int Groups { get; init; }

    /// <summary>Arena: losses that put a team out (0 is none) and rounds played.</summary>
    public int MaxLosses { get; init; }

    public int ArenaRounds { get; init; } = 1;

    public int RoundMinutes { get; init; } = 30;

    public int MinGameMinutes { get; init; } = 5;

    public int GamesPerMatch { get; init; } = 1;
}
