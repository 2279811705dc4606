namespace Quillon.Services.Tournaments;

/// <summary>
/// The target a hub reports to, in this order of declaration: once initialised (with its controller; this may come
/// inside the connect), then whenever the hub's state, the user's match state, the match or the tournament change.
/// Called on the pump only.
/// </summary>
public interface ITournamentHubCallbacks
{
    void OnInitialized(ITournamentHubController controller);

    void OnHubStatusChanged(HubState state);

    void OnHubMatchStatusChanged(HubMatchState state);

    void OnHubMatchUpdate();

    void OnTournamentUpdate();
}
