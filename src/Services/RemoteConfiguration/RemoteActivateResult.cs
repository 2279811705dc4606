namespace Quillon.Services.RemoteConfiguration;

/// <summary>Whether activation changed any value the getters read.</summary>
public sealed record RemoteActivateResult(bool Changed);
