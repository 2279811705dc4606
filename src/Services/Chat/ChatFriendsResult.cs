namespace Quillon.Services.Chat;

/// <summary>How many user ids the presence list holds after the change.</summary>
public sealed record ChatFriendsResult(int Following);
