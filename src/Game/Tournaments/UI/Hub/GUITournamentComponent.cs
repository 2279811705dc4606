using Quillon.Engine.Objects;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>
/// One panel of the hub screen. The screen hands every panel the hub's events in the same order on each showing:
/// <see cref="Initialize"/>, <see cref="OnHubInitialized"/>, <see cref="OnHubStatusChanged"/>, <see cref="BindData"/>;
/// later ones as they come. Panels reach the hub only through the controller given to them here.
/// </summary>
public abstract class GUITournamentComponent : Component
{
    public abstract void Initialize(TournamentRecord tournament);

    public abstract void BindData(TournamentRecord tournament);

    public virtual void OnHubInitialized(ITournamentHubController controller)
    {
    }

    public virtual void OnHubStatusChanged(HubState state)
    {
    }

    public virtual void OnHubMatchStatusChanged(HubMatchState state)
    {
    }

    public virtual void OnHubMatchUpdate()
    {
    }
}
