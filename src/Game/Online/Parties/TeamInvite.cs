namespace Darevev;

/// <summary>A pending invitation: the slot it holds for the invited user until it expires.</summary>
public sealed class TeamInvite
{
    public TeamInvite(string userId, int slot, double timeout)
    {
        UserID = userId;
        Slot = slot;
        Timeout = timeout;
    }

    public int Slot { get; }

    public string UserID { get; }

    /// <summary>When it expires, in unscaled seconds since the start.</summary>
    public double Timeout { get; }

    public override string ToString() => $"TeamInvite {{ {UserID}, slot {Slot}, until {Timeout:0.###} }}";
}
