using Quillon.Lockstep.Serialization;

namespace Quillon.Simulation.Schema;

/// <summary>One row of the party table: a player's user id and his party leader's user id.</summary>
public sealed class UserConfig
{
    public string? UserID;
    public string? LeaderID;

    public void Serialize(BitStream stream)
    {
        stream.Serialize(ref UserID);
        stream.Serialize(ref LeaderID);
    }
}
