namespace Darevev;

/// <summary>The party service, as far as the player records ask about it.</summary>
public class Team
{
    public virtual bool IsConnected => false;

    public virtual bool IsValid => false;

    /// <summary>The party property "ServerPlayerCount"; -1 when absent or not connected.</summary>
    public virtual int ServerPlayerCount => -1;
}
