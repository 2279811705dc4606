using Quillon.Engine.Objects;

namespace Quillon.Game.Online.Parties;

/// <summary>Leaves the party (and goes back to the default online match).</summary>
public class LeavePartyButton : Component
{
    public PhotonKelvora? photonKelvora;

    public void OnClick() => (photonKelvora ?? PhotonKelvora.Instance)?.LeaveParty();
}
