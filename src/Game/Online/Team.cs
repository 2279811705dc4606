namespace Darevev;

/// <summary>
/// The party service. Parties on chat channels come with the party work; until then there is never a party: not
/// valid, not connected, no published server player count and no member ids.
/// </summary>
public class Team : CoreBehaviour, IService
{
    private Logger? _log;
    private Chat? _chat;

    /// <summary>A member came, went, dropped or came back; the party was joined or left (raised with the member's id).</summary>
    public event Action<string>? OnPlayerJoined;

    public event Action<string>? OnPlayerLeft;

    public event Action<string>? OnPlayerDisconnected;

    public event Action<string>? OnPlayerReconnected;

    public event Action<string>? OnJoined;

    public event Action<string>? OnLeft;

    public virtual bool IsConnected => false;

    public virtual bool IsValid => false;

    public virtual bool IsLeader => false;

    public virtual string LeaderID => string.Empty;

    public virtual bool BotsOn => false;

    /// <summary>The party property "IsCustomGame"; false when absent.</summary>
    public virtual bool IsCustomGame => false;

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

    /// <summary>Joins, or creates, the party channel with that id; parties on chat come with the party work.</summary>
    public virtual void Join(string teamId, int maxPlayers, bool customGame)
    {
    }

    /// <summary>Leaves the current party.</summary>
    public virtual void Leave()
    {
        if (!IsValid)
        {
            Darevev.Log.Instance.Error(ELogGroup.Team, "[Invite] You have no team!");
        }
    }

    public void Initialize()
    {
    }

    public void Deinitialize() => SetServices(null, null);

    /// <summary>Tells the subscribers of one of the party events about the member.</summary>
    protected void Raise(Action<string>? handler, string member) => handler?.Invoke(member);

    protected void RaiseJoined(string member) => Raise(OnJoined, member);

    protected void RaiseLeft(string member) => Raise(OnLeft, member);

    protected void RaisePlayerJoined(string member) => Raise(OnPlayerJoined, member);

    protected void RaisePlayerLeft(string member) => Raise(OnPlayerLeft, member);

    protected void RaisePlayerDisconnected(string member) => Raise(OnPlayerDisconnected, member);

    protected void RaisePlayerReconnected(string member) => Raise(OnPlayerReconnected, member);
}
