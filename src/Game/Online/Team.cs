namespace Darevev;

/// <summary>The party service, as far as the player records ask about it.</summary>
public class Team
{
    public virtual bool IsConnected => false;

    public virtual bool IsValid => false;

    /// <summary>The party property "IsCustomGame"; false when absent.</summary>
    public virtual bool IsCustomGame => false;

    /// <summary>The party property "BotsOn"; false when absent.</summary>
    public virtual bool BotsOn => false;

    /// <summary>The party channel's property "EndlessOn", when the chat can chat and the party has an id; else false.</summary>
    public virtual bool IsEndless => false;

    /// <summary>The party property "ServerPlayerCount"; -1 when absent or not connected.</summary>
    public virtual int ServerPlayerCount => -1;
}
