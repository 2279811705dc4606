namespace Darevev;

/// <summary>
/// The party service. Parties on chat channels come with the party work; until then there is never a party: not
/// valid, not connected, no published server player count and no member ids.
/// </summary>
public class Team : CoreBehaviour, IService
{
    private Logger? _log;
    private Chat? _chat;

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

    public Logger? Logger => _log;

    public Chat? ChatService => _chat;

    /// <summary>Takes the logger and the chat service; the party's handlers on the chat's events come with the parties.</summary>
    public void SetServices(Logger? log, Chat? chat)
    {
        _log = log;
        _chat = chat;
    }

    public void Initialize()
    {
    }

    public void Deinitialize() => SetServices(null, null);
}
