namespace Darevev;

/// <summary>The realtime room client, as far as the player records ask about it.</summary>
public class Realtime
{
    /// <summary>Players on the master server.</summary>
    public virtual int CountOfPlayers => 0;

    /// <summary>The cloud region the client is connected to; empty when not connected.</summary>
    public virtual string CurrentRegion => string.Empty;
}
