namespace Quillon.Services.Backend;

public sealed record AddUsernamePasswordResult(string Username);
