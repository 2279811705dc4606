using Quillon.Services.Tournaments;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>A hub's target that writes down what it heard, in order, and keeps the controller it was given.</summary>
public sealed class HubTarget : ITournamentHubCallbacks
{
    public List<string> Heard { get; } = [];

    public List<HubMatchState> MatchStates { get; } = [];

    public ITournamentHubController? Controller { get; private set; }

    public void OnInitialized(ITournamentHubController controller)
    {
        Controller = controller;
        Heard.Add("initialised " + controller.TournamentId);
    }

    public void OnHubStatusChanged(HubState state) => Heard.Add("state " + state);

    public void OnHubMatchStatusChanged(HubMatchState state)
    {
        MatchStates.Add(state);
        Heard.Add("match " + state);
    }

    public void OnHubMatchUpdate() => Heard.Add("match update");

    public void OnTournamentUpdate() => Heard.Add("tournament");
}
