namespace Darevev;

/// <summary>
/// One party member: its user id (the chat service's), its slot, whether it is seen online and its published
/// record. Only the local member carries <see cref="SendPlayerData"/>, so only it publishes its record.
/// </summary>
public sealed class TeamPlayer : IPlayer
{
    public TeamPlayer(string userId, bool isLocal, int slot)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        UserID = userId;
        IsLocal = isLocal;
        Slot = slot;
        Data = new TeamPlayerData(CommitTeamPlayerDataChanges);
    }

    public string UserID { get; }

    public bool IsLocal { get; }

    public TeamPlayerData Data { get; }

    public ETeamStatus Status { get; set; }

    /// <summary>Seconds the member has been seen offline; 0 while online.</summary>
    public float Timeout { get; set; }

    public int Slot { get; set; }

    /// <summary>Publishes the record; set on the local member only, cleared when it leaves the list.</summary>
    public Action<TeamPlayer>? SendPlayerData { get; set; }

    /// <summary>Whether a record received for this member was refused and said so, so a bad peer is warned about once.</summary>
    internal bool WarnedOfBadRecord { get; set; }

    public string? UserName => Data.UserName;

    public override string ToString() => $"TeamPlayer {{ {UserID}, slot {Slot}, {Status}{(IsLocal ? ", local" : "")} }}";

    private void CommitTeamPlayerDataChanges()
    {
        if (IsLocal)
        {
            SendPlayerData?.Invoke(this);
        }
    }
}
