namespace Darevev;

/// <summary>The party service. Without a party channel it holds no party, no leader and no members.</summary>
public class Team
{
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

    /// <summary>The user ids of the party's members.</summary>
    public virtual IReadOnlyList<string> Members => Array.Empty<string>();

    /// <summary>The party property "ServerPlayerCount"; -1 when absent or not connected.</summary>
    public virtual int ServerPlayerCount => -1;

    /// <summary>Joins, or creates, the party channel with that id.</summary>
    public virtual void Join(string teamId, int maxPlayers, bool customGame)
    {
    }

    /// <summary>Leaves the current party.</summary>
    public virtual void Leave()
    {
        if (!IsValid)
        {
            Log.Instance.Error(ELogGroup.Team, "[Invite] You have no team!");
        }
    }

    /// <summary>Tells the subscribers that a member came, went, dropped or came back, or that the party was joined or left.</summary>
    protected void Raise(TeamEvent kind, string member)
    {
        var handler = kind switch
        {
            TeamEvent.PlayerJoined => OnPlayerJoined,
            TeamEvent.PlayerLeft => OnPlayerLeft,
            TeamEvent.PlayerDisconnected => OnPlayerDisconnected,
            TeamEvent.PlayerReconnected => OnPlayerReconnected,
            TeamEvent.Joined => OnJoined,
            _ => OnLeft,
        };
        handler?.Invoke(member);
    }

    protected enum TeamEvent
    {
        PlayerJoined,
        PlayerLeft,
        PlayerDisconnected,
        PlayerReconnected,
        Joined,
        Left,
    }
}
