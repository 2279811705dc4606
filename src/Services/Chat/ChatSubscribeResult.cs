namespace Quillon.Services.Chat;

/// <summary>A subscription in place: the channel as it stands and whether this subscription created it.</summary>
public sealed record ChatSubscribeResult(ChatChannel Channel, bool Created);
